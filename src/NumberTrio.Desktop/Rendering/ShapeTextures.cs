using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace NumberTrio.Desktop.Rendering;

/// <summary>
/// Generated pictures for shapes without shaders, packed into one atlas texture that the first
/// font's glyphs share, so a screen of tiles, panels and text draws with very few texture changes.
/// The band at the top holds a white block for rectangles and discs whose quadrants become the
/// corners of rounded rectangles (nine patches). A disc of radius R with soft edge B fades around
/// R; B = 0 gives an anti-aliased hard edge. Radii are rounded up to a few sizes.
/// <para>
/// Writing into the atlas while the frames before still draw from it makes the GL driver wait for
/// them (1-2 ms on a quiet machine with software GL, several times that under load), so once the
/// first screen is up (<see cref="MakeBetweenFrames"/>) a disc is never made in the middle of a
/// draw: the draw takes the nearest disc already made for that one frame, and the disc it asked
/// for, with the sizes the same shape takes when it grows or shrinks, is made between frames
/// (<see cref="PrepareSome"/>).
/// </para>
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    public const int AtlasSize = 2048;
    public const int BandHeight = 512;
    private const int Pad = 2;
    private const int MaxRadius = 128;

    private static readonly int[] s_buckets = [1, 2, 3, 4, 5, 6, 8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128];
    // Every rounded rectangle asks for two buckets and a disc: by whole texels instead of a search,
    // and the disc from a table by bucket (blur 0 first) instead of a hashed lookup.
    private static readonly int[] s_bucketOfTexels = BucketTable();
    private static readonly int[] s_bucketIndex = IndexTable();
    private readonly (Texture2D? Texture, Rectangle Rect)[] m_discTable = new (Texture2D?, Rectangle)[s_buckets.Length * (s_buckets.Length + 1)];
    private readonly GraphicsDevice m_device;
    // Room for every pair of buckets, so that a new size met mid-game never grows the table.
    private readonly Dictionary<(int R, int B), (Texture2D Texture, Rectangle Rect)> m_discs = new(s_buckets.Length * (s_buckets.Length + 1));
    // One buffer for the texels of every disc made, big enough for the largest: a size first met
    // mid-game (a tile scaled by a tween) costs an upload but leaves nothing for the collector.
    private XnaColor[]? m_scratch;
    private readonly List<Texture2D> m_overflow = new();
    private int m_shelfX, m_shelfY, m_shelfH;
    // Discs asked for and not made yet, in the order asked (the one a draw met first); a slot is
    // queued once.
    private readonly Queue<(int R, int B, bool Asked)> m_wanted = new(s_buckets.Length * (s_buckets.Length + 1));
    private readonly bool[] m_queued = new bool[s_buckets.Length * (s_buckets.Length + 1)];

    public ShapeTextures(GraphicsDevice device)
    {
        m_device = device;
        Atlas = new Texture2D(device, AtlasSize, AtlasSize);
        var white = new XnaColor[4 * 4];
        Array.Fill(white, XnaColor.White);
        Atlas.SetData(0, new Rectangle(0, 0, 4, 4), white, 0, white.Length);
        m_shelfX = 4 + Pad;
        m_shelfH = 4;
    }

    /// <summary>The shared texture: shapes in the top band, glyphs below it.</summary>
    public Texture2D Atlas { get; }

    /// <summary>The part of <see cref="Atlas"/> the shapes use, for the font atlas to leave alone.</summary>
    public static Rectangle UsedSpace => new(0, 0, AtlasSize, BandHeight);

    /// <summary>One texel of solid white, sampled from the middle of a white block so filtering stays white.</summary>
    public Rectangle WhiteTexel => new(1, 1, 1, 1);

    /// <summary>Discs made so far, and the time making and uploading them took (the start-up trace).</summary>
    public int DiscsMade { get; private set; }

    public TimeSpan DiscTime { get; private set; }

    /// <summary>
    /// From now on a disc not made yet is made between frames (<see cref="PrepareSome"/>) and a
    /// draw meanwhile takes a stand-in (<see cref="DiscForDraw"/>).
    /// </summary>
    public bool MakeBetweenFrames
    {
        get => m_makeBetweenFrames;
        set
        {
            m_makeBetweenFrames = value;
            if (value) WarmStandIns();
        }
    }

    private bool m_makeBetweenFrames;

    // The first stand-in would otherwise compile its path in the middle of a draw (1-2 ms): gone
    // through once with a disc that is made, it queues nothing.
    private void WarmStandIns()
    {
        int slot = NearestMade(1, 0);
        if (slot < 0) return;
        Span<(int, int)> ahead = stackalloc (int, int)[MaxAhead];
        AheadOf(1f, 0f, 1f, ahead);
        Want(1, 0, asked: false);
    }

    /// <summary>Draws that took a stand-in because their disc was not made yet.</summary>
    public int StandIns { get; private set; }

    /// <summary>Discs waiting to be made between frames.</summary>
    public int PendingDiscs => m_wanted.Count;

    /// <summary>
    /// The buckets of the disc a rounded corner takes: inner radius and soft edge in local units,
    /// <paramref name="px"/> window pixels per local unit. A soft disc is never narrower than its edge.
    /// </summary>
    public static (int Radius, int Blur) Buckets(float inner, float blur, float px)
    {
        int texBlur = blur <= 0f ? 0 : Bucket(blur * px);
        int texInner = Bucket(MathF.Max(1f, inner * px));
        if (blur > 0f && texInner < texBlur) texInner = texBlur;
        return (texInner, texBlur);
    }

    // How far around the scale a draw first met a shape at the discs are made ahead: pop-ins grow
    // from half size or less to a little over full size, and shrink again.
    private const float GrowAhead = 2.5f, ShrinkAhead = 0.2f;
    private const int AheadSteps = 96;

    /// <summary>Room <see cref="AheadOf"/> needs.</summary>
    public const int MaxAhead = AheadSteps + 1;

    /// <summary>
    /// The discs the same corner takes when its scale moves to any value between
    /// <see cref="ShrinkAhead"/> and <see cref="GrowAhead"/> times <paramref name="px"/>, each
    /// once, in the order of the scales, into <paramref name="into"/> (<see cref="MaxAhead"/> long);
    /// returns how many.
    /// </summary>
    public static int AheadOf(float inner, float blur, float px, Span<(int Radius, int Blur)> into)
    {
        int n = 0;
        for (int i = 0; i <= AheadSteps; i++)
        {
            float k = ShrinkAhead + ((GrowAhead - ShrinkAhead) * i / AheadSteps);
            (int, int) pair = Buckets(inner, blur, px * k);
            if (n > 0 && into[n - 1] == pair) continue;
            into[n++] = pair;
        }
        return n;
    }

    /// <summary>
    /// The disc for a draw. Once <see cref="MakeBetweenFrames"/> is on, a disc not made yet is
    /// queued with the sizes its corner takes around this scale, and the nearest disc of the same
    /// kind (hard or soft) stands in for it (<paramref name="standIn"/>); with none made yet it is
    /// made at once.
    /// </summary>
    public (Texture2D Texture, Rectangle Rect) DiscForDraw(float inner, float blur, float px, out bool standIn)
    {
        (int radius, int b) = Buckets(inner, blur, px);
        standIn = false;
        int slot = Slot(radius, b);
        if (slot >= 0 && m_discTable[slot].Texture is { } known) return (known, m_discTable[slot].Rect);
        if (!MakeBetweenFrames || slot < 0) return Disc(radius, b);
        int near = NearestMade(radius, b);
        if (near < 0) return Disc(radius, b);
        Want(radius, b, asked: true);
        Span<(int, int)> ahead = stackalloc (int, int)[MaxAhead];
        int count = AheadOf(inner, blur, px, ahead);
        for (int i = 0; i < count; i++) Want(ahead[i].Item1, ahead[i].Item2, asked: false);
        standIn = true;
        StandIns++;
        return (m_discTable[near].Texture!, m_discTable[near].Rect);
    }

    private void Want(int radius, int blur, bool asked)
    {
        int slot = Slot(radius, blur);
        if (slot < 0 || m_queued[slot] || m_discTable[slot].Texture is not null) return;
        m_queued[slot] = true;
        m_wanted.Enqueue((radius, blur, asked));
    }

    // The made disc of the same kind closest in buckets, -1 for none.
    private int NearestMade(int radius, int blur)
    {
        int r = s_bucketIndex[radius], b = blur == 0 ? -1 : s_bucketIndex[blur];
        int best = -1, bestDistance = int.MaxValue;
        for (int ri = 0; ri < s_buckets.Length; ri++)
        {
            int from = blur == 0 ? -1 : 0, to = blur == 0 ? -1 : s_buckets.Length - 1;
            for (int bi = from; bi <= to; bi++)
            {
                int slot = (ri * (s_buckets.Length + 1)) + bi + 1;
                if (m_discTable[slot].Texture is null) continue;
                int distance = Math.Abs(ri - r) + Math.Abs(bi - b);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = slot;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Makes queued discs until <paramref name="budgetMs"/> is spent (one always goes). A disc only
    /// foreseen, not drawn, is left out when the band has no room for it, as a texture of its own
    /// would cost a texture change in every frame that draws it. False once nothing is left.
    /// </summary>
    public bool PrepareSome(double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (m_wanted.TryDequeue(out var want))
        {
            m_queued[Slot(want.R, want.B)] = false;
            if (want.Asked || Fits(2 * (want.R + want.B))) Disc(want.R, want.B);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return m_wanted.Count > 0;
    }

    // Whether the band has room for one more disc of this size.
    private bool Fits(int size)
    {
        int x = m_shelfX, y = m_shelfY, h = m_shelfH;
        if (x + size > AtlasSize)
        {
            y += h + Pad;
        }
        return y + size <= BandHeight;
    }

    /// <summary>The smallest bucket of at least <paramref name="pixels"/> texels (the largest for anything beyond it).</summary>
    public static int Bucket(float pixels)
    {
        if (!(pixels <= MaxRadius)) return s_buckets[^1];
        // For a whole number of texels b, pixels <= b exactly when ceiling(pixels) <= b.
        return pixels <= 1f ? s_buckets[0] : s_bucketOfTexels[(int)MathF.Ceiling(pixels)];
    }

    private static int[] BucketTable()
    {
        var table = new int[MaxRadius + 1];
        for (int t = 0, b = 0; t <= MaxRadius; t++)
        {
            while (s_buckets[b] < t) b++;
            table[t] = s_buckets[b];
        }
        return table;
    }

    // A bucket's place in s_buckets, -1 for a size that is not a bucket.
    private static int[] IndexTable()
    {
        var table = new int[MaxRadius + 1];
        Array.Fill(table, -1);
        for (int i = 0; i < s_buckets.Length; i++) table[s_buckets[i]] = i;
        return table;
    }

    /// <summary>A disc of outer radius radius + blur texels (both already bucketed): its texture and rectangle there.</summary>
    public (Texture2D Texture, Rectangle Rect) Disc(int radius, int blur)
    {
        radius = Math.Min(radius, MaxRadius);
        blur = Math.Min(blur, MaxRadius);
        int slot = Slot(radius, blur);
        if (slot >= 0 && m_discTable[slot].Texture is { } known) return (known, m_discTable[slot].Rect);
        if (m_discs.TryGetValue((radius, blur), out var found)) return found;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int outer = radius + blur;
        int size = outer * 2;
        XnaColor[] data = m_scratch ??= new XnaColor[4 * MaxRadius * 4 * MaxRadius];
        // The disc is symmetric about both axes: each texel of the top-left quadrant gives four.
        for (int y = 0; y < outer; y++)
        {
            for (int x = 0; x < outer; x++)
            {
                float dx = x + 0.5f - outer, dy = y + 0.5f - outer;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float a;
                if (blur == 0)
                {
                    a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                }
                else
                {
                    // Centred on the shape's edge: half-dark at the edge, clear at radius + blur.
                    float t = Math.Clamp((d - (radius - blur)) / (2f * blur), 0f, 1f);
                    a = 1f - (t * t * (3f - (2f * t)));
                }
                byte v = (byte)MathF.Round(a * 255f);
                var texel = new XnaColor(v, v, v, v); // premultiplied white
                int mx = size - 1 - x, my = size - 1 - y;
                data[(y * size) + x] = texel;
                data[(y * size) + mx] = texel;
                data[(my * size) + x] = texel;
                data[(my * size) + mx] = texel;
            }
        }
        (Texture2D, Rectangle) entry = Place(size, data);
        m_discs[(radius, blur)] = entry;
        if (slot >= 0) m_discTable[slot] = entry;
        DiscsMade++;
        DiscTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        return entry;
    }

    private static int Slot(int radius, int blur)
    {
        if (radius < 0 || blur < 0) return -1;
        int r = s_bucketIndex[radius], b = blur == 0 ? 0 : s_bucketIndex[blur];
        if (r < 0 || b < 0) return -1;
        return (r * (s_buckets.Length + 1)) + (blur == 0 ? 0 : b + 1);
    }

    /// <summary>
    /// Makes the hard-edged discs of rounded rectangles and circles up to a large corner, at any scale. Called
    /// after the first frame, so that the start stays quick while a tile growing through a size the
    /// screens had not used yet never uploads a texture in the middle of a move.
    /// </summary>
    public void PrepareHardEdges()
    {
        // Up to the corners tiles and buttons use: one shelf of 128 texels, which leaves the rest
        // of the band to the soft shadows (a disc the band cannot hold costs a texture change).
        foreach (int r in s_buckets)
        {
            if (r <= PreparedRadius) Disc(r, 0);
        }
    }

    private const int PreparedRadius = 64;

    // Shelf packing in the band; a disc that does not fit gets a texture of its own.
    private (Texture2D, Rectangle) Place(int size, XnaColor[] data)
    {
        if (m_shelfX + size > AtlasSize)
        {
            m_shelfX = 0;
            m_shelfY += m_shelfH + Pad;
            m_shelfH = 0;
        }
        if (m_shelfY + size <= BandHeight)
        {
            var rect = new Rectangle(m_shelfX, m_shelfY, size, size);
            Atlas.SetData(0, rect, data, 0, size * size);
            m_shelfX += size + Pad;
            m_shelfH = Math.Max(m_shelfH, size);
            return (Atlas, rect);
        }
        var own = new Texture2D(m_device, size, size);
        own.SetData(0, null, data, 0, size * size);
        m_overflow.Add(own);
        return (own, new Rectangle(0, 0, size, size));
    }

    public void Dispose()
    {
        Atlas.Dispose();
        foreach (Texture2D t in m_overflow) t.Dispose();
        m_overflow.Clear();
        m_discs.Clear();
        Array.Clear(m_discTable);
    }
}
