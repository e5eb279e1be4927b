/*
 * Checks how the app starts and stops when its surroundings are against it. Some tests call the
 * option parsers, the folder lock and the native library check in process; the others launch the
 * app as a child through AppProcess.Run and judge it by exit code, error output and what is left
 * on disk. In those runs 2 means a refused command line or script, 1 a start or final save that
 * failed, and 0 a normal end. Tests that touch the disk use temporary folders of their own. Those
 * that need pipes, links or the Linux library name return early on other systems.
 */
using Zarvo.App;
using Zarvo.Engine.Raylib;
using Zarvo.Engine.Tests.Storage;
using Zarvo.Tests.Shared;

namespace Zarvo.Engine.Tests.Window;

/// <summary>Start-up and quit against a hostile command line, a busy data folder, a failing disk and a missing native library.</summary>
public class HostileStartTests
{
    /// <summary>
    /// Each row pairs the arguments with a kind, a space and the expected value. The screenshot row
    /// has a second equals sign, so only the first may split option from value, and it adds a frame
    /// count because a screenshot without one is refused.
    /// </summary>
    public static TheoryData<string[], string> EqualsForms => new()
    {
        { ["--data-dir=/tmp/zarvo x"], "dir /tmp/zarvo x" },
        { ["--seed=-3"], "seed -3" },
        { ["--frames=12"], "frames 12" },
        { ["--size=720x1280"], "size 720x1280" },
        { ["--scene=demo"], "scene demo" },
        { ["--bot=3"], "bot 3" },
        { ["--screenshot=a=b.png", "--frames=2"], "screenshot a=b.png" },
        { ["--script=s.script"], "script s.script" },
    };

    [Theory]
    [MemberData(nameof(EqualsForms))]
    public void Every_option_with_a_value_takes_the_equals_form(string[] args, string expected)
    {
        var o = WindowOptions.Parse(args, out var error);
        Assert.Equal("", error);
        Assert.NotNull(o);
        // Only the first space separates the two: "dir /tmp/zarvo x" gives the kind "dir" and the
        // value "/tmp/zarvo x".
        var kind = expected[..expected.IndexOf(' ')];
        var value = expected[(kind.Length + 1)..];
        // The last arm takes any other kind as the script, so a row for a new option needs an arm
        // of its own. Numbers are formatted with the invariant culture so that "-3" compares equal
        // whatever the machine's locale.
        var actual = kind switch
        {
            "dir" => o!.DataDir,
            "seed" => o!.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "frames" => o!.Frames?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "size" => o!.Width + "x" + o.Height,
            "scene" => o!.Scene,
            "bot" => o!.Bot?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "screenshot" => o!.Screenshot,
            _ => o!.Script,
        };
        Assert.Equal(value, actual);
    }

    [Fact]
    public void The_simulator_takes_the_equals_form_too()
    {
        Assert.True(SimCommand.TryParse(["--games=5", "--seed=3", "--weights=1,2,3,4,5,6", "--bot=random"], out var o, out var error), error);
        Assert.Equal((5, 3, "1,2,3,4,5,6", Zarvo.Game.BalanceBotKind.Random), (o.Games, o.Seed, string.Join(",", o.Weights), o.Bot));
        // An equals sign with nothing after it is refused; it doesn't fall back to a default
        // count.
        Assert.False(SimCommand.TryParse(["--games="], out _, out _));
    }

