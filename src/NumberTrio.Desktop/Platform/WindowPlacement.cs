using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Platform;

/// <summary>
/// Where the window was and how big, and whether it was fullscreen, kept in the save between runs.
/// A remembered place that no longer fits the display (a smaller monitor, a display unplugged) is
/// brought back onto it; nothing remembered leaves the window where the system puts it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string KEY_X = "LocalData_WindowX";
    public const string KEY_Y = "LocalData_WindowY";
    public const string KEY_WIDTH = "LocalData_WindowWidth";
    public const string KEY_HEIGHT = "LocalData_WindowHeight";
    public const string KEY_FULLSCREEN = "LocalData_WindowFullscreen";

    /// <summary>The smallest window kept: below it the stage's text cannot be read.</summary>
    public const int MinSide = 200;

    /// <summary>The remembered placement fitted onto a display of <paramref name="displayWidth"/> × <paramref name="displayHeight"/>, or null.</summary>
    public static WindowPlacement? Load(IKeyValueStore store, int displayWidth, int displayHeight)
    {
        if (!store.HasKey(KEY_WIDTH) || !store.HasKey(KEY_HEIGHT)) return null;
        int w = Math.Clamp(store.GetInt(KEY_WIDTH), MinSide, Math.Max(MinSide, displayWidth));
        int h = Math.Clamp(store.GetInt(KEY_HEIGHT), MinSide, Math.Max(MinSide, displayHeight));
        int x = Math.Clamp(store.GetInt(KEY_X), 0, Math.Max(0, displayWidth - w));
        int y = Math.Clamp(store.GetInt(KEY_Y), 0, Math.Max(0, displayHeight - h));
        return new WindowPlacement(x, y, w, h, store.GetInt(KEY_FULLSCREEN) == 1);
    }

    public void Save(IKeyValueStore store)
    {
        using (store.BeginBatch())
        {
            store.SetInt(KEY_X, X);
            store.SetInt(KEY_Y, Y);
            store.SetInt(KEY_WIDTH, Width);
            store.SetInt(KEY_HEIGHT, Height);
            store.SetInt(KEY_FULLSCREEN, Fullscreen ? 1 : 0);
        }
    }
}
