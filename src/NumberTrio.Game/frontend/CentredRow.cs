using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Keeps a row of pieces (a caption, a sign, a count) centred as one group on their parent, at the
/// width each text takes now: a caption boxed for its longest language would otherwise leave a
/// short word off centre. Labels are centred in their boxes; the row is laid out again when a text
/// changes (a language switch, a new count).
/// </summary>
public sealed class CentredRow : Behaviour
{
    private readonly Node[] m_items;
    private readonly string?[] m_laidOut;
    private readonly float m_gap;

    public CentredRow(float gap, params Node[] items)
    {
        m_gap = gap;
        m_items = items;
        m_laidOut = new string?[items.Length];
        foreach (var item in items)
        {
            if (item is Label label) label.Alignment = TextAlign.MiddleCenter;
        }
    }

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate(float deltaTime)
    {
        for (int i = 0; i < m_items.Length; i++)
        {
            if (m_items[i] is Label label && !ReferenceEquals(label.Text, m_laidOut[i]))
            {
                Arrange();
                return;
            }
        }
    }

    /// <summary>Places the pieces side by side, the group's middle on the parent's.</summary>
    public void Arrange()
    {
        float total = m_gap * (m_items.Length - 1);
        for (int i = 0; i < m_items.Length; i++) total += Width(i);
        float x = -total * 0.5f;
        for (int i = 0; i < m_items.Length; i++)
        {
            float w = Width(i);
            var item = m_items[i];
            item.LocalPosition = new Vector2(x + (w * 0.5f), item.LocalPosition.Y);
            x += w + m_gap;
            if (item is Label label) m_laidOut[i] = label.Text;
        }
    }

    // A label takes the width of its text (never more than its box); anything else its own size.
    private float Width(int i) => m_items[i] is Label label ? MathF.Min(label.PreferredSize.X, label.Size.X) : m_items[i].Size.X;
}
