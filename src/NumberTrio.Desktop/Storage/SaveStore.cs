using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Storage;

/// <summary>
/// Opens the save in the data folder, whatever state the disk is in: a damaged file is moved aside
/// and the store starts from the newest sound backup or from nothing; a folder that cannot be used
/// gives a store that lives in memory. Each successful open leaves a rotating backup behind.
/// </summary>
public static class SaveStore
{
    public const string FileName = "save.db";
    public const string BackupFolderName = "backups";
    public const int BackupsKept = 3;
    public const int DamagedFilesKept = 5;

    private static readonly string[] s_companions = ["-wal", "-shm", "-journal"];

    /// <param name="backupOnWriter">
    /// Makes the start-up backup on the save's writer thread, before its first write, instead of before
    /// returning: the caller goes on while it is made, and its commits wait until it is safe.
    /// </param>
    public static SaveOpenResult Open(string dataDir, ILogger? log = null, bool backupOnWriter = false) =>
        Open(dataDir, log ?? NullLogger.Instance, () => DateTime.Now, backupOnWriter);

    internal static SaveOpenResult Open(string dataDir, ILogger log, Func<DateTime> now, bool backupOnWriter = false)
    {
        string path = System.IO.Path.Combine(dataDir, FileName);
        string? movedAside = null;
        string? reason = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            WarnIfWalLost(path, log);
            RemoveEmptyFirstSave(dataDir, path, log);

            SqliteStoreBackend? backend = null;
            var recovery = RecoveryKind.None;
            try
            {
                backend = SqliteStoreBackend.Open(path, log);
            }
            catch (SaveDamagedException damage)
            {
                reason = damage.Message;
                movedAside = MoveAside(path, now());
                log.LogWarning("The save was damaged ({Reason}); moved it aside to {MovedAside}", damage.Message, LogSafe.Path(movedAside));
                (backend, recovery) = OpenFromBackup(dataDir, path, log);
            }

            if (backupOnWriter)
            {
                DateTime stamp = now();
                SqliteStoreBackend opened = backend;
                opened.BeforeFirstWrite(() => MakeBackup(opened, dataDir, stamp, log));
            }
            else
            {
                MakeBackup(backend, dataDir, now(), log);
            }
            if (recovery != RecoveryKind.None) log.LogWarning("Save opened with recovery {Recovery}", recovery);
            else log.LogInformation("Save opened at {Path}", LogSafe.Path(path));
            return new SaveOpenResult(new KeyValueStore(backend, log), recovery, movedAside, reason, backend);
        }
        catch (Exception e) when (movedAside is null && IsReadOnlyFolder(dataDir))
        {
            // SQLite cannot open a WAL database where it cannot make the -shm file: read a copy instead,
            // so the player sees their progress, and never write over the original.
            log.LogWarning("The data folder {Dir} is read-only ({Reason}); the save is read but this session is not saved", LogSafe.Path(dataDir), e.Message);
            return OpenReadOnly(dataDir, path, log, e.Message);
        }
        catch (Exception e)
        {
            // Busy, full, no SQLite library: nothing that says the file is bad, so it stays where it
            // is, and the game still starts.
            log.LogError(e, "The save at {Path} cannot be used; this session is not saved", LogSafe.Path(path));
            return new SaveOpenResult(new KeyValueStore(null, log), RecoveryKind.MemoryOnly, movedAside, reason ?? e.Message, null);
        }
    }

    /// <summary>True when nothing can be created in <paramref name="dataDir"/> (a read-only medium or folder).</summary>
    internal static bool IsReadOnlyFolder(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return false;
        string probe = System.IO.Path.Combine(dataDir, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException e) when (e.HResult == 30 || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static SaveOpenResult OpenReadOnly(string dataDir, string path, ILogger log, string reason)
    {
        if (!File.Exists(path)) return new SaveOpenResult(KeyValueStore.InMemory(new Dictionary<string, string>(), log), RecoveryKind.ReadOnly, null, reason, null);
        string copyDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "NumberTrio-readonly-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = System.IO.Path.Combine(copyDir, FileName);
            // The WAL holds whatever was saved since the last checkpoint: it comes along.
            File.Copy(path, copy);
            foreach (var suffix in s_companions)
            {
                if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
            }
            IReadOnlyDictionary<string, string> values;
            using (var backend = SqliteStoreBackend.Open(copy, log)) values = backend.LoadAll();
            log.LogInformation("Read {Count} saved values from the read-only folder", values.Count);
            return new SaveOpenResult(KeyValueStore.InMemory(values, log), RecoveryKind.ReadOnly, null, reason, null);
        }
        catch (Exception e)
        {
            log.LogError(e, "The save in the read-only folder {Dir} could not be read either", LogSafe.Path(dataDir));
            return new SaveOpenResult(new KeyValueStore(null, log), RecoveryKind.MemoryOnly, null, e.Message, null);
        }
        finally
        {
            try
            {
                Directory.Delete(copyDir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("Could not remove the temporary copy {Dir}", LogSafe.Path(copyDir));
            }
        }
    }

    private static (SqliteStoreBackend Backend, RecoveryKind Recovery) OpenFromBackup(string dataDir, string path, ILogger log)
    {
        foreach (var backup in Backups(dataDir))
        {
            try
            {
                Verify(backup);
            }
            catch (Exception e) when (e is SaveDamagedException or SqliteException or IOException)
            {
                log.LogWarning("Backup {Backup} is not usable either: {Reason}", System.IO.Path.GetFileName(backup), e.Message);
                continue;
            }
            CopyDurably(backup, path);
            try
            {
                var backend = SqliteStoreBackend.Open(path, log);
                log.LogWarning("Restored the save from backup {Backup}", System.IO.Path.GetFileName(backup));
                return (backend, RecoveryKind.FromBackup);
            }
            catch (SaveDamagedException e)
            {
                log.LogWarning("The restored copy of {Backup} did not open: {Reason}", System.IO.Path.GetFileName(backup), e.Message);
                DeleteWithCompanions(path);
            }
        }
        log.LogWarning("No usable backup; starting a fresh save");
        return (SqliteStoreBackend.Open(path, log), RecoveryKind.Fresh);
    }

    /// <summary>The backups, newest first.</summary>
    internal static IReadOnlyList<string> Backups(string dataDir)
    {
        string folder = System.IO.Path.Combine(dataDir, BackupFolderName);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "save-*.db").OrderByDescending(f => System.IO.Path.GetFileName(f), StringComparer.Ordinal).ToArray();
    }

    private static void Verify(string backup)
    {
        SaveFileCheck.ThrowIfDamagedOnDisk(backup);
        using var connection = new SqliteConnection(SqliteStoreBackend.ConnectionString(backup, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            SaveFileCheck.RunIntegrityCheck(connection);
            SaveFileCheck.ReadAll(connection);
        }
        catch (SqliteException e)
        {
            // Read-only, a backup without the table is as useless as a damaged one.
            throw new SaveDamagedException($"{e.SqliteErrorCode}: {e.Message}", e);
        }
    }

    private static void MakeBackup(SqliteStoreBackend backend, string dataDir, DateTime now, ILogger log)
    {
        string folder = System.IO.Path.Combine(dataDir, BackupFolderName);
        try
        {
            Directory.CreateDirectory(folder);
            // Left over from a start that was killed while it copied.
            foreach (var stale in Directory.GetFiles(folder, "*.tmp*")) File.Delete(stale);

            string final = System.IO.Path.Combine(folder, "save-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".db");
            string temporary = final + ".tmp";
            backend.BackupTo(temporary);
            File.Move(temporary, final, overwrite: true);
            foreach (var old in Backups(dataDir).Skip(BackupsKept)) File.Delete(old);
            StartupTrace.Mark("save backed up");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The save itself is fine; only the safety net is missing this time.
            log.LogWarning(e, "Could not make the start-up backup of the save");
        }
    }

    private static string MoveAside(string path, DateTime now)
    {
        string folder = System.IO.Path.GetDirectoryName(path)!;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = System.IO.Path.Combine(folder, $"save.damaged-{stamp}.db");
        for (int n = 2; File.Exists(target); n++)
            target = System.IO.Path.Combine(folder, $"save.damaged-{stamp}-{n}.db");

        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in s_companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        var olderDamaged = Directory.GetFiles(folder, "save.damaged-*.db")
            .OrderByDescending(f => File.GetLastWriteTimeUtc(f))
            .ThenByDescending(f => f, StringComparer.Ordinal)
            .Skip(DamagedFilesKept);
        foreach (var old in olderDamaged) DeleteWithCompanions(old);
        return target;
    }

    private static void CopyDurably(string source, string destination)
    {
        string temporary = destination + ".restore.tmp";
        using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            input.CopyTo(output);
            output.Flush(flushToDisk: true);
        }
        DeleteWithCompanions(destination);
        File.Move(temporary, destination);
    }

    private static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var suffix in s_companions) File.Delete(path + suffix);
    }

    /// <summary>
    /// A first start killed before its first commit leaves an empty file. Without a backup nothing was
    /// ever saved, so it is a new save, not a damaged one. (Once a start has succeeded the file is
    /// never empty again, and an empty file beside a backup is a truncated save.)
    /// </summary>
    private static void RemoveEmptyFirstSave(string dataDir, string path, ILogger log)
    {
        if (!File.Exists(path) || new FileInfo(path).Length != 0) return;
        if (File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length != 0) return;
        if (Backups(dataDir).Count != 0) return;
        log.LogInformation("Removing the empty save left by an interrupted first start");
        DeleteWithCompanions(path);
    }

    private static void WarnIfWalLost(string path, ILogger log)
    {
        // After an unclean exit both companions remain; a -shm without its -wal means somebody deleted
        // the WAL, and with it whatever was saved since the last checkpoint.
        if (File.Exists(path) && File.Exists(path + "-shm") && !File.Exists(path + "-wal"))
            log.LogWarning("The save's -wal file is missing; changes since the last checkpoint may be lost");
    }
}
