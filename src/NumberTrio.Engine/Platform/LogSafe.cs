namespace NumberTrio.Engine.Platform;

/// <summary>
/// Shapes values for the debug log so that it never holds personal data: identifiers are cut to a
/// prefix that still tells two apart in a bug report, and home folders (which carry the user's name)
/// become "~".
/// </summary>
public static class LogSafe
{
    public const int IdPrefixLength = 4;

    /// <summary>"3f9a2c71-..." becomes "3f9a…"; an identifier of four characters or fewer becomes "…" alone.</summary>
    public static string Id(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(none)";
        return id.Length <= IdPrefixLength ? "…" : string.Concat(id.AsSpan(0, IdPrefixLength), "…");
    }

    /// <summary>The longest value the log holds in one piece; a longer one (a hand-edited file's 50 MB string) is cut.</summary>
    public const int MaxValueLength = 200;

    /// <summary>A value from outside (a file, a flag) as the log shows it: cut to <see cref="MaxValueLength"/> characters, with its length.</summary>
    public static string Value(string? text)
    {
        if (text is null) return "(none)";
        if (text.Length <= MaxValueLength) return text;
        return string.Concat(text.AsSpan(0, MaxValueLength), "… (", text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters)");
    }

    public static string Path(string? path) => Path(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Path(string? path, string? home)
    {
        if (string.IsNullOrEmpty(path)) return "(none)";
        if (string.IsNullOrEmpty(home)) return path;
        home = home.TrimEnd('/', '\\');
        if (home.Length == 0 || !path.StartsWith(home, StringComparison.Ordinal)) return path;
        if (path.Length == home.Length) return "~";
        char next = path[home.Length];
        return next is '/' or '\\' ? "~" + path[home.Length..] : path;
    }
}
