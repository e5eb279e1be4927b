using System.Globalization;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The check-in dialog: the five days, collect and double while the day's reward is open, else the countdown to
/// the next local midnight. The double plays a rewarded video and pays twice the day only once it has been watched.
/// </summary>
public sealed class UITipDailyCheckIn : UIFloatDialog
{
    /// <summary>Enter collects the day while it can be collected, and closes the dialog after.</summary>
    public override Button? DefaultButton =>
        revevieDailyBtn is { } collect && collect.gameObject.activeInHierarchy && collect.IsInteractable() ? collect : closeBtn;

    // The check-in's record this dialog shows and changes.
    private static DataDailyLogin? Login => DataDailyLogin.Instance;

    public const string RewardTag = "RVDaily";

    public UIDailyLoginItem?[] mLoginDays = new UIDailyLoginItem?[5];
    public Button? revevieDailyBtn;
    public Button? watchVideoBtn;
    public Button? closeBtn;
    public GameObject? mDailyCounter;
    public Text? dailyCounterText;

    private DailyRewardNextTimeCallback? countdownListener;
    private int shownSeconds = int.MinValue;
    private bool wired;

    // Set while a collection's diamonds fly: the buttons and the back key wait for the close.
    private bool collecting;

    // Set from the Double tap until the video's answer arrives, a frame or two after the ad closes: a Collect in
    // between would take the day once and leave the doubled reward nothing to pay.
    private bool awaitingVideo;

    public bool IsCollecting => collecting;

    public override void BeforeShow()
    {
        if (!wired)
        {
            wired = true;
            SetBtnOnClick(revevieDailyBtn, OnReceiveBtnClick);
            SetBtnOnClick(watchVideoBtn, OnVideoBtnClick);
            SetBtnOnClick(closeBtn, BtnClose);
        }
        SetDailyReceiveBtnState(IsReceiveBtnEnable());
        if (watchVideoBtn is not null) watchVideoBtn.interactable = IsVideoBtnEnable();
        RefreshDailyData();
    }

    public override void AfterShow() { }

    public void RefreshDailyData()
    {
        var items = Login?.GetRewardItems();
        if (items is null) return;
        for (var i = 0; i < mLoginDays.Length && i < items.Count; i++)
            mLoginDays[i]?.SetData(items[i], this);
    }

    public override void AfterClose()
    {
        var login = Login;
        if (login is not null && login.nextTimeCallback == countdownListener) login.nextTimeCallback = null;
    }

    public override void BackKey()
    {
        if (collecting) return;
        base.BackKey();
    }

    public void OnReceiveBtnClick()
    {
        if (collecting || awaitingVideo || !IsReceiveBtnEnable()) return;
        PlayClick();
        Login?.ReceivedDailyReward(OnDailyRewardReceivedCallback);
        RefreshDailyData();
        SetDailyReceiveBtnState(IsReceiveBtnEnable());
    }

    /// <summary>Plays a rewarded video; only a video watched to the end collects the day twice over.</summary>
    public void OnVideoBtnClick()
    {
        if (collecting || awaitingVideo || !IsReceiveBtnEnable()) return;
        PlayClick();
        videoListener ??= OnVideoWatched;
        answerListener ??= OnVideoAnswered;
        awaitingVideo = true;
        Manager?.ShowRewardedVideo(RewardTag, videoListener, answerListener);
    }

    private Callback? videoListener;
    private Callback<bool>? answerListener;

    private void OnVideoAnswered(bool rewarded) => awaitingVideo = false;

    /// <summary>The video was watched to its reward: the day is collected twice over.</summary>
    public void OnVideoWatched()
    {
        // The dialog may have gone, or the day been taken, while the video played.
        if (IsDestroyed || collecting || !IsReceiveBtnEnable()) return;
        Login?.ReceivedDailyReward(OnVideoRewardReceivedCallback);
        RefreshDailyData();
        SetDailyReceiveBtnState(IsReceiveBtnEnable());
    }

    public void OnDailyRewardReceivedCallback(DataDailyReward data) => Pay(data, data.count, video: false);

