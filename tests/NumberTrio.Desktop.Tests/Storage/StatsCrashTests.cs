using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using NumberTrio.Desktop.Storage;
using NumberTrio.Game.GameManager;
using Xunit.Abstractions;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>
/// Kills (SIGKILL) a process playing Game 01 games on the real SQLite save, half the time just as a
/// game ends, and checks after every kill that the stats are of one step with the game: a game
/// ended in the save is counted, one still saved is not (so its resume counts it once), and the
/// games played and their scores add up to the ends the process made.
/// </summary>
public sealed class StatsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 24;
    private const int Seed = 20261225;

    private readonly TempDir m_dir = new();

    public void Dispose() => m_dir.Dispose();

    [Fact]
    public void A_kill_during_or_just_after_a_game_end_never_leaves_the_end_and_its_count_apart()
    {
        var random = new Random(Seed);
        var counted = new List<int>();
        int? unconfirmed = null;
        int atEnd = 0, inFlight = 0, resumedEnds = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = Child.Start(m_dir.Path, int.MaxValue, random.Next());
            if (kill % 2 == 0)
            {
                // Just as a game ends: the end's commit is being made or written.
                child.WaitFor(line => line.StartsWith("ending ", StringComparison.Ordinal));
                Thread.SpinWait(random.Next(0, 30000));
                atEnd++;
            }
            else
            {
                child.WaitFor(line => line.StartsWith("open ", StringComparison.Ordinal));
                Thread.Sleep(random.Next(20, 200));
            }
            child.Kill();

            // A game the last run ended and that is still saved at its end comes back and ends again with the same score.
            // (A kill may come before it has got that far.)
            if (unconfirmed is { } owed && child.Lines.Contains("resumed at its end")
                && child.Lines.FirstOrDefault(l => l.StartsWith("ending ", StringComparison.Ordinal)) is { } again)
            {
                Assert.Equal("ending " + owed.ToString(CultureInfo.InvariantCulture), again);
                resumedEnds++;
            }
            unconfirmed = null;
            foreach (var line in child.Lines)
            {
                if (line.StartsWith("ending ", StringComparison.Ordinal)) unconfirmed = int.Parse(line.AsSpan(7), CultureInfo.InvariantCulture);
                else if (line.StartsWith("ended ", StringComparison.Ordinal) && unconfirmed is { } score)
                {
                    counted.Add(score);
                    unconfirmed = null;
                }
            }

            var save = Read();
            // The save alone says whether the end in flight was made: its game still saved at its end, or not.
            if (unconfirmed is { } pending)
            {
                inFlight++;
                if (!save.EndedGameStillSaved)
                {
                    counted.Add(pending);
                    unconfirmed = null;
                }
            }
            string when = $"kill {kill + 1}";
            Assert.True(counted.Count == save.Stats.Played, $"{when}: {counted.Count} games ended but {save.Stats.Played} counted");
            Assert.Equal(counted.Sum(s => (long)s), save.Stats.TotalScore);
            // A game saved at its end has not been counted: its resume counts it.
            if (save.EndedGameStillSaved) Assert.Equal(PlayStats.RUN_PLAYED, save.Stats.RunScore);
            if (save.SavedGame == 0 && counted.Count > 0) Assert.Equal(counted[^1], save.Stats.RunScore);
        }

        var total = counted.Count + 2;
        using (var finish = Child.Start(m_dir.Path, total, random.Next()))
            finish.WaitForExit();
        var last = Read();
        Assert.Equal(total, last.Stats.Played);
        output.WriteLine($"{Kills} kills ({atEnd} just as a game ended, {inFlight} with an end in flight, " +
            $"{resumedEnds} games resumed at their end); {total} games counted in the end");
    }

    private (PlayStats.GameRecord Stats, int SavedGame, bool EndedGameStillSaved) Read()
    {
        using var result = SaveStore.Open(m_dir.Path);
        Assert.True(result.Recovery == RecoveryKind.None, $"the save needed {result.Recovery} ({result.Reason})");
        var store = result.Store;
        var stats = PlayStats.ParseRecord(store.GetString(PlayStats.KEY_PREFIX + "1", ""), "stats");
        var saved = store.GetInt(GM.KEY_GAME_ID, 0);
        var lives = store.GetString(GM.KEY_OLD_LIFE, "");
        return (stats, saved, saved == 1 && lives == "0,0,0,0,0");
    }

    private sealed class Child : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
        private readonly Process m_process;
        private readonly BlockingCollection<string> m_lines = new();
        private readonly ConcurrentQueue<string> m_errors = new();
        private readonly List<string> m_seen = new();
        private readonly Thread m_reader;

        private Child(Process process)
        {
            m_process = process;
            m_reader = new Thread(() =>
            {
                while (m_process.StandardOutput.ReadLine() is { } line) m_lines.Add(line);
                m_lines.CompleteAdding();
            })
            { IsBackground = true };
            m_reader.Start();
            m_process.ErrorDataReceived += (_, e) => { if (e.Data is not null) m_errors.Enqueue(e.Data); };
            m_process.BeginErrorReadLine();
        }

        /// <summary>Every line the child printed (complete once it has been killed or has exited).</summary>
        public List<string> Lines
        {
            get
            {
                while (m_lines.TryTake(out var line)) m_seen.Add(line);
                return m_seen;
            }
        }

        public static Child Start(string dataDir, int games, int seed)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "NumberTrio.SaveCrashChild.dll");
            var info = new ProcessStartInfo(DotnetHost(), [dll, "stats", dataDir, games.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            return new Child(Process.Start(info)!);
        }

        public void WaitFor(Func<string, bool> wanted)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (true)
            {
                if (m_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
                {
                    m_seen.Add(line);
                    if (wanted(line)) return;
                }
                else if (m_lines.IsCompleted) Fail("exited before the line awaited");
                if (DateTime.UtcNow > deadline) Fail("did not print the line awaited");
            }
        }

        public void Kill()
        {
            if (!m_process.HasExited) m_process.Kill();
            m_process.WaitForExit();
            m_reader.Join();
        }

        public void WaitForExit()
        {
            if (!m_process.WaitForExit(Patience)) Fail("did not finish");
            m_reader.Join();
            if (m_process.ExitCode != 0) Fail($"exited with {m_process.ExitCode}");
        }

        public void Dispose()
        {
            if (!m_process.HasExited) m_process.Kill();
            m_process.Dispose();
            m_lines.Dispose();
        }

        private void Fail(string what) => Assert.Fail($"The playing process {what}: {string.Join(" | ", m_errors)}");

        private static string DotnetHost()
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
