using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace NumberTrio.Desktop.Rendering;

/// <summary>
/// Generated textures for shapes without shaders: a white pixel for rectangles, and discs whose
/// quadrants become the corners of rounded rectangles (nine-slice). A disc of radius R with soft
/// edge B fades from the inner radius outwards; B = 0 gives an anti-aliased hard edge. Radii are
/// rounded up to a few sizes, so a screen needs only a handful of textures.
/// </summary>
public sealed class ShapeTextures(GraphicsDevice device) : IDisposable
{
    private static readonly int[] s_buckets = [1, 2, 3, 4, 5, 6, 8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256];
    private readonly Dictionary<(int R, int B), Texture2D> m_discs = new();
    private Texture2D? m_white;

    public Texture2D White
    {
        get
        {
            if (m_white is null)
            {
                m_white = new Texture2D(device, 1, 1);
                m_white.SetData([XnaColor.White]);
            }
            return m_white;
        }
    }

    public static int Bucket(float pixels)
    {
        foreach (int b in s_buckets)
        {
            if (pixels <= b) return b;
        }
        return s_buckets[^1];
    }

    /// <summary>A disc of outer radius radius + blur texels (both already bucketed).</summary>
    public Texture2D Disc(int radius, int blur)
    {
        if (m_discs.TryGetValue((radius, blur), out Texture2D? tex)) return tex;
        int outer = radius + blur;
        int size = outer * 2;
        var data = new XnaColor[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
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
                data[(y * size) + x] = new XnaColor(v, v, v, v); // premultiplied white
            }
        }
        tex = new Texture2D(device, size, size);
        tex.SetData(data);
        m_discs[(radius, blur)] = tex;
        return tex;
    }

    public void Dispose()
    {
        m_white?.Dispose();
        foreach (Texture2D t in m_discs.Values) t.Dispose();
        m_discs.Clear();
    }
}
