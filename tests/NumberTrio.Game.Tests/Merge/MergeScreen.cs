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
internal sealed class MergeScreen : IDisposable
{
    public const float Frame = 1f / 60f;

    public Stage Stage { get; private set; } = null!;
    public Node Host { get; private set; } = null!;
    public G001 Screen { get; private set; } = null!;
    public M001 Model => Screen.Model;
    public FrameScheduler Scheduler { get; } = new();
    public DesktopAds Ads { get; private set; } = null!;
    public TestWorld World { get; }
    public List<string> Toasts { get; } = new();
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

    /// <summary>What the disk holds: the store of every run of the app writes through to it.</summary>
    public MemoryBackend Backend { get; } = new();

    private void Prepare(int diamonds, bool guideDone)
    {
        // The install's values go to a backend, so that a restart can read them again.
        Services.Store = new KeyValueStore(Backend);
        InitProfile();
        Services.Scheduler = Scheduler;
        Services.Analytics = new NoAnalytics();
        Services.NativeBridge = new DesktopNativeBridge();
        Services.Audio = new SilentAudio();
        ScreenPorts.Clear();
        ScreenPorts.Toasts = new ToastRecorder(Toasts);
        AdsManager.ResetForTests();
        JavaInvokeCShape.ResetForTests();
        AdmobAdsScript.ResetForTests();
        ApplovinInt.ResetForTests();
        ApplovinRewarded.ResetForTests();
        InGameAd.ResetForTests();
        if (guideDone) Services.Store.SetInt(M001.GUIDE_KEY, 1);
        if (diamonds > 0) GM.GetInstance().AddDiamond(diamonds, false);
    }

    private static void InitProfile()
    {
        GM.ResetForTests();
        AchiveData.ResetForTests();
        TaskData.ResetForTests();
        AchiveData.Initialize();
        TaskData.Initialize();
        GM.GetInstance().Init();
    }

    /// <summary>
    /// The app is closed at once and started again: the screen and the singletons are gone, a new
    /// store reads what the backend holds, and a new screen opens on it.
    /// </summary>
    public MergeScreen Restart()
    {
        foreach (var child in Stage.Root.Children.ToList()) child.Destroy();
        Stage.Tick(Frame);
        GlobalEventHandle.ResetForTests();
        Services.Store = new KeyValueStore(Backend);
        InitProfile();
        AdsManager.ResetForTests();
        JavaInvokeCShape.ResetForTests();
        return Open();
    }

    /// <summary>Builds the stage and the screen under a host of the game list's size and runs its first frame.</summary>
    public MergeScreen Open(AdSettings? ads = null)
    {
        Stage = new Stage();
        GameBoot.RegisterTemplates(Stage.Templates);
        MergePrefabs.Register(Stage.Templates, () => new M001(null, GameRandom.Seeded(Seed)));
        Host = Stage.Root.AddChild(new Node("content"));
        Host.Stretch();
        // The main scene's pieces the screen reaches: the particle effects and the dialog stack on top.
        Stage.Root.AddChild(new Node("particles")).AddBehaviour(new ParticlesControl());
        var dialogs = Stage.Root.AddChild(new Node("dialogs"));
        dialogs.Stretch();
        dialogs.AddBehaviour(new DialogManager());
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

    public void Tick()
    {
        Stage.Tick(Frame);
        Scheduler.Update(Frame);
    }

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) Tick();
    }

    /// <summary>Ticks until <paramref name="condition"/> holds; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> condition, float limit)
    {
        var t = 0f;
        while (!condition())
        {
            if (t > limit) throw new TimeoutException("The condition did not come true.");
            Tick();
            t += Frame;
        }
        return t;
    }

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

    /// <summary>The top dialog's behaviour of type T, or null.</summary>
    public T? TopDialog<T>() where T : Behaviour => DialogManager.GetInstance()?.Top?.GetBehaviour<T>();

    public void Dispose()
    {
        DialogManager.ResetForTests();
        ParticlesControl.psControl = null;
        ScreenPorts.Clear();
        Services.Scheduler = new FrameScheduler();
    }

    public sealed class MemoryBackend : IStoreBackend
    {
        private readonly Dictionary<string, string> m_values = new();

        public IReadOnlyDictionary<string, string> LoadAll() => new Dictionary<string, string>(m_values);

        public void Commit(bool deleteAllFirst, IReadOnlyList<StoreChange> changes)
        {
            if (deleteAllFirst) m_values.Clear();
            foreach (var c in changes)
            {
                if (c.Value is null) m_values.Remove(c.Key);
                else m_values[c.Key] = c.Value;
            }
        }

        public void Flush() { }

        public void Dispose() { }
    }

    private sealed class ToastRecorder(List<string> toasts) : IToasts
    {
        public void Show(string msg, bool isID) => toasts.Add(msg);
    }
}
