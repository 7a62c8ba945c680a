/*
 * Gives each test its own in-memory services and small helpers that fill the game's tables. The
 * base constructor resets the static game state and then puts the new store, clock, resources,
 * logger and audio into Services, where game code finds them; derived constructors run afterwards
 * and may replace them. The doubles below record what they are asked to do, so a test acts first
 * and then reads their lists.
 */
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests;

/// <summary>
/// Base of every test that touches the game's singletons: each test starts from a fresh in-memory
/// store, a clock standing at <see cref="Start"/>, no tables, no handlers and no instances.
/// </summary>
public abstract class TestGame
{
    /// <summary>
    /// Mid-afternoon, so a test has to move the clock by nine and a half hours before the date
    /// changes.
    /// </summary>
    protected static readonly DateTime Start = new(2025, 3, 10, 14, 30, 0);

    protected TestGame()
    {
        // Runs first, so that state left in the static services by an earlier test is gone before
        // the new ones are installed.
        GameServices.ResetAll();
        // Needed before the store, which takes its logger from here; its warnings then land in
        // Logs.
        Logs = new RecordingLoggerFactory();
        Store = new KeyValueStore(log: Logs.CreateLogger(nameof(KeyValueStore)));
        Clock = new ManualClock(Start);
        Resources = new FixtureResources();
        Audio = new RecordingAudio();
        Services.Store = Store;
        Services.Clock = Clock;
        Services.Resources = Resources;
        Services.LoggerFactory = Logs;
        Services.Audio = Audio;
    }

    protected KeyValueStore Store { get; }
    protected ManualClock Clock { get; }
    protected FixtureResources Resources { get; }
    protected RecordingLoggerFactory Logs { get; }
    protected RecordingAudio Audio { get; }

    /// <summary>Player levels 1, 2, … with the given thresholds.</summary>
    protected static void Players(params int[] exps)
    {
        for (var i = 0; i < exps.Length; i++)
        {
            // Players(100, 130) gives level 1 a threshold of 100 and a reward of 10, and level 2 a
            // threshold of 130 and a reward of 20.
            Configs.TPlayers[Configs.Key(i + 1)] = new TPlayer { ID = i + 1, Exp = exps[i], Item = 10 * (i + 1) };
        }
    }

    /// <summary>An achievement chain of <paramref name="type"/> with one step per value, ids type × 100 + step.</summary>
    protected static void Chain(int type, params int[] values)
    {
        for (var s = 1; s <= values.Length; s++)
        {
            // Chain(2, 5, 10) makes step 201 with value 5 and Next 202, then step 202 with value
            // 10 and Next 0, which ends the chain. Ids leave room for 99 steps before they run
            // into the next type's hundred.
            var id = (type * 100) + s;
            Configs.TAchives[Configs.Key(id)] = new TAchive
            {
                ID = id,
                Type = type,
                Value = values[s - 1],
                Item = 10 * s,
                Next = s < values.Length ? id + 1 : 0,
            };
        }
    }

    protected static void Tasks(params (int Id, int Value)[] tasks)
    {
        foreach (var (id, value) in tasks)
        {
            // The reward is the same 20 for each task; only id and target vary.
            Configs.TTasks[Configs.Key(id)] = new TTask { ID = id, Value = value, Item = 20 };
        }
    }

    /// <summary>Every key and value of the store, to compare before and after.</summary>
    protected Dictionary<string, string> Snapshot(params string[] keys) =>
        keys.Where(Store.HasKey).ToDictionary(k => k, k => Store.GetString(k));
}

/// <summary>
/// Serves texts that a test has set by path through the indexer. An unknown path gives null, which
/// is how a missing file looks to the loaders.
/// </summary>
public sealed class FixtureResources : IResources
{
    private readonly Dictionary<string, string> m_texts = new();

    /// <summary>
    /// Notes each load in order, including those that find nothing. Locate does not add to it.
    /// </summary>
    public List<string> Requested { get; } = new();

    public string this[string path] { set => m_texts[path] = value; }

    public string? LoadText(string path)
    {
        Requested.Add(path);
        return m_texts.GetValueOrDefault(path);
    }

    public byte[]? LoadBytes(string path)
    {
        Requested.Add(path);
        // The bytes are the UTF-8 form of the same text, so one entry serves both kinds of load.
        return m_texts.TryGetValue(path, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : null;
    }

    public string? Locate(string path) => m_texts.ContainsKey(path) ? path : null;
}

/// <summary>
/// Turns each call into a short line such as "music path loop", so a test can compare the whole
/// sequence, order included.
/// </summary>
public sealed class RecordingAudio : IAudioPort
{
    public List<string> Calls { get; } = new();

    public void PlayMusic(string clipPath, bool loop) => Calls.Add($"music {clipPath} {(loop ? "loop" : "once")}");
    public void StopMusic() => Calls.Add("stop music");
    public void PlayEffect(string clipPath) => Calls.Add($"effect {clipPath}");
}

public sealed class RecordingLoggerFactory : ILoggerFactory
{
    public List<(LogLevel Level, string Category, string Message)> Entries { get; } = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows entries logged after it was obtained.
    /// Errors and critical entries are included.
    /// </summary>
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    /// <summary>
    /// Does nothing, so the entries stay readable after the factory is disposed.
    /// </summary>
    public void Dispose() { }

    private sealed class Logger(RecordingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Reports each level as enabled, so callers that ask first do not skip a message a test
        /// wants to see.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Formats at once and stores the final text; the exception is kept only as far as the
        /// formatter writes it into that text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Entries.Add((logLevel, category, formatter(state, exception)));
    }
}
