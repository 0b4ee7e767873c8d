using System.Numerics;

namespace Jabbo.Engine.UI;

/// <summary>
/// A sideways scroll list of pages one viewport wide: each active child of the content is a page, laid side by
/// side in the content, which is a child of the viewport. A swipe past <see cref="SwipeFraction"/> of a page, or a flick faster than <see cref="FlickSpeed"/>, turns
/// to the neighbouring page; a shorter one settles back on the nearest. The settle eases over real time and
/// ends with <see cref="PanelCentered"/>.
/// </summary>
public sealed class PagedCarousel : ScrollRect
{
    private int _target;
    private bool _settling;
    private int _laidOutPages = -1;
    private float _laidOutWidth = -1;

    public PagedCarousel()
    {
        Horizontal = true;
        Vertical = false;
        Inertia = false;
    }

    public float SwipeFraction { get; set; } = 0.2f;
    public float FlickSpeed { get; set; } = 800f;
    /// <summary>How fast the settle closes in: the share of the way left it keeps after one second.</summary>
    public float SettleRate { get; set; } = 1e-5f;

    public int CurrentPage { get; private set; }
    public int PageCount { get; private set; }

    /// <summary>Raised when a page has come to rest in the middle, with it and the page centred before.</summary>
    public event Action<int, int>? PanelCentered;

    public void GoToPage(int page, bool animate = true)
    {
        LayoutPages();
        _target = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        _settling = true;
        if (!animate) Settle(1f);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        _settling = false;
        base.OnBeginDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        var width = ViewRect.Width;
        var swipe = eventData.Position.X - eventData.PressPosition.X;
        var page = CurrentPage;
        if (swipe < -SwipeFraction * width || Velocity.X < -FlickSpeed) page++;
        else if (swipe > SwipeFraction * width || Velocity.X > FlickSpeed) page--;
        GoToPage(page);
    }

    public override void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta;
        var step = MathF.Abs(d.X) > MathF.Abs(d.Y) ? MathF.Sign(d.X) : -MathF.Sign(d.Y);
        if (step != 0) GoToPage(_settling ? _target + (int)step : CurrentPage + (int)step);
    }

    protected internal override void LateUpdate()
    {
        LayoutPages();
        base.LateUpdate();
        if (_settling && !IsDragging) Settle(1f - MathF.Pow(SettleRate, GameHost.Current.Time.UnscaledDeltaTime));
    }

    private void Settle(float share)
    {
        if (Content is not { IsAlive: true } content) return;
        var goal = -_target * ViewRect.Width;
        var x = content.AnchoredPosition.X;
        x = MathF.Abs(goal - x) < 0.5f ? goal : x + (goal - x) * share;
        MoveContent(new Vector2(x, content.AnchoredPosition.Y));
        if (content.AnchoredPosition.X != goal) return;
        _settling = false;
        var previous = CurrentPage;
        CurrentPage = _target;
        try { PanelCentered?.Invoke(CurrentPage, previous); }
        catch (Exception e) { Log.Exception(e, $"page handler of '{Name}'"); }
    }

    /// <summary>Lays the pages side by side, each the viewport's size, when their number or the width changed.</summary>
    private void LayoutPages()
    {
        if (Content is not { IsAlive: true } content) return;
        var view = ViewRect;
        var pages = 0;
        foreach (var child in content.Transform.Children)
            if (child.GameObject.ActiveSelf) pages++;
        if (pages == _laidOutPages && view.Width == _laidOutWidth) return;
        _laidOutPages = PageCount = pages;
        _laidOutWidth = view.Width;
        var scrolled = content.AnchoredPosition.X;
        content.Place(Vector2.Zero, new Vector2(scrolled, 0), new Vector2(pages * view.Width, view.Height));
        var i = 0;
        foreach (var child in content.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            RectTransform.Of(child.GameObject).Place(Vector2.Zero, new Vector2(i++ * view.Width, 0), view.Size);
        }
    }
}
