using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class RenderTests : MessagingFixture
{
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
    }

    private readonly LoopbackContentServer _server = new();
    private readonly RecordingOpener _opener = new();

    public RenderTests()
    {
        Host.SetService<IUrlOpener>(_opener);
        _server.Serve("img/wide.png", ImageDownloaderTests.Png(400, 100));
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static T Only<T>(string body, Action<string>? onClick = null, bool handleOpenUrl = true) where T : IRichInboxPostBlock =>
        (T)new PostTranslation { body = body, OnButtonClick = onClick, handleOpenUrl = handleOpenUrl }.Blocks.Single();

    private static GameObject Ui(string name, GameObject? parent = null)
    {
        var o = new GameObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform);
        RectTransform.Of(o);
        return o;
    }

    [Theory]
    [InlineData("<p>Hello</p>", false)]
    [InlineData("<p>שלום עולם</p>", true)]
    [InlineData("<p>مرحبا <b>بالعالم</b></p>", true)]
    public void A_text_block_fills_the_label_and_turns_right_to_left_for_hebrew_and_arabic(string body, bool rightToLeft)
    {
        var target = Ui("text");
        var label = target.AddComponent<Label>();
        var block = Only<RichTextBlock>(body);
        Mono.StartRoutine(block.Render(target));
        Assert.Equal(block.RichText, label.Text);
        Assert.True(label.RichText);
        Assert.Equal(rightToLeft, label.RightToLeft);
        Assert.Equal(rightToLeft ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft, label.Alignment);
    }

    [Fact]
    public void A_template_without_the_expected_component_is_an_argument_error_naming_it()
    {
        var text = Assert.Throws<ArgumentException>(() => Only<RichTextBlock>("<p>x</p>").Render(Ui("bare text")).MoveNext());
        Assert.Contains("'bare text'", text.Message);

        var image = Only<ImageBlock>($"<img src=\"{_server.BaseUrl}img/wide.png\">");
        Mono.StartRoutine(image.Render(Ui("bare image")));
        Assert.True(StepUntil(() => Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("ArgumentException: 'bare image'"))));

        Mono.StartRoutine(Only<ButtonBlock>("<a href=\"http://x/\">go</a>").Render(Ui("bare button")));
        Assert.True(Logged(LogLevel.Error, "[ZOZ+] 'bare button' has no button to render a message button into"));
    }

    [Theory]
    [InlineData("raw")]
    [InlineData("image")]
    [InlineData("sprite")]
    public void An_image_block_shows_the_download_at_the_objects_width_and_the_images_proportions(string display)
    {
        var list = Ui("list");
        RectTransform.Of(list).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 1000));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        var target = Ui("picture", list);
        RectTransform.Of(target).SizeDelta = new Vector2(200, 50);
        var below = Ui("below", list);
        RectTransform.Of(below).SizeDelta = new Vector2(200, 10);
        layout.Arrange();
        switch (display)
        {
            case "raw": target.AddComponent<RawImage>(); break;
            case "image": target.AddComponent<Image>(); break;
            default: target.AddComponent<SpriteRenderer>(); break;
        }

        var done = Mono.StartRoutine(Only<ImageBlock>($"<img src=\"{_server.BaseUrl}img/wide.png\">").Render(target));
        Assert.True(StepUntil(() => done.IsDone));

        Assert.Equal(50f, RectTransform.Of(target).Rect.Height);
        Assert.Equal(50f, RectTransform.Of(below).Rect.Y);
        var width = display switch
        {
            "raw" => target.GetComponent<RawImage>()!.Texture!.Width,
            "image" => target.GetComponent<Image>()!.Sprite!.Width,
            _ => target.GetComponent<SpriteRenderer>()!.Sprite!.Width,
        };
        Assert.Equal(400, width);
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] ImageBlock.SetAspectRatio(4): Reference width=200 New height=50"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_block_labels_the_button_and_on_click_opens_the_address_when_asked_then_calls_back(bool handleOpenUrl, int opened)
    {
        var clicks = new List<string>();
        var target = Ui("button");
        var button = Ui("face", target).AddComponent<Button>();
        var label = Ui("caption", target).AddComponent<Label>();
        Mono.StartRoutine(Only<ButtonBlock>("<a href=\"http://c/p?a=1&amp;b=2\">Go &amp; see</a>", clicks.Add, handleOpenUrl).Render(target));
        Assert.Equal("Go &amp; see", label.Text);

        button.OnPointerClick(new PointerEventData());
        Assert.Equal(["http://c/p?a=1&b=2"], clicks);
        Assert.Equal(opened, _opener.Opened.Count);
    }
}
