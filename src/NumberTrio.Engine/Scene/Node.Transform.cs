using System.Numerics;

namespace NumberTrio.Engine.Scene;

// Placement. A node's local space has its origin at its pivot and y pointing up. Its position in
// the parent is given relative to an anchor: a point (or, when min and max differ, a stretched
// area) inside the parent's rectangle, so children follow when the parent is resized.
public partial class Node
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100f, 100f);
    // Which placement was set last: reparenting without keeping the world placement keeps that one,
    // so `parent.AddChild(new Image { LocalPosition = p })` lands at p whatever the parent's pivot.
    private bool m_placedByLocal;
    private bool m_sizedBySize = true;

    // A size depends on the anchors and sizes of every ancestor, and is read far more often than
    // any of them changes: each drawn node reads its own and, through its position, its parent's.
    // So each node keeps the size it last worked out, valid while no size, anchor or parent
    // anywhere has changed since (one counter for all nodes, moved by every such change).
    private static int s_geometryVersion;
    private int m_sizeVersion = -1;
    private Vector2 m_size;

    internal static void GeometryChanged() => Interlocked.Increment(ref s_geometryVersion);

    private Vector2 m_localScale = Vector2.One;
    private float m_localRotation;
    private float m_feedbackScale = 1f;

    /// <summary>Scale about the pivot.</summary>
    public Vector2 LocalScale
    {
        get => m_localScale;
        set => Set(ref m_localScale, value);
    }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise; not wrapped, so relative turns add up.</summary>
    public float LocalRotation
    {
        get => m_localRotation;
        set => Set(ref m_localRotation, value);
    }

    /// <summary>A scale the widgets apply for press feedback, on top of <see cref="LocalScale"/>.</summary>
    internal float FeedbackScale
    {
        get => m_feedbackScale;
        set => Set(ref m_feedbackScale, value);
    }

    /// <summary>Where the node's anchors sit in the parent's rectangle, 0 to 1 per axis (0.5 = centre).</summary>
    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set
        {
            Set(ref m_anchorMin, value);
            GeometryChanged();
        }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set
        {
            Set(ref m_anchorMax, value);
            GeometryChanged();
        }
    }

    /// <summary>The point of the node's own rectangle that its position, rotation and scale refer to (0.5 = centre).</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set => Set(ref m_pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_anchoredPosition;
        set
        {
            Set(ref m_anchoredPosition, value);
            m_placedByLocal = false;
        }
    }

    /// <summary>The size beyond what the stretched anchors give (the whole size for point anchors).</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            Set(ref m_sizeDelta, value);
            m_sizedBySize = false;
            GeometryChanged();
        }
    }

    /// <summary>Width and height of the node's rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            int version = Volatile.Read(ref s_geometryVersion);
            if (m_sizeVersion == version) return m_size;
            Vector2 size = m_sizeDelta + (ParentSize * (m_anchorMax - m_anchorMin));
            m_size = size;
            m_sizeVersion = version;
            return size;
        }
        set
        {
            Set(ref m_sizeDelta, value - (ParentSize * (m_anchorMax - m_anchorMin)));
            m_sizedBySize = true;
            GeometryChanged();
        }
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>The pivot's position in the parent's local space (origin at the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference + m_anchoredPosition;
        set
        {
            Set(ref m_anchoredPosition, value - AnchorReference);
            m_placedByLocal = true;
        }
    }

    /// <summary>The node's rectangle in its own local space.</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors and pivot at one point of the parent (0,0 bottom left; 1,1 top right).</summary>
    public void SetAnchor(Vector2 anchorAndPivot)
    {
        Vector2 size = Size;
        Vector2 pos = LocalPosition;
        m_anchorMin = m_anchorMax = m_pivot = anchorAndPivot;
        Invalidate();
        GeometryChanged();
        Size = size;
        LocalPosition = pos;
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        m_pivot = new Vector2(0.5f, 0.5f);
        Invalidate();
        GeometryChanged();
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    // Called around a change of parent that keeps the local placement.
    internal (Vector2 Position, Vector2 Size) CaptureLocalPlacement() =>
        (m_placedByLocal ? LocalPosition : m_anchoredPosition, m_sizedBySize ? Size : m_sizeDelta);

    internal void RestoreLocalPlacement((Vector2 Position, Vector2 Size) placement)
    {
        if (m_placedByLocal) LocalPosition = placement.Position;
        if (m_sizedBySize) Size = placement.Size;
    }

    private Vector2 ParentSize => m_parent?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference
    {
        get
        {
            if (m_parent is null) return Vector2.Zero;
            Vector2 parentSize = m_parent.Size;
            Vector2 parentMin = -m_parent.m_pivot * parentSize;
            return parentMin + (parentSize * (m_anchorMin + ((m_anchorMax - m_anchorMin) * m_pivot)));
        }
    }

    // ---- Matrices (System.Numerics row vectors: p' = p * M) ----

    /// <summary>Local space to the parent's local space: scale, then rotate, then translate.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Vector2 s = LocalScale * FeedbackScale;
            float rad = LocalRotation * (MathF.PI / 180f);
            // Most nodes are not turned: the cosine and sine of ±0 are 1 and ±0 without asking.
            float c = 1f, sn = rad;
            if (rad != 0f)
            {
                c = MathF.Cos(rad);
                sn = MathF.Sin(rad);
            }
            Vector2 t = LocalPosition;
            return new Matrix3x2(s.X * c, s.X * sn, -s.Y * sn, s.Y * c, t.X, t.Y);
        }
    }

    /// <summary>Local space to world space (the stage root's space: origin at the centre, y up).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Matrix3x2 m = LocalMatrix;
            for (Node? p = m_parent; p is not null; p = p.m_parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get => m_parent is null ? LocalPosition : Vector2.Transform(LocalPosition, m_parent.WorldMatrix);
        set => LocalPosition = m_parent is null ? value : m_parent.WorldToLocal(value);
    }

    /// <summary>The sum of the rotations up the tree (exact unless a parent is scaled unevenly).</summary>
    public float WorldRotation
    {
        get
        {
            float r = 0f;
            for (Node? n = this; n is not null; n = n.m_parent) r += n.LocalRotation;
            return r;
        }
    }

    /// <summary>The product of the scales up the tree (lossy under rotation, like any 2D engine's).</summary>
    public Vector2 WorldScale
    {
        get
        {
            Vector2 s = Vector2.One;
            for (Node? n = this; n is not null; n = n.m_parent) s *= n.LocalScale;
            return s;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>World point to this node's local space; a node scaled to zero maps everything to its origin.</summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out Matrix3x2 inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    /// <summary>A point in the parent's space to this node's local space; false when the node is scaled to zero.</summary>
    internal bool TryParentToLocal(Vector2 parentPoint, out Vector2 local)
    {
        Vector2 s = LocalScale * FeedbackScale;
        if (s.X == 0f || s.Y == 0f)
        {
            local = default;
            return false;
        }
        Vector2 d = parentPoint - LocalPosition;
        float rad = -LocalRotation * (MathF.PI / 180f);
        // Hit tests run through most of the tree on every press and every focus check, and most
        // nodes are not turned: the cosine and sine of ±0 are 1 and ±0 without asking.
        float c = 1f, sn = rad;
        if (rad != 0f)
        {
            c = MathF.Cos(rad);
            sn = MathF.Sin(rad);
        }
        local = new Vector2(((d.X * c) - (d.Y * sn)) / s.X, ((d.X * sn) + (d.Y * c)) / s.Y);
        return true;
    }

    /// <summary>Screen point (units, y down) to this node's local space. Needs a stage.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => WorldToLocal(RequireStage().ScreenToWorld(screen));

    public Vector2 LocalToScreen(Vector2 local) => RequireStage().WorldToScreen(LocalToWorld(local));

    /// <summary>Whether a screen point lies inside this node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => LocalRect.Contains(ScreenToLocal(screen));

    private Stage RequireStage() =>
        m_stage ?? throw new InvalidOperationException($"\"{Name}\" is not in a stage, so it has no screen position.");
}
