/*
 * Exercises the home area's page swipe, the sharing of drags between the options list and the
 * pages, and two pieces of layout arithmetic. In SwipeTests, Start launches the real shell and
 * fills the host and manager fields, so it has to run before anything else in a test. Drags then
 * go either straight to the scroll handlers or through the host's simulated input, and the tests
 * read the current page and the strip's position. LayoutFitTests builds the scene without stepping
 * a frame and checks sizes and positions directly.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.Headless;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Shell;

/// <summary>The home area's page swipe after the real start-up, its handlers fed drags frame by frame.</summary>
public class SwipeTests
{
    /// <summary>
    /// Twenty frames make a second, so a drag of 4 frames lasts 0.2 s and one of 12 frames 0.6 s,
    /// on either side of the flick's 0.5 s.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Filled by Start. xUnit creates a new instance for each test case, so these fields carry
    /// nothing from one case to the next.
    /// </summary>
    private HeadlessHost host = null!;
    private UIManager manager = null!;

    private UIHomeScrollView Start(int width = 720, int height = 1280)
    {
        World.Reset(new SystemRandomSource(2), new MemoryPreferenceStore());
        Log.Sink = new ListLogSink();
        host = new HeadlessHost(width, height, Frame);
        manager = StartUp.ToHome(host);
        host.Step(2);
        // A missing scroll view and one of another type both end here with a message, rather than
        // as a null further on.
        return manager.uiControl!.mScrollRect as UIHomeScrollView ?? throw new InvalidOperationException("no page swipe");
    }

    /// <summary>
    /// The press point equals the position, so a drag begun with this event has no distance behind
    /// it. The test that needs a head start sets the two apart itself.
    /// </summary>
    private static PointerEventData At(float x) => new() { position = new Vector2(x, 600f), pressPosition = new Vector2(x, 600f) };

    /// <summary>A drag of dx pixels spread over the given frames (each drag event one frame apart), then the release.</summary>
    private void Swipe(UIHomeScrollView scroll, float dx, int frames)
    {
        scroll.OnBeginDrag(At(360f));
        for (var i = 1; i <= frames; i++)
        {
            // Stepping before each event lets game time pass; without it a long, slow drag would
            // take no time and count as a flick. A drag of -20 over 4 frames visits 355, 350, 345
            // and 340.
            host.Step();
            scroll.OnDrag(At(360f + dx * i / frames));
        }
        scroll.OnEndDrag(At(360f + dx));
        // Gives the strip half a second to come to rest before its position is compared.
        host.RunSeconds(0.5f);
    }

    // Start page, pixels (right is positive), frames of 0.05 s, the page after, the decision.
    [Theory]
    [InlineData(2, 300f, 20, 2, 0)] // slow and short: settles back
    [InlineData(1, -20f, 4, 2, 1)] // a flick of 20 pixels within 0.5 s turns the page
    [InlineData(2, 20f, 4, 1, -1)]
    [InlineData(1, -8f, 4, 1, 0)] // under the flick's 10 pixels
    [InlineData(1, -300f, 12, 1, 0)] // 0.6 s is no longer a flick: 300 is under 360
    [InlineData(1, -400f, 12, 2, 1)]
    [InlineData(1, 400f, 12, 1, -1)] // left of the home page there is nothing: MinusPage keeps it
    public void A_release_turns_the_page_past_its_threshold_and_settles_back_otherwise(int page, float dx, int frames, int after, int decision)
    {
        var scroll = Start();
        if (page == 2) manager.uiControl!.PlusPage();
        host.RunSeconds(0.5f);
        Swipe(scroll, dx, frames);
        // The decision is what the release asked for and the page is what came of it: a long drag
        // to the right on page 1 decides -1 and still ends on page 1.
        Assert.Equal(decision, scroll.LastDecision);
        Assert.Equal(after, manager.uiControl!.CurrentPage);
        var strip = manager.uiControl.scrollRransform!;
        // Page 1 rests at 0 and page 2 one page width to the left, at -PageWidth.
        Assert.Equal(UIControl.PageWidth - UIControl.PageWidth * after, strip.localPosition.X, 1);
    }

    [Fact]
    public void A_finger_flicking_across_an_empty_part_of_home_turns_the_page_and_back()
    {
        Start();
        // Window pixels, y down: a stretch of home with nothing on it, between the title and the best card.
        var frame = host.NextFrame;
        // Input is scheduled ahead by frame number and played as the host steps: the press on the
        // first frame, four moves of 20 pixels, and the release on the sixth, which the six steps
        // below cover.
        host.Input.Down(frame, 500f, 470f);
        for (var i = 1; i <= 4; i++) host.Input.Move(frame + i, 500f - 20f * i, 470f);
        host.Input.Up(frame + 5, 420f, 470f);
        host.Step(6);
        host.RunSeconds(0.5f);
        Assert.Equal(2, manager.uiControl!.CurrentPage);

        // The frame counter has moved on, so it is read again before the flick back is scheduled.
        frame = host.NextFrame;
        host.Input.Down(frame, 200f, 900f);
        for (var i = 1; i <= 4; i++) host.Input.Move(frame + i, 200f + 20f * i, 900f);
        host.Input.Up(frame + 5, 280f, 900f);
        host.Step(6);
        host.RunSeconds(0.5f);
        Assert.Equal(1, manager.uiControl.CurrentPage);
    }

    [Fact]
    public void The_bar_stands_on_a_banner_while_one_is_up()
    {
        Start();
        var bar = manager.uiControl!.bar!;
        Assert.Equal(0f, bar.anchoredPosition.Y);
        // A bare banner object is enough to count as up. The bar has one frame to follow, both
        // when the banner comes and when it goes.
        Vek.AdSdk.Instance!.currentBanner = new Vek.AdBase();
        host.Step();
        Assert.Equal(UIControl.BannerRoom, bar.anchoredPosition.Y);
        Vek.AdSdk.Instance.currentBanner = null;
        host.Step();
        Assert.Equal(0f, bar.anchoredPosition.Y);
    }

    [Fact]
    public void A_swipe_past_1000_units_ends_at_once_and_ignores_the_rest_of_the_drag()
    {
        var scroll = Start();
        // At 720 × 1280 a pixel is one layout unit, so the move from 1200 to 150 covers 1050 units
        // and passes the limit in a single event.
        scroll.OnBeginDrag(At(1200f));
        host.Step();
        scroll.OnDrag(At(150f));
        Assert.Equal(2, manager.uiControl!.CurrentPage);
        var strip = manager.uiControl.scrollRransform!;
        var at = strip.anchoredPosition;
        // No frame runs between the two readings, so the strip could differ only if this event
        // were still followed.
        scroll.OnDrag(At(1200f));
        Assert.Equal(at, strip.anchoredPosition);
    }

    [Fact]
    public void On_a_wide_screen_the_long_swipe_is_measured_in_layout_units()
    {
        // 1024 × 1280: the layout stretches by 0.8 / 0.5625, so 1100 pixels are about 773 units.
        var scroll = Start(1024, 1280);
        Assert.False(manager.isMatchWidth);
        scroll.OnBeginDrag(At(1150f));
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            scroll.OnDrag(At(1150f - 1100f * (i + 1) / 12));
        }
        // Measured in plain pixels, the limit of 1000 would have been passed on the eleventh
        // event, at about 1008, and the page would have turned already.
        Assert.Equal(1, manager.uiControl!.CurrentPage);
        scroll.OnEndDrag(At(50f));
        host.RunSeconds(0.5f);
        Assert.Equal(2, manager.uiControl.CurrentPage);
        // Pages are stretched with the layout here, so the resting place is a page width times
        // Rate.
        Assert.Equal(-UIControl.PageWidth * manager.Rate, manager.uiControl.scrollRransform!.localPosition.X, 1);
    }

    [Fact]
    public void The_options_list_keeps_vertical_drags_and_hands_horizontal_ones_to_the_pages()
    {
        var scroll = Start();
        var option = manager.uiControl!.uiTipOption!;
        var list = option.scrollRect!;
        var resolver = option.scrollController!;
        // The resolver sits on the list's own object and refers to the page scroll. It gives a
        // drag to one of the two by disabling the other until the release.
        Assert.Same(list.gameObject, resolver.gameObject);
        Assert.Same(scroll, resolver.mScrollRect);
        Assert.True(list.vertical);
        Assert.False(list.horizontal);

        resolver.OnBeginDrag(At(360f));
        // 2 pixels sideways against 60 upwards makes this drag vertical.
        resolver.OnDrag(new PointerEventData { position = new Vector2(362f, 660f) });
        Assert.True(list.enabled);
        Assert.False(scroll.enabled);
        // Decided once: a later sideways move does not hand the drag over.
        resolver.OnDrag(new PointerEventData { position = new Vector2(200f, 662f) });
        Assert.False(scroll.enabled);
        // The release enables both again, so the next drag can be decided afresh.
        resolver.OnEndDrag(At(200f));
        Assert.True(list.enabled);
        Assert.True(scroll.enabled);
        Assert.Equal(1, manager.uiControl!.CurrentPage);

        resolver.OnBeginDrag(At(360f));
        host.Step();
        // 60 pixels sideways against 10 upwards goes to the pages. The whole drag covers 160
        // pixels within one frame, so its release counts as a flick to the left.
        resolver.OnDrag(new PointerEventData { position = new Vector2(300f, 610f) });
        Assert.False(list.enabled);
        Assert.True(scroll.enabled);
        resolver.OnDrag(new PointerEventData { position = new Vector2(200f, 610f) });
        resolver.OnEndDrag(new PointerEventData { position = new Vector2(200f, 610f) });
        Assert.True(list.enabled);
        Assert.Equal(2, manager.uiControl.CurrentPage);

        // The drag begins where the finger crossed the threshold, already 20 px sideways of the press: the pages do
        // not follow that before the drag is found vertical, and stay where they were.
        host.RunSeconds(0.5f);
        var strip = manager.uiControl.scrollRransform!;
        var at = strip.anchoredPosition;
        var threshold = new PointerEventData { position = new Vector2(340f, 700f), pressPosition = new Vector2(360f, 640f) };
        resolver.OnBeginDrag(threshold);
        resolver.OnDrag(threshold);
        resolver.OnDrag(new PointerEventData { position = new Vector2(335f, 780f), pressPosition = threshold.pressPosition });
        resolver.OnEndDrag(new PointerEventData { position = new Vector2(335f, 780f), pressPosition = threshold.pressPosition });
        // Two frames are enough for a strip that had been set sliding to show it.
        host.Step(2);
        Assert.Equal(at, strip.anchoredPosition);
        Assert.Equal(2, manager.uiControl.CurrentPage);
    }
}

/// <summary>
/// Sizes and positions read straight after the scene is built, with no start-up sequence and no
/// frame stepped.
/// </summary>
public class LayoutFitTests
{
    private static UIManager Manager(int width, int height)
    {
        World.Reset(new SystemRandomSource(1), new MemoryPreferenceStore());
        Log.Sink = new ListLogSink();
        // The host is created for its effect on the shared world, not kept: the window's size has
        // to be in place before the scene is built.
        _ = new HeadlessHost(width, height);
        var manager = ShellScene.Build();
        manager.Init();
        return manager;
    }

    // Screen; the home background's growth.
    [Theory]
    [InlineData(720, 1600, 1f)] // 9:20 lays out 1600 units tall: still covered
    [InlineData(720, 1800, 1.125f)] // 2000 / 1600
    [InlineData(1024, 1280, 1.4222222f)] // wider than 9:16: the layout's stretch
    public void Home_background_grows_to_cover_tall_and_wide_screens(int width, int height, float growth)
    {
        var manager = Manager(width, height);
        var bg = manager.uiHome!.transformBg!;
        var before = bg.sizeDelta;
        manager.uiHome.InitBgTransform();
        // Both sides grow by the same factor, so the background keeps its proportions.
        Assert.Equal(before.X * growth, bg.sizeDelta.X, 2);
        Assert.Equal(before.Y * growth, bg.sizeDelta.Y, 2);
    }

    [Fact]
    public void Switch_to_rect_transform_places_one_rectangle_over_another()
    {
        var manager = Manager(720, 1280);
        var canvas = manager.uiCanvas!.gameObject;
        var a = UiKit.Node(canvas, "A");
        UiKit.Place(a.rectTransform, new Vector2(0.2f, 0.8f), new Vector2(15f, -40f), new Vector2(80f, 60f));
        var holder = UiKit.Node(canvas, "Holder");
        UiKit.Place(holder.rectTransform, new Vector2(0.5f, 0.3f), new Vector2(-50f, 20f), new Vector2(300f, 200f));
        // The holder's half scale and b's different anchor mean that copying a's anchored position
        // would miss; the conversion has to go through both parents.
        holder.rectTransform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var b = UiKit.Node(holder, "B");
        UiKit.Place(b.rectTransform, new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(40f, 40f));
        // World positions are needed at once, so the layout is brought up to date by hand instead
        // of by a frame.
        Canvas.ForceUpdateCanvases();

        // The result is expressed for b under its present parent and anchors, so it fits no other
        // rectangle.
        b.rectTransform.anchoredPosition = UIUtils.SwitchToRectTransform(a.rectTransform, b.rectTransform);
        Assert.Equal(a.rectTransform.position.X, b.rectTransform.position.X, 2);
        Assert.Equal(a.rectTransform.position.Y, b.rectTransform.position.Y, 2);
    }
}
