using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// An animated dialog that floats over the current top view: shown on top of its siblings, signed in as that
/// view's float son, and destroyed when it closes (the manager then builds a fresh copy on the next request).
/// </summary>
public class UIFloatDialog : UIDialog
{
    public VekView? floatParentDialog;

    public override void SignInFloatParentDialog(VekView parent) => floatParentDialog = parent;

    public override void MakeRelationship() => FloatLinks.MakeRelationship(this);

    public override void Show(bool playAnim = true)
    {
        ShowAsFloat();
        ShowAnimations(playAnim);
    }

    public override void Close(bool playAnim = true) => base.Close(playAnim);

    public override void DoAfterClose() => CloseAsFloat(floatParentDialog);

    public override void JumpTo(VekView targetdialog) => CloseFloatBrotherDialogToJump(targetdialog);

    public override void DoCloseToJump()
    {
        if (!Component.IsNone(floatParentDialog)) floatParentDialog!.SignOutFloatSonDialog(this);
        RunJumpHooks();
        AfterClose();
        gameObject.Destroy();
    }

    /// <summary>For buttons wired in the template.</summary>
    public void CloseForBtn() => Close(true);

    /// <summary>
    /// Closes every float sibling at once and this dialog with its animation; then the float parent jumps to the target.
    /// </summary>
    public void CloseFloatBrotherDialogToJump(VekView targetdialog)
    {
        var parent = floatParentDialog;
        if (Component.IsNone(parent)) return;
        JumpToCallback = () => parent!.JumpTo(targetdialog);
        var brothers = parent!.floatSonDialog.ToArray();
        for (var i = brothers.Length - 1; i >= 0; i--)
            if (!Component.IsNone(brothers[i])) brothers[i].CloseToJump(ReferenceEquals(brothers[i], this));
    }
}
