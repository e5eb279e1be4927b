/*
 * Tests the layers that put values and records into the preference store and into files, together
 * with the log lines they write. The constructor installs a fresh memory store, a log sink that
 * keeps its lines and a fixed clock, so tests can compare whole messages. Missing or unreadable
 * data has to come back as a default or null without an exception, with the unreadable text kept
 * under a ".corrupt" name. Dispose removes the temporary folder that the file test creates.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Data;

public class StorageLayerTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly ListLogSink log = new();
    /// <summary>
    /// The random part keeps runs from sharing files. Nothing is created here; this is just a path
    /// until a test saves below it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-tests-" + Guid.NewGuid().ToString("N"));

    public StorageLayerTests()
    {
        World.Reset(new SystemRandomSource(3), store);
        Log.Sink = log;
        // Log lines begin with the time, so a fixed clock is what makes the exact comparisons
        // below possible.
        VekLog.Now = () => new DateTime(2026, 1, 2, 3, 4, 5);
    }

    public void Dispose()
    {
        // Tests that write no files leave no folder behind, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Set_forms_only_write_and_Save_forms_also_save()
    {
        VekPlayerPrefs.SetInt("i", 4);
        VekPlayerPrefs.SetBool("b", true);
        VekPlayerPrefs.SetString("s", "x");
        // Three writes have left the save count at 0; the three Save calls that follow add one
        // each.
        Assert.Equal(0, store.SaveCount);
        VekPlayerPrefs.SaveInt("i", 5);
        VekPlayerPrefs.SaveBool("b", false);
        VekPlayerPrefs.SaveString("s", "y");
        Assert.Equal(3, store.SaveCount);
        // The flag reads back as the int 0 because booleans are stored as 0 or 1.
        Assert.Equal((5, 0, "y"), (store.GetInt("i"), store.GetInt("b"), store.GetString("s")));
    }

    [Fact]
    public void Flags_are_the_int_one()
    {
        Assert.True(VekPlayerPrefs.GetBool("missing", true));
        Assert.False(VekPlayerPrefs.GetBool("missing", false));
        // A stored 2 reads as false even though the fallback is true: a present value wins over
        // the fallback, and only 1 counts as true.
        store.SetInt("two", 2);
        Assert.False(VekPlayerPrefs.GetBool("two", true));
        VekPlayerPrefs.SetBool("on", true);
        Assert.True(VekPlayerPrefs.GetBool("on", false));
    }

    [Fact]
    public void SaveJsonData_logs_what_it_stores_and_refuses_no_record()
    {
        VekPlayerPrefs.SaveJsonData("DataSetting", new DataSource());
        Assert.Contains("2026-01-02 03:04:05 [Vek] Save name: DataSetting , value : {\"indexRange\":{\"Item1\":6,\"Item2\":1},\"maxIndex\":{\"Item1\":1,\"Item2\":0}}",
            log.TextsAt(LogLevel.Info));
        Assert.Equal((6, 1), VekPlayerPrefs.LoadFromJson<DataSource>("DataSetting")!.indexRange);

        // A null record is refused with a warning. No key is written and no save happens, so the
        // save count stays at 1 from the record above.
        VekPlayerPrefs.SaveJsonData<DataSource?>("Other", null);
        Assert.Contains("2026-01-02 03:04:05 [Vek] Save name: Other , ToJson error!", log.TextsAt(LogLevel.Warning));
        Assert.False(store.HasKey("Other"));
        Assert.Equal(1, store.SaveCount);
        Assert.Null(VekPlayerPrefs.LoadFromJson<DataSource>("Other"));
    }

    [Fact]
    public void Missing_or_unreadable_values_load_as_the_type_default()
    {
        Assert.Equal(0, DataSaver.Load<int>("missing"));
        Assert.Null(DataSaver.Load<DataPlayer>("missing"));
        DataSaver.Save("count", 42);
        Assert.Equal(42, DataSaver.Load<int>("count"));

        // The text breaks off inside an object. Loading gives null, and the raw text is copied to
        // the key with ".corrupt" added, so it is not lost.
        store.SetString("DailyRewardSave", "{\"x\":");
        Assert.Null(VekPlayerPrefs.LoadFromJson<DataPlayer>("DailyRewardSave"));
        Assert.Equal("{\"x\":", store.GetString("DailyRewardSave.corrupt"));
    }

    [Fact]
    public void Records_in_files_round_trip_and_bad_files_are_answered_not_thrown()
    {
        // Neither the folder nor its cache subfolder exists yet, so the first load meets a missing
        // path and the save has to create both levels.
        var path = Path.Combine(folder, "cache", "player.json");
        Assert.Null(DataSaver.LoadFromFile<DataPlayer>(path));

        DataSaver.SaveInFile(new DataPlayer { name = "Ann", diamond = 9 }, path);
        Assert.Equal(("Ann", 9), (DataSaver.LoadFromFile<DataPlayer>(path)!.name, DataSaver.LoadFromFile<DataPlayer>(path)!.diamond));
        // No ".tmp" file may be left beside the record once a save has finished.
        Assert.False(File.Exists(path + ".tmp"));

        // Saving null logs an error and leaves the earlier file alone, so Ann can still be loaded.
        DataSaver.SaveInFile<DataPlayer?>(null, path);
        Assert.Contains("2026-01-02 03:04:05 [Vek] Save DataPlayer Fail", log.TextsAt(LogLevel.Error));
        Assert.Equal("Ann", DataSaver.LoadFromFile<DataPlayer>(path)!.name);

        File.WriteAllText(path, "{\"name\":");
        Assert.Null(DataSaver.LoadFromFile<DataPlayer>(path));
        Assert.Equal("{\"name\":", File.ReadAllText(path + ".corrupt"));
        // The one warning belongs to the unreadable file: the missing file gave none, and the null
        // save was logged as an error.
        Assert.Single(log.TextsAt(LogLevel.Warning));
    }
}
