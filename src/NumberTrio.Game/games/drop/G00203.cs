using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;

namespace NumberTrio.Game.Games.Drop;

/// <summary>
/// The results of a Game 02: score and best score, a revive through a video, a new game, the way
/// home, and a share that pays a bonus while the daily share bonus is open.
/// </summary>
public sealed class G00203 : Behaviour
{
    public const string PREFAB = "Prefabs/G00203";
    public const int SHARE_BONUS = 5;

    public Label m_txt_score_value = null!;
    public Label m_txt_record_value = null!;
    public Label? m_txt_tips;
    public Button m_btn_again = null!;
    public Button m_btn_main = null!;
    public Button m_btn_ads = null!;
    public Button m_btn_share = null!;
    public Button? m_btn_rank;
    public int gameID = M002.GAME_ID;

    protected override void Awake()
    {
        m_btn_again.OnClick.AddListener(OnClickAgain);
        m_btn_main.OnClick.AddListener(OnClickHome);
        m_btn_ads.OnClick.AddListener(OnClickAds);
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
        Leaderboard.LeaderboardProfile.Record(M002.GAME_ID, score);
    }

    protected override void Start()
    {
        // No Game 02 is saved any more: closing the app here starts without it.
        // The end of the run, if the game-over dialog has not counted it already (a long run of game overs skips it).
        var model = M002.GetInstance();
        GameEnd.Commit(M002.GAME_ID, model.m_score, model.GetMapMaxNumber());
        model.m_finishCount = 0;
        AudioManager.GetInstance().PlayEffect("sound_eff_victory");
        ShareBonus.Offer(m_btn_share);
    }

    public void OnClickAgain()
    {
        GM.GetInstance().SetSavedGameID(M002.GAME_ID);
        M002.GetInstance().StartNewGame();
        G001.CloseDialog(null);
    }

    /// <summary>A revive through a video: three rows cleared at the end line and the board pushed back.</summary>
    public void OnClickAds() => AdsManager.GetInstance().Play(AdType.UseProp, () =>
    {
        GM.GetInstance().SetSavedGameID(M002.GAME_ID);
        G001.CloseDialog(null);
        M002.GetInstance().DoVedioRefresh?.Invoke();
    }, null, 5, null);

    public void OnClickShare() => ShareBonus.Share(m_btn_share, m_sharedScore, SHARE_BONUS);

    public void OnClickHome()
    {
        Leave();
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
    }

    /// <summary>Leaves the finished game like the way home, for this game's leaderboard.</summary>
    public void OnClickRank()
    {
        Leave();
        Leaderboard.LeaderboardPage.Open(M002.GAME_ID);
    }

    private static void Leave()
    {
        G002.ClearRun();
        M002.GetInstance().m_score = 0;
        G001.CloseDialog(null);
    }
}
