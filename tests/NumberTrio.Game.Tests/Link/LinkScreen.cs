using System.Numerics;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Games;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Link;

/// <summary>
/// Game 03 on a headless stage with the shipped levels and checkpoints: the select page and the
/// board screen made from their templates, the real dialog stack, and a stand-in for the main
/// scene that answers the page event as the main scene does (a checkpoint opens the board under
/// the host, "main" goes home). Pointer input goes in at screen points, frames tick at 60 a second.
/// </summary>
internal sealed class LinkScreen : HeadlessScreen
{
    public Node Pages { get; private set; } = null!;
    public G00301? Board { get; private set; }
    public G003? Select { get; private set; }
    public M00301 Model => Board?.Model ?? throw new InvalidOperationException("No board yet.");
    public TestWorld World { get; }
    /// <summary>Every page event, as "name value".</summary>
    public List<string> PageEvents { get; } = new();

    private readonly Action<string, int> m_onPage;
    private DesktopAds? m_ads;

    private LinkScreen()
    {
        World = TestWorld.Fresh();
        m_onPage = OnPage;
    }

    /// <summary>A fresh install with the shipped Game 03 tables and <paramref name="diamonds"/> in the profile.</summary>
    public static LinkScreen Fresh(int diamonds = 0)
    {
        var s = new LinkScreen();
        s.Prepare();
        if (diamonds > 0) GM.GetInstance().AddDiamond(diamonds, false);
        return s;
    }

    /// <summary>A save whose progress stands just before <paramref name="checkPoint"/>: every earlier checkpoint done.</summary>
    public static LinkScreen Before(int checkPoint, int diamonds = 0)
    {
        var s = Fresh(diamonds);
        s.CompleteUpTo(checkPoint);
        return s;
    }

    /// <summary>An extra board of <paramref name="side"/> × <paramref name="side"/> in level 301 whose colour c + 1 runs along <paramref name="solution"/>[c].</summary>
    public static int AddBoard(int side, int[][] solution, int id = 39001)
    {
        Configs.TG00301[Configs.Key(id)] = new TG00301
        {
            ID = id, Next = 0, Level = 300, G003 = 301, Row = side, Col = side, Target = solution.Length,
            Maps = LinkFixtures.Layout(side * side, solution), Award = 7,
        };
        return id;
    }

    /// <summary>Records every checkpoint before <paramref name="checkPoint"/> as done, as a save of a player who got there would.</summary>
    public void CompleteUpTo(int checkPoint)
    {
        var gm = GM.GetInstance();
        foreach (var cp in Configs.TG00301.Values)
        {
            if (cp.ID >= checkPoint) break;
            M003.RecordCompleted(NumberTrio.Game.Games.Common.ProfileServices.Instance, cp, Configs.TG00301);
        }
        var target = Configs.TG00301[Configs.Key(checkPoint)];
        if (gm.GetG003ScoreRecord(target.G003) == -1) gm.SaveG003ScoreRecord(target.G003, 0);
    }

    private void Prepare()
    {
        Services.Store = new KeyValueStore(Backend);
        Services.Resources = new FileResources(AppContext.BaseDirectory);
        Configs.LoadG003();
        Configs.LoadG00301();
        InitProfile();
        PrepareServices();
    }

    protected override void InitProfile()
    {
        base.InitProfile();
        AdsManager.Initialize();
    }

    /// <summary>The stage, the host and the dialog stack; nothing of Game 03 is made yet.</summary>
    public LinkScreen Open(bool ads = true)
    {
        Stage = new Stage();
        GameBoot.RegisterTemplates(Stage.Templates);
        Pages = Stage.Root.AddChild(new Node("pages"));
        Pages.Stretch();
        Host = Stage.Root.AddChild(new Node("content"));
        Host.Stretch();
        var dialogs = Stage.Root.AddChild(new Node("dialogs"));
        dialogs.Stretch();
        dialogs.AddBehaviour(new DialogManager());
        if (ads)
        {
            m_ads = DesktopAds.Create(MergeScreen.RewardedEverywhere(), random: new Random(3));
            m_ads.Start();
        }
        GlobalEventHandle.OnClickPageButtonHandle += m_onPage;
        Tick();
        return this;
    }

    /// <summary>The select page, as the main scene opens it for the page "G003".</summary>
    public LinkScreen OpenSelect()
    {
        var node = Stage.Templates.Instantiate(G003.PREFAB, Pages)!;
        Select = node.GetBehaviour<G003>();
        Tick();
        Run(0.1f);
        return this;
    }

