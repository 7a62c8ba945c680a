namespace NumberTrio.SoundGen;

/// <summary>One partial of an additive voice: frequency ratio, amplitude and decay time relative to the voice's.</summary>
public readonly record struct Partial(double Ratio, double Amp, double DecayScale);

/// <summary>
/// The instruments. Each returns a dry mono note that starts and ends at zero, so notes can be laid
/// anywhere in a clip without clicks.
/// </summary>
public static class Voices
{
    private static readonly Partial[] s_glock =
    [
        new(1.0, 1.0, 1.0), new(2.76, 0.32, 0.42), new(5.40, 0.16, 0.22), new(8.93, 0.07, 0.12),
    ];

    private static readonly Partial[] s_marimba =
    [
        new(1.0, 1.0, 1.0), new(3.93, 0.28, 0.22), new(9.97, 0.07, 0.08),
    ];

    private static readonly Partial[] s_handbell =
    [
        new(1.0, 1.0, 1.0), new(2.0, 0.45, 0.65), new(2.98, 0.22, 0.5), new(4.16, 0.18, 0.35),
        new(5.43, 0.09, 0.25), new(6.79, 0.05, 0.18),
    ];

    /// <summary>Sum of exponentially decaying sines; partials above the band edge are dropped.</summary>
    public static double[] Additive(double freq, double seconds, double tau, ReadOnlySpan<Partial> partials, double attack = 0.0015)
    {
        var s = new double[Dsp.Samples(seconds)];
        foreach (var p in partials)
        {
            var f = freq * p.Ratio;
            if (f > 0.42 * Dsp.Rate) continue;
            var w = Dsp.TwoPi * f / Dsp.Rate;
            var k = Math.Exp(-1.0 / (tau * p.DecayScale * Dsp.Rate));
            var g = p.Amp;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] += g * Math.Sin(w * i);
                g *= k;
            }
        }
        Dsp.FadeIn(s, attack);
        Dsp.FadeOut(s, Math.Min(0.02, seconds / 4));
        return s;
    }

    /// <summary>Struck metal bar: bright, a little inharmonic, rings.</summary>
    public static double[] Glock(double freq, double seconds, double tau) => Additive(freq, seconds, tau, s_glock);

    /// <summary>Struck wooden bar: round fundamental, a quick woody overtone.</summary>
    public static double[] Marimba(double freq, double seconds, double tau) => Additive(freq, seconds, tau, s_marimba, 0.0025);

    /// <summary>Small hand bell: warmer than the glockenspiel, with a longer shimmer.</summary>
    public static double[] Bell(double freq, double seconds, double tau) => Additive(freq, seconds, tau, s_handbell, 0.002);

    /// <summary>
    /// Plucked string by additive synthesis: harmonics fade faster the higher they are, which is what
    /// makes a pluck sound soft after the attack; tuning is exact at every pitch.
    /// </summary>
    public static double[] Pluck(double freq, double seconds, double tau, double brightness = 1.0)
    {
        var partials = new List<Partial>();
        for (var n = 1; n <= 24 && freq * n < 0.42 * Dsp.Rate; n++)
        {
            var amp = Math.Pow(n, -1.3) * Math.Exp(-(n - 1) * 0.12 / brightness);
            partials.Add(new Partial(n, amp, 1.0 / (1.0 + (0.35 * Math.Pow(n - 1, 1.4) / brightness))));
        }
        return Additive(freq, seconds, tau, partials.ToArray(), 0.002);
    }

    /// <summary>Electric-piano tone: two-operator FM whose index falls after the strike.</summary>
    public static double[] EPiano(double freq, double seconds, double tau)
    {
        var s = new double[Dsp.Samples(seconds)];
        var w = Dsp.TwoPi * freq / Dsp.Rate;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var index = (1.4 * Math.Exp(-t / 0.18)) + 0.22;
            var tine = 0.12 * Math.Exp(-t / 0.05) * Math.Sin(w * 7.0 * i);
            s[i] = (Math.Sin((w * i) + (index * Math.Sin(w * i))) + tine) * Math.Exp(-t / tau);
        }
        Dsp.FadeIn(s, 0.003);
        Dsp.FadeOut(s, Math.Min(0.06, seconds / 4));
        return s;
    }

    /// <summary>Rounded square (odd harmonics, rolled off): the friendly 'game chip' timbre of the coin.</summary>
    public static double[] SoftSquare(double freq, double seconds, double tau)
    {
        var partials = new List<Partial>();
        for (var n = 1; n <= 15 && freq * n < 0.42 * Dsp.Rate; n += 2)
            partials.Add(new Partial(n, Math.Pow(n, -1.7), 1.0 / (1.0 + (0.08 * n))));
        return Additive(freq, seconds, tau, partials.ToArray(), 0.002);
    }

    /// <summary>Warm sustained pad: two detuned band-limited saws, darkened, slow attack and release.</summary>
    public static double[] Pad(double freq, double hold, double attack, double release, Rng rng)
    {
        var s = new double[Dsp.Samples(hold + release)];
        foreach (var detune in (ReadOnlySpan<double>)[-0.06, 0.06])
        {
            var f0 = freq * Math.Pow(2, detune / 12.0);
            for (var n = 1; n <= 12 && f0 * n < 0.42 * Dsp.Rate; n++)
            {
                var amp = 0.5 / n * Math.Exp(-n * f0 / 1800.0);
                var w = Dsp.TwoPi * f0 * n / Dsp.Rate;
                var phase = rng.Range(0, Dsp.TwoPi);
                for (var i = 0; i < s.Length; i++) s[i] += amp * Math.Sin((w * i) + phase);
            }
        }
        var a = Dsp.Samples(attack);
        var h = Dsp.Samples(hold);
        for (var i = 0; i < s.Length; i++)
        {
            double env;
            if (i < a) env = 0.5 - (0.5 * Math.Cos(Math.PI * i / a));
            else if (i < h) env = 1.0;
            else env = 0.5 + (0.5 * Math.Cos(Math.PI * (i - h) / (s.Length - h)));
            s[i] *= env;
        }
        return s;
    }

    /// <summary>Round bass: fundamental with a touch of second and third harmonic, plucked then held.</summary>
    public static double[] Bass(double freq, double hold)
    {
        var s = new double[Dsp.Samples(hold + 0.08)];
        var w = Dsp.TwoPi * freq / Dsp.Rate;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var env = 0.55 + (0.45 * Math.Exp(-t / 0.25));
            s[i] = env * (Math.Sin(w * i) + (0.3 * Math.Sin(2 * w * i) * Math.Exp(-t / 0.2)) + (0.1 * Math.Sin(3 * w * i) * Math.Exp(-t / 0.1)));
        }
        Dsp.FadeIn(s, 0.006);
        Dsp.FadeOut(s, 0.08);
        return s;
    }

    /// <summary>Sine whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static double[] Glide(double from, double to, double glideTau, double seconds, double decayTau)
    {
        var s = new double[Dsp.Samples(seconds)];
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var f = to + ((from - to) * Math.Exp(-t / glideTau));
            s[i] = Math.Sin(phase) * Math.Exp(-t / decayTau);
            phase += Dsp.TwoPi * f / Dsp.Rate;
        }
        Dsp.FadeIn(s, 0.002);
        Dsp.FadeOut(s, Math.Min(0.02, seconds / 4));
        return s;
    }

    /// <summary>Soft kick: a sine that drops from a knock to a low thump.</summary>
    public static double[] Kick(double seconds = 0.35, double low = 48, double high = 150)
    {
        var s = Glide(high, low, 0.03, seconds, 0.13);
        Dsp.Saturate(s, 1.4);
        return s;
    }

    /// <summary>Noise burst through a band-pass, with a short rise and an exponential fall.</summary>
    public static double[] NoiseHit(Rng rng, double seconds, double centre, double q, double attack, double tau)
    {
        var s = Dsp.WhiteNoise(rng, seconds);
        Biquad.BandPass(centre, q).Process(s);
        Dsp.ExpDecay(s, tau);
        Dsp.FadeIn(s, attack);
        Dsp.FadeOut(s, Math.Min(0.02, seconds / 4));
        return s;
    }

    /// <summary>Noise through a low-pass whose cutoff moves from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static double[] NoiseSweep(Rng rng, double seconds, double from, double to, double q, bool band)
    {
        var s = Dsp.WhiteNoise(rng, seconds);
        var svf = new Svf(q);
        for (var i = 0; i < s.Length; i++)
        {
            var x = (double)i / s.Length;
            var cutoff = from * Math.Pow(to / from, x);
            var (low, bandOut, _) = svf.Process(s[i], cutoff);
            s[i] = band ? bandOut : low;
        }
        return s;
    }
}
