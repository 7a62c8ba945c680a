using System.Diagnostics;
using StbImageSharp;

namespace NumberTrio.Desktop.Tests;

/// <summary>Runs only where a window can open: a display, or Xvfb through xvfb-run.</summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (!RealWindow.CanRun) Skip = "No display and no xvfb-run on this machine";
    }
}

internal static class RealWindow
{
    public static string? XvfbRun => Environment.GetEnvironmentVariable("PATH")?
        .Split(Path.PathSeparator).Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanRun => HasDisplay || XvfbRun is not null;

    /// <summary>Runs the game's executable with arguments, under Xvfb when there is no display.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => RunDll("NumberTrio.dll", args);

    /// <summary>Runs a program of the test output folder with arguments, under Xvfb when there is no display.</summary>
    public static (int ExitCode, string Output) RunDll(string dll, params string[] args) => RunDllIn(null, TimeSpan.FromSeconds(90), dll, args);

    /// <summary>Runs the game in <paramref name="workDir"/> (where a script's relative screenshots go), for at most <paramref name="limit"/>.</summary>
    public static (int ExitCode, string Output) RunIn(string workDir, TimeSpan limit, params string[] args) => RunDllIn(workDir, limit, "NumberTrio.dll", args);

    private static (int ExitCode, string Output) RunDllIn(string? workDir, TimeSpan limit, string dll, string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, dll);
        var psi = HasDisplay ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(XvfbRun!);
        if (!HasDisplay)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1400x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(game);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (workDir is not null) psi.WorkingDirectory = workDir;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The window did not finish within {limit.TotalSeconds:0} s");
        }
        return (p.ExitCode, output + err.Result);
    }
}

public class RealWindowTests
{
    [RealWindowFact]
    public void A_screenshot_run_saves_a_drawn_frame_and_exits_cleanly()
    {
        string dir = Directory.CreateTempSubdirectory("numbertrio-shot-").FullName;
        try
        {
            string png = Path.Combine(dir, "frame.png");
            (int code, string output) = RealWindow.Run("--screenshot", png, "--frames", "10", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, output);
            Assert.True(File.Exists(png), output);

            ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((720, 1280), (img.Width, img.Height));
            var colours = new HashSet<int>();
            for (int i = 0; i < img.Data.Length; i += 3 * 97) colours.Add((img.Data[i] << 16) | (img.Data[i + 1] << 8) | img.Data[i + 2]);
            Assert.True(colours.Count > 8, $"the frame is nearly blank: {colours.Count} colours");
            Assert.True(File.Exists(Path.Combine(dir, "data", "device-id")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [RealWindowFact]
    public void The_very_first_frame_fills_the_whole_window()
    {
        // The window is resized as it opens; a first frame drawn into the surface's old size came
        // out with its top 800 rows black.
        string dir = Directory.CreateTempSubdirectory("numbertrio-first-").FullName;
        try
        {
            string png = Path.Combine(dir, "first.png");
            (int code, string output) = RealWindow.Run("--screenshot", png, "--frames", "1", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, output);
            ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            int black = 0, total = 0;
            for (int y = 0; y < img.Height / 2; y += 7)
            {
                for (int x = 0; x < img.Width; x += 7)
                {
                    int i = ((y * img.Width) + x) * 3;
                    total++;
                    if (img.Data[i] == 0 && img.Data[i + 1] == 0 && img.Data[i + 2] == 0) black++;
                }
            }
            Assert.True(black * 100 < total, $"{black} of {total} sampled pixels of the top half are black");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [RealWindowFact]
    public void Clipping_on_the_CPU_draws_what_the_scissor_test_draws_without_its_flushes()
    {
        // Tiles, circles, shadows, long and tall text, a mirrored bar, rotated tiles and a nested
        // clip across every edge of two clips: the frames may differ only on the clips' edges.
        (int code, string output) = RealWindow.RunDll("NumberTrio.RenderCheck.dll");
        Assert.True(code == 0, output);
        Assert.Contains("0 of them away from a clip edge", output);
    }

    [RealWindowFact]
    public void Shapes_text_icons_and_a_second_text_font_draw_from_one_texture()
    {
        // Every texture change is a draw call of its own; the icon font and a language's font
        // pack their glyphs into the shapes' atlas beside the default font's.
        (int code, string output) = RealWindow.RunDll("NumberTrio.RenderCheck.dll");
        Assert.True(code == 0, output);
        Assert.Contains("texture changes 1;", output);
    }

    [RealWindowFact]
    public void Glyph_quads_kept_with_a_layout_are_the_quads_FontStashSharp_places_afresh()
    {
        // Turned, unevenly scaled, shadowed, two-line and clipped text, compared float for float.
        (int code, string output) = RealWindow.RunDll("NumberTrio.RenderCheck.dll");
        Assert.True(code == 0, output);
        Assert.Matches(@"kept glyph quads: 0 of [1-9][0-9]* quads differ", output);
    }

    [RealWindowFact]
    public void Subtrees_drawn_again_from_kept_quads_draw_the_quads_a_full_walk_draws()
    {
        // The clipped scene replayed from what the renderer kept, before and after a change inside
        // a kept subtree, against the same frames walked whole, float for float.
        (int code, string output) = RealWindow.RunDll("NumberTrio.RenderCheck.dll");
        Assert.True(code == 0, output);
        Assert.Matches(@"kept subtrees: 0 of [1-9][0-9]* quads differ from a full walk \([1-9][0-9]* replayed\)", output);
    }

    [RealWindowFact]
    public void Discs_are_made_between_frames_and_a_stand_in_is_never_kept()
    {
        // A shadowed badge first shown at half size, then popped to 1.1: the draws make no disc
        // (an atlas upload there waits for the frames before), and what a stand-in drew is walked
        // afresh once the disc is made.
        (int code, string output) = RealWindow.RunDll("NumberTrio.RenderCheck.dll");
        Assert.True(code == 0, output);
        Assert.Matches(@"discs between frames: 0 made in the draws, [1-9][0-9]* stand-ins, 0 of [1-9][0-9]* quads differ from a full walk after; then 0 stand-ins and 0 made over a pop from 0.5 to 1.1", output);
    }
}
