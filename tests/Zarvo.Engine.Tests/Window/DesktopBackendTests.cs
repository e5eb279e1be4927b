/*
 * Covers the calculations and decisions around the desktop backend: which links may be opened and
 * how they are passed on, how a corner radius is converted, how frame times are summarised and
 * which characters the font holds. The tests are independent of each other and call the code
 * directly, without a window. Only the refused-link test touches shared state, resetting World and
 * then replacing the static log sink to count warnings.
 */
using Zarvo.Engine.Raylib;

namespace Zarvo.Engine.Tests.Window;

/// <summary>The managed parts of the desktop backend; nothing here touches the native library.</summary>
public class DesktopBackendTests
{
    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("mailto:support@example.org?subject=Zarvo%20Puzzle", true)]
    [InlineData("http://example.org", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_https_and_mailto_links_are_opened(string url, bool allowed) =>
        Assert.Equal(allowed, LinkOpener.IsAllowed(url));

    [Fact]
    public void A_refused_link_is_not_started_and_says_why()
    {
        World.Reset();
        var sink = new ListLogSink();
        Log.Sink = sink;
        Assert.False(LinkOpener.Open("file:///etc/passwd"));
        Assert.Single(sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void The_link_is_one_argument_of_the_opener_never_a_command_line()
    {
        if (OperatingSystem.IsWindows()) return;
        var info = LinkOpener.StartInfo("https://example.org/a b;c&d");
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // The space, semicolon and ampersand arrive unsplit because the link is a single
        // ArgumentList entry and no shell is involved.
        Assert.Equal(new[] { "https://example.org/a b;c&d" }, info.ArgumentList);
    }

    /// <summary>
    /// Roundness is the radius divided by half the short side, capped at 1: 10 / 25 = 0.4 whichever
    /// side is shorter. An empty rectangle gives 0.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 10, 0.4f)]
    [InlineData(50, 100, 10, 0.4f)]
    [InlineData(100, 50, 40, 1f)]     // radius beyond half the short side is a pill
    [InlineData(100, 50, 0, 0f)]
    [InlineData(0, 50, 10, 0f)]
    public void Pixel_radius_becomes_raylib_roundness(float w, float h, float radius, float roundness) =>
        Assert.Equal(roundness, RaylibRenderer.Roundness(new RectF(0, 0, w, h), radius), 5);

    [Fact]
    public void Percentiles_use_the_nearest_rank()
    {
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        // Among 100 sorted values, 0.5 picks the 50th and 0.99 the 99th, with no interpolation. A
        // single value answers for itself, and an empty array gives 0.
        Assert.Equal(50, FrameStats.Percentile(sorted, 0.5));
        Assert.Equal(99, FrameStats.Percentile(sorted, 0.99));
        Assert.Equal(7, FrameStats.Percentile(new[] { 7.0 }, 0.99));
        Assert.Equal(0, FrameStats.Percentile(Array.Empty<double>(), 0.5));
    }

    [Fact]
    public void Frame_times_give_nearest_rank_percentiles_to_the_microsecond_and_never_allocate()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.Percentile(0.99));
        // Adds 0.1 to 10.0 ms in steps of 0.1, so rank 50 is 5.0, rank 99 is 9.9 and the mean is
        // 5.05.
        for (var i = 1; i <= 100; i++) times.Add(i / 10.0);
        Assert.Equal(5.0, times.Percentile(0.5));
        Assert.Equal(9.9, times.Percentile(0.99));
        Assert.Equal(5.05, times.MeanMs, 9);

        // A frame slower than the last bin counts in the ranks; the slowest is kept exactly.
        times.Add(1234.5);
        Assert.Equal(1234.5, times.Percentile(1));
        Assert.Equal(1234.5, times.MaxMs);

        // Far past any preallocated list of times: a long run must not grow storage in the middle of a frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500_000; i++) times.Add(16.667);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 500,000 equal times far outnumber the 101 before them, so the median falls on
        // 16.667.
        Assert.Equal(16.667, times.Percentile(0.5));
    }

    [Fact]
    public void The_font_charset_covers_the_game_glyphs()
    {
        foreach (var c in "Aé€×•…∞ČšŸ–“”") Assert.True(FontCharset.Contains(c), $"U+{(int)c:X4}");
        Assert.False(FontCharset.Contains('\u4E00'));
    }
}
