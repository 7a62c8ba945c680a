using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The level-up dialog ("Prefabs/LevelUp") of one level: it shows the level and its reward and pays
/// that reward exactly once, plainly (OK, or closed any other way such as the back key) or five
/// times after a "DoubleCoins" video.
/// </summary>
public sealed class LevelUp : Behaviour
{
    public const string PREFAB = "Prefabs/LevelUp";
    public const int VIDEO_MULTIPLIER = 5;
    /// <summary>The analytics service's standard level-up event and its level parameter.</summary>
    public const string EVENT_LEVEL_UP = "level_up";
    public const string PARAM_LEVEL = "level";

    /// <summary>The dialog shown last (the ad adapters call back into it).</summary>
    public static LevelUp? instance;

    public Node? m_img_cirlce;
    public Label? m_txt_lv_value;
    public Label? m_txt_awards;

    /// <summary>The level this dialog stands for; the player's level when not set.</summary>
    public int m_level;

    private bool m_paid;
    private readonly Action m_getDoubleCoins;

    public LevelUp() => m_getDoubleCoins = GetDoubleCoins;

    /// <summary>Runs when the dialog is gone, however it was closed (the queue shows the next level or lets the game go on).</summary>
    public Action<LevelUp>? OnClosed;

    public bool IsPaid => m_paid;

    public int Reward => Configs.TPlayers.GetValueOrDefault(Configs.Key(m_level))?.Item ?? 0;

    protected override void Awake()
    {
        instance = this;
        ScreenPorts.GetDoubleCoins = m_getDoubleCoins;
        if (m_level <= 0) m_level = GM.GetInstance().lv;
        InitUI();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ScreenPorts.GetDoubleCoins == m_getDoubleCoins) ScreenPorts.GetDoubleCoins = null;
        // Closed without OK or the video (the back key): the reward is paid as OK pays it.
        Pay(1);
        OnClosed?.Invoke(this);
    }

    public void InitUI()
    {
        ProgressUi.SetKey(m_txt_lv_value, "TXT_NO_10006", m_level);
        Services.Analytics.LogEvent(EVENT_LEVEL_UP, PARAM_LEVEL, m_level.ToString(CultureInfo.InvariantCulture));
        if (Configs.TPlayers.GetValueOrDefault(Configs.Key(m_level)) is { } row && m_txt_awards is not null)
            m_txt_awards.Text = "+" + row.Item.ToString(CultureInfo.InvariantCulture);
        PlayGlow();
    }

    public void OnClickOK()
    {
        Pay(1);
        Close();
    }

    /// <summary>Asks for the "DoubleCoins" video; with none ready the player is told so and the dialog stays.</summary>
    public void DoubleOK()
    {
        var ads = AdmobAdsScript.instance;
        if (ads is null || (!ads.isRewardedReady() && ApplovinRewarded.instance?.isApplovinReadyAd() != true))
        {
            ToastManager.Show("TXT_NO_50014", true);
            return;
        }
        // The adapter notes the time of this ad itself.
        ads.ShowRewardedAd(AdmobAdsScript.DoubleCoins);
    }

    /// <summary>The video has earned its reward: five times the level's reward, then close.</summary>
    public void GetDoubleCoins()
    {
        Pay(VIDEO_MULTIPLIER);
        Close();
    }

    private void Pay(int multiplier)
    {
        if (m_paid) return;
        m_paid = true;
        if (Configs.TPlayers.GetValueOrDefault(Configs.Key(m_level)) is { } row) GM.GetInstance().AddDiamond(row.Item * multiplier, true);
    }

    private void Close()
    {
        if (DialogManager.GetInstance() is { } manager && manager.Top == Node) manager.Close(null);
    }

    private void PlayGlow()
    {
        if (m_img_cirlce is null || Node.Stage is null) return;
        m_img_cirlce.KillTweens();
        m_img_cirlce.LocalScale = new System.Numerics.Vector2(0.8f, 0.8f);
        m_img_cirlce.Alpha = 1f;
        Stage.Tweens.Sequence()
            .AppendCallback(() =>
            {
                m_img_cirlce.LocalScale = new System.Numerics.Vector2(0.8f, 0.8f);
                m_img_cirlce.Alpha = 1f;
            })
            .Append(m_img_cirlce.FadeTo(0f, 1f).SetEase(Ease.Linear))
            .Join(m_img_cirlce.ScaleTo(1.2f, 1f).SetEase(Ease.Linear).SetMotion(MotionKind.Decorative))
            .AppendInterval(1f)
            .SetTarget(m_img_cirlce)
            .SetLoops(-1)
            .SetUnscaled();
    }
}
