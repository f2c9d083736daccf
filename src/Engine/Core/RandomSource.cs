namespace Tessera.Engine.Core;

/// <summary>
/// Uniform random numbers from a seed (xoshiro128**), so a game replays exactly under the same seed.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // splitmix64 spreads a small seed over the whole state; an all-zero state would stick.
        ulong z = seed;
        ulong Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }
        ulong a = Next(), b = Next();
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>
    /// The whole state, four words: a source given it again draws exactly what this one draws next, so a game
    /// kept on disk deals on as it would have.
    /// </summary>
    public uint[] SaveState() => [_s0, _s1, _s2, _s3];

    /// <summary>Takes up a state <see cref="SaveState"/> gave; four words, not all zero (a state that never leaves zero).</summary>
    public void RestoreState(ReadOnlySpan<uint> state)
    {
        if (!IsValidState(state)) throw new ArgumentException("a random source's state is four words, not all zero", nameof(state));
        _s0 = state[0]; _s1 = state[1]; _s2 = state[2]; _s3 = state[3];
    }

    public static bool IsValidState(ReadOnlySpan<uint> state) => state.Length == 4 && (state[0] | state[1] | state[2] | state[3]) != 0;

    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number in [minInclusive, maxExclusive); answers minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps every value equally likely.
        ulong limit = uint.MaxValue - (uint.MaxValue % span + 1) % span;
        uint draw;
        do draw = NextUInt(); while (draw > limit);
        return (int)(minInclusive + (long)(draw % span));
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));
}
