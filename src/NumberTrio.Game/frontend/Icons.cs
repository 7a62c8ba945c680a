/*
 * Draws each icon as a small tree of plain shapes under one root node. A picture method calls Root
 * for an untouchable square, adds children sized and offset as fractions of size from its centre,
 * and returns the root for the caller to place. Later children paint over earlier ones, so the
 * order of the adds is part of the drawing. Holes are not cut out but painted in another colour,
 * which is why some methods ask for the colour behind the icon. Gem is reused inside Video and
 * Bag, and Star takes its shape from the icon font through Glyph. No state is kept between calls;
 * each call builds new nodes.
 */
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The game's icons, built from rounded rectangles and discs so that they stay sharp at any size.
/// Each returns a group of <paramref name="size"/> × <paramref name="size"/> units that lets taps
/// through to the button it sits on.
/// </summary>
public static class Icons
{
    private static readonly Color4 White = Color4.White;
    private static readonly Color4 Ink = Color4.FromHex("#4B2E1E");

    /// <summary>A cut gem: a turned square with a light facet and a sparkle.</summary>
    public static Node Gem(float size, string name = "icon_gem")
    {
        var root = Root(name, size);
        // The side is cut to 0.62 because the square is turned by 45°, which makes it about 1.41
        // times as wide: at size 100 the side is 62 and the corner-to-corner width about 88, still
        // inside the box.
        var s = size * 0.62f;
        var body = Ui.Shape("body", s, s, Color4.FromHex("#2FA8F5"), ImageShape.RoundedRect, s * 0.16f);
        body.LocalRotation = 45f;
        // Facet and shine are offset in fractions of s, not of size, so they keep their place on
        // the body if the 0.62 is changed.
        var facet = Ui.Shape("facet", s * 0.56f, s * 0.56f, Color4.FromHex("#7FD6FF"), ImageShape.RoundedRect, s * 0.1f).At(-s * 0.06f, s * 0.1f);
        facet.LocalRotation = 45f;
        var shine = Ui.Shape("shine", s * 0.2f, s * 0.2f, Color4.FromHex("#EFFBFF"), ImageShape.Circle).At(-s * 0.18f, s * 0.22f);
        return root.With(body, facet, shine);
    }

    /// <summary>A screen with a play mark made of a gem: the free-diamond video.</summary>
    public static Node Video(float size, string name = "icon")
    {
        var root = Root(name, size);
        var screen = Ui.Shape("screen", size * 0.86f, size * 0.64f, Color4.FromHex("#FF5D8F"), ImageShape.RoundedRect, size * 0.14f);
        var inner = Ui.Shape("inner", size * 0.66f, size * 0.44f, Color4.FromHex("#FFE1EA"), ImageShape.RoundedRect, size * 0.08f);
        // The nested gem gets its own root of 0.42 of the size, so its visible body is only about
        // 0.26 of the size across its sides and fits well inside the pale inner panel.
        var gem = Gem(size * 0.42f, "gem");
        // The foot spans -0.44 to -0.36 of the size while the screen ends at -0.32, so a narrow
        // gap shows between them.
        var foot = Ui.Shape("foot", size * 0.36f, size * 0.08f, Color4.FromHex("#D43D6D"), ImageShape.RoundedRect, size * 0.04f).At(0f, -size * 0.4f);
        return root.With(foot, screen, inner, gem);
    }

    /// <summary>A cog; the hole takes the skin colour of <paramref name="hole"/> (the button it sits on).</summary>
    public static Node Gear(float size, Color4 color, ThemeRole hole, string name = "icon")
    {
        var root = Root(name, size);
        // Four bars through the centre, at 0°, 45°, 90° and 135°, make eight teeth, since both
        // ends of a bar stick out. Each end reaches 0.46 of the size against the ring's radius of
        // 0.35, so a tooth shows 0.11.
        for (var i = 0; i < 4; i++)
        {
            var tooth = Ui.Shape("tooth" + i, size * 0.22f, size * 0.92f, color, ImageShape.RoundedRect, size * 0.06f);
            tooth.LocalRotation = i * 45f;
            root.AddChild(tooth);
        }
        root.AddChild(Ui.Shape("ring", size * 0.7f, size * 0.7f, color, ImageShape.Circle));
        // Takes a theme role rather than a fixed colour, unlike the other shapes here, and must be
        // added last to lie over the bars crossing the centre.
        var center = Ui.Disc("hole", size * 0.3f, hole);
        center.Touchable = Touchable.Disabled;
        root.AddChild(center);
        return root;
    }

