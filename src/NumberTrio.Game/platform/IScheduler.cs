namespace NumberTrio.Game.Platform;

/// <summary>
/// Delayed calls on the game thread. Ad callbacks, retry back-offs and the simulated ad windows
/// go through it so that everything they touch runs inside a frame, never on a timer thread.
/// </summary>
public interface IScheduler
{
    /// <summary>Seconds of game time since the scheduler started (the sum of the frame steps).</summary>
    float Time { get; }

    /// <summary>
    /// Runs <paramref name="action"/> once, in the first frame step that ends at least
    /// <paramref name="seconds"/> from now; 0 means the next step, never the current one.
    /// Disposing the returned handle before then cancels the call.
    /// </summary>
    IDisposable Delay(float seconds, Action action);
}

/// <summary>
/// A scheduler ticked by hand with each step's duration: for code that runs without a stage (the
/// tests of the ad adapters, tools). The game runs on <see cref="StageScheduler"/>.
/// </summary>
public sealed class FrameScheduler : IScheduler
{
    private readonly List<Entry> m_entries = new();
    private readonly List<Entry> m_due = new();
    private long m_nextOrder;
    // Summed in double so that a minute of 1/60 s steps still reaches a whole-second deadline on time.
    private double m_time;

    public float Time => (float)m_time;

    public int PendingCount => m_entries.Count;

    public IDisposable Delay(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var entry = new Entry(this, m_time + Math.Max(0f, seconds), m_nextOrder++, action);
        m_entries.Add(entry);
        return entry;
    }

    public void Update(float dt)
    {
        m_time += Math.Max(0f, dt);
        // Calls scheduled by a running call wait for the next step, so a zero delay cannot loop.
        for (int i = m_entries.Count - 1; i >= 0; i--)
        {
            if (m_entries[i].DueTime > m_time) continue;
            m_due.Add(m_entries[i]);
            m_entries.RemoveAt(i);
        }
        if (m_due.Count == 0) return;
        m_due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order));
        try
        {
            foreach (var entry in m_due)
            {
                // A call may cancel a later one that is due in the same step.
                if (entry.Cancelled) continue;
                entry.Cancelled = true;
                entry.Action();
            }
        }
        finally
        {
            // If a call threw, the ones after it still run in a later step.
            foreach (var entry in m_due)
                if (!entry.Cancelled) m_entries.Add(entry);
            m_due.Clear();
        }
    }

    private sealed class Entry(FrameScheduler owner, double dueTime, long order, Action action) : IDisposable
    {
        public double DueTime { get; } = dueTime;
        public long Order { get; } = order;
        public Action Action { get; } = action;
        public bool Cancelled { get; set; }

        public void Dispose()
        {
            Cancelled = true;
            owner.m_entries.Remove(this);
        }
    }
}
