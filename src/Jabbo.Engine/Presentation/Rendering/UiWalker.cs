/*
 * Flattens the canvas trees into one list of components by walking down from each root canvas.
 * Collect refills the caller's list, and Visit hands rectangle, matrix, alpha, flags and clip down
 * by value, so what a node changes reaches its descendants but not its siblings. The entries are a
 * snapshot: later scene changes show only after another Collect.
 */
using System.Numerics;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>
/// Lists every active UI component in draw order: root canvases by sorting order then creation, each tree depth
/// first in sibling order. Drawing reads the list forward; pointer hits read it backward, so both agree on what
/// is on top.
/// </summary>
public static class UiWalker
{
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        var bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        // List.Sort is not stable, so equal sorting orders need this tie-break to keep a fixed
        // order.
        return bySorting != 0 ? bySorting : a.CreationIndex.CompareTo(b.CreationIndex);
    };

    public static void Collect(List<UiElement> into)
    {
        into.Clear();
        var canvases = GameObject.FindObjectsOfType<Canvas>();
        // A nested canvas is reached through the tree above it; kept here, its components would be
        // listed twice.
        canvases.RemoveAll(static c => !c.IsActiveAndEnabled || c.IsNested);
        canvases.Sort(CanvasOrder);
        foreach (var canvas in canvases)
            Visit(canvas.GameObject, RectTransform.CanvasRect, Matrix3x2.Identity, 1f, true, true, null, into);
    }

    private static void Visit(GameObject node, RectF parentRect, Matrix3x2 parentMatrix, float alpha, bool interactable,
        bool blocks, RectF? clip, List<UiElement> into)
    {
        if (!node.ActiveInHierarchy) return;
        var rectTransform = node.GetComponent<RectTransform>();
        var rect = rectTransform?.ComputeRect(parentRect) ?? parentRect;
        // System.Numerics multiplies row vectors, so the node's own transform applies first, then
        // its parent's.
        var matrix = rectTransform == null ? parentMatrix : rectTransform.ComputeVisualMatrix(rect) * parentMatrix;
        if (node.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            // Alpha 0.5 inside a group of 0.5 gives 0.25; the flags below can only be switched off
            // further down, not back on.
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            // The clip is the upright box around the mask's corners, so a rotated mask clips to
            // its bounds. Set before the components are listed, it also clips the mask's own
            // object.
            var area = Quad.FromRect(rect, matrix).Bounds;
            clip = clip is { } outer ? outer.Intersect(area) : area;
        }
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not RectTransform and not CanvasGroup and not Canvas and not RectMask && c.IsActiveAndEnabled)
                into.Add(new UiElement(c, rect, matrix, alpha, interactable, blocks, clip));
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, rect, matrix, alpha, interactable, blocks, clip, into);
    }
}
