using System.Text.Json.Serialization;

namespace Jabbo.Messaging;

/// <summary>A post's subject and HTML body in one language; the body is cut into blocks on first use.</summary>
public sealed class PostTranslation
{
    public string? languageCode;
    public string? languageName;
    public string? subject;
    public string? body;
    public List<string>? imageUrls;
    public bool handleOpenUrl;

    [JsonIgnore] internal IRichInboxPostBlock[]? m_parsedBlocks;

    /// <summary>Called with a button's address when the post's buttons are clicked; installed when the post is delivered.</summary>
    [JsonIgnore] public Action<string>? OnButtonClick;

    /// <summary>The body's blocks, parsed once.</summary>
    [JsonIgnore] public IRichInboxPostBlock[] Blocks => m_parsedBlocks ??= ParseHtml();

    /// <summary>Cuts the body into text runs, images and buttons; a body that cannot be parsed gives no blocks.</summary>
    public IRichInboxPostBlock[] ParseHtml() => PostBodyParser.Parse(this);
}
