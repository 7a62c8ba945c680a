/*
 * Runs a two-view page, a list of levels and one shared grid of checkpoints, of which one is shown
 * at a time. Start makes the model, builds both views and only then subscribes to the global
 * events. After that, clicks on items come back through the model's two handlers. UpdateCheckPoint
 * is the common refresh: it reloads the scores, refills the grid from pooled items and redraws the
 * level list. It runs at start, on a level click, on the refresh event and whenever the page is
 * enabled again. A separate part keeps the video button's timer label and its looping animation in
 * step with the ad events.
 */
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// The Game 03 select page ("G003"): the list of levels with their stars and progress, and for a
/// chosen level the grid of its checkpoints. Opening a checkpoint asks the main scene for the board
/// through the page event; the records come from <see cref="M003"/>.
/// </summary>
public sealed class G003 : Behaviour
{
    public const string PAGE = "G003";
    public const string PREFAB = "Prefabs/G003";
    public const string TXT_FREE = "TXT_NO_50037";
    public const string TXT_TITLE_LV = "TXT_NO_30601";
    public const string TXT_TITLE_CHECKPOINT = "TXT_NO_30602";
    /// <summary>Room above the first row and below the last, beyond the rows themselves.</summary>
    public const float LV_BOX_EXTRA = 240f;
    public const float CHECKPOINT_BOX_EXTRA = 280f;
    /// <summary>Room above the first item.</summary>
    public const float TOP_MARGIN = 24f;

    public Node ScrollViewLv = null!;
    public Node ScrollView = null!;
    public Node gamebox_LV = null!;
    public Node gamebox = null!;
    public Node? m_video;
    public Label? m_videoTimer;
    public Label? m_title;
    public Button? m_btn_return;
    public M003 m_model = null!;
    public readonly List<G00305> m_lvs = new();
    /// <summary>
    /// The pool behind the grid: item i shows the i-th checkpoint of the current level. It grows to
    /// the longest level opened so far, and surplus items are hidden rather than destroyed.
    /// </summary>
    public readonly List<G00300> m_checkPoints = new();
    /// <summary>The level whose checkpoints the grid shows.</summary>
    public int m_curLv = M003.FIRST_LV;

    /// <summary>
    /// Kept in a field because Update hands it over every frame, and a method group there would
    /// make a new delegate each time.
    /// </summary>
    private readonly Action m_back;
    private readonly Action<string, bool> m_onAds;
    private readonly Action<int> m_onRefresh;
    private Tween? m_attention;
    /// <summary>
    /// True from the end of Start until OnDestroy. It tells OnEnable that the model and the items
    /// exist, and OnDestroy that there are subscriptions to remove.
    /// </summary>
    private bool m_bound;

    public G003()
    {
        m_back = OnClickReturn;
        m_onAds = OnRefreshAdsTimer;
        m_onRefresh = UpdateCheckPoint;
    }

    /// <summary>Whether the level list (rather than a level's checkpoints) is shown.</summary>
    public bool IsLvListShown => ScrollViewLv.ActiveSelf;

    protected override void Awake()
    {
        m_btn_return?.OnClick.AddListener(OnClickReturn);
        if (m_video?.GetBehaviour<Button>() is { } video) video.OnClick.AddListener(OnClickAds);
    }

    protected override void Start()
    {
        m_model = new M003();
        m_model.Start();
        if (AdsManager.GetInstance().IsWatch)
        {
            SetTimerKey(TXT_FREE);
            PlayAttention();
        }
        InitLv();
        UpdateCheckPoint(M003.FIRST_LV);
        ShowLvList();
        m_model.DoClickLvHandler = DoClickLv;
        m_model.DoClickCheckPointHandler = DoClickCheckPoint;
        GlobalEventHandle.AdsHandle += m_onAds;
        GlobalEventHandle.DoRefreshCheckPoint += m_onRefresh;
        // Set last, so an OnEnable that comes before Start has finished does not reach a model
        // that is still null.
        m_bound = true;
    }

    protected override void OnEnable()
    {
        // Back on the page (from a board or the home page): the records may have moved on.
        if (m_bound) UpdateCheckPoint(m_curLv);
    }

    protected override void OnDestroy()
    {
        // A page destroyed before its Start has subscribed to nothing. Otherwise the handlers must
        // go, or the global events would go on calling a destroyed page.
        if (!m_bound) return;
        m_bound = false;
        GlobalEventHandle.AdsHandle -= m_onAds;
        GlobalEventHandle.DoRefreshCheckPoint -= m_onRefresh;
    }

