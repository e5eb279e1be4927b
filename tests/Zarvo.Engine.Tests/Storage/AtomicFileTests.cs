/*
 * Runs AtomicFile on real temporary folders in which links, pipes and folders stand where its
 * files go. Where a test counts or lists the folder's entries, a stray temporary file is enough to
 * fail it. The files that links lead to are not entries of that folder, so a test that makes one
 * deletes it itself in a finally block.
 */
using Zarvo.Tests.Shared;

namespace Zarvo.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_a_link_at_the_target_and_leaves_what_it_pointed_at_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File("notifications.bin");
        var outside = HostileFile.LinkElsewhere(path);
        try
        {
            AtomicFile.WriteAllText(path, "new");

            Assert.Equal(HostileFile.OutsideText, File.ReadAllText(outside));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal("new", File.ReadAllText(path));
            // The one entry is the new file itself, so no temporary file was left beside it.
            Assert.Single(Directory.GetFileSystemEntries(folder.Path));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public async Task Each_write_goes_through_a_fresh_name_so_a_fixed_name_in_the_way_is_never_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File("ad-network.json");
        HostileFile.Make(path + ".tmp", "fifo");
        // A link also takes one name of the form ".tmp-" plus 32 characters. A write through it
        // would change the outside file, which is compared below.
        var outside = HostileFile.LinkElsewhere(path + ".tmp-" + new string('0', 32));
        try
        {
            // A write that opened the pipe would block for good: off the test thread, with a bound.
            await Task.Run(() => AtomicFile.WriteAllText(path, "{}")).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("{}", File.ReadAllText(path));
            Assert.Equal(HostileFile.OutsideText, File.ReadAllText(outside));
            // Two calls for the same path must give different names, or a name could be occupied
            // in advance.
            Assert.NotEqual(AtomicFile.TemporaryName(path), AtomicFile.TemporaryName(path));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("blocked");
        // A folder can't be replaced by a file on any platform, so this test needs no Linux check.
        Directory.CreateDirectory(path);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        // The entry that remains is the blocking folder.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Leftovers_go_at_start_whatever_they_are_and_nothing_else_does()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var hex = new string('a', 32);
        File.WriteAllText(folder.File("preferences.json"), "kept");
        File.WriteAllText(folder.File("notes.tmp-short"), "kept: not one of ours");
        File.WriteAllText(folder.File("preferences.json.tmp-" + hex), "cut off");
        File.WriteAllText(folder.File("remote-config-cache.json.tmp"), "cut off by an older build");
        HostileFile.Make(folder.File("notifications.bin.tmp"), "fifo");
        HostileFile.Make(folder.File("selfad.tmp"), "folder");
        var outside = HostileFile.LinkElsewhere(folder.File("ad-network.json.tmp-" + hex));
        try
        {
            // The four are both cut-off text files, the pipe and the link. The folder "selfad.tmp"
            // stays although its name fits, and "notes.tmp-short" stays because its ending is not
            // 32 hex digits.
            Assert.Equal(4, AtomicFile.DeleteLeftovers(folder.Path));

            // Removing the link must not reach through to its target.
            Assert.Equal(HostileFile.OutsideText, File.ReadAllText(outside));
            Assert.Equal(
                ["notes.tmp-short", "preferences.json", "selfad.tmp"],
                Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
