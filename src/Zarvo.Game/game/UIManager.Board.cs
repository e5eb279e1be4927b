using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game;

// What the board asks of the screen manager beyond the milestone dialogs, until the rating dialog and the
// props dialog exist: the rating step releases the queue at once, and there is no hammer to strike with.
public partial class UIManager
{
    public void ShowTipRate() => SequenceQueue.SequenceComplete();

    public Sequence? GetHammerAnim(Vector3 targetPos) => null;

    public Tween? GetHammerBackAnim() => null;
}
