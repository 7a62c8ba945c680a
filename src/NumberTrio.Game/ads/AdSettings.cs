using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Ads;

/// <summary>How one simulated ad network behaves: the share of loads that fill and how long a load takes.</summary>
public sealed record SimulatedNetworkSettings
{
    public double FillRate { get; set; } = 0.8;
    public float LoadDelaySeconds { get; set; } = 1f;
    /// <summary>Whether the network asks the user for consent before it serves ads.</summary>
    public bool ConsentRequired { get; set; }
    /// <summary>Length of a simulated full-screen ad.</summary>
    public int AdSeconds { get; set; } = 5;
}

/// <summary>
/// The advertising settings of the build: every ad unit, the SDK key, the store page and how the
/// desktop's simulated networks behave. Read from "ads.json" in the data folder; what the file
/// leaves out keeps the value below. No identifier is built in: an empty unit loads nothing.
/// Settable so that the JSON reader keeps the defaults of what a file leaves out.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";

    public string bannerId { get; set; } = "";
    public string intId { get; set; } = "";
    public string inthighId { get; set; } = "";
    public string rewardedId { get; set; } = "";
    public string rewardedIdHigh { get; set; } = "";
    /// <summary>The interstitial unit of the in-game ad break (`InGameAd.intId`).</summary>
    public string inGameIntId { get; set; } = "";

    public string maxSdkKey { get; set; } = "";
    /// <summary>`ApplovinInt.intAdUnit`.</summary>
    public string intAdUnit { get; set; } = "";
    /// <summary>`ApplovinRewarded.adUnitId`.</summary>
    public string adUnitId { get; set; } = "";

    /// <summary>The app's store page, opened by the rate button; empty opens nothing.</summary>
    public string storeUrl { get; set; } = "";

    public SimulatedNetworkSettings Primary { get; set; } = new() { ConsentRequired = true };
    public SimulatedNetworkSettings Fallback { get; set; } = new();

    /// <summary>Reads the file by the rule of <see cref="SettingsFile"/>: what is wrong is logged (file, line, field) and keeps its default.</summary>
    public static AdSettings Load(string path, ILogger? log = null)
    {
        log ??= NullLogger.Instance;
        return SettingsFile.Load(path, AdSettingsJsonContext.Default.AdSettings, log).Checked(log);
    }

    // A null in the file ("bannerId": null) means the same as leaving the entry out.
    private AdSettings Checked(ILogger log) => this with
    {
        bannerId = bannerId ?? "",
        intId = intId ?? "",
        inthighId = inthighId ?? "",
        rewardedId = rewardedId ?? "",
        rewardedIdHigh = rewardedIdHigh ?? "",
        inGameIntId = inGameIntId ?? "",
        maxSdkKey = maxSdkKey ?? "",
        intAdUnit = intAdUnit ?? "",
        adUnitId = adUnitId ?? "",
        storeUrl = storeUrl ?? "",
        Primary = Check(Primary ?? new() { ConsentRequired = true }, nameof(Primary), log),
        Fallback = Check(Fallback ?? new(), nameof(Fallback), log),
    };

    private static SimulatedNetworkSettings Check(SimulatedNetworkSettings s, string name, ILogger log)
    {
        var fixedUp = s with
        {
            FillRate = double.IsFinite(s.FillRate) ? Math.Clamp(s.FillRate, 0, 1) : 0,
            LoadDelaySeconds = float.IsFinite(s.LoadDelaySeconds) ? Math.Max(0, s.LoadDelaySeconds) : 0,
            AdSeconds = Math.Max(1, s.AdSeconds),
        };
        if (fixedUp != s) log.LogWarning("Ad settings {Name} out of range were clamped to {Settings}", name, fixedUp);
        return fixedUp;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdSettingsJsonContext : JsonSerializerContext;
