/*
 * Drives the achievements page on the headless host, from the tile list to the ways in and out of
 * it. The constructor builds the whole shell over a memory store and opens the game, and each test
 * then shows the page through Open or the options button. Counts go in through PlayerManager and
 * are read back from the page's texts, which shows that the page refreshes at each opening while
 * its tiles are built once.
 */
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Shell;

public class AchieveTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly HeadlessHost host;
    private readonly UIManager manager;

    /// <summary>
    /// The player data is initialised before the shell is built, and two frames run so that the
    /// opened game is in place before a test shows the page.
    /// </summary>
    public AchieveTests()
    {
        World.Reset(new SystemRandomSource(2), store);
        Log.Sink = new ListLogSink();
        host = new HeadlessHost();
        PlayerManager.Instance!.Init();
        manager = ShellScene.Build();
        manager.Init();
        manager.OpenGame();
        host.Step(2);
    }

    /// <summary>
    /// Shows the page and runs half a second, so the opening has finished before anything is read
    /// or pressed.
    /// </summary>
    private UIAchieve Open()
    {
        var page = manager.ShowUIAchieve()!;
        host.RunSeconds(0.5f);
        return page;
    }

    [Fact]
    public void Sixty_one_tiles_run_from_K_to_infinity_in_the_achievement_colours()
    {
        var page = Open();

        Assert.Equal(61, page.Titles.Count);
        Assert.Equal("K", page.Titles[0].text);
        Assert.Equal("M", page.Titles[1].text);
        Assert.Equal("be", page.Titles[59].text);
        Assert.Equal("∞", page.Titles[60].text);
        Assert.Equal(61, page.parent!.childCount);
        Assert.False(page.template!.activeSelf);
        var colour = DataColor.GetAchieveColor(7);
        // Compares red, green and blue but not alpha, because alpha shows whether a tier has been
        // reached and this one has not.
        Assert.Equal((colour.r, colour.g, colour.b), (page.Badges[7].color.r, page.Badges[7].color.g, page.Badges[7].color.b));
    }

    [Fact]
    public void Counts_and_best_score_are_read_anew_at_every_showing()
    {
        var players = PlayerManager.Instance!;
        // The first tile stands for tier 10, so 10 counts on tile 0 and 11 on tile 1. Tier 9 lies
        // below the list and must not shift any count.
        players.AddUpAchieve(10);
        players.AddUpAchieve(10);
        players.AddUpAchieve(11);
        players.AddUpAchieve(9);
        players.SaveBestScore(4096);
        var page = Open();
        Assert.Equal("2", page.Counts[0].text);
        Assert.Equal("1", page.Counts[1].text);
        Assert.Equal("0", page.Counts[2].text);
        // The same number format as the game's score card.
        Assert.Equal(UITopGameInfo.FormatScore(4096), page.textBestScore!.text);
        // A tier not reached yet steps back but stays readable: its tile half there, its name whole.
        Assert.Equal(1f, page.Badges[0].color.a);
        Assert.InRange(page.Badges[2].color.a, 0.5f, 0.9f);
        Assert.Equal(1f, page.Titles[2].color.a);

        // Leaves the list at its bottom, so that the value 1 after reopening proves it was
        // scrolled back to the top.
        page.scrollRect!.verticalNormalizedPosition = 0f;
        page.btnClose!.onClick.Invoke();
        host.RunSeconds(0.5f);
        Assert.False(page.gameObject.activeSelf);

        players.AddUpAchieve(10);
        // Reopening reuses the same page object: the count moves from 2 to 3, yet the tiles stay
        // at 61 instead of being added again.
        Assert.Same(page, Open());
        Assert.Equal("3", page.Counts[0].text);
        Assert.Equal(1f, page.scrollRect.verticalNormalizedPosition);
        Assert.Equal(61, page.parent!.childCount);
    }

    [Fact]
    public void Back_key_closes_the_screen_and_returns_to_the_home_page()
    {
        var page = Open();
        // The key is scheduled for the coming frame, so one step must run before the page can
        // react.
        host.Input.Press(host.NextFrame, Key.Escape);
        host.Step();
        host.RunSeconds(0.5f);
        Assert.False(page.gameObject.activeSelf);
        Assert.True(manager.uiHome!.gameObject.activeSelf);
    }

    [Fact]
    public void The_options_page_has_the_way_to_the_achievements()
    {
        var options = manager.ShowUITipOption()!;
        manager.uiControl!.ShowUIOption();
        host.RunSeconds(0.5f);
        options.btnAchieve!.onClick.Invoke();
        host.RunSeconds(0.5f);
        // The button returns nothing, so the page is looked up in the scene.
        var page = World.Scene.FindFirstActive<UIAchieve>();
        Assert.NotNull(page);
        Assert.True(page!.gameObject.activeInHierarchy);
    }
}
