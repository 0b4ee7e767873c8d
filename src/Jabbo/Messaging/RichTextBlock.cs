/*
 * Turns one stretch of a post's HTML into label markup in two stages. While the block is being
 * built, the constructor and AddNode copy nodes one at a time into the block's own document. The
 * first read of RichText, by Render or another caller, then walks that document recursively:
 * Convert handles children before their parent, and ConvertElement keeps, translates or drops each
 * tag. The result is cached, so every node has to be added before that first read; later additions
 * do not reach the text.
 */
using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.XPath;
using HtmlAgilityPack;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Messaging;

/// <summary>
/// A run of text of a post body, kept as a private copy of its nodes under copies of their ancestors, and
/// converted once into the label's rich-text markup.
/// </summary>
public sealed partial class RichTextBlock : IRichInboxPostBlock
{
    public const string NEWLINE = "\n";

    private static readonly string[] m_richTagsExact =
        ["i", "b", "lowercase", "uppercase", "smallcaps", "br", "nobr", "page", "mark", "s", "u", "sup", "sub"];

    /// <summary>
    /// Matched against the start of an element's name, because in a tag such as &lt;size=160%&gt;
    /// the value is part of the name. A plain "font" does not match "font=" and so still reaches
    /// its rule in m_HtmlTags.
    /// </summary>
    private static readonly string[] m_richTagsStartsWith =
    [
        "align=", "color=", "alpha=", "cspace=", "font=", "indent=", "line-height=", "link=", "margin=", "mark=",
        "mspace=", "noparse", "pos=", "size=", "space=", "sprite", "sprite=", "style=", "voffset=", "width=",
    ];

    /// <summary>
    /// Rules for HTML tags that the label markup spells differently. Each receives the element, its
    /// already converted content and the output. They are consulted last, so a name that also
    /// matched one of the two lists above would never get here.
    /// </summary>
    private static readonly Dictionary<string, Action<HtmlNode, string, StringBuilder>> m_HtmlTags = new()
    {
        ["strong"] = static (_, inner, to) => to.Append("<b>").Append(inner).Append("</b>"),
        ["em"] = static (_, inner, to) => to.Append("<i>").Append(inner).Append("</i>"),
        ["li"] = static (_, inner, to) => to.Append("* ").Append(BlockBreaks.AfterBullet(inner)),
        ["h1"] = static (_, inner, to) => to.Append("<size=200%>").Append(inner).Append("</size>"),
        ["h2"] = static (_, inner, to) => to.Append("<size=160%>").Append(inner).Append("</size>"),
        ["h3"] = static (_, inner, to) => to.Append("<size=130%>").Append(inner).Append("</size>"),
        ["p"] = ConvertParagraph,
        ["span"] = ConvertSpan,
        ["font"] = ConvertFont,
    };

    /// <summary>
    /// Takes one to three plain digits per channel, which keeps int.Parse in Channel from failing
    /// or overflowing. "rgba(" does not match.
    /// </summary>
    [GeneratedRegex(@"rgb\((?<r>[0-9]{1,3}),\s*(?<g>[0-9]{1,3}),\s*(?<b>[0-9]{1,3})\)")]
    private static partial Regex m_rgbRegex();

    [GeneratedRegex(@"[\u0600-\u06FF]")]
    private static partial Regex m_isArabicRegex();

    [GeneratedRegex(@"[\u0590-\u05FF]")]
    private static partial Regex m_isHebrewRegex();

    private readonly HtmlDocument m_document = new();
    private string? m_richText;

    /// <summary>Starts the run at <paramref name="node"/>, under copies of its ancestors.</summary>
    public RichTextBlock(HtmlNode node)
    {
        var parent = m_document.DocumentNode;
        // Reversed to run from the outermost ancestor down to the node, so each copy can become
        // the parent of the next. For a text in a p in a div this builds div, p, text; the
        // source's document node is skipped because the copy has its own.
        var chain = node.AncestorsAndSelf().Reverse();
        foreach (var source in chain)
        {
            if (source.NodeType is not (HtmlNodeType.Element or HtmlNodeType.Text)) continue;
            parent = parent.AppendChild(ShallowCopy(source));
        }
    }

    /// <summary>The run as rich text, entities decoded; computed on first use.</summary>
    public string RichText => m_richText ??= Sanitise(ConvertHtmlToRichText(m_document.DocumentNode));

