using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// What the progression pages have in common: the back key and back button return home, the
/// free-diamond video button shows the shared countdown (or "free" once the video is back) and
/// calls for attention while it can be watched, and the rows slide in from below when the page is shown.
/// </summary>
public abstract class ProgressPage : Behaviour
{
    /// <summary>Where a row starts its entrance, below its list's centre.</summary>
    public const float EntranceY = -568f;
    public const float EntranceTime = 0.2f;
    public const float EntranceStagger = 0.05f;

    public Node? m_video;
    public Label? m_videoTimer;

    private Tween? m_tip;
    private Tween? m_entrance;
    private float[]? m_rowHomes;
    private readonly Action<string, bool> m_onTimer;
    private readonly Action m_onReturn;

    protected ProgressPage()
    {
        m_onTimer = OnRefreshAdsTimer;
        m_onReturn = OnClickReturn;
    }

    /// <summary>The rows that slide in, in order.</summary>
    protected abstract IReadOnlyList<Node> EntranceRows { get; }

    /// <summary>The skins page wiggles its video icon like the achievements page; the tasks page only swells it.</summary>
    protected virtual bool RotatingTip => true;

    public bool IsTipPlaying => m_tip is { IsActive: true };

    protected override void Awake() => GlobalEventHandle.AdsHandle += m_onTimer;

    protected override void OnDestroy() => GlobalEventHandle.AdsHandle -= m_onTimer;

    protected override void Update(float deltaTime) => Frontend.Utils.BackListener(Node, m_onReturn);

    public virtual void OnClickReturn() => GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);

    public void OnClickAds() => AdsManager.GetInstance().Play(AdType.Stimulate, null, null, 5, null);

    public void OnRefreshAdsTimer(string timer, bool isWatch)
    {
        var binding = m_videoTimer?.GetBehaviour<LanguageLabel>();
        if (AdsManager.GetInstance().IsWatch) binding?.SetText("TXT_NO_50037");
        else binding?.SetPlainText(timer);
        if (isWatch) PlayAdsTipAni();
        else StopAdsTipsAni();
    }

    /// <summary>The label says "free" and the icon calls for attention while the free video can be watched.</summary>
    protected void ShowVideoState()
    {
        if (!AdsManager.GetInstance().IsWatch) return;
        m_videoTimer?.GetBehaviour<LanguageLabel>()?.SetText("TXT_NO_50037");
        PlayAdsTipAni();
    }

    public void PlayAdsTipAni()
    {
        StopAdsTipsAni();
        if (m_video is null) return;
        m_tip = RotatingTip
            ? MainScene.Wiggle(Stage, m_video)
            : Stage.Tweens.Sequence()
                .Append(m_video.ScaleTo(1.2f, 1f).SetEase(Ease.Linear))
                .Append(m_video.ScaleTo(1f, 1f).SetEase(Ease.Linear))
                .SetMotion(MotionKind.Decorative)
                .SetTarget(m_video)
                .SetLoops(-1);
    }

    public void StopAdsTipsAni()
    {
        if (m_video is null) return;
        if (m_tip is { IsActive: true } tip) tip.Kill();
        m_tip = null;
        m_video.LocalRotation = 0f;
        m_video.LocalScale = Vector2.One;
    }

    /// <summary>
    /// Each row drops to <see cref="EntranceY"/>, hidden, and rises back to its place in 0.2 s,
    /// shown as its rise begins, 0.05 s after the row before it.
    /// </summary>
    public void EntranceAni()
    {
        ShowVideoState();
        var rows = EntranceRows;
        if (rows.Count == 0) return;
        // The places are taken once, from the layout: a page shown again mid-entrance must not take a row's passing height for its place.
        m_rowHomes ??= rows.Select(r => r.LocalPosition.Y).ToArray();
        if (m_entrance is { IsActive: true } running) running.Kill();
        var group = Stage.Tweens.Sequence();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.KillTweens();
            float home = m_rowHomes[i];
            row.LocalPosition = new Vector2(row.LocalPosition.X, EntranceY);
            row.SetActive(false);
            float start = i * EntranceStagger;
            group.InsertCallback(start, () => row.SetActive(true));
            group.Insert(start, row.LocalMoveYTo(home, EntranceTime));
        }
        m_entrance = group.SetMotion(MotionKind.Entrance).SetTarget(Node).SetUnscaled();
    }

    /// <summary>Puts every row at its place at once (a test or a screenshot that must not wait).</summary>
    public void FinishEntrance()
    {
        if (m_entrance is { IsActive: true } running) running.Kill(complete: true);
    }

    protected override void OnEnable() => EntranceAni();
}
