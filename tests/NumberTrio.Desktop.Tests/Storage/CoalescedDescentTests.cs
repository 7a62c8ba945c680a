using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>
/// Game 02's saving as the writer sees it, on a real file, with the writer's clock in the test's
/// hand: a position rewritten every frame, game steps between, and the push-backs those steps
/// start (the new end of the board written just after the step, as a repeat of the position). The
/// file is read by a second connection, as the next start reads it after a kill, at every point
/// where the writer has nothing more it may do until the clock moves.
/// </summary>
public sealed class CoalescedDescentTests : IDisposable
{
    private const string Board = "LocalData_OldGame", Score = "LocalData_OldScore", Step = "LocalData_Game02_Step",
        PosX = "LocalData_OldPosX", PosY = "LocalData_OldPosY";
    private static readonly string[] s_keys = [Board, Score, Step, PosX, PosY];
    private static readonly TimeSpan s_frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private readonly TempDir m_dir = new();
    private readonly FakeTimeProvider m_clock = new();
    // What the store held after each commit, by the commit's sequence: what a file that holds
    // everything up to that commit must read.
    private readonly List<(long Sequence, Dictionary<string, string> State)> m_states = new();
    private readonly List<(long Durable, long Enqueued, Dictionary<string, string> File)> m_samples = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// At every quiet point the file holds exactly the commits reported durable, nothing older
    /// and nothing dropped from among them; a step goes out at once with what was held; held
    /// positions go out once the interval has passed; and after the writer closes, the last value
    /// of every key is on file, the push-backs' ends included.
    /// </summary>
    [Fact]
    public void The_file_always_holds_exactly_what_was_reported_durable_and_the_last_position_lands()
    {
        string path = m_dir.Combine("save.db");
        var timings = SqliteStoreBackend.WriterTimings.Default;
        var reported = new List<long>();
        float y = 0f;
        using (var backend = SqliteStoreBackend.Open(path, null, timings, m_clock))
        {
            backend.Committed += sequence => { lock (reported) reported.Add(sequence); };
            using var store = new KeyValueStore(backend);

            StepCommit(store, backend, board: "1,0,0", score: "0,0,0", x: 0f, y: 0f);
            for (int shot = 1; shot <= 6; shot++)
            {
                // Descent: a position a frame, most of them held back.
                for (int frame = 0; frame < 9 + (shot * 7); frame++)
                {
                    m_clock.Advance(s_frame);
                    y -= 10f / 60f;
                    store.SetFloat(PosY, y);
                    Record(store, backend);
                    Sample(backend, path);
                }
                // A shot lands: the step at once, then the push-back's end (to the start height on
                // even shots, as a push-back near the top is cut there).
                StepCommit(store, backend, board: $"{shot},{shot + 1},0", score: $"0,{shot * 10},0", x: null, y: null);
                Sample(backend, path);
                y = shot % 2 == 0 ? 0f : y + 5f;
                store.SetFloat(PosX, 0f);
                Record(store, backend);
                store.SetFloat(PosY, y);
                Record(store, backend);
                Sample(backend, path);
                // Once the interval has passed, the push-back's end is on file, not coalesced away.
                m_clock.Advance(timings.CoalesceInterval);
                Assert.True(SpinWait.SpinUntil(() => backend.CommittedSequence == backend.EnqueuedSequence, TimeSpan.FromSeconds(10)), "held writes went out after the interval");
                Assert.Equal(Text(y), OnFile(path)[PosY]);
            }
            // A kill now: the file is what was durable, whatever was still held.
            for (int frame = 0; frame < 4; frame++)
            {
                m_clock.Advance(s_frame);
                y -= 10f / 60f;
                store.SetFloat(PosY, y);
                Record(store, backend);
                Sample(backend, path);
            }
        }

        lock (reported) CheckSamples(reported);
        var reopened = OnFile(path);
        Assert.Equal(m_states[^1].State, reopened);
        Assert.Equal(Text(y), reopened[PosY]);
    }

    private void StepCommit(KeyValueStore store, SqliteStoreBackend backend, string board, string score, float? x, float? y)
    {
        long before = backend.EnqueuedSequence;
        using (store.BeginBatch())
        {
            store.SetString(Board, board);
            store.SetString(Score, score);
            store.SetInt(Step, 0);
            if (x is { } px) store.SetFloat(PosX, px);
            if (y is { } py) store.SetFloat(PosY, py);
        }
        Assert.Equal(before + 1, backend.EnqueuedSequence);
        Record(store, backend);
        // A step waits for no interval.
        Assert.True(SpinWait.SpinUntil(() => backend.CommittedSequence >= before + 1, TimeSpan.FromSeconds(10)), "the step reached the file");
    }

    private void Record(KeyValueStore store, SqliteStoreBackend backend) =>
        m_states.Add((backend.EnqueuedSequence, s_keys.Where(store.HasKey).ToDictionary(k => k, k => store.GetString(k))));

    /// <summary>
    /// Reads the file as a start after a kill would, between what was durable before the read and
    /// what was handed over by then; checked once every transaction has been reported.
    /// </summary>
    private void Sample(SqliteStoreBackend backend, string path)
    {
        long durable = backend.CommittedSequence;
        var file = OnFile(path);
        m_samples.Add((durable, backend.EnqueuedSequence, file));
    }

    /// <summary>
    /// Every file read is the state after one whole transaction (a commit the writer reported, or
    /// the last one before the reads began), never older than what was reported durable before it.
    /// </summary>
    private void CheckSamples(IReadOnlyCollection<long> reported)
    {
        var ends = reported.Append(m_states[0].Sequence).ToHashSet();
        Assert.NotEmpty(m_samples);
        foreach (var (durable, enqueued, file) in m_samples)
        {
            var states = m_states.Where(s => s.Sequence >= durable && s.Sequence <= enqueued && ends.Contains(s.Sequence)).ToList();
            Assert.True(states.Exists(s => s.State.Count == file.Count && !s.State.Except(file).Any()),
                $"the file after {durable} durable (of {enqueued}) holds {string.Join(", ", file)}, the state after no transaction since");
        }
    }

    private static Dictionary<string, string> OnFile(string path)
    {
        using var connection = new SqliteConnection(SqliteStoreBackend.ConnectionString(path, SqliteOpenMode.ReadOnly));
        connection.Open();
        return SaveFileCheck.ReadAll(connection);
    }

    private static string Text(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
