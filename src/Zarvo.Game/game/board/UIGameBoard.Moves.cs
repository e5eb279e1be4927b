using System.Numerics;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// What a move sets off once the model has changed: the queued presentation and the consequences
// (milestones, the spawn range, combo rewards, the out-of-moves test), the props and the doubling.
public sealed partial class UIGameBoard
{
    /// <summary>Queues the merge, its aftermath and the out-of-moves step for a chain the model has merged.</summary>
    public void ClearSeriesAnims(List<int> chain) => QueueMove(chain, endStartsItself: true);

    /// <summary>
    /// The move's presentation, aftermath and out-of-moves step. The last step starts by itself unless told not to:
    /// behind a dialog that still holds the queue it waits its turn, so its completion cannot release the dialog's entry.
    /// </summary>
    private void QueueMove(List<int> chain, bool endStartsItself)
    {
        var show = TakeMoveShow();
        show.n = chain.Count;
        show.last = itemBlockDic[chain[^1]];
        PlayerManager.Instance?.SetComboNum(show.n);
        SequenceQueue.AddToQueue(PlayMergeAnim(show, chain).SetAutoPlay(false));
        show.after = MoveShow.Fresh(show.after).AppendCallback(show.aftermath).SetAutoPlay(false);
        SequenceQueue.AddToQueue(show.after);
        // Not paused: the tween engine starts it by itself in the next frame.
        var end = show.end = MoveShow.Fresh(show.end).AppendCallback(endOfMove ??= EndOfMove);
        if (!endStartsItself) end.SetAutoPlay(false);
        SequenceQueue.AddToQueue(end);
        if (DataGameOpts.bannerOptMode == 1) RequestBanner();
    }

    private Action? endOfMove;

    private void EndOfMove()
    {
        CheckNoMoreMove();
        withoutMask = false;
    }

    // A few moves' presentations at most are in the queue at once (a move may be made while a combo celebrates).
    private readonly List<MoveShow> moveShows = new(4);

    private MoveShow TakeMoveShow()
    {
        for (var i = 0; i < moveShows.Count; i++)
            if (moveShows[i].IsFree) return moveShows[i];
        var show = new MoveShow(this);
        // One whose steps were dropped from the queue unplayed never comes back; past a few the pool stops keeping them.
        if (moveShows.Count < 8) moveShows.Add(show);
        return show;
    }

    /// <summary>
    /// One move's presentation: the chain, the blocks that move, and the steps the queue plays, as delegates and
    /// sequences made once. Used again for a later move once every step it queued is free.
    /// </summary>
    private sealed class MoveShow
    {
        private readonly UIGameBoard board;
        public readonly List<int> ids = new(Rows * Columns);
        public readonly List<int> moved = new(Rows * Columns);
        public ItemBlock last = null!;
        public int n;
        public Sequence? merge, after, end;
        public readonly Action start, result, vibrate, fall, aftermath;

        public MoveShow(UIGameBoard board)
        {
            this.board = board;
            start = Start;
            result = Result;
            vibrate = static () => AudioManager.Instance?.SetVibrator();
            fall = Fall;
            aftermath = Aftermath;
        }

        public bool IsFree => Free(merge) && Free(after) && Free(end);

        // Ended, out of the tween engine's list and out of the queue (where a spent entry may wait to be removed):
        // nothing can play it or call it back any more.
        private static bool Free(Sequence? s) => s is null || (s.HasEnded && !s.IsListed && !SequenceQueue.sequences.Contains(s));

        /// <summary>The step's sequence of an earlier move, emptied, or a new one.</summary>
        public static Sequence Fresh(Sequence? kept) => kept is null ? Tween.Sequence() : kept.Reuse();

        private void Start()
        {
            AudioManager.Instance?.PlayInClearBlock();
            for (var i = 0; i < ids.Count; i++) board.itemBlockDic[ids[i]].ShowMergeAnim(i == ids.Count - 1);
        }

        private void Result()
        {
            board.SetTopestBlock();
            last.UpdateDataInfo();
            for (var i = 0; i < ids.Count - 1; i++) board.itemBlockDic[ids[i]].UpdateParticleColor(last.Index);
        }

        private void Fall()
        {
            for (var i = 0; i < moved.Count; i++)
            {
                var view = board.itemBlockDic[moved[i]];
                if (view != last && ids.Contains(view.Id))
                {
                    view.UpdateDataInfo();
                    view.ShowSpawnAnim();
                }
                else
                {
                    view.ShowMoveAnim(view.GetBoardPos());
                }
            }
        }

        private void Aftermath() => board.Aftermath(last, n);
    }

