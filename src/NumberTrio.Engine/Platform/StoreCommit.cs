using System.Collections;
using System.Runtime.InteropServices;

namespace NumberTrio.Engine.Platform;

/// <summary>One change to persist: a key's new text, or (<see cref="IsDelete"/>) the key's removal.</summary>
public readonly struct StoreChange
{
    public StoreChange(string key, string? value)
    {
        Key = key;
        IsDelete = value is null;
        Text = value.AsMemory();
    }

    internal StoreChange(string key, ReadOnlyMemory<char> text, bool isDelete)
    {
        Key = key;
        Text = text;
        IsDelete = isDelete;
    }

    public string Key { get; }

    public bool IsDelete { get; }

    /// <summary>The new text; empty for a delete. It lives in the commit and is readable until the commit is released.</summary>
    public ReadOnlyMemory<char> Text { get; }

    /// <summary>The new text as a string, made on each call (null for a delete): for the thread that writes, not the game's.</summary>
    public string? Value => IsDelete ? null : MemoryMarshal.TryGetString(Text, out var whole, out var start, out var length) && start == 0 && length == whole.Length ? whole : Text.ToString();
}

/// <summary>
/// The changes of one write or one batch, in order, as the store hands them to its backend. The
/// texts are copied into one character buffer of the commit, so a write makes no string, and a
/// store reuses its released commits: once warm, saving allocates nothing on the game's thread.
/// </summary>
public sealed class StoreCommit : IReadOnlyList<StoreChange>
{
    private readonly Stack<StoreCommit>? m_pool;
    // Sized for a whole game step (a board, its lives, the score, the progress records), so a warm
    // commit never grows: a long cascade's step with every task and achievement it moves wrote more
    // than 32 in a ten-minute Game 01, and the array grew (1.5 KB) in the middle of play.
    private Entry[] m_entries = new Entry[128];
    private char[] m_chars = new char[InitialChars];
    private int m_count;
    private int m_charCount;
    // Guarded by the pool: a commit released twice must not be handed out twice.
    private bool m_inPool;

    private readonly record struct Entry(string Key, int Start, int Length, bool IsDelete);

    internal StoreCommit(Stack<StoreCommit>? pool) => m_pool = pool;

    /// <summary>A commit of its own (not from a store's pool), for backends driven directly.</summary>
    public static StoreCommit Of(bool deleteAllFirst, params ReadOnlySpan<StoreChange> changes)
    {
        var commit = new StoreCommit(null) { DeleteAllFirst = deleteAllFirst };
        foreach (var change in changes)
        {
            if (change.IsDelete) commit.AddDelete(change.Key);
            else commit.Add(change.Key, change.Text.Span);
        }
        return commit;
    }

    /// <summary>Every stored value goes before the changes are applied.</summary>
    public bool DeleteAllFirst { get; internal set; }

    public int Count => m_count;

    public bool IsEmpty => m_count == 0 && !DeleteAllFirst;

    public StoreChange this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)m_count, nameof(index));
            var e = m_entries[index];
            return new StoreChange(e.Key, new ReadOnlyMemory<char>(m_chars, e.Start, e.Length), e.IsDelete);
        }
    }

    /// <summary>The first key, for messages.</summary>
    internal string? FirstKey => m_count != 0 ? m_entries[0].Key : null;

    /// <summary>
    /// Hands the commit back to the store that made it, to be filled again; the backend reads none
    /// of it afterwards. Releasing twice, or a commit made with <see cref="Of"/>, does nothing.
    /// </summary>
    public void Release()
    {
        if (m_pool is null) return;
        lock (m_pool)
        {
            if (m_inPool) return;
            m_inPool = true;
            Clear();
            m_pool.Push(this);
        }
    }

    /// <summary>Puts new commits into <paramref name="pool"/> until it holds <paramref name="count"/>.</summary>
    internal static void Fill(Stack<StoreCommit> pool, int count)
    {
        lock (pool)
        {
            while (pool.Count < count) pool.Push(new StoreCommit(pool) { m_inPool = true });
        }
    }

    /// <summary>A released commit of <paramref name="pool"/>, or a new one when none is free.</summary>
    internal static StoreCommit Take(Stack<StoreCommit> pool)
    {
        lock (pool)
        {
            if (pool.TryPop(out var commit))
            {
                commit.m_inPool = false;
                return commit;
            }
        }
        return new StoreCommit(pool);
    }

    internal void Add(string key, ReadOnlySpan<char> text)
    {
        if (m_charCount + text.Length > m_chars.Length) Array.Resize(ref m_chars, Math.Max(m_chars.Length * 2, m_charCount + text.Length));
        text.CopyTo(m_chars.AsSpan(m_charCount));
        Append(new Entry(key, m_charCount, text.Length, false));
        m_charCount += text.Length;
    }

    internal void AddDelete(string key) => Append(new Entry(key, m_charCount, 0, true));

    internal void Clear()
    {
        Array.Clear(m_entries, 0, m_count);
        m_count = 0;
        m_charCount = 0;
        DeleteAllFirst = false;
        // A commit that once carried a large value (a wipe and restore, a big record) does not keep
        // that much room in the pool for good.
        if (m_chars.Length > MaxKeptChars) m_chars = new char[InitialChars];
    }

    // A lone set needs a few characters; a game step's board and records a few hundred, and a merge
    // that also levels up and counts tasks and achievements over 256: a commit of the pool that grew
    // for it did so in the middle of a game.
    private const int InitialChars = 1024;
    private const int MaxKeptChars = 64 * 1024;

    private void Append(in Entry entry)
    {
        if (m_count == m_entries.Length) Array.Resize(ref m_entries, m_entries.Length * 2);
        m_entries[m_count++] = entry;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<StoreChange> IEnumerable<StoreChange>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(StoreCommit commit) : IEnumerator<StoreChange>
    {
        private int m_index = -1;

        public readonly StoreChange Current => commit[m_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++m_index < commit.Count;

        public void Reset() => m_index = -1;

        public readonly void Dispose() { }
    }
}
