using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// The results of a Game 01: score and best score, a revive for diamonds whose price doubles with
/// every use, a free revive, a new game, the way home and a share that pays a bonus the first time.
/// </summary>
public sealed class G00102 : Behaviour
{
    public const string PREFAB = "Prefabs/G00102";
    public const int BASE_PRICE = 100;
    public const int SHARE_BONUS = 20;

    public Label m_txt_score_value = null!;
    public Label m_txt_record_value = null!;
    public Label m_txt_needGEM = null!;
    public double m_needGEM = BASE_PRICE;
    public int gameID = M001.GAME_ID;

    public Button m_btn_diamond = null!;
    public Button m_btn_ads = null!;
    public Button m_btn_home = null!;
    public Button m_btn_again = null!;
    public Button m_btn_share = null!;
    public Button? m_btn_rank;

    protected override void Awake()
    {
        m_btn_diamond.OnClick.AddListener(OnClickDiamond);
        m_btn_ads.OnClick.AddListener(OnClickAds);
        m_btn_home.OnClick.AddListener(OnClickHome);
        m_btn_again.OnClick.AddListener(OnClickAgain);
        m_btn_share.OnClick.AddListener(OnClickShare);
        m_btn_rank?.OnClick.AddListener(OnClickRank);
    }

    // The score the share button tells.
    private int m_sharedScore;

    public void Load(int score, int maxScore)
    {
        m_sharedScore = score;
        m_txt_score_value.Text = G001.FormatScore(score);
        m_txt_record_value.Text = G001.FormatScore(maxScore);
        Leaderboard.LeaderboardProfile.Record(M001.GAME_ID, score);
    }

    protected override void Start()
    {
        var gm = GM.GetInstance();
        m_needGEM = BASE_PRICE * Math.Pow(2, gm.ConsumeCount);
        m_txt_needGEM.Text = m_needGEM.ToString("0", CultureInfo.InvariantCulture);
        // The end of the run, if the game-over dialog has not counted it already (a thousandth game over in a row skips it).
        var model = M001.GetInstance();
        GameEnd.Commit(M001.GAME_ID, model.Score, model.GetMapMaxNumber());
        model.FinishCount = 0;
        AudioManager.GetInstance().PlayEffect("sound_eff_victory");
        ShareBonus.Offer(m_btn_share);
    }

    /// <summary>The price of the next paid revive, as the balance must cover it.</summary>
    public int NeedGem => (int)Math.Min(int.MaxValue, Math.Round(m_needGEM));

    public void OnClickDiamond()
    {
        var gm = GM.GetInstance();
        if (!gm.isFullGEM(NeedGem))
        {
            ScreenPorts.Toasts?.Show("TXT_NO_50001", true);
            return;
        }
        gm.SetSavedGameID(M001.GAME_ID);
        gm.ConsumeGEM(NeedGem);
        gm.AddConsumeCount();
        Revive();
    }

    /// <summary>The free revive, granted at once by the reward-ad manager.</summary>
    public void OnClickAds() => AdsManager.GetInstance().Play(AdType.ResetLife, () =>
    {
        GM.GetInstance().SetSavedGameID(M001.GAME_ID);
        Revive();
    }, null, 5, null);

    private static void Revive()
    {
        var model = M001.GetInstance();
        model.FillLife(false);
        model.DoFillLife?.Invoke();
        G001.CloseDialog(null);
    }

    public void OnClickHome()
    {
        G001.ClearRun();
        M001.GetInstance().Score = 0;
        G001.CloseDialog(null);
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
    }

    /// <summary>Leaves the finished game like the way home, for this game's leaderboard.</summary>
    public void OnClickRank()
    {
        G001.ClearRun();
        M001.GetInstance().Score = 0;
        G001.CloseDialog(null);
        Leaderboard.LeaderboardPage.Open(M001.GAME_ID);
    }

    public void OnClickAgain()
    {
        G001.ClearRun();
        var model = M001.GetInstance();
        model.Score = 0;
        model.StartNewGame();
        G001.CloseDialog(null);
    }

    public void OnClickShare() => ShareBonus.Share(m_btn_share, m_sharedScore, SHARE_BONUS);
}
