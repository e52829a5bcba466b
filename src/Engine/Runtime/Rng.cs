namespace Sinkhole.Engine.Runtime;

/// <summary>
/// The one seeded random source of a world (xoshiro128**), so that a seed and an input stream
/// replay a match exactly. Static members use the current world's source.
/// </summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    public Rng(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix32 spreads the seed over the state, never all zero.
        uint x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float NextFloatInclusive() => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>Integer in [min, max); min when max ≤ min.</summary>
    public int NextInt(int min, int max)
    {
        if (max <= min) return min;
        ulong range = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * range) >> 32));
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public float NextRange(float min, float max) => min + (max - min) * NextFloatInclusive();

    // ---- the current world's source ----

    private static Rng S => World.Current.random;

    /// <summary>Integer in [min, max): the upper bound is excluded.</summary>
    public static int Range(int min, int max) => S.NextInt(min, max);

    /// <summary>Float in [min, max]: both bounds included.</summary>
    public static float Range(float min, float max) => S.NextRange(min, max);

    public static float value => S.NextFloatInclusive();

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            var r = S;
            while (true)
            {
                var v = new System.Numerics.Vector2(r.NextFloat() * 2f - 1f, r.NextFloat() * 2f - 1f);
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

internal static class BitOperations
{
    public static uint RotateLeft(uint v, int k) => System.Numerics.BitOperations.RotateLeft(v, k);
}
