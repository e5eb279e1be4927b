using Zarvo.Engine.Rendering;

namespace Zarvo.Engine.Tests.Window;

public class StillFramesTests
{
    [Fact]
    public void Only_an_unchanged_frame_shortly_after_the_last_drawn_one_is_skipped()
    {
        var frames = new StillFrames(refreshSeconds: 1.0);
        Assert.True(frames.MustDraw(7, 0.00, resized: false));    // the first frame, whatever it holds
        Assert.False(frames.MustDraw(7, 0.02, resized: false));   // nothing changed
        Assert.True(frames.MustDraw(8, 0.03, resized: false));    // something moved
        Assert.False(frames.MustDraw(8, 0.50, resized: false));
        Assert.True(frames.MustDraw(8, 0.51, resized: true));     // the window changed size
        Assert.False(frames.MustDraw(8, 1.50, resized: false));
        Assert.True(frames.MustDraw(8, 1.52, resized: false));    // a second since the screen was last drawn
        frames.Invalidate();                                       // back from minimised, full screen toggled
        Assert.True(frames.MustDraw(8, 1.53, resized: false));
        Assert.False(frames.MustDraw(8, 1.54, resized: false));
    }
}
