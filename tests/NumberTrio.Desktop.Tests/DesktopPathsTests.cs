/*
 * Checks where the save data and logs go, with the environment passed in as a lookup function so
 * that no test changes the real variables. The xdg argument selects between the XDG rules and the
 * local application data folder, and an explicit data folder overrides both.
 */
namespace NumberTrio.Desktop.Tests;

public class DesktopPathsTests
{
    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, just as an unset
    /// variable would.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Null, empty and relative values all lead to the folders under HOME; only absolute ones are
    /// used.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/data/NumberTrio", "/xdg/state/NumberTrio/logs")]
    [InlineData(null, null, "/home/p/.local/share/NumberTrio", "/home/p/.local/state/NumberTrio/logs")]
    [InlineData("", "", "/home/p/.local/share/NumberTrio", "/home/p/.local/state/NumberTrio/logs")]
    [InlineData("relative/data", "relative/state", "/home/p/.local/share/NumberTrio", "/home/p/.local/state/NumberTrio/logs")]
    public void Linux_follows_the_xdg_folders_and_falls_back_to_home(string? dataHome, string? stateHome, string data, string logs)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = Env(("HOME", "/home/p"), ("XDG_DATA_HOME", dataHome!), ("XDG_STATE_HOME", stateHome!));
        Assert.Equal(data, DesktopPaths.DataDir(null, env, xdg: true));
        Assert.Equal(logs, DesktopPaths.LogDir(env, xdg: true));
    }

    [Fact]
    public void The_data_dir_flag_wins_and_is_made_absolute()
    {
        var env = Env(("HOME", "/home/p"), ("XDG_DATA_HOME", "/xdg/data"));
        Assert.Equal(Path.GetFullPath("saves"), DesktopPaths.DataDir("saves", env, xdg: true));
        Assert.Equal(Path.GetFullPath("saves"), DesktopPaths.DataDir("saves", env, xdg: false));
    }

    [Fact]
    public void Elsewhere_both_live_under_the_local_application_data_folder()
    {
        // DoNotVerify returns the path even when the folder does not exist.
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var env = Env(("XDG_DATA_HOME", "/xdg/data"));
        Assert.Equal(Path.Combine(local, "NumberTrio"), DesktopPaths.DataDir(null, env, xdg: false));
        Assert.Equal(Path.Combine(local, "NumberTrio", "logs"), DesktopPaths.LogDir(env, xdg: false));
    }
}
