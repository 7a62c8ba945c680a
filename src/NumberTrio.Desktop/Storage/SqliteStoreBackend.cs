using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Storage;

/// <summary>
/// Keeps the store's values in one SQLite table. <see cref="Commit"/> only queues: a writer thread of
/// its own applies the queued commits in order, each whole inside one transaction (WAL,
/// synchronous=FULL), so the game thread never waits for the disk and a crash or power cut leaves
/// either all of a batch on disk or none of it.
/// </summary>
public sealed class SqliteStoreBackend : IStoreBackend
{
    /// <summary>How long <see cref="Flush"/> waits before it gives up on a writer that cannot write.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    // Once the writer has been idle this long after a commit it folds the WAL back into the main file,
    // so the file that holds the save is the main file most of the time.
    internal static readonly TimeSpan DefaultIdleCheckpointDelay = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(2);
    private const int AttemptsWhileStopping = 3;

    private readonly SqliteConnection m_connection;
    private readonly ILogger m_log;
    private readonly string m_logName;

    // m_queueGate guards the queue and the sequence counter; the writer sleeps on it.
    private readonly object m_queueGate = new();
    private List<PendingCommit> m_queue = new();
    private long m_enqueued;
    private bool m_stopping;

    // m_durableGate is what Flush sleeps on; the writer pulses it after every commit.
    private readonly object m_durableGate = new();
    private long m_committed;
    private bool m_writerGone;

    // The connection is used by the writer, and by LoadAll/Checkpoint on the caller's thread.
    private readonly object m_dbGate = new();
    private readonly SqliteCommand m_upsert;
    private readonly SqliteCommand m_delete;
    private readonly SqliteCommand m_deleteAll;

    private readonly Thread m_writer;
    private readonly TimeSpan m_idleCheckpointDelay;
    private bool m_disposed;

