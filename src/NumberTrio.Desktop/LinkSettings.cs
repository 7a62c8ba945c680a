using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Utils;

namespace NumberTrio.Desktop;

/// <summary>
/// The two outside pages of the settings dialog: "links.json" in the data folder gives the privacy
/// policy's address and the store page; the store page falls back to the one in "ads.json".
/// Nothing is built in: without an address the button opens nothing. Read by the rule of
/// <see cref="SettingsFile"/>, as "ads.json" is.
/// </summary>
public sealed record LinkSettings
{
    public const string FileName = "links.json";

    public string privacyUrl { get; set; } = "";
    public string storeUrl { get; set; } = "";

    public static LinkSettings Load(string dataDir, ILogger? log = null)
    {
        log ??= NullLogger.Instance;
        var links = SettingsFile.Load(Path.Combine(dataDir, FileName), LinkSettingsJsonContext.Default.LinkSettings, log);
        links.privacyUrl ??= "";
        links.storeUrl ??= "";
        if (links.storeUrl.Length == 0) links.storeUrl = AdSettings.Load(DesktopAds.SettingsPath(dataDir), NullLogger.Instance).storeUrl;
        return links;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(LinkSettings))]
internal sealed partial class LinkSettingsJsonContext : JsonSerializerContext;
