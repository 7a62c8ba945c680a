using System.Numerics;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Games;

namespace NumberTrio.Game.Tests.Merge;

/// <summary>
/// Game 01 on a headless stage, driven through its real screen: pointer input goes in at screen
/// points, frames are ticked at 60 per second, and the ads' scheduler runs beside the stage as the
/// frame loop runs it. Boards come from a saved game written before the screen starts.
/// </summary>
internal sealed class MergeScreen : HeadlessScreen
{
    public G001 Screen { get; private set; } = null!;
    public M001 Model => Screen.Model;
    public DesktopAds Ads { get; private set; } = null!;
    public TestWorld World { get; }
    public int Seed { get; }

    private MergeScreen(TestWorld world, int seed)
    {
        World = world;
        Seed = seed;
    }

    /// <summary>A fresh install whose first Game 01 is past its guide, with <paramref name="diamonds"/> in the profile.</summary>
    public static MergeScreen Fresh(int seed = 7, int diamonds = 0, bool guideDone = true, int[]? lifes = null)
    {
        var world = TestWorld.Fresh(lifes);
        var screen = new MergeScreen(world, seed);
        screen.Prepare(diamonds, guideDone);
        return screen;
    }

    /// <summary>A saved Game 01 on <paramref name="cells"/> (row 0 first) with <paramref name="lives"/>.</summary>
    public static MergeScreen OnBoard(int[] cells, int[]? lives = null, int seed = 7, int diamonds = 0, int score = 0)
    {
        var screen = Fresh(seed, diamonds);
        var gm = GM.GetInstance();
        gm.SaveGame(string.Join(",", cells), string.Join(",", lives ?? [1, 1, 1, 1, 1]), GM.KEEP_POS, GM.KEEP_POS);
        gm.SaveScore(M001.GAME_ID, score);
        gm.SaveScoreRecord(M001.GAME_ID, score);
        gm.SetSavedGameID(M001.GAME_ID);
        return screen;
    }

    private void Prepare(int diamonds, bool guideDone)
    {
        // The install's values go to a backend, so that a restart can read them again.
        Services.Store = new KeyValueStore(Backend);
        InitProfile();
        PrepareServices();
        if (guideDone) Services.Store.SetInt(M001.GUIDE_KEY, 1);
        if (diamonds > 0) GM.GetInstance().AddDiamond(diamonds, false);
    }

    /// <summary>
    /// The app is closed at once and started again: the screen and the singletons are gone, a new
    /// store reads what the backend holds, and a new screen opens on it.
    /// </summary>
    public MergeScreen Restart()
    {
        Kill();
        return Open();
    }

    /// <summary>Builds the stage and the screen under a host of the game list's size and runs its first frame.</summary>
    public MergeScreen Open(AdSettings? ads = null)
    {
        BuildStage(templates => MergePrefabs.Register(templates, () => new M001(null, GameRandom.Seeded(Seed))));
        Ads = DesktopAds.Create(ads ?? RewardedEverywhere(), random: new Random(Seed));
        Ads.Start();
        Stage.Templates.Instantiate(G001.PREFAB, Host);
        Screen = Host.GetChild(0).GetBehaviour<G001>()!;
        Tick();
        Run(0.2f);
        return this;
    }

    /// <summary>Every ad unit set, everything fills at once, no consent asked; an ad lasts two seconds.</summary>
    public static AdSettings RewardedEverywhere() => new()
    {
        bannerId = "banner",
        intId = "int",
        inthighId = "int-high",
        rewardedId = "rw",
        rewardedIdHigh = "rw-high",
        Primary = new SimulatedNetworkSettings { FillRate = 1, LoadDelaySeconds = 0.05f, ConsentRequired = false, AdSeconds = 2 },
        Fallback = new SimulatedNetworkSettings { FillRate = 0 },
    };

    /// <summary>Ticks until the board takes input again (at most <paramref name="limit"/> seconds).</summary>
    public void Settle(float limit = 20f)
    {
        for (var t = 0f; t < limit; t += Frame)
        {
            Tick();
            if (!Screen.IsBusy && !Stage.Tweens.IsTweening(Screen.Node) && IsQuiet()) return;
        }
        throw new TimeoutException("The board did not come to rest.");
    }

    // No move is animated: every tween left is a pulse or a badge.
    private bool IsQuiet() => !Model.IsPlaying && Model.HeartIndex == -1;

    public Vector2 CellPoint(int index) => Stage.WorldToScreen(Screen.gameBox.LocalToWorld(G00101.GetToPosition(index)));

    public Vector2 SlotPoint(int slot) => Stage.WorldToScreen(Screen.bloodPosList[slot].WorldPosition);

    public Vector2 PropPoint(int id) => Stage.WorldToScreen(Screen.PropButton(id)!.WorldPosition);

    /// <summary>Drags the head life so that it floats over <paramref name="index"/> (it rides 100 units above the pointer).</summary>
    public void DragLifeTo(int index)
    {
        var target = CellPoint(index);
        var scale = Screen.screen.WorldScale.Y;
        Stage.Input.Drag(SlotPoint(0), target + new Vector2(0f, 100f * scale), steps: 8);
        Tick();
    }

    public void TapCell(int index)
    {
        Stage.Input.Tap(CellPoint(index));
        Tick();
    }

    public void Tap(Vector2 point)
    {
        Stage.Input.Tap(point);
        Tick();
    }

    public void TapProp(int id) => Tap(PropPoint(id));

    /// <summary>The button's node under the open dialog of type T.</summary>
    public T? Dialog<T>() where T : Behaviour => Stage.Root.GetBehaviourInChildren<T>();

    public void Click(Engine.Widgets.Button button)
    {
        Tap(button.Node.LocalToScreen(button.Node.LocalRect.Center));
    }

    public int[] Board() => Model.BoardText().Split(',').Select(int.Parse).ToArray();

    public int[] Lives() => [.. Model.BloodList];

    /// <summary>What the cell views show, by index; 0 where there is none.</summary>
    public int[] Shown() => Screen.blocks.Select(b => b?.number ?? 0).ToArray();


}
