/*
 * Runs the leaderboard service inside the test process and hands each test its address and its
 * store. StartAsync lays test settings over the app's configuration, starts the app on a port the
 * system picks, and only then builds the wrapper, because the constructor reads the bound address.
 * Whoever awaits StartAsync owns the host and must dispose it, which stops the app before the
 * database files are removed.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using NumberTrio.Leaderboard;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>A real leaderboard service on a free loopback port, over a fresh SQLite file or the test PostgreSQL.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication m_app;
    /// <summary>
    /// Null when the caller chose PostgreSQL or gave its own SQLite folder, so DisposeAsync deletes
    /// only a folder that StartAsync made.
    /// </summary>
    private readonly string? m_dir;

    private ServerHost(WebApplication app, string? dir)
    {
        m_app = app;
        m_dir = dir;
        Store = (ScoreStore)app.Services.GetService(typeof(ScoreStore))!;
        // Port 0 was asked for, so the real port is known only from Urls once the app has started.
        BaseUrl = app.Urls.First(u => u.StartsWith("http://127.0.0.1", StringComparison.Ordinal)).TrimEnd('/');
    }

    public string BaseUrl { get; }

    public ScoreStore Store { get; }

    /// <summary>The address of a board ("default" is the plain path).</summary>
    public string Board(string board = LeaderboardServer.DefaultBoard) =>
        board == LeaderboardServer.DefaultBoard ? BaseUrl + LeaderboardServer.Path : BaseUrl + "/" + board + LeaderboardServer.Path;

    public static async Task<ServerHost> StartAsync(string? postgres = null, Dictionary<string, string?>? settings = null, string? sqliteDir = null)
    {
        string? dir = null;
        if (postgres is null && sqliteDir is null)
        {
            dir = Path.Combine(Path.GetTempPath(), "nt-lb-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
        }
        var values = new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Leaderboard:SqlitePath"] = Path.Combine(sqliteDir ?? dir ?? Path.GetTempPath(), "leaderboard.db"),
            ["Leaderboard:RequestsPerMinute"] = "0",
            ["ConnectionStrings:Postgres"] = postgres ?? "",
        };
        // Goes last, so that a test's own value replaces the default of the same key.
        foreach (var (k, v) in settings ?? new()) values[k] = v;
        var app = LeaderboardServer.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(values);
            b.Logging.SetMinimumLevel(LogLevel.Warning);
        });
        await app.StartAsync();
        return new ServerHost(app, dir);
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
        if (Store is IAsyncDisposable d) await d.DisposeAsync();
        // Pooled connections keep the database file open after the app has stopped, and on Windows
        // an open file makes the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (m_dir is not null)
        {
            try
            {
                Directory.Delete(m_dir, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }
}
