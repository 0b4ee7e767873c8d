/*
 * Renders the blocks parsed from a translation's HTML body into labels, images and buttons, and
 * checks what those components then show. Only turns a body into its one block, Ui makes the
 * object to render into, and Mono runs the routine that Render returns. Pictures come from a
 * loopback server with a single 400 by 100 PNG, so image tests step the host until the download is
 * through. Addresses opened by a click go to a recording service that the constructor registers
 * with the host.
 */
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

    /// <summary>
    /// A body that yields no block or several fails in Single, and a block of another kind fails in
    /// the cast, so a parsing change shows up here before anything is rendered.
    /// </summary>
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
        // No frame is stepped before the checks, so a text block has to finish rendering within
        // StartRoutine.
        Mono.StartRoutine(block.Render(target));
        Assert.Equal(block.RichText, label.Text);
        Assert.True(label.RichText);
        Assert.Equal(rightToLeft, label.RightToLeft);
        Assert.Equal(rightToLeft ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft, label.Alignment);
    }

    /// <summary>The label's lines in visual order, each as the same text laid out alone in the same label would read.</summary>
    private static (string[] Shown, string[] Expected) LinesOf(Label label, string[] logicalLines)
    {
        // Expected lines go through the same layout as the rendered ones because right-to-left
        // text is reordered for display; comparing with the logical string would fail for Hebrew
        // and Arabic. The height is unlimited so that no line is cut off, and the width of 2000 is
        // there to keep lines from wrapping.
        string Shown(Label l, string text)
        {
            l.Text = text;
            return l.LayoutFor(2000, float.PositiveInfinity).VisibleText().TrimEnd('\n');
        }
        // The second label copies the font size and direction of the first, since both affect the
        // layout and a difference would come from the setup and not from the text.
        var alone = Ui("alone").AddComponent<Label>();
        (alone.FontSize, alone.RichText, alone.RightToLeft) = (label.FontSize, true, label.RightToLeft);
        // The whole text is split at its line breaks, so a missing or extra break changes the
        // number of lines and fails the comparison even when the words are right.
        return (Shown(label, label.Text).Split('\n'), logicalLines.Select(line => Shown(alone, line)).ToArray());
    }

    /// <summary>
    /// The expected lines are parted by a bar. Bold text stays within its line, loose text before
    /// or after a block gets a line of its own, and no empty line stands between blocks. Items of
    /// numbered lists also start with an asterisk, and a paragraph inside an item adds no further
    /// break: two such items give exactly two lines.
    /// </summary>
    [Theory]
    [InlineData("<h1>Welcome, fighter!</h1><p>Tap to strike, hold to <b>block</b>.</p>", "Welcome, fighter!|Tap to strike, hold to block.")]
    [InlineData("<h1>Bienvenue, combattant !</h1><p>Touchez pour frapper.</p>", "Bienvenue, combattant !|Touchez pour frapper.")]
    [InlineData("<h1>مرحبًا أيها المقاتل!</h1><p style=\"text-align: right\">المس الشاشة لتضرب، واضغط مطولًا <b>لتصد</b>.</p>",
        "مرحبًا أيها المقاتل!|المس الشاشة لتضرب، واضغط مطولًا لتصد.")]
    [InlineData("<h1>שלום</h1><p>עולם</p>", "שלום|עולם")]
    [InlineData("<h2>a</h2><h3>b</h3>c", "a|b|c")]
    [InlineData("<h4>a</h4><h5>b</h5><h6>c</h6>d", "a|b|c|d")]
    [InlineData("<div>a</div><div>b</div>", "a|b")]
    [InlineData("x<div>a</div>y", "x|a|y")]
    [InlineData("<ul><li>one</li><li>two</li></ul><p>after</p>", "* one|* two|after")]
    [InlineData("<ul><li>واحد</li><li>اثنان</li></ul>", "* واحد|* اثنان")]
    [InlineData("<ol><li><p>Lower your guard <b>just before</b> a hit.</p></li><li> <p>Spend.</p></li></ol>", "* Lower your guard just before a hit.|* Spend.")]
    [InlineData("<ol><li><p>عد لاحقًا: مقاتلك يتدرب.</p></li><li><p>أنفق مالك أولًا.</p></li></ol>", "* عد لاحقًا: مقاتلك يتدرب.|* أنفق مالك أولًا.")]
    [InlineData("<p>a<br>b</p><p>c</p>", "a|b|c")]
    [InlineData("<b>a</b><p>b</p>", "a|b")]
    public void Headings_paragraphs_divisions_and_list_items_stand_on_lines_of_their_own(string body, string lines)
    {
        var label = Ui("text").AddComponent<Label>();
        label.FontSize = 40;
        Mono.StartRoutine(Only<RichTextBlock>(body).Render(label.GameObject));

        var (shown, expected) = LinesOf(label, lines.Split('|'));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_template_without_the_expected_component_is_an_argument_error_naming_it()
    {
        // MoveNext is called by hand so that the exception reaches the test. Run as a routine, as
        // for the image below, it would end up in the log instead.
        var text = Assert.Throws<ArgumentException>(() => Only<RichTextBlock>("<p>x</p>").Render(Ui("bare text")).MoveNext());
        Assert.Contains("'bare text'", text.Message);

        var image = Only<ImageBlock>($"<img src=\"{_server.BaseUrl}img/wide.png\">");
        Mono.StartRoutine(image.Render(Ui("bare image")));
        // The image's error is looked for over several frames, as it need not be logged by the
        // time StartRoutine returns.
        Assert.True(StepUntil(() => Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("ArgumentException: 'bare image'"))));

        // A missing button is reported differently from the other two: the block logs its own
        // error and no ArgumentException is expected.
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
        // The list is 200 wide. The image is 400 by 100, a proportion of 4, so at the object's
        // width of 200 its height must be 200 / 4 = 50.
        RectTransform.Of(list).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 1000));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        var target = Ui("picture", list);
        RectTransform.Of(target).SizeDelta = new Vector2(200, 50);
        var below = Ui("below", list);
        RectTransform.Of(below).SizeDelta = new Vector2(200, 10);
        layout.Arrange();
        // Just one kind of display component is added per case, so Render has to find whichever of
        // the three the object carries.
        switch (display)
        {
            case "raw": target.AddComponent<RawImage>(); break;
            case "image": target.AddComponent<Image>(); break;
            default: target.AddComponent<SpriteRenderer>(); break;
        }

        var done = Mono.StartRoutine(Only<ImageBlock>($"<img src=\"{_server.BaseUrl}img/wide.png\">").Render(target));
        // Waiting for the routine itself, and not for a log line, covers both the download and the
        // sizing that follows it.
        Assert.True(StepUntil(() => done.IsDone));

        Assert.Equal(50f, RectTransform.Of(target).Rect.Height);
        // The object below must begin where the picture's 50 units end, which ties the layout
        // group to the picture's height.
        Assert.Equal(50f, RectTransform.Of(below).Rect.Y);
        var width = display switch
        {
            "raw" => target.GetComponent<RawImage>()!.Texture!.Width,
            "image" => target.GetComponent<Image>()!.Sprite!.Width,
            _ => target.GetComponent<SpriteRenderer>()!.Sprite!.Width,
        };
        // The texture or sprite keeps the 400 pixels of the download; only the object's rectangle
        // is fitted to 200.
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
        // The button and the label sit on child objects, so the block must search below the object
        // it is given and not just on it.
        var button = Ui("face", target).AddComponent<Button>();
        var label = Ui("caption", target).AddComponent<Label>();
        Mono.StartRoutine(Only<ButtonBlock>("<a href=\"http://c/p?a=1&amp;b=2\">Go &amp; see</a>", clicks.Add, handleOpenUrl).Render(target));
        // The caption keeps its ampersand entity as written, whereas the address passed on by the
        // click below has it decoded, giving a=1&b=2.
        Assert.Equal("Go &amp; see", label.Text);

        button.OnPointerClick(new PointerEventData());
        Assert.Equal(["http://c/p?a=1&b=2"], clicks);
        // The callback gets the address in both cases; handleOpenUrl only decides whether the
        // opener is called as well, once or not at all.
        Assert.Equal(opened, _opener.Opened.Count);
    }
}
