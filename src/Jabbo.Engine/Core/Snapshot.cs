using System.Buffers;

namespace Jabbo.Engine;

/// <summary>A copy of a list in a pooled array, to walk while the list may change; disposing gives the array back.</summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly T[] _array;
    private readonly int _count;

    private Snapshot(T[] array, int count)
    {
        _array = array;
        _count = count;
    }

    public ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

    public static Snapshot<T> Of(IReadOnlyList<T> list)
    {
        var count = list.Count;
        var array = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) array[i] = list[i];
        return new Snapshot<T>(array, count);
    }

    public void Dispose()
    {
        Array.Clear(_array, 0, _count);
        ArrayPool<T>.Shared.Return(_array);
    }
}
