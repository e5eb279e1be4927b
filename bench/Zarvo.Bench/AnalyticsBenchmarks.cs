using BenchmarkDotNet.Attributes;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Bench;

/// <summary>
/// Main-thread cost of one analytics event sent to both services: two JSON lines appended to the day's file in a
/// temp folder; and the same with the OTLP export on, its collector absent (the records queue and are dropped on
/// the export's own worker).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnalyticsBenchmarks
{
    private string folder = "";
    private AnalyticsManager hub = null!;
    private readonly Dictionary<string, string> values = new() { ["is_use_tool"] = "False", ["is_highest"] = "True" };

    [Params(false, true)]
    public bool Export;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zarvo-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        World.Reset(new SystemRandomSource(1));
        if (Export)
            File.WriteAllText(Path.Combine(folder, AnalyticsSettings.FileName), "{\"otlpEndpoint\":\"http://127.0.0.1:9/v1/logs\",\"otlpExportTimeoutMilliseconds\":200}");
        AnalyticsRecorder.Configure(folder, _ => null);
        hub = AnalyticsManager.Instance!;
        hub.Init(AnalyticsManager.DefaultProviders(true));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void EventWithParameters() => hub.OnEvent("game_complete", values);
}
