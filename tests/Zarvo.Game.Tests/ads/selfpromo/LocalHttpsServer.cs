/*
 * Serves canned answers over real TLS, so that download code can be tested without leaving the
 * machine. The constructor starts the accept loop, which hands each connection to its own Handle
 * task; that task reads one request, counts it, looks up its route, answers and closes. Tests
 * change routes and read counts while those tasks run, so both tables are concurrent dictionaries.
 * A client reaches the server only through TrustingHandler, which pins the certificate made at
 * construction. The picture helper beneath builds bodies whose byte size follows exactly from
 * width and height.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Zarvo.Game.Tests.Ads;

/// <summary>
/// A small HTTPS server on 127.0.0.1 (ephemeral port) with a fresh self-signed certificate that only
/// <see cref="TrustingHandler"/> trusts. Each path answers as its route says: a status, a body, a missing length,
/// a transfer cut short, a stall until the server stops, or a sequence of statuses for successive requests. Requests are counted per path.
/// </summary>
internal sealed class LocalHttpsServer : IDisposable
{
    /// <summary>
    /// Stall overrides the rest. A non-empty Statuses takes the place of Status, and its last entry
    /// repeats for further requests. NoLength leaves out Content-Length, and a CutAt of zero or
    /// more sends at most that many body bytes; -1 sends them all.
    /// </summary>
    public sealed record Route(int Status = 200, byte[]? Body = null, bool NoLength = false, bool Stall = false, int[]? Statuses = null,
        int CutAt = -1);

    private readonly TcpListener listener;
    private readonly X509Certificate2 certificate;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, Route> routes = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly Task loop;
    private readonly string thumbprint;
    /// <summary>
    /// Lets a test stop the server early while the test class disposes it again at the end.
    /// </summary>
    private bool disposed;

    public LocalHttpsServer()
    {
        certificate = CreateCertificate();
        thumbprint = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started last, since the loop needs the listener and its connections need the
        // certificate.
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Origin => "https://127.0.0.1:" + Port;

    public void Serve(string path, Route route) => routes[path] = route;

    public void Serve(string path, string text) => routes[path] = new Route(Body: Encoding.UTF8.GetBytes(text));

    public void Serve(string path, byte[] body) => routes[path] = new Route(Body: body);

    /// <summary>
    /// Counts requests whose path was read, including those answered 404 or stalled. A connection
    /// that fails in the TLS handshake is not counted.
    /// </summary>
    public int Hits(string path) => hits.TryGetValue(path, out var n) ? n : 0;

    public int TotalHits => hits.Values.Sum();

    /// <summary>A handler that trusts this server's certificate and nothing else, and follows no redirect.</summary>
    public HttpMessageHandler TrustingHandler()
    {
        var expected = thumbprint;
        // The callback alone decides: chain and host name errors are ignored, and only a matching
        // SHA-256 thumbprint passes.
        return new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, _) =>
                    cert is not null && new X509Certificate2(cert).GetCertHashString(HashAlgorithmName.SHA256) == expected,
            },
        };
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Cancelled before the listener stops, so the accept loop sees the cancellation and ends
        // quietly; it also releases stalled requests.
        stop.Cancel();
        listener.Stop();
        try
        {
            // Bounded, so that a stuck loop cannot hang the test run; an error from the loop
            // itself is dropped.
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
        certificate.Dispose();
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // Clients match an IP address against the alternative names, so the loopback address is
        // entered there as well as in the subject.
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // A day of margin on both sides keeps the certificate valid under small clock differences.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exported and loaded again so that the result carries its own private key after key and
        // cert are disposed; TLS on Windows also cannot use a purely in-memory key.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            // Not awaited, so a stalled connection does not keep others from being accepted.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var ssl = new SslStream(client.GetStream());
                await ssl.AuthenticateAsServerAsync(certificate);
                var path = await ReadRequestPath(ssl);
                if (path is null) return;
                // The number of this request for its path, starting at 1; it picks the entry from
                // Statuses below.
                var count = hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var route = routes.TryGetValue(path, out var r) ? r : new Route(404, Encoding.UTF8.GetBytes("not found"));
                if (route.Stall)
                {
                    // The empty continuation absorbs the cancellation, so the task ends normally
                    // and closes the connection without an answer.
                    await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { });
                    return;
                }
                // With {503, 200} the first request gets index 0 and 503, the second index 1 and
                // 200, and a third stays at index 1.
                var status = route.Statuses is { Length: > 0 } s ? s[Math.Min(count - 1, s.Length - 1)] : route.Status;
                // Only a 200 carries a body; other statuses go out with length 0.
                var body = status == 200 ? route.Body ?? Array.Empty<byte>() : Array.Empty<byte>();
                var head = new StringBuilder("HTTP/1.1 " + status + " X\r\nConnection: close\r\n");
                // Without this header the client learns the end of the body only from the closed
                // connection.
                if (!route.NoLength) head.Append("Content-Length: " + body.Length + "\r\n");
                head.Append("\r\n");
                await ssl.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                // A cut transfer announces the whole length and closes part-way.
                await ssl.WriteAsync(route.CutAt >= 0 ? body.AsMemory(0, Math.Min(route.CutAt, body.Length)) : body);
                await ssl.FlushAsync();
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or ObjectDisposedException
                                          or OperationCanceledException or SocketException)
            {
                // A client that gave up (timeout) or refused the certificate.
            }
        }
    }

    /// <summary>
    /// Gives the second word of the request line, query included, or null when the client closes
    /// early, the headers do not end within 8192 bytes, or the line has fewer than two words.
    /// </summary>
    private static async Task<string?> ReadRequestPath(Stream stream)
    {
        var buffer = new byte[8192];
        var total = 0;
        while (total < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(total));
            if (read == 0) return null;
            total += read;
            // Decodes everything received so far, so a blank line split across two reads is still
            // found.
            var text = Encoding.ASCII.GetString(buffer, 0, total);
            if (!text.Contains("\r\n\r\n")) continue;
            // "GET /p.bmp HTTP/1.1" gives "/p.bmp".
            var parts = text[..text.IndexOf('\r')].Split(' ');
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }
}

/// <summary>Small uncompressed pictures for the tests: a 24-bit BMP of the given size and colour.</summary>
internal static class TestPictures
{
    public static byte[] Bmp(int width, int height, byte r = 200, byte g = 80, byte b = 40)
    {
        // BMP rows are padded to a multiple of four bytes: width 30 needs 90 and takes 92, width 8
        // needs 24 and takes 24.
        var row = (width * 3 + 3) & ~3;
        // The 54 bytes are the 14-byte file header and the 40-byte info header; the pixels start
        // right after them.
        var size = 54 + row * height;
        var data = new byte[size];
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        BitConverter.GetBytes(size).CopyTo(data, 2);
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(width).CopyTo(data, 18);
        BitConverter.GetBytes(height).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)24).CopyTo(data, 28);
        BitConverter.GetBytes(row * height).CopyTo(data, 34);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = 54 + y * row + x * 3;
                // BMP stores blue, green, red; the padding bytes stay zero.
                data[at] = b;
                data[at + 1] = g;
                data[at + 2] = r;
            }
        return data;
    }
}
