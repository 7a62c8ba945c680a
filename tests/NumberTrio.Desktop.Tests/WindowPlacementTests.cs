/*
 * Checks that a window's placement is read back from the SQLite save as it was written, and that
 * loading fits it to the display size passed in. Each test saves through a store opened in its own
 * temporary folder and compares the loaded placement by value.
 */
using NumberTrio.Desktop.Platform;
using NumberTrio.Desktop.Storage;

namespace NumberTrio.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void The_window_s_place_size_and_fullscreen_survive_a_restart_of_the_save()
    {
        // The inner scope closes the save before it is opened again, so the second load reads from
        // disk. A new save has no placement and loads as null.
        using (var first = SaveStore.Open(m_dir.Path))
        {
            Assert.Null(WindowPlacement.Load(first.Store, 1920, 1080));
            new WindowPlacement(300, 40, 600, 1000, Fullscreen: true).Save(first.Store);
        }
        using var again = SaveStore.Open(m_dir.Path);
        Assert.Equal(new WindowPlacement(300, 40, 600, 1000, true), WindowPlacement.Load(again.Store, 1920, 1080));
    }

    /// <summary>
    /// The columns are the saved x, y, width and height, the display's width and height, then the
    /// expected placement. In the second row x becomes 1920 - 600 = 1320 and y becomes 1080 - 1000
    /// = 80. In the fourth the height is cut to 720 first, which leaves 0 as the only y that fits.
    /// The last row shows the minimum of 200 for each side.
    /// </summary>
    [Theory]
    [InlineData(300, 40, 600, 1000, 1920, 1080, 300, 40, 600, 1000)] // fits: kept
    [InlineData(1700, 500, 600, 1000, 1920, 1080, 1320, 80, 600, 1000)] // off the right and bottom: pulled back
    [InlineData(-50, -20, 600, 1000, 1920, 1080, 0, 0, 600, 1000)] // off the left and top
    [InlineData(100, 100, 900, 1600, 1280, 720, 100, 0, 900, 720)] // taller than today's display
    [InlineData(10, 10, 20, 5, 1920, 1080, 10, 10, 200, 200)] // too small to read
    public void A_remembered_place_is_fitted_onto_the_display(int x, int y, int w, int h, int dw, int dh, int ex, int ey, int ew, int eh)
    {
        using var save = SaveStore.Open(m_dir.Path);
        new WindowPlacement(x, y, w, h, false).Save(save.Store);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), WindowPlacement.Load(save.Store, dw, dh));
    }
}
