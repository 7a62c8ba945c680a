using System.Globalization;
using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// A rounded number tile in the colour of its value and skin: a Game 01 number (1, 2, 3 …) or a
/// Game 02 power of two, whose colour follows its exponent. Digits shrink to fit wide numbers.
/// </summary>
public sealed class NumberTile : Behaviour
{
    private Label? m_label;
    private Image? m_face;
    private Image? m_gloss;
    private ColorMark? m_mark;
    private bool m_subscribed;
    private readonly Action m_apply;

    public NumberTile()
    {
        m_apply = Apply;
    }

    public int Value { get; private set; }

    /// <summary>The tile shows powers of two (Game 02): its colour is chosen by the exponent.</summary>
    public bool PowerOfTwo { get; set; }

    /// <summary>
    /// Builds a tile of <paramref name="size"/> units showing <paramref name="value"/>; with
    /// <paramref name="colorMark"/> it wears its colour's symbol while the setting is on (tiles that
    /// stand for a game's tiles; a logo's tiles do without).
    /// </summary>
    public static Node Create(string name, float size, int value, bool powerOfTwo = false, bool colorMark = false)
    {
        var root = new Image(name)
        {
            Size = new Vector2(size, size),
            Shape = ImageShape.RoundedRect,
            CornerRadius = size * 0.22f,
            Shadow = new ShadowStyle(Color4.Black.WithAlpha(0.22f), new Vector2(0f, -size * 0.05f), size * 0.1f),
            Touchable = Touchable.Disabled,
        };
        var gloss = new Image("gloss")
        {
            Size = new Vector2(size * 0.84f, size * 0.4f),
            Shape = ImageShape.RoundedRect,
            CornerRadius = size * 0.16f,
            Color = Color4.White.WithAlpha(0.22f),
            LocalPosition = new Vector2(0f, size * 0.22f),
            Touchable = Touchable.Disabled,
        };
        var label = new Label("txt", "")
        {
            Size = new Vector2(size * 0.9f, size * 0.8f),
            FontSize = size * 0.56f,
            Font = Ui.NumberFont,
            BestFit = true,
            MinFontSize = size * 0.2f,
        };
        root.AddChild(gloss);
        root.AddChild(label);
        var tile = root.AddBehaviour(new NumberTile { PowerOfTwo = powerOfTwo });
        tile.m_face = root;
        tile.m_gloss = gloss;
        tile.m_label = label;
        if (colorMark) tile.m_mark = ColorMark.Add(root, label, new Vector2(-size * 0.32f, size * 0.32f), size * 0.36f);
        tile.SetNumber(value);
        return root;
    }

    public void SetNumber(int value)
    {
        Value = value;
        if (m_label is not null) m_label.Text = Digits(value);
        Apply();
    }

    // Tiles show a handful of values again and again (the card demonstrations, board cells): each
    // number is written once.
    private static readonly Dictionary<int, string> s_digits = new();

    private static string Digits(int value)
    {
        if (s_digits.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (s_digits.Count < 4096) s_digits[value] = text;
        return text;
    }

    protected override void Awake()
    {
        GlobalEventHandle.DoTransiformSkin += m_apply;
        m_subscribed = true;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) GlobalEventHandle.DoTransiformSkin -= m_apply;
    }

    private void Apply()
    {
        int index = PowerOfTwo ? Exponent(Value) : Value;
        var palette = Palette.Current;
        if (m_face is not null) m_face.Color = palette.Tile(index).WithAlpha(m_face.Color.A);
        if (m_label is not null) m_label.Color = palette.TileText(index).WithAlpha(m_label.Color.A);
        m_mark?.Show(ColorMark.ForTile(index), palette.TileText(index));
    }

    /// <summary>The exponent of a power of two (2 → 1, 64 → 6); other values round down.</summary>
    public static int Exponent(int value) => value <= 1 ? 1 : 31 - int.LeadingZeroCount(value);

    /// <summary>The tile's face, its gloss and its digits (for fades that must reach all three).</summary>
    public IEnumerable<Graphic> Graphics()
    {
        if (m_face is not null) yield return m_face;
        if (m_gloss is not null) yield return m_gloss;
        if (m_label is not null) yield return m_label;
    }
}