    private SqliteStoreBackend(SqliteConnection connection, string path, ILogger log, TimeSpan idleCheckpointDelay)
    {
        m_idleCheckpointDelay = idleCheckpointDelay;
        m_connection = connection;
        m_log = log;
        m_logName = LogSafe.Path(path);
        DatabasePath = path;

        m_upsert = connection.CreateCommand();
        m_upsert.CommandText = "INSERT INTO kv(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        m_upsert.Parameters.Add("$key", SqliteType.Text);
        m_upsert.Parameters.Add("$value", SqliteType.Text);
        m_delete = connection.CreateCommand();
        m_delete.CommandText = "DELETE FROM kv WHERE key = $key";
        m_delete.Parameters.Add("$key", SqliteType.Text);
        m_deleteAll = connection.CreateCommand();
        m_deleteAll.CommandText = "DELETE FROM kv";

        m_writer = new Thread(WriterLoop) { IsBackground = true, Name = "NumberTrio save writer" };
        m_writer.Start();
        // A quit that skips Dispose still gets its queued writes onto the disk.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string DatabasePath { get; }

    /// <summary>Sequence number of the last commit handed to <see cref="Commit"/> (the first is 1).</summary>
    public long EnqueuedSequence
    {
        get { lock (m_queueGate) return m_enqueued; }
    }

    /// <summary>Sequence number of the last commit that is durable on disk.</summary>
    public long CommittedSequence => Volatile.Read(ref m_committed);

    /// <summary>Raised on the writer thread with the last durable sequence number, after each transaction.</summary>
    public event Action<long>? Committed;

    /// <summary>
    /// Opens (creating when missing) the save at <paramref name="path"/> and checks it whole.
    /// Throws <see cref="SaveDamagedException"/> when the file is not a sound save of ours, and
    /// <see cref="SqliteException"/> or an I/O exception when the file cannot be used at all.
    /// </summary>
    public static SqliteStoreBackend Open(string path, ILogger? log = null) => Open(path, log, DefaultIdleCheckpointDelay);

    /// <param name="idleCheckpointDelay"><see cref="Timeout.InfiniteTimeSpan"/> leaves checkpoints to SQLite and <see cref="Checkpoint"/>.</param>
    internal static SqliteStoreBackend Open(string path, ILogger? log, TimeSpan idleCheckpointDelay)
    {
        log ??= NullLogger.Instance;
        SaveFileCheck.ThrowIfDamagedOnDisk(path);
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            SaveFileCheck.RunIntegrityCheck(connection);
            bool hasTable = SaveFileCheck.CheckSchema(connection);
            if (hasTable) SaveFileCheck.ReadAll(connection);
            if (!string.Equals(Scalar(connection, "PRAGMA journal_mode"), "wal", StringComparison.OrdinalIgnoreCase))
            {
                var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    log.LogWarning("The save at {Path} could not use write-ahead logging (journal mode {Mode})", LogSafe.Path(path), mode);
                // On the connection that made the switch the first use of the new WAL runs into a busy
                // retry (150 ms); a new connection starts in WAL mode straight away.
                connection.Dispose();
                connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
                connection.Open();
            }
            Execute(connection, "PRAGMA synchronous = FULL");
            if (!hasTable) SaveFileCheck.CreateSchema(connection);
            // Fold any WAL left by a crash into the main file now, so the rest of the session starts
            // from one file that holds everything.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            return new SqliteStoreBackend(connection, path, log, idleCheckpointDelay);
        }
        catch (SqliteException e) when (SaveFileCheck.MeansDamage(e))
        {
            connection.Dispose();
            throw new SaveDamagedException($"SQLite reports the save as damaged ({e.SqliteErrorCode}: {e.Message})", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    internal static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, so the WAL would never be folded
        // back on close and a damaged file could not be moved aside.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    public IReadOnlyDictionary<string, string> LoadAll()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Flush();
        lock (m_dbGate) return SaveFileCheck.ReadAll(m_connection);
    }

    public void Commit(bool deleteAllFirst, IReadOnlyList<StoreChange> changes)
    {
        lock (m_queueGate)
        {
            ObjectDisposedException.ThrowIf(m_disposed || m_stopping, this);
            m_queue.Add(new PendingCommit(++m_enqueued, deleteAllFirst, changes));
            Monitor.Pulse(m_queueGate);
        }
    }

    /// <summary>Blocks until everything committed so far is durable (or <see cref="FlushTimeout"/> passes).</summary>
    public void Flush()
    {
        if (!Flush(FlushTimeout))
            m_log.LogError("Saving to {Path} did not finish within {Timeout}; the latest changes may be lost", m_logName, FlushTimeout);
    }

    /// <summary>Waits until every commit enqueued before the call is durable; false on timeout or when the writer has stopped.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = EnqueuedSequence;
        var deadline = DateTime.UtcNow + timeout;
        lock (m_durableGate)
        {
            while (m_committed < target)
            {
                if (m_writerGone) return false;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(m_durableGate, left)) return m_committed >= target;
            }
        }
        return true;
    }

