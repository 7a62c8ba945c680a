using NumberTrio.Engine.Scene;
using NumberTrio.Game;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.FrameBench;

/// <summary>A scene of its own for the stage loop of the benchmark.</summary>
internal interface IBenchScene
{
    void Install(Stage stage);

    /// <summary>
    /// Runs before each frame's clock starts: what a player thinks over (looking for a good move)
    /// is not the game's cost.
    /// </summary>
    void Plan(Stage stage, int frame)
    {
    }

    /// <summary>Runs before each tick, timed with it: input, or a player making the move planned.</summary>
    void BeforeTick(Stage stage, int frame);

    /// <summary>Lines about the scene for the report.</summary>
    IEnumerable<string> Describe();
}

/// <summary>
/// The Game 01 screen kept busy: whenever the board comes to rest, a player places the head life
/// where it merges (a placement whose merge sets off falls, refills and often a cascade), or, with
/// no such cell, drops a hammer on the middle of the board. Lives and diamonds are topped up so the
/// game never ends. The stage frames measured are the frames of those moves.
/// </summary>
internal sealed class Game01Bench : IBenchScene
{
    private G001? m_screen;
    private int m_moves, m_hammers, m_animated, m_seen;
    // The player looks for a merging cell every frame the board rests; its search is not the screen's cost.
    private readonly List<int> m_group = new(25);

    /// <summary>Tiles and lives wear their colour symbols.</summary>
    public bool ColorSymbols { get; init; }

    /// <summary>The player's reduced motion is on.</summary>
    public bool ReduceMotion { get; init; }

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
        Services.Store.SetInt(M001.GUIDE_KEY, 1);
        AccessibilitySettings.ColorSymbols = ColorSymbols;
        AccessibilitySettings.ReduceMotion = ReduceMotion;
        AccessibilitySettings.FollowMotion(stage.Root.AddChild(new Node("motion")));

        GameBoot.RegisterTemplates(stage.Templates);
        MergePrefabs.Register(stage.Templates, () => new M001(null, GameRandom.Seeded(7)));
        var host = stage.Root.AddChild(new Node("content"));
        host.Stretch();
        stage.Root.AddChild(new Node("particles")).AddBehaviour(new ParticlesControl());
        var dialogs = stage.Root.AddChild(new Node("dialogs"));
        dialogs.Stretch();
        dialogs.AddBehaviour(new DialogManager());
        m_screen = stage.Templates.Instantiate<G001>(G001.PREFAB, host);
    }

    // The move the player settled on for this frame: a cell to place the head life on, the hammer, or none.
    private const int NoMove = -2, Hammer = -1;
    private int m_planned = NoMove;

    public void Plan(Stage stage, int frame)
    {
        m_planned = NoMove;
        if (m_screen is not { IsStarted: true } screen || screen.IsBusy) return;
        var model = screen.Model;
        if (model.BloodList[1] == 0)
        {
            model.FillLife(false);
            model.DoFillLife?.Invoke();
        }
        var head = model.BloodList[0];
        m_planned = Hammer;
        for (var i = 0; i < 25; i++)
        {
            var before = model.GetNumber(i);
            if (before + head <= 0) continue;
            model.setNumber(i, before + head);
            m_group.Clear();
            model.FillDeleteList(m_group, i);
            var merges = m_group.Count >= 3;
            model.setNumber(i, before);
            if (!merges || screen.blocks[i] is null) continue;
            m_planned = i;
            return;
        }
        if (!GM.GetInstance().isFullGEM(G001.SelectionPrice(2))) GM.GetInstance().AddDiamond(1000, false);
    }

    public void BeforeTick(Stage stage, int frame)
    {
        if (m_screen is not { IsStarted: true } screen) return;
        m_seen++;
        if (m_planned == NoMove)
        {
            if (screen.IsBusy) m_animated++;
            return;
        }
        if (m_planned >= 0 && screen.blocks[m_planned] is { } cell)
        {
            m_moves++;
            screen.MoveBloodToMap(cell);
            return;
        }
        m_hammers++;
        screen.OnClickProp(2);
        if (screen.blocks[12] is { } middle) screen.OnClickBlock(middle);
    }

    public IEnumerable<string> Describe() =>
    [
        $"colour symbols {(ColorSymbols ? "on" : "off")}, reduced motion {(ReduceMotion ? "on" : "off")}",
        $"stage frames: the Game 01 screen during {m_moves} merging placements and {m_hammers} hammers (with their falls, refills and cascades); {100.0 * m_animated / Math.Max(1, m_seen):F1} % of the frames animate a step",
    ];
}
