using System.Globalization;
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
    /// <summary>The data folder could not be used at all (no space, locked, unreadable); nothing is saved this session.</summary>
    MemoryOnly,
    /// <summary>The data folder is read-only: the save was read from it, and nothing is written back.</summary>
    ReadOnly,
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
    /// <summary>How long quitting waits for a disk that is already failing.</summary>
    public static readonly TimeSpan QuitWaitWhileFailing = TimeSpan.FromSeconds(3);

    /// <summary>What the game shows about the save while it runs.</summary>
    public ISaveHealth Health => Backend as ISaveHealth ?? new FixedSaveHealth(Recovery == RecoveryKind.ReadOnly ? SaveHealth.ReadOnly : SaveHealth.Unavailable);

    /// <summary>Flushes and closes the save (the same as disposing <see cref="Store"/>).</summary>
    public void Dispose() => Store.Dispose();

    /// <summary>
    /// Closes the save for a quit, waiting a bounded time: the usual flush timeout, or
    /// <see cref="QuitWaitWhileFailing"/> when writes are already failing. Returns null when nothing the
    /// player did is lost, else one line that says what was not saved and why.
    /// </summary>
    public string? CloseForQuit()
    {
        if (Backend is null)
        {
            long changes = Store.CommitCount;
            Store.Close(TimeSpan.Zero);
            if (changes == 0) return null;
            string why = Recovery == RecoveryKind.ReadOnly ? "the data folder is read-only" : "the save could not be opened" + (Reason is null ? "" : $": {Reason}");
            return $"this session's progress was not saved ({why})";
        }
        bool failing = Backend.Health == SaveHealth.Failing;
        if (Store.Close(failing ? QuitWaitWhileFailing : SqliteStoreBackend.FlushTimeout)) return null;
        string since = Backend.FailingSince is { } t ? " since " + t.ToString("HH:mm:ss", CultureInfo.InvariantCulture) : "";
        return $"progress{since} could not be saved to {LogSafe.Path(Backend.DatabasePath)} ({Backend.LastError ?? "the save did not finish in time"}); {Backend.UnsavedCommits} changes were lost";
    }
}
