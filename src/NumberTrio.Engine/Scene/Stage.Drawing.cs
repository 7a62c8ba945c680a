using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Text;

namespace NumberTrio.Engine.Scene;

// Drawing and hit testing walk the same tree with the same rules: inactive nodes and nodes with a
// layer of their own are skipped in the main pass; layers are drawn in ascending sorting order and
// hit from the top down; children are drawn first to last and hit last to first.
public sealed partial class Stage
{
    private readonly List<Node> m_layers = new();
    private bool m_layersUnsorted;

    internal void AddLayer(Node node)
    {
        if (m_layers.Contains(node)) return;
        m_layers.Add(node);
        m_layersUnsorted = true;
    }

    internal void RemoveLayer(Node node) => m_layers.Remove(node);

    internal void MarkLayersUnsorted() => m_layersUnsorted = true;

    private void SortLayers()
    {
        if (!m_layersUnsorted) return;
        // Insertion sort: stable (equal orders keep their order) and allocation-free.
        for (int i = 1; i < m_layers.Count; i++)
        {
            Node item = m_layers[i];
            int j = i - 1;
            while (j >= 0 && m_layers[j].SortingOrder > item.SortingOrder)
            {
                m_layers[j + 1] = m_layers[j];
                j--;
            }
            m_layers[j + 1] = item;
        }
        m_layersUnsorted = false;
    }

    /// <summary>Walks the tree into draw calls on <paramref name="renderer"/>, in screen units.</summary>
    public void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        SortLayers();
        m_retaining = renderer as IRetainingRenderer;
        if (m_forgotten.Count > 0)
        {
            for (int i = 0; i < m_forgotten.Count; i++) m_retaining?.Forget(m_forgotten[i]);
            m_forgotten.Clear();
        }
        ITextMeasurer measurer = TextMeasurer;
        if (measurer != m_keyedMeasurer || measurer.Version != m_keyedMeasurerVersion)
        {
            // Layouts are rebuilt with the new metrics; nothing kept from before may be drawn again.
            m_keyedMeasurer = measurer;
            m_keyedMeasurerVersion = measurer.Version;
            m_drawContext++;
        }
        try
        {
            int i = 0;
            for (; i < m_layers.Count && m_layers[i].SortingOrder < 0; i++) DrawLayer(m_layers[i], renderer);
            DrawNode(Root, WorldToScreenMatrix, 1f, renderer, asLayerRoot: true);
            for (; i < m_layers.Count; i++) DrawLayer(m_layers[i], renderer);
        }
        finally
        {
            m_retaining = null;
            Node.NextDrawEpoch();
        }
        Focus.Draw(renderer);
        Overlay?.Invoke(renderer);
    }

    /// <summary>Drawn over everything, the focus ring included (the diagnostics overlay).</summary>
    public Action<IRenderer>? Overlay { get; set; }

    // Set for the walk when the renderer can keep subtrees.
    private IRetainingRenderer? m_retaining;
    // What destroyed nodes had kept, handed back to the renderer at the next draw.
    private readonly List<object> m_forgotten = new(64);

    internal void ForgetRetained(object slot) => m_forgotten.Add(slot);
    private ITextMeasurer? m_keyedMeasurer;
    private int m_keyedMeasurerVersion;
    private int m_drawContext;

    private void DrawLayer(Node layer, IRenderer renderer)
    {
        if (!layer.ActiveInHierarchyField) return;
        Matrix3x2 parentToScreen = WorldToScreenMatrix;
        float alpha = 1f;
        if (layer.Parent is { } parent)
        {
            parentToScreen = parent.WorldMatrix * parentToScreen;
            for (Node? p = parent; p is not null; p = p.Parent) alpha *= p.Alpha;
        }
        DrawNode(layer, parentToScreen, alpha, renderer, asLayerRoot: true);
    }

    private void DrawNode(Node node, in Matrix3x2 parentToScreen, float parentAlpha, IRenderer renderer, bool asLayerRoot)
    {
        if (!node.ActiveInHierarchyField || (node.OverrideSorting && !asLayerRoot)) return;
        float alpha = parentAlpha * node.Alpha;
        if (alpha <= 0f) return;
        Matrix3x2 toScreen = node.LocalMatrix * parentToScreen;
        List<Node> children = node.ChildList;
        bool captured = false;
        // Leaves are cheaper to draw than to keep: only subtrees are kept.
        if (m_retaining is { } retaining && children.Count > 0)
        {
            var key = new RetainKey(toScreen, alpha, node.Size, node.ChangedStamp, m_drawContext);
            bool stable = node.HasDrawKey && node.DrawKey.SameAs(key);
            node.DrawKey = key;
            node.HasDrawKey = true;
            switch (retaining.Retain(ref node.RetainedSlot, key, stable))
            {
                case Retention.Replayed:
                    return;
                case Retention.Capture:
                    captured = true;
                    break;
            }
        }
        node.Render(renderer, toScreen, alpha);
        if (children.Count > 0)
        {
            bool clip = node.ClipChildren;
            if (clip) renderer.PushClip(ScreenBounds(node.LocalRect, toScreen));
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], toScreen, alpha, renderer, asLayerRoot: false);
            if (clip) renderer.PopClip();
        }
        if (captured) m_retaining!.EndCapture(node.RetainedSlot!);
    }

    /// <summary>The screen-aligned bounds of a local rectangle under a local-to-screen matrix.</summary>
    public static Rect ScreenBounds(Rect local, in Matrix3x2 toScreen)
    {
        Vector2 a = Vector2.Transform(local.Min, toScreen);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        Vector2 c = Vector2.Transform(local.Max, toScreen);
        Vector2 d = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The top-most touchable node under a screen point, or null.</summary>
    public Node? HitTest(Vector2 screen)
    {
        SortLayers();
        Vector2 world = ScreenToWorld(screen);
        int i = m_layers.Count - 1;
        for (; i >= 0 && m_layers[i].SortingOrder >= 0; i--)
        {
            Node? hit = HitLayer(m_layers[i], world);
            if (hit is not null) return hit;
        }
        Node? main = HitNode(Root, world, asLayerRoot: true);
        if (main is not null) return main;
        for (; i >= 0; i--)
        {
            Node? hit = HitLayer(m_layers[i], world);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Node? HitLayer(Node layer, Vector2 world)
    {
        if (!layer.ActiveInHierarchyField) return null;
        Vector2 p = world;
        if (layer.Parent is { } parent)
        {
            for (Node? a = parent; a is not null; a = a.Parent)
            {
                if (a.Touchable == Touchable.Disabled) return null;
            }
            p = parent.WorldToLocal(world);
        }
        return HitNode(layer, p, asLayerRoot: true);
    }

    // The point arrives in the parent's space and is carried into each child's space in turn.
    private static Node? HitNode(Node node, Vector2 parentPoint, bool asLayerRoot)
    {
        if (!node.ActiveInHierarchyField || (node.OverrideSorting && !asLayerRoot)) return null;
        Touchable touchable = node.Touchable;
        if (touchable == Touchable.Disabled) return null;
        if (!node.TryParentToLocal(parentPoint, out Vector2 local)) return null;
        if (node.ClipChildren && !node.LocalRect.Contains(local)) return null;
        List<Node> children = node.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Node? hit = HitNode(children[i], local, asLayerRoot: false);
            if (hit is not null) return hit;
        }
        return touchable == Touchable.Enabled && node.HitTestLocal(local) ? node : null;
    }
}
