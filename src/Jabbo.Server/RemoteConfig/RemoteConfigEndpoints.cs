using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Content;
using Jabbo.Server.Content.Formats;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.RemoteConfig;

/// <summary>The fetch route: every entry with its value and source for this client, with an ETag of the answer.</summary>
public static class RemoteConfigEndpoints
{
    private const long MaxRequestBytes = 16 * 1024;

    // Values are JSON texts inside JSON: escaping only what JSON needs keeps them readable and short.
    private static readonly JsonSerializerOptions s_answerJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IServiceCollection AddRemoteConfig(this IServiceCollection services) =>
        services.AddSingleton(sp => new RemoteConfigStore(sp.GetRequiredService<JabboServerOptions>().DataDir,
            sp.GetRequiredService<ILogger<RemoteConfigStore>>()));

    public static IEndpointRouteBuilder MapRemoteConfig(this IEndpointRouteBuilder app)
    {
        // Made now, so a new data folder gets its template at start and a broken one is reported at once.
        app.ServiceProvider.GetRequiredService<RemoteConfigStore>();
        app.MapPost("/remoteconfig/v1/fetch", Fetch).WithMetadata(new BodySizeLimit(MaxRequestBytes));
        return app;
    }

    private static IResult Fetch(HttpContext context, RemoteConfigStore store, PublicAddress address, FetchBody? body)
    {
        var request = new RemoteConfigRequest(body?.AppVersion, body?.Language, body?.Country, body?.InstanceId);
        var bytes = Answer(store.Current, request, address.Base(context));
        var etag = ContentEtag.Of(bytes);
        context.Response.Headers.ETag = etag;
        context.Response.Headers.CacheControl = "no-cache";
        if (ContentEtag.Matches(context.Request, etag)) return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(bytes, "application/json");
    }

    /// <summary>The answer's bytes: the template's version and each entry as this client gets it.</summary>
    public static byte[] Answer(RemoteConfigTemplate template, RemoteConfigRequest request, string serverAddress)
    {
        var entries = new JsonObject();
        foreach (var entry in template.Entries)
        {
            var (value, _) = entry.ValueFor(template.Conditions, request);
            entries[entry.Key] = new JsonObject
            {
                ["value"] = value is null ? "" : ContentUrl.Fill(value, serverAddress),
                ["source"] = value is null ? "default" : "server",
            };
        }
        var answer = new JsonObject { ["version"] = template.Version, ["entries"] = entries };
        return JsonSerializer.SerializeToUtf8Bytes(answer, s_answerJson);
    }

    private sealed record FetchBody(string? AppVersion, string? Language, string? Country, string? InstanceId);
}
