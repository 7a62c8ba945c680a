namespace NumberTrio.SoundGen;

/// <summary>
/// Level measures. Loudness here is K-weighted gated RMS: the signal is weighted as the ear hears it
/// (the shelf and high-pass of ITU-R BS.1770, so a deep thump is not judged by energy the ear barely
/// notices), cut into 20 ms blocks, and averaged over the blocks within 20 dB of the loudest, so a long
/// quiet tail does not make a chime read quieter than a click of the same strength.
/// </summary>
public static class Levels
{
    public const int BlockSamples = Dsp.Rate / 50;
    public const double GateDb = 20.0;

    public static double Peak(ReadOnlySpan<double> s)
    {
        var peak = 0.0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static double Rms(ReadOnlySpan<double> s)
    {
        var sum = 0.0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double Loudness(ReadOnlySpan<double> s) => GatedRms(KWeight(s));

    /// <summary>The two K-weighting stages, with coefficients derived for any sample rate.</summary>
    public static double[] KWeight(ReadOnlySpan<double> s)
    {
        var k = Math.Tan(Math.PI * 1681.974450955533 / Dsp.Rate);
        var vh = Math.Pow(10.0, 3.999843853973347 / 20.0);
        var vb = Math.Pow(vh, 0.4996667741545416);
        const double shelfQ = 0.7071752369554196;
        var a0 = 1.0 + (k / shelfQ) + (k * k);
        var shelf = new Biquad((vh + (vb * k / shelfQ) + (k * k)) / a0, 2.0 * ((k * k) - vh) / a0, (vh - (vb * k / shelfQ) + (k * k)) / a0,
            1.0, 2.0 * ((k * k) - 1.0) / a0, (1.0 - (k / shelfQ) + (k * k)) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / Dsp.Rate);
        const double hpQ = 0.5003270373238773;
        a0 = 1.0 + (k / hpQ) + (k * k);
        var highPass = new Biquad(1.0, -2.0, 1.0, 1.0, 2.0 * ((k * k) - 1.0) / a0, (1.0 - (k / hpQ) + (k * k)) / a0);
        var y = s.ToArray();
        shelf.Process(y);
        highPass.Process(y);
        return y;
    }

    public static double GatedRms(ReadOnlySpan<double> s)
    {
        var blocks = new List<double>();
        for (var start = 0; start + BlockSamples <= s.Length; start += BlockSamples)
        {
            var sum = 0.0;
            foreach (var v in s.Slice(start, BlockSamples)) sum += v * v;
            blocks.Add(sum / BlockSamples);
        }
        if (blocks.Count == 0) return Rms(s);
        var gate = blocks.Max() * Math.Pow(10, -GateDb / 10);
        var gated = blocks.Where(b => b >= gate).ToList();
        return Math.Sqrt(gated.Average());
    }
}

/// <summary>Final gain staging: bring a clip to a loudness target without letting any sample near full scale.</summary>
public static class Master
{
    /// <summary>
    /// Scale to <paramref name="targetDb"/> loudness; any peak over the ceiling is caught by the limiter,
    /// then the level is trimmed again. A periodic clip (the music loop) is limited across its wrap.
    /// </summary>
    public static void Normalise(double[] s, double targetDb, double ceilingDb, bool periodic)
    {
        var ceiling = Dsp.FromDb(ceilingDb);
        for (var pass = 0; pass < 4; pass++)
        {
            var level = Levels.Loudness(s);
            Dsp.Scale(s, Dsp.FromDb(targetDb) / level);
            if (Levels.Peak(s) <= ceiling) return;
            Limit(s, ceiling, periodic);
        }
        // Still hot after the trims: give up a little loudness rather than headroom.
        var peak = Levels.Peak(s);
        if (peak > ceiling) Dsp.Scale(s, ceiling / peak);
    }

    /// <summary>
    /// Look-ahead peak limiter, offline: the gain each sample needs is spread over a window either side
    /// by a running minimum and then a running mean, so the gain never jumps (no clicks) and the mean
    /// never rises above what any sample in its window needs.
    /// </summary>
    public static void Limit(double[] s, double ceiling, bool periodic)
    {
        var n = s.Length;
        var half = Dsp.Samples(0.004);
        var need = new double[n];
        for (var i = 0; i < n; i++) need[i] = Math.Min(1.0, ceiling / Math.Max(Math.Abs(s[i]), 1e-12));
        double At(double[] a, int i) => periodic ? a[((i % n) + n) % n] : a[Math.Clamp(i, 0, n - 1)];
        var floor = new double[n];
        for (var i = 0; i < n; i++)
        {
            var m = 1.0;
            for (var j = i - half; j <= i + half; j++) m = Math.Min(m, At(need, j));
            floor[i] = m;
        }
        for (var i = 0; i < n; i++)
        {
            var sum = 0.0;
            for (var j = i - half; j <= i + half; j++) sum += At(floor, j);
            s[i] *= sum / ((2 * half) + 1);
        }
    }
}
