/*
 * Builds the web application that stores and serves the scores. Build reads the settings, picks
 * one ScoreStore, sets the size and rate limits, creates the table and only then maps the routes.
 * Each route hands its board name to Read or Post, which check the input with Submission, call the
 * store and answer JSON through Json or Error. An unknown board shape is answered 404, a bad field
 * 400, a body over the cap 413 and a client over its rate 429.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace NumberTrio.Leaderboard;

/// <summary>
/// The lower-case property names are the JSON keys themselves, as no naming policy is set:
/// {"leaderboard":[{"username":"Ann","device_id":"a1","score":500}]}. Renaming one changes what
/// clients read.
/// </summary>
public sealed record BoardReply(List<ScoreEntry> leaderboard);

/// <summary>
/// False is a normal answer with status 200: the submission was valid but did not beat the score
/// already kept.
/// </summary>
public sealed record PostReply(bool accepted);

public sealed record ErrorReply(string error);

[JsonSerializable(typeof(BoardReply))]
[JsonSerializable(typeof(PostReply))]
[JsonSerializable(typeof(ErrorReply))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;

/// <summary>
/// The leaderboard service: "/leaderboard/leaderboard.php" (the default board) and
/// "/{board}/leaderboard/leaderboard.php" answer a GET with the whole board, a GET with "?deviceId="
/// with that device's entry, and a form POST (username, score, country, device_id) that keeps the
/// device's best. Every field is checked, bodies are capped and every client address is rate-limited.
/// </summary>
public static class LeaderboardServer
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why Build spells that one out in
    /// full.
    /// </summary>
    public const string Path = "/leaderboard/leaderboard.php";
    /// <summary>
    /// This name also passes the board rule, so "/default" put before the path reaches the same
    /// board as the bare path.
    /// </summary>
    public const string DefaultBoard = "default";

    /// <summary>
    /// Returns the application ready to run, with its table already created. The caller's configure
    /// step runs before any setting is read, so configuration it adds still decides the store and
    /// the limits.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        configure?.Invoke(builder);
        var section = builder.Configuration.GetSection("Leaderboard");
        builder.Services.Configure<LeaderboardOptions>(section);
        // These values are read once, for the set-up below; the handlers receive theirs through
        // IOptions. A missing section gives the defaults.
        var options = section.Get<LeaderboardOptions>() ?? new LeaderboardOptions();

        string? postgres = builder.Configuration.GetConnectionString("Postgres");
        // A blank connection string counts as none and selects SQLite. A relative SqlitePath is
        // resolved against the content root, not against the directory the process was started
        // from.
        ScoreStore store = string.IsNullOrWhiteSpace(postgres)
            ? new SqliteScoreStore(System.IO.Path.GetFullPath(options.SqlitePath, builder.Environment.ContentRootPath))
            : new PostgresScoreStore(postgres);
        builder.Services.AddSingleton(store);

        builder.WebHost.ConfigureKestrel(k =>
        {
            // Kestrel counts the bytes as they are read, so this also caps a body sent without a
            // Content-Length, which the early check in Post cannot judge.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            // The form has four fields, so these limits leave room to spare while bounding what
            // the form reader collects before Post checks anything.
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 512;
            f.MultipartBodyLengthLimit = options.MaxBodyBytes;
        });
        // The same condition guards UseRateLimiter further down, because the middleware needs
        // these services. With 0 here the separate limit on posts is off as well.
        if (options.RequestsPerMinute > 0) builder.Services.AddRateLimiter(r => ConfigureLimits(r, options));

        var app = builder.Build();
        // Creating the table before the first request: a server that cannot reach its database says so at start.
        store.InitialiseAsync().GetAwaiter().GetResult();
        app.Logger.LogInformation("Leaderboard storage: {Kind}", store.Kind);
        if (options.RequestsPerMinute > 0) app.UseRateLimiter();

        app.MapGet(Path, (HttpContext ctx, ScoreStore s, IOptions<LeaderboardOptions> o) => Read(ctx, s, o.Value, DefaultBoard));
        app.MapGet("/{board}" + Path, (HttpContext ctx, string board, ScoreStore s, IOptions<LeaderboardOptions> o) => Read(ctx, s, o.Value, board));
        app.MapPost(Path, (HttpContext ctx, ScoreStore s, IOptions<LeaderboardOptions> o) => Post(ctx, s, o.Value, DefaultBoard));
        app.MapPost("/{board}" + Path, (HttpContext ctx, string board, ScoreStore s, IOptions<LeaderboardOptions> o) => Post(ctx, s, o.Value, board));
        app.MapGet("/health", () => Results.Text("ok"));
        return app;
    }

    /// <summary>
    /// A request has to pass both limiters. With the defaults, the 21st POST of an address within
    /// one window is refused even though its total of 120 is not used up. Nothing is queued, so a
    /// refusal is immediate.
    /// </summary>
    private static void ConfigureLimits(Microsoft.AspNetCore.RateLimiting.RateLimiterOptions r, LeaderboardOptions options)
    {
        r.RejectionStatusCode = (int)HttpStatusCode.TooManyRequests;
        // Behind a load balancer every request comes from the balancer: there the balancer limits per client.
        r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(ctx => RateLimitPartition.GetFixedWindowLimiter(
                Address(ctx), _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RequestsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 })),
            PartitionedRateLimiter.Create<HttpContext, string>(ctx => HttpMethods.IsPost(ctx.Request.Method)
                ? RateLimitPartition.GetFixedWindowLimiter("post:" + Address(ctx), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, options.PostsPerMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
                })
                : RateLimitPartition.GetNoLimiter("read")));
    }

    /// <summary>
    /// Connections without a remote address all share the single "unknown" allowance.
    /// </summary>
    private static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// The mere presence of deviceId selects the one-device answer, which is a list of the same
    /// shape and is empty when that device has no score.
    /// </summary>
    private static async Task<IResult> Read(HttpContext ctx, ScoreStore store, LeaderboardOptions options, string board)
    {
        if (!Submission.IsBoard(board)) return Results.NotFound();
        var query = ctx.Request.Query;
        List<ScoreEntry> rows;
        if (query.TryGetValue("deviceId", out var ids))
        {
            // A repeated deviceId is refused rather than guessed at, and "?deviceId=" fails the
            // shape check instead of falling through to the whole board.
            if (ids.Count != 1 || !Submission.IsDeviceId(ids[0])) return Error("deviceId must be 1 to 64 letters, digits, '-' or '_'");
            rows = await store.DeviceAsync(board, ids[0]!, ctx.RequestAborted);
        }
        else
        {
            rows = await store.TopAsync(board, Math.Max(1, options.MaxRows), ctx.RequestAborted);
        }
        return Json(new BoardReply(rows));
    }

    private static async Task<IResult> Post(HttpContext ctx, ScoreStore store, LeaderboardOptions options, string board)
    {
        if (!Submission.IsBoard(board)) return Results.NotFound();
        // Without a Content-Length the comparison with null is false, and the request goes on to
        // be stopped by Kestrel's cap during the read below.
        if (ctx.Request.ContentLength > options.MaxBodyBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        if (!ctx.Request.HasFormContentType) return Error("a form (application/x-www-form-urlencoded) is expected");
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            // A body that passes the cap while being read arrives here as a 413 and keeps that
            // status; other read failures are answered 400.
            return e is BadHttpRequestException { StatusCode: 413 } ? Results.StatusCode(StatusCodes.Status413PayloadTooLarge) : Error("the form could not be read");
        }
        // The fields are checked in a fixed order and the first failure decides the message, so a
        // form with several bad fields names only one.
        if (!One(form, "username", out string name) || !Submission.IsName(name)) return Error("username must be 1 to 16 printable characters");
        if (!One(form, "score", out string scoreText) || !Submission.TryScore(scoreText, out int score))
            return Error($"score must be a whole number from 0 to {Submission.ScoreMax}");
        if (!One(form, "country", out string country) || !Submission.IsCountry(country)) return Error("country must be two capital letters or \"Unknown\"");
        if (!One(form, "device_id", out string device) || !Submission.IsDeviceId(device)) return Error("device_id must be 1 to 64 letters, digits, '-' or '_'");
        // Only a form whose four fields all passed gets this far, and the store relies on that: it
        // does no checking of its own.
        bool accepted = await store.SubmitAsync(board, device, name, score, country, ctx.RequestAborted);
        return Json(new PostReply(accepted));
    }

    /// <summary>
    /// Accepts a field only when it is present exactly once. On failure the value is an empty
    /// string, so callers must test the result first.
    /// </summary>
    private static bool One(IFormCollection form, string key, out string value)
    {
        value = "";
        if (!form.TryGetValue(key, out var values) || values.Count != 1 || values[0] is null) return false;
        value = values[0]!;
        return true;
    }

    // Names in any script go out as themselves; only what could break out of a string is escaped.
    private static readonly JsonSerializerOptions s_json = new()
    {
        TypeInfoResolver = ServerJsonContext.Default,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    /// <summary>
    /// The type information comes from ServerJsonContext, so a new reply type must be listed there
    /// or serialising it throws.
    /// </summary>
    private static IResult Json<T>(T value) =>
        Results.Text(JsonSerializer.Serialize(value, s_json.GetTypeInfo(typeof(T))), "application/json", System.Text.Encoding.UTF8);

    private static IResult Error(string why) =>
        Results.Text(JsonSerializer.Serialize(new ErrorReply(why), s_json.GetTypeInfo(typeof(ErrorReply))), "application/json", System.Text.Encoding.UTF8, 400);
}
