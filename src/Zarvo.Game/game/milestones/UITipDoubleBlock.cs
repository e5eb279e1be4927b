using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The highest value now exists exactly twice: offers to double one of the two blocks for diamonds. Accepting
/// charges once and doubles the block in the model at once; the board presents the doubling once the offer has
/// closed and released the queue.
/// </summary>
public sealed class UITipDoubleBlock : UITipUpdateBlock
{
    /// <summary>Enter declines the offer: a video is never started by a key meant for something else.</summary>
    public override Button? DefaultButton => btnClose;

    public Text? textCost;
    public Text? textBlockInfo;
    public Button? btnClose;
    public int cost;
    public int currIndex;
    public Callback<int>? callBack;

    public override void SetCallBack(Callback<int> callBack) => this.callBack = callBack;

    protected override void Init(int targetIndex, int blockId)
    {
        AudioManager.Instance?.PlayInGettingRewards();
        base.Init(targetIndex, blockId);
        cost = CalculatorZarvo.DoubleBlockCost(targetIndex);
        if (textCost is not null) textCost.text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        currIndex = targetIndex;
        if (textBlockInfo is not null) textBlockInfo.text = CalculatorZarvo.DisplayStr(targetIndex) + " Created again!";
        btnClose?.onClick.RemoveAllListeners();
        SetBtnOnClick(btnClose, OnBtnClose);
    }

    /// <summary>The value, then its double.</summary>
    public override void UpdateShowBlockInfo(int targetIndex)
    {
        for (var i = 0; i < textsNum.Length; i++) ShowLabel(i, targetIndex + i);
    }

    public override void OnBtnConfirm()
    {
        if (IsClosing) return;
        PlayClick();
        var players = Players;
        if (players is null || !players.CanUseDiamond(cost))
        {
            Manager?.ShowMessage("NOT ENOUGH DIAMOND");
            return;
        }
        BeginClosing();
        // The doubled block counts as made (and may bring the banner) by the board's rules, when the board doubles it.
        players.UseDiamond(cost);
        VekEventTrack.AssetCost(AssetKey.diamond, "double block", cost, players.GetDiamond());

        // What waits behind the offer is dropped; what is already playing (a merge still animating, or the offer's
        // own spent entry) keeps its place, so every completion still pending removes the entry it belongs to.
        SequenceQueue.DropUnstarted();
        // The board doubles the block in the model now, so a close that never finishes cannot take the diamonds
        // without the doubling; its presentation queues behind the offer and plays once the offer has gone.
        callBack?.Invoke(blockId);
        var charged = cost;
        FinishClosing(() =>
        {
            SequenceQueue.SequenceComplete();
            Manager?.uiGame?.UpdateDiamond(-charged);
        });
    }

    public void OnBtnClose()
    {
        if (IsClosing) return;
        PlayClick();
        CloseAndRelease();
    }
}
