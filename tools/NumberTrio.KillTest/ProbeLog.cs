using System.Globalization;
using NumberTrio.Desktop.Diagnostics;

namespace NumberTrio.KillTest;

/// <summary>One frame of Game 02 as the game reported it: where its board was drawn and where it comes to rest.</summary>
/// <param name="Timestamp">The machine's monotonic clock at the frame (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>).</param>
/// <param name="RestY">The end of a running push-back (what the game saved when it started), else <paramref name="Y"/>.</param>
/// <param name="Transactions">Transactions that had reached the save file by this frame.</param>
/// <param name="Enqueued">The save's last commit by this frame (which holds this frame's position).</param>
/// <param name="Durable">The save's last commit on file by this frame.</param>
public readonly record struct BoardFrame(long Frame, long Timestamp, float Y, float RestY, float Speed, bool Descending, long Transactions, long Enqueued, long Durable)
{
    public bool PushingBack => RestY != Y;

    /// <summary>How far <paramref name="y"/> is from where this frame's board comes to rest, in seconds of descent.</summary>
    public double SecondsFrom(float y) => Math.Abs(y - RestY) / Speed;
}

/// <summary>The lines the game wrote under <see cref="ProbeFile"/>, one a frame.</summary>
public static class ProbeLog
{
    public const string Variable = ProbeFile.Variable;

    public static List<BoardFrame> Read(string path)
    {
        var frames = new List<BoardFrame>();
        if (!File.Exists(path)) return frames;
        foreach (string line in File.ReadLines(path))
        {
            if (Parse(line) is { } frame) frames.Add(frame);
        }
        return frames;
    }

    public static BoardFrame? Parse(string line)
    {
        string[] f = line.Split(' ');
        var c = CultureInfo.InvariantCulture;
        if (f.Length != 10 || f[0] != "drop") return null;
        if (!long.TryParse(f[1], NumberStyles.Integer, c, out long frame) || !long.TryParse(f[2], NumberStyles.Integer, c, out long ts)
            || !float.TryParse(f[3], NumberStyles.Float, c, out float y) || !float.TryParse(f[4], NumberStyles.Float, c, out float rest)
            || !float.TryParse(f[5], NumberStyles.Float, c, out float speed) || speed <= 0 || f[6] is not ("0" or "1")
            || !long.TryParse(f[7], NumberStyles.Integer, c, out long tx) || !long.TryParse(f[8], NumberStyles.Integer, c, out long enqueued)
            || !long.TryParse(f[9], NumberStyles.Integer, c, out long durable))
            return null;
        return new BoardFrame(frame, ts, y, rest, speed, f[6] == "1", tx, enqueued, durable);
    }
}
