using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

// The prop and out-of-moves dialogs: made from their templates under the float canvas when absent.
public partial class UIManager
{
    private UITipGameProps? uiTipGameProps;
    private UITipNoMoreMove? uiTipNoMoreMove;
    private UITipReplayFrom? uiTipReplayFrom;

    public UITipGameProps? TipGameProps => Component.IsNone(uiTipGameProps) ? null : uiTipGameProps;

    public UITipNoMoreMove? TipNoMoreMove => Component.IsNone(uiTipNoMoreMove) ? null : uiTipNoMoreMove;

    public UITipReplayFrom? TipReplayFrom => Component.IsNone(uiTipReplayFrom) ? null : uiTipReplayFrom;

    public void ShowUITipGameProps(PropType type, UIPropActionCallback? actionCallback)
    {
        PropsTemplates.EnsureRegistered();
        uiTipGameProps = CreateWhenAbsent(uiTipGameProps, floatCanvas, PropsTemplates.GamePropsName);
        if (uiTipGameProps is null) return;
        uiTipGameProps.Init(type, actionCallback);
        uiTipGameProps.Show(true);
    }

    public void CloseUITipGameProps()
    {
        if (!Component.IsNone(uiTipGameProps)) uiTipGameProps!.Close(false);
    }

    public Sequence? GetHammerAnim(Vector3 targetPos) =>
        Component.IsNone(uiTipGameProps) ? null : uiTipGameProps!.GetHammerAnim(targetPos);

    public Tween? GetHammerBackAnim() => Component.IsNone(uiTipGameProps) ? null : uiTipGameProps!.GetHammerBackAnim();

    /// <summary>
    /// The out-of-moves dialog with the board's highest index. Asked for again while it is still open (a doubling
    /// or a prop that left the board without pairs), it takes the new data and is only activated again.
    /// </summary>
    public void ShowUITipNoMoreMove(int maxIndex, UIGameActionCallback? actionCallback)
    {
        PropsTemplates.EnsureRegistered();
        var open = !Component.IsNone(uiTipNoMoreMove);
        uiTipNoMoreMove = CreateWhenAbsent(uiTipNoMoreMove, floatCanvas, PropsTemplates.NoMoreMoveName);
        if (uiTipNoMoreMove is null) return;
        uiTipNoMoreMove.SetData(maxIndex, actionCallback);
        if (open) uiTipNoMoreMove.ShowAgain();
        else uiTipNoMoreMove.Show(true);
    }

    /// <summary>The start-block choice, rebuilt for the player's highest index ever.</summary>
    public void ShowUITipRestartFrom(int maxIndex)
    {
        PropsTemplates.EnsureRegistered();
        uiTipReplayFrom = CreateWhenAbsent(uiTipReplayFrom, floatCanvas, PropsTemplates.ReplayFromName);
        if (uiTipReplayFrom is null) return;
        uiTipReplayFrom.Set(maxIndex);
        uiTipReplayFrom.Show(true);
    }
}
