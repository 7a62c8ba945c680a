using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>Where things stand on the screen, in screen units (origin at the top left, y down).</summary>
public static class ScreenRects
{
    /// <summary>The screen-aligned bounds of a node's rectangle.</summary>
    public static Rect Of(Node node)
    {
        var stage = node.Stage ?? throw new InvalidOperationException(node + " is not on a stage.");
        return Stage.ScreenBounds(node.LocalRect, node.WorldMatrix * stage.WorldToScreenMatrix);
    }

    /// <summary>Whether a node is a control the player taps: a button or a toggle that taps can reach.</summary>
    public static bool IsControl(Node node) =>
        node.Touchable != Touchable.Disabled &&
        (node.GetBehaviour<Button>() is not null || node.GetBehaviour<Toggle>() is not null);

    /// <summary>
    /// The bounds of every active control under <paramref name="root"/> as they stand once
    /// <paramref name="root"/> is at its full size (a dialog popping in is measured at its end), or
    /// null when it has none.
    /// </summary>
    public static Rect? ControlBounds(Node root)
    {
        if (root.Stage is null || !root.ActiveInHierarchy) return null;
        var scale = root.LocalScale;
        root.LocalScale = Vector2.One;
        Rect? bounds = null;
        Collect(root, ref bounds);
        root.LocalScale = scale;
        return bounds;
    }

    private static void Collect(Node node, ref Rect? bounds)
    {
        if (!node.ActiveInHierarchy || node.Touchable == Touchable.Disabled) return;
        if (IsControl(node))
        {
            var r = Of(node);
            bounds = bounds is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, r.Min), Vector2.Max(b.Max, r.Max)) : r;
        }
        foreach (var child in node.Children)
        {
            if (!child.OverrideSorting) Collect(child, ref bounds);
        }
    }

    /// <summary>
    /// The controls a tap reaches now, each with its rectangle clipped to the scroll viewports around
    /// it: a control is reached when a tap at its centre lands on it (not on a mask or another
    /// control above it). The dialog on top is measured at its full size while it pops in.
    /// </summary>
    public static void LiveControls(Stage stage, List<(Node Control, Rect Rect)> into)
    {
        into.Clear();
        Node? top = DialogManager.GetInstance()?.Top;
        Vector2 scale = top?.LocalScale ?? Vector2.One;
        if (top is not null) top.LocalScale = Vector2.One;
        CollectLive(stage, stage.Root, new Rect(0f, 0f, stage.Width, stage.Height), into);
        if (top is not null) top.LocalScale = scale;
    }

    private static void CollectLive(Stage stage, Node node, Rect clip, List<(Node, Rect)> into)
    {
        if (!node.ActiveInHierarchy || node.Touchable == Touchable.Disabled || node.Alpha <= 0.01f) return;
        if (IsControl(node))
        {
            var r = Of(node).Intersect(clip);
            if (r.Width > 1f && r.Height > 1f && stage.HitTest(r.Center) is { } hit && (hit == node || hit.IsDescendantOf(node))) into.Add((node, r));
        }
        if (node.ClipChildren) clip = clip.Intersect(Of(node));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectLive(stage, children[i], clip, into);
    }
}
