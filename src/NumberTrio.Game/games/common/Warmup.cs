using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Games.Common;

/// <summary>What the board screens do before play so that nothing is made for the first time mid-move.</summary>
public static class Warmup
{
    /// <summary>
    /// Shows a hidden node for a moment so that its behaviours wake (and register their listeners)
    /// before play rather than on its first appearance in the middle of a turn.
    /// </summary>
    public static void WakeHidden(Node node)
    {
        if (node.ActiveSelf) return;
        node.SetActive(true);
        node.SetActive(false);
    }

    /// <summary>
    /// A completion that hides <paramref name="node"/>, for a tween that shows it again and again.
    /// Made here, apart from the caller: a lambda in the caller would make its captured node's
    /// closure on every call, not only the first.
    /// </summary>
    public static Action HideAction(Node node) => () => node.SetActive(false);
}