    /// <summary>Adds a node that follows the run in the body, under the copy of its parent.</summary>
    public void AddNode(HtmlNode node)
    {
        var parent = node.ParentNode;
        var target = m_document.DocumentNode;
        if (parent != null && parent.NodeType != HtmlNodeType.Document)
        {
            // The path is taken in the source tree but looked up in the copy, and its numbers
            // count siblings of the same name. If the run began in the second p of a div,
            // "/div[1]/p[2]" finds nothing, since that p is the copy's first; the search by name
            // then takes over.
            var location = parent.XPath;
            HtmlNode? found = null;
            try
            {
                found = m_document.DocumentNode.SelectSingleNode(location);
            }
            catch (XPathException e)
            {
                // Renderer tags such as <size=160%> make names XPath cannot hold; their copy is found by name below.
                Log.Warning("[ZOZ+] Invalid XPath " + location + " : " + e.Message);
            }
            found ??= LastElementNamed(parent.Name);
            if (found == null) Log.Warning("[ZOZ+] Parent not found " + location);
            // With no parent found by path or by name, the node goes to the top level, so its text
            // is kept but loses the surrounding formatting.
            target = found ?? target;
        }
        AppendChild(target, node);
    }

    /// <summary>
    /// Descendants come in document order, so the last match is the most recently added element of
    /// that name, provided nodes are added in the order of the body.
    /// </summary>
    private HtmlNode? LastElementNamed(string name)
    {
        HtmlNode? last = null;
        foreach (var element in m_document.DocumentNode.Descendants())
            if (element.NodeType == HtmlNodeType.Element && element.Name == name) last = element;
        return last;
    }

    public void AppendChild(HtmlNode parent, HtmlNode node)
    {
        if (node.NodeType is not (HtmlNodeType.Element or HtmlNodeType.Text))
        {
            Log.Warning($"[ZOZ+] Unknown node type {node.NodeType}");
            return;
        }
        parent.AppendChild(ShallowCopy(node));
    }

    /// <summary>
    /// Leaves children out: a caller that wants them adds each with AddNode, and copying them here
    /// as well would double their text. Attributes are kept because the conversion reads style and
    /// color from them.
    /// </summary>
    private HtmlNode ShallowCopy(HtmlNode source)
    {
        if (source.NodeType == HtmlNodeType.Text) return m_document.CreateTextNode(((HtmlTextNode)source).Text);
        var copy = m_document.CreateElement(source.Name);
        foreach (var attribute in source.Attributes) copy.Attributes.Add(attribute.Name, attribute.Value);
        return copy;
    }

    /// <summary>The markup of a node and its subtree; entities are left for the caller to decode.</summary>
    public string ConvertHtmlToRichText(HtmlNode node)
    {
        var to = new StringBuilder();
        Convert(node, to);
        // Resolve runs once over the complete text, after Convert has left markers around the
        // elements that need their own line.
        return BlockBreaks.Resolve(to);
    }

    private static void Convert(HtmlNode node, StringBuilder to)
    {
        if (node.NodeType == HtmlNodeType.Text)
        {
            to.Append(BlockBreaks.Clean(((HtmlTextNode)node).Text));
            return;
        }
        var name = node.Name;
        // An element that cannot have content, such as br, is written as a lone "<br>". This has
        // to come before ConvertElement, which would add a closing tag.
        if (node.NodeType == HtmlNodeType.Element && HtmlNode.IsEmptyElement(name) && m_richTagsExact.Contains(name))
        {
            to.Append('<').Append(name).Append('>');
            return;
        }
        // Children go to a separate buffer because a rule may need to wrap the finished content,
        // as ConvertParagraph does.
        var inner = new StringBuilder();
        foreach (var child in node.ChildNodes) Convert(child, inner);
        if (node.NodeType != HtmlNodeType.Element)
        {
            to.Append(inner);
            return;
        }
        var ownLine = BlockBreaks.StartsLine(name);
        if (ownLine) to.Append(BlockBreaks.Marker);
        ConvertElement(node, name, inner, to);
        if (ownLine) to.Append(BlockBreaks.Marker);
    }

    /// <summary>
    /// The order of the cases matters: exact names first, then names with a value, then translated
    /// HTML. Any other element, such as div, loses its tag but keeps its content.
    /// </summary>
    private static void ConvertElement(HtmlNode node, string name, StringBuilder inner, StringBuilder to)
    {
        if (m_richTagsExact.Contains(name))
            to.Append('<').Append(name).Append('>').Append(inner).Append("</").Append(name).Append('>');
        else if (StartsWithRichTag(name))
        {
            // The closing tag drops the value: "size=160%" opens as "<size=160%>" and closes as
            // "</size>". A name without "=", such as "noparse", closes with its full name.
            var equals = name.IndexOf('=');
            to.Append('<').Append(name).Append('>').Append(inner).Append("</").Append(equals < 0 ? name : name[..equals]).Append('>');
        }
        else if (m_HtmlTags.TryGetValue(name, out var rule)) rule(node, inner.ToString(), to);
        else to.Append(inner);
    }

