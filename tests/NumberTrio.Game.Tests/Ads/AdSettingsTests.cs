/*
 * Checks that loading ad settings from a JSON file copes with a missing, broken, partly wrong or
 * oversized file by falling back to defaults instead of throwing. Each test writes its own
 * temporary file, loads it and compares the result, and some also read the warnings from a
 * recording logger. Dispose removes the file afterwards.
 */
using NumberTrio.Game.Ads;

namespace NumberTrio.Game.Tests.Ads;

public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases from sharing
    /// a file. Nothing exists at this path until a test writes it.
    /// </summary>
    private readonly string m_path = Path.Combine(Path.GetTempPath(), "nt-ads-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void A_missing_or_broken_file_gives_defaults_without_any_built_in_identifier()
    {
        var missing = AdSettings.Load(m_path);
        File.WriteAllText(m_path, "{ not json");
        var broken = AdSettings.Load(m_path);
        Assert.Equal(missing, broken);
        Assert.All(new[] { missing.bannerId, missing.intId, missing.inthighId, missing.rewardedId, missing.rewardedIdHigh, missing.inGameIntId, missing.maxSdkKey, missing.intAdUnit, missing.adUnitId, missing.storeUrl }, Assert.Empty);
    }

    [Fact]
    public void The_file_sets_what_it_names_and_out_of_range_tuning_is_clamped()
    {
        // The comment and the trailing commas are part of the test, since strict JSON allows
        // neither. Tuning is pulled to the nearest limit: 1.5 becomes 1, -2 becomes 0 and 0 ad
        // seconds become 1. Fields left out keep their defaults.
        File.WriteAllText(m_path, """
            {
              // units of our desktop network
              "bannerId": "b", "intAdUnit": "0123456789abcdef",
              "Primary": { "FillRate": 1.5, "LoadDelaySeconds": -2, "AdSeconds": 0 },
            }
            """);
        var s = AdSettings.Load(m_path);
        Assert.Equal(("b", "0123456789abcdef", ""), (s.bannerId, s.intAdUnit, s.intId));
        Assert.Equal((1.0, 0f, 1, false), (s.Primary.FillRate, s.Primary.LoadDelaySeconds, s.Primary.AdSeconds, s.Primary.ConsentRequired));
        Assert.Equal(new SimulatedNetworkSettings(), s.Fallback);
    }

    /// <summary>
    /// Every way a hand-edited file goes wrong is named with the file, the line and the field, and
    /// costs only what is wrong: the other fields still apply.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "line 1: not valid JSON", "")]
    [InlineData("[1, 2]", "top level must be an object", "")]
    [InlineData("null", "top level must be an object", "")]
    [InlineData("\"text\"", "top level must be an object", "")]
    [InlineData("{\n  \"bannerId\": \"b\",\n  \"intId\": 5\n}", "line 3: intId must be text, not a number", "b")]
    [InlineData("{\n  \"BANNERID\": \"b\",\n  \"Primary\": { \"FillRate\": \"high\" }\n}", "line 3: Primary.FillRate must be a number, not text", "b")]
    [InlineData("{ \"bannerId\": \"b\", \"Primary\": [] }", "Primary must be an object, not a list", "b")]
    [InlineData("{ \"bannerId\": \"b\",\n \"bannerUnit\": \"x\" }", "line 2: unknown field bannerUnit", "b")]
    public void Bad_entries_are_named_by_file_line_and_field_and_keep_their_defaults(string json, string warning, string banner)
    {
        File.WriteAllText(m_path, json);
        var log = new RecordingLoggerFactory();
        var s = AdSettings.Load(m_path, log.CreateLogger("Settings"));
        Assert.Equal(banner, s.bannerId);
        Assert.Equal(new AdSettings { bannerId = banner }.Fallback, s.Fallback);
        // Exactly one warning is allowed, so a single mistake must not be reported twice.
        string line = Assert.Single(log.Warnings);
        Assert.Contains(Path.GetFileName(m_path), line);
        Assert.Contains(warning, line);
        // Keeps .NET type names, which JSON exception messages can contain, out of text meant for
        // whoever edits the file.
        Assert.DoesNotContain("System.", line);
    }

    [Fact]
    public void A_file_far_too_large_for_settings_is_not_read()
    {
        // The JSON is valid and just over 1,048,576 characters long, so size is the only reason to
        // refuse it.
        File.WriteAllText(m_path, "{ \"storeUrl\": \"" + new string('h', 1 << 20) + "\" }");
        var log = new RecordingLoggerFactory();
        Assert.Equal("", AdSettings.Load(m_path, log.CreateLogger("Settings")).storeUrl);
        Assert.Contains("too large", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// File.Delete does not throw when the file is absent, so a test that stops before writing
    /// still cleans up quietly.
    /// </summary>
    public void Dispose() => File.Delete(m_path);
}
