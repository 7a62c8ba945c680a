using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The pause dialog ("Prefabs/pause"): the score so far and three ways on. Its buttons run their
/// handler first and close the dialog afterwards.
/// </summary>
public sealed class Pause : Behaviour
{
    public const string SCORE_FORMAT = "{0:0,00}";

    public Label? m_lb_title;
    public Label? m_lb_score;
    public Label? m_lb_score_value;
    public Node? m_btn_home;
    public Node? m_btn_refresh;
    public Node? m_btn_continue;
    public Action? OnClickHomeHandle;
    public Action? OnClickRefreshHandle;
    public Action? OnClickContinueHandle;
    /// <summary>Runs when the dialog goes, however it was closed (a button, or the back key).</summary>
    public Action? OnClosedHandle;

    protected override void OnDestroy() => OnClosedHandle?.Invoke();

    public void SetScore(int score)
    {
        if (m_lb_score_value is not null) m_lb_score_value.Text = OverlayNumber.Format(score, SCORE_FORMAT);
    }

    /// <summary>Shows <paramref name="text"/> as it is where the score stands (a game whose number is not a score).</summary>
    public void SetValueText(string text)
    {
        if (m_lb_score_value is not null) m_lb_score_value.Text = text;
    }

    /// <summary>Binds the score caption to a text key (Game 02 shows "TXT_NO_10007").</summary>
    public void SetTitle(string id) => m_lb_score?.GetBehaviour<LanguageLabel>()?.SetText(id);

    public void OnClickHome()
    {
        OnClickHomeHandle?.Invoke();
        DialogManager.GetInstance()?.Close(null);
    }

    public void OnClickRefresh()
    {
        RunThroughAds(AdType.Refresh, OnClickRefreshHandle);
        DialogManager.GetInstance()?.Close(null);
    }

    public void OnClickContinue()
    {
        RunThroughAds(AdType.Continue, OnClickContinueHandle);
        DialogManager.GetInstance()?.Close(null);
    }

    private static void RunThroughAds(AdType type, Action? handler)
    {
        if (GM.GetInstance().IsRandomStatus(50)) AdsManager.GetInstance().Play(type, handler, null, 5, null);
        else handler?.Invoke();
    }
}
