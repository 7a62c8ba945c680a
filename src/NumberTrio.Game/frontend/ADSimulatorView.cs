using System.Globalization;
using System.Numerics;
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
    /// <summary>The shapes that drift about the pretend video.</summary>
    public List<Node> m_blobs = new();
    private readonly List<Vector2> m_homes = new();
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
        if (m_homes.Count != m_blobs.Count)
        {
            m_homes.Clear();
            foreach (var blob in m_blobs) m_homes.Add(blob.LocalPosition);
        }
        for (int i = 0; i < m_blobs.Count; i++)
        {
            float phase = m_elapsed * (1.3f + (0.4f * i)) + (i * 2.1f);
            m_blobs[i].LocalPosition = m_homes[i] + new Vector2(MathF.Sin(phase) * 40f, MathF.Cos(phase * 0.8f) * 30f);
        }
    }

    public void OnClickClose() => Simulator?.OnClickClose();

    protected override void OnDestroy() => Simulator?.OnDestroy();
}
