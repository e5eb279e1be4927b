using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The board and its rules, without drawing: the grid of blocks, the chain being built, the merge,
/// gravity, the weighted refill from a spawn range that moves up with the highest block, the props,
/// the out-of-moves test and the saved form. Owned by the board view; one thread at a time.
/// </summary>
/// <remarks>
/// The move path (<see cref="MergeClear"/> with its gravity, refill and out-of-moves test) allocates
/// nothing: every list and scratch buffer is kept and reused, and debug texts are only built when
/// the debug level is on.
/// </remarks>
public sealed class Map
{
    private readonly DataBlock[,] map;
    private readonly List<int> mergeIds = new(40);
    private readonly List<int> moveIds = new(40);
    private readonly Dictionary<int, DataBlock> dataBlockDic = new();
    private readonly List<int> indexList = new(8);
    private readonly int row;
    private readonly int cloumn;
    private (int Item1, int Item2) indexRange;
    private (int Item1, int Item2) maxIndex;
    private bool isNoMoreMove;
    private List<int> lastCreateIndexList = new(40);
    private int lastCreateCount;
    private readonly Dictionary<int, int> currentCreateIndexDic = new();
    private readonly List<int> withoutIndexList = new(8);

    // Scratch state reused by every move so the hot path never allocates.
    private readonly DataBlock[] blocks;
    private readonly DataBlock[] cells;   // the grid flattened [x * cloumn + y], kept in step with map
    private readonly int[] cellIndices;   // the values of the cells, read once per out-of-moves scan
    private readonly bool[] inMerge;
    private readonly int[] chainIndices;
    private readonly int[] columnOrder;
    private readonly int[] columnsTouched;
    private readonly bool[] columnSeen;
    private int[] weights = new int[6];
    private List<int> createdScratch = new(40);
    private readonly List<DataBlock> connectScratch = new(4);

    /// <summary>Where draws come from; null means the engine's <see cref="World.Random"/> at draw time.</summary>
    public IRandomSource? RandomSource { get; set; }

    /// <summary>Spawn weights of this board alone (a simulation of weights not in play); the shared ones when null.</summary>
    public int[]? spawnWeights;

    /// <summary>The bonus weight of this board alone; the shared one when null.</summary>
    public int? spawnExtraWeight;

    /// <summary>Raised when a move changes the spawn range or the record pair that travel with the saved board.</summary>
    public event Action? RecordChanged;

    public Map(int row, int cloumn, DataSource? dataSource, IRandomSource? random = null)
    {
        this.row = row;
        this.cloumn = cloumn;
        RandomSource = random;
        var total = row * cloumn;
        map = new DataBlock[row, cloumn];
        blocks = new DataBlock[total];
        cells = new DataBlock[total];
        cellIndices = new int[total];
        inMerge = new bool[total];
        chainIndices = new int[total];
        columnOrder = new int[row];
        columnsTouched = new int[cloumn];
        columnSeen = new bool[cloumn];

        // Ids are laid out bottom-up: the bottom row holds 0..cloumn-1.
        var id = 0;
        for (var x = row - 1; x >= 0; x--)
        {
            for (var y = 0; y < cloumn; y++)
            {
                var block = new DataBlock(id);
                block.SetLoc(x, y);
                blocks[id] = block;
                dataBlockDic[id] = block;
                SetCell(x, y, block);
                id++;
            }
        }

        isNoMoreMove = false;
        lastCreateCount = 0;
        SetIndexList(dataSource);
    }

    private IRandomSource Random => RandomSource ?? World.Random;

    public bool IsNoMoreMove => isNoMoreMove;

    /// <summary>
    /// Takes range and milestone from the record and lists the spawnable indices Item2..Item1; a range or pair the
    /// rules can't make is first brought to the nearest one they can (see <see cref="DataSource.SoundRange"/>).
    /// </summary>
    public void SetIndexList(DataSource? dataSource)
    {
        dataSource ??= new DataSource();
        // The range comes from a stored record: a list entry per value of a huge range would never end.
        indexRange = DataSource.SoundRange(dataSource.indexRange);
        maxIndex = DataSource.SoundMaxIndex(dataSource.maxIndex);
        if (indexRange != dataSource.indexRange)
            VekLog.Warning("Invalid indexRange (" + dataSource.indexRange.Item1 + ", " + dataSource.indexRange.Item2 + "), using (" +
                           indexRange.Item1 + ", " + indexRange.Item2 + ")");
        if (maxIndex != dataSource.maxIndex)
            VekLog.Warning("Invalid maxIndex (" + dataSource.maxIndex.Item1 + ", " + dataSource.maxIndex.Item2 + "), using (" +
                           maxIndex.Item1 + ", " + maxIndex.Item2 + ")");

        indexList.Clear();
        for (var i = indexRange.Item2; i <= indexRange.Item1; i++) indexList.Add(i);
    }

