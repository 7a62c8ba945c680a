namespace NumberTrio.Engine.Text;

/// <summary>
/// A text measurer whose backend draws glyphs from an atlas it fills on demand. Making a glyph the
/// first time it is drawn costs a rasterisation and a texture upload in that frame; told ahead, the
/// backend makes the glyphs between frames, a little at a time, so text that appears in the middle
/// of play finds them ready. The same goes for what a backend works out on first use besides the
/// glyphs: the spacing of a pair of characters, and the room a layout's glyphs take.
/// </summary>
public interface IGlyphCache
{
    /// <summary>Asks for the glyphs of <paramref name="chars"/> in a font at a size (UI units) to be made ahead of their first draw.</summary>
    void Prepare(string font, float size, ReadOnlySpan<char> chars);

    /// <summary>
    /// Asks for the spacing of every pair a character of <paramref name="chars"/> forms with a
    /// character of <paramref name="chars"/> or <paramref name="neighbours"/>, in either order, to be
    /// worked out ahead: the digits of a changing number meet in every order, and beside the text
    /// around them.
    /// </summary>
    void PreparePairs(string font, float size, ReadOnlySpan<char> chars, ReadOnlySpan<char> neighbours);

    /// <summary>
    /// Gives <paramref name="layout"/> room ahead for the glyphs of up to <paramref name="glyphs"/>
    /// characters, so that its first draw (a pooled tile shown in the middle of play) finds it.
    /// </summary>
    void PrepareLayout(TextLayout layout, int glyphs);

    /// <summary>Requests taken by <see cref="Prepare"/> and <see cref="PreparePairs"/> not all worked through yet.</summary>
    int PendingPreparations { get; }
}
