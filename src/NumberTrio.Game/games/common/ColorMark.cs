using System.Numerics;
using NumberTrio.Engine;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Common;

/// <summary>
/// A small symbol beside a tile's digits that names the tile's colour, for players who tell some
/// colours apart badly: equal tiles are found by shape as quickly as by colour. Shown while
/// <see cref="AccessibilitySettings.ColorSymbols"/> is on, and switched at once when it changes.
/// A symbol belongs to a colour, not to a game: a tile, a life or a block of one colour always
/// wears the same one. The symbol is a child of the digits, so it hides and shows with them.
/// </summary>
public sealed class ColorMark : Behaviour
{
    /// <summary>
    /// One symbol per tile colour, index 1 to <see cref="Palette.TILE_COUNT"/> (larger values keep
    /// the last, as their colour does). The first dozen, the values a game sees most, are the
    /// boldest shapes; neighbours alternate round and angular, filled and hollow.
    /// </summary>
    public static readonly string[] TileSymbols =
    [
        "●", "▲", "■", "◆", "★", "♥", "✚", "▼", "♠", "✖", "♣", "⬟", "◐", "⬢", "○",
        "△", "□", "◇", "☆", "♡", "▶", "◀", "✦", "◑", "✿", "⬡", "◉", "▣", "♤", "♧",
    ];

    /// <summary>The colours of the skin that tiles never wear: the lives −2, −1 and 0.</summary>
    public static readonly string[] ExtraSymbols = ["◒", "◓", "◈"];

    private readonly Action m_refresh;
    private Label m_label = null!;

    public ColorMark() => m_refresh = Refresh;

    /// <summary>The symbol's label (for tests and layouts).</summary>
    public Label Label => m_label;

    /// <summary>Whether the symbol is on screen now (the setting is on and the digits show).</summary>
    public bool IsShown => m_label.ActiveInHierarchy;

    /// <summary>The symbol of tile colour <paramref name="index"/> (1 is the first colour).</summary>
    public static string ForTile(int index) => TileSymbols[Math.Clamp(index, 1, TileSymbols.Length) - 1];

    /// <summary>
    /// Adds the symbol to a tile: a label of <paramref name="fontSize"/> (the symbols' ink is about
    /// half the size) under <paramref name="digits"/>
    /// at <paramref name="position"/> (in the digits' space, whose origin is the tile's centre).
    /// </summary>
    public static ColorMark Add(Node tile, Label digits, Vector2 position, float fontSize)
    {
        var label = new Label("txt_mark", TileSymbols[0])
        {
            Size = new Vector2(fontSize * 1.3f, fontSize * 1.3f),
            FontSize = fontSize,
            Font = Ui.NumberFont,
            LocalPosition = position,
            Touchable = Touchable.Disabled,
        };
        digits.AddChild(label);
        var mark = tile.AddBehaviour(new ColorMark());
        mark.m_label = label;
        label.SetActive(AccessibilitySettings.ColorSymbols);
        return mark;
    }

    /// <summary>Wears <paramref name="symbol"/> in <paramref name="color"/> (the digits' colour, which reads on the tile in both skins).</summary>
    public void Show(string symbol, Color4 color)
    {
        m_label.Text = symbol;
        m_label.Color = color;
        Refresh();
    }

    protected override void Awake()
    {
        AccessibilitySettings.Changed += m_refresh;
        Refresh();
    }

    protected override void OnDestroy() => AccessibilitySettings.Changed -= m_refresh;

    private void Refresh() => m_label.SetActive(AccessibilitySettings.ColorSymbols);
}
