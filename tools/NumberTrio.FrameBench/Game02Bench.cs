using NumberTrio.Engine.Scene;
using NumberTrio.Game;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Platform;

namespace NumberTrio.FrameBench;

/// <summary>
/// The Game 02 screen kept busy: the board descends all the time, and whenever a turn has come to
/// rest a player shoots the current number into the column where it merges (else into the column
/// with the most room), so the frames measured descend, fly, merge and close gaps. A board that
/// fills up or reaches the line is given a revive, so the game never ends.
/// </summary>
internal sealed class Game02Bench : IBenchScene
{
    private G002? m_screen;
    private int m_shots, m_merging, m_revives, m_animated, m_seen, m_rest;

    public void Install(Stage stage)
    {
        Configs.LoadPlayers();
        Configs.LoadLifes();
        Configs.LoadLifes2();
        Configs.LoadAchives();
        Configs.LoadTasks();
        Configs.LoadSound();
        Configs.LoadLanguage();
        GM.GetInstance().Init();
        AchiveData.Initialize();
        TaskData.Initialize();
        AudioManager.GetInstance().Init();
        NumberTrio.Game.Utils.Language.GetInstance().Init();
        AdsManager.Initialize();
        Services.Store.SetInt(M002.GUIDE_KEY, 1);

        GameBoot.RegisterTemplates(stage.Templates);
        DropPrefabs.Register(stage.Templates, () => new M002(null, GameRandom.Seeded(7)));
        var host = stage.Root.AddChild(new Node("content"));
        host.Stretch();
        stage.Root.AddChild(new Node("particles")).AddBehaviour(new ParticlesControl());
        var dialogs = stage.Root.AddChild(new Node("dialogs"));
        dialogs.Stretch();
        dialogs.AddBehaviour(new DialogManager());
        m_screen = stage.Templates.Instantiate<G002>(G002.PREFAB, host);
    }

    public void BeforeTick(Stage stage, int frame)
    {
        if (m_screen is not { IsStarted: true } screen) return;
        var model = screen.Model;
        m_seen++;
        if (model.m_isGameOver)
        {
            // The game-over dialog would stop the board: the revive goes on at once.
            DialogManager.GetInstance()?.Close(null);
            screen.UseVedioRefresh();
            m_revives++;
            return;
        }
        if (model.isPlaying)
        {
            m_animated++;
            m_rest = 0;
            return;
        }
        // A beat of rest between turns, as a player would take.
        if (++m_rest < 8) return;
        m_rest = 0;
        var column = PickColumn(model, out var merges);
        if (column < 0)
        {
            screen.UseVedioRefresh();
            m_revives++;
            return;
        }
        m_shots++;
        if (merges) m_merging++;
        screen.OnClickBox(column);
    }

    /// <summary>A column whose landing cell touches the current number; else the one with the most room.</summary>
    private static int PickColumn(M002 model, out bool merges)
    {
        var value = model.GetBlood();
        int best = -1, bestRoom = 0;
        merges = false;
        for (var col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            var room = 0;
            var landing = -1;
            for (var row = M002.CONSTANT_MAP_ROW - 1; row >= 0; row--)
            {
                if (model.map[row, col] != 0) continue;
                if (landing < 0) landing = row;
                room++;
            }
            if (landing < 0) continue;
            var up = landing + 1 < M002.CONSTANT_MAP_ROW ? model.map[landing + 1, col] : 0;
            var left = col > 0 ? model.map[landing, col - 1] : 0;
            var right = col + 1 < M002.CONSTANT_MAP_COL ? model.map[landing, col + 1] : 0;
            if (up == value || left == value || right == value)
            {
                merges = true;
                return col;
            }
            if (room > bestRoom)
            {
                best = col;
                bestRoom = room;
            }
        }
        return best;
    }

    public IEnumerable<string> Describe() =>
    [
        $"stage frames: the Game 02 screen descending throughout, during {m_shots} shots ({m_merging} aimed at a merge) and {m_revives} revives; {100.0 * m_animated / Math.Max(1, m_seen):F1} % of the frames animate a flight, merge or closing of gaps",
    ];
}
