using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace NumberTrio.Engine.Platform;

/// <summary>
/// The store the game talks to: values live in a dictionary (so reads never touch the disk) and
/// every change is handed to the backend, one commit per set or per batch. With no backend it is
/// the in-memory store of the tests.
/// </summary>
/// <remarks>
/// The game writes some values every frame (the descending board's position) and several on every
/// step of a move, so a set allocates nothing once the store is warm: numbers are formatted on the
/// stack, each key keeps its text in a buffer of its own, the commit copies the texts into a buffer
/// of its own, and the backend hands committed commits back to be filled again. A string of a value
/// is made only when someone reads it as one.
/// </remarks>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    private readonly Dictionary<string, StoredValue> m_values;
    private readonly IStoreBackend? m_backend;
    private readonly ILogger m_log;
    // Released commits, filled again; the backend's writer thread returns them.
    private readonly Stack<StoreCommit> m_free = new();
    private readonly NestedScopes m_batches = new();
    private StoreCommit m_pending;
    private bool m_closed;
    private long m_commits;

    public KeyValueStore(IStoreBackend? backend = null, ILogger? log = null)
    {
        m_backend = backend;
        m_log = log ?? NullLogger.Instance;
        m_values = backend is null ? new Dictionary<string, StoredValue>() : Load(backend.LoadAll());
        if (backend is not null) StoreCommit.Fill(m_free, CommitsInFlight);
        m_pending = StoreCommit.Take(m_free);
    }

    // Commits made ahead for a backend that writes on its own thread: a frame's sets wait up to a
    // tenth of a second for it (two a frame, plus a step's batch) before it hands them back.
    private const int CommitsInFlight = 32;

    private KeyValueStore(IReadOnlyDictionary<string, string> values, ILogger? log)
    {
        m_log = log ?? NullLogger.Instance;
        m_values = Load(values);
        m_pending = StoreCommit.Take(m_free);
    }

    /// <summary>A store that starts from <paramref name="values"/> and keeps every change in memory only (a save that can be read but not written).</summary>
    public static KeyValueStore InMemory(IReadOnlyDictionary<string, string> values, ILogger? log = null) => new(values, log);

    /// <summary>Commits made since the store was opened (each set outside a batch, each outermost batch).</summary>
    public long CommitCount => m_commits;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_values.TryGetValue(key, out var stored)) return defaultValue;
        var text = stored.Chars;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        // Integers written as floats by hand ("3.0") are still the number the player meant.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        m_log.LogWarning("Stored value of {Key} is not an integer; using {Default}", key, defaultValue);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!m_values.TryGetValue(key, out var stored)) return defaultValue;
        if (float.TryParse(stored.Chars, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        m_log.LogWarning("Stored value of {Key} is not a finite number; using {Default}", key, defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out var stored) ? stored.Text : defaultValue;

    public bool TryGetText(string key, out ReadOnlySpan<char> text)
    {
        if (m_values.TryGetValue(key, out var stored))
        {
            text = stored.Chars;
            return true;
        }
        text = default;
        return false;
    }

    public void SetInt(string key, int value)
    {
        Span<char> text = stackalloc char[11];
        value.TryFormat(text, out var length, provider: CultureInfo.InvariantCulture);
        SetString(key, text[..length]);
    }

    public void SetFloat(string key, float value)
    {
        // "R" is the shortest text that reads back as the same float; 32 characters hold any of them.
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var length, "R", CultureInfo.InvariantCulture);
        SetString(key, text[..length]);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        var slot = Slot(key);
        slot.Set(value);
        Record(slot.Key, value);
    }

    public void SetString(string key, ReadOnlySpan<char> value)
    {
        var slot = Slot(key);
        slot.Set(value);
        Record(slot.Key, value);
    }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!m_values.Remove(key, out var removed)) return;
        // The removed entry's key is the one the dictionary kept: the commit holds no caller's string.
        m_pending.AddDelete(removed.Key);
        if (m_batches.Depth == 0) Commit();
    }

    public void DeleteAll()
    {
        m_values.Clear();
        m_pending.Clear();
        m_pending.DeleteAllFirst = true;
        if (m_batches.Depth == 0) Commit();
    }

    public StoreBatch BeginBatch() => new(this, m_batches.Open());

    public void Flush()
    {
        // An open batch stays whole: its writes go out when the batch ends, never half of them now.
        if (m_batches.Depth == 0) Commit();
        if (!m_closed) m_backend?.Flush();
    }

    public void Dispose()
    {
        if (m_closed) return;
        Flush();
        m_closed = true;
        m_backend?.Dispose();
    }

    /// <summary>
    /// Hands over what is pending and closes the backend, waiting at most <paramref name="timeout"/>
    /// for the disk; false when something the game did was left unsaved.
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        if (m_closed) return true;
        if (m_batches.Depth == 0) Commit();
        m_closed = true;
        return m_backend?.Close(timeout) ?? true;
    }

    internal void EndBatch(long id)
    {
        if (m_batches.Close(id) && m_batches.Depth == 0) Commit();
    }

    private static Dictionary<string, StoredValue> Load(IReadOnlyDictionary<string, string> values)
    {
        var loaded = new Dictionary<string, StoredValue>(values.Count, StringComparer.Ordinal);
        foreach (var (key, value) in values) loaded[key] = new StoredValue(key, value);
        return loaded;
    }

    private StoredValue Slot(string key)
    {
        if (!m_values.TryGetValue(key, out var stored))
        {
            stored = new StoredValue(key, "");
            m_values[key] = stored;
        }
        return stored;
    }

    // The commit names a key by the dictionary's string, so a key the caller built for one write is
    // not kept alive by a queued commit.
    private void Record(string storedKey, ReadOnlySpan<char> text)
    {
        m_pending.Add(storedKey, text);
        if (m_batches.Depth == 0) Commit();
    }

    private void Commit()
    {
        var commit = m_pending;
        if (commit.IsEmpty) return;
        m_commits++;
        if (m_closed)
        {
            // A write after the save was closed stays in memory: the backend would refuse it.
            m_log.LogWarning("A change to {Key} came after the save was closed and is not saved", commit.FirstKey ?? "(all)");
            commit.Clear();
            return;
        }
        if (m_backend is null)
        {
            commit.Clear();
            return;
        }
        // The backend may keep the commit (it writes on its own thread) until it releases it, so the
        // next changes go into another one.
        m_pending = StoreCommit.Take(m_free);
        m_backend.Commit(commit);
    }

    /// <summary>
    /// One key's value: the string it was set or loaded with, or the characters of the last text
    /// set from a span (a number, a board), kept in a buffer the key reuses. A string is made of
    /// those only when the value is read as one, and kept until the next write.
    /// </summary>
    private sealed class StoredValue(string key, string text)
    {
        private string? m_text = text;
        // Made with the key, not at its first write from a span (a level reached for the first time).
        private char[] m_chars = new char[Math.Max(32, text.Length)];
        private int m_length;

        public string Key { get; } = key;

        public ReadOnlySpan<char> Chars => m_text is not null ? m_text.AsSpan() : m_chars.AsSpan(0, m_length);

        public string Text => m_text ??= new string(m_chars, 0, m_length);

        public void Set(string text) => m_text = text;

        public void Set(ReadOnlySpan<char> text)
        {
            // Writing back what is stored (a position at rest, a record unchanged) keeps the string read before.
            if (m_text is not null && text.SequenceEqual(m_text)) return;
            // Room to grow: a score or a board that gains a digit mid-game then fits without a new buffer.
            if (text.Length > m_chars.Length) m_chars = new char[(int)BitOperations.RoundUpToPowerOf2((uint)text.Length)];
            text.CopyTo(m_chars);
            m_length = text.Length;
            m_text = null;
        }
    }
}
