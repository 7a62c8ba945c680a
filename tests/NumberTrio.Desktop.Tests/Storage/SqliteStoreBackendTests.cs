using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Tests.Storage;

public sealed class SqliteStoreBackendTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// A random mix of sets, deletes, wipes and batches, with pauses long enough for the writer to
    /// poll or (with no poll window) to fall asleep and need waking: what reaches the disk is exactly
    /// what the store holds in memory, and the commits are reported in order.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2000)]
    public void What_reaches_the_disk_is_what_the_store_holds_whether_the_writer_polls_or_sleeps(int pollWindowMs)
    {
        string path = m_dir.Combine("save.db");
        var timings = SqliteStoreBackend.WriterTimings.Default with { PollWindow = TimeSpan.FromMilliseconds(pollWindowMs) };
        var random = new Random(pollWindowMs + 7);
        var reported = new List<long>();
        Dictionary<string, string> expected;

        using (var backend = SqliteStoreBackend.Open(path, null, timings))
        using (var store = new KeyValueStore(backend))
        {
            backend.Committed += sequence => { lock (reported) reported.Add(sequence); };
            for (int i = 0; i < 400; i++)
            {
                string key = "k" + random.Next(30);
                switch (random.Next(20))
                {
                    case 0:
                        store.DeleteAll();
                        break;
                    case < 4:
                        store.DeleteKey(key);
                        break;
                    case < 8:
                        using (store.BeginBatch())
                        {
                            for (int j = random.Next(1, 5); j > 0; j--) store.SetInt("k" + random.Next(30), i * 10 + j);
                            if (random.Next(4) == 0) store.DeleteKey(key);
                        }
                        break;
                    default:
                        store.SetString(key, "v" + i);
                        break;
                }
                if (random.Next(40) == 0) Thread.Sleep(random.Next(1, 4));
                if (random.Next(100) == 0) Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
            }
            Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(backend.EnqueuedSequence, backend.CommittedSequence);
            expected = new Dictionary<string, string>(backend.LoadAll());
            Assert.Equal(expected, Enumerable.Range(0, 30).Select(n => "k" + n).Where(store.HasKey).ToDictionary(k => k, k => store.GetString(k)));
        }

        lock (reported)
        {
            Assert.Equal(reported.Order(), reported);
            Assert.Equal(reported.Distinct().Count(), reported.Count);
        }
        using var reopened = SqliteStoreBackend.Open(path);
        Assert.Equal(expected, reopened.LoadAll());
    }

    [Fact]
    public void A_write_after_close_is_refused_instead_of_lost_silently()
    {
        var backend = SqliteStoreBackend.Open(m_dir.Combine("save.db"));
        backend.Dispose();
        Assert.Throws<ObjectDisposedException>(() => backend.Commit(StoreCommit.Of(false, new StoreChange("k", "v"))));
    }

    /// <summary>
    /// A position rewritten every frame is held back (here for as long as nothing else comes), while
    /// a game step goes to the disk without waiting and takes the held values with it, in order.
    /// </summary>
    [Fact]
    public void Repeated_writes_wait_for_the_next_step_which_commits_at_once_and_carries_them()
    {
        var timings = SqliteStoreBackend.WriterTimings.Default with { CoalesceInterval = TimeSpan.FromHours(1), StreamGap = TimeSpan.FromHours(1) };
        using var backend = SqliteStoreBackend.Open(m_dir.Combine("save.db"), null, timings);
        var store = new KeyValueStore(backend);
        var committed = new SemaphoreSlim(0);
        backend.Committed += _ => committed.Release();

        using (store.BeginBatch())
        {
            store.SetFloat("x", 0f);
            store.SetFloat("y", 0f);
        }
        Assert.True(committed.Wait(TimeSpan.FromSeconds(10)), "a first write is not a repeat");
        for (int frame = 1; frame <= 100; frame++)
        {
            store.SetFloat("x", frame);
            store.SetFloat("y", -frame);
        }
        Assert.Equal(1, backend.Transactions);

        long step = backend.EnqueuedSequence + 1;
        using (store.BeginBatch())
        {
            store.SetString("board", "1,2,3");
            store.SetFloat("x", 500f);
        }
        Assert.True(committed.Wait(TimeSpan.FromSeconds(10)), "the step waits for nothing");
        Assert.Equal(step, backend.CommittedSequence);
        Assert.Equal(2, backend.Transactions);
        var disk = backend.LoadAll();
        Assert.Equal(("1,2,3", "500", "-100"), (disk["board"], disk["x"], disk["y"]));
    }

    /// <summary>
    /// The game thread's side of saving on the real backend: once the store's commits have come
    /// back from the writer, a descending board's position every frame and a whole game step (board,
    /// lives, score) now and then allocate nothing there; the strings SQLite needs are the writer's.
    /// What lands is still every last value, and every step whole.
    /// </summary>
    [Fact]
    public void A_warm_store_saves_frames_and_steps_without_allocating_on_the_game_thread()
    {
        using var backend = SqliteStoreBackend.Open(m_dir.Combine("save.db"));
        using var store = new KeyValueStore(backend);
        Span<int> cells = stackalloc int[35];
        Span<char> text = stackalloc char[35 * 12];

        void Frame(int frame, Span<int> cells, Span<char> text)
        {
            store.SetFloat("LocalData_OldPosY", -0.25f * frame);
            if (frame % 20 != 0) return;
            using (store.BeginBatch())
            {
                cells.Fill(frame);
                store.SetString("LocalData_OldGame", text[..Format(cells, text)]);
                store.SetString("LocalData_OldLife", text[..Format([0, 0, frame, 0, 0], text)]);
                store.SetInt("LocalData_Game02_Step", frame % 3);
            }
        }

        // Warm-up with the writer held, so that the store has more commits to reuse than the
        // measured frames make, whatever the writer's pace afterwards.
        using (var hold = new ManualResetEventSlim(false))
        {
            backend.BeforeApply = () => hold.Wait();
            for (int frame = 0; frame < 300; frame++) Frame(frame, cells, text);
            hold.Set();
            Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
            backend.BeforeApply = null;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 300; frame < 400; frame++) Frame(frame, cells, text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
        var disk = backend.LoadAll();
        Assert.Equal(("-99.75", string.Join(",", Enumerable.Repeat(380, 35)), "0,0,380,0,0", "2"),
            (disk["LocalData_OldPosY"], disk["LocalData_OldGame"], disk["LocalData_OldLife"], disk["LocalData_Game02_Step"]));
    }

    private static int Format(ReadOnlySpan<int> values, Span<char> into)
    {
        int at = 0;
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) into[at++] = ',';
            values[i].TryFormat(into[at..], out int n, provider: System.Globalization.CultureInfo.InvariantCulture);
            at += n;
        }
        return at;
    }

    [Fact]
    public void Without_a_coalescing_interval_every_commit_is_written_as_it_comes()
    {
        var timings = SqliteStoreBackend.WriterTimings.Default with { CoalesceInterval = TimeSpan.Zero };
        using var backend = SqliteStoreBackend.Open(m_dir.Combine("save.db"), null, timings);
        var store = new KeyValueStore(backend);
        for (int frame = 0; frame < 5; frame++)
        {
            store.SetFloat("x", frame);
            Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(5, backend.Transactions);
    }

    /// <summary>
    /// Any fault of the writer, not only SQLite's: the changes stay queued, the store says it is
    /// failing while it retries, and once the fault passes everything lands and it says so.
    /// </summary>
    [Fact]
    public void A_failing_writer_keeps_every_change_reports_the_failure_and_recovers()
    {
        using var backend = SqliteStoreBackend.Open(m_dir.Combine("save.db"));
        var store = new KeyValueStore(backend);
        int faults = 4;
        backend.BeforeApply = () =>
        {
            if (Interlocked.Decrement(ref faults) >= 0) throw new InvalidOperationException("disk went away");
        };
        for (int i = 0; i < 20; i++) store.SetInt("k" + (i % 3), i);
        SpinWait.SpinUntil(() => backend.Health == SaveHealth.Failing, TimeSpan.FromSeconds(10));
        Assert.Equal(SaveHealth.Failing, backend.Health);
        Assert.NotNull(backend.FailingSince);

        Assert.True(backend.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(SaveHealth.Saving, backend.Health);
        Assert.Null(backend.LastError);
        Assert.Equal(new Dictionary<string, string> { ["k0"] = "18", ["k1"] = "19", ["k2"] = "17" }, backend.LoadAll());
    }

    [Fact]
    public void Closing_on_a_disk_that_never_recovers_gives_up_after_the_deadline_and_says_so()
    {
        var backend = SqliteStoreBackend.Open(m_dir.Combine("save.db"));
        var store = new KeyValueStore(backend);
        store.SetInt("kept", 1);
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
        backend.BeforeApply = () => throw new IOException("No space left on device");
        for (int i = 0; i < 5; i++) store.SetInt("lost" + i, i);

        Assert.False(store.Close(TimeSpan.FromMilliseconds(300)));
        Assert.Equal(5, backend.UnsavedCommits);
        Assert.Equal("No space left on device", backend.LastError);
        using var reopened = SqliteStoreBackend.Open(m_dir.Combine("save.db"));
        Assert.Equal(new Dictionary<string, string> { ["kept"] = "1" }, reopened.LoadAll());
    }
}
