using System.Net;
using System.Net.Sockets;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public sealed class OtlpExportTests : IDisposable
{
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Call it before f.Launch, which is when the file is read.
    /// </summary>
    private void Settings(string json) => File.WriteAllText(Path.Combine(f.Folder, AnalyticsSettings.FileName), json);

    /// <summary>A short session's events: launch, a game start, ads, a funnel step, a pause.</summary>
    private void PlayScriptedSession()
    {
        VekEventTrack.PlayerFunnelStep(1);
        VekEventTrack.GameStart();
        FakeAdItem.Fire(AdBase.AdEvent.interstitial_opened);
        VekEventTrack.Ad(true, "reward video", "get diamond");
        VekEventTrack.AssetCost(AssetKey.diamond, "use smash prop", 150, 200);
        VekZarvoAnalyics.Instance!.LogScoreRange("pause", 4321);
        World.SetPaused(true);
    }

    [Fact]
    public void Every_event_of_a_session_reaches_the_collector_named_by_the_standard_variable()
    {
        // Only the endpoint: the protocol is then http/protobuf, which a plain HTTP collector takes.
        using var receiver = new OtlpReceiver();
        var env = new Dictionary<string, string?>
        {
            [AnalyticsSettings.EndpointVariable] = "http://127.0.0.1:" + receiver.Port,
        };
        f.Launch(environment: name => env.GetValueOrDefault(name));
        Assert.NotNull(AnalyticsRecorder.Export);
        PlayScriptedSession();
        AnalyticsRecorder.Flush();

        var lines = f.Lines();
        Assert.True(receiver.WaitFor(lines.Count, TimeSpan.FromSeconds(10)), "collector got " + receiver.Logs.Count + " of " + lines.Count);
        Assert.All(receiver.Paths, p => Assert.Equal("/v1/logs", p));
        var received = receiver.Logs.Select(l => string.Join("|", l.Attributes["analytics.provider"], l.Attributes["analytics.kind"], l.Body)).ToList();
        Assert.Equal(lines.Select(l => string.Join("|", l.Provider, l.Kind, l.Name)), received);

        var cost = receiver.Logs.Single(l => l.Body == "asset_cost");
        Assert.Equal("150", cost.Attributes["analytics.parameters.change_amount"]);
        Assert.Equal("use smash prop", cost.Attributes["analytics.parameters.change_reason"]);
        var login = receiver.Logs.Single(l => l.Body == "login_day_relative");
        Assert.Equal("2", login.Attributes["analytics.parameters.login_day_relative"]);

        // The records join the file's lines by the launch, install and version they share.
        Assert.All(receiver.Logs, l =>
        {
            Assert.Equal(lines[0].Launch, l.Resource["service.instance.id"]);
            Assert.Equal(lines[0].Version, l.Resource["service.version"]);
            Assert.Equal(lines[0].Install, l.Resource["zarvo.install.id"]);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_collector_down_the_game_goes_on_memory_stays_bounded_and_the_file_keeps_everything(bool stalled)
    {
        // Refused: nothing listens on the port. Stalled: it takes the connection and never answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Starting the listener makes the system pick a free port. In the refused case it is
        // stopped again at once, which leaves a known port with nobody behind it.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<TcpClient>();
        if (!stalled) listener.Stop();
        else listener.BeginAcceptTcpClient(Hold, null);

        void Hold(IAsyncResult r)
        {
            try
            {
                // Accepted clients are kept so that their connections stay open and silent. The
                // callbacks run on other threads, hence the lock, which the cleanup at the end
                // takes too.
                lock (held) held.Add(listener.EndAcceptTcpClient(r));
                // Asks for the next connection, so a client that retries after a timeout is
                // stalled as well.
                listener.BeginAcceptTcpClient(Hold, null);
            }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        }

        // The queue limit of 256 is far below the 40,000 events sent, so the export must drop most
        // of them. The short delay and timeout make it fail repeatedly while the test runs.
        Settings("{\"otlpEndpoint\":\"http://127.0.0.1:" + port + "/v1/logs\",\"otlpMaxQueueSize\":256," +
                 "\"otlpExportDelayMilliseconds\":50,\"otlpExportTimeoutMilliseconds\":500}");
        f.Launch();
        Assert.NotNull(AnalyticsRecorder.Export);
        var before = f.Lines().Count;

        // A parameter of 1 KB per event: kept without a bound, 40,000 of them would hold 40 MB or more.
        var padding = new string('x', 1024);
        GC.Collect();
        var baseline = GC.GetTotalMemory(true);
        const int events = 40000;
        // Appending the index makes a new string per event; a shared one would hide unbounded
        // growth.
        for (var i = 0; i < events; i++) f.Hub.OnEvent("load_test", padding + i, AnalyticsAbstract.Mode.Firebase);
        var grown = GC.GetTotalMemory(true) - baseline;
        // A full queue of 256 events at about 2 KB of text each is near 0.5 MB, so 16 MB leaves
        // ample room for noise yet lies well below what keeping everything would take.
        Assert.True(grown < 16L * 1024 * 1024, "retained " + grown / 1024 + " KB");

        PlayScriptedSession();
        AnalyticsRecorder.Flush();
        var lines = f.Lines();
        Assert.Equal(events, lines.Count(l => l.Name == "load_test"));
        Assert.Contains(lines, l => l.Name == "ScoreRange:pause:4");
        Assert.True(lines.Count > before + events);
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }

    [Theory]
    [InlineData("", "", null, null, null)]
    [InlineData("", "", "http://collector:4318", "", "http:http://collector:4318/v1/logs")]
    [InlineData("", "", "http://collector:4317", "grpc", "grpc:http://collector:4317/")]
    [InlineData("", "", "http://collector:4318", "http/protobuf", "http:http://collector:4318/v1/logs")]
    [InlineData("http://127.0.0.1:9000", "", null, null, "http:http://127.0.0.1:9000/v1/logs")]
    [InlineData("https://logs.example.org/custom/path", "http/protobuf", "http://ignored:1", null, "http:https://logs.example.org/custom/path")]
    [InlineData("file:///etc/passwd", "", null, null, null)]
    public void The_export_target_comes_from_the_setting_then_the_standard_variable(string setting, string protocol,
        string? variable, string? variableProtocol, string? expected)
    {
        var settings = new AnalyticsSettings { otlpEndpoint = setting, otlpProtocol = protocol };
        var env = new Dictionary<string, string?>
        {
            [AnalyticsSettings.EndpointVariable] = variable,
            [AnalyticsSettings.ProtocolVariable] = variableProtocol,
        };
        var target = settings.ResolveExport(name => env.GetValueOrDefault(name));
        Assert.Equal(expected, target is null ? null : (target.Grpc ? "grpc:" : "http:") + target.Endpoint.AbsoluteUri);
    }

    /// <summary>
    /// Broken JSON must neither stop the launch nor silence the local file.
    /// </summary>
    [Fact]
    public void An_unreadable_settings_file_leaves_the_export_off_and_the_file_on()
    {
        Settings("{not json");
        f.Launch();
        Assert.Null(AnalyticsRecorder.Export);
        Assert.NotEmpty(f.Lines());
    }

    [Fact]
    public void An_endless_queue_size_is_brought_within_bounds_with_a_warning()
    {
        var sink = new ListLogSink();
        Log.Sink = sink;
        var settings = new AnalyticsSettings { otlpEndpoint = "http://127.0.0.1:9/v1/logs", otlpMaxQueueSize = int.MaxValue, otlpExportDelayMilliseconds = -5 };
        var target = settings.ResolveExport(_ => null)!;
        Assert.Equal(AnalyticsSettings.MaxQueueSize, target.MaxQueueSize);
        Assert.Equal(AnalyticsSettings.MinDelayMilliseconds, target.DelayMilliseconds);
        Assert.Contains(sink.TextsAt(LogLevel.Warning), w => w.Contains("otlpMaxQueueSize 2147483647"));
    }

    [Theory]
    [InlineData("setting")]
    [InlineData("variable")]
    public void An_endpoint_user_and_password_never_reach_the_log(string where)
    {
        var sink = new ListLogSink();
        const string endpoint = "http://trial-user:s3cret-pass@127.0.0.1:9/v1/logs?api_key=k3y-value";
        if (where == "setting") Settings("{\"otlpEndpoint\":\"" + endpoint + "\"}");
        f.Launch(environment: name => where == "variable" && name == AnalyticsSettings.EndpointVariable ? endpoint : null, beforeInit: () =>
        {
            Log.Sink = sink;
            VekLog.SetLogType(VekLog.Enable_Debug | VekLog.Enable_Info | VekLog.Enable_Warning | VekLog.Enable_Error);
        });
        Assert.NotNull(AnalyticsRecorder.Export);
        AnalyticsRecorder.Flush();
        var logged = string.Join("\n", sink.Lines.Select(l => l.Text));
        Assert.Contains("analytics export to http://***@127.0.0.1:9/v1/logs", logged);
        Assert.DoesNotContain("s3cret-pass", logged);
        Assert.DoesNotContain("trial-user", logged);
        Assert.DoesNotContain("k3y-value", logged);
    }
}
