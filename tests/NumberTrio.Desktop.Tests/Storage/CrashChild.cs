using System.Collections.Concurrent;
using System.Diagnostics;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>
/// One run of NumberTrio.SaveCrashChild for a test that kills it: the lines it prints, gathered as
/// it prints them (complete once it has been killed or has exited), and its error output for the
/// message of a failure.
/// </summary>
internal sealed class CrashChild : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly Process m_process;
    private readonly string m_role;
    private readonly BlockingCollection<string> m_lines = new();
    private readonly ConcurrentQueue<string> m_errors = new();
    private readonly List<string> m_seen = new();
    private readonly Thread m_reader;

    private CrashChild(Process process, string role, Action<string>? onLine)
    {
        m_process = process;
        m_role = role;
        m_reader = new Thread(() =>
        {
            while (m_process.StandardOutput.ReadLine() is { } line)
            {
                // Seen here first, so that what the child printed just before dying still counts.
                onLine?.Invoke(line);
                m_lines.Add(line);
            }
            m_lines.CompleteAdding();
        })
        { IsBackground = true };
        m_reader.Start();
        m_process.ErrorDataReceived += (_, e) => { if (e.Data is not null) m_errors.Enqueue(e.Data); };
        m_process.BeginErrorReadLine();
    }

    /// <param name="role">What the child does, for failure messages ("saving", "playing").</param>
    /// <param name="onLine">Called on the reader's thread with every line as it arrives.</param>
    public static CrashChild Start(string role, Action<string>? onLine, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "NumberTrio.SaveCrashChild.dll");
        var info = new ProcessStartInfo(DotnetHost(), [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return new CrashChild(Process.Start(info)!, role, onLine);
    }

    /// <summary>Every line the child printed so far.</summary>
    public List<string> Lines
    {
        get
        {
            while (m_lines.TryTake(out var line)) m_seen.Add(line);
            return m_seen;
        }
    }

    /// <summary>Takes the child's lines until <paramref name="reached"/> holds after one; fails after a while or when it exits first.</summary>
    public void WaitFor(Func<string, bool> reached, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            if (m_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                m_seen.Add(line);
                if (reached(line)) return;
            }
            else if (m_lines.IsCompleted) Fail($"exited before {what}");
            if (DateTime.UtcNow > deadline) Fail($"did not reach {what}");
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

    private void Fail(string what) => Assert.Fail($"The {m_role} process {what}: {string.Join(" | ", m_errors)}");

    private static string DotnetHost()
    {
        // Set by the dotnet CLI for the processes it starts (the test host among them).
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
