/*
 * Plays many games with the greedy players and hands the results to the report. The command line
 * fills the two static life tables first, from the built-in resources or from candidate files, and
 * only then starts the simulation, because the parallel games share whatever was loaded.
 * Simulation.Run spreads the games over the thread pool, each with its own services, model, driver
 * and seed, while the calling thread redraws the progress bars. Each game returns a small result
 * struct into its own array slot, and the report reads the arrays once all games are done.
 */
using System.CommandLine;
using NumberTrio.Balance;
using NumberTrio.Engine.Platform;
using NumberTrio.Game;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using Spectre.Console;

var games = new Option<int>("--games") { Description = "Game 01 games to play", DefaultValueFactory = _ => 20_000 };
var drops = new Option<int>("--drop-games") { Description = "Game 02 games to play (0 for none)", DefaultValueFactory = _ => 5_000 };
var cap = new Option<int>("--cap") { Description = "placements after which a Game 01 game counts as endless", DefaultValueFactory = _ => 5_000 };
var turns = new Option<int>("--turns") { Description = "shots per Game 02 game at most", DefaultValueFactory = _ => 500 };
// Neighbouring runs overlap: seeds 1 and 2 share all but one game, so an independent sample needs
// a seed at least the number of games away.
var seed = new Option<int>("--seed") { Description = "seed of the first game; game i uses seed + i", DefaultValueFactory = _ => 1 };
var life = new Option<FileInfo?>("--life") { Description = "a candidate Game 01 life table (JSON) instead of Config/Life" };
var life2 = new Option<FileInfo?>("--life2") { Description = "a candidate Game 02 life table (JSON) instead of Config/Life2" };
var root = new RootCommand("Plays many games with a greedy player and prints how long they last, what they score and how high they go.")
{
    games, drops, cap, turns, seed, life, life2,
};
root.SetAction(parsed =>
{
    Services.Resources = new FileResources(AppContext.BaseDirectory);
    // The first table that fails to load ends the run with exit code 1, before any game is played.
    if (!LoadTable(Configs.TLifes, "Config/Life", parsed.GetValue(life)) || !LoadTable(Configs.TLifes2, "Config/Life2", parsed.GetValue(life2))) return 1;
    Simulation.Run(parsed.GetValue(games), parsed.GetValue(drops), parsed.GetValue(cap), parsed.GetValue(turns), parsed.GetValue(seed));
    return 0;
});
return root.Parse(args).Invoke();

static bool LoadTable(OrderedDictionary<string, TLife> table, string resource, FileInfo? file)
{
    var text = file is null ? Services.Resources.LoadText(resource) : File.ReadAllText(file.FullName);
    if (text is null)
    {
        AnsiConsole.MarkupLineInterpolated($"[red]{resource} not found[/]");
        return false;
    }
    // Cleared only once the text is in hand, so a missing resource leaves the table as it was.
    // Rows go in by key, and a repeated ID replaces the earlier row.
    table.Clear();
    foreach (var row in Configs.GetJsonArray<TLife>(text, file?.FullName ?? resource)) table[Configs.Key(row.ID)] = row;
    // The sign is always printed: a Number of 3 with Percent 10 shows as +3×10, and −2 shows as
    // -2.
    AnsiConsole.MarkupLineInterpolated($"{resource}: {string.Join("  ", table.Values.Select(r => $"{r.Number:+0;-0}×{r.Percent}"))}");
    return true;
}

namespace NumberTrio.Balance
{
    /// <summary>
    /// Highest is the peak seen during the game, not the top of the final board. Endless marks a
    /// game stopped by the cap, so its Placements is a lower bound on its real length.
    /// </summary>
    internal readonly record struct MergeResult(int Placements, int Score, int Highest, int Merges, int Hearts, bool Endless);

    internal readonly record struct DropResult(int Shots, int Score, int Highest, int Merges, bool Full);

