/*
 * Tests the board's two flows: reading and showing the board, and reading the device's best,
 * choosing a country and posting the score. ClientServerTests runs them through ClientHarness over
 * real loopback HTTP and checks the store, the rows and the log. ClientProtocolTests swaps in an
 * IHttp that records requests and answers at once, so it can check exact addresses and fields
 * without waiting. Both replace process-wide services, which the harness or Dispose resets after
 * each test.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Leaderboard;
using GameServices = NumberTrio.Game.Platform.Services;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>The game's board component over the desktop's HTTP against our service on loopback.</summary>
public sealed class ClientServerTests
{
    /// <summary>
    /// The stored best is 550. An equal 550 is not sent, so the row keeps the name Ann; 551 is sent
    /// and replaces both score and name with 551 and Annie.
    /// </summary>
    [Theory]
    [InlineData(550, false)]
    [InlineData(551, true)]
    public async Task Submits_only_a_score_above_the_devices_best(int score, bool posted)
    {
        await using var server = await ServerHost.StartAsync();
        await server.Store.SubmitAsync("default", "dev-a", "Ann", 550, "JP");
        using var client = new ClientHarness(server.Board(), score: score, name: "Annie");
        Assert.True(client.RunToEnd());

        var best = Assert.Single(await server.Store.DeviceAsync("default", "dev-a"));
        Assert.Equal(posted ? (score, "Annie") : (550, "Ann"), (best.score, best.username));
        Assert.Equal(posted, client.Logs.Has("Score posted successfully"));
        // Has matches the start of a line, so this rules out each message that begins with
        // "Error", whichever flow logged it.
        Assert.False(client.Logs.Has("Error"));
    }

    [Fact]
    public async Task A_device_the_service_has_never_seen_submits_with_the_systems_region()
    {
        await using var server = await ServerHost.StartAsync();
        // The store holds no row for this id, so there is no best to beat and even a score of 7 is
        // sent.
        using var client = new ClientHarness(server.Board(), deviceId: "fresh-device", score: 7);
        Assert.True(client.RunToEnd());
        Assert.True(client.Logs.Has("Score posted successfully"));
        Assert.Equal(7, Assert.Single(await server.Store.DeviceAsync("default", "fresh-device")).score);
    }

    [Fact]
    public async Task Shows_the_board_highest_first_from_60_by_87_with_this_devices_row_in_green()
    {
        await using var server = await ServerHost.StartAsync();
        // Stored out of score order, so the expected ranking cannot come from the order of
        // insertion.
        await server.Store.SubmitAsync("default", "dev-x", "Ten", 10, "JP");
        await server.Store.SubmitAsync("default", "dev-a", "Thirty", 30, "JP");
        await server.Store.SubmitAsync("default", "dev-y", "Twenty", 20, "JP");
        // With submit off, RunToEnd does not wait for a post, and the store keeps just the three
        // rows above.
        using var client = new ClientHarness(server.Board(), submit: false);
        Assert.True(client.RunToEnd());

        var rows = client.Board.Rows;
        Assert.Equal(["1 Thirty 30", "2 Twenty 20", "3 Ten 10"], rows.Select(Texts));
        // Y falls down the board: the first row is at -60 and each next one 87 lower, so -60 - 87
        // = -147 and -147 - 87 = -234.
        Assert.Equal([-60f, -147f, -234f], rows.Select(r => r.AnchoredPosition.Y));
        Assert.All(rows, r => Assert.Equal(LeaderBoard.ROW_WIDTH, r.Size.X));
        Assert.Equal([true, false, false], rows.Select(r => r.GetBehaviour<LeaderboardRow>()!.IsHighlighted));
        Assert.Equal(LeaderBoard.HIGHLIGHT, ((Image)rows[0]).Color);
        Assert.Null(client.Board.StatusKey);
    }

    [Fact]
    public async Task A_device_listed_twice_has_only_its_higher_row_highlighted_and_1500_entries_show_1000()
    {
        // Each score equals its index and the list ascends, so the client has to sort it. Rank r
        // then shows P(1500 - r): rank 1 is P1499, rank 1000 is P500, and the device's 700 lands
        // on rank 800.
        var entries = Enumerable.Range(0, 1500).Select(i => new LeaderboardEntry { username = "P" + i, device_id = i is 700 or 20 ? "dev-a" : "d" + i, score = i }).ToList();
        string body = LeaderboardWire.Write(new LeaderboardData { leaderboard = entries });
        await using var server = await CannedServer.StartAsync(ctx => ctx.Response.WriteAsync(body));
        using var client = new ClientHarness(server.Url, submit: false);
        Assert.True(client.RunToEnd());

        Assert.Equal(LeaderBoard.MAX_ROWS, client.Board.Rows.Count);
        Assert.Equal("1 P1499 1499", Texts(client.Board.Rows[0]));
        Assert.Equal("1000 P500 500", Texts(client.Board.Rows[^1]));
        // dev-a's 700 is rank 800; its 20 is not even shown.
        var lit = client.Board.Rows.Where(r => r.GetBehaviour<LeaderboardRow>()!.IsHighlighted).ToList();
        Assert.Equal("800 P700 700", Texts(Assert.Single(lit)));
        // Only the rows in the viewport are drawn.
        Assert.InRange(client.Board.Rows.Count(r => r.ActiveSelf), 1, 20);
    }

    /// <summary>
    /// Skips the row's first child and joins the next three, which must be labels: rank, name and
    /// score, as in "1 Thirty 30". A change in the row's child order breaks this helper.
    /// </summary>
    private static string Texts(Node row) => string.Join(" ", row.Children.Skip(1).Take(3).Select(c => ((Label)c).Text));
}

/// <summary>The requests the client makes, recorded without a network.</summary>
public sealed class ClientProtocolTests : IDisposable
{
    /// <summary>
    /// Calls done before Get or PostForm returns, so a reply never has to wait for another thread.
    /// </summary>
    private sealed class RecordingHttp : IHttp
    {
        public readonly List<string> Gets = new();
        public readonly List<(string Url, List<KeyValuePair<string, string>> Fields)> Posts = new();
        /// <summary>
        /// Consulted for reads only; posts get a fixed 200. The default is an empty but valid
        /// board, so a device has no previous best unless a test sets another answer.
        /// </summary>
        public Func<string, HttpReply> Answer = _ => new HttpReply(200, """{"leaderboard":[]}""");

        public void Get(string url, Action<HttpReply> done)
        {
            Gets.Add(url);
            done(Answer(url));
        }

        public void PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done)
        {
            // Copied to a list in enumeration order, because the order of the fields is itself
            // under test.
            Posts.Add((url, fields.ToList()));
            done(new HttpReply(200, "{}"));
        }
    }

    private readonly RecordingHttp m_http = new();
    private readonly CapturedLogs m_logs = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorders start empty
    /// each time.
    /// </summary>
    public ClientProtocolTests()
    {
        GameServices.Http = m_http;
        GameServices.LoggerFactory = m_logs;
        // The space, slash, question mark, ampersand and equals sign would each damage a query
        // string if sent unescaped.
        GameServices.Device = new HeadlessDevice { DeviceId = "a b/c?&=" };
    }

    private LeaderBoard Run(string geo = "", Func<string?>? region = null)
    {
        var stage = new Stage();
        LeaderboardLayouts.Register(stage.Templates);
        var content = new Node("content");
        stage.Root.AddChild(content);
        var board = new Node("b").AddBehaviour(new LeaderBoard
        {
            getApiUrl = "http://127.0.0.1:9/leaderboard/leaderboard.php",
            postApiUrl = "http://127.0.0.1:9/post/leaderboard/leaderboard.php",
            geoApiUrl = geo,
            username = "Ann",
            currentScore = 12,
            posObject = content,
            SystemRegion = region ?? (() => "PT"),
        });
        stage.Root.AddChild(board.Node);
        // Two ticks complete the flows because the replies arrive inside the calls; no wall-clock
        // wait is needed.
        stage.Tick(1f / 60f);
        stage.Tick(1f / 60f);
        return board;
    }

    [Fact]
    public void Posts_the_four_fields_in_order_and_escapes_the_device_id_in_the_query()
    {
        Run();
        // Contains rather than Single, because the board's own read is recorded in the same list.
        Assert.Contains("http://127.0.0.1:9/leaderboard/leaderboard.php?deviceId=a%20b%2Fc%3F%26%3D", m_http.Gets);
        var (url, fields) = Assert.Single(m_http.Posts);
        Assert.Equal("http://127.0.0.1:9/post/leaderboard/leaderboard.php", url);
        // The form carries the raw device id. Escaping form fields is left to the HTTP layer,
        // while the client escapes the query itself.
        Assert.Equal(["username=Ann", "score=12", "country=PT", "device_id=a b/c?&="], fields.Select(f => f.Key + "=" + f.Value));
    }

    /// <summary>
    /// The first value is more than a label: the test compares it to decide whether an error should
    /// be logged, so rename a case in both places.
    /// </summary>
    public static TheoryData<string, HttpReply, string> Countries => new()
    {
        { "a country", new HttpReply(200, """{"ip":"127.0.0.1","country":"JP","city":"x"}"""), "JP" },
        { "no country field", new HttpReply(200, """{"ip":"127.0.0.1"}"""), "Unknown" },
        { "country not a code", new HttpReply(200, """{"country":"Japan"}"""), "Unknown" },
        { "not JSON", new HttpReply(200, "<html>"), "Unknown" },
        { "an error status", new HttpReply(503, "busy"), "Unknown" },
        { "no answer", new HttpReply(0, "timed out after 10 s"), "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Countries))]
    public void Takes_the_country_from_the_lookup_when_one_is_set(string why, HttpReply geo, string country)
    {
        // Only the lookup address gets the case's reply; other reads get an empty board, so the
        // outcome depends on the lookup alone.
        m_http.Answer = url => url.StartsWith("http://127.0.0.1:9/geo", StringComparison.Ordinal) ? geo : new HttpReply(200, """{"leaderboard":[]}""");
        Run(geo: "http://127.0.0.1:9/geo");
        // Index 2 is the country, after username and score. Single also proves that a failed
        // lookup does not hold the score back.
        Assert.True(m_http.Posts.Single().Fields[2].Value == country, why);
        // A readable JSON reply without a usable country gives "Unknown" quietly. The remaining
        // cases, non-JSON, status 503 and status 0, must log an error as well.
        Assert.Equal(country == "JP" || why == "no country field" || why == "country not a code", !m_logs.Has("Error retrieving user's country: "));
    }

    /// <summary>
    /// A two-letter region is sent as it is; "001" and null both become "Unknown".
    /// </summary>
    [Theory]
    [InlineData("GB", "GB")]
    [InlineData("001", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Without_a_lookup_the_country_is_the_systems_region(string? region, string country)
    {
        Run(region: () => region);
        Assert.Equal(country, m_http.Posts.Single().Fields[2].Value);
        // The first request is already the read of the device's best, so no lookup went out ahead
        // of it.
        Assert.Equal("http://127.0.0.1:9/leaderboard/leaderboard.php?deviceId=a%20b%2Fc%3F%26%3D", m_http.Gets.First());
    }

    [Fact]
    public void A_failed_read_of_the_previous_best_counts_as_none_and_the_score_goes_out()
    {
        // Only the read with deviceId gets the null list, which counts as a failed read and not as
        // an empty one; the board's read stays valid.
        m_http.Answer = url => url.Contains("deviceId", StringComparison.Ordinal) ? new HttpReply(200, """{"leaderboard":null}""") : new HttpReply(200, """{"leaderboard":[]}""");
        Run();
        Assert.Single(m_http.Posts);
        Assert.True(m_logs.Has("Error retrieving user's previous score: "));
    }

    public void Dispose()
    {
        // The recorder lives in process-wide state and would otherwise keep answering for later
        // tests.
        GameServices.Http = new NoHttp();
        GameServices.Device = new HeadlessDevice();
        GameServices.LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance;
    }
}