    protected override void Update(float deltaTime) => Frontend.Utils.BackListener(Node, m_back);

    public void InitLv()
    {
        if (m_model.GetLvCount() > 0) SetContentHeight(gamebox_LV, m_model.GetLvBoxHeight() + LV_BOX_EXTRA);
        var i = 0;
        foreach (var lv in m_model.m_config_G003.Values)
        {
            var node = Stage.Templates.Instantiate(G00305.PREFAB, gamebox_LV);
            // Skipping leaves i unchanged, so a template that fails to load makes no gap in the
            // list.
            if (node?.GetBehaviour<G00305>() is not { } item) continue;
            node.SetActive(true);
            node.LocalPosition = new Vector2(0f, -TOP_MARGIN - (M003.LV_CELL_HEIGHT * (i + 0.5f)));
            item.Init(lv.ID, lv.Star, 0, lv.Count, lv.Lang);
            m_lvs.Add(item);
            i++;
        }
        UpdateLv();
    }

    public void UpdateLv()
    {
        foreach (var item in m_lvs)
        {
            var record = m_model.GetLvRecord(item.m_id);
            // A record of −1 marks a locked level; any other value, 0 included, unlocks it.
            item.SetIsUnLock(record != -1);
            var keys = m_model.GetcheckPointByLv(item.m_id);
            var p = m_model.GetLvProgress(item.m_id);
            item.SetLabel(p);
            // A level without checkpoints gets 0 instead of a division by zero. The cast keeps the
            // fraction: 3 of 4 gives 0.75, where integer division would give 0.
            item.SetProgress(keys.Count == 0 ? 0f : p / (float)keys.Count);
        }
    }

    /// <summary>
    /// A level without checkpoints leaves the grid empty and m_curLv as it was, so the next
    /// OnEnable goes back to the last level that had some.
    /// </summary>
    public void UpdateCheckPoint(int lv)
    {
        m_model.LoadScore();
        foreach (var item in m_checkPoints) item.Node.SetActive(false);
        var keys = m_model.GetcheckPointByLv(lv);
        if (keys.Count > 0)
        {
            m_curLv = lv;
            SetContentHeight(gamebox, m_model.GetGameBoxHeightEx(lv) + CHECKPOINT_BOX_EXTRA);
            var record = m_model.GetLvRecord(lv);
            for (var i = 0; i < keys.Count; i++)
            {
                if (i >= m_checkPoints.Count)
                {
                    var node = Stage.Templates.Instantiate(G00300.PREFAB, gamebox);
                    // Stops the fill, since the lookup below needs an item at index i and would
                    // run past the pool.
                    if (node?.GetBehaviour<G00300>() is not { } created) break;
                    m_checkPoints.Add(created);
                }
                var item = m_checkPoints[i];
                item.Node.SetActive(true);
                item.Node.LocalPosition = CheckPointPosition(i);
                item.Init(i + 1, i, keys[i]);
                var id = m_model.m_config_G00301[keys[i]].ID;
                // Must be set before SetCheckpointStatus, which redraws the item and reads this
                // flag. Checkpoint IDs up to the level's record count as completed: a record of 12
                // marks 12 and below, while 0 or −1 marks none.
                item.done = record > 0 && id <= record;
                item.SetCheckpointStatus(m_model.IsCheckPointOpen(lv, keys[i]));
            }
        }
        UpdateLv();
    }

    /// <summary>Four items a row, rows 150 units apart, from the top of the grid.</summary>
    public Vector2 CheckPointPosition(int i)
    {
        // Centres the row on x = 0: with four items, columns 0 to 3 lie at −1.5, −0.5, 0.5 and 1.5
        // cell widths.
        var x = (m_model.GetCol(i) - ((M003.CHECK_POINT_ROW - 1) / 2f)) * M003.CHECK_POINT_CELL_WIDTH;
        // Adding 0.5 gives the middle of the row: with rows 150 apart, row 0 lies at −99 and row 1
        // at −249.
        var y = -TOP_MARGIN - (M003.CHECK_POINT_CELL_HEIGHT * (m_model.GetRow(i) + 0.5f));
        return new Vector2(x, y);
    }

