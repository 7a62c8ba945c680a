/*
 * Measures throughput and latency of the leaderboard service for each chosen store and prints one
 * Markdown table row per store. LoadOptions.Parse turns the arguments into checked settings; the
 * loop then builds, starts, loads and stops one service at a time, so the stores do not compete
 * for the machine. LoadRun.RunAsync starts the client tasks, which write together into one
 * RunResult; its totals and percentiles are read only after those tasks have ended. The exit code
 * is 2 for bad arguments, 1 when a store was skipped, otherwise 0, even if requests failed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using NumberTrio.Leaderboard;

// A bounded load on the leaderboard service, on this machine only: the service runs in this process
// on a loopback port, once over a fresh SQLite file and once over PostgreSQL, and the same mix of
// requests is played against each. It stops by itself after --requests requests or --seconds.
var options = LoadOptions.Parse(args);
if (options is null) return 2;

var results = new List<(string Store, RunResult Result)>();
foreach (string store in options.Stores)
{
    string? postgres = store == "postgres" ? options.Postgres : null;
    string dir = Path.Combine(Path.GetTempPath(), "nt-lb-load-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(dir);
    WebApplication app;
    try
    {
        app = LeaderboardServer.Build([], b =>
        {
            // Port 0 lets the system pick a free port, so the run does not collide with a service
            // that is already listening.
            b.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Urls"] = "http://127.0.0.1:0",
                ["Leaderboard:SqlitePath"] = Path.Combine(dir, "leaderboard.db"),
                ["Leaderboard:RequestsPerMinute"] = "0",
                ["ConnectionStrings:Postgres"] = postgres ?? "",
            });
            b.Logging.SetMinimumLevel(LogLevel.Warning);
        });
        await app.StartAsync();
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"{store}: the service did not start ({e.GetBaseException().Message}); skipped.");
        continue;
    }
    // The port is known only once StartAsync has bound it, so the address is read back from the
    // running service; the configured value still says 0.
    string url = app.Urls.First(u => u.StartsWith("http://127.0.0.1", StringComparison.Ordinal)).TrimEnd('/');
    // A new name for each store and run gives the requests a URL of their own, which matters for
    // PostgreSQL, where nothing here empties the database afterwards.
    string board = "load" + Guid.NewGuid().ToString("N")[..8];
    Console.WriteLine($"{store}: {options.Requests} requests, {options.Clients} clients, at most {options.Seconds} s against {url}/{board}{LeaderboardServer.Path}");
    var result = await LoadRun.RunAsync(url + "/" + board + LeaderboardServer.Path, options);
    results.Add((store == "postgres" ? "PostgreSQL" : "SQLite", result));
    await app.StopAsync();
    await app.DisposeAsync();
    // Microsoft.Data.Sqlite keeps pooled connections open after they are closed, and an open
    // handle can block deleting the file on Windows. The pools are therefore cleared after the
    // service is gone and before the folder is deleted.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try
    {
        Directory.Delete(dir, true);
    }
    catch (IOException)
    {
        // A temp folder left behind is harmless.
    }
}

Console.WriteLine();
Console.WriteLine($"| storage | requests | errors | seconds | requests/s | p50 ms | p99 ms | max ms | board GET p50/p99 | device GET p50/p99 | POST p50/p99 |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var (store, r) in results)
{
    // Invariant culture keeps the decimal point whatever the machine's locale. P(1) is the slowest
    // request, and a kind without a finished request shows NaN.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {store} | {r.Done} | {r.Errors} | {r.Seconds:0.0} | {r.Done / r.Seconds:0} | {r.P(0.5):0.00} | {r.P(0.99):0.00} | {r.P(1):0.00} | {r.P(0.5, Kind.Board):0.00} / {r.P(0.99, Kind.Board):0.00} | {r.P(0.5, Kind.Device):0.00} / {r.P(0.99, Kind.Device):0.00} | {r.P(0.5, Kind.Post):0.00} / {r.P(0.99, Kind.Post):0.00} |"));
}
foreach (var (store, r) in results)
{
    foreach (var (why, n) in r.ErrorKinds.OrderByDescending(e => e.Value)) Console.WriteLine($"{store} errors: {n} × {why}");
}
// A store named twice runs twice and counts twice on both sides, so only a skipped start makes the
// numbers differ.
return results.Count == options.Stores.Length ? 0 : 1;

enum Kind { Board, Device, Post }

sealed record LoadOptions(int Requests, int Clients, int Seconds, int Devices, string[] Stores, string Postgres)
{
    public static LoadOptions? Parse(string[] args)
    {
        int requests = 20_000, clients = 64, seconds = 120, devices = 2_000;
        var stores = new List<string>();
        // The environment variable, when set and not empty, replaces the built-in connection
        // string; --postgres replaces either one because it is read later.
        string postgres = Environment.GetEnvironmentVariable("NUMBERTRIO_TEST_POSTGRES") is { Length: > 0 } pg
            ? pg
            : "Host=127.0.0.1;Port=5432;Username=numbertrio;Password=numbertrio;Database=numbertrio_test;Timeout=5";
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is consumed here and the next turn
            // starts at the following option. With --clients as the last argument there is nothing
            // to take, and the exception ends in the usage text.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--requests": requests = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--devices": devices = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--store": stores.Add(Next()); break;
                    case "--postgres": postgres = Next(); break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("usage: [--requests 20000] [--clients 64] [--seconds 120] [--devices 2000] [--store sqlite|postgres ...] [--postgres CONNECTION]");
                return null;
            }
        }
        if (requests < 1 || clients < 1 || seconds < 1 || devices < 1 || requests > 1_000_000 || clients > 1024 || seconds > 600)
        {
            Console.Error.WriteLine("requests 1..1000000, clients 1..1024, seconds 1..600");
            return null;
        }
        // Filled in only after parsing, so a single --store sqlite runs SQLite alone instead of
        // adding to a default list.
        if (stores.Count == 0) stores.AddRange(["sqlite", "postgres"]);
        if (stores.Exists(s => s is not ("sqlite" or "postgres")))
        {
            Console.Error.WriteLine("--store is sqlite or postgres");
            return null;
        }
        return new LoadOptions(requests, clients, seconds, devices, stores.ToArray(), postgres);
    }
}

sealed class RunResult
{
    /// <summary>
    /// Done includes failed requests, so Errors is a part of it and not an addition. Both are
    /// fields because Interlocked.Increment needs a reference to the variable itself.
    /// </summary>
    public int Done;
    public int Errors;
    public double Seconds;
    public readonly ConcurrentDictionary<string, int> ErrorKinds = new();
    public readonly ConcurrentBag<(Kind Kind, double Ms)> Latencies = new();

    public double P(double q, Kind? kind = null)
    {
        var sorted = Latencies.Where(l => kind is null || l.Kind == kind).Select(l => l.Ms).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        // Nearest rank: the smallest sample that at least a share q of the samples do not exceed.
        // With 5 samples and q = 0.5, the ceiling of 2.5 is 3, so index 2, the third smallest, is
        // returned; with 50 samples and q = 0.99 it is index 49, the maximum. The clamp covers q =
        // 0, which would give −1.
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}

static class LoadRun
{
    /// <summary>70 % whole-board reads (what every page opening does), 15 % device reads, 15 % submissions.</summary>
    public static async Task<RunResult> RunAsync(string url, LoadOptions options)
    {
        // With as many connections as clients, no worker has to wait for another's connection, a
        // wait that would be measured as latency.
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var result = new RunResult();
        int next = 0;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, options.Clients).Select(c => Task.Run(async () =>
        {
            // A fixed seed per worker gives it the same sequence of rolls, devices and scores
            // against each store; how far each worker gets still depends on timing.
            var random = new Random(c * 7919 + 1);
            // The shared counter hands out request numbers: each increment claims one, and a
            // worker that draws a number above the limit ends without sending.
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref next) <= options.Requests)
            {
                int roll = random.Next(100);
                // Rolls 0 to 69 read the board, 70 to 84 read a device and 85 to 99 submit, so the
                // two limits are running totals of the shares.
                Kind kind = roll < 70 ? Kind.Board : roll < 85 ? Kind.Device : Kind.Post;
                string device = "dev" + random.Next(options.Devices).ToString(CultureInfo.InvariantCulture);
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using HttpResponseMessage response = kind switch
                    {
                        Kind.Board => await http.GetAsync(url, stop.Token),
                        Kind.Device => await http.GetAsync(url + "?deviceId=" + device, stop.Token),
                        _ => await http.PostAsync(url, new FormUrlEncodedContent(
                        [
                            new("username", "P" + device), new("score", random.Next(1, 100_000).ToString(CultureInfo.InvariantCulture)),
                            new("country", "JP"), new("device_id", device),
                        ]), stop.Token),
                    };
                    await response.Content.ReadAsByteArrayAsync(stop.Token);
                    if (response.StatusCode != HttpStatusCode.OK) Fail(result, "HTTP " + (int)response.StatusCode);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    // Cut off by the time limit, not failed: leaving here keeps the request out of
                    // Done, Errors and Latencies.
                    break;
                }
                catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                {
                    // The client's own 30 s timeout also arrives here, as a TaskCanceledException
                    // while stop is not cancelled, and counts as an error.
                    Fail(result, e.GetType().Name + ": " + e.Message);
                }
                // Reached by failed requests too, so slow timeouts and quick refusals both shift
                // the percentiles.
                result.Latencies.Add((kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
                Interlocked.Increment(ref result.Done);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        result.Seconds = clock.Elapsed.TotalSeconds;
        return result;
    }

    private static void Fail(RunResult result, string why)
    {
        Interlocked.Increment(ref result.Errors);
        // Several workers may get here at once. The update function can be run again under
        // contention, so it must stay free of side effects.
        result.ErrorKinds.AddOrUpdate(why, 1, (_, n) => n + 1);
    }
}
