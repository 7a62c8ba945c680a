using System.Numerics;
using NumberTrio.Desktop.Scripting;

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
        Assert.Equal([ScriptVerb.Down, ScriptVerb.Drag, ScriptVerb.Up, ScriptVerb.Click, ScriptVerb.Key, ScriptVerb.Frames, ScriptVerb.Frames, ScriptVerb.Shot], s.Select(c => c.Verb));
        Assert.Equal(new Vector2(10.5f, 20f), s[3].Position);
        Assert.Equal((30, 3), (s[5].Frames, s[6].Frames));
        Assert.Equal("out/a b.png", s[7].Argument);
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\nclick 1\n")).Message);
        Assert.Contains("line 1", Assert.Throws<FormatException>(() => InputScript.Parse("key home")).Message);
    }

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
            Assert.Equal(first, Platform.DesktopDevice.LoadOrCreateId(dir, log));
            File.WriteAllText(Path.Combine(dir, Platform.DesktopDevice.DeviceIdFile), "garbage");
            Assert.NotEqual(first, Platform.DesktopDevice.LoadOrCreateId(dir, log));
            Assert.True(Guid.TryParseExact(first, "N", out _));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
