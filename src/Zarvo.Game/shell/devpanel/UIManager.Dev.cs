namespace Zarvo.Game;

// The developer panel, only while the maintainers' tools are on.
public partial class UIManager
{
    private UITipDev? uiTipDev;

    public void ShowUITipDev()
    {
        if (!DevMode.Enabled)
        {
            Vek.VekLog.Warning("Developer panel asked for without --dev; not opened");
            return;
        }
        uiTipDev = CreateWhenAbsent(uiTipDev, floatCanvas);
        uiTipDev?.Show(true);
    }
}
