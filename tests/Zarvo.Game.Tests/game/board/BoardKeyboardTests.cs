/*
 * Plays the game through scripted key presses and compares the outcome with pointer play, stored
 * data and the dialogs that open. Press feeds one key per frame; MoveTo and KeyChain build on it
 * to steer the board cursor and draw whole chains. Most tests create a GameFixture and let it
 * settle before the first key, then run half a second after a key that opens or closes a dialog.
 * The last test starts from the home screen with a host of its own.
 */
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// The game played with keys alone, on the headless host: the board's cursor makes the same chains as the pointer,
/// Escape drops a chain, the game screen's shortcuts, dialogs' default buttons and the focus ring.
/// </summary>
public class BoardKeyboardTests
{
    /// <summary>
    /// Each key is scheduled for the next frame and that frame is run at once, so keys arrive in
    /// order, one per frame, and their effects can be read on return.
    /// </summary>
    private static void Press(GameFixture app, params Key[] keys)
    {
        foreach (var key in keys)
        {
            app.Host.Input.Press(app.Host.NextFrame, key);
            app.Host.Step();
        }
    }

    /// <summary>Arrow keys from where the cursor is to the cell (the ring must already be up).</summary>
    private static void MoveTo(GameFixture app, int row, int column)
    {
        // Rows grow downwards and are matched before columns: from (3, 2) to (7, 0) this presses
        // Down four times, then Left twice. The cursor is read again after each key, so a key that
        // failed to move it would keep the loop going.
        var keys = app.Game.BoardKeys!;
        while (keys.Cursor.Row != row) Press(app, keys.Cursor.Row < row ? Key.Down : Key.Up);
        while (keys.Cursor.Column != column) Press(app, keys.Cursor.Column < column ? Key.Right : Key.Left);
    }

    /// <summary>Brings the ring up, then starts on the first cell, extends over the rest and lets go on the last.</summary>
    private static void KeyChain(GameFixture app, params (int Row, int Column)[] cells)
    {
        // Enter also ends a chain, so it is pressed here only when the ring still has to be
        // brought up.
        if (!app.Game.BoardKeys!.CursorShown) Press(app, Key.Enter);
        foreach (var (row, column) in cells)
        {
            MoveTo(app, row, column);
            Press(app, Key.Space);
        }
        Press(app, Key.Enter);
    }

    private static T? Open<T>() where T : class => World.Scene.FindFirstActive<T>();

    [Fact]
    public void A_chain_made_with_keys_merges_exactly_as_the_same_chain_drawn_with_the_pointer()
    {
        // Both games use seed 21 and so are dealt the same board, which lets the pair found in the
        // first be played in the second.
        var byPointer = new GameFixture(seed: 21);
        byPointer.Settle();
        var (a, b) = byPointer.FindPair();
        byPointer.StepThrough(byPointer.DragChain(a, b));
        byPointer.Settle();

        var byKeys = new GameFixture(seed: 21);
        byKeys.Settle();
        KeyChain(byKeys, a, b);
        byKeys.Settle();

        Assert.Equal(byPointer.Board.GetNumMap(), byKeys.Board.GetNumMap());
        Assert.Equal(byPointer.Game.GetScore(), byKeys.Game.GetScore());
        // Without this, two games in which nothing merged would pass as equal.
        Assert.True(byKeys.Game.GetScore() > 0);
        Assert.Null(byKeys.Board.selectedBlock);
    }

    [Fact]
    public void The_keypad_goes_diagonally_and_a_refused_block_leaves_the_chain_as_it_was()
    {
        // Two 8s on a diagonal, a 2 beside the first one that the chain refuses.
        var app = new GameFixture(beforeBoot: () => GameFixture.StoreGame(GameFixture.CheckerBoard((7, 0, 3), (6, 1, 3))));
        app.Settle();
        Press(app, Key.Enter);
        MoveTo(app, 7, 0);
        Press(app, Key.Space);
        // Right goes to the 2 at (7, 1), and Space there is refused, so the chain must still end
        // at (7, 0).
        Press(app, Key.Right, Key.Space);
        Assert.Equal(7, app.Board.selectedBlock!.X);
        Assert.Equal(0, app.Board.selectedBlock.Y);

        // Left returns to (7, 0), and Pad9 then goes one row up and one column right, to (6, 1).
        Press(app, Key.Left, Key.Pad9, Key.Space);
        Assert.Equal((6, 1), (app.Board.selectedBlock!.X, app.Board.selectedBlock.Y));
        Press(app, Key.Enter);
        app.Settle();
        // The map holds indices, not face values: two blocks of index 3, the 8s, become one of
        // index 4 in the cell where the chain ended.
        Assert.Equal(4, app.Board.GetNumMap()![6, 1]);
    }

