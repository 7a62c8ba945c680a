/*
 * Builds the world that game tests run in: it resets the static services, fills the configuration
 * tables, starts the progress data and GM, and collects logged warnings. A test calls Fresh before
 * it creates a model, may pass its own life tables, and afterwards reads counters through Achive
 * and Task.
 */
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Games;

/// <summary>
/// A fresh install on an in-memory store with small fixture tables: every achievement type and
/// daily task exists with a target no test reaches, and level 1 needs more experience than any
/// test earns, so counters only ever count.
/// </summary>
internal sealed class TestWorld
{
    public KeyValueStore Store { get; } = new();
    public List<string> Warnings { get; } = new();

    private TestWorld() { }

    public static TestWorld Fresh(int[]? lifes = null, int[]? lifes2 = null)
    {
        // The game's state is static and outlives a test, so the reset comes before anything is
        // set up here.
        GameServices.ResetAll();
        var world = new TestWorld();
        Services.Store = world.Store;
        Services.Clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0));
        Services.LoggerFactory = new ListLoggerFactory(world.Warnings);

        Configs.TPlayers.Add("1", new TPlayer { ID = 1, Exp = 1_000_000_000, Item = 0 });
        for (var type = 1; type <= 6; type++)
        {
            // Gives the IDs 101, 201 and so on up to 601, one for each type.
            var id = (type * 100) + 1;
            Configs.TAchives.Add(Configs.Key(id), new TAchive { ID = id, Type = type, Next = 0, Value = int.MaxValue });
        }
        for (var id = 100101; id <= 100105; id++) Configs.TTasks.Add(Configs.Key(id), new TTask { ID = id, Value = int.MaxValue });
        // Without a table of its own, a test draws 1, 2 and 3 with weights 60, 30 and 10.
        SetLifes(Configs.TLifes, lifes ?? [1, 60, 2, 30, 3, 10]);
        SetLifes(Configs.TLifes2, lifes2 ?? [2, 50, 4, 30, 8, 20]);

        // Runs last, when the store, the clock, the logger and the tables are in place.
        AchiveData.Initialize();
        TaskData.Initialize();
        GM.GetInstance().Init();
        return world;
    }

    /// <summary>Replaces a life table with (number, weight) pairs.</summary>
    public static void SetLifes(OrderedDictionary<string, TLife> table, int[] pairs)
    {
        table.Clear();
        // Keys count from 1 in the order of the pairs: { 5, 1, 6, 2 } gives key 1 for number 5 and
        // key 2 for number 6. A last number without a weight is left out.
        for (var i = 0; i + 1 < pairs.Length; i += 2)
            table.Add(Configs.Key(i / 2 + 1), new TLife { ID = (i / 2) + 1, Number = pairs[i], Percent = pairs[i + 1] });
    }

    public static int Achive(int type) => AchiveData.GetInstance().Get(type).value;
    public static int Task(int id) => TaskData.GetInstance().Get(id).value;

    /// <summary>
    /// Its loggers all write to the one list that the world shows as Warnings.
    /// </summary>
    private sealed class ListLoggerFactory(List<string> warnings) : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(categoryName, warnings);
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
    }

    private sealed class ListLogger(string category, List<string> warnings) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is checked again because the logging extension methods call Log without
            // asking IsEnabled first. Errors pass as well as warnings.
            if (IsEnabled(logLevel)) warnings.Add($"{category}: {formatter(state, exception)}");
        }
    }
}
