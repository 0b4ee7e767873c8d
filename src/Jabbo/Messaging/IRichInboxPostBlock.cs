using System.Collections;
using HtmlAgilityPack;
using Jabbo.Engine;

namespace Jabbo.Messaging;

/// <summary>One piece of a post body (a run of styled text, an image or a link button) that fills a display object.</summary>
public abstract class IRichInboxPostBlock
{
    /// <summary>What a node of a post body becomes.</summary>
    public enum BlockType { Text, Image, Button }

    /// <summary>Fills <paramref name="messageBlock"/>, made from the screen's template for this kind of block.</summary>
    public abstract IEnumerator Render(GameObject messageBlock);

    public static BlockType GetBlockType(HtmlNode node) => node.NodeType != HtmlNodeType.Element ? BlockType.Text : node.Name switch
    {
        "img" => BlockType.Image,
        "a" => BlockType.Button,
        _ => BlockType.Text,
    };

    /// <summary>Whether <paramref name="searchFor"/> lies inside <paramref name="parent"/>, at any depth.</summary>
    public static bool HasChild(HtmlNode parent, HtmlNode searchFor)
    {
        for (var node = searchFor.ParentNode; node != null; node = node.ParentNode)
            if (node == parent) return true;
        return false;
    }

    /// <summary>Decodes character entities such as "&amp;amp;" and numeric references.</summary>
    public static string Sanitise(string text) => HtmlEntity.DeEntitize(text);
}
