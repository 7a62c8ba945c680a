using System.Diagnostics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Text;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// Tells the backend's glyph cache ahead which glyphs the screens will draw, so that none is
/// rasterised in the middle of play (a new glyph costs a rasterisation and a texture upload in the
/// frame that first shows it). It reads every template, built detached so nothing of it wakes, and
/// each game screen when it is made (building one detached would make a model and draw on the
/// run's random numbers). For each label it asks for its text, in the current language, at the size
/// the label draws it (best fit included); a label that may show a number also gets the digits at
/// every size best fit picks for numbers of up to seven digits, with the spacing of every pair they
/// can form. A label already on the stage also gets room for its glyphs, so a pooled tile's label
/// drawn for the first time in the middle of play allocates nothing.
/// <para>
/// The work starts after the first frame and goes a slice at a time, and again when the language
/// changes; the backend makes the glyphs between frames in slices of its own.
/// </para>
/// </summary>
public sealed class GlyphPlan : Behaviour
{
    /// <summary>The characters numbers are shown with: scores, counters, prices, times, pop-ups and badges.</summary>
    public const string NumberChars = "0123456789+-,.:/%×x";

    // Glyphs a shown number may take beyond the label's text: seven digits, their separators and a sign.
    private const int NumberRoom = 10;

    // Templates read per frame stop after this long (one template always goes).
    private const double SliceMs = 1.0;

    // The desktop draws its first frame after the third tick (the first one runs while the window
    // opens): nothing is read before that frame is up.
    private const int StartAfterTick = 3;

    // Numbers of one to seven digits, with the widest and the narrowest digits: best fit picks
    // every size such numbers are drawn at between these.
    private static readonly string[] s_numberSamples =
    [
        "8", "88", "888", "8,888", "88,888", "888,888", "8,888,888",
        "1", "11", "111", "1,111", "11,111", "111,111", "1,111,111",
    ];

    private readonly Queue<string> m_templates = new();
    private readonly Queue<Node> m_live = new();
    // The hosted games' screens: read when made, never built ahead.
    private readonly HashSet<string> m_screens = new(StringComparer.Ordinal);
    private readonly Label m_scratch = new("glyph plan");
    private IGlyphCache? m_cache;
    private ITextMeasurer? m_measurer;

    /// <summary>Templates and screens not yet read.</summary>
    public int Pending => m_templates.Count + m_live.Count;

    protected override void Awake()
    {
        // Headless stages measure without fonts: nothing to prepare.
        if (Stage!.TextMeasurer is not IGlyphCache cache) return;
        m_cache = cache;
        m_measurer = Stage.TextMeasurer;
        Stage.Templates.Instantiated += OnInstantiated;
        Language.GetInstance().AddEvent(OnLanguage);
        Restart();
    }

    protected override void OnDestroy()
    {
        if (m_cache is null) return;
        if (Stage is { } stage) stage.Templates.Instantiated -= OnInstantiated;
        Language.GetInstance().RemoveEvent(OnLanguage);
    }

    protected override void Update(float dt)
    {
        if (m_cache is null || Stage!.FrameCount <= StartAfterTick || Pending == 0) return;
        long start = Stopwatch.GetTimestamp();
        do
        {
            Step();
        }
        while (Pending > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < SliceMs);
    }

    /// <summary>Reads everything now (tools and benchmarks, which then make the glyphs before measuring).</summary>
    public void ReadAll()
    {
        while (Pending > 0) Step();
    }

    private void Step()
    {
        if (m_live.TryDequeue(out Node? node))
        {
            if (!node.IsDestroyed) Read(node, live: true);
        }
        else if (m_templates.TryDequeue(out string? path) && Stage!.Templates.BuildDetached(path) is { } built)
        {
            Read(built, live: false);
        }
    }

    private void Restart()
    {
        m_templates.Clear();
        m_screens.Clear();
        foreach (IHostedGame game in HostedGames.All) m_screens.Add(game.Template);
        foreach (string path in Stage!.Templates.Paths)
        {
            if (!m_screens.Contains(path)) m_templates.Enqueue(path);
        }
        // What is already on the stage (a screen made before this plan, the pools it filled).
        m_live.Enqueue(Stage.Root);
    }

    private void OnLanguage() => Restart();

    // Templates are made in the middle of play (pop-ups, effects): this must not allocate.
    private void OnInstantiated(string path, Node node)
    {
        if (m_screens.Contains(path)) m_live.Enqueue(node);
    }

    private void Read(Node node, bool live)
    {
        if (node is Label label) Read(label, live);
        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++) Read(children[i], live);
    }

    private void Read(Label label, bool live)
    {
        string font = label.Font, text = label.Text;
        // A detached label has not been given its key's text and font yet.
        if (!live && label.GetBehaviour<LanguageLabel>() is { } key)
        {
            text = key.Key.Length == 0 ? "" : Language.GetText(key.Key);
            font = Language.GetFont() ?? font;
        }
        Label s = m_scratch;
        s.Font = font;
        s.FontSize = label.FontSize;
        s.MinFontSize = label.MinFontSize;
        s.BestFit = label.BestFit;
        s.Wrap = label.Wrap;
        s.LineSpacing = label.LineSpacing;
        s.Size = label.LocalRect.Size;
        if (text.Length > 0) m_cache!.Prepare(font, FittedSize(text), text);
        bool numbers = MayShowNumbers(text);
        // A label on the stage, a pooled tile's that has never been drawn included, gets room for
        // its glyphs before its first draw, which may come in the middle of play.
        if (live)
        {
            TextLayout layout = label.LayoutWith(m_measurer!);
            int glyphs = text.Length + (numbers ? NumberRoom : 0);
            if (numbers) layout.Reserve(glyphs);
            m_cache!.PrepareLayout(layout, glyphs);
        }
        if (!numbers) return;
        if (!label.BestFit)
        {
            PrepareNumbers(font, label.FontSize, text);
            return;
        }
        foreach (string sample in s_numberSamples) PrepareNumbers(font, FittedSize(sample), text);
    }

    // The glyphs of numbers at a size, and the spacing of their digits beside each other and beside the label's text.
    private void PrepareNumbers(string font, float size, string text)
    {
        m_cache!.Prepare(font, size, NumberChars);
        m_cache.PreparePairs(font, size, NumberChars, text);
    }

    // The size the scratch label's best fit gives this text (the label's own size without best fit).
    private float FittedSize(string text)
    {
        m_scratch.Text = text;
        return m_scratch.LayoutWith(m_measurer!).FontSize;
    }

    // Empty (filled in at run time), digits, or a text with a number to fill in.
    private static bool MayShowNumbers(string text) =>
        text.Length == 0 || text.Contains("{0}", StringComparison.Ordinal) || text.AsSpan().IndexOfAnyInRange('0', '9') >= 0;
}
