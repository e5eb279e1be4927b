/*
 * Exercises FilePreferenceStore through its file: a test sets values, has them written, and often
 * opens a second store on the same folder to see what reached the disk. Values get there in two
 * ways. Save followed by Tick starts a write off the calling thread, which WaitForWrites waits
 * for, while Flush writes before it returns and tells whether that worked. Log.Sink is static, so
 * each test that swaps it puts a console sink back in a finally block.
 */
using System.Text.Json;

namespace Zarvo.Engine.Tests.Storage;

public class FilePreferenceStoreTests
{
    /// <summary>
    /// The store takes the time in its backup names from this clock, so 2026-03-04 05:06:07 UTC
    /// gives the exact name below. As the time never moves on, two backups in one test ask for the
    /// same name.
    /// </summary>
    private static readonly DateTime pinnedUtc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private const string PinnedBackup = "preferences.json.corrupt-20260304T050607Z";

    private static FilePreferenceStore Open(TempFolder folder) => new(folder.Path, utcNow: () => pinnedUtc);

    [Fact]
    public void Every_kind_reads_back_as_itself_after_a_restart()
    {
        using var folder = new TempFolder();
        var texts = new[] { "", "plain", "{\"json\": [1, 2]}", "line\nbreak\ttab \\ back", "∞ ünï 😀" };
        // These are values that a text format loses easily: negative zero, the smallest positive
        // float (1e-45), a whole number that looks like an int, and NaN and the infinities, for
        // which JSON has no number form.
        var floats = new[] { 0.1f, -0f, 1e-45f, float.MaxValue, 350.5f, 3f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        using (var store = Open(folder))
        {
            store.SetInt("int.min", int.MinValue);
            store.SetInt("int.max", int.MaxValue);
            store.SetInt("int.zero", 0);
            for (var i = 0; i < texts.Length; i++) store.SetString("text." + i, texts[i]);
            for (var i = 0; i < floats.Length; i++) store.SetFloat("float." + i, floats[i]);
            Assert.True(store.Flush());
        }

        using var reopened = Open(folder);
        Assert.Equal(int.MinValue, reopened.GetInt("int.min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int.max"));
        // HasKey tells a stored 0 from a missing key, which a read that falls back to 0 could not.
        Assert.True(reopened.HasKey("int.zero"));
        for (var i = 0; i < texts.Length; i++) Assert.Equal(texts[i], reopened.GetString("text." + i, "missing"));
        // Bits are compared because -0 and 0 count as equal as floats. The default of 42 is not in
        // the list, so a lost key can't pass as a match.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("float." + i, 42f)));

        // A whole-number float stays a float, an int stays an int, a number-like text stays a text.
        Assert.Equal(-1, reopened.GetInt("float.5", -1));
        // Reading a key as another kind gives the caller's default and converts nothing: the
        // stored int 0 does not come back as 0f.
        Assert.Equal(-1f, reopened.GetFloat("int.zero", -1f));
        Assert.Equal("none", reopened.GetString("int.max", "none"));
    }

    [Fact]
    public void Save_only_marks_dirty_and_the_end_of_frame_writes_once_off_the_calling_thread()
    {
        using var folder = new TempFolder();
        using var store = Open(folder);
        var clock = new FrameClock();

        for (var i = 1; i <= 5; i++)
        {
            store.SetInt("diamond", i);
            store.Save();
        }
        // Five rounds of set and save have not touched the disk yet. The single Tick below turns
        // them into one write that holds the last value, 5.
        Assert.False(File.Exists(store.FilePath));
        Assert.True(store.HasUnwrittenChanges);

        store.Tick(clock);
        // The write runs on another thread, so the count and the file can be checked only after
        // this wait.
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.HasUnwrittenChanges);
        using (var reader = Open(folder)) Assert.Equal(5, reader.GetInt("diamond"));

        // No save asked for, or a save with nothing changed: no write.
        store.Tick(clock);
        store.Save();
        store.Tick(clock);
        store.WaitForWrites(TimeSpan.FromSeconds(10));
        Assert.Equal(1, store.WriteCount);

        // A set without a save waits for the next save or flush.
        store.SetInt("diamond", 6);
        store.Tick(clock);
        store.WaitForWrites(TimeSpan.FromSeconds(10));
        Assert.Equal(1, store.WriteCount);
        // Flush needs no Save before it: it writes the pending 6 itself. The Save and Tick after
        // it find nothing left to write, so the count stays at 2.
        Assert.True(store.Flush());
        Assert.Equal(2, store.WriteCount);
        store.Save();
        store.Tick(clock);
        store.WaitForWrites(TimeSpan.FromSeconds(10));
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void A_store_in_the_world_joins_the_frame_loop_on_its_first_save()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        World.Reset(new SystemRandomSource(1), store);
        try
        {
            Preferences.SetString("k", "v");
            Preferences.Save();
            // The test never calls Tick itself, so a write here shows that the first Save hooked
            // the store into the world's frame loop.
            World.Step(1f / 60f);
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.Equal(1, store.WriteCount);

            // After a reset the systems are gone; the next save registers again.
            World.Reset(new SystemRandomSource(1), store);
            Preferences.SetString("k", "w");
            Preferences.Save();
            World.Step(1f / 60f);
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.Equal(2, store.WriteCount);
        }
        finally
        {
            // The store is closed here and not by a using declaration, which would dispose it only
            // after the World.Reset below. The world is static and outlives the test, so that
            // reset comes last.
            store.Dispose();
            World.Reset();
        }
    }