    /// <summary>Fills every block at random (none) or copies the saved grid, indexed [x, y], unchanged.</summary>
    public void SetNumMap(int[,]? numMap)
    {
        if (numMap == null)
        {
            for (var id = 0; id < blocks.Length; id++) RandomSetBlockNum(blocks[id], 10000);
        }
        else
        {
            var debug = VekLog.IsAllow(VekLog.Enable_Debug);
            for (var x = 0; x < row; x++)
            {
                for (var y = 0; y < cloumn; y++)
                {
                    var value = numMap[x, y];
                    map[x, y].SetIndex(value);
                    if (debug) VekLog.Debug("index:" + value + ",x:" + x + ",y:" + y);
                }
            }
        }

        // A board saved or dealt without any pair must report it, or the player is left stuck.
        CheckNoMoreMove();
    }

    /// <summary>New game on the same board object: blocks keep their ids and cells, values are drawn anew.</summary>
    public void Restart(DataSource? dataSource)
    {
        isNoMoreMove = false;
        lastCreateIndexList.Clear();
        lastCreateCount = 0;
        ResetData();
        SetIndexList(dataSource);
        SetNumMap(null);
    }

    public bool AddtoMergeList(int id)
    {
        if (!CanAddToMerge(id)) return false;
        mergeIds.Add(id);
        return true;
    }

    public bool CanAddToMerge(int id)
    {
        var count = mergeIds.Count;
        if (count == 0) return true;
        if (mergeIds.Contains(id)) return false;
        return CanFollow(blocks[mergeIds[count - 1]], blocks[id], count);
    }

    /// <summary>
    /// The chain rule, for every board the game draws chains on: a neighbour of the last block (across, up and down
    /// or diagonally), equal to it, or from the third block on equal or one above.
    /// </summary>
    public static bool CanFollow(DataBlock last, DataBlock block, int chainLength)
    {
        if (Math.Abs(block.x - last.x) > 1 || Math.Abs(block.y - last.y) > 1) return false;
        if (chainLength == 1) return block.index == last.index;
        return block.index == last.index || block.index == last.index + 1;
    }

    public void RemoveFromMergeList(int id) => mergeIds.Remove(id);

    public void RemoveAll() => mergeIds.Clear();

    public DataBlock? GetLastInfoInList() => mergeIds.Count == 0 ? null : blocks[mergeIds[mergeIds.Count - 1]];

    /// <summary>The index the chain would merge into: smallest power of two not below its sum; 0 below two blocks.</summary>
    public int GetMergedIndex()
    {
        var count = mergeIds.Count;
        if (count < 2) return 0;
        for (var i = 0; i < count; i++) chainIndices[i] = blocks[mergeIds[i]].index;
        return CalculatorZarvo.CalculatePower2(chainIndices, count);
    }

    /// <summary>
    /// Merges the chain into its last block, lets the column fall and refills the other chain blocks.
    /// Afterwards <c>mergeIds</c> and <c>moveIds</c> describe the change until <see cref="ResetData"/>.
    /// </summary>
    public bool MergeClear()
    {
        var count = mergeIds.Count;
        if (count < 2) return false;
        var lastId = mergeIds[count - 1];
        blocks[lastId].SetIndex(GetMergedIndex());
        UpdateBlockLoc(lastId);
        RefreshBlockIndex(count - 1);
        return true;
    }

    /// <summary>
    /// Merges the chain drawn so far and fills the chain half of the move's result; false (and the result empty)
    /// for fewer than two blocks. The chain and the change lists are cleared for the next move.
    /// </summary>
    public bool Merge(MoveResult result)
    {
        result.Clear();
        if (!MergeClear()) return false;
        result.Chain.AddRange(mergeIds);
        result.Moved.AddRange(moveIds);
        result.MergedId = mergeIds[mergeIds.Count - 1];
        result.MergedIndex = blocks[result.MergedId].index;
        result.OutOfMoves = isNoMoreMove;
        ResetData();
        return true;
    }

    /// <summary>The doubling offer taken: the block's value doubles, and the result reads as a one-block move.</summary>
    public void Double(int id, MoveResult result)
    {
        result.Clear();
        Double(id);
        result.Chain.Add(id);
        result.Moved.AddRange(moveIds);
        result.MergedId = id;
        result.MergedIndex = blocks[id].index;
        result.OutOfMoves = isNoMoreMove;
        ResetData();
    }

