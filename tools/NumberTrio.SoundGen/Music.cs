using static NumberTrio.SoundGen.Dsp;

namespace NumberTrio.SoundGen;

/// <summary>
/// The background loop: eight bars at 96 BPM in C major (C, Am, F, G, C, Am, Dm7, G, so the last
/// bar leads back into the first), a marimba tune over a soft pad, plucked off-beats, round bass
/// and light percussion.
/// </summary>
/// <remarks>
/// The loop point is seamless by construction: every note is written into a circular bus, so a tail
/// that runs past the end sounds at the start; the delay, reverb and limiter run over several
/// copies of the loop in a row and the last copy is kept, which is their steady state, so the last
/// sample flows into the first exactly as any two neighbouring samples do.
/// </remarks>
public static class Music
{
    public const double Bpm = 96;
    public const int Bars = 8;
    public const double Beat = 60.0 / Bpm;
    public const double Bar = 4 * Beat;

    private static readonly (int Root, int Fifth, int[] Pad)[] s_chords =
    [
        (48, 55, [60, 64, 67]),     // C
        (45, 52, [57, 60, 64]),     // Am
        (41, 48, [57, 60, 65]),     // F
        (43, 50, [59, 62, 67]),     // G
        (48, 55, [60, 64, 67]),     // C
        (45, 52, [57, 60, 64]),     // Am
        (50, 45, [57, 60, 62, 65]), // Dm7
        (43, 50, [59, 62, 67]),     // G
    ];

    // The tune: (bar, beat, MIDI note, length in beats).
    private static readonly (int Bar, double Beat, int Note, double Length)[] s_melody =
    [
        (0, 0, 76, 1), (0, 1, 79, 1), (0, 2, 81, 0.5), (0, 2.5, 79, 0.5), (0, 3, 76, 1),
        (1, 0, 84, 1.5), (1, 1.5, 81, 0.5), (1, 2, 79, 1), (1, 3, 76, 1),
        (2, 0, 77, 1), (2, 1, 81, 1), (2, 2, 84, 0.5), (2, 2.5, 81, 0.5), (2, 3, 79, 1),
        (3, 0, 74, 1), (3, 1, 79, 1), (3, 2, 83, 1.5), (3, 3.5, 81, 0.5),
        (4, 0, 79, 1), (4, 1, 76, 0.5), (4, 1.5, 79, 0.5), (4, 2, 84, 1), (4, 3, 86, 1),
        (5, 0, 88, 1.5), (5, 1.5, 86, 0.5), (5, 2, 84, 1), (5, 3, 81, 1),
        (6, 0, 77, 1), (6, 1, 81, 1), (6, 2, 84, 1), (6, 3, 86, 0.5), (6, 3.5, 84, 0.5),
        (7, 0, 83, 1), (7, 1, 79, 1), (7, 2, 81, 0.5), (7, 2.5, 83, 0.5), (7, 3, 86, 1),
    ];

    public static double Seconds => Bars * Bar;

    public static Clip Render(Rng rng)
    {
        var seconds = Seconds;
        var dry = new Clip(seconds, loop: true);
        var melodyBus = new Clip(seconds, loop: true);
        var reverbSend = new Clip(seconds, loop: true);
        var human = rng.Fork("humanise");

        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var (root, fifth, pad) = s_chords[bar];

            foreach (var note in pad)
            {
                var voice = Voices.Pad(Midi(note), Bar, 0.35, 0.7, rng.Fork($"pad{bar}:{note}"));
                dry.Add(t0, voice, 0.045);
                reverbSend.Add(t0, voice, 0.05);
            }

            dry.Add(t0, Voices.Bass(Midi(root), 1.8 * Beat), 0.32);
            dry.Add(t0 + (2.5 * Beat), Voices.Bass(Midi(fifth), 0.4 * Beat), 0.26);
            dry.Add(t0 + (3 * Beat), Voices.Bass(Midi(root), 0.9 * Beat), 0.28);

            // Plucked chord tones on the off-beats give the groove its bounce.
            for (var k = 0; k < 4; k++)
            {
                var note = pad[(k + bar) % pad.Length] + 12;
                var at = t0 + ((k + 0.5) * Beat) + human.Range(-0.004, 0.004);
                var pluck = Voices.Pluck(Midi(note), 0.5, 0.16, 0.9);
                var gain = 0.085 * human.Range(0.85, 1.0);
                dry.Add(at, pluck, gain);
                reverbSend.Add(at, pluck, gain);
            }

            for (var beat = 0; beat < 4; beat++)
            {
                var at = t0 + (beat * Beat);
                if (beat % 2 == 0) dry.Add(at, Voices.Kick(0.35, 50, 140), 0.3);
                else
                {
                    var snap = Voices.NoiseHit(rng, 0.12, 1900, 1.1, 0.001, 0.035);
                    dry.Add(at, snap, 0.16);
                    reverbSend.Add(at, snap, 0.2);
                }
                for (var half = 0; half < 2; half++)
                {
                    var shaker = Voices.NoiseHit(rng, 0.08, 8500, 0.9, 0.004, 0.022);
                    dry.Add(at + (half * Beat / 2) + human.Range(-0.003, 0.003), shaker, half == 1 ? 0.1 : 0.06);
                }
            }
        }

