/*
 * Checks how colour texts, the Android and device helpers, the restricted country list and the
 * tracking callback behave when the program does not run on a phone. xUnit builds a new instance
 * for each test case, so the constructor runs before every one: it resets the world, sends the log
 * to a list and pins the log clock. The tests then call the static helpers and compare both the
 * result and the log lines. That shared state is static, so no case can count on what an earlier
 * one set.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Services;

public class PlatformUtilsTests
{
    private readonly ListLogSink sink = new();

    public PlatformUtilsTests()
    {
        World.Reset(new SystemRandomSource(1));
        Log.Sink = sink;
        // Log lines open with this time. Pinning it gives the prefix "2026-01-01 12:00:00", so
        // whole lines can be compared.
        VekLog.Now = () => new DateTime(2026, 1, 1, 12, 0, 0);
    }

    /// <summary>
    /// Six hex digits give an opaque colour and eight carry alpha in the last pair, so "#00ff0080"
    /// ends with 0x80, which is 128. The names have their own values: "darkblue" has blue 160,
    /// where CSS has 139.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#12AbEf", 0x12, 0xAB, 0xEF, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("cyan", 0, 255, 255, 255)]
    [InlineData("darkblue", 0, 0, 160, 255)]
    [InlineData("lightblue", 173, 216, 230, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("brown", 165, 42, 42, 255)]
    [InlineData("silver", 192, 192, 192, 255)]
    [InlineData("teal", 0, 128, 128, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    public void Html_colour_texts_parse(string text, int r, int g, int b, int a)
    {
        Assert.Equal(Color.FromRgba((byte)r, (byte)g, (byte)b, (byte)a), UIUtils.ColorWithHtmlStr(text));
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// "#+12345" has the right length, but a sign is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GGGGGG")]
    [InlineData("#+12345")]
    [InlineData("FF0000")]
    [InlineData("#")]
    [InlineData("reddish")]
    [InlineData("")]
    [InlineData(null)]
    public void A_bad_colour_text_warns_and_gives_opaque_black(string? text)
    {
        Assert.Equal(Color.black, UIUtils.ColorWithHtmlStr(text));
        // Null joins as nothing, so null and "" expect the same line, with two spaces before
        // "error!".
        Assert.Equal("2026-01-01 12:00:00 [Vek] Parse html color str : " + text + " error!", Assert.Single(sink.TextsAt(LogLevel.Warning)));
    }

    [Fact]
    public void Off_android_every_device_question_answers_its_default()
    {
        Assert.False(VekAndroidUtils.IsPackageInstalled("com.vek.other"));
        Assert.False(new VekAndroidPlatformUtils().IsPackageInstalled("com.vek.other"));
        Assert.False(VekAndroidUtils.OpenGooglePlayAppDetail("com.vek.other"));
        Assert.False(VekAndroidUtils.IsTabletDevice());
        Assert.False(Utils.IsTabletDevice());
        Assert.False(VekAndroidUtils.CheckXiaomiCheckOnlinePreinstallApp("com.vek.other"));
        Assert.Equal("fallback", VekAndroidUtils.GetSharedPreferencesString("k", "fallback"));
        Assert.Null(VekAndroidUtils.activityContext);
        Assert.Equal("", Utils.GetCountry());
        Assert.False(Utils.IsAdRestrictArea());
        Assert.False(Utils.IsEditor());
        // Gives no result to compare; the check is that it returns and leaves no error in the log.
        Utils.SentToBack();
        Assert.Empty(sink.TextsAt(LogLevel.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Opening_the_store_without_a_package_name_logs_an_error(string? name)
    {
        Assert.False(VekAndroidUtils.OpenGooglePlayAppDetail(name));
        Assert.Equal("2026-01-01 12:00:00 [Vek] OpenGooglePlayAppDetail error! packageName IsNullOrEmpty!", Assert.Single(sink.TextsAt(LogLevel.Error)));
    }

    [Fact]
    public void Device_checks_log_their_debug_lines()
    {
        Utils.IsAdRestrictArea();
        VekAndroidUtils.CheckXiaomiCheckOnlinePreinstallApp("com.x");
        // The order counts. No country is known here, so nothing stands between "countryCode: "
        // and the comma.
        Assert.Equal(new[]
        {
            "2026-01-01 12:00:00 [Vek] AdSdk Utils, countryCode: , IsAdRestrictArea: False",
            "2026-01-01 12:00:00 [Vek] CheckXiaomiCheckOnlinePreinstallApp: com.x",
            "2026-01-01 12:00:00 [Vek] CheckXiaomiCheckOnlinePreinstallApp result: False",
        }, sink.TextsAt(LogLevel.Info));
    }

    [Fact]
    public void The_restricted_countries_are_the_us_the_uk_and_the_eu()
    {
        // Two for the US and the UK, plus the 27 members of the EU.
        Assert.Equal(29, Utils.countryCodes.Distinct().Count());
        Assert.Equal(new[] { "US", "GB", "AT" }, Utils.countryCodes.Take(3));
        Assert.Equal("SE", Utils.countryCodes[^1]);
        Assert.All(Utils.countryCodes, c => Assert.Matches("^[A-Z]{2}$", c));
    }

    [Fact]
    public void The_tracking_request_keeps_its_callback_until_the_world_resets()
    {
        var answers = new List<int>();
        VekTrackingAuthorizationBrigde.ReqIDFA(answers.Add);
        VekTrackingAuthorizationBrigde.OnReqIDFACallback!(3);
        Assert.Equal(new[] { 3 }, answers);

        // The callback is static, so without this reset a later request could still reach the old
        // list.
        World.Reset(new SystemRandomSource(1));
        Assert.Null(VekTrackingAuthorizationBrigde.OnReqIDFACallback);
    }
}