    /// <summary>
    /// A gold cup with two handles on a darker stem and base. The handles are full discs added
    /// first, so the cup hides their inner part: they reach 0.41 of the size from the centre and
    /// the cup 0.28, which leaves 0.13 showing on each side.
    /// </summary>
    public static Node Trophy(float size, string name = "icon")
    {
        var root = Root(name, size);
        var gold = Color4.FromHex("#FFC83D");
        var dark = Color4.FromHex("#E59E12");
        root.AddChild(Ui.Shape("handleL", size * 0.3f, size * 0.3f, dark, ImageShape.Circle).At(-size * 0.26f, size * 0.16f));
        root.AddChild(Ui.Shape("handleR", size * 0.3f, size * 0.3f, dark, ImageShape.Circle).At(size * 0.26f, size * 0.16f));
        root.AddChild(Ui.Shape("cup", size * 0.56f, size * 0.5f, gold, ImageShape.RoundedRect, size * 0.2f).At(0f, size * 0.12f));
        root.AddChild(Ui.Shape("rim", size * 0.64f, size * 0.12f, gold, ImageShape.RoundedRect, size * 0.05f).At(0f, size * 0.34f));
        // The stem runs from -0.30 to -0.06 and overlaps both the cup's bottom at -0.13 and the
        // base's top at -0.26, so no gap opens between the three parts.
        root.AddChild(Ui.Shape("stem", size * 0.12f, size * 0.24f, dark).At(0f, -size * 0.18f));
        root.AddChild(Ui.Shape("base", size * 0.44f, size * 0.12f, dark, ImageShape.RoundedRect, size * 0.05f).At(0f, -size * 0.32f));
        root.AddChild(Ui.Shape("shine", size * 0.1f, size * 0.22f, Color4.FromHex("#FFF1B8"), ImageShape.RoundedRect, size * 0.05f).At(-size * 0.12f, size * 0.14f));
        return root;
    }

    /// <summary>Three rising bars on a base line: the stats.</summary>
    public static Node BarChart(float size, string name = "icon")
    {
        var root = Root(name, size);
        // One colour per bar, read by the loop's index, so a fourth bar would need a fourth entry.
        string[] colours = ["#FF8A3D", "#4FA3F7", "#5BC96B"];
        for (var i = 0; i < 3; i++)
        {
            // Shapes are placed by their centre, so half the height is added to -0.3 to stand
            // every bar on the same level. The heights are 0.34, 0.54 and 0.74 of the size; the
            // last is centred at 0.07 and ends at 0.44.
            float h = size * (0.34f + (i * 0.2f));
            root.AddChild(Ui.Shape("bar" + i, size * 0.2f, h, Color4.FromHex(colours[i]), ImageShape.RoundedRect, size * 0.05f)
                .At((i - 1) * size * 0.27f, -size * 0.3f + (h * 0.5f)));
        }
        root.AddChild(Ui.Shape("base", size * 0.86f, size * 0.07f, Color4.FromHex("#6C7A89"), ImageShape.RoundedRect, size * 0.035f).At(0f, -size * 0.34f));
        return root;
    }

