/*
 * Pins down how dialogs and float dialogs behave in the shell: hook order on show, close and jump,
 * the links between views, which one is top, staged animations and the back key. Tests build their
 * views inactive under a canvas, drive them through the view methods, then read the shared HookLog
 * or the object state. Time moves only as a test drives the shell host, so work due a frame later
 * stays pending until then. xUnit constructs the class anew for each test, so no view or log line
 * carries over.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Shell;

public class ViewFamilyTests
{
    private readonly ShellFixture shell = new();
    private readonly HookLog log = new();

    /// <summary>
    /// Sets the log before handing the view back, because LoggedDialog writes through log?. and
    /// would otherwise drop its hook lines silently.
    /// </summary>
    private LoggedDialog Dialog(string name)
    {
        var view = TestViews.Make<LoggedDialog>(shell.UiRoot, name);
        view.log = log;
        return view;
    }

    private LoggedFloat Float(string name)
    {
        var view = TestViews.Make<LoggedFloat>(shell.FloatRoot, name);
        view.log = log;
        return view;
    }

    [Fact]
    public void Show_runs_the_one_shot_hooks_at_once_and_the_view_hooks_a_frame_later_and_close_and_jump_in_order()
    {
        var a = Dialog("A");
        var b = Dialog("B");
        log.Wire(a, "A");
        a.Show();
        Assert.Equal(new[] { "A beforeShowCallback", "A afterShowCallback" }, log.Lines);
        // The callbacks ran inside Show, but BeforeShow and AfterShow wait for the next frame, so
        // without this step they would not be logged.
        shell.Host.Step();
        Assert.Equal(new[] { "A beforeShowCallback", "A afterShowCallback", "A BeforeShow", "A AfterShow" }, log.Lines);
        Assert.Same(a, shell.Top);

        log.Clear();
        a.Show();
        shell.Host.Step();
        Assert.Equal(new[] { "A BeforeShow", "A AfterShow" }, log.Lines);

        log.Clear();
        a.Close();
        Assert.Equal(new[] { "A afterCloseCallback", "A AfterClose" }, log.Lines);
        Assert.False(a.gameObject.activeSelf);
        // Closing a plain dialog hides it but leaves it in the top slot, so code that reads Top
        // has to allow for an inactive view.
        Assert.Same(a, shell.Top);
        // A second close still runs AfterClose, while the one-shot afterCloseCallback is spent;
        // AfterClose overrides therefore have to tolerate repeats.
        a.Close();
        Assert.Equal(new[] { "A afterCloseCallback", "A AfterClose", "A AfterClose" }, log.Lines);

        log.Clear();
        log.Wire(a, "A");
        log.Wire(b, "B");
        a.Show();
        log.Clear();
        // The target is shown before the source closes, and the source fires afterJumpToCallback
        // in place of afterCloseCallback, which is wired but stays out of the log. No frame is
        // stepped, so no BeforeShow or AfterShow line appears.
        a.JumpTo(b);
        Assert.Equal(new[] { "B beforeShowCallback", "B afterShowCallback", "A afterJumpToCallback", "A AfterClose" }, log.Lines);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.Same(b, shell.Top);
        Assert.Null(a.JumpToCallback);
    }

    /// <summary>
    /// S has no son of its own, so its close brings back P; P has one, so its close brings up S.
    /// </summary>
    [Fact]
    public void Closing_a_view_shows_its_son_else_its_parent()
    {
        var parent = Dialog("P");
        var son = Dialog("S");
        parent.SetSonDialog(son);
        Assert.Same(parent, son.parentDialog);
        son.Show();
        son.Close();
        Assert.True(parent.gameObject.activeSelf);
        parent.SetSonDialog(son);
        parent.Close();
        Assert.True(son.gameObject.activeSelf);
        Assert.Null(son.sonDialog);
    }

    /// <summary>
    /// Null entries are no stages, yet an animated show must still finish, and once rather than
    /// once per entry. The close completes inside the call, as no frame is stepped before the last
    /// check.
    /// </summary>
    [Fact]
    public void A_dialog_of_only_empty_animation_entries_runs_after_show_once()
    {
        var a = Dialog("A");
        a.anims = new TweenAnimation?[] { null, null, null };
        log.Wire(a, "A");
        a.Show(true);
        shell.Seconds(1f);
        Assert.Equal(1, log.Lines.Count(l => l == "A afterShowCallback"));
        Assert.Equal(1, log.Lines.Count(l => l == "A AfterShow"));
        a.Close(true);
        Assert.Contains("A afterCloseCallback", log.Lines);
    }

    /// <summary>
    /// The show runs on this timeline: grow takes two loops of 0.2 s, up to 1 and back, and ends at
    /// 0.4 s; the null entry takes no time; fade waits 0.1 s, runs 0.3 s and ends at 0.8 s.
    /// </summary>
    [Fact]
    public void Staged_animations_play_one_after_another_for_their_full_time_and_close_in_reverse()
    {
        var a = Dialog("A");
        var scale = 0f;
        var alpha = 0f;
        var grow = a.gameObject.AddComponent<TweenAnimation>();
        grow.duration = 0.2f;
        grow.loops = 2;
        grow.loopType = LoopType.Yoyo;
        grow.ease = Ease.Linear;
        grow.factory = x => Tween.To(() => scale, v => scale = v, 1f, x.duration).From(0f);
        var fade = a.gameObject.AddComponent<TweenAnimation>();
        fade.duration = 0.3f;
        fade.delay = 0.1f;
        fade.ease = Ease.Linear;
        fade.factory = x => Tween.To(() => alpha, v => alpha = v, 1f, x.duration).From(0f);
        a.anims = new TweenAnimation?[] { grow, null, fade };
        var shownAt = -1.0;
        var closedAt = -1.0;
        a.afterShowCallback = () => shownAt = World.Clock.Time;

        a.Show(true);
        shell.Seconds(0.2f);
        Assert.Equal(1f, scale);
        Assert.Equal(0f, alpha);
        // At 0.65 s the yoyo is back at 0, and fade, moving since 0.5 s, is 0.15 of 0.3 s in,
        // hence 0.5.
        shell.Seconds(0.45f);
        Assert.Equal(0f, scale);
        Assert.Equal(0.5f, alpha, 3);
        Assert.Equal(-1.0, shownAt);
        shell.Seconds(0.15f);
        Assert.Equal(0.8, shownAt, 3);

        a.afterCloseCallback = () => closedAt = World.Clock.Time;
        a.Close(true);
        // Fade is undone first and takes 0.4 s with its delay, then grow takes another 0.4 s, so
        // the object stays active until 0.8 + 0.8 = 1.6 s.
        shell.Seconds(0.4f);
        Assert.Equal(0f, alpha);
        Assert.True(a.gameObject.activeSelf);
        shell.Seconds(0.4f);
        Assert.Equal(1.6, closedAt, 3);
        Assert.False(a.gameObject.activeSelf);
    }

    [Fact]
    public void A_later_stage_holds_its_first_state_while_an_earlier_stage_plays()
    {
        // A pop behind a fade: the card must not stand full size during the fade and then snap small.
        var a = Dialog("A");
        var alpha = 0f;
        // Starts at full size, so the 0.8 read at 0.1 s can only come from the pop's From value
        // being applied before its turn.
        var scale = 1f;
        var fade = a.gameObject.AddComponent<TweenAnimation>();
        fade.duration = 0.2f;
        fade.ease = Ease.Linear;
        fade.factory = x => Tween.To(() => alpha, v => alpha = v, 1f, x.duration).From(0f);
        var pop = a.gameObject.AddComponent<TweenAnimation>();
        pop.duration = 0.2f;
        pop.ease = Ease.Linear;
        pop.factory = x => Tween.To(() => scale, v => scale = v, 1f, x.duration).From(0.8f);
        a.anims = new TweenAnimation?[] { fade, pop };

        a.Show(true);
        Assert.True(a.IsShowing);
        shell.Seconds(0.1f);
        Assert.Equal(0.8f, scale);
        // At 0.3 s the pop is halfway: 0.8 + 0.5 * 0.2 = 0.9. It ends at 0.4 s, and IsShowing
        // holds until the last stage is done.
        shell.Seconds(0.2f);
        Assert.Equal(0.9f, scale, 2);
        Assert.True(a.IsShowing);
        shell.Seconds(0.2f);
        Assert.Equal(1f, scale);
        Assert.False(a.IsShowing);

        a.Show(true);
        // Closing in the middle of a show must end the showing state at once, with no frame in
        // between.
        a.Close(true);
        Assert.False(a.IsShowing);
    }

    /// <summary>
    /// Showing a float dialog makes the current top view its parent and adds it to that view's
    /// floatSonDialog, giving the chain Home, F1, F2. Each close removes one link and, unlike that
    /// of a plain dialog, destroys the object.
    /// </summary>
    [Fact]
    public void Float_dialogs_chain_over_the_top_view_and_closing_hands_top_back_and_unlinks()
    {
        var home = Dialog("Home");
        home.Show();
        var first = Float("F1");
        var second = Float("F2");
        first.Show();
        second.Show();
        Assert.Same(home, first.floatParentDialog);
        Assert.Same(first, second.floatParentDialog);
        Assert.Equal(new VekView[] { first }, home.floatSonDialog);
        Assert.Equal(new VekView[] { second }, first.floatSonDialog);
        Assert.Same(second, shell.Top);

        second.Close();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, shell.Top);
        Assert.Empty(first.floatSonDialog);
        first.Close();
        Assert.Same(home, shell.Top);
        Assert.Empty(home.floatSonDialog);
    }

    [Fact]
    public void Showing_a_float_dialog_again_while_it_is_top_keeps_its_links()
    {
        var home = Dialog("Home");
        home.Show();
        var dialog = Float("F");
        dialog.Show();
        // F is already top here; linking it to the top view again would make it its own parent,
        // and closing could not return top to Home.
        dialog.Show();
        Assert.Same(home, dialog.floatParentDialog);
        Assert.Empty(dialog.floatSonDialog);
        Assert.Equal(new VekView[] { dialog }, home.floatSonDialog);
        dialog.Close();
        Assert.Same(home, shell.Top);
        Assert.Empty(home.floatSonDialog);
    }

    [Fact]
    public void A_float_dialog_jumping_closes_its_brothers_and_the_parent_jumps_to_the_target()
    {
        var home = Dialog("Home");
        var target = Dialog("Target");
        home.Show();
        var b = Float("B");
        var c = Float("C");
        b.Show();
        // A second dialog over the same view: its brother.
        CurrentTopDialog.Instance!.mCurrentTopDialog = home;
        c.Show();
        Assert.Equal(new VekView[] { b, c }, home.floatSonDialog);

        // The jump is passed up: both floats over Home go, and Home is the view that gives way to
        // Target.
        b.JumpTo(target);
        Assert.True(b.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(home.gameObject.activeSelf);
        Assert.True(target.gameObject.activeSelf);
        Assert.Same(target, shell.Top);
    }

    [Fact]
    public void A_destroyed_float_dialog_reads_as_absent_and_the_manager_builds_a_fresh_copy()
    {
        Resources.RegisterTemplate("Prefabs/LoggedFloat", () =>
        {
            var root = UiKit.ViewRoot("LoggedFloat");
            root.AddComponent<LoggedFloat>();
            return root;
        });
        LoggedFloat? dialog = null;
        dialog = shell.Manager.CreateWhenAbsent(dialog, shell.Manager.floatCanvas);
        var first = dialog!;
        Assert.Same(first, shell.Manager.CreateWhenAbsent(dialog, shell.Manager.floatCanvas));
        Assert.Same(shell.FloatRoot.gameObject, first.gameObject.parent);
        first.Show();
        first.Close();
        // The variable still refers to the closed dialog, so a plain reference check for null
        // would hand back a destroyed view.
        dialog = shell.Manager.CreateWhenAbsent(dialog, shell.Manager.floatCanvas);
        Assert.NotSame(first, dialog);
        Assert.False(dialog!.IsDestroyed);
        Assert.Null(shell.Manager.CreateWhenAbsent<LoggedFloat>(null, shell.Manager.floatCanvas, "NoSuchTemplate"));
        Assert.Contains(shell.Sink.TextsAt(LogLevel.Error), l => l.EndsWith("no template at Prefabs/NoSuchTemplate"));
    }

    [Fact]
    public void Back_key_reaches_only_the_top_view_once_per_press()
    {
        var game = TestViews.Make<PausingGame>(shell.UiRoot, "Game");
        game.Show();
        var lower = Float("Lower");
        var upper = Float("Upper");
        lower.Show();
        upper.Show();

        shell.PressBack();
        Assert.True(upper.IsDestroyed);
        Assert.False(lower.IsDestroyed);
        Assert.Equal(0, lower.backKeys);
        // This press closes Lower and makes Game top, but must not reach Game as well; only the
        // next press pauses it.
        shell.PressBack();
        Assert.True(lower.IsDestroyed);
        Assert.Equal(0, game.pauses);
        Assert.True(game.gameObject.activeSelf);
        shell.PressBack();
        Assert.Equal(1, game.pauses);
        shell.Host.Step(3);
        Assert.Equal(1, game.pauses);
    }

    [Fact]
    public void Back_key_falls_back_on_the_view_shown_last_when_the_top_view_is_hidden()
    {
        var under = Dialog("Under");
        var over = Dialog("Over");
        under.Show();
        over.Show();
        // Deactivating the object directly skips Close. The press then goes to Under, whose
        // BackKey closes it.
        over.gameObject.SetActive(false);
        shell.PressBack();
        Assert.Equal(1, under.backKeys);
        Assert.Equal(0, over.backKeys);
        Assert.False(under.gameObject.activeSelf);
    }
}
