using System.Text.Json;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Game.Tests.Assets;

/// <summary>
/// The shipped sound table and its clips: every id resolves to a WAV the backend can load, effects
/// are short, nothing clips, and the effects are level-matched so no sound jumps out of the mix.
/// </summary>
public class SoundAssetTests
{
    private const string MusicId = "sound_bg_music";

    // The effects the game plays by id.
    private static readonly string[] s_effectIds =
    [
        "sound_eff_achive", "sound_eff_button", "sound_eff_clear_1", "sound_eff_clear_2", "sound_eff_click_1",
        "sound_eff_click_2", "sound_eff_coin", "sound_eff_item_bomb", "sound_eff_item_hammer", "sound_eff_item_star",
        "sound_eff_levelUp", "sound_eff_newNum", "sound_eff_popup", "sound_eff_star_2", "sound_eff_task", "sound_eff_victory",
    ];

    private const double MaxEffectSeconds = 1.5;
    private const double MaxPeakDbfs = -0.5;
    private const double EffectLoudnessBandDb = 2.0;
    private const double MusicBelowEffectsDb = 3.0;

    private static readonly FileResources s_resources = new(AppContext.BaseDirectory);

    private static Dictionary<string, string> Table()
    {
        var text = s_resources.LoadText("Config/Sound");
        Assert.NotNull(text);
        using var doc = JsonDocument.Parse(text);
        var rows = new Dictionary<string, string>();
        foreach (var row in doc.RootElement.EnumerateArray())
            rows[row.GetProperty("ID").GetString()!] = row.GetProperty("Path").GetString()!;
        return rows;
    }

    private static WavFile Clip(string path)
    {
        var file = s_resources.Locate(path);
        Assert.True(file is not null, $"'{path}' resolves to no file");
        Assert.EndsWith(".wav", file, StringComparison.Ordinal);
        return WavFile.Read(file);
    }

    [Fact]
    public void EveryIdHasALoadableClipAndEverySoundTheGamePlaysIsListed()
    {
        var table = Table();
        var unlisted = s_effectIds.Append(MusicId).Where(id => !table.ContainsKey(id)).ToList();
        Assert.True(unlisted.Count == 0, "not in Config/Sound: " + string.Join(", ", unlisted));
        foreach (var (id, path) in table)
        {
            var wav = Clip(path);
            // 16-bit PCM, one channel, a rate every backend resamples from.
            Assert.True(wav is { Format: 1, Channels: 1, BitsPerSample: 16 }, $"{id}: {wav.Format}/{wav.Channels}/{wav.BitsPerSample}");
            Assert.Contains(wav.SampleRate, new[] { 22050, 44100 });
            Assert.NotEmpty(wav.Samples);
        }
    }

    [Fact]
    public void EffectsAreShortAndStartAndEndSilentlyAndNothingClips()
    {
        foreach (var (id, path) in Table())
        {
            var wav = Clip(path);
            var peak = wav.Samples.Max(s => Math.Abs((int)s));
            Assert.True(Db(peak / 32768.0) <= MaxPeakDbfs, $"{id}: peak {Db(peak / 32768.0):0.00} dBFS");
            if (id == MusicId) continue;
            Assert.True(wav.Seconds < MaxEffectSeconds, $"{id}: {wav.Seconds:0.000} s");
            // A clip that starts or stops on a loud sample clicks.
            Assert.True(Math.Abs((int)wav.Samples[0]) < 330 && Math.Abs((int)wav.Samples[^1]) < 330, $"{id} starts or ends off zero");
        }
    }

    [Fact]
    public void EffectsAreLevelMatchedAndTheMusicSitsBelowThem()
    {
        var table = Table();
        var levels = s_effectIds.ToDictionary(id => id, id => Loudness(Clip(table[id])));
        var spread = levels.Values.Max() - levels.Values.Min();
        Assert.True(spread <= EffectLoudnessBandDb,
            $"effect loudness spread {spread:0.00} dB: " + string.Join(", ", levels.Select(p => $"{p.Key} {p.Value:0.0}")));
        var median = levels.Values.Order().ElementAt(levels.Count / 2);
        var music = Loudness(Clip(table[MusicId]));
        Assert.True(music <= median - MusicBelowEffectsDb, $"music {music:0.0} dB, effects {median:0.0} dB");
    }

    [Fact]
    public void MusicIsAShortLoopWithoutAClickAtTheWrap()
    {
        var wav = Clip(Table()[MusicId]);
        Assert.InRange(wav.Seconds, 16, 30);
        var s = wav.Samples;
        var n = s.Length;
        // Compare the curvature across the wrap with the curvature inside the clip: a jump at the loop
        // point stands out far above the 99.9th percentile of the music itself.
        static int Curvature(int a, int b, int c) => Math.Abs(a - (2 * b) + c);
        var inside = Enumerable.Range(1, n - 2).Select(i => Curvature(s[i - 1], s[i], s[i + 1])).Order().ToArray();
        var typical = inside[(int)(inside.Length * 0.999)];
        Assert.True(Curvature(s[n - 2], s[n - 1], s[0]) <= typical, $"curvature at the end {Curvature(s[n - 2], s[n - 1], s[0])} > {typical}");
        Assert.True(Curvature(s[n - 1], s[0], s[1]) <= typical, $"curvature at the start {Curvature(s[n - 1], s[0], s[1])} > {typical}");
        // The first play starts from silence: no step up to the first sample.
        Assert.True(Math.Abs((int)s[0]) < 330, $"music starts at {s[0]}");
    }

    private static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>
    /// Loudness as the ear weighs it: K-weighting (ITU-R BS.1770 shelf and high-pass), then the mean
    /// power of the 20 ms blocks within 20 dB of the loudest block, in dB of full scale.
    /// </summary>
    private static double Loudness(WavFile wav)
    {
        var x = wav.Samples.Select(s => s / 32768.0).ToArray();
        var fs = (double)wav.SampleRate;
        var k = Math.Tan(Math.PI * 1681.974450955533 / fs);
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        const double q1 = 0.7071752369554196;
        var a0 = 1 + (k / q1) + (k * k);
        Filter(x, (vh + (vb * k / q1) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q1) + (k * k)) / a0,
            2 * ((k * k) - 1) / a0, (1 - (k / q1) + (k * k)) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        const double q2 = 0.5003270373238773;
        a0 = 1 + (k / q2) + (k * k);
        Filter(x, 1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q2) + (k * k)) / a0);

        var block = wav.SampleRate / 50;
        var powers = Enumerable.Range(0, x.Length / block).Select(b => x.AsSpan(b * block, block).ToArray().Average(v => v * v)).ToList();
        var gate = powers.Max() / 100; // 20 dB
        return 10 * Math.Log10(powers.Where(p => p >= gate).Average());
    }

    private static void Filter(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = (b0 * x[i]) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            (x2, x1, y2, y1) = (x1, x[i], y1, y);
            x[i] = y;
        }
    }
}
