/*
 * Plays one level per theory case, taking its checkpoints in table order on a single LinkScreen.
 * For each one it draws the solution, waits for the victory dialog, checks the award and both
 * progress records, and presses next to reach the following checkpoint.
 */
using System.Text.Json;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;

namespace NumberTrio.Game.Tests.Link;

/// <summary>Every shipped checkpoint, solved through the real screen by dragging its solution.</summary>
public class EveryBoardTests
{
    /// <summary>The shipped level ids, read from the table the game ships.</summary>
    public static TheoryData<int> Levels()
    {
        // xUnit calls this while gathering cases, before a test body has run, so it parses the
        // JSON itself.
        var data = new TheoryData<int>();
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Config", "G003.json")));
        foreach (var level in json.RootElement.EnumerateArray()) data.Add(level.GetProperty("ID").GetInt32());
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_checkpoint_of_the_level_ends_in_one_victory_with_its_award(int lv)
    {
        using var s = LinkScreen.Fresh();
        var checkPoints = Configs.TG00301.Values.Where(c => c.G003 == lv).ToList();
        Assert.NotEmpty(checkPoints);
        // Completes what comes before the level's first checkpoint, so that it can be opened.
        s.CompleteUpTo(checkPoints[0].ID);
        s.Open().OpenBoard(checkPoints[0].ID);
        var gm = GM.GetInstance();
        var solved = 0;
        foreach (var cp in checkPoints)
        {
            // From the second pass on, this shows that the next button led to the right
            // checkpoint.
            Assert.Equal(cp.ID, s.Model.m_checkPoint);
            // Every size fills the same board: the cells tile the 565 units edge to edge.
            var cell = s.Board!.m_boards[^1];
            // The last cell sits in the bottom right corner. With 5 columns it is 565 / 5 = 113
            // wide and its centre lies at 282.5 - 56.5 = 226.
            Assert.Equal(M00301.MAP_WIDTH / cp.Col, cell.width, 3);
            Assert.Equal(M00301.MAP_WIDTH / 2f - (cell.width / 2f), cell.Node.LocalPosition.X, 2);
            Assert.Equal(-M00301.MAP_HEIGHT / 2f + (cell.height / 2f), cell.Node.LocalPosition.Y, 2);
            var diamonds = gm.diamond;
            foreach (var path in Solutions.Of(cp)) s.Draw(path);
            Assert.True(s.Board!.IsVictoryRunning, $"checkpoint {cp.ID} is not solved by its solution");
            var dialog = s.AwaitVictory();
            Assert.Equal(1, DialogManager.GetInstance()!.Count);
            Assert.True(dialog.isShowAward);
            Assert.Equal(diamonds + cp.Award, gm.diamond);
            Assert.Equal(cp.ID, gm.GetScoreRecord(3));
            Assert.Equal(cp.ID, gm.GetG003ScoreRecord(lv));
            solved++;
            // The table's last checkpoint has nothing after it, so next is not pressed.
            if (dialog.IsLast)
            {
                Assert.Same(cp, Configs.TG00301.Values.Last());
                break;
            }
            s.Click(dialog.m_btn_next!);
            s.Run(0.3f);
            Assert.Equal(0, DialogManager.GetInstance()!.Count);
        }
        Assert.Equal(checkPoints.Count, solved);
        // Pressing next on the level's last checkpoint opens the following level, which must not
        // count as progress there.
        if (Configs.TG003.Values.SkipWhile(l => l.ID != lv).Skip(1).FirstOrDefault() is { } following)
            Assert.Equal(0, gm.GetG003ScoreRecord(following.ID));
    }
}
