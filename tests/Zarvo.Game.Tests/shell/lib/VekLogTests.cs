/*
 * Checks the line format, the level filter and the permission mask of VekLog against a sink that
 * records lines. The clock, the mask and the sink are static, so the constructor sets them up
 * again for each test, with the clock pinned to one moment to make whole lines comparable.
 * World.Reset turns all levels of the mask back on, which the last test relies on.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Lib;

public class VekLogTests
{
    private readonly ListLogSink sink = new();

    public VekLogTests()
    {
        World.Reset(new SystemRandomSource(1));
        Log.Sink = sink;
        VekLog.Now = () => new DateTime(2026, 3, 7, 9, 5, 4, DateTimeKind.Local);
    }

    [Fact]
    public void Lines_carry_the_local_time_the_tag_and_the_text_at_their_level()
    {
        // Debug lines reach the sink at Info level, so the two can't be told apart there.
        VekLog.Debug("d");
        VekLog.Info("i");
        VekLog.Warning("[Vek.AdSdk]", "[3060] w");
        VekLog.Error("[Vek.AdBase]", "e");
        VekLog.IntegrationLog("step");

        Assert.Equal(new (LogLevel, string)[]
        {
            (LogLevel.Info, "2026-03-07 09:05:04 [Vek] d"),
            (LogLevel.Info, "2026-03-07 09:05:04 [Vek] i"),
            (LogLevel.Warning, "2026-03-07 09:05:04 [Vek.AdSdk] [3060] w"),
            (LogLevel.Error, "2026-03-07 09:05:04 [Vek.AdBase] e"),
            (LogLevel.Info, "2026-03-07 09:05:04 [Vek.Integration] step"),
        }, sink.Lines);
    }

    [Fact]
    public void The_stamp_ignores_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // ':' in a format string is the culture's time separator; the stamp must keep the colon.
            var dotted = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            dotted.DateTimeFormat.TimeSeparator = ".";
            System.Globalization.CultureInfo.CurrentCulture = dotted;
            VekLog.Now = () => new DateTime(2026, 12, 31, 23, 59, 58);
            Assert.Equal("2026-12-31 23:59:58 [Vek] x", VekLog.Format(VekLog.TAG, "x"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void SetLogType_reports_the_mask_and_filters_levels()
    {
        // Setting the mask writes four unstamped lines at Info, one per level, even though this
        // mask turns Info off; they come before the filtered output.
        VekLog.SetLogType(VekLog.Enable_Error | VekLog.Enable_Warning);
        VekLog.Debug("d");
        VekLog.Info("i");
        VekLog.Warning("w");
        VekLog.Error("e");

        Assert.Equal(new (LogLevel, string)[]
        {
            (LogLevel.Info, "IsAllow Enable_DebugFalse"),
            (LogLevel.Info, "IsAllow Enable_InfoFalse"),
            (LogLevel.Info, "IsAllow Enable_WarningTrue"),
            (LogLevel.Info, "IsAllow Enable_ErrorTrue"),
            (LogLevel.Warning, "2026-03-07 09:05:04 [Vek] w"),
            (LogLevel.Error, "2026-03-07 09:05:04 [Vek] e"),
        }, sink.Lines);
    }

    [Fact]
    public void Enable_None_silences_the_platform_log_until_the_world_resets()
    {
        VekLog.SetLogType(VekLog.Enable_None);
        VekLog.Error("e");
        // Goes straight to the platform log, past VekLog, and is still dropped; the four mask
        // report lines don't arrive either.
        Log.Warning("direct");
        Assert.Empty(sink.Lines);

        World.Reset(new SystemRandomSource(1));
        // Set again after the reset, as in the constructor, so the next line lands in the same
        // sink.
        Log.Sink = sink;
        VekLog.Debug("back");
        Assert.Single(sink.Lines);
    }

    /// <summary>
    /// The rows fit (mask &amp; permission) == permission. 12 &amp; 6 gives 4, not 6, so it is
    /// refused, while permission 0 asks for no bit and passes even with mask 0.
    /// </summary>
    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(15, 8, true)]
    [InlineData(12, 4, true)]
    [InlineData(12, 6, false)]
    [InlineData(3, 3, true)]
    public void IsAllow_needs_every_bit_of_the_permission(int mask, int permission, bool allowed)
    {
        VekLog.SetLogType(mask);
        Assert.Equal(allowed, VekLog.IsAllow(permission));
    }

    [Fact]
    public void The_mask_starts_with_every_level_on()
    {
        Assert.True(VekLog.IsAllow(VekLog.Enable_Debug | VekLog.Enable_Info | VekLog.Enable_Warning | VekLog.Enable_Error));
        Assert.Equal(("[Vek]", "[Vek.Integration]"), (VekLog.TAG, VekLog.TAG_INTEGRATION));
    }
}
