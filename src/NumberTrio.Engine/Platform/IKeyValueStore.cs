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

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Groups every write until the scope is disposed into one atomic commit, so a crash never
    /// leaves half of a game step on disk. Scopes nest; the outermost one commits.
    /// </summary>
    IDisposable BeginBatch();

    /// <summary>Blocks until every write made so far is durable. Called when the game quits.</summary>
    void Flush();
}
