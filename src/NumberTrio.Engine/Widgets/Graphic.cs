using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>A node that draws something in a colour: the base of <see cref="Image"/> and <see cref="Label"/>.</summary>
public abstract class Graphic(string name) : Node(name)
{
    /// <summary>Tint; its alpha multiplies with the node alphas above.</summary>
    public Color4 Color
    {
        get => m_color;
        set
        {
            if (!SameColor(m_color, value)) Invalidate();
            m_color = value;
        }
    }

    private Color4 m_color = Color4.White;

    private protected static bool SameColor(Color4 a, Color4 b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);

    private protected static bool SameShadow(ShadowStyle a, ShadowStyle b) => SameColor(a.Color, b.Color) && Same(a.Offset, b.Offset) && Same(a.Blur, b.Blur);

    // Sets a field that drawing reads, telling the stage when it changed.
    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value)) Invalidate();
        field = value;
    }

    private protected void Set(ref float field, float value)
    {
        if (!Same(field, value)) Invalidate();
        field = value;
    }
}
