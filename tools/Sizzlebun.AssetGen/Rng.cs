namespace Sizzlebun.AssetGen;

/// <summary>
/// SplitMix64: a fixed, documented generator, so every regeneration draws the same numbers
/// on every runtime (System.Random's algorithm is not guaranteed across versions).
/// </summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed) => state = seed;

    /// <summary>Seeds from a name, so each asset has its own stream and editing one leaves the others alone.</summary>
    public static Rng For(string name)
    {
        // FNV-1a: stable across processes, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (char ch in name)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    public int Next(int exclusiveMax) => (int)(NextDouble() * exclusiveMax);

    /// <summary>Uniform in [-1, 1), the raw material of noise.</summary>
    public float Signed() => (float)(NextDouble() * 2.0 - 1.0);
}
