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
            (ThemeRole.TextSoft, "#9A7B66"), (ThemeRole.TextLight, "#FFFFFF"), (ThemeRole.Primary, "#FF8A3D"),
            (ThemeRole.PrimaryDark, "#E06A1F"), (ThemeRole.Secondary, "#3A9BDC"), (ThemeRole.Accent, "#2EC4B6"),
            (ThemeRole.Gem, "#38B6FF"), (ThemeRole.GemLight, "#C9F0FF"), (ThemeRole.ExpTrack, "#F3DCC4"),
            (ThemeRole.ExpFill, "#5BC96B"), (ThemeRole.Dim, "#2A180C8C"), (ThemeRole.Shadow, "#8A4E2040"),
            (ThemeRole.ToastBack, "#4B2E1EE6"), (ThemeRole.SwitchOff, "#D9C6B4"), (ThemeRole.SwitchOn, "#5BC96B"), (ThemeRole.Neutral, "#B49A86"),
            (ThemeRole.Danger, "#FF5D5D")),
        Hex("#FFD56B", "#FFB36B", "#FF8A6B", "#FF6F91", "#C86BFA", "#8E7CFF", "#5B9BFF", "#3CC6E8", "#38D1A5", "#7BD65B", "#C3D93F", "#F2A93B"),
        Hex("#5A3A12", "#5A2E12", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#0E3A48", "#0E3A2E", "#1F3A12", "#3A3A0E", "#4A2A05"));

    public static readonly Palette Night = new(
        Roles(
            (ThemeRole.Background, "#1D2142"), (ThemeRole.BackgroundBlob, "#272C57"), (ThemeRole.Panel, "#2E3466"),
            (ThemeRole.PanelInset, "#252A55"), (ThemeRole.Bar, "#2E3466E6"), (ThemeRole.TextDark, "#F3F0FF"),
            (ThemeRole.TextSoft, "#A9A6D6"), (ThemeRole.TextLight, "#FFFFFF"), (ThemeRole.Primary, "#FF7A59"),
            (ThemeRole.PrimaryDark, "#D85A3A"), (ThemeRole.Secondary, "#4C8DFF"), (ThemeRole.Accent, "#2ED3B7"),
            (ThemeRole.Gem, "#5CD2FF"), (ThemeRole.GemLight, "#D8F6FF"), (ThemeRole.ExpTrack, "#1A1E3D"),
            (ThemeRole.ExpFill, "#6BE07A"), (ThemeRole.Dim, "#05061499"), (ThemeRole.Shadow, "#00000066"),
            (ThemeRole.ToastBack, "#0B0D22E6"), (ThemeRole.SwitchOff, "#4A507F"), (ThemeRole.SwitchOn, "#6BE07A"), (ThemeRole.Neutral, "#5A608F"),
            (ThemeRole.Danger, "#FF6B6B")),
        Hex("#FFE08A", "#FFB878", "#FF8F7A", "#FF7AA8", "#D17CFF", "#9B8CFF", "#6FA8FF", "#4FD4F0", "#45DDB2", "#8CE06B", "#D2E45A", "#FFBE5C"),
        Hex("#4A3208", "#4A280E", "#2A0E08", "#2A0818", "#FFFFFF", "#FFFFFF", "#FFFFFF", "#0A2E3A", "#0A2E24", "#173008", "#2E3008", "#3A2204"));

    /// <summary>The palette of the selected skin.</summary>
    public static Palette Current => For(GM.GetInstance().m_skinID);

    public static Palette For(int skinId) => skinId == 2 ? Night : Day;

    public Color4 this[ThemeRole role] => m_roles[(int)role];

    /// <summary>Background of a number tile; values past the table wrap round it.</summary>
    public Color4 Tile(int value) => m_tiles[TileIndex(value)];

    public Color4 TileText(int value) => m_tileText[TileIndex(value)];

    private int TileIndex(int value) => ((Math.Max(1, value) - 1) % m_tiles.Length + m_tiles.Length) % m_tiles.Length;

    private static Color4[] Roles(params (ThemeRole Role, string Hex)[] entries)
    {
        var roles = new Color4[Enum.GetValues<ThemeRole>().Length];
        foreach (var (role, hex) in entries) roles[(int)role] = Color4.FromHex(hex);
        return roles;
    }

    private static Color4[] Hex(params string[] hex) => hex.Select(Color4.FromHex).ToArray();
}
