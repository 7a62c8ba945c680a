using System.Diagnostics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using NumberTrio.Engine;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Text;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace NumberTrio.Desktop.Rendering;

/// <summary>
/// Draws the stage with one SpriteBatch: the batch's matrix maps UI units to window pixels
/// (scale to fit, letterboxed), each command's matrix is split into position, rotation and scale.
/// Rounded rectangles are nine patches of a generated disc; shadows the same with a soft disc.
/// Skewed transforms (a rotated child of an unevenly scaled parent) draw as their nearest
/// rotation and scale.
/// <para>
/// Clipping costs no flush: an axis-aligned sprite or glyph is trimmed against the clip rectangle
/// on the CPU (its source and destination shrink by whole texels), so a clipped subtree draws in
/// the same batch as the rest. Only rotated content that crosses a clip edge switches the batch to
/// a scissor test, which ends and restarts it.
/// </para>
/// <para>
/// Unchanged subtrees cost what their quads cost: the renderer keeps the quads a subtree emitted
/// (already trimmed to the clip in force) and, while the stage's key for it and the clip stay the
/// same, hands them to the batch again without the walk (<see cref="IRetainingRenderer"/>).
/// </para>
/// </summary>
public sealed class SpriteBatchRenderer : IRenderer, IRetainingRenderer, IFontStashRenderer, IDisposable
{
    // Sprites plus glyphs one frame submits before the batch must grow. The main scene with a
    // dialog and two toasts draws a little over 2,000; growing mid-game would allocate half a megabyte
    // in one frame, so the batch starts at a size with room to spare.
    private const int BatchCapacity = 4096;

    private readonly GraphicsDevice m_device;
    private readonly SpriteBatch m_batch;
    private readonly ShapeTextures m_shapes;
    private readonly SpriteCache m_sprites;
    private readonly FontLibrary m_fonts;
    private readonly RasterizerState m_scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    // The clip stack in UI units (each entry already intersected with the ones below it).
    private readonly Stack<ClipRect> m_clips = new();
    private XnaMatrix m_toWindow;
    private float m_windowScale = 1f;
    private float m_offsetX, m_offsetY;
    private bool m_begun;
    // The running batch has the scissor test on (for rotated content crossing the clip's edge).
    private bool m_scissorOn;
    private SpriteDraw[]? m_record;
    private int m_recorded;

    public SpriteBatchRenderer(GraphicsDevice device, ShapeTextures shapes, SpriteCache sprites, FontLibrary fonts)
    {
        m_device = device;
        m_batch = new SpriteBatch(device, BatchCapacity);
        m_shapes = shapes;
        m_sprites = sprites;
        m_fonts = fonts;
        m_capture = new GlyphCapture(device);
    }

    /// <summary>Draw calls issued since <see cref="Begin"/> (sprites and text lines).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texture changes since <see cref="Begin"/>: each one is a separate draw call to the GPU.</summary>
    public int Batches { get; private set; }

    private Texture2D? m_lastTexture;

    /// <summary>Sprites (image patches) drawn since <see cref="Begin"/>.</summary>
    public int Sprites { get; private set; }

    /// <summary>Characters of text drawn since <see cref="Begin"/> (shadow copies included).</summary>
    public int Glyphs { get; private set; }

    public SpriteBatch Batch => m_batch;

    GraphicsDevice IFontStashRenderer.GraphicsDevice => m_device;

    /// <summary>
    /// Clips everything with the scissor test, one flush per clip, as a GPU would on its own: the
    /// reference the CPU clipping is checked against.
    /// </summary>
    public bool ScissorOnly { get; set; }

    /// <summary>Times the batch was ended and begun again for a scissor test since <see cref="Begin"/>.</summary>
    public int ScissorFlushes { get; private set; }

    /// <summary>Glyphs rasterised because text drawn since <see cref="Begin"/> met them for the first time.</summary>
    public int GlyphsMade { get; private set; }

    /// <summary>Time the lines that made glyphs took to draw since <see cref="Begin"/>.</summary>
    public TimeSpan GlyphTime { get; private set; }

    /// <summary>Corners drawn since <see cref="Begin"/> with a stand-in disc, theirs being made between frames.</summary>
    public int StandIns { get; private set; }

    /// <summary>Sprites and glyphs skipped whole because they lay outside their clip.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// From now on every sprite and glyph handed to the batch is also copied into <paramref name="buffer"/>
    /// (as far as it has room), so that a frame can be drawn again exactly (the frame benchmark's
    /// reference). Null stops recording.
    /// </summary>
    public void Record(SpriteDraw[]? buffer)
    {
        m_record = buffer;
        m_recorded = 0;
    }

    /// <summary>Draws recorded since the last <see cref="Begin"/>.</summary>
    public int Recorded => m_recorded;

