namespace Jabbo.Server.Content;

/// <summary>GET of the content folder's files with ETag, If-None-Match and Cache-Control.</summary>
public static class ContentEndpoints
{
    public const string CacheControl = "public, max-age=3600";

    public static IEndpointRouteBuilder MapContent(this IEndpointRouteBuilder app)
    {
        app.MapGet("/content/{**path}", Get);
        return app;
    }

    private static IResult Get(HttpContext context, ContentFolder folder, string? path)
    {
        // Routing leaves an encoded slash encoded; decode it so that "..%2F" is refused like "../".
        var relative = Uri.UnescapeDataString(path ?? "");
        if (folder.Resolve(relative) is null) return Results.BadRequest(new { error = new { code = "INVALID_PATH", message = "The path is not inside the content folder." } });
        var file = folder.Read(relative, PublicAddress.Of(context.Request));
        if (file is null) return Results.NotFound();
        context.Response.Headers.ETag = file.Etag;
        context.Response.Headers.CacheControl = CacheControl;
        if (ContentEtag.Matches(context.Request, file.Etag)) return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(file.Bytes, file.ContentType);
    }
}
