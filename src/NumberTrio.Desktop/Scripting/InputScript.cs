using System.Globalization;
using System.Numerics;
using NumberTrio.Engine.Input;

namespace NumberTrio.Desktop.Scripting;

public enum ScriptVerb
{
    Down,
    Drag,
    Up,
    Click,
    Key,
    Frames,
    Shot,
    Type,
}

/// <summary>One line of a script; positions are UI units of the 720 × 1280 screen (origin top left, y down).</summary>
public sealed record ScriptCommand(ScriptVerb Verb, Vector2 Position = default, int Frames = 0, string? Argument = null, int Line = 0)
{
    /// <summary>The key of a <c>key</c> line (its argument is "shift" when Shift is held with it).</summary>
    public Key Key { get; init; }
}

/// <summary>
/// The text format of --script: one command a line, '#' starts a comment.
/// <c>down X Y</c>, <c>drag X Y</c> (move while pressed), <c>up X Y</c> and <c>click X Y</c> each
/// queue pointer input and run one frame; <c>key NAME</c> presses and releases a key (back, enter,
/// left, 1..5, shift+tab...) and runs one frame; <c>wait SECONDS</c> and <c>frames N</c> run frames at 1/60 s; <c>shot FILE</c> saves
/// the current frame as PNG; <c>type TEXT</c> types the rest of the line (as the keyboard would) and
/// runs one frame, <c>type enter</c> and <c>type backspace</c> press those keys.
/// </summary>
public static class InputScript
{
    public const float Step = 1f / 60f;

    /// <summary>Longer than any script a person writes; a file past it is not a script.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Reads a script file, refusing a file that is not text (so its bytes never reach the terminal).</summary>
    public static string ReadText(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxBytes) throw new FormatException($"the file is {info.Length} bytes, not a script (at most {MaxBytes})");
        byte[] bytes = File.ReadAllBytes(path);
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new FormatException("the file is not UTF-8 text");
        }
        foreach (char c in text)
        {
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t')) throw new FormatException("the file is not a text script (it holds control characters)");
        }
        return text.TrimStart('\uFEFF');
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string verb = w[0].ToLowerInvariant();
            switch (verb)
            {
                case "down":
                case "drag":
                case "move":
                case "up":
                case "click":
                    Expect(w, 3, lineNo, $"{verb} X Y");
                    ScriptVerb v = verb switch { "down" => ScriptVerb.Down, "up" => ScriptVerb.Up, "click" => ScriptVerb.Click, _ => ScriptVerb.Drag };
                    list.Add(new ScriptCommand(v, new Vector2(Number(w[1], lineNo), Number(w[2], lineNo)), Line: lineNo));
                    break;
                case "key":
                    {
                        Expect(w, 2, lineNo, "key NAME");
                        string name = w[1].ToLowerInvariant();
                        bool shift = name.StartsWith("shift+", StringComparison.Ordinal);
                        if (shift) name = name[6..];
                        if (KeyNamed(name) is not { } key)
                            throw new FormatException($"line {lineNo}: unknown key \"{Shown(w[1])}\" (known: {KnownKeys})");
                        list.Add(new ScriptCommand(ScriptVerb.Key, Argument: shift ? "shift" : null, Line: lineNo) { Key = key });
                        break;
                    }
                case "wait":
                    {
                        Expect(w, 2, lineNo, "wait SECONDS");
                        float s = Number(w[1], lineNo);
                        if (s < 0f) throw new FormatException($"line {lineNo}: a wait cannot be negative");
                        double frames = Math.Round(s / (double)Step);
                        if (frames > LaunchOptions.MaxFrames) throw new FormatException($"line {lineNo}: a wait is at most {LaunchOptions.MaxFrames / 60} seconds");
                        list.Add(new ScriptCommand(ScriptVerb.Frames, Frames: (int)frames, Line: lineNo));
                        break;
                    }
                case "frames":
                    {
                        Expect(w, 2, lineNo, "frames N");
                        if (!int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > LaunchOptions.MaxFrames)
                            throw new FormatException($"line {lineNo}: \"{Shown(w[1])}\" is not a frame count (0 to {LaunchOptions.MaxFrames})");
                        list.Add(new ScriptCommand(ScriptVerb.Frames, Frames: n, Line: lineNo));
                        break;
                    }
                case "type":
                    {
                        if (w.Length < 2) throw new FormatException($"line {lineNo}: expected \"type TEXT\"");
                        string rest = line.TrimStart()[4..].Trim();
                        string typed = rest.ToLowerInvariant() switch { "enter" => "\r", "backspace" => "\b", _ => rest };
                        list.Add(new ScriptCommand(ScriptVerb.Type, Argument: typed, Line: lineNo));
                        break;
                    }
                case "shot":
                    if (w.Length < 2) throw new FormatException($"line {lineNo}: expected \"shot FILE\"");
                    list.Add(new ScriptCommand(ScriptVerb.Shot, Argument: string.Join(' ', w[1..]), Line: lineNo));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: unknown command \"{Shown(w[0])}\"");
            }
        }
        return list;
    }

    /// <summary>The names a script gives the keys: the engine's own, with the keyboard's for some.</summary>
    public static Key? KeyNamed(string name) => name switch
    {
        "escape" or "esc" => Key.Back,
        "ctrl+z" => Key.Undo,
        "return" => Key.Enter,
        "1" => Key.D1,
        "2" => Key.D2,
        "3" => Key.D3,
        "4" => Key.D4,
        "5" => Key.D5,
        _ => Enum.TryParse(name, ignoreCase: true, out Key k) && !int.TryParse(name, out _) ? k : null,
    };

    private static readonly string KnownKeys = string.Join(", ", Enum.GetNames<Key>().Select(n => n.ToLowerInvariant())) + ", 1-5, escape, ctrl+z, shift+NAME";

    /// <summary>What --screenshot FILE --frames N means: N frames, then the shot.</summary>
    public static IEnumerable<ScriptCommand> Screenshot(string file, int frames) =>
        [new ScriptCommand(ScriptVerb.Frames, Frames: frames), new ScriptCommand(ScriptVerb.Shot, Argument: file)];

    private static void Expect(string[] words, int count, int line, string form)
    {
        if (words.Length != count) throw new FormatException($"line {line}: expected \"{form}\"");
    }

    private static float Number(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"line {line}: \"{Shown(s)}\" is not a number");

    /// <summary>A word of the script as an error message shows it: cut short, so a stray long line never floods the terminal.</summary>
    private static string Shown(string word) => word.Length <= 40 ? word : string.Concat(word.AsSpan(0, 40), "…");
}
