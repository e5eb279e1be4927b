/*
 * Talks to an AutomationChannel over a real Unix domain socket in a temporary folder, with the
 * test acting as both the client and the game's frame loop. The client writes one JSON request per
 * line and reads one JSON answer per line. Refused requests are answered without a frame, while
 * waits are settled as the test calls FrameDrawn, so a test has to write, draw and then read. The
 * widget name cases need no socket and call the matching function directly.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zarvo.App.Automation;
using Zarvo.Engine;

namespace Zarvo.Engine.Tests.Window;

/// <summary>The automation socket without a window: who may open it, what it refuses, when waits are answered.</summary>
public sealed class AutomationChannelTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("zarvo-automation-test-");

    /// <summary>
    /// World is static and shared with other tests, so it is reset both before and after each one.
    /// </summary>
    public AutomationChannelTests() => World.Reset();

    private string SocketPath => Path.Combine(folder.FullName, "game.sock");

    public void Dispose()
    {
        World.Reset();
        folder.Delete(recursive: true);
    }

    [Fact]
    public void The_socket_is_for_its_owner_only_and_a_file_in_its_place_is_kept()
    {
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        using (var channel = AutomationChannel.Open(SocketPath, "game", static () => true))
        {
            Assert.NotNull(channel);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        }
        // Disposing the channel removes its socket file, which also frees the path for the next
        // step.
        Assert.False(File.Exists(SocketPath));

        File.WriteAllText(SocketPath, "someone's notes");
        // An ordinary file at the path makes Open return null, and the file keeps its content.
        Assert.Null(AutomationChannel.Open(SocketPath, "game", static () => true));
        Assert.Equal("someone's notes", File.ReadAllText(SocketPath));
    }

    [Theory]
    [InlineData("{not json", "unreadable request")]
    [InlineData("""{"id":4,"op":"click"}""", "unknown op: click")]
    [InlineData("""{"id":5,"op":"wait"}""", "a wait needs until")]
    [InlineData("""{"id":6,"op":"wait","until":"dialog"}""", "dialog needs a name")]
    [InlineData("""{"id":7,"op":"wait","until":"somewhere"}""", "unknown condition: somewhere")]
    public void A_request_it_cannot_answer_gets_a_reason_and_the_connection_stays_usable(string line, string reason)
    {
        using var channel = AutomationChannel.Open(SocketPath, "game", static () => true)!;
        using var client = new Client(SocketPath);
        var refused = client.Send(line);
        Assert.False(refused.ok);
        Assert.Contains(reason, refused.error);

        // Sent over the same connection as the refused line, so an answer with id 9 shows that the
        // refusal did not close it.
        client.Write("""{"id":9,"op":"query"}""");
        var answer = client.ReadAfterFrames(channel);
        Assert.True(answer.ok);
        Assert.Equal(9, answer.id);
        Assert.Equal("none", answer.state!.screen);
    }

    [Fact]
    public void A_wait_is_answered_after_the_drawn_frame_that_meets_it_or_at_its_time_limit()
    {
        using var channel = AutomationChannel.Open(SocketPath, "game", static () => true)!;
        using var client = new Client(SocketPath);
        client.Write("""{"id":1,"op":"wait","until":"frames","count":3}""");
        // Without this pause the first FrameDrawn could run before the request is delivered, and
        // the count below would be off by a frame.
        client.WaitUntilArrived(channel);
        // The frame that takes the request in doesn't count: it may have been drawn before the request came.
        for (var i = 0; i < 3; i++) channel.FrameDrawn();
        // Three calls give only two counted frames, because the first one takes the request in.
        // The fourth call brings the count to 3.
        Assert.False(client.HasAnswer(TimeSpan.FromMilliseconds(200)));
        channel.FrameDrawn();
        var met = client.Read();
        Assert.True(met.ok);
        Assert.Equal(1, met.id);

        // With a limit of 0 ms the wait fails as soon as it is checked unmet, and the refusal
        // still carries the state.
        client.Write("""{"id":2,"op":"wait","until":"dialog","name":"UIDaily","timeoutMs":0}""");
        var late = client.ReadAfterFrames(channel);
        Assert.False(late.ok);
        Assert.Equal("timed out after 0 ms waiting for dialog UIDaily", late.error);
        Assert.NotNull(late.state);
    }

    /// <summary>
    /// The last part must be the widget's own name, and the parts before it must occur along its
    /// path in the same order, though gaps are allowed. So FloatCanvas/btnCollect matches,
    /// Panel/UIDaily/btnCollect has the order wrong, and UIDaily/Panel ends on a different name.
    /// </summary>
    [Theory]
    [InlineData("btnCollect", true)]
    [InlineData("FloatCanvas/UIDaily/Panel/btnCollect", true)]
    [InlineData("UIDaily/btnCollect", true)]
    [InlineData("FloatCanvas/btnCollect", true)]
    [InlineData("Panel/UIDaily/btnCollect", false)]
    [InlineData("UIGame/btnCollect", false)]
    [InlineData("UIDaily/Panel", false)]
    public void A_widget_answers_to_its_name_its_path_or_names_along_its_path(string name, bool matches)
    {
        var widget = new WidgetState { name = "btnCollect", path = "FloatCanvas/UIDaily/Panel/btnCollect" };
        Assert.Equal(matches, AutomationCondition.Names(widget, name));
    }

    /// <summary>The test's end of the socket.</summary>
    private sealed class Client : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        private readonly StreamReader reader;
        /// <summary>
        /// A read that has begun but not yet been consumed. It is kept because StreamReader refuses
        /// a second read while one is running; HasAnswer may leave it open and Read then finishes
        /// it.
        /// </summary>
        private Task<string?>? pending;

        public Client(string path)
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            reader = new StreamReader(new NetworkStream(socket), Encoding.UTF8);
        }

        /// <summary>
        /// The newline ends the request.
        /// </summary>
        public void Write(string line) => socket.Send(Encoding.UTF8.GetBytes(line + "\n"));

        public AutomationAnswer Send(string line)
        {
            Write(line);
            return Read();
        }

        public bool HasAnswer(TimeSpan within)
        {
            pending ??= reader.ReadLineAsync();
            // Running out of time only ends the waiting; the read itself goes on and stays in
            // pending.
            return pending.Wait(within);
        }

        public AutomationAnswer Read()
        {
            pending ??= reader.ReadLineAsync();
            // The limit turns a missing answer into a failed test instead of a hang.
            Assert.True(pending.Wait(TimeSpan.FromSeconds(10)), "no answer");
            var text = pending.Result;
            pending = null;
            return JsonSerializer.Deserialize(text!, AutomationJson.Default.AutomationAnswer)!;
        }

        /// <summary>Draws frames (as the game's loop would) until the answer comes.</summary>
        public AutomationAnswer ReadAfterFrames(AutomationChannel channel)
        {
            // The answer is looked for before each frame, so none is drawn once it is there. At 10
            // ms a try, 500 tries give up after about five seconds, and Read then waits its own
            // limit.
            for (var i = 0; i < 500 && !HasAnswer(TimeSpan.FromMilliseconds(10)); i++) channel.FrameDrawn();
            return Read();
        }

        /// <summary>Draws no frame until the request has reached the channel: a frame's count starts then.</summary>
        public void WaitUntilArrived(AutomationChannel channel)
        {
            for (var i = 0; i < 500 && !channel.HasArrived; i++) Thread.Sleep(2);
            Assert.True(channel.HasArrived, "the request never arrived");
        }

        public void Dispose()
        {
            // The NetworkStream was created without ownership of the socket, so disposing the
            // reader leaves the socket open and it needs its own Dispose.
            reader.Dispose();
            socket.Dispose();
        }
    }
}
