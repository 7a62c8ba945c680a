using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Builds the main scene: background, content area (pages, home page), top bar, the moving
/// elements, the prop overlay, and the layers of dialogs, toasts, flying effects and the splash.
/// </summary>
public static class MainSceneLayout
{
    public const string NAME = "MainScene";

    /// <summary>The splash image covers the scene, its dialogs and toasts while it fades (not a full-screen ad or the consent card).</summary>
    public const int SPLASH_ORDER = 890;

    public static Node Build()
    {
        var scene = new Node(NAME);
        scene.Stretch();
        var main = new MainScene();

        scene.AddChild(Background());

        var content = new Node("panel_content");
        scene.AddChild(content.Fill());
        var home = GameListLayout.Build(main);
        content.AddChild(home);
        var particles = new Node("ParticlesControl") { Touchable = Touchable.Disabled };
        particles.AddBehaviour(new ParticlesControl());
        content.AddChild(particles);
        main.panel_cotent = content;

        var top = new Node("panel_top") { Touchable = Touchable.ChildrenOnly };
        scene.AddChild(top.Fill());
        top.AddChild(TopBar(main));
        top.AddChild(VideoButton(main));
        top.AddChild(BottomBar(main));
        // The shop as far from the right edge as the bottom bar is from the left.
        var skin = CornerButton("m_btn_skin", "TXT_NO_30104", Icons.Brush(70f), 164f, () => main.onClickBottom("skin"));
        var shop = CornerButton("m_btn_shop", "TXT_NO_30105", Icons.Bag(70f), 288f, () => main.onClickBottom("shop"));
        top.AddChild(skin);
        top.AddChild(shop);
        main.m_btn_skin = skin;
        main.m_btn_shop = shop;
        main.panel_top = top;

        var handle = new Node("panel_handle");
        scene.AddChild(handle.Fill());
        // Larger than the screen: the safe area may be scaled down, and the dim still reaches every edge.
        var dim = Ui.Box("dim", DialogMask.DIM_SIZE, DialogMask.DIM_SIZE, ThemeRole.Dim);
        dim.AddBehaviour(new PointerListener());
        handle.AddChild(dim);
        var tipsBack = Ui.Box("tips_back", 620f, 110f, ThemeRole.ToastBack, 55f).At(0f, 420f);
        tipsBack.Touchable = Touchable.Disabled;
        handle.AddChild(tipsBack);
        var tips = Ui.Text("txt_tips", "TXT_NO_50039", 32f, ThemeRole.TextLight, 580f, 100f, TextAlign.MiddleCenter, wrap: true).At(0f, 420f);
        handle.AddChild(tips);
        handle.SetActive(false);
        main.panel_handle = handle;

        var dialogs = new Node("panel_dialog") { Touchable = Touchable.ChildrenOnly };
        scene.AddChild(dialogs.Fill());
        dialogs.AddBehaviour(new DialogManager { m_parent = dialogs });

        // The toast manager puts its spawn point where the toasts cover no dialog's buttons.
        var toasts = new Node("panel_toast") { Touchable = Touchable.Disabled, Size = new Vector2(10f, 10f) }.At(ToastManager.SPAWN.X, ToastManager.SPAWN.Y);
        scene.AddChild(toasts);
        toasts.AddBehaviour(new ToastManager { m_parent = toasts });
        toasts.OverrideSorting = true;
        toasts.SortingOrder = DialogManager.TOAST_ORDER;

        var maxTop = new Node("panel_maxTop") { Touchable = Touchable.Disabled };
        scene.AddChild(maxTop.Fill());
        maxTop.OverrideSorting = true;
        maxTop.SortingOrder = DialogManager.EFFECT_ORDER;
        main.panel_maxTop = maxTop;

        var splash = Ui.Box("m_splash", 720f, 1280f, ThemeRole.Background).Fill();
        splash.AddChild(SplashLayout.GameLogo().At(0f, 80f));
        splash.SetActive(false);
        scene.AddChild(splash);
        splash.OverrideSorting = true;
        splash.SortingOrder = SPLASH_ORDER;
        main.m_splash = splash;

        // Everything the player reads or taps is laid out in the safe area; the background and the
        // splash image fill the whole screen.
        var safe = scene.AddBehaviour(new SafeArea());
        safe.Panels.AddRange([content, top, handle, dialogs, maxTop]);
        safe.Fit();

        var audio = new Node("audio") { Touchable = Touchable.Disabled };
        audio.AddBehaviour(new AudioHost());
        scene.AddChild(audio);

        Progression.LevelUpQueue.Attach(scene);
        scene.AddBehaviour(main);
        scene.AddBehaviour(new SaveNotices());
        return scene;
    }

    /// <summary>The backdrop: the skin's colour with large soft discs.</summary>
    public static Node Background()
    {
        var bg = Ui.Box("bg", 720f, 1280f, ThemeRole.Background).Fill();
        bg.Touchable = Touchable.Disabled;
        (float X, float Y, float D)[] blobs = [(-300f, 520f, 420f), (330f, 180f, 360f), (-260f, -260f, 300f), (280f, -560f, 460f), (40f, 700f, 300f)];
        for (int i = 0; i < blobs.Length; i++)
        {
            var blob = Ui.Disc("blob" + i, blobs[i].D, ThemeRole.BackgroundBlob).At(blobs[i].X, blobs[i].Y);
            blob.Touchable = Touchable.Disabled;
            bg.AddChild(blob);
        }
        return bg;
    }

