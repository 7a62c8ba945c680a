using NumberTrio.Engine.Scene;

namespace NumberTrio.Engine.Widgets;

/// <summary>A node that draws something in a colour: the base of <see cref="Image"/> and <see cref="Label"/>.</summary>
public abstract class Graphic(string name) : Node(name)
{
    /// <summary>Tint; its alpha multiplies with the node alphas above.</summary>
    public Color4 Color { get; set; } = Color4.White;
}
