using System.CommandLine;
using System.Globalization;

namespace NumberTrio.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>Where the save, the device id and the logs go; null: the platform's default.</summary>
    public string? DataDir { get; init; }

    /// <summary>A culture name the device reports as its system language, or null for the machine's.</summary>
    public string? Language { get; init; }

    public string? Screenshot { get; init; }

    public int Frames { get; init; } = DefaultFrames;

    public string? ScriptFile { get; init; }

    /// <summary>Seeds every random draw of the games, so that a script deals the same numbers each run; null: the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The parsed script (with the screenshot appended), when running unattended.</summary>
    public IReadOnlyList<Scripting.ScriptCommand>? Script { get; init; }

    /// <summary>Unattended runs step a fixed 1/60 s per frame and exit when done.</summary>
    public bool Unattended => Script is not null;

    /// <summary>
    /// An unattended run paced to the clock, one 1/60 s step per 1/60 s of real time as a player's
    /// window runs; otherwise it steps as fast as it draws.
    /// </summary>
    public bool RealTime { get; init; }

    public const int DefaultFrames = 60;

    /// <summary>The longest unattended run, for --frames and a script's frames and waits: a day at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>Exit codes: a bad command line, a script or a data folder that cannot be used.</summary>
    public const int ExitUsage = 2;
    /// <summary>Another copy of the game already runs on the data folder.</summary>
    public const int ExitAlreadyRunning = 4;

    /// <summary>
    /// Parses and runs: a command line that does not parse prints its problems and gives
    /// <see cref="ExitUsage"/>, as every other refusal of input does.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run)
    {
        // A plain start (no flags, or only well-formed known ones) skips building the command-line
        // model, which costs more of the start than the window does; anything else goes through it.
        if (TryPlain(args, out var plain)) return Checked(plain, run);
        ParseResult parse = Command(run).Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Try --help.");
            return ExitUsage;
        }
        return parse.Invoke();
    }

    /// <summary>Why <paramref name="dir"/> (a --data-dir value) cannot hold the save, or null when it can (it is made when missing).</summary>
    public static string? DataDirProblem(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "--data-dir: the folder name is empty";
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir {dir}: not a usable path ({e.Message})";
        }
        if (File.Exists(full)) return $"--data-dir {dir}: is a file, not a folder";
        if (Directory.Exists(full)) return null;
        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--data-dir {dir}: the folder cannot be made ({e.Message})";
        }
    }

    /// <summary>The game's language ids and the cultures they stand for.</summary>
    private static readonly Dictionary<int, string> s_languageIds = new()
    {
        [10] = "en-US",
        [6] = "zh-CN",
        [40] = "zh-Hans",
        [41] = "zh-Hant",
        [20] = "id-ID",
        [22] = "ja-JP",
        [28] = "pt-PT",
        [30] = "ru-RU",
    };

    /// <summary>A culture name for a language flag: a game language id (22) or a culture name (ja, ru-RU).</summary>
    public static string? ResolveLanguage(string value, out string? error)
    {
        error = null;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            if (s_languageIds.TryGetValue(id, out string? culture)) return culture;
            error = $"--language {value}: unknown language id (known: {string.Join(", ", s_languageIds.Keys)})";
            return null;
        }
        try
        {
            CultureInfo c = CultureInfo.GetCultureInfo(value, predefinedOnly: true);
            if (c.Name.Length > 0) return c.Name;
        }
        catch (CultureNotFoundException)
        {
        }
        error = $"--language {value}: not a language id or culture name";
        return null;
    }

    /// <summary>Builds the command line; <paramref name="run"/> receives the checked options and returns the exit code.</summary>
    public static RootCommand Command(Func<LaunchOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save and the device id (default: the platform's data folder)", HelpName = "DIR" };
        var language = new Option<string?>("--language") { Description = "Language to report as the system's: a game language id (10, 6, 40, 41, 20, 22, 28, 30) or a culture name (ja, ru-RU)", HelpName = "ID" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Run --frames frames at a fixed 1/60 s step, save the last one as PNG and exit", HelpName = "FILE" };
        var frames = new Option<int>("--frames") { Description = "Frames to run before --screenshot", DefaultValueFactory = _ => DefaultFrames, HelpName = "N" };
        var script = new Option<string?>("--script") { Description = "Play a file of pointer and key events, waits and screenshots, then exit (see README)", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed the games' random numbers, so that a script plays the same game every run", HelpName = "N" };
        var realTime = new Option<bool>("--real-time") { Description = "Pace --script and --screenshot runs to the clock at 60 frames a second, as a window plays, instead of as fast as they draw" };
        var root = new RootCommand("NumberTrio: three number puzzles") { dataDir, language, screenshot, frames, script, seed, realTime };
        root.SetAction(parse => Checked(new Flags(parse.GetValue(dataDir), parse.GetValue(language), parse.GetValue(screenshot),
            parse.GetValue(frames), parse.GetValue(script), parse.GetValue(seed), parse.GetValue(realTime)), run));
        return root;
    }

    private readonly record struct Flags(string? DataDir, string? Language, string? Screenshot, int Frames, string? Script, int? Seed, bool RealTime = false);

    private static readonly string[] s_names = ["--data-dir", "--language", "--screenshot", "--frames", "--script", "--seed"];

    /// <summary>
    /// Reads a command line of known flags, each once and each followed by a plain value; false for
    /// anything the full parser must judge (help, errors, other spellings, response files).
    /// </summary>
    private static bool TryPlain(string[] args, out Flags flags)
    {
        flags = new Flags(null, null, null, DefaultFrames, null, null);
        if (args.Length % 2 != 0) return false;
        var values = new string?[s_names.Length];
        for (int i = 0; i < args.Length; i += 2)
        {
            int k = Array.IndexOf(s_names, args[i]);
            string value = args[i + 1];
            if (k < 0 || values[k] is not null || value.Length == 0 || value[0] is '-' or '@') return false;
            values[k] = value;
        }
        int frames = DefaultFrames, seedValue = 0;
        if (values[3] is { } f && !PlainInt(f, out frames)) return false;
        if (values[5] is { } sd && !PlainInt(sd, out seedValue)) return false;
        flags = new Flags(values[0], values[1], values[2], frames, values[4], values[5] is null ? null : seedValue);
        return true;
    }

    // Digits only: a sign, spaces or a number out of range go to the full parser and its message.
    private static bool PlainInt(string text, out int value)
    {
        value = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private static int Checked(Flags flags, Func<LaunchOptions, int> run)
    {
        StartupTrace.Mark("flags parsed");
        string? scriptFile = flags.Script;
        string? lang = flags.Language;
        int n = flags.Frames;
        string? dir = flags.DataDir;
        string? problem = n < 1 || n > MaxFrames ? $"--frames must be 1 to {MaxFrames}"
            : scriptFile is not null && !File.Exists(scriptFile) ? $"--script {scriptFile}: no such file"
            // A window always runs on the clock: the flag alone would promise something it does not change.
            : flags.RealTime && scriptFile is null && flags.Screenshot is null ? "--real-time paces a --script or --screenshot run; a window already plays in real time"
            : dir is not null ? DataDirProblem(dir)
            : null;
        string? culture = null;
        if (problem is null && lang is not null) culture = ResolveLanguage(lang, out problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return ExitUsage;
        }
        var commands = new List<Scripting.ScriptCommand>();
        if (scriptFile is not null)
        {
            try
            {
                commands.AddRange(Scripting.InputScript.Parse(Scripting.InputScript.ReadText(scriptFile)));
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"{scriptFile}: {e.Message}");
                return ExitUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--script {scriptFile}: cannot be read ({e.Message})");
                return ExitUsage;
            }
        }
        string? shot = flags.Screenshot;
        if (shot is not null) commands.AddRange(Scripting.InputScript.Screenshot(shot, n));
        var options = new LaunchOptions
        {
            DataDir = dir,
            Language = culture,
            Screenshot = shot,
            Frames = n,
            ScriptFile = scriptFile,
            Seed = flags.Seed,
            RealTime = flags.RealTime,
            Script = scriptFile is null && shot is null ? null : commands,
        };
        return run(options);
    }
}
