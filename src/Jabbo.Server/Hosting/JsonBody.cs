using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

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
        // The server refuses the rest with 413 as it arrives; otherwise which limit is met first, and so the status,
        // would depend on how much of the body had come in before the first read.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit && !(limit.MaxRequestBodySize <= maxBytes))
            limit.MaxRequestBodySize = maxBytes;
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(request.ContentLength ?? 4096, maxBytes) + 1);
        try
        {
            var length = 0;
            int read;
            while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
            {
                length += read;
                if (length > maxBytes) return (null, "request body too large");
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
            }
            return JsonNode.Parse(buffer.AsSpan(0, length), null, Strict) is JsonObject body
                ? (body, null)
                : (null, "request body must be a JSON object");
        }
        catch (JsonException)
        {
            return (null, "request body is not valid JSON");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
