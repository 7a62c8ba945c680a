using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace NumberTrio.Engine.Platform;

/// <summary>
/// The store the game talks to: values live in a dictionary (so reads never touch the disk) and
/// every change is handed to the backend, one commit per set or per batch. With no backend it is
/// the in-memory store of the tests.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    private readonly Dictionary<string, string> m_values;
    private readonly IStoreBackend? m_backend;
    private readonly ILogger m_log;
    private readonly List<StoreChange> m_pending = new();
    private int m_batchDepth;
    private bool m_pendingDeleteAll;
    private bool m_closed;
    private long m_commits;

    public KeyValueStore(IStoreBackend? backend = null, ILogger? log = null)
    {
        m_backend = backend;
        m_log = log ?? NullLogger.Instance;
        m_values = backend is null ? new Dictionary<string, string>() : new Dictionary<string, string>(backend.LoadAll());
    }

    private KeyValueStore(IReadOnlyDictionary<string, string> values, ILogger? log)
    {
        m_log = log ?? NullLogger.Instance;
        m_values = new Dictionary<string, string>(values);
    }

    /// <summary>A store that starts from <paramref name="values"/> and keeps every change in memory only (a save that can be read but not written).</summary>
    public static KeyValueStore InMemory(IReadOnlyDictionary<string, string> values, ILogger? log = null) => new(values, log);

    /// <summary>Commits made since the store was opened (each set outside a batch, each outermost batch).</summary>
    public long CommitCount => m_commits;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_values.TryGetValue(key, out var text)) return defaultValue;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        // Integers written as floats by hand ("3.0") are still the number the player meant.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        m_log.LogWarning("Stored value of {Key} is not an integer; using {Default}", key, defaultValue);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!m_values.TryGetValue(key, out var text)) return defaultValue;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        m_log.LogWarning("Stored value of {Key} is not a finite number; using {Default}", key, defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out var text) ? text : defaultValue;

    public void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (m_values.Remove(key)) Record(new StoreChange(key, null));
    }

    public void DeleteAll()
    {
        m_values.Clear();
        m_pending.Clear();
        m_pendingDeleteAll = true;
        if (m_batchDepth == 0) Commit();
    }

    public IDisposable BeginBatch()
    {
        m_batchDepth++;
        return new BatchScope(this);
    }

    public void Flush()
    {
        // An open batch stays whole: its writes go out when the batch ends, never half of them now.
        if (m_batchDepth == 0) Commit();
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
        if (m_batchDepth == 0) Commit();
        m_closed = true;
        return m_backend?.Close(timeout) ?? true;
    }

    private void Set(string key, string text)
    {
        m_values[key] = text;
        Record(new StoreChange(key, text));
    }

    private void Record(StoreChange change)
    {
        m_pending.Add(change);
        if (m_batchDepth == 0) Commit();
    }

    private void EndBatch()
    {
        if (m_batchDepth == 0) return;
        if (--m_batchDepth == 0) Commit();
    }

    private void Commit()
    {
        if (m_pending.Count != 0 || m_pendingDeleteAll) m_commits++;
        if (m_closed && (m_pending.Count != 0 || m_pendingDeleteAll))
        {
            // A write after the save was closed stays in memory: the backend would refuse it.
            m_log.LogWarning("A change to {Key} came after the save was closed and is not saved", m_pending.Count != 0 ? m_pending[0].Key : "(all)");
            m_pending.Clear();
            m_pendingDeleteAll = false;
            return;
        }
        if (m_backend is null)
        {
            m_pending.Clear();
            m_pendingDeleteAll = false;
            return;
        }
        if (m_pending.Count == 0 && !m_pendingDeleteAll) return;
        // The backend may keep the list (it commits on its own thread), so hand over a copy.
        m_backend.Commit(m_pendingDeleteAll, m_pending.ToArray());
        m_pending.Clear();
        m_pendingDeleteAll = false;
    }

    private sealed class BatchScope(KeyValueStore owner) : IDisposable
    {
        private bool m_done;

        public void Dispose()
        {
            if (m_done) return;
            m_done = true;
            owner.EndBatch();
        }
    }
}
