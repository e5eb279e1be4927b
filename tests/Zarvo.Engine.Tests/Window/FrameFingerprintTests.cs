/*
 * Checks that FrameFingerprint reduces a frame's draw calls to a value that is equal for equal
 * frames and differs when a call, an argument or the order changes. The fingerprint is itself an
 * IRenderer wrapped around a headless one, so a test draws into it and then reads Value. Base is
 * the reference frame that the variants are compared with.
 */
using System.Numerics;
using Zarvo.Engine.Headless;
using Zarvo.Engine.Rendering;

namespace Zarvo.Engine.Tests.Window;

public class FrameFingerprintTests
{
    /// <summary>
    /// Each frame gets a new fingerprint, so nothing carries over between the two being compared.
    /// </summary>
    private static ulong Frame(Action<IRenderer> draw)
    {
        var fingerprint = new FrameFingerprint(new HeadlessRenderer());
        draw(fingerprint);
        return fingerprint.Value;
    }

    private static void Base(IRenderer r)
    {
        r.Clear(Color.black);
        r.FillRoundedRect(new RectF(10, 10, 100, 50), 8, Color.white);
        r.DrawText(new FontHandle(1), "128", new Vector2(20, 20), 24, 0, Color.black);
    }

    /// <summary>
    /// Each entry repeats Base with one difference. A change to Base has to be made here too, or
    /// the entries would differ for more than the named reason and prove nothing.
    /// </summary>
    public static TheoryData<string, Action<IRenderer>> Changes => new()
    {
        { "a block moved by a hundredth of a pixel", r => { r.Clear(Color.black); r.FillRoundedRect(new RectF(10.01f, 10, 100, 50), 8, Color.white); r.DrawText(new FontHandle(1), "128", new Vector2(20, 20), 24, 0, Color.black); } },
        { "a fade's alpha", r => { r.Clear(Color.black); r.FillRoundedRect(new RectF(10, 10, 100, 50), 8, Color.white.WithAlpha(0.99f)); r.DrawText(new FontHandle(1), "128", new Vector2(20, 20), 24, 0, Color.black); } },
        { "a rolling score's text", r => { r.Clear(Color.black); r.FillRoundedRect(new RectF(10, 10, 100, 50), 8, Color.white); r.DrawText(new FontHandle(1), "129", new Vector2(20, 20), 24, 0, Color.black); } },
        { "the same calls in another order", r => { r.Clear(Color.black); r.DrawText(new FontHandle(1), "128", new Vector2(20, 20), 24, 0, Color.black); r.FillRoundedRect(new RectF(10, 10, 100, 50), 8, Color.white); } },
        { "a rectangle where a rounded one was", r => { r.Clear(Color.black); r.FillRect(new RectF(10, 10, 100, 50), Color.white); r.DrawText(new FontHandle(1), "128", new Vector2(20, 20), 24, 0, Color.black); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_on_screen_changes_the_value(string change, Action<IRenderer> draw) =>
        Assert.True(Frame(Base) != Frame(draw), change);

    [Fact]
    public void The_same_frame_twice_has_the_same_value_and_a_reset_starts_afresh()
    {
        var fingerprint = new FrameFingerprint(new HeadlessRenderer());
        Base(fingerprint);
        var first = fingerprint.Value;
        fingerprint.Reset();
        Base(fingerprint);
        Assert.Equal(first, fingerprint.Value);
        // Comparing with a new instance as well shows that the reset leaves nothing of the first
        // frame behind.
        Assert.Equal(first, Frame(Base));
    }
}
