/*
 * Checks that a chosen prop still waiting for its target blocks pausing, and is dropped free of
 * charge when the board is replayed or left for home. Waiting builds a fresh game, starts the prop
 * by taps and stops short of the target. The tests then tap pause or call the game's action
 * callback, and run frames before looking at the result. The balance starts at 500, so 500 at the
 * end means no charge.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

/// <summary>A prop still waiting for its target when the player leaves the board: replay or the way home.</summary>
public class PendingPropTests
{
    public enum Pending { Hammer, Swap, Rescue }

    public enum Leave { Replay, Home }

    /// <summary>
    /// The two 1s at (7, 3) and (7, 4) give the otherwise pairless board a move, so the
    /// out-of-moves dialog stays closed.
    /// </summary>
    private static string[] Playable() => PropsFixture.With(PropsFixture.Dead(), (7, 3, 1), (7, 4, 1));

    private static PropsFixture Waiting(Pending pending)
    {
        // Rescue needs a board without pairs: the out-of-moves dialog opens while the fixture
        // settles, and its own hammer button is tapped below.
        var f = new PropsFixture(pending == Pending.Rescue ? PropsFixture.Dead() : Playable(), diamonds: 500);
        switch (pending)
        {
            case Pending.Hammer: f.Tap(f.Game.propHammer!); break;
            case Pending.Swap:
                f.Tap(f.Game.propSwap!);
                // The swap runs on the second block, so one pick keeps it pending and leaves a
                // selection to be cleared.
                f.TapBlock(3, 3);
                break;
            case Pending.Rescue: f.Tap(f.NoMoreMove!.propHammer!); break;
        }
        Assert.NotNull(f.Props);
        Assert.NotEqual(PropType.none, f.Board.usingProp);
        return f;
    }

    /// <summary>
    /// Inactive objects are searched too, so null means the dialog is absent and not just hidden.
    /// </summary>
    private static T? FindFloat<T>(PropsFixture f) where T : Component =>
        f.Manager.floatCanvas!.gameObject.GetComponentInChildren<T>(includeInactive: true);

    [Theory]
    [InlineData(Pending.Hammer)]
    [InlineData(Pending.Swap)]
    [InlineData(Pending.Rescue)]
    public void Pause_is_refused_while_a_prop_waits_for_its_target(Pending pending)
    {
        var f = Waiting(pending);
        f.Tap(f.Game.btnPause!);
        f.RunSeconds(0.5f);
        Assert.Null(FindFloat<UITipPause>(f));
        Assert.NotNull(f.Props);
    }

    [Theory]
    [InlineData(Pending.Hammer, Leave.Replay)]
    [InlineData(Pending.Hammer, Leave.Home)]
    [InlineData(Pending.Swap, Leave.Replay)]
    [InlineData(Pending.Swap, Leave.Home)]
    [InlineData(Pending.Rescue, Leave.Replay)]
    [InlineData(Pending.Rescue, Leave.Home)]
    public void Leaving_the_board_ends_the_prop_and_its_dialogs_and_charges_nothing(Pending pending, Leave leave)
    {
        // The callback is called directly below because the pause button does not open its dialog
        // in this state.
        var f = Waiting(pending);
        var plays = f.Players.GetPlayTimes();

        // What the pause dialog's buttons report.
        f.Game.OnGameActionCallback(leave == Leave.Replay ? UIGameAction.Replay : UIGameAction.BackToHome);
        f.RunUntilIdle();

        Assert.Null(f.Props);
        Assert.Null(f.NoMoreMove);
        Assert.Equal(PropType.none, f.Board.usingProp);
        Assert.Empty(f.Board.swapList ?? new List<int>());
        Assert.Equal(500, f.Players.GetDiamond());
        Assert.Equal(0, f.Players.GetGameAnalyticsInfo().useSmash + f.Players.GetGameAnalyticsInfo().useExchange);
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                Assert.False(f.ViewAt(x, y).imgSelect.activeSelf);
        if (leave == Leave.Home)
        {
            Assert.Equal(plays, f.Players.GetPlayTimes());
            return;
        }
        // One play counted, and the new board plays: a pair found on it merges and the old prop is not applied.
        Assert.Equal(plays + 1, f.Players.GetPlayTimes());
        Assert.Same(f.Game, f.Top);
        var map = f.Board.GetNumMap()!;
        for (var x = 0; x < 8; x++)
            for (var y = 0; y + 1 < 5; y++)
            {
                if (map[x, y] != map[x, y + 1]) continue;
                // Kept before the chain, because the merge raises the end cell by one: two 3s
                // leave a 4 at (x, y + 1).
                var before = map[x, y + 1];
                f.Chain((x, y), (x, y + 1));
                Assert.Equal(before + 1, f.IndexAt(x, y + 1));
                f.RunUntilIdle();
                Assert.Equal(500, f.Players.GetDiamond());
                return;
            }
    }
}
