/*
 * Tests what the desktop program accepts from outside: input scripts, key names, language flags,
 * command lines, the data folder and the stored device id. Scripts go through
 * InputScript.ReadText, which refuses unsuitable files, and then Parse, which turns lines into
 * commands or throws a FormatException naming the line. Command lines go through
 * LaunchOptions.Run, which calls the supplied game callback only when the options are good. The
 * callbacks here record what they receive, so no window opens.
 */
using System.Numerics;
using NumberTrio.Desktop.Scripting;
using NumberTrio.Engine.Input;

namespace NumberTrio.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Scripts_parse_into_frames_and_events_and_bad_lines_name_their_line()
    {
        IReadOnlyList<ScriptCommand> s = InputScript.Parse("""
            # a comment
            down 360 640
            drag 360 700   # trailing comment
            up 360 700
            click 10.5 20
            key back
            wait 0.5
            frames 3
            shot out/a b.png
            """);
        // The comment line yields no command, and "wait" has no verb of its own: it becomes
        // Frames, which is why that verb appears twice.
        Assert.Equal([ScriptVerb.Down, ScriptVerb.Drag, ScriptVerb.Up, ScriptVerb.Click, ScriptVerb.Key, ScriptVerb.Frames, ScriptVerb.Frames, ScriptVerb.Shot], s.Select(c => c.Verb));
        Assert.Equal(new Vector2(10.5f, 20f), s[3].Position);
        // A wait is converted at 60 frames a second, so 0.5 seconds becomes 30, while "frames 3"
        // is kept as it is.
        Assert.Equal((30, 3), (s[5].Frames, s[6].Frames));
        // A shot takes the rest of its line as the path, so spaces inside it survive.
        Assert.Equal("out/a b.png", s[7].Argument);
        // Lines are counted from 1. Here the first line is good and the second lacks its y
        // coordinate.
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\nclick 1\n")).Message);
        Assert.Contains("line 1", Assert.Throws<FormatException>(() => InputScript.Parse("key home")).Message);
    }

    [Theory]
    [InlineData("back", Key.Back, false)]
    [InlineData("Escape", Key.Back, false)]
    [InlineData("ctrl+z", Key.Undo, false)]
    [InlineData("enter", Key.Enter, false)]
    [InlineData("return", Key.Enter, false)]
    [InlineData("space", Key.Space, false)]
    [InlineData("LEFT", Key.Left, false)]
    [InlineData("3", Key.D3, false)]
    [InlineData("h", Key.H, false)]
    [InlineData("f1", Key.F1, false)]
    [InlineData("shift+tab", Key.Tab, true)]
    public void Key_lines_name_any_key_with_shift_as_a_prefix(string name, Key key, bool shift)
    {
        // Shift is not part of the key value; it travels in the command's Argument as "shift".
        ScriptCommand c = Assert.Single(InputScript.Parse("key " + name));
        Assert.Equal((ScriptVerb.Key, key, shift), (c.Verb, c.Key, c.Argument == "shift"));
    }

    /// <summary>
    /// Digits are read as key names and not as enum values, so "key 3" gives D3 above while "key
    /// 17" is refused.
    /// </summary>
    [Theory]
    [InlineData("key 0")] // a number the enum would take as a value
    [InlineData("key 17")]
    [InlineData("key shift+")]
    [InlineData("key tab tab")]
    public void Key_lines_refuse_what_is_not_a_key(string line) =>
        Assert.Contains("line 1", Assert.Throws<FormatException>(() => InputScript.Parse(line)).Message);

    /// <summary>
    /// A game id is translated to its culture, as 22 is to ja-JP, while a known culture name comes
    /// back as given.
    /// </summary>
    [Theory]
    [InlineData("22", "ja-JP")]
    [InlineData("30", "ru-RU")]
    [InlineData("ja", "ja")]
    [InlineData("ru-RU", "ru-RU")]
    [InlineData("99", null)]
    [InlineData("xx-nope", null)]
    public void Language_flags_take_game_ids_or_culture_names(string flag, string? culture)
    {
        Assert.Equal(culture, LaunchOptions.ResolveLanguage(flag, out string? error));
        // Exactly one of the two is set: a culture on success or an error on failure.
        Assert.Equal(culture is null, error is not null);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        string dir = Directory.CreateTempSubdirectory("numbertrio-id-").FullName;
        try
        {
            var log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
            string first = Platform.DesktopDevice.LoadOrCreateId(dir, log);
            // The second call must find the id the first one stored in the folder.
            Assert.Equal(first, Platform.DesktopDevice.LoadOrCreateId(dir, log));
            // Content that is not a valid id is replaced by a fresh one instead of being returned.
            File.WriteAllText(Path.Combine(dir, Platform.DesktopDevice.DeviceIdFile), "garbage");
            Assert.NotEqual(first, Platform.DesktopDevice.LoadOrCreateId(dir, log));
            // Format "N" is 32 hexadecimal digits without dashes or braces.
            Assert.True(Guid.TryParseExact(first, "N", out _));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every refusal of input exits 2 before a window opens; good input reaches the game.</summary>
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, 2)]
    [InlineData(new[] { "--frames", "0" }, 2)]
    [InlineData(new[] { "--frames", "999999999" }, 2)]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "stray" }, 2)]
    [InlineData(new[] { "--data-dir", "" }, 2)]
    [InlineData(new[] { "--data-dir", "   " }, 2)]
    [InlineData(new[] { "--language", "99" }, 2)]
    [InlineData(new[] { "--script", "/no/such/script.txt" }, 2)]
    [InlineData(new[] { "--real-time" }, 2)]
    [InlineData(new[] { "--frames", "5" }, 0)]
    public void Bad_flags_exit_2_and_good_ones_run(string[] args, int expected)
    {
        bool ran = false;
        // The callback returns 0, so an exit code of 2 can come only from Run itself, and the flag
        // proves that the game was not reached.
        Assert.Equal(expected, LaunchOptions.Run(args, _ =>
        {
            ran = true;
            return 0;
        }));
        Assert.Equal(expected == 0, ran);
    }

    /// <summary>A plain start skips the full parser; whatever path a command line takes, the game gets the same options.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("--frames 5 --seed 42 --language 22")]
    [InlineData("--screenshot /tmp/numbertrio-plain.png --frames 3")]
    [InlineData("--frames=7")]
    [InlineData("--seed -3")]
    [InlineData("--frames 4 --frames 6")]
    public void Plain_and_parsed_command_lines_give_the_game_the_same_options(string line)
    {
        // Removing empty entries makes the "" row a command line with no arguments; a plain split
        // would give one empty argument.
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        LaunchOptions? plain = null, parsed = null;
        int a = LaunchOptions.Run(args, o => { plain = o; return 0; });
        var parse = LaunchOptions.Command(o => { parsed = o; return 0; }).Parse(args);
        // Invoke also fills in parsed, so this line has to come before the null checks. When
        // parsing fails, parsed stays null and Run must return the usage code without calling its
        // callback.
        Assert.Equal(parse.Errors.Count > 0 ? LaunchOptions.ExitUsage : parse.Invoke(), a);
        Assert.Equal(parsed is null, plain is null);
        if (parsed is null) return;
        // Record equality would compare the script lists by reference, and each path builds its
        // own. They are therefore left out here and compared by count below.
        Assert.Equal(parsed with { Script = null }, plain! with { Script = null });
        Assert.Equal(parsed.Script?.Count, plain.Script?.Count);
    }

    [Theory]
    [InlineData("--screenshot /tmp/numbertrio-rt.png --real-time", true)]
    [InlineData("--real-time --screenshot /tmp/numbertrio-rt.png --frames 2", true)]
    [InlineData("--screenshot /tmp/numbertrio-rt.png", false)]
    public void Real_time_pacing_is_asked_for_by_its_flag_only(string line, bool realTime)
    {
        LaunchOptions? options = null;
        Assert.Equal(0, LaunchOptions.Run(line.Split(' '), o => { options = o; return 0; }));
        // All three rows take a screenshot, and each counts as unattended whether or not real-time
        // pacing is asked for.
        Assert.True(options!.Unattended);
        Assert.Equal(realTime, options.RealTime);
    }

    [Fact]
    public void A_data_dir_that_cannot_hold_the_save_is_named_in_one_line()
    {
        using var dir = new TempDir();
        string file = dir.Combine("a-file");
        File.WriteAllText(file, "x");
        Assert.Contains("is a file", LaunchOptions.DataDirProblem(file));
        // Nothing can be created below an ordinary file, so this path fails for a different reason
        // than the file itself.
        Assert.Contains("cannot be made", LaunchOptions.DataDirProblem(Path.Combine(file, "below")));
        Assert.Contains("empty", LaunchOptions.DataDirProblem(""));
        // Null means the folder is usable. The check has a side effect: it creates the folder,
        // including missing parents.
        Assert.Null(LaunchOptions.DataDirProblem(dir.Combine("new", "folder")));
        Assert.True(Directory.Exists(dir.Combine("new", "folder")));
        foreach (string? problem in new[] { LaunchOptions.DataDirProblem(file), LaunchOptions.DataDirProblem(Path.Combine(file, "below")) })
            Assert.DoesNotContain('\n', problem!);
    }

    /// <summary>
    /// The two limits are the same length of time: 86400 seconds at 60 frames each is 5184000
    /// frames, so 5184001 is the first count refused.
    /// </summary>
    [Theory]
    [InlineData("wait 1e30", "at most 86400 seconds")]
    [InlineData("frames 99999999999", "not a frame count")]
    [InlineData("frames 5184001", "not a frame count")]
    [InlineData("wait -1", "cannot be negative")]
    public void Waits_and_frame_counts_are_bounded_alike(string line, string message)
    {
        Assert.Contains(message, Assert.Throws<FormatException>(() => InputScript.Parse(line)).Message);
        Assert.Equal(LaunchOptions.MaxFrames, InputScript.Parse("wait 86400")[0].Frames);
    }

    [Fact]
    public void A_file_that_is_not_a_text_script_is_refused_without_echoing_its_bytes()
    {
        using var dir = new TempDir();
        string binary = dir.Combine("game.dll");
        File.WriteAllBytes(binary, [0x4D, 0x5A, 0x90, 0x00, 0x03, 0x00, 0xFF, 0xFE, 0x1B, 0x5B, 0x32, 0x4A]);
        Assert.Contains("not", Assert.Throws<FormatException>(() => InputScript.ReadText(binary)).Message);
        string controls = dir.Combine("controls.txt");
        // Both commands are valid on their own; the escape character before the second is what
        // gets the file refused.
        File.WriteAllText(controls, "click 1 2\n\u001b[2Jwait 1\n");
        Assert.Contains("control characters", Assert.Throws<FormatException>(() => InputScript.ReadText(controls)).Message);

        // An unknown word of 5000 characters must not be repeated in full, so the message has to
        // stay under 120.
        string message = Assert.Throws<FormatException>(() => InputScript.Parse(new string('z', 5000))).Message;
        Assert.True(message.Length < 120, message);
        string text = dir.Combine("ok.txt");
        // A leading byte order mark and mixed line endings are accepted, and neither adds a
        // command or spoils the first one.
        File.WriteAllText(text, "\uFEFFclick 1 2\r\nwait 1\n");
        Assert.Equal(2, InputScript.Parse(InputScript.ReadText(text)).Count);
    }
}
