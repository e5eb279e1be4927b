/*
 * Holds the props dialog and passes calls on to it; the reference can outlast the dialog, so
 * closing and the hammer tweens test it with Component.IsNone first.
 */
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

// The props dialog: made from its template under the float canvas when absent.
public partial class UIManager
{
    private UITipGameProps? uiTipGameProps;

    public UITipGameProps? TipGameProps => Component.IsNone(uiTipGameProps) ? null : uiTipGameProps;

    public void ShowUITipGameProps(PropType type, UIPropActionCallback? actionCallback)
    {
        PropsTemplates.EnsureRegistered();
        uiTipGameProps = CreateWhenAbsent(uiTipGameProps, floatCanvas, PropsTemplates.GamePropsName);
        if (uiTipGameProps is null) return;
        // Runs for a dialog that already exists too, so a second request replaces the prop type
        // and callback before it is shown.
        uiTipGameProps.Init(type, actionCallback);
        uiTipGameProps.Show(true);
    }

    public void CloseUITipGameProps()
    {
        if (!Component.IsNone(uiTipGameProps)) uiTipGameProps!.Close(false);
    }

    /// <summary>
    /// Null without a dialog, so callers need a path that skips the strike.
    /// </summary>
    public Sequence? GetHammerAnim(Vector3 targetPos) =>
        Component.IsNone(uiTipGameProps) ? null : uiTipGameProps!.GetHammerAnim(targetPos);

    public Tween? GetHammerBackAnim() => Component.IsNone(uiTipGameProps) ? null : uiTipGameProps!.GetHammerBackAnim();
}
