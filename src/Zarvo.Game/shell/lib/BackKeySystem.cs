using Zarvo.Engine;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// Hands the back key to one view per frame: the top view when it is active, else the active view shown last.
/// Polling in every view let one press close a dialog and then act again on the view that became top.
/// </summary>
internal sealed class BackKeySystem : IFrameSystem
{
    public const int SystemOrder = 50;

    private static BackKeySystem? instance;
    private readonly List<VekView> scratch = new(16);
    private long deliveredFrame = -1;

    static BackKeySystem() => World.OnReset(() => instance = null);

    public int Order => SystemOrder;

    /// <summary>The registered system, once a view has been made.</summary>
    internal static BackKeySystem? Current() => instance;

    public static void EnsureRegistered()
    {
        if (instance is not null) return;
        instance = new BackKeySystem();
        World.AddSystem(instance);
    }

    public void Tick(IClock clock)
    {
        if (!Input.GetKeyDown(Key.Escape) || deliveredFrame == clock.FrameCount) return;
        // A full-screen ad takes the key itself, also in the frame it closed on it.
        if (AdScreen.FullScreenUp || AdScreen.BackKeyTaken(clock.FrameCount)) return;
        deliveredFrame = clock.FrameCount;
        Target()?.BackKey();
    }

    /// <summary>The view that receives the key now, or none.</summary>
    internal VekView? Target()
    {
        var top = CurrentTopDialog.Instance?.mCurrentTopDialog;
        if (top is not null && top.isActiveAndEnabled) return top;
        scratch.Clear();
        World.Scene.FindAll(scratch);
        VekView? latest = null;
        foreach (var view in scratch)
            if (view.ShowStamp > 0 && (latest is null || view.ShowStamp > latest.ShowStamp)) latest = view;
        scratch.Clear();
        return latest;
    }
}
