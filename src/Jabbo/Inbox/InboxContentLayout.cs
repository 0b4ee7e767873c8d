using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Inbox;

/// <summary>
/// A scrolling stack of the inbox: children that are text blocks take the height their text needs, the stack is
/// arranged, and the container grows to hold it so its scroll list can reach the end.
/// </summary>
public sealed class InboxContentLayout : Component
{
    /// <summary>Room above and below a text block's lines.</summary>
    public float textPadding = 12f;

    protected override void LateUpdate()
    {
        if (GameObject.GetComponent<VerticalLayoutGroup>() is not { } stack) return;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<Label>() is not { } label) continue;
            var rect = RectTransform.Of(child.GameObject);
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, label.PreferredHeight + textPadding * 2);
        }
        stack.Arrange();
        var own = RectTransform.Of(GameObject);
        own.SetSizeWithCurrentAnchors(RectAxis.Vertical, stack.ContentHeight);
    }
}