    private static Node TopBar(MainScene main)
    {
        var bar = Ui.Box("top_bar", 692f, 116f, ThemeRole.Bar, 58f, shadow: true).Anchored(0.5f, 1f, 0f, -78f);

        var badge = Icons.Level(100f).At(-290f, 0f);
        var lvCaption = Ui.Text("txt_lv_caption", "TXT_NO_10012", 20f, ThemeRole.TextLight, 70f, 26f).At(0f, 24f);
        var lv = Ui.Number("txt_lv", 40f, ThemeRole.TextLight, 80f).At(0f, -10f);
        badge.With(lvCaption, lv);
        bar.AddChild(badge);
        main.txt_lv = lv;

        var track = Ui.Box("exp_track", 200f, 28f, ThemeRole.ExpTrack, 14f).At(-130f, -14f);
        track.Touchable = Touchable.Disabled;
        var fill = Ui.Box("img_exp", 200f, 28f, ThemeRole.ExpFill, 14f);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        track.AddChild(fill);
        bar.AddChild(track);
        var expText = Ui.Number("txt_exp", 22f, ThemeRole.TextSoft, 200f, TextAlign.MiddleLeft).At(-130f, 22f);
        bar.AddChild(expText);
        main.img_exp = fill;
        main.txt_exp = expText;

        var gems = Ui.Box("gem_counter", 230f, 76f, ThemeRole.PanelInset, 38f).At(110f, 0f);
        gems.Touchable = Touchable.Disabled;
        var gem = Icons.Gem(72f).At(-88f, 2f);
        gems.AddChild(gem);
        var counter = Ui.Number("txt_diamond", 40f, ThemeRole.TextDark, 150f).At(22f, 0f);
        var rolling = counter.AddBehaviour(new OverlayNumber { m_formatString = "{0:0,00}" });
        gems.AddChild(counter);
        bar.AddChild(gems);
        main.icon_gem = gem;
        main.txt_diamond = rolling;

        var gear = Ui.Button("btn_setting", 86f, 86f, ThemeRole.Secondary, main.OnClickSetting).At(292f, 0f);
        gear.AddChild(Icons.Gear(54f, Color4.White, ThemeRole.Secondary));
        bar.AddChild(gear);
        // The bar stands over every page: the keyboard's ring starts on the page and visits the bar last.
        bar.AddBehaviour(new NumberTrio.Engine.Input.Focusable { IsStop = false, Order = 1 });
        return bar;
    }

    private static Node VideoButton(MainScene main)
    {
        var group = new Node("video_group") { Touchable = Touchable.ChildrenOnly };
        group.Fill();
        var button = Ui.Button("m_btn_video", 124f, 124f, ThemeRole.Panel, main.onClickAds).Anchored(1f, 1f, -86f, -228f);
        var icon = Icons.Video(84f, "icon_ads");
        button.AddChild(icon);
        group.AddChild(button);
        main.m_btn_video = button;
        main.icon_ads = icon;

        var pill = Ui.Box("m_txt_videoTimer", 150f, 50f, ThemeRole.Primary, 25f, shadow: true).Anchored(1f, 1f, -86f, -316f);
        pill.Touchable = Touchable.Disabled;
        var timer = Ui.Text("txt_ads_timer", "TXT_NO_50037", 28f, ThemeRole.TextLight, 140f, 44f);
        timer.GetBehaviour<LanguageLabel>()!.SetPlainText("");
        pill.AddChild(timer);
        group.AddChild(pill);
        main.m_txt_videoTimer = pill;
        main.txt_ads_timer = timer;
        return group;
    }

    private static Node BottomBar(MainScene main)
    {
        var bar = Ui.Box("m_img_buttons", 380f, 150f, ThemeRole.Bar, 48f, shadow: true).Anchored(0f, 0f, 206f, 96f);
        main.m_img_buttons = bar;
        main.m_btn_achiev = bar.AddChild(PageButton("m_btn_achiev", "TXT_NO_30101", Icons.Trophy(70f), () => main.onClickBottom("achive")).At(-118f, 4f));
        main.m_btn_task = bar.AddChild(PageButton("m_btn_task", "TXT_NO_30102", Icons.Clipboard(70f), () => main.onClickBottom("task")).At(0f, 4f));
        main.m_btn_activity = bar.AddChild(PageButton("m_btn_activity", "TXT_NO_30103", Icons.Calendar(70f), () => main.onClickBottom("activity")).At(118f, 4f));
        Progression.DotManager.Attach(bar, main);
        return bar;
    }

    private static Image PageButton(string name, string key, Node icon, Action onClick)
    {
        // A clear hit area: the bar behind it is the button's face.
        var button = new Image(name) { Size = new Vector2(112f, 132f), Color = Color4.Clear };
        button.AddBehaviour(new Button()).OnClick.AddListener(onClick);
        button.AddChild(Ui.Disc("disc", 86f, ThemeRole.PanelInset).At(0f, 20f).With(icon));
        button.AddChild(Ui.Text("txt", key, 20f, ThemeRole.TextDark, 112f, 30f).At(0f, -44f));
        return button;
    }

    /// <summary>A round page button above the bottom edge, <paramref name="x"/> units right of the centre.</summary>
    private static Node CornerButton(string name, string key, Node icon, float x, Action onClick)
    {
        // On the line of the bottom bar's buttons: disc and caption at the same heights.
        var b = Ui.Button(name, 112f, 132f, ThemeRole.Bar, onClick, 40f).Anchored(0.5f, 0f, x, 100f);
        b.AddChild(Ui.Disc("disc", 86f, ThemeRole.PanelInset).At(0f, 20f).With(icon));
        b.AddChild(Ui.Text("txt", key, 20f, ThemeRole.TextDark, 110f, 30f).At(0f, -44f));
        return b;
    }
}

/// <summary>Creates the scene's audio service and starts the music when the scene is first shown.</summary>
public sealed class AudioHost : Behaviour
{
    protected override void Awake() => _ = new AudioManager();

    protected override void Start() => AudioManager.GetInstance().Init();
}
