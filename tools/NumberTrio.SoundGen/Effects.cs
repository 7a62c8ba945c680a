using static NumberTrio.SoundGen.Dsp;

namespace NumberTrio.SoundGen;

/// <summary>
/// The sixteen effects. All are in C major, so effects that overlap each other or the music
/// (a coin over a merge, a pop-up over the level-up) stay consonant.
/// </summary>
public static class Effects
{
    // MIDI note numbers of the notes the effects use.
    private const int G4 = 67, B4 = 71, C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, B5 = 83;
    private const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96, D7 = 98, E7 = 100;

    private static readonly int[] s_sparkleNotes = [96, 98, 100, 103, 105, 108];

    public static readonly (string Id, Func<Rng, Clip> Render)[] All =
    [
        ("sound_eff_achive", Achive),
        ("sound_eff_button", Button),
        ("sound_eff_clear_1", Clear1),
        ("sound_eff_clear_2", Clear2),
        ("sound_eff_click_1", Click1),
        ("sound_eff_click_2", Click2),
        ("sound_eff_coin", Coin),
        ("sound_eff_item_bomb", ItemBomb),
        ("sound_eff_item_hammer", ItemHammer),
        ("sound_eff_item_star", ItemStar),
        ("sound_eff_levelUp", LevelUp),
        ("sound_eff_newNum", NewNum),
        ("sound_eff_popup", Popup),
        ("sound_eff_star_2", Star2),
        ("sound_eff_task", Task),
        ("sound_eff_victory", Victory),
    ];

    /// <summary>High glockenspiel grains scattered over a span, fading as they go: the 'sparkle' of rewards.</summary>
    private static void Sparkle(Clip c, Rng rng, double from, double to, int count, double gain)
    {
        for (var i = 0; i < count; i++)
        {
            var x = (double)i / count;
            var at = from + ((to - from) * x) + rng.Range(-0.01, 0.01);
            var note = s_sparkleNotes[rng.Next(0, s_sparkleNotes.Length)];
            c.Add(Math.Max(0, at), Voices.Glock(Midi(note), 0.25, rng.Range(0.05, 0.1)), gain * (1 - (0.7 * x)) * rng.Range(0.7, 1.0));
        }
    }

    /// <summary>Buttons: a short soft 'tock', like a bubble popping.</summary>
    private static Clip Button(Rng rng)
    {
        var c = new Clip(0.16);
        c.Add(0, Voices.Glide(1250, 720, 0.012, 0.16, 0.035));
        c.Add(0, Voices.Glide(2500, 1440, 0.012, 0.08, 0.015), 0.15);
        c.Add(0, Voices.NoiseHit(rng, 0.03, 3000, 1.2, 0.0005, 0.004), 0.25);
        return c;
    }

    /// <summary>Tap or drop on a board: a wooden marimba knock.</summary>
    private static Clip Click1(Rng rng)
    {
        var c = new Clip(0.26);
        c.Add(0, Voices.Marimba(Midi(G5), 0.26, 0.07));
        c.Add(0, Voices.Marimba(Midi(G4), 0.2, 0.05), 0.35);
        c.Add(0, Voices.NoiseHit(rng, 0.02, 1800, 1.5, 0.0005, 0.003), 0.2);
        return c;
    }

    /// <summary>A segment of a link: a light glassy blip, quiet enough to repeat quickly.</summary>
    private static Clip Click2(Rng rng)
    {
        var c = new Clip(0.18);
        c.Add(0, Voices.Glide(Midi(E6) * 0.97, Midi(E6), 0.008, 0.18, 0.045));
        c.Add(0, Voices.Glock(Midi(E6) * 2, 0.12, 0.025), 0.15);
        c.Add(0, Voices.NoiseHit(rng, 0.015, 5000, 1.0, 0.0005, 0.002), 0.08);
        return c;
    }

    /// <summary>Merge on the Game 01 board: a rising bubble and a bright two-step chime with a little sparkle.</summary>
    private static Clip Clear1(Rng rng)
    {
        var c = new Clip(0.62);
        c.Add(0, Voices.Glide(420, 950, 0.025, 0.09, 0.04), 0.5);
        c.Add(0.02, Voices.Glock(Midi(C6), 0.55, 0.22), 0.6);
        c.Add(0.02, Voices.Glock(Midi(G6), 0.55, 0.2), 0.35);
        c.Add(0.09, Voices.Glock(Midi(E6), 0.5, 0.24), 0.6);
        c.Add(0.09, Voices.Glock(Midi(C7), 0.5, 0.2), 0.35);
        Sparkle(c, rng, 0.12, 0.4, 6, 0.12);
        return c;
    }

    /// <summary>Merge on the Game 02 board: a round 'bloop' up into a soft marimba dyad.</summary>
    private static Clip Clear2(Rng rng)
    {
        var c = new Clip(0.55);
        c.Add(0, Voices.Glide(260, 880, 0.03, 0.14, 0.06), 0.7);
        c.Add(0.06, Voices.Marimba(Midi(A5), 0.49, 0.16), 0.55);
        c.Add(0.06, Voices.Marimba(Midi(E6), 0.49, 0.14), 0.4);
        c.Add(0.06, Voices.Bell(Midi(A6), 0.45, 0.12), 0.12);
        c.Add(0, Voices.NoiseHit(rng, 0.05, 1200, 0.8, 0.002, 0.01), 0.1);
        return c;
    }

