using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Games;

/// <summary>
/// What every game's headless screen fixture shares: a stage ticked at 60 frames a second beside
/// the ads' scheduler, a store that writes through to a backend (so that a restart reads what a
/// killed app would have left), the toasts shown, and the services and singletons set up and torn
/// down around each test.
/// </summary>
internal abstract class HeadlessScreen : IDisposable
{
    public const float Frame = 1f / 60f;

    public Stage Stage { get; protected set; } = null!;
    public Node Host { get; protected set; } = null!;
    public FrameScheduler Scheduler { get; } = new();
    public List<string> Toasts { get; } = new();

    /// <summary>What the disk holds: the store of every run of the app writes through to it.</summary>
    public MemoryBackend Backend { get; } = new();

    /// <summary>The services the screens reach, with the toasts recorded and every ad singleton reset.</summary>
    protected void PrepareServices()
    {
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
    }

    /// <summary>The profile singletons made again from the store.</summary>
    protected virtual void InitProfile()
    {
        GM.ResetForTests();
        AchiveData.ResetForTests();
        TaskData.ResetForTests();
        PlayStats.ResetForTests();
        AchiveData.Initialize();
        TaskData.Initialize();
        GM.GetInstance().Init();
    }

    /// <summary>
    /// The app is closed at once: the screen and the singletons are gone, and a new store reads
    /// what the backend holds. The fixture opens its screen again on it.
    /// </summary>
    protected void Kill()
    {
        foreach (var child in Stage.Root.Children.ToList()) child.Destroy();
        Stage.Tick(Frame);
        GlobalEventHandle.ResetForTests();
        Services.Store = new KeyValueStore(Backend);
        InitProfile();
        AdsManager.ResetForTests();
        JavaInvokeCShape.ResetForTests();
    }

    /// <summary>
    /// A stage with every template registered (<paramref name="registerGame"/> adds the game's),
    /// a host of the game list's size, and the main scene's pieces the screens reach: the particle
    /// effects, the dialog stack on top, and the motion setting.
    /// </summary>
    protected void BuildStage(Action<TemplateLibrary> registerGame)
    {
        Stage = new Stage();
        GameBoot.RegisterTemplates(Stage.Templates);
        registerGame(Stage.Templates);
        Host = Stage.Root.AddChild(new Node("content"));
        Host.Stretch();
        Stage.Root.AddChild(new Node("particles")).AddBehaviour(new ParticlesControl());
        var dialogs = Stage.Root.AddChild(new Node("dialogs"));
        dialogs.Stretch();
        dialogs.AddBehaviour(new DialogManager());
        // As the game's start-up does: the stage moves as the player's reduced-motion setting says.
        AccessibilitySettings.FollowMotion(Stage.Root.AddChild(new Node("motion")));
    }

    public void Tick()
    {
        Stage.Tick(Frame);
        Scheduler.Update(Frame);
    }

    public virtual void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) Tick();
    }

    /// <summary>Ticks until <paramref name="condition"/> holds; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> condition, float limit = 20f)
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

    /// <summary>The top dialog's behaviour of type T, or null.</summary>
    public T? TopDialog<T>() where T : Behaviour => DialogManager.GetInstance()?.Top?.GetBehaviour<T>();

    public virtual void Dispose()
    {
        DialogManager.ResetForTests();
        ParticlesControl.psControl = null;
        ScreenPorts.Clear();
        Services.Scheduler = new FrameScheduler();
    }

    public sealed class MemoryBackend : IStoreBackend
    {
        private readonly Dictionary<string, string> m_values = new();

        /// <summary>Every commit, in order: what one store batch handed over.</summary>
        public List<IReadOnlyList<StoreChange>> Commits { get; } = new();

        public IReadOnlyDictionary<string, string> LoadAll() => new Dictionary<string, string>(m_values);

        public void Commit(StoreCommit commit)
        {
            // Copied out: the store fills a released commit again.
            Commits.Add([.. commit.Select(c => new StoreChange(c.Key, c.Value))]);
            if (commit.DeleteAllFirst) m_values.Clear();
            foreach (var c in commit)
            {
                if (c.IsDelete) m_values.Remove(c.Key);
                else m_values[c.Key] = c.Value!;
            }
            commit.Release();
        }

        public void Flush() { }

        public void Dispose() { }
    }

    private sealed class ToastRecorder(List<string> toasts) : IToasts
    {
        public void Show(string msg, bool isID) => toasts.Add(msg);
    }
}
