/*
 * Renders each clip in Effects.All, then the music loop, and writes them as 16-bit mono WAV files,
 * printing one line of measured levels for each. One Rng feeds everything, and each Fork advances
 * it, so the order of the clips is part of the result: inserting one changes the noise of those
 * after it, and of the music.
 */
using System.Globalization;
using NumberTrio.SoundGen;

// Renders the game's sound effects and music loop into src/NumberTrio.Game/Assets/sound.
// Usage: dotnet run --project tools/NumberTrio.SoundGen [-- --out DIR] [--seed N]
const double effectTargetDb = -16.0;
const double musicTargetDb = -22.0;
const double ceilingDb = -1.0;

string? outDir = null;
ulong seed = 20240601;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        // NumberStyles.None accepts digits only, so "--seed -5" fails this guard, falls to the
        // default case and exits with 2.
        case "--seed" when i + 1 < args.Length && ulong.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'. Usage: NumberTrio.SoundGen [--out DIR] [--seed N]");
            return 2;
    }
}
// RepoRoot runs only without --out, so a run with --out works outside the repository.
outDir ??= Path.Combine(RepoRoot(), "src", "NumberTrio.Game", "Assets", "sound");
Directory.CreateDirectory(outDir);

var rng = new Rng(seed);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"{"clip",-24} {"seconds",8} {"peak dB",8} {"loud dB",8} {"RMS dB",8} {"bytes",9}");

foreach (var (id, render) in Effects.All)
{
    var clip = render(rng.Fork(id));
    // Trimming comes first so that the fade-out lands on the kept tail; normalising comes last so
    // that it measures the final shape.
    var s = TrimTail(clip.Samples);
    Dsp.FadeIn(s, 0.001);
    Dsp.FadeOut(s, 0.02);
    Master.Normalise(s, effectTargetDb, ceilingDb, periodic: false);
    Write(id, s);
}

var music = Music.Render(rng.Fork("bgm"));
var loop = music.Samples;
// The loop gets no trim or fades, which would leave a dip at the seam on each repeat.
Master.Normalise(loop, musicTargetDb, ceilingDb, periodic: true);
loop = Music.StartAtZeroCrossing(loop);
Write("bgm", loop);
return 0;

void Write(string name, double[] s)
{
    var bytes = Wav.EncodeMono16(s, Dsp.Rate);
    var file = Path.Combine(outDir, name + ".wav");
    File.WriteAllBytes(file, bytes);
    Console.WriteLine(string.Format(inv, "{0,-24} {1,8:0.000} {2,8:0.00} {3,8:0.00} {4,8:0.00} {5,9}",
        name, (double)s.Length / Dsp.Rate, Dsp.Db(Levels.Peak(s)), Dsp.Db(Levels.Loudness(s)), Dsp.Db(Levels.Rms(s)), bytes.Length));
}

// Drops the inaudible end of a clip (below -70 dB of its peak) so players never wait on silence.
static double[] TrimTail(double[] s)
{
    var floor = Levels.Peak(s) * Dsp.FromDb(-70);
    // A silent clip has a floor of 0, which no sample is below, so it keeps its full length; an
    // empty one stays empty.
    var last = s.Length - 1;
    while (last > 0 && Math.Abs(s[last]) < floor) last--;
    return s.AsSpan(0, Math.Min(s.Length, last + 1 + Dsp.Samples(0.01))).ToArray();
}

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "NumberTrio.slnx"))) return dir.FullName;
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "NumberTrio.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run from inside the NumberTrio repository, or pass --out DIR");
}
