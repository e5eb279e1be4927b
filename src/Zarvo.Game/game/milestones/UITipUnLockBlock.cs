using System.Globalization;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// A value reached for the first time on this board (512 or more): shows the value and the diamonds already credited,
/// and offers to multiply them by 2 to 5 with a rewarded video, the multiplier read from an arrow sweeping over a bar.
/// Beyond the notation ("∞") the dialog ends the game instead: claiming starts a new one.
/// </summary>
public sealed class UITipUnLockBlock : UITipUpdateBlock
{
    /// <summary>Enter claims the reward as it is; the video stays a click away.</summary>
    public override Button? DefaultButton => btnConfirm2;

    public const float ClaimSeconds = 1.8f;
    public const string AdSource = "get extra diamond int unlock new block";

    public Text? textReward;
    public GameObject? mComplete;
    public GameObject? mNormal;
    public RectTransform?[] rtBlocks = new RectTransform?[3];
    public TweenAnimation? rewardTimesAni;
    public RectTransform? rtArrow;
    public Text? textClaim;
    public Button? BtnVideo;
    public Button? btnConfirm2;
    public bool complete;
    public int reward;
    public int videoRewardTimes = 2;
    public bool isWatchingAd;

    // Set when a reward is taken: the buttons and the back key do nothing until the dialog has closed.
    private bool rewardTaken;

    public bool RewardTaken => rewardTaken;

    protected override void Init(int targetIndex, int reward)
    {
        AudioManager.Instance?.PlayInGettingRewards();
        base.Init(targetIndex, -1);
        this.reward = reward;
        if (textReward is not null) textReward.text = reward.ToString(CultureInfo.InvariantCulture);
        PlayUpdateAni(rtBlocks);
        BtnVideo?.onClick.RemoveAllListeners();
        btnConfirm2?.onClick.RemoveAllListeners();
        SetBtnOnClick(BtnVideo, OnBtnVideo);
        SetBtnOnClick(btnConfirm2, OnBtnConfirm);
        ShowClaim();
        if (!complete) rewardTimesAni?.Restart();
    }

    public override void UpdateShowBlockInfo(int targetIndex)
    {
        complete = targetIndex > CalculatorZarvo.MaxPow2n;
        mComplete?.SetActive(complete);
        mNormal?.SetActive(!complete);
        if (!complete)
        {
            base.UpdateShowBlockInfo(targetIndex);
            return;
        }
        for (var i = 0; i < textsNum.Length; i++)
        {
            if (i == 1) ShowLabel(i, targetIndex);
            else HideLabel(i);
        }
    }

    /// <summary>The multiplier follows the arrow every frame until a video starts.</summary>
    protected override void Update()
    {
        if (isWatchingAd || rtArrow is null) return;
        var times = TimesAt(rtArrow.anchoredPosition.X, videoRewardTimes);
        if (times == videoRewardTimes) return;
        videoRewardTimes = times;
        ShowClaim();
    }

    /// <summary>2 at the ends of the bar, 5 in the middle; exactly on a boundary the previous value stays.</summary>
    public static int TimesAt(float x, int previous)
    {
        if (x < -225f) return 2;
        if (x > -225f && x < -154f) return 3;
        if (x > -154f && x < -66f) return 4;
        if (x > -66f && x < 66f) return 5;
        if (x > 66f && x < 154f) return 4;
        if (x > 154f && x < 225f) return 3;
        if (x > 225f) return 2;
        return previous;
    }