    /// <summary>
    /// The record half of a move, once its merge has landed: the new highest pair, the blocks at the record, and the
    /// spawn range's step with the blocks it retired (refilled here; the change lists are cleared afterwards).
    /// </summary>
    public void Settle(MoveResult result)
    {
        result.ClearSettled();
        var index = blocks[result.MergedId].index;
        result.NewHighest = UpdateMaxIndex(index);
        var top = 0;
        for (var id = 0; id < blocks.Length; id++)
            if (GetNewMaxIndex(blocks[id].index)) top++;
        result.TopBlocks = top;
        if (UpdateIndexList(index))
        {
            result.RangeChanged = true;
            result.AddedIndex = GetAddIndex();
            result.RetiredIndex = GetDeletetIndex();
            result.Retired.AddRange(mergeIds);
            result.RetiredMoved.AddRange(moveIds);
            ResetData();
        }
        result.OutOfMoves = isNoMoreMove;
    }

    /// <summary>Records a newly made block: (index, times made since it became the highest), or (0, 0) below the record.</summary>
    public (int, int) UpdateMaxIndex(int index)
    {
        if (index < maxIndex.Item1) return (0, 0);
        var times = index > maxIndex.Item1 ? 1 : maxIndex.Item2 + 1;
        maxIndex = (index, times);
        RecordChanged?.Invoke();
        return maxIndex;
    }

    /// <summary>Whether a block of this index is a top block: the board's record value, 512 or more.</summary>
    public bool GetNewMaxIndex(int index) => index >= maxIndex.Item1 && index > 8;

    /// <summary>Moves the spawn range up when a new block calls for it; the retired low blocks are refilled.</summary>
    public bool UpdateIndexList(int index)
    {
        if (!GetNewBlockIndex(index)) return false;
        var deleteIndex = indexRange.Item2;
        for (var id = 0; id < blocks.Length; id++)
            if (blocks[id].index <= deleteIndex) mergeIds.Add(id);

        var retired = 0;
        for (var i = 0; i < indexList.Count; i++)
            if (indexList[i] <= deleteIndex) retired++;
        indexList.RemoveRange(0, retired);
        for (var v = indexRange.Item1 - retired + 1; v <= indexRange.Item1; v++) indexList.Add(v);

        UpdateBlockLoc(-1);
        RefreshBlockIndex(mergeIds.Count);
        return true;
    }

    /// <summary>The range step: takes the schedule's (add, delete) when its add index is above the current one.</summary>
    public bool GetNewBlockIndex(int index)
    {
        var (add, delete) = CalculatorZarvo.GetNewBlockIds(index);
        if (add == 0 || add <= indexRange.Item1) return false;
        indexRange = (add, delete);
        RecordChanged?.Invoke();
        return true;
    }

    /// <summary>Hammer: the block leaves its cell, the column falls, and it returns at the top with a new value.</summary>
    public void DeleteBlock(int id)
    {
        mergeIds.Add(id);
        UpdateBlockLoc(-1);
        RefreshBlockIndex(mergeIds.Count);
    }

    /// <summary>Swap: the first two blocks exchange cells.</summary>
    public void SwapBlock(List<int> ids)
    {
        var a = blocks[ids[0]];
        var b = blocks[ids[1]];
        int ax = a.x, ay = a.y;
        a.SetLoc(b.x, b.y);
        b.SetLoc(ax, ay);
        SetCell(a.x, a.y, a);
        SetCell(b.x, b.y, b);
        CheckNoMoreMove();
    }

    /// <summary>Raises one block's index by 1; the caller runs the milestone logic.</summary>
    public void Double(int id)
    {
        var block = blocks[id];
        block.SetIndex(block.index + 1);
        CheckNoMoreMove();
    }

    public void CheckNoMoreMove()
    {
        isNoMoreMove = !CheckBlockConnect();
        if (VekLog.IsAllow(VekLog.Enable_Debug)) VekLog.Debug("isNoMoreMove:" + (isNoMoreMove ? "True" : "False"));
    }