    [Fact]
    public void Changes_made_while_the_writer_runs_all_end_up_on_disk()
    {
        using var folder = new TempFolder();
        var clock = new FrameClock();
        using (var store = Open(folder))
        {
            // No frame waits for the writer, so sets and deletes can fall in the middle of a
            // running write.
            for (var frame = 1; frame <= 2000; frame++)
            {
                store.SetInt("frame", frame);
                store.SetString("text", "frame " + frame);
                store.SetString("key." + (frame % 50), "at " + frame);
                // The deleted key lies 25 places from the one just set, so removals of keys set
                // earlier are covered too: frame 51 sets key.1 and deletes key.26, which frame 26
                // had set.
                if (frame % 3 == 0) store.DeleteKey("key." + ((frame + 25) % 50));
                store.Save();
                store.Tick(clock);
            }
            // Flush brings the file up to date with changes that the last background write did not
            // include. Without it the two snapshots could differ.
            store.Flush();
            // This is only an upper bound of one write per frame, as the number of frames that
            // share a write depends on timing.
            Assert.True(store.WriteCount <= 2000);
            using var reader = Open(folder);
            Assert.Equal(store.Snapshot(), reader.Snapshot());
        }
    }

    /// <summary>
    /// The cases cover more than broken syntax: "not an object" and "newer format" are valid JSON
    /// that the store still has to refuse, the first for its shape and the second for its format
    /// number, 99.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut off", "{\"format\": 1, \"ints\": {\"a\": 1"u8.ToArray() },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "newer format", "{\"format\": 99, \"ints\": {}}"u8.ToArray() },
        { "binary", new byte[] { 0xFF, 0xFE, 0x00, 0x12, 0x80 } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string name, byte[] content)
    {
        using var folder = new TempFolder();
        var log = new ListLogSink();
        Log.Sink = log;
        try
        {
            File.WriteAllBytes(folder.File("preferences.json"), content);
            using var store = Open(folder);

            Assert.Empty(store.Snapshot());
            // The file is moved, not copied: its path is free again and the backup holds the same
            // bytes, even when there are none.
            Assert.False(File.Exists(store.FilePath));
            Assert.Equal(content, File.ReadAllBytes(folder.File(PinnedBackup)));
            Assert.Contains(log.TextsAt(LogLevel.Warning), t => t.Contains(PinnedBackup));

            // Refusing the file must not leave the store unusable: the freed path takes a new file
            // that the next store can read.
            store.SetInt("fresh", 1);
            Assert.True(store.Flush());
            using var reader = Open(folder);
            Assert.Equal(1, reader.GetInt("fresh"));
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }
        // The name only tells the cases apart in the test results and plays no part in the checks
        // above.
        Assert.NotNull(name);
    }

