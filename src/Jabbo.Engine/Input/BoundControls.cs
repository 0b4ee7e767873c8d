using System.Numerics;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Input;

/// <summary>
/// What the keys of the binding table act on, one set per host: tap targets (a key taps the target's centre) and
/// hold controls (held while one of their keys is down), both named by the game.
/// </summary>
public sealed class BoundControls
{
    private readonly Dictionary<string, HoldControl> _holds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RectTransform> _targets = new(StringComparer.Ordinal);

    /// <summary>The table the keyboard follows; no key does anything until the game gives one.</summary>
    public KeyBindingTable? Bindings { get; set; }

    public void SetTapTarget(string name, RectTransform area) => _targets[name] = area;

    public RectTransform? TapTarget(string name) => _targets.GetValueOrDefault(name);

    /// <summary>The centre of the named target on the canvas, when it is on screen.</summary>
    public Vector2? TapPoint(string name)
    {
        if (TapTarget(name) is not { IsAlive: true } area || !area.GameObject.ActiveInHierarchy) return null;
        var q = area.CanvasCorners;
        return (q.TopLeft + q.TopRight + q.BottomRight + q.BottomLeft) / 4f;
    }

    /// <summary>The hold control of that name, made on first use.</summary>
    public HoldControl Hold(string name)
    {
        if (!_holds.TryGetValue(name, out var control)) _holds[name] = control = new HoldControl(name);
        return control;
    }

    public static BoundControls Current
    {
        get
        {
            var host = GameHost.Current;
            var controls = host.GetService<BoundControls>();
            if (controls != null) return controls;
            controls = new BoundControls();
            host.SetService(controls);
            return controls;
        }
    }
}

/// <summary>A named control that is held and let go, with a notice on each change.</summary>
public sealed class HoldControl
{
    internal HoldControl(string name) => Name = name;

    public string Name { get; }
    public bool IsHeld { get; private set; }
    public event Action? Pressed;
    public event Action? Released;

    internal void Set(bool held)
    {
        if (held == IsHeld) return;
        IsHeld = held;
        try { (held ? Pressed : Released)?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"'{Name}' control handler"); }
    }
}
