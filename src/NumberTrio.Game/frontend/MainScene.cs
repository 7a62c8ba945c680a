using System.Globalization;
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The controller of the main scene: it switches the pages by name, slides the bars out while a
/// page or a game is shown and back in on the home page, starts games from the pager, and shows
/// the reactions to the economy: the gem flight, the counters, the level-up and the prop overlay.
/// Screens never switch pages themselves; they raise the page event and this class switches.
/// </summary>
public sealed class MainScene : Behaviour
{
    public const string MAIN = "main";
    public const string GUIDE_KEY = "LocalData_guide_game01";
    /// <summary>A page that is not built yet.</summary>
    public const string TXT_PAGE_SOON = "TXT_NO_50061";
    /// <summary>A game whose screen is not built yet.</summary>
    public const string TXT_GAME_SOON = "TXT_NO_50060";

    /// <summary>Page name → template name; "main" is the scene's own game list.</summary>
    public static readonly IReadOnlyList<(string Page, string Template)> Pages =
    [
        (MAIN, "gamelist"), ("shop", "shop"), ("achive", "achive"), ("task", "task"), ("skin", "skin"),
        ("activity", "activity"), ("setting", "setting"), ("G00103", "G00103"), ("G003", "G003"),
        ("leaderboard", "leaderboard"), ("stats", "stats"),
    ];

    /// <summary>Game of each pager page: page 0 → Game 02, 1 → Game 01, 2 → Game 03, 3 → none.</summary>
    public static readonly int[] GameByPage = [2, 1, 3, 0];

    private static readonly (string Key, Vector2 Offset)[] s_moving =
    [
        ("buttons", new Vector2(-500f, 0f)), ("video", new Vector2(300f, 0f)), ("videoTime", new Vector2(300f, 0f)),
        ("skin", new Vector2(0f, -300f)), ("shop", new Vector2(0f, -300f)),
    ];

    public static MainScene? instance;

    public readonly Dictionary<string, Node?> nodes = new();
    public string curBtnType = MAIN;

    public Label? txt_lv;
    public Image? img_exp;
    /// <summary>Experience as "now / needed" beside the bar.</summary>
    public Label? txt_exp;
    public Node? icon_gem;
    public Node? icon_ads;
    public Label? txt_ads_timer;
    public OverlayNumber? txt_diamond;

    public Node? panel_cotent;
    public Node? panel_handle;
    public Node? panel_top;
    public Node? panel_maxTop;

    public Node? m_img_buttons;
    public Node? m_btn_video;
    public Node? m_txt_videoTimer;
    public Node? m_btn_skin;
    public Node? m_btn_shop;
    public Node? m_btn_achiev;
    public Node? m_btn_task;
    public Node? m_btn_activity;
    public Node? m_btn_start;

    public Node? gamelist;
    public Node? content;
    public PageView? gameview;
    public GameList? gameContral;

    public readonly Dictionary<string, Vector2> m_nodesPositions = new();
    public Image? m_splash;

    private int m_pendingBalance;
    private bool m_subscribed;
    private Tween? m_gemPulse;
    private Tween? m_adsWiggle;
    // The prop tip that blinks while a prop is selected; its blink is recycled, so it is stopped by the label.
    private Label? m_tipsBlinking;

    // Handlers are cached so that attaching and detaching them allocates nothing per event.
    private readonly Action m_onPaused;
    private readonly Action m_onQuitting;
    private readonly Action<int> m_onStartGame;
    private readonly Action m_onGemsArrived;
    private readonly Action m_onPropsBack = GlobalEventHandle.EmitCancelProps;

    public MainScene()
    {
        m_onPaused = OnApplicationPause;
        m_onQuitting = OnApplicationQuit;
        m_onStartGame = OnClickStartGame;
        m_onGemsArrived = () => txt_diamond?.setNum(m_pendingBalance);
    }

    public static MainScene? GetInstance() => instance;

    protected override void Awake()
    {
        // The scene's receiver of native messages; the dialog stack and toasts register themselves.
        _ = new JavaInvokeCShape();
    }

    protected override void Start()
    {
        instance = this;
        LoadData();
        InitUI();
        InitEvent();
        RunSplash();
        if (LoginData.GetInstance().OfferPending)
        {
            LoginData.GetInstance().OfferPending = false;
            Utils.ShowLoginRewards();
        }
    }

    protected override void OnDestroy()
    {
        DestroyEvent();
        if (instance == this) instance = null;
    }

