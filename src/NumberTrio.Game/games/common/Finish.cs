using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The game-over dialog of Games 01 and 02: the highest number reached, and a revive by a rewarded
/// video or for 500 diamonds. Declining leads to the game's results dialog. The revive and the
/// results belong to the game (<see cref="IHostedGame"/>).
/// </summary>
public sealed class Finish : Behaviour
{
    public const string PREFAB = "Prefabs/finish";
    public const int REVIVE_PRICE = 500;

    public static Finish? instance;

    private readonly Action m_revive;

    public int m_gameID = 1;
    public int m_number = 1;
    public int m_type = 1;
    /// <summary>Game id → the tile that shows that game's highest number; the game fills it in.</summary>
    public readonly Dictionary<int, Node> m_numberTiles = new();
    public Button m_btn_continue = null!;
    public Button m_btn_coins = null!;
    public Button m_btn_no = null!;

    /// <summary>Game time of the last video request.</summary>
    public float lastAdTime;

    public Finish()
    {
        m_revive = ReviveAfterAd;
    }

    public int GameID { get => m_gameID; set => m_gameID = value; }
    public int Number { get => m_number; set => m_number = value; }

    protected override void Awake()
    {
        m_btn_continue.OnClick.AddListener(OnClickVid);
        m_btn_coins.OnClick.AddListener(OnClickCoin);
        m_btn_no.OnClick.AddListener(OnClickAgain);
    }

    public void Load(int gameId, int number)
    {
        GameEnd.Commit(gameId, HostedGames.Get(gameId)?.Score ?? 0, number);
        m_gameID = gameId;
        m_number = number;
        foreach (var (id, tile) in m_numberTiles) tile.SetActive(id == gameId);
        if (m_numberTiles.TryGetValue(gameId, out var shown)) HostedGames.Get(gameId)?.ShowNumber(shown, number);
    }

    protected override void Start()
    {
        if (instance is null || instance.Node.IsDestroyed) instance = this;
        ScreenPorts.ReviveAfterAd = m_revive;
        Stage.TimeScale = 1f;
        m_btn_coins.Node.SetActive(false);
        m_btn_continue.Node.SetActive(true);
        if (m_type is 1 or 2)
        {
            m_btn_coins.Node.SetActive(true);
            m_btn_coins.Node.ScaleTo(1.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetMotion(MotionKind.Decorative);
        }
        // "No, thanks" cannot be hit for two seconds: a player tapping through does not lose the revive.
        m_btn_no.Node.LocalScale = Vector2.Zero;
        m_btn_no.Node.ScaleTo(1f, 0.2f).SetDelay(2f).SetMotion(MotionKind.Entrance);
        GM.GetInstance().SetFirstFinishGame();
    }

    protected override void OnDestroy()
    {
        m_btn_continue.Node.KillTweens();
        m_btn_coins.Node.KillTweens();
        m_btn_no.Node.KillTweens();
        if (instance == this) instance = null;
        if (ScreenPorts.ReviveAfterAd == m_revive) ScreenPorts.ReviveAfterAd = null;
    }

    /// <summary>Continue by a rewarded video at the place "Revive_Ad"; the adapter revives when it has been watched.</summary>
    public void OnClickVid()
    {
        if (AdmobAdsScript.instance is not { } ads) return;
        if (!ads.isRewardedReady() && ApplovinRewarded.instance?.isApplovinReadyAd() != true)
            ScreenPorts.Toasts?.Show("TXT_NO_50014", true);
        ads.ShowRewardedAd(AdmobAdsScript.Revive_Ad);
        lastAdTime = ads.lastAdTime;
    }

    /// <summary>The game goes on from where it ended (Game 01: five new random lives, the board unchanged).</summary>
    public void ReviveAfterAd()
    {
        GM.GetInstance().SetSavedGameID(m_gameID);
        HostedGames.Get(m_gameID)?.Revive();
        CloseDialog(null);
    }

    public void OnClickCoin()
    {
        var gm = GM.GetInstance();
        if (!gm.isFullGEM(REVIVE_PRICE))
        {
            Frontend.Utils.OfferDiamondsForLack();
            return;
        }
        gm.ConsumeGEM(REVIVE_PRICE);
        ReviveAfterAd();
    }

    /// <summary>A revive through the reward-ad manager, which grants it at once.</summary>
    public void replayed()
    {
        var type = HostedGames.Get(m_gameID)?.ReviveAdType ?? AdType.ResetLife;
        AdsManager.GetInstance().Play(type, ReviveAfterAd, ShowFinish, 5, null);
    }

    /// <summary>No thanks: the results, after a reward-ad request from the second finished game on.</summary>
    public void OnClickAgain()
    {
        if (GM.GetInstance().IsFirstFinishGame())
        {
            ShowFinish();
            return;
        }
        AdsManager.GetInstance().Play(AdType.Finish, ShowFinish, null, 5, null);
    }

    /// <summary>Closes this dialog and opens the game's results; on an empty stack nothing happens.</summary>
    public void ShowFinish()
    {
        var gameId = m_gameID;
        var stage = Stage;
        CloseDialog(() => HostedGames.Get(gameId)?.ShowResults(stage));
    }

    private static void CloseDialog(Action? then) => DialogManager.GetInstance()?.Close(then);

    public void OnClickAds() { }
}
