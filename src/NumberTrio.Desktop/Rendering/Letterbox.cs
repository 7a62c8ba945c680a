namespace NumberTrio.Desktop.Rendering;

/// <summary>
/// Where the design screen sits in a window: scaled to fit, placed on the whole pixel nearest the centre, and the
/// window pixels it fills. The rasterizer fills a pixel when its centre lies inside a shape, so
/// the stage ends at the first pixel whose centre is past its edge, not at the edge rounded up:
/// rounding up leaves one column (or row) that the stage's background misses and the bars miss
/// too, where anything drawn past the design's edge shows as a thin line.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int Left, int Top, int Right, int Bottom)
{
    public static Letterbox Fit(int width, int height, float designWidth, float designHeight)
    {
        float scale = MathF.Min(width / designWidth, height / designHeight);
        float ox = MathF.Round((width - (designWidth * scale)) * 0.5f);
        float oy = MathF.Round((height - (designHeight * scale)) * 0.5f);
        return new Letterbox(scale, ox, oy,
            FirstPixelFrom(ox), FirstPixelFrom(oy),
            Math.Min(width, FirstPixelFrom(ox + (designWidth * scale))),
            Math.Min(height, FirstPixelFrom(oy + (designHeight * scale))));
    }

    // The first pixel whose centre is at or past an edge (a centre exactly on the edge belongs
    // to the shape on the edge's far side, as the rasterizer's top-left rule decides).
    private static int FirstPixelFrom(float edge) => (int)MathF.Ceiling(edge - 0.5f);
}
