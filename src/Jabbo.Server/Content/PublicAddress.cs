using Jabbo.Server.Content.Formats;

namespace Jabbo.Server.Content;

/// <summary>
/// The address clients reach this server at, put in place of the server placeholder in what it answers: the
/// configured public address ("PublicUrl") behind a proxy, else the address the request came to.
/// </summary>
public static class PublicAddress
{
    public static string Of(HttpRequest request)
    {
        var configured = request.HttpContext.RequestServices.GetService<IConfiguration>()?["PublicUrl"];
        return string.IsNullOrEmpty(configured)
            ? $"{request.Scheme}://{request.Host}{request.PathBase}"
            : configured.TrimEnd('/');
    }

    public static string Fill(string text, string address) =>
        text.Replace(ContentUrl.ServerPlaceholder, address, StringComparison.Ordinal);
}
