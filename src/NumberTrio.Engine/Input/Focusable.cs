using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Input;

/// <summary>
/// Tells the focus ring about a node. Without one, every node with a click handler is a stop of its
/// own. With one, the node is a stop (its children are not) that may draw the ring around a part of
/// itself (a board's cursor cell) and take the keys first; or, with <see cref="Excluded"/>, the node
/// and everything in it are left out (a full-screen tap catcher). Keys bubble: a focused stop's
/// ancestors with a <see cref="Focusable"/> are offered the keys it did not take (a pager's Left/Right).
/// </summary>
public class Focusable : Behaviour
{
    /// <summary>
    /// Tab visits lower orders first; equal orders go in reading order. The lowest is where the ring
    /// starts. A stop without a Focusable of its own takes the order of the nearest one around it,
    /// so a list marked with <see cref="IsStop"/> false and a low order is where a page's ring starts.
    /// </summary>
    public int Order { get; set; }

    /// <summary>The node and its children are never stops.</summary>
    public bool Excluded { get; set; }

    /// <summary>Whether this node is a stop itself (false: it only takes keys bubbling up from stops inside it).</summary>
    public bool IsStop { get; set; } = true;

    /// <summary>
    /// Whether the ring, while hidden, checks on every frame that this stop can still be pressed
    /// (on the screen, nothing over it): a hit test of the stage at its centre. A stop whose keys
    /// act only while the ring shows, and that takes the ring back by itself whenever it is free,
    /// may leave that to the next key. Removed, deactivated, faded out or unable to take the focus,
    /// it is let go at once either way.
    /// </summary>
    public bool CheckedWhileHidden { get; set; } = true;

    /// <summary>Whether the stop can take the focus now (it is shown and interactable otherwise).</summary>
    public virtual bool CanFocus => true;

    /// <summary>Where the ring is drawn, in screen units (origin top left, y down); by default the node's bounds.</summary>
    public virtual Rect FocusRect(Stage stage) => FocusManager.ScreenRect(Node);

    /// <summary>A key while this node (or a stop inside it) has the focus; true when taken.</summary>
    public virtual bool OnKey(Key key) => false;

    /// <summary>Enter or Space on the stop; by default a tap on its centre, exactly as the pointer's.</summary>
    public virtual void Activate(Stage stage) => FocusManager.TapCentre(stage, Node);
}
