using Vek;

namespace Zarvo.Game;

// The rating prompt. Opened from the board's drop-in it leaves the animation queue alone; opened as a queued
// step (fromQueue) it holds that step until it closes, and with no dialog to open the step is released at once.
public partial class UIManager
{
    public UITipRate? uiTipRate;

    public void ShowTipRate(bool fromQueue = false)
    {
        RatingTemplates.EnsureRegistered();
        uiTipRate = CreateWhenAbsent(uiTipRate, floatCanvas, "UITipRate");
        if (uiTipRate is null)
        {
            if (fromQueue) SequenceQueue.SequenceComplete();
            return;
        }
        uiTipRate.releaseQueue = fromQueue;
        uiTipRate.Show(true);
    }

    /// <summary>The consent notice over the float canvas, once per install.</summary>
    public UIGDPRConfirmDialog? ShowGDPRConfirm()
    {
        RatingTemplates.EnsureRegistered();
        return UIGDPRConfirmDialog.ShowIfFirst(floatCanvas?.gameObject.rectTransform);
    }

    /// <summary>The age gate over the float canvas; confirms at once when an age is stored.</summary>
    public VekAgeGate? ShowAgeGate(string? privacyUrl, Callback? confirmCallback)
    {
        RatingTemplates.EnsureRegistered();
        return VekAgeGate.ShowAgeGate(floatCanvas?.gameObject.rectTransform, privacyUrl, confirmCallback);
    }
}
