/*
 * Opens FilePreferenceStore over a byte order mark, a file swapped halfway, pipes, device links,
 * an oversized file and a folder. The scene is laid first because the constructor reads the file
 * and decides whether to use it or set it aside. Anything set aside appears as a "*.corrupt-*"
 * entry, which the tests of reading look for. Two tests change static state, the hook
 * StoredFile.BetweenCheckAndOpen and Log.Sink, and restore it in a finally block.
 */
using System.Diagnostics;

namespace Zarvo.Engine.Tests.Storage;

/// <summary>What the store finds in place of its file, and what it does when the file can't be written.</summary>
public class HostileFileTests
{
    /// <summary>
    /// Hands the opened store to the caller, who has to dispose it. On a timeout only the test
    /// fails: the blocked task can't be stopped and keeps its thread.
    /// </summary>
    private static FilePreferenceStore OpenWithin(TempFolder folder, int seconds = 20)
    {
        // A store that blocks on what it opens would hang the run: open it off the test thread, with a bound.
        var open = Task.Run(() => new FilePreferenceStore(folder.Path));
        Assert.True(open.Wait(TimeSpan.FromSeconds(seconds)), "opening the store did not return");
        return open.Result;
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_the_file_is_accepted()
    {
        using var folder = new TempFolder();
        // EF BB BF is the UTF-8 byte order mark, which is not part of JSON itself. Both values
        // must be read, and no backup may show that the file was taken for a broken one.
        File.WriteAllBytes(folder.File(FilePreferenceStore.DefaultFileName),
            [0xEF, 0xBB, 0xBF, .. "{\"format\": 1, \"ints\": {\"diamond\": 1234}, \"strings\": {\"name\": \"Al\"}}"u8]);

        using var store = OpenWithin(folder);
        Assert.Equal(1234, store.GetInt("diamond"));
        Assert.Equal("Al", store.GetString("name"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_larger_save_swapped_in_while_the_file_is_opened_is_read_whole_and_not_moved_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferenceStore.DefaultFileName);
        File.WriteAllText(path, "{\"format\": 1, \"ints\": {\"diamond\": 1}}");
        var larger = folder.File("larger");
        // This file is over 5000 bytes long, the first one about 40. A read that trusted the size
        // from the check would get only the start of it, take that for broken JSON and move a good
        // save aside.
        File.WriteAllText(larger, "{\"format\": 1, \"ints\": {\"diamond\": 2}, \"strings\": {\"name\": \"" + new string('a', 5000) + "\"}}");
        // Another program renames its file over the save between the size check and the open.
        StoredFile.BetweenCheckAndOpen = p =>
        {
            // The test on the path leaves other files alone. The move can work only once, since
            // "larger" is gone afterwards.
            if (p == path) File.Move(larger, path, overwrite: true);
        };
        try
        {
            using var store = OpenWithin(folder);
            Assert.Equal(2, store.GetInt("diamond"));
            Assert.Equal(5000, store.GetString("name").Length);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        }
        finally
        {
            // The hook is static and would otherwise stay set for later tests.
            StoredFile.BetweenCheckAndOpen = null;
        }
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and the two devices never reach an end, so reading
    /// them like a file would hang or fill the memory.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => new() { "fifo", "link to /dev/zero", "link to /dev/urandom" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void Something_that_is_not_a_regular_file_is_never_read_and_a_real_file_takes_its_place(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File(FilePreferenceStore.DefaultFileName);
        switch (kind)
        {
            case "fifo":
                // The .NET base library has no call that makes such a pipe, hence the command. Its
                // exit code is not looked at; the check below shows whether the pipe is there.
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                Assert.True(File.Exists(path));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
        }

        using var store = OpenWithin(folder);
        Assert.Empty(store.Snapshot());
        store.SetInt("diamond", 5);
        Assert.True(store.Flush());

        // No link target and a length above zero show that the flush put a regular file here and
        // did not write through the link or into the pipe.
        var info = new FileInfo(path);
        Assert.Null(info.LinkTarget);
        Assert.True(info.Length > 0);
        using var reopened = OpenWithin(folder);
        Assert.Equal(5, reopened.GetInt("diamond"));
        // What stood there is kept aside, not thrown away.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_file_far_larger_than_any_save_is_kept_aside_unparsed()
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferenceStore.DefaultFileName);
        using (var file = File.Create(path))
        {
            // The file begins like a real save with a diamond count of 9, so the empty snapshot
            // below shows that nothing was taken from it.
            file.Write("{\"format\": 1, \"ints\": {\"diamond\": 9}, \"strings\": {\"pad\": \""u8);
            // SetLength stretches the file to 1024 bytes over the limit without writing all that
            // content.
            file.SetLength(FilePreferenceStore.MaxFileBytes + 1024);
        }

        using var store = OpenWithin(folder);
        Assert.Empty(store.Snapshot());
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        // The full length shows that the file was set aside whole and not cut to the limit.
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1024, new FileInfo(aside).Length);
    }

    [Fact]
    public void A_failed_write_is_reported_retried_in_the_background_and_cleared_once_it_succeeds()
    {
        using var folder = new TempFolder();
        var path = folder.File(FilePreferenceStore.DefaultFileName);
        // A folder standing where the file should be: every write fails, whoever runs the test.
        Directory.CreateDirectory(path);
        var log = new ListLogSink();
        Log.Sink = log;
        try
        {
            using var store = OpenWithin(folder);
            var clock = new FrameClock();
            store.SetInt("diamond", 7);
            store.Save();
            store.Tick(clock);
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.Equal(1, store.FailedWrites);
            Assert.Equal("a folder is in the way of preferences.json", store.WriteProblem);
            Assert.False(store.Flush());

            // Frames go on without any save asked for; the store tries again by itself, and logs the same failure once.
            for (var i = 0; i < 3 * 60 * FilePreferenceStore.RetrySeconds; i++)
            {
                // The retry delay follows the clock handed to Tick, so the loop plays three
                // delays' worth of frames at 60 a second without waiting in real time.
                clock.Advance(1f / 60f);
                store.Tick(clock);
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            }
            Assert.True(store.FailedWrites >= 3, "failed writes: " + store.FailedWrites);
            Assert.Single(log.TextsAt(LogLevel.Warning), t => t.Contains("can't write"));

            Directory.Delete(path);
            var failed = store.FailedWrites;
            // One retry delay and two spare frames, as adding up 1/60 steps is not exact. The loop
            // stops as soon as the problem clears.
            for (var i = 0; i < 60 * FilePreferenceStore.RetrySeconds + 2 && store.WriteProblem is not null; i++)
            {
                clock.Advance(1f / 60f);
                store.Tick(clock);
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            }
            Assert.Null(store.WriteProblem);
            // An unchanged count means that the first try after the folder went away succeeded.
            Assert.Equal(failed, store.FailedWrites);
            Assert.False(store.HasUnwrittenChanges);
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }

        // The first store was disposed at the end of the try block. The 7 was set once, before the
        // first failure, so it lived through all the failed tries.
        using var reopened = OpenWithin(folder);
        Assert.Equal(7, reopened.GetInt("diamond"));
    }
}