    /// <summary>
    /// The frame goes into the record only: nothing reaches the batch or the device (the frame
    /// benchmark takes its reference this way, outside the time it measures).
    /// </summary>
    public bool RecordOnly { get; set; }

    /// <summary>Starts a frame: UI units are scaled by <paramref name="scale"/> and offset by the letterbox margin.</summary>
    public void Begin(float scale, float offsetX, float offsetY)
    {
        m_windowScale = scale;
        m_offsetX = offsetX;
        m_offsetY = offsetY;
        m_toWindow = XnaMatrix.CreateScale(scale, scale, 1f) * XnaMatrix.CreateTranslation(offsetX, offsetY, 0f);
        m_clips.Clear();
        DrawCalls = 0;
        Sprites = 0;
        Glyphs = 0;
        Batches = 0;
        ScissorFlushes = 0;
        Culled = 0;
        Replayed = 0;
        SubtreesReplayed = 0;
        SubtreesCaptured = 0;
        GlyphsMade = 0;
        StandIns = 0;
        GlyphTime = TimeSpan.Zero;
        m_recorded = 0;
        m_lastTexture = null;
        // A capture a failed frame left open is not kept.
        m_capturing?.Release(m_quadPool);
        m_capturing = null;
        // Buckets of shapes follow the window's scale, glyph quads the fonts: kept quads made
        // under others are never drawn again.
        if (m_fonts.Version != m_keptFontsVersion || scale != m_keptScale)
        {
            m_keptFontsVersion = m_fonts.Version;
            m_keptScale = scale;
            m_keptContext++;
        }
        if (RecordOnly) return;
        // MonoGame applies states lazily at the next draw; a batch that drew nothing can leave the
        // previous frame's scissor test switched on. A full-screen rectangle makes that harmless.
        m_device.ScissorRectangle = new XnaRect(0, 0, m_device.PresentationParameters.BackBufferWidth, m_device.PresentationParameters.BackBufferHeight);
        m_device.RasterizerState = m_scissor;
        m_device.RasterizerState = RasterizerState.CullNone;
        BeginBatch();
    }

    public void End()
    {
        if (m_begun) m_batch.End();
        m_begun = false;
    }

