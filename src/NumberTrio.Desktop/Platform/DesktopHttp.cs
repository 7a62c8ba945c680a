using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Desktop.Platform;

/// <summary>Limits of one exchange.</summary>
public sealed record HttpLimits
{
    /// <summary>From the request's start to the last byte of the body; a server that trickles is cut off here.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>An answer longer than this is dropped unread (a leaderboard of 1,000 rows is about 80 kB).</summary>
    public int MaxResponseBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>Redirects followed by a GET before it gives up; a POST follows none.</summary>
    public int MaxRedirects { get; init; } = 3;
}

/// <summary>
/// The desktop's HTTP over one shared <see cref="HttpClient"/>. Every exchange runs on the thread
/// pool and hands its <see cref="HttpReply"/> to <c>post</c> (the stage's <c>Post</c>), so a frame
/// never waits on the network. Failures never throw: they come back as status 0 with the reason
/// as the text. Only https is spoken, except to loopback addresses, and a redirect may not step
/// from https down to http.
/// </summary>
public sealed class DesktopHttp : IHttp, IDisposable
{
    private readonly Action<Action> m_post;
    private readonly ILogger m_log;
    private readonly HttpLimits m_limits;
    private readonly HttpClient m_client;

    public DesktopHttp(Action<Action> post, ILogger log, HttpLimits? limits = null)
        : this(post, log, limits, certificateCheck: null)
    {
    }

    /// <summary>Tests trust their own loopback certificate through <paramref name="certificateCheck"/>.</summary>
    internal DesktopHttp(Action<Action> post, ILogger log, HttpLimits? limits, System.Net.Security.RemoteCertificateValidationCallback? certificateCheck)
    {
        m_post = post;
        m_log = log;
        m_limits = limits ?? new HttpLimits();
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here, one by one, so that each target passes the address rule.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = m_limits.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        if (certificateCheck is not null) handler.SslOptions.RemoteCertificateValidationCallback = certificateCheck;
        m_client = new HttpClient(handler, disposeHandler: true)
        {
            // The exchange's own token bounds the time; this one would only cover the headers.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = m_limits.MaxResponseBytes,
        };
        m_client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("NumberTrio", "1.0"));
    }

    public void Get(string url, Action<HttpReply> done) =>
        Run(() => new HttpRequestMessage(HttpMethod.Get, url), url, followRedirects: true, done);

    public void PostForm(string url, IReadOnlyDictionary<string, string> fields, Action<HttpReply> done)
    {
        // The fields go out in the order given; FormUrlEncodedContent keeps it.
        var pairs = fields.ToArray();
        Run(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(pairs) }, url, followRedirects: false, done);
    }

    /// <summary>https anywhere, http only to this machine.</summary>
    public static bool IsAllowed(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)));

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    private void Run(Func<HttpRequestMessage> request, string url, bool followRedirects, Action<HttpReply> done)
    {
        _ = Task.Run(async () =>
        {
            HttpReply reply;
            try
            {
                reply = await ExchangeAsync(request, url, followRedirects).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Nothing from the network may reach the game as an exception.
                reply = new HttpReply(0, e.Message);
            }
            if (!reply.Ok) m_log.LogInformation("HTTP {Url}: {Status} {Reason}", Redact(url), reply.Status, reply.Status == 0 ? reply.Text : "");
            m_post(() => done(reply));
        });
    }

    private async Task<HttpReply> ExchangeAsync(Func<HttpRequestMessage> makeRequest, string url, bool followRedirects)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return new HttpReply(0, "not an absolute address");
        if (!IsAllowed(uri)) return new HttpReply(0, "refused: only https, or http to this machine");

        using var cts = new CancellationTokenSource(m_limits.Timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using HttpRequestMessage request = makeRequest();
                request.RequestUri = uri;
                using HttpResponseMessage response = await m_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (followRedirects && status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    if (hop >= m_limits.MaxRedirects) return new HttpReply(0, "too many redirects");
                    Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps) return new HttpReply(0, "refused: a redirect from https to " + next.Scheme);
                    if (!IsAllowed(next)) return new HttpReply(0, "refused: a redirect to " + next.Scheme + " off this machine");
                    uri = next;
                    continue;
                }
                if (response.Content.Headers.ContentLength is long length && length > m_limits.MaxResponseBytes)
                    return new HttpReply(0, $"answer too large ({length} bytes)");
                string? text = await ReadCappedAsync(response.Content, cts.Token).ConfigureAwait(false);
                return text is null ? new HttpReply(0, $"answer larger than {m_limits.MaxResponseBytes} bytes") : new HttpReply(status, text);
            }
        }
        catch (Exception e) when (cts.IsCancellationRequested && e is OperationCanceledException or IOException or HttpRequestException)
        {
            return new HttpReply(0, $"timed out after {m_limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new HttpReply(0, e.Message);
        }
    }

    /// <summary>The body as text, or null once it passes the cap (whatever the headers claimed).</summary>
    private async Task<string?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > m_limits.MaxResponseBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        Encoding encoding = Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8, the only one our own server speaks.
            }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The query carries the device id: the log keeps the address without it.</summary>
    private static string Redact(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q] + "?…";
    }

    public void Dispose() => m_client.Dispose();
}
