using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Games.Merge;

/// <summary>
/// Builders for the Game 01 templates on top of the front end's kit (<see cref="Ui"/>, <see cref="Palette"/>):
/// sized panels, numbers and captions, buttons, and the drawn icons of the board (bomb, hammer, star,
/// heart, pointing hand).
/// </summary>
internal static class MergeUi
{
    public static ShadowStyle SoftShadow => Themed.SoftShadow(14f, 5f);

    public static Image Panel(string name, Vector2 size, ThemeRole role, float radius = 28f, bool shadow = true, float alpha = 1f)
    {
        var image = Ui.Box(name, size.X, size.Y, role, radius, shadow, alpha);
        return image;
    }

    /// <summary>A label of numbers or signs (never a sentence), in the number font.</summary>
    public static Label Text(string name, string text, float size, ThemeRole role, Vector2 box, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Ui.Number(name, size, role, box.X, align);
        label.Size = box;
        label.Text = text;
        return label;
    }

    /// <summary>A label that shows a text key in the current language.</summary>
    public static Label Caption(string name, string key, float size, ThemeRole role, Vector2 box, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) =>
        Ui.Text(name, key, size, role, box.X, box.Y, align, wrap);

    /// <summary>A pill button with a caption key under <paramref name="parent"/>; returns its button.</summary>
    public static Button TextButton(Node parent, string name, string key, Vector2 size, ThemeRole role, Vector2 position, float fontSize = 34f)
    {
        var image = parent.AddChild(Ui.TextButton(name, key, size.X, size.Y, role, null, fontSize));
        image.LocalPosition = position;
        return image.GetBehaviour<Button>()!;
    }

    /// <summary>The tile colour of every Game 01 number 0 to the last with a colour of its own, in the current skin.</summary>
    public static List<Color4> TileColors()
    {
        var palette = Palette.Current;
        return Enumerable.Range(0, Palette.TILE_COUNT + 1).Select(palette.Tile).ToList();
    }

    public static List<Color4> TileTextColors()
    {
        var palette = Palette.Current;
        return Enumerable.Range(0, Palette.TILE_COUNT + 1).Select(palette.TileText).ToList();
    }

    /// <summary>Life colours by value + 2: the two minus lives in the cool colours of the skin, plus lives as the tiles they add.</summary>
    public static List<Color4> LifeColors()
    {
        var palette = Palette.Current;
        var colors = new List<Color4> { palette[ThemeRole.Secondary], palette[ThemeRole.Accent], palette[ThemeRole.TextSoft] };
        for (var value = 1; value < 18; value++) colors.Add(palette.Tile(value + 4));
        return colors;
    }

    public static Node Gem(string name, float size) => Icons.Gem(size, name);

    /// <summary>The heart: two discs and a turned square.</summary>
    public static Node Heart(string name, float size)
    {
        var color = Palette.Current[ThemeRole.Danger];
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
        node.AddChild(new Image("fuse") { Size = new Vector2(size * 0.12f, size * 0.3f), LocalRotation = -30f, LocalPosition = new Vector2(size * 0.2f, size * 0.32f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.04f, Color = Color4.FromHex("#B07A55") });
        node.AddChild(new Image("spark") { Size = new Vector2(size * 0.22f), LocalPosition = new Vector2(size * 0.3f, size * 0.46f), Shape = ImageShape.Circle, Color = Color4.FromHex("#FFB020") });
        node.AddChild(new Image("core") { Size = new Vector2(size * 0.1f), LocalPosition = new Vector2(size * 0.3f, size * 0.46f), Shape = ImageShape.Circle, Color = Color4.FromHex("#FFF3B0") });
        node.AddChild(new Image("ball") { Size = new Vector2(size * 0.78f), LocalPosition = new Vector2(0f, -size * 0.08f), Shape = ImageShape.Circle, Color = Color4.FromHex("#3D4660"), Shadow = SoftShadow });
        node.AddChild(new Image("shine") { Size = new Vector2(size * 0.2f), LocalPosition = new Vector2(-size * 0.16f, size * 0.08f), Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.4f) });
        return node;
    }

