using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jabbo.Server.Hosting;

/// <summary>Reads a request body as one JSON object, refusing more than a set size and anything malformed.</summary>
static class JsonBody
{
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
            // Counting builds the object now, so a repeated key fails here rather than in a handler.
            return JsonNode.Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) is JsonObject { Count: >= 0 } body
                ? (body, null)
                : (null, "request body must be a JSON object");
        }
        catch (Exception malformed) when (malformed is JsonException or ArgumentException)
        {
            return (null, "request body is not valid JSON");
        }
    }
}