    public void DoClickLv(G00305 btn)
    {
        ShowCheckPoints();
        UpdateCheckPoint(btn.m_id);
        // All levels share this scroll area, so the position left by the previous level is reset.
        if (ScrollView.GetBehaviour<ScrollArea>() is { } scroll) scroll.NormalizedPosition = new Vector2(0f, 1f);
    }

    /// <summary>
    /// Locked checkpoints do not get this far, as G00300.OnClick drops their clicks. Hiding the
    /// page also means that showing it again refreshes the records through OnEnable.
    /// </summary>
    public void DoClickCheckPoint(G00300 btn)
    {
        m_model.StartNewGame(btn.key);
        Node.SetActive(false);
    }

    /// <summary>
    /// Serves the return button and the back listener alike, going one step back: from the
    /// checkpoints to the levels, from the levels to the main page.
    /// </summary>
    public void OnClickReturn()
    {
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        if (ScrollViewLv.ActiveSelf) GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
        else if (ScrollView.ActiveSelf) ShowLvList();
    }

    public void OnClickAds() => AdsManager.GetInstance().Play(AdType.Stimulate, null, null, 5, null);

    public void OnRefreshAdsTimer(string timer, bool isWatch)
    {
        if (AdsManager.GetInstance().IsWatch) SetTimerKey(TXT_FREE);
        else m_videoTimer?.GetBehaviour<LanguageLabel>()?.SetPlainText(timer);
        if (isWatch)
        {
            // Starting again would reset the icon and begin the cycle anew, so repeated events
            // leave a running animation alone.
            if (m_attention is not { IsActive: true }) PlayAttention();
        }
        else
        {
            StopAttention();
        }
    }

    private void SetTimerKey(string key)
    {
        var binding = m_videoTimer?.GetBehaviour<LanguageLabel>();
        // Sets the text only when it would change. The key alone does not settle that, because a
        // countdown written with SetPlainText may have replaced the text, hence the IsPlain test.
        if (binding is not null && (binding.IsPlain || binding.Key != key)) binding.SetText(key);
    }

    private void ShowLvList()
    {
        ScrollView.SetActive(false);
        ScrollViewLv.SetActive(true);
        m_title?.GetBehaviour<LanguageLabel>()?.SetText(TXT_TITLE_LV);
        // The keyboard's ring starts on the list shown.
        Stage?.Focus.Restart();
    }

    private void ShowCheckPoints()
    {
        ScrollViewLv.SetActive(false);
        ScrollView.SetActive(true);
        m_title?.GetBehaviour<LanguageLabel>()?.SetText(TXT_TITLE_CHECKPOINT);
        Stage?.Focus.Restart();
    }

    /// <summary>The video button's call for attention: it swells, then shakes, again and again.</summary>
    public void PlayAttention()
    {
        // Ends an earlier loop first, so two sequences never drive the icon together and each
        // starts from the rest pose.
        StopAttention();
        if (m_video?.Find("icon") is not { } icon) return;
        // One cycle lasts 2.7 seconds, 2 for the swelling and 0.7 for the shake. With −1 loops it
        // repeats until StopAttention kills it.
        m_attention = Stage.Tweens.Sequence()
            .Append(icon.ScaleTo(1.2f, 1f).SetEase(Ease.Linear))
            .Append(icon.ScaleTo(1f, 1f).SetEase(Ease.Linear))
            .Append(icon.RotateTo(20f, 0.2f).SetEase(Ease.Linear))
            .Append(icon.RotateTo(-20f, 0.2f).SetEase(Ease.Linear))
            .Append(icon.RotateTo(10f, 0.1f).SetEase(Ease.Linear))
            .Append(icon.RotateTo(-10f, 0.1f).SetEase(Ease.Linear))
            .Append(icon.RotateTo(0f, 0.1f).SetEase(Ease.Linear))
            .SetMotion(MotionKind.Decorative)
            .SetTarget(icon)
            .SetUnscaled()
            .SetLoops(-1);
    }

    public void StopAttention()
    {
        if (m_attention is { IsActive: true } running) running.Kill();
        m_attention = null;
        if (m_video?.Find("icon") is not { } icon) return;
        // A killed sequence may leave the icon half turned or enlarged, so its rest pose is put
        // back by hand.
        icon.LocalRotation = 0f;
        icon.LocalScale = Vector2.One;
    }

    public bool IsAttentionPlaying => m_attention is { IsActive: true };

    private static void SetContentHeight(Node content, float height) => content.Size = new Vector2(content.Size.X, height);
}
