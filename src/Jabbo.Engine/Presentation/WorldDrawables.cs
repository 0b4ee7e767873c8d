namespace Jabbo.Engine.Presentation;

/// <summary>The enabled world drawables of one host, kept as they enable and disable instead of searched each frame.</summary>
public sealed class WorldDrawables
{
    private readonly List<IWorldDrawable> _items = new();
    private readonly List<IWorldDrawable> _sorted = new();
    private static readonly Comparison<IWorldDrawable> Order = static (a, b) =>
    {
        var bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        return bySorting != 0 ? bySorting : a.CreationIndex.CompareTo(b.CreationIndex);
    };

    public int Count => _items.Count;

    public void Add(IWorldDrawable item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(IWorldDrawable item) => _items.Remove(item);

    /// <summary>The drawables back to front; the list is reused by the next call.</summary>
    public IReadOnlyList<IWorldDrawable> InDrawOrder()
    {
        _sorted.Clear();
        _sorted.AddRange(_items);
        _sorted.Sort(Order);
        return _sorted;
    }

    public static WorldDrawables Current
    {
        get
        {
            var host = GameHost.Current;
            var list = host.GetService<WorldDrawables>();
            if (list != null) return list;
            list = new WorldDrawables();
            host.SetService(list);
            return list;
        }
    }
}
