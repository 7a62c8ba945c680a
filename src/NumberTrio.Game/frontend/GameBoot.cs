using System.Runtime.ExceptionServices;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Frontend;

/// <summary>What the host application decides about a run.</summary>
public sealed record GameBootOptions
{
    /// <summary>Shows this language (a language id, see <see cref="Language"/>) without storing it as the player's choice.</summary>
    public int? LanguageId { get; init; }

    /// <summary>The privacy policy's address (a setting of the build).</summary>
    public string PrivacyUrl { get; init; } = "";

    /// <summary>The app's store page (a setting of the build).</summary>
    public string StoreUrl { get; init; } = "";

    /// <summary>Start in the main scene without the splash (tools and benchmarks).</summary>
    public bool SkipSplash { get; init; }

    /// <summary>Starts the host's ads on the stage once the start-up has run (the desktop: its simulated networks and their screens); none when null.</summary>
    public Action<Stage>? StartAds { get; init; }

    /// <summary>A text key the main scene shows in a dialog once nothing covers the screen (what happened to the save).</summary>
    public string? StartupToast { get; init; }
}

/// <summary>
/// Puts the game on a stage: registers the UI templates and the two scenes, creates the start-up
/// component on a node of its own (which brings the services up at once), and loads the splash.
/// </summary>
public static class GameBoot
{
    public static Node Start(Stage stage, GameBootOptions? options = null)
    {
        options ??= new GameBootOptions();
        CustomManu.PrivacyUrl = options.PrivacyUrl;
        CustomManu.StoreUrl = options.StoreUrl;
        SaveNotices.PendingNotice = options.StartupToast;
        // Delayed calls of the services (ad windows, retries) run on this stage's timers.
        Services.Scheduler = new StageScheduler(stage);
        RegisterTemplates(stage.Templates);
        stage.Scenes.Register(SplashLayout.NAME, SplashLayout.Build);
        stage.Scenes.Register(MainSceneLayout.NAME, MainSceneLayout.Build);

        var main = new Node("Main");
        var startUp = main.AddBehaviour(new Main());
        // Awake runs the start-up sequence now, before any scene is built. A failure stops the
        // game here, whatever the stage does with errors of behaviours.
        stage.Root.AddChild(main);
        if (startUp.StartupError is { } error) ExceptionDispatchInfo.Throw(error);
        // The player's reduced motion, from the first frame of the splash on.
        AccessibilitySettings.FollowMotion(main);
        // F3 / F4: frame counters and the log's last lines, hidden until asked for.
        DiagnosticsOverlay.Install(stage).Node.AddBehaviour(new HelpKey());
        // The glyphs the screens will draw are asked for ahead, once the first frame is up.
        stage.Root.AddChild(new Node("GlyphPlan")).AddBehaviour(new GlyphPlan());
        if (options.LanguageId is { } id)
        {
            var language = Language.GetInstance();
            language.m_id = Language.Normalise(id);
            language.m_fonts = language.LoadFont();
        }
        SafeArea.BottomInset = null;
        options.StartAds?.Invoke(stage);
        stage.Scenes.Load(options.SkipSplash ? MainSceneLayout.NAME : SplashLayout.NAME);
        return main;
    }

    public static void RegisterTemplates(TemplateLibrary templates)
    {
        templates.Register(DialogManager.MASK, DialogLayouts.Mask);
        templates.Register(ToastManager.TOAST, DialogLayouts.Toast);
        templates.Register(Utils.CONFIRM, () => DialogLayouts.Confirm(withValue: false));
        templates.Register(Utils.CONFIRM02, () => DialogLayouts.Confirm(withValue: true));
        templates.Register(Utils.PAUSE, DialogLayouts.Pause);
        templates.Register(Setting.SETTING, SettingsLayouts.Setting);
        templates.Register(Setting.SETTING_LANGUAGE, SettingsLayouts.SettingLanguage);
        templates.Register(HelpCard.PREFAB, HelpCard.Build);
        templates.Register(Utils.ADSIMULATOR, SettingsLayouts.ADSimulator);
        templates.Register(EffectLayouts.GEM, EffectLayouts.Gem);
        templates.Register(EffectLayouts.LEVEL_UP, EffectLayouts.LevelUp);
        templates.Register(ParticlesControl.EFFECT_EXPLODE, EffectLayouts.Explode);
        // Achievements, tasks, sign-in, skins, level-up and shop.
        Progression.ProgressionPrefabs.Register(templates);
        // The leaderboard page, its board row and the name dialog.
        Leaderboard.LeaderboardLayouts.Register(templates);
        // Each game: its screen, dialogs and pages, and the game the host reaches it by (a stand-in registered before is kept).
        MergePrefabs.Register(templates, keepExisting: true);
        HostedGames.Register(new MergeHostedGame(), keepExisting: true);
        DropPrefabs.Register(templates, keepExisting: true);
        HostedGames.Register(new Game02Host(), keepExisting: true);
        LinkPrefabs.Register(templates, keepExisting: true);
        HostedGames.Register(new LinkHostedGame(), keepExisting: true);
        // What the shop lists as each game's props and hints, at the prices the games charge.
        MergeShop.AddOffers();
        Progression.ShopCatalog.Add("TXT_NO_10003",
            new(s => MergeUi.Bomb("icon", s), () => Constant.COMMON_CONFIG_PROP[0]),
            new(s => MergeUi.Hammer("icon", s), () => Constant.COMMON_CONFIG_PROP[1]),
            new(s => MergeUi.Star("icon", s), () => Constant.COMMON_CONFIG_PROP[2]));
        Games.Link.LinkShop.AddOffers();
    }
}
