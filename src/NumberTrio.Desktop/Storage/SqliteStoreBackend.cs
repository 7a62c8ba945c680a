using System.Diagnostics;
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
/// <remarks>
/// A value that the game rewrites every frame (the descending board's position) would cost a
/// transaction and an fsync every frame. So a commit that only rewrites keys which were already
/// written less than <see cref="WriterTimings.StreamGap"/> before is held back until
/// <see cref="WriterTimings.CoalesceInterval"/> has passed since the last transaction, and goes to
/// the disk in one transaction with whatever came meanwhile; any other commit (a game step) takes
/// everything held with it at once. Held commits stay whole and in order, so what lands is always a
/// state the game was in.
/// </remarks>
public sealed class SqliteStoreBackend : IStoreBackend, ISaveHealth
{
    /// <summary>How long <see cref="Flush()"/> waits before it gives up on a writer that cannot write.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(1);
    // A failing disk would write a line every two seconds for as long as the game runs.
    private const int LoggedAttemptsEvery = 30;

    private readonly SqliteConnection m_connection;
    private readonly ILogger m_log;
    private readonly string m_logName;

    // m_queueGate guards the queue, the sequence counter, m_writerNeedsWake and the stop request; the
    // game thread holds it for a list add.
    private readonly object m_queueGate = new();
    private readonly AutoResetEvent m_wake = new(false);
    // Sized for the commits of several seconds of frames, so queueing one never grows the list.
    private const int QueueCapacity = 256;
    private List<PendingCommit> m_queue = new(QueueCapacity);
    private long m_enqueued;
    private bool m_writerNeedsWake;
    private bool m_stopping;
    private long m_stopDeadline;
    private int m_flushWaiters;

    // m_durableGate is what Flush sleeps on; the writer pulses it after every commit.
    private readonly object m_durableGate = new();
    private long m_committed;
    private bool m_writerGone;

    // Written by the writer, read by anyone.
    private volatile int m_health = (int)SaveHealth.Saving;
    private long m_failingSince;
    private long m_transactions;

    // The connection is used by the writer, and by LoadAll/Checkpoint on the caller's thread.
    private readonly object m_dbGate = new();
    private readonly SqliteCommand m_upsert;
    private readonly SqliteCommand m_delete;
    private readonly SqliteCommand m_deleteAll;

    private readonly Thread m_writer;
    private readonly WriterTimings m_timings;
    // The writer's clock: when a held repeat is due, and what counts as a repeat. Tests stop it to
    // look at the file between two of the writer's decisions.
    private readonly TimeProvider m_time;
    private bool m_disposed;
    private bool m_closedClean = true;
    // Work the writer does before its first write (the start-up backup of the file as it was opened),
    // guarded by m_queueGate: the writer takes it in the same step that would take the first commits.
    private Action? m_beforeWrites;

