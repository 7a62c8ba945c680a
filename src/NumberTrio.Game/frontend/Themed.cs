using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Keeps an image or a label in its skin colour: applied when first active and again whenever the
/// selected skin changes. The alpha of the role's colour is multiplied by <see cref="Alpha"/>.
/// </summary>
public sealed class Themed : Behaviour
{
    private bool m_subscribed;
    // One delegate for attaching and detaching: a method group would allocate a new one each time.
    private readonly Action m_apply;

    public Themed(ThemeRole role, float alpha = 1f)
    {
        Role = role;
        Alpha = alpha;
        m_apply = Apply;
    }

    public ThemeRole Role { get; private set; }

    public float Alpha { get; }

    public void SetRole(ThemeRole role)
    {
        Role = role;
        Apply();
    }

    protected override void Awake()
    {
        Apply();
        GlobalEventHandle.DoTransiformSkin += m_apply;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) GlobalEventHandle.DoTransiformSkin -= m_apply;
        m_subscribed = false;
    }

    public void Apply()
    {
        if (Node is not Graphic g) return;
        var palette = Palette.Current;
        var c = palette[Role];
        g.Color = c.WithAlpha(c.A * Alpha);
        if (g is Image { Shadow.IsVisible: true } image)
        {
            image.Shadow = image.Shadow with { Color = palette[ThemeRole.Shadow] };
        }
        else if (g is Label { Shadow.IsVisible: true } label)
        {
            label.Shadow = label.Shadow with { Color = palette[ThemeRole.Shadow] };
        }
    }

    /// <summary>Re-applies every themed colour under <paramref name="root"/> (for nodes made before a skin change).</summary>
    public static void ApplyAll(Node root)
    {
        if (root.GetBehaviour<Themed>() is { } t) t.Apply();
        foreach (var child in root.Children) ApplyAll(child);
    }

    internal static ShadowStyle SoftShadow(float blur = 16f, float drop = 6f) =>
        new(Palette.Current[ThemeRole.Shadow], new System.Numerics.Vector2(0f, -drop), blur);
}
