using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// The ad stack's own dialogs, over the ad canvas it was started with.
public partial class UIManager
{
    /// <summary>The notice made for the ad core to show before an interstitial; not shown here.</summary>
    public static VekAdBreak? CreateAdBreak(RectTransform parent)
    {
        AdDialogs.EnsureRegistered();
        return OpenDialog<VekAdBreak>(parent, "VekAdBreak");
    }

    /// <summary>The plain quit question, shown: the live one when there is one, else a new one.</summary>
    public static VekQuitWindow? ShowQuitWindow(RectTransform parent, VekQuitWindow? current)
    {
        AdDialogs.EnsureRegistered();
        var window = current.Live() ?? OpenDialog<VekQuitWindow>(parent, "VekQuitWindow");
        window?.Show(true);
        return window;
    }

    /// <summary>The upgrade notice: confirm and cancel, or confirm only when the player may not stay.</summary>
    public static VekCommonMsgDialog? ShowUpgradeNotice(RectTransform parent, bool mayCancel, Callback confirm)
    {
        const string title = "Upgrade";
        const string text = "There is a New Version Available. \n Get new Version now!";
        return mayCancel
            ? VekCommonMsgDialog.Show(title, text, confirm, () => { }, parent)
            : VekCommonMsgDialog.Show(title, text, confirm, parent);
    }
}
