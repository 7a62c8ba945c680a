/*
 * Checks which state SaveStore falls back to when the save, its backups, its folder or its WAL is
 * missing or damaged. The tests prepare files on disk, open the folder as a game start would, and
 * compare the reported RecoveryKind with the values that can be read. Several depend on the number
 * and order of opens, since each start backs up what the previous one left.
 */
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Tests.Storage;

public sealed class SaveRecoveryTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    private string SavePath => m_dir.Combine(SaveStore.FileName);

    [Fact]
    public void With_every_backup_damaged_too_the_store_starts_fresh_and_says_so()
    {
        SaveFixture.CreateSaveWithBackup(m_dir.Path, SaveFixture.PlayerValues());
        // Spoiling the backups as well leaves nothing to restore from, which is what separates
        // Fresh from FromBackup.
        foreach (var backup in SaveStore.Backups(m_dir.Path)) File.WriteAllText(backup, "not a database");
        File.WriteAllBytes(SavePath, new byte[8192]);

        using var result = SaveStore.Open(m_dir.Path);
        Assert.Equal(RecoveryKind.Fresh, result.Recovery);
        Assert.True(File.Exists(result.MovedAsidePath));
        Assert.False(result.Store.HasKey("LocalData_Diamond"));
        result.Store.SetInt("LocalData_Diamond", 5);
        // The store stays open here, so the write must be flushed before a second connection
        // checks the file.
        result.Store.Flush();
        Assert.Equal("ok", SaveFixture.IntegrityCheck(SavePath));
    }

    // The game makes its start-up backup on the save's writer thread (backupOnWriter); tests and tools
    // make it before the open returns. Recovery must not depend on which.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_newest_sound_backup_wins_and_a_damaged_newer_one_is_skipped(bool backupOnWriter)
    {
        var values = SaveFixture.PlayerValues();
        SaveFixture.CreateSaveWithBackup(m_dir.Path, values);
        // This start finds 350 and then stores 999; only the next start puts 999 into a backup.
        using (var later = SaveStore.Open(m_dir.Path)) later.Store.SetInt("LocalData_Diamond", 999);
        SaveStore.Open(m_dir.Path).Dispose();
        var backups = SaveStore.Backups(m_dir.Path);
        Assert.Equal(SaveStore.BackupsKept, backups.Count);
        // Backups lists the newest first, so this cuts the copy holding 999 to 1000 bytes. The
        // next one is sound and holds 350, the value expected below.
        File.WriteAllBytes(backups[0], File.ReadAllBytes(backups[0])[..1000]);
        File.WriteAllText(SavePath, "overwritten");

        using var result = SaveStore.Open(m_dir.Path, backupOnWriter: backupOnWriter);
        Assert.Equal(RecoveryKind.FromBackup, result.Recovery);
        Assert.Equal(350, result.Store.GetInt("LocalData_Diamond"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Backups_rotate_and_a_copy_left_half_made_by_a_killed_start_is_cleared(bool backupOnWriter)
    {
        string folder = m_dir.Combine(SaveStore.BackupFolderName);
        Directory.CreateDirectory(folder);
        // Stands in for a backup that was interrupted before it got its final .db name.
        File.WriteAllText(Path.Combine(folder, "save-20000101-000000-000.db.tmp"), "half");
        // The clock is fixed and moves one minute per start, so backup names are distinct and
        // predictable. The sixth start (i = 5) runs at 12:05, hence 120500 in the name expected
        // below.
        var clock = new DateTime(2030, 1, 1, 12, 0, 0);
        for (int i = 0; i < 6; i++)
        {
            using var result = SaveStore.Open(m_dir.Path, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, () => clock, backupOnWriter);
            // Written at once: with the backup made on the writer, this waits until the backup is safe.
            result.Store.SetInt("starts", i + 1);
            clock = clock.AddMinutes(1);
        }
        var backups = SaveStore.Backups(m_dir.Path);
        Assert.Equal(SaveStore.BackupsKept, backups.Count);
        Assert.Equal("save-20300101-120500-000.db", Path.GetFileName(backups[0]));
        // Every file left must end in .db, so the planted .tmp must be gone.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => !f.EndsWith(".db", StringComparison.Ordinal));
        // The newest backup is the state the last start found: five starts written before it.
        using var copy = new KeyValueStore(SqliteStoreBackend.Open(CopyOf(backups[0])));
        Assert.Equal(5, copy.GetInt("starts"));
    }

    [Fact]
    public void An_empty_file_from_a_first_start_killed_early_is_a_new_save_not_a_damaged_one()
    {
        // No backup exists here. DamagedSaveTests empties a save that has one and expects the
        // backup to be restored instead.
        File.WriteAllBytes(SavePath, []);
        using var result = SaveStore.Open(m_dir.Path);
        Assert.Equal(RecoveryKind.None, result.Recovery);
        Assert.Null(result.MovedAsidePath);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_save_gives_a_store_in_memory_not_a_crash()
    {
        // A regular file stands where the data folder should be, so no save can be created beneath
        // it.
        string notAFolder = m_dir.Combine("file");
        File.WriteAllText(notAFolder, "");
        using var result = SaveStore.Open(notAFolder);
        Assert.Equal(RecoveryKind.MemoryOnly, result.Recovery);
        // No backend means nothing is written to disk; the store still has to take and return
        // values.
        Assert.Null(result.Backend);
        result.Store.SetInt("LocalData_Diamond", 3);
        Assert.Equal(3, result.Store.GetInt("LocalData_Diamond"));
    }

    [Fact]
    public void A_lost_wal_costs_only_what_came_after_the_last_checkpoint_and_a_clean_close_costs_nothing()
    {
        // Idle checkpoints are switched off, because one running before the snapshots would move
        // the batch into the main file and leave nothing in the WAL to lose.
        using (var backend = SqliteStoreBackend.Open(SavePath, null, SqliteStoreBackend.WriterTimings.Default with { IdleCheckpointDelay = Timeout.InfiniteTimeSpan }))
        using (var store = new KeyValueStore(backend))
        {
            store.SetInt("checkpointed", 1);
            store.Flush();
            // Moves checkpointed = 1 into the main file. The batch that follows stays in the WAL,
            // so losing the WAL brings back 1 and loses in_wal entirely.
            backend.Checkpoint();
            using (store.BeginBatch())
            {
                store.SetInt("in_wal", 2);
                store.SetInt("checkpointed", 3);
            }
            // The batch must be in the WAL on disk before the files are copied.
            store.Flush();
            // What a crash at this moment leaves behind, with and without its WAL.
            Snapshot("kept", SavePath, "", "-wal", "-shm");
            Snapshot("lost", SavePath, "", "-shm");
        }

        using (var kept = SaveStore.Open(m_dir.Combine("kept")))
        {
            Assert.Equal(RecoveryKind.None, kept.Recovery);
            Assert.Equal(3, kept.Store.GetInt("checkpointed"));
            Assert.Equal(2, kept.Store.GetInt("in_wal"));
        }
        using (var lost = SaveStore.Open(m_dir.Combine("lost")))
        {
            Assert.Equal(RecoveryKind.None, lost.Recovery);
            // The batch is lost as a whole: checkpointed is back to 1, not 3, and in_wal was never
            // there.
            Assert.Equal(1, lost.Store.GetInt("checkpointed"));
            Assert.False(lost.Store.HasKey("in_wal"));
            Assert.Equal("ok", SaveFixture.IntegrityCheck(m_dir.Combine("lost", SaveStore.FileName)));
        }

        // Checks the original folder, whose store was closed normally when the using block ended.
        Assert.False(File.Exists(SavePath + "-wal"), "closing folds the WAL into the save");
        using var closed = SaveStore.Open(m_dir.Path);
        Assert.Equal(3, closed.Store.GetInt("checkpointed"));
        Assert.Equal(2, closed.Store.GetInt("in_wal"));
    }

    /// <summary>
    /// Copies the save and the named companion files while the database is still open, under the
    /// name SaveStore looks for, so that the new folder can be opened as a data folder. Companions
    /// that do not exist are skipped.
    /// </summary>
    private void Snapshot(string name, string path, params string[] suffixes)
    {
        string folder = m_dir.Combine(name);
        Directory.CreateDirectory(folder);
        foreach (var suffix in suffixes)
        {
            if (File.Exists(path + suffix)) File.Copy(path + suffix, Path.Combine(folder, SaveStore.FileName + suffix));
        }
    }

    /// <summary>
    /// Opening a database can write to it or create files beside it, so the test opens a copy under
    /// a unique name and leaves the backup folder as it was.
    /// </summary>
    private string CopyOf(string file)
    {
        string copy = m_dir.Combine(Guid.NewGuid().ToString("N") + ".db");
        File.Copy(file, copy);
        return copy;
    }
}
