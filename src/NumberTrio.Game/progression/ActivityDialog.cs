using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Progression;

/// <summary>The pop-up that shows what a sign-in day paid, over a slowly turning glow.</summary>
public sealed class ActivityDialog : Behaviour
{
    public Label? m_txt_awards;
    public Label? m_txt_day;
    public Node? m_button;
    public Node? m_img_circle;
    /// <summary>The caption key of each day, 1-based by position.</summary>
    public string[] m_languages = [];

    public void Load(int day)
    {
        if (Configs.TActivitys.GetValueOrDefault(Configs.Key(day)) is not { } record) return;
        if (m_txt_awards is not null) m_txt_awards.Text = "+" + record.Item.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (day >= 1 && day <= m_languages.Length) ProgressUi.SetKey(m_txt_day, m_languages[day - 1]);
        PlayAni();
    }

    /// <summary>The glow turns from the moment the pop-up is shown.</summary>
    protected override void Awake() => PlayAni();

    public void PlayAni()
    {
        // Loaded before it is shown, the pop-up starts turning when it arrives on the stage.
        if (m_img_circle is null || Node?.Stage is null) return;
        m_img_circle.KillTweens();
        m_img_circle.RotateBy(180f, 2f).SetEase(Ease.Linear).SetLoops(-1).SetMotion(MotionKind.Decorative).SetUnscaled();
    }

    public void OnClickButton() => DialogManager.GetInstance()?.Close(null);
}
