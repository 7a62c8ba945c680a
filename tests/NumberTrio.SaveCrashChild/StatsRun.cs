using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.Engine.Platform;
using NumberTrio.Game;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.SaveCrashChild;

/// <summary>
/// Plays Game 01 on the real save until <c>games</c> games have ended: each game resumes where the
/// save left it (or is dealt anew), is played to its end by the board driver, and ends through the
/// same commit the game-over dialog makes. Prints "ending SCORE" just before that commit and
/// "ended PLAYED" once it is durable, so the killer knows which end may be in flight.
/// </summary>
public static class StatsRun
{
    public static int Run(string dataDir, int games, int seed)
    {
        using var save = SaveStore.Open(dataDir);
        Console.WriteLine($"open {save.Recovery}");
        if (save.Backend is null) return 3;
        Services.Store = save.Store;
        Services.Resources = new FileResources(AppContext.BaseDirectory);
        Configs.LoadConfig();
        GM.GetInstance().Init();
        AchiveData.Initialize();
        TaskData.Initialize();
        Services.Store.SetInt(M001.GUIDE_KEY, 1);

        var random = new Random(seed);
        var stats = PlayStats.GetInstance();
        var placements = 0;
        while (stats.Get(M001.GAME_ID).Played < games)
        {
            var model = new M001(ProfileServices.Instance, GameRandom.Seeded(random.Next()));
            var driver = new MergeBoardDriver(model);
            driver.Start();
            Console.WriteLine(GM.GetInstance().GetSavedGameID() == M001.GAME_ID && model.IsGameOver() ? "resumed at its end" : "playing");
            while (!driver.IsGameOver)
            {
                driver.PlaceLife(random.Next(25));
                // About a move a millisecond, so that kills land in the middle of games too.
                if (++placements % 2 == 0) Thread.Sleep(1);
            }
            // The last move is durable first: the one commit in flight at "ending" is the end's own.
            save.Store.Flush();
            Console.WriteLine("ending " + model.Score.ToString(CultureInfo.InvariantCulture));
            GameEnd.Commit(M001.GAME_ID, model.Score, model.GetMapMaxNumber());
            save.Store.Flush();
            Console.WriteLine("ended " + stats.Get(M001.GAME_ID).Played.ToString(CultureInfo.InvariantCulture));
        }
        Console.WriteLine("done");
        return 0;
    }
}
