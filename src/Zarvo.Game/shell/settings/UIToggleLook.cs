using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Eases a toggle's look between off and on: an "on" layer fades in and a knob slides across. It follows
/// the toggle's state itself, so states set without notification show too.
/// </summary>
public sealed class UIToggleLook : Component
{
    public const float SwitchSeconds = 0.14f;

    public Toggle? toggle;
    public Graphic? onLayer;
    public RectTransform? knob;

    /// <summary>The knob's x offset from the centre when on (its negative when off).</summary>
    public float knobTravel;

    private float shown = -1f;

    protected override void Update()
    {
        if (toggle is null) return;
        var target = toggle.isOn ? 1f : 0f;
        if (shown < 0f) shown = target;
        else if (shown != target)
        {
            var step = World.Clock.DeltaTime / SwitchSeconds;
            shown = target > shown ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
        }
        Apply();
    }

    private void Apply()
    {
        var eased = shown * shown * (3f - 2f * shown);
        onLayer?.CrossFadeAlpha(eased);
        if (knob is not null) knob.anchoredPosition = new Vector2(-knobTravel + 2f * knobTravel * eased, knob.anchoredPosition.Y);
    }
}
