/*
 * Checks how home and options are laid out for the window's size, after a resize and at launch.
 * LiveResizeTests launches to home, picks a page, resizes, and compares text snapshots of the
 * active rectangles; each step runs for a second so that the layout is at rest when it is read.
 * HomeArrangementTests launches at one size and compares the edges of the logo, the card and the
 * play button.
 */
using System.Text;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Shell;

/// <summary>Home and options laid out again when the window changes: the same as a launch at the new size.</summary>
public class LiveResizeTests
{
    private const float Frame = 0.05f;

    private static (HeadlessHost Host, UIManager Manager) Launch(int width, int height)
    {
        // The fixed seed and the new preference store make two launches start alike, so a
        // difference between their snapshots comes from the window and not from random or saved
        // values.
        World.Reset(new SystemRandomSource(2), new MemoryPreferenceStore());
        Log.Sink = new ListLogSink();
        var host = new HeadlessHost(width, height, Frame);
        var manager = StartUp.ToHome(host);
        host.RunSeconds(1f);
        return (host, manager);
    }

    private static void Resize(HeadlessHost host, int width, int height)
    {
        host.Resize(width, height);
        host.RunSeconds(1f);
    }

    /// <summary>Every active rectangle of the home area on screen, by its path, rounded to whole pixels.</summary>
    private static string Snapshot(UIManager manager)
    {
        var text = new StringBuilder();
        Walk(manager.uiControl!.gameObject, "", text);
        return text.ToString();
    }

    private static void Walk(GameObject go, string path, StringBuilder text)
    {
        // Leaving out inactive objects with their whole subtree makes the snapshot tell what is
        // shown as well as where it stands.
        if (!go.activeSelf) return;
        path += "/" + go.name;
        // Rounding hides small float differences between the two ways of reaching a layout. Halves
        // go to the even number, so 10.5 becomes 10 and 11.5 becomes 12.
        var r = go.rectTransform.GetWorldBounds();
        text.Append(path).Append(' ').Append(MathF.Round(r.x)).Append(',').Append(MathF.Round(r.y)).Append(' ')
            .Append(MathF.Round(r.width)).Append('x').Append(MathF.Round(r.height)).Append('\n');
        foreach (var child in go.Children) Walk(child, path, text);
    }

    private static void ToPage(HeadlessHost host, UIManager manager, int page)
    {
        if (page == 2) manager.uiControl!.ShowUIOption();
        else manager.uiControl!.ShowUIHome();
        host.RunSeconds(1f);
    }

    public static TheoryData<int, int, int, int, int> Sizes() => new()
    {
        // From, to, the page shown.
        { 540, 960, 1280, 720, 1 },
        { 540, 960, 1280, 720, 2 },
        { 1280, 720, 540, 960, 1 },
        { 1280, 720, 540, 960, 2 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_resized_home_area_matches_a_launch_at_the_new_size(int fromWidth, int fromHeight, int toWidth, int toHeight, int page)
    {
        // The fresh launch is reduced to its text and page before the second one starts, because
        // Launch resets the world that both share.
        var (fresh, freshManager) = Launch(toWidth, toHeight);
        ToPage(fresh, freshManager, page);
        var expected = Snapshot(freshManager);
        var expectedPage = freshManager.uiControl!.CurrentPage;

        var (host, manager) = Launch(fromWidth, fromHeight);
        ToPage(host, manager, page);
        Resize(host, toWidth, toHeight);
        Assert.Equal(expectedPage, manager.uiControl!.CurrentPage);
        Assert.Equal(expected, Snapshot(manager));
    }

    [Fact]
    public void There_and_back_again_ends_as_it_started_with_the_tab_of_the_page_shown()
    {
        var (host, manager) = Launch(540, 960);
        ToPage(host, manager, 2);
        var before = Snapshot(manager);
        Resize(host, 1280, 720);
        Resize(host, 540, 960);
        Assert.Equal(before, Snapshot(manager));
        // Page 2 is options, so a resize that put the tabs back to home would fail here.
        Assert.True(manager.uiControl!.mOptionOn!.gameObject.activeSelf);
        Assert.False(manager.uiControl.mHomeOn!.gameObject.activeSelf);
    }
}

/// <summary>Home's arrangement for the window's shape.</summary>
public class HomeArrangementTests
{
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    public void A_wide_window_puts_the_logo_beside_the_card_and_the_buttons(int width, int height, bool beside)
    {
        World.Reset(new SystemRandomSource(2), new MemoryPreferenceStore());
        Log.Sink = new ListLogSink();
        var host = new HeadlessHost(width, height, 0.05f);
        var manager = StartUp.ToHome(host);
        host.RunSeconds(1f);
        var home = manager.uiHome!.gameObject;
        RectF Bounds(string name) => home.Find(name)!.rectTransform.GetWorldBounds();
        var logo = Bounds("Logo");
        var card = Bounds("BestCard");
        var play = Bounds("btnPlay");
        // Beside means that the logo ends left of both the card and the button. For the tall
        // window the expression must be false, so the logo has to reach past the left edge of at
        // least one of them.
        Assert.Equal(beside, logo.xMax <= card.xMin && logo.xMax <= play.xMin);
        // Either way the card and the play button are one column, the play button under the card.
        Assert.Equal(card.center.X, play.center.X, 1);
        // World y points up, so the button's top edge may not be higher than the card's bottom
        // edge.
        Assert.True(play.yMax <= card.yMin);
    }
}
