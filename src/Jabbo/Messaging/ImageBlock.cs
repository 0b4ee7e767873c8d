using System.Collections;
using HtmlAgilityPack;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Messaging;

/// <summary>An image of a post body: downloaded once, shown at its own aspect ratio at the object's width.</summary>
public sealed class ImageBlock : IRichInboxPostBlock
{
    private GameObject? m_imageObject;

    public ImageBlock(HtmlNode node)
    {
        var src = node.Attributes["src"];
        if (src == null) Log.Warning("[ZOZ+] Image URL not set.");
        else Url = Sanitise(src.Value ?? "");
    }

    public string? Url { get; }

    public override IEnumerator Render(GameObject imageBlock)
    {
        m_imageObject = imageBlock;
        yield return ImageDownloader.Instance.Download(Url ?? "", (Texture texture) => OnImageDownloaded(texture));
    }

    internal void OnImageDownloaded(Texture texture)
    {
        var target = m_imageObject!;
        if (target.GetComponent<RawImage>() is { } raw) raw.Texture = texture;
        else if (target.GetComponent<Image>() is { } image) image.Sprite = ImageDownloader.ConvertToSprite(texture);
        else if (target.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = ImageDownloader.ConvertToSprite(texture);
        else throw new ArgumentException($"'{target.Name}' has no raw image, image or sprite renderer to show a post image", "imageBlock");
        SetAspectRatio(texture.Width / (float)texture.Height);
    }

    /// <summary>Keeps the object's width and gives it the height of the image's proportions.</summary>
    public void SetAspectRatio(float aspectRatio)
    {
        var rect = RectTransform.Of(m_imageObject!);
        var width = rect.Rect.Width;
        var height = width / aspectRatio;
        Log.Info($"[ZOZ+] ImageBlock.SetAspectRatio({aspectRatio}): " + $"Reference width={width} New height={height}");
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        // Layout groups take their children's heights from their rectangles: arrange the parent's now.
        rect.Transform.Parent?.GameObject.GetComponent<VerticalLayoutGroup>()?.Arrange();
    }
}
