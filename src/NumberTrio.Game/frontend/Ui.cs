using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Builders for the pieces every layout is made of: themed panels and discs, key-bound and numeric
/// labels, and buttons. Positions are local units from the parent's centre, y up.
/// </summary>
public static class Ui
{
    public const string NumberFont = "font/font_common";

    public static Image Box(string name, float width, float height, ThemeRole role, float radius = 0f, bool shadow = false, float alpha = 1f)
    {
        var image = new Image(name)
        {
            Size = new Vector2(width, height),
            Shape = radius > 0f ? ImageShape.RoundedRect : ImageShape.Rectangle,
            CornerRadius = radius,
        };
        if (shadow) image.Shadow = Themed.SoftShadow();
        image.AddBehaviour(new Themed(role, alpha));
        return image;
    }

    public static Image Disc(string name, float diameter, ThemeRole role, bool shadow = false)
    {
        var image = new Image(name) { Size = new Vector2(diameter, diameter), Shape = ImageShape.Circle };
        if (shadow) image.Shadow = Themed.SoftShadow(12f, 4f);
        image.AddBehaviour(new Themed(role));
        return image;
    }

    /// <summary>A shape in a fixed colour that no skin changes (icon details, tile colours set by code).</summary>
    public static Image Shape(string name, float width, float height, Engine.Color4 color, ImageShape shape = ImageShape.RoundedRect, float radius = 0f)
    {
        return new Image(name)
        {
            Size = new Vector2(width, height),
            Shape = shape,
            CornerRadius = radius,
            Color = color,
            Touchable = Touchable.Disabled,
        };
    }

    /// <summary>A label bound to a text key.</summary>
    public static Label Text(string name, string key, float size, ThemeRole role, float width = 400f, float height = 0f,
        TextAlign align = TextAlign.MiddleCenter, bool wrap = false)
    {
        var label = new Label(name)
        {
            Size = new Vector2(width, height > 0f ? height : size * 1.6f),
            FontSize = size,
            Alignment = align,
            Wrap = wrap,
            BestFit = true,
            MinFontSize = MathF.Max(10f, size * 0.5f),
        };
        label.AddBehaviour(new Themed(role));
        label.AddBehaviour(new LanguageLabel(key));
        return label;
    }

    /// <summary>A label that shows numbers only (scores, counters), in the common font.</summary>
    public static Label Number(string name, float size, ThemeRole role, float width = 200f, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = new Label(name)
        {
            Size = new Vector2(width, size * 1.4f),
            FontSize = size,
            Font = NumberFont,
            Alignment = align,
            BestFit = true,
            MinFontSize = MathF.Max(10f, size * 0.4f),
        };
        label.AddBehaviour(new Themed(role));
        return label;
    }

    /// <summary>A pill or disc button in a skin colour; its click runs <paramref name="onClick"/>.</summary>
    public static Image Button(string name, float width, float height, ThemeRole role, Action? onClick = null, float radius = -1f, bool shadow = true)
    {
        var image = Box(name, width, height, role, radius < 0f ? MathF.Min(width, height) * 0.5f : radius, shadow);
        var button = image.AddBehaviour(new Button());
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return image;
    }

    /// <summary>A pill button with a bound caption.</summary>
    public static Image TextButton(string name, string key, float width, float height, ThemeRole role, Action? onClick = null, float fontSize = 34f)
    {
        var image = Button(name, width, height, role, onClick);
        var caption = Text("txt", key, fontSize, ThemeRole.TextLight, width - 24f, height - 8f);
        caption.Shadow = new ShadowStyle(new Engine.Color4(0f, 0f, 0f, 0.18f), new Vector2(0f, -2f), 0f);
        image.AddChild(caption);
        return image;
    }

    /// <summary>
    /// Marks a text button as one that plays a video: the video icon of <paramref name="iconSize"/>
    /// at <paramref name="iconX"/>, and the caption moved right by <paramref name="captionX"/> (and
    /// narrowed to <paramref name="captionWidth"/> where one is given) to make room for it.
    /// </summary>
    public static T WithVideoIcon<T>(this T button, float iconSize, float iconX, float captionX, float captionWidth = 0f) where T : Node
    {
        if (button.Find("txt") is { } caption)
        {
            if (captionWidth > 0f) caption.Width = captionWidth;
            caption.LocalPosition = new Vector2(captionX, 0f);
        }
        button.AddChild(Icons.Video(iconSize).At(iconX, 2f));
        return button;
    }

    public static T At<T>(this T node, float x, float y) where T : Node
    {
        node.LocalPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>Anchors the node to a point of its parent (0,0 bottom left … 1,1 top right) and offsets it from there.</summary>
    public static T Anchored<T>(this T node, float ax, float ay, float x, float y) where T : Node
    {
        node.AnchorMin = node.AnchorMax = new Vector2(ax, ay);
        node.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    public static T Named<T>(this T node, string name) where T : Node
    {
        node.Name = name;
        return node;
    }

    public static T With<T>(this T node, params Node[] children) where T : Node
    {
        foreach (var c in children) node.AddChild(c);
        return node;
    }

    /// <summary>A node that only groups its children.</summary>
    public static Node Group(string name, float width = 100f, float height = 100f) => new(name) { Size = new Vector2(width, height) };

    /// <summary>A full-size child of its parent.</summary>
    public static T Fill<T>(this T node) where T : Node
    {
        node.Stretch();
        return node;
    }
}
