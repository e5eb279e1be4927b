using System.Collections;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The playing field: lays the board out for the screen, keeps one block view per model block, turns
/// touches into chains, asks the model to merge and animates the move's result through the animation queue.
/// What a move sets off (rewards, dialogs, the combo, rating and banner moments) is decided by
/// <see cref="MoveConsequences"/>; the rest of the game is reached only through <see cref="IBoardServices"/>.
/// The model always changes first, at release; the views catch up through <see cref="SequenceQueue"/>, and
/// chain input is refused while that queue plays.
/// </summary>
public sealed partial class UIGameBoard : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public const int Rows = 8;
    public const int Columns = 5;

    public RectTransform board = null!;
    public RectTransform boardBg = null!;
    public RectTransform startNode = null!;
    public RectTransform linesNode = null!;
    public RectTransform? diamondNode;
    public RectTransform? topLineNode;
    public RectTransform? BottomLineNode;
    public Map? map;

    /// <summary>Clips the moving blocks to the board's frame; its only child spans the board again.</summary>
    public RectTransform? blockClip;

    /// <summary>Room left under the frame for the bottom row's merge sparks, and beside it for the side columns'.</summary>
    public const float ClipBelow = 40f;
    public const float ClipBeside = 24f;
    public List<RectTransform> lines = new(Rows * Columns);
    public Dictionary<int, ItemBlock> itemBlockDic = new();
    public ItemBlock? selectedBlock;
    public PropType usingProp = PropType.none;
    public List<int>? swapList;
    public CallBack? callBack;
    public CancelCallBack? cancelCallBack;
    public UsingPropCallback? usingPropCallback;
    public CheckNoMoreMoveCallback? checkNoMoreMoveCallback;
    public bool spawnAniming;
    public bool withoutMask;
    public bool init;

    private IBoardServices? services;
    private MoveConsequences? consequences;

    /// <summary>What the board needs from the rest of the game; the game screen's services unless given others.</summary>
    public IBoardServices Services => services ??= new GameBoardServices();

    /// <summary>The rules of what follows a move, acting through <see cref="Services"/>.</summary>
    public MoveConsequences Consequences => consequences ??= new MoveConsequences(Services);

    /// <summary>Gives the board its services (before <see cref="Init"/>); the rules follow them.</summary>
    public void UseServices(IBoardServices services)
    {
        this.services = services;
        consequences = new MoveConsequences(services);
    }

    // While the views are still being made one per frame, the board takes no touches.
    private bool building;

    // The chain as drawn, kept beside the model's so a drag frame reads it without copying.
    private readonly List<int> chainIds = new(Rows * Columns);

    // A press that came while the board was refusing input stays dead until the finger lifts: otherwise the
    // drag would start a chain on whatever block the finger reached once the board was still again.
    private bool pressRefused;

    // The chain let go of, read once at release; the move's presentation keeps its own copy.
    private readonly List<int> releasedChain = new(Rows * Columns);

    public void Init(DataSource? dataSource, int[,]? numMap)
    {
        InitMap(dataSource, numMap);
        InitBoard();
        CreateLines();
        ReserveMoveShows();
        this.StartRoutine(CreateMap());
        init = true;
    }

    public void InitMap(DataSource? dataSource, int[,]? numMap)
    {
        map = new Map(Rows, Columns, dataSource);
        map.SetNumMap(numMap);
        map.RecordChanged += Services.BoardRecordChanged;
    }

    /// <summary>Block size from the board's area: eight rows high unless five columns would not fit across.</summary>
    public void InitBoard()
    {
        var size = board.rect.size;
        var w = size.X;
        var h = size.Y;
        var b = (int)h / Rows;
        if (w < Columns * b) b = (int)w / Columns;
        DataConfig.blockSize = b;
        var c = Rows * b;
        var spare = (h - c) * 0.5f;
        linesNode.anchoredPosition = new Vector2(0f, spare);
        startNode.anchoredPosition = new Vector2(0f, spare);
        // From the rules' resting place at the board's edges, so laying out again does not move them twice.
        PlaceRule(topLineNode, -(h - c) * 0.25f, b);
        PlaceRule(BottomLineNode, (h - c) * 0.25f, b);
        boardBg.sizeDelta = new Vector2(Columns * b + 20, c + 20);
        boardBg.anchoredPosition = new Vector2(0f, boardBg.anchoredPosition.Y);
        ClipToFrame(spare - 10f);
    }

    // A rule spans the blocks' row, not the whole area: no wider than the board.
    private static void PlaceRule(RectTransform? rule, float y, int block)
    {
        if (rule is null) return;
        rule.anchorMin = new Vector2(0.5f, rule.anchorMin.Y);
        rule.anchorMax = new Vector2(0.5f, rule.anchorMax.Y);
        rule.sizeDelta = new Vector2(Columns * block * 0.6f, rule.sizeDelta.Y);
        rule.anchoredPosition = new Vector2(0f, y);
    }

    /// <summary>Fits the board and every block view to the area's current size (the window was resized).</summary>
    public void Relayout()
    {
        InitBoard();
        var b = DataConfig.blockSize;
        foreach (var view in itemBlockDic.Values) view.Resize(b);
    }

    // The clip's top is the frame's top edge; the child under it is moved back so the layers keep their origin.
    private void ClipToFrame(float frameInset)
    {
        if (blockClip is null) return;
        var min = new Vector2(-ClipBeside, frameInset - ClipBelow);
        var max = new Vector2(ClipBeside, -frameInset);
        blockClip.offsetMin = min;
        blockClip.offsetMax = max;
        if (blockClip.gameObject.Children.Count == 0) return;
        var inner = blockClip.gameObject.Children[0].rectTransform;
        inner.offsetMin = -min;
        inner.offsetMax = -max;
    }

    public void CreateLines()
    {
        BlockTemplates.EnsureRegistered();
        MilestoneTemplates.EnsureRegistered();
        lines.Clear();
        var count = Rows * Columns;
        for (var i = 0; i < count; i++)
        {
            var go = Resources.Instantiate(BlockTemplates.LinePath) ?? BlockTemplates.BuildLine();
            go.SetParent(linesNode.gameObject);
            go.rectTransform.localScale = Vector3.One;
            lines.Add(go.rectTransform);
        }
    }

    private IEnumerator CreateMap()
    {
        building = true;
        itemBlockDic = new Dictionary<int, ItemBlock>();
        BlockTemplates.EnsureRegistered();
        var blocks = map!.GetDataBlocks();
        var size = DataConfig.blockSize;
        for (var id = 0; id < blocks.Count; id++)
        {
            var data = blocks[id];
            var view = ItemBlock.Create(startNode, InstantiateBlock);
            view.Init(data, size);
            // Out of sight until the drop-in brings it down.
            view.trans.anchoredPosition = new Vector2(view.GetBoardPos().X, ItemBlock.SpawnHeight);
            if (id < lines.Count) view.InitLine(lines[id]);
            view.UpdateDataInfo();
            itemBlockDic[id] = view;
            if (map.GetNewMaxIndex(data.index)) view.ActiveTopestFlag(true);
            yield return null;
        }
        building = false;
        yield return ShowMapBlockSpawnAnim();
    }

    private static GameObject? InstantiateBlock() => Resources.Instantiate(BlockTemplates.ItemBlockPath);

    /// <summary>Seconds between one row's drop-in and the next.</summary>
    public const float DropInRowGap = 0.2f;

    // Made once: every drop-in waits the same.
    private static readonly WaitForSeconds DropInRowWait = new(DropInRowGap);

    /// <summary>The whole board drops in row by row from the bottom, <see cref="DropInRowGap"/> apart.</summary>
    private IEnumerator ShowMapBlockSpawnAnim()
    {
        spawnAniming = true;
        var sorted = map!.GetMapSortDataBlocks();
        for (var i = 0; i < sorted.Count; i++)
        {
            var view = itemBlockDic[sorted[i].id];
            view.trans.anchoredPosition = new Vector2(view.trans.anchoredPosition.X, ItemBlock.SpawnHeight);
        }
        yield return null;
        for (var i = 0; i < sorted.Count; i++)
        {
            itemBlockDic[sorted[i].id].ShowSpawnAnim();
            if ((i + 1) % Columns == 0) yield return DropInRowWait;
        }
        spawnAniming = false;
        Consequences.DroppedIn();
    }

    public void RestartGame(DataSource? dataSource)
    {
        if (map is null) return;
        map.Restart(dataSource);
        foreach (var view in itemBlockDic.Values) view.UpdateDataInfo();
        SetTopestBlock();
        SetUsingProp(PropType.none);
        this.StartRoutine(ShowMapBlockSpawnAnim());
    }

    public void SetBoardOn(bool on) => gameObject.SetActive(on);

    public void SetCallBack(CallBack? callBack) => this.callBack = callBack;

    public void SetCancelCB(CancelCallBack? cancelCallBack) => this.cancelCallBack = cancelCallBack;

    public void SetUsingPropCallback(UsingPropCallback? usingPropCallback) => this.usingPropCallback = usingPropCallback;

    public void SetCheckNoMoreMoveCallback(CheckNoMoreMoveCallback? checkNoMoreMoveCallback) =>
        this.checkNoMoreMoveCallback = checkNoMoreMoveCallback;

    public void SetUsingProp(PropType type)
    {
        usingProp = type;
        if (type != PropType.swap) return;
        swapList ??= new List<int>(2);
        swapList.Clear();
    }

    public void CancelUseProp()
    {
        if (swapList is not null)
        {
            for (var i = 0; i < swapList.Count; i++)
                if (itemBlockDic.TryGetValue(swapList[i], out var view)) view.SetSelect(false);
            swapList.Clear();
        }
        SetUsingProp(PropType.none);
    }

    /// <summary>A chain is being drawn, the queue plays or the board is coming in: screen buttons wait.</summary>
    public bool IsDrawingLineAnim() => selectedBlock is not null || SequenceQueue.playing || spawnAniming || building;

    /// <summary>Blocks still falling or moving into their cells after the queue has let go of the move.</summary>
    public bool IsSettling()
    {
        foreach (var view in itemBlockDic.Values)
            if (view.IsMoving) return true;
        return false;
    }

    public int[,]? GetNumMap() => map?.GetNumMap();

    public List<int>? GetIndexList() => map?.GetIndexList();

    public DataSource? GetDataSource() => map?.GetDataSource();

    /// <summary>Highest index on the board, at least 1.</summary>
    public int GetBlockMaxIndex()
    {
        var max = 1;
        if (map is null) return max;
        foreach (var block in map.GetDataBlocks().Values)
            if (block.index > max) max = block.index;
        return max;
    }

    public void CheckNoMoreMove()
    {
        VekLog.Debug("CheckNoMoreMove--");
        if (map is not null) checkNoMoreMoveCallback?.Invoke(map.IsNoMoreMove);
    }

    public void ResetBlocksColor()
    {
        foreach (var view in itemBlockDic.Values) view.UpdateShownColor();
    }

    public void UpdateSkin(bool isDark)
    {
        var color = new Color(0.8666667f, 0.89411765f, 0.93333334f, isDark ? 0.19607843f : 1f);
        SetRuleColor(topLineNode, color);
        SetRuleColor(BottomLineNode, color);
    }

    private static void SetRuleColor(RectTransform? rule, Color color)
    {
        var graphic = rule?.gameObject.GetComponent<Graphic>();
        if (graphic is not null) graphic.color = color;
    }

    /// <summary>Marks every block holding the board's highest value once that value is 512 or more.</summary>
    public void SetTopestBlock()
    {
        var m = 9;
        foreach (var view in itemBlockDic.Values)
            if (view.Index > m) m = view.Index;
        foreach (var view in itemBlockDic.Values) view.ActiveTopestFlag(view.Index == m);
    }

    // Chain input.

    private bool InputRefused() =>
        usingProp != PropType.none || (SequenceQueue.playing && !withoutMask) || spawnAniming || building || map is null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (selectedBlock is not null) return;
        pressRefused = InputRefused();
        if (pressRefused) return;
        StartChain(FindBlock(eventData));
    }

    private void StartChain(ItemBlock? view)
    {
        if (view is null) return;
        selectedBlock = view;
        if (map!.AddtoMergeList(view.Id)) chainIds.Add(view.Id);
        Services.PlayChainStep(chainIds.Count);
        view.ShowSelectAnim();
        // The rest of the board steps back while a chain is drawn.
        foreach (var other in itemBlockDic.Values) other.SetDimmed(!ReferenceEquals(other, view));
        view.SetChained(true);
    }

    /// <summary>Every block as it is outside a chain: no ring, not dimmed.</summary>
    private void ClearChainLook()
    {
        foreach (var view in itemBlockDic.Values)
        {
            view.SetDimmed(false);
            view.SetChained(false);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (pressRefused || InputRefused()) return;
        if (selectedBlock is null)
        {
            StartChain(FindBlock(eventData));
            return;
        }
        var point = new Vector3(eventData.position, 0f);
        selectedBlock.SetLineRen(point);
        var view = FindBlock(eventData);
        if (view is null) return;
        var m = map!;
        if (m.AddtoMergeList(view.Id))
        {
            selectedBlock.PinLine(view);
            chainIds.Add(view.Id);
            Services.PlayChainStep(chainIds.Count);
            selectedBlock = view;
            view.ShowSelectAnim();
            view.SetDimmed(false);
            view.SetChained(true);
        }
        else if (chainIds.Count >= 2 && chainIds[^2] == view.Id)
        {
            // Back over the block before the last: unwind one step.
            selectedBlock.CancelLineRen();
            selectedBlock.SetChained(false);
            selectedBlock.SetDimmed(true);
            selectedBlock = view;
            // Its link let go of the block that left: it follows the finger again at once.
            view.SetLineRen(point);
            m.RemoveFromMergeList(chainIds[^1]);
            chainIds.RemoveAt(chainIds.Count - 1);
        }
        callBack?.Invoke(m.GetMergedIndex());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressRefused = false;
        if (map is null) return;
        if (usingProp != PropType.none)
        {
            var target = FindBlock(eventData);
            if (target is null) return;
            if (usingProp == PropType.swap) UseSwapProp(target.Id);
            else if (usingProp == PropType.hammer) UseHammerProp(target.Id);
            return;
        }
        var chain = releasedChain;
        map.CopyMergeIds(chain);
        chainIds.Clear();
        if (selectedBlock is not null) ClearChainLook();
        if (chain.Count > 0) Release(chain);
        selectedBlock = null;
    }

    // The model merges and hands the move over once: its presentation is queued, its rules run.
    private void Release(List<int> chain)
    {
        var m = map!;
        for (var i = 0; i < chain.Count; i++) itemBlockDic[chain[i]].CancelLineRen();
        var show = TakeMoveShow();
        var move = show.result;
        if (m.Merge(move))
        {
            QueueMove(show, endStartsItself: true);
            Consequences.Merged(move);
            cancelCallBack?.Invoke(CalculatorZarvo.CalculateResult(move.MergedIndex), move.MergedIndex);
        }
        else
        {
            Consequences.Refused();
            m.ResetData();
        }
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>
    /// The block view under the pointer: the one owning the object the event system hit, or, for an event
    /// raised without a raycast (forwarded by another screen), the block whose touch area holds the point.
    /// </summary>
    private ItemBlock? FindBlock(PointerEventData eventData)
    {
        var hit = eventData.pointerCurrentRaycast.gameObject;
        if (hit is not null && !hit.IsDestroyed)
        {
            for (var g = hit; g is not null; g = g.parent)
            {
                var view = g.GetComponent<ItemBlock>();
                if (view is not null) return itemBlockDic.ContainsKey(view.Id) ? view : null;
            }
            return null;
        }
        foreach (var view in itemBlockDic.Values)
        {
            if (!view.content.activeSelf) continue;
            var area = view.gameObject.Find("hit")?.rectTransform ?? view.trans;
            if (area.ContainsWorldPoint(eventData.position)) return view;
        }
        return null;
    }
}
