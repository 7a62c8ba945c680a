using NumberTrio.Engine;
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Frontend;

/// <summary>What a coloured part of the screen is, so that a skin can give it its own colour.</summary>
public enum ThemeRole : byte
{
    Background,
    BackgroundBlob,
    Panel,
    PanelInset,
    Bar,
    TextDark,
    TextSoft,
    TextLight,
    Primary,
    PrimaryDark,
    Secondary,
    Accent,
    Gem,
    GemLight,
    ExpTrack,
    ExpFill,
    Dim,
    Shadow,
    ToastBack,
    SwitchOff,
    SwitchOn,
    Neutral,
    Danger,
    /// <summary>Text and icons in the accent colour straight on a panel or the background (a record, the host's return arrow).</summary>
    Emphasis,
}

/// <summary>
/// The colours of one skin: skin 1 is a warm daylight look, skin 2 a calm night look. Number tiles
/// take a colour per value from <see cref="Tile"/>, light enough to carry dark digits or dark
/// enough to carry white ones (<see cref="TileText"/>).
/// </summary>
public sealed class Palette
{
    private readonly Color4[] m_roles;
    private readonly Color4[] m_tiles;
    private readonly Color4[] m_tileText;

    private Palette(Color4[] roles, Color4[] tiles, Color4[] tileText)
    {
        m_roles = roles;
        m_tiles = tiles;
        m_tileText = tileText;
    }

