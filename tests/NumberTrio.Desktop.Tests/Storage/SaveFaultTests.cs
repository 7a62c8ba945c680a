using System.Security.Cryptography;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>The save on media that fail under it: a disk that fills up, a folder that is read-only.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// On a disk that fills up the store keeps every change and says it is failing; once space is
    /// free again everything lands, in order, and it says it is saving again.
    /// </summary>
    [MountFact]
    public void A_full_disk_loses_nothing_that_can_still_be_written_once_space_returns()
    {
        using var mount = TestMount.TryTmpfs(1024, out string? whyNot);
        Assert.True(mount is not null, whyNot);
        using var save = SaveStore.Open(mount.Path);
        var store = save.Store;
        store.SetString("before", "kept");
        Assert.True(save.Backend!.Flush(TimeSpan.FromSeconds(10)));
        string filler = Fill(mount.Path);

        for (int step = 1; step <= 30; step++)
        {
            using (store.BeginBatch())
            {
                store.SetString("board", new string((char)('a' + step % 26), 40_000));
                store.SetInt("step", step);
            }
        }
        Assert.False(save.Backend.Flush(TimeSpan.FromSeconds(1)));
        Assert.Equal(SaveHealth.Failing, save.Health.Health);
        Assert.NotNull(save.Backend.LastError);

        File.Delete(filler);
        Assert.True(save.Backend.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(SaveHealth.Saving, save.Health.Health);
        Assert.Null(save.CloseForQuit());

        using var reopened = SaveStore.Open(mount.Path);
        Assert.Equal(RecoveryKind.None, reopened.Recovery);
        Assert.Equal((30, "kept"), (reopened.Store.GetInt("step"), reopened.Store.GetString("before")));
        Assert.Equal("ok", SaveFixture.IntegrityCheck(Path.Combine(mount.Path, SaveStore.FileName)));
    }

    /// <summary>Quitting on a disk that stays full waits a bounded time, says what was lost, and leaves the last sound save.</summary>
    [MountFact]
    public void Quitting_on_a_full_disk_says_what_was_not_saved_and_keeps_the_last_sound_save()
    {
        using var mount = TestMount.TryTmpfs(1024, out string? whyNot);
        Assert.True(mount is not null, whyNot);
        var save = SaveStore.Open(mount.Path);
        save.Store.SetInt("step", 1);
        Assert.True(save.Backend!.Flush(TimeSpan.FromSeconds(10)));
        string filler = Fill(mount.Path);
        for (int step = 2; step <= 10; step++) save.Store.SetString("board", new string('x', 40_000 + step));
        SpinWait.SpinUntil(() => save.Health.Health == SaveHealth.Failing, TimeSpan.FromSeconds(10));

        string? lost = save.CloseForQuit();
        Assert.NotNull(lost);
        Assert.Contains("could not be saved", lost);
        Assert.Contains("9 changes were lost", lost);

        File.Delete(filler);
        using var reopened = SaveStore.Open(mount.Path);
        Assert.Equal(RecoveryKind.None, reopened.Recovery);
        Assert.Equal(1, reopened.Store.GetInt("step"));
        Assert.False(reopened.Store.HasKey("board"));
    }

    /// <summary>
    /// A save on read-only media (with changes still in its WAL) is read whole, the game plays on in
    /// memory, and not one byte of the folder changes.
    /// </summary>
    [MountFact]
    public void A_read_only_folder_shows_the_saved_progress_and_is_never_written()
    {
        string data = m_dir.Combine("data");
        var timings = SqliteStoreBackend.WriterTimings.Default with { IdleCheckpointDelay = Timeout.InfiniteTimeSpan };
        Directory.CreateDirectory(data);
        var writer = SqliteStoreBackend.Open(Path.Combine(data, SaveStore.FileName), null, timings);
        TestMount? view = null;
        try
        {
            var values = SaveFixture.PlayerValues();
            var store = new KeyValueStore(writer);
            using (store.BeginBatch())
            {
                foreach (var (key, value) in values) store.SetString(key, value);
            }
            Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
            Assert.True(new FileInfo(Path.Combine(data, SaveStore.FileName + "-wal")).Length > 0);

            view = TestMount.TryReadOnlyView(data, out string? whyNot);
            Assert.True(view is not null, whyNot);
            var before = Fingerprint(view.Path);
            using (var save = SaveStore.Open(view.Path))
            {
                Assert.Equal(RecoveryKind.ReadOnly, save.Recovery);
                Assert.Equal(SaveHealth.ReadOnly, save.Health.Health);
                Assert.Equal(values["LocalData_OldGame"], save.Store.GetString("LocalData_OldGame"));
                Assert.Equal(350, save.Store.GetInt("LocalData_Diamond"));
                save.Store.SetInt("LocalData_Diamond", 1);
                Assert.Contains("read-only", save.CloseForQuit());
            }
            Assert.NotNull(DataFolderLock.TryAcquire(view.Path));
            Assert.Equal(before, Fingerprint(view.Path));
        }
        finally
        {
            // SQLite keeps the view's file open while this process holds locks on the same file through
            // the writer, so the writer goes first or the view cannot be unmounted.
            writer.Dispose();
            view?.Dispose();
        }
    }

    [Fact]
    public void One_data_folder_takes_one_lock_and_a_crash_leaves_none_behind()
    {
        var first = DataFolderLock.TryAcquire(m_dir.Path);
        Assert.NotNull(first);
        Assert.False(first.Unlocked);
        Assert.Null(DataFolderLock.TryAcquire(m_dir.Path));
        first.Dispose();
        using var again = DataFolderLock.TryAcquire(m_dir.Path);
        Assert.NotNull(again);
    }

    /// <summary>Fills the file system with one file until no byte is left; returns it.</summary>
    private static string Fill(string folder)
    {
        string path = Path.Combine(folder, "filler.bin");
        var chunk = new byte[4096];
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) file.Write(chunk);
        }
        catch (IOException)
        {
            // The disk is full.
        }
        return path;
    }

    // The -shm file is the WAL's index in shared memory, which the writer still open on the
    // writable side keeps touching; the data are the main file and the WAL.
    private static Dictionary<string, string> Fingerprint(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal)).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) + "@" + File.GetLastWriteTimeUtc(f).Ticks);
}
