using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Game;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Platform;

namespace NumberTrio.FrameBench;

/// <summary>
/// The Game 03 screen on a 14 × 14 board while a finger draws: it presses the start of the board's
/// longest solution path and moves one cell a frame along it to the cell before its far target,
/// then back over its own path to the start (each step back takes a bar away), and again, without
/// letting go. Every measured frame so adds or removes a bar and turns the bars after it.
/// </summary>
internal sealed class Game03Bench : IBenchScene
{
    /// <summary>The first board of the last level (14 × 14 in the shipped tables).</summary>
    public const int CHECKPOINT = 30271;

    private G00301? m_screen;
    private int[] m_path = [];
    private int m_step = 1, m_dir = 1, m_moves, m_pressed;

    public void Install(Stage stage)
    {
        Configs.LoadPlayers();
        Configs.LoadAchives();
        Configs.LoadTasks();
        Configs.LoadSound();
        Configs.LoadLanguage();
        Configs.LoadG003();
        Configs.LoadG00301();
        GM.GetInstance().Init();
        AchiveData.Initialize();
        TaskData.Initialize();
        AudioManager.GetInstance().Init();
        NumberTrio.Game.Utils.Language.GetInstance().Init();
        AdsManager.Initialize();

        GameBoot.RegisterTemplates(stage.Templates);
        var host = stage.Root.AddChild(new Node("content"));
        host.Stretch();
        var dialogs = stage.Root.AddChild(new Node("dialogs"));
        dialogs.Stretch();
        dialogs.AddBehaviour(new DialogManager());
        var game = HostedGames.Get(M00301.GAME_ID)!;
        var view = stage.Templates.Instantiate(game.Template, host)!;
        m_screen = view.GetBehaviour<G00301>();
        game.OnViewCreated(view, CHECKPOINT);
        m_path = LongestPath(Configs.TG00301[Configs.Key(CHECKPOINT)]);
    }

    public void BeforeTick(Stage stage, int frame)
    {
        if (m_screen is not { IsStarted: true } screen || m_path.Length < 3) return;
        if (m_pressed == 0)
        {
            stage.Input.PointerDown(0, Point(stage, screen, m_path[0]));
            m_pressed = 1;
            return;
        }
        // Forward to the cell before the far target (joining it would close the path), back to the start.
        m_step += m_dir;
        if (m_step >= m_path.Length - 2 || m_step <= 0) m_dir = -m_dir;
        m_step = Math.Clamp(m_step, 0, m_path.Length - 2);
        stage.Input.PointerMove(0, Point(stage, screen, m_path[m_step]));
        m_moves++;
    }

    private static Vector2 Point(Stage stage, G00301 screen, int cell) =>
        stage.WorldToScreen(screen.gameBox.LocalToWorld(screen.Model.GetCellCentre(cell)));

    /// <summary>The longest colour of the board's solution, from one target to the other.</summary>
    private static int[] LongestPath(TG00301 cp)
    {
        var pairs = cp.Maps.Trim('[', ']').Split("],[");
        var byColour = new Dictionary<int, List<(int Cell, int Pos)>>();
        for (var k = 0; k < pairs.Length; k++)
        {
            var f = pairs[k].Split(',');
            var c = int.Parse(f[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            if (!byColour.TryGetValue(c, out var list)) byColour[c] = list = new();
            list.Add((k, int.Parse(f[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)));
        }
        var longest = byColour.Values.MaxBy(l => l.Count)!;
        var targets = longest.Where(e => e.Pos == 0).Select(e => e.Cell).ToArray();
        var inner = longest.Where(e => e.Pos > 0).OrderBy(e => e.Pos).Select(e => e.Cell).ToList();
        bool Touch(int a, int b) => Math.Abs((a / cp.Col) - (b / cp.Col)) + Math.Abs((a % cp.Col) - (b % cp.Col)) == 1;
        var start = Touch(targets[0], inner[0]) ? targets[0] : targets[1];
        var end = start == targets[0] ? targets[1] : targets[0];
        return [start, .. inner, end];
    }

    public IEnumerable<string> Describe() =>
    [
        $"stage frames: the Game 03 screen on checkpoint {CHECKPOINT} ({Configs.TG00301[Configs.Key(CHECKPOINT)].Row} x {Configs.TG00301[Configs.Key(CHECKPOINT)].Col}) while one held stroke runs {m_path.Length - 2} cells out and back ({m_moves} moves, {m_screen?.m_blocks.Count ?? 0} bars at the end)",
    ];
}
