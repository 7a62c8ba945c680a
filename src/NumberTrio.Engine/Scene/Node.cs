using System.Numerics;
using NumberTrio.Engine.Rendering;

namespace NumberTrio.Engine.Scene;

/// <summary>
/// One object of the scene tree: a rectangle with a placement in its parent, an alpha that
/// multiplies down the tree, an active flag, children drawn in order, and behaviours.
/// Subclasses draw something (<see cref="Widgets.Image"/>, <see cref="Widgets.Label"/>) by
/// overriding <see cref="Render"/>.
/// </summary>
public partial class Node
{
    private readonly List<Node> m_children = new();
    private readonly List<Behaviour> m_behaviours = new();
    private Node? m_parent;
    private Stage? m_stage;
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy;
    private bool m_overrideSorting;
    private int m_sortingOrder;
    private float m_alpha = 1f;
    private bool m_clipChildren;

    public Node(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Node? Parent => m_parent;

    /// <summary>The children in drawing order (the last one is drawn on top and hit first).</summary>
    public IReadOnlyList<Node> Children => m_children;

    public int ChildCount => m_children.Count;

    public Node GetChild(int index) => m_children[index];

    public IReadOnlyList<Behaviour> Behaviours => m_behaviours;

    /// <summary>The stage whose tree holds this node, or null while it is detached.</summary>
    public Stage? Stage => m_stage;

    /// <summary>Multiplies the alpha of this node and everything under it.</summary>
    public float Alpha
    {
        get => m_alpha;
        set => Set(ref m_alpha, value);
    }

    public virtual Touchable Touchable { get; set; } = Touchable.ChildrenOnly;

    /// <summary>Children are drawn and hit only inside this node's rectangle (screen-aligned).</summary>
    public bool ClipChildren
    {
        get => m_clipChildren;
        set
        {
            if (m_clipChildren != value) Invalidate();
            m_clipChildren = value;
        }
    }

    /// <summary>Set once <see cref="Destroy()"/> has been called; the node is inactive from then on.</summary>
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself, under active parents, in a stage and not destroyed.</summary>
    public bool ActiveInHierarchy => m_activeInHierarchy;

    /// <summary>Show (true) or hide (false) the node; behaviours get OnEnable/OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active) return;
        m_activeSelf = active;
        m_stage?.RefreshActivation(this);
    }

