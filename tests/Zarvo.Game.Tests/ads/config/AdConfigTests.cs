/*
 * Follows option texts on their way to becoming configuration: the two parsers, the shipped
 * defaults table, the choice between the local and the engine source, and the game, rating and age
 * rules that read the result. Most tests build an AdFixture, ship defaults, call Init on the
 * configuration, then step frames before looking at ready. The order matters, because building the
 * fixture resets the world and that reset clears the shipped defaults. Time is the host's virtual
 * time, so the waits of ten and twenty seconds cost only stepped frames.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

public class AdConfigTests
{
    /// <summary>
    /// A piece is cut at its first equals sign, so "redirect_url=x?id=y" keeps "x?id=y" as its
    /// value. Pieces with no equals sign or no name are dropped. A repeated name takes the later
    /// value but keeps its first position, names differ by case, and spaces are not trimmed: " b"
    /// keeps its blank.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("banner_on=1;full_on=1", "banner_on:1|full_on:1")]
    [InlineData("redirect_url=x?id=y", "redirect_url:x?id=y")]
    [InlineData("a=1;noeq;=v;a=2;A=3; b=4", "a:2|A:3| b:4")]
    [InlineData("k=;;", "k:")]
    public void An_option_group_reads_into_names_and_values(string? text, string expected)
    {
        var map = AdConfig.ParserOpts(text);
        Assert.Equal(expected, string.Join("|", map.Select(p => p.Key + ":" + p.Value)));
    }

    [Fact]
    public void The_pair_parser_keeps_only_pieces_with_one_equals_sign()
    {
        // "b=x=y" has two equals signs and "c" has none, so both are dropped. A lone "=" has
        // exactly one and stays as an empty name with an empty value.
        var pairs = AdConfig.ParserParams("a=1;b=x=y;c;=;d=");
        Assert.Equal(new[] { ("a", "1"), ("", ""), ("d", "") }, pairs);
    }

    [Fact]
    public void The_shipped_defaults_fill_every_field_by_the_option_rules()
    {
        var f = new AdFixture();
        // The listener is added before Init, so the count covers the whole start and proves the
        // ready message is sent once.
        var ready = 0;
        Messenger.AddListener(AdConfig.MESSAGE_ADCONFIG_READY, () => ready++);
        // The values probe the edges of each rule. In the provider lists 1 and 2 keep a name while
        // 0 and "abc" drop it. A switch such as full_on is on only at 1, so 2 leaves interstitials
        // off, yet resume_ad keeps its 2 as a number. No retry_times is given, so it reads 0, and
        // mediation2 alone is enough to open mediation.
        AdFixture.ShipDefaults(new Dictionary<string, string>
        {
            ["ad_provider"] = "maxm=1;own=0;x=abc",
            ["adm_provider"] = "own=2;maxm=1",
            ["ad_opts"] = "banner_on=1;full_on=2;rewardedvideo_on=1;retry_interval=7;mediation2=1",
            ["app_opts"] = "redirect_url=https://x.test/p?id=y;resume_ad=2;ad_after_rate=1",
            ["full_opts_extra"] = "cd=30;full_mode=1",
            ["age_opts"] = "forchild=13",
        });
        f.Config.Init(null);
        f.Frames(1);

        var c = f.Config;
        Assert.True(c.ready);
        Assert.Equal(1, ready);
        Assert.Equal(new[] { "maxm" }, c.providers);
        Assert.Equal(new[] { "own", "maxm" }, c.mediation_providers);
        Assert.True(c.showBanner);
        Assert.False(c.showInterstitial);
        Assert.True(c.showRewardedVideo);
        Assert.Equal((0, 7), (c.retry_times, c.retry_interval));
        Assert.True(c.IsMediationOpen());
        Assert.Equal("https://x.test/p?id=y", c.redirect_url);
        Assert.Equal((2, true), (c.adResume, c.adAfterRate));
        // "times" is missing: count-mode interstitials stop (0, not the 3 before parsing).
        Assert.Equal((0, 30, 1, 10), (c.show_interval, c.show_cd, c.full_mode, c.video_menu));
        Assert.Equal(13, c.forChildAge);
    }

    [Fact]
    public void The_defaults_file_takes_field_two_skips_empty_lines_and_lets_later_lines_win()
    {
        var f = new AdFixture();
        Resources.RegisterText(DefaultConfig.ResourcePath, "key,comment,value\nk,comment,a,b\n\nk2,,1\nk2,,2\nshort,x\n");
        var local = new DefaultConfig();
        local.Init();
        Assert.True(local.Ready());
        Assert.Equal("a", local.GetValue("k"));
        Assert.Equal("2", local.GetValue("k2"));
        Assert.Equal("", local.GetValue("short"));
        Assert.Contains(f.Sink.TextsAt(LogLevel.Warning), t => t.Contains("default line : 2 is empty!"));
        // The remote service's in-app defaults: the first line of a key wins.
        Assert.Equal("1", DefaultConfig.LoadDefaults()["k2"]);
    }

    [Fact]
    public void Without_the_shipped_defaults_the_configuration_never_gets_ready_and_the_core_reports_it()
    {
        var f = new AdFixture();
        var errors = f.RecordErrors();
        // Puts the game options at their defaults first, so the values checked at the end show
        // that the failed start changed none of them.
        DataGameOpts.Init();
        AdFixture.ShipDefaults(null);
        AdHelper.Instance!.Init(f.Canvas.rectTransform);
        // The error must come between 19 and 21 virtual seconds: the list is still empty here, and
        // after two more seconds it holds exactly one entry.
        f.Seconds(19f);
        Assert.Empty(errors);
        f.Seconds(2f);
        Assert.False(f.Config.ready);
        Assert.Equal(new[] { AdSdkError.fetch_remoteconfig_error }, errors);
        Assert.Equal((1, 1, 350), (DataGameOpts.bannerOptMode, DataGameOpts.interstitialOptValue, DataGameOpts.initialDiamondNum));
        Assert.Contains(f.Sink.TextsAt(LogLevel.Warning), t => t.Contains("no resource Text/default"));
    }

    /// <summary>
    /// The local provider answers the option groups from the shipped file, but its typed reads are 0, false and empty
    /// text: every game option keeps its default. A remote source's typed reads set them, a bad value keeping its own.
    /// </summary>
    [Theory]
    [InlineData(RemoteMode.Local)]
    [InlineData(RemoteMode.Engine)]
    public void Game_options_come_from_a_remote_source_only_and_a_bad_value_keeps_its_default(RemoteMode mode)
    {
        var f = new AdFixture();
        DataGameOpts.Init();
        var values = new Dictionary<string, string>
        {
            ["ad_opts"] = "banner_on=1",
            ["banner_opt"] = "mode=2;value=3",
            ["interstitial_opt"] = "value=4",
            ["initial_diamond_num"] = "500.9",
            ["interstitial_show_game"] = "abc",
            ["interstitial_show_backhome"] = "true",
        };
        AdFixture.ShipDefaults(values);
        if (mode == RemoteMode.Engine) EngineRemoteSettings.Set(values);
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = mode };
        // Init is called on the configuration directly instead of through AdHelper, so the test
        // sets the mode on AdSdk itself. Both providers are handed over and the mode decides which
        // one is used.
        AdSdk.REMOTECONFIG_MODE = mode;
        f.Config.Init(new List<RemoteConfigProvider> { new DefaultConfig(), new EngineRemoteConfig() });
        f.Frames(2);
        Assert.True(f.Config.ready);
        Assert.True(f.Config.showBanner);
        // The ad_opts group was read in both modes, as showBanner above shows. Only the typed game
        // options differ, and here they stay at their defaults.
        if (mode == RemoteMode.Local)
        {
            Assert.Equal((1, 1, 1, 350), (DataGameOpts.bannerOptMode, DataGameOpts.interstitialOptMode, DataGameOpts.interstitialOptValue, DataGameOpts.initialDiamondNum));
            Assert.False(DataGameOpts.showIntiBackHome);
            return;
        }
        // Only what is given and readable changes. "value=4" names no mode, so the mode stays 1;
        // "500.9" is cut to 500, not rounded; "abc" is no number, so interstitialShowGame stays 2.
        Assert.Equal((2, 3), (DataGameOpts.bannerOptMode, DataGameOpts.bannerOptValue));
        Assert.Equal((1, 4), (DataGameOpts.interstitialOptMode, DataGameOpts.interstitialOptValue));
        Assert.Equal(500, DataGameOpts.initialDiamondNum);
        Assert.Equal(2, DataGameOpts.interstitialShowGame);
        Assert.True(DataGameOpts.showIntiBackHome);
    }

    [Fact]
    public void The_rating_rule_and_the_child_age_limit_come_from_the_configuration_once_it_is_ready()
    {
        var f = new AdFixture();
        AdFixture.ShipDefaults(new Dictionary<string, string> { ["app_opts"] = "rate_pop=2", ["age_opts"] = "forchild=13" });
        // Age 15 lies between the two limits: below the built-in 18 it counts as a child, and at
        // the configured 13 it no longer does.
        AgeGateController.Instance!.SetUserAge(15);
        // Before the configuration: no count rule, and the built-in limit of 18.
        Assert.False(RateController.Instance!.IsShowRate());
        Assert.True(AgeGateController.Instance.IsADForChild());

        f.Config.Init(null);
        f.Frames(1);
        Assert.True(f.Config.ready);
        // Each call moves the count on, so three calls are needed to see the pattern for
        // rate_pop=2: yes, no, yes. The call made before the configuration was ready has not
        // shifted it.
        Assert.Equal(new[] { true, false, true }, new[] { RateController.Instance.IsShowRate(), RateController.Instance.IsShowRate(), RateController.Instance.IsShowRate() });
        Assert.False(AgeGateController.Instance.IsADForChild());
    }

    [Fact]
    public void A_remote_provider_that_never_gets_ready_gives_way_to_the_shipped_defaults_after_ten_seconds()
    {
        var f = new AdFixture();
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Engine };
        AdSdk.REMOTECONFIG_MODE = RemoteMode.Engine;
        AdFixture.ShipDefaults(new Dictionary<string, string> { ["ad_opts"] = "banner_on=1" });
        f.Config.Init(new List<RemoteConfigProvider> { new DefaultConfig(), new EngineRemoteConfig() });
        // No engine settings are supplied, so that provider stays unready. At 9.9 seconds the
        // configuration still waits; 0.2 more passes the ten-second limit, and the mode falls back
        // to Local.
        f.Seconds(9.9f);
        Assert.False(f.Config.ready);
        f.Seconds(0.2f);
        Assert.True(f.Config.ready);
        Assert.Equal(RemoteMode.Local, f.Config.remoteConfig!.GetMode());
        Assert.True(f.Config.showBanner);
    }

    [Fact]
    public void The_engine_settings_file_is_a_provider_of_its_own()
    {
        var folder = TempFolder();
        // Written before the configuration starts, in the folder the fixture sets as the data
        // path. No defaults are shipped, so full_on can only come from here. The diamond number is
        // a JSON number, not text, and must still be read.
        File.WriteAllText(Path.Combine(folder, EngineRemoteSettings.FileName), "{\"ad_opts\":\"full_on=1\",\"initial_diamond_num\":420}");
        var f = new AdFixture(dataFolder: folder);
        DataGameOpts.Init();
        AdSdk.REMOTECONFIG_MODE = RemoteMode.Engine;
        f.Config.Init(new List<RemoteConfigProvider> { new DefaultConfig(), new EngineRemoteConfig() });
        f.Frames(1);
        Assert.True(f.Config.ready);
        Assert.Equal(RemoteMode.Engine, f.Config.remoteConfig!.GetMode());
        Assert.True(f.Config.showInterstitial);
        Assert.Equal(420, DataGameOpts.initialDiamondNum);
    }

    internal static string TempFolder()
    {
        // A random name keeps tests that run side by side out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
