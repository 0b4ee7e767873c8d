using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jabbo.Server.Hosting;

/// <summary>Reads a request body as one JSON object, refusing more than a set size and anything malformed.</summary>
static class JsonBody
{
    // A repeated key would leave it open which value counts.
    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 32 };

    /// <summary>The object, or null with the reason when the body is too long, not JSON or not an object.</summary>
    public static async Task<(JsonObject? Body, string? Error)> ReadObjectAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes) return (null, "request body too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + read > maxBytes) return (null, "request body too large");
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return JsonNode.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), null, Strict) is JsonObject body
                ? (body, null)
                : (null, "request body must be a JSON object");
        }
        catch (JsonException)
        {
            return (null, "request body is not valid JSON");
        }
    }
}
