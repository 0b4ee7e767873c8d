using System.Numerics;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Input;

/// <summary>
/// What the game scene names for the keyboard: its attack area (strike keys tap its centre) and hold controls
/// such as "guard" (held while its keys are down). One per host.
/// </summary>
public sealed class GameControls
{
    public const string Guard = "guard";

    private readonly Dictionary<string, HoldControl> _holds = new(StringComparer.Ordinal);

    /// <summary>The area a strike key taps; nothing is tapped while it is unset or inactive.</summary>
    public RectTransform? AttackArea { get; set; }

    /// <summary>The centre of the attack area on the canvas, when it is on screen.</summary>
    public Vector2? AttackPoint
    {
        get
        {
            if (AttackArea is not { IsAlive: true } area || !area.GameObject.ActiveInHierarchy) return null;
            var q = area.CanvasCorners;
            return (q.TopLeft + q.TopRight + q.BottomRight + q.BottomLeft) / 4f;
        }
    }

    /// <summary>The hold control of that name, made on first use.</summary>
    public HoldControl Hold(string name)
    {
        if (!_holds.TryGetValue(name, out var control)) _holds[name] = control = new HoldControl(name);
        return control;
    }

    public static GameControls Current
    {
        get
        {
            var host = GameHost.Current;
            var controls = host.GetService<GameControls>();
            if (controls != null) return controls;
            controls = new GameControls();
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
