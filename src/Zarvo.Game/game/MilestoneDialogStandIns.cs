using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// The block milestone dialogs as the board opens them, before their own screens exist: each one records
// that it opened, closes and releases the animation queue at once, as the real dialog does when the player
// dismisses it, so play never locks.

/// <summary>Registers the stand-in templates and reports each opening.</summary>
public static class MilestoneStandIns
{
    /// <summary>Raised with the dialog, its target index and its optional value each time one opens.</summary>
    public static event Action<UITipUpdateBlock, int, int>? Opened;

    static MilestoneStandIns() => World.OnReset(() => Opened = null);

    public static void EnsureRegistered()
    {
        Register<UITipUnLockBlock>();
        Register<UITipDoubleBlock>();
        Register<UITipAddNewBlock>();
        Register<UITipDeleteBlock>();
    }

    private static void Register<T>() where T : UITipUpdateBlock, new()
    {
        var path = "Prefabs/" + typeof(T).Name;
        if (Resources.HasTemplate(path)) return;
        Resources.RegisterTemplate(path, static () =>
        {
            var root = UiKit.ViewRoot(typeof(T).Name);
            root.AddComponent<T>();
            return root;
        });
    }

    internal static void Report(UITipUpdateBlock dialog, int targetIndex, int optional)
    {
        Opened?.Invoke(dialog, targetIndex, optional);
        dialog.Close(false);
        SequenceQueue.SequenceComplete();
    }
}

public sealed class UITipUnLockBlock : UITipUpdateBlock
{
    protected override void Init(int targetIndex, int optional)
    {
        base.Init(targetIndex, -1);
        MilestoneStandIns.Report(this, targetIndex, optional);
    }
}

public sealed class UITipDoubleBlock : UITipUpdateBlock
{
    public Callback<int>? callBack;

    public override void SetCallBack(Callback<int> callBack) => this.callBack = callBack;

    protected override void Init(int targetIndex, int optional)
    {
        base.Init(targetIndex, optional);
        MilestoneStandIns.Report(this, targetIndex, optional);
    }
}

public sealed class UITipAddNewBlock : UITipUpdateBlock
{
    protected override void Init(int targetIndex, int optional)
    {
        base.Init(targetIndex, -1);
        MilestoneStandIns.Report(this, targetIndex, optional);
    }
}

public sealed class UITipDeleteBlock : UITipUpdateBlock
{
    protected override void Init(int targetIndex, int optional)
    {
        base.Init(targetIndex, -1);
        MilestoneStandIns.Report(this, targetIndex, optional);
    }
}
