using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// The pop-up of a new highest number over a board screen. It is made hidden before play and
/// shown again for every new number (it grows in, stays a moment and hides), so none is made and
/// no completion is allocated in the middle of a move.
/// </summary>
public sealed class NewNumberPopup(string prefab, float holdSeconds)
{
    private Node? m_node;
    private Action? m_hide;

    /// <summary>The pop-up under <paramref name="parent"/>, made hidden the first time; null when its template is missing.</summary>
    public Node? Get(Stage stage, Node parent)
    {
        if (m_node is { IsDestroyed: false } made) return made;
        m_node = stage.Templates.Instantiate(prefab, parent);
        if (m_node is not { } popup) return null;
        m_hide = Warmup.HideAction(popup);
        popup.SetActive(false);
        return popup;
    }

    /// <summary>Shows the pop-up on top of the screen; the caller sets its number on the node returned.</summary>
    public Node? Show(Stage stage, Node parent)
    {
        if (Get(stage, parent) is not { } popup) return null;
        popup.KillTweens();
        popup.SetAsLastSibling();
        popup.SetActive(true);
        popup.LocalScale = new Vector2(1f, 0f);
        stage.Tweens.Sequence().SetRecyclable()
            .Append(popup.ScaleYTo(1f, 0.1f))
            .AppendInterval(holdSeconds)
            .AppendCallback(m_hide!)
            .SetMotion(MotionKind.Entrance)
            .SetTarget(popup);
        AudioManager.GetInstance().PlayEffect("sound_eff_newNum");
        return popup;
    }
}
