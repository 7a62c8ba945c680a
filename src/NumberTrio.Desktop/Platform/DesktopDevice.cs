using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Platform;

/// <summary>
/// The desktop as a device: the system language from the UI culture (or the --language flag),
/// a random install id kept in the data folder, focus changes as pause and resume, and a browser
/// opened only for http and https addresses.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    public const string DeviceIdFile = "device-id";

    private readonly Action m_quit;
    private readonly ILogger m_log;

    public DesktopDevice(string dataDir, string? languageOverride, Action quit, ILogger log)
    {
        m_quit = quit;
        m_log = log;
        SystemLanguage = languageOverride ?? CultureInfo.CurrentUICulture.Name;
        if (SystemLanguage.Length == 0) SystemLanguage = "en-US";
        DeviceId = LoadOrCreateId(dataDir, log);
    }

    public string SystemLanguage { get; }

    public PlatformKind Platform => PlatformKind.Desktop;

    public string DeviceId { get; }

    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    public void Quit() => m_quit();

    public bool CanCopyText => SdlClipboard.Available;

    public bool CopyText(string text) => SdlClipboard.Set(text);

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            m_log.LogWarning("Refused to open {Url}: only http and https addresses are opened", url);
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using Process? p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            m_log.LogWarning(e, "Could not open {Url}", uri.AbsoluteUri);
            return false;
        }
    }

    internal void RaisePaused() => Paused?.Invoke();

    internal void RaiseResumed() => Resumed?.Invoke();

    internal void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>
    /// The install's id: random, made on first run and kept in the data folder. Never derived from
    /// the hardware. A folder that cannot be written gives an id for this run only.
    /// </summary>
    public static string LoadOrCreateId(string dataDir, ILogger log)
    {
        string file = Path.Combine(dataDir, DeviceIdFile);
        try
        {
            if (File.Exists(file))
            {
                string existing = File.ReadAllText(file).Trim();
                if (Guid.TryParseExact(existing, "N", out _)) return existing;
                log.LogWarning("The device id file {File} is damaged; making a new id", LogSafe.Path(file));
            }
        }
        catch (IOException e)
        {
            log.LogWarning(e, "Could not read {File}", LogSafe.Path(file));
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDir);
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning(e, "Could not keep the device id in {Dir}; it lasts for this run only", LogSafe.Path(dataDir));
        }
        return id;
    }
}
