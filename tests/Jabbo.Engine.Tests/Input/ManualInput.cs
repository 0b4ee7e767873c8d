using System.Numerics;
using Jabbo.Engine.Input;

namespace Jabbo.Engine.Tests.Input;

/// <summary>An input source a test holds fingers and keys down on by hand, and types or turns the wheel through for one frame.</summary>
internal sealed class ManualInput : IInputSource
{
    public readonly Dictionary<int, Vector2> Fingers = new();
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<Key> Repeats = new();
    public string Typed = "";
    public Vector2 Wheel;
    public Vector2? Hover;

    public void Poll(InputFrame frame)
    {
        foreach (var (id, p) in Fingers) frame.Contact(id, p);
        foreach (var k in Keys) frame.KeyDown(k);
        foreach (var k in Repeats) frame.KeyRepeat(k);
        frame.Type(Typed);
        frame.AddScroll(Wheel);
        if (Hover is { } hover) frame.HoverAt(hover);
        Typed = "";
        Wheel = Vector2.Zero;
        Repeats.Clear();
    }
}
