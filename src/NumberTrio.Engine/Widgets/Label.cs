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
        get => m_text;
        set
        {
            value ??= "";
            if (string.Equals(value, m_text, StringComparison.Ordinal)) return;
            m_text = value;
            m_dirty = true;
        }
    }

    /// <summary>Resource path of the font.</summary>
    public string Font { get; set; } = DefaultFont;

    /// <summary>Font size in UI units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Multiplies the font's line height (1 = the font's own spacing).</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Break lines at the rectangle's width (at spaces, and between East Asian characters).</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrink the size, down to <see cref="MinFontSize"/>, until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>A copy of the text drawn under it, offset (for legibility on busy backgrounds).</summary>
    public ShadowStyle Shadow { get; set; }

    /// <summary>The current layout, rebuilt only if something it depends on changed.</summary>
    public TextLayout Layout => GetLayout(Stage?.TextMeasurer ?? s_fallbackMeasurer);

    private static readonly MonospaceTextMeasurer s_fallbackMeasurer = new();

    /// <summary>Width and height the text takes at the current settings.</summary>
    public Vector2 PreferredSize => Layout.Size;

    internal TextLayout GetLayout(ITextMeasurer measurer)
    {
        Rect rect = LocalRect;
        if (m_dirty || measurer != m_builtMeasurer || measurer.Version != m_builtVersion
            || !string.Equals(Font, m_builtFont, StringComparison.Ordinal) || FontSize != m_builtSize || LineSpacing != m_builtSpacing
            || Alignment != m_builtAlign || Wrap != m_builtWrap || BestFit != m_builtBestFit || MinFontSize != m_builtMin
            || rect.Min != m_builtRectMin || rect.Size != m_builtRectSize)
        {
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
        if (m_text.Length == 0) return;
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