    private SqliteStoreBackend(SqliteConnection connection, string path, ILogger log, WriterTimings timings, TimeProvider time)
    {
        m_timings = timings;
        m_time = time;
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

    /// <summary>Commits handed over but not yet durable.</summary>
    public long UnsavedCommits => Math.Max(0, EnqueuedSequence - CommittedSequence);

    /// <summary>Transactions that reached the file since it was opened.</summary>
    public long Transactions => Interlocked.Read(ref m_transactions);

    /// <summary><see cref="SaveHealth.Failing"/> from the first failed write until a write succeeds again.</summary>
    public SaveHealth Health => (SaveHealth)m_health;

    /// <summary>When the writes began to fail (local time), while <see cref="Health"/> is failing.</summary>
    public DateTime? FailingSince
    {
        get
        {
            long ticks = Interlocked.Read(ref m_failingSince);
            return ticks == 0 ? null : new DateTime(ticks, DateTimeKind.Local);
        }
    }

    /// <summary>The last write error, for the message at quit; null while writes succeed.</summary>
    public string? LastError { get; private set; }

    /// <summary>Raised on the writer thread with the last durable sequence number, after each transaction.</summary>
    public event Action<long>? Committed;

    /// <summary>
    /// Opens (creating when missing) the save at <paramref name="path"/> and checks it whole.
    /// Throws <see cref="SaveDamagedException"/> when the file is not a sound save of ours, and
    /// <see cref="SqliteException"/> or an I/O exception when the file cannot be used at all.
    /// </summary>
    public static SqliteStoreBackend Open(string path, ILogger? log = null) => Open(path, log, WriterTimings.Default);

    internal static SqliteStoreBackend Open(string path, ILogger? log, WriterTimings timings, TimeProvider? time = null)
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
            return new SqliteStoreBackend(connection, path, log, timings, time ?? TimeProvider.System);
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

    /// <summary>Queues <paramref name="commit"/> for the writer, which releases it to the store once it is on disk.</summary>
    public void Commit(StoreCommit commit)
    {
        long now = m_time.GetTimestamp();
        bool wake;
        lock (m_queueGate)
        {
            ObjectDisposedException.ThrowIf(m_disposed || m_stopping, this);
            m_queue.Add(new PendingCommit(++m_enqueued, commit, now));
            wake = m_writerNeedsWake;
            m_writerNeedsWake = false;
        }
        if (wake) m_wake.Set();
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
        if (CommittedSequence >= target) return true;
        var deadline = DateTime.UtcNow + timeout;
        // A waiting flush ends any holding back of repeated writes.
        Interlocked.Increment(ref m_flushWaiters);
        try
        {
            m_wake.Set();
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
        finally
        {
            Interlocked.Decrement(ref m_flushWaiters);
        }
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

    /// <summary>
    /// Has the writer run <paramref name="work"/> before it writes anything to the file, so that it
    /// sees the file as it was opened while the caller goes on; commits meanwhile wait in the queue.
    /// Only before the first commit.
    /// </summary>
    internal void BeforeFirstWrite(Action work)
    {
        lock (m_queueGate)
        {
            if (m_enqueued != 0 || m_beforeWrites is not null) throw new InvalidOperationException("The work before the first write must come before any commit, and only once.");
            m_beforeWrites = work;
        }
        m_wake.Set();
    }

    public void Dispose() => Close(FlushTimeout);

    /// <summary>
    /// Writes what is queued, retrying a failing disk until <paramref name="timeout"/> has passed, then
    /// stops the writer and closes the file. False when commits were left unsaved (they are logged).
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        if (m_disposed) return m_closedClean;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        lock (m_queueGate)
        {
            m_stopping = true;
            m_stopDeadline = m_time.GetTimestamp() + Ticks(timeout);
        }
        m_wake.Set();
        m_writer.Join();
        m_wake.Dispose();
        m_disposed = true;
        m_closedClean = CommittedSequence >= EnqueuedSequence;
        lock (m_dbGate)
        {
            m_upsert.Dispose();
            m_delete.Dispose();
            m_deleteAll.Dispose();
            // Closing the last connection checkpoints and removes the WAL.
            m_connection.Dispose();
        }
        return m_closedClean;
    }

    private void RunBeforeWrites(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // Whatever it was, the queued commits still go to the disk.
            m_log.LogWarning(e, "The work before the first write to {Path} failed", m_logName);
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(2));

    private void WriterLoop()
    {
        // Commits taken off the queue that are not on disk yet: held back as repeats, or failed.
        var held = new List<PendingCommit>(QueueCapacity);
        var taken = new List<PendingCommit>(QueueCapacity);
        var lastWrite = new Dictionary<string, long>(StringComparer.Ordinal);
        bool heldAreRepeats = true;
        bool walDirty = false;
        // Where a timed wait of a millisecond takes a timer tick of 15 ms (Windows at its default timer
        // resolution), polling would stretch the commit delay past a frame: wake on every set instead.
        bool canPoll = ShortWaitsAreShort();
        long lastWork = m_time.GetTimestamp();
        long lastTransaction = 0;
        long nextAttempt = 0;
        var retryDelay = FirstRetryDelay;
        int failures = 0;
        long coalesceTicks = Ticks(m_timings.CoalesceInterval);
        try
        {
            while (true)
            {
                bool stopping = false, deepSleep = false;
                long stopDeadline = 0;
                Action? beforeWrites;
                lock (m_queueGate)
                {
                    // Taken in the same step as the commits: none can be taken, let alone written, first.
                    beforeWrites = m_beforeWrites;
                    m_beforeWrites = null;
                    if (beforeWrites is null)
                    {
                        if (m_queue.Count != 0) (taken, m_queue) = (m_queue, taken);
                        stopping = m_stopping;
                        stopDeadline = m_stopDeadline;
                        if (held.Count == 0 && taken.Count == 0 && stopping) return;
                        deepSleep = held.Count == 0 && taken.Count == 0 && (!canPoll || m_time.GetElapsedTime(lastWork) > m_timings.PollWindow);
                        // Holding commits back means waiting with work in hand: a set must be able to end the wait.
                        m_writerNeedsWake = deepSleep || (!canPoll && (held.Count != 0 || taken.Count != 0));
                    }
                }
                if (beforeWrites is not null)
                {
                    RunBeforeWrites(beforeWrites);
                    continue;
                }
                foreach (var commit in taken)
                {
                    heldAreRepeats &= IsRepeat(commit, lastWrite);
                    held.Add(commit);
                }
                taken.Clear();

                if (held.Count == 0)
                {
                    bool checkpointDue = walDirty && m_timings.IdleCheckpointDelay != Timeout.InfiniteTimeSpan;
                    if (!deepSleep)
                    {
                        m_wake.WaitOne(PollInterval);
                        if (checkpointDue && m_time.GetElapsedTime(lastWork) >= m_timings.IdleCheckpointDelay)
                        {
                            IdleCheckpoint();
                            walDirty = false;
                        }
                    }
                    else if (!m_wake.WaitOne(checkpointDue ? m_timings.IdleCheckpointDelay : Timeout.InfiniteTimeSpan))
                    {
                        IdleCheckpoint();
                        walDirty = false;
                    }
                    continue;
                }

                long now = m_time.GetTimestamp();
                // After a failure, wait out the retry delay; while quitting, never past the deadline, where
                // one last attempt decides.
                long retryAt = stopping ? Math.Min(nextAttempt, stopDeadline) : nextAttempt;
                if (failures > 0 && now < retryAt)
                {
                    m_wake.WaitOne(Span(retryAt - now));
                    continue;
                }
                bool urgent = stopping || !heldAreRepeats || Volatile.Read(ref m_flushWaiters) > 0;
                if (!urgent && failures == 0 && now - lastTransaction < coalesceTicks)
                {
                    var wait = Span(lastTransaction + coalesceTicks - now);
                    m_wake.WaitOne(canPoll && wait > PollInterval ? PollInterval : wait);
                    continue;
                }

                try
                {
                    lock (m_dbGate) Apply(held);
                }
                catch (Exception e)
                {
                    // Disk full, a read-only medium, a file damaged under us, anything else: keep the
                    // changes and try again, so a passing fault loses nothing; the next start checks the
                    // file whole.
                    failures++;
                    if (failures == 1)
                    {
                        Interlocked.Exchange(ref m_failingSince, DateTime.Now.Ticks);
                        LastError = e.Message;
                        m_health = (int)SaveHealth.Failing;
                    }
                    if (failures == 1 || failures % LoggedAttemptsEvery == 0)
                        m_log.LogError(e, "Saving to {Path} failed (attempt {Attempt}, {Count} commits waiting)", m_logName, failures, held.Count);
                    if (stopping && m_time.GetTimestamp() >= stopDeadline)
                    {
                        m_log.LogError("Giving up on {Count} unsaved save commits to {Path} at quit", EnqueuedSequence - CommittedSequence, m_logName);
                        return;
                    }
                    nextAttempt = m_time.GetTimestamp() + Ticks(retryDelay);
                    retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
                    continue;
                }

                if (failures > 0)
                {
                    m_log.LogInformation("Saving to {Path} works again after {Attempts} attempts", m_logName, failures + 1);
                    failures = 0;
                    retryDelay = FirstRetryDelay;
                    LastError = null;
                    Interlocked.Exchange(ref m_failingSince, 0);
                    m_health = (int)SaveHealth.Saving;
                }
                walDirty = true;
                lastWork = lastTransaction = m_time.GetTimestamp();
                Interlocked.Increment(ref m_transactions);
                long last = held[^1].Sequence;
                // On disk: the store may fill these commits again.
                foreach (var done in held) done.Changes.Release();
                held.Clear();
                heldAreRepeats = true;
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
            m_health = (int)SaveHealth.Failing;
            LastError = e.Message;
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

    /// <summary>
    /// True when every key of <paramref name="commit"/> was already written less than a stream gap
    /// before it (a value rewritten frame after frame); remembers the commit's keys either way.
    /// </summary>
    private bool IsRepeat(PendingCommit commit, Dictionary<string, long> lastWrite)
    {
        long gap = Ticks(m_timings.StreamGap);
        bool repeat = !commit.Changes.DeleteAllFirst && commit.Changes.Count != 0;
        if (commit.Changes.DeleteAllFirst) lastWrite.Clear();
        foreach (var change in commit.Changes)
        {
            if (!lastWrite.TryGetValue(change.Key, out long before) || commit.Timestamp - before >= gap) repeat = false;
            lastWrite[change.Key] = commit.Timestamp;
        }
        return repeat && m_timings.CoalesceInterval > TimeSpan.Zero;
    }

    private long Ticks(TimeSpan span) => (long)(span.TotalSeconds * m_time.TimestampFrequency);

    private TimeSpan Span(long ticks) => TimeSpan.FromTicks(Math.Max(1, ticks * TimeSpan.TicksPerSecond / m_time.TimestampFrequency));

    /// <summary>Runs on the writer before each transaction; tests throw from it to play a failing disk.</summary>
    internal Action? BeforeApply { get; set; }

    // The writer's own: the keys already settled by a later change, and the changes that land.
    private readonly HashSet<string> m_settled = new(StringComparer.Ordinal);
    private readonly List<StoreChange> m_landing = new(QueueCapacity);

    private void Apply(List<PendingCommit> batch)
    {
        BeforeApply?.Invoke();
        // The transaction holds every commit of the batch or none, so only the last change of each
        // key reaches the file, and nothing before the last wipe: held repeats of a descending
        // board's position cost one row each instead of one per frame. Walked from the newest.
        m_settled.Clear();
        m_landing.Clear();
        bool wipe = false;
        for (int c = batch.Count - 1; c >= 0 && !wipe; c--)
        {
            StoreCommit commit = batch[c].Changes;
            for (int i = commit.Count - 1; i >= 0; i--)
            {
                StoreChange change = commit[i];
                if (m_settled.Add(change.Key)) m_landing.Add(change);
            }
            wipe = commit.DeleteAllFirst;
        }
        using var transaction = m_connection.BeginTransaction();
        m_upsert.Transaction = transaction;
        m_delete.Transaction = transaction;
        m_deleteAll.Transaction = transaction;
        if (wipe) m_deleteAll.ExecuteNonQuery();
        foreach (var change in m_landing)
        {
            if (change.IsDelete)
            {
                m_delete.Parameters[0].Value = change.Key;
                m_delete.ExecuteNonQuery();
            }
            else
            {
                m_upsert.Parameters[0].Value = change.Key;
                // The value's string is made here, on the writer's thread, not by the game's set.
                m_upsert.Parameters[1].Value = change.Value;
                m_upsert.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        m_landing.Clear();
    }

    private static bool ShortWaitsAreShort()
    {
        var shortest = TimeSpan.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Thread.Sleep(PollInterval);
            var took = Stopwatch.GetElapsedTime(start);
            if (took < shortest) shortest = took;
        }
        return shortest < TimeSpan.FromMilliseconds(4);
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

    /// <param name="IdleCheckpointDelay">
    /// Once the writer has been idle this long after a commit it folds the WAL back into the main file,
    /// so that most of the time the main file alone holds the save; <see cref="Timeout.InfiniteTimeSpan"/>
    /// leaves checkpoints to SQLite and <see cref="Checkpoint"/>.
    /// </param>
    /// <param name="PollWindow">
    /// Waking a sleeping thread is a system call that costs the game thread 5-20 µs, more than the
    /// whole set. So for this long after a commit the writer looks at the queue every millisecond by
    /// itself, and only after that sleeps until the next set wakes it.
    /// </param>
    /// <param name="CoalesceInterval">
    /// The shortest time between two transactions made only of repeated writes; zero writes every
    /// commit as soon as the writer sees it.
    /// </param>
    /// <param name="StreamGap">A key written again within this time counts as a repeated write.</param>
    internal readonly record struct WriterTimings(TimeSpan IdleCheckpointDelay, TimeSpan PollWindow, TimeSpan CoalesceInterval, TimeSpan StreamGap)
    {
        public static WriterTimings Default => new(TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(2), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(150));
    }

    private readonly record struct PendingCommit(long Sequence, StoreCommit Changes, long Timestamp);
}
