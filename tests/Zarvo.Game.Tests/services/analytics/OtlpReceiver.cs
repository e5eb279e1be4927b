using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zarvo.Game.Tests.Services;

/// <summary>One log record as an OTLP collector received it: its body and its attributes as text.</summary>
internal sealed record ReceivedLog(string Body, Dictionary<string, string> Attributes, Dictionary<string, string> Resource);

/// <summary>
/// A minimal OTLP/HTTP logs receiver on 127.0.0.1 and an ephemeral port: reads HTTP/1.1 requests (length-delimited
/// or chunked), decodes the protobuf ExportLogsServiceRequest by hand and answers 200 with an empty response.
/// </summary>
internal sealed class OtlpReceiver : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Also the lock object for both lists, paths included.
    /// </summary>
    private readonly List<ReceivedLog> logs = new();
    private readonly List<string> paths = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    public OtlpReceiver()
    {
        // Listening begins before the constructor returns, so Port is valid and clients can
        // connect at once.
        listener.Start();
        thread = new Thread(AcceptLoop) { IsBackground = true, Name = "otlp-receiver" };
        thread.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Endpoint => "http://127.0.0.1:" + Port + "/v1/logs";

    public List<ReceivedLog> Logs
    {
        // Returns a copy, so callers can enumerate it while workers go on adding.
        get { lock (logs) return logs.ToList(); }
    }

    public List<string> Paths
    {
        // Locks logs, not paths, because Serve fills both lists under that lock. There is one path
        // per request, however many records it carried.
        get { lock (logs) return paths.ToList(); }
    }

    /// <summary>Waits (bounded) until at least the given number of records arrived.</summary>
    public bool WaitFor(int count, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (Logs.Count >= count) return true;
            Thread.Sleep(20);
        }
        // One last look catches records that came in during the final sleep. Running out of time
        // gives false, not an exception.
        return Logs.Count >= count;
    }

    public void Dispose()
    {
        // Cancelling first lets the loops see the stop. Stopping the listener then breaks the
        // blocking accept with an exception, which ends AcceptLoop, and the join waits for that at
        // most two seconds.
        stop.Cancel();
        listener.Stop();
        thread.Join(TimeSpan.FromSeconds(2));
    }

    private void AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            // A client may keep its connection open between requests, so serving it on the accept
            // thread would shut out the others.
            var worker = new Thread(() => Serve(client)) { IsBackground = true };
            worker.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using var _ = client;
        // A read that waits longer than ten seconds throws an IOException, which ends this worker
        // quietly below.
        client.ReceiveTimeout = 10000;
        var stream = client.GetStream();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var head = ReadHead(stream);
                if (head is null) return;
                var lines = head.Split("\r\n");
                // The request line has the form "POST /v1/logs HTTP/1.1", so the second word is
                // the path.
                var path = lines[0].Split(' ')[1];
                var headers = lines.Skip(1).Where(l => l.Contains(':'))
                    .ToDictionary(l => l[..l.IndexOf(':')].Trim().ToLowerInvariant(), l => l[(l.IndexOf(':') + 1)..].Trim());
                byte[] body;
                // A chunked body carries no total length, so that case is tested first. With
                // neither header the body is empty and decodes to no records.
                if (headers.TryGetValue("transfer-encoding", out var te) && te.Contains("chunked")) body = ReadChunked(stream);
                else body = ReadExactly(stream, int.Parse(headers.GetValueOrDefault("content-length", "0")));
                var decoded = Decode(body);
                // Storing comes before the reply, so once a client has its 200 the records are
                // visible to the test. Decoding is done outside the lock.
                lock (logs)
                {
                    paths.Add(path);
                    logs.AddRange(decoded);
                }
                // An empty protobuf message is zero bytes long. Stating that length lets the
                // client reuse the connection.
                var reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/x-protobuf\r\nContent-Length: 0\r\n\r\n");
                stream.Write(reply);
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private static string? ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        while (true)
        {
            // Reading single bytes avoids taking any of the body along with the head. A negative
            // value means the client has closed, which is the normal end of a connection.
            var b = stream.ReadByte();
            if (b < 0) return null;
            bytes.Add((byte)b);
            var n = bytes.Count;
            // The head ends at the first empty line, and its four closing bytes are left out of
            // the result.
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray(), 0, n - 4);
        }
    }

    private static byte[] ReadExactly(Stream stream, int count)
    {
        var buffer = new byte[count];
        // A stream that ends early throws EndOfStreamException, an IOException that Serve catches.
        stream.ReadExactly(buffer, 0, count);
        return buffer;
    }

    private static byte[] ReadChunked(NetworkStream stream)
    {
        var body = new MemoryStream();
        while (true)
        {
            var sizeLine = ReadLine(stream);
            // The size is hexadecimal and may be followed by an extension: "1a;x" means 26 bytes.
            var size = Convert.ToInt32(sizeLine.Split(';')[0], 16);
            if (size == 0)
            {
                // Takes the empty line after the last chunk, leaving the stream at the start of
                // the next request.
                ReadLine(stream);
                return body.ToArray();
            }
            body.Write(ReadExactly(stream, size));
            // Takes the line break that follows the chunk's data; left there, it would be read as
            // the next size.
            ReadLine(stream);
        }
    }

    private static string ReadLine(NetworkStream stream)
    {
        var sb = new StringBuilder();
        int b;
        while ((b = stream.ReadByte()) >= 0 && b != '\n') if (b != '\r') sb.Append((char)b);
        return sb.ToString();
    }

    // ExportLogsServiceRequest { 1: ResourceLogs { 2: ScopeLogs { 2: LogRecord { 5: body, 6: attributes } } } }
    public static List<ReceivedLog> Decode(byte[] request)
    {
        var result = new List<ReceivedLog>();
        foreach (var resourceLogs in Fields(request, 1))
        {
            // ResourceLogs { 1: Resource { 1: attributes } }
            var resource = new Dictionary<string, string>();
            foreach (var r in Fields(resourceLogs, 1))
                foreach (var kv in Fields(r, 1))
                    resource[Encoding.UTF8.GetString(Fields(kv, 1).FirstOrDefault() ?? Array.Empty<byte>())] =
                        Fields(kv, 2).Select(AnyValueText).FirstOrDefault() ?? "";
            foreach (var scopeLogs in Fields(resourceLogs, 2))
                foreach (var record in Fields(scopeLogs, 2))
                {
                    var body = Fields(record, 5).Select(AnyValueText).FirstOrDefault() ?? "";
                    var attributes = new Dictionary<string, string>();
                    foreach (var kv in Fields(record, 6))
                    {
                        var key = Encoding.UTF8.GetString(Fields(kv, 1).FirstOrDefault() ?? Array.Empty<byte>());
                        attributes[key] = Fields(kv, 2).Select(AnyValueText).FirstOrDefault() ?? "";
                    }
                    result.Add(new ReceivedLog(body, attributes, resource));
                }
        }
        return result;
    }

    /// <summary>
    /// Returns the first text, boolean, integer or double found, written the same way in every
    /// culture. Other kinds of value are stepped over and end as an empty string.
    /// </summary>
    private static string AnyValueText(byte[] any)
    {
        var pos = 0;
        while (pos < any.Length)
        {
            var (field, wire) = Key(any, ref pos);
            switch (wire)
            {
                case 0:
                    var v = Varint(any, ref pos);
                    // Field 2 is the boolean, any other varint an integer. The cast to long
                    // restores negative numbers, which travel as large unsigned ones.
                    return field == 2 ? (v != 0 ? "true" : "false") : ((long)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
                case 1:
                    var d = BitConverter.ToDouble(any, pos);
                    pos += 8;
                    if (field == 4) return d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case 2:
                    var len = (int)Varint(any, ref pos);
                    var text = Encoding.UTF8.GetString(any, pos, len);
                    pos += len;
                    if (field == 1) return text;
                    break;
                case 5: pos += 4; break;
            }
        }
        return "";
    }

    /// <summary>The length-delimited payloads of one field number, in order.</summary>
    private static IEnumerable<byte[]> Fields(byte[] message, int wanted)
    {
        var pos = 0;
        var list = new List<byte[]>();
        while (pos < message.Length)
        {
            var (field, wire) = Key(message, ref pos);
            // Unwanted fields must still be stepped over by their exact size, or the next key
            // would be read from the middle of a value. An unknown wire type has no known size, so
            // reading stops with an exception.
            switch (wire)
            {
                case 0: Varint(message, ref pos); break;
                case 1: pos += 8; break;
                case 5: pos += 4; break;
                case 2:
                    var len = (int)Varint(message, ref pos);
                    if (field == wanted) list.Add(message[pos..(pos + len)]);
                    pos += len;
                    break;
                default: throw new InvalidDataException("wire type " + wire);
            }
        }
        return list;
    }

    private static (int Field, int Wire) Key(byte[] data, ref int pos)
    {
        // The low three bits are the wire type and the rest is the field number: 42 gives field 5,
        // type 2.
        var key = Varint(data, ref pos);
        return ((int)(key >> 3), (int)(key & 7));
    }

    private static ulong Varint(byte[] data, ref int pos)
    {
        ulong value = 0;
        var shift = 0;
        while (true)
        {
            var b = data[pos++];
            // Each byte adds seven bits, lowest group first, and a clear top bit marks the last.
            // The bytes AC 02 give 44 + (2 << 7) = 300.
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
            shift += 7;
        }
    }
}
