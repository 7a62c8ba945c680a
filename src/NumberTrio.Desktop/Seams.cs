using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Desktop;

/// <summary>
/// The places where pieces built on other branches plug in. Each says what replaces it; until
/// then the window runs with an in-memory save, console logging and the demo scene.
/// </summary>
public static class Seams
{
    /// <summary>SEAM(store): replace with <c>SaveStore.Open(dataDir, logger)</c>; the in-memory store forgets everything on exit.</summary>
    public static IKeyValueStore OpenStore(string dataDir, ILogger log) => new KeyValueStore(null, log);

    /// <summary>SEAM(logging): replace with <c>DesktopLogging.Create(logDir, verbose)</c>.</summary>
    public static ILoggerFactory CreateLogging() =>
        LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning));

    /// <summary>
    /// SEAM(paths): replace with <c>DesktopPaths.DataDir(overrideDir)</c>. Until then: the flag, else
    /// $XDG_DATA_HOME/NumberTrio (Linux) or the local application-data folder.
    /// </summary>
    public static string DataDir(string? overrideDir)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = OperatingSystem.IsLinux()
            ? (string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg)
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "NumberTrio");
    }

    /// <summary>SEAM(game): replace with the game's start-up (the splash and main scenes) once it exists.</summary>
    public static void InstallGame(Stage stage, LaunchOptions options) => Demo.DemoScene.Install(stage);
}
