using System.Text;
using Microsoft.AspNetCore.Http;
using NumberTrio.Desktop.Platform;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Leaderboard;
using Xunit.Abstractions;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>
/// The real client against servers that misbehave, each on loopback: whatever they send, the
/// client ends its flows with a logged failure (or a sane board), the frames keep coming while it
/// waits, and nothing is thrown.
/// </summary>
public sealed class HostileServerTests(ITestOutputHelper output)
{
    /// <summary>Short limits keep the slow cases short; the game's are 10 s and 2 MB.</summary>
    private static readonly HttpLimits s_limits = new() { Timeout = TimeSpan.FromSeconds(2), MaxResponseBytes = 2 * 1024 * 1024 };

    private static async Task Hang(HttpContext ctx)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, ctx.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client gave up, or the server is stopping.
        }
    }

    private static async Task Huge(HttpContext ctx, bool declared)
    {
        if (declared) ctx.Response.ContentLength = 100L * 1024 * 1024;
        byte[] chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        try
        {
            for (int i = 0; i < 1600 && !ctx.RequestAborted.IsCancellationRequested; i++) await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client hung up: what the cap is for.
        }
    }

    private static async Task Trickle(HttpContext ctx)
    {
        ctx.Response.ContentType = "application/json";
        try
        {
            foreach (char c in """{"leaderboard":[]}""")
            {
                await ctx.Response.Body.WriteAsync(new[] { (byte)c }, ctx.RequestAborted);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                await Task.Delay(1000, ctx.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // Cut off by the client's time-out.
        }
    }

    private static RequestDelegate Text(string body, int status = 200, string type = "application/json") => async ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        await ctx.Response.WriteAsync(body);
    };

    private static string Names()
    {
        var entries = new[]
        {
            new LeaderboardEntry { username = "数字トリオ", device_id = "d1", score = 30 },
            new LeaderboardEntry { username = "a\u0000b\u001bc\r\nd", device_id = "d2", score = 20 },
            new LeaderboardEntry { username = "Ана", device_id = "dev-a", score = 10 },
        };
        return LeaderboardWire.Write(new LeaderboardData { leaderboard = entries.ToList() });
    }

    /// <summary>Case, handler, served over https, the rows the board shows (−1: it failed), the reason the log gives.</summary>
    public static TheoryData<string, RequestDelegate, bool, int, string> Cases => new()
    {
        { "100 MB body, length declared", ctx => Huge(ctx, true), false, -1, "answer too large" },
        { "100 MB body, chunked", ctx => Huge(ctx, false), false, -1, "answer larger than 2097152 bytes" },
        { "body trickled one byte a second", Trickle, false, -1, "timed out after 2 s" },
        { "no answer at all", Hang, false, -1, "timed out after 2 s" },
        { "HTML with status 200", Text("<html><body>It works!</body></html>", type: "text/html"), false, -1, "the answer is not a leaderboard" },
        { "JSON array at the top", Text("[1,2,3]"), false, -1, "the answer is not a leaderboard" },
        { "leaderboard is an object", Text("""{"leaderboard":{"username":"x"}}"""), false, -1, "the answer is not a leaderboard" },
        { "leaderboard is null", Text("""{"leaderboard":null}"""), false, -1, "the answer is not a leaderboard" },
        { "no leaderboard field", Text("""{"rows":[]}"""), false, -1, "the answer is not a leaderboard" },
        { "score as text", Text("""{"leaderboard":[{"username":"x","device_id":"d","score":"12"}]}"""), false, -1, "the answer is not a leaderboard" },
        { "entry without device_id", Text("""{"leaderboard":[{"username":"x","score":12}]}"""), false, -1, "the answer is not a leaderboard" },
        { "null entry", Text("""{"leaderboard":[null]}"""), false, -1, "the answer has a null" },
        { "status 429", Text("""{"leaderboard":[]}""", 429), false, -1, "HTTP 429" },
        { "status 500", Text("oops", 500, "text/plain"), false, -1, "HTTP 500" },
        { "https redirecting to plain http", ctx => { ctx.Response.Redirect("http://127.0.0.1:9/leaderboard/leaderboard.php"); return Task.CompletedTask; }, true, -1, "refused: a redirect from https to http" },
        { "names in CJK and with control characters", Text(Names()), false, 3, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Ends_with_a_logged_failure_and_keeps_the_frames_coming(string name, RequestDelegate handler, bool https, int rows, string reason)
    {
        await using var server = await CannedServer.StartAsync(handler, https);
        var started = DateTime.UtcNow;
        using var client = new ClientHarness(server.Url, limits: s_limits, certificateCheck: https ? CannedServer.Trusted : null);
        Assert.True(client.RunToEnd(seconds: 15), name + ": the flows did not end");
        var took = DateTime.UtcNow - started;

        string? error = client.Logs.First("Error retrieving leaderboard: ");
        if (rows < 0)
        {
            Assert.True(client.Board.Failed, name);
            Assert.Equal(LeaderBoard.TXT_FAILED, client.Board.StatusKey);
            Assert.Empty(client.Board.Rows);
            Assert.NotNull(error);
            Assert.Contains(reason, error);
            // The score flow met the same server: its read failed, so the score went out all the same.
            Assert.True(client.Logs.Has("Error retrieving user's previous score: "), name);
            Assert.True(client.Logs.Has("Error posting score: ") || client.Logs.Has("Score posted successfully"), name);
        }
        else
        {
            Assert.Null(error);
            Assert.Equal(rows, client.Board.Rows.Count);
            Assert.Equal(["数字トリオ", "abcd", "Ана"], client.Board.Rows.Select(r => ((Label)r.Children[2]).Text));
            Assert.True(client.Board.Rows[2].GetBehaviour<LeaderboardRow>()!.IsHighlighted);
        }
        // The game went on drawing while the network was slow. A request that blocked the game
        // thread would spend the whole wait inside one or two frames; a loaded machine slows the
        // frames down but still draws several in a wait of over a second.
        Assert.True(took.TotalSeconds < 1 || client.Frames >= 5, $"{name}: only {client.Frames} frames in {took.TotalSeconds:0.0} s");
        output.WriteLine($"| {name} | {(rows < 0 ? "\"" + LeaderBoard.TXT_FAILED + "\"" : rows + " rows")} | {error ?? "(none)"} | {client.Frames} frames in {took.TotalSeconds:0.0} s, longest {client.LongestFrame.TotalMilliseconds:0.0} ms |");
    }
}
