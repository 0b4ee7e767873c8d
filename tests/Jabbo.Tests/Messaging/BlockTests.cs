/*
 * Feeds HTML bodies to PostTranslation and checks the list of blocks its Blocks property builds.
 * Text gathers in one rich text block until an image or a link ends it; those become blocks of
 * their own, and the text after them starts a new block with its surrounding styles opened again.
 * The colour and style attribute parsers of RichTextBlock and the ButtonBlock constructor are also
 * called directly, for inputs that are easier to check alone. Faulty markup shows up as a logged
 * warning, which the tests read through the messaging fixture.
 */
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class BlockTests : MessagingFixture
{
    /// <summary>
    /// The language code and subject are filled in because the parsing warning quotes them, as the
    /// nesting test below expects with en S.
    /// </summary>
    private static IRichInboxPostBlock[] Blocks(string body, Action<string>? onClick = null, bool handleOpenUrl = true) =>
        new PostTranslation { languageCode = "en", subject = "S", body = body, OnButtonClick = onClick, handleOpenUrl = handleOpenUrl }.Blocks;

    /// <summary>
    /// Joins the block types in order, so one string comparison checks both the count and the
    /// sequence. An unexpected type shows as a question mark and fails the comparison.
    /// </summary>
    private static string Kinds(IRichInboxPostBlock[] blocks) => string.Join(",", blocks.Select(b => b switch
    {
        RichTextBlock => "text",
        ImageBlock => "image",
        ButtonBlock => "button",
        _ => "?",
    }));

    /// <summary>
    /// Paragraphs and headings end with a line break, while inline tags pass through. A paragraph
    /// inside a list item supplies that item's line break, so it is not doubled. White space
    /// between block elements disappears, the character U+FDD0 is removed, entities are decoded,
    /// and a colour tag is put outside an alignment tag. Headings h1 to h3 become sizes of 200, 160
    /// and 130 percent.
    /// </summary>
    [Theory]
    [InlineData("<p>Hello <b>world</b></p>", "Hello <b>world</b>\n")]
    [InlineData("<h1>Title</h1><p>Text</p>", "<size=200%>Title</size>\nText\n")]
    [InlineData("<h2>a</h2><h3>b</h3><strong>c</strong><em>d</em>", "<size=160%>a</size>\n<size=130%>b</size>\n<b>c</b><i>d</i>")]
    [InlineData("<ul><li>one</li><li>two</li></ul>", "* one\n* two")]
    [InlineData("<ul><li><p>one</p></li><li><p>two</p></li></ul>", "* one\n* two\n")]
    [InlineData("<h1>T</h1><p style=\"color:red\">x</p>", "<size=200%>T</size>\n<color=#ff0000>x</color>\n")]
    [InlineData("<h1>T</h1>\n<p>x</p>", "<size=200%>T</size>\nx\n")]
    [InlineData("<h1>T</h1><br><p>x</p>", "<size=200%>T</size><br>x\n")]
    [InlineData("<p>a</p> <p> b</p>", "a\nb\n")]
    [InlineData("a\uFDD0b", "ab")]
    [InlineData("<span style=\"color: RGB(255, 0, 128)\">x</span>", "<color=#ff0080>x</color>")]
    [InlineData("<p style=\"text-align:center; color:red\">x</p>", "<color=#ff0000><align=center>x</align></color>\n")]
    [InlineData("<font color=\"blue\">x</font>", "<color=#0000ff>x</color>")]
    [InlineData("<font>x</font>", "x")]
    [InlineData("<p>&lt;b&gt; &amp; &#233;</p>", "<b> & é\n")]
    [InlineData("a<br>b", "a<br>b")]
    [InlineData("<div>in <u>div</u></div>", "in <u>div</u>")]
    [InlineData("<html><head><title>t</title></head><body><p>only body</p></body></html>", "only body\n")]
    [InlineData("x <size=160%>big</size>", "x <size=160%>big</size>")]
    [InlineData("<p>x <color=#ff0000>red</color></p>", "x <color=#ff0000>red</color>\n")]
    [InlineData("<p>unclosed <b>bold", "unclosed <b>bold</b>\n")]
    [InlineData("<p style=\"color\">x</p>", "x\n")]
    [InlineData("<p>a<!-- note -->b</p>", "ab\n")]
    public void Html_becomes_the_labels_rich_text(string body, string richText)
    {
        var blocks = Blocks(body);
        // Every row has to stay a single block; none of this markup may split the text.
        Assert.Equal("text", Kinds(blocks));
        Assert.Equal(richText, ((RichTextBlock)blocks[0]).RichText);
    }

    /// <summary>
    /// White space around a lone image makes no text block, and an image inside a link is absorbed
    /// into the button. A link in the middle of a paragraph cuts it into text, button and text.
    /// </summary>
    [Theory]
    [InlineData("<p>A</p><img src=x.png><p>B</p>", "text,image,text")]
    [InlineData("   <img src=\"x.png\">  ", "image")]
    [InlineData("<p>A <a href=\"u\">go</a> B</p>", "text,button,text")]
    [InlineData("<a href=\"u\"><img src=\"x.png\"></a>", "button")]
    [InlineData("<img src=a.png><img src=b.png>", "image,image")]
    [InlineData("", "")]
    public void Images_and_links_split_the_text_around_them(string body, string kinds) => Assert.Equal(kinds, Kinds(Blocks(body)));

    [Fact]
    public void Text_after_an_image_keeps_its_ancestors_styles()
    {
        var blocks = Blocks("<p style=\"color:#00ff00\">A<img src=x.png>B <b>C</b></p>");
        // The colour is closed before the image and opened again after it, so both text blocks are
        // complete rich text by themselves. The paragraph's line break ends each of them.
        Assert.Equal("<color=#00ff00>A</color>\n", ((RichTextBlock)blocks[0]).RichText);
        Assert.Equal("<color=#00ff00>B <b>C</b></color>\n", ((RichTextBlock)blocks[2]).RichText);
    }

    [Fact]
    public void A_link_becomes_a_button_with_its_decoded_address_and_its_text_as_written()
    {
        var button = (ButtonBlock)Blocks("<a href=\"u?a=1&amp;b=2\">Go &amp; see</a>").Single();
        Assert.Equal("u?a=1&b=2", button.GetUrl());
        // The address is decoded, so the entity in it becomes a plain ampersand, but the label
        // keeps the entity as written. Image addresses are decoded in the same way.
        Assert.Equal("Go &amp; see", button.Label);
        Assert.Equal("x.png?a&b", ((ImageBlock)Blocks("<img src=\"x.png?a&amp;b\">").Single()).Url);
    }

    [Fact]
    public void Missing_addresses_are_warned_about()
    {
        // The two cases differ: an image without a source has a null address, a link without one
        // has an empty address. Each still yields its block.
        Assert.Null(((ImageBlock)Blocks("<img alt=x>").Single()).Url);
        Assert.Equal("", ((ButtonBlock)Blocks("<a>no href</a>").Single()).Url);
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] Image URL not set."));
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] Button URL not set."));
    }

    [Fact]
    public void A_button_needs_a_link_element()
    {
        // The paragraph node is passed to the constructor by hand, which has to reject it and
        // quote the node's HTML in the message.
        var document = new HtmlAgilityPack.HtmlDocument();
        document.LoadHtml("<p>x</p>");
        var error = Assert.Throws<ArgumentException>(() => new ButtonBlock(document.DocumentNode.FirstChild!, null, true));
        Assert.StartsWith("[ZOZ+] Invalid HTML node for message button: <p>x</p>", error.Message);
    }

    /// <summary>
    /// 49 nested elements still parse into one text block. 60 exceed the limit of 50 named in the
    /// warning, and the result is then an empty array, not an exception or a null.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(49, true)]
    public void A_body_nested_deeper_than_the_limit_gives_no_blocks_and_a_warning(int depth, bool parsed)
    {
        var body = string.Concat(Enumerable.Repeat("<div>", depth)) + "deep" + string.Concat(Enumerable.Repeat("</div>", depth));
        Assert.Equal(parsed ? 1 : 0, Blocks(body).Length);
        Assert.Equal(!parsed, Logged(LogLevel.Warning,
            "[ZOZ+] HTML parsing problem: en S message=Document has more than 50 nested tags. This is likely due to the page not closing tags properly."));
    }

    [Fact]
    public void Blocks_are_parsed_once_per_translation()
    {
        var translation = new PostTranslation { body = "<p>x</p>" };
        // The same array has to come back on the second read, so the body is not parsed again each
        // time the blocks are asked for.
        Assert.Same(translation.Blocks, translation.Blocks);
    }

    /// <summary>
    /// Channels above 255 are capped, so 300 becomes ff. Short forms are doubled and a fourth or an
    /// eight-digit form's alpha is dropped: #abcd gives #aabbcc. A space after a comma is accepted,
    /// but one before it leaves the text unconverted. Unknown names come back in lower case.
    /// </summary>
    [Theory]
    [InlineData("rgb(255, 0, 128)", "#ff0080")]
    [InlineData("rgb(300,20,  5)", "#ff1405")]
    [InlineData("rgb(1 ,2,3)", "rgb(1 ,2,3)")]
    [InlineData("#ABC", "#aabbcc")]
    [InlineData("#abcd", "#aabbcc")]
    [InlineData("#11223344", "#112233")]
    [InlineData("#123456", "#123456")]
    [InlineData("#12345", "#12345")]
    [InlineData("Red", "#ff0000")]
    [InlineData("NotAColour", "notacolour")]
    public void Colours_become_six_hexadecimal_digits(string text, string expected) => Assert.Equal(expected, RichTextBlock.ParseRGB(text));

    [Fact]
    public void A_style_declaration_without_one_colon_is_skipped_with_a_warning()
    {
        var document = new HtmlAgilityPack.HtmlDocument();
        // Declarations are split at semicolons and need exactly one colon, so bad has too few and
        // a:b:c too many. The remaining names and values are trimmed and put in lower case, and
        // the colour is converted to hexadecimal.
        document.LoadHtml("<p style=\"color:red; bad; a:b:c; TEXT-ALIGN : Right\">x</p>");
        var declarations = RichTextBlock.ParseStyleAttribute(document.DocumentNode.FirstChild!);
        Assert.Equal([("color", "#ff0000"), ("text-align", "right")], declarations);
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] Incorrect text styling: bad OF <p style=\"color:red; bad; a:b:c; TEXT-ALIGN : Right\">"));
        Assert.Equal(2, LoggedCount("[ZOZ+] Incorrect text styling: "));
    }
}
