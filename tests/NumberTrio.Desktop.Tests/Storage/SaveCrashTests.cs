using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.SaveCrashChild;
using Xunit.Abstractions;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>
/// Kills a process that is saving game steps (SIGKILL, no chance to flush) again and again, and checks
/// after every kill that the save opens whole, holds every step the process had reported durable,
/// and never mixes the board, lives and score of two steps.
/// </summary>
public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 50;
    private const int TotalSteps = 2000;
    private const int Seed = 20240611;

    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void Killing_the_saving_process_at_random_moments_never_loses_a_reported_step_nor_tears_one()
    {
        var random = new Random(Seed);
        int reported = 0, stored = 0, timedKills = 0, aheadOfReport = 0, beforeOpen = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = Child.Start(m_dir.Path, int.MaxValue);
            if (kill % 5 == 0)
            {
                // Anywhere from runtime start-up through opening and backing up the save to the first steps.
                Thread.Sleep(random.Next(0, 250));
                timedKills++;
            }
            else
            {
                // Spread the kills over the run so that about TotalSteps steps are saved in all.
                int target = Math.Max(stored + 1, (kill + 1) * TotalSteps / Kills + random.Next(-15, 16));
                child.WaitForCommitted(target);
                Thread.SpinWait(random.Next(0, 20000));
            }
            child.Kill();
            reported = Math.Max(reported, child.LastCommitted);
            stored = CheckSave(reported, $"kill {kill + 1}");
            if (stored > reported) aheadOfReport++;
            if (!child.Opened) beforeOpen++;
        }

        using (var finish = Child.Start(m_dir.Path, Math.Max(TotalSteps, stored + 1)))
            finish.WaitForExit();
        int final = CheckSave(reported, "clean finish");
        Assert.Equal(Math.Max(TotalSteps, stored + 1), final);
        output.WriteLine($"{Kills} kills ({timedKills} at random times, {beforeOpen} before the save was open), " +
            $"{aheadOfReport} with a durable step not yet reported; {stored} steps saved before the clean finish");
    }

    /// <summary>Opens the save as the next start would, checks it, and returns the stored step.</summary>
    private int CheckSave(int reported, string when)
    {
        using var result = SaveStore.Open(m_dir.Path);
        Assert.True(result.Recovery == RecoveryKind.None, $"{when}: the save needed {result.Recovery} ({result.Reason})");
        var store = result.Store;
        int step = CrashSteps.StepOf(store.GetString(CrashSteps.ScoreKey, "0,0,0"));
        Assert.True(step >= reported, $"{when}: step {reported} was reported durable but the save holds {step}");
        if (step > 0)
        {
            Assert.Equal(CrashSteps.Board(step), store.GetString(CrashSteps.BoardKey));
            Assert.Equal(CrashSteps.Life(step), store.GetString(CrashSteps.LifeKey));
        }
        result.Dispose();
        Assert.Equal("ok", SaveFixture.IntegrityCheck(Path.Combine(m_dir.Path, SaveStore.FileName)));
        return step;
    }

    // A child saving steps up to lastStep; what it reports is read as it arrives.
    private sealed class Child : IDisposable
    {
        private readonly CrashChild m_run;
        private int m_lastCommitted;
        private bool m_opened;

        private Child(string dataDir, int lastStep) =>
            m_run = CrashChild.Start("saving", OnLine, dataDir, lastStep.ToString(CultureInfo.InvariantCulture));

        /// <summary>The highest step the child printed as committed, including what it printed just before dying.</summary>
        public int LastCommitted => Volatile.Read(ref m_lastCommitted);

        public bool Opened => Volatile.Read(ref m_opened);

        public static Child Start(string dataDir, int lastStep) => new(dataDir, lastStep);

        public void WaitForCommitted(int step) => m_run.WaitFor(_ => LastCommitted >= step, $"step {step}");

        public void Kill() => m_run.Kill();

        public void WaitForExit() => m_run.WaitForExit();

        public void Dispose() => m_run.Dispose();

        private void OnLine(string line)
        {
            if (line.StartsWith("open ", StringComparison.Ordinal)) Volatile.Write(ref m_opened, true);
            if (line.StartsWith("committed ", StringComparison.Ordinal))
                Volatile.Write(ref m_lastCommitted, int.Parse(line.AsSpan(10), CultureInfo.InvariantCulture));
        }
    }
}
