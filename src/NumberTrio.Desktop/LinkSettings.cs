using System.Text.Json;
using NumberTrio.Game.Ads;

namespace NumberTrio.Desktop;

/// <summary>
/// The two outside pages of the settings dialog: "links.json" in the data folder gives the privacy
/// policy's address and the store page; the store page falls back to the one in "ads.json".
/// Nothing is built in: without an address the button opens nothing.
/// </summary>
public sealed record LinkSettings
{
    public const string FileName = "links.json";

    public string privacyUrl { get; set; } = "";
    public string storeUrl { get; set; } = "";

    public static LinkSettings Load(string dataDir)
    {
        var links = new LinkSettings();
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) links = JsonSerializer.Deserialize<LinkSettings>(File.ReadAllText(path)) ?? links;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"NumberTrio: {FileName} could not be read ({e.Message}); the outside pages stay closed.");
        }
        if (string.IsNullOrEmpty(links.storeUrl)) links.storeUrl = AdSettings.Load(DesktopAds.SettingsPath(dataDir)).storeUrl;
        links.privacyUrl ??= "";
        links.storeUrl ??= "";
        return links;
    }
}