    [Fact]
    public void Escape_drops_the_chain_without_a_wrong_move_and_only_then_opens_the_pause()
    {
        var app = new GameFixture();
        app.Settle();
        var (a, _) = app.FindPair();
        Press(app, Key.Enter);
        MoveTo(app, a.Item1, a.Item2);
        Press(app, Key.Space);
        Assert.NotNull(app.Board.selectedBlock);
        // Taken with the chain still open, so a wrong move counted by Escape would show as a
        // difference.
        var wrong = app.StoredGame().dataAnalytics.wrongCount;

        Press(app, Key.Escape);
        Assert.Null(app.Board.selectedBlock);
        Assert.Null(Open<UITipPause>());
        Assert.Equal(wrong, app.StoredGame().dataAnalytics.wrongCount);
        // A block without a chainRing object counts as unmarked, the same as one whose ring is
        // switched off.
        Assert.All(app.Board.itemBlockDic.Values, v => Assert.False(v.content.Find("chainRing")?.activeSelf ?? false));

        // With no chain left to drop, the same key now reaches the pause.
        Press(app, Key.Escape);
        app.Host.RunSeconds(0.5f);
        Assert.NotNull(Open<UITipPause>());
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Space)]
    public void P_or_Space_pauses_and_Enter_takes_the_pause_dialogs_default_continue(Key key)
    {
        var app = new GameFixture();
        app.Settle();
        Press(app, key);
        app.Host.RunSeconds(0.5f);
        var pause = Open<UITipPause>();
        Assert.NotNull(pause);
        // The continue button has the focus as soon as the dialog opens, which is why Enter works
        // below without Tab.
        Assert.Same(pause!.btnContinue, Vek.KeyboardSystem.Focused);
        // The focused button carries the ring while the keys are in use.
        Assert.True(pause.btnContinue!.gameObject.Find(Vek.FocusRing.ObjectName)?.activeSelf);

        Press(app, Key.Enter);
        app.Host.RunSeconds(0.5f);
        Assert.Null(Open<UITipPause>());
        Assert.True(app.Game.IsShow());
    }

    [Fact]
    public void Tab_moves_the_focus_and_a_moved_mouse_hides_the_ring()
    {
        var app = new GameFixture();
        app.Settle();
        Press(app, Key.P);
        app.Host.RunSeconds(0.5f);
        var first = Vek.KeyboardSystem.Focused;
        Press(app, Key.Tab);
        var second = Vek.KeyboardSystem.Focused;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second!.gameObject.Find(Vek.FocusRing.ObjectName)?.activeSelf);

        app.Host.Input.Move(app.Host.NextFrame, 10, 10);
        app.Host.Step(2);
        // Either a hidden ring or no ring at all on the button is accepted.
        Assert.False(second.gameObject.Find(Vek.FocusRing.ObjectName)?.activeSelf ?? false);
    }

    [Fact]
    public void H_takes_the_hammer_and_the_cursor_picks_its_block()
    {
        var app = new GameFixture();
        app.Settle();
        // Read before the hammer is taken, so the later check covers the whole cost, whenever it
        // is charged.
        var diamonds = PlayerManager.Instance!.GetDiamond();
        Press(app, Key.H);
        app.Host.RunSeconds(0.5f);
        Assert.Equal(PropType.hammer, app.Board.usingProp);

        var before = app.Board.GetNumMap()!;
        // Only brings the cursor ring up; the hammer is used by Space on the chosen block.
        Press(app, Key.Enter);
        MoveTo(app, 7, 2);
        Press(app, Key.Space);
        // Leaves time for the hammer to finish and the board to fill again before the map is
        // compared.
        app.Host.RunSeconds(3f);
        Assert.Equal(PropType.none, app.Board.usingProp);
        Assert.Equal(diamonds - app.Game.propCost, PlayerManager.Instance.GetDiamond());
        Assert.NotEqual(before, app.Board.GetNumMap());
    }

    [Fact]
    public void S_takes_the_swap()
    {
        var app = new GameFixture();
        app.Settle();
        Press(app, Key.S);
        app.Host.RunSeconds(0.5f);
        Assert.Equal(PropType.swap, app.Board.usingProp);
    }

    [Fact]
    public void R_replays_a_fresh_board_at_once_and_asks_first_once_a_move_was_made()
    {
        var app = new GameFixture();
        app.Settle();
        var dealt = app.Board.GetNumMap();
        // No move has been made yet, so the board is dealt again without a question.
        Press(app, Key.R);
        app.Settle();
        Assert.NotEqual(dealt, app.Board.GetNumMap());
        Assert.Null(Open<Vek.VekCommonMsgDialog>());

        var (a, b) = app.FindPair();
        KeyChain(app, a, b);
        app.Settle();
        var played = app.Board.GetNumMap();
        Press(app, Key.R);
        app.Host.RunSeconds(0.5f);
        var ask = Open<Vek.VekCommonMsgDialog>();
        Assert.NotNull(ask);
        // The question alone must not touch the board; nor may Escape, which declines it below.
        Assert.Equal(played, app.Board.GetNumMap());

        Press(app, Key.Escape);
        app.Host.RunSeconds(0.5f);
        Assert.Null(Open<Vek.VekCommonMsgDialog>());
        Assert.Equal(played, app.Board.GetNumMap());

        Press(app, Key.R);
        app.Host.RunSeconds(0.5f);
        // Enter takes the dialog's default button, which here agrees to the replay, so the score
        // returns to 0.
        Press(app, Key.Enter);
        app.Settle();
        Assert.Equal(0, app.Game.GetScore());
        Assert.NotEqual(played, app.Board.GetNumMap());
    }

    [Fact]
    public void Enter_on_home_plays()
    {
        World.Reset(new SystemRandomSource(3));
        var host = new Zarvo.Engine.Headless.HeadlessHost(720, 1280);
        var manager = StartUp.ToHome(host);
        host.RunSeconds(1f);
        host.Input.Press(host.NextFrame, Key.Enter);
        host.RunSeconds(2f);
        // Play may lead to the tutorial instead of the game screen, so either one counts as having
        // started.
        Assert.True(manager.uiGame?.IsShow() == true || World.Scene.FindFirstActive<UITutorial>() is not null);
    }
}
