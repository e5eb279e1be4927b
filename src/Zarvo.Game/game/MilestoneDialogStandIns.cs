using Zarvo.Engine;

namespace Zarvo.Game;

// The block milestone dialogs and the rating prompt as the board opens them, before their screens exist:
// each one records that it opened and releases the animation queue at once, as the real dialog does when
// it is closed, so play never locks.

/// <summary>A milestone dialog that closes as soon as it opens and hands the queue on.</summary>
public abstract class MilestoneDialogStandIn : UITipUpdateBlock
{
    /// <summary>Raised with the dialog, its target index and its optional value each time one opens.</summary>
    public static event Action<UITipUpdateBlock, int, int>? Opened;

    static MilestoneDialogStandIn() => World.OnReset(() => Opened = null);

    protected override void Init(int targetIndex, int optional)
    {
        base.Init(targetIndex, optional);
        Opened?.Invoke(this, targetIndex, optional);
        Close(false);
        SequenceQueue.SequenceComplete();
    }

    /// <summary>The templates under "Prefabs/": a bare view root carrying the dialog.</summary>
    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate("Prefabs/UITipUnLockBlock", static () => Build<UITipUnLockBlock>());
        Resources.RegisterTemplate("Prefabs/UITipDoubleBlock", static () => Build<UITipDoubleBlock>());
        Resources.RegisterTemplate("Prefabs/UITipAddNewBlock", static () => Build<UITipAddNewBlock>());
        Resources.RegisterTemplate("Prefabs/UITipDeleteBlock", static () => Build<UITipDeleteBlock>());
    }

    private static GameObject Build<T>() where T : MilestoneDialogStandIn, new()
    {
        var root = UiKit.ViewRoot(typeof(T).Name);
        root.AddComponent<T>();
        return root;
    }
}

public sealed class UITipUnLockBlock : MilestoneDialogStandIn
{
}

public sealed class UITipDoubleBlock : MilestoneDialogStandIn
{
    public Vek.Callback<int>? callBack;

    public override void SetCallBack(Vek.Callback<int> callBack) => this.callBack = callBack;
}

public sealed class UITipAddNewBlock : MilestoneDialogStandIn
{
}

public sealed class UITipDeleteBlock : MilestoneDialogStandIn
{
}

/// <summary>The board's way in to the stand-ins: their templates when none are registered yet, and each opening.</summary>
public static class MilestoneStandIns
{
    public static event Action<UITipUpdateBlock, int, int>? Opened
    {
        add => MilestoneDialogStandIn.Opened += value;
        remove => MilestoneDialogStandIn.Opened -= value;
    }

    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate("Prefabs/UITipUnLockBlock")) MilestoneDialogStandIn.RegisterTemplates();
    }
}
