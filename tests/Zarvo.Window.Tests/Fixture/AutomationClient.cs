using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

/// <summary>The test's end of the game's automation socket: one request a line, one answer a line.</summary>
public sealed class AutomationClient : IDisposable
{
    private readonly Socket socket;
    private readonly StreamReader reader;
    private readonly NetworkStream stream;
    private int nextId;

    private AutomationClient(Socket socket)
    {
        this.socket = socket;
        stream = new NetworkStream(socket, ownsSocket: false);
        reader = new StreamReader(stream, Encoding.UTF8);
    }

    /// <summary>Connects once the game has made its socket; gives up at the time limit or when the game has exited.</summary>
    public static AutomationClient Connect(string path, Func<bool> gameExited, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            if (File.Exists(path))
            {
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    socket.Connect(new UnixDomainSocketEndPoint(path));
                    return new AutomationClient(socket);
                }
                catch (SocketException)
                {
                    socket.Dispose();
                }
            }
            if (gameExited()) throw new InvalidOperationException("the game exited before its automation socket opened");
            if (DateTime.UtcNow > until) throw new TimeoutException("no automation socket at " + path + " within " + limit.TotalSeconds + " s");
            // Polls for the socket file; the game makes it before its first frame.
            Thread.Sleep(50);
        }
    }

    public SceneState Query() => Send(new AutomationRequest { op = "query" }).state!;

    /// <summary>The scene once the condition holds; throws with what was shown when the time limit passes first.</summary>
    public SceneState WaitFor(string until, string? name = null, int count = 0, bool not = false, double seconds = 15)
    {
        var answer = Send(new AutomationRequest { op = "wait", until = until, name = name, count = count, not = not, timeoutMs = (int)(seconds * 1000) });
        if (!answer.ok) throw new TimeoutException(answer.error + "\n" + Describe(answer.state));
        return answer.state!;
    }

    public AutomationAnswer Send(AutomationRequest request)
    {
        request.id = ++nextId;
        var line = JsonSerializer.Serialize(request, AutomationJson.Default.AutomationRequest) + "\n";
        stream.Write(Encoding.UTF8.GetBytes(line));
        // The game answers every request, at the latest when its time limit has passed; a closed game ends the read.
        socket.ReceiveTimeout = Math.Max(request.timeoutMs, 1000) + 30_000;
        var text = reader.ReadLine() ?? throw new IOException("the game closed the automation socket (did it exit?)");
        var answer = JsonSerializer.Deserialize(text, AutomationJson.Default.AutomationAnswer)
            ?? throw new IOException("empty answer from the game");
        if (answer.id != request.id) throw new IOException($"answer {answer.id} to request {request.id}");
        if (!answer.ok && request.op == "query") throw new InvalidOperationException(answer.error);
        return answer;
    }

    /// <summary>A short account of a scene for failure messages: screen, views, shown controls.</summary>
    public static string Describe(SceneState? state)
    {
        if (state is null) return "(no scene)";
        var b = new StringBuilder();
        b.Append("frame ").Append(state.frame).Append(", screen ").Append(state.screen)
            .Append(", queue ").Append(state.queueIdle ? "idle" : "busy").Append(", views (top first): ")
            .Append(string.Join(", ", state.views.Select(v => v.name))).Append('\n');
        foreach (var w in state.widgets)
            if (w.kind is "Button" or "Toggle" or "Slider" && w.visible)
                b.Append("  ").Append(w.path).Append(w.interactable ? "" : " (not interactable)").Append(w.text is null ? "" : " \"" + w.text + "\"").Append('\n');
        return b.ToString();
    }

    public void Dispose()
    {
        reader.Dispose();
        stream.Dispose();
        socket.Dispose();
    }
}
