namespace Zarvo.Game;

/// <summary>One cell's block. The board owns 40 of them for its whole life; a merged or hammered
/// block is moved to the top of its column and given a new value rather than destroyed.</summary>
public sealed class DataBlock
{
    public int id;
    public int x = -1;
    public int y = -1;
    public int index = -1;

    public DataBlock(int id) => this.id = id;

    public int Id => id;
    public int X => x;
    public int Y => y;
    public int Index => index;

    public void SetIndex(int index) => this.index = index;

    public void SetLoc(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Sets the row; true if it changed.</summary>
    public bool UpdateX(int x)
    {
        if (this.x == x) return false;
        this.x = x;
        return true;
    }
}
