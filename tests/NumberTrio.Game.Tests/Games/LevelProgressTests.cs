/*
 * Checks how completed checkpoints open levels and checkpoints in the level menu's model, M003. A
 * test builds a fresh world and the small tables of LinkFixtures, writes records through the
 * static RecordCompleted, then reads them back from GM or from the model. The model answers from
 * what it last loaded, so the tests call LoadScore after a record and before asking what is open.
 */
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Link;

namespace NumberTrio.Game.Tests.Games;

public class LevelProgressTests
{
    private static M003 Started()
    {
        TestWorld.Fresh();
        LinkFixtures.Install();
        var model = new M003();
        model.Start();
        return model;
    }

    /// <summary>
    /// Looks the checkpoint up in the installed table, so only ids 30001 to 30018 work; any other
    /// fails on the lookup.
    /// </summary>
    private static void Complete(int id) =>
        M003.RecordCompleted(ProfileServices.Instance, Configs.TG00301[Configs.Key(id)], Configs.TG00301);

    [Fact]
    public void A_fresh_install_opens_the_first_checkpoint_of_the_first_level_only()
    {
        var model = Started();
        Assert.Equal(0, GM.GetInstance().GetG003ScoreRecord(301));
        Assert.True(model.IsLvOpen(301));
        Assert.False(model.IsLvOpen(302));
        Assert.True(model.IsCheckPointOpen(301, "30001"));
        Assert.False(model.IsCheckPointOpen(301, "30002"));
        Assert.False(model.IsCheckPointOpen(302, "30009"));
        Assert.Equal(0, model.GetLvProgress(301));
    }

    [Fact]
    public void A_record_opens_every_checkpoint_up_to_the_next()
    {
        var model = Started();
        Complete(30005);
        model.LoadScore();
        Assert.True(model.IsCheckPointOpen(301, "30006"));
        Assert.False(model.IsCheckPointOpen(301, "30007"));
        Assert.True(model.IsCheckPointOpen(301, "30002"));
        // 30005 is the fifth checkpoint of level 301, hence 5.
        Assert.Equal(5, model.GetLvProgress(301));
    }

    [Fact]
    public void The_last_checkpoint_of_a_level_opens_the_next_and_records_only_rise()
    {
        var model = Started();
        Complete(30008);
        Assert.Equal(30008, GM.GetInstance().GetG003ScoreRecord(301));
        // Finishing 30008, the last of level 301, raises level 302 to 0, open with nothing
        // completed; 303 below stays at -1, not yet opened.
        Assert.Equal(0, GM.GetInstance().GetG003ScoreRecord(302));
        Assert.Equal(30008, GM.GetInstance().GetScoreRecord(3));

        Complete(30003);
        Assert.Equal(30008, GM.GetInstance().GetG003ScoreRecord(301));
        Assert.Equal(30008, GM.GetInstance().GetScoreRecord(3));
        Assert.Equal(-1, GM.GetInstance().GetG003ScoreRecord(303));

        Complete(30018); // its Next names no checkpoint: the end of the game
        Assert.Equal(30018, GM.GetInstance().GetScoreRecord(3));
        model.LoadScore();
        Assert.True(model.IsLvOpen(302));
    }

    [Fact]
    public void Counts_heights_and_the_start_event()
    {
        var model = Started();
        Assert.Equal(8, model.GetCheckPointCount(301));
        // Level 0 stands for all levels together: 8 + 9 + 1.
        Assert.Equal(18, model.GetCheckPointCount(0));
        Assert.Equal(3, model.GetLvCount());
        Assert.Equal(450, model.GetGameBoxHeightEx(301));
        // The ninth checkpoint starts another row, 150 higher.
        Assert.Equal(600, model.GetGameBoxHeightEx(302));
        Assert.Equal(450, model.GetLvBoxHeight());
        Assert.Equal((1, 2), (model.GetRow(6), model.GetCol(6)));

        var pages = new List<(string, int)>();
        GlobalEventHandle.OnClickPageButtonHandle += (name, value) => pages.Add((name, value));
        model.StartNewGame("30003");
        // An id that is no number raises no event, so the list keeps one entry.
        model.StartNewGame("nope");
        Assert.Equal([("Game03", 30003)], pages);
    }
}
