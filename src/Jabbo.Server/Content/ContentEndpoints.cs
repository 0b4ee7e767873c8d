using Jabbo.Server.Hosting;

namespace Jabbo.Server.Content;

/// <summary>GET of the content folder's files with ETag, If-None-Match and Cache-Control.</summary>
public static class ContentEndpoints
{
    public const string CacheControl = "public, max-age=3600";

    public static IServiceCollection AddContent(this IServiceCollection services) =>
        services.AddSingleton(sp => new ContentFolder(sp.GetRequiredService<JabboServerOptions>().DataDir));

    public static IEndpointRouteBuilder MapContent(this IEndpointRouteBuilder app)
    {
        // Made now, so a new data folder gets its sample content at start rather than at the first request.
        app.ServiceProvider.GetRequiredService<ContentFolder>();
        app.MapGet("/content/{**path}", Get);
        return app;
    }

    private static IResult Get(HttpContext context, ContentFolder folder, PublicAddress address, string? path)
    {
        // Routing leaves an encoded slash encoded; decode it so that "..%2F" is refused like "../".
        var relative = Uri.UnescapeDataString(path ?? "");
        if (folder.Resolve(relative) is null) return Results.BadRequest(new { error = new { code = "INVALID_PATH", message = "The path is not inside the content folder." } });
        var file = folder.Read(relative, address.Base(context));
        if (file is null) return Results.NotFound();
        context.Response.Headers.ETag = file.Etag;
        context.Response.Headers.CacheControl = CacheControl;
        if (ContentEtag.Matches(context.Request, file.Etag)) return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(file.Bytes, file.ContentType);
    }
}
