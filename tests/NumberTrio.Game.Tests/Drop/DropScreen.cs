using System.Numerics;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Games;
using NumberTrio.Game.Tests.Merge;

namespace NumberTrio.Game.Tests.Drop;

/// <summary>
/// Game 02 on a headless stage, driven through its real screen: presses go in at screen points,
/// frames are ticked at 60 per second beside the ads' scheduler, and boards come from a saved game
/// written before the screen starts. The store writes through to a backend, so a restart reads
/// what a killed app would have left.
/// </summary>
internal sealed class DropScreen : HeadlessScreen
{
    public G002 Screen { get; private set; } = null!;
    public M002 Model => Screen.Model;
    public DesktopAds Ads { get; private set; } = null!;
    public int Seed { get; }

    private DropScreen(int seed) => Seed = seed;

    /// <summary>A fresh install, past the Game 02 guide unless <paramref name="guideDone"/> is false.</summary>
    public static DropScreen Fresh(int seed = 7, int diamonds = 0, bool guideDone = true, int[]? lifes2 = null)
    {
        TestWorld.Fresh(lifes2: lifes2 ?? [2, 50, 4, 30, 8, 20]);
        var screen = new DropScreen(seed);
        screen.Prepare(diamonds, guideDone);
        return screen;
    }

    /// <summary>
    /// A saved Game 02 on <paramref name="cells"/> (index order: row 0, next to the launch bar, first)
    /// with <paramref name="current"/> to shoot, the board descended by <paramref name="descended"/>.
    /// </summary>
    public static DropScreen OnBoard(int[] cells, int current = 2, int seed = 7, int diamonds = 0, int score = 0, float descended = 0f,
        int[]? lifes2 = null)
    {
        var screen = Fresh(seed, diamonds, lifes2: lifes2);
        var gm = GM.GetInstance();
        gm.SaveGame(string.Join(",", cells), $"0,0,{current},0,0", 0f, -descended);
        gm.SaveScore(M002.GAME_ID, score);
        gm.SaveScoreRecord(M002.GAME_ID, score);
        gm.SetSavedGameID(M002.GAME_ID);
        return screen;
    }

    /// <summary>A board of 35 cells from rows written far end first: <paramref name="rows"/>[0] is row 6.</summary>
    public static int[] Rows(params int[][] rows)
    {
        var cells = new int[35];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = 6 - i;
            for (var col = 0; col < 5; col++) cells[(row * 5) + col] = rows[i][col];
        }
        return cells;
    }

    private void Prepare(int diamonds, bool guideDone)
    {
        Services.Store = new KeyValueStore(Backend);
        InitProfile();
        PrepareServices();
        if (guideDone) Services.Store.SetInt(M002.GUIDE_KEY, 1);
        if (diamonds > 0) GM.GetInstance().AddDiamond(diamonds, false);
    }

    /// <summary>The app is killed and started again on what the backend holds.</summary>
    public DropScreen Restart()
    {
        Kill();
        return Open();
    }

    public DropScreen Open()
    {
        BuildStage(templates => DropPrefabs.Register(templates, () => new M002(null, GameRandom.Seeded(Seed))));
        Ads = DesktopAds.Create(MergeScreen.RewardedEverywhere(), random: new Random(Seed));
        Ads.Start();
        Stage.Templates.Instantiate(G002.PREFAB, Host);
        Screen = Host.GetChild(0).GetBehaviour<G002>()!;
        Tick();
        Run(0.1f);
        return this;
    }

    public override void Run(float seconds)
    {
        for (var t = 0f; t < seconds - (Frame / 2f); t += Frame) Tick();
    }

    /// <summary>Ticks until no step is animated and the board takes a shot again.</summary>
    public void Settle(float limit = 10f)
    {
        var quiet = 0;
        for (var t = 0f; t < limit; t += Frame)
        {
            Tick();
            quiet = Model.isPlaying || Stage.Tweens.IsTweening(Screen.Node) ? 0 : quiet + 1;
            if (quiet >= 2) return;
        }
        throw new TimeoutException("The board did not come to rest.");
    }

    /// <summary>The screen point over column <paramref name="col"/>, in the middle of the board.</summary>
    public Vector2 ColumnPoint(int col) => CellPoint((3 * 5) + col);

    public Vector2 CellPoint(int index) => Stage.WorldToScreen(Screen.m_map.LocalToWorld(G00201.GetToPosition(index)));

    public Vector2 LaunchPoint(int col) => Stage.WorldToScreen(Screen.bloodPosList[col].WorldPosition);

    public Vector2 PropPoint(int id) => Stage.WorldToScreen(Screen.PropButton(id)!.Find("face")!.WorldPosition);

    public void Tap(Vector2 point)
    {
        Stage.Input.Tap(point);
        Tick();
    }

    /// <summary>A tap on the board over column <paramref name="col"/>: the shot, played to rest.</summary>
    public void Shoot(int col)
    {
        Tap(ColumnPoint(col));
        Settle();
    }

    public void Click(Engine.Widgets.Button button) => Tap(button.Node.LocalToScreen(button.Node.LocalRect.Center));

    public T? Dialog<T>() where T : Behaviour => TopDialog<T>();

    public int[] Board() => Model.BoardText().Split(',').Select(int.Parse).ToArray();

    /// <summary>What the blocks show, by cell; 0 where there is none.</summary>
    public int[] Shown() => Screen.blocks.Select(b => b?.number ?? 0).ToArray();

    /// <summary>How far the board has come down from its start.</summary>
    public float Descended => -Screen.m_map.LocalPosition.Y;
}
