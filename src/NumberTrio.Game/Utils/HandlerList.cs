namespace NumberTrio.Game.Utils;

/// <summary>
/// An ordered list of callbacks that is safe to change while it is being raised: a raise walks the
/// handlers attached when it began, skips any that were detached meanwhile (their object may be gone)
/// and does not reach handlers attached during it. A handler attached twice is called twice.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    private readonly List<Entry> m_entries = new();
    private Entry[]? m_snapshot;

    public int Count => m_entries.Count;

    public void Add(T? handler)
    {
        if (handler is null) return;
        m_entries.Add(new Entry(handler));
        m_snapshot = null;
    }

    /// <summary>Detaches the most recently attached instance of <paramref name="handler"/>, if any.</summary>
    public void Remove(T? handler)
    {
        if (handler is null) return;
        for (var i = m_entries.Count - 1; i >= 0; i--)
        {
            if (!m_entries[i].Handler.Equals(handler)) continue;
            m_entries[i].Alive = false;
            m_entries.RemoveAt(i);
            m_snapshot = null;
            return;
        }
    }

    public void Clear()
    {
        foreach (var e in m_entries) e.Alive = false;
        m_entries.Clear();
        m_snapshot = null;
    }

    public void Raise(Action<T> call)
    {
        if (m_entries.Count == 0) return;
        foreach (var e in Snapshot())
        {
            if (e.Alive) call(e.Handler);
        }
    }

    public void Raise<TArgs>(Action<T, TArgs> call, TArgs args)
    {
        if (m_entries.Count == 0) return;
        foreach (var e in Snapshot())
        {
            if (e.Alive) call(e.Handler, args);
        }
    }

    private Entry[] Snapshot() => m_snapshot ??= m_entries.ToArray();

    private sealed class Entry(T handler)
    {
        public T Handler { get; } = handler;
        public bool Alive { get; set; } = true;
    }
}
