using System.Diagnostics;
using System.Buffers.Text;
using Microsoft.Win32.SafeHandles;
using NumberTrio.Game.Platform;

namespace NumberTrio.Desktop.Diagnostics;

/// <summary>
/// For test harnesses: with NUMBERTRIO_PROBE_FILE naming a file, every frame of Game 02 appends one
/// line there, "drop FRAME TIMESTAMP Y REST SPEED DESCENDING TRANSACTIONS ENQUEUED DURABLE" (and a
/// second line of the same frame when a push-back starts after the frame's report), so a
/// harness that kills the process with SIGKILL still reads where the board was on screen at the kill.
/// Each line goes to the file in one write of its own (no buffer of ours to lose with the process);
/// the timestamp is the machine's monotonic clock (<see cref="Stopwatch.GetTimestamp"/>, comparable
/// across processes). The last three fields are the save's: transactions that reached the file, the
/// sequence of the last commit handed to it (this frame's position is in it) and of the last one
/// durable, so a harness can tell which frame's position the file held at any frame. A line is
/// formatted into a buffer made once: a frame allocates nothing.
/// </summary>
public sealed class ProbeFile : IPlayProbe, IDisposable
{
    public const string Variable = "NUMBERTRIO_PROBE_FILE";

    private readonly SafeFileHandle m_file;
    private readonly Func<SaveCounters> m_save;
    private readonly byte[] m_line = new byte[200];
    private long m_offset;

    private ProbeFile(SafeFileHandle file, Func<SaveCounters> save)
    {
        m_file = file;
        m_save = save;
    }

    /// <summary>The probe the environment asks for, or null; a file that cannot be made is said once on stderr and leaves the probe off.</summary>
    public static ProbeFile? FromEnvironment(Func<SaveCounters> save)
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(path)) return null;
        try
        {
            return Create(path, save);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"{Variable}: {e.Message}; the probe is off");
            return null;
        }
    }

    public static ProbeFile Create(string path, Func<SaveCounters> save) =>
        new(File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.Read), save);

    public void DropBoard(long frame, float y, float restY, float speed, bool descending)
    {
        // Field by field through the non-generic formatters: an interpolated write boxes its holes
        // until the JIT has optimised it.
        Span<byte> line = m_line;
        int at = Text(line, 0, "drop "u8);
        at = Field(line, at, frame);
        at = Field(line, at, Stopwatch.GetTimestamp());
        at = Field(line, at, y);
        at = Field(line, at, restY);
        at = Field(line, at, speed);
        at = Field(line, at, descending ? 1 : 0);
        var save = m_save();
        at = Field(line, at, save.Transactions);
        at = Field(line, at, save.Enqueued);
        at = Field(line, at, save.Durable);
        line[at - 1] = (byte)'\n';
        RandomAccess.Write(m_file, line[..at], m_offset);
        m_offset += at;
    }

    private static int Text(Span<byte> line, int at, ReadOnlySpan<byte> text)
    {
        text.CopyTo(line[at..]);
        return at + text.Length;
    }

    // Each field is followed by a space; the last one's becomes the line's end. The buffer holds the
    // longest line: nine fields of at most 20 characters each.
    private static int Field(Span<byte> line, int at, long value)
    {
        Utf8Formatter.TryFormat(value, line[at..], out int n);
        line[at + n] = (byte)' ';
        return at + n + 1;
    }

    private static int Field(Span<byte> line, int at, float value)
    {
        Utf8Formatter.TryFormat(value, line[at..], out int n);
        line[at + n] = (byte)' ';
        return at + n + 1;
    }

    public void Dispose() => m_file.Dispose();
}

/// <summary>The save's counters a probe line carries (zeros without a save file).</summary>
public readonly record struct SaveCounters(long Transactions, long Enqueued, long Durable);
