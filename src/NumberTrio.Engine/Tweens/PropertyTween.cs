using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tweens;

/// <summary>The property a <see cref="PropertyTween"/> animates.</summary>
public enum TweenProperty : byte
{
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    WorldPosition,
    AnchoredPosition,
    Scale,
    ScaleX,
    ScaleY,
    Rotation,
    /// <summary><see cref="Node.Alpha"/>, which fades the whole subtree.</summary>
    Alpha,
    /// <summary><see cref="Graphic.Color"/>.</summary>
    Color,
    /// <summary>The alpha of <see cref="Graphic.Color"/> only.</summary>
    ColorAlpha,
    /// <summary><see cref="Image.FillAmount"/>.</summary>
    FillAmount,
    /// <summary>A float handed to a setter.</summary>
    Value,
    /// <summary>World position along hops of a given height.</summary>
    Jump,
}

/// <summary>
/// Animates one property from its value when the tween starts (after its delay) to an end value.
/// With <see cref="SetRelative"/> the end value is an offset added to the start value.
/// </summary>
public sealed class PropertyTween : Tween
{
    private float m_duration;
    private Node? m_node;
    private Action<float>? m_setter;
    private Vector4 m_from;
    private Vector4 m_to;
    private Vector4 m_toGiven;
    private bool m_relative;
    private float m_jumpHeight;
    private int m_jumps;
    private long m_cycle;
    // From the stage's motion policy, read as the tween starts and as each cycle of a loop begins.
    private Ease m_playedEase;
    private bool m_flat;
    // Reduced motion: the tween leaves its property alone (a decoration held still, an entrance
    // whose end was put once as it started).
    private bool m_still;
    private bool m_settled;
    // A decoration that was still plays again: it takes its start values anew when next reached.
    private bool m_recapture;

    internal PropertyTween()
    {
    }

