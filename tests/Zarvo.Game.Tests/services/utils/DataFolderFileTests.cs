/*
 * Runs the game's file readers and writers against a private folder in which the file, or its
 * temporary neighbour, has been replaced by something unusual. The constructor points the
 * process-wide paths and the log at that folder and a list sink, and Dispose puts them back. Two
 * tables, Readers and Writers, map a readable name to a file and an action; the theories cross
 * those names with kinds of obstacle and look the action up again. Each reader test checks two
 * things, that the defaults were loaded and that a warning was logged.
 */
using System.Text.Json;
using Vek;
using Zarvo.Engine;
using Zarvo.Tests.Shared;

namespace Zarvo.Game.Tests.Services;

/// <summary>
/// Settings files in the data folder that the plain start-up does not reach, each with something hostile in its
/// place: the reader returns within a bound, with a warning, and its defaults.
/// </summary>
public sealed class DataFolderFileTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so parallel or repeated runs cannot meet each other's
    /// files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-datafiles-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink sink = new();

    /// <summary>
    /// Resets the world before anything else is set. Both paths must point at the folder, because
    /// some code under test is given no folder and has to find it through these statics.
    /// </summary>
    public DataFolderFileTests()
    {
        World.Reset(new SystemRandomSource(5), new MemoryPreferenceStore());
        Log.Sink = sink;
        Directory.CreateDirectory(folder);
        Application.persistentDataPath = folder;
        Utils.DataPath = folder;
    }

    /// <summary>
    /// These statics outlive the test, so they are restored before the folder is deleted and later
    /// tests do not look for files in a folder that is gone.
    /// </summary>
    public void Dispose()
    {
        Application.persistentDataPath = "";
        Utils.DataPath = "";
        Log.Sink = new ConsoleLogSink();
        World.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The serializer skips public fields by default. Without this option two settings objects that
    /// differ in a field could give the same text and pass as equal.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>
    /// Turns an object into text so that two separate instances can be compared by content.
    /// </summary>
    private static string Json(object value) => JsonSerializer.Serialize(value, value.GetType(), Fields);

    /// <summary>Each reader: the file it reads (relative to the folder) and a check that what it loaded is its default.</summary>
    private static readonly Dictionary<string, (string File, Action<string> LoadsDefaults)> Readers = new()
    {
        ["self-promotion settings"] = (SelfAdSettings.FileName, f =>
            Assert.Equal(Json(new SelfAdSettings()), Json(SelfAdSettings.Load(Path.Combine(f, SelfAdSettings.FileName))))),
        ["ad network"] = (SimNetworkSettings.FileName, f =>
            Assert.Equal(Json(new SimNetworkSettings()), Json(SimNetworkSettings.Load(f)))),
        ["engine remote settings"] = (EngineRemoteSettings.FileName, EngineRemoteSettingsAreEmpty),
        ["colour table"] = (ColorTest.FolderPath.Trim('/') + "/Colors1.json", BlockColoursAreBuiltIn),
    };

    private static void EngineRemoteSettingsAreEmpty(string folder)
    {
        // Starts at -1 so that 0 can only come from the event. If Load never raised Updated, the
        // check would fail instead of passing by accident.
        var count = -1;
        EngineRemoteSettings.Updated += n => count = n;
        EngineRemoteSettings.Load(folder);
        Assert.Equal(0, count);
    }

    /// <summary>
    /// LoadColors takes no folder and relies on the paths set in the constructor. The comparison is
    /// by number of entries against the built-in table, not colour by colour.
    /// </summary>
    private static void BlockColoursAreBuiltIn(string folder)
    {
        var tool = new GameObject("ColorTest").AddComponent<ColorTest>();
        tool.LoadColors();
        Assert.Equal(DataColor.ReadBlockTable(null).Count, tool.LoadedColors.Count);
    }

    /// <summary>
    /// Pairs each reader with each kind of obstacle. Just the names travel as test data; the
    /// delegates stay in the table and are looked up by key.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in Readers.Keys)
            foreach (var kind in HostileFile.Kinds)
                data.Add(reader, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Something_hostile_in_place_of_the_file_gives_a_warning_and_the_defaults(string reader, string kind)
    {
        // The obstacles are made for Linux, so elsewhere the test returns at once and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        var (file, loadsDefaults) = Readers[reader];
        var path = Path.Combine(folder, file);
        // The colour table lives in a subfolder, which must exist before anything can be put in
        // its place.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        HostileFile.Make(path, kind);

        // A reader that blocks on what it opens would hang the run: read off the test thread, with a bound.
        await Task.Run(() => loadsDefaults(folder)).WaitAsync(TimeSpan.FromSeconds(20));
        // The warning has to name the file, so that a player can tell which one was ignored.
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains(Path.GetFileName(file), StringComparison.Ordinal));
    }

    /// <summary>Bytes that are not UTF-8 inside a string that would otherwise parse.</summary>
    private static readonly byte[] NotUtf8 = [.. "{\"consentState\": \"app"u8, 0xFF, 0xFE, .. "lies\", \"assetHost\": \"x\"}"u8];

    /// <summary>Readers whose file could hold text, and the word their warning must carry.</summary>
    public static TheoryData<string> TextReaders() => new()
    {
        SimNetworkSettings.FileName, RemoteConfigService.FileName, LocalNotificationService.FileName, SelfAdSettings.FileName,
        EngineRemoteSettings.FileName,
    };

    [Theory]
    [MemberData(nameof(TextReaders))]
    public void A_file_that_is_not_utf8_is_refused_with_a_warning(string file)
    {
        // The same bytes serve for each reader, since the text encoding must be refused before the
        // content matters.
        File.WriteAllBytes(Path.Combine(folder, file), NotUtf8);
        switch (file)
        {
            case SimNetworkSettings.FileName:
                Assert.Equal(Json(new SimNetworkSettings()), Json(SimNetworkSettings.Load(folder)));
                break;
            case RemoteConfigService.FileName:
                var service = new RemoteConfigService(folder, null, () => DateTime.UtcNow);
                // The fetch is not awaited, so this relies on a local fetch having set its status
                // by the time the call returns.
                service.FetchAsync(TimeSpan.Zero);
                Assert.Equal(LastFetchStatus.Failure, service.LastFetchStatus);
                break;
            case LocalNotificationService.FileName:
                var reminders = new GameObject("reminders").AddComponent<LocalNotificationService>();
                // The notifier factory has to be in place before Initialize, which runs on the
                // next line.
                LocalNotificationService.CreateNotifier = () => new ToastNotifier();
                reminders.Initialize(null);
                Assert.Empty(reminders.Pending);
                break;
            case SelfAdSettings.FileName:
                Assert.Equal(Json(new SelfAdSettings()), Json(SelfAdSettings.Load(Path.Combine(folder, file))));
                break;
            // The engine's remote settings are the one name left over. A file added to TextReaders
            // without its own case would end up here and be tested with the wrong reader.
            default:
                EngineRemoteSettingsAreEmpty(folder);
                break;
        }
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains("not UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_network_settings_file_gives_the_defaults_with_a_warning()
    {
        // The word null is valid JSON and parses without an exception, so it needs handling apart
        // from a parse failure.
        File.WriteAllText(Path.Combine(folder, SimNetworkSettings.FileName), "null");
        Assert.Equal(Json(new SimNetworkSettings()), Json(SimNetworkSettings.Load(folder)));
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains(SimNetworkSettings.FileName, StringComparison.Ordinal));
    }

    /// <summary>Each writer that replaces a file of the folder: the file, and a run of the game that writes it.</summary>
    private static readonly Dictionary<string, (string File, Action<string> Writes)> Writers = new()
    {
        ["reminder schedule"] = (LocalNotificationService.FileName, _ =>
        {
            var reminders = new GameObject("reminders").AddComponent<LocalNotificationService>();
            reminders.ScheduleNotification("Zarvo", "Come back", DateTime.Now.AddDays(1), 0, false, null, null, null);
        }
        ),
        ["remote config cache"] = (RemoteConfigService.CacheFileName, f =>
        {
            // The cache is written from a fetched configuration, so there must first be a valid
            // file to fetch.
            File.WriteAllText(Path.Combine(f, RemoteConfigService.FileName), "{\"ad_opts\": \"banner_on=1\"}");
            new RemoteConfigService(f, null, () => DateTime.UtcNow).FetchAsync(TimeSpan.Zero);
        }
        ),
        ["ad network"] = (SimNetworkSettings.FileName, f => SimNetworkSettings.Load(f)),
    };

    /// <summary>
    /// Pairs each writer with the two obstacles that can sit at a temporary name: a pipe, which
    /// blocks whoever opens it, and a link, which leads a write somewhere else.
    /// </summary>
    public static TheoryData<string, string> WriterCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var writer in Writers.Keys)
            foreach (var kind in new[] { "fifo", "link elsewhere" })
                data.Add(writer, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(WriterCases))]
    public async Task Something_at_the_old_temporary_name_is_never_opened_or_followed(string writer, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (file, writes) = Writers[writer];
        var path = Path.Combine(folder, file);
        // For a link this is the path of the file it points to, kept so its text can be checked
        // later; for a pipe there is no such file and it stays null.
        var outside = kind == "fifo" ? null : HostileFile.LinkElsewhere(path + ".tmp");
        if (outside is null) HostileFile.Make(path + ".tmp", kind);
        try
        {
            // A writer that opened the pipe would block for good: off the test thread, with a bound.
            await Task.Run(() => writes(folder)).WaitAsync(TimeSpan.FromSeconds(20));

            // The result must be a regular file with content. A link here would mean the obstacle
            // itself had been moved into place.
            Assert.True(new FileInfo(path) is { Exists: true, LinkTarget: null, Length: > 0 });
            if (outside is not null) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(outside));
        }
        finally
        {
            // Runs even when an assertion or the time limit fails, so the link's target is not
            // left behind.
            if (outside is not null) File.Delete(outside);
        }
    }
}
