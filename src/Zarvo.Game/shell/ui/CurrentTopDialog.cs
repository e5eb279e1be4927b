using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>Remembers the view that became top last: every show sets it, a float dialog's close hands it back to the float parent.</summary>
public sealed class CurrentTopDialog : Singleton<CurrentTopDialog>
{
    private VekView? top;

    /// <summary>A destroyed view reads as none.</summary>
    public VekView? mCurrentTopDialog
    {
        get => Component.IsNone(top) ? null : top;
        set => top = value;
    }
}
