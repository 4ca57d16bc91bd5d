namespace Brindlecrest.Server.Auctions;

/// <summary>
/// Randomness that is a pure function of an auction's seed and a few counters, so every server
/// instance and every read computes the same computer bidders and the same bids.
/// </summary>
public static class SeededRandom
{
    public static ulong Mix(long seed, long a, long b = 0, long c = 0)
    {
        var x = (ulong)seed;
        x = Step(x ^ (ulong)a);
        x = Step(x ^ (ulong)b);
        x = Step(x ^ (ulong)c);
        return x;
    }

    /// <summary>A number in [0, 1).</summary>
    public static double Unit(long seed, long a, long b = 0, long c = 0) => (Mix(seed, a, b, c) >> 11) * (1.0 / (1UL << 53));

    /// <summary>A whole number in [min, max].</summary>
    public static int Range(long seed, int min, int max, long a, long b = 0) => min + (int)(Mix(seed, a, b) % (ulong)(max - min + 1));

    private static ulong Step(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
