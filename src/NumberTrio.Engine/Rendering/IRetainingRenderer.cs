using System.Numerics;
using System.Runtime.InteropServices;

namespace NumberTrio.Engine.Rendering;

/// <summary>What a renderer decided to do with one subtree of the walk.</summary>
public enum Retention : byte
{
    /// <summary>Walk it as usual.</summary>
    Walk,
    /// <summary>The renderer drew what it kept of the subtree again: the stage skips it.</summary>
    Replayed,
    /// <summary>Walk it, and the renderer keeps what it draws until <see cref="IRetainingRenderer.EndCapture"/>.</summary>
    Capture,
}

/// <summary>
/// Everything the output of a subtree depends on that the subtree does not hold itself: where
/// and how visible its root is on the screen, the size its children are laid out in, the stamp of
/// the last change anywhere inside it, and the fonts' metrics. Compared bit for bit: equal keys
/// draw equal quads.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct RetainKey(Matrix3x2 toScreen, float alpha, Vector2 size, int changed, int context)
{
    public readonly Matrix3x2 ToScreen = toScreen;
    public readonly float Alpha = alpha;
    public readonly Vector2 Size = size;
    public readonly int Changed = changed;
    public readonly int Context = context;

    public bool SameAs(in RetainKey other) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<RetainKey>(in this)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<RetainKey>(in other)));
}

/// <summary>
/// A renderer that can keep what a subtree drew and draw it again while the subtree's
/// <see cref="RetainKey"/> stays the same, so an unchanged part of the screen costs what replaying
/// its quads costs instead of a walk of its nodes. The stage asks before each node it would walk.
/// </summary>
public interface IRetainingRenderer
{
    /// <summary>
    /// Decides for the subtree whose kept state is <paramref name="slot"/> (the renderer's own, kept
    /// on the node; null at first). <paramref name="stable"/> says the subtree was drawn under the
    /// same key the last time: worth capturing, where one that changes every frame is not. After
    /// <see cref="Retention.Capture"/> the stage walks the subtree and then calls
    /// <see cref="EndCapture"/>; captures do not nest.
    /// </summary>
    Retention Retain(ref object? slot, in RetainKey key, bool stable);

    /// <summary>Ends the capture begun for <paramref name="slot"/>.</summary>
    void EndCapture(object slot);

    /// <summary>The node that held <paramref name="slot"/> was destroyed: the renderer may reuse it.</summary>
    void Forget(object slot);
}
