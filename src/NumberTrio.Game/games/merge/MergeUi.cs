using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Games.Merge;

/// <summary>Small builders for the Game 01 templates: panels, captions, buttons and the shapes of the icons.</summary>
internal static class MergeUi
{
    public static readonly Color4 Ink = Color4.FromHex("#2E3440");
    public static readonly Color4 Paper = Color4.FromHex("#FFFFFF");
    public static readonly Color4 Board = Color4.FromHex("#33415C");
    public static readonly Color4 Slot = Color4.FromHex("#3F4E6B");
    public static readonly Color4 Accent = Color4.FromHex("#FF9F43");
    public static readonly Color4 Good = Color4.FromHex("#2ECC71");
    public static readonly Color4 Video = Color4.FromHex("#8E6CEF");
    public static readonly Color4 Muted = Color4.FromHex("#8A94A6");
    public static readonly Color4 Gem = Color4.FromHex("#4FC3F7");
    public static readonly ShadowStyle SoftShadow = new(new Color4(0f, 0f, 0f, 0.28f), new Vector2(0f, -6f), 10f);
    public static readonly ShadowStyle TextShadow = new(new Color4(0f, 0f, 0f, 0.3f), new Vector2(0f, -2f), 2f);

    /// <summary>The 20 tile colours of the merge board, by number.</summary>
    public static readonly Color4[] TileColors =
    [
        Color4.FromHex("#9AA5B1"), Color4.FromHex("#5DADE2"), Color4.FromHex("#52BE80"), Color4.FromHex("#F5B041"),
        Color4.FromHex("#EB6F5A"), Color4.FromHex("#AF7AC5"), Color4.FromHex("#45B39D"), Color4.FromHex("#EC7FA9"),
        Color4.FromHex("#5D6D9E"), Color4.FromHex("#E67E22"), Color4.FromHex("#C0392B"), Color4.FromHex("#16A085"),
        Color4.FromHex("#2E86C1"), Color4.FromHex("#8E44AD"), Color4.FromHex("#D4AC0D"), Color4.FromHex("#CB4335"),
        Color4.FromHex("#1E8449"), Color4.FromHex("#7D3C98"), Color4.FromHex("#B9770E"), Color4.FromHex("#212F3D"),
    ];

    /// <summary>The 20 life colours, by value + 2: the minus lives are grey-blue, the plus lives warm.</summary>
    public static readonly Color4[] LifeColors =
    [
        Color4.FromHex("#566573"), Color4.FromHex("#7F8C8D"), Color4.FromHex("#9AA5B1"), Color4.FromHex("#5DADE2"),
        Color4.FromHex("#52BE80"), Color4.FromHex("#F5B041"), Color4.FromHex("#EB6F5A"), Color4.FromHex("#AF7AC5"),
        Color4.FromHex("#45B39D"), Color4.FromHex("#EC7FA9"), Color4.FromHex("#5D6D9E"), Color4.FromHex("#E67E22"),
        Color4.FromHex("#C0392B"), Color4.FromHex("#16A085"), Color4.FromHex("#2E86C1"), Color4.FromHex("#8E44AD"),
        Color4.FromHex("#D4AC0D"), Color4.FromHex("#CB4335"), Color4.FromHex("#1E8449"), Color4.FromHex("#7D3C98"),
    ];

    public static Image Panel(string name, Vector2 size, Color4 color, float radius = 28f, bool shadow = true) => new(name)
    {
        Size = size,
        Shape = ImageShape.RoundedRect,
        CornerRadius = radius,
        Color = color,
        Shadow = shadow ? SoftShadow : default,
    };

    public static Label Text(string name, string text, float size, Color4 color, Vector2 box, TextAlign align = TextAlign.MiddleCenter) => new(name, text)
    {
        Size = box,
        FontSize = size,
        Color = color,
        Alignment = align,
        BestFit = true,
        MinFontSize = Math.Min(16f, size),
    };