    /// <summary>True when some two neighbouring blocks hold the same index; each pair is examined from one side.</summary>
    public bool CheckBlockConnect()
    {
        // Values are read once into a flat buffer; the scan then compares plain integers.
        var v = cellIndices;
        var total = cells.Length;
        for (var i = 0; i < total; i++) v[i] = cells[i].index;

        var c = cloumn;
        var i0 = 0;
        for (var x = 0; x < row; x++)
        {
            var hasBelow = x + 1 < row;
            for (var y = 0; y < c; y++, i0++)
            {
                var value = v[i0];
                bool match;
                if (y + 1 < c)
                    match = (x >= 1 && v[i0 - c + 1] == value) || v[i0 + 1] == value ||
                            (hasBelow && (v[i0 + c] == value || v[i0 + c + 1] == value));
                else
                    match = hasBelow && v[i0 + c] == value;
                if (!match) continue;
                if (VekLog.IsAllow(VekLog.Enable_Debug)) LogConnect(cells[i0]);
                return true;
            }
        }
        return false;
    }

    /// <summary>The forward neighbours of the block that hold its index (up-right, right, down, down-right).</summary>
    public List<DataBlock> CheckBlockConnectToRight(DataBlock block)
    {
        var list = new List<DataBlock>();
        CollectConnectToRight(block, list);
        return list;
    }

    public List<int> GetMergeIds() => new(mergeIds);

    public List<int> GetMoveIds() => new(moveIds);

    /// <summary>The blocks the last change moved, into the caller's list (cleared first).</summary>
    public void CopyMoveIds(List<int> into)
    {
        into.Clear();
        into.AddRange(moveIds);
    }

    /// <summary>The chain being drawn, into the caller's list (cleared first).</summary>
    public void CopyMergeIds(List<int> into)
    {
        into.Clear();
        into.AddRange(mergeIds);
    }

    public void ResetData()
    {
        mergeIds.Clear();
        moveIds.Clear();
    }

    /// <summary>The live dictionary of all blocks by id (not a copy).</summary>
    public Dictionary<int, DataBlock> GetDataBlocks() => dataBlockDic;

    public int[,] GetNumMap()
    {
        var numMap = new int[row, cloumn];
        for (var x = 0; x < row; x++)
            for (var y = 0; y < cloumn; y++)
                numMap[x, y] = map[x, y].index;
        return numMap;
    }

    /// <summary>Saved form of range and milestone; the range is read from the spawn list so a restored board spawns the same values.</summary>
    public DataSource GetDataSource() =>
        new((indexList[indexList.Count - 1], indexList[0]), maxIndex);

    /// <summary>Fills a grid of the board's size with every cell's index, as <see cref="GetNumMap"/> gives them; false for another size.</summary>
    public bool CopyNumMap(int[,] into)
    {
        if (into.GetLength(0) != row || into.GetLength(1) != cloumn) return false;
        for (var x = 0; x < row; x++)
            for (var y = 0; y < cloumn; y++)
                into[x, y] = map[x, y].index;
        return true;
    }

    /// <summary>The pair <see cref="GetDataSource"/> stores, without making one (read every frame while a move plays).</summary>
    public ((int, int) indexRange, (int, int) maxIndex) GetRecordPair() =>
        ((indexList[indexList.Count - 1], indexList[0]), maxIndex);

    public List<int> GetIndexList() => new(indexList);

    public int GetAddIndex() => indexRange.Item1;

    public int GetDeletetIndex() => indexRange.Item2;

    /// <summary>All blocks, bottom row first, each row left to right.</summary>
    public List<DataBlock> GetMapSortDataBlocks()
    {
        var list = new List<DataBlock>(blocks.Length);
        for (var x = row - 1; x >= 0; x--)
            for (var y = 0; y < cloumn; y++)
                list.Add(map[x, y]);
        return list;
    }

    /// <summary>The block in a cell; for the simulator and benchmarks, which read the board without copies.</summary>
    internal DataBlock GetBlockAt(int x, int y) => map[x, y];

    internal int Row => row;

    internal int Cloumn => cloumn;

    /// <summary>
    /// Gravity: in every column the chain touches, surviving blocks fall straight down in order and the
    /// replaced ones (chain blocks other than <paramref name="exclude"/>) are stacked above them.
    /// </summary>
    private void UpdateBlockLoc(int exclude)
    {
        var chainCount = mergeIds.Count;
        var touched = 0;
        for (var i = 0; i < chainCount; i++)
        {
            var block = blocks[mergeIds[i]];
            inMerge[block.id] = true;
            if (columnSeen[block.y]) continue;
            columnSeen[block.y] = true;
            columnsTouched[touched++] = block.y;
        }

        for (var c = 0; c < touched; c++)
        {
            var column = columnsTouched[c];
            columnSeen[column] = false;
            var n = GetSortedClomunIds(column, exclude);
            for (var i = 0; i < n; i++)
            {
                var block = blocks[columnOrder[i]];
                var x = row - 1 - i;
                if (block.UpdateX(x))
                {
                    SetCell(x, column, block);
                    moveIds.Add(block.id);
                }
                else if (inMerge[block.id])
                {
                    moveIds.Add(block.id);
                }
            }
        }

        for (var i = 0; i < chainCount; i++) inMerge[mergeIds[i]] = false;
    }