    /// <summary>Diamonds: the classic two-note coin, rounded off and with a bell on top.</summary>
    private static Clip Coin(Rng rng)
    {
        var c = new Clip(0.5);
        c.Add(0, Voices.SoftSquare(Midi(B5), 0.075, 0.2), 0.45);
        c.Add(0, Voices.Bell(Midi(B5), 0.075, 0.1), 0.2);
        c.Add(0.07, Voices.SoftSquare(Midi(E6), 0.43, 0.15), 0.5);
        c.Add(0.07, Voices.Bell(Midi(E6), 0.43, 0.16), 0.3);
        Sparkle(c, rng, 0.1, 0.3, 3, 0.06);
        return c;
    }

    /// <summary>Bomb: a deep thump, a burst of noise that darkens as it dies, and a little falling debris.</summary>
    private static Clip ItemBomb(Rng rng)
    {
        var c = new Clip(1.2);
        var boom = Voices.Glide(115, 38, 0.12, 1.0, 0.28);
        Dsp.Saturate(boom, 1.6);
        c.Add(0, boom);
        var burst = Voices.NoiseSweep(rng, 1.0, 4200, 160, 0.8, band: false);
        Dsp.ExpDecay(burst, 0.2);
        Dsp.FadeIn(burst, 0.002);
        Dsp.FadeOut(burst, 0.1);
        c.Add(0, burst, 0.9);
        c.Add(0, Voices.NoiseHit(rng, 0.03, 2500, 0.9, 0.0005, 0.006), 0.5);
        for (var i = 0; i < 9; i++)
        {
            var at = rng.Range(0.12, 0.7);
            c.Add(at, Voices.NoiseHit(rng, 0.04, rng.Range(900, 2600), 3.0, 0.001, 0.008), 0.35 * (1 - at));
        }
        return c;
    }

    /// <summary>Hammer: a solid knock with a short metallic ring.</summary>
    private static Clip ItemHammer(Rng rng)
    {
        var c = new Clip(0.6);
        var thud = Voices.Glide(210, 85, 0.02, 0.3, 0.06);
        Dsp.Saturate(thud, 1.5);
        c.Add(0, thud, 0.9);
        c.Add(0, Voices.NoiseHit(rng, 0.08, 1300, 1.1, 0.0005, 0.018), 0.8);
        Partial[] ring = [new(1.0, 1.0, 1.0), new(2.32, 0.6, 0.7), new(4.25, 0.35, 0.45), new(6.63, 0.2, 0.3)];
        c.Add(0.002, Voices.Additive(640, 0.58, 0.16, ring, 0.001), 0.28);
        return c;
    }

    /// <summary>Star: a quick magic run up the pentatonic scale with shimmering grains after it.</summary>
    private static Clip ItemStar(Rng rng)
    {
        var c = new Clip(1.3);
        int[] run = [C6, D6, E6, G6, A6, C7, D7, E7];
        for (var i = 0; i < run.Length; i++)
            c.Add(i * 0.045, Voices.Glock(Midi(run[i]), 0.9, 0.3), 0.45);
        c.Add(0, Voices.NoiseSweep(rng, 0.4, 1500, 7000, 2.0, band: true).FadeBoth(0.15, 0.2), 0.25);
        Sparkle(c, rng, 0.3, 1.0, 14, 0.18);
        return c;
    }

    /// <summary>Level up: a rising arpeggio that lands on a ringing major chord, with sparkles.</summary>
    private static Clip LevelUp(Rng rng)
    {
        var c = new Clip(1.45);
        int[] arp = [C5, E5, G5, C6, E6];
        for (var i = 0; i < arp.Length; i++)
        {
            c.Add(i * 0.075, Voices.Pluck(Midi(arp[i]), 0.5, 0.25, 1.2), 0.4);
            c.Add(i * 0.075, Voices.Glock(Midi(arp[i] + 12), 0.4, 0.15), 0.18);
        }
        foreach (var note in (ReadOnlySpan<int>)[C5, G5, C6, E6, G6])
            c.Add(0.375, Voices.EPiano(Midi(note), 1.07, 0.45), 0.18);
        c.Add(0.375, Voices.Bell(Midi(C7), 1.07, 0.4), 0.25);
        c.Add(0, Voices.NoiseSweep(rng, 0.4, 800, 6000, 1.5, band: true).FadeBoth(0.3, 0.1), 0.2);
        Sparkle(c, rng, 0.4, 1.1, 10, 0.12);
        return c;
    }

