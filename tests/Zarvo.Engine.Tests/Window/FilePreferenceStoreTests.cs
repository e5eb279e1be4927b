/*
 * Exercises FilePreferenceStore against real files in a temporary directory that is deleted after
 * each test. A test either saves through one store and reads back through a second, or plants file
 * text and opens a store on it. The constructor installs the log sink before any store exists, so
 * warnings raised while loading are counted.
 */
using Zarvo.App;

namespace Zarvo.Engine.Tests.Window;

public class FilePreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("zarvo-prefs-").FullName;
    private readonly ListLogSink sink = new();

    public FilePreferenceStoreTests()
    {
        World.Reset();
        Log.Sink = sink;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The sub directory does not exist at first: saving has to create it, and tests that plant a
    /// file create it themselves.
    /// </summary>
    private string File_ => Path.Combine(dir, "sub", "preferences.json");

    [Fact]
    public void Values_survive_a_save_and_a_new_store()
    {
        var store = new FilePreferenceStore(File_);
        store.SetInt("DialyRewardIndex", 3);
        store.SetFloat("volume", 0.25f);
        // JSON has no number for NaN, so the value is left out of the file, without a warning, and
        // the other values are still saved.
        store.SetFloat("broken", float.NaN);
        store.SetString("DataPlayer", "{\"diamond\":120} é∞");
        store.Save();

        var again = new FilePreferenceStore(File_);
        Assert.Equal(3, again.GetInt("DialyRewardIndex"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("{\"diamond\":120} é∞", again.GetString("DataPlayer"));
        Assert.False(again.HasKey("broken"));
        Assert.False(File.Exists(File_ + ".tmp"));
        Assert.Empty(sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store()
    {
        var store = new FilePreferenceStore(File_);
        Assert.False(store.HasKey("anything"));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Values_that_do_not_read_are_skipped_and_the_rest_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, """{"ints":{"a":1,"b":"two","c":3.5},"floats":{"f":2.5,"g":true},"strings":{"s":"x","t":7},"odd":[1]}""");
        var store = new FilePreferenceStore(File_);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Equal("x", store.GetString("s"));
        Assert.False(store.HasKey("b") || store.HasKey("c") || store.HasKey("g") || store.HasKey("t"));
        // One warning each for b, c, g and t, whose values do not fit their section, and one for
        // the unknown section odd.
        Assert.Equal(5, sink.TextsAt(LogLevel.Warning).Count());
    }

    /// <summary>
    /// The cases are cut-off JSON, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_file_that_does_not_parse_is_kept_aside_and_the_store_starts_empty(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, text);
        var store = new FilePreferenceStore(File_);
        Assert.False(store.HasKey("a"));
        Assert.Equal(text, File.ReadAllText(File_ + ".bad"));
        Assert.Single(sink.TextsAt(LogLevel.Warning));
    }
}
