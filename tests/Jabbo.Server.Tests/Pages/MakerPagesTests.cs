/*
 * Fetches the server's text pages over HTTP and checks that the lang query, then the
 * Accept-Language header, then English decides the language. The root attributes and a phrase of
 * the text are compared together, so a page with the right markup but the wrong translation fails
 * too.
 */
using System.Net;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Pages;

public sealed class MakerPagesTests
{
    /// <summary>
    /// In the de row neither lang=de nor de-DE has a page, so the next browser choice, fr at q=0.5,
    /// wins. The ar-EG row shows a regional tag leading to the plain ar page.
    /// </summary>
    [Theory]
    [InlineData("/pages/help?lang=fr", "", "lang=\"fr\" dir=\"ltr\"", "Aide et questions")]
    [InlineData("/pages/privacy?lang=ar", "", "lang=\"ar\" dir=\"rtl\"", "سياسة الخصوصية")]
    [InlineData("/pages/agreement", "ar-EG,ar;q=0.9", "lang=\"ar\" dir=\"rtl\"", "اتفاقية الحساب")]
    [InlineData("/pages/agreement?lang=de", "de-DE, fr;q=0.5", "lang=\"fr\"", "Conditions du compte")]
    [InlineData("/pages/privacy", "", "lang=\"en\" dir=\"ltr\"", "<title>Privacy policy · Jabbo</title>")]
    public async Task Each_page_comes_in_the_asked_or_the_browsers_language_else_english(string path, string acceptLanguage, string root, string text)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        // The header is added unparsed so the server receives the list exactly as the row spells
        // it.
        if (acceptLanguage.Length > 0) request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);

        using var answer = await server.Client.SendAsync(request);
        var html = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains(root, html);
        Assert.Contains(text, html);
    }

    [Fact]
    public async Task A_page_that_does_not_exist_is_not_found()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");

        using var answer = await server.Client.GetAsync("/pages/secrets");

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }
}
