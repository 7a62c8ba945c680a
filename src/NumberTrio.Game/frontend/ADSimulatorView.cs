using System.Globalization;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Ads;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The window of the simulated rewarded video ("Prefabs/ADSimulator"): it shows the seconds left
/// and a close button; the countdown and the outcome belong to <see cref="ADSimulator"/>.
/// </summary>
public sealed class ADSimulatorView : Behaviour
{
    public ADSimulator? Simulator;
    public Label? m_timer;
    public Image? m_progress;
    private int m_shown = int.MinValue;
    private float m_elapsed;
    private int m_total;

    protected override void Update(float deltaTime)
    {
        if (Simulator is null) return;
        if (m_total == 0) m_total = Math.Max(1, Simulator.m_count);
        m_elapsed += Stage.UnscaledDeltaTime;
        int count = Simulator.m_count;
        if (count != m_shown && m_timer is not null)
        {
            m_shown = count;
            m_timer.Text = count.ToString(CultureInfo.InvariantCulture);
        }
        if (m_progress is not null) m_progress.FillAmount = Math.Clamp(m_elapsed / m_total, 0f, 1f);
    }

    public void OnClickClose() => Simulator?.OnClickClose();

    protected override void OnDestroy() => Simulator?.OnDestroy();
}
