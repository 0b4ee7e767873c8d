/*
 * Turns a translation's HTML into the ordered blocks that PostTranslation.Blocks caches, walking
 * the parsed tree once and gathering neighbouring text nodes into one run.
 */
using HtmlAgilityPack;
using Jabbo.Engine;

namespace Jabbo.Messaging;

/// <summary>Cuts a translation's HTML body into blocks: an image or a link splits the text around it.</summary>
internal static class PostBodyParser
{
    /// <summary>
    /// Deeper nesting makes LoadHtml throw, so Parse returns no blocks.
    /// </summary>
    public const int MaxNesting = 50;

    public static IRichInboxPostBlock[] Parse(PostTranslation translation)
    {
        var document = new HtmlDocument { OptionMaxNestedChildNodes = MaxNesting, DisableServerSideCode = true };
        try
        {
            document.LoadHtml(translation.body ?? "");
        }
        catch (Exception e)
        {
            Log.Warning("[ZOZ+] HTML parsing problem: " + translation.languageCode + " " + translation.subject + " message=" + e.Message);
            return [];
        }
        var root = document.DocumentNode.SelectSingleNode("//body") ?? document.DocumentNode;
        var blocks = new List<IRichInboxPostBlock>();
        HtmlNode? skip = null;
        foreach (var node in root.Descendants())
        {
            // Descendants come depth first, right after their parent; without this skip, a link's
            // label would also appear as text.
            if (skip != null && IRichInboxPostBlock.HasChild(skip, node)) continue;
            switch (IRichInboxPostBlock.GetBlockType(node))
            {
                case IRichInboxPostBlock.BlockType.Image:
                    blocks.Add(new ImageBlock(node));
                    skip = node;
                    break;
                case IRichInboxPostBlock.BlockType.Button:
                    // The handler and handleOpenUrl are read now, so set both before Blocks is
                    // first used.
                    blocks.Add(new ButtonBlock(node, translation.OnButtonClick, translation.handleOpenUrl));
                    skip = node;
                    break;
                default:
                    // Blank text cannot start a run but does join an open one. Text, image, text
                    // gives three blocks, because the image ends the first run.
                    if (blocks.Count > 0 && blocks[^1] is RichTextBlock run) run.AddNode(node);
                    else if (!string.IsNullOrWhiteSpace(node.InnerText)) blocks.Add(new RichTextBlock(node));
                    skip = null;
                    break;
            }
        }
        return blocks.ToArray();
    }
}
