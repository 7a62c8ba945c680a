/*
 * Compares the characters of the language table, the tile symbols and common punctuation with the
 * code points two font files can draw. MissingGlyphs does the work for the table: it picks a font
 * for each column through s_fontOfColumn and looks every character up in s_fonts, which is filled
 * once from files under the test output directory. One test feeds MissingGlyphs a small made-up
 * table, to show that the check does report faults.
 */
using System.Text;
using System.Text.Json;
using NumberTrio.Engine.Platform;
using NumberTrio.FontSubset;

namespace NumberTrio.Game.Tests.Assets;

/// <summary>
/// Every text a player can see must draw in the font of its language; a missing glyph shows as a box
/// or nothing. Re-running tools/NumberTrio.FontSubset after editing Config/Language.json fixes a failure.
/// </summary>
public class FontCoverageTests
{
    private const string CommonFont = "font/font_common";
    private const string RussianFont = "font/font_ru";

    // Russian texts draw in their own font; every other shown language shares one. L_HI is loaded but never shown.
    private static readonly Dictionary<string, string?> s_fontOfColumn = new()
    {
        ["L_ZH_CN"] = CommonFont,
        ["L_ZH_TW"] = CommonFont,
        ["L_EN"] = CommonFont,
        ["L_ID"] = CommonFont,
        ["L_PT"] = CommonFont,
        ["L_JP"] = CommonFont,
        ["L_RU"] = RussianFont,
        ["L_HI"] = null,
    };

    private static readonly FileResources s_resources = new(AppContext.BaseDirectory);

    /// <summary>
    /// Lazy, so a font that does not resolve fails the tests that use it with the message from
    /// LoadFont, not with a type initializer error.
    /// </summary>
    private static readonly Lazy<Dictionary<string, HashSet<int>>> s_fonts = new(() => new()
    {
        [CommonFont] = FontCmap.CodePoints(LoadFont(CommonFont)),
        [RussianFont] = FontCmap.CodePoints(LoadFont(RussianFont)),
    });

    private static byte[] LoadFont(string path) =>
        s_resources.LoadBytes(path) ?? throw new FileNotFoundException($"font resource '{path}' does not resolve");

    /// <summary>Each character some shown text uses that its font lacks, as "key column U+XXXX 'c'".</summary>
    private static List<string> MissingGlyphs(string languageJson)
    {
        var missing = new List<string>();
        using var doc = JsonDocument.Parse(languageJson);
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            var key = row.TryGetProperty("ID", out var id) ? id.GetString() : "?";
            foreach (var field in row.EnumerateObject())
            {
                if (field.Name == "ID") continue;
                // A column missing from the map is itself a failure, so a new language cannot be
                // added to the table without choosing its font here.
                if (!s_fontOfColumn.TryGetValue(field.Name, out var font))
                {
                    missing.Add($"{key} {field.Name}: a column no font is assigned to");
                    continue;
                }
                // A null font marks a column that is loaded but not shown.
                if (font is null || field.Value.ValueKind != JsonValueKind.String) continue;
                var drawn = s_fonts.Value[font];
                // Runes rather than chars, so a surrogate pair is looked up as the single code
                // point the font maps. Control characters such as line breaks draw nothing and are
                // passed over.
                foreach (var rune in field.Value.GetString()!.EnumerateRunes())
                    if (!Rune.IsControl(rune) && !drawn.Contains(rune.Value))
                        missing.Add($"{key} {field.Name} U+{rune.Value:X4} '{rune}'");
            }
        }
        return missing;
    }

    [Fact]
    public void EveryShownTextDrawsInTheFontOfItsLanguage()
    {
        var table = s_resources.LoadText("Config/Language");
        Assert.True(table is not null, "Config/Language does not resolve");
        var missing = MissingGlyphs(table);
        Assert.True(missing.Count == 0,
            $"{missing.Count} character(s) missing from the fonts; re-run tools/NumberTrio.FontSubset:\n" + string.Join("\n", missing.Take(50)));
    }

    [Fact]
    public void TheColourSymbolsOfTheTilesDrawInTheTilesFont()
    {
        var drawn = s_fonts.Value[CommonFont];
        // Read from ColorMark itself, so a symbol added to either set is checked without a change
        // here.
        var symbols = NumberTrio.Game.Games.Common.ColorMark.TileSymbols.Concat(NumberTrio.Game.Games.Common.ColorMark.ExtraSymbols);
        Assert.Empty(symbols.SelectMany(s => s.EnumerateRunes()).Where(r => !drawn.Contains(r.Value)).Select(r => $"U+{r.Value:X4} '{r}'"));
    }

    [Fact]
    public void TheCheckReportsAGlyphTheFontLacksButNotTheHiddenColumnOrLineBreaks()
    {
        const string fixture = """
            [
              { "ID": "TXT_NO_90001", "L_EN": "Level 3\nBonus ×2", "L_RU": "Уровень क", "L_HI": "स्तर", "L_JP": "レベル" },
              { "ID": "TXT_NO_90002", "L_XX": "?" }
            ]
            """;
        // Exactly two entries: the Devanagari letter in L_RU and the unassigned L_XX. The same
        // script in L_HI and the line break in L_EN must not appear.
        Assert.Equal(["TXT_NO_90001 L_RU U+0915 'क'", "TXT_NO_90002 L_XX: a column no font is assigned to"], MissingGlyphs(fixture));
    }

    [Theory]
    [InlineData(CommonFont)]
    [InlineData(RussianFont)]
    public void FontsAreTrueTypeOutlinesWithTheSignsTheScreensFormat(string path)
    {
        var font = LoadFont(path);
        // The rasteriser reads quadratic TrueType outlines; CFF outlines would draw nothing.
        Assert.True(FontCmap.HasTable(font, "glyf") && !FontCmap.HasTable(font, "CFF "), $"{path} is not a glyf font");
        var drawn = s_fonts.Value[path];
        // The second argument is a count: 0x7F - 0x20 = 95 characters, from the space to the
        // tilde, leaving out the control character U+007F.
        var signs = Enumerable.Range(0x20, 0x7F - 0x20).Concat("×·…–—«»".Select(c => (int)c));
        Assert.Empty(signs.Where(c => !drawn.Contains(c)).Select(c => $"U+{c:X4}"));
    }
}
