/*
 * Computes contrast ratios and colour distances from the palette's own values, so no screen is
 * drawn. The skin tests run once for day and once for night and gather each failing pair into a
 * list, so one run reports them together with their numbers. The contrast formula itself is pinned
 * by known ratios, and the distance between tile colours is measured in L*a*b* by the helpers at
 * the end.
 */
using NumberTrio.Engine;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Tests.Frontend;

/// <summary>Readability computed from the colours themselves, in both skins.</summary>
public sealed class PaletteContrastTests
{
    public static TheoryData<string> Skins => new() { "day", "night" };

    private static Palette Of(string skin) => skin == "day" ? Palette.Day : Palette.Night;

    // Translucent roles (the bars) are seen over the screen's background.
    private static Color4 Solid(Palette p, ThemeRole role) => Palette.Over(p[role], p[ThemeRole.Background]);

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_text_role_reads_at_four_and_a_half_to_one_on_the_backgrounds_it_is_used_on(string skin)
    {
        var p = Of(skin);
        // The text is blended over its solid background first, because a translucent text colour
        // has no contrast of its own until it is laid on something.
        var failures = Palette.TextPairs
            .Select(pair => (pair, ratio: Palette.Contrast(Palette.Over(p[pair.Text], Solid(p, pair.Back)), Solid(p, pair.Back))))
            .Where(x => x.ratio < Palette.TEXT_CONTRAST)
            .Select(x => $"{x.pair.Text} on {x.pair.Back}: {x.ratio:0.00}")
            .ToList();
        Assert.Empty(failures);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_tile_value_carries_its_digits_at_four_and_a_half_to_one_also_under_the_gloss(string skin)
    {
        var p = Of(skin);
        var gloss = Color4.White.WithAlpha(0.22f);
        var failures = new List<string>();
        for (int v = 1; v <= Palette.TILE_COUNT; v++)
        {
            var face = p.Tile(v);
            var text = p.TileText(v);
            float plain = Palette.Contrast(text, face);
            float glossed = Palette.Contrast(text, Palette.Over(gloss, face));
            // Gloss lightens the face, which helps dark digits and hurts light ones, so the worse
            // of the two ratios decides.
            if (MathF.Min(plain, glossed) < Palette.TEXT_CONTRAST) failures.Add($"{v}: {plain:0.00} / {glossed:0.00}");
        }
        Assert.Empty(failures);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void No_two_reachable_values_share_a_tile_colour(string skin)
    {
        var p = Of(skin);
        var close = new List<string>();
        for (int a = 1; a <= Palette.TILE_COUNT; a++)
        {
            // Starting at a + 1 compares each pair once and no colour with itself.
            for (int b = a + 1; b <= Palette.TILE_COUNT; b++)
            {
                float de = DeltaE(p.Tile(a), p.Tile(b));
                if (de < 15f) close.Add($"{a} and {b}: {de:0.0}");
            }
        }
        Assert.Empty(close);
        // Values past the table keep the last colour rather than coming round to the first.
        Assert.Equal(p.Tile(Palette.TILE_COUNT), p.Tile(Palette.TILE_COUNT + 7));
        // If the table wrapped round, the value after the last would have the colour of value 1.
        Assert.NotEqual(p.Tile(1), p.Tile(Palette.TILE_COUNT + 1));
    }

    /// <summary>
    /// White on black gives (1 + 0.05) / (0 + 0.05) = 21, and equal colours give 1. The last row
    /// puts the darker colour first, so the order of arguments must not matter.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#FFFFFF", "#FFFFFF", 1f)]
    [InlineData("#FFFFFF", "#FF8A3D", 2.35f)]
    [InlineData("#777777", "#FFFFFF", 4.48f)]
    public void Contrast_ratios_match_the_published_formula(string a, string b, float expected)
    {
        Assert.Equal(expected, Palette.Contrast(Color4.FromHex(a), Color4.FromHex(b)), 2);
    }

    // CIE 1976 colour difference in L*a*b* (D65): about 2 is just noticeable, 15 apart reads as another colour.
    private static float DeltaE(Color4 x, Color4 y)
    {
        var (l1, a1, b1) = Lab(x);
        var (l2, a2, b2) = Lab(y);
        return MathF.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    /// <summary>
    /// Turns sRGB into linear light, then into XYZ divided by the white point, then into L*a*b*.
    /// White has y = 1 and so L = 116 - 16 = 100; black has F(0) = 16/116 and so L = 0.
    /// </summary>
    private static (float L, float A, float B) Lab(Color4 c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        // The straight piece replaces the cube root near zero, where that grows too steep; both
        // give about 0.207 at the joint.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        float x = ((0.4124f * r) + (0.3576f * g) + (0.1805f * b)) / 0.95047f;
        float y = (0.2126f * r) + (0.7152f * g) + (0.0722f * b);
        float z = ((0.0193f * r) + (0.1192f * g) + (0.9505f * b)) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return ((116f * fy) - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
