using System.Globalization;
using Microsoft.Extensions.Logging;
using NumberTrio.Desktop.Diagnostics;
using NumberTrio.Desktop.Rendering;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Utils;
using GameServices = NumberTrio.Game.Platform.Services;

namespace NumberTrio.Desktop;

/// <summary>The places where the save store, logging, data paths and the game plug into the window.</summary>
public static class Seams
{
    /// <summary>What opening the save had to do, for the message the main scene shows.</summary>
    public static RecoveryKind Recovery { get; private set; }

    /// <summary>The open save, with what it had to do to open and how its writes are going.</summary>
    public static SaveOpenResult? Save { get; private set; }

    /// <summary>The SQLite save in the data folder; a damaged one is moved aside and restored from a backup.</summary>
    public static IKeyValueStore OpenStore(string dataDir, ILogger log)
    {
        // The backup of the save as it was found is made on the save's own thread while the game
        // starts; nothing is written to the file before it is safe.
        var result = SaveStore.Open(dataDir, log, backupOnWriter: true);
        StartupTrace.Mark("save opened");
        Save = result;
        Recovery = result.Recovery;
        return result.Store;
    }

    /// <summary>Closes the save for a quit within a bounded time; a line saying what was lost, or null.</summary>
    public static string? CloseSave() => Save?.CloseForQuit();

    /// <summary>The rolling log file and the console.</summary>
    public static ILoggerFactory CreateLogging() => DesktopLogging.Create(DesktopPaths.LogDir(), verbose: false);

    public static string DataDir(string? overrideDir) => DesktopPaths.DataDir(overrideDir);

    /// <summary>The game: splash, then the main scene. Runs after the store, audio and device are in place.</summary>
    public static void InstallGame(Stage stage, LaunchOptions options)
    {
        var device = GameServices.Device;
        Language.SystemCulture = () => Culture(device.SystemLanguage);
        string dataDir = DataDir(options.DataDir);
        var settingsLog = GameServices.Log("Settings");
        var links = LinkSettings.Load(dataDir, settingsLog);
        NumberTrio.Game.Games.Common.GameRandom.UseSeed(options.Seed);
        NumberTrio.Game.Leaderboard.LeaderboardProfile.Settings = NumberTrio.Game.Leaderboard.LeaderboardSettings.Load(
            Path.Combine(dataDir, NumberTrio.Game.Leaderboard.LeaderboardSettings.FileName), GameServices.Log("Leaderboard"));
        // The ad units, the SDK key and how the simulated networks behave ("ads.json", optional).
        var ads = AdSettings.Load(DesktopAds.SettingsPath(dataDir), settingsLog);
        // The desktop's stand-in for the host app's video channel: the simulated ad window.
        GameServices.NativeBridge = new DesktopNativeBridge();
        GameBoot.Start(stage, new GameBootOptions
        {
            StartAds = s => DesktopAds.StartOn(s, ads, GameServices.Device.OpenUrl),
            // An explicit --language shows that language without replacing the player's stored choice.
            LanguageId = options.Language is { } culture ? Language.FromCulture(Culture(culture)) : null,
            PrivacyUrl = links.privacyUrl,
            StoreUrl = links.storeUrl,
            StartupToast = Recovery switch
            {
                RecoveryKind.FromBackup => "TXT_NO_50057",
                RecoveryKind.Fresh => "TXT_NO_50058",
                RecoveryKind.MemoryOnly => "TXT_NO_50062",
                RecoveryKind.ReadOnly => "TXT_NO_50194",
                _ => null,
            },
        });
    }

    private static CultureInfo Culture(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
