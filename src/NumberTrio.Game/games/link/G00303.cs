using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// The victory dialog of a solved board: the award of a first completion (doubled by a video), the
/// next checkpoint, and home. After the last checkpoint it says that every board is solved and
/// leads home only.
/// </summary>
public sealed class G00303 : Behaviour
{
    public const string PREFAB = "Prefabs/G00303";
    public const string TXT_ALL_SOLVED = "TXT_NO_50120";
    public const int FIRST_FINISH_FROM = 16;

    public int gameID = M00301.GAME_ID;
    public int m_level = 1;
    public int m_next;
    public int m_lv;
    public int m_award;
    public int m_exp;
    public bool isShowAward;
    public Label? m_txt_coin;
    public Label? m_txt_exp;
    public Node? m_img_circle;
    public Label? m_txt_tips;

    public Button? m_btn_next;
    public Button? m_btn_again;
    public Button? m_btn_home;
    /// <summary>The message that replaces the next button after the last board.</summary>
    public Node? m_txt_end;

    private bool m_closed;

    public bool IsLast => !Configs.TG00301.ContainsKey(Configs.Key(m_next));

    protected override void Awake()
    {
        m_btn_next?.OnClick.AddListener(OnClickNext);
        m_btn_again?.OnClick.AddListener(OnClickAgain);
        m_btn_home?.OnClick.AddListener(OnClickHome);
    }

    public void Load(int score, int next, int lv, int award, int exp)
    {
        m_level = score;
        m_next = next;
        m_lv = lv;
        m_award = award;
        m_exp = exp;
        if (m_txt_coin is not null) m_txt_coin.Text = "+ " + award.ToString(CultureInfo.InvariantCulture);
        if (m_txt_exp is not null) m_txt_exp.Text = "+ " + exp.ToString(CultureInfo.InvariantCulture);
        if (score >= FIRST_FINISH_FROM) GM.GetInstance().SetFirstFinishGame();
        var last = IsLast;
        m_btn_next?.Node.SetActive(!last);
        m_txt_end?.SetActive(last);
    }

    public void IsShowAward(bool isShowAward)
    {
        this.isShowAward = isShowAward;
        Node.Find("panel_award")?.SetActive(isShowAward);
        // Nothing to double on a replay: the button goes with the award.
        m_btn_again?.Node.SetActive(isShowAward);
    }

    protected override void Start()
    {
        var gm = GM.GetInstance();
        gm.SetSavedGameID(0);
        if (isShowAward)
        {
            gm.AddDiamond(m_award, true);
            gm.AddExp(m_exp);
        }
        AudioManager.GetInstance().PlayEffect("sound_eff_popup");
    }

    protected override void OnDestroy() => m_img_circle?.KillTweens();

    public void OnClickNext()
    {
        if (m_closed) return;
        if (IsLast)
        {
            OnClickHome();
            return;
        }
        m_closed = true;
        GM.GetInstance().SetSavedGameID(M00301.GAME_ID);
        var model = M00301.Current;
        model?.DestroyMap();
        model?.StartNewGame(Configs.TG00301[Configs.Key(m_next)].ID);
        GlobalEventHandle.EmitDoRefreshCheckPoint(m_lv);
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        DialogManager.GetInstance()?.Close(null);
        if (m_level % 5 == 0) AdsManager.GetInstance().Play(AdType.Finish, null, null, 5, null);
    }

    /// <summary>
    /// The doubling video: the reward-ad manager pays the award once more when the video ends, and
    /// nothing else is paid on top; then on to the next board. A cancelled video changes nothing.
    /// </summary>
    public void OnClickAgain()
    {
        if (m_closed) return;
        if (!isShowAward)
        {
            OnClickNext();
            return;
        }
        AdsManager.GetInstance().Play(AdType.MultiAwards, () =>
        {
            GlobalEventHandle.EmitDoRefreshCheckPoint(m_lv);
            OnClickNext();
        }, null, m_award, null);
    }

    public void OnClickHome()
    {
        if (m_closed) return;
        m_closed = true;
        M00301.Current?.DestroyMap();
        var gm = GM.GetInstance();
        gm.SetSavedGameID(0);
        gm.ResetConsumeCount();
        gm.GameId = 0;
        GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
        GlobalEventHandle.EmitDoRefreshCheckPoint(m_lv);
        AudioManager.GetInstance().PlayEffect("sound_eff_button");
        DialogManager.GetInstance()?.Close(null);
    }
}
