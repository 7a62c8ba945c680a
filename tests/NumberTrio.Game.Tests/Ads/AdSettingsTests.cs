using NumberTrio.Game.Ads;

namespace NumberTrio.Game.Tests.Ads;

public sealed class AdSettingsTests : IDisposable
{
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

    public void Dispose() => File.Delete(m_path);
}
