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
        Assert.Throws<ObjectDisposedException>(() => backend.Commit(false, [new StoreChange("k", "v")]));
    }
}
