using System.Runtime.CompilerServices;

namespace Jabbo.Engine;

/// <summary>
/// A program-wide value (a singleton's instance, a shared notification) kept per game host, so the hosts of
/// parallel or successive tests never see each other's objects. Without a running host it reads as default.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly ConditionalWeakTable<GameHost, StrongBox<T>> _values = new();

    public T? Value
    {
        get => GameHost.HasCurrent && _values.TryGetValue(GameHost.Current, out var box) ? box.Value : default;
        set => Box().Value = value!;
    }

    /// <summary>Changes the value in place, e.g. to add or remove a handler: <c>shared.Update(h => h + handler)</c>.</summary>
    public void Update(Func<T?, T?> change)
    {
        var box = Box();
        box.Value = change(box.Value)!;
    }

    private StrongBox<T> Box() => _values.GetValue(GameHost.Current, static _ => new StrongBox<T>());
}
