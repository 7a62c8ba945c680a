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
        set => Set(ref m_color, value);
    }

    private Color4 m_color = Color4.White;

    private static bool SameColor(Color4 a, Color4 b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);

    private protected void Set(ref Color4 field, Color4 value)
    {
        if (!SameColor(field, value)) Invalidate();
        field = value;
    }

    private protected void Set(ref ShadowStyle field, ShadowStyle value)
    {
        if (!(SameColor(field.Color, value.Color) && Same(field.Offset, value.Offset) && Same(field.Blur, value.Blur))) Invalidate();
        field = value;
    }
}
