namespace NumberTrio.SoundGen;

/// <summary>
/// SplitMix64: tiny, fast and fully specified, so the same seed renders the same clips on every
/// runtime (System.Random's seeded sequence is an implementation detail).
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + ((max - min) * NextDouble());

    /// <summary>Uniform in [-1, 1): the white-noise source.</summary>
    public double Noise() => (NextDouble() * 2.0) - 1.0;

    public int Next(int minInclusive, int maxExclusive) => minInclusive + (int)(NextDouble() * (maxExclusive - minInclusive));

    /// <summary>An independent stream, so adding a voice to one clip does not change the others.</summary>
    public Rng Fork(string name)
    {
        var h = 1469598103934665603UL;
        foreach (var c in name) h = (h ^ c) * 1099511628211UL;
        return new Rng(NextULong() ^ h);
    }
}