    /// <summary>Folds the WAL into the main file now (the writer also does this whenever it falls idle).</summary>
    public void Checkpoint()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        lock (m_dbGate) Execute(m_connection, "PRAGMA wal_checkpoint(PASSIVE)");
    }

    /// <summary>Writes a consistent copy of the save to <paramref name="destinationPath"/> through SQLite's online backup.</summary>
    public void BackupTo(string destinationPath)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        using var destination = new SqliteConnection(ConnectionString(destinationPath, SqliteOpenMode.ReadWriteCreate));
        destination.Open();
        lock (m_dbGate) m_connection.BackupDatabase(destination);
        // The copy is a file on its own, opened read-only when it is needed: no WAL companions.
        Execute(destination, "PRAGMA journal_mode = DELETE");
    }

    public void Dispose()
    {
        if (m_disposed) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Flush();
        lock (m_queueGate)
        {
            m_stopping = true;
            Monitor.Pulse(m_queueGate);
        }
        m_writer.Join();
        m_disposed = true;
        lock (m_dbGate)
        {
            m_upsert.Dispose();
            m_delete.Dispose();
            m_deleteAll.Dispose();
            // Closing the last connection checkpoints and removes the WAL.
            m_connection.Dispose();
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(2));

    private void WriterLoop()
    {
        var batch = new List<PendingCommit>();
        bool walDirty = false;
        try
        {
            while (true)
            {
                lock (m_queueGate)
                {
                    while (m_queue.Count == 0 && !m_stopping)
                    {
                        if (!walDirty || m_idleCheckpointDelay == Timeout.InfiniteTimeSpan)
                        {
                            Monitor.Wait(m_queueGate);
                        }
                        else if (!Monitor.Wait(m_queueGate, m_idleCheckpointDelay) && m_queue.Count == 0)
                        {
                            break;
                        }
                    }
                    if (m_queue.Count == 0 && m_stopping) return;
                    // Everything queued so far goes into one transaction; each commit in it stays whole.
                    (batch, m_queue) = (m_queue, batch);
                }

                if (batch.Count == 0)
                {
                    IdleCheckpoint();
                    walDirty = false;
                    continue;
                }
                if (!ApplyWithRetry(batch))
                {
                    m_log.LogError("Giving up on {Count} queued save commits to {Path}", batch.Count, m_logName);
                    return;
                }
                walDirty = true;
                long last = batch[^1].Sequence;
                batch.Clear();
                lock (m_durableGate)
                {
                    Volatile.Write(ref m_committed, last);
                    Monitor.PulseAll(m_durableGate);
                }
                RaiseCommitted(last);
            }
        }
        catch (Exception e)
        {
            m_log.LogError(e, "The save writer for {Path} stopped", m_logName);
        }
        finally
        {
            lock (m_durableGate)
            {
                m_writerGone = true;
                Monitor.PulseAll(m_durableGate);
            }
        }
    }

    private bool ApplyWithRetry(List<PendingCommit> batch)
    {
        var delay = TimeSpan.FromMilliseconds(50);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                lock (m_dbGate) Apply(batch);
                if (attempt > 1) m_log.LogInformation("Saving to {Path} works again after {Attempts} attempts", m_logName, attempt);
                return true;
            }
            catch (SqliteException e)
            {
                // Disk full, a read-only medium, a file damaged under us: keep the changes queued and try
                // again, so a passing fault loses nothing; the next start checks the file whole.
                m_log.LogError(e, "Saving to {Path} failed (attempt {Attempt})", m_logName, attempt);
                bool stopping;
                lock (m_queueGate) stopping = m_stopping;
                if (stopping && attempt >= AttemptsWhileStopping) return false;
                Thread.Sleep(delay);
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
            }
        }
    }

    private void Apply(List<PendingCommit> batch)
    {
        using var transaction = m_connection.BeginTransaction();
        m_upsert.Transaction = transaction;
        m_delete.Transaction = transaction;
        m_deleteAll.Transaction = transaction;
        foreach (var commit in batch)
        {
            if (commit.DeleteAllFirst) m_deleteAll.ExecuteNonQuery();
            foreach (var change in commit.Changes)
            {
                if (change.Value is null)
                {
                    m_delete.Parameters[0].Value = change.Key;
                    m_delete.ExecuteNonQuery();
                }
                else
                {
                    m_upsert.Parameters[0].Value = change.Key;
                    m_upsert.Parameters[1].Value = change.Value;
                    m_upsert.ExecuteNonQuery();
                }
            }
        }
        transaction.Commit();
    }

    private void IdleCheckpoint()
    {
        try
        {
            lock (m_dbGate) Execute(m_connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            m_log.LogWarning(e, "Checkpointing {Path} failed; it is retried after the next save", m_logName);
        }
    }

    private void RaiseCommitted(long sequence)
    {
        try
        {
            Committed?.Invoke(sequence);
        }
        catch (Exception e)
        {
            m_log.LogError(e, "A save commit observer failed");
        }
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private readonly record struct PendingCommit(long Sequence, bool DeleteAllFirst, IReadOnlyList<StoreChange> Changes);
}
