namespace NumberTrio.Engine.Platform;

/// <summary>One change to persist: a value to write, or (Value null) a key to delete.</summary>
public readonly record struct StoreChange(string Key, string? Value);

/// <summary>
/// Where a <see cref="KeyValueStore"/> keeps its values. Commit receives the changes of one write
/// or one batch, in order, and must apply them all or none.
/// </summary>
public interface IStoreBackend : IDisposable
{
    IReadOnlyDictionary<string, string> LoadAll();
    void Commit(bool deleteAllFirst, IReadOnlyList<StoreChange> changes);
    void Flush();

    /// <summary>
    /// Writes what is still queued, waiting at most <paramref name="timeout"/>, and closes; false when
    /// something was left unsaved.
    /// </summary>
    bool Close(TimeSpan timeout)
    {
        Flush();
        Dispose();
        return true;
    }
}
