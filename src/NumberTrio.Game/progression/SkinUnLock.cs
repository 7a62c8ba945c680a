using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Progression;

/// <summary>
/// The unlock dialog of a locked skin ("Prefabs/skinBuy"): buy it for good, or try it for free by
/// watching a video (the trial ends at a later daily reset).
/// </summary>
public sealed class SkinUnLock : Behaviour
{
    public const string PREFAB = "Prefabs/skinBuy";

    /// <summary>A preview per skin, index = skin id − 1.</summary>
    public Node[] m_skins = [];
    public Node? m_skinIcon;
    public Label? m_skinPrice;
    public int m_skinID = 1;
    /// <summary>Diamond price per skin, index = skin id − 1: skin 2 costs 100.</summary>
    public static readonly int[] Prices = [0, 100];

    /// <summary>Diamond price per skin, index = skin id − 1.</summary>
    public int[] prices = Prices;
    public Action<int>? OnUnlockSuccess;

    private readonly Action m_onVideo;

    public SkinUnLock() => m_onVideo = OnVideoWatched;

    public int SkinID
    {
        get => m_skinID;
        set => m_skinID = value;
    }

    public int Price => m_skinID >= 1 && m_skinID <= prices.Length ? prices[m_skinID - 1] : 0;

    public void Load(int skinID)
    {
        m_skinID = skinID;
        for (int i = 0; i < m_skins.Length; i++) m_skins[i].SetActive(i == skinID - 1);
        if (m_skinPrice is not null) m_skinPrice.Text = Price.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOnUnlockSuccess(Action<int>? callback) => OnUnlockSuccess = callback;

    public void OnClickBuy()
    {
        var gm = GM.GetInstance();
        if (!gm.isFullGEM(Price))
        {
            ToastManager.Show("TXT_NO_50001", true);
            return;
        }
        gm.ConsumeGEM(Price);
        gm.SetSkinData(m_skinID, 0);
        OnUnlockSuccess?.Invoke(m_skinID);
        Close();
    }

    /// <summary>The free trial; with no video to show the ad manager says so and nothing else happens.</summary>
    public void OnClickVedio() => AdsManager.GetInstance().Play(AdType.Skin, m_onVideo, null, 5, null);

    public void OnClickClose() => Close();

    private void OnVideoWatched()
    {
        var gm = GM.GetInstance();
        gm.SetSkinData(m_skinID, 2);
        gm.SetSkinFreeTime(m_skinID, Services.Clock.Now);
        OnUnlockSuccess?.Invoke(m_skinID);
        Close();
    }

    private void Close()
    {
        if (DialogManager.GetInstance() is { } manager && manager.Top == Node) manager.Close(null);
    }
}
