using System.Text.Json;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

/// <summary>
/// A fresh world whose analytics record goes to a temporary data folder, on a pinned wall clock in UTC. Launches
/// share one preference store, so counters carry across them as they do across real launches.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "zarvo-analytics-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryPreferenceStore Store = new();
    public DateTime Now = Start;

    public AnalyticsFixture() => Launch(hub: false);

    /// <summary>A new process on the same store: world reset, recorder on the folder, clock pinned.</summary>
    public void Launch(bool hub = true, bool firebase = true, Func<string, string?>? environment = null, Action? beforeInit = null)
    {
        World.Reset(new SystemRandomSource(1), Store);
        Directory.CreateDirectory(Folder);
        Application.persistentDataPath = Folder;
        TimerUtils.UtcNow = () => Now;
        TimerUtils.LocalTimeZone = TimeZoneInfo.Utc;
        beforeInit?.Invoke();
        AnalyticsRecorder.Configure(Folder, environment ?? (_ => null));
        if (!hub) return;
        VekAnalytics.Instance!.Init();
        Hub.Init(AnalyticsManager.DefaultProviders(firebase));
    }

    public AnalyticsManager Hub => AnalyticsManager.Instance!;

    public void AddDays(int days) => Now = Now.AddDays(days);

    /// <summary>Every line of every day's file so far, parsed, in the order written.</summary>
    public List<Line> Lines()
    {
        var list = new List<Line>();
        Assert.True(AnalyticsRecorder.WaitForWrites(TimeSpan.FromSeconds(10)), "the analytics file writer did not finish");
        var dir = Path.Combine(Folder, AnalyticsRecorder.FolderName);
        if (!Directory.Exists(dir)) return list;
        foreach (var file in Directory.GetFiles(dir, "*.jsonl").OrderBy(f => f, StringComparer.Ordinal))
            foreach (var text in File.ReadAllLines(file))
                list.Add(Line.Parse(text));
        return list;
    }

    /// <summary>Lines as "provider kind name value {k=v,…}" for compact comparison.</summary>
    public List<string> Short(Func<Line, bool>? where = null) =>
        Lines().Where(where ?? (_ => true)).Select(l => l.Short).ToList();

    public int Mark() => Lines().Count;

    public List<string> ShortSince(int mark) => Lines().Skip(mark).Select(l => l.Short).ToList();

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    internal sealed record Line(string Raw, string Time, string Provider, string Kind, string Name, string? Value, string Parameters)
    {
        public string Short => (Provider + " " + Kind + " " + Name + (Value is null ? "" : " " + Value) + (Parameters.Length == 0 ? "" : " " + Parameters));

        /// <summary>The line's first six keys, as the lines were before the ids were added after them.</summary>
        public string Core => Raw.Contains(",\"install\":") ? Raw[..Raw.IndexOf(",\"install\":", StringComparison.Ordinal)] + "}" : Raw;

        public string Install { get; private init; } = "";
        public string Launch { get; private init; } = "";
        public long Seq { get; private init; }
        public string Version { get; private init; } = "";
        public int Offset { get; private init; }

        public static Line Parse(string text)
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            string? value = root.GetProperty("value").ValueKind == JsonValueKind.Null ? null : root.GetProperty("value").ToString();
            var p = root.GetProperty("parameters");
            var parameters = p.ValueKind == JsonValueKind.Null
                ? ""
                : "{" + string.Join(",", p.EnumerateObject().Select(x => x.Name + "=" + x.Value.ToString())) + "}";
            return new Line(text, root.GetProperty("time").GetString()!, root.GetProperty("provider").GetString()!,
                root.GetProperty("kind").GetString()!, root.GetProperty("name").GetString()!, value, parameters)
            {
                Install = root.TryGetProperty("install", out var install) ? install.GetString()! : "",
                Launch = root.TryGetProperty("launch", out var launch) ? launch.GetString()! : "",
                Seq = root.TryGetProperty("seq", out var seq) ? seq.GetInt64() : 0,
                Version = root.TryGetProperty("version", out var version) ? version.GetString()! : "",
                Offset = root.TryGetProperty("offset", out var offset) ? offset.GetInt32() : 0,
            };
        }
    }
}

/// <summary>An ad item under a given provider name, as the ad core would report it.</summary>
internal sealed class FakeAdItem : AdBase
{
    private readonly string name;

    public FakeAdItem(string name) => this.name = name;

    public override string ToString() => name;

    public static void Fire(AdEvent e, string name = "maxm") =>
        Messenger.Broadcast<AdBase, AdEvent>(AnalyticsManager.MESSAGE_ADSDK_EVENT, new FakeAdItem(name), e);
}
