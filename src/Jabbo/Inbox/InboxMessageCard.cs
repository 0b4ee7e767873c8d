using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Messaging;

namespace Jabbo.Inbox;

/// <summary>
/// One post in the inbox list: its thumbnail, categories, subject and unread mark; chosen, it fills the detail
/// area with the post's blocks made from its templates and marks the post read.
/// </summary>
public sealed class InboxMessageCard : Component
{
    /// <summary>The screen texts naming the categories posts use, as "Inbox/Category_Event".</summary>
    public const string CategoryTerm = "Inbox/Category_";

    public GameObject? thumbnail;
    public Label? labels;
    public Label? subject;
    public GameObject? unreadIcon;
    public GameObject? subjectBlockTemplate;
    public GameObject? richTextBlockTemplate;
    public GameObject? imageBlockTemplate;
    public GameObject? buttonBlockTemplate;

    private RawImage? m_thumbnailImage;
    private RatioFitter? m_thumbnailFitter;
    private RichInboxPost? m_post;
    private PostTranslation? m_translation;
    private string? m_urlButton;
    private bool m_mirrored;

    public RichInboxPost? Post => m_post;

    public void SetPost(RichInboxPost post, string locale)
    {
        m_post = post;
        m_translation = post.GetTranslation(locale);
        if (subject != null) SetText(subject, m_translation?.subject ?? "");
        var fromTheRight = subject?.RightToLeft == true;
        if (labels != null)
        {
            labels.Text = string.Join(ScreenTexts.Get("Inbox/Category_Separator"), (post.categories ?? []).Select(Category));
            labels.RightToLeft = ScreenTexts.RightToLeft;
            labels.Alignment = fromTheRight ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        }
        if (fromTheRight != m_mirrored) Mirror();
        unreadIcon?.SetActive(!post.isRead);
        var button = (m_translation?.Blocks ?? []).OfType<ButtonBlock>().LastOrDefault();
        m_urlButton = string.IsNullOrEmpty(button?.Url) ? null : button.Url;
    }

    public string? GetUrlButton() => m_urlButton;

    /// <summary>A category in the player's language when the screens know it; a new one keeps its own name.</summary>
    private static string Category(string name) => ScreenTexts.Has(CategoryTerm + name) ? ScreenTexts.Get(CategoryTerm + name) : name;

    /// <summary>A card whose subject reads from the right is laid out the other way round: thumbnail at the right.</summary>
    private void Mirror()
    {
        m_mirrored = !m_mirrored;
        var card = RectTransform.Of(GameObject).Rect;
        foreach (var part in new[] { thumbnail, labels?.GameObject, subject?.GameObject, unreadIcon })
        {
            if (part == null) continue;
            var rect = RectTransform.Of(part);
            var area = rect.Rect;
            var mirroredX = card.X + card.Right - area.Right;
            rect.AnchoredPosition += new System.Numerics.Vector2(mirroredX - area.X, 0);
        }
    }

    protected override void Start()
    {
        m_thumbnailImage = thumbnail?.GetComponentInChildren<RawImage>(includeInactive: true);
        m_thumbnailFitter = thumbnail?.GetComponentInChildren<RatioFitter>(includeInactive: true);
        if (!string.IsNullOrEmpty(m_post?.thumbnailUrl))
            StartRoutine(ImageDownloader.Instance.Download(m_post.thumbnailUrl, (Texture texture) => OnImageDownloaded(texture)));
    }

    public void OnImageDownloaded(Texture texture)
    {
        if (m_thumbnailImage != null) m_thumbnailImage.Texture = texture;
        if (m_thumbnailFitter != null && texture.Width > 0 && texture.Height > 0) m_thumbnailFitter.AspectRatio = texture.Width / (float)texture.Height;
    }

    /// <summary>Fills <paramref name="contentParent"/> with the post: its subject, then each block from its template.</summary>
    public void Display(GameObject contentParent)
    {
        if (m_post == null) return;
        Log.Info("[ZOZ+] Displaying the post: title=" + m_post.title + " id=" + m_post.id);
        foreach (var child in contentParent.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        if (subjectBlockTemplate != null)
        {
            var heading = Make(subjectBlockTemplate, contentParent);
            if (heading.GetComponentInChildren<Label>(includeInactive: true) is { } label) SetText(label, m_translation?.subject ?? "");
        }
        foreach (var block in m_translation?.Blocks ?? [])
        {
            var template = block switch
            {
                RichTextBlock => richTextBlockTemplate,
                ImageBlock => imageBlockTemplate,
                ButtonBlock => buttonBlockTemplate,
                _ => null,
            };
            if (template == null)
            {
                Log.Warning($"Unknown rich inbox block type: {block.GetType().Name}");
                continue;
            }
            StartRoutine(block.Render(Make(template, contentParent)));
        }
        NetworkEffectsManager.Instance?.MarkRead(m_post);
        unreadIcon?.SetActive(false);
    }

    private static GameObject Make(GameObject template, GameObject parent)
    {
        var made = GameObject.Instantiate(template, parent.Transform);
        made.SetActive(true);
        return made;
    }

    // A subject in Hebrew or Arabic reads from the right, as the post's own text blocks do.
    private static void SetText(Label label, string text)
    {
        label.Text = text;
        label.RightToLeft = text.Any(static c => c is >= '\u0590' and <= '\u06FF');
        label.Alignment = label.RightToLeft ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
    }
}
