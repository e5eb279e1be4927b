using System.Globalization;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The home screen (page 1 of the navigation): best score and the best block reached, the diamonds, the play
/// button (the tutorial while the player is new), the daily check-in button with its "collected" mark, and free
/// diamonds for a rewarded video.
/// </summary>
public class UIHome : UIDialog
{
    /// <summary>Enter plays.</summary>
    public override Button? DefaultButton => btnPlay;

    public const float ReferenceHeight = 1280f;
    public const float TallHeight = 1600f;

    public Text? textScore;
    public Text? textDiamond;
    public Button? btnPlay;
    public Button? btnDailyReward;
    public Button? btnDiamondReward;
    public ItemStart? itemBest;
    public RectTransform? goDiamond;
    public GameObject? mDailyGot;
    public RectTransform? transformBg;

    protected override void Start()
    {
        AddListener();
        InitBgTransform();
    }

    public override void Show(bool playAnim = true)
    {
        base.Show(playAnim);
        UpdateInfo();
        VekEventTrack.PlayerFunnelStep(2);
        UpdateDialyButton();
        VekEventTrack.PageViewTime(PageKey.home_page);
    }

    /// <summary>Home is the bottom of the stack: the back key does nothing here.</summary>
    public override void BackKey() { }

    /// <summary>Fills the page it sits in; the navigation already keeps it inside the safe area.</summary>
    public override void AdaptiveScreen() { }

    public void UpdateInfo()
    {
        var players = Players;
        if (textScore is not null) textScore.text = (players?.GetBestScore() ?? 0d).ToString(CultureInfo.CurrentCulture);
        UpdateDiamond();
        itemBest?.SetData(BestIndex(players));
    }

    public void UpdateDiamond()
    {
        if (textDiamond is not null) textDiamond.text = (Players?.GetDiamond() ?? 0).ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The mark says today's reward is collected: shown exactly while no reward is ready.</summary>
    public void UpdateDialyButton() => mDailyGot?.SetActive(DataDailyLogin.Instance?.IsDailyRewardReady() != true);

    public void StartGame()
    {
        var players = Players;
        var audio = AudioManager.Instance;
        if (players?.IsGreenHand() ?? true)
        {
            audio?.PlayInBtnClick();
            VekEventTrack.PlayerFunnelStep(3);
            afterCloseCallback = ShowTutorial;
        }
        else
        {
            audio?.PlayInStartGame();
            afterCloseCallback = StartFirstGame;
        }
        Close(true);
    }

    public void ShowUIDailyReward()
    {
        PlayClick();
        Manager?.ShowUITipDailyCheckIn();
    }

    public void OnBtnShowAdGetReward()
    {
        if (AdSdk.Instance?.IsVideoReady() != true) return;
        PlayClick();
        Manager?.ShowRewardedVideo("RVDiamond", OnRewardedDiamonds);
    }

    public void InitBgTransform()
    {
        var manager = Manager;
        if (transformBg is null || manager is null) return;
        if (manager.isMatchWidth)
        {
            var safe = Screen.safeArea;
            if (safe.width <= 0f) return;
            var h = safe.height / safe.width / 1.7777778f * ReferenceHeight;
            if (h > TallHeight) transformBg.sizeDelta *= h / TallHeight;
        }
        else
        {
            transformBg.sizeDelta *= manager.Rate;
        }
    }

    public void AddListener()
    {
        SetBtnOnClick(btnPlay, StartGame);
        SetBtnOnClick(btnDailyReward, ShowUIDailyReward);
        SetBtnOnClick(btnDiamondReward, OnBtnShowAdGetReward);
    }

    /// <summary>The highest block of the stored game, or 1 (a 2) when no game is stored.</summary>
    public static int BestIndex(PlayerManager? players)
    {
        var game = players?.dataGame;
        if (game?.numMap is null) return 1;
        return Math.Max(1, game.dataSource.maxIndex.Item1);
    }

    private void ShowTutorial() => Manager?.ShowUITutorial(false);

    private void StartFirstGame() => Manager?.StartGame();

    private void OnRewardedDiamonds()
    {
        var players = Players;
        players?.AddDiamond(DataConfig.RVDiamond);
        if (players is not null) VekEventTrack.AssetGet(AssetKey.diamond, "watch ad reward", DataConfig.RVDiamond, players.GetDiamond());
        var to = goDiamond is null ? Vector3.Zero : goDiamond.position;
        AnimationManager.Instance?.PlayGetCoinAnimSmall(gameObject.rectTransform, gameObject.rectTransform.position, to, UpdateDiamond);
    }
}
