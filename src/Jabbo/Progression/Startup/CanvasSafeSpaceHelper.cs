/*
 * Fits a canvas's safe-area child to the screen and reports screen changes through one static
 * event. All helpers share a list and the last seen orientation, resolution and safe area. Each
 * helper joins the list in Awake and lays out its own canvas; from then on only the one at the
 * head of the list compares the screen with those values, re-laying out every helper or raising
 * the event. When the head is destroyed, the next in line takes over.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Progression.Startup;

/// <summary>
/// Keeps a canvas's child "SafeArea" inside the screen's safe area (clear of notches and bars), and tells
/// listeners when the resolution or orientation changes. The first live helper watches the screen for all.
/// </summary>
public class CanvasSafeSpaceHelper : Component
{
    public const string SafeAreaName = "SafeArea";

    private sealed class Shared
    {
        public readonly List<CanvasSafeSpaceHelper> s_helpers = new();
        public Action? s_onResolutionOrOrientationChanged;
        public bool s_screenChangeVarsInitialized;
        public ScreenOrientation s_lastOrientation = ScreenOrientation.Portrait;
        public Vector2 s_lastResolution;
        public RectF s_lastSafeArea;
    }

    private static readonly HostLocal<Shared> s_shared = new();

    public Canvas? m_canvas;
    public RectTransform? m_rectTransform;
    public RectTransform? m_safeAreaTransform;

    /// <summary>
    /// Created on first use, so subscribing to the event works before any helper exists.
    /// </summary>
    private static Shared State => s_shared.Value ??= new Shared();

    /// <summary>Raised when the window's resolution or, on mobile platforms, its orientation changes.</summary>
    public static event Action? s_onResolutionOrOrientationChanged
    {
        add => State.s_onResolutionOrOrientationChanged += value;
        remove => State.s_onResolutionOrOrientationChanged -= value;
    }

    public static IReadOnlyList<CanvasSafeSpaceHelper> Helpers => State.s_helpers;

    protected override void Awake()
    {
        var state = State;
        if (!state.s_helpers.Contains(this)) state.s_helpers.Add(this);
        m_canvas = GetComponent<Canvas>();
        m_rectTransform = RectTransform.Of(GameObject);
        m_safeAreaTransform = FindSafeArea();
        // Only the first helper records the starting values, so the defaults are not mistaken for
        // a change; a later helper must not overwrite them, or a change not yet reported would be
        // lost.
        if (!state.s_screenChangeVarsInitialized)
        {
            state.s_screenChangeVarsInitialized = true;
            state.s_lastOrientation = Screen.Orientation;
            state.s_lastResolution = CurrentResolution;
            state.s_lastSafeArea = Screen.SafeArea;
        }
        ApplySafeArea();
    }

    protected override void Update()
    {
        var state = State;
        if (state.s_helpers.Count == 0 || state.s_helpers[0] != this) return;
        if (Application.IsMobilePlatform && Screen.Orientation != state.s_lastOrientation)
        {
            state.s_lastOrientation = Screen.Orientation;
            // Stored here too, so a rotation that swaps width and height raises the event once,
            // not again in the resolution check below.
            state.s_lastResolution = CurrentResolution;
            RaiseChanged(state);
        }
        if (Screen.SafeArea != state.s_lastSafeArea)
        {
            state.s_lastSafeArea = Screen.SafeArea;
            foreach (var helper in state.s_helpers.ToArray()) helper.ApplySafeArea();
        }
        if (CurrentResolution != state.s_lastResolution)
        {
            state.s_lastResolution = CurrentResolution;
            RaiseChanged(state);
        }
    }

    protected override void OnDestroy() => State.s_helpers.Remove(this);

    /// <summary>Anchors the "SafeArea" child to the safe area, as fractions of the canvas.</summary>
    public void ApplySafeArea()
    {
        if (m_safeAreaTransform is not { IsAlive: true } safeTransform) return;
        var canvasSize = m_rectTransform?.Rect.Size ?? RectTransform.CanvasRect.Size;
        var safe = Screen.SafeArea;
        // On a 1000 by 2000 canvas, a safe area at (0, 100) sized 1000 by 1800 gives anchors (0,
        // 0.05) and (1, 0.95).
        safeTransform.AnchorMin = new Vector2(safe.X / canvasSize.X, safe.Y / canvasSize.Y);
        safeTransform.AnchorMax = new Vector2((safe.X + safe.Width) / canvasSize.X, (safe.Y + safe.Height) / canvasSize.Y);
    }

    private static Vector2 CurrentResolution => new(Screen.WindowWidth, Screen.WindowHeight);

    private RectTransform? FindSafeArea()
    {
        // Searches direct children only and takes the first match. Awake calls this once, so the
        // child must exist by then; with null, ApplySafeArea does nothing.
        foreach (var child in Transform.Children)
            if (child.GameObject.Name == SafeAreaName) return child.GameObject.GetComponent<RectTransform>();
        return null;
    }

    private static void RaiseChanged(Shared state)
    {
        // A throwing handler ends this round of calls, but the exception is logged here, so Update
        // goes on to its remaining checks.
        try { state.s_onResolutionOrOrientationChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "resolution or orientation change handler"); }
    }
}
