using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The floating "+points" of a merged tile: a node built from the tile's score template, its label
/// "txt", and what to do once it has played out (back to the pool, or destroyed).
/// </summary>
public sealed class ScorePopup
{
    private readonly Color4 m_textColor;

    internal ScorePopup(Node root, Action<ScorePopup>? release)
    {
        Root = root;
        Text = root.Find<Label>("txt");
        m_textColor = Text?.Color ?? Color4.White;
        // Made once per popup, not once per merge.
        Done = release is null ? root.Destroy : () => release(this);
    }

    public Node Root { get; }

    public Label? Text { get; }

    /// <summary>Called when the popup's animation ends.</summary>
    public Action Done { get; }

    /// <summary>A popup for a cell view outside the board: destroyed when done.</summary>
    internal static ScorePopup Unpooled(Node root, Node board)
    {
        var popup = new ScorePopup(root, null);
        popup.Show(board);
        return popup;
    }

    internal void Show(Node board)
    {
        // Last child, so it floats over everything on the board like a new one would.
        board.AddChild(Root);
        if (Text is not null) Text.Color = m_textColor;
        Root.Alpha = 1f;
        Root.SetActive(true);
    }

    internal void Hide()
    {
        Root.KillTweens();
        Text?.KillTweens();
        Root.SetActive(false);
    }
}
