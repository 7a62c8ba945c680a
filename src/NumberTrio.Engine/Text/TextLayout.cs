using System.Numerics;

namespace NumberTrio.Engine.Text;

/// <summary>Where the text block sits in the label's rectangle.</summary>
public enum TextAlign : byte
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One laid-out line: its text and the top-left corner of its box in the label's local space (y up).</summary>
public readonly record struct TextLine(string Text, Vector2 Position, float Width);

/// <summary>
/// The lines of a label, built when its text or metrics change and kept until they change again,
/// so drawing an unchanged label measures nothing and allocates nothing.
/// </summary>
public sealed class TextLayout
{
    // Room for one line from the start: a pooled tile's label laid out for the first time in the
    // middle of a game then allocates nothing, most labels being one line.
    private readonly List<TextLine> m_lines = new(1);
    private readonly List<string> m_scratch = new(1);

    public IReadOnlyList<TextLine> Lines => m_lines;

    public string Font { get; private set; } = "";

    /// <summary>The size the text is drawn at (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; private set; }

    /// <summary>Distance between line tops, line spacing included.</summary>
    public float LineStep { get; private set; }

    /// <summary>Width of the widest line and height of the block.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>How many times this layout has been rebuilt (for tests of the cache, and for a renderer's own).</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Makes room ahead for <paramref name="lines"/> lines: a number laid out glyph by glyph takes a
    /// line per glyph, and a score growing a digit in the middle of play would grow the list.
    /// </summary>
    public void Reserve(int lines)
    {
        if (m_lines.Capacity < lines) m_lines.Capacity = lines;
    }

    /// <summary>What a renderer derived from this layout (its glyph quads), kept with it; valid while <see cref="Builds"/> is unchanged.</summary>
    public object? RendererState { get; set; }

    internal void Build(ITextMeasurer measurer, string text, string font, float size, float lineSpacing, TextAlign align,
        Rect rect, bool wrap, bool bestFit, float minSize)
    {
        Builds++;
        Font = font;
        float chosen = size;
        if (bestFit && minSize < size)
        {
            for (float s = size; s >= minSize; s -= 1f)
            {
                chosen = s;
                Vector2 block = Break(measurer, text, font, s, lineSpacing, rect.Width, wrap);
                if (block.X <= rect.Width + 0.01f && block.Y <= rect.Height + 0.01f) break;
            }
        }
        Vector2 measured = Break(measurer, text, font, chosen, lineSpacing, rect.Width, wrap);
        FontSize = chosen;
        Size = measured;
        Place(measurer, font, chosen, align, rect);
    }

