namespace NumberTrio.Engine.Platform;

/// <summary>
/// Where a <see cref="KeyValueStore"/> keeps its values. Commit receives the changes of one write
/// or one batch, in order, and must apply them all or none.
/// </summary>
public interface IStoreBackend : IDisposable
{
    IReadOnlyDictionary<string, string> LoadAll();

    /// <summary>
    /// Persists <paramref name="commit"/>. A backend that applies it before returning may forget it;
    /// one that keeps it for later (another thread) reads it until it calls
    /// <see cref="StoreCommit.Release"/>, after which the store fills it with later changes.
    /// </summary>
    void Commit(StoreCommit commit);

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
