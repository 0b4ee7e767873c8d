namespace Jabbo.Engine.Presentation;

/// <summary>
/// A creation-order number for draw-order ties. A copy made by Instantiate carries its template's stamp and
/// its owner; <see cref="Renew"/> notices the foreign owner and gives the copy a number of its own.
/// </summary>
public struct CreationStamp
{
    private static long s_next;
    private object? _owner;

    public long Value { get; private set; }

    public static CreationStamp For(object owner) => new() { _owner = owner, Value = Interlocked.Increment(ref s_next) };

    /// <summary>Gives a copy its own number; true when <paramref name="owner"/> turned out to be a copy.</summary>
    public bool Renew(object owner)
    {
        if (ReferenceEquals(_owner, owner)) return false;
        this = For(owner);
        return true;
    }
}
