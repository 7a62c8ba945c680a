using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The home page, with two faces: the list (the card pager with the records and little looping
/// demonstrations) and the host, where the running game's view lives. Each game's view is made
/// from its template the first time it is played and kept; later starts show it and start a new
/// game in it. The games are reached through <see cref="HostedGames"/> only.
/// </summary>
public sealed class GameList : Behaviour
{
    /// <summary>Game id → the template of its view, for every registered game.</summary>
    public static IReadOnlyDictionary<int, string> GameTemplates => HostedGames.All.ToDictionary(g => g.GameId, g => g.Template);

    public const string TXT_QUIT = "TXT_NO_50052";

    public Node? gamelist;
    public Node? content;
    public readonly Dictionary<int, Node> m_gameDict = new();

    public Node? m_video;
    /// <summary>The countdown pill; its label carries the text binding.</summary>
    public Node? m_videoTimer;
    public Node? m_btn_return;

    public NumberTile? m_maxNumber01;
    public NumberTile? m_maxNumber02;
    public NumberTile? m_maxNumber03;
    public Label? m_txt_maxScore01;
    public Label? m_txt_maxScore02;
    public Label? m_txt_maxScore03;
    public Node? m_node001;
    public Node? m_node002;
    public Node? m_arrow;
    public Node? m_img_finger;
    public Node? m_img_arrow;

    public int m_record_number = 64;
    public Vector2 m_savePage2Block;

    private Tween? m_card01;
    private Tween? m_card02;
    private Tween? m_wiggle;
    private bool m_subscribed;
    private readonly Action m_back;
    private readonly Action m_quit;

    public GameList()
    {
        m_back = OnBack;
        m_quit = Utils.ExitGame;
    }

    /// <summary>Whether a view for game <paramref name="id"/> can be made on this stage.</summary>
    public static bool CanHost(Stage stage, int id) => HostedGames.TryGet(id, out var game) && stage.Templates.Contains(game.Template);

    public bool HasView(int id) => m_gameDict.TryGetValue(id, out var view) && !view.IsDestroyed;

    protected override void OnEnable() => PlayRecordAni();

    protected override void Start()
    {
        if (m_node002 is not null) m_savePage2Block = m_node002.LocalPosition;
        Init();
        PlayRecordAni();
        InitEvent();
        if (GM.GetInstance().isFirstGame()) GM.GetInstance().SetFristGame();
    }

    protected override void OnDestroy()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        GlobalEventHandle.DoGoHome -= Init;
        GlobalEventHandle.OnRefreshAchiveHandle -= RefreshRecord;
        GlobalEventHandle.OnRefreshMaxScoreHandle -= RefreshMaxScore;
        GlobalEventHandle.AdsHandle -= OnRefreshAdsTimer;
    }

    public void InitEvent()
    {
        if (m_subscribed) return;
        m_subscribed = true;
        GlobalEventHandle.DoGoHome += Init;
        GlobalEventHandle.OnRefreshAchiveHandle += RefreshRecord;
        GlobalEventHandle.OnRefreshMaxScoreHandle += RefreshMaxScore;
        GlobalEventHandle.AdsHandle += OnRefreshAdsTimer;
    }

    protected override void Update(float deltaTime)
    {
        Utils.BackListener(Node, m_back);
        CountPlayTime(deltaTime);
    }

    /// <summary>
    /// Time played: while a run is in progress and its view is shown, with no dialog over it (the
    /// pause, the game over and the results are not play). The stats write it now and then, not every frame.
    /// </summary>
    private void CountPlayTime(float deltaTime)
    {
        if (content is not { ActiveInHierarchy: true }) return;
        int id = GM.GetInstance().GameId;
        if (id == 0 || !m_gameDict.TryGetValue(id, out var view) || !view.ActiveInHierarchy) return;
        if (DialogManager.GetInstance()?.HasDialog == true) return;
        PlayStats.GetInstance().AddTime(id, deltaTime);
    }

    private void OnBack()
    {
        if (GM.GetInstance().GameId != 0) OnClickReturn();
        else Utils.ShowConfirmOrCancel(m_quit, null, TXT_QUIT, true);
    }

    public void Init()
    {
        var gm = GM.GetInstance();
        int saved = gm.GetSavedGameID();
        // A saved game whose screen this build cannot show stays in the slot, and the list shows.
        bool resume = gm.isSavedGame() && (HasView(saved) || CanHost(Stage, saved));
        if (resume) ShowHost();
        else ShowList();
        LoadGame(resume ? saved : 0, gm.GetScore(3), false);
        RefreshRecord(3);
        RefreshMaxScore([Int(gm.GetScoreRecord(1)), Int(gm.GetScoreRecord(2)), Int(gm.GetScoreRecord(3))]);
    }

    public void ShowHost()
    {
        gamelist?.SetActive(false);
        content?.SetActive(true);
    }

    public void ShowList()
    {
        content?.SetActive(false);
        gamelist?.SetActive(true);
    }

    public void LoadGame(int id, int value, bool isPageIn)
    {
        PlayRecordAni();
        if (AdsManager.GetInstance().IsWatch)
        {
            TimerBinding?.SetText("TXT_NO_50037");
            PlayAdsTipAni();
        }
        if (content is { ActiveSelf: true }) ShowTopBtn();
        else HideTopBtn();
        if (id == 0) return;
        foreach (var view in m_gameDict.Values) view.SetActive(false);
        if (!HostedGames.TryGet(id, out var game)) return;
        if (HasView(id))
        {
            m_gameDict[id].SetActive(true);
            game.StartNewGame(value);
        }
        else
        {
            var created = Stage.Templates.Instantiate(game.Template, content ?? Node);
            if (created is null) return;
            m_gameDict[id] = created;
            // The host's own buttons stay above every game's view, whatever the view lays over them.
            foreach (var own in (Node?[])[m_video, m_videoTimer, m_btn_return])
            {
                if (own is not null && own.Parent == created.Parent) own.SetAsLastSibling();
            }
            game.OnViewCreated(created, value);
        }
        if (isPageIn) PlayGameIn();
    }

    public void OnClickStartGame(int id)
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        ShowHost();
        LoadGame(id, 0, true);
        GM.GetInstance().GameId = id;
    }

    public void OnClickReturn()
    {
        AdmobAdsScript.instance?.ShowInterstitialAd();
        // The running game decides what returning means in it; with none the host goes home.
        if (HostedGames.TryGet(GM.GetInstance().GameId, out var game))
        {
            game.OnClickReturn(this);
            return;
        }
        HideTopBtn();
        GlobalEventHandle.EmitDoGoHome();
        GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
    }

    public void HideTopBtn()
    {
        m_video?.SetActive(false);
        m_videoTimer?.SetActive(false);
        m_btn_return?.SetActive(false);
    }

    public void ShowTopBtn()
    {
        m_btn_return?.SetActive(true);
        m_videoTimer?.SetActive(true);
        // The countdown belongs to its button: without it the timer would point at nothing.
        m_video?.SetActive(true);
    }

    private LanguageLabel? TimerBinding => m_videoTimer?.GetBehaviourInChildren<LanguageLabel>(includeInactive: true);

    public void PlayGameIn()
    {
        if (content is null) return;
        content.KillTweens();
        content.LocalScale = new Vector2(0.3f, 0.3f);
        Stage.Tweens.Sequence()
            .Append(content.ScaleTo(1.1f, 0.3f))
            .Append(content.ScaleTo(1f, 0.1f))
            .SetTarget(content);
    }

    /// <summary>Counters 3 (highest Game 01 number) and 6 (highest Game 02 number) are shown on the cards.</summary>
    public void RefreshRecord(int id)
    {
        var store = AchiveData.GetInstance();
        if (id == 3)
        {
            int value = store.Has(3) ? store.Get(3).value : 0;
            m_maxNumber01?.SetNumber(Math.Max(5, value));
        }
        else if (id == 6)
        {
            int value = Math.Max(64, store.Has(6) ? store.Get(6).value : 0);
            m_record_number = value;
            m_maxNumber02?.SetNumber(value);
            m_maxNumber03?.SetNumber(value);
        }
    }

    public void RefreshMaxScore(string[] array)
    {
        if (m_txt_maxScore01 is not null && array.Length > 0) m_txt_maxScore01.Text = array[0];
        if (m_txt_maxScore02 is not null && array.Length > 1) m_txt_maxScore02.Text = array[1];
        if (m_txt_maxScore03 is null || array.Length < 3) return;
        int level = Configs.TG00301.TryGetValue(array[2], out var row) ? row.Level : 0;
        m_txt_maxScore03.Text = string.Format(CultureInfo.InvariantCulture, "{0}/300", level);
    }

    public void OnRefreshAdsTimer(string timer, bool isWatch)
    {
        if (content is not { ActiveSelf: true }) return;
        var binding = TimerBinding;
        if (AdsManager.GetInstance().IsWatch) binding?.SetText("TXT_NO_50037");
        else binding?.SetPlainText(timer);
        if (isWatch) PlayAdsTipAni();
        else StopAdsTipsAni();
    }

    public void PlayAdsTipAni()
    {
        StopAdsTipsAni();
        if (m_video?.Find("icon") is { } icon && icon.Stage is not null) m_wiggle = MainScene.Wiggle(Stage, icon);
    }

    public void StopAdsTipsAni()
    {
        if (m_wiggle is { IsActive: true } wiggle) wiggle.Kill();
        m_wiggle = null;
        if (m_video?.Find("icon") is not { } icon) return;
        icon.LocalRotation = 0f;
        icon.LocalScale = Vector2.One;
    }

    /// <summary>Nothing to guide on this page; the main scene stops it before every switch.</summary>
    public void PlayGuideAni() { }

    public void StopGuideAni() { }

    /// <summary>Restarts the card demonstrations; nothing runs while the list is hidden.</summary>
    public void PlayRecordAni()
    {
        m_card01?.Kill();
        m_card02?.Kill();
        m_card01 = m_card02 = null;
        if (gamelist is not { ActiveInHierarchy: true } || Node.Stage is null) return;
        if (m_node001 is { } card1)
        {
            m_card01 = Stage.Tweens.Sequence()
                .AppendCallback(() => card1.LocalRotation = 0f)
                .Append(card1.RotateBy(5f, 0.5f).SetEase(Ease.Linear))
                .Append(card1.RotateBy(-10f, 1f).SetEase(Ease.Linear))
                .Append(card1.RotateBy(5f, 0.5f).SetEase(Ease.Linear))
                .SetMotion(MotionKind.Decorative)
                .SetTarget(card1)
                .SetLoops(-1);
        }
        if (m_node002 is { } block && m_maxNumber02 is { } big && m_maxNumber03 is { } pop && m_arrow is { } arrow)
        {
            m_card02 = Stage.Tweens.Sequence()
                .AppendCallback(ResetCard02)
                .Append(arrow.FadeTo(0.5f, 0.5f))
                .Append(arrow.FadeTo(1f, 0.5f))
                .Append(arrow.FadeTo(0.5f, 0.5f))
                .Append(arrow.FadeTo(1f, 0.5f))
                .Append(arrow.FadeTo(0f, 0.5f))
                .Append(block.LocalMoveTo(big.Node.LocalPosition, 0.5f).SetEase(Ease.InQuad))
                .AppendCallback(MergeCard02)
                .Insert(3f, pop.Node.ScaleTo(1.5f, 0.5f).SetMotion(MotionKind.Decorative))
                .Join(pop.Node.FadeTo(0f, 0.5f))
                .AppendInterval(1f)
                .SetTarget(block)
                .SetLoops(-1);
        }
    }

    private void ResetCard02()
    {
        if (m_node002 is null || m_maxNumber02 is null || m_maxNumber03 is null) return;
        m_node002.LocalPosition = m_savePage2Block;
        m_node002.Alpha = 1f;
        if (m_node002.Find("img_02") is { } img) img.Alpha = 1f;
        m_maxNumber03.Node.SetActive(true);
        m_maxNumber03.Node.Alpha = 1f;
        m_maxNumber03.Node.LocalScale = Vector2.One;
        m_maxNumber02.SetNumber(m_record_number);
        m_maxNumber03.SetNumber(m_record_number);
        if (m_node002.GetBehaviour<NumberTile>() is { } shot) shot.SetNumber(m_record_number);
        if (m_arrow is not null) m_arrow.Alpha = 1f;
    }

    private void MergeCard02()
    {
        if (m_node002 is null || m_maxNumber02 is null || m_maxNumber03 is null) return;
        m_node002.Alpha = 0f;
        if (m_node002.Find("img_02") is { } img) img.Alpha = 0f;
        int doubled = m_record_number * 2;
        m_maxNumber02.SetNumber(doubled);
        m_maxNumber03.SetNumber(doubled);
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
