using System.Numerics;
using Jabbo.Engine.Input;

namespace Jabbo.Engine.Tests.Input;

/// <summary>An input source a test holds fingers and keys down on by hand.</summary>
internal sealed class ManualInput : IInputSource
{
    public readonly Dictionary<int, Vector2> Fingers = new();
    public readonly HashSet<Key> Keys = new();

    public void Poll(InputFrame frame)
    {
        foreach (var (id, p) in Fingers) frame.Contact(id, p);
        foreach (var k in Keys) frame.KeyDown(k);
    }
}
