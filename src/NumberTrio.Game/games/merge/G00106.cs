using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The bomb offer for a player stuck with at most one life: buy the bomb (charged when it is used),
/// watch a video for a free one, or close.
/// </summary>
public sealed class G00106 : Behaviour
{
    public const string PREFAB = "Prefabs/G00106";

    public static G00106? instance;

    private readonly Action m_videoReward;

    public Action? OnClickAdsHandle;
    public Action? OnClickAdsHandle2;
    public Action? OnClickCloseHandle;

    public Button m_btn_buy = null!;
    public Button m_btn_video = null!;
    public Button m_btn_close = null!;
    public Label? m_txt_price;

    /// <summary>Game time of the last video request.</summary>
    public float lastAdTime;

    public G00106()
    {
        m_videoReward = BombVideoEffect;
    }

    protected override void Awake()
    {
        m_btn_buy.OnClick.AddListener(OnClickADS);
        m_btn_video.OnClick.AddListener(OnClickAdsEffect);
        m_btn_close.OnClick.AddListener(OnClickClose);
    }

    // The screen keeps one offer and opens it again and again: each opening is brought up to date
    // here (texts in another language and colours of another skin follow on their own).
    protected override void OnEnable()
    {
        instance = this;
        ScreenPorts.BombVideoEffect = m_videoReward;
        if (m_txt_price is not null) m_txt_price.Text = StoredText.Int(G001.SelectionPrice(1));
    }

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
        if (ScreenPorts.BombVideoEffect == m_videoReward) ScreenPorts.BombVideoEffect = null;
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>Buy: the balance must cover the bomb's whole price; it is charged when the bomb is used.</summary>
    public void OnClickADS()
    {
        if (!GM.GetInstance().isFullGEM(G001.SelectionPrice(1)))
        {
            ScreenPorts.Toasts?.Show("TXT_NO_50001", true);
            return;
        }
        OnClickAdsHandle?.Invoke();
        G001.CloseDialog(null);
    }

    /// <summary>A rewarded video at the place "BombReward"; watched to the end, it gives the bomb.</summary>
    public void OnClickAdsEffect()
    {
        var ads = AdmobAdsScript.instance;
        if (ads is null || !ads.isRewardedReady())
        {
            ScreenPorts.Toasts?.Show("TXT_NO_50014", true);
            return;
        }
        ads.ShowRewardedAd(AdmobAdsScript.BombReward);
        lastAdTime = ads.lastAdTime;
    }

    public void BombVideoEffect()
    {
        OnClickAdsHandle2?.Invoke();
        G001.CloseDialog(null);
    }

    public void OnClickClose()
    {
        OnClickCloseHandle?.Invoke();
        G001.CloseDialog(null);
    }
}