    public static readonly Palette Day = new(
        Roles(
            (ThemeRole.Background, "#FFF3E3"), (ThemeRole.BackgroundBlob, "#FFE4C7"), (ThemeRole.Panel, "#FFFFFF"),
            (ThemeRole.PanelInset, "#FFF1DF"), (ThemeRole.Bar, "#FFFFFFE6"), (ThemeRole.TextDark, "#4B2E1E"),
            (ThemeRole.TextSoft, "#745C4C"), (ThemeRole.TextLight, "#FFFFFF"), (ThemeRole.Primary, "#C74F00"),
            (ThemeRole.PrimaryDark, "#A34100"), (ThemeRole.Secondary, "#207AB6"), (ThemeRole.Accent, "#1E8279"),
            (ThemeRole.Gem, "#0A6FB0"), (ThemeRole.GemLight, "#C9F0FF"), (ThemeRole.ExpTrack, "#F3DCC4"),
            (ThemeRole.ExpFill, "#2C8539"), (ThemeRole.Dim, "#2A180C8C"), (ThemeRole.Shadow, "#8A4E2040"),
            (ThemeRole.ToastBack, "#4B2E1EE6"), (ThemeRole.SwitchOff, "#D9C6B4"), (ThemeRole.SwitchOn, "#5BC96B"), (ThemeRole.Neutral, "#8E6F58"),
            (ThemeRole.Danger, "#C93838"), (ThemeRole.Emphasis, "#B04600")),
        Hex("#FBDA56", "#FBA856", "#F88D77", "#B0194C", "#8328A1", "#5933CC", "#1250A5", "#30C9E8", "#26D99D", "#7DD161", "#C2DD3C", "#6D4706", "#EDABED", "#075C47", "#F53DF5", "#3DF53D", "#EDDDAB", "#BF0F0F", "#F53DA8", "#6EA7F7", "#7F366D", "#085E08", "#1C5470", "#ABEDD7", "#6E79F7", "#7F3C36", "#EDABB6", "#DBFA9E", "#C96EF7", "#F76E9C"),
        Hex("#463802", "#462302", "#440E03", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#073740", "#0B3D2C", "#1A3710", "#343D0B", "#FFFFFF", "#3B0D3B", "#FFFFFF", "#440344", "#034403", "#3B300D", "#FFFFFF", "#440329", "#041E44", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#0D3B2B", "#040944", "#FFFFFF", "#3B0D14", "#2E4404", "#2E0444", "#440419"));

    public static readonly Palette Night = new(
        Roles(
            (ThemeRole.Background, "#1D2142"), (ThemeRole.BackgroundBlob, "#272C57"), (ThemeRole.Panel, "#2E3466"),
            (ThemeRole.PanelInset, "#252A55"), (ThemeRole.Bar, "#2E3466E6"), (ThemeRole.TextDark, "#F3F0FF"),
            (ThemeRole.TextSoft, "#A9A6D6"), (ThemeRole.TextLight, "#FFFFFF"), (ThemeRole.Primary, "#D23F1A"),
            (ThemeRole.PrimaryDark, "#A8321A"), (ThemeRole.Secondary, "#2F6FE0"), (ThemeRole.Accent, "#1B8271"),
            (ThemeRole.Gem, "#5CD2FF"), (ThemeRole.GemLight, "#D8F6FF"), (ThemeRole.ExpTrack, "#1A1E3D"),
            (ThemeRole.ExpFill, "#22803A"), (ThemeRole.Dim, "#05061499"), (ThemeRole.Shadow, "#00000066"),
            (ThemeRole.ToastBack, "#0B0D22E6"), (ThemeRole.SwitchOff, "#4A507F"), (ThemeRole.SwitchOn, "#6BE07A"), (ThemeRole.Neutral, "#5A608F"),
            (ThemeRole.Danger, "#C93838"), (ThemeRole.Emphasis, "#FF9966")),
        Hex("#FBE074", "#FBB874", "#F99D8B", "#AB1E4D", "#802D9C", "#5937BE", "#1750A1", "#51D2EC", "#40DDA9", "#8AD671", "#C9E052", "#6D4809", "#075C47", "#FBB1FB", "#BF0F0F", "#F65AF6", "#8BAFF9", "#DBF1BC", "#7F13EC", "#5AF65A", "#085E08", "#1C5470", "#F65AB5", "#7F3667", "#A68BF9", "#7F3C36", "#F1BCCD", "#F65A67", "#BCD2F1", "#B1FBEF"),
        Hex("#453802", "#452402", "#440E04", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#073740", "#0B3D2C", "#1A3710", "#343D0B", "#FFFFFF", "#FFFFFF", "#440344", "#FFFFFF", "#440444", "#041944", "#283B0C", "#FFFFFF", "#044404", "#FFFFFF", "#FFFFFF", "#440429", "#FFFFFF", "#130444", "#FFFFFF", "#3B0C1B", "#440409", "#0C203B", "#034439"));

    /// <summary>The palette of the selected skin.</summary>
    public static Palette Current => For(GM.GetInstance().m_skinID);

    public static Palette For(int skinId) => skinId == 2 ? Night : Day;

    public Color4 this[ThemeRole role] => m_roles[(int)role];

    /// <summary>
    /// The values that have a tile colour of their own: Game 01 numbers 1 to 30, and Game 02 powers
    /// of two by exponent up to 2^30, the largest a board number can hold. Larger values keep the last colour.
    /// </summary>
    public const int TILE_COUNT = 30;

    /// <summary>Background of a number tile.</summary>
    public Color4 Tile(int value) => m_tiles[TileIndex(value)];

    public Color4 TileText(int value) => m_tileText[TileIndex(value)];

    private int TileIndex(int value) => Math.Clamp(value, 1, m_tiles.Length) - 1;

    /// <summary>
    /// Text colour on background colour as the layouts pair them: every label with a skin colour
    /// sits on one of these (the contrast test reads this list).
    /// </summary>
    public static readonly (ThemeRole Text, ThemeRole Back)[] TextPairs =
    [
        (ThemeRole.TextDark, ThemeRole.Background), (ThemeRole.TextDark, ThemeRole.BackgroundBlob), (ThemeRole.TextDark, ThemeRole.Panel),
        (ThemeRole.TextDark, ThemeRole.PanelInset), (ThemeRole.TextDark, ThemeRole.Bar), (ThemeRole.TextDark, ThemeRole.ExpTrack),
        (ThemeRole.TextSoft, ThemeRole.Background), (ThemeRole.TextSoft, ThemeRole.BackgroundBlob), (ThemeRole.TextSoft, ThemeRole.Panel),
        (ThemeRole.TextSoft, ThemeRole.PanelInset), (ThemeRole.TextSoft, ThemeRole.Bar),
        (ThemeRole.TextLight, ThemeRole.Primary), (ThemeRole.TextLight, ThemeRole.PrimaryDark), (ThemeRole.TextLight, ThemeRole.Secondary),
        (ThemeRole.TextLight, ThemeRole.Accent), (ThemeRole.TextLight, ThemeRole.ExpFill), (ThemeRole.TextLight, ThemeRole.Neutral),
        (ThemeRole.TextLight, ThemeRole.Danger), (ThemeRole.TextLight, ThemeRole.ToastBack),
        (ThemeRole.Gem, ThemeRole.Panel), (ThemeRole.Gem, ThemeRole.PanelInset),
        (ThemeRole.Emphasis, ThemeRole.Background), (ThemeRole.Emphasis, ThemeRole.Panel), (ThemeRole.Emphasis, ThemeRole.PanelInset),
    ];

    /// <summary>The relative luminance of a colour (0 black … 1 white), as contrast ratios use it.</summary>
    public static float Luminance(Color4 c)
    {
        static float Channel(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color4 a, Color4 b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> drawn over an opaque <paramref name="back"/> with its alpha.</summary>
    public static Color4 Over(Color4 top, Color4 back)
    {
        float a = top.A;
        return new Color4((top.R * a) + (back.R * (1f - a)), (top.G * a) + (back.G * (1f - a)), (top.B * a) + (back.B * (1f - a)), 1f);
    }

    /// <summary>What ordinary text needs against its background; large numbers need <see cref="LARGE_NUMBER_CONTRAST"/>.</summary>
    public const float TEXT_CONTRAST = 4.5f;

    public const float LARGE_NUMBER_CONTRAST = 3f;

    /// <summary>Numbers from this size on are large.</summary>
    public const float LARGE_NUMBER_SIZE = 36f;

    private static Color4[] Roles(params (ThemeRole Role, string Hex)[] entries)
    {
        var roles = new Color4[Enum.GetValues<ThemeRole>().Length];
        foreach (var (role, hex) in entries) roles[(int)role] = Color4.FromHex(hex);
        return roles;
    }

    private static Color4[] Hex(params string[] hex) => hex.Select(Color4.FromHex).ToArray();
}
