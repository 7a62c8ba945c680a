/*
 * Draws one task row from its config and its saved record, and turns a click into whatever the
 * record's status allows. Redraws go through BindDataToUI, which runs on Awake, on enable, when
 * the refresh event carries this row's id, and after a claim. A click on a waiting reward hands
 * Claim to the ad manager as a callback, and Claim marks the task finished in TaskData before it
 * pays the diamonds.
 */
using System.Globalization;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// One daily task: its description, "done/target" (never past the target), the award and a button
/// that claims, says "claimed", or sends the player to the games.
/// </summary>
public sealed class TaskItem : Behaviour
{
    public const string TXT_CLAIMED = "TXT_NO_50006";

    /// <summary>The task id shown; 0 is an empty row.</summary>
    public int id;
    public Image? img_pregress;
    public Label? txt_desc;
    public Image? button;
    public Label? btn_txt;
    public Label? txt_progress;
    public Label? txt_awards;
    public Color4[] m_colors = ProgressUi.StateColors1;
    public Color4[] m_colors2 = ProgressUi.StateColors2;

    /// <summary>
    /// Both delegates are built once in the constructor, so subscribing, unsubscribing and claiming
    /// reuse the same instances.
    /// </summary>
    private readonly Action<int> m_onRefresh;
    private readonly Action m_claim;

    public TaskItem()
    {
        m_onRefresh = DoRefresh;
        m_claim = Claim;
    }

    protected override void Awake()
    {
        GlobalEventHandle.OnRefreshTaskHandle += m_onRefresh;
        BindDataToUI();
    }

    protected override void OnDestroy() => GlobalEventHandle.OnRefreshTaskHandle -= m_onRefresh;

    protected override void OnEnable() => BindDataToUI();

    public void DoRefresh(int taskId)
    {
        if (taskId == id) BindDataToUI();
    }

    public void BindDataToUI()
    {
        // With no id, no config row or no saved record, the widgets keep whatever they showed
        // before.
        if (id == 0 || Configs.TTasks.GetValueOrDefault(Configs.Key(id)) is not { } t) return;
        var store = TaskData.GetInstance();
        if (!store.Has(id)) return;
        var d = store.Get(id);
        if (txt_awards is not null) txt_awards.Text = t.Item.ToString(CultureInfo.InvariantCulture);
        ProgressUi.SetKey(txt_desc, t.Desc);
        // With a target of 5, a saved value of 7 reads "5/5" and a value of 3 reads "3/5".
        if (txt_progress is not null) txt_progress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(t.Value, d.value), t.Value);
        if (img_pregress is not null) img_pregress.FillAmount = ProgressUi.Fraction(d.value, t.Value);
        ProgressUi.ShowState(button, btn_txt, ProgressUi.ForSkin(m_colors, m_colors2), d.status);
    }

    public void OnClickButton()
    {
        if (id == 0 || !Configs.TTasks.ContainsKey(Configs.Key(id))) return;
        var store = TaskData.GetInstance();
        if (!store.Has(id)) return;
        switch (store.Get(id).status)
        {
            case LocalData.Claimed:
                ToastManager.Show(TXT_CLAIMED, true);
                break;
            case LocalData.RewardWaiting:
                AudioManager.GetInstance().PlayEffect("sound_eff_task");
                // The ad manager pays a task at once, without a video.
                AdsManager.GetInstance().Play(AdType.GetTask, m_claim, null, 5, null);
                break;
            case LocalData.InProgress:
                GlobalEventHandle.EmitDoClickBottom();
                break;
        }
    }

    /// <summary>
    /// Finish decides whether anything is paid: when it returns false, no diamonds are added and
    /// the player is sent on as for an unfinished task.
    /// </summary>
    private void Claim()
    {
        if (!TaskData.GetInstance().Finish(id))
        {
            GlobalEventHandle.EmitDoClickBottom();
            return;
        }
        GM.GetInstance().AddDiamond(Configs.TTasks.GetValueOrDefault(Configs.Key(id))?.Item ?? 0, true);
        BindDataToUI();
    }
}