    public void LoadData()
    {
        nodes.Clear();
        foreach (var (page, _) in Pages) nodes[page] = page == MAIN ? gamelist : null;
        m_nodesPositions.Clear();
        Capture("buttons", m_img_buttons);
        Capture("shop", m_btn_shop);
        Capture("start", m_btn_start);
        Capture("skin", m_btn_skin);
        Capture("task", m_btn_task);
        Capture("activity", m_btn_activity);
        Capture("achiev", m_btn_achiev);
        Capture("video", m_btn_video);
        Capture("videoTime", m_txt_videoTimer);
    }

    public void InitUI()
    {
        if (AdsManager.GetInstance().IsWatch) txt_ads_timer?.GetBehaviour<LanguageLabel>()?.SetText("TXT_NO_50037");
        LoadDiamondUI();
        LoadExpUI();
        PlayGENTipAni();
        PlayAdsTipAni();
        // A resumed game is shown at once by the game list, so the bars start out of the way.
        if (GM.GetInstance().isSavedGame() && GameList.CanHost(Stage, GM.GetInstance().GetSavedGameID())) HideOther();
    }

    public void InitEvent()
    {
        if (m_subscribed) return;
        m_subscribed = true;
        GlobalEventHandle.GetDiamondHandle += OnGetDiamond;
        GlobalEventHandle.ConsumeDiamondHandle += OnConsumeGEM;
        GlobalEventHandle.AddExpHandle += OnAddExp;
        GlobalEventHandle.DoClickBottom += OnDoClickBottomButton;
        GlobalEventHandle.OnClickPageButtonHandle += OnClickPageButton;
        GlobalEventHandle.DoUseProps += OnDoUseProps;
        GlobalEventHandle.AdsHandle += OnRefreshAdsTimer;
        Services.Device.Paused += m_onPaused;
        Services.Device.Quitting += m_onQuitting;
        if (gameview is not null) gameview.OnClickHandle = m_onStartGame;
    }

