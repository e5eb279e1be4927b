namespace Zarvo.Game;

// What the board asks of the screen manager beyond the milestone and prop dialogs, until the rating dialog
// exists: the rating step releases the queue at once.
public partial class UIManager
{
    public void ShowTipRate() => SequenceQueue.SequenceComplete();
}