    /// <summary>
    /// Lays out one line glyph by glyph: each character is a line of its own (a cached one-character
    /// string) at the place it has in the whole run, so text that changes every frame allocates nothing.
    /// </summary>
    internal void BuildGlyphs(ITextMeasurer measurer, ReadOnlySpan<char> text, string font, float size, float lineSpacing, TextAlign align,
        Rect rect, bool bestFit, float minSize)
    {
        Builds++;
        Font = font;
        float chosen = size;
        if (bestFit && minSize < size)
        {
            for (float s = size; s >= minSize; s -= 1f)
            {
                chosen = s;
                if (measurer.MeasureWidth(font, s, text) <= rect.Width + 0.01f && measurer.LineHeight(font, s) <= rect.Height + 0.01f) break;
            }
        }
        float lineHeight = measurer.LineHeight(font, chosen);
        LineStep = lineHeight * lineSpacing;
        float width = measurer.MeasureWidth(font, chosen, text);
        FontSize = chosen;
        Size = new Vector2(width, text.Length == 0 ? 0f : lineHeight);
        m_lines.Clear();
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (Size.Y * 0.5f),
            _ => rect.Y + Size.Y,
        };
        float left = col switch
        {
            0 => rect.X,
            1 => rect.Center.X - (width * 0.5f),
            _ => rect.XMax - width,
        };
        for (int i = 0; i < text.Length; i++)
        {
            // Measuring the run up to each glyph keeps the spacing the whole run would have.
            float x = i == 0 ? 0f : measurer.MeasureWidth(font, chosen, text[..i]);
            float next = measurer.MeasureWidth(font, chosen, text[..(i + 1)]);
            m_lines.Add(new TextLine(Glyph(text[i]), new Vector2(left + x, top), next - x));
        }
    }

    private static readonly string?[] s_glyphs = new string?[char.MaxValue + 1];

    // One string per character, made the first time the character is shown and kept.
    private static string Glyph(char c) => s_glyphs[c] ??= c.ToString();

    // Fills m_scratch with the lines; returns the block's width and height.
    private Vector2 Break(ITextMeasurer m, string text, string font, float size, float lineSpacing, float width, bool wrap)
    {
        m_scratch.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            ReadOnlySpan<char> para = text.AsSpan(start, end - start).TrimEnd('\r');
            if (!wrap || width <= 0f) m_scratch.Add(Slice(text, para));
            else Wrap(m, font, size, text, para, width);
            if (nl < 0) break;
            start = nl + 1;
        }
        float lineHeight = m.LineHeight(font, size);
        LineStep = lineHeight * lineSpacing;
        float maxW = 0f;
        for (int i = 0; i < m_scratch.Count; i++) maxW = MathF.Max(maxW, m.MeasureWidth(font, size, m_scratch[i]));
        float height = m_scratch.Count == 0 ? 0f : (LineStep * (m_scratch.Count - 1)) + lineHeight;
        return new Vector2(maxW, height);
    }

    // A line that is the whole text (the usual case: a number, a short label) reuses the text's
    // string, so laying out a changed number allocates nothing.
    private static string Slice(string text, ReadOnlySpan<char> line) =>
        line.Length == text.Length ? text : line.ToString();

    private void Wrap(ITextMeasurer m, string font, float size, string text, ReadOnlySpan<char> para, float width)
    {
        if (para.Length == 0)
        {
            m_scratch.Add("");
            return;
        }
        int start = 0;
        while (start < para.Length)
        {
            ReadOnlySpan<char> rest = para[start..];
            if (m.MeasureWidth(font, size, rest.TrimEnd(' ')) <= width)
            {
                m_scratch.Add(Slice(text, rest.TrimEnd(' ')));
                return;
            }
            int best = -1;
            for (int j = start + 1; j < para.Length; j++)
            {
                if (!CanBreakBefore(para, j)) continue;
                if (m.MeasureWidth(font, size, para[start..j].TrimEnd(' ')) > width) break;
                best = j;
            }
            if (best < 0)
            {
                // A single word wider than the label: cut it at the last character that fits (at least one).
                best = start + 1;
                while (best < para.Length && m.MeasureWidth(font, size, para[start..(best + 1)]) <= width) best++;
            }
            m_scratch.Add(Slice(text, para[start..best].TrimEnd(' ')));
            start = best;
            while (start < para.Length && para[start] == ' ') start++;
        }
    }

    // A wide character may start a new line, except closing punctuation and small kana, which stay
    // with what they close or follow (a line must never start with "？" or "。"), and a line never
    // ends on an opening bracket.
    private static bool CanBreakBefore(ReadOnlySpan<char> s, int j) =>
        s[j - 1] == ' ' || ((IsWide(s[j - 1]) || IsWide(s[j])) && !NoLineStart(s[j]) && !NoLineEnd(s[j - 1]));

    /// <summary>Characters that may not begin a line: closing punctuation, iteration marks, small kana, the long vowel mark.</summary>
    public static bool NoLineStart(char c) => c switch
    {
        '、' or '。' or '，' or '．' or '：' or '；' or '？' or '！' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or '］' or '｝'
            or '・' or 'ー' or '々' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '…' or '‥' or '〜' or '～'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ'
            or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ'
            or ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';' => true,
        _ => false,
    };

    /// <summary>Characters that may not end a line: opening brackets.</summary>
    public static bool NoLineEnd(char c) => c is '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '［' or '｛' or '(' or '[' or '{';

    private void Place(ITextMeasurer m, string font, float size, TextAlign align, Rect rect)
    {
        m_lines.Clear();
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (Size.Y * 0.5f),
            _ => rect.Y + Size.Y,
        };
        for (int i = 0; i < m_scratch.Count; i++)
        {
            string line = m_scratch[i];
            float w = m.MeasureWidth(font, size, line);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.Center.X - (w * 0.5f),
                _ => rect.XMax - w,
            };
            m_lines.Add(new TextLine(line, new Vector2(x, top - (i * LineStep)), w));
        }
    }

    /// <summary>East Asian wide characters: each one is a possible line break and a full em wide.</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');
}
