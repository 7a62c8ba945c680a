/*
 * Covers how the font library picks glyph sizes and prepares work ahead of drawing. Requested
 * sizes are rounded up to a limited set of glyph sizes, so nearby sizes share glyphs. Prepare and
 * PreparePairs queue work that PendingPreparations counts, and PreparePairsSome works through the
 * pairs. The allocation test then measures whether prepared pairs cost anything on first use.
 */
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Engine.Platform;
using NumberTrio.Desktop.Rendering;

namespace NumberTrio.Desktop.Tests;

public sealed class FontLibraryTests
{
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(7.2f, 7.5f)]
    [InlineData(12.3f, 13f)]
    [InlineData(20f, 20f)]
    [InlineData(20.5f, 22f)]
    [InlineData(30.000002f, 30f)] // float noise stays on its step
    [InlineData(41f, 44f)]
    [InlineData(80f, 80f)]
    [InlineData(81f, 88f)]
    public void Glyphs_are_made_at_a_few_sizes_rounded_up(float size, float glyph) =>
        Assert.Equal(glyph, FontLibrary.GlyphSize(size));

    [Fact]
    public void A_glyph_is_never_scaled_up_nor_down_by_more_than_an_eleventh()
    {
        // The sweep starts at 5 because tiny sizes break the bound: 0.5 is drawn from glyphs of 1,
        // half the size.
        for (float size = 5f; size <= 200f; size += 0.05f)
        {
            float glyph = FontLibrary.GlyphSize(size);
            // The tight spot is just above a step: 20.05 drawn from glyphs of 22 gives 0.911,
            // barely over 10/11, or 0.909. The 0.01 allows for float noise.
            Assert.True(glyph >= size - 0.01f && size / glyph >= 10f / 11f, $"{size} drawn from glyphs of {glyph}");
        }
    }

    [Fact]
    public void A_glyph_asked_for_twice_or_at_a_size_drawn_from_the_same_glyphs_waits_once()
    {
        using var fonts = new FontLibrary(new FileResources(AppContext.BaseDirectory), NullLogger.Instance);

        fonts.Prepare("font/font_common", 30f, "aab c\n"); // a, b, the space, c: a line break is never drawn
        fonts.Prepare("font/font_common", 29.5f, "ba");
        fonts.Prepare("font/font_common", 31f, "a");
        fonts.Prepare("font/font_ru", 30f, "a");
        fonts.Prepare("font/font_common", 30f, "😀😀");

        // The first call queues four. Size 29.5 shares the glyphs of 30 and adds none, while 31
        // needs a larger step, font_ru is another font, and the repeated emoji is one glyph
        // despite its surrogate pairs.
        Assert.Equal(4 + 1 + 1 + 1, fonts.PendingPreparations);
    }

    [Fact]
    public void Pairs_asked_for_ahead_are_measured_later_without_allocating_and_unasked_ones_are_not()
    {
        using var fonts = new FontLibrary(new FileResources(AppContext.BaseDirectory), NullLogger.Instance);
        const string Font = "font/font_common", Digits = "0123456789+-,.:/%×x", Text = "Lv.";
        Assert.NotNull(fonts.Get(Font, 54f));
        // Every glyph known at both sizes first, so that what is left to allocate is the pairs' spacing.
        fonts.MeasureWidth(Font, 54f, Digits + Text);
        fonts.MeasureWidth(Font, 30f, Digits + Text);

        fonts.PreparePairs(Font, 54f, Digits, Text);
        Assert.True(fonts.PendingPreparations > 0);
        // The budget is unlimited, and the loop goes on until the call reports that nothing is
        // left.
        while (fonts.PreparePairsSome(double.PositiveInfinity))
        {
        }

        Assert.Equal(0, fonts.PendingPreparations);
        Assert.Equal(0, BytesMeasuringPairs(fonts, Font, 54f, Digits, Text));
        // The same pairs at a size nobody asked for: their first use is what allocated in play.
        Assert.True(BytesMeasuringPairs(fonts, Font, 30f, Digits, Text) > 0);
    }

    /// <summary>
    /// Returns the bytes this thread allocates while measuring each character beside each other
    /// one, in both orders, as spacing may differ between "1." and ".1".
    /// </summary>
    private static long BytesMeasuringPairs(FontLibrary fonts, string font, float size, string chars, string neighbours)
    {
        // The pair lives on the stack and the joined string is built before the baseline is read,
        // so neither is counted.
        Span<char> pair = stackalloc char[2];
        string all = chars + neighbours;
        // Once round first so the JIT's own allocations are behind us.
        fonts.MeasureWidth(font, 20f, "12");
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (char a in chars)
        {
            foreach (char b in all)
            {
                pair[0] = a;
                pair[1] = b;
                fonts.MeasureWidth(font, size, pair);
                pair[0] = b;
                pair[1] = a;
                fonts.MeasureWidth(font, size, pair);
            }
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
