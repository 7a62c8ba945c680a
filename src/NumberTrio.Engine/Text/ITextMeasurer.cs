namespace NumberTrio.Engine.Text;

/// <summary>Font metrics from the backend, in UI units; the layout of every label is built on them.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a run of text on one line.</summary>
    float MeasureWidth(string font, float size, ReadOnlySpan<char> text);

    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(string font, float size);

    /// <summary>Changes when fonts are (re)loaded, so cached layouts are rebuilt.</summary>
    int Version { get; }
}

/// <summary>
/// Metrics without fonts, for headless tests and tools: every character is half the size wide,
/// wide (East Asian) characters the full size; lines are 1.2 × size apart.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public int Version => 0;

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text)
    {
        float w = 0f;
        foreach (char c in text) w += TextLayout.IsWide(c) ? size : size * 0.5f;
        return w;
    }

    public float LineHeight(string font, float size) => size * 1.2f;
}
