namespace Jabbo.Engine;

/// <summary>
/// The engine's shared random generator (xoshiro128**): seedable, and its state can be saved and restored so a
/// seeded draw can leave the shared sequence untouched.
/// </summary>
public sealed class GameRandom : IRandomGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => InitState(seed);
    public GameRandom() : this(System.Random.Shared.Next()) { }

    public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

    public RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
            // An all-zero state would yield zeros for ever; a default(RandomState) is such a state.
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        }
    }

    public void InitState(int seed)
    {
        // SplitMix32 spreads a small seed over the whole state, which must never be all zero.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>A float in [0, 1], both ends inclusive.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A float in [min, max], both ends inclusive.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max), or min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (uint)(maxExclusive - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 5) * (1.0 / (1u << 27));

    /// <summary>An integer in [0, maxExclusive), for callers that want a System.Random-like draw.</summary>
    public int Next(int maxExclusive) => Range(0, maxExclusive);

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