    /// <summary>
    /// Rows with two strings pass option and value as separate arguments, rows with one use the
    /// equals form. A value of blanks counts as empty, and a switch refuses even a plausible value
    /// such as 1 or yes.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--data-dir=")]
    [InlineData("--scene=")]
    [InlineData("--frames=")]
    [InlineData("--headless=1")]
    [InlineData("--frame-report=yes")]
    public void Empty_values_and_values_for_switches_are_usage_errors(params string[] args)
    {
        Assert.Null(WindowOptions.Parse(args, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void An_empty_data_dir_exits_with_2_and_touches_no_folder()
    {
        using var home = new TempFolder();
        // Both home variables point at the temporary folder, so a fallback to a default data
        // folder would show up there. The app's own variable is blanked so that a value inherited
        // from the test machine can't choose another place.
        var run = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", ""],
            environment: new Dictionary<string, string> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = home.Path, ["ZARVO_DATA_DIR"] = "" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--data-dir needs a folder", run.Error);
        // File system entries include folders, so even an empty directory made before the refusal
        // fails the test.
        Assert.Empty(Directory.GetFileSystemEntries(home.Path));
    }

    [Fact]
    public void The_lock_is_held_until_disposed_and_refuses_a_second_holder()
    {
        using var folder = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(folder.Path, out var inUse, out _))
        {
            Assert.NotNull(first);
            Assert.False(inUse);
            // The second attempt comes from the same process, so the lock has to exclude holders
            // within one process as well as between two.
            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out inUse, out _));
            Assert.True(inUse);
        }
        // The block above has disposed the first holder; a null here would mean that disposing
        // doesn't free the folder for the next start.
        using var again = DataFolderLock.TryAcquire(folder.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    [InlineData("link elsewhere")]
    [InlineData("fifo")]
    public async Task Something_at_the_locks_name_is_replaced_by_a_real_lock_that_still_keeps_a_second_copy_out(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File(DataFolderLock.FileName);
        // A unique name beside the temporary folder where nothing exists, so that a link to it
        // dangles and parallel runs don't collide.
        var elsewhere = folder.File("../zarvo-lock-target-" + Guid.NewGuid().ToString("N"));
        string? outside = null;
        switch (kind)
        {
            case "dangling link":
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case "link elsewhere":
                outside = HostileFile.LinkElsewhere(path);
                break;
            default:
                HostileFile.Make(path, kind);
                break;
        }
        try
        {
            // Opening a pipe could block: off the test thread, with a bound.
            using var first = await Task.Run(() => DataFolderLock.Acquire(folder.Path, out _, out _)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.NotNull(first);
            // Exists is false for a directory and LinkTarget is set for a link, so neither may
            // remain at the lock's name.
            Assert.True(new FileInfo(path) is { Exists: true, LinkTarget: null });
            // The replacement must still exclude others: a second attempt has to report the folder
            // as in use, not as some other failure to lock.
            Assert.Null(DataFolderLock.Acquire(folder.Path, out var second, out _));
            Assert.Equal(LockOutcome.InUse, second);
            // Creating the lock through the dangling link would have made its target; the name
            // must have been replaced, not followed.
            Assert.False(Path.Exists(elsewhere));
            if (outside is not null) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(outside));
        }
        finally
        {
            if (outside is not null) File.Delete(outside);
        }
    }

    [Fact]
    public void Pipes_and_links_at_the_writers_old_temporary_names_neither_hang_the_start_nor_reach_outside()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("remote-config.json"), "{\"notification\": \"exe=1;timespan=24\"}");
        // Opening a pipe for writing blocks while nobody reads it, so a writer that reused this
        // name would hang the run.
        HostileFile.Make(folder.File("notifications.bin.tmp"), "fifo");
        HostileFile.Make(folder.File("ad-network.json.tmp"), "fifo");
        // A writer that followed this link would overwrite the file it points to, which is
        // compared with its first text after the run.
        var outside = HostileFile.LinkElsewhere(folder.File("remote-config-cache.json.tmp"));
        try
        {
            var run = AppProcess.Run(["--headless", "--frames", "400", "--data-dir", folder.Path], seconds: 60);

            Assert.Equal(0, run.ExitCode);
            Assert.Equal(HostileFile.OutsideText, File.ReadAllText(outside));
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp*"));
            // All three files must exist with content, which proves the writers ran; otherwise the
            // checks above could pass because nothing was written.
            foreach (var written in new[] { "notifications.bin", "ad-network.json", "remote-config-cache.json" })
                Assert.True(new FileInfo(folder.File(written)) is { Exists: true, LinkTarget: null, Length: > 0 }, written);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_folder_with_files_at_the_locks_name_stops_the_start_and_says_why()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File(DataFolderLock.FileName));
        // The file inside is what makes this case differ from the folder that gets replaced:
        // clearing the name would destroy somebody's data, so the start has to stop instead.
        File.WriteAllText(Path.Combine(folder.File(DataFolderLock.FileName), "keep"), "someone's");

        var run = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", folder.Path]);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("zarvo: the data folder " + Path.GetFullPath(folder.Path) + " can't be locked", run.Error.Trim());
        Assert.True(File.Exists(Path.Combine(folder.File(DataFolderLock.FileName), "keep")));
        // No preferences file either: the run ended before it saved anything into a folder it had
        // not locked.
        Assert.False(File.Exists(folder.File(FilePreferenceStore.DefaultFileName)));
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/proc/self/mem")]
    [InlineData("fifo")]
    [InlineData("oversize")]
    [InlineData("folder")]
    [InlineData("missing")]
    public void A_script_that_is_not_a_small_regular_file_is_one_line_and_exit_2(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // Kinds that start with a slash are system paths used as they stand; the others become a
        // file in the temporary folder, which for "missing" is never made.
        var script = kind.StartsWith('/') ? kind : folder.File("script");
        if (kind is not ("missing" or "/dev/zero" or "/proc/self/mem")) HostileFile.Make(script, kind);

        var run = AppProcess.Run(["--headless", "--script", script, "--data-dir", folder.File("data")], seconds: 30);

        Assert.Equal(2, run.ExitCode);
        // Exactly one non-empty line is allowed, so a stack trace or a second message fails the
        // test.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("zarvo: script", line);
        Assert.Contains(script, line);
    }

    /// <summary>
    /// Both sides are scaled by the same factor, 4096 over the longer side. For 8192x1024 that is
    /// 0.5, giving 4096x512; for 100x8000 it is 0.512, and the width of 51.2 becomes 51. A side of
    /// exactly 4096 is left alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(4096, 4096, 4096, 4096)]
    [InlineData(8192, 8192, 4096, 4096)]
    [InlineData(8192, 1024, 4096, 512)]
    [InlineData(100, 8000, 51, 4096)]
    public void A_window_larger_than_the_largest_side_is_scaled_down_keeping_its_shape(int width, int height, int expectedWidth, int expectedHeight)
    {
        var o = WindowOptions.Parse(["--size", width + "x" + height], out var error);
        Assert.Equal("", error);
        Assert.Equal((expectedWidth, expectedHeight), (o!.Width, o.Height));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_names_the_folder_and_exits_with_1_leaving_the_save_alone()
    {
        using var folder = new TempFolder();
        // The store is flushed and disposed before the bytes are read, so the comparison starts
        // from a finished save.
        using (var store = new FilePreferenceStore(folder.Path))
        {
            store.SetInt("kept", 7);
            Assert.True(store.Flush());
        }
        var before = File.ReadAllBytes(folder.File(FilePreferenceStore.DefaultFileName));

        // The test process itself plays the first copy, which makes the child the second one for
        // as long as this variable lives.
        using var held = DataFolderLock.TryAcquire(folder.Path, out _, out _);
        Assert.NotNull(held);
        var run = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", folder.Path]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(DataFolderLock.InUseMessage(Path.GetFullPath(folder.Path)), run.Error.Trim());
        Assert.Equal(before, File.ReadAllBytes(folder.File(FilePreferenceStore.DefaultFileName)));
    }

    [Fact]
    public void A_final_save_that_fails_exits_non_zero_and_says_why()
    {
        using var folder = new TempFolder();
        // A directory at the save file's name lets the folder be locked and the game run, but
        // leaves the save nowhere to go.
        Directory.CreateDirectory(folder.File(FilePreferenceStore.DefaultFileName));

        var run = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", folder.Path]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("zarvo: progress can't be saved: a folder is in the way of preferences.json (" +
                        Path.GetFullPath(folder.Path) + ")", run.Error);
    }

    [Fact]
    public void A_missing_or_broken_native_library_is_one_line_naming_it_and_exit_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var copy = new TempFolder();
        // The app without its native folder: every managed file, the assets, no libraylib.so.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        // The loop above doesn't descend into subfolders, which is what leaves the native folder
        // out; the assets therefore need a copy of their own.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(copy.Path, "assets"));
        // The display check only asks for a non-empty variable, so this value gets the run past it
        // and on to loading the library.
        var display = new Dictionary<string, string> { ["DISPLAY"] = ":424242" };
        using var data = new TempFolder();

        var missing = AppProcess.Run(["--frames", "3", "--data-dir", data.Path], copy.Path, display);
        Assert.Equal(1, missing.ExitCode);
        var line = Assert.Single(missing.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("zarvo: can't load the native library libraylib.so (looked in ", line);

        var native = Path.Combine(copy.Path, "runtimes", "linux-x64", "native");
        Directory.CreateDirectory(native);
        // The second case: a file is found under the right name but can't be loaded.
        File.WriteAllText(Path.Combine(native, "libraylib.so"), "not a library");
        var broken = AppProcess.Run(["--frames", "3", "--data-dir", data.Path], copy.Path, display);
        Assert.Equal(1, broken.ExitCode);
        line = Assert.Single(broken.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("libraylib.so", line);
        // Three spaces and "at" begin a line of a .NET stack trace, so this rules out an unhandled
        // exception.
        Assert.DoesNotContain("   at ", broken.Error);
    }

    [Fact]
    public void The_check_passes_for_the_real_library_and_names_a_missing_entry_point()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(NativeLibraryCheck.RaylibProblem());
        // InitWindow is present and NoSuchCall is not, so the message must name just the second.
        var lacking = NativeLibraryCheck.Problem(NativeLibraryCheck.RaylibName, typeof(Raylib_cs.Raylib).Assembly, ["InitWindow", "NoSuchCall"]);
        Assert.Equal("zarvo: the native library libraylib.so is broken or of the wrong version: it has no NoSuchCall", lacking);
    }

    /// <summary>
    /// Copies a folder tree. The target is made first because File.Copy needs it, and an existing
    /// file of the same name would make the copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
