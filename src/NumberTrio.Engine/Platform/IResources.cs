namespace NumberTrio.Engine.Platform;

/// <summary>
/// Loads shipped resources by path without extension: "Config/Player" is a JSON table,
/// "sound/sound_eff_coin" a clip, "font/font_common" a font.
/// </summary>
public interface IResources
{
    /// <summary>The text of the resource, or null when no such resource ships.</summary>
    string? LoadText(string path);

    /// <summary>The bytes of the resource, or null when no such resource ships.</summary>
    byte[]? LoadBytes(string path);

    /// <summary>The file that holds the resource, or null; for backends that load by file name.</summary>
    string? Locate(string path);
}

/// <summary>
/// Resources laid out on disk: "Config/X" is Config/X.json under the root, everything else lives
/// under Assets/ with one of the known extensions.
/// </summary>
public sealed class FileResources(string root) : IResources
{
    private static readonly string[] s_assetExtensions = [".wav", ".ogg", ".ttf", ".otf", ".png", ".json", ".txt", ""];

    public string Root { get; } = root;

    public string? Locate(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        if (path.StartsWith("Config/", StringComparison.Ordinal))
        {
            var table = Path.Combine(Root, path + ".json");
            return File.Exists(table) ? table : null;
        }
        foreach (var ext in s_assetExtensions)
        {
            var file = Path.Combine(Root, "Assets", path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public string? LoadText(string path) => Locate(path) is { } file ? File.ReadAllText(file) : null;

    public byte[]? LoadBytes(string path) => Locate(path) is { } file ? File.ReadAllBytes(file) : null;
}
