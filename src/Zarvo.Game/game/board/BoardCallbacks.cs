namespace Zarvo.Game;

/// <summary>Merge preview: the index the chain being drawn would make (0 below two blocks).</summary>
public delegate void CallBack(int index);

/// <summary>A merge happened: the score it gained and the index it made.</summary>
public delegate void CancelCallBack(double score, int index);

/// <summary>A prop has been applied.</summary>
public delegate void UsingPropCallback();

/// <summary>The board's out-of-moves flag after a move.</summary>
public delegate void CheckNoMoreMoveCallback(bool result);

/// <summary>The prop waiting for a target on the board.</summary>
public enum PropType
{
    none = 0,
    hammer = 1,
    swap = 2,
}
