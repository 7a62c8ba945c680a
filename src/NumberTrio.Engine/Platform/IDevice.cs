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
    event Action? Paused;
    event Action? Resumed;
    event Action? Quitting;
}
