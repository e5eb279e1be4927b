/*
 * Keeps a chosen age in step with a slider, its label and the confirm button, and hands it to
 * AgeGateController on confirmation. Slider drags and taps on the dialog both end in
 * OnSliderChanged, which sets the age that OnConfirm later reads. Awake wires the listeners, and
 * BeforeShow clears whatever an earlier showing left behind.
 */
using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>The age gate: a slider from 0 to 100 years; confirming stores the age, a zero age only shakes the dialog.</summary>
public sealed class VekAgeGate : VekFloatDialog, IPointerClickHandler
{
    public override Button? DefaultButton => uiConfirmBtn;

    public Slider? uiSlider;
    public Button? uiConfirmBtn;

    /// <summary>Fades the confirm button while it cannot be pressed.</summary>
    public CanvasGroup? uiConfirmLook;
    public Button? uiPriacyBtn;
    public Text? uiAgeText;
    public RectTransform? uiShakeTarget;
    public string priacyUrl = "";
    public int age;
    private Sequence? shake;

    /// <summary>
    /// Local x from -250 to 250 spans the whole slider, so a tap at x = 0 gives 0.5, which is age
    /// 50.
    /// </summary>
    public const float HalfWidth = 250f;

    protected override void Awake()
    {
        uiSlider?.onValueChanged.AddListener(OnSliderChanged);
        SetBtnOnClick(uiConfirmBtn, OnConfirm);
        SetBtnOnClick(uiPriacyBtn, OnPrivacy);
    }

    /// <summary>Shows the gate while no age is stored; otherwise confirms at once.</summary>
    public static VekAgeGate? ShowAgeGate(RectTransform? parent, string? priacyUrl, Callback? confirmCallback) =>
        UIManager.ShowAgeGateOn(parent, priacyUrl, confirmCallback);

    /// <summary>
    /// The slider is reset without notifying, so OnSliderChanged does not run and the age, button
    /// and label must be reset here by hand.
    /// </summary>
    public override void BeforeShow()
    {
        age = 0;
        uiSlider?.SetValueWithoutNotify(0f);
        SetConfirmable(false);
        if (uiAgeText is not null) uiAgeText.text = "0";
    }

    /// <summary>Back cannot skip the gate.</summary>
    public override void BackKey() { }

    public void OnSliderChanged(float value)
    {
        // The cast drops the fraction: 0.008 gives 0.8, hence age 0, and confirming stays
        // disabled.
        age = (int)(value * 100f);
        if (uiAgeText is not null) uiAgeText.text = age.ToString(CultureInfo.InvariantCulture);
        SetConfirmable(age != 0);
    }

    private void SetConfirmable(bool on)
    {
        if (uiConfirmBtn is not null) uiConfirmBtn.interactable = on;
        if (uiConfirmLook is not null) uiConfirmLook.alpha = on ? 1f : 0.4f;
    }

    /// <summary>A tap anywhere on the dialog moves the slider to the tap's x.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        var rt = gameObject.rectTransform;
        var local = rt.InverseTransformPoint2D(eventData.position);
        VekLog.Debug("OnPointerClick evenData.position: " + eventData.position + ", localPosition: " + local);
        var x = Math.Clamp(local.X, -HalfWidth, HalfWidth);
        // Setting the value relies on the slider's listener to update the age; with no slider the
        // handler is called directly.
        if (uiSlider is not null) uiSlider.value = (x + HalfWidth) / (2f * HalfWidth);
        else OnSliderChanged((x + HalfWidth) / (2f * HalfWidth));
    }

    public void OnConfirm()
    {
        if (age != 0)
        {
            // The age is stored before closing, so whatever follows the close can already read it.
            AgeGateController.Instance?.SetUserAge(age);
            Close(false);
            return;
        }
        Shake();
    }

    public bool IsShaking => shake is { HasEnded: false };

    private void Shake()
    {
        // A second shake during the first would take a displaced position as home and leave the
        // target off its place.
        if (IsShaking || uiShakeTarget is null) return;
        var target = uiShakeTarget;
        var home = target.anchoredPosition;
        shake = Tween.Sequence();
        // Each offset is measured from home, not from the previous step, so the final 0 restores
        // the starting position.
        float[] offsets = { -18f, 16f, -12f, 8f, -4f, 0f };
        foreach (var dx in offsets) shake.Append(target.AnchorPos(home + new Vector2(dx, 0f), 0.05f));
        shake.SetLink(gameObject);
    }

    private void OnPrivacy()
    {
        if (!string.IsNullOrEmpty(priacyUrl)) AppInfo.OpenUrl(priacyUrl);
    }
}