    private void BeginBatch(bool scissor)
    {
        m_scissorOn = scissor;
        if (RecordOnly) return;
        if (scissor) m_device.ScissorRectangle = ToPixels(m_clips.Peek());
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            scissor ? m_scissor : RasterizerState.CullNone, null, m_toWindow);
        m_begun = true;
    }

    private void BeginBatch() => BeginBatch(scissor: false);

    // The window pixels a clip covers, rounded outwards as the scissor test needs whole pixels.
    private XnaRect ToPixels(in ClipRect c)
    {
        int x0 = (int)MathF.Floor((c.X0 * m_windowScale) + m_offsetX), y0 = (int)MathF.Floor((c.Y0 * m_windowScale) + m_offsetY);
        int x1 = (int)MathF.Ceiling((c.X1 * m_windowScale) + m_offsetX), y1 = (int)MathF.Ceiling((c.Y1 * m_windowScale) + m_offsetY);
        return new XnaRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void PushClip(Rect screenRect)
    {
        var c = new ClipRect(screenRect.X, screenRect.Y, screenRect.X + screenRect.Width, screenRect.Y + screenRect.Height);
        if (m_clips.Count > 0) c = c.Intersect(m_clips.Peek());
        m_clips.Push(c);
        if (ScissorOnly) Restart(scissor: true);
        // A scissor in force belongs to the clip below; the next rotated draw sets the new one.
        else if (m_scissorOn) Restart(scissor: false);
    }

    public void PopClip()
    {
        if (m_clips.Count > 0) m_clips.Pop();
        if (ScissorOnly) Restart(scissor: m_clips.Count > 0);
        else if (m_scissorOn) Restart(scissor: false);
    }

    private void Restart(bool scissor)
    {
        End();
        BeginBatch(scissor);
        ScissorFlushes++;
    }

    private static XnaColor Premultiply(Color4 c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    // The frame of a local rectangle: its top-left corner on screen and the screen vectors of one
    // local unit to the right and one local unit down.
    // Rotation, scales and handedness are worked out once per command: a rounded rectangle with
    // its shadow hands the batch up to eighteen patches of the same frame.
    private readonly struct Frame
    {
        public readonly Num.Matrix3x2 M;
        public readonly float Rotation;
        public readonly float ScaleX;
        public readonly float ScaleY;
        public readonly bool Mirrored;

        public Frame(in Num.Matrix3x2 m)
        {
            M = m;
            Num.Vector2 right = new(m.M11, m.M12), down = new(-m.M21, -m.M22);
            // Unturned (most commands), each length is one entry: the square root of a float's
            // square is that float's size exactly, so this is the value Length() gives.
            ScaleX = right.Y == 0f ? MathF.Abs(right.X) : right.Length();
            ScaleY = down.X == 0f ? MathF.Abs(down.Y) : down.Length();
            // The common case, no rotation, needs no trigonometry.
            Rotation = right.Y == 0f && right.X > 0f ? 0f : MathF.Atan2(right.Y, right.X);
            Mirrored = ((right.X * down.Y) - (right.Y * down.X)) < 0f;
        }
    }

    public void DrawImage(in ImageCommand cmd)
    {
        var f = new Frame(cmd.Transform);
        Rect rect = cmd.Rect;
        if (f.ScaleX <= 0f || f.ScaleY <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        bool shape = cmd.Sprite is null || cmd.Shape != ImageShape.Rectangle;
        float radius = cmd.Shape switch
        {
            ImageShape.RoundedRect => Math.Clamp(cmd.CornerRadius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f),
            ImageShape.Circle => MathF.Min(rect.Width, rect.Height) * 0.5f,
            _ => 0f,
        };
        if (cmd.Shadow.IsVisible)
        {
            ShadowStyle s = cmd.Shadow;
            float b = MathF.Max(0.5f, s.Blur);
            var sr = new Rect(rect.X + s.Offset.X - b, rect.Y + s.Offset.Y - b, rect.Width + (2f * b), rect.Height + (2f * b));
            DrawRounded(f, sr, radius + b, radius, b, Premultiply(s.Color), cmd.Shape == ImageShape.Circle && rect.Width != rect.Height);
        }
        if (cmd.Color.A <= 0f) return;
        XnaColor color = Premultiply(cmd.Color);
        if (!shape && m_sprites.Get(cmd.Sprite!) is { } tex)
        {
            Num.Vector4 uv = cmd.Uv;
            var src = new XnaRect((int)MathF.Round(uv.X * tex.Width), (int)MathF.Round(uv.Y * tex.Height),
                Math.Max(1, (int)MathF.Round((uv.Z - uv.X) * tex.Width)), Math.Max(1, (int)MathF.Round((uv.W - uv.Y) * tex.Height)));
            Patch(f, tex, src, rect.X, rect.YMax, rect.Width, rect.Height, color);
            return;
        }
        if (radius <= 0f)
        {
            Patch(f, m_shapes.Atlas, m_shapes.WhiteTexel, rect.X, rect.YMax, rect.Width, rect.Height, color);
            return;
        }
        DrawRounded(f, rect, radius, radius, 0f, color, cmd.Shape == ImageShape.Circle && rect.Width != rect.Height);
    }

    // A rounded rectangle whose corners have outer radius `outer` (local units); `inner` and `blur`
    // describe the soft edge (blur 0: hard, anti-aliased edge at `outer`).
    private void DrawRounded(in Frame f, Rect r, float outer, float inner, float blur, XnaColor color, bool ellipse)
    {
        float px = MathF.Max(f.ScaleX, f.ScaleY) * m_windowScale;
        (Texture2D disc, XnaRect d) = m_shapes.DiscForDraw(inner, blur, px, out bool standIn);
        if (standIn) StandIns++;
        if (ellipse)
        {
            Patch(f, disc, d, r.X, r.YMax, r.Width, r.Height, color);
            return;
        }
        int half = d.Width / 2, cx = d.X + half, cy = d.Y + half;
        float c = MathF.Min(outer, MathF.Min(r.Width, r.Height) * 0.5f);
        float midW = r.Width - (2f * c), midH = r.Height - (2f * c);
        float x0 = r.X, x1 = r.X + c, x2 = r.XMax - c;
        float y0 = r.YMax, y1 = r.YMax - c, y2 = r.Y + c; // tops of the three rows (local y up)
        Patch(f, disc, new XnaRect(d.X, d.Y, half, half), x0, y0, c, c, color);
        Patch(f, disc, new XnaRect(cx, d.Y, half, half), x2, y0, c, c, color);
        Patch(f, disc, new XnaRect(d.X, cy, half, half), x0, y2, c, c, color);
        Patch(f, disc, new XnaRect(cx, cy, half, half), x2, y2, c, c, color);
        if (midW > 0f)
        {
            Patch(f, disc, new XnaRect(cx, d.Y, 1, half), x1, y0, midW, c, color);
            Patch(f, disc, new XnaRect(cx, cy, 1, half), x1, y2, midW, c, color);
        }
        if (midH > 0f)
        {
            Patch(f, disc, new XnaRect(d.X, cy, half, 1), x0, y1, c, midH, color);
            Patch(f, disc, new XnaRect(cx, cy, half, 1), x2, y1, c, midH, color);
        }
        if (midW > 0f && midH > 0f)
        {
            if (blur <= 0f) Patch(f, m_shapes.Atlas, m_shapes.WhiteTexel, x1, y1, midW, midH, color);
            else Patch(f, disc, new XnaRect(cx, cy, 1, 1), x1, y1, midW, midH, color);
        }
    }

    // Draws the source part of a texture over a local rectangle given by its top-left corner.
    private void Patch(in Frame f, Texture2D tex, XnaRect src, float left, float top, float width, float height, XnaColor color)
    {
        Num.Vector2 p = Num.Vector2.Transform(new Num.Vector2(left, top), f.M);
        var scale = new XnaVector2(width * f.ScaleX / src.Width, height * f.ScaleY / src.Height);
        SpriteEffects fx = SpriteEffects.None;
        float rotation = f.Rotation;
        if (f.Mirrored)
        {
            fx = SpriteEffects.FlipVertically;
            // Drawn flipped about its own top edge: start from the bottom-left corner instead.
            p = Num.Vector2.Transform(new Num.Vector2(left, top - height), f.M);
        }
        if (!Emit(tex, new XnaVector2(p.X, p.Y), src, color, rotation, scale, fx)) return;
        DrawCalls++;
        Sprites++;
    }

    // Glyphs of the text drawn through this renderer arrive here, one quad each.
    void IFontStashRenderer.Draw(Texture2D texture, XnaVector2 pos, XnaRect? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
        Emit(texture, pos, src ?? texture.Bounds, color, rotation, scale, SpriteEffects.None);

    // Hands one quad to the batch, trimmed to the clip in force. False when nothing of it is left.
    private bool Emit(Texture2D tex, XnaVector2 pos, XnaRect src, XnaColor color, float rotation, XnaVector2 scale, SpriteEffects fx)
    {
        if (m_clips.Count > 0 && !ScissorOnly && !Clip(ref pos, ref src, rotation, ref scale, fx))
        {
            Culled++;
            return false;
        }
        if (!RecordOnly) m_batch.Draw(tex, pos, src, color, rotation, XnaVector2.Zero, scale, fx, 0f);
        if (tex != m_lastTexture)
        {
            Batches++;
            m_lastTexture = tex;
        }
        if (m_record is { } record && m_recorded < record.Length)
            record[m_recorded++] = new SpriteDraw(tex, pos, src, color, rotation, scale, fx);
        if (m_capturing is { } kept) kept.Add(new KeptQuad(TextureIndex(tex), pos, src, color, rotation, scale, fx), m_quadPool);
        return true;
    }

    // ---- Kept subtrees ----

    // One quad as it went to the batch; the texture by its index in m_keptTextures, so copying
    // quads around moves no references the collector would have to track.
    private readonly record struct KeptQuad(int Texture, XnaVector2 Position, XnaRect Source, XnaColor Color, float Rotation, XnaVector2 Scale, SpriteEffects Effects);

    private sealed class KeptSubtree
    {
        public RetainKey Key;
        public bool Valid;
        public int Context;
        public ClipRect Clip;
        public bool Clipped;
        // Taken from the pool while valid or being captured, and given back as soon as the subtree
        // changes: subtrees that change and settle again reuse each other's arrays.
        public KeptQuad[] Quads = [];
        public int Count;
        public int DrawCalls, Sprites, Glyphs, Culled;

        public void Add(in KeptQuad quad, QuadPool pool)
        {
            if (Count == Quads.Length)
            {
                KeptQuad[] larger = pool.Take(Quads.Length * 2);
                Array.Copy(Quads, larger, Count);
                pool.Give(Quads);
                Quads = larger;
            }
            Quads[Count++] = quad;
        }

        public void Release(QuadPool pool)
        {
            pool.Give(Quads);
            Quads = [];
        }
    }

    // Arrays of 64 · 2^k quads, kept however many come back (the shared ArrayPool drops what does
    // not fit its stacks, and every array dropped is one allocated again in a later frame).
    private sealed class QuadPool
    {
        private const int Smallest = 64;
        private readonly Stack<KeptQuad[]>[] m_buckets = Enumerable.Range(0, 20).Select(_ => new Stack<KeptQuad[]>()).ToArray();

        // About a megabyte made at start, so the first screens' subtrees find arrays waiting
        // instead of allocating them in the middle of play. Game 01 holds three subtrees of 513 to
        // 1,024 quads at once in a long game (a 48 KB array made mid-play otherwise), so there is a
        // spare beyond that.
        public QuadPool()
        {
            int[] ahead = [64, 16, 8, 4, 4, 2, 1];
            for (int bucket = 0; bucket < ahead.Length; bucket++)
            {
                for (int i = 0; i < ahead[bucket]; i++) m_buckets[bucket].Push(new KeptQuad[Smallest << bucket]);
            }
        }

        public KeptQuad[] Take(int atLeast)
        {
            int bucket = 0;
            while ((Smallest << bucket) < atLeast) bucket++;
            return m_buckets[bucket].TryPop(out KeptQuad[]? quads) ? quads : new KeptQuad[Smallest << bucket];
        }

        public void Give(KeptQuad[] quads)
        {
            if (quads.Length < Smallest) return;
            m_buckets[System.Numerics.BitOperations.Log2((uint)(quads.Length / Smallest))].Push(quads);
        }
    }

    private readonly QuadPool m_quadPool = new();

    // Kept subtrees of destroyed nodes, and some made at start: screens that make and destroy
    // nodes as they play (flying numbers, toasts) take these instead of allocating, and so do the
    // pooled tiles, whose nodes are captured for the first time in the middle of play (112 B each).
    private const int SpareSubtrees = 2048;
    private readonly Stack<KeptSubtree> m_spareKept = new(Enumerable.Range(0, SpareSubtrees).Select(_ => new KeptSubtree()));

    public void Forget(object slot)
    {
        if (slot is not KeptSubtree kept || kept == m_capturing) return;
        kept.Valid = false;
        kept.Release(m_quadPool);
        m_spareKept.Push(kept);
    }

    private readonly List<Texture2D> m_keptTextures = new();
    private KeptSubtree? m_capturing;
    private int m_captureFlushes, m_captureStandIns, m_captureDrawCalls, m_captureSprites, m_captureGlyphs, m_captureCulled;
    private int m_keptContext, m_keptFontsVersion = -1;
    private float m_keptScale = float.NaN;

    /// <summary>Quads drawn again from kept subtrees since <see cref="Begin"/> (part of <see cref="Sprites"/> and <see cref="Glyphs"/>).</summary>
    public int Replayed { get; private set; }

    /// <summary>Subtrees drawn again from what was kept, and subtrees captured, since <see cref="Begin"/>.</summary>
    public int SubtreesReplayed { get; private set; }

    public int SubtreesCaptured { get; private set; }

    /// <summary>Keeps no subtree: every frame is walked whole (the reference kept subtrees are checked against).</summary>
    public bool KeepNothing { get; set; }

    private int TextureIndex(Texture2D tex)
    {
        for (int i = m_keptTextures.Count - 1; i >= 0; i--)
        {
            if (m_keptTextures[i] == tex) return i;
        }
        m_keptTextures.Add(tex);
        return m_keptTextures.Count - 1;
    }

    public Retention Retain(ref object? slot, in RetainKey key, bool stable)
    {
        // The scissor path restarts the batch, which a replay would not repeat.
        if (KeepNothing || ScissorOnly || UncachedText || m_scissorOn) return Retention.Walk;
        var kept = slot as KeptSubtree;
        bool clipped = m_clips.Count > 0;
        ClipRect clip = clipped ? m_clips.Peek() : default;
        if (kept is { Valid: true })
        {
            if (kept.Context == m_keptContext && kept.Clipped == clipped && kept.Clip == clip && kept.Key.SameAs(key))
            {
                SubtreesReplayed++;
                Replay(kept);
                return Retention.Replayed;
            }
            kept.Valid = false;
            kept.Release(m_quadPool);
        }
        // The frame benchmark's second, record-only pass must leave what is kept as the frame left it.
        if (!stable || m_capturing is not null || RecordOnly) return Retention.Walk;
        if (kept is null) slot = kept = m_spareKept.Count > 0 ? m_spareKept.Pop() : new KeptSubtree();
        SubtreesCaptured++;
        kept.Key = key;
        kept.Count = 0;
        kept.Clip = clip;
        kept.Clipped = clipped;
        kept.Context = m_keptContext;
        m_capturing = kept;
        m_captureFlushes = ScissorFlushes;
        m_captureStandIns = StandIns;
        m_captureDrawCalls = DrawCalls;
        m_captureSprites = Sprites;
        m_captureGlyphs = Glyphs;
        m_captureCulled = Culled;
        return Retention.Capture;
    }

    public void EndCapture(object slot)
    {
        if (m_capturing is not { } kept || kept != slot) return;
        m_capturing = null;
        // A batch restarted for the scissor test inside the subtree cannot be drawn again as quads
        // alone, and a stand-in disc is not what the subtree will draw once its own is made.
        if (ScissorFlushes != m_captureFlushes || m_scissorOn || StandIns != m_captureStandIns)
        {
            kept.Release(m_quadPool);
            return;
        }
        kept.DrawCalls = DrawCalls - m_captureDrawCalls;
        kept.Sprites = Sprites - m_captureSprites;
        kept.Glyphs = Glyphs - m_captureGlyphs;
        kept.Culled = Culled - m_captureCulled;
        kept.Valid = true;
    }

    private void Replay(KeptSubtree kept)
    {
        KeptQuad[] quads = kept.Quads;
        int count = kept.Count;
        List<Texture2D> textures = m_keptTextures;
        // Nearly every quad is on the shared atlas: the texture is looked up only when it changes.
        int lastIndex = -1;
        Texture2D tex = null!;
        if (!RecordOnly && m_record is null && m_capturing is null)
        {
            SpriteBatch batch = m_batch;
            for (int i = 0; i < count; i++)
            {
                ref readonly KeptQuad q = ref quads[i];
                if (q.Texture != lastIndex)
                {
                    lastIndex = q.Texture;
                    tex = textures[lastIndex];
                    if (tex != m_lastTexture)
                    {
                        Batches++;
                        m_lastTexture = tex;
                    }
                }
                batch.Draw(tex, q.Position, q.Source, q.Color, q.Rotation, XnaVector2.Zero, q.Scale, q.Effects, 0f);
            }
        }
        else
        {
            KeptSubtree? into = m_capturing;
            for (int i = 0; i < count; i++)
            {
                ref readonly KeptQuad q = ref quads[i];
                if (q.Texture != lastIndex)
                {
                    lastIndex = q.Texture;
                    tex = textures[lastIndex];
                    if (tex != m_lastTexture)
                    {
                        Batches++;
                        m_lastTexture = tex;
                    }
                }
                if (!RecordOnly) m_batch.Draw(tex, q.Position, q.Source, q.Color, q.Rotation, XnaVector2.Zero, q.Scale, q.Effects, 0f);
                if (m_record is { } record && m_recorded < record.Length)
                    record[m_recorded++] = new SpriteDraw(tex, q.Position, q.Source, q.Color, q.Rotation, q.Scale, q.Effects);
                into?.Add(q, m_quadPool);
            }
        }
        DrawCalls += kept.DrawCalls;
        Sprites += kept.Sprites;
        Glyphs += kept.Glyphs;
        Culled += kept.Culled;
        Replayed += kept.Count;
    }

    // Rotations this close to 0 draw as axis-aligned: far below a pixel over the largest sprite.
    private const float Unrotated = 1e-5f;

    // A cut this close to a whole texel is taken as that texel (float noise of the transforms).
    private const float TexelSlack = 1e-3f;

    private bool Clip(ref XnaVector2 pos, ref XnaRect src, float rotation, ref XnaVector2 scale, SpriteEffects fx)
    {
        ClipRect clip = m_clips.Peek();
        if (clip.IsEmpty) return false;
        float w = src.Width * scale.X, h = src.Height * scale.Y;
        if (MathF.Abs(rotation) > Unrotated)
        {
            // Rotated: the quad's bounding box decides; only a quad across the edge needs the scissor.
            float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
            float ax = w * cos, ay = w * sin, bx = -h * sin, by = h * cos;
            float minX = pos.X + MathF.Min(0f, ax) + MathF.Min(0f, bx), maxX = pos.X + MathF.Max(0f, ax) + MathF.Max(0f, bx);
            float minY = pos.Y + MathF.Min(0f, ay) + MathF.Min(0f, by), maxY = pos.Y + MathF.Max(0f, ay) + MathF.Max(0f, by);
            if (maxX <= clip.X0 || minX >= clip.X1 || maxY <= clip.Y0 || minY >= clip.Y1) return false;
            if (minX >= clip.X0 && maxX <= clip.X1 && minY >= clip.Y0 && maxY <= clip.Y1) return true;
            if (!m_scissorOn) Restart(scissor: true);
            return true;
        }
        float x0 = pos.X, y0 = pos.Y, x1 = x0 + w, y1 = y0 + h;
        if (x1 <= clip.X0 || x0 >= clip.X1 || y1 <= clip.Y0 || y0 >= clip.Y1) return false;
        if (x0 >= clip.X0 && x1 <= clip.X1 && y0 >= clip.Y0 && y1 <= clip.Y1) return true;
        // Horizontal cut. A source one texel wide is a stretched colour: its width shrinks exactly.
        // Otherwise whole texels go, rounded so nothing lands outside the clip.
        if (x0 < clip.X0 || x1 > clip.X1)
        {
            if (src.Width == 1)
            {
                float nx0 = MathF.Max(x0, clip.X0), nx1 = MathF.Min(x1, clip.X1);
                pos.X = nx0;
                scale.X = nx1 - nx0;
            }
            else
            {
                int cutL = x0 < clip.X0 ? Texels((clip.X0 - x0) / scale.X) : 0;
                int cutR = x1 > clip.X1 ? Texels((x1 - clip.X1) / scale.X) : 0;
                if (cutL + cutR >= src.Width) return false;
                src.X += cutL;
                src.Width -= cutL + cutR;
                pos.X += cutL * scale.X;
            }
        }
        if (y0 < clip.Y0 || y1 > clip.Y1)
        {
            if (src.Height == 1)
            {
                float ny0 = MathF.Max(y0, clip.Y0), ny1 = MathF.Min(y1, clip.Y1);
                pos.Y = ny0;
                scale.Y = ny1 - ny0;
            }
            else
            {
                int cutT = y0 < clip.Y0 ? Texels((clip.Y0 - y0) / scale.Y) : 0;
                int cutB = y1 > clip.Y1 ? Texels((y1 - clip.Y1) / scale.Y) : 0;
                if (cutT + cutB >= src.Height) return false;
                // Flipped, the top of the quad shows the bottom rows of the source.
                bool flipped = (fx & SpriteEffects.FlipVertically) != 0;
                src.Y += flipped ? cutB : cutT;
                src.Height -= cutT + cutB;
                pos.Y += cutT * scale.Y;
            }
        }
        return true;
    }

    private static int Texels(float cut) => (int)MathF.Ceiling(cut - TexelSlack);

    /// <summary>
    /// Text goes through FontStashSharp's own drawing every time (no glyph quads kept with the
    /// layout): the reference the kept quads are checked against.
    /// </summary>
    public bool UncachedText { get; set; }

    public void DrawText(in TextCommand cmd)
    {
        TextLayout layout = cmd.Layout;
        // An unchanged layout knows its font already; the lookup by name is for new ones.
        LaidGlyphs? kept = KeptGlyphs(layout);
        SpriteFontBase? font = kept?.Font ?? m_fonts.Get(layout.Font, layout.FontSize);
        if (font is null) return;
        var f = new Frame(cmd.Transform);
        if (f.ScaleX <= 0f || f.ScaleY <= 0f) return;
        // The font's glyphs are made at a size of their own, near the layout's (FontLibrary.GlyphSize).
        float sizeScale = layout.FontSize / font.FontSize;
        var scale = new XnaVector2(f.ScaleX * sizeScale, f.ScaleY * sizeScale);
        float rotation = f.Rotation;
        IReadOnlyList<TextLine> lines = layout.Lines;
        LaidGlyphs? glyphs = UncachedText ? null : kept ?? GlyphsOf(layout, font);
        if (cmd.Shadow.IsVisible)
        {
            XnaColor sc = Premultiply(cmd.Shadow.Color);
            for (int i = 0; i < lines.Count; i++) Line(font, glyphs, i, lines[i], cmd.Shadow.Offset, f, sc, rotation, scale);
        }
        XnaColor color = Premultiply(cmd.Color);
        for (int i = 0; i < lines.Count; i++) Line(font, glyphs, i, lines[i], Num.Vector2.Zero, f, color, rotation, scale);
    }

    private void Line(SpriteFontBase font, LaidGlyphs? glyphs, int index, in TextLine line, Num.Vector2 offset, in Frame f, XnaColor color, float rotation, XnaVector2 scale)
    {
        if (line.Text.Length == 0) return;
        Num.Vector2 p = Num.Vector2.Transform(line.Position + offset, f.M);
        if (glyphs is null)
        {
            long made = m_fonts.Rasterised, started = Stopwatch.GetTimestamp();
            font.DrawText(this, line.Text, new XnaVector2(p.X, p.Y), color, rotation, XnaVector2.Zero, scale);
            if (m_fonts.Rasterised != made)
            {
                GlyphsMade += (int)(m_fonts.Rasterised - made);
                GlyphTime += Stopwatch.GetElapsedTime(started);
            }
        }
        else
        {
            DrawGlyphs(glyphs, index, p, color, rotation, scale);
        }
        DrawCalls++;
        Glyphs += line.Text.Length;
    }

    // The glyph quads of a layout's lines as FontStashSharp places them for a line drawn at the
    // origin, unscaled and unrotated. They stay valid while the layout and the fonts stay the same:
    // a glyph, once rasterised, never moves in its atlas.
    internal sealed class LaidGlyphs
    {
        public int Builds = -1;
        public int FontsVersion = -1;
        public SpriteFontBase? Font;
        // Lines + 1 entries: line i's glyphs are Quads[LineStart[i]..LineStart[i + 1]].
        public int[] LineStart = [];
        public GlyphQuad[] Quads = [];

        public LaidGlyphs()
        {
        }

        // Room made ahead (FontLibrary.PrepareLayout) for as many glyphs, each possibly a line of
        // its own (a number laid out glyph by glyph).
        public LaidGlyphs(int glyphs)
        {
            LineStart = new int[glyphs + 1];
            Quads = new GlyphQuad[glyphs];
        }
    }

    internal readonly record struct GlyphQuad(Texture2D Texture, XnaRect Source, float X, float Y);

    private readonly GlyphCapture m_capture;

    // The quads kept with the layout, while the layout and the fonts are those they were made from.
    private LaidGlyphs? KeptGlyphs(TextLayout layout) =>
        !UncachedText && layout.RendererState is LaidGlyphs laid && laid.Builds == layout.Builds && laid.FontsVersion == m_fonts.Version ? laid : null;

    // Captures the quads afresh: a new or rebuilt layout, or fonts loaded again.
    private LaidGlyphs GlyphsOf(TextLayout layout, SpriteFontBase font)
    {
        var laid = layout.RendererState as LaidGlyphs ?? new LaidGlyphs();
        IReadOnlyList<TextLine> lines = layout.Lines;
        GlyphCapture capture = m_capture;
        capture.Count = 0;
        if (capture.LineStart.Length < lines.Count + 1) capture.LineStart = new int[Math.Max(lines.Count + 1, capture.LineStart.Length * 2)];
        long made = m_fonts.Rasterised, started = Stopwatch.GetTimestamp();
        // Drawn at the origin at the font's own resolution, each quad arrives at its unscaled place.
        var unscaled = new XnaVector2(FontLibrary.Resolution, FontLibrary.Resolution);
        for (int i = 0; i < lines.Count; i++)
        {
            capture.LineStart[i] = capture.Count;
            if (lines[i].Text.Length > 0) font.DrawText(capture, lines[i].Text, XnaVector2.Zero, XnaColor.White, 0f, XnaVector2.Zero, unscaled);
        }
        capture.LineStart[lines.Count] = capture.Count;
        if (m_fonts.Rasterised != made)
        {
            GlyphsMade += (int)(m_fonts.Rasterised - made);
            GlyphTime += Stopwatch.GetElapsedTime(started);
        }
        // Kept in arrays of the size needed (a rebuilt layout reuses its own when they are big
        // enough): most texts are a few glyphs, and every label keeps its own.
        if (laid.LineStart.Length < lines.Count + 1) laid.LineStart = new int[lines.Count + 1];
        if (laid.Quads.Length < capture.Count) laid.Quads = new GlyphQuad[capture.Count];
        Array.Copy(capture.LineStart, laid.LineStart, lines.Count + 1);
        Array.Copy(capture.Quads, laid.Quads, capture.Count);
        Array.Clear(capture.Quads, 0, capture.Count);
        laid.Builds = layout.Builds;
        laid.FontsVersion = m_fonts.Version;
        laid.Font = font;
        layout.RendererState = laid;
        return laid;
    }

    // The arithmetic of FontStashSharp's text transform, term for term (scale over the font's
    // resolution, the rotation's matrix, then the line's position), so a kept quad lands on the
    // same float coordinates as one FontStashSharp places afresh.
    private void DrawGlyphs(LaidGlyphs laid, int line, Num.Vector2 at, XnaColor color, float rotation, XnaVector2 scale)
    {
        XnaVector2 s = scale / FontLibrary.Resolution;
        float m11 = s.X, m12 = 0f, m21 = 0f, m22 = s.Y;
        if (rotation != 0f)
        {
            float cos = (float)Math.Cos(rotation), sin = (float)Math.Sin(rotation);
            m11 = s.X * cos;
            m12 = s.X * sin;
            m21 = s.Y * -sin;
            m22 = s.Y * cos;
        }
        GlyphQuad[] quads = laid.Quads;
        for (int i = laid.LineStart[line], end = laid.LineStart[line + 1]; i < end; i++)
        {
            GlyphQuad q = quads[i];
            var pos = new XnaVector2((q.X * m11) + (q.Y * m21) + at.X, (q.X * m12) + (q.Y * m22) + at.Y);
            Emit(q.Texture, pos, q.Source, color, rotation, s, SpriteEffects.None);
        }
    }

    // Takes the quads FontStashSharp hands out instead of drawing them.
    private sealed class GlyphCapture(GraphicsDevice device) : IFontStashRenderer
    {
        public GlyphQuad[] Quads = new GlyphQuad[256];
        public int[] LineStart = new int[16];
        public int Count;

        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, XnaVector2 pos, XnaRect? src, XnaColor color, float rotation, XnaVector2 scale, float depth)
        {
            if (Count == Quads.Length) Array.Resize(ref Quads, Quads.Length * 2);
            Quads[Count++] = new GlyphQuad(texture, src ?? texture.Bounds, pos.X, pos.Y);
        }
    }

    private readonly record struct ClipRect(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public ClipRect Intersect(in ClipRect o) =>
            new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    }

    public void Dispose()
    {
        m_batch.Dispose();
        m_scissor.Dispose();
    }
}
