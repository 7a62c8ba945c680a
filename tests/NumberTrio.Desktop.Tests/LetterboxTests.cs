using NumberTrio.Desktop.Rendering;

namespace NumberTrio.Desktop.Tests;

public class LetterboxTests
{
    // A pixel shows the stage when its centre, mapped back into design units, lies inside the
    // 720 x 1280 screen; everything else must be under a bar, with no pixel between the two.
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(700, 1300)]
    [InlineData(1917, 1033)]
    [InlineData(500, 1000)]
    [InlineData(1001, 1781)]
    public void The_bars_begin_at_the_first_pixel_the_stage_does_not_fill(int w, int h)
    {
        Letterbox box = Letterbox.Fit(w, h, 720, 1280);

        Assert.Equal(FirstOutside(w, 720, box.OffsetX, box.Scale, fromLeft: true), box.Left);
        Assert.Equal(FirstOutside(w, 720, box.OffsetX, box.Scale, fromLeft: false), box.Right);
        Assert.Equal(FirstOutside(h, 1280, box.OffsetY, box.Scale, fromLeft: true), box.Top);
        Assert.Equal(FirstOutside(h, 1280, box.OffsetY, box.Scale, fromLeft: false), box.Bottom);
        Assert.InRange(Math.Abs(box.Left - (w - box.Right)), 0, 1);
        Assert.InRange(Math.Abs(box.Top - (h - box.Bottom)), 0, 1);
    }

    // fromLeft: the first pixel inside the stage; else the first pixel past it.
    private static int FirstOutside(int pixels, double design, double offset, double scale, bool fromLeft)
    {
        for (int p = 0; p < pixels; p++)
        {
            double u = (p + 0.5 - offset) / scale;
            bool inside = u >= 0 && u < design;
            if (fromLeft && inside) return p;
            if (!fromLeft && !inside && u >= design) return p;
        }
        return pixels;
    }
}
