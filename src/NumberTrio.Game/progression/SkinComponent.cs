using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Progression;

/// <summary>
/// Gives a text or an image the colour (or picture) of the selected skin and redraws it on every
/// skin change. Lists are per skin, index = skin id − 1.
/// </summary>
public sealed class SkinComponent : Behaviour
{
    public bool m_isFont;
    public bool m_isColor;
    public bool m_isSprite;
    public Color4[] m_colors = [];
    public string?[] m_sprites = [];

    private bool m_subscribed;
    private readonly Action m_apply;

    public SkinComponent() => m_apply = Transiform;

    protected override void Awake()
    {
        Transiform();
        GlobalEventHandle.DoTransiformSkin += m_apply;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) GlobalEventHandle.DoTransiformSkin -= m_apply;
        m_subscribed = false;
    }

    public void Transiform()
    {
        int s = GM.GetInstance().m_skinID;
        if (m_isFont)
        {
            if (m_colors.Length == 0) return;
            if (Node is Label label) label.Color = Pick(m_colors, s);
        }
        if (m_isColor)
        {
            if (m_colors.Length == 0) return;
            if (Node is Image image) image.Color = Pick(m_colors, s);
        }
        if (m_isSprite)
        {
            if (m_sprites.Length == 0) return;
            if (Node is Image image) image.Sprite = Pick(m_sprites, s);
        }
    }

    private static T Pick<T>(T[] list, int skinId) => list[Math.Clamp(skinId, 1, list.Length) - 1];
}
