namespace NumberTrio.LinkGen.Generation;

/// <summary>
/// A small seeded generator (xoshiro256**, seeded through SplitMix64) whose sequence is fixed by this
/// code alone, so a seed gives the same boards on every runtime and machine.
/// </summary>
public sealed class Rng
{
    private ulong m_s0, m_s1, m_s2, m_s3;

    public Rng(ulong seed)
    {
        m_s0 = SplitMix(ref seed);
        m_s1 = SplitMix(ref seed);
        m_s2 = SplitMix(ref seed);
        m_s3 = SplitMix(ref seed);
    }

    /// <summary>A seed for stream <paramref name="parts"/> of <paramref name="seed"/>, independent of the others.</summary>
    public static ulong Derive(ulong seed, params ReadOnlySpan<long> parts)
    {
        ulong h = seed ^ 0x6A09E667F3BCC908UL;
        foreach (long p in parts)
        {
            h ^= (ulong)p + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
            h = SplitMix(ref h);
        }
        return h;
    }

    public ulong NextULong()
    {
        ulong result = RotL(m_s1 * 5, 7) * 9;
        ulong t = m_s1 << 17;
        m_s2 ^= m_s0;
        m_s3 ^= m_s1;
        m_s1 ^= m_s2;
        m_s0 ^= m_s3;
        m_s2 ^= t;
        m_s3 = RotL(m_s3, 45);
        return result;
    }

    /// <summary>A uniform integer n with a ≤ n &lt; b.</summary>
    public int Next(int a, int b)
    {
        if (b <= a)
        {
            throw new ArgumentOutOfRangeException(nameof(b), $"empty range [{a}, {b})");
        }
        ulong range = (ulong)(b - a);
        // Lemire's multiply-shift with rejection keeps the draw unbiased.
        while (true)
        {
            ulong x = NextULong();
            UInt128 m = (UInt128)x * range;
            ulong low = (ulong)m;
            if (low >= range || low >= (0 - range) % range)
            {
                return a + (int)(ulong)(m >> 64);
            }
        }
    }

    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static ulong RotL(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
