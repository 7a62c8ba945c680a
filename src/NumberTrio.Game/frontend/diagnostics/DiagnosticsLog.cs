namespace NumberTrio.Game.Frontend;

/// <summary>
/// The last lines of the debug log, for the diagnostics overlay's panel. The backend's log sink adds
/// each rendered line (from any thread); the overlay reads them on the game thread when
/// <see cref="Version"/> moved. Old lines drop off the front.
/// </summary>
public static class DiagnosticsLog
{
    public const int Capacity = 14;

    /// <summary>The longest line kept; the panel shows one line of text per entry.</summary>
    public const int MaxLineLength = 110;

    private static readonly string[] s_lines = new string[Capacity];
    private static readonly object s_gate = new();
    private static int s_next;
    private static int s_count;
    private static int s_version;

    /// <summary>Changes whenever a line is added.</summary>
    public static int Version => Volatile.Read(ref s_version);

    public static void Add(string line)
    {
        line = line.ReplaceLineEndings(" ").TrimEnd();
        if (line.Length > MaxLineLength) line = string.Concat(line.AsSpan(0, MaxLineLength - 1), "…");
        lock (s_gate)
        {
            s_lines[s_next] = line;
            s_next = (s_next + 1) % Capacity;
            if (s_count < Capacity) s_count++;
            s_version++;
        }
    }

    /// <summary>Copies the lines, oldest first, into <paramref name="into"/> (length <see cref="Capacity"/>); returns how many.</summary>
    public static int CopyTo(string[] into)
    {
        lock (s_gate)
        {
            int first = (s_next - s_count + Capacity) % Capacity;
            for (int i = 0; i < s_count; i++) into[i] = s_lines[(first + i) % Capacity];
            return s_count;
        }
    }

    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            Array.Clear(s_lines);
            s_next = s_count = 0;
            s_version++;
        }
    }
}
