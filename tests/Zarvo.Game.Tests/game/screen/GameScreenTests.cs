/*
 * Checks the game screen's answers to the back key, the pause dialog's actions, a theme switch and
 * the video button, and the formula for the prop row's height. Except for the formula, each test
 * starts the app through GameFixture and settles it, so the board takes touches. It then acts
 * through queued input or by calling a handler directly, and reads the resulting dialogs, cells or
 * colours.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Game;

public class GameScreenTests
{
    /// <summary>
    /// Inactive objects are left out, so null means that no pause dialog is showing, even if a
    /// hidden one exists.
    /// </summary>
    private static UITipPause? OpenPause(GameFixture app) =>
        app.Manager.floatCanvas!.gameObject.GetComponentInChildren<UITipPause>(includeInactive: false);

    private static void PressBack(GameFixture app)
    {
        // The key is queued for the next frame and the single step plays it, so callers can check
        // the result at once.
        app.Host.Input.Press(app.Host.NextFrame, Key.Escape);
        app.Host.Step();
    }

    [Fact]
    public void Back_is_ignored_while_a_chain_is_drawn_and_while_the_merge_plays_then_opens_the_pause()
    {
        var app = new GameFixture();
        app.Settle();
        var (a, b) = app.FindPair();
        var pa = app.CellPoint(a.Item1, a.Item2);
        var pb = app.CellPoint(b.Item1, b.Item2);
        var frame = app.Host.NextFrame;
        app.Host.Input.Down(frame, pa.X, pa.Y).Move(frame + 2, pb.X, pb.Y);
        // The finger goes down and reaches the second block but is not lifted, so the chain is
        // still being drawn when back is pressed.
        app.StepThrough(frame + 3);
        PressBack(app);
        Assert.Null(OpenPause(app));

        app.Host.Input.Up(app.Host.NextFrame, pb.X, pb.Y);
        app.Host.Step(3);
        // Confirms that the merge is still running three frames after the release; otherwise the
        // two null checks below would prove nothing about it.
        Assert.True(app.Board.IsDrawingLineAnim());
        PressBack(app);
        Assert.Null(OpenPause(app));
        app.Game.OnBtnShowUITipPuase();
        Assert.Null(OpenPause(app));

        app.Settle();
        // The same key now opens the dialog, which shows that the earlier nulls came from the
        // board being busy.
        PressBack(app);
        var pause = OpenPause(app);
        Assert.NotNull(pause);
        Assert.Equal(app.Game.maxIndex, pause!.MaxIndex);
    }

    [Fact]
    public void Back_with_a_dialog_floating_over_the_game_does_not_open_the_pause()
    {
        var app = new GameFixture();
        app.Settle();
        app.Game.OnBtnShowUITipPuase();
        app.Host.Step(2);
        var first = OpenPause(app);
        Assert.NotNull(first);
        // The game itself sees the float son and ignores the key.
        app.Game.BackKey();
        app.Host.Step();
        // Collects all open pause dialogs, because OpenPause returns a single one and would not
        // reveal a second.
        var open = new List<UITipPause>();
        app.Manager.floatCanvas!.gameObject.GetComponentsInChildren(open, includeInactive: false);
        Assert.Single(open);
    }

    [Fact]
    public void Pause_replay_starts_a_new_game_and_continue_keeps_the_board()
    {
        var app = new GameFixture();
        app.Settle();
        var board = app.Board.GetNumMap();
        app.Game.OnGameActionCallback(UIGameAction.Continue);
        Assert.Equal(board, app.Board.GetNumMap());
        // The start-block choice comes up over the hidden board; its free fresh start is selected.
        app.Game.OnGameActionCallback(UIGameAction.tempReplay);
        Assert.False(app.Board.gameObject.activeSelf);
        app.Manager.TipReplayFrom!.OnBtnReplay();
        app.Host.RunSeconds(0.6f);
        Assert.True(app.Board.gameObject.activeSelf);
        Assert.NotEqual(board, app.Board.GetNumMap());
        Assert.Equal(0, app.Game.GetScore());
    }

    [Fact]
    public void Switching_the_theme_recolours_the_screen_at_once()
    {
        var app = new GameFixture();
        SettingManager.Instance!.SetTheme(SettingManager.ThemeLight);
        app.Game.UpdateSkin(false);
        app.Settle();
        // Fetched once and read again after the switch, so the existing icon has to change colour;
        // a rebuilt one would not satisfy the test.
        var pauseIcon = app.Game.btnPause!.gameObject.GetComponentInChildren<GameIcon>()!;
        Assert.Equal(Color.white, app.Game.imgBg!.color);
        Assert.Equal(Color.black, app.Top.textScore!.color);
        Assert.Equal(ThemePalette.Light.Text, pauseIcon.color);

        app.Game.OnBtnShowUITipPuase();
        app.Host.Step(2);
        var pause = app.Manager.floatCanvas!.gameObject.GetComponentInChildren<UITipPause>()!;
        // No frame is stepped between this call and the checks, so the recolouring has to happen
        // inside it.
        pause.SetDarkOn(true);
        // The theme's own background behind its panels, not black.
        Assert.Equal(ThemePalette.Dark.Background, app.Game.imgBg.color);
        Assert.Equal(Color.white, app.Top.textScore.color);
        Assert.Equal(Color.white, app.Top.textDiamond!.color);
        Assert.Equal(Color.white, app.Game.propHammer!.textCost!.color);
        Assert.Equal(Color.white, app.Game.textAdReward!.color);
        Assert.Equal(ThemePalette.Dark.Text, pauseIcon.color);
        Assert.Equal(ThemePalette.Dark.Raised, app.Game.imgButtonBgs[0].color);
        Assert.Equal(SettingManager.ThemeDark, SettingManager.Instance.GetTheme());
    }

    [Fact]
    public void The_video_button_is_dimmed_and_ignored_while_no_video_is_ready()
    {
        var app = new GameFixture();
        app.Settle();
        var diamonds = PlayerManager.Instance!.GetDiamond();
        Assert.Equal(0.5f, app.Game.videoButtonCG!.alpha);
        // Calls the handler directly, so the handler itself must refuse; the five frames leave
        // time for a late reward to show up.
        app.Game.OnBtnShowAdGetReward();
        app.Host.Step(5);
        Assert.Equal(diamonds, PlayerManager.Instance.GetDiamond());
    }

    /// <summary>
    /// 0.5625 is 720/1280. At that shape y is about -64.995, and at 1080 by 2040 the first term
    /// shrinks by 0.941 to give about -74.085. The taller 1080 by 2400 and the wider 1536 by 2048
    /// both get -82 instead of the scaled value.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 154.54546f - 219.54f)]
    [InlineData(1080, 2040, 1080f / 2040f / 0.5625f * 154.54546f - 219.54f)]
    [InlineData(1080, 2400, -82f)]
    [InlineData(1536, 2048, -82f)]
    public void The_prop_row_sits_lower_on_narrow_and_on_wide_screens(int width, int height, float y) =>
        Assert.Equal(y, UIGame.BottomRowY(width, height), 3);
}
