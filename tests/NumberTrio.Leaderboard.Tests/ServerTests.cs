/*
 * Drives the leaderboard service from outside: each test starts its own ServerHost, posts forms
 * and compares status codes and exact JSON. Start maps the store name of a theory row to a
 * connection string, and Post and Score build the submissions. The SQLite tests get a fresh
 * database, so they may use the default board and expect it empty. Tests that can run on
 * PostgreSQL share one database and must take a board from NewBoard, or rows of other tests would
 * show up in their answers.
 */
using System.Net;
using System.Text;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>The service over plain HTTP on loopback, over each storage.</summary>
public sealed class ServerTests
{
    /// <summary>
    /// One client serves the whole class, since HttpClient takes concurrent requests. A server that
    /// never answers fails its test after 20 seconds instead of holding up the run.
    /// </summary>
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private static Task<ServerHost> Start(string store, Dictionary<string, string?>? settings = null) =>
        ServerHost.StartAsync(store == "postgres" ? Postgres.ConnectionString : null, settings);

    /// <summary>A board of its own for each test, so that tests sharing a PostgreSQL never see each other's rows.</summary>
    private static string NewBoard() => "t" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>
    /// Takes pairs rather than a dictionary, so that a form can leave a field out or send it twice,
    /// as the "two scores" row does.
    /// </summary>
    private static Task<HttpResponseMessage> Post(string url, params (string, string)[] fields) =>
        s_http.PostAsync(url, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));

    private static Task<HttpResponseMessage> Score(string url, string device, string name, int score, string country = "JP") =>
        Post(url, ("username", name), ("score", score.ToString()), ("country", country), ("device_id", device));

    [Theory]
    [InlineData("sqlite")]
    [PostgresRow]
    public async Task Keeps_each_devices_best_and_answers_the_board_highest_first(string store)
    {
        await using var server = await Start(store);
        string url = server.Board(NewBoard());
        // dev-a sends 100, then 50, then 200 under a new name: 50 must not replace 100, 200 must,
        // and the name has to change along with the score.
        foreach (var (device, name, score) in new[] { ("dev-a", "Ann", 100), ("dev-b", "Bo", 300), ("dev-a", "Ann", 50), ("dev-a", "Annie", 200), ("dev-c", "数字", 250) })
        {
            var response = await Score(url, device, name, score);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // Compares the whole text, which pins the order 300, 250, 200, the order of the fields,
        // the absence of the country, and that 数字 comes back unescaped.
        Assert.Equal(
            """{"leaderboard":[{"username":"Bo","device_id":"dev-b","score":300},{"username":"数字","device_id":"dev-c","score":250},{"username":"Annie","device_id":"dev-a","score":200}]}""",
            await s_http.GetStringAsync(url));
        Assert.Equal("""{"leaderboard":[{"username":"Annie","device_id":"dev-a","score":200}]}""", await s_http.GetStringAsync(url + "?deviceId=dev-a"));
        // GetStringAsync throws on an error status, so an unknown device must get a success with
        // an empty list, not a 404.
        Assert.Equal("""{"leaderboard":[]}""", await s_http.GetStringAsync(url + "?deviceId=nobody"));
        // The lower score was answered but not kept.
        var lower = await Score(url, "dev-b", "Bo", 10);
        Assert.Equal("""{"accepted":false}""", await lower.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresRow]
    public async Task Boards_are_separate_and_the_plain_path_is_a_board_of_its_own(string store)
    {
        await using var server = await Start(store);
        string one = NewBoard(), two = NewBoard();
        // One device scores on both boards: if rows were kept by device alone, the 10 and the 20
        // would end up in one row and one of the next checks would fail.
        await Score(server.Board(one), "dev-a", "Ann", 10);
        await Score(server.Board(two), "dev-a", "Ann", 20);
        Assert.Contains("\"score\":10", await s_http.GetStringAsync(server.Board(one)));
        Assert.Contains("\"score\":20", await s_http.GetStringAsync(server.Board(two)));
        Assert.DoesNotContain("dev-a", await s_http.GetStringAsync(server.Board(NewBoard())));
        // A name with capitals and a dot gets 404, unlike the names of NewBoard, which are a "t"
        // and 12 lower-case hex digits.
        Assert.Equal(HttpStatusCode.NotFound, (await s_http.GetAsync(server.BaseUrl + "/Bad.Board/leaderboard/leaderboard.php")).StatusCode);
    }

    /// <summary>
    /// Each row spoils one field and leaves the others good, so a missing 400 points at the rule
    /// for that field. Three rows sit one past an edge that Takes_the_edges_of_every_field accepts:
    /// 17 characters against 16, 1000000001 against 1000000000, and a device id of 65 against 64.
    /// The first item only labels the row in a failure message.
    /// </summary>
    public static TheoryData<string, (string, string)[]> BadForms => new()
    {
        { "empty name", [("username", ""), ("score", "5"), ("country", "JP"), ("device_id", "d1")] },
        { "name of spaces", [("username", "   "), ("score", "5"), ("country", "JP"), ("device_id", "d1")] },
        { "17 characters", [("username", new string('a', 17)), ("score", "5"), ("country", "JP"), ("device_id", "d1")] },
        { "control character", [("username", "a\u0007b"), ("score", "5"), ("country", "JP"), ("device_id", "d1")] },
        { "line break", [("username", "a\nb"), ("score", "5"), ("country", "JP"), ("device_id", "d1")] },
        { "negative score", [("username", "Ann"), ("score", "-1"), ("country", "JP"), ("device_id", "d1")] },
        { "score out of range", [("username", "Ann"), ("score", "1000000001"), ("country", "JP"), ("device_id", "d1")] },
        { "fraction", [("username", "Ann"), ("score", "12.5"), ("country", "JP"), ("device_id", "d1")] },
        { "hex score", [("username", "Ann"), ("score", "0x10"), ("country", "JP"), ("device_id", "d1")] },
        { "score with a space", [("username", "Ann"), ("score", " 5"), ("country", "JP"), ("device_id", "d1")] },
        { "lower-case country", [("username", "Ann"), ("score", "5"), ("country", "jp"), ("device_id", "d1")] },
        { "three-letter country", [("username", "Ann"), ("score", "5"), ("country", "JPN"), ("device_id", "d1")] },
        { "empty country", [("username", "Ann"), ("score", "5"), ("country", ""), ("device_id", "d1")] },
        { "device id with a space", [("username", "Ann"), ("score", "5"), ("country", "JP"), ("device_id", "a b")] },
        { "device id of 65", [("username", "Ann"), ("score", "5"), ("country", "JP"), ("device_id", new string('d', 65))] },
        { "device id with SQL", [("username", "Ann"), ("score", "5"), ("country", "JP"), ("device_id", "x';DROP TABLE scores;--")] },
        { "no name", [("score", "5"), ("country", "JP"), ("device_id", "d1")] },
        { "two scores", [("username", "Ann"), ("score", "5"), ("score", "9"), ("country", "JP"), ("device_id", "d1")] },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Refuses_every_bad_field_with_400_and_keeps_nothing(string why, (string, string)[] form)
    {
        await using var server = await Start("sqlite");
        string url = server.Board();
        var response = await Post(url, form);
        // Assert.True takes a message, so a failure names the row by its label.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, why);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
        // The 400 alone does not prove that nothing was written; the default board of this fresh
        // database must still be empty.
        Assert.Equal("""{"leaderboard":[]}""", await s_http.GetStringAsync(url));
    }

    [Fact]
    public async Task Takes_the_edges_of_every_field()
    {
        await using var server = await Start("sqlite");
        string url = server.Board();
        string name = "数字三人組の最強プレイヤー名です"; // 16 characters
        string device = new('d', 64);
        // Sends the longest name, the highest score and the longest device id in one form, with
        // "Unknown" as a country that is not a two-letter code.
        var response = await Post(url, ("username", name), ("score", "1000000000"), ("country", "Unknown"), ("device_id", device));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Zero is the lowest score taken; BadForms has -1 refused.
        Assert.Equal(HttpStatusCode.OK, (await Score(url, "zero", "Z", 0)).StatusCode);
        Assert.Contains(name, await s_http.GetStringAsync(url));
        // The %20 decodes to a space, so a read refuses a malformed device id with 400 rather than
        // answering an empty board as it does for an unknown one.
        Assert.Equal(HttpStatusCode.BadRequest, (await s_http.GetAsync(url + "?deviceId=a%20b")).StatusCode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Refuses_a_body_over_the_cap_before_reading_it(bool chunked)
    {
        // The body below is 5040 bytes, well over this cap of 1024. Its name is also too long, so
        // a server that read the form first would answer 400 and fail the check for 413.
        await using var server = await Start("sqlite", new() { ["Leaderboard:MaxBodyBytes"] = "1024" });
        string url = server.Board();
        byte[] body = Encoding.ASCII.GetBytes("username=" + new string('a', 5000) + "&score=1&country=JP&device_id=d");
        // Without a length up front the body is cut off while it is read.
        HttpContent content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        request.Headers.TransferEncodingChunked = chunked;
        // Stays null when the connection breaks before an answer arrives, which the assertion
        // accepts as well as 413.
        HttpStatusCode? status = null;
        try
        {
            status = (await s_http.SendAsync(request)).StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            // The server may hang up before the client has sent the rest: refused all the same.
        }
        Assert.True(status is null or HttpStatusCode.RequestEntityTooLarge, $"answered {status}");
        // Needed because a broken connection says nothing about what the server did: the board
        // shows that no row was kept.
        Assert.Equal("""{"leaderboard":[]}""", await s_http.GetStringAsync(url));
    }

    [Fact]
    public async Task Limits_the_requests_of_one_address()
    {
        await using var server = await Start("sqlite", new() { ["Leaderboard:RequestsPerMinute"] = "5", ["Leaderboard:PostsPerMinute"] = "2" });
        string url = server.Board();
        Assert.Equal(HttpStatusCode.OK, (await Score(url, "d1", "Ann", 1)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Score(url, "d1", "Ann", 2)).StatusCode);
        // The third submission passes the limit of 2 for posts, although only three of the five
        // requests overall are used.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Score(url, "d1", "Ann", 3)).StatusCode);
        // Reads have only the overall limit, which the refused submission counted against too.
        var reads = new List<HttpStatusCode>();
        // The three posts leave two of the five requests, so reads 1 and 2 fit and reads 3 to 5 go
        // over. Only the first and the last read are asserted.
        for (int i = 0; i < 5; i++) reads.Add((await s_http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, reads[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, reads[^1]);
    }

    [Fact]
    public async Task Answers_at_most_the_configured_rows()
    {
        await using var server = await Start("sqlite", new() { ["Leaderboard:MaxRows"] = "3" });
        // Writes straight to the store, without the HTTP checks and limits. The scores are 0, 10,
        // 20, 30 and 40, so the three rows answered must start with d4 at 40.
        for (int i = 0; i < 5; i++) await server.Store.SubmitAsync("default", "d" + i, "P" + i, i * 10, "JP");
        string body = await s_http.GetStringAsync(server.Board());
        // Splitting on a word that occurs three times gives four pieces, hence the minus one.
        Assert.Equal(3, body.Split("device_id").Length - 1);
        Assert.StartsWith("""{"leaderboard":[{"username":"P4","device_id":"d4","score":40}""", body);
    }

    /// <summary>
    /// Needs PostgreSQL, because two SQLite hosts started this way would each have a file of their
    /// own and share nothing.
    /// </summary>
    [PostgresFact]
    public async Task Two_servers_share_one_PostgreSQL_and_keep_the_higher_of_racing_scores()
    {
        await using var one = await Start("postgres");
        await using var two = await Start("postgres");
        string board = NewBoard();
        // The same device submits through both servers at once; the best must win whatever the order.
        var posts = Enumerable.Range(1, 40).Select(i => Score((i % 2 == 0 ? one : two).Board(board), "dev-race", "R" + i, i)).ToArray();
        // ToArray has already started all 40 posts, so they overlap here. A post whose score loses
        // the race must still answer 200.
        foreach (var r in await Task.WhenAll(posts)) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // The name must belong to the winning score: R40 with 40 shows that the row was replaced
        // as a whole, not field by field.
        Assert.Equal("""{"leaderboard":[{"username":"R40","device_id":"dev-race","score":40}]}""", await s_http.GetStringAsync(one.Board(board)));
        Assert.Equal(await s_http.GetStringAsync(one.Board(board)), await s_http.GetStringAsync(two.Board(board)));
    }
}
