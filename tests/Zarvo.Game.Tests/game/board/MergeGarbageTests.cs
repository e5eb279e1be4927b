using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// What one whole merge costs the main thread in garbage once the game has played a while: press, a chain of five,
/// release, the merge and the fall, the rolling score and the saves handed to the file store at the end of the frame.
/// Allocation counts are the same run after run, unlike time, so they are asserted (with room to spare).
/// </summary>
public class MergeGarbageTests
{
    private const long Bound = 2048;

    private static readonly (int X, int Y)[] BottomRow = { (7, 0), (7, 1), (7, 2), (7, 3), (7, 4) };

    // Five 8s along the bottom row on a board with no other pair; a 256 above keeps the result (64) below the record.
    private static int[,] Layout() => GameFixture.CheckerBoard((7, 0, 3), (7, 1, 3), (7, 2, 3), (7, 3, 3), (7, 4, 3), (0, 0, 8));

    [Fact]
    public void A_whole_merge_of_five_allocates_under_2_KB_on_the_main_thread()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-garbage-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = new FilePreferenceStore(folder))
            {
                var app = new GameFixture(store, beforeBoot: () => GameFixture.StoreGame(Layout()));
                app.Settle();
                // The log as the shipped settings have it: debug lines off, the rest to the console sink.
                Log.Sink = new ConsoleLogSink();
                VekLog.SetLogType(VekLog.Enable_Info | VekLog.Enable_Warning | VekLog.Enable_Error);
                var costs = new List<long>();
                // The first merges make what a block view keeps for the rest of the game; after that it is the steady cost.
                for (var round = 0; round < 12; round++)
                {
                    var before = app.Game.GetScore();
                    var bytes = Merge(app);
                    Assert.Equal(before + 64, app.Game.GetScore());
                    Assert.Equal("64", BoardFixture.ViewAt(app.Board, 7, 4).textNum.text);
                    if (round >= 9) costs.Add(bytes);
                }
                Assert.All(costs, bytes => Assert.True(bytes < Bound, $"one merge allocated {bytes} bytes: {string.Join(", ", costs)}"));
                World.Reset();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Lays the row out again (not measured), then measures the merge from the press until the board and score are still.</summary>
    private static long Merge(GameFixture app)
    {
        app.Board.map!.SetNumMap(Layout());
        foreach (var view in app.Board.itemBlockDic.Values) view.UpdateDataInfo();
        app.Host.Step(30);
        var up = app.DragChain(BottomRow);
        var start = GC.GetAllocatedBytesForCurrentThread();
        app.StepThrough(up);
        for (var i = 0; i < 600 && (app.Board.IsDrawingLineAnim() || app.Top.IsRolling); i++) app.Host.Step();
        // The last falls and the save at the end of the frame.
        app.Host.Step(30);
        Assert.False(app.Board.IsDrawingLineAnim() || app.Top.IsRolling, "the merge never settled");
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
