using Zarvo.Engine;

namespace Zarvo.Game;

// The block milestone dialogs as the board opens them, before their screens exist: each one records
// that it opened and releases the animation queue at once, as the real dialog does when it is closed,
// so play never locks.

public abstract class UITipUpdateBlock : Component
{
    /// <summary>Raised with the dialog, its target index and its optional value each time one opens.</summary>
    public static event Action<UITipUpdateBlock, int, int>? Opened;

    protected int blockId = -1;

    static UITipUpdateBlock() => World.OnReset(() => Opened = null);

    public void Show(int targetIndex, int blockId)
    {
        Init(targetIndex, blockId);
        Opened?.Invoke(this, targetIndex, blockId);
        gameObject.Destroy();
        SequenceQueue.SequenceComplete();
    }

    public virtual void Init(int targetIndex, int blockId) => this.blockId = blockId;
}

public sealed class UITipUnLockBlock : UITipUpdateBlock
{
}

public sealed class UITipDoubleBlock : UITipUpdateBlock
{
    public CallBack? callBack;
}

public sealed class UITipAddNewBlock : UITipUpdateBlock
{
}

public sealed class UITipDeleteBlock : UITipUpdateBlock
{
}