        foreach (var (bar, beat, note, length) in s_melody)
        {
            var at = (bar * Bar) + (beat * Beat) + human.Range(-0.005, 0.005);
            var velocity = human.Range(0.88, 1.0) * (beat % 1 == 0 ? 1.0 : 0.85);
            var ring = Math.Max(0.6, (length * Beat) + 0.3);
            melodyBus.Add(at, Voices.Marimba(Midi(note), ring, 0.28 + (0.1 * length)), 0.34 * velocity);
            // In the second half a quiet glockenspiel doubles the tune an octave up.
            if (bar >= 4) melodyBus.Add(at, Voices.Glock(Midi(note + 12), ring, 0.25), 0.07 * velocity);
        }

        var delayed = Periodic(melodyBus.Samples, EchoDottedEighth);
        var mix = new double[dry.Samples.Length];
        var wet = Periodic(Sum(reverbSend.Samples, melodyBus.Samples, 0.6), Room);
        for (var i = 0; i < mix.Length; i++)
            mix[i] = dry.Samples[i] + melodyBus.Samples[i] + (0.22 * delayed[i]) + (0.5 * wet[i]);
        var cleaned = Periodic(mix, RemoveRumble);

        var result = new Clip(seconds, loop: true);
        cleaned.CopyTo(result.Samples, 0);
        return result;
    }

    /// <summary>
    /// Turns the loop so that it begins at the quietest zero crossing of the last 30 ms before the
    /// downbeat: the first play then starts from silence without a step, and the wrap, like every other
    /// point of a periodic signal, stays seamless.
    /// </summary>
    public static double[] StartAtZeroCrossing(double[] loop)
    {
        var n = loop.Length;
        var start = 0;
        var best = double.MaxValue;
        for (var i = n - Samples(0.03); i < n; i++)
        {
            var next = loop[(i + 1) % n];
            if (Math.Sign(loop[i]) != Math.Sign(next) && Math.Abs(next) < best)
            {
                best = Math.Abs(next);
                start = (i + 1) % n;
            }
        }
        return [.. loop.AsSpan(start), .. loop.AsSpan(0, start)];
    }

    /// <summary>Runs a time-invariant effect over three copies of the loop and keeps the last: its periodic steady state.</summary>
    public static double[] Periodic(double[] loop, Func<double[], double[]> effect, int copies = 3)
    {
        var n = loop.Length;
        var tiled = new double[n * copies];
        for (var c = 0; c < copies; c++) loop.CopyTo(tiled, c * n);
        return effect(tiled).AsSpan((copies - 1) * n, n).ToArray();
    }

    private static double[] Sum(double[] a, double[] b, double bGain)
    {
        var s = new double[a.Length];
        for (var i = 0; i < s.Length; i++) s[i] = a[i] + (bGain * b[i]);
        return s;
    }

    /// <summary>Dotted-eighth echo, each repeat darker than the last.</summary>
    private static double[] EchoDottedEighth(double[] x)
    {
        var delay = Samples(0.75 * Beat);
        var y = new double[x.Length];
        var tone = Biquad.LowPass(2500);
        for (var i = 0; i < x.Length; i++)
        {
            var back = i >= delay ? x[i - delay] + (0.32 * y[i - delay]) : 0;
            y[i] = tone.Process(back);
        }
        return y;
    }

    private static double[] Room(double[] x)
    {
        var reverb = new Reverb();
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++) y[i] = reverb.Process(x[i]);
        return y;
    }

    private static double[] RemoveRumble(double[] x)
    {
        var hp = Biquad.HighPass(35);
        var y = (double[])x.Clone();
        hp.Process(y);
        return y;
    }
}
