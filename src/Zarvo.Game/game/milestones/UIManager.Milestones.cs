using Vek;
namespace Zarvo.Game;

// The block milestone dialogs and the spawn-weight view, made from their templates under the float canvas.
public partial class UIManager
{
    private UITipBlockProbability? uiTipBlockProbability;
    private UITipUpdateBlock? uiTipUpdateBlock;

    /// <summary>
    /// Opens one of the block milestone dialogs. The four share one reference; a live dialog is reused only when it
    /// is of the asked type, otherwise a fresh one of that type is made.
    /// </summary>
    public void ShowUIUpdateBlockInfo<T>(int targetIndex, int optional = -1, Callback<int>? callBack = null) where T : UITipUpdateBlock
    {
        var dialog = CreateWhenAbsent(uiTipUpdateBlock as T, floatCanvas, typeof(T).Name);
        if (dialog is null) return;
        uiTipUpdateBlock = dialog;
        dialog.Show(targetIndex, optional);
        if (callBack is not null) dialog.SetCallBack(callBack);
    }

    public void ShowUITipAddNewBlock(int targetIndex) { }

    public void ShowUITipBlockProbability(int[,]? numMap, List<int>? indexList)
    {
        uiTipBlockProbability = CreateWhenAbsent(uiTipBlockProbability, floatCanvas);
        if (uiTipBlockProbability is null) return;
        uiTipBlockProbability.Init(numMap, indexList);
        uiTipBlockProbability.Show(true);
    }
}
