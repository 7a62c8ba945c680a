namespace NumberTrio.Engine.Platform;

/// <summary>
/// The persistent key-value store the game keeps everything in. Reads are served from memory;
/// a getter whose stored text does not parse as the asked type returns the default (and logs).
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    /// <summary>
    /// The stored text of <paramref name="key"/> without making a string of it; false when none is
    /// stored. The span is the store's and reads true only until the key is written again.
    /// </summary>
    bool TryGetText(string key, out ReadOnlySpan<char> text);

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Stores a copy of <paramref name="value"/>: a text built in a buffer is saved without a string being made of it.</summary>
    void SetString(string key, ReadOnlySpan<char> value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Groups every write until the scope is disposed into one atomic commit, so a crash never
    /// leaves half of a game step on disk. Scopes nest; the outermost one commits.
    /// </summary>
    StoreBatch BeginBatch();

    /// <summary>Blocks until every write made so far is durable. Called when the game quits.</summary>
    void Flush();
}

/// <summary>
/// An open batch of a <see cref="KeyValueStore"/> (a value, so opening one allocates nothing).
/// Disposing a copy again, or the default value, does nothing.
/// </summary>
public readonly struct StoreBatch : IDisposable
{
    private readonly KeyValueStore? m_store;
    private readonly long m_id;

    internal StoreBatch(KeyValueStore store, long id)
    {
        m_store = store;
        m_id = id;
    }

    public void Dispose() => m_store?.EndBatch(m_id);
}
