using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The five-star rating prompt. The player counts as asked once it shows, star or not; only the first star tap
/// counts, five stars open the store page. Opened as a queued step it releases the animation queue when it closes.
/// </summary>
public sealed class UITipRate : UIFloatDialog
{
    public override Button? DefaultButton => btnClose;

    public List<Button> mStarBtns = new();
    public List<StarGraphic> mStars = new();
    public Button? btnClose;

    /// <summary>The line under the title: it says what five stars do where the player is.</summary>
    public Text? textContent;
    public bool init;
    public Callback? onClickCallback;
    public bool isRate;

    /// <summary>Set when the dialog holds the animation queue's current step.</summary>
    public bool releaseQueue;

    private bool closing;

    public static readonly float CloseDelay = 0.5f;

    protected override void Awake()
    {
        if (!init) Bind();
    }

    private void Bind()
    {
        if (init || mStars.Count != 5 || mStarBtns.Count != 5) return;
        for (var i = 0; i < 5; i++)
        {
            var star = i + 1;
            mStarBtns[i].onClick.AddListener(() => OnStar(star));
        }
        SetBtnOnClick(btnClose, () => Close(true));
        init = true;
    }

    public override void Show(bool playAnim = true)
    {
        if (!init) Bind();
        closing = false;
        if (textContent is not null) textContent.text = RateController.PromptText(RateController.HasStorePage(AnalyticsRecorder.Settings.iOSAppId));
        LightStars(0);
        RateController.Instance?.SetRated(true);
        base.Show(playAnim);
    }

    public void OnStar(int star)
    {
        if (isRate || closing) return;
        isRate = true;
        VekLog.Debug("Starnum: " + star);
        VekEventTrack.Rating(star);
        LightStars(star);
        RateController.Instance?.Rate(star, AnalyticsRecorder.Settings.iOSAppId);
        Tween.Sequence().AppendInterval(CloseDelay).AppendCallback(() => Close(true)).SetLink(gameObject);
    }

    public void LightStars(int count)
    {
        for (var i = 0; i < mStars.Count; i++) mStars[i].lit = i < count;
    }

    public override void Close(bool playAnim = true)
    {
        if (closing) return;
        closing = true;
        RateController.Instance?.SetRated(true);
        base.Close(playAnim);
    }

    public override void AfterClose()
    {
        if (releaseQueue)
        {
            releaseQueue = false;
            SequenceQueue.SequenceComplete();
        }
        var callback = onClickCallback;
        onClickCallback = null;
        callback?.Invoke();
        if (DataGameOpts.bannerOptMode == 3) AdSdk.Instance?.ShowBanner();
    }
}
