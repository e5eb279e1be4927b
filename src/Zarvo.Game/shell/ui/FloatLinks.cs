using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The float dialogs' share of show and close, the same for the animated and the plain kind.</summary>
internal static class FloatLinks
{
    /// <summary>Signs the dialog in as float son of the current top view, then makes it top.</summary>
    public static void MakeRelationship(VekView dialog)
    {
        var holder = CurrentTopDialog.Instance;
        if (holder is null) return;
        var top = holder.mCurrentTopDialog;
        // Shown again while already on top: signing in to itself would make it its own float parent and son.
        if (top is not null && !ReferenceEquals(top, dialog))
        {
            Log.Info("CurrentTopDialog.Instance.mCurrentTopDialog = " + top);
            top.SignInFloatSonDialog(dialog);
        }
        holder.mCurrentTopDialog = dialog;
    }

    /// <summary>Hands top back to the float parent and leaves its list of float sons.</summary>
    public static void ReturnTopToParent(VekView dialog, VekView? floatParent)
    {
        if (Component.IsNone(floatParent)) return;
        var holder = CurrentTopDialog.Instance;
        if (holder is not null) holder.mCurrentTopDialog = floatParent;
        floatParent!.SignOutFloatSonDialog(dialog);
    }
}
