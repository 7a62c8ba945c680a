namespace NumberTrio.Desktop.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held for the whole run. The
/// operating system drops it when the process ends, however it ends, so a crash never leaves a
/// stale lock behind (the file stays, the lock does not).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "numbertrio.lock";

    private readonly FileStream? m_file;

    private DataFolderLock(FileStream? file) => m_file = file;

    /// <summary>No lock: for a folder that cannot exist, where nothing can be written either.</summary>
    public static DataFolderLock Unguarded => new(null);

    /// <summary>True when the folder could not hold a lock file at all (a read-only folder): nothing can be written there either.</summary>
    public bool Unlocked => m_file is null;

    /// <summary>
    /// Takes the lock; null when another process holds it. In a folder where no file can be made the
    /// lock cannot be taken, and none is needed: no copy of the game can write there.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (UnauthorizedAccessException)
        {
            return File.Exists(path) ? HeldOrReadOnly(path) : new DataFolderLock(null);
        }
        catch (IOException) when (SaveStore.IsReadOnlyFolder(dataDir))
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // A lock file that exists but cannot be opened for writing: a read-only file in a folder we can
    // read. Another copy would open it, so it guards nothing; go on unlocked.
    private static DataFolderLock? HeldOrReadOnly(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => m_file?.Dispose();
}
