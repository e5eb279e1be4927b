/*
 * Connects the board to the player data, sound, animation, screen and advert services. Most
 * members forward a single call through the static accessors and hold no state of their own. When
 * a service is absent, actions do nothing and queries give zero, false or null, so the board can
 * run without it. The exceptions are the two dialog openers, which must still release
 * SequenceQueue, since otherwise a queued step would wait for a dialog that never opens.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>The board's services as the game screen builds them: each member reads its process-wide service when called.</summary>
public sealed class GameBoardServices : IBoardServices
{
    /// <summary>
    /// Looked up on each use rather than kept, so a service created or replaced later is picked up.
    /// </summary>
    private static PlayerManager? Players => PlayerManager.Instance;
    private static UIManager? Ui => UIManager.Instance;
    private static AudioManager? Audio => AudioManager.Instance;
    private static AnimationManager? Animations => AnimationManager.Instance;

    public void CountMadeBlock(int index)
    {
        var players = Players;
        if (players is null) return;
        players.AddUpAchieve(index);
        players.AddUpBlockNum(index);
        players.SaveNewMaxIndex(index);
    }

    public int CountOf(int index) => Players?.GetCountByIndex(index) ?? 0;

    public void CountWrongChain() => Players?.AddWrongCount();

    public void CountCombo(int length) => Players?.SetComboNum(length);

    public void RecordHighest(int index) => Players?.SetMaxNumber(index, CalculatorZarvo.DisplayStr(index));

    public int PlayTimes => Players?.GetPlayTimes() ?? 0;

    /// <summary>
    /// The diamonds are added first, so the balance reported with the event already includes them.
    /// Without a player manager nothing is given or reported.
    /// </summary>
    public void GiveDiamonds(int amount, string reason, string award)
    {
        var players = Players;
        if (players is null) return;
        players.AddDiamond(amount);
        VekEventTrack.AssetGet(AssetKey.diamond, reason, amount, players.GetDiamond());
        VekEventTrack.AwardGet(award, new[] { AssetKey.diamond }, new[] { amount });
    }

    public int RatePopMode => DataGameOpts.ratePopMode;

    public int BannerOptMode => DataGameOpts.bannerOptMode;

    public int BannerOptValue => DataGameOpts.bannerOptValue;

    public bool Rated => RateController.Instance?.rated ?? false;

    public void ShowBanner() => AdSdk.Instance?.ShowBanner();

    /// <summary>
    /// With no dialog to show, the queue is completed only if the request came from it; any other
    /// caller holds no step to finish.
    /// </summary>
    public void OpenRating(bool fromQueue)
    {
        if (Ui is { } manager) manager.ShowTipRate(fromQueue);
        else if (fromQueue) SequenceQueue.SequenceComplete();
    }

    // With no screen manager to open it the queue is released at once, so play never locks.
    public void OpenMilestone<T>(int targetIndex, int optional = -1, Callback<int>? answered = null) where T : UITipUpdateBlock
    {
        if (Ui is { } manager)
        {
            manager.ShowUIUpdateBlockInfo<T>(targetIndex, optional, answered);
            return;
        }
        // The answered callback is not invoked on this path; only the queue moves on.
        VekLog.Warning("no screen manager to open " + typeof(T).Name);
        SequenceQueue.SequenceComplete();
    }

    public void BoardRecordChanged() => GameSaveSystem.OnBoardRecordChanged();

    public void PlayChainStep(int length) => Audio?.PlayInPointerDownBlock(length);

    public void PlayMerge() => Audio?.PlayInClearBlock();

    public void Vibrate() => Audio?.SetVibrator();

    public void PlaySmash() => Audio?.PlayInPropSmash();

    public void PlaySwap() => Audio?.PlayInPropSwap();

    public RectTransform? FloatLayer => Ui?.floatCanvas?.gameObject.rectTransform;

    public void PlayCombo(int length, RectTransform parent, Vector3 start) => Animations?.PlayCombo(length, parent, start);

    public void PlaySlogan(RectTransform parent) => Animations?.PlaySlogan(parent);

    public void FlyReward(int amount, RectTransform parent, Vector3 from, Vector3 to, Callback landed) =>
        Animations?.PlayGetRewardAnim(amount, parent, from, to, landed);

    /// <summary>
    /// UITipGameProps notes the hammer's resting position as the strike is built, and the way back
    /// flies to that point, so ask for the strike before HammerBack. Null means there is no screen
    /// manager, and the caller has to do without the animation.
    /// </summary>
    public Sequence? HammerStrike(Vector3 target) => Ui?.GetHammerAnim(target);

    public Tween? HammerBack() => Ui?.GetHammerBackAnim();
}
