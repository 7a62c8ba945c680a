using NumberTrio.Desktop.Storage;
using NumberTrio.Desktop.Tests.Storage;
using NumberTrio.KillTest;

namespace NumberTrio.Desktop.Tests;

/// <summary>The built game, run as a player runs it, under the faults that used to lose progress silently.</summary>
public sealed class RealGameFaultTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TempDir m_dir = new();
    private readonly Lazy<Display> m_display = new(Display.Open);

    public void Dispose()
    {
        if (m_display.IsValueCreated) m_display.Value.Dispose();
        m_dir.Dispose();
    }

    /// <summary>
    /// A second copy on the same folder says the game is running and exits 4 without opening the
    /// save; the first, sent SIGTERM, quits cleanly (exit 0, quit-time writes made, WAL folded away);
    /// after that the folder is free again.
    /// </summary>
    [RealWindowFact]
    public void A_second_copy_on_one_folder_is_refused_and_sigterm_quits_cleanly()
    {
        string data = m_dir.Combine("data");
        using var first = GameProcess.Start(m_display.Value.Name, data, "wait 60\n");
        Assert.True(first.WaitForOpen(Patience), first.Output);

        using (var second = GameProcess.Start(m_display.Value.Name, data, "wait 1\n"))
        {
            Assert.Equal(LaunchOptions.ExitAlreadyRunning, second.WaitForExit(Patience));
            Assert.Contains("already running", second.Output);
            Assert.DoesNotContain("Save opened", second.Output);
        }

        // As a player would: the game is up and running when the session ends. The save opens while
        // the window is still coming up, so on a loaded machine the first frames can come seconds
        // later; the glyphs made ahead are reported only once frames are being drawn.
        Assert.True(first.WaitForLine("Glyphs made ahead", Patience), first.Output);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        first.Terminate();
        Assert.Equal(0, first.WaitForExit(Patience));
        Assert.Contains("Total Time", first.Output);
        Assert.False(File.Exists(Path.Combine(data, SaveStore.FileName + "-wal")), "SIGTERM left the WAL behind, as a crash would");

        using var again = GameProcess.Start(m_display.Value.Name, data, "wait 0.5\n");
        Assert.Equal(0, again.WaitForExit(Patience));
    }

    /// <summary>
    /// The disk fills while the game runs: quitting waits a bounded time, prints what was not saved
    /// and exits 3; the save left on the disk is the last sound one.
    /// </summary>
    [MountFact]
    public void Quitting_on_a_disk_that_filled_up_exits_3_and_says_so()
    {
        if (!RealWindow.CanRun) return;
        using var mount = TestMount.TryTmpfs(2048, out string? whyNot);
        Assert.True(mount is not null, whyNot);
        using (var warm = GameProcess.Start(m_display.Value.Name, mount.Path, "wait 0.5\n"))
            Assert.Equal(0, warm.WaitForExit(Patience));

        using var game = GameProcess.Start(m_display.Value.Name, mount.Path, "wait 4\n");
        Assert.True(game.WaitForOpen(Patience), game.Output);
        Fill(mount.Path);
        int code = game.WaitForExit(Patience);
        Assert.True(code == DesktopGame.ExitUnsaved, game.Output);
        Assert.Contains("could not be saved", game.Output);

        File.Delete(Path.Combine(mount.Path, "filler.bin"));
        using var reopened = SaveStore.Open(mount.Path);
        Assert.Equal(RecoveryKind.None, reopened.Recovery);
    }

    /// <summary>
    /// One kill of the real Game 01 process, so that the harness itself stays sound; the tool under
    /// tools/NumberTrio.KillTest runs thirty and more per game.
    /// </summary>
    [RealWindowFact]
    public void Killing_the_real_game_during_play_leaves_one_whole_step_that_resumes()
    {
        var figures = KillRun.Run(GameProfile.Merge, kills: 1, seed: 7, m_display.Value.Name, TextWriter.Null);
        Assert.True(figures.Problems.Count == 0, string.Join("\n", figures.Problems));
        Assert.Equal(figures.Kills - figures.GamesOver, figures.BoardsWhole);
    }

    /// <summary>
    /// Game 02 killed while its board is on screen: the save and the next start put the board where
    /// the game last drew it (a push-back on its way counting as its end), late enough in the play
    /// that the board has shown. A push-back saved at its start or a position left behind by a step
    /// is seconds of descent away; the tenth of a second (and a frame) the file trails the screen by
    /// is measured by the tool's runs, since the suite shares the machine with builds that can hold
    /// the writer back.
    /// </summary>
    [RealWindowFact]
    public void Killing_the_real_Game_02_leaves_its_board_where_it_was_on_screen()
    {
        var figures = KillRun.Run(GameProfile.Drop, kills: 1, seed: 7, m_display.Value.Name, TextWriter.Null, earliest: 3, positionLimit: 0.5);
        Assert.True(figures.Problems.Count == 0, string.Join("\n", figures.Problems));
        Assert.Equal(1, figures.Positions!.Checked);
    }

    private static void Fill(string folder)
    {
        var chunk = new byte[4096];
        using var file = new FileStream(Path.Combine(folder, "filler.bin"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) file.Write(chunk);
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }
}
