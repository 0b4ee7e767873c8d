/*
 * Serves a fixed set of HTML pages whose texts are embedded in the assembly. Static initialisation
 * loads every text and renders every page up front, so a request only checks the name, picks a
 * language and looks the result up. Texts and pages share the key "name.language", for example
 * "help.fr".
 */
using System.Collections.Frozen;
using System.Net;
using System.Text.RegularExpressions;

namespace Jabbo.Server.Pages;

/// <summary>The maker's own pages (help and questions, privacy, account agreement) in each language they are written in.</summary>
public static partial class MakerPages
{
    /// <summary>
    /// These two lists drive loading, rendering and request checks, so a new entry needs an
    /// embedded text for each combination. They must stay above the dictionaries, because static
    /// fields are initialised in textual order.
    /// </summary>
    public static readonly string[] Names = ["help", "privacy", "agreement"];
    public static readonly string[] Languages = ["en", "fr", "ar"];

    /// <summary>
    /// Must come before s_pages, whose initialiser calls Render, which reads this dictionary.
    /// </summary>
    private static readonly FrozenDictionary<string, string> s_texts = LoadTexts();
    // The pages never change while the server runs, so each is put together once.
    private static readonly FrozenDictionary<string, string> s_pages =
        Names.SelectMany(name => Languages.Select(language => (Key: $"{name}.{language}", Page: Render(name, language))))
            .ToFrozenDictionary(p => p.Key, p => p.Page);

    public static IEndpointRouteBuilder MapMakerPages(this IEndpointRouteBuilder app)
    {
        app.MapGet("/pages/{name}", (HttpContext context, string name, string? lang) =>
        {
            // With the name checked here and Choose returning only listed languages, the lookup
            // below always finds its key.
            if (!Names.Contains(name)) return Results.NotFound();
            var language = Choose(lang, context.Request.Headers.AcceptLanguage.ToString());
            context.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.Content(s_pages[$"{name}.{language}"], "text/html; charset=utf-8");
        });
        return app;
    }

    /// <summary>The asked language when there is a text in it, else the first of the browser's that there is, else English.</summary>
    public static string Choose(string? asked, string acceptLanguage)
    {
        // The match is case-sensitive, so "FR" in the query falls through to the browser's header.
        if (asked != null && Languages.Contains(asked)) return asked;
        foreach (var part in acceptLanguage.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Drops the weight and the region: "fr-CA;q=0.8" becomes "fr". Weights are not
            // compared, so the order in the header decides.
            var code = part.Split(';')[0].Split('-')[0].ToLowerInvariant();
            if (Languages.Contains(code)) return code;
        }
        return "en";
    }

    private static string Render(string name, string language)
    {
        var body = s_texts[$"{name}.{language}"];
        // The heading is decoded here and encoded again in the title element, so "&amp;" does not
        // end up as "&amp;amp;". Without a match the group is empty and the title is just the
        // site's name.
        var title = WebUtility.HtmlDecode(TitlePattern().Match(body).Groups[1].Value);
        var direction = language == "ar" ? "rtl" : "ltr";
        var links = string.Join(" · ", Languages.Select(l => l == language ? $"<b>{l}</b>" : $"<a href=\"?lang={l}\">{l}</a>"));
        // With two dollar signs only double braces interpolate, which leaves the single braces of
        // the CSS literal. The body goes in as HTML, unencoded.
        return $$"""
            <!DOCTYPE html>
            <html lang="{{language}}" dir="{{direction}}">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{WebUtility.HtmlEncode(title)}} · Jabbo</title>
            <style>
              body { margin: 0 auto; max-width: 46em; padding: 1.5em; font: 17px/1.55 "DejaVu Sans", sans-serif; color: #1b2a4a; background: #fbf8f2; }
              nav { display: flex; justify-content: space-between; align-items: baseline; font-size: .9em; border-bottom: 3px solid #f2b233; padding-bottom: .5em; }
              .brand { font-size: 1.3em; font-weight: bold; color: #1b2a4a; letter-spacing: .04em; }
              h1 { color: #b4441f; }
              h2 { font-size: 1.1em; margin-top: 1.6em; }
              a { color: #1d5fa8; }
            </style>
            </head>
            <body>
            <nav><span class="brand">Jabbo</span><span>{{links}}</span></nav>
            <main>
            {{body}}
            </main>
            </body>
            </html>
            """;
    }

    private static FrozenDictionary<string, string> LoadTexts()
    {
        var assembly = typeof(MakerPages).Assembly;
        var texts = new Dictionary<string, string>();
        foreach (var name in Names)
            foreach (var language in Languages)
            {
                // Single throws when a text is missing or two resources share the ending, so a
                // packaging mistake fails type initialisation instead of one page.
                var resource = assembly.GetManifestResourceNames().Single(r => r.EndsWith($".{name}.{language}.html", StringComparison.Ordinal));
                using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
                texts[$"{name}.{language}"] = reader.ReadToEnd();
            }
        return texts.ToFrozenDictionary();
    }

    /// <summary>
    /// The dot does not match a newline, so the heading must stand on one line and its tag must
    /// have no attributes.
    /// </summary>
    [GeneratedRegex("<h1>(.*?)</h1>")]
    private static partial Regex TitlePattern();
}
