using System.Numerics;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Text;

namespace NumberTrio.Engine.Widgets;

/// <summary>
/// Text in a font, size and colour, aligned in the node's rectangle, optionally wrapped at its
/// width and shrunk to fit. Not touchable by default: taps go through to what lies beneath.
/// </summary>
public class Label : Graphic
{
    public const string DefaultFont = "font/font_common";

    private readonly TextLayout m_layout = new();
    private string m_text = "";
    // Text set as characters (a rolling number) lives here and is laid out glyph by glyph, so a
    // text that changes every frame makes no string; m_text is then made only if somebody asks.
    private char[]? m_chars;
    private int m_charCount = -1;
    private bool m_dirty = true;
    private string m_builtFont = "";
    private float m_builtSize, m_builtSpacing, m_builtMin;
    private Vector2 m_builtRectMin, m_builtRectSize;
    private TextAlign m_builtAlign;
    private bool m_builtWrap, m_builtBestFit;
    private int m_builtVersion;
    private ITextMeasurer? m_builtMeasurer;

    public Label(string name = "", string text = "") : base(name)
    {
        m_text = text;
        Touchable = Scene.Touchable.Disabled;
    }

    public string Text
    {
        get
        {
            if (m_charCount >= 0)
            {
                m_text = new string(m_chars!, 0, m_charCount);
                m_charCount = -1;
            }
            return m_text;
        }
        set
        {
            value ??= "";
            if (m_charCount >= 0)
            {
                m_charCount = -1;
                m_text = value;
                m_dirty = true;
                Invalidate();
                return;
            }
            if (string.Equals(value, m_text, StringComparison.Ordinal)) return;
            m_text = value;
            m_dirty = true;
            Invalidate();
        }
    }

    /// <summary>
    /// Shows <paramref name="text"/> (one line) without making a string of it: for text that changes
    /// every frame, such as a rolling number. Reading <see cref="Text"/> afterwards makes the string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (m_charCount >= 0 ? text.SequenceEqual(m_chars.AsSpan(0, m_charCount)) : text.SequenceEqual(m_text)) return;
        if (m_chars is null || m_chars.Length < text.Length) m_chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(m_chars);
        m_charCount = text.Length;
        m_dirty = true;
        Invalidate();
    }

    private int TextLength => m_charCount >= 0 ? m_charCount : m_text.Length;

    /// <summary>Resource path of the font.</summary>
    public string Font
    {
        get => m_font;
        set => Set(ref m_font, value);
    }

    /// <summary>Font size in UI units.</summary>
    public float FontSize { get => m_fontSize; set => Set(ref m_fontSize, value); }

    /// <summary>Multiplies the font's line height (1 = the font's own spacing).</summary>
    public float LineSpacing { get => m_lineSpacing; set => Set(ref m_lineSpacing, value); }

    public TextAlign Alignment { get => m_alignment; set => Set(ref m_alignment, value); }

    /// <summary>Break lines at the rectangle's width (at spaces, and between East Asian characters).</summary>
    public bool Wrap { get => m_wrap; set => Set(ref m_wrap, value); }

    /// <summary>Shrink the size, down to <see cref="MinFontSize"/>, until the text fits the rectangle.</summary>
    public bool BestFit { get => m_bestFit; set => Set(ref m_bestFit, value); }

    public float MinFontSize { get => m_minFontSize; set => Set(ref m_minFontSize, value); }

    /// <summary>A copy of the text drawn under it, offset (for legibility on busy backgrounds).</summary>
    public ShadowStyle Shadow
    {
        get => m_shadow;
        set => Set(ref m_shadow, value);
    }

    private string m_font = DefaultFont;
    private float m_fontSize = 32f, m_lineSpacing = 1f, m_minFontSize = 12f;
    private TextAlign m_alignment = TextAlign.MiddleCenter;
    private bool m_wrap, m_bestFit;
    private ShadowStyle m_shadow;

    /// <summary>The current layout, rebuilt only if something it depends on changed.</summary>
    public TextLayout Layout => GetLayout(Stage?.TextMeasurer ?? s_fallbackMeasurer);

    private static readonly MonospaceTextMeasurer s_fallbackMeasurer = new();

    /// <summary>Width and height the text takes at the current settings.</summary>
    public Vector2 PreferredSize => Layout.Size;

    /// <summary>
    /// The layout with another measurer's metrics (a label not on a stage, measured with the fonts
    /// the backend draws with: what size best fit would choose for it).
    /// </summary>
    public TextLayout LayoutWith(ITextMeasurer measurer) => GetLayout(measurer);

    internal TextLayout GetLayout(ITextMeasurer measurer)
    {
        Rect rect = LocalRect;
        if (m_dirty || measurer != m_builtMeasurer || measurer.Version != m_builtVersion
            || !string.Equals(Font, m_builtFont, StringComparison.Ordinal) || FontSize != m_builtSize || LineSpacing != m_builtSpacing
            || Alignment != m_builtAlign || Wrap != m_builtWrap || BestFit != m_builtBestFit || MinFontSize != m_builtMin
            || rect.Min != m_builtRectMin || rect.Size != m_builtRectSize)
        {
            if (m_charCount >= 0)
                m_layout.BuildGlyphs(measurer, m_chars.AsSpan(0, m_charCount), Font, FontSize, LineSpacing, Alignment, rect, BestFit, MinFontSize);
            else
                m_layout.Build(measurer, m_text, Font, FontSize, LineSpacing, Alignment, rect, Wrap, BestFit, MinFontSize);
            m_dirty = false;
            m_builtMeasurer = measurer;
            m_builtVersion = measurer.Version;
            m_builtFont = Font;
            m_builtSize = FontSize;
            m_builtSpacing = LineSpacing;
            m_builtAlign = Alignment;
            m_builtWrap = Wrap;
            m_builtBestFit = BestFit;
            m_builtMin = MinFontSize;
            m_builtRectMin = rect.Min;
            m_builtRectSize = rect.Size;
        }
        return m_layout;
    }

    protected internal override void Render(IRenderer renderer, in Matrix3x2 toScreen, float alpha)
    {
        if (TextLength == 0) return;
        Color4 color = Color;
        float a = color.A * alpha;
        if (a <= 0f) return;
        ShadowStyle shadow = Shadow;
        if (shadow.IsVisible) shadow = shadow with { Color = shadow.Color.WithAlpha(shadow.Color.A * alpha) };
        var cmd = new TextCommand
        {
            Transform = toScreen,
            Layout = GetLayout(Stage!.TextMeasurer),
            Color = color.WithAlpha(a),
            Shadow = shadow,
            Source = this,
        };
        renderer.DrawText(cmd);
    }
}
