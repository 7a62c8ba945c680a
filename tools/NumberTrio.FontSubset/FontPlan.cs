namespace NumberTrio.FontSubset;

/// <summary>An open-licence font from Debian's font packages, and where its licence lives.</summary>
public sealed record SourceFont(string Name, string RelativePath, string Package, string Licence, string LicenceFile);

/// <summary>One font the game ships: which texts it must draw and what else it carries.</summary>
public sealed record FontPlan(string FileName, string[] Columns, bool AllColumns, int[] Required, (int First, int Last)[] Optional);

public static class Plans
{
    public const string OflFile = "LICENSE-OFL-Noto.txt";
    public const string ApacheFile = "LICENSE-Apache-DroidSansFallback.txt";

    /// <summary>Checked in this order: each character comes from the first font that has it, so Latin and
    /// Cyrillic come from Noto Sans, Chinese, kana and their punctuation from Droid Sans Fallback, and
    /// only the few signs neither has from the symbol fonts.</summary>
    public static readonly SourceFont[] Sources =
    [
        new("Noto Sans", "noto/NotoSans-Regular.ttf", "fonts-noto-core", "OFL-1.1", OflFile),
        new("Droid Sans Fallback", "droid/DroidSansFallbackFull.ttf", "fonts-droid-fallback", "Apache-2.0", ApacheFile),
        new("Noto Sans Symbols 2", "noto/NotoSansSymbols2-Regular.ttf", "fonts-noto-core", "OFL-1.1", OflFile),
        new("Noto Sans Math", "noto/NotoSansMath-Regular.ttf", "fonts-noto-core", "OFL-1.1", OflFile),
    ];

    /// <summary>What the screens put around the texts: numbers, signs, separators, stars and arrows.</summary>
    private static readonly int[] s_formatted =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. "×÷·…–—‘’“”«»•№€°©★☆✓♥●○←→↑↓∞−≤≥".EnumerateRunes().Select(r => r.Value),
        // The colour symbols of the number tiles (ColorMark in the game).
        .. "●▲■◆★♥✚▼♠✖♣⬟◐⬢○△□◇☆♡▶◀✦◑✿⬡◉▣♤♧◒◓◈".EnumerateRunes().Select(r => r.Value),
    ];

    // Whole small blocks are cheap and keep a new word in a Latin or Cyrillic text from falling
    // off the font before the next run of this tool.
    private static readonly (int, int)[] s_alphabets =
    [
        (0x00A0, 0x017F), // Latin-1 Supplement, Latin Extended-A
        (0x0400, 0x045F), (0x0490, 0x0491), // Cyrillic
        (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x20BD, 0x20BD), (0x2116, 0x2116), (0x2122, 0x2122),
    ];

    private static readonly (int, int)[] s_kana =
    [
        (0x3000, 0x303F), // CJK symbols and punctuation
        (0x3041, 0x309F), // Hiragana
        (0x30A0, 0x30FF), // Katakana
        (0xFF01, 0xFF5E), // full-width forms
    ];

    public static readonly FontPlan[] Fonts =
    [
        // Every language but Russian: Latin, Chinese and Japanese (and every shown column, so a
        // language's own name in another script still draws).
        new("font_common.ttf", [], AllColumns: true, s_formatted, [.. s_alphabets, .. s_kana]),
        new("font_ru.ttf", ["L_RU", "L_EN"], AllColumns: false, s_formatted, s_alphabets),
    ];
}
