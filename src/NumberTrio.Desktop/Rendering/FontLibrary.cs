using System.Diagnostics;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Text;

namespace NumberTrio.Desktop.Rendering;

/// <summary>
/// Fonts by resource path through FontStashSharp, which rasterises glyphs on demand. Glyphs are
/// rendered at twice the asked size so text stays sharp when scaled up to 2 ×, and the same fonts
/// give the stage its metrics, so layout and drawing agree. When a font resource is missing, the
/// machine's fonts stand in for it (with a warning).
/// <para>
/// Text is drawn from glyphs made at a few sizes only (<see cref="GlyphSize"/>), scaled down by at
/// most an eleventh: a label shrunk to fit, or sized from a tile, would otherwise ask for glyphs at
/// a size never seen before, in the middle of play. Glyphs asked for ahead (<see cref="Prepare"/>)
/// are made between frames by <see cref="PrepareSome"/>, a slice at a time.
/// </para>
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IGlyphCache, IDisposable
{
    private readonly IResources m_resources;
    private readonly ILogger m_log;
    private readonly Lazy<List<byte[]>> m_fallbacks;
    private readonly Dictionary<string, FontSystem?> m_systems = new(StringComparer.Ordinal);
    private readonly Dictionary<(FontSystem, float), SpriteFontBase> m_fonts = new();
    private readonly MonospaceTextMeasurer m_noFont = new();

    // The text being measured, copied here rather than into a new string: layouts are rebuilt
    // while the game runs (a changing number), and measuring must not allocate then.
    private readonly StringBuilder m_measured = new(64);

    // Glyphs asked for ahead and not made yet, and every glyph ever asked for (so a second request is free).
    private readonly Queue<(string Font, float Size, string Glyph)> m_wanted = new();
    private readonly HashSet<(string Font, float Size, int Codepoint)> m_asked = new();
    private NullRenderer? m_sink;

    // Pairs of characters whose spacing is looked up ahead. FontStashSharp looks a pair's kerning
    // up the first time the pair is measured or drawn at a size and keeps it in a table that grows
    // as it fills: in the middle of play, a score meeting a pair of digits for the first time cost
    // a kilobyte or two in that frame.
    private readonly Queue<PairRequest> m_pairs = new();
    private readonly HashSet<(string Font, float Size, string Chars, string Neighbours)> m_pairsAsked = new();
    private readonly StringBuilder m_pair = new(2);

    private sealed class PairRequest(string font, float size, string chars, string all)
    {
        public readonly string Font = font;
        public readonly float Size = size;
        // The distinct characters asked for, first, then the neighbours that are not among them.
        public readonly string Chars = chars;
        public readonly string All = all;
        public int Next;

        public int Count => Chars.Length * All.Length;
    }

    private Texture2D? m_sharedAtlas;
    private Rectangle m_sharedUsed;
    // One packer over the shared texture for every font: the icon font and a language's own font
    // put their glyphs beside the text font's, so a screen mixing them still draws from one texture.
    private FontAtlas? m_sharedGlyphs;

    /// <param name="sharedAtlas">A texture every font puts its glyphs in (outside <paramref name="sharedUsed"/>) until it is full (or later, <see cref="ShareAtlas"/>).</param>
    public FontLibrary(IResources resources, ILogger log, IEnumerable<string>? fallbackFiles = null, Texture2D? sharedAtlas = null, Rectangle sharedUsed = default)
    {
        m_resources = resources;
        m_log = log;
        m_sharedAtlas = sharedAtlas;
        m_sharedUsed = sharedUsed;
        // Read only when a game font is missing: megabytes of disk on the way to the first frame otherwise.
        string[] files = [.. fallbackFiles ?? []];
        m_fallbacks = new Lazy<List<byte[]>>(() => [.. files.Where(File.Exists).Select(File.ReadAllBytes)]);
    }

    public int Version { get; private set; }

    /// <summary>
    /// Gives the fonts <paramref name="atlas"/> to put their glyphs in, outside <paramref name="used"/>:
    /// fonts can measure text before there is a graphics device, on another thread, and draw once
    /// there is one. A font that has made glyphs already keeps the atlas they are in.
    /// </summary>
    public void ShareAtlas(Texture2D atlas, Rectangle used)
    {
        // One packer per texture: two would place glyphs over each other.
        if (ReferenceEquals(atlas, m_sharedAtlas)) return;
        m_sharedAtlas = atlas;
        m_sharedUsed = used;
        m_sharedGlyphs = null;
        FontAtlas? shared = SharedGlyphs();
        foreach (FontSystem? system in m_systems.Values)
        {
            if (system is not null && system.Atlases.Count == 0) system.SetFontAtlas(shared);
        }
    }

    /// <summary>Machine fonts that stand in, in this order, for a missing game font (never shipped with the game).</summary>
    public static IEnumerable<string> MachineFallbacks() =>
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\msgothic.ttc",
    ];

    /// <summary>Glyphs are rasterised at this many times the asked size (and drawn scaled down by as much).</summary>
    public const float Resolution = 2f;

    private static FontSystemSettings Settings() => new() { FontResolutionFactor = Resolution, KernelWidth = 1, KernelHeight = 1 };

    /// <summary>Glyph bitmaps rasterised (and uploaded to an atlas) since the library was made.</summary>
    public long Rasterised { get; private set; }

    // Every glyph FontStashSharp makes passes through its glyph renderer once: counted there.
    private FontSystemSettings CountingSettings()
    {
        FontSystemSettings settings = Settings();
        GlyphRenderer inner = settings.GlyphRenderer ?? GlyphRenderers.Default;
        settings.GlyphRenderer = (input, output, options) =>
        {
            Rasterised++;
            inner(input, output, options);
        };
        return settings;
    }

    /// <summary>
    /// The size glyphs are made at for text of <paramref name="size"/> UI units: half units up to 10,
    /// whole units up to 20, then steps of 2 up to 40, 4 up to 80 and 8 beyond, always rounding up,
    /// so a glyph (of text from 5 units up) is scaled down by at most 1/11 and never up: at twice the
    /// resolution, not a visible change.
    /// </summary>
    public static float GlyphSize(float size)
    {
        if (!(size > 1f)) return 1f;
        float step = size <= 10f ? 0.5f : size <= 20f ? 1f : size <= 40f ? 2f : size <= 80f ? 4f : 8f;
        // The slack keeps float noise (30.000002) on its own step rather than the next one.
        return MathF.Ceiling((size / step) - 1e-3f) * step;
    }


    /// <summary>
    /// The font whose glyphs draw text of a size, or null when neither the font nor any fallback
    /// exists: its glyphs are <see cref="GlyphSize"/> units, to be drawn scaled by size / that.
    /// </summary>
    public SpriteFontBase? Get(string font, float size)
    {
        FontSystem? system = System(font);
        if (system is null) return null;
        float key = GlyphSize(size);
        if (!m_fonts.TryGetValue((system, key), out SpriteFontBase? f))
        {
            f = system.GetFont(key);
            m_fonts[(system, key)] = f;
        }
        return f;
    }

    public void Prepare(string font, float size, ReadOnlySpan<char> chars)
    {
        float key = GlyphSize(size);
        for (int i = 0; i < chars.Length; i++)
        {
            int codepoint = chars[i];
            string glyph;
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                codepoint = char.ConvertToUtf32(chars[i], chars[i + 1]);
                glyph = new string(chars.Slice(i, 2));
                i++;
            }
            else if (chars[i] is '\n' or '\r' || char.IsSurrogate(chars[i]))
            {
                // Line breaks are never drawn (a space is: as a blank glyph of its own).
                continue;
            }
            else
            {
                glyph = OneChar(chars[i]);
            }
            if (m_asked.Add((font, key, codepoint))) m_wanted.Enqueue((font, key, glyph));
        }
    }

    public void PreparePairs(string font, float size, ReadOnlySpan<char> chars, ReadOnlySpan<char> neighbours)
    {
        float key = GlyphSize(size);
        if (!m_pairsAsked.Add((font, key, chars.ToString(), neighbours.ToString()))) return;
        string own = Distinct(chars, "");
        string all = Distinct(neighbours, own);
        if (own.Length > 0) m_pairs.Enqueue(new PairRequest(font, key, own, all));
    }

    // The drawable characters of chars not in after, once each, after those of after.
    private static string Distinct(ReadOnlySpan<char> chars, string after)
    {
        var kept = new char[after.Length + chars.Length];
        after.CopyTo(kept);
        int n = after.Length;
        foreach (char c in chars)
        {
            if (Drawable(c) && !kept.AsSpan(0, n).Contains(c)) kept[n++] = c;
        }
        return new string(kept, 0, n);
    }

    // Line breaks are never drawn; surrogate pairs are left to their first use.
    private static bool Drawable(char c) => c is not ('\n' or '\r') && !char.IsSurrogate(c);

    public void PrepareLayout(TextLayout layout, int glyphs)
    {
        if (layout.RendererState is null) layout.RendererState = new SpriteBatchRenderer.LaidGlyphs(glyphs);
    }

    public int PendingPreparations => m_wanted.Count + m_pairs.Count;

    /// <summary>Atlases the loaded fonts' glyphs fill (the shared one once, however many fonts draw into it).</summary>
    public int AtlasTextures => m_systems.Values.SelectMany(s => s?.Atlases ?? []).Distinct().Count();

    /// <summary>
    /// Makes glyphs asked for ahead until about <paramref name="budgetMs"/> milliseconds have gone
    /// (at least one glyph). On the game thread: each glyph is uploaded to its atlas texture.
    /// </summary>
    /// <returns>Whether glyphs are still waiting.</returns>
    public bool PrepareSome(GraphicsDevice device, double budgetMs)
    {
        if (PendingPreparations == 0) return false;
        long start = Stopwatch.GetTimestamp();
        if (m_wanted.Count > 0)
        {
            m_sink ??= new NullRenderer(device);
            while (m_wanted.TryDequeue(out var w))
            {
                // Drawing the glyph into nothing makes it, exactly as the first real draw would.
                Get(w.Font, w.Size)?.DrawText(m_sink, w.Glyph, default, Color.White);
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return true;
            }
        }
        return PreparePairsSome(budgetMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>
    /// The spacing half of <see cref="PrepareSome"/>, which needs no graphics device: looks up
    /// the pairs asked for ahead for about <paramref name="budgetMs"/> milliseconds (at least one pair).
    /// </summary>
    /// <returns>Whether anything is still waiting.</returns>
    public bool PreparePairsSome(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (m_pairs.TryPeek(out PairRequest? r))
        {
            SpriteFontBase? f = Get(r.Font, r.Size);
            while (f is not null && r.Next < r.Count)
            {
                int a = r.Next / r.All.Length, b = r.Next % r.All.Length;
                r.Next++;
                // Measuring the pair stores its spacing, exactly as its first real use would.
                f.MeasureString(m_pair.Clear().Append(r.Chars[a]).Append(r.All[b]));
                if (b >= r.Chars.Length) f.MeasureString(m_pair.Clear().Append(r.All[b]).Append(r.Chars[a]));
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return PendingPreparations > 0;
            }
            m_pairs.Dequeue();
        }
        return PendingPreparations > 0;
    }

    private static readonly string?[] s_oneChar = new string?[char.MaxValue + 1];

    private static string OneChar(char c) => s_oneChar[c] ??= c.ToString();

    private sealed class NullRenderer(GraphicsDevice device) : IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
        {
        }
    }

    private FontSystem? System(string font)
    {
        if (m_systems.TryGetValue(font, out FontSystem? system)) return system;
        byte[]? own = m_resources.LoadBytes(font);
        List<byte[]> fallbacks = own is null ? m_fallbacks.Value : [];
        if (own is null && fallbacks.Count == 0)
        {
            m_log.LogWarning("Font {Font} not found and no fallback font on this machine: text is not drawn", font);
        }
        else if (own is null)
        {
            m_log.LogWarning("Font {Font} not found; using a machine font", font);
        }
        if (own is null && fallbacks.Count == 0)
        {
            m_systems[font] = null;
            return null;
        }
        system = new FontSystem(CountingSettings());
        // A font whose glyph no longer fits starts an atlas of its own (FontStashSharp's default);
        // the glyphs already placed stay where they are.
        if (SharedGlyphs() is { } shared) system.SetFontAtlas(shared);
        // The machine's fonts stand in only for a missing game font (a developer's checkout without
        // the assets), never behind a present one, so the game draws the same on every machine.
        if (own is not null) system.AddFont(own);
        else foreach (byte[] fb in fallbacks) system.AddFont(fb);
        m_systems[font] = system;
        return system;
    }

    private FontAtlas? SharedGlyphs()
    {
        if (m_sharedAtlas is null || m_sharedGlyphs is not null) return m_sharedGlyphs;
        var atlas = new FontAtlas(m_sharedAtlas.Width, m_sharedAtlas.Height, 256, m_sharedAtlas);
        if (!m_sharedUsed.IsEmpty && !atlas.AddSkylineLevel(0, m_sharedUsed.X, m_sharedUsed.Y, m_sharedUsed.Width, m_sharedUsed.Height))
            throw new InvalidOperationException($"The space kept for shapes, {m_sharedUsed}, lies outside the shared texture");
        m_sharedGlyphs = atlas;
        return atlas;
    }

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text)
    {
        SpriteFontBase? f = Get(font, size);
        if (f is null) return m_noFont.MeasureWidth(font, size, text);
        m_measured.Clear().Append(text);
        return f.MeasureString(m_measured).X * (size / f.FontSize);
    }

    public float LineHeight(string font, float size)
    {
        SpriteFontBase? f = Get(font, size);
        return f is null ? m_noFont.LineHeight(font, size) : f.LineHeight * (size / f.FontSize);
    }

    /// <summary>Drops every loaded font, so a changed font file is read again.</summary>
    public void Reload()
    {
        Dispose();
        Version++;
    }

    public void Dispose()
    {
        foreach (FontSystem? s in m_systems.Values) s?.Dispose();
        m_systems.Clear();
        m_fonts.Clear();
        // The glyphs asked for went with their atlases.
        m_asked.Clear();
        m_wanted.Clear();
        m_pairs.Clear();
        m_pairsAsked.Clear();
        // The fonts loaded again pack their glyphs afresh over the old ones' space.
        m_sharedGlyphs = null;
    }
}
