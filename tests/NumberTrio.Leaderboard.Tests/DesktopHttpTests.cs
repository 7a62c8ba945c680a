/*
 * Checks which addresses DesktopHttp accepts, how it reports a refusal, that it follows a redirect
 * and how it encodes a form. Replies come through callbacks, which the tests turn into tasks with
 * a time limit, so a lost reply fails instead of hanging. The first constructor argument decides
 * how those callbacks run; here they run in place.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Desktop.Platform;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Leaderboard.Tests;

public sealed class DesktopHttpTests
{
    [Theory]
    [InlineData("https://scores.example.org/leaderboard/leaderboard.php", true)]
    [InlineData("http://127.0.0.1:5080/leaderboard/leaderboard.php", true)]
    [InlineData("http://[::1]:5080/leaderboard/leaderboard.php", true)]
    [InlineData("http://localhost:5080/x", true)]
    [InlineData("http://127.8.9.10/x", true)]
    [InlineData("http://scores.example.org/leaderboard/leaderboard.php", false)]
    [InlineData("http://10.0.0.2/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Speaks_https_anywhere_and_http_only_to_this_machine(string url, bool allowed) =>
        Assert.Equal(allowed, DesktopHttp.IsAllowed(new Uri(url)));

    [Fact]
    public async Task Refuses_a_plain_http_address_off_this_machine_without_connecting()
    {
        var replies = new List<HttpReply>();
        using var http = new DesktopHttp(a => { lock (replies) a(); }, NullLogger.Instance);
        var done = new TaskCompletionSource();
        // The reply is added before SetResult, so the awaiting test finds it in the list.
        http.PostForm("http://scores.example.org/leaderboard/leaderboard.php", new Dictionary<string, string> { ["a"] = "b" }, r => { replies.Add(r); done.SetResult(); });
        await done.Task.WaitAsync(TimeSpan.FromSeconds(5));
        // Status 0 means that no HTTP answer came, and the text then holds the reason. Both are
        // compared by value.
        Assert.Equal(new HttpReply(0, "refused: only https, or http to this machine"), replies.Single());
    }

    [Fact]
    public async Task Follows_a_redirect_on_this_machine_and_sends_the_form_in_order()
    {
        string? form = null;
        await using var server = await CannedServer.StartAsync(async ctx =>
        {
            // One handler plays three parts: /old redirects, a POST stores its raw body in form,
            // and any other read answers "moved here".
            if (ctx.Request.Path == "/old") ctx.Response.Redirect("/leaderboard/leaderboard.php");
            else if (HttpMethods.IsPost(ctx.Request.Method)) form = await new StreamReader(ctx.Request.Body).ReadToEndAsync();
            else await ctx.Response.WriteAsync("moved here");
        });
        using var http = new DesktopHttp(a => a(), NullLogger.Instance);
        var got = new TaskCompletionSource<HttpReply>();
        http.Get(server.BaseUrl + "/old", got.SetResult);
        Assert.Equal(new HttpReply(200, "moved here"), await got.Task.WaitAsync(TimeSpan.FromSeconds(10)));

        var posted = new TaskCompletionSource<HttpReply>();
        http.PostForm(server.Url, new OrderedForm([new("username", "数 &="), new("score", "5"), new("country", "Unknown"), new("device_id", "d")]), posted.SetResult);
        Assert.Equal(200, (await posted.Task.WaitAsync(TimeSpan.FromSeconds(10))).Status);
        // Form encoding turns a space into +, & into %26 and = into %3D, and writes 数 as its three
        // UTF-8 bytes.
        Assert.Equal("username=%E6%95%B0+%26%3D&score=5&country=Unknown&device_id=d", form);
    }

    /// <summary>
    /// Dictionary does not promise an enumeration order, so this list-backed form fixes the order
    /// that the encoded text is checked against.
    /// </summary>
    private sealed class OrderedForm(List<KeyValuePair<string, string>> fields) : IReadOnlyDictionary<string, string>
    {
        public string this[string key] => fields.First(f => f.Key == key).Value;
        public IEnumerable<string> Keys => fields.Select(f => f.Key);
        public IEnumerable<string> Values => fields.Select(f => f.Value);
        public int Count => fields.Count;
        public bool ContainsKey(string key) => fields.Exists(f => f.Key == key);
        /// <summary>
        /// An empty result is ambiguous, so ContainsKey settles it: true for a key stored with an
        /// empty value, false for a missing key.
        /// </summary>
        public bool TryGetValue(string key, out string value) => (value = fields.FirstOrDefault(f => f.Key == key).Value ?? "") != "" || ContainsKey(key);
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => fields.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