    /// <summary>
    /// Gives the node and its subtree a drawing layer of its own: layers draw in ascending
    /// <see cref="SortingOrder"/> after (or, when negative, before) the main tree, and are hit first
    /// from the top. Equal orders keep the order in which the layers were made.
    /// </summary>
    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set
        {
            if (m_overrideSorting == value) return;
            m_overrideSorting = value;
            Invalidate();
            if (m_stage is null) return;
            if (value) m_stage.AddLayer(this);
            else m_stage.RemoveLayer(this);
        }
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set
        {
            m_sortingOrder = value;
            m_stage?.MarkLayersUnsorted();
        }
    }

    // ---- Parenting ----

    /// <summary>Appends a child, keeping its local placement (see <see cref="SetParent"/>).</summary>
    public T AddChild<T>(T child) where T : Node
    {
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> as its last child. With
    /// <paramref name="worldPositionStays"/> the node keeps its world position, rotation and scale;
    /// without it keeps its rotation, scale and whichever placement was set last: the local
    /// position (relative to the parent's pivot) or the anchored position (relative to its anchors).
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent)
        {
            if (parent is not null) SetAsLastSibling();
            return;
        }
        for (Node? p = parent; p is not null; p = p.m_parent)
        {
            if (p == this) throw new ArgumentException($"Cannot parent \"{Name}\" under its own descendant \"{parent!.Name}\".", nameof(parent));
        }
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" has been destroyed.");

        Vector2 worldPos = default, worldScale = default;
        float worldRot = 0f;
        var local = CaptureLocalPlacement();
        if (worldPositionStays)
        {
            worldPos = WorldPosition;
            worldRot = WorldRotation;
            worldScale = WorldScale;
        }

        m_parent?.m_children.Remove(this);
        m_parent?.Invalidate();
        m_parent = parent;
        GeometryChanged();
        parent?.m_children.Add(this);
        // From the new parent up: this node may already carry the current stamp from its old place.
        parent?.Invalidate();

        if (worldPositionStays)
        {
            float parentRot = parent?.WorldRotation ?? 0f;
            Vector2 parentScale = parent?.WorldScale ?? Vector2.One;
            LocalRotation = worldRot - parentRot;
            LocalScale = new Vector2(
                parentScale.X == 0f ? 0f : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? 0f : worldScale.Y / parentScale.Y);
            WorldPosition = worldPos;
        }
        else
        {
            RestoreLocalPlacement(local);
        }

        Stage? newStage = parent?.m_stage;
        // Leaving a stage: the new parent chain reads inactive, so the old stage disables the subtree.
        if (m_stage is not null && m_stage != newStage) m_stage.RefreshActivation(this);
        if (newStage != m_stage) SetStageRecursive(newStage);
        newStage?.RefreshActivation(this);
    }

    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? 0;

    /// <summary>Moves the node among its siblings (0 = drawn first, at the bottom).</summary>
    public void SetSiblingIndex(int index)
    {
        if (m_parent is null) return;
        List<Node> list = m_parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        m_parent.Invalidate();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsDescendantOf(Node ancestor)
    {
        for (Node? p = m_parent; p is not null; p = p.m_parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    // ---- Lookup ----

    /// <summary>
    /// The descendant at a path of child names separated by '/' ("Top/txt_lv"), inactive ones
    /// included; null when any step is missing. The first child of a name wins.
    /// </summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Node current = this;
        ReadOnlySpan<char> rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> name = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (name.Length == 0) continue;
            Node? next = null;
            List<Node> children = current.m_children;
            for (int i = 0; i < children.Count; i++)
            {
                if (name.SequenceEqual(children[i].Name.AsSpan()))
                {
                    next = children[i];
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The node at the path as a <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>(string path) where T : Node => Find(path) as T;

    /// <summary>The first behaviour of type T on the node at the path, or null.</summary>
    public T? FindBehaviour<T>(string path) where T : class => Find(path)?.GetBehaviour<T>();

    // ---- Behaviours ----

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    /// <summary>Attaches a behaviour. On a live, active node it wakes (Awake, OnEnable) at once.</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Node is not null) throw new InvalidOperationException($"{behaviour.GetType().Name} is already attached to \"{behaviour.Node.Name}\".");
        behaviour.Attach(this);
        m_behaviours.Add(behaviour);
        m_stage?.SyncBehaviour(behaviour);
        return behaviour;
    }

    /// <summary>The first behaviour that is (or implements) T, or null.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < m_behaviours.Count; i++)
        {
            if (m_behaviours[i] is T match) return match;
        }
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>The first T on this node or a descendant (depth first, in child order).</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeSelf) return null;
        T? own = GetBehaviour<T>();
        if (own is not null) return own;
        for (int i = 0; i < m_children.Count; i++)
        {
            T? found = m_children[i].GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first T on this node or an ancestor.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (Node? n = this; n is not null; n = n.m_parent)
        {
            T? found = n.GetBehaviour<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- Destruction ----

    /// <summary>
    /// Hides the node at once (OnDisable) and removes it from the tree at the end of the frame,
    /// calling OnDestroy on every behaviour of the subtree. Its tweens, routines and delayed calls stop.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed(this);
        if (m_stage is null)
        {
            m_parent?.m_children.Remove(this);
            m_parent?.Invalidate();
            m_parent = null;
            GeometryChanged();
            return;
        }
        m_stage.RefreshActivation(this);
        m_stage.QueueDestroy(this);
    }

    /// <summary>Destroys the node after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(float delay)
    {
        if (IsDestroyed) return;
        if (delay <= 0f || m_stage is null)
        {
            Destroy();
            return;
        }
        m_stage.Timers.After(delay, Destroy, owner: null);
    }

    private static void MarkDestroyed(Node node)
    {
        node.IsDestroyed = true;
        // What the renderer kept of it goes back to the renderer, for the next new subtree.
        if (node.RetainedSlot is { } slot)
        {
            node.m_stage?.ForgetRetained(slot);
            node.RetainedSlot = null;
        }
        for (int i = 0; i < node.m_children.Count; i++) MarkDestroyed(node.m_children[i]);
    }

    // ---- Drawing ----

    // A renderer may keep what a subtree drew and draw it again while nothing in the subtree
    // changed (IRetainingRenderer). Every change to anything a node draws stamps the node and its
    // ancestors with the current draw epoch; the walk compares a subtree root's stamp with the one
    // its kept copy was made under. A node already stamped in this epoch has stamped ancestors too,
    // so the climb stops there: a tween moving one tile costs a step or two, not the tree's depth.
    private static int s_drawEpoch;
    private int m_changed;

    /// <summary>What the renderer keeps of this subtree (see <see cref="IRetainingRenderer"/>).</summary>
    internal object? RetainedSlot;

    // The key of the last draw of this subtree, so that only a subtree drawn twice alike is kept.
    internal RetainKey DrawKey;
    internal bool HasDrawKey;

    internal int ChangedStamp => m_changed;

    // Moved after every draw, so a change made after a draw never carries a stamp from before it.
    internal static void NextDrawEpoch() => Interlocked.Increment(ref s_drawEpoch);

    /// <summary>
    /// Tells the stage that what this node draws has changed, so a kept copy of a subtree that holds
    /// it is drawn afresh. Every property that changes drawing calls it; a widget with state of its
    /// own calls it when that state changes.
    /// </summary>
    protected internal void Invalidate()
    {
        int epoch = Volatile.Read(ref s_drawEpoch);
        for (Node? n = this; n is not null && n.m_changed != epoch; n = n.m_parent) n.m_changed = epoch;
    }

    // Bit for bit: a change of sign of zero can still change the quads downstream.
    private protected static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private protected static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    // Sets a field that drawing reads, telling the stage when it changed.
    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value)) Invalidate();
        field = value;
    }

    private protected void Set(ref float field, float value)
    {
        if (!Same(field, value)) Invalidate();
        field = value;
    }

    private protected void Set(ref Vector2 field, Vector2 value)
    {
        if (!Same(field, value)) Invalidate();
        field = value;
    }

    /// <summary>
    /// Draws this node's own content (not its children). <paramref name="toScreen"/> maps the
    /// node's local space (y up, origin at the pivot) to screen units (y down); alpha is the
    /// product of the alphas down the tree.
    /// </summary>
    protected internal virtual void Render(IRenderer renderer, in Matrix3x2 toScreen, float alpha)
    {
    }

    /// <summary>Whether a hit inside the rectangle counts for this node (after <see cref="Touchable"/>).</summary>
    protected internal virtual bool HitTestLocal(Vector2 local) => LocalRect.Contains(local);

    public override string ToString() => $"{GetType().Name} \"{Name}\"";

    // ---- Internal wiring used by the stage ----

    internal List<Node> ChildList => m_children;

    internal List<Behaviour> BehaviourList => m_behaviours;

    internal bool ActiveInHierarchyField
    {
        get => m_activeInHierarchy;
        set
        {
            if (m_activeInHierarchy != value) Invalidate();
            m_activeInHierarchy = value;
        }
    }

    internal void MakeStageRoot(Stage stage)
    {
        m_stage = stage;
        m_activeInHierarchy = m_activeSelf;
        Invalidate();
    }

    private void SetStageRecursive(Stage? stage)
    {
        Stage? old = m_stage;
        if (old is not null && m_overrideSorting) old.RemoveLayer(this);
        m_stage = stage;
        if (stage is not null && m_overrideSorting) stage.AddLayer(this);
        for (int i = 0; i < m_children.Count; i++) m_children[i].SetStageRecursive(stage);
    }

    // A node taken out of every stage is inactive; its behaviours were disabled on the way out.
    private static void DeactivateDetached(Node node)
    {
        node.ActiveInHierarchyField = false;
        for (int i = 0; i < node.m_children.Count; i++) DeactivateDetached(node.m_children[i]);
    }

    internal void DetachForDestroy()
    {
        m_parent?.m_children.Remove(this);
        m_parent?.Invalidate();
        m_parent = null;
        GeometryChanged();
        SetStageRecursive(null);
        DeactivateDetached(this);
    }
}
