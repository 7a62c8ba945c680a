/*
 * Converts seconds, notes and decibels into the units synthesis works in, shapes sample buffers in
 * place, and filters them. Every duration here goes through Samples, so equal times give equal
 * sample counts. The span methods overwrite their argument, and because Saturate is nonlinear,
 * scaling before it differs from scaling after it. Biquad factories compute coefficients, and
 * Process then carries filter history from sample to sample, so each independent signal needs its
 * own instance.
 */
namespace NumberTrio.SoundGen;

/// <summary>Sample-rate constants, pitch helpers and in-place envelopes shared by every voice.</summary>
public static class Dsp
{
    public const int Rate = 44100;
    public const double TwoPi = 2.0 * Math.PI;

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// The floor keeps the logarithm finite: silence reads as -240 dB.
    /// </summary>
    public static double Db(double linear) => 20.0 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10.0, db / 20.0);

    /// <summary>Raised-cosine rise over the first <paramref name="seconds"/>: starts at exactly zero.</summary>
    public static void FadeIn(Span<double> s, double seconds)
    {
        // At least one sample keeps the division valid, so even a zero-length fade silences the
        // first sample.
        var n = Math.Min(s.Length, Math.Max(1, Samples(seconds)));
        for (var i = 0; i < n; i++) s[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / n));
    }

    /// <summary>Raised-cosine fall over the last <paramref name="seconds"/>: ends at exactly zero.</summary>
    public static void FadeOut(Span<double> s, double seconds)
    {
        var n = Math.Min(s.Length, Math.Max(1, Samples(seconds)));
        var start = s.Length - n;
        // Using i + 1 makes the last step cos(π) = -1, a gain of zero.
        for (var i = 0; i < n; i++) s[start + i] *= 0.5 + (0.5 * Math.Cos(Math.PI * (i + 1) / n));
    }

    public static void ExpDecay(Span<double> s, double tau)
    {
        // Per-sample factor whose running product reaches 1/e, about 0.37, after tau seconds.
        var k = Math.Exp(-1.0 / (tau * Rate));
        var g = 1.0;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= g;
            g *= k;
        }
    }

    public static void Scale(Span<double> s, double gain)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Gentle saturation that rounds transients instead of clipping them.</summary>
    public static void Saturate(Span<double> s, double drive)
    {
        // Dividing by this keeps ±1 at ±1; drive must not be zero.
        var norm = Math.Tanh(drive);
        for (var i = 0; i < s.Length; i++) s[i] = Math.Tanh(s[i] * drive) / norm;
    }

    public static double[] WhiteNoise(Rng rng, double seconds)
    {
        var s = new double[Samples(seconds)];
        for (var i = 0; i < s.Length; i++) s[i] = rng.Noise();
        return s;
    }
}

/// <summary>RBJ cookbook biquad, direct form I.</summary>
public sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Normalising by a0 spares Process a division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad LowPass(double freq, double q = 0.7071)
    {
        var (cos, alpha) = Coefficients(freq, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double freq, double q = 0.7071)
    {
        var (cos, alpha) = Coefficients(freq, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double freq, double q)
    {
        var (cos, alpha) = Coefficients(freq, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (double Cos, double Alpha) Coefficients(double freq, double q)
    {
        // Capping at 21609 Hz stays below half the sample rate, where the sine, and so alpha,
        // would reach zero and then turn negative.
        var w = Dsp.TwoPi * Math.Min(freq, 0.49 * Dsp.Rate) / Dsp.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // Older history is shifted first, before the newer value is overwritten.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>
    /// History survives the call, so consecutive spans filter as one continuous signal.
    /// </summary>
    public void Process(Span<double> s)
    {
        for (var i = 0; i < s.Length; i++) s[i] = Process(s[i]);
    }
}
