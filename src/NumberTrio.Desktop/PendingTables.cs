using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop;

/// <summary>
/// The shipped resources, with one allowance: Game 03's two tables come from the level generator,
/// and while a build carries none of them they read as empty (no Game 03 levels) with a warning,
/// instead of stopping the whole game. Every other missing table still stops the start-up.
/// </summary>
public sealed class PendingTables(IResources inner, ILogger log) : IResources
{
    private static readonly string[] s_pending = ["Config/G003", "Config/G00301"];

    public string? LoadText(string path)
    {
        string? text = inner.LoadText(path);
        if (text is not null || Array.IndexOf(s_pending, path) < 0) return text;
        log.LogWarning("{Path} does not ship with this build; Game 03 has no levels", path);
        return "[]";
    }

    public byte[]? LoadBytes(string path) => inner.LoadBytes(path);

    public string? Locate(string path) => inner.Locate(path);
}