    /// <summary>Fills <c>columnOrder</c> with the column's surviving blocks then its replaced ones, each bottom to top.</summary>
    private int GetSortedClomunIds(int column, int exclude)
    {
        var n = 0;
        for (var x = row - 1; x >= 0; x--)
        {
            var block = map[x, column];
            if (!inMerge[block.id] || block.id == exclude) columnOrder[n++] = block.id;
        }
        for (var x = row - 1; x >= 0; x--)
        {
            var block = map[x, column];
            if (inMerge[block.id] && block.id != exclude) columnOrder[n++] = block.id;
        }
        return n;
    }

    /// <summary>Draws new values for the first <paramref name="count"/> chain blocks, then re-tests for moves.</summary>
    private void RefreshBlockIndex(int count)
    {
        currentCreateIndexDic.Clear();
        withoutIndexList.Clear();
        var created = createdScratch;
        created.Clear();
        for (var i = 0; i < count; i++)
        {
            var value = RandomSetBlockNum(blocks[mergeIds[i]], count);
            if (!created.Contains(value)) created.Add(value);
        }

        // The previous refill's values were read by the draws above; swap the lists instead of copying.
        createdScratch = lastCreateIndexList;
        lastCreateIndexList = created;
        lastCreateCount = count;
        CheckNoMoreMove();
    }

    /// <summary>The spawn draw for one block: weighted by position, no value above ⌈n/2⌉ of a refill of n.</summary>
    private int RandomSetBlockNum(DataBlock block, int createCount)
    {
        var rates = spawnWeights ?? ProbabilityClass.probabilitys;
        if (weights.Length != rates.Length) weights = new int[rates.Length];
        Array.Copy(rates, weights, rates.Length);

        if (lastCreateCount > 2)
        {
            var first = indexList[0];
            for (var i = 0; i < lastCreateIndexList.Count; i++)
            {
                var position = lastCreateIndexList[i] - first;
                if (position >= 0 && position <= 5 && position < indexList.Count && position < weights.Length)
                    weights[position] += spawnExtraWeight ?? ProbabilityClass.extraProbability;
            }
        }

        var value = DrawIndex();
        var cap = (int)MathF.Ceiling(createCount * 0.5f);
        currentCreateIndexDic.TryGetValue(value, out var given);
        if (given >= cap)
        {
            if (!withoutIndexList.Contains(value)) withoutIndexList.Add(value);
            for (var i = 0; i < 1000; i++)
            {
                value = DrawIndex();
                if (!withoutIndexList.Contains(value)) break;
            }
            currentCreateIndexDic.TryGetValue(value, out given);
        }

        currentCreateIndexDic[value] = given + 1;
        block.SetIndex(value);
        return value;
    }

    private int DrawIndex()
    {
        var position = WeightedChoice.Pick(weights, Random);
        if (position > indexList.Count - 1) position = indexList.Count - 1;
        if (position < 0) position = 0;
        return indexList[position];
    }

    private void SetCell(int x, int y, DataBlock block)
    {
        map[x, y] = block;
        cells[x * cloumn + y] = block;
    }

    private void CollectConnectToRight(DataBlock block, List<DataBlock> list)
    {
        int x = block.x, y = block.y, v = block.index;
        if (y + 1 < cloumn)
        {
            if (x >= 1 && map[x - 1, y + 1].index == v) list.Add(map[x - 1, y + 1]);
            if (map[x, y + 1].index == v) list.Add(map[x, y + 1]);
            if (x + 1 < row)
            {
                if (map[x + 1, y].index == v) list.Add(map[x + 1, y]);
                if (map[x + 1, y + 1].index == v) list.Add(map[x + 1, y + 1]);
            }
        }
        else if (x + 1 < row && map[x + 1, y].index == v)
        {
            list.Add(map[x + 1, y]);
        }
    }

    private void LogConnect(DataBlock block)
    {
        connectScratch.Clear();
        CollectConnectToRight(block, connectScratch);
        VekLog.Debug("i:" + block.x + ",j:" + block.y + ",index:" + block.index);
        for (var i = 0; i < connectScratch.Count; i++)
        {
            var match = connectScratch[i];
            VekLog.Debug("connect x:" + match.x + ",y:" + match.y + ",index:" + match.index);
        }
    }
}
