using System.Diagnostics;

namespace NumberTrio.KillTest;

/// <summary>The real game's executable, run on a data folder with a script, on the display of the run.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process m_process;
    private readonly string m_script;
    private readonly List<string> m_lines = new();
    private readonly List<(string Text, TaskCompletionSource Seen)> m_awaited = new();

    private GameProcess(Process process, string script)
    {
        m_process = process;
        m_script = script;
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "NumberTrio.dll");

    /// <summary>Starts the game; with <paramref name="probeFile"/>, the game writes a line about every frame there (<see cref="ProbeLog"/>).</summary>
    /// <param name="seed">Deals the game's numbers from this seed, so that a run can be played again.</param>
    /// <param name="realTime">
    /// Paces the script to the clock as a player's window runs; otherwise it steps as fast as it
    /// draws, and the descent outruns the save writer's interval, which is on the clock.
    /// </param>
    public static GameProcess Start(string display, string dataDir, string script, string? probeFile = null, int? seed = null, bool realTime = false)
    {
        string file = Path.Combine(Path.GetTempPath(), "numbertrio-kill-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { GameDll, "--data-dir", dataDir, "--script", file }) psi.ArgumentList.Add(a);
        if (seed is { } n)
        {
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (realTime) psi.ArgumentList.Add("--real-time");
        psi.Environment["DISPLAY"] = display;
        if (probeFile is not null) psi.Environment[ProbeLog.Variable] = probeFile;
        var game = new GameProcess(Process.Start(psi)!, file);
        game.m_process.OutputDataReceived += (_, e) => game.OnLine(e.Data);
        game.m_process.ErrorDataReceived += (_, e) => game.OnLine(e.Data);
        game.m_process.BeginOutputReadLine();
        game.m_process.BeginErrorReadLine();
        return game;
    }

    public string Output
    {
        get { lock (m_lines) return string.Join('\n', m_lines); }
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        lock (m_lines)
        {
            m_lines.Add(line);
            foreach (var (text, seen) in m_awaited)
                if (line.Contains(text, StringComparison.Ordinal)) seen.TrySetResult();
        }
    }

    /// <summary>Waits until the game has opened its save (false when it ended or the time ran out first).</summary>
    public bool WaitForOpen(TimeSpan timeout) => WaitForLine("Store: Save opened", timeout);

    /// <summary>
    /// Waits until the game prints a line containing <paramref name="text"/> (false when the time ran
    /// out first); a line printed before the call counts.
    /// </summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (m_lines)
        {
            if (m_lines.Exists(l => l.Contains(text, StringComparison.Ordinal))) return true;
            m_awaited.Add((text, seen));
        }
        return seen.Task.Wait(timeout);
    }

    /// <summary>SIGTERM, as a session's logout or `kill` sends it: the game should quit as from its close button.</summary>
    public void Terminate()
    {
        if (!m_process.HasExited && SendSignal(m_process.Id, 15) != 0) throw new InvalidOperationException("kill(SIGTERM) failed");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        if (!m_process.HasExited) m_process.Kill();
        m_process.WaitForExit();
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!m_process.WaitForExit(timeout))
        {
            m_process.Kill();
            throw new TimeoutException("the game did not finish its script in time:\n" + Output);
        }
        m_process.WaitForExit();
        return m_process.ExitCode;
    }

    public void Dispose()
    {
        if (!m_process.HasExited) m_process.Kill();
        m_process.Dispose();
        File.Delete(m_script);
    }
}

/// <summary>An X display for the game's window: the one of the session, or an Xvfb of our own.</summary>
public sealed class Display : IDisposable
{
    private readonly Process? m_xvfb;

    private Display(string name, Process? xvfb)
    {
        Name = name;
        m_xvfb = xvfb;
    }

    public string Name { get; }

    public static Display Open()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new Display(existing, null);
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "800x1400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi)!;
        string? number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not start: " + xvfb.StandardError.ReadToEnd());
        return new Display(":" + number.Trim(), xvfb);
    }

    public void Dispose()
    {
        if (m_xvfb is { HasExited: false }) m_xvfb.Kill();
        m_xvfb?.Dispose();
    }
}
