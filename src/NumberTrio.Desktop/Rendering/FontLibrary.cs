using System.Text;
using FontStashSharp;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Text;

namespace NumberTrio.Desktop.Rendering;

/// <summary>
/// Fonts by resource path through FontStashSharp, which rasterises glyphs on demand at any size.
/// Glyphs are rendered at twice the asked size so text stays sharp when scaled up to 2 ×, and the
/// same fonts give the stage its metrics, so layout and drawing agree. When a font resource is
/// missing, the machine's fonts stand in for it (with a warning).
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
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

    private readonly Texture2D? m_sharedAtlas;
    private readonly Rectangle m_sharedUsed;
    // One packer over the shared texture for every font: the icon font and a language's own font
    // put their glyphs beside the text font's, so a screen mixing them still draws from one texture.
    private FontAtlas? m_sharedGlyphs;

    /// <param name="sharedAtlas">A texture every font puts its glyphs in (outside <paramref name="sharedUsed"/>) until it is full.</param>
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

    /// <summary>
    /// Parses a font and measures a line with it, on any thread and with no graphics device: the
    /// first layout on the game thread then finds FontStashSharp's and the rasteriser's code loaded.
    /// </summary>
    public static void Warm(byte[] font)
    {
        using var system = new FontSystem(Settings());
        system.AddFont(font);
        system.GetFont(32f).MeasureString(new StringBuilder("0123456789 Lv. ABC abc"));
    }

    private static FontSystemSettings Settings() => new() { FontResolutionFactor = 2f, KernelWidth = 1, KernelHeight = 1 };

    /// <summary>The font at a size, or null when neither the font nor any fallback exists.</summary>
    public SpriteFontBase? Get(string font, float size)
    {
        FontSystem? system = System(font);
        if (system is null) return null;
        float key = MathF.Round(size * 4f) / 4f;
        if (!m_fonts.TryGetValue((system, key), out SpriteFontBase? f))
        {
            f = system.GetFont(MathF.Max(1f, key));
            m_fonts[(system, key)] = f;
        }
        return f;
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
        system = new FontSystem(Settings());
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
        return f.MeasureString(m_measured).X;
    }

    public float LineHeight(string font, float size)
    {
        SpriteFontBase? f = Get(font, size);
        return f is null ? m_noFont.LineHeight(font, size) : f.LineHeight;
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
        // The fonts loaded again pack their glyphs afresh over the old ones' space.
        m_sharedGlyphs = null;
    }
}
