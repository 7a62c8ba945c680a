using System.Numerics;
using NumberTrio.Engine.Rendering;

namespace NumberTrio.Engine.Widgets;

public enum FillMethod : byte
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>Only <see cref="Image.FillAmount"/> of the width, from the left (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Only <see cref="Image.FillAmount"/> of the height, from the bottom (or the top).</summary>
    Vertical,
}

/// <summary>
/// A rectangle, rounded rectangle or disc in a colour, or a sprite tinted by it, with an optional
/// soft shadow. Touchable by default, so an image is what receives taps.
/// </summary>
public class Image : Graphic
{
    public Image(string name = "") : base(name)
    {
        Touchable = Scene.Touchable.Enabled;
    }

    /// <summary>Resource path of a picture ("sprite/icon_gem"), or null for a plain shape.</summary>
    public string? Sprite
    {
        get => m_sprite;
        set => Set(ref m_sprite, value);
    }

    public ImageShape Shape { get => m_shape; set => Set(ref m_shape, value); }

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRect"/>, in local units.</summary>
    public float CornerRadius { get => m_cornerRadius; set => Set(ref m_cornerRadius, value); }

    public ShadowStyle Shadow
    {
        get => m_shadow;
        set => Set(ref m_shadow, value);
    }

    public FillMethod Fill { get => m_fill; set => Set(ref m_fill, value); }

    /// <summary>The shown fraction (0 to 1) when <see cref="Fill"/> is set: a bar filled by fraction.</summary>
    public float FillAmount { get => m_fillAmount; set => Set(ref m_fillAmount, value); }

    public bool FillFromEnd { get => m_fillFromEnd; set => Set(ref m_fillFromEnd, value); }

    private string? m_sprite;
    private ImageShape m_shape;
    private float m_cornerRadius;
    private ShadowStyle m_shadow;
    private FillMethod m_fill;
    private float m_fillAmount = 1f;
    private bool m_fillFromEnd;

    protected internal override void Render(IRenderer renderer, in Matrix3x2 toScreen, float alpha)
    {
        Color4 color = Color;
        float a = color.A * alpha;
        if (a <= 0f && !Shadow.IsVisible) return;
        Rect rect = LocalRect;
        var uv = new Vector4(0f, 0f, 1f, 1f);
        if (Fill != FillMethod.None)
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            if (f <= 0f) return;
            if (Fill == FillMethod.Horizontal)
            {
                float w = rect.Width * f;
                rect = FillFromEnd ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
                uv = FillFromEnd ? uv with { X = 1f - f } : uv with { Z = f };
            }
            else
            {
                float h = rect.Height * f;
                rect = FillFromEnd ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
                // The picture's v runs downwards, local y upwards.
                uv = FillFromEnd ? uv with { W = f } : uv with { Y = 1f - f };
            }
        }
        ShadowStyle shadow = Shadow;
        if (shadow.IsVisible) shadow = shadow with { Color = shadow.Color.WithAlpha(shadow.Color.A * alpha) };
        var cmd = new ImageCommand
        {
            Transform = toScreen,
            Rect = rect,
            Color = color.WithAlpha(a),
            Sprite = Sprite,
            Uv = uv,
            Shape = Shape,
            CornerRadius = CornerRadius,
            Shadow = shadow,
            Source = this,
        };
        renderer.DrawImage(cmd);
    }

    protected internal override bool HitTestLocal(Vector2 local)
    {
        if (!LocalRect.Contains(local)) return false;
        if (Shape != ImageShape.Circle) return true;
        Rect r = LocalRect;
        Vector2 d = (local - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }
}
