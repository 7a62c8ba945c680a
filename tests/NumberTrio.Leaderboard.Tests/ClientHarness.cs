/*
 * Drives a LeaderBoard from the test's own thread. The constructor puts captured logs, a headless
 * device and a DesktopHttp into the process-wide GameServices, then hangs a viewport and the board
 * on a Stage. RunUntil ticks that stage until a condition holds, and RunToEnd waits for the post
 * and the board's rows. Dispose puts inert services back, so only one harness may be in use at a
 * time.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using NumberTrio.Desktop.Platform;
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Leaderboard;
using GameServices = NumberTrio.Game.Platform.Services;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>
/// The game's board component on a headless stage, over the desktop's real HTTP, ticked at about
/// 60 frames a second of wall time so that replies arrive the way they do in the game.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public readonly Stage Stage = new();
    public readonly CapturedLogs Logs = new();
    public readonly LeaderBoard Board;
    public readonly Node Content;
    private readonly DesktopHttp m_http;
    private bool m_postDone;

    public ClientHarness(string getUrl, string? postUrl = null, string deviceId = "dev-a", string name = "Ann", int score = 551,
        bool submit = true, HttpLimits? limits = null, System.Net.Security.RemoteCertificateValidationCallback? certificateCheck = null,
        string geoUrl = "")
    {
        // The services are in place before the board is created, so whatever it looks up belongs
        // to this test.
        GameServices.LoggerFactory = Logs;
        GameServices.Device = new HeadlessDevice { DeviceId = deviceId };
        // Stage.Post is the dispatcher through which DesktopHttp hands over its reply callbacks.
        m_http = new DesktopHttp(Stage.Post, Logs.CreateLogger("Http"), limits, certificateCheck);
        GameServices.Http = m_http;
        LeaderboardLayouts.Register(Stage.Templates);

        // The clipping height decides how many rows are active: with rows 87 apart, about 12 fit
        // into 1000. The test that counts active rows relies on this.
        var viewport = new Node("viewport") { Size = new Vector2(700f, 1000f), ClipChildren = true };
        Content = new Node("content") { Size = new Vector2(700f, 0f) };
        Content.SetAnchor(new Vector2(0.5f, 1f));
        viewport.AddChild(Content);
        Stage.Root.AddChild(viewport);
        var holder = new Node("board");
        Board = holder.AddBehaviour(new LeaderBoard
        {
            getApiUrl = getUrl,
            postApiUrl = postUrl ?? getUrl,
            geoApiUrl = geoUrl,
            username = name,
            currentScore = score,
            submit = submit,
            posObject = Content,
            SystemRegion = () => "JP",
        });
        // Subscribed before the holder joins the stage, so a post that finishes early cannot be
        // missed.
        Board.PostFinished += _ => m_postDone = true;
        Stage.Root.AddChild(holder);
    }

    public bool PostDone => m_postDone;

    /// <summary>Frames ticked and the longest one, while waiting.</summary>
    public int Frames { get; private set; }
    public TimeSpan LongestFrame { get; private set; }

    /// <summary>Ticks until <paramref name="done"/> holds or the wall-clock limit passes.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10)
    {
        // The condition is tested after a tick, so even one that already holds costs a frame, and
        // a limit of zero returns false without ticking.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long start = Stopwatch.GetTimestamp();
            Stage.Tick(1f / 60f);
            var frame = Stopwatch.GetElapsedTime(start);
            Frames++;
            if (frame > LongestFrame) LongestFrame = frame;
            if (done()) return true;
            // The pause makes up most of a 60 Hz frame. It comes after the measurement, so
            // LongestFrame covers only the time spent inside Tick.
            Thread.Sleep(15);
        }
        return false;
    }

    /// <summary>Both flows ended and every row is built.</summary>
    public bool RunToEnd(double seconds = 10) =>
        RunUntil(() => (!Board.submit || m_postDone) && (Board.Failed || (Board.Shown is { } s && Board.Rows.Count == s.Count)), seconds);

    public void Dispose()
    {
        // After this the client is unusable, so the inert services replace it for whatever runs
        // next.
        m_http.Dispose();
        GameServices.Http = new NoHttp();
        GameServices.Device = new HeadlessDevice();
        GameServices.LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance;
    }
}

/// <summary>Every log line, formatted, with its category.</summary>
public sealed class CapturedLogs : ILoggerFactory
{
    /// <summary>
    /// A concurrent queue, because HTTP work may log from other threads while the test reads.
    /// </summary>
    public readonly ConcurrentQueue<(string Category, LogLevel Level, string Text)> Lines = new();

    public bool Has(string start) => Lines.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// With no match FirstOrDefault yields a default tuple, whose Text is null, so the result is
    /// null rather than an exception.
    /// </summary>
    public string? First(string start) => Lines.FirstOrDefault(l => l.Text.StartsWith(start, StringComparison.Ordinal)).Text;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// True for every level, so messages that callers guard with this check are captured too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception goes only to the formatter. The standard Log extension methods format the
        /// message alone, so a captured line then lacks the exception's details.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((category, logLevel, formatter(state, exception)));
    }
}
