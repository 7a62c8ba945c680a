using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;

namespace NumberTrio.Engine.Rendering;

public enum ImageShape : byte
{
    /// <summary>A plain rectangle, or the sprite when one is set.</summary>
    Rectangle,
    /// <summary>A rectangle with corners of <see cref="ImageCommand.CornerRadius"/>, anti-aliased by the backend.</summary>
    RoundedRect,
    /// <summary>A disc (an ellipse when the rectangle is not square) filling the rectangle.</summary>
    Circle,
}

/// <summary>A soft shadow drawn under a shape: the shape offset and blurred by <see cref="Blur"/> units.</summary>
public readonly record struct ShadowStyle(Color4 Color, Vector2 Offset, float Blur)
{
    public bool IsVisible => Color.A > 0f;
}

/// <summary>
/// One image: a rectangle in the node's local space (y up) carried to the screen by
/// <see cref="Transform"/>. <see cref="Uv"/> is the part of the sprite shown (min x, min y, max x,
/// max y in 0..1, y down as in the picture), so partial fills crop the sprite instead of squashing it.
/// </summary>
public struct ImageCommand
{
    public Matrix3x2 Transform;
    public Rect Rect;
    public Color4 Color;
    public string? Sprite;
    public Vector4 Uv;
    public ImageShape Shape;
    public float CornerRadius;
    public ShadowStyle Shadow;
    public Node? Source;
}

/// <summary>
/// One text block laid out by the stage: each line's top-left corner in local space, carried to
/// the screen by <see cref="Transform"/>. The backend draws each line's string at that point.
/// </summary>
public struct TextCommand
{
    public Matrix3x2 Transform;
    public TextLayout Layout;
    public Color4 Color;
    public ShadowStyle Shadow;
    public Node? Source;
}