    /// <summary>The board screen opened on <paramref name="checkPoint"/>, as the host opens a started checkpoint.</summary>
    public LinkScreen OpenBoard(int checkPoint)
    {
        OnPage("Game03", checkPoint);
        Tick();
        Run(0.1f);
        return this;
    }

    private void OnPage(string name, int value)
    {
        PageEvents.Add(name + " " + value);
        if (name != "Game03") return;
        var game = HostedGames.Get(M00301.GAME_ID)!;
        if (Board is null || Board.Node.IsDestroyed)
        {
            var view = Stage.Templates.Instantiate(game.Template, Host)!;
            Board = view.GetBehaviour<G00301>();
            game.OnViewCreated(view, value);
        }
        else
        {
            Board.Node.SetActive(true);
            game.StartNewGame(value);
        }
    }

    /// <summary>The screen point of a cell's centre.</summary>
    public Vector2 CellPoint(int cell) => Stage.WorldToScreen(Board!.gameBox.LocalToWorld(Model.GetCellCentre(cell)));

    public void Tap(Node node)
    {
        Stage.Input.Tap(node.LocalToScreen(node.LocalRect.Center));
        Tick();
    }

    public void Click(Button button) => Tap(button.Node);

    /// <summary>Presses the first cell, moves over the others one frame each and releases on the last.</summary>
    public void Draw(params int[] cells) => DrawAt(cells.Select(CellPoint).ToArray());

    /// <summary>A stroke through screen points: one frame a point, released on the last.</summary>
    public void DrawAt(params Vector2[] points)
    {
        Stage.Input.PointerDown(0, points[0]);
        Tick();
        for (var i = 1; i < points.Length; i++)
        {
            Stage.Input.PointerMove(0, points[i]);
            Tick();
        }
        Stage.Input.PointerUp(0, points[^1]);
        Tick();
    }

    public void Press(int cell)
    {
        Stage.Input.PointerDown(0, CellPoint(cell));
        Tick();
    }

    public void Move(int cell)
    {
        Stage.Input.PointerMove(0, CellPoint(cell));
        Tick();
    }

    public void Release(int cell)
    {
        Stage.Input.PointerUp(0, CellPoint(cell));
        Tick();
    }

    /// <summary>Runs until the victory dialog is open; returns it.</summary>
    public G00303 AwaitVictory(float limit = 6f)
    {
        RunUntil(() => TopDialog<G00303>() is not null, limit);
        Run(0.3f);
        return TopDialog<G00303>()!;
    }

    /// <summary>The segment pieces shown, by cell.</summary>
    public IReadOnlyDictionary<int, G00302> Segments => Board!.m_blocks;

    public override void Dispose()
    {
        GlobalEventHandle.OnClickPageButtonHandle -= m_onPage;
        base.Dispose();
    }
}

/// <summary>The solution of a shipped board, read from its layout: each colour's cells from one target to the other.</summary>
internal static class Solutions
{
    public static int[][] Of(TG00301 cp)
    {
        var pairs = cp.Maps.Trim('[', ']').Split("],[");
        var byColour = new List<(int cell, int pos)>[cp.Target];
        for (var c = 0; c < cp.Target; c++) byColour[c] = new();
        for (var k = 0; k < pairs.Length; k++)
        {
            var f = pairs[k].Split(',');
            byColour[int.Parse(f[0].Trim()) - 1].Add((k, int.Parse(f[1].Trim())));
        }
        var paths = new int[cp.Target][];
        for (var c = 0; c < cp.Target; c++)
        {
            var list = byColour[c];
            var targets = list.Where(e => e.pos == 0).Select(e => e.cell).ToArray();
            var inner = list.Where(e => e.pos > 0).OrderBy(e => e.pos).Select(e => e.cell).ToList();
            bool Touch(int a, int b) => Math.Abs(a / cp.Col - b / cp.Col) + Math.Abs(a % cp.Col - b % cp.Col) == 1;
            // The start target touches cell 1 and its partner the last cell.
            var start = Touch(targets[0], inner[0]) && Touch(targets[1], inner[^1]) ? targets[0] : targets[1];
            var end = start == targets[0] ? targets[1] : targets[0];
            paths[c] = [start, .. inner, end];
        }
        return paths;
    }
}
