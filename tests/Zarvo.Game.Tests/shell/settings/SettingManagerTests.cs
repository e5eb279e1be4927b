/*
 * Checks how SettingManager loads, repairs and saves the settings record, a JSON text under the
 * key DataSetting. A test may first put a record in the in-memory store, then Fresh resets the
 * world over that store with a chosen random source, and Init does the loading. Results are read
 * back through the getters and from the stored text. The store field outlives Fresh, so calling
 * Fresh again acts as a restart with the saved data still in place.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Game.Tests.Core;

namespace Zarvo.Game.Tests.Shell;

public class SettingManagerTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly ListLogSink log = new();

    private void Fresh(IRandomSource? random = null)
    {
        World.Reset(random ?? new SystemRandomSource(3), store);
        Log.Sink = log;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void First_start_draws_the_theme_from_one_and_two_and_stores_the_defaults(int drawn)
    {
        var random = new ScriptedRandom(drawn);
        Fresh(random);

        SettingManager.Instance!.Init();

        // One draw, recorded with a total of 3; its result goes into the record unchanged, so a
        // drawn 2 is stored as "theme":2.
        Assert.Equal(new[] { 3 }, random.Totals);
        Assert.Equal("{\"bg\":0,\"theme\":" + drawn + ",\"soundOn\":true,\"vibration\":true}", store.GetString("DataSetting", ""));
        Assert.True(SettingManager.Instance.GetSoundOn());
        Assert.True(SettingManager.Instance.GetVibration());
        Assert.Equal(0, SettingManager.Instance.GetBg());
    }

    [Fact]
    public void A_stored_record_is_kept_and_its_theme_is_not_drawn_again()
    {
        store.SetString("DataSetting", "{\"bg\":3,\"theme\":2,\"soundOn\":false,\"vibration\":false}");
        var random = new ScriptedRandom();
        Fresh(random);

        var settings = SettingManager.Instance!;
        settings.Init();

        Assert.Empty(random.Totals);
        Assert.Equal((3, 2, false, false), (settings.GetBg(), settings.GetTheme(), settings.GetSoundOn(), settings.GetVibration()));
    }

    [Fact]
    public void Changes_are_stored_at_once_except_the_background()
    {
        Fresh(new ScriptedRandom(1));
        var settings = SettingManager.Instance!;
        settings.Init();

        settings.SetBg(4);
        // SetBg alone leaves the stored 0 in place; the 4 reaches the store with a later setter's
        // save, as the full text below shows.
        Assert.Contains("\"bg\":0", store.GetString("DataSetting", ""));
        settings.SetSoundOn(false);
        settings.SetVibrationOn(false);
        settings.SetTheme(2);

        Assert.Equal("{\"bg\":4,\"theme\":2,\"soundOn\":false,\"vibration\":false}", store.GetString("DataSetting", ""));
        Fresh(new ScriptedRandom());
        SettingManager.Instance!.Init();
        Assert.Equal(2, SettingManager.Instance.GetTheme());
        Assert.False(SettingManager.Instance.GetSoundOn());
    }

    /// <summary>
    /// Theme 7 is out of range and ends as the scripted 1, while soundOn false from the same record
    /// is kept. The huge bg must come back inside 0 to MaxBackground without costing the valid
    /// theme 2.
    /// </summary>
    [Theory]
    [InlineData("not json", 1, true)]
    [InlineData("{\"theme\":7,\"soundOn\":false}", 1, false)]
    [InlineData("{\"soundOn\":false}", 1, false)]
    [InlineData("{\"bg\":2147483647,\"theme\":2,\"soundOn\":false}", 2, false)]
    public void Bad_or_partial_records_fall_back_without_losing_the_rest(string stored, int theme, bool soundOn)
    {
        store.SetString("DataSetting", stored);
        Fresh(new ScriptedRandom(1));

        var settings = SettingManager.Instance!;
        settings.Init();

        Assert.Equal(theme, settings.GetTheme());
        Assert.Equal(soundOn, settings.GetSoundOn());
        Assert.True(settings.GetVibration());
        Assert.InRange(settings.GetBg(), 0, SettingManager.MaxBackground);
        // Text that cannot be parsed is kept under a second key, so the original content survives
        // the fallback.
        if (stored == "not json") Assert.Equal("not json", store.GetString("DataSetting.corrupt", ""));
        if (stored != "{\"soundOn\":false}") Assert.Contains(log.TextsAt(LogLevel.Warning), w => w.Contains("DataSetting"));
    }

    [Fact]
    public void Reading_before_start_up_loads_the_record_first()
    {
        store.SetString("DataSetting", "{\"bg\":0,\"theme\":2,\"soundOn\":false,\"vibration\":true}");
        Fresh();

        // Init is not called here; the getter itself has to trigger the load, or soundOn would not
        // be the stored false.
        Assert.False(SettingManager.Instance!.GetSoundOn());
        Assert.Equal(2, SettingManager.Instance.GetTheme());
    }
}