    public void DestroyEvent()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        GlobalEventHandle.GetDiamondHandle -= OnGetDiamond;
        GlobalEventHandle.ConsumeDiamondHandle -= OnConsumeGEM;
        GlobalEventHandle.AddExpHandle -= OnAddExp;
        GlobalEventHandle.DoClickBottom -= OnDoClickBottomButton;
        GlobalEventHandle.OnClickPageButtonHandle -= OnClickPageButton;
        GlobalEventHandle.DoUseProps -= OnDoUseProps;
        GlobalEventHandle.AdsHandle -= OnRefreshAdsTimer;
        Services.Device.Paused -= m_onPaused;
        Services.Device.Quitting -= m_onQuitting;
        if (gameview is not null && gameview.OnClickHandle == m_onStartGame) gameview.OnClickHandle = null;
    }

    /// <summary>Shows the splash image for half a second with the music held back.</summary>
    public void RunSplash()
    {
        AudioManager.GetInstance().SetMusicMuted(true);
        if (m_splash is null)
        {
            AudioManager.GetInstance().SetMusicMuted(false);
            return;
        }
        m_splash.SetActive(true);
        m_splash.Alpha = 1f;
        m_splash.FadeTo(0f, 0.5f).SetEase(Ease.Linear).SetUnscaled().OnComplete(() =>
        {
            AudioManager.GetInstance().SetMusicMuted(false);
            m_splash.SetActive(false);
        });
    }

    public void LoadDiamondUI() => txt_diamond?.SetStartNumber(GM.GetInstance().diamond);

    public void LoadExpUI()
    {
        var gm = GM.GetInstance();
        if (txt_lv is not null) txt_lv.Text = gm.lv.ToString(CultureInfo.InvariantCulture);
        if (img_exp is null) return;
        if (Configs.TPlayers.TryGetValue(Configs.Key(gm.lv), out var row) && row.Exp > 0)
        {
            img_exp.FillAmount = Math.Min(1f, gm.exp / (float)row.Exp);
            if (txt_exp is not null) txt_exp.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", gm.exp, row.Exp);
        }
    }

    // ---- Pages ----

    public void onClickBottom(string type)
    {
        gameContral?.StopGuideAni();
        var name = type == "shop02" ? "shop" : type;
        if (name != curBtnType)
        {
            var existing = nodes.GetValueOrDefault(name);
            bool exists = existing is { IsDestroyed: false };
            var template = TemplateOf(name);
            if (!exists && (template is null || !Stage.Templates.Contains("Prefabs/" + template)))
            {
                // Not built yet: say so and stay where the player is rather than show an empty page.
                ToastManager.Show(name is "G00103" or "G003" ? TXT_GAME_SOON : TXT_PAGE_SOON, true);
                AudioManager.GetInstance().PlayEffect("sound_eff_button");
                return;
            }
            curBtnType = name;
            foreach (var page in nodes.Values)
            {
                if (page is { IsDestroyed: false }) page.SetActive(false);
            }
            if (!exists)
            {
                var created = Stage.Templates.Instantiate("Prefabs/" + template, panel_cotent ?? Node);
                if (created is not null) created.Name = name;
                nodes[name] = created;
            }
            else
            {
                existing!.SetActive(true);
            }
            if (name != MAIN) DoPageOutAni();
            else if (GM.GetInstance().GameId == 0) DoPageInAni();
            // The keyboard's ring starts on the new page, not on what was pressed to open it.
            Stage.Focus.Restart();
            AudioManager.GetInstance().PlayEffect("sound_eff_button");
            return;
        }
        if (name == MAIN && gamelist is { ActiveInHierarchy: true })
        {
            GlobalEventHandle.EmitDoGoHome();
            DoPageInAni();
        }
    }

    public void OnDoClickBottomButton() => onClickBottom(MAIN);

    public void OnClickPageButton(string name, int value)
    {
        switch (name)
        {
            case "Game01":
                curBtnType = MAIN;
                OnClickStartGame(1);
                break;
            case "Game03":
                curBtnType = MAIN;
                OnClickStartGame(value);
                break;
            default:
                onClickBottom(name);
                break;
        }
    }

    /// <summary>Starts the game of the pager's current card; the pager calls it with 0.</summary>
    public void OnClickStartGame(int id)
    {
        gameContral?.StopGuideAni();
        int pageIdx = gameview?.PageIdx ?? 1;
        int game = pageIdx >= 0 && pageIdx < GameByPage.Length ? GameByPage[pageIdx] : 0;
        if (game == 0) return;
        if (!HostedGames.TryGet(game, out var hosted) || (gameContral is not null && !gameContral.HasView(game) && !GameList.CanHost(Stage, game)))
        {
            ToastManager.Show(TXT_GAME_SOON, true);
            AudioManager.GetInstance().PlayEffect("sound_eff_button");
            return;
        }
        // The game may open a page of its own first: its guide, its level select.
        if (hosted.EntryPage(id) is { } page)
        {
            GlobalEventHandle.EmitClickPageButtonHandle(page, 0);
            return;
        }
        gameContral?.ShowHost();
        gamelist?.SetActive(true);
        gameContral?.LoadGame(game, id, true);
        DoPageOutAni();
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
    }

    public void OnClickSetting()
    {
        if (DialogManager.GetInstance() is not { } manager) return;
        if (Stage.Templates.Instantiate(Setting.SETTING) is { } dialog) manager.show(dialog, false);
    }

    public void onClickAds() => AdsManager.GetInstance().Play(AdType.Stimulate, null, null, 5, null);

    /// <summary>Erases the whole store and starts the profile afresh. Nothing calls it.</summary>
    public void ClearLocalData()
    {
        Services.Store.DeleteAll();
        GM.GetInstance().Init();
        InitUI();
    }

    // ---- Bars ----

    public void DoPageOutAni()
    {
        foreach (var (key, offset) in s_moving)
        {
            if (Moving(key) is not { } node || !m_nodesPositions.TryGetValue(key, out var home)) continue;
            node.KillTweens();
            node.LocalMoveTo(home + offset, 0f);
        }
    }

    // The burst of the last level-up: it belongs to the screen it was earned on, so the home page
    // coming back ends it rather than showing it fading over the cards.
    private Node? m_levelUpBurst;

    public void DoPageInAni()
    {
        if (m_levelUpBurst is { IsDestroyed: false } burst) burst.Destroy();
        m_levelUpBurst = null;
        foreach (var (key, offset) in s_moving)
        {
            if (Moving(key) is not { } node || !m_nodesPositions.TryGetValue(key, out var home)) continue;
            node.KillTweens();
            float distance = offset.X != 0f ? MathF.Abs(home.X - node.LocalPosition.X) : MathF.Abs(home.Y - node.LocalPosition.Y);
            node.LocalMoveTo(home, distance / 1000f).SetEase(Ease.OutCubic).SetMotion(MotionKind.Entrance);
        }
    }

    public void HideOther()
    {
        foreach (var (key, offset) in s_moving)
        {
            if (Moving(key) is not { } node || !m_nodesPositions.TryGetValue(key, out var home)) continue;
            node.KillTweens();
            node.LocalPosition = home + offset;
        }
    }

    /// <summary>Whether the five moving elements stand at their out positions.</summary>
    public bool BarsAreOut()
    {
        foreach (var (key, offset) in s_moving)
        {
            if (Moving(key) is not { } node || !m_nodesPositions.TryGetValue(key, out var home)) continue;
            if (Vector2.Distance(node.LocalPosition, home + offset) > 0.5f) return false;
        }
        return true;
    }

    public bool BarsAreIn()
    {
        foreach (var (key, _) in s_moving)
        {
            if (Moving(key) is not { } node || !m_nodesPositions.TryGetValue(key, out var home)) continue;
            if (Vector2.Distance(node.LocalPosition, home) > 0.5f) return false;
        }
        return true;
    }

    // ---- Economy reactions ----

    public void OnGetDiamond(int num, bool isPlayAni)
    {
        if (isPlayAni)
        {
            m_pendingBalance = GM.GetInstance().diamond;
            PlayGEMAni(m_onGemsArrived);
        }
        else
        {
            txt_diamond?.setNum(GM.GetInstance().diamond);
        }
        AudioManager.GetInstance().PlayEffect("sound_eff_coin");
    }

    public void OnConsumeGEM(int num)
    {
        txt_diamond?.setNum(GM.GetInstance().diamond);
        AudioManager.GetInstance().PlayEffect("sound_eff_coin");
    }

    public void OnAddExp(bool isLevelUp)
    {
        LoadExpUI();
        if (!isLevelUp) return;
        // The running game is held while level-up dialogs are open, however they are closed (the
        // level-up queue lets it go after the last); with no dialog to show there is nothing to wait for.
        var game = HostedGames.Get(GM.GetInstance().GameId);
        game?.SetPaused(true);
        if (ShowLevelUp() is null) game?.SetPaused(false);
    }

    /// <summary>Opens the level-up dialog with its effect; returns the open level-up dialog, or null when none could be made.</summary>
    public Node? ShowLevelUp()
    {
        // One dialog per level gained, each paying its own level's reward; the queue lets the game go on after the last.
        var queue = Progression.LevelUpQueue.GetInstance();
        queue?.ShowNext();
        Node? shown = queue?.Open?.Node;
        // The burst plays behind the dialog layer, so that the level-up dialog's own level and reward stay readable.
        if (Stage.Templates.Instantiate(EffectLayouts.LEVEL_UP, panel_top ?? Node) is { } effect)
        {
            effect.Destroy(5f);
            m_levelUpBurst = effect;
        }
        AudioManager.GetInstance().PlayEffect("sound_eff_levelUp");
        AdmobAdsScript.instance?.ShowInterstitialAd();
        return shown;
    }

    /// <summary>Ten gems fly from the middle of the screen into the counter; <paramref name="callback"/> runs when the last arrives.</summary>
    public void PlayGEMAni(Action? callback)
    {
        var layer = panel_maxTop ?? Node;
        if (icon_gem is null || !Stage.Templates.Contains(EffectLayouts.GEM))
        {
            callback?.Invoke();
            return;
        }
        var random = new Random();
        var target = icon_gem.WorldPosition;
        var group = Stage.Tweens.Sequence();
        for (int i = 0; i < 10; i++)
        {
            var gem = Stage.Templates.Instantiate(EffectLayouts.GEM, layer)!;
            gem.LocalPosition = new Vector2(random.Next(-80, 80), random.Next(0, 80));
            gem.LocalScale = new Vector2(0.8f, 0.8f);
            var flight = gem.MoveTo(target, 0.8f).SetEase(Ease.InBack).OnComplete(gem.Destroy);
            group.Insert(i * 0.01f, flight);
        }
        // The group outlives its first gem, so it is owned by the layer, not by a gem.
        group.SetTarget(layer);
        if (callback is not null) group.OnComplete(callback);
    }

    public void OnDoUseProps(bool isDel, IReadOnlyList<object> objs)
    {
        if (panel_handle is null) return;
        panel_handle.SetActive(!isDel);
        if (isDel)
        {
            m_tipsBlinking?.KillTweens();
            m_tipsBlinking = null;
            DialogManager.GetInstance()?.RemoveLayer(panel_handle);
            return;
        }
        // The overlay is modal: it draws above the bars, and the back key drops the prop instead of pausing.
        DialogManager.GetInstance()?.ShowLayer(panel_handle, false, m_onPropsBack, ofPage: true);
        for (int i = 0; i < objs.Count; i++)
        {
            var obj = objs[i];
            if (obj is Node node) node.SetParent(panel_handle, worldPositionStays: true);
            else if (obj is Behaviour b) b.Node.SetParent(panel_handle, worldPositionStays: true);
        }
        if (panel_handle.Find<Label>("txt_tips") is not { } tips) return;
        tips.KillTweens();
        tips.Alpha = 1f;
        Stage.Tweens.Sequence()
            .Append(tips.FadeTo(0.5f, 1f).SetEase(Ease.Linear))
            .Append(tips.FadeTo(1f, 1f).SetEase(Ease.Linear))
            .SetTarget(tips)
            .SetLoops(-1)
            .SetRecyclable();
        m_tipsBlinking = tips;
        if (HostedGames.Get(GM.GetInstance().GameId)?.PropTipKey is { } key) tips.GetBehaviour<LanguageLabel>()?.SetText(key);
    }

    public void OnRefreshAdsTimer(string timer, bool isWatch)
    {
        var binding = txt_ads_timer?.GetBehaviour<LanguageLabel>();
        if (AdsManager.GetInstance().IsWatch) binding?.SetText("TXT_NO_50037");
        else binding?.SetPlainText(timer);
        if (isWatch) PlayAdsTipAni();
        else StopAdsTipAni();
    }

    // ---- Icon animations ----

    public void PlayGENTipAni()
    {
        if (icon_gem is null) return;
        m_gemPulse?.Kill();
        m_gemPulse = Stage.Tweens.Sequence()
            .Append(icon_gem.ScaleTo(1.1f, 1f).SetEase(Ease.Linear))
            .Append(icon_gem.ScaleTo(1f, 1f).SetEase(Ease.Linear))
            .SetMotion(MotionKind.Decorative)
            .SetTarget(icon_gem)
            .SetLoops(-1);
    }

    public void PlayAdsTipAni()
    {
        StopAdsTipAni();
        if (icon_ads is null) return;
        m_adsWiggle = Wiggle(Stage, icon_ads);
    }

    public void StopAdsTipAni()
    {
        if (icon_ads is null) return;
        if (m_adsWiggle is { IsActive: true } wiggle) wiggle.Kill();
        m_adsWiggle = null;
        icon_ads.LocalRotation = 0f;
        icon_ads.LocalScale = Vector2.One;
    }

    /// <summary>The free-video icon's call for attention: a slow swell, then a quick shake.</summary>
    public static Tween Wiggle(Stage stage, Node icon) =>
        stage.Tweens.Sequence()
            .Append(icon.ScaleTo(1.2f, 1f).SetEase(Ease.Linear))
            .Append(icon.ScaleTo(1f, 1f).SetEase(Ease.Linear))
            .Append(icon.RotateBy(20f, 0.2f).SetEase(Ease.Linear))
            .Append(icon.RotateBy(-20f, 0.2f).SetEase(Ease.Linear))
            .Append(icon.RotateBy(10f, 0.1f).SetEase(Ease.Linear))
            .Append(icon.RotateBy(-10f, 0.1f).SetEase(Ease.Linear))
            .Append(icon.RotateBy(0f, 0.1f).SetEase(Ease.Linear))
            .SetMotion(MotionKind.Decorative)
            .SetTarget(icon)
            .SetLoops(-1);

    // ---- App life ----

    public void OnApplicationPause()
    {
        PlayStats.GetInstance().Flush();
        GlobalTimer.GetInstance().TrackMiniTime();
        GlobalTimer.GetInstance().TrackTotalTime();
        AdsManager.GetInstance().SaveInsertTime();
    }

    public void OnApplicationQuit()
    {
        PlayStats.GetInstance().Flush();
        GlobalTimer.GetInstance().TrackMiniTime();
        GlobalTimer.GetInstance().TrackTotalTime();
    }

    /// <summary>The page object of a name, or null while it does not exist.</summary>
    public Node? Page(string name) => nodes.GetValueOrDefault(name) is { IsDestroyed: false } n ? n : null;

    private static string? TemplateOf(string page)
    {
        foreach (var (p, t) in Pages)
        {
            if (p == page) return t;
        }
        return null;
    }

    private Node? Moving(string key) => key switch
    {
        "buttons" => m_img_buttons,
        "video" => m_btn_video,
        "videoTime" => m_txt_videoTimer,
        "skin" => m_btn_skin,
        "shop" => m_btn_shop,
        _ => null,
    };

    private void Capture(string key, Node? node)
    {
        if (node is not null) m_nodesPositions[key] = node.LocalPosition;
    }

    internal static void ResetForTests() => instance = null;
}
