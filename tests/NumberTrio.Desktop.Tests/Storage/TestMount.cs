using System.Diagnostics;

namespace NumberTrio.Desktop.Tests.Storage;

/// <summary>Runs only where the test may mount file systems of its own (root on Linux); otherwise skipped with the reason.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_whyNot = new(() =>
    {
        using var probe = TestMount.TryTmpfs(64, out string? whyNot);
        return probe is null ? whyNot : null;
    });

    public MountFactAttribute()
    {
        if (s_whyNot.Value is { } reason) Skip = reason;
    }
}

/// <summary>
/// A file system made for one test: a size-capped tmpfs, or a read-only view of a folder. Needs the
/// right to mount (root, as in CI); <see cref="TryCreate"/> says why not where the machine forbids it.
/// </summary>
internal sealed class TestMount : IDisposable
{
    private TestMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>A tmpfs of <paramref name="kilobytes"/> KiB, or null with the reason it could not be made.</summary>
    public static TestMount? TryTmpfs(int kilobytes, out string? whyNot) =>
        TryCreate(["-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs"], out whyNot);

    /// <summary>The folder <paramref name="source"/> seen through a read-only mount.</summary>
    public static TestMount? TryReadOnlyView(string source, out string? whyNot)
    {
        var mount = TryCreate(["--bind", source], out whyNot);
        if (mount is null) return null;
        if (Run("mount", ["-o", "remount,ro,bind", mount.Path], out string error) != 0)
        {
            whyNot = "remounting read-only failed: " + error;
            mount.Dispose();
            return null;
        }
        return mount;
    }

    private static TestMount? TryCreate(string[] args, out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "mounting a test file system needs Linux";
            return null;
        }
        string target = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "NumberTrio.Mounts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(target);
        if (Run("mount", [.. args, target], out string error) != 0)
        {
            Directory.Delete(target);
            whyNot = $"this machine does not allow mounting a test file system ({error.Trim()})";
            return null;
        }
        return new TestMount(target);
    }

    private static int Run(string file, string[] args, out string error)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = e.Message;
            return -1;
        }
    }

    public void Dispose()
    {
        // A child process just killed may still hold a file open for a moment; whatever still holds it
        // after that, the mount is detached lazily so that no test run leaves one behind.
        bool unmounted = false;
        for (int attempt = 0; attempt < 30 && !unmounted; attempt++)
        {
            unmounted = Run("umount", [Path], out _) == 0;
            if (!unmounted) Thread.Sleep(100);
        }
        if (!unmounted) Run("umount", ["-l", Path], out _);
        try
        {
            Directory.Delete(Path);
        }
        catch (IOException)
        {
        }
    }
}
