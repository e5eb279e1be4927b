using System.Numerics;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game;

// What a move looks like once the model has changed: the queued merge, the moments its rules list
// (milestone dialogs, the retired blocks, the combo), the props and the doubling.
public sealed partial class UIGameBoard
{
    /// <summary>Seconds into the merge at which the last block shows the result.</summary>
    public const float MergeResultAt = 0.4f;

    /// <summary>Seconds into the merge at which the device buzzes.</summary>
    public const float MergeVibrateAt = 0.6f;

    /// <summary>Seconds into the merge at which the column falls and the refilled blocks drop in.</summary>
    public const float MergeFallAt = 0.8f;

    /// <summary>A milestone dialog opens this long after its step of the queue starts.</summary>
    public const float MilestoneDialogDelay = 0.3f;

    /// <summary>
    /// The move's presentation, moments and out-of-moves step. The last step starts by itself unless told not to:
    /// behind a dialog that still holds the queue it waits its turn, so its completion cannot release the dialog's entry.
    /// </summary>
    private void QueueMove(MoveShow show, bool endStartsItself)
    {
        var move = show.result;
        show.last = itemBlockDic[move.MergedId];
        Consequences.Started(move);
        show.Queue(PlayMergeAnim(show).SetAutoPlay(false));
        show.after = MoveShow.Fresh(show.after).AppendCallback(show.aftermath).SetAutoPlay(false);
        show.Queue(show.after);
        // Not paused: the tween engine starts it by itself in the next frame.
        var end = show.end = MoveShow.Fresh(show.end).AppendCallback(endOfMove ??= EndOfMove);
        if (!endStartsItself) end.SetAutoPlay(false);
        show.Queue(end);
    }

    private Action? endOfMove;

    private void EndOfMove()
    {
        CheckNoMoreMove();
        withoutMask = false;
    }

    // A few moves' presentations at most are in the queue at once (a move may be made while a combo celebrates).
    private readonly List<MoveShow> moveShows = new(4);

    // Made with the board, not in the middle of its first moves: a move and one made during its combo.
    private void ReserveMoveShows()
    {
        while (moveShows.Count < 2) moveShows.Add(new MoveShow(this));
    }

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
    /// One move's presentation: its result, the steps the queue plays, as delegates and sequences made once. Used
    /// again for a later move once the queue has released every step it queued and each has ended.
    /// </summary>
    private sealed class MoveShow
    {
        private readonly UIGameBoard board;
        public readonly MoveResult result = new();
        public ItemBlock last = null!;
        public Sequence? merge, after, end;
        public readonly Action start, showResult, vibrate, fall, aftermath;
        private readonly Action released;
        private int queued;

        public MoveShow(UIGameBoard board)
        {
            this.board = board;
            start = Start;
            showResult = ShowResult;
            vibrate = board.Services.Vibrate;
            fall = Fall;
            aftermath = Aftermath;
            released = () => queued--;
        }

        public bool IsFree => queued == 0 && Ended(merge) && Ended(after) && Ended(end);

        // Ended and out of the tween engine's list: nothing can play it or call it back any more.
        private static bool Ended(Sequence? s) => s is null || (s.HasEnded && !s.IsListed);

        /// <summary>Queues one of this move's steps; the queue says when it lets go of it.</summary>
        public void Queue(Sequence step)
        {
            queued++;
            SequenceQueue.AddToQueue(step, true, released);
        }

        /// <summary>The step's sequence of an earlier move, emptied, or a new one.</summary>
        public static Sequence Fresh(Sequence? kept) => kept is null ? Tween.Sequence() : kept.Reuse();

        private void Start()
        {
            board.Services.PlayMerge();
            var ids = result.Chain;
            for (var i = 0; i < ids.Count; i++) board.itemBlockDic[ids[i]].ShowMergeAnim(i == ids.Count - 1);
        }

        private void ShowResult()
        {
            board.SetTopestBlock();
            last.UpdateDataInfo();
            var ids = result.Chain;
            for (var i = 0; i < ids.Count - 1; i++) board.itemBlockDic[ids[i]].UpdateParticleColor(last.Index);
        }

