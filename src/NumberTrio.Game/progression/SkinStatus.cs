using NumberTrio.Engine.Scene;

namespace NumberTrio.Game.Progression;

/// <summary>The status picture of a skin card: one of its pictures shown, plus the trial tag while a skin is on trial.</summary>
public sealed class SkinStatus : Behaviour
{
    /// <summary>The pictures by <see cref="Skin.PICTURE_USABLE"/>, <see cref="Skin.PICTURE_SELECTED"/>, <see cref="Skin.PICTURE_LOCKED"/>.</summary>
    public Node[] m_sprites = [];
    public Node? m_trial;

    public int Shown { get; private set; } = -1;

    public void Show(int picture, bool onTrial)
    {
        Shown = picture;
        for (int i = 0; i < m_sprites.Length; i++) m_sprites[i].SetActive(i == picture);
        m_trial?.SetActive(onTrial);
    }
}
