using System.Globalization;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Game.Platform;

/// <summary>
/// The device of a run without a window (tests, tools): the OS language, a fresh random id, and a
/// browser that opens nothing. It remembers what the game asked of it.
/// </summary>
public sealed class HeadlessDevice : IDevice
{
    public string SystemLanguage => CultureInfo.CurrentUICulture.Name;

    public PlatformKind Platform => PlatformKind.Desktop;

    public string DeviceId { get; } = Guid.NewGuid().ToString("N");

    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = new();

    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    public void Quit()
    {
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Records the address and reports it as not opened.</summary>
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return false;
    }

    public void Pause() => Paused?.Invoke();

    public void Resume() => Resumed?.Invoke();
}
