using System.Runtime.CompilerServices;

namespace Pushfall.Core;

/// <summary>
/// The rules' seeded generator (xoshiro128**): a plain value, so a copied game draws exactly what the original would.
/// </summary>
public struct GameRandom
{
    private uint s0, s1, s2, s3;

    /// <summary>A generator started from a seed; equal seeds give equal sequences.</summary>
    public GameRandom(int seed)
    {
        var x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    /// <summary>A generator for reshuffling a list on a reseed, apart from the one <c>new GameRandom(seed)</c> starts.</summary>
    public static GameRandom ForList(int seed) => new(~seed * 0x2545F491);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum for an empty range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>The next 32 random bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Shuffles in place: while n &gt; 1, draw k in [0, n), decrease n and swap k and n.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Shuffle(Span<int> items)
    {
        var n = items.Length;
        while (n > 1)
        {
            var k = Range(0, n);
            n--;
            (items[k], items[n]) = (items[n], items[k]);
        }
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
