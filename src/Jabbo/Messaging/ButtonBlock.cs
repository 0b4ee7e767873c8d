/*
 * Checks a link node and keeps its address and text, then on Render writes the text to a button
 * made from a template and routes its clicks to Click.
 */
using System.Collections;
using HtmlAgilityPack;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Messaging;

/// <summary>A link of a post body shown as a button with the link's text.</summary>
public sealed class ButtonBlock : IRichInboxPostBlock
{
    private readonly bool m_handleOpenUrl;

    public ButtonBlock(HtmlNode node, Action<string>? onButtonClick, bool handleOpenUrl)
    {
        // HtmlAgilityPack gives element names in lower case, so a link written as "A" passes too.
        if (node.NodeType != HtmlNodeType.Element || node.Name != "a")
            throw new ArgumentException("[ZOZ+] Invalid HTML node for message button: " + node.OuterHtml, nameof(node));
        var href = node.GetAttributeValue("href", "");
        // A link without an address is only warned about; the block is still built and shown.
        if (string.IsNullOrEmpty(href)) Log.Warning("[ZOZ+] Button URL not set.");
        Url = Sanitise(href);
        Label = node.InnerText;
        OnButtonClick = onButtonClick;
        m_handleOpenUrl = handleOpenUrl;
    }

    public string Url { get; }
    /// <summary>The link's text as written in the HTML.</summary>
    public string Label { get; }
    public Action<string>? OnButtonClick { get; }

    public string GetUrl() => Url;

    public override IEnumerator Render(GameObject buttonBlock)
    {
        var button = buttonBlock.GetComponentInChildren<Button>(includeInactive: true);
        if (button == null)
        {
            Log.Error($"[ZOZ+] '{buttonBlock.Name}' has no button to render a message button into");
            yield break;
        }
        // Each call adds another handler, so an instance should be rendered once; InboxMessageCard
        // makes a new one for every block.
        button.Clicked += Click;
        if (buttonBlock.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = Label;
    }

    internal void Click()
    {
        // NetworkEffectsManager turns this flag off because its own callback opens the link; with
        // both active, one click would open it twice.
        if (m_handleOpenUrl) Application.OpenURL(Url);
        OnButtonClick?.Invoke(Url);
    }
}
