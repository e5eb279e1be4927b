namespace Zarvo.Game;

/// <summary>
/// The tutorial's reduced board model: one small scripted board, its blocks by id, and the chain being drawn
/// with the board's chain rule (<see cref="Map.CanFollow"/>).
/// </summary>
public sealed class TutorialMap
{
    public int[,] map = new int[0, 0];
    public int row;
    public int cloumn;
    public List<int> mergeIds = new();
    public Dictionary<int, DataBlock> dataBlockDic = new();

    public TutorialMap() { }

    public TutorialMap(int count)
    {
        row = DataConfig.mapSize.X;
        cloumn = DataConfig.mapSize.Y;
    }

    public void SetMap(int[,] map) => this.map = map;

    /// <summary>Numbers the blocks row by row from the top, each row from the left.</summary>
    public Dictionary<int, DataBlock> CreateDataBlock()
    {
        dataBlockDic.Clear();
        var id = 0;
        for (var x = 0; x < map.GetLength(0); x++)
            for (var y = 0; y < map.GetLength(1); y++)
            {
                if (map[x, y] < 1) continue;
                dataBlockDic[id] = new DataBlock(id) { x = x, y = y, index = map[x, y] };
                id++;
            }
        return dataBlockDic;
    }

    public bool AddtoMergeList(int id)
    {
        if (!CanAddToMerge(id)) return false;
        mergeIds.Add(id);
        return true;
    }

    public bool CanAddToMerge(int id)
    {
        if (!dataBlockDic.TryGetValue(id, out var block)) return false;
        if (mergeIds.Count == 0) return true;
        if (mergeIds.Contains(id)) return false;
        return Map.CanFollow(dataBlockDic[mergeIds[^1]], block, mergeIds.Count);
    }

    public void RemoveFromMergeList(int id) => mergeIds.Remove(id);

    public void RemoveAll() => mergeIds.Clear();

    /// <summary>Merges the chain into its last block; false (and nothing changes) for fewer than two blocks.</summary>
    public bool MergeClear()
    {
        if (mergeIds.Count < 2) return false;
        dataBlockDic[mergeIds[^1]].index = GetMergedIndex();
        return true;
    }

    public List<int> GetMergeIds() => new(mergeIds);

    public int GetMergedIndex()
    {
        if (mergeIds.Count < 2) return 0;
        var indices = new int[mergeIds.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = dataBlockDic[mergeIds[i]].index;
        return CalculatorZarvo.CalculatePower2(indices);
    }

    public DataBlock? GetLastInfoInList() => mergeIds.Count == 0 ? null : dataBlockDic[mergeIds[^1]];
}

/// <summary>The tutorial's three boards (row 0 on top, five columns) and the size of each board's highlight in blocks.</summary>
public struct TutorailLevels
{
    public List<int[,]> maps;
    public List<(int Height, int Width)> mapSizes;

    public TutorailLevels(int count)
    {
        maps = new List<int[,]>
        {
            new int[6, 5]
            {
                { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 },
                { 0, 0, 1, 0, 0 }, { 0, 0, 1, 0, 0 },
            },
            new int[6, 5]
            {
                { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 },
                { 0, 0, 1, 0, 0 }, { 0, 0, 1, 0, 0 }, { 0, 0, 2, 0, 0 },
            },
            new int[7, 5]
            {
                { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 },
                { 0, 1, 1, 1, 0 }, { 0, 0, 2, 0, 0 }, { 0, 0, 3, 0, 0 }, { 0, 0, 4, 0, 0 }, { 0, 0, 0, 5, 0 },
            },
        };
        mapSizes = new List<(int, int)> { (2, 1), (3, 1), (5, 3) };
    }
}
