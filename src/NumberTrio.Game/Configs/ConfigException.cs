namespace NumberTrio.Game;

/// <summary>
/// A shipped table is missing or cannot be read. Start-up stops on it: a game without its tables
/// would run on empty rules and might save over the player's progress.
/// </summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string resource, string message, int line = 0, int position = 0, Exception? inner = null)
        : base(message, inner)
    {
        Resource = resource;
        Line = line;
        Position = position;
    }

    /// <summary>The resource path, for example "Config/Player".</summary>
    public string Resource { get; }

    /// <summary>1-based line of the fault in the resource text; 0 when the fault has no place.</summary>
    public int Line { get; }

    /// <summary>1-based character position of the fault within <see cref="Line"/>; 0 when unknown.</summary>
    public int Position { get; }
}
