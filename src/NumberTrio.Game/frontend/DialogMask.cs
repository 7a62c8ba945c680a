using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>The dimming layer behind a dialog: it fades in as the dialog pops up and swallows every tap.</summary>
public sealed class DialogMask : Behaviour
{
    /// <summary>Side of the dim: it reaches past every edge of any screen the design is fitted into.</summary>
    public const float DIM_SIZE = 4000f;

    public Image? m_dim;

    public void FadeIn()
    {
        if (m_dim is null) return;
        // A kept dialog's mask comes back with the alpha its last fade was cut at: the skin's colour is the target.
        m_dim.GetBehaviour<Themed>()?.Apply();
        float target = m_dim.Color.A;
        m_dim.Color = m_dim.Color.WithAlpha(0f);
        m_dim.TintAlphaTo(target, 0.15f).SetTarget(Node).SetUnscaled();
    }

    /// <summary>The mask template: a full-screen dim that takes the pointer.</summary>
    public static Node Create()
    {
        var root = new Node("mask");
        root.Stretch();
        // Larger than the screen: the safe area the dialogs live in may be scaled down.
        var dim = Ui.Box("dim", DIM_SIZE, DIM_SIZE, ThemeRole.Dim);
        root.AddChild(dim);
        // Taps on the dim stop here instead of reaching the screen below.
        dim.AddBehaviour(new PointerListener());
        root.AddBehaviour(new DialogMask { m_dim = dim });
        return root;
    }
}