    /// <summary>
    /// A board with a sheet of paper, a clip and three ticked rows. The clip spans 0.30 to 0.42 of
    /// the size, so it straddles the board's top edge at 0.40.
    /// </summary>
    public static Node Clipboard(float size, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("board", size * 0.64f, size * 0.8f, Color4.FromHex("#4FA3F7"), ImageShape.RoundedRect, size * 0.1f));
        root.AddChild(Ui.Shape("paper", size * 0.5f, size * 0.62f, White, ImageShape.RoundedRect, size * 0.06f).At(0f, -size * 0.04f));
        root.AddChild(Ui.Shape("clip", size * 0.3f, size * 0.12f, Color4.FromHex("#2B6FC2"), ImageShape.RoundedRect, size * 0.05f).At(0f, size * 0.36f));
        for (var i = 0; i < 3; i++)
        {
            // Rows run downwards at 0.14, -0.02 and -0.18 of the size, within the paper's span of
            // -0.35 to 0.27. A fourth row at -0.34 would hang over the paper's lower edge.
            float y = size * (0.14f - (i * 0.16f));
            root.AddChild(Ui.Shape("tick" + i, size * 0.08f, size * 0.08f, Color4.FromHex("#5BC96B"), ImageShape.Circle).At(-size * 0.14f, y));
            root.AddChild(Ui.Shape("line" + i, size * 0.2f, size * 0.05f, Color4.FromHex("#B9C7D8"), ImageShape.RoundedRect, size * 0.025f).At(size * 0.06f, y));
        }
        return root;
    }

    /// <summary>
    /// A white page under a red band with two binding pegs and a round day mark. The band rises
    /// 0.02 above the page and covers its top, and the mark stays below the band's lower edge at
    /// 0.08.
    /// </summary>
    public static Node Calendar(float size, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("page", size * 0.8f, size * 0.72f, White, ImageShape.RoundedRect, size * 0.12f).At(0f, -size * 0.06f));
        root.AddChild(Ui.Shape("band", size * 0.8f, size * 0.24f, Color4.FromHex("#FF6F61"), ImageShape.RoundedRect, size * 0.1f).At(0f, size * 0.2f));
        root.AddChild(Ui.Shape("pegL", size * 0.1f, size * 0.2f, Color4.FromHex("#8A4E20"), ImageShape.RoundedRect, size * 0.05f).At(-size * 0.2f, size * 0.34f));
        root.AddChild(Ui.Shape("pegR", size * 0.1f, size * 0.2f, Color4.FromHex("#8A4E20"), ImageShape.RoundedRect, size * 0.05f).At(size * 0.2f, size * 0.34f));
        root.AddChild(Ui.Shape("day", size * 0.26f, size * 0.26f, Color4.FromHex("#FFC83D"), ImageShape.Circle).At(0f, -size * 0.14f));
        return root;
    }

    /// <summary>A painter's palette with four colour dabs: the skins.</summary>
    public static Node Brush(float size, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("palette", size * 0.84f, size * 0.7f, Color4.FromHex("#F6D7A7"), ImageShape.Circle));
        root.AddChild(Ui.Shape("thumb", size * 0.18f, size * 0.18f, Color4.FromHex("#E2B97E"), ImageShape.Circle).At(size * 0.14f, -size * 0.14f));
        string[] dabs = ["#FF5D8F", "#38B6FF", "#5BC96B", "#FFC83D"];
        // The xs and ys run parallel to dabs, and the loop counts by dabs alone: a colour added
        // without its two offsets would throw an index error. The lower right is left free for the
        // thumb hole.
        float[] xs = [-0.24f, -0.04f, 0.18f, -0.2f];
        float[] ys = [0.1f, 0.2f, 0.12f, -0.12f];
        for (var i = 0; i < dabs.Length; i++)
        {
            root.AddChild(Ui.Shape("dab" + i, size * 0.17f, size * 0.17f, Color4.FromHex(dabs[i]), ImageShape.Circle).At(size * xs[i], size * ys[i]));
        }
        return root;
    }

    /// <summary>
    /// A shopping bag with a gem on its front. The handle's corner radius is half its side, which
    /// makes it a disc; the pale shape over it leaves a band 0.07 of the size thick, and the bag,
    /// added afterwards, covers the lower ends of both.
    /// </summary>
    public static Node Bag(float size, string name = "icon")
    {
        var root = Root(name, size);
        var handle = Color4.FromHex("#B5521B");
        root.AddChild(Ui.Shape("handle", size * 0.4f, size * 0.4f, handle, ImageShape.RoundedRect, size * 0.2f).At(0f, size * 0.2f));
        // This opening has a fixed colour, not one passed in, so it stays the same on any
        // background.
        root.AddChild(Ui.Shape("hole", size * 0.26f, size * 0.3f, Color4.FromHex("#FFE9D2"), ImageShape.RoundedRect, size * 0.13f).At(0f, size * 0.18f));
        root.AddChild(Ui.Shape("bag", size * 0.74f, size * 0.56f, Color4.FromHex("#FF8A3D"), ImageShape.RoundedRect, size * 0.14f).At(0f, -size * 0.12f));
        root.AddChild(Gem(size * 0.36f, "gem").At(0f, -size * 0.12f));
        return root;
    }

    /// <summary>An arrow pointing left.</summary>
    public static Node Back(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        // Stroke thickness; a corner radius of half of it gives the bars fully round ends.
        float t = size * 0.16f;
        root.AddChild(Ui.Shape("shaft", size * 0.62f, t, color, ImageShape.RoundedRect, t * 0.5f).At(size * 0.06f, 0f));
        // Offsets are positive upwards and positive angles turn counter-clockwise, so 45° makes
        // the upper arm rise to the right. Its lower end lands near (-0.27, -0.02) and the other
        // arm mirrors it, so the two meet as the arrow's tip.
        var up = Ui.Shape("up", size * 0.42f, t, color, ImageShape.RoundedRect, t * 0.5f).At(-size * 0.12f, size * 0.13f);
        up.LocalRotation = 45f;
        var down = Ui.Shape("down", size * 0.42f, t, color, ImageShape.RoundedRect, t * 0.5f).At(-size * 0.12f, -size * 0.13f);
        down.LocalRotation = -45f;
        return root.With(up, down);
    }

    /// <summary>
    /// A cross of two equal round-ended bars, both on the centre and turned 45° either way. Each is
    /// 0.8 of the size long but, being diagonal, spans less than 0.7 across.
    /// </summary>
    public static Node Close(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        float t = size * 0.16f;
        var a = Ui.Shape("a", size * 0.8f, t, color, ImageShape.RoundedRect, t * 0.5f);
        a.LocalRotation = 45f;
        var b = Ui.Shape("b", size * 0.8f, t, color, ImageShape.RoundedRect, t * 0.5f);
        b.LocalRotation = -45f;
        return root.With(a, b);
    }

    /// <summary>
    /// A house in one colour with a door in another. The roof is a turned square whose lower half
    /// merges into the walls; its side corners reach about 0.4 of the size against the walls' 0.3,
    /// which forms the eaves. The door shows only if its colour differs from the walls'.
    /// </summary>
    public static Node Home(float size, Color4 color, Color4 door, string name = "icon")
    {
        var root = Root(name, size);
        var roof = Ui.Shape("roof", size * 0.56f, size * 0.56f, color, ImageShape.RoundedRect, size * 0.08f).At(0f, size * 0.08f);
        roof.LocalRotation = 45f;
        root.AddChild(roof);
        root.AddChild(Ui.Shape("walls", size * 0.6f, size * 0.46f, color, ImageShape.RoundedRect, size * 0.06f).At(0f, -size * 0.14f));
        root.AddChild(Ui.Shape("door", size * 0.18f, size * 0.26f, door, ImageShape.RoundedRect, size * 0.06f).At(0f, -size * 0.24f));
        return root;
    }

    /// <summary>Two bars: pause.</summary>
    public static Node Pause(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        // Centres at ±0.17 with a width of 0.22 leave a gap of 0.12 of the size between the bars.
        root.AddChild(Ui.Shape("l", size * 0.22f, size * 0.7f, color, ImageShape.RoundedRect, size * 0.08f).At(-size * 0.17f, 0f));
        root.AddChild(Ui.Shape("r", size * 0.22f, size * 0.7f, color, ImageShape.RoundedRect, size * 0.08f).At(size * 0.17f, 0f));
        return root;
    }

    /// <summary>A circular arrow: restart.</summary>
    public static Node Refresh(float size, Color4 color, Color4 hole, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("ring", size * 0.76f, size * 0.76f, color, ImageShape.Circle));
        root.AddChild(Ui.Shape("hole", size * 0.46f, size * 0.46f, hole, ImageShape.Circle));
        // Wipes out the ring's upper right to open the circle. Its outer corner reaches past the
        // ring, so hole has to be the colour behind the icon, or a coloured patch shows there.
        var gap = Ui.Shape("gap", size * 0.3f, size * 0.3f, hole).At(size * 0.2f, size * 0.2f);
        root.AddChild(gap);
        // The arrow head is a turned square that overlaps the gap, so it must be added after it.
        var head = Ui.Shape("head", size * 0.26f, size * 0.26f, color, ImageShape.RoundedRect, size * 0.04f).At(size * 0.26f, size * 0.1f);
        head.LocalRotation = 45f;
        root.AddChild(head);
        return root;
    }

    /// <summary>
    /// Two joined notes. The right note sits 0.08 of the size higher than the left in both head and
    /// stem, and each stem lines up with the right edge of its head.
    /// </summary>
    public static Node Music(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("headL", size * 0.3f, size * 0.24f, color, ImageShape.Circle).At(-size * 0.2f, -size * 0.26f));
        root.AddChild(Ui.Shape("headR", size * 0.3f, size * 0.24f, color, ImageShape.Circle).At(size * 0.22f, -size * 0.18f));
        root.AddChild(Ui.Shape("stemL", size * 0.09f, size * 0.56f, color).At(-size * 0.09f, 0.02f * size));
        root.AddChild(Ui.Shape("stemR", size * 0.09f, size * 0.56f, color).At(size * 0.33f, size * 0.1f));
        // The stems' tops are at 0.30 and 0.38 and 0.42 apart, a slope of about 11°, so a tilt of
        // 10° lets the beam follow them. Moving a stem means adjusting the tilt too.
        var beam = Ui.Shape("beam", size * 0.5f, size * 0.14f, color, ImageShape.RoundedRect, size * 0.03f).At(size * 0.12f, size * 0.34f);
        beam.LocalRotation = 10f;
        root.AddChild(beam);
        return root;
    }

    /// <summary>
    /// A loudspeaker with two sound waves. The cone is a turned square whose left corner lies
    /// behind the box's outline, so the visible part flares out to the right; the second wave is
    /// taller than the first to look like spreading sound.
    /// </summary>
    public static Node Speaker(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("box", size * 0.22f, size * 0.3f, color, ImageShape.RoundedRect, size * 0.04f).At(-size * 0.22f, 0f));
        var cone = Ui.Shape("cone", size * 0.36f, size * 0.36f, color, ImageShape.RoundedRect, size * 0.05f).At(-size * 0.08f, 0f);
        cone.LocalRotation = 45f;
        root.AddChild(cone);
        root.AddChild(Ui.Shape("wave1", size * 0.08f, size * 0.28f, color, ImageShape.RoundedRect, size * 0.04f).At(size * 0.2f, 0f));
        root.AddChild(Ui.Shape("wave2", size * 0.08f, size * 0.5f, color, ImageShape.RoundedRect, size * 0.04f).At(size * 0.34f, 0f));
        return root;
    }

    /// <summary>
    /// A ball with grid lines. The meridian is a narrow disc in the line colour with a narrower one
    /// in the ball's colour on top, which leaves only its outline; the three straight lines come
    /// last so that they cross it unbroken.
    /// </summary>
    public static Node Globe(float size, Color4 color, Color4 line, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("ball", size * 0.8f, size * 0.8f, color, ImageShape.Circle));
        root.AddChild(Ui.Shape("meridian", size * 0.34f, size * 0.8f, line, ImageShape.Circle));
        root.AddChild(Ui.Shape("inner", size * 0.2f, size * 0.7f, color, ImageShape.Circle));
        root.AddChild(Ui.Shape("equator", size * 0.8f, size * 0.06f, line));
        root.AddChild(Ui.Shape("north", size * 0.64f, size * 0.05f, line).At(0f, size * 0.2f));
        root.AddChild(Ui.Shape("south", size * 0.64f, size * 0.05f, line).At(0f, -size * 0.2f));
        return root;
    }

    /// <summary>
    /// A shield with a tick on it. The turned square of side 0.47 is about 0.66 of the size from
    /// corner to corner, the width of the top block, so the sides run into the point without a
    /// step. Change the two together.
    /// </summary>
    public static Node Shield(float size, Color4 color, Color4 mark, string name = "icon")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("top", size * 0.66f, size * 0.5f, color, ImageShape.RoundedRect, size * 0.1f).At(0f, size * 0.12f));
        var point = Ui.Shape("point", size * 0.47f, size * 0.47f, color, ImageShape.RoundedRect, size * 0.08f).At(0f, -size * 0.1f);
        point.LocalRotation = 45f;
        root.AddChild(point);
        // The short arm falls and the long arm rises to the right, and their lower ends overlap
        // near (-0.03, -0.06) to form the tick's corner.
        var tickA = Ui.Shape("tickA", size * 0.18f, size * 0.08f, mark, ImageShape.RoundedRect, size * 0.04f).At(-size * 0.08f, 0f);
        tickA.LocalRotation = -45f;
        var tickB = Ui.Shape("tickB", size * 0.32f, size * 0.08f, mark, ImageShape.RoundedRect, size * 0.04f).At(size * 0.06f, size * 0.05f);
        tickB.LocalRotation = 45f;
        return root.With(tickA, tickB);
    }

    /// <summary>The icon font (a subset of an open-licence icon font, see its licence beside it).</summary>
    public const string IconFont = "font/icons";

    /// <summary>The icon font's five-pointed star.</summary>
    public const string STAR_GLYPH = "\uE838";

    /// <summary>The icon font's pointing hand (a finger on a touch ring).</summary>
    public const string HAND_GLYPH = "\uE913";

    /// <summary>A glyph of the icon font filling <paramref name="size"/> units, in <paramref name="color"/>.</summary>
    public static Label Glyph(string name, string glyph, float size, Color4 color) => new(name, glyph)
    {
        Size = new Vector2(size, size),
        Font = IconFont,
        // The icons are drawn on a 24-unit grid inside a 20-unit body: the em is a little larger than the icon.
        FontSize = size * 1.2f,
        Color = color,
        Touchable = Touchable.Disabled,
    };

    /// <summary>A five-pointed star: rating, the star prop, a level's difficulty.</summary>
    public static Node Star(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        // The glyph is wrapped in a root so that callers get the same kind of node as from the
        // other icons; the picture depends on the icon font, not on shapes.
        root.AddChild(Glyph("star", STAR_GLYPH, size, color));
        return root;
    }

    /// <summary>
    /// A tick of two round-ended bars, a short one falling to the right and a long one rising. The
    /// long arm is turned 50° rather than 45° for a steeper stroke, and the offsets bring both
    /// lower ends together so that their round caps merge.
    /// </summary>
    public static Node Check(float size, Color4 color, string name = "icon")
    {
        var root = Root(name, size);
        float t = size * 0.18f;
        var a = Ui.Shape("a", size * 0.38f, t, color, ImageShape.RoundedRect, t * 0.5f).At(-size * 0.16f, -size * 0.04f);
        a.LocalRotation = -45f;
        var b = Ui.Shape("b", size * 0.66f, t, color, ImageShape.RoundedRect, t * 0.5f).At(size * 0.1f, size * 0.06f);
        b.LocalRotation = 50f;
        return root.With(a, b);
    }

    /// <summary>
    /// A round badge: a gold disc with a brown one of 0.8 of its width on top, leaving a rim 0.1 of
    /// the size thick. It draws no level number itself.
    /// </summary>
    public static Node Level(float size, string name = "icon_lv")
    {
        var root = Root(name, size);
        root.AddChild(Ui.Shape("ring", size, size, Color4.FromHex("#FFC83D"), ImageShape.Circle));
        root.AddChild(Ui.Shape("face", size * 0.8f, size * 0.8f, Color4.FromHex("#B55B00"), ImageShape.Circle));
        return root;
    }

    /// <summary>
    /// Lets other code in this assembly use the same dark brown without repeating its hex value.
    /// </summary>
    internal static Color4 InkColor => Ink;

    /// <summary>
    /// The empty square each picture starts from. Touch is disabled here so that a tap reaches the
    /// button beneath, and the size set here is the box a layout sees, whatever the children cover.
    /// </summary>
    private static Node Root(string name, float size) => new(name) { Size = new Vector2(size, size), Touchable = Touchable.Disabled };
}
