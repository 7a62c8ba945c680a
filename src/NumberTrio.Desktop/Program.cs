namespace NumberTrio.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        Seams.Prewarm();
        return LaunchOptions.Command(options =>
        {
            using var game = new DesktopGame(options);
            game.Run();
            return game.ExitCode;
        }).Parse(args).Invoke();
    }
}
