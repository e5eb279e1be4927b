using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Zarvo.Engine;

namespace Zarvo.App.Automation;

/// <summary>
/// The debug surface window tests drive the game through: a Unix socket that takes one JSON request a line and
/// answers one JSON line each. Requests are read on background threads and answered on the main thread between
/// frames, after a frame was drawn, so every answer matches what the window showed. It reads the scene and never
/// changes the game; input goes through the display server like a player's. It exists only when
/// <c>--automation PATH</c> is given.
/// </summary>
public sealed class AutomationChannel : IDisposable
{
    /// <summary>A request line longer than this is refused (and the connection closed).</summary>
    public const int MaxRequestBytes = 4096;

    /// <summary>The longest a wait may ask for.</summary>
    public const int MaxWaitMs = 300_000;

    private readonly Socket listener;
    private readonly string socketPath;
    private readonly SceneProbe probe;
    private readonly Func<bool> settled;
    private readonly ConcurrentQueue<Pending> arrived = new();
    private readonly List<Pending> waiting = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frames;
    private volatile bool disposed;

    private AutomationChannel(Socket listener, string socketPath, string sceneName, Func<bool> settled)
    {
        this.listener = listener;
        this.socketPath = socketPath;
        this.settled = settled;
        probe = new SceneProbe(sceneName);
        new Thread(AcceptLoop) { IsBackground = true, Name = "automation accept" }.Start();
    }

    /// <summary>
    /// Listens at <paramref name="socketPath"/>, readable and writable by this user only; none, with a warning, when
    /// the socket can't be made there (a file that is not a socket is never replaced).
    /// </summary>
    public static AutomationChannel? Open(string socketPath, string sceneName, Func<bool> settled)
    {
        var full = Path.GetFullPath(socketPath);
        if (OperatingSystem.IsWindows())
        {
            Log.Warning("automation: owner-only sockets need a Unix system; no automation channel");
            return null;
        }
        try
        {
            var folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var existing = new FileInfo(full);
            if (existing.Exists || existing.LinkTarget is not null)
            {
                // A socket left by an earlier run is taken over; anything else is someone's file.
                if ((existing.Attributes & FileAttributes.ReparsePoint) != 0 || !IsSocket(full))
                {
                    Log.Warning("automation: " + full + " exists and is not a socket; no automation channel");
                    return null;
                }
                File.Delete(full);
            }
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint(full));
                File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                socket.Listen(4);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            Log.Info("automation: listening on " + full);
            return new AutomationChannel(socket, full, sceneName, settled);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SocketException or ArgumentException or NotSupportedException)
        {
            Log.Warning("automation: can't listen on " + full + ": " + e.Message);
            return null;
        }
    }

    private static bool IsSocket(string path)
    {
        try
        {
            // Only a socket refuses to be opened as a file with this error; a plain file opens.
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>The main thread's turn, once a frame is drawn: takes new requests, answers what can be answered.</summary>
    public void FrameDrawn()
    {
        frames++;
        while (arrived.TryDequeue(out var request))
        {
            request.StartFrame = frames;
            waiting.Add(request);
        }
        if (waiting.Count == 0) return;
        SceneState? state = null;
        var now = clock.ElapsedMilliseconds;
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var pending = waiting[i];
            if (pending.Connection.Closed)
            {
                waiting.RemoveAt(i);
                continue;
            }
            state ??= probe.Read(frames, settled);
            var request = pending.Request;
            var met = request.op == "query" || AutomationCondition.Holds(request, state, frames - pending.StartFrame);
            var late = now >= pending.Deadline;
            if (!met && !late) continue;
            waiting.RemoveAt(i);
            pending.Connection.Send(new AutomationAnswer
            {
                id = request.id,
                ok = met,
                error = met ? null : "timed out after " + request.timeoutMs + " ms waiting for " + AutomationCondition.Describe(request),
                state = state,
            });
        }
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var connection = new Connection(client);
            new Thread(() => ReadLoop(connection)) { IsBackground = true, Name = "automation client" }.Start();
        }
    }

    private void ReadLoop(Connection connection)
    {
        try
        {
            using var reader = new StreamReader(new NetworkStream(connection.Socket, ownsSocket: false), Encoding.UTF8);
            var line = new StringBuilder();
            while (!disposed)
            {
                var c = reader.Read();
                if (c < 0) break;
                if (c != '\n')
                {
                    if (line.Length >= MaxRequestBytes)
                    {
                        connection.Send(new AutomationAnswer { ok = false, error = "request longer than " + MaxRequestBytes + " bytes" });
                        break;
                    }
                    line.Append((char)c);
                    continue;
                }
                Take(connection, line.ToString());
                line.Clear();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The test went away; its waits are dropped on the next frame.
        }
        connection.Close();
    }

    private void Take(Connection connection, string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        AutomationRequest? request = null;
        string? problem;
        try
        {
            request = JsonSerializer.Deserialize(line, AutomationJson.Default.AutomationRequest);
            problem = request is null ? "empty request" : AutomationCondition.Check(request);
        }
        catch (JsonException e)
        {
            problem = "unreadable request: " + e.Message;
        }
        if (problem is not null)
        {
            connection.Send(new AutomationAnswer { id = request?.id ?? 0, ok = false, error = problem });
            return;
        }
        var limit = Math.Clamp(request!.timeoutMs, 0, MaxWaitMs);
        arrived.Enqueue(new Pending(request, connection, clock.ElapsedMilliseconds + limit));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        listener.Dispose();
        try
        {
            File.Delete(socketPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A socket file left behind is taken over by the next run.
        }
    }

    private sealed class Pending(AutomationRequest request, Connection connection, long deadline)
    {
        public AutomationRequest Request { get; } = request;
        public Connection Connection { get; } = connection;
        public long Deadline { get; } = deadline;
        public long StartFrame { get; set; }
    }

    /// <summary>One test's connection: answers go out through a writer of its own, so a slow reader never holds a frame.</summary>
    private sealed class Connection
    {
        private readonly Channel<AutomationAnswer> outbox = Channel.CreateUnbounded<AutomationAnswer>(new UnboundedChannelOptions { SingleReader = true });
        private volatile bool closed;

        public Connection(Socket socket)
        {
            Socket = socket;
            _ = Task.Run(WriteLoop);
        }

        public Socket Socket { get; }

        public bool Closed => closed;

        public void Send(AutomationAnswer answer) => outbox.Writer.TryWrite(answer);

        public void Close()
        {
            closed = true;
            outbox.Writer.TryComplete();
        }

        private async Task WriteLoop()
        {
            try
            {
                await using var stream = new NetworkStream(Socket, ownsSocket: true);
                await foreach (var answer in outbox.Reader.ReadAllAsync())
                {
                    // Serialised here, off the main thread.
                    var bytes = JsonSerializer.SerializeToUtf8Bytes(answer, AutomationJson.Default.AutomationAnswer);
                    await stream.WriteAsync(bytes);
                    await stream.WriteAsync("\n"u8.ToArray());
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                closed = true;
            }
        }
    }
}
