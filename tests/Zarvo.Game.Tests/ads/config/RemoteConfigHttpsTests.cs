/*
 * Runs RemoteConfigService against a small HTTPS server living inside the test class. The
 * constructor starts a loopback listener and the Serve loop, which hands each connection to its
 * own task. That task takes the path from the request and sends the bytes the answer delegate
 * returns, or a 404 when it returns null. A test therefore sets answer first, then fetches,
 * activates, and checks status and values. Dispose ends the loop before it releases the
 * certificate.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Vek;

namespace Zarvo.Game.Tests.Ads;

/// <summary>The remote configuration fetched over real HTTPS from a server on 127.0.0.1 whose certificate only this test trusts.</summary>
public sealed class RemoteConfigHttpsTests : IDisposable
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);
    private readonly X509Certificate2 certificate = SelfSigned();
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private Func<string, byte[]?> answer = _ => null;

    public RemoteConfigHttpsTests()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    private string Url(string path) => "https://127.0.0.1:" + Port + path;

    /// <summary>
    /// Accepts exactly the test's certificate by its thumbprint and ignores name and chain errors.
    /// It would therefore also accept this server under the name localhost, so in the redirect test
    /// the certificate is not what stops the other host.
    /// </summary>
    private SocketsHttpHandler Trusting() => new()
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, cert, _, _) => cert is not null && cert.GetCertHashString() == certificate.Thumbprint,
        },
    };

    [Fact]
    public async Task A_configuration_served_over_https_is_fetched_and_activated()
    {
        answer = path => path == "/remote.json" ? Ok("{\"ad_opts\":\"full_on=1\"}") : null;
        var service = new RemoteConfigService("", Url("/remote.json"), () => AdFixture.Epoch, Trusting());
        await service.FetchAsync(Hour);
        await service.ActivateAsync();
        Assert.Equal(LastFetchStatus.Success, service.LastFetchStatus);
        Assert.Equal("full_on=1", service.GetValue("ad_opts").StringValue);
    }

    [Fact]
    public async Task A_server_the_client_does_not_trust_is_a_failed_fetch()
    {
        answer = _ => Ok("{\"k\":\"v\"}");
        // A plain handler applies the system's trust rules, which reject the self-signed
        // certificate during the handshake. The failure must come back as a status, not as an
        // exception.
        var service = new RemoteConfigService("", Url("/remote.json"), () => AdFixture.Epoch, new SocketsHttpHandler());
        await service.FetchAsync(Hour);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (service.LastFetchStatus, service.LastFetchFailureReason));
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("oversize")]
    [InlineData("missing")]
    [InlineData("down")]
    public async Task A_slow_oversize_missing_or_down_source_is_a_failed_fetch(string kind)
    {
        // "slow" answers after 3 seconds against the 500 ms given to the service. "oversize" wraps
        // MaxBytes letters in 8 more characters, so the body is 8 bytes over. "missing" and "down"
        // both map to null, but "down" never gets as far as a 404.
        answer = path => kind switch
        {
            "slow" => Slow(),
            "oversize" => Ok("{\"k\":\"" + new string('x', RemoteConfigService.MaxBytes) + "\"}"),
            _ => null,
        };
        // Built before the listener stops, because a stopped listener no longer reports the port
        // it was bound to.
        var url = Url("/remote.json");
        if (kind == "down") listener.Stop();
        var service = new RemoteConfigService("", url, () => AdFixture.Epoch, Trusting(), TimeSpan.FromMilliseconds(500));
        service.SetDefaults(new Dictionary<string, string> { ["k"] = "default" });
        await service.FetchAsync(Hour);
        // Activating after a failed fetch must leave the default in place.
        await service.ActivateAsync();
        Assert.Equal(LastFetchStatus.Failure, service.LastFetchStatus);
        Assert.Equal("default", service.GetValue("k").StringValue);
    }

    private byte[] Redirect(string location) =>
        Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: " + location + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    /// <summary>
    /// A redirect on the configured host is followed; one to another host (here the same server under another name,
    /// which would answer) is a failed fetch that never reaches it.
    /// </summary>
    [Theory]
    [InlineData("same host", true)]
    [InlineData("other host", false)]
    public async Task Only_a_redirect_on_the_configured_host_is_followed(string kind, bool followed)
    {
        var hits = 0;
        var elsewhere = kind == "same host" ? Url("/moved.json") : "https://localhost:" + Port + "/moved.json";
        answer = path => path switch
        {
            "/remote.json" => Redirect(elsewhere),
            "/moved.json" => Interlocked.Increment(ref hits) > 0 ? Ok("{\"ad_opts\":\"full_on=1\"}") : null,
            _ => null,
        };
        var service = new RemoteConfigService("", Url("/remote.json"), () => AdFixture.Epoch, Trusting());
        await service.FetchAsync(Hour);
        await service.ActivateAsync();
        Assert.Equal(followed ? LastFetchStatus.Success : LastFetchStatus.Failure, service.LastFetchStatus);
        Assert.Equal(followed ? 1 : 0, hits);
        Assert.Equal(followed ? "full_on=1" : "", service.GetValue("ad_opts").StringValue);
    }

    private byte[]? Slow()
    {
        // Blocks only this connection's task; the accept loop goes on.
        Thread.Sleep(3000);
        return Ok("{}");
    }

    private static byte[] Ok(string body)
    {
        // Content-Length counts bytes, not characters, so the body is encoded before the head is
        // written.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(bytes).ToArray();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancelling the token or stopping the listener makes this throw, and either one
                // ends the loop.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // One task per connection, so a slow answer does not hold up the next client. Each
            // connection serves one request, which is why the replies say "Connection: close"; a
            // followed redirect arrives as a new connection.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        using var ssl = new SslStream(client.GetStream());
                        await ssl.AuthenticateAsServerAsync(certificate);
                        var buffer = new byte[4096];
                        var read = await ssl.ReadAsync(buffer);
                        var request = Encoding.ASCII.GetString(buffer, 0, read);
                        // The second word of the request line is the path: "GET /remote.json
                        // HTTP/1.1" gives "/remote.json".
                        var path = request.Split(' ').ElementAtOrDefault(1) ?? "";
                        var response = answer(path) ?? Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                        await ssl.WriteAsync(response);
                    }
                    catch (Exception)
                    {
                        // A client that gave up or refused the certificate.
                    }
                }
            });
        }
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The address goes in as a subject alternative name, where clients look when they match a
        // host to a certificate.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The key and the first certificate are disposed on return. The copy loaded from the PFX
        // bytes carries its own private key, which the server needs for the handshake.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        certificate.Dispose();
    }
}
