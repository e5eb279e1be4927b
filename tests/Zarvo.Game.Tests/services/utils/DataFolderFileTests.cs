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
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-datafiles-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink sink = new();

    public DataFolderFileTests()
    {
        World.Reset(new SystemRandomSource(5), new MemoryPreferenceStore());
        Log.Sink = sink;
        Directory.CreateDirectory(folder);
        Application.persistentDataPath = folder;
        Utils.DataPath = folder;
    }

    public void Dispose()
    {
        Application.persistentDataPath = "";
        Utils.DataPath = "";
        Log.Sink = new ConsoleLogSink();
        World.Reset();
        Directory.Delete(folder, recursive: true);
    }

    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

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
        var count = -1;
        EngineRemoteSettings.Updated += n => count = n;
        EngineRemoteSettings.Load(folder);
        Assert.Equal(0, count);
    }

    private static void BlockColoursAreBuiltIn(string folder)
    {
        var tool = new GameObject("ColorTest").AddComponent<ColorTest>();
        tool.LoadColors();
        Assert.Equal(DataColor.ReadBlockTable(null).Count, tool.LoadedColors.Count);
    }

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
        if (!OperatingSystem.IsLinux()) return;
        var (file, loadsDefaults) = Readers[reader];
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        HostileFile.Make(path, kind);

        // A reader that blocks on what it opens would hang the run: read off the test thread, with a bound.
        await Task.Run(() => loadsDefaults(folder)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains(Path.GetFileName(file), StringComparison.Ordinal));
    }
}
