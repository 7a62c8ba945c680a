/*
 * Runs a Kestrel server on a loopback port, passes each request to one handler and counts it in
 * Requests. StartAsync starts the app first, because the port is known only then, and builds
 * BaseUrl and Url from it. With https it serves a self-signed certificate made once on first use,
 * and a client accepts it by passing Trusted as its certificate check. DisposeAsync gives running
 * handlers three seconds to end.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace NumberTrio.Leaderboard.Tests;

/// <summary>A loopback server that answers every request with the handler given: the hostile peers of the client tests.</summary>
public sealed class CannedServer : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private CannedServer(WebApplication app, string baseUrl)
    {
        m_app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string Url => BaseUrl + "/leaderboard/leaderboard.php";

    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it; requests may
    /// be counted on several threads at once.
    /// </summary>
    public int Requests;

    /// <summary>The certificate of <see cref="StartAsync"/> with https, trusted by the tests' client only.</summary>
    public static readonly Lazy<X509Certificate2> Certificate = new(MakeCertificate);

    public static async Task<CannedServer> StartAsync(RequestDelegate handler, bool https = false)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Port 0 lets the system pick a free port; the real one is read from app.Urls after
            // the start.
            k.Listen(IPAddress.Loopback, 0, l =>
            {
                if (https) l.UseHttps(Certificate.Value);
            });
            // Kestrel otherwise aborts a response that its client reads too slowly; null turns
            // that limit off.
            k.Limits.MinResponseDataRate = null;
        });
        var app = builder.Build();
        // The lambda captures the variable, not its value, so it sees the instance assigned after
        // the start. The address is handed out only when this method returns, by which time self
        // is set.
        CannedServer? self = null;
        app.Run(ctx =>
        {
            Interlocked.Increment(ref self!.Requests);
            return handler(ctx);
        });
        await app.StartAsync();
        string url = app.Urls.First().TrimEnd('/');
        self = new CannedServer(app, url);
        return self;
    }

    public static bool Trusted(object sender, X509Certificate? cert, X509Chain? chain, System.Net.Security.SslPolicyErrors errors) =>
        cert is not null && cert.GetCertHashString() == Certificate.Value.GetCertHashString();

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PFX round trip gives a certificate with its own private key, which stays usable
        // after key and cert are disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            await m_app.StopAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            // A handler that never answers is cut off here.
        }
        await m_app.DisposeAsync();
    }
}
