namespace Zarvo.Game;

/// <summary>What the board's keyboard input needs of the board: its blocks, the chain's end, and a way to drop it.</summary>
public sealed partial class UIGameBoard : IKeyboardBoard
{
    IEnumerable<ItemBlock> IKeyboardBoard.BlockViews => itemBlockDic.Values;

    ItemBlock? IKeyboardBoard.ChainEnd => selectedBlock;

    bool IKeyboardBoard.TakesPropTarget => usingProp != PropType.none;

    int IKeyboardBoard.BlockSize => DataConfig.blockSize;

    /// <summary>Lets go of the chain being drawn without merging it or counting a wrong move (the keyboard's Escape).</summary>
    public void DropChain()
    {
        if (map is null || selectedBlock is null) return;
        for (var i = 0; i < chainIds.Count; i++) itemBlockDic[chainIds[i]].CancelLineRen();
        chainIds.Clear();
        map.ResetData();
        ClearChainLook();
        selectedBlock = null;
        callBack?.Invoke(0);
    }
}
