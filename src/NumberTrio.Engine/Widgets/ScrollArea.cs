using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>
/// Makes its node a viewport that clips <see cref="Content"/> (a child) and scrolls it by dragging,
/// with inertia and an elastic edge. Buttons inside keep working: a press that turns into a drag
/// goes to the scroll area and the button gets no click. Runs on unscaled time.
/// </summary>
public class ScrollArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far one notch of the mouse wheel moves the content.</summary>
    public float WheelStep { get; set; } = 90f;

    private bool m_dragging;
    private Vector2 m_dragStartContent;
    private Vector2 m_dragStartPointer;
    private Vector2 m_previous;

    public Node? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>With an elastic edge the content can be pulled past its end and springs back; without, it stops there.</summary>
    public bool Elastic { get; set; } = true;

    /// <summary>Roughly the seconds the spring takes to bring the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Content speed in local units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => m_dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public Signal<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 to 1 per axis: x 0 = left end shown, y 1 = top end shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            Rect view = Node.LocalRect, content = ContentRect(Content.LocalPosition);
            float rx = content.Width - view.Width, ry = content.Height - view.Height;
            return new Vector2(rx <= 0f ? 0f : (view.X - content.X) / rx, ry <= 0f ? 1f : (view.Y - content.Y) / ry);
        }
        set
        {
            if (Content is null) return;
            Rect view = Node.LocalRect, content = ContentRect(Content.LocalPosition);
            float rx = MathF.Max(0f, content.Width - view.Width), ry = MathF.Max(0f, content.Height - view.Height);
            Vector2 pos = Content.LocalPosition;
            if (Horizontal) pos.X += view.X - (Math.Clamp(value.X, 0f, 1f) * rx) - content.X;
            if (Vertical) pos.Y += view.Y - (Math.Clamp(value.Y, 0f, 1f) * ry) - content.Y;
            Content.LocalPosition = pos;
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal override void Awake() => Node.ClipChildren = true;

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content is null) return;
        StopMovement();
        m_dragging = true;
        m_dragStartContent = Content.LocalPosition;
        m_dragStartPointer = Node.WorldToLocal(e.WorldPosition);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!m_dragging || Content is null) return;
        Vector2 delta = Node.WorldToLocal(e.WorldPosition) - m_dragStartPointer;
        Vector2 pos = m_dragStartContent + Mask(delta);
        Vector2 offset = Correction(pos);
        if (Elastic)
        {
            Rect view = Node.LocalRect;
            if (offset.X != 0f) pos.X += offset.X - RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) pos.Y += offset.Y - RubberDelta(offset.Y, view.Height);
        }
        else
        {
            pos += offset;
        }
        Content.LocalPosition = pos;
    }

    public void OnEndDrag(PointerEvent e) => m_dragging = false;

    public void OnScroll(float notches)
    {
        if (Content is null || m_dragging) return;
        StopMovement();
        Vector2 pos = Content.LocalPosition;
        // A turn away from the player moves towards the start: the content goes down (or right).
        if (Vertical) pos.Y -= notches * WheelStep;
        else if (Horizontal) pos.X += notches * WheelStep;
        Content.LocalPosition = pos + Correction(pos);
    }

    /// <summary>Moves the content the least that shows <paramref name="child"/> (a node inside it) whole, as far as it fits.</summary>
    public void ScrollIntoView(Node child)
    {
        if (Content is null || !child.IsDescendantOf(Content)) return;
        StopMovement();
        Rect view = Node.LocalRect;
        if (!Matrix3x2.Invert(Node.WorldMatrix, out Matrix3x2 toView)) return;
        Rect r = Stage.ScreenBounds(child.LocalRect, child.WorldMatrix * toView);
        Vector2 pos = Content.LocalPosition;
        if (Vertical)
        {
            if (r.YMax > view.YMax) pos.Y -= r.YMax - view.YMax;
            else if (r.Y < view.Y) pos.Y += view.Y - r.Y;
        }
        if (Horizontal)
        {
            if (r.XMax > view.XMax) pos.X -= r.XMax - view.XMax;
            else if (r.X < view.X) pos.X += view.X - r.X;
        }
        Content.LocalPosition = pos + Correction(pos);
    }

    protected internal override void OnDisable()
    {
        m_dragging = false;
        StopMovement();
    }

    protected internal override void LateUpdate(float deltaTime)
    {
        if (Content is null) return;
        float dt = Stage.UnscaledDeltaTime;
        Vector2 pos = Content.LocalPosition;
        if (!m_dragging && dt > 0f)
        {
            Vector2 offset = Correction(pos);
            if (offset != Vector2.Zero && Elastic)
            {
                float k = 1f - MathF.Exp(-dt * 4f / MathF.Max(0.001f, Elasticity));
                pos += offset * k;
                if ((offset * (1f - k)).LengthSquared() < 0.01f) pos += offset * (1f - k);
                Velocity = Vector2.Zero;
            }
            else if (Inertia && Velocity != Vector2.Zero)
            {
                Velocity *= MathF.Pow(DecelerationRate, dt);
                if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
                pos += Velocity * dt;
                if (!Elastic) pos += Correction(pos);
            }
            else if (offset != Vector2.Zero)
            {
                pos += offset;
            }
            Content.LocalPosition = pos;
        }
        else if (m_dragging && Inertia && dt > 0f)
        {
            Vector2 v = (pos - m_previous) / dt;
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
        }
        if (pos != m_previous)
        {
            m_previous = pos;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Rect ContentRect(Vector2 position)
    {
        Rect r = Content!.LocalRect;
        return r with { X = r.X + position.X, Y = r.Y + position.Y };
    }

    // What to add to the content position to bring it back inside the viewport's bounds.
    private Vector2 Correction(Vector2 position)
    {
        Rect view = Node.LocalRect, content = ContentRect(position);
        float x = 0f, y = 0f;
        if (Horizontal)
        {
            if (content.Width <= view.Width) x = view.X - content.X;
            else if (content.X > view.X) x = view.X - content.X;
            else if (content.XMax < view.XMax) x = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height) y = view.YMax - content.YMax;
            else if (content.YMax < view.YMax) y = view.YMax - content.YMax;
            else if (content.Y > view.Y) y = view.Y - content.Y;
        }
        return new Vector2(x, y);
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretch);
}
