using Vek;
using Zarvo.Engine;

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
    public UIGDPRConfirmDialog? ShowGDPRConfirm() => ShowGDPRConfirmOn(floatCanvas?.gameObject.rectTransform);

    /// <summary>The consent notice under the parent when it was never shown; none otherwise.</summary>
    public static UIGDPRConfirmDialog? ShowGDPRConfirmOn(RectTransform? parent)
    {
        var data = DataGDPRConfirm.Instance;
        if (data is null || !data.GetGDPRFirstShow() || parent is null) return null;
        RatingTemplates.EnsureRegistered();
        var dialog = OpenDialog<UIGDPRConfirmDialog>(parent, "UIGDPRConfirmDialog");
        dialog?.Show(false);
        return dialog;
    }

    /// <summary>The age gate over the float canvas; confirms at once when an age is stored.</summary>
    public VekAgeGate? ShowAgeGate(string? privacyUrl, Callback? confirmCallback) =>
        ShowAgeGateOn(floatCanvas?.gameObject.rectTransform, privacyUrl, confirmCallback);

    /// <summary>The age gate under the parent while no age is stored; otherwise it confirms at once.</summary>
    public static VekAgeGate? ShowAgeGateOn(RectTransform? parent, string? privacyUrl, Callback? confirmCallback)
    {
        if (AgeGateController.Instance?.AgeGateOn() != true || parent is null)
        {
            confirmCallback?.Invoke();
            return null;
        }
        RatingTemplates.EnsureRegistered();
        var gate = OpenDialog<VekAgeGate>(parent, "VekAgeGate");
        if (gate is null)
        {
            confirmCallback?.Invoke();
            return null;
        }
        gate.afterCloseCallback = confirmCallback;
        gate.priacyUrl = privacyUrl ?? "";
        gate.Show(false);
        return gate;
    }
}
