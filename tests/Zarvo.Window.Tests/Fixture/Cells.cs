using Zarvo.App.Automation;

namespace Zarvo.Window.Tests;

public static class Cells
{
    /// <summary>The first pair of equal neighbours across or down; the lower or right one is where a merge lands.</summary>
    public static (CellState From, CellState To) EqualNeighbours(IReadOnlyList<CellState> cells)
    {
        foreach (var a in cells)
            foreach (var b in cells)
                if (a.value == b.value && ((b.row == a.row && b.column == a.column + 1) || (b.column == a.column && b.row == a.row + 1)))
                    return (a, b);
        throw new InvalidOperationException("no pair of equal neighbours on the board");
    }
}
