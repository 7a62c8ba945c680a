using System.Diagnostics;
using System.Globalization;
using NumberTrio.FrameBench;

// Frame benchmark of the toolkit and the desktop backend. Needs a display (run under xvfb-run).
//   frame [FRAMES]   update + draw submission and allocation per frame, stage vs a bare SpriteBatch loop
//   main [FRAMES]    the same with the game's main scene, a dialog open and a toast running
//   game01 [FRAMES] [symbols] [calm]  the same during Game 01 moves: merges along their paths, falls, refills,
//                    cascades; "symbols" turns the colour symbols on, "calm" reduced motion
//   game02 [FRAMES]  the same during Game 02: the descent, shots in flight, merges, gaps closing
//   game03 [FRAMES]  the same on a 14 x 14 Game 03 board while a held stroke is drawn out and back
//   page NAME [FRAMES] [countdown]  the main scene with a progression page open (achive, task, activity, skin, shop)
//   startup [RUNS]   process start to first presented frame, the game's window vs a bare window
//   bare-window      (used by startup) a bare window that reports its first frame and exits
string mode = args.Length > 0 ? args[0] : "frame";
int count = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
switch (mode)
{
    case "frame":
        {
            using var game = new FrameBenchGame(count > 0 ? count : 1200);
            game.Run();
            Console.WriteLine(game.Report);
            return 0;
        }
    case "main":
        {
            MainSceneBench.WithKeys = args.Length > 2 && args[2] == "keys";
            using var game = new FrameBenchGame(count > 0 ? count : 1200, mainScene: true);
            game.Run();
            Console.WriteLine(game.Report);
            return 0;
        }
    case "game01":
        {
            var options = args.Skip(2).ToHashSet(StringComparer.Ordinal);
            using var game = new FrameBenchGame(count > 0 ? count : 1200,
                scene: new Game01Bench { ColorSymbols = options.Contains("symbols"), ReduceMotion = options.Contains("calm") });
            game.Run();
            Console.WriteLine(game.Report);
            return 0;
        }
    case "game02":
        {
            using var game = new FrameBenchGame(count > 0 ? count : 1200, scene: new Game02Bench());
            game.Run();
            Console.WriteLine(game.Report);
            return 0;
        }
    case "game03":
        {
            using var game = new FrameBenchGame(count > 0 ? count : 1200, scene: new Game03Bench());
            game.Run();
            Console.WriteLine(game.Report);
            return 0;
        }
    case "page":
        {
            // page NAME [FRAMES] [countdown]: one progression page standing open.
            string name = args.Length > 1 ? args[1] : "achive";
            int frames = args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : 1200;
            if (!PageBench.Pages.Contains(name))
            {
                Console.Error.WriteLine("page: one of " + string.Join(", ", PageBench.Pages));
                return 2;
            }
            using var game = new FrameBenchGame(frames, scene: new PageBench(name, countdown: args.Length > 3 && args[3] == "countdown"));
            game.Run();
            Console.WriteLine(game.Report);
            return 0;
        }
    case "bare-window":
        {
            using var game = new BareWindow();
            game.Run();
            return 0;
        }
    case "startup":
        return Startup.Run(count > 0 ? count : 5);
    default:
        Console.Error.WriteLine("usage: NumberTrio.FrameBench [frame [FRAMES] | main [FRAMES] [keys] | game01 [FRAMES] [symbols] [calm] | game02 [FRAMES] | game03 [FRAMES] | page NAME [FRAMES] [countdown] | startup [RUNS]]");
        return 2;
}

internal static class Startup
{
    public static int Run(int runs)
    {
        string dir = AppContext.BaseDirectory;
        string shot = Path.Combine(Path.GetTempPath(), $"numbertrio-bench-{Environment.ProcessId}.png");
        string data = Path.Combine(Path.GetTempPath(), $"numbertrio-bench-data-{Environment.ProcessId}");
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Alternate, so that disk caches and CPU state favour neither.
            bare.Add(Measure(Path.Combine(dir, "NumberTrio.FrameBench.dll"), "bare-window"));
            game.Add(Measure(Path.Combine(dir, "NumberTrio.dll"), "--screenshot", shot, "--frames", "3", "--data-dir", data));
        }
        File.Delete(shot);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        double gm = Median(game), bm = Median(bare);
        Console.WriteLine($"process start to first presented frame, median of {runs} runs each");
        Console.WriteLine("| window | median ms | all runs ms |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| game (splash of the game) | {gm:F0} | {string.Join(", ", game.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))} |");
        Console.WriteLine($"| bare window | {bm:F0} | {string.Join(", ", bare.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))} |");
        Console.WriteLine($"ratio game / bare: {gm / bm:F2}");
        // Each game run follows its own bare run: on a loaded machine the ratio within a pair is steadier.
        Console.WriteLine($"median of the {runs} pairs' ratios: {Median([.. game.Zip(bare, (g, b) => g / b)]):F2}");
        return 0;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static double Measure(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["NUMBERTRIO_REPORT_STARTUP"] = "1";
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith("first-frame-ms ", StringComparison.Ordinal))
                return double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"{Path.GetFileName(dll)} reported no first frame:\n{output}");
    }
}