    private void ShowClaim()
    {
        if (textClaim is not null) textClaim.text = "CLAIM x" + videoRewardTimes.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtnVideo()
    {
        if (rewardTaken || isWatchingAd || IsClosing) return;
        PlayClick();
        if (AdSdk.Instance?.IsVideoReady() != true)
        {
            Manager?.ShowUIRewardedVideoNotReady();
            return;
        }
        rewardTimesAni?.Tween?.Pause();
        isWatchingAd = true;
        VekEventTrack.Ad(true, "reward video", AdSource);
        var helper = AdHelper.Instance;
        if (helper is null) OnVideoResult(false);
        else helper.ShowRewardedVideo(OnVideoResult);
    }

    private void OnVideoResult(bool rewarded)
    {
        if (IsDestroyed) return;
        if (rewarded)
        {
            AfterVideo(videoRewardTimes);
            return;
        }
        isWatchingAd = false;
        rewardTimesAni?.Tween?.Play();
    }

    /// <summary>The video was watched at multiplier t: the extra diamonds are credited now and fly to the counter.</summary>
    public void AfterVideo(int t)
    {
        if (rewardTaken || IsClosing) return;
        TakeReward();
        isWatchingAd = true;
        var players = Players;
        players?.AddWatchAd();
        VekEventTrack.Ad(false, "reward video", AdSource);
        var extra = reward * (t - 1);
        if (players is not null)
        {
            players.AddDiamond(extra);
            VekEventTrack.AssetGet(AssetKey.diamond, "unlock new block reward and watch ad", extra, players.GetDiamond());
            VekEventTrack.AwardGet(awardKey.new_block, new[] { AssetKey.diamond }, new[] { extra });
        }
        FlyDiamonds(reward * t);
        this.StartRoutine(AfterClaim(video: true));
    }

    /// <summary>Claim without a video: the diamonds credited at unlock fly to the counter.</summary>
    public override void OnBtnConfirm()
    {
        if (rewardTaken || isWatchingAd || IsClosing) return;
        TakeReward();
        FlyDiamonds(reward);
        this.StartRoutine(AfterClaim(video: false));
    }

    /// <summary>
    /// Before a reward: close and release the queue, the counter catching up with the diamonds credited at unlock.
    /// Once a reward is under way the key does nothing: the dialog closes and releases the queue by itself.
    /// </summary>
    public override void BackKey()
    {
        if (rewardTaken || isWatchingAd || IsClosing) return;
        floatSonDialog.RemoveAll(static son => Component.IsNone(son));
        if (floatSonDialog.Count > 0) return;
        var shown = reward;
        CloseThen(() =>
        {
            Manager?.uiGame?.UpdateDiamond(shown);
            SequenceQueue.SequenceComplete();
        });
    }

    private void TakeReward()
    {
        rewardTaken = true;
        BeginClosing();
        BtnVideo?.onClick.RemoveAllListeners();
        btnConfirm?.onClick.RemoveAllListeners();
        btnConfirm2?.onClick.RemoveAllListeners();
    }

    /// <summary>Small diamonds fly from the reward to the game screen's counter, which then shows the amount more.</summary>
    private void FlyDiamonds(int amount)
    {
        var game = Manager?.uiGame;
        var parent = Manager?.floatCanvas?.gameObject.rectTransform ?? gameObject.rectTransform;
        var from = textReward?.rectTransform.position ?? gameObject.rectTransform.position;
        var to = game?.goDiamond?.position ?? from;
        var animations = AnimationManager.Instance;
        if (animations is null)
        {
            game?.UpdateDiamond(amount);
            return;
        }
        animations.PlayGetCoinAnimSmall(parent, from, to, () => Manager?.uiGame?.UpdateDiamond(amount));
    }

    private System.Collections.IEnumerator AfterClaim(bool video)
    {
        yield return new WaitForSeconds(ClaimSeconds);
        if (!video) AdHelper.Instance?.ShowInterstitial();
        if (!complete)
        {
            PlayClick();
            FinishClosing(SequenceQueue.SequenceComplete);
            yield break;
        }
        AudioManager.Instance?.PlayInStartGame();
        // Nothing more to reach on this board: the queue is emptied and released, so play is free again.
        SequenceQueue.ClearSequences();
        SequenceQueue.SequenceComplete();
        if (video)
        {
            FinishClosing(() => Manager?.ReplayGame(new DataSource()));
            yield break;
        }
        // The board hides at once; the start-block choice opens with the player's highest value ever once this
        // dialog has gone, so the choice is the view on top.
        Manager?.uiGame?.QuitGame();
        FinishClosing(() => Manager?.uiGame?.OnGameActionCallback(UIGameAction.tempReplay));
    }
}