    /// <summary>Sets up a new or recycled tween.</summary>
    internal PropertyTween Init(TweenProperty property, Node? node, Vector4 to, float duration, Action<float>? setter = null, Vector4 from = default)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be 0 or more.");
        if (property is TweenProperty.Color or TweenProperty.ColorAlpha && node is not Graphic)
            throw new ArgumentException("Colour tweens need an image or a label.", nameof(node));
        if (property == TweenProperty.FillAmount && node is not Image)
            throw new ArgumentException("Fill tweens need an image.", nameof(node));
        Property = property;
        m_node = node;
        m_to = to;
        m_toGiven = to;
        m_from = from;
        m_duration = duration;
        m_setter = setter;
        Target = node;
        return this;
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        m_node = null;
        m_setter = null;
        m_from = m_to = m_toGiven = default;
        m_relative = false;
        m_jumpHeight = 0f;
        m_jumps = 0;
        m_cycle = 0;
        m_playedEase = Ease.OutQuad;
        m_flat = false;
        m_still = m_settled = m_recapture = false;
        SettlesOnKill = false;
    }

    /// <summary>A kill without completing still puts the end value (the fade of a reduced entrance).</summary>
    internal bool SettlesOnKill { get; set; }

    /// <summary>The node it animates (null for a value tween).</summary>
    internal Node? Node => m_node;

    /// <summary>Under reduced motion, this tween put its end value as it started (part of an entrance).</summary>
    internal bool HeldAtEnd => m_settled;

    /// <summary>Whether the property places, sizes or turns the node (what reduced motion may hold still).</summary>
    internal bool Moves => Property is not (TweenProperty.Alpha or TweenProperty.Color or TweenProperty.ColorAlpha
        or TweenProperty.FillAmount or TweenProperty.Value);

    public TweenProperty Property { get; private set; }

    public override float Duration => m_duration;

    /// <summary>The end value is added to the start value (move by, rotate by, scale by).</summary>
    public PropertyTween SetRelative(bool relative = true)
    {
        m_relative = relative;
        return this;
    }

    internal void SetJump(float height, int jumps)
    {
        m_jumpHeight = height;
        m_jumps = Math.Max(1, jumps);
    }

    protected override void Startup()
    {
        Capture();
        ChooseMotion();
        if (!MotionReduced || !Moves || EffectiveMotion != MotionKind.Entrance) return;
        // The end is put once, now: in a sequence, a later step's end must win over this one's.
        Put(Math.Max(0, Loops - 1), 1.0);
        m_still = m_settled = true;
        // In a sequence, the sequence fades its nodes in once for all its steps.
        if (Parent is null) Runner!.FadeIn(m_node!, MathF.Min(Runner.Motion.EntranceFade, m_duration), Unscaled);
    }

    private void Recapture()
    {
        if (!m_recapture) return;
        m_recapture = false;
        Capture();
    }

    private void Capture()
    {
        if (Property != TweenProperty.Value) m_from = Read();
        m_to = !m_relative ? m_toGiven : Property is TweenProperty.Color ? m_from * m_toGiven : m_from + m_toGiven;
    }

    /// <summary>
    /// Reads the motion policy: as the tween starts, and again as each cycle of a loop begins, so
    /// that an endless wiggle stops (or starts again) soon after the setting changes.
    /// </summary>
    private void ChooseMotion()
    {
        if (m_settled) return;
        bool reduced = MotionReduced;
        m_playedEase = reduced ? Easing.Calm(Ease) : Ease;
        m_flat = reduced;
        bool still = reduced && Moves && EffectiveMotion == MotionKind.Decorative;
        if (m_still && !still) m_recapture = true;
        m_still = still;
    }

    internal override void Killed()
    {
        if (SettlesOnKill && m_node is not null) m_node.Alpha = m_to.X;
    }

    internal override bool GotoPlayed(double played)
    {
        Recapture();
        double d = m_duration;
        if (Loops >= 0 && played >= (d * Loops) - Epsilon)
        {
            m_cycle = Math.Max(0, Loops - 1);
            ApplyProgress(m_cycle, 1.0);
            return true;
        }
        if (d <= 0)
        {
            ApplyProgress(0, 1.0);
            return false;
        }
        long cycle = (long)Math.Floor((played + Epsilon) / d);
        double local = Math.Max(0, played - (cycle * d));
        if (cycle != m_cycle)
        {
            bool wasStill = m_still;
            ChooseMotion();
            // Held from now on: it rests where this cycle starts, as a full cycle would have begun.
            if (m_still && !wasStill) Put(cycle, 0.0);
            Recapture();
        }
        m_cycle = cycle;
        ApplyProgress(cycle, local / d);
        return false;
    }

    internal override void GotoEndOfCycle() => ApplyProgress(m_cycle, 1.0);

    internal override void RewindValues()
    {
        m_cycle = 0;
        ApplyProgress(0, 0.0);
        ChooseMotion();
    }

    private void ApplyProgress(long cycle, double progress)
    {
        if (!m_still) Put(cycle, progress);
    }

    private void Put(long cycle, double progress)
    {
        float p = (float)Math.Clamp(progress, 0.0, 1.0);
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(m_playedEase, p), p);
    }

    private static float Mix(float a, float b, float t) => (a * (1f - t)) + (b * t);

    private static Vector2 Mix(Vector4 a, Vector4 b, float t) => new(Mix(a.X, b.X, t), Mix(a.Y, b.Y, t));

    private Vector4 Read()
    {
        Node n = m_node!;
        return Property switch
        {
            TweenProperty.LocalPosition or TweenProperty.LocalPositionX or TweenProperty.LocalPositionY => new Vector4(n.LocalPosition, 0f, 0f),
            TweenProperty.WorldPosition or TweenProperty.Jump => new Vector4(n.WorldPosition, 0f, 0f),
            TweenProperty.AnchoredPosition => new Vector4(n.AnchoredPosition, 0f, 0f),
            TweenProperty.Scale or TweenProperty.ScaleX or TweenProperty.ScaleY => new Vector4(n.LocalScale, 0f, 0f),
            TweenProperty.Rotation => new Vector4(n.LocalRotation, 0f, 0f, 0f),
            TweenProperty.Alpha => new Vector4(n.Alpha, 0f, 0f, 0f),
            TweenProperty.Color => ToVector(((Graphic)n).Color),
            TweenProperty.ColorAlpha => new Vector4(((Graphic)n).Color.A, 0f, 0f, 0f),
            TweenProperty.FillAmount => new Vector4(((Image)n).FillAmount, 0f, 0f, 0f),
            _ => m_from,
        };
    }

    private void Apply(float e, float raw)
    {
        Node? n = m_node;
        switch (Property)
        {
            case TweenProperty.LocalPosition:
                n!.LocalPosition = Mix(m_from, m_to, e);
                break;
            case TweenProperty.LocalPositionX:
                n!.LocalPosition = new Vector2(Mix(m_from.X, m_to.X, e), n.LocalPosition.Y);
                break;
            case TweenProperty.LocalPositionY:
                n!.LocalPosition = new Vector2(n.LocalPosition.X, Mix(m_from.Y, m_to.Y, e));
                break;
            case TweenProperty.WorldPosition:
                n!.WorldPosition = Mix(m_from, m_to, e);
                break;
            case TweenProperty.AnchoredPosition:
                n!.AnchoredPosition = Mix(m_from, m_to, e);
                break;
            case TweenProperty.Scale:
                n!.LocalScale = Mix(m_from, m_to, e);
                break;
            case TweenProperty.ScaleX:
                n!.LocalScale = new Vector2(Mix(m_from.X, m_to.X, e), n.LocalScale.Y);
                break;
            case TweenProperty.ScaleY:
                n!.LocalScale = new Vector2(n.LocalScale.X, Mix(m_from.Y, m_to.Y, e));
                break;
            case TweenProperty.Rotation:
                n!.LocalRotation = Mix(m_from.X, m_to.X, e);
                break;
            case TweenProperty.Alpha:
                n!.Alpha = Mix(m_from.X, m_to.X, e);
                break;
            case TweenProperty.Color:
                {
                    var g = (Graphic)n!;
                    g.Color = Color4.Lerp(ToColor(m_from), ToColor(m_to), e);
                    break;
                }
            case TweenProperty.ColorAlpha:
                {
                    var g = (Graphic)n!;
                    g.Color = g.Color.WithAlpha(Mix(m_from.X, m_to.X, e));
                    break;
                }
            case TweenProperty.FillAmount:
                ((Image)n!).FillAmount = Mix(m_from.X, m_to.X, e);
                break;
            case TweenProperty.Value:
                m_setter!(Mix(m_from.X, m_to.X, e));
                break;
            case TweenProperty.Jump:
                {
                    Vector2 p = Mix(m_from, m_to, e);
                    float hop = raw >= 1f || m_flat ? 0f : MathF.Abs(MathF.Sin(MathF.PI * m_jumps * raw));
                    n!.WorldPosition = p + new Vector2(0f, m_jumpHeight * hop);
                    break;
                }
        }
    }

    internal static Vector4 ToVector(Color4 c) => new(c.R, c.G, c.B, c.A);

    private static Color4 ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
