using FontStashSharp;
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
/// </summary>
public sealed class SpriteBatchRenderer : IRenderer, IDisposable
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
    private readonly Stack<XnaRect> m_clips = new();
    private XnaMatrix m_toWindow;
    private float m_windowScale = 1f;
    private float m_offsetX, m_offsetY;
    private bool m_begun;

    public SpriteBatchRenderer(GraphicsDevice device, ShapeTextures shapes, SpriteCache sprites, FontLibrary fonts)
    {
        m_device = device;
        m_batch = new SpriteBatch(device, BatchCapacity);
        m_shapes = shapes;
        m_sprites = sprites;
        m_fonts = fonts;
    }

    /// <summary>Draw calls issued since <see cref="Begin"/> (sprites and text lines).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texture changes since <see cref="Begin"/>: each one is a separate draw call to the GPU.</summary>
    /// <remarks>Text counts as a change only when its glyphs are not in the shape atlas.</remarks>
    public int Batches { get; private set; }

    private Texture2D? m_lastTexture;
    private Texture2D? m_fontTexture;

    /// <summary>Sprites (image patches) drawn since <see cref="Begin"/>.</summary>
    public int Sprites { get; private set; }

    /// <summary>Characters of text drawn since <see cref="Begin"/> (shadow copies included).</summary>
    public int Glyphs { get; private set; }

    public SpriteBatch Batch => m_batch;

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
        m_lastTexture = null;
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

    private void BeginBatch()
    {
        bool clipping = m_clips.Count > 0;
        if (clipping) m_device.ScissorRectangle = m_clips.Peek();
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clipping ? m_scissor : RasterizerState.CullNone, null, m_toWindow);
        m_begun = true;
    }

    public void PushClip(Rect screenRect)
    {
        var r = new XnaRect(
            (int)MathF.Floor((screenRect.X * m_windowScale) + m_offsetX),
            (int)MathF.Floor((screenRect.Y * m_windowScale) + m_offsetY),
            (int)MathF.Ceiling(screenRect.Width * m_windowScale),
            (int)MathF.Ceiling(screenRect.Height * m_windowScale));
        if (m_clips.Count > 0) r = XnaRect.Intersect(r, m_clips.Peek());
        End();
        m_clips.Push(r);
        BeginBatch();
    }

    public void PopClip()
    {
        End();
        if (m_clips.Count > 0) m_clips.Pop();
        BeginBatch();
    }

    private static XnaColor Premultiply(Color4 c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    // The frame of a local rectangle: its top-left corner on screen and the screen vectors of one
    // local unit to the right and one local unit down.
    private readonly struct Frame(in Num.Matrix3x2 m)
    {
        public readonly Num.Matrix3x2 M = m;
        public readonly Num.Vector2 Right = Num.Vector2.TransformNormal(Num.Vector2.UnitX, m);
        public readonly Num.Vector2 Down = Num.Vector2.TransformNormal(-Num.Vector2.UnitY, m);

        public float Rotation => MathF.Atan2(Right.Y, Right.X);
        public float ScaleX => Right.Length();
        public float ScaleY => Down.Length();
        public bool Mirrored => ((Right.X * Down.Y) - (Right.Y * Down.X)) < 0f;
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
        int texBlur = blur <= 0f ? 0 : ShapeTextures.Bucket(blur * px);
        int texInner = ShapeTextures.Bucket(MathF.Max(1f, inner * px));
        if (blur > 0f && texInner < texBlur) texInner = texBlur;
        (Texture2D disc, XnaRect d) = m_shapes.Disc(texInner, texBlur);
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
        m_batch.Draw(tex, new XnaVector2(p.X, p.Y), src, color, rotation, XnaVector2.Zero, scale, fx, 0f);
        DrawCalls++;
        Sprites++;
        if (tex != m_lastTexture)
        {
            Batches++;
            m_lastTexture = tex;
        }
    }

    public void DrawText(in TextCommand cmd)
    {
        TextLayout layout = cmd.Layout;
        SpriteFontBase? font = m_fonts.Get(layout.Font, layout.FontSize);
        if (font is null) return;
        m_fontTexture = m_fonts.SharesAtlas(layout.Font) ? m_shapes.Atlas : null;
        var f = new Frame(cmd.Transform);
        if (f.ScaleX <= 0f || f.ScaleY <= 0f) return;
        var scale = new XnaVector2(f.ScaleX, f.ScaleY);
        float rotation = f.Rotation;
        IReadOnlyList<TextLine> lines = layout.Lines;
        if (cmd.Shadow.IsVisible)
        {
            XnaColor sc = Premultiply(cmd.Shadow.Color);
            for (int i = 0; i < lines.Count; i++) Line(font, lines[i], cmd.Shadow.Offset, f, sc, rotation, scale);
        }
        XnaColor color = Premultiply(cmd.Color);
        for (int i = 0; i < lines.Count; i++) Line(font, lines[i], Num.Vector2.Zero, f, color, rotation, scale);
    }

    private void Line(SpriteFontBase font, in TextLine line, Num.Vector2 offset, in Frame f, XnaColor color, float rotation, XnaVector2 scale)
    {
        if (line.Text.Length == 0) return;
        Num.Vector2 p = Num.Vector2.Transform(line.Position + offset, f.M);
        font.DrawText(m_batch, line.Text, new XnaVector2(p.X, p.Y), color, rotation, XnaVector2.Zero, scale);
        DrawCalls++;
        Glyphs += line.Text.Length;
        if (m_lastTexture != m_fontTexture)
        {
            Batches++;
            m_lastTexture = m_fontTexture;
        }
    }

    public void Dispose()
    {
        m_batch.Dispose();
        m_scissor.Dispose();
    }
}
