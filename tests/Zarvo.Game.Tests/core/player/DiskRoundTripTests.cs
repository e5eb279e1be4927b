/*
 * Saves through a file-backed store in one run and reads the values back in a second run over the
 * same folder. The two runs share only that folder: each opens its own FilePreferenceStore, resets
 * the world onto it and calls Init before using the manager.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Data;

public class DiskRoundTripTests
{
    [Fact]
    public void Records_saved_during_frames_are_on_disk_for_the_next_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = new FilePreferenceStore(folder))
            {
                World.Reset(new SystemRandomSource(1), store);
                var manager = PlayerManager.Instance!;
                manager.Init();
                manager.UseDiamond(100);
                manager.SaveGame(1024.0, RecordJsonTests.NumberedBoard(), new DataSource((7, 1), (10, 1)));
                manager.AddUpAchieve(10);
                World.Step(1f / 60f);
                // Waiting and checking inside the using block shows that the writes finish while
                // the store is still open, not only on Dispose.
                Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
                Assert.False(store.HasUnwrittenChanges);
            }

            using (var store = new FilePreferenceStore(folder))
            {
                World.Reset(new SystemRandomSource(1), store);
                var manager = PlayerManager.Instance!;
                manager.Init();
                // The first run starts on 350 diamonds and spends 100.
                Assert.Equal(250, manager.GetDiamond());
                Assert.Equal(RecordJsonTests.NumberedBoard(), manager.GetDataGame().numMap);
                Assert.Equal(1, manager.GetDataAchieve().notationDict["K"]);
            }
        }
        finally
        {
            World.Reset();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
