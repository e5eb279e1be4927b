namespace Zarvo.Engine.Rendering;

/// <summary>
/// Decides whether a frame needs drawing: one whose fingerprint matches the frame on screen does not, unless the
/// screen was last drawn a while ago (a desktop without a compositor may have lost it), the window changed size, or
/// the next frame was asked for (after a minimise, on full screen).
/// </summary>
public sealed class StillFrames(double refreshSeconds = StillFrames.DefaultRefreshSeconds)
{
    public const double DefaultRefreshSeconds = 1.0;

    private ulong shown;
    private double shownAt = double.NegativeInfinity;
    private bool redraw = true;

    /// <summary>The next frame is drawn whatever it holds.</summary>
    public void Invalidate() => redraw = true;

    /// <summary>True when the frame must be drawn; it then counts as the frame on screen.</summary>
    public bool MustDraw(ulong fingerprint, double now, bool resized)
    {
        if (!redraw && !resized && fingerprint == shown && now - shownAt < refreshSeconds) return false;
        shown = fingerprint;
        shownAt = now;
        redraw = false;
        return true;
    }
}
