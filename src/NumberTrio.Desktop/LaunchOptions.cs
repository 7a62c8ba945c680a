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

    /// <summary>The parsed script (with the screenshot appended), when running unattended.</summary>
    public IReadOnlyList<Scripting.ScriptCommand>? Script { get; init; }

    /// <summary>Unattended runs step a fixed 1/60 s per frame and exit when done.</summary>
    public bool Unattended => Script is not null;

    public const int DefaultFrames = 60;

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
        var root = new RootCommand("NumberTrio: three number puzzles") { dataDir, language, screenshot, frames, script };
        root.SetAction(parse =>
        {
            StartupTrace.Mark("flags parsed");
            string? scriptFile = parse.GetValue(script);
            string? lang = parse.GetValue(language);
            int n = parse.GetValue(frames);
            string? problem = n < 1 ? "--frames must be 1 or more"
                : scriptFile is not null && !File.Exists(scriptFile) ? $"--script {scriptFile}: no such file"
                : null;
            string? culture = null;
            if (problem is null && lang is not null) culture = ResolveLanguage(lang, out problem);
            if (problem is not null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }
            var commands = new List<Scripting.ScriptCommand>();
            if (scriptFile is not null)
            {
                try
                {
                    commands.AddRange(Scripting.InputScript.Parse(File.ReadAllText(scriptFile)));
                }
                catch (FormatException e)
                {
                    Console.Error.WriteLine($"{scriptFile}: {e.Message}");
                    return 2;
                }
            }
            string? shot = parse.GetValue(screenshot);
            if (shot is not null) commands.AddRange(Scripting.InputScript.Screenshot(shot, n));
            var options = new LaunchOptions
            {
                DataDir = parse.GetValue(dataDir),
                Language = culture,
                Screenshot = shot,
                Frames = n,
                ScriptFile = scriptFile,
                Script = scriptFile is null && shot is null ? null : commands,
            };
            return run(options);
        });
        return root;
    }
}
