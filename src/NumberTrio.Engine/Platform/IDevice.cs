namespace NumberTrio.Engine.Platform;

public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
    Editor,
}

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    /// <summary>The system language as a culture name ("en-US", "zh-Hans", "ja-JP").</summary>
    string SystemLanguage { get; }
    PlatformKind Platform { get; }
    /// <summary>A random identifier made once per install; never a hardware id.</summary>
    string DeviceId { get; }
    void Quit();
    /// <summary>Opens an http or https address in the browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    /// <summary>Whether <see cref="CopyText"/> can work here (a system clipboard).</summary>
    bool CanCopyText => false;

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false when there is none or it failed.</summary>
    bool CopyText(string text) => false;

    event Action? Paused;
    event Action? Resumed;
    event Action? Quitting;
}

/// <summary>The device of tests and tools: English, desktop, a fixed id; quitting and links do nothing.</summary>
public sealed class HeadlessDevice : IDevice
{
    public string SystemLanguage { get; set; } = "en-US";
    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
    public string DeviceId { get; set; } = "headless";
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>What was copied, last last; null turns the clipboard off.</summary>
    public List<string>? Copied { get; set; } = new();

    public bool CanCopyText => Copied is not null;

    public bool CopyText(string text)
    {
        if (Copied is null) return false;
        Copied.Add(text);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        bool ok = Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        if (ok) OpenedUrls.Add(url);
        return ok;
    }

    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    public void RaisePaused() => Paused?.Invoke();
    public void RaiseResumed() => Resumed?.Invoke();
    public void RaiseQuitting() => Quitting?.Invoke();
}
