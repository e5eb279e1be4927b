using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The tutorial's boards played with keys, as the game's board is: the same cursor, the same chain keys.</summary>
public partial class UITutorial : IKeyboardBoard
{
    private BoardKeyboard? keys;

    public BoardKeyboard Keys => keys ??= BoardKeyboard.Attach(this);

    IEnumerable<ItemBlock> IKeyboardBoard.BlockViews => itemBlockDic.Values;

    ItemBlock? IKeyboardBoard.ChainEnd => selectedBlock;

    bool IKeyboardBoard.TakesPropTarget => false;

    int IKeyboardBoard.BlockSize => blockSize;

    public override bool KeyPressed(Key key) => Keys.KeyPressed(key);

    void IKeyboardBoard.DropChain()
    {
        if (selectedBlock is null) return;
        foreach (var id in map.mergeIds)
            if (itemBlockDic.TryGetValue(id, out var view)) view.CancelLineRen();
        selectedBlock = null;
        map.RemoveAll();
        shownGo?.SetActive(false);
    }
}
