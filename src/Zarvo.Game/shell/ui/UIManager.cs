using System.Net;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The scene's screen manager: the three canvases, the permanent screens, the dialogs made from their templates
/// on first use (a destroyed float dialog counts as absent and is made again), the screen's match mode, and the
/// shared services (toast, rewarded video, contact mail, saving on pause).
/// </summary>
public partial class UIManager : Component
{
    public const float NarrowRatio = 0.5625f;

    public static UIManager? Instance;

    static UIManager() => World.OnReset(() => Instance = null);

    public Canvas? uiCanvas;
    public Canvas? floatCanvas;
    public Canvas? adCanvas;

    public UIHome? uiHome;
    public UIGame? uiGame;
    public UILoading? uiLoading;
    public UIControl? uiControl;

    private MessageManager? messageManager;

    /// <summary>True when the screen is narrower than 9:16: the canvases match width.</summary>
    public bool isMatchWidth { get; private set; } = true;

    /// <summary>Horizontal stretch of the layout: 1 when matching width, else (width / height) / 0.5625.</summary>
    public float Rate { get; private set; } = 1f;

    protected override void Awake() => Instance = this;

    public void Init() => InitUIShow();

    public void InitUIShow()
    {
        ApplyScreenShape();
        uiGame?.Close(false);
        uiHome?.Close(false);
        uiControl?.Close();
        uiLoading?.gameObject.SetActive(true);
    }

    /// <summary>Window size the match mode and <see cref="Rate"/> were worked out for.</summary>
    public (int Width, int Height) ShapeFor { get; private set; }

    /// <summary>Match mode and stretch for the window as it is now; the screens read them when they lay out again.</summary>
    public void ApplyScreenShape()
    {
        ShapeFor = (Screen.width, Screen.height);
        var ratio = (float)Screen.width / Screen.height;
        isMatchWidth = ratio < NarrowRatio;
        Rate = isMatchWidth ? 1f : ratio / NarrowRatio;
        var match = isMatchWidth ? 0f : 1f;
        SetMatch(uiCanvas, match);
        SetMatch(floatCanvas, match);
        SetMatch(adCanvas, match);
    }

    /// <summary>A window resized while the game runs: the canvases follow at once, before any screen lays out.</summary>
    protected override void Update()
    {
        if (ShapeFor != (Screen.width, Screen.height)) ApplyScreenShape();
    }

    public void LogScreenAdapt() =>
        VekEventTrack.ScreenAdapt("Screen.width:" + Screen.width + ";Screen.height:" + Screen.height, true);

    public void OpenGame()
    {
        uiLoading?.gameObject.SetActive(false);
        ShowHome();
        var player = PlayerManager.Instance;
        if (player is not null && player.GetPlayTimes() > 0 && DataDailyLogin.Instance?.IsShowAfterLogin() == true)
            ShowUITipDailyCheckIn();
    }

    public void ShowHome()
    {
        if (uiControl is not null && !uiControl.gameObject.activeSelf) uiControl.Show();
    }

    public void StartGame()
    {
        uiGame?.Show(true);
        uiGame?.StartGame();
        uiControl?.Close();
        VekEventTrack.PageView(PageKey.game_page, PageKey.home_page);
    }

    public void ReplayGame(DataSource? dataSource) => uiGame?.ReplayGame(dataSource);

    public void ShowMessage(string mesg) => ShowMessageFor(mesg, MessageManager.DisplaySeconds);

    /// <summary>A toast that stays up longer, for a text the player must be able to read.</summary>
    public void ShowMessageFor(string mesg, float seconds)
    {
        messageManager = CreateWhenAbsent(messageManager, floatCanvas, "MessageManager");
        messageManager?.Show(mesg, seconds);
    }

    public void ShowUIRewardedVideoNotReady() => ShowMessage("Video not ready yet");

    /// <summary>
    /// <paramref name="answered"/> hears every outcome (watched or not, or no video to show), before
    /// <paramref name="completeCallback"/>, so a caller can hold its other buttons until the video has answered.
    /// </summary>
    public void ShowRewardedVideo(string rewardTag, Callback? completeCallback, Callback<bool>? answered = null)
    {
        if (AdSdk.Instance?.IsVideoReady() != true)
        {
            ShowUIRewardedVideoNotReady();
            answered?.Invoke(false);
            return;
        }
        VekEventTrack.Ad(true, "reward video", "get diamond");
        AnalyticsManager.Instance?.OnEvent(rewardTag + ":" + "Watch");
        var policy = AdHelper.Instance;
        if (policy is null)
        {
            answered?.Invoke(false);
            return;
        }
        policy.ShowRewardedVideo(rewarded =>
        {
            answered?.Invoke(rewarded);
            if (!rewarded) return;
            AnalyticsManager.Instance?.OnEvent(rewardTag + ":" + "Finished");
            VekEventTrack.Ad(false, "reward video", "get diamond");
            completeCallback?.Invoke();
        });
    }

    /// <summary>Opens a feedback mail to the support address, its subject naming the platform and the version.</summary>
    public void Contact()
    {
        var format = AppInfo.Platform switch
        {
            AppPlatform.Android => "Zarvo Puzzle For Android v{0}",
            AppPlatform.IOS => "Zarvo Puzzle For iOS v{0}",
            _ => "Zarvo Puzzle v{0}",
        };
        var subject = MyEscapeURL(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, AppInfo.Version));
        var body = MyEscapeURL("");
        // Without a mail program nothing would seem to happen: say where to write instead.
        if (!AppInfo.OpenUrl("mailto:" + AppInfo.SupportAddress + "?subject=" + subject + "&body=" + body))
            ShowMessage(NoMailApp + AppInfo.SupportAddress);
    }

    public const string NoMailApp = "No mail app found. Write to ";

    /// <summary>Form-escaped text with the blanks as "%20" (mail clients do not read "+" as a blank).</summary>
    public string MyEscapeURL(string url) => (WebUtility.UrlEncode(url) ?? "").Replace("+", "%20");

    public void SaveGame()
    {
        if (uiGame is null) return;
        var numMap = uiGame.GetNumMap();
        if (numMap is null) return;
        PlayerManager.Instance?.SaveGame(uiGame.GetScore(), numMap, uiGame.GetDataSource());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGame();
    }

    /// <summary>
    /// The dialog itself when it is live, else a new one from "Prefabs/" + name under the canvas (the class name
    /// when empty). None, with an error, when there is no canvas or no template.
    /// </summary>
    public T? CreateWhenAbsent<T>(T? current, Canvas? canvas, string name = "") where T : VekView
    {
        if (!Component.IsNone(current)) return current;
        if (canvas is null)
        {
            VekLog.Error("UIManager has no canvas for " + (string.IsNullOrEmpty(name) ? typeof(T).Name : name));
            return null;
        }
        var view = UIDialog.Create<T>(canvas.gameObject.rectTransform, name);
        if (view is UIDialog dialog) dialog.Manager = this;
        return view;
    }

    private static void SetMatch(Canvas? canvas, float match)
    {
        var scaler = canvas?.GetComponent<CanvasScaler>();
        if (scaler is not null) scaler.matchWidthOrHeight = match;
    }

    /// <summary>Lets the scene builder hand over an options page already placed in the navigation.</summary>
    internal void AdoptTipOption(UITipOption page) => uiTipOption = page;
}