    internal static class Simulation
    {
        public static void Run(int mergeGames, int dropGames, int cap, int turns, int seed)
        {
            // A negative count from the command line becomes an empty array, which skips both the
            // loop and the report for that game.
            var merge = new MergeResult[Math.Max(0, mergeGames)];
            var drop = new DropResult[Math.Max(0, dropGames)];
            var mergeDone = 0;
            var dropDone = 0;
            var started = DateTime.UtcNow;

            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    // The maximum is at least 1 so that a bar with no games still has a range; it
                    // is set to full at the end.
                    var mergeTask = ctx.AddTask("Game 01", maxValue: Math.Max(1, merge.Length));
                    var dropTask = ctx.AddTask("Game 02", maxValue: Math.Max(1, drop.Length));
                    // The games run on a background task so that this thread stays free to update
                    // the bars. Game 02 starts only after the last Game 01 game has finished.
                    var work = Task.Run(() =>
                    {
                        Parallel.For(0, merge.Length, i =>
                        {
                            // The seed depends on the index and not on the thread, so results
                            // repeat whatever the scheduling. Each index writes its own slot,
                            // which is why the array needs no lock; only the shared counter does.
                            merge[i] = PlayMerge(seed + i, cap);
                            Interlocked.Increment(ref mergeDone);
                        });
                        Parallel.For(0, drop.Length, i =>
                        {
                            drop[i] = PlayDrop(seed + i, turns);
                            Interlocked.Increment(ref dropDone);
                        });
                    });
                    // Wait returns false after 100 ms without completion, which makes it both the
                    // end test and the refresh timer.
                    while (!work.Wait(100))
                    {
                        mergeTask.Value = Volatile.Read(ref mergeDone);
                        dropTask.Value = Volatile.Read(ref dropDone);
                    }
                    work.GetAwaiter().GetResult();
                    mergeTask.Value = mergeTask.MaxValue;
                    dropTask.Value = dropTask.MaxValue;
                });

            AnsiConsole.MarkupLineInterpolated($"{merge.Length} Game 01 and {drop.Length} Game 02 games in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            if (merge.Length > 0) Report.Merge(merge, cap);
            if (drop.Length > 0) Report.Drop(drop, turns);
        }

        /// <summary>One Game 01 game on a random board, the greedy player placing every life.</summary>
        public static MergeResult PlayMerge(int seed, int cap)
        {
            var services = new MemoryServices();
            // Set before the model is built and started, so the game is played as if the guide
            // were already done.
            services.SetInt(M001.GUIDE_KEY, 1);
            var model = new M001(services, GameRandom.Seeded(seed));
            var driver = new MergeBoardDriver(model, services);
            driver.Start();
            var highest = model.GetMapMaxNumber();
            while (!driver.IsGameOver && driver.Placements < cap)
            {
                driver.PlaceLife(GreedyPlayers.ChooseMergeCell(model));
                // Taken after every placement because a negative life can lower the top cell
                // again, and the final board would then understate the peak.
                highest = Math.Max(highest, model.GetMapMaxNumber());
            }
            // A game that ends exactly on the last allowed placement counts as ended, not endless.
            return new MergeResult(driver.Placements, model.Score, highest, driver.Merges, driver.Hearts, !driver.IsGameOver);
        }

        /// <summary>Up to <paramref name="turns"/> Game 02 shots past the guide, with no descent: the board only ends full.</summary>
        public static DropResult PlayDrop(int seed, int turns)
        {
            var services = new MemoryServices();
            services.SetInt(M002.GUIDE_KEY, 1);
            var model = new M002(services, GameRandom.Seeded(seed));
            var driver = new DropBoardDriver(model, services);
            driver.Start();
            // Starts at zero and is first raised after a shot, so a game with no shots reports 0.
            var highest = 0;
            while (driver.Shots < turns)
            {
                var col = GreedyPlayers.ChooseDropColumn(model);
                // No column has room, so there is no legal shot left and the game stops short of
                // its turns.
                if (col < 0) break;
                driver.Shoot(col);
                highest = Math.Max(highest, model.GetMapMaxNumber());
            }
            return new DropResult(driver.Shots, model.m_score, highest, driver.Merges, driver.IsBoardFull);
        }
    }
}
