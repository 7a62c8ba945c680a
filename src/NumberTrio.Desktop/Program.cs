using NumberTrio.Desktop.Storage;

namespace NumberTrio.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        // SDL would take SIGINT and SIGTERM for itself; the game handles them as a quit (DesktopGame).
        Environment.SetEnvironmentVariable("SDL_NO_SIGNAL_HANDLERS", "1");
        return LaunchOptions.Run(args, options =>
        {
            string dataDir = Seams.DataDir(options.DataDir);
            // Two copies on one folder would each write their own state over the other's.
            using var folder = TryLock(dataDir);
            if (folder is null)
            {
                Console.Error.WriteLine($"NumberTrio is already running with the data folder {dataDir}; close it first (or give this copy another --data-dir).");
                return LaunchOptions.ExitAlreadyRunning;
            }
            using var game = new DesktopGame(options);
            game.Run();
            return game.ExitCode;
        });
    }

    private static DataFolderLock? TryLock(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The default folder cannot be made: the save opens in memory and says so; nothing to guard.
            return DataFolderLock.Unguarded;
        }
        return DataFolderLock.TryAcquire(dataDir);
    }
}