    /// <summary>A label that shows a text key in the current language and follows language changes.</summary>
    public static Label Caption(string name, string key, float size, Color4 color, Vector2 box, TextAlign align = TextAlign.MiddleCenter, bool wrap = false)
    {
        var label = Text(name, "", size, color, box, align);
        label.Wrap = wrap;
        label.AddBehaviour(new LocalizedText(key));
        return label;
    }

    /// <summary>A rounded button with a caption key; returns the button behaviour.</summary>
    public static Button TextButton(Node parent, string name, string key, Vector2 size, Color4 color, Vector2 position, float fontSize = 34f)
    {
        var image = parent.AddChild(Panel(name, size, color, size.Y * 0.4f));
        image.LocalPosition = position;
        image.AddChild(Caption("label", key, fontSize, Paper, size - new Vector2(24f, 8f))).Shadow = TextShadow;
        return image.AddBehaviour(new Button());
    }

    /// <summary>The diamond glyph: a small turned square with a light facet.</summary>
    public static Node Diamond(string name, float size)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        node.AddChild(new Image("body") { Size = new Vector2(size * 0.72f), LocalRotation = 45f, Shape = ImageShape.RoundedRect, CornerRadius = size * 0.12f, Color = Gem });
        node.AddChild(new Image("facet") { Size = new Vector2(size * 0.3f), LocalRotation = 45f, LocalPosition = new Vector2(-size * 0.1f, size * 0.1f), Color = new Color4(1f, 1f, 1f, 0.55f) });
        return node;
    }

    /// <summary>The heart: two discs and a turned square.</summary>
    public static Node Heart(string name, float size, Color4 color)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        var lobe = size * 0.56f;
        node.AddChild(new Image("point") { Size = new Vector2(size * 0.58f), LocalRotation = 45f, LocalPosition = new Vector2(0f, -size * 0.08f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.06f, Color = color, Shadow = SoftShadow });
        node.AddChild(new Image("left") { Size = new Vector2(lobe), LocalPosition = new Vector2(-size * 0.2f, size * 0.14f), Shape = ImageShape.Circle, Color = color });
        node.AddChild(new Image("right") { Size = new Vector2(lobe), LocalPosition = new Vector2(size * 0.2f, size * 0.14f), Shape = ImageShape.Circle, Color = color });
        node.AddChild(new Image("shine") { Size = new Vector2(size * 0.16f), LocalPosition = new Vector2(-size * 0.22f, size * 0.24f), Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.6f) });
        return node;
    }

    /// <summary>The bomb: a dark ball with a fuse and a spark.</summary>
    public static Node Bomb(string name, float size)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        node.AddChild(new Image("fuse") { Size = new Vector2(size * 0.12f, size * 0.3f), LocalRotation = -30f, LocalPosition = new Vector2(size * 0.2f, size * 0.32f), Color = Color4.FromHex("#8D6E63") });
        node.AddChild(new Image("spark") { Size = new Vector2(size * 0.2f), LocalPosition = new Vector2(size * 0.3f, size * 0.46f), Shape = ImageShape.Circle, Color = Accent });
        node.AddChild(new Image("ball") { Size = new Vector2(size * 0.78f), LocalPosition = new Vector2(0f, -size * 0.08f), Shape = ImageShape.Circle, Color = Color4.FromHex("#34495E"), Shadow = SoftShadow });
        node.AddChild(new Image("shine") { Size = new Vector2(size * 0.2f), LocalPosition = new Vector2(-size * 0.16f, size * 0.08f), Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.35f) });
        return node;
    }

    /// <summary>The hammer: a wooden handle and a steel head.</summary>
    public static Node Hammer(string name, float size)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        var tool = node.AddChild(new Node("tool") { Size = new Vector2(size), LocalRotation = 35f });
        tool.AddChild(new Image("handle") { Size = new Vector2(size * 0.16f, size * 0.8f), LocalPosition = new Vector2(0f, -size * 0.1f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.06f, Color = Color4.FromHex("#B9770E") });
        tool.AddChild(new Image("head") { Size = new Vector2(size * 0.7f, size * 0.3f), LocalPosition = new Vector2(0f, size * 0.3f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.06f, Color = Color4.FromHex("#85929E"), Shadow = SoftShadow });
        return node;
    }

    /// <summary>The star: two turned squares and a bright core.</summary>
    public static Node Star(string name, float size)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        var gold = Color4.FromHex("#F7C948");
        node.AddChild(new Image("a") { Size = new Vector2(size * 0.62f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.06f, Color = gold, Shadow = SoftShadow });
        node.AddChild(new Image("b") { Size = new Vector2(size * 0.62f), LocalRotation = 45f, Shape = ImageShape.RoundedRect, CornerRadius = size * 0.06f, Color = gold });
        node.AddChild(new Image("core") { Size = new Vector2(size * 0.32f), Shape = ImageShape.Circle, Color = Color4.FromHex("#FFF3C4") });
        return node;
    }

    /// <summary>Where the fingertip is in the finger's own space: the finger is placed (100, −70) from the point it shows.</summary>
    public static readonly Vector2 FingerTip = new(-82f, 58f);

    /// <summary>A pointing hand: a finger from the tip up and left to a palm below and right of it, and a halo at the tip.</summary>
    public static Node Finger(string name)
    {
        var node = new Node(name) { Size = new Vector2(200f), Touchable = Touchable.Disabled };
        var direction = Vector2.Normalize(new Vector2(-0.69f, 0.73f));
        var centre = FingerTip - (direction * 58f);
        var rotation = 43.5f;
        var skin = Color4.FromHex("#FFF4E6");
        var edge = new Color4(0.1f, 0.1f, 0.15f, 0.35f);
        node.AddChild(new Image("halo") { Size = new Vector2(74f), LocalPosition = FingerTip, Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.3f) });
        node.AddChild(new Image("finger_edge") { Size = new Vector2(50f, 132f), LocalPosition = centre, LocalRotation = rotation, Shape = ImageShape.RoundedRect, CornerRadius = 25f, Color = edge });
        node.AddChild(new Image("palm_edge") { Size = new Vector2(112f), LocalPosition = new Vector2(8f, -42f), Shape = ImageShape.Circle, Color = edge });
        node.AddChild(new Image("finger") { Size = new Vector2(42f, 124f), LocalPosition = centre, LocalRotation = rotation, Shape = ImageShape.RoundedRect, CornerRadius = 21f, Color = skin, Shadow = SoftShadow });
        node.AddChild(new Image("palm") { Size = new Vector2(104f), LocalPosition = new Vector2(8f, -42f), Shape = ImageShape.Circle, Color = skin, Shadow = SoftShadow });
        node.AddChild(new Image("nail") { Size = new Vector2(22f, 26f), LocalPosition = FingerTip - (direction * 12f), LocalRotation = rotation, Shape = ImageShape.RoundedRect, CornerRadius = 10f, Color = Color4.FromHex("#F6C9B0") });
        return node;
    }

    /// <summary>The text colour that reads on a tile of <paramref name="tile"/>: ink on light tiles, white on dark.</summary>
    public static Color4 TextOn(Color4 tile)
    {
        var luminance = (0.299f * tile.R) + (0.587f * tile.G) + (0.114f * tile.B);
        return luminance > 0.72f ? Ink : Paper;
    }
}

/// <summary>Keeps a label showing a text key in the current language.</summary>
internal sealed class LocalizedText(string key) : Behaviour
{
    private LanguageComponent? m_component;

    public string Key => m_component?.m_id ?? key;

    protected override void Awake()
    {
        m_component = new LanguageComponent(new LabelText((Label)Node), key) { m_linespace_default = 0f };
        m_component.OnShow();
    }

    public void SetKey(string id)
    {
        if (m_component is null) key = id;
        else m_component.SetText(id);
    }

    protected override void OnDestroy() => m_component?.OnDestroy();
}
