using Zarvo.Engine;
using Zarvo.Game;

namespace Vek;

/// <summary>The maker's float dialog: no animations, not fitted to the safe area, destroyed when it closes.</summary>
public class VekFloatDialog : VekView
{
    public VekView? floatParentDialog;

    /// <summary>These dialogs cover the whole canvas, safe area or not.</summary>
    public override void AdaptiveScreen() { }

    public override void SignInFloatParentDialog(VekView parent) => floatParentDialog = parent;

    public override void MakeRelationship() => FloatLinks.MakeRelationship(this);

    public override void Show(bool playAnim = true)
    {
        ShowAsFloat();
        DoAfterShow();
    }

    public override void Close(bool playAnim = true) => DoAfterClose();

    public override void DoAfterClose() => CloseAsFloat(floatParentDialog);
}
