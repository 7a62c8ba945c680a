using NumberTrio.Engine;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Games.Link;

/// <summary>
/// The colours of the link pieces by colour index (0 none, 1 to 15) and the cell tints under them.
/// Neighbouring indices differ in hue and in lightness, so the colours of a board also tell apart
/// in grey; the end-point symbols (a setting of the settings dialog) settle the rest.
/// </summary>
public static class LinkColors
{
    public const int COUNT = 16;

    private static readonly Color4[] s_day = Hex(
        "#00000000", "#E53935", "#1E88E5", "#43A047", "#FDD835", "#FB8C00", "#00ACC1", "#D81B60", "#8E24AA",
        "#8D6E63", "#C0CA33", "#00897B", "#F48FB1", "#3949AB", "#78909C", "#7B1F1F");

    private static readonly Color4[] s_night = Hex(
        "#00000000", "#FF5A52", "#4FA8FF", "#5FD068", "#FFE45C", "#FFA23A", "#2ED3E6", "#FF4F8B", "#B45CFF",
        "#B8917F", "#D8E24A", "#26C6A8", "#FFB3CF", "#6F7DFF", "#A7BAC4", "#C2483F");

    /// <summary>Piece colours of a skin (2 the night skin).</summary>
    public static List<Color4> Pieces(int skinId) => [.. skinId == 2 ? s_night : s_day];

    /// <summary>Cell tints of a skin: index 0 is the empty cell, the others the piece colour washed into the board.</summary>
    public static List<Color4> Cells(int skinId)
    {
        var palette = Palette.For(skinId);
        var empty = palette[ThemeRole.PanelInset];
        var pieces = skinId == 2 ? s_night : s_day;
        var weight = skinId == 2 ? 0.38f : 0.32f;
        var list = new List<Color4>(COUNT) { empty };
        for (var i = 1; i < COUNT; i++) list.Add(Mix(empty, pieces[i], weight));
        return list;
    }

    /// <summary>Colour <paramref name="index"/> of a list; indices past its end wrap round the colours 1 to 15.</summary>
    public static Color4 At(IReadOnlyList<Color4> list, int index)
    {
        if (list.Count == 0) return Color4.White;
        if (index <= 0) return list[0];
        if (index < list.Count) return list[index];
        return list.Count > 1 ? list[1 + ((index - 1) % (list.Count - 1))] : list[0];
    }

    private static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1f);

    private static Color4[] Hex(params string[] hex) => hex.Select(Color4.FromHex).ToArray();
}
