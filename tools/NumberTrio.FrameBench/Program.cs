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
//   startup [RUNS] [--published DIR]  process start to first presented frame, the game's window (from DIR, a
//                    publish folder or an unpacked package; else this folder) vs this folder's bare window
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
            BareWindow.Mark("main");
            using var game = new BareWindow();
            game.Run();
            return 0;
        }
    case "startup":
        return Startup.Run(args);
    default:
        Console.Error.WriteLine("usage: NumberTrio.FrameBench [frame [FRAMES] | main [FRAMES] [keys] | game01 [FRAMES] [symbols] [calm] | game02 [FRAMES] | game03 [FRAMES] | page NAME [FRAMES] [countdown] | startup [RUNS] [--published DIR]]");
        return 2;
}

internal static class Startup
{
    /// <summary>
    /// startup [RUNS] [--published DIR]: the game from DIR (a publish folder or an unpacked package)
    /// or from this folder, against the bare window of this folder. Both sides should be published
    /// the same way; the table says how each was.
    /// </summary>
    public static int Run(string[] args)
    {
        int runs = 5;
        string gameDir = AppContext.BaseDirectory;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--published" && i + 1 < args.Length) gameDir = Path.GetFullPath(args[++i]);
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
            else
            {
                Console.Error.WriteLine("usage: startup [RUNS] [--published DIR]");
                return 2;
            }
        }
        var gameSide = Side.Of(gameDir, "NumberTrio");
        var bareSide = Side.Of(AppContext.BaseDirectory, "NumberTrio.FrameBench");
        if (gameSide is null)
        {
            Console.Error.WriteLine($"startup: no NumberTrio.dll in {gameDir}");
            return 2;
        }
        bareSide = bareSide! with { Launcher = gameSide.Launcher == "apphost" && File.Exists(bareSide.AppHost) ? "apphost" : "dotnet" };
        gameSide = gameSide with { Launcher = bareSide.Launcher };

        string shot = Path.Combine(Path.GetTempPath(), $"numbertrio-bench-{Environment.ProcessId}.png");
        string data = Path.Combine(Path.GetTempPath(), $"numbertrio-bench-data-{Environment.ProcessId}");
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Alternate, so that disk caches and CPU state favour neither.
            bare.Add(Measure(bareSide, "bare-window"));
            game.Add(Measure(gameSide, "--screenshot", shot, "--frames", "3", "--data-dir", data));
        }
        File.Delete(shot);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        double gm = Median(game), bm = Median(bare);
        Console.WriteLine($"process start to first presented frame, median of {runs} alternating runs each");
        Console.WriteLine("| window | published as | median ms | all runs ms |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine($"| game (its first screen) | {gameSide.Describe()} | {gm:F0} | {string.Join(", ", game.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))} |");
        Console.WriteLine($"| bare window | {bareSide.Describe()} | {bm:F0} | {string.Join(", ", bare.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))} |");
        if (gameSide.Describe() != bareSide.Describe())
            Console.WriteLine("WARNING: the two sides are not published the same way; the ratio does not compare like with like.");
        Console.WriteLine($"ratio game / bare: {gm / bm:F2}");
        // Each game run follows its own bare run: on a loaded machine the ratio within a pair is steadier.
        Console.WriteLine($"median of the {runs} pairs' ratios: {Median([.. game.Zip(bare, (g, b) => g / b)]):F2}");
        return 0;
    }

    /// <summary>One side of the comparison: its folder, its entry assembly, how it was published and how it is started.</summary>
    private sealed record Side(string Dir, string Name, bool ReadyToRun, bool Composite, bool SelfContained, string Launcher)
    {
        public string Dll => Path.Combine(Dir, Name + ".dll");

        public string AppHost => Path.Combine(Dir, OperatingSystem.IsWindows() ? Name + ".exe" : Name);

        public static Side? Of(string dir, string name)
        {
            string dll = Path.Combine(dir, name + ".dll");
            if (!File.Exists(dll)) return null;
            bool selfContained = File.Exists(Path.Combine(dir, "System.Private.CoreLib.dll"));
            bool composite = Directory.EnumerateFiles(dir, "*.r2r.dll").Any();
            string host = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
            // A self-contained folder runs only through its own host.
            return new Side(dir, name, IsReadyToRun(dll), composite, selfContained, selfContained && File.Exists(host) ? "apphost" : "dotnet");
        }

        public string Describe() =>
            (ReadyToRun ? (Composite ? "ReadyToRun composite" : "ReadyToRun") : "not ReadyToRun")
            + (SelfContained ? ", self-contained" : ", framework-dependent")
            + $", started by {Launcher}";

        // A ReadyToRun image carries a managed native header in its CLI header.
        private static bool IsReadyToRun(string dll)
        {
            using var stream = File.OpenRead(dll);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            return pe.PEHeaders.CorHeader is { } cor
                && (cor.ManagedNativeHeaderDirectory.Size > 0 || (cor.Flags & System.Reflection.PortableExecutable.CorFlags.ILLibrary) != 0);
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static double Measure(Side side, params string[] args)
    {
        var psi = side.Launcher == "apphost"
            ? new ProcessStartInfo(side.AppHost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { side.Dll } };
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["NUMBERTRIO_REPORT_STARTUP"] = "1";
        using Process p = Process.Start(psi)!;
        // Both streams at once: a side that fills its error pipe would otherwise stall.
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        errors.Wait();
        p.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith("first-frame-ms ", StringComparison.Ordinal))
                return double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"{side.Name} reported no first frame:\n{output}");
    }
}
