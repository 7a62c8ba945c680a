using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Storage;

/// <summary>What opening the save had to do; anything but <see cref="None"/> is worth telling the player.</summary>
public enum RecoveryKind
{
    /// <summary>The save opened as it was (or there was none yet: a first start).</summary>
    None,
    /// <summary>The save was damaged; it was moved aside and the latest sound backup was restored.</summary>
    FromBackup,
    /// <summary>The save was damaged and no sound backup was left; the game starts from nothing.</summary>
    Fresh,
    /// <summary>The data folder could not be used at all (read-only, no space, locked); nothing is saved this session.</summary>
    MemoryOnly,
}

/// <param name="Store">The store for the game; disposing it flushes and closes the save.</param>
/// <param name="Recovery">What had to be done to get a usable store.</param>
/// <param name="MovedAsidePath">Where the damaged file went, when one was moved aside.</param>
/// <param name="Reason">Why the save was not opened as it was; null when it was.</param>
/// <param name="Backend">The SQLite backend under <paramref name="Store"/>; null for <see cref="RecoveryKind.MemoryOnly"/>.</param>
public sealed record SaveOpenResult(
    KeyValueStore Store,
    RecoveryKind Recovery,
    string? MovedAsidePath,
    string? Reason,
    SqliteStoreBackend? Backend) : IDisposable
{
    /// <summary>Flushes and closes the save (the same as disposing <see cref="Store"/>).</summary>
    public void Dispose() => Store.Dispose();
}
