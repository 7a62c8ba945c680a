namespace NumberTrio.Desktop;

/// <summary>
/// Where the game keeps its files on this machine: the save in the per-user data folder and the
/// debug log in the per-user state folder, following the XDG base directories on Linux.
/// </summary>
public static class DesktopPaths
{
    public const string AppFolderName = "NumberTrio";

    /// <summary>The save folder; <paramref name="overrideDir"/> (the --data-dir flag) wins when given.</summary>
    public static string DataDir(string? overrideDir) =>
        DataDir(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static string LogDir() => LogDir(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string DataDir(string? overrideDir, Func<string, string?> env, bool xdg)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string root = xdg ? XdgDir(env, "XDG_DATA_HOME", Path.Combine(".local", "share")) : LocalAppData();
        return Path.Combine(root, AppFolderName);
    }

    internal static string LogDir(Func<string, string?> env, bool xdg)
    {
        string root = xdg ? XdgDir(env, "XDG_STATE_HOME", Path.Combine(".local", "state")) : LocalAppData();
        return Path.Combine(root, AppFolderName, "logs");
    }

    private static string XdgDir(Func<string, string?> env, string variable, string underHome)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, underHome);
    }

    private static string LocalAppData()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Only an account without a profile has none; the temp folder still lets the game run.
        return string.IsNullOrEmpty(folder) ? Path.GetTempPath() : folder;
    }
}
