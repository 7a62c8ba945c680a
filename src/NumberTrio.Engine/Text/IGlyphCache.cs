namespace NumberTrio.Engine.Text;

/// <summary>
/// A text measurer whose backend draws glyphs from an atlas it fills on demand. Making a glyph the
/// first time it is drawn costs a rasterisation and a texture upload in that frame; told ahead, the
/// backend makes the glyphs between frames, a little at a time, so text that appears in the middle
/// of play finds them ready.
/// </summary>
public interface IGlyphCache
{
    /// <summary>Asks for the glyphs of <paramref name="chars"/> in a font at a size (UI units) to be made ahead of their first draw.</summary>
    void Prepare(string font, float size, ReadOnlySpan<char> chars);

    /// <summary>Requests taken by <see cref="Prepare"/> whose glyphs are not all made yet.</summary>
    int PendingPreparations { get; }
}