    public void OnVideoRewardReceivedCallback(DataDailyReward data)
    {
        Pay(data, 2 * data.count, video: true);
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => AudioManager.Instance?.PlayInGettingCoins());
        if (watchVideoBtn is not null) watchVideoBtn.interactable = IsVideoBtnEnable();
    }

    private void Pay(DataDailyReward data, int diamonds, bool video)
    {
        collecting = true;
        var players = Players;
        players?.AddDiamond(diamonds);
        if (players is not null)
        {
            VekEventTrack.AssetGet(AssetKey.diamond, video ? "daily check-in reward and watch ad" : "daily check-in reward", diamonds, players.GetDiamond());
            VekEventTrack.AwardGet(awardKey.daily, new[] { AssetKey.diamond }, new[] { diamonds });
        }
        var cell = data.dailyId >= 1 && data.dailyId <= mLoginDays.Length ? mLoginDays[data.dailyId - 1] : null;
        cell?.PlayGiftOpenAni();
        var from = cell is null ? gameObject.rectTransform.position : cell.gameObject.rectTransform.position;
        var animations = AnimationManager.Instance;
        if (animations is null)
        {
            FinishCollect();
            return;
        }
        // On the float canvas, not the dialog: a dialog closing meanwhile (a back key, a second tap) must not take
        // the flight, and home's count with it, down.
        var layer = UIManager.Instance?.floatCanvas?.gameObject.rectTransform ?? gameObject.rectTransform;
        finishCollect ??= FinishCollect;
        animations.PlayGetCoinAnimSmall(layer, from, DiamondCounterPosition(), finishCollect);
    }

    private Callback? finishCollect;

    private void FinishCollect()
    {
        UpdateCoinText();
        if (!IsDestroyed && gameObject.activeSelf) Close(true);
    }

    /// <summary>Where home's diamond counter ("goDiamond") is; the dialog's top when home shows none.</summary>
    private Vector3 DiamondCounterPosition()
    {
        var home = Manager?.uiHome;
        var counter = home is null ? null : FindNamed(home.gameObject, "goDiamond");
        if (counter is not null && counter.activeInHierarchy) return counter.rectTransform.position;
        var rect = gameObject.rectTransform;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector3((corners[0].X + corners[2].X) * 0.5f, corners[1].Y, 0f);
    }

    private static GameObject? FindNamed(GameObject root, string name)
    {
        if (root.name == name) return root;
        var rt = root.rectTransform;
        for (var i = 0; i < rt.childCount; i++)
        {
            var found = FindNamed(rt.GetChild(i).gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Home redraws the mark on its daily button and its diamonds.</summary>
    public void UpdateCoinText()
    {
        var home = Manager?.uiHome;
        home?.UpdateDialyButton();
        home?.UpdateDiamond();
    }

    public bool IsReceiveBtnEnable() => Login?.IsDailyRewardReady() == true;

    /// <summary>The double can be tapped only while a rewarded video is loaded to play for it.</summary>
    public bool IsVideoBtnEnable() =>
        Login?.IsVideoRewardReady() == true && Login.IsDailyRewardDoubleReady();

    // A video that loads (or goes) while the dialog is open turns the double on (or off).
    protected override void Update()
    {
        base.Update();
        if (watchVideoBtn is null || collecting) return;
        var enable = IsVideoBtnEnable();
        if (watchVideoBtn.interactable != enable) watchVideoBtn.interactable = enable;
    }

    public void SetDailyReceiveBtnState(bool state)
    {
        revevieDailyBtn?.gameObject.SetActive(state);
        watchVideoBtn?.gameObject.SetActive(state);
        mDailyCounter?.SetActive(!state);
        dailyCounterText?.gameObject.SetActive(!state);
        if (state) return;
        var login = Login;
        if (login is null) return;
        countdownListener ??= OnDailyNextTimeReceiveCallback;
        login.nextTimeCallback = countdownListener;
        OnDailyNextTimeReceiveCallback(!login.countdownNextReceive, (int)Math.Round(login.countdownTime, MidpointRounding.ToEven));
    }

    public void OnDailyNextTimeReceiveCallback(bool end, int value)
    {
        if (end)
        {
            // Only once the day is really open: a countdown that ended early (clock moved) keeps counting.
            if (IsReceiveBtnEnable() && revevieDailyBtn is not null && !revevieDailyBtn.gameObject.activeSelf)
            {
                SetDailyReceiveBtnState(true);
                RefreshDailyData();
            }
            return;
        }
        // Called every frame: the text is made only when the shown second changes.
        if (dailyCounterText is null || value == shownSeconds) return;
        shownSeconds = value;
        dailyCounterText.text = FormatTime(value);
    }

    public string FormatTime(int time) => TimerUtils.FormatTime(Math.Max(0, time));

    public void BtnClose()
    {
        if (collecting) return;
        PlayClick();
        UpdateCoinText();
        Close(true);
    }
}

/// <summary>One day of the check-in: the day, its diamonds, the highlight of the day to take and the mark of a taken one.</summary>
public sealed class UIDailyLoginItem : Component
{
    public GameObject? mGiftSelect;
    public GameObject? mGiftGot;
    public Text? textDiamond;
    public Text? textDay;

    private UITipDailyCheckIn? uiDaily;
    private string id = "";

    public int rewardDiamond { get; private set; }

    public string Id => id;

    public void SetData(DataDailyReward reward, UITipDailyCheckIn owner)
    {
        id = reward.id;
        uiDaily = owner;
        rewardDiamond = reward.count;
        mGiftSelect?.SetActive(false);
        mGiftGot?.SetActive(false);
        if (textDiamond is not null) textDiamond.text = "X " + reward.count.ToString(CultureInfo.InvariantCulture);
        if (textDay is not null) textDay.text = reward.dailyId.ToString(CultureInfo.InvariantCulture);
        switch (reward.CurrentState)
        {
            case DataDailyReward.State.Available: mGiftSelect?.SetActive(true); break;
            case DataDailyReward.State.Received: mGiftGot?.SetActive(true); break;
        }
    }

    public void PlayGiftOpenAni()
    {
        mGiftSelect?.SetActive(false);
        mGiftGot?.SetActive(true);
    }
}