        private void Fall()
        {
            var moved = result.Moved;
            for (var i = 0; i < moved.Count; i++)
            {
                var view = board.itemBlockDic[moved[i]];
                if (view != last && result.Chain.Contains(view.Id))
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

        private void Aftermath() => board.Aftermath(this);
    }

    /// <summary>Every chain block flies the drawn path into the last one, which shows the result; the rest fall in.</summary>
    private Sequence PlayMergeAnim(MoveShow show)
    {
        SetBlocksPaths(show.result.Chain);
        return show.merge = MoveShow.Fresh(show.merge)
            .InsertCallback(0f, show.start)
            .InsertCallback(MergeResultAt, show.showResult)
            .InsertCallback(MergeVibrateAt, show.vibrate)
            .InsertCallback(MergeFallAt, show.fall);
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

    /// <summary>Once the merge has landed: the model settles the move's record, the rules run, their moments are queued.</summary>
    private void Aftermath(MoveShow show)
    {
        var move = show.result;
        map!.Settle(move);
        var moments = Consequences.Landed(move);
        for (var i = 0; i < moments.Count; i++) Present(moments[i], show.last, move);
    }

    private void Present(Moment moment, ItemBlock last, MoveResult move)
    {
        var services = Services;
        var index = moment.Index;
        var value = moment.Value;
        switch (moment.Kind)
        {
            case MomentKind.Unlock:
                HoldQueue(MilestoneDialogDelay, () => services.OpenMilestone<UITipUnLockBlock>(index, value));
                break;
            case MomentKind.Rating:
                HoldQueue(MilestoneDialogDelay, () => services.OpenRating(fromQueue: true));
                break;
            case MomentKind.DoubleOffer:
                // Starts by itself: the offer opens during the merge and holds the queue until it is answered.
                var offer = Tween.Sequence().AppendInterval(MilestoneDialogDelay).AppendCallback(() =>
                    services.OpenMilestone<UITipDoubleBlock>(index, value, DoubleBlock));
                SequenceQueue.AddToQueue(offer, false);
                break;
            case MomentKind.NewBlock:
                HoldQueue(0f, () => services.OpenMilestone<UITipAddNewBlock>(index));
                break;
            case MomentKind.RetiredBlock:
                HoldQueue(0f, () => services.OpenMilestone<UITipDeleteBlock>(index));
                break;
            case MomentKind.RetiredBlocks:
                SequenceQueue.AddToQueue(PlayDeleteBlockAnim(new List<int>(move.Retired), new List<int>(move.RetiredMoved), false)
                    .SetAutoPlay(false));
                break;
            case MomentKind.Combo:
                SequenceQueue.AddToQueue(PlayComboAnim(last, index, value).SetAutoPlay(false));
                break;
        }
    }

    /// <summary>Queues a paused step that opens a dialog after a delay; the dialog releases the queue when it ends.</summary>
    private static void HoldQueue(float delay, Action open)
    {
        var step = Tween.Sequence().AppendInterval(delay).AppendCallback(open).SetAutoPlay(false);
        SequenceQueue.AddToQueue(step, false);
    }

    /// <summary>Diamonds for 3 × (n div 6)² for chains of 8 or more; none below.</summary>
    public static int ComboReward(int n) => Economy.ComboReward(n);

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

    /// <summary>The combo label shows this long after its step starts.</summary>
    public const float ComboDelay = 0.2f;

    /// <summary>Seconds the combo label has alone, before the slogan or the end of the step.</summary>
    public const float ComboLabelSeconds = 0.4f;

    /// <summary>Seconds the slogan has before the reward flies to the counter.</summary>
    public const float SloganSeconds = 1.3f;

    /// <summary>Seconds the combo reward's flight is given.</summary>
    public const float RewardFlightSeconds = 0.8f;

    private Sequence PlayComboAnim(ItemBlock last, int n, int reward)
    {
        var services = Services;
        var parent = services.FloatLayer ?? RootRect();
        var s = Tween.Sequence().AppendInterval(ComboDelay);
        if (reward > 0)
        {
            s.AppendCallback(() =>
                {
                    withoutMask = true;
                    services.PlayCombo(n, parent, ComboLabelStart(last.trans.position, parent, slogan: true));
                })
                .AppendInterval(ComboLabelSeconds)
                .AppendCallback(() => services.PlaySlogan(parent))
                .AppendInterval(SloganSeconds)
                .AppendCallback(() =>
                {
                    var target = diamondNode?.position ?? last.trans.position;
                    services.FlyReward(reward, parent, last.trans.position, target, () => onRewardLanded?.Invoke(reward));
                })
                .AppendInterval(RewardFlightSeconds);
        }
        else
        {
            s.AppendCallback(() =>
                {
                    withoutMask = true;
                    services.PlayCombo(n, parent, ComboLabelStart(last.trans.position, parent, slogan: false));
                })
                .AppendInterval(ComboLabelSeconds);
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

    /// <summary>A removed block's step waits this long before the block vanishes.</summary>
    public const float RemoveDelay = 0.3f;

    /// <summary>Seconds the removed blocks take to vanish before the column falls.</summary>
    public const float RemoveSeconds = 1f;

    /// <summary>The replaced blocks vanish and fall in anew; the other changed blocks move to their cells.</summary>
    private Sequence PlayDeleteBlockAnim(List<int> replaced, List<int> changed, bool isHammer)
    {
        var s = Tween.Sequence().AppendInterval(RemoveDelay);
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
            }).AppendInterval(RemoveSeconds);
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
        var show = TakeMoveShow();
        map.Double(id, show.result);
        Consequences.Doubled(show.result);
        var held = SequenceQueue.playing;
        if (AnyViewBehindModel(id)) SequenceQueue.AddToQueue(PlayCatchUp(id).SetAutoPlay(false));
        SequenceQueue.AddToQueue(Tween.Sequence().Append(view.ShowRefreshAnim()).SetAutoPlay(false));
        QueueMove(show, endStartsItself: !held);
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

    /// <summary>Seconds the stale blocks take to leave before they fall in with the model's values.</summary>
    public const float CatchUpSeconds = 0.5f;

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
            .AppendInterval(CatchUpSeconds)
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

    /// <summary>After the hammer's struck block has fallen in anew, the hammer waits this long before it goes back.</summary>
    public const float HammerBackDelay = 0.1f;

    /// <summary>After a prop's presentation, this long before the prop counts as done.</summary>
    public const float PropSettleSeconds = 0.5f;

    /// <summary>The swapped blocks start to move this long after the swap's sound.</summary>
    public const float SwapDelay = 0.3f;

    /// <summary>Seconds the swap's blocks are given to reach their cells.</summary>
    public const float SwapSeconds = 0.8f;

    public void UseHammerProp(int id)
    {
        if (map is null || !itemBlockDic.TryGetValue(id, out var view)) return;
        map.DeleteBlock(id);
        SetUsingProp(PropType.none);
        view.SetSelect(true);
        var services = Services;
        var strike = services.HammerStrike(view.trans.position) ?? Tween.Sequence();
        strike.AppendCallback(services.PlaySmash);
        SequenceQueue.AddToQueue(strike);
        var rest = PlayDeleteBlockAnim(map.GetMergeIds(), map.GetMoveIds(), true).AppendInterval(HammerBackDelay);
        map.ResetData();
        var back = services.HammerBack();
        if (back is not null) rest.Append(back);
        rest.AppendInterval(PropSettleSeconds).AppendCallback(AfterProp);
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
            .AppendCallback(Services.PlaySwap)
            .AppendInterval(SwapDelay)
            .AppendCallback(() =>
            {
                a.ShowMoveAnim(a.GetBoardPos()).AddOnComplete(() => a.SetSelect(false));
                b.ShowMoveAnim(b.GetBoardPos()).AddOnComplete(() => b.SetSelect(false));
            })
            .AppendInterval(SwapSeconds)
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