    /// <summary>A new highest number: 'ding-ding' up a fifth.</summary>
    private static Clip NewNum(Rng rng)
    {
        var c = new Clip(0.9);
        c.Add(0, Voices.Bell(Midi(G5), 0.9, 0.25), 0.5);
        c.Add(0, Voices.Glock(Midi(G6), 0.6, 0.15), 0.2);
        c.Add(0.11, Voices.Bell(Midi(D6), 0.79, 0.3), 0.55);
        c.Add(0.11, Voices.Glock(Midi(D7), 0.6, 0.18), 0.22);
        Sparkle(c, rng, 0.2, 0.6, 5, 0.1);
        return c;
    }

    /// <summary>A dialog opening: a soft upward 'bloop' with a breath of air.</summary>
    private static Clip Popup(Rng rng)
    {
        var c = new Clip(0.3);
        var body = Voices.Glide(330, 720, 0.045, 0.3, 0.08);
        Dsp.FadeIn(body, 0.008);
        c.Add(0, body);
        c.Add(0, Voices.Glide(660, 1440, 0.045, 0.2, 0.05), 0.15);
        c.Add(0, Voices.NoiseSweep(rng, 0.2, 900, 3200, 1.2, band: true).FadeBoth(0.06, 0.1), 0.35);
        return c;
    }

    /// <summary>Game 03 checkpoint solved: three star 'tings' climbing, then shimmer.</summary>
    private static Clip Star2(Rng rng)
    {
        var c = new Clip(1.4);
        int[] tings = [E6, G6, C7];
        for (var i = 0; i < tings.Length; i++)
        {
            c.Add(i * 0.15, Voices.Glock(Midi(tings[i]), 1.4 - (i * 0.15), 0.4), 0.5);
            c.Add(i * 0.15, Voices.Bell(Midi(tings[i] - 12), 1.4 - (i * 0.15), 0.35), 0.25);
        }
        Sparkle(c, rng, 0.45, 1.2, 12, 0.14);
        return c;
    }

    /// <summary>Daily task claimed: a plucked 'ta-da', dominant to tonic.</summary>
    private static Clip Task(Rng rng)
    {
        var c = new Clip(0.9);
        foreach (var note in (ReadOnlySpan<int>)[G4, B4, D5])
            c.Add(0, Voices.Pluck(Midi(note), 0.2, 0.12), 0.3);
        foreach (var note in (ReadOnlySpan<int>)[C5, E5, G5, C6])
            c.Add(0.13 + (rng.NextDouble() * 0.008), Voices.Pluck(Midi(note), 0.77, 0.35), 0.3);
        c.Add(0.13, Voices.Bell(Midi(C6), 0.77, 0.3), 0.3);
        return c;
    }

    /// <summary>Achievement claimed: two bright chord stabs and a held chord under bells.</summary>
    private static Clip Achive(Rng rng)
    {
        var c = new Clip(1.45);
        foreach (var at in (ReadOnlySpan<double>)[0.0, 0.12])
        {
            foreach (var note in (ReadOnlySpan<int>)[C5, E5, G5])
            {
                c.Add(at, Voices.SoftSquare(Midi(note), 0.1, 0.08), 0.16);
                c.Add(at, Voices.Pluck(Midi(note), 0.1, 0.08), 0.2);
            }
        }
        foreach (var note in (ReadOnlySpan<int>)[G5, C6, E6])
        {
            c.Add(0.26, Voices.SoftSquare(Midi(note), 1.19, 0.35), 0.12);
            c.Add(0.26, Voices.EPiano(Midi(note), 1.19, 0.5), 0.2);
        }
        c.Add(0.26, Voices.Bell(Midi(C7), 1.19, 0.45), 0.25);
        c.Add(0.26, Voices.Bell(Midi(G6), 1.19, 0.4), 0.15);
        Sparkle(c, rng, 0.3, 1.2, 12, 0.12);
        return c;
    }

    /// <summary>Results of Games 01 and 02: a short 'ta-ta-ta-taa' fanfare.</summary>
    private static Clip Victory(Rng rng)
    {
        var c = new Clip(1.45);
        foreach (var at in (ReadOnlySpan<double>)[0.0, 0.11, 0.22])
        {
            c.Add(at, Voices.SoftSquare(Midi(G5), 0.1, 0.09), 0.3);
            c.Add(at, Voices.Pluck(Midi(G5), 0.1, 0.08, 1.3), 0.3);
        }
        c.Add(0.34, Voices.SoftSquare(Midi(C6), 1.11, 0.4), 0.28);
        c.Add(0.34, Voices.Pluck(Midi(C6), 1.11, 0.45, 1.3), 0.3);
        foreach (var note in (ReadOnlySpan<int>)[C5, E5, G5])
            c.Add(0.34, Voices.EPiano(Midi(note), 1.11, 0.5), 0.2);
        c.Add(0.34, Voices.Kick(0.3, 60, 160), 0.35);
        c.Add(0.34, Voices.Bell(Midi(E6 + 12), 1.11, 0.35), 0.15);
        Sparkle(c, rng, 0.4, 1.2, 9, 0.1);
        return c;
    }

    /// <summary>Shapes a one-off layer with its own rise and fall.</summary>
    private static double[] FadeBoth(this double[] s, double rise, double fall)
    {
        Dsp.FadeIn(s, rise);
        Dsp.FadeOut(s, fall);
        return s;
    }
}
