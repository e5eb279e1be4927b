/*
 * Runs the tutorial as a series of boards, each handing over to the next through queued tweens.
 * Show(bool) sizes the grid and calls Show(int), which lays out a board or, past the last one, the
 * closing caption. The pointer handlers grow a chain in map and keep selectedBlock on its end; the
 * key handling shares both. A release that solves the board goes to Solve, which queues the merge,
 * the fade-out and the step to the next index. The animing flag shuts out touches between boards,
 * and the hand routine stops when a chain starts and resumes after a failed one.
 */
using System.Collections;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The tutorial: three small scripted boards on the game board's grid. The blocks to link sit in a highlight, a
/// hand traces the expected chain until the player touches the board, and any chain of two or more blocks the
/// game's chain rule accepts solves the board, drawn and merged as the game board draws and merges. After the
/// third board a closing caption shows, and the first real game starts once the dialog has closed.
/// </summary>
public partial class UITutorial : UIFloatDialog, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Changing this count touches more than the loop: levels.maps and levels.mapSizes are read per
    /// board, the closing caption is looked up at textShows[Boards], and Solve reports funnel steps
    /// index + 5 (5, 6, 7 for three boards) just ahead of the 8 sent by CloseToPlayGame.
    /// </summary>
    public const int Boards = 3;
    public const float HandSpeed = 250f;

    public RectTransform? board;
    public RectTransform? linesNode;
    public RectTransform? startNode;
    public RectTransform? mask;
    public RectTransform? hand;
    public CanvasGroup?[] textShows = Array.Empty<CanvasGroup?>();
    public Text? textMergeNum;
    public Button? btnClose;
    public Image? imgMask;
    public Image? imgBg;
    public Text?[] textWord1s = Array.Empty<Text?>();
    public Text?[] textWord2s = Array.Empty<Text?>();
    public Text? textKeys;

    private TutorialMap map = new();
    /// <summary>
    /// One line per block id, grown by ShowBoard to the largest board so far and reused after that.
    /// </summary>
    private readonly List<RectTransform> lines = new();
    /// <summary>
    /// Views by block id, kept from board to board. A smaller board leaves inactive leftovers in
    /// here, so being in the dictionary does not mean being in play; FindBlock checks for that.
    /// </summary>
    private readonly Dictionary<int, ItemBlock> itemBlockDic = new();
    /// <summary>
    /// The block at the chain's open end, from which the loose line runs to the pointer; null while
    /// no chain is being drawn.
    /// </summary>
    private ItemBlock? selectedBlock;
    private TutorailLevels levels;
    private GameObject? shownGo;
    private Image? shownImg;
    private int index;
    private int blockSize;
    /// <summary>
    /// Raised by ShowMaskAnim in both directions and lowered in MaskIn. After the last board no
    /// MaskIn follows, so the board stays deaf to touches under the closing caption.
    /// </summary>
    private bool animing;
    private Routine? handLoop;
    private Func<GameObject?>? blockTemplate;

    public int Index => index;

    /// <summary>Opened for a new player on the way to the first game (not from the options page): no banner meanwhile.</summary>
    public bool ForNewPlayer { get; set; }

    public bool Animing => animing;

    public TutorialMap Map => map;

    public int BlockSize => blockSize;

    public IReadOnlyDictionary<int, ItemBlock> Blocks => itemBlockDic;

    public bool HandVisible => hand is not null && hand.gameObject.activeSelf;

    public override void Show(bool playAnim = true)
    {
        shownGo ??= textMergeNum?.gameObject.parent;
        shownImg ??= shownGo?.GetComponent<Image>();
        map = new TutorialMap(Boards);
        levels = new TutorailLevels(Boards);
        var (rows, columns) = DataConfig.mapSize;
        if (board is not null)
        {
            var size = board.rect.size;
            // Whole units, cut down: a board 840 high with 8 rows gives 105. If that many columns
            // don't fit the width, the width decides instead.
            blockSize = (int)size.Y / rows;
            if (size.X < blockSize * columns) blockSize = (int)size.X / columns;
        }
        // An unmeasured or tiny board would give 0 and collapse the grid onto one point.
        blockSize = Math.Max(1, blockSize);
        hand?.gameObject.SetActive(false);
        for (var i = 0; i < textShows.Length; i++)
            if (textShows[i] is { } caption) caption.alpha = 0f;
        // Board 0 is laid out before the dialog shows; its routines need the object active.
        gameObject.SetActive(true);
        // Starts over from the first board on every opening, as the dialog is reused; the captions
        // were made transparent above for the same reason.
        index = 0;
        Show(index);
        base.Show(playAnim);
        VekEventTrack.PlayerFunnelStep(4);
        UpdateSkin(Settings?.GetTheme() == SettingManager.ThemeDark);
    }

    public void Show(int index)
    {
        // Set before the layout, because ShowMaskAnim picks the caption by the field and not by
        // the parameter.
        this.index = index;
        if (index < Boards) ShowBoard(index);
        else ShowEnd();
        shownGo?.SetActive(false);
    }

    /// <summary>The back key leaves the tutorial open; it only drops a chain the keys were drawing.</summary>
    public override void BackKey() => Keys.DropChain();

    /// <summary>Keeps the template's layout.</summary>
    public override void AdaptiveScreen() { }

    public void ActiveBtnClose(bool isOn)
    {
        if (btnClose is null) return;
        btnClose.gameObject.SetActive(isOn);
        // Cleared first, so that opening the dialog again doesn't stack a second CloseToOptions on
        // the button.
        btnClose.onClick.RemoveAllListeners();
        if (isOn) btnClose.onClick.AddListener(CloseToOptions);
    }

    public void UpdateSkin(bool isDark)
    {
        if (imgBg is not null) imgBg.color = isDark ? Color.FromRgba(0, 0, 0) : Color.FromRgba(255, 255, 255);
        if (imgMask is not null) imgMask.color = isDark ? Color.FromRgba(20, 20, 20) : Color.FromRgba(234, 236, 242);
        var word1 = isDark ? Color.FromRgba(225, 240, 255) : Color.FromRgba(34, 51, 70);
        var word2 = isDark ? Color.FromRgba(222, 222, 222) : Color.FromRgba(139, 139, 150);
        for (var i = 0; i < textWord1s.Length; i++)
            if (textWord1s[i] is { } t) t.color = word1;
        for (var i = 0; i < textWord2s.Length; i++)
            if (textWord2s[i] is { } t) t.color = word2;
        if (textKeys is not null) textKeys.color = word2;
    }

    public void CloseToPlayGame()
    {
        VekEventTrack.PlayerFunnelStep(8);
        // Has to be in place before Close, which is what leads to the callback; the game then
        // starts from a closed dialog.
        afterCloseCallback = StartGame;
        Close(true);
    }

    // Pointer handling.

    public void OnPointerDown(PointerEventData eventData)
    {
        // A chain already begun, by another pointer or by the keys, also blocks a new one.
        if (SequenceQueue.playing || animing || selectedBlock is not null) return;
        var view = FindBlock(eventData);
        if (view is null) return;
        // The player has taken over: the hand waits until the chain is let go of.
        StopHandLoop();
        selectedBlock = view;
        map.AddtoMergeList(view.Id);
        AudioManager.Instance?.PlayInPointerDownBlock(map.mergeIds.Count);
        view.ShowSelectAnim();
        foreach (var other in itemBlockDic.Values) other.SetDimmed(!ReferenceEquals(other, view));
        view.SetChained(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Only a drag that follows an accepted press gets past here, since selectedBlock is null
        // otherwise.
        if (SequenceQueue.playing || animing || selectedBlock is null) return;
        var point = new Vector3(eventData.position, 0f);
        selectedBlock.SetLineRen(point);
        var view = FindBlock(eventData);
        if (view is not null)
        {
            var ids = map.mergeIds;
            // The map decides whether the block may join. On acceptance the old end's line is
            // fixed to the new block, which then becomes the end and carries the loose line from
            // the next drag event on.
            if (map.AddtoMergeList(view.Id))
            {
                selectedBlock.PinLine(view);
                AudioManager.Instance?.PlayInPointerDownBlock(ids.Count);
                selectedBlock = view;
                view.ShowSelectAnim();
                view.SetDimmed(false);
                view.SetChained(true);
            }
            else if (ids.Count >= 2 && ids[^2] == view.Id)
            {
                // Back over the block before the last: unwind one step.
                selectedBlock.CancelLineRen();
                // With chain 0, 1, 2 and the pointer back over 1, the map refuses 1 as already
                // linked and ids[^2] is 1: block 2 loses its line and its place, and 1 becomes the
                // end again, its pinned line freed to follow the pointer.
                selectedBlock.SetChained(false);
                selectedBlock.SetDimmed(true);
                selectedBlock = view;
                view.SetLineRen(point);
                map.RemoveFromMergeList(ids[^1]);
            }
        }
        UpdatePreview(map.GetMergedIndex());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Solve's delayed callbacks still read this list after map.RemoveAll below has run, so it
        // must not be one that RemoveAll empties.
        var chain = map.GetMergeIds();
        var drew = selectedBlock is not null;
        foreach (var view in itemBlockDic.Values)
        {
            view.SetDimmed(false);
            view.SetChained(false);
        }
        var solved = false;
        if (chain.Count == 0)
        {
            shownGo?.SetActive(false);
        }
        else
        {
            for (var i = 0; i < chain.Count; i++)
                if (itemBlockDic.TryGetValue(chain[i], out var view)) view.CancelLineRen();
            // Must come before RemoveAll, as it judges the chain still held by the map. Solve then
            // reads the merged value from the same map.
            solved = map.MergeClear();
            if (solved) Solve(chain);
            else shownGo?.SetActive(false);
        }
        selectedBlock = null;
        map.RemoveAll();
        // The hand returns only after a real but failed attempt. A release without a chain leaves
        // the running loop alone, and after a solved one the next ShowBoard starts it.
        if (drew && !solved && !animing) StartHandLoop();
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) { }

    // Boards.

    private void ShowBoard(int index)
    {
        map.SetMap(levels.maps[index]);
        // Ids run from 0 to Count - 1. Their order matters: the hand visits the blocks by id, and
        // PlaceMask takes the first and the last as the ends of the highlight.
        var blocks = map.CreateDataBlock();
        while (lines.Count < blocks.Count)
        {
            var line = Resources.Instantiate(BlockTemplates.LinePath);
            // Without a line template the loop could never reach its count; the blocks beyond
            // lines.Count are then set up without a line.
            if (line is null) break;
            if (linesNode is not null) line.SetParent(linesNode.gameObject);
            line.rectTransform.localScale = Vector3.One;
            lines.Add(line.rectTransform);
        }
        blockTemplate ??= static () => Resources.Instantiate(BlockTemplates.ItemBlockPath);
        // Hides every view first, so a board with fewer blocks than the one before shows no
        // leftovers.
        foreach (var view in itemBlockDic.Values) view.gameObject.SetActive(false);
        for (var id = 0; id < blocks.Count; id++)
        {
            if (!itemBlockDic.TryGetValue(id, out var view))
            {
                if (startNode is null) break;
                view = ItemBlock.Create(startNode, blockTemplate);
                itemBlockDic[id] = view;
            }
            view.gameObject.SetActive(true);
            view.Init(blocks[id], blockSize);
            if (id < lines.Count) view.InitLine(lines[id]);
            view.UpdateDataInfo();
            view.SetDimmed(false);
            view.SetChained(false);
            // In place: a block dropping in from above would cross the caption.
            view.ShowAppearAnim();
        }
        PlaceMask(index, blocks);
        ShowMaskAnim(false);
        StartHandLoop();
    }

    private void PlaceMask(int index, Dictionary<int, DataBlock> blocks)
    {
        if (mask is null || blocks.Count == 0) return;
        var (height, width) = levels.mapSizes[index];
        // 50 units of room on each side: one row of two blocks at size 105 gives 310 × 205.
        mask.sizeDelta = new Vector2(blockSize * width + 100f, blockSize * height + 100f);
        var first = BoardPos(blocks[0]);
        var last = BoardPos(blocks[blocks.Count - 1]);
        // The midpoint is the centre of the board's blocks only if the first and last id lie at
        // opposite ends of the area they cover.
        mask.anchoredPosition = (first + last) * 0.5f;
    }

    /// <summary>Column c at x = size × (c − 2), row r at y = size × (7 − r) + size / 2: the game board's grid.</summary>
    public Vector2 BoardPos(DataBlock block)
    {
        // In the data x is the row and y the column, the other way round from the screen. The
        // halves are whole-number divisions: at size 105 on 8 rows and 5 columns, the bottom
        // middle block (x 7, y 2) lands at (0, 52).
        var (rows, columns) = DataConfig.mapSize;
        return new Vector2(blockSize * (block.y - (columns - 1) / 2), blockSize * (rows - 1 - block.x) + blockSize / 2);
    }

    private void ShowEnd()
    {
        btnClose?.gameObject.SetActive(false);
        var caption = Caption(Boards);
        // Plays by itself rather than through SequenceQueue: one second of fading in, two of
        // standing, then the close. Without a caption only the two seconds remain.
        var end = Tween.Sequence();
        if (caption is not null) end.Append(caption.Fade(1f, 1f));
        end.AppendInterval(2f).AppendCallback(() =>
        {
            AudioManager.Instance?.PlayInStartGame();
            CloseToPlayGame();
        });
        end.SetTarget(gameObject);
    }

    /// <summary>Seconds from the release to the merged block standing with its new value.</summary>
    public const float MergeSeconds = ItemBlock.FlightDelay + ItemBlock.PopSeconds;

    /// <summary>The solved chain merges as on the game board: its blocks fly the drawn path into the last one.</summary>
    private void Solve(List<int> chain)
    {
        StopHandLoop();
        var last = itemBlockDic[chain[^1]];
        // Read after MergeClear, so this is already the merged value, while the view keeps showing
        // the old one until UpdateDataInfo below.
        var newIndex = map.dataBlockDic[chain[^1]].index;
        shownGo?.SetActive(false);
        for (var i = 0; i < chain.Count; i++)
        {
            var view = itemBlockDic[chain[i]];
            view.paths?.Clear();
            // Each block gets the positions of those after it in the chain. For 0, 1, 2, block 0
            // flies over 1 to 2, block 1 straight to 2, and block 2 has no path and stays.
            for (var j = i + 1; j < chain.Count; j++) view.AddPath(itemBlockDic[chain[j]].trans.anchoredPosition);
        }
        var merge = Tween.Sequence()
            .InsertCallback(0f, () =>
            {
                AudioManager.Instance?.PlayInClearBlock();
                for (var i = 0; i < chain.Count; i++) itemBlockDic[chain[i]].ShowMergeAnim(i == chain.Count - 1);
            })
            .InsertCallback(UIGameBoard.MergeResultAt, () =>
            {
                last.UpdateDataInfo();
                for (var i = 0; i < chain.Count - 1; i++) itemBlockDic[chain[i]].UpdateParticleColor(newIndex);
            })
            .AppendInterval(MergeSeconds - UIGameBoard.MergeResultAt);
        // First of three queued sequences; ShowMaskAnim(true) adds the fade-out and next comes
        // last. That order lets the merge be seen before its blocks are hidden and the board
        // replaced. SetAutoPlay(false) leaves the start to the queue.
        SequenceQueue.AddToQueue(merge.SetAutoPlay(false).SetTarget(gameObject));
        ShowMaskAnim(true);
        // The index still names the solved board here, since it is raised later, in the queued
        // callback.
        VekEventTrack.PlayerFunnelStep(index + 5);
        var next = Tween.Sequence()
            .AppendCallback(() =>
            {
                index++;
                Show(index);
            })
            .AppendInterval(0.8f);
        SequenceQueue.AddToQueue(next.SetAutoPlay(false).SetTarget(gameObject));
    }

    private void ShowMaskAnim(bool isOut)
    {
        animing = true;
        var caption = Caption(index);
        if (isOut)
        {
            // Keeps the solved board's number for the callback, which runs later and so does not
            // depend on the field's value by then.
            var shown = index;
            var fade = Tween.Sequence().AppendInterval(0.8f).AppendCallback(() =>
            {
                Caption(shown)?.gameObject.SetActive(false);
                startNode?.gameObject.SetActive(false);
                // The highlight belongs to the board that just went.
                mask?.gameObject.SetActive(false);
            });
            SequenceQueue.AddToQueue(fade.SetAutoPlay(false).SetTarget(gameObject));
            return;
        }
        // Undoes the hiding done at the end of the previous board, or of an earlier run of the
        // tutorial.
        startNode?.gameObject.SetActive(true);
        mask?.gameObject.SetActive(true);
        var maskIn = Tween.Sequence().AppendCallback(() =>
        {
            // With no highlight to shrink, MaskIn still has to run, or animing would stay up and
            // the board would take no touch.
            if (mask is null)
            {
                MaskIn(caption);
                return;
            }
            mask.localScale = new Vector3(8f, 8f, 1f);
            mask.Scale(1f, 0.1f).OnComplete(() => MaskIn(caption));
        });
        SequenceQueue.AddToQueue(maskIn.SetAutoPlay(false).SetTarget(gameObject));
    }

    private void MaskIn(CanvasGroup? caption)
    {
        if (caption is not null)
        {
            caption.gameObject.SetActive(true);
            caption.Fade(1f, 0.3f);
        }
        // Lowered at once, so the board can be played while the caption is still fading in.
        animing = false;
    }

    private CanvasGroup? Caption(int i) => i >= 0 && i < textShows.Length ? textShows[i] : null;

    private void UpdatePreview(int mergedIndex)
    {
        if (shownGo is null) return;
        // Zero or less means the chain has no merged value to show, so the preview is hidden.
        shownGo.SetActive(mergedIndex > 0);
        if (mergedIndex <= 0) return;
        if (textMergeNum is not null) textMergeNum.text = CalculatorZarvo.DisplayStr(mergedIndex);
        if (shownImg is not null) shownImg.color = DataColor.GetColor(mergedIndex);
        if (textMergeNum is not null) textMergeNum.color = DataColor.GetTextColor(mergedIndex);
    }

    private ItemBlock? FindBlock(PointerEventData eventData)
    {
        var hit = eventData.pointerCurrentRaycast.gameObject;
        if (hit is not null && !hit.IsDestroyed)
        {
            // The ray may hit a child of a block, so the search climbs to the nearest ItemBlock.
            // That one counts only if it is the very view kept under its id and is active.
            for (var g = hit; g is not null; g = g.parent)
            {
                var view = g.GetComponent<ItemBlock>();
                if (view is not null) return itemBlockDic.TryGetValue(view.Id, out var known) && ReferenceEquals(known, view) && view.gameObject.activeSelf ? view : null;
            }
            return null;
        }
        return null;
    }

    // The hand.

    private void StartHandLoop()
    {
        StopHandLoop();
        handLoop = this.StartRoutine(HandLoop());
    }

    private void StopHandLoop()
    {
        this.StopRoutine(handLoop);
        handLoop = null;
        // A routine stopped halfway never reaches its own hiding step, so the hand is hidden here.
        hand?.gameObject.SetActive(false);
    }

    // The hand loops for as long as a board waits: its waits are made once.
    private static readonly WaitForSeconds HandFirstWait = new(1f), HandRest = new(2f), HandShowWait = new(0.5f);

    private IEnumerator HandLoop()
    {
        yield return HandFirstWait;
        while (true)
        {
            // The nested routine runs to its end before the rest begins.
            yield return HandTrace();
            yield return HandRest;
        }
    }

    private IEnumerator HandTrace()
    {
        if (hand is null || map.dataBlockDic.Count == 0) yield break;
        hand.anchoredPosition = BlockPos(0);
        hand.gameObject.SetActive(true);
        var target = 1;
        yield return HandShowWait;
        while (true)
        {
            // Targets within one unit count as reached, so what is left is always a real distance
            // and Normalize below never gets a zero vector.
            var at = hand.anchoredPosition;
            while (target < map.dataBlockDic.Count && Vector2.Distance(at, BlockPos(target)) <= 1f) target++;
            if (target >= map.dataBlockDic.Count)
            {
                yield return null;
                hand.gameObject.SetActive(false);
                yield break;
            }
            var to = BlockPos(target);
            // At 250 units a second, a neighbour 105 units away takes about 0.42 s. The last step
            // lands exactly on the block instead of passing it.
            var step = HandSpeed * World.Clock.DeltaTime;
            var d = to - at;
            var next = d.Length() <= step ? to : at + Vector2.Normalize(d) * step;
            hand.anchoredPosition = next;
            yield return null;
        }
    }

    private Vector2 BlockPos(int id) => itemBlockDic.TryGetValue(id, out var view) ? view.GetBoardPos() : Vector2.Zero;

    private void StartGame()
    {
        // Ends the stretch without a banner that ShowUITutorial began for a new player, then
        // starts the game and lets AdHelper decide on the banner.
        ForNewPlayer = false;
        Manager?.StartGame();
        AdHelper.ShowBannerIfDue();
    }

    /// <summary>Back to the options page of the navigation, then the tutorial closes at once.</summary>
    private void CloseToOptions()
    {
        // ShowUITutorial closed the navigation when it opened the tutorial, so it is made active
        // again before its options page is shown.
        afterCloseCallback = () =>
        {
            var control = Manager?.uiControl;
            if (control is null) return;
            control.gameObject.SetActive(true);
            control.ShowUIOption();
        };
        Close(false);
    }
}