    /// <summary>Every chain block flies the drawn path into the last one, which shows the result; the rest fall in.</summary>
    private Sequence PlayMergeAnim(MoveShow show, List<int> chain)
    {
        var ids = show.ids;
        ids.Clear();
        ids.AddRange(chain);
        SetBlocksPaths(ids);
        var m = map!;
        m.CopyMoveIds(show.moved);
        m.ResetData();
        return show.merge = MoveShow.Fresh(show.merge)
            .InsertCallback(0f, show.start)
            .InsertCallback(0.4f, show.result)
            .InsertCallback(0.6f, show.vibrate)
            .InsertCallback(0.8f, show.fall);
    }

    /// <summary>Each chain block's waypoints are the positions of all later chain blocks, ending at the last.</summary>
    private void SetBlocksPaths(List<int> ids)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            var view = itemBlockDic[ids[i]];
            view.paths?.Clear();
            for (var j = i + 1; j < ids.Count; j++) view.AddPath(itemBlockDic[ids[j]].trans.anchoredPosition);
        }
    }

    /// <summary>Runs in the frames right after a release: records, milestone rewards and dialogs, the range, combos.</summary>
    private void Aftermath(ItemBlock last, int n)
    {
        var m = map!;
        var players = PlayerManager.Instance!;
        var pair = m.UpdateMaxIndex(last.Index);
        if (pair.Item1 > 0) players.SetMaxNumber(pair.Item1, CalculatorZarvo.DisplayStr(pair.Item1));
        var k = 0;
        foreach (var view in itemBlockDic.Values)
            if (m.GetNewMaxIndex(view.Index)) k++;

        if (pair.Item1 > 8) QueueMilestone(last, pair.Item1, pair.Item2, k);

        if (m.UpdateIndexList(last.Index))
        {
            var added = m.GetAddIndex();
            var retired = m.GetDeletetIndex();
            HoldQueue(0f, () => OpenMilestone<UITipAddNewBlock>(added));
            HoldQueue(0f, () => OpenMilestone<UITipDeleteBlock>(retired));
            SequenceQueue.AddToQueue(PlayDeleteBlockAnim(false).SetAutoPlay(false));
        }

        if (n > 5) SequenceQueue.AddToQueue(PlayComboAnim(last, n).SetAutoPlay(false));
    }

    // Apart from the aftermath, so the closures it makes are made only for a new block of 512 or more.
    private void QueueMilestone(ItemBlock last, int power, int times, int k)
    {
        var players = PlayerManager.Instance!;
        if (times == 1)
        {
            var reward = DataConfig.baseUnlockReward + (power - 10);
            players.AddDiamond(reward);
            VekEventTrack.AssetGet(AssetKey.diamond, "unlock new block reward", reward, players.GetDiamond());
            VekEventTrack.AwardGet(awardKey.new_block, new[] { AssetKey.diamond }, new[] { reward });
            HoldQueue(0.3f, () => OpenMilestone<UITipUnLockBlock>(power, reward));
            if (DataGameOpts.ratePopMode == 1 && !(RateController.Instance?.rated ?? false))
                HoldQueue(0.3f, OpenRating);
        }
        else if (k == 2)
        {
            var id = last.Id;
            // Starts by itself: the offer opens during the merge and holds the queue until it is answered.
            var offer = Tween.Sequence().AppendInterval(0.3f).AppendCallback(() =>
                OpenMilestone<UITipDoubleBlock>(power, id, DoubleBlock));
            SequenceQueue.AddToQueue(offer, false);
        }
    }

    /// <summary>Queues a paused step that opens a dialog after a delay; the dialog releases the queue when it ends.</summary>
    private static void HoldQueue(float delay, Action open)
    {
        var step = Tween.Sequence().AppendInterval(delay).AppendCallback(open).SetAutoPlay(false);
        SequenceQueue.AddToQueue(step, false);
    }

    /// <summary>Opens a milestone dialog; with no screen manager to open it the queue is released at once, so play never locks.</summary>
    private static void OpenMilestone<T>(int targetIndex, int optional = -1, Callback<int>? callBack = null) where T : UITipUpdateBlock
    {
        var manager = UIManager.Instance;
        if (manager is null)
        {
            VekLog.Warning("no screen manager to open " + typeof(T).Name);
            SequenceQueue.SequenceComplete();
            return;
        }
        manager.ShowUIUpdateBlockInfo<T>(targetIndex, optional, callBack);
    }

    private static void OpenRating()
    {
        if (UIManager.Instance is { } manager) manager.ShowTipRate(fromQueue: true);
        else SequenceQueue.SequenceComplete();
    }

    /// <summary>Diamonds for 3 × (n div 6)² for chains of 8 or more; none below.</summary>
    public static int ComboReward(int n) => n > 7 ? 3 * (n / 6) * (n / 6) : 0;

    /// <summary>Room kept between the combo label and the window's edges, in reference units.</summary>
    public const float ComboMargin = 16f;

    /// <summary>
    /// The slogan rises from the bottom of the window while the combo label shows; when the label goes it has reached
    /// about this height (its top, from the canvas's centre in reference units, with a little room). A label that
    /// ends above it never meets the slogan; below it there is no room.
    /// </summary>
    public const float SloganTopWhenLabelGoes = -10f;

    private static Vector3 ComboLabelStart(Vector3 block, RectTransform parent, bool slogan) =>
        ComboLabelStart(block, parent.lossyScale.X, Screen.width, Screen.height, slogan);

    /// <summary>
    /// Where the combo label starts: over the chain's last block, moved just enough that the label, as it drops
    /// half a unit, stays wholly inside the window, and, when the slogan follows, stays out of the slogan's way.
    /// </summary>
    public static Vector3 ComboLabelStart(Vector3 block, float scale, float screenWidth, float screenHeight, bool slogan)
    {
        if (scale <= 0f) scale = 1f;
        var half = RewardTemplates.ComboSize * 0.5f * scale;
        var margin = ComboMargin * scale;
        var drop = 0.5f * RewardAnimation.WorldUnit;
        var x = ClampOrCentre(block.X, half.X + margin, screenWidth - half.X - margin);
        var y = ClampOrCentre(block.Y, half.Y + margin + drop, screenHeight - half.Y - margin);
        // The label's resting place (after its drop) is above where the slogan has risen to by then.
        if (slogan) y = MathF.Max(y, screenHeight * 0.5f + SloganTopWhenLabelGoes * scale + half.Y + drop);
        return new Vector3(x, y, block.Z);
    }

    private static float ClampOrCentre(float value, float min, float max) => min > max ? (min + max) * 0.5f : Math.Clamp(value, min, max);

    private Sequence PlayComboAnim(ItemBlock last, int n)
    {
        var parent = UIManager.Instance?.floatCanvas?.gameObject.rectTransform ?? RootRect();
        var s = Tween.Sequence().AppendInterval(0.2f);
        if (n > 7)
        {
            var reward = ComboReward(n);
            var players = PlayerManager.Instance!;
            players.AddDiamond(reward);
            VekEventTrack.AssetGet(AssetKey.diamond, "combo reward", reward, players.GetDiamond());
            VekEventTrack.AwardGet(awardKey.combo, new[] { AssetKey.diamond }, new[] { reward });
            s.AppendCallback(() =>
                {
                    withoutMask = true;
                    AnimationManager.Instance?.PlayCombo(n, parent, ComboLabelStart(last.trans.position, parent, slogan: true));
                })
                .AppendInterval(0.4f)
                .AppendCallback(() => AnimationManager.Instance?.PlaySlogan(parent))
                .AppendInterval(1.3f)
                .AppendCallback(() =>
                {
                    var target = diamondNode?.position ?? last.trans.position;
                    AnimationManager.Instance?.PlayGetRewardAnim(reward, parent, last.trans.position, target, () => onRewardLanded?.Invoke(reward));
                })
                .AppendInterval(0.8f);
        }
        else
        {
            s.AppendCallback(() =>
                {
                    withoutMask = true;
                    AnimationManager.Instance?.PlayCombo(n, parent, ComboLabelStart(last.trans.position, parent, slogan: false));
                })
                .AppendInterval(0.4f);
        }
        return s;
    }

    /// <summary>Called with the diamonds of a combo reward flight when it reaches the counter.</summary>
    public Action<int>? onRewardLanded;

    private RectTransform RootRect()
    {
        var t = gameObject.rectTransform;
        while (t.parent is not null) t = t.parent;
        return t;
    }

    /// <summary>The replaced blocks vanish and fall in anew; the other changed blocks move to their cells.</summary>
    private Sequence PlayDeleteBlockAnim(bool isHammer)
    {
        var m = map!;
        var replaced = m.GetMergeIds();
        var changed = m.GetMoveIds();
        m.ResetData();
        var s = Tween.Sequence().AppendInterval(0.3f);
        if (replaced.Count > 0)
        {
            s.AppendCallback(() =>
            {
                for (var i = 0; i < replaced.Count; i++)
                {
                    var view = itemBlockDic[replaced[i]];
                    view.ShowDeleteAnim();
                    view.SetSelect(false);
                }
            }).AppendInterval(1f);
        }
        if (isHammer) s.AppendCallback(SetTopestBlock);
        s.AppendCallback(() =>
        {
            for (var i = 0; i < changed.Count; i++)
            {
                var view = itemBlockDic[changed[i]];
                if (replaced.Contains(view.Id))
                {
                    view.UpdateDataInfo();
                    view.ShowSpawnAnim();
                }
                else
                {
                    view.ShowMoveAnim(view.GetBoardPos());
                }
            }
        });
        return s;
    }

    /// <summary>The doubling offer was taken: the block's value doubles and the milestone rules run for it.</summary>
    /// <remarks>
    /// The offer calls this as soon as it is accepted, while it still holds the queue: the model changes now and the
    /// presentation waits behind the offer. Blocks whose own presentation was dropped with the rest of the queue
    /// (the retired blocks of a range change in the same move) catch up with the model first.
    /// </remarks>
    public void DoubleBlock(int id)
    {
        if (map is null || !itemBlockDic.TryGetValue(id, out var view)) return;
        map.Double(id);
        var held = SequenceQueue.playing;
        if (AnyViewBehindModel(id)) SequenceQueue.AddToQueue(PlayCatchUp(id).SetAutoPlay(false));
        SequenceQueue.AddToQueue(Tween.Sequence().Append(view.ShowRefreshAnim()).SetAutoPlay(false));
        QueueMove(new List<int>(1) { id }, endStartsItself: !held);
    }

    private bool AnyViewBehindModel(int skipId)
    {
        foreach (var view in itemBlockDic.Values)
            if (view.Id != skipId && (ShowsOtherValue(view) || OffCell(view))) return true;
        return false;
    }

    private static bool ShowsOtherValue(ItemBlock view) =>
        !view.content.activeSelf || view.textNum.text != ItemBlock.GetFormatNum(view.Index);

    private static bool OffCell(ItemBlock view) => Vector2.DistanceSquared(view.trans.anchoredPosition, view.GetBoardPos()) > 0.25f;

    /// <summary>
    /// Blocks showing another value than the model's leave and fall in anew with it; blocks away from their cell move
    /// there. Read when it plays, after whatever was still animating has finished.
    /// </summary>
    private Sequence PlayCatchUp(int skipId)
    {
        var stale = new List<ItemBlock>();
        return Tween.Sequence()
            .AppendCallback(() =>
            {
                stale.Clear();
                foreach (var view in itemBlockDic.Values)
                {
                    if (view.Id == skipId || !ShowsOtherValue(view)) continue;
                    stale.Add(view);
                    if (view.content.activeSelf) view.ShowDeleteAnim();
                    view.SetSelect(false);
                }
            })
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                for (var i = 0; i < stale.Count; i++)
                {
                    stale[i].UpdateDataInfo();
                    stale[i].ShowSpawnAnim();
                }
                foreach (var view in itemBlockDic.Values)
                    if (view.Id != skipId && !stale.Contains(view) && OffCell(view)) view.ShowMoveAnim(view.GetBoardPos());
                SetTopestBlock();
            });
    }

    // Props.

    public void UseHammerProp(int id)
    {
        if (map is null || !itemBlockDic.TryGetValue(id, out var view)) return;
        map.DeleteBlock(id);
        SetUsingProp(PropType.none);
        view.SetSelect(true);
        var strike = UIManager.Instance?.GetHammerAnim(view.trans.position) ?? Tween.Sequence();
        strike.AppendCallback(() => AudioManager.Instance?.PlayInPropSmash());
        SequenceQueue.AddToQueue(strike);
        var rest = PlayDeleteBlockAnim(true).AppendInterval(0.1f);
        var back = UIManager.Instance?.GetHammerBackAnim();
        if (back is not null) rest.Append(back);
        rest.AppendInterval(0.5f).AppendCallback(AfterProp);
        SequenceQueue.AddToQueue(rest.SetAutoPlay(false));
    }

    public void UseSwapProp(int id)
    {
        if (map is null || !itemBlockDic.TryGetValue(id, out var view)) return;
        swapList ??= new List<int>(2);
        if (swapList.Count >= 2) return;
        if (swapList.Remove(id))
        {
            view.SetSelect(false);
            return;
        }
        swapList.Add(id);
        view.SetSelect(true);
        view.ShowSelectAnim();
        if (swapList.Count < 2) return;

        map.SwapBlock(swapList);
        SetUsingProp(PropType.none);
        var a = itemBlockDic[swapList[0]];
        var b = itemBlockDic[swapList[1]];
        var s = Tween.Sequence()
            .AppendCallback(() => AudioManager.Instance?.PlayInPropSwap())
            .AppendInterval(0.3f)
            .AppendCallback(() =>
            {
                a.ShowMoveAnim(a.GetBoardPos()).AddOnComplete(() => a.SetSelect(false));
                b.ShowMoveAnim(b.GetBoardPos()).AddOnComplete(() => b.SetSelect(false));
            })
            .AppendInterval(0.8f)
            .AppendCallback(AfterProp)
            .SetAutoPlay(false);
        SequenceQueue.AddToQueue(s);
    }

    /// <summary>The prop's one-shot completion, then the out-of-moves check.</summary>
    private void AfterProp()
    {
        var done = usingPropCallback;
        usingPropCallback = null;
        done?.Invoke();
        CheckNoMoreMove();
    }
}
