using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;
using Perfolizer.Horology;
using Perfolizer.Mathematics.OutlierDetection;

namespace NumberTrio.Benchmarks;

/// <summary>
/// What saving costs the game thread: one set, one game step (a batch of the board, the lives, the
/// score and the best score), Game 02's per-frame position (two floats), all on the SQLite-backed
/// store with its writer running; the writer's latency from a set to durable; and, for scale, a
/// plain overwrite of a JSON file holding the same game-step data.
/// Every iteration runs one operation, so the percentiles are those of single operations.
/// Run: dotnet run -c Release --project tools/NumberTrio.Benchmarks -- --filter '*'
/// </summary>
[Config(typeof(Config))]
public class SaveCostBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Throughput)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(200)
                .WithIterationCount(3000)
                .WithLaunchCount(1)
                // The rare slow operation is the point of p99, so nothing is thrown away.
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P50, new PercentileColumn(99), StatisticColumn.Max);
            // What an operation allocates on the game thread (the writer's thread is not counted).
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
            SummaryStyle = BenchmarkDotNet.Reports.SummaryStyle.Default.WithTimeUnit(TimeUnit.Microsecond);
        }
    }

    private string m_dir = "";
    private SaveOpenResult? m_save;
    private KeyValueStore m_store = null!;
    private string m_jsonPath = "";
    private int m_step;
    private readonly Dictionary<string, string> m_stepData = new();

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "NumberTrio.Benchmarks", Guid.NewGuid().ToString("N"));
        m_save = SaveStore.Open(m_dir);
        m_store = m_save.Store;
        m_jsonPath = Path.Combine(m_dir, "save.json");
    }

    /// <summary>
    /// Each operation finds the writer idle with its last commit on disk, as in the game, where the
    /// next move or frame comes well after the last commit is durable.
    /// </summary>
    [IterationSetup]
    public void LetTheWriterFallAsleep()
    {
        m_store.Flush();
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 5000;
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_save?.Dispose();
        Directory.Delete(m_dir, recursive: true);
    }

    private static string Board(int step) => string.Join(",", Enumerable.Range(0, 25).Select(i => (step + i) % 7 + 1));

    // The board and the records as the game writes them: into a stack buffer, saved from the span.
    private static int Board(int step, Span<char> into)
    {
        int at = 0;
        for (int i = 0; i < 25; i++)
        {
            if (i > 0) into[at++] = ',';
            into[at++] = (char)('1' + ((step + i) % 7));
        }
        return at;
    }

    private static int Record(int first, int second, int third, Span<char> into)
    {
        int at = 0;
        foreach (int v in (ReadOnlySpan<int>)[first, second, third])
        {
            if (at > 0) into[at++] = ',';
            v.TryFormat(into[at..], out int n, provider: System.Globalization.CultureInfo.InvariantCulture);
            at += n;
        }
        return at;
    }

    [Benchmark(Description = "one set (game thread)")]
    public void OneSet() => m_store.SetInt("LocalData_Diamond", ++m_step);

    [Benchmark(Description = "game-step batch (game thread)")]
    public void GameStepBatch()
    {
        int step = ++m_step;
        Span<char> text = stackalloc char[64];
        using (m_store.BeginBatch())
        {
            m_store.SetString("LocalData_OldGame", text[..Board(step, text)]);
            m_store.SetString("LocalData_OldLife", "1,-1,2,0,1");
            m_store.SetString("LocalData_OldScore", text[..Record(step, 0, 0, text)]);
            m_store.SetString("LocalData_Record_Score", text[..Record(step, 2048, 7, text)]);
        }
    }

    [Benchmark(Description = "Game 02 frame: two SetFloat (game thread)")]
    public void Game02FramePosition()
    {
        float y = ++m_step * 0.25f;
        m_store.SetFloat("LocalData_OldPosX", 120.5f);
        m_store.SetFloat("LocalData_OldPosY", y);
    }

    [Benchmark(Description = "commit latency: set to durable")]
    public void CommitLatency()
    {
        m_store.SetInt("LocalData_Diamond", ++m_step);
        m_store.Flush();
    }

    [Benchmark(Description = "JSON file overwrite of the step")]
    public void JsonOverwrite() => File.WriteAllText(m_jsonPath, JsonSerializer.Serialize(StepData(++m_step)));

    [Benchmark(Description = "JSON file overwrite + fsync")]
    public void JsonOverwriteDurable()
    {
        using var file = new FileStream(m_jsonPath, FileMode.Create, FileAccess.Write, FileShare.None);
        JsonSerializer.Serialize(file, StepData(++m_step));
        file.Flush(flushToDisk: true);
    }

    private Dictionary<string, string> StepData(int step)
    {
        m_stepData["LocalData_OldGame"] = Board(step);
        m_stepData["LocalData_OldLife"] = "1,-1,2,0,1";
        m_stepData["LocalData_OldScore"] = $"{step},0,0";
        m_stepData["LocalData_Record_Score"] = $"{step},2048,7";
        return m_stepData;
    }
}