    /// <summary>The hammer: a wooden handle and a steel head.</summary>
    public static Node Hammer(string name, float size)
    {
        var node = new Node(name) { Size = new Vector2(size), Touchable = Touchable.Disabled };
        var tool = node.AddChild(new Node("tool") { Size = new Vector2(size), LocalRotation = 35f });
        tool.AddChild(new Image("handle") { Size = new Vector2(size * 0.16f, size * 0.8f), LocalPosition = new Vector2(0f, -size * 0.1f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.06f, Color = Color4.FromHex("#C98A4B") });
        tool.AddChild(new Image("head") { Size = new Vector2(size * 0.7f, size * 0.3f), LocalPosition = new Vector2(0f, size * 0.3f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.07f, Color = Color4.FromHex("#7F8CA3"), Shadow = SoftShadow });
        tool.AddChild(new Image("face") { Size = new Vector2(size * 0.1f, size * 0.3f), LocalPosition = new Vector2(size * 0.32f, size * 0.3f), Shape = ImageShape.RoundedRect, CornerRadius = size * 0.03f, Color = Color4.FromHex("#A9B4C7") });
        return node;
    }

    /// <summary>The star of the props: the skin's rating star, gold.</summary>
    public static Node Star(string name, float size) => Icons.Star(size, Color4.FromHex("#FFC83D"), name);

    /// <summary>Where the fingertip is in the finger's own space: the finger is placed (100, −70) from the point it shows.</summary>
    public static readonly Vector2 FingerTip = new(-82f, 58f);

    /// <summary>A pointing hand, the icon font's, turned so that its fingertip touches <see cref="FingerTip"/>, with a halo there.</summary>
    public static Node Finger(string name)
    {
        var node = new Node(name) { Size = new Vector2(200f), Touchable = Touchable.Disabled };
        node.AddChild(new Image("halo") { Size = new Vector2(74f), LocalPosition = FingerTip, Shape = ImageShape.Circle, Color = new Color4(1f, 1f, 1f, 0.45f) });
        // The glyph is drawn on a 24-unit grid with the fingertip 7 units above and half a unit left
        // of its centre; turned 43° to the left, the tip points up and left at the cell.
        const float em = 180f, rotation = 43f;
        float unit = em / 24f, a = rotation * MathF.PI / 180f;
        var tip = new Vector2(-0.5f * unit, 7f * unit);
        var turned = new Vector2((tip.X * MathF.Cos(a)) - (tip.Y * MathF.Sin(a)), (tip.X * MathF.Sin(a)) + (tip.Y * MathF.Cos(a)));
        var hand = Icons.Glyph("hand", Icons.HAND_GLYPH, em / 1.2f, Color4.FromHex("#FFF4E6"));
        hand.LocalPosition = FingerTip - turned;
        hand.LocalRotation = rotation;
        hand.Shadow = new ShadowStyle(new Color4(0.29f, 0.18f, 0.12f, 0.75f), new Vector2(3f, -4f), 0f);
        node.AddChild(hand);
        return node;
    }

    /// <summary>
    /// The results' score and best score side by side in an inset panel <paramref name="y"/> above
    /// the card's centre, the values in <paramref name="valueSize"/>.
    /// </summary>
    public static (Label Score, Label Record) ScoresPanel(Node card, float y, float valueSize)
    {
        var scores = card.AddChild(Panel("scores", new Vector2(520f, 180f), ThemeRole.PanelInset, 36f, shadow: false));
        scores.Touchable = Touchable.Disabled;
        scores.LocalPosition = new Vector2(0f, y);
        scores.AddChild(Caption("score", "TXT_NO_10007", 28f, ThemeRole.TextSoft, new Vector2(240f, 40f))).LocalPosition = new Vector2(-130f, 44f);
        scores.AddChild(Caption("best", "TXT_NO_10005", 28f, ThemeRole.TextSoft, new Vector2(240f, 40f))).LocalPosition = new Vector2(130f, 44f);
        var score = scores.AddChild(Text("score_value", "0", valueSize, ThemeRole.TextDark, new Vector2(240f, 76f)));
        score.LocalPosition = new Vector2(-130f, -20f);
        var record = scores.AddChild(Text("record_value", "0", valueSize, ThemeRole.Emphasis, new Vector2(240f, 76f)));
        record.LocalPosition = new Vector2(130f, -20f);
        return (score, record);
    }

    /// <summary>
    /// The floating "+points" of a merged tile: a solid pill with light digits, which reads on every
    /// tile colour and on the empty cells alike; <paramref name="widest"/> is the longest text it holds.
    /// </summary>
    public static Node ScorePill(Vector2 size, Vector2 textBox, float fontSize, string widest)
    {
        var root = new Node("score") { Size = size, Touchable = Touchable.Disabled };
        var pill = root.AddChild(Panel("pill", size, ThemeRole.PrimaryDark, size.Y * 0.5f, shadow: false));
        pill.Touchable = Touchable.Disabled;
        root.AddChild(Text("txt", widest, fontSize, ThemeRole.TextLight, textBox));
        return root;
    }

    /// <summary>"New highest number!": a ribbon over the number's <paramref name="tile"/>, named "prefab_max".</summary>
    public static Node NewNumberBanner(string name, Node tile)
    {
        var root = Panel(name, new Vector2(620f, 300f), ThemeRole.Panel, 40f);
        root.Touchable = Touchable.Disabled;
        var band = root.AddChild(Panel("ribbon", new Vector2(520f, 80f), ThemeRole.Primary, 40f));
        band.LocalPosition = new Vector2(0f, 140f);
        band.AddChild(Caption("title", "TXT_NO_30305", 36f, ThemeRole.TextLight, new Vector2(480f, 64f)));
        root.AddChild(tile);
        tile.Name = "prefab_max";
        tile.Touchable = Touchable.Disabled;
        tile.LocalPosition = new Vector2(0f, -20f);
        tile.LocalScale = new Vector2(1.4f);
        return root;
    }
}
