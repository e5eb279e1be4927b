namespace Zarvo.Game;

/// <summary>The lowest value stops spawning and its blocks leave the board: the row centred on it, and the base dismissal.</summary>
public sealed class UITipDeleteBlock : UITipUpdateBlock
{
}
