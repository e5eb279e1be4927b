using Vek;
using Zarvo.Engine;
using Zarvo.Game.Tests.Game;

namespace Zarvo.Game.Tests.Services;

/// <summary>A short game played through the real start-up and pointer path; the day's files hold exactly these lines.</summary>
public sealed class ScriptedGameTests : IDisposable
{
    private readonly AnalyticsFixture a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// Folder, clock, zone and recorder are set before the boot because start-up itself writes
    /// lines, beginning with InitAdSdk, and these must already carry the fixture's time. UtcNow
    /// reads a.Now at each call, so a later AddDays reaches the running game.
    /// </summary>
    private GameFixture Boot() => new(a.Store, seed: 11, beforeBoot: () =>
    {
        Application.persistentDataPath = a.Folder;
        TimerUtils.UtcNow = () => a.Now;
        TimerUtils.LocalTimeZone = TimeZoneInfo.Utc;
        AnalyticsRecorder.Configure(a.Folder, _ => null);
        // The rating prompt is a test of its own.
        RateController.Instance!.SetRated(true);
    });

    /// <summary>
    /// Queues the press for the next frame and the release for the one after, then steps both. If
    /// NextFrame is 100, down falls in 100 and up in 101; stepping one frame would leave the
    /// release still queued.
    /// </summary>
    private static void Tap(GameFixture g, System.Numerics.Vector2 point)
    {
        var frame = g.Host.NextFrame;
        g.Host.Input.Down(frame, point.X, point.Y);
        g.Host.Input.Up(frame + 1, point.X, point.Y);
        g.Host.Step(2);
    }

    [Fact]
    public void Start_merge_prop_ads_pause_next_day_and_replay_write_the_expected_lines()
    {
        var g = Boot();
        g.Settle();
        var (from, to) = g.FindPair();
        g.StepThrough(g.DragChain(from, to));
        g.Settle();

        Tap(g, PropsFixture.WindowPoint(g.Game.propHammer!.gameObject.rectTransform));
        g.Host.RunSeconds(0.3f);
        Tap(g, g.CellPoint(7, 0));
        g.Settle();

        FakeAdItem.Fire(AdBase.AdEvent.banner_show);
        FakeAdItem.Fire(AdBase.AdEvent.interstitial_opened);
        FakeAdItem.Fire(AdBase.AdEvent.interstitial_closed);

        World.SetPaused(true);
        a.AddDays(1);
        World.SetPaused(false);
        g.Game.ReplayGame(null);
        g.Settle();

        var actual = a.Lines().Select(l => l.Core).ToList();
        Assert.Equal(Expected, actual);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(a.Folder, AnalyticsRecorder.FolderName), "analytics-2026-03-0?.jsonl").Length);
    }

    /// <summary>
    /// The text is compared raw, so property order and spacing count. Splitting on '\n' relies on
    /// this source being stored with LF line ends. Two values follow from the set-up: 1772445600 is
    /// 2026-03-02 10:00 UTC in Unix seconds, and a cost of 150 that leaves 200 means 350 diamonds
    /// before the hammer.
    /// </summary>
    private static readonly string[] Expected = """
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"InitAdSdk","value":null,"parameters":{"InitAdSdk":"Start"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"first_login_time","value":null,"parameters":{"first_login_time":"1772445600"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"login_day_absolute","value":null,"parameters":{"login_day_absolute":"1"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"login_day_relative","value":null,"parameters":{"login_day_relative":"2"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"open_app","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"open_app","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Attribution","kind":"event","name":"open_app","value":null,"parameters":{}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"loading_page","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"loading_page","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Attribution","kind":"event","name":"loading_page","value":null,"parameters":{}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"UserThemeBegin:Light","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"game_start","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"game_start","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"page_view","value":null,"parameters":{"page_view":"game_page"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Game","kind":"asset","name":"asset_cost","value":null,"parameters":{"asset_name":"diamond","change_reason":"use smash prop when fail","change_amount":150,"amount_after":200}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"ADBanner:Open:maxm","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"ADBanner","value":null,"parameters":{"Open":"maxm"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"ADInterstitial:Open:maxm","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"Firebase","kind":"event","name":"ADInterstitial","value":null,"parameters":{"Open":"maxm"}}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"ScoreRange:pause:0","value":null,"parameters":null}
        {"time":"2026-03-02T10:00:00.000Z","provider":"GA","kind":"design","name":"MaxBlockValue:pause:6","value":null,"parameters":null}
        {"time":"2026-03-03T10:00:00.000Z","provider":"Firebase","kind":"event","name":"Retention1","value":null,"parameters":null}
        {"time":"2026-03-03T10:00:00.000Z","provider":"Firebase","kind":"event","name":"login_day_absolute","value":null,"parameters":{"login_day_absolute":"2"}}
        {"time":"2026-03-03T10:00:00.000Z","provider":"Firebase","kind":"event","name":"login_day_relative","value":null,"parameters":{"login_day_relative":"2"}}
        {"time":"2026-03-03T10:00:00.000Z","provider":"GA","kind":"design","name":"ScoreRange:Replay:0","value":null,"parameters":null}
        {"time":"2026-03-03T10:00:00.000Z","provider":"GA","kind":"design","name":"MaxBlockValue:Replay:6","value":null,"parameters":null}
        {"time":"2026-03-03T10:00:00.000Z","provider":"Firebase","kind":"event","name":"game_complete","value":null,"parameters":{"is_use_tool":"True","is_highest":"True"}}
        {"time":"2026-03-03T10:00:00.000Z","provider":"GA","kind":"design","name":"game_complete","value":null,"parameters":null}
        """.Split('\n');
}

/// <summary>The home area's page switches, by the bar, by a swipe's page step and by the back key, are page views.</summary>
public sealed class PageSwitchEventTests : IDisposable
{
    private readonly AnalyticsFixture a = new();

    public void Dispose() => a.Dispose();

    [Fact]
    public void Each_switch_of_page_sends_one_page_view_and_staying_on_a_page_sends_none()
    {
        a.Launch();
        var host = new Zarvo.Engine.Headless.HeadlessHost(720, 1280, 1f / 60f);
        PlayerManager.Instance!.Init();
        var manager = ShellScene.Build();
        manager.Init();
        manager.OpenGame();
        host.Step(2);
        var control = manager.uiControl!;
        var mark = a.Mark();

        control.btnOption!.onClick.Invoke();
        host.RunSeconds(0.5f);
        control.btnOption.onClick.Invoke();
        control.uiTipOption!.BackKey();
        host.RunSeconds(0.5f);
        control.PlusPage();
        control.MinusPage();
        control.btnHome!.onClick.Invoke();
        host.RunSeconds(0.5f);

        var views = a.ShortSince(mark).Where(l => l.Contains(" page_view ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "Firebase event page_view {page_view=settings_page}",
            "Firebase event page_view {page_view=home_page}",
            "Firebase event page_view {page_view=settings_page}",
            "Firebase event page_view {page_view=home_page}",
        }, views);
    }
}