    private static bool StartsWithRichTag(string name)
    {
        foreach (var prefix in m_richTagsStartsWith)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void ConvertParagraph(HtmlNode node, string inner, StringBuilder to)
    {
        var text = inner;
        // Each declaration wraps the result of the one before, so the last is outermost:
        // "color:rgb(255,0,0);text-align:center" gives
        // "<align=center><color=#ff0000>…</color></align>". The newline follows the closing tags.
        foreach (var (property, value) in ParseStyleAttribute(node))
        {
            if (property == "color") text = "<color=" + value + ">" + text + "</color>";
            else if (property == "text-align") text = "<align=" + value + ">" + text + "</align>";
        }
        to.Append(text).Append(NEWLINE);
    }

    private static void ConvertSpan(HtmlNode node, string inner, StringBuilder to)
    {
        var text = inner;
        foreach (var (property, value) in ParseStyleAttribute(node))
            if (property == "color") text = "<color=" + value + ">" + text + "</color>";
        to.Append(text);
    }

    /// <summary>
    /// The colour comes from an attribute of its own rather than from style, so ParseRGB is called
    /// here directly. Without that attribute the content passes through unwrapped.
    /// </summary>
    private static void ConvertFont(HtmlNode node, string inner, StringBuilder to)
    {
        var color = node.Attributes["color"];
        if (color == null) to.Append(inner);
        else to.Append("<color=").Append(ParseRGB(color.Value ?? "")).Append('>').Append(inner).Append("</color>");
    }

    /// <summary>The element's style declarations in order, names and values trimmed and lower-cased, colours as "#rrggbb".</summary>
    public static List<(string Property, string Value)> ParseStyleAttribute(HtmlNode node)
    {
        var declarations = new List<(string, string)>();
        var style = node.Attributes["style"]?.Value;
        if (style == null) return declarations;
        foreach (var piece in style.Split(';'))
        {
            var declaration = piece.Trim();
            // A trailing semicolon leaves an empty piece, which is skipped without a warning.
            if (declaration.Length == 0) continue;
            var parts = declaration.Split(':');
            // Exactly one colon is accepted. A piece without one, or a value that itself contains
            // a colon, is logged and dropped, while the other declarations still count.
            if (parts.Length != 2)
            {
                Log.Warning("[ZOZ+] Incorrect text styling: " + declaration + " OF <" + node.Name + " style=\"" + style + "\">");
                continue;
            }
            var property = parts[0].Trim().ToLowerInvariant();
            var value = parts[1].Trim().ToLowerInvariant();
            declarations.Add((property, property == "color" ? ParseRGB(value) : value));
        }
        return declarations;
    }

    /// <summary>"rgb(r, g, b)", "#rgb", "#rrggbb" (with or without alpha) or a colour name as "#rrggbb"; other text lower-cased.</summary>
    public static string ParseRGB(string colorStr)
    {
        // "rgb(300, 0, 16)" becomes "#ff0010": 300 is capped at 255, and each channel is written
        // as two hex digits.
        var match = m_rgbRegex().Match(colorStr);
        if (match.Success)
            return "#" + Channel(match.Groups["r"].Value) + Channel(match.Groups["g"].Value) + Channel(match.Groups["b"].Value);
        return HtmlColors.TryParse(colorStr, out var rgb) ? "#" + rgb : colorStr.ToLowerInvariant();
    }

    /// <summary>
    /// Without the cap, 300 would print as "12c" and make the colour seven digits long.
    /// </summary>
    private static string Channel(string digits) => Math.Min(255, int.Parse(digits)).ToString("x2");

    /// <summary>
    /// As an iterator this does nothing until it is first advanced, so the exception for a missing
    /// label also appears then, not at the call. It finishes in that same step without yielding.
    /// </summary>
    public override IEnumerator Render(GameObject textBlock)
    {
        var label = textBlock.GetComponent<Label>()
                    ?? throw new ArgumentException($"'{textBlock.Name}' has no rich-text label to show a post's text", nameof(textBlock));
        var text = RichText;
        label.RichText = true;
        label.Text = text;
        // A single Arabic or Hebrew character anywhere in the text turns the whole label
        // right-to-left, and the alignment follows from that.
        label.RightToLeft = m_isArabicRegex().IsMatch(text) || m_isHebrewRegex().IsMatch(text);
        label.Alignment = label.RightToLeft ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        yield break;
    }
}