    [Fact]
    public void A_second_backup_in_the_same_second_does_not_overwrite_the_first()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("preferences.json"), "first");
        // Opening is enough to move the file aside, as neither text is JSON. Nothing has to be set
        // or flushed.
        Open(folder).Dispose();
        File.WriteAllText(folder.File("preferences.json"), "second");
        Open(folder).Dispose();

        Assert.Equal("first", File.ReadAllText(folder.File(PinnedBackup)));
        // The pinned clock gives both backups the same name, so the second one gets "-1" added.
        Assert.Equal("second", File.ReadAllText(folder.File(PinnedBackup + "-1")));
    }

    [Fact]
    public void Bad_values_are_skipped_the_good_ones_kept_and_the_file_copied_aside()
    {
        using var folder = new TempFolder();
        // Five entries are bad: b is a text, c has a fraction, d is too big for an int, g is a
        // boolean and t is a number among the strings. The unknown section "extra" is not counted,
        // so the log must say 5.
        const string text = "{\"ints\": {\"a\": 1, \"b\": \"x\", \"c\": 1.5, \"d\": 99999999999}," +
                            " \"floats\": {\"f\": 0.25, \"g\": true}, \"strings\": {\"s\": \"ok\", \"t\": 3}, \"extra\": 1}";
        File.WriteAllText(folder.File("preferences.json"), text);
        var log = new ListLogSink();
        Log.Sink = log;
        try
        {
            using var store = Open(folder);
            Assert.Equal(new[] { "a", "f", "s" }, store.Snapshot().Keys.Order().ToArray());
            Assert.Equal(0.25f, store.GetFloat("f"));
            // The copy holds the whole text, skipped entries included, so they can still be
            // recovered by hand.
            Assert.Equal(text, File.ReadAllText(folder.File(PinnedBackup)));
            Assert.Contains(log.TextsAt(LogLevel.Warning), t => t.Contains("skipped 5"));
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }
    }

    [Fact]
    public void A_write_left_unfinished_by_a_crash_is_ignored()
    {
        using var folder = new TempFolder();
        using (var store = Open(folder))
        {
            store.SetInt("kept", 7);
            store.Flush();
        }
        // The leftover holds 8 where the real file holds 7, so the value read back tells which of
        // the two was used.
        File.WriteAllText(folder.File("preferences.json.tmp"), "{\"ints\": {\"kept\": 8");

        using var reopened = Open(folder);
        Assert.Equal(7, reopened.GetInt("kept"));
        // Opening also removes the leftover, and makes no backup because the real file was sound.
        Assert.False(File.Exists(folder.File("preferences.json.tmp")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_failed_write_is_reported_leaves_no_temporary_file_and_succeeds_on_a_later_try()
    {
        using var folder = new TempFolder();
        var log = new ListLogSink();
        Log.Sink = log;
        try
        {
            using var store = Open(folder);
            store.SetInt("n", 1);
            store.Flush();

            // A folder standing where the file goes makes the next write's rename fail.
            File.Delete(folder.File("preferences.json"));
            Directory.CreateDirectory(folder.File("preferences.json"));
            store.SetInt("n", 2);
            Assert.False(store.Flush());
            // A failed write must leave the change marked as unwritten, or the later Save would
            // find nothing to do.
            Assert.True(store.HasUnwrittenChanges);
            Assert.Contains(log.TextsAt(LogLevel.Warning), t => t.Contains("a folder is in the way"));
            // The one entry is the blocking folder, so the temporary file was cleaned up after the
            // failure.
            Assert.Single(Directory.GetFileSystemEntries(folder.Path));

            // The frame writer fails the same way, and the next save tries again with nothing new.
            store.Save();
            store.Tick(new FrameClock());
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.Single(Directory.GetFileSystemEntries(folder.Path));
            Directory.Delete(folder.File("preferences.json"));
            // No value is set again here. The 2 from before the failures is still pending, and
            // that is what gets written.
            store.Save();
            store.Tick(new FrameClock());
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.False(store.HasUnwrittenChanges);
            using (var reader = Open(folder)) Assert.Equal(2, reader.GetInt("n"));
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }
    }

    [Fact]
    public void The_file_is_plain_json_with_one_section_per_kind()
    {
        using var folder = new TempFolder();
        using var store = Open(folder);
        // The keys are set as b, then a, so finding a before b in the file shows that the names
        // are sorted and not kept in the order of the calls.
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("volume", 0.5f);
        store.SetString("DataPlayer", "{\"name\":\"\"}");
        store.Flush();

        using var document = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal(new[] { "a", "b" }, root.GetProperty("ints").EnumerateObject().Select(p => p.Name).ToArray());
        // 0.5 is exact both as a float and as a double, so it can be compared without a tolerance.
        Assert.Equal(0.5, root.GetProperty("floats").GetProperty("volume").GetDouble());
        Assert.Equal("{\"name\":\"\"}", root.GetProperty("strings").GetProperty("DataPlayer").GetString());
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        using var folder = new TempFolder();
        // Neither "a" nor "b" exists yet, so the store has to create the whole path and not just
        // its last folder.
        var nested = Path.Combine(folder.Path, "a", "b");
        using var store = new FilePreferenceStore(nested);
        store.SetInt("x", 1);
        Assert.True(store.Flush());
        Assert.True(File.Exists(Path.Combine(nested, "preferences.json")));
    }
}
