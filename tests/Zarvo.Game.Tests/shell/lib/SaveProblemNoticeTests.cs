/*
 * Runs a preference store whose writes must fail inside the headless game and checks that the
 * player reads about it once, on the toast. The store becomes the static Preferences.Store before
 * the notice registers. Time moves in whole frames, and the test waits for the writer after each
 * one, which keeps retries in step with the virtual clock.
 */
using Zarvo.Engine;
using Zarvo.Game.Tests.Shell;

namespace Zarvo.Game.Tests.Lib;

public class SaveProblemNoticeTests
{
    [Fact]
    public void A_failing_write_is_told_once_on_the_toast_with_the_folder()
    {
        var folder = Directory.CreateTempSubdirectory("zarvo-notice-").FullName;
        try
        {
            var app = new ShellFixture();
            // A folder where the file should be: every write fails.
            Directory.CreateDirectory(Path.Combine(folder, FilePreferenceStore.DefaultFileName));
            // Disposed at the end of the try block, so before the finally block deletes the
            // folder.
            using var store = new FilePreferenceStore(folder);
            Preferences.Store = store;
            SaveProblemNotice.EnsureRegistered();
            var toast = app.Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>(includeInactive: true);

            store.SetInt("diamond", 5);
            store.Save();
            Seconds(app, store, 0.25f);

            // A long path keeps its tail: with a limit of 10, a 12-character folder would show as
            // the ellipsis and its last 9 characters, 10 in all.
            var expected = "Progress can't be saved:\na folder is in the way of preferences.json\n" +
                           (folder.Length <= SaveProblemNotice.FolderChars ? folder : "…" + folder[^(SaveProblemNotice.FolderChars - 1)..]);
            Assert.Equal(expected, SaveProblemNotice.Instance!.Shown);
            toast ??= app.Manager.floatCanvas!.gameObject.GetComponentInChildren<MessageManager>(includeInactive: true);
            Assert.Equal(expected, toast!.textMesg!.text);
            Assert.True(toast.gameObject.activeSelf);

            // Up long enough to read, then gone; the failures go on (retried) and are not told again.
            Seconds(app, store, SaveProblemNotice.DisplaySeconds - 1f);
            Assert.True(toast.gameObject.activeSelf);
            // The display time runs out early in this stretch; the rest leaves room for three
            // retries.
            Seconds(app, store, 2f + 3 * FilePreferenceStore.RetrySeconds);
            Assert.True(store.FailedWrites >= 3, "failed writes: " + store.FailedWrites);
            Assert.False(toast.gameObject.activeSelf);
        }
        finally
        {
            // Preferences.Store is static, so without this a later test could write to the
            // disposed store.
            Preferences.Store = new MemoryPreferenceStore();
            World.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Frames on the virtual clock, each waiting for the writer as a real frame's time would.</summary>
    private static void Seconds(ShellFixture app, FilePreferenceStore store, float seconds)
    {
        for (var t = 0f; t < seconds; t += app.Host.FrameSeconds)
        {
            app.Host.Step();
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
    }
}
