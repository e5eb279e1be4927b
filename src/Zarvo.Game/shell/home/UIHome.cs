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
        ColourLogo();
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
        if (textScore is not null) textScore.text = UITopGameInfo.FormatScore(players?.GetBestScore() ?? 0d);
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

    public void InitBgTransform() => FitBackground();

    /// <summary>The logo's blocks in the board's own colours for their values.</summary>
    private void ColourLogo()
    {
        var logo = gameObject.Find("Logo");
        if (logo is null) return;
        for (var index = 1; index <= 4; index++)
        {
            var block = logo.Find("Block" + CalculatorZarvo.DisplayStr(index));
            var face = block?.GetComponent<Image>();
            if (face is null) continue;
            face.color = DataColor.GetColor(index);
            var text = block!.GetComponentInChildren<Text>();
            if (text is not null) text.color = DataColor.GetTextColor(index);
        }
    }

    /// <summary>Wider than this (width over height), home puts its logo beside the card and the buttons.</summary>
    public const float WideAspect = 1.2f;

    // The parts that move between the two arrangements, with their authored (tall) places.
    private static readonly string[] Arranged = { "Logo", "BestCard", "btnPlay", "btnDiamondReward", "btnDailyReward", "DiamondBar" };
    private static readonly Vector2[] WidePlaces =
    {
        new(-360f, 40f), new(330f, 190f), new(330f, -36f), new(330f, -178f),
        new(-560f, HomeTemplate.TopRowY), new(500f, HomeTemplate.TopRowY),
    };
    private Vector2[]? tallPlaces;

    /// <summary>Tall: one column. Wide: the logo on the left, the best card and the buttons on the right.</summary>
    public void Arrange(bool wide)
    {
        if (tallPlaces is null)
        {
            tallPlaces = new Vector2[Arranged.Length];
            for (var i = 0; i < Arranged.Length; i++) tallPlaces[i] = gameObject.Find(Arranged[i])?.rectTransform.anchoredPosition ?? Vector2.Zero;
        }
        for (var i = 0; i < Arranged.Length; i++)
        {
            var part = gameObject.Find(Arranged[i])?.rectTransform;
            if (part is not null) part.anchoredPosition = wide ? WidePlaces[i] : tallPlaces[i];
        }
    }

    private Vector2? authoredBgSize;

    /// <summary>Sizes the backdrop for the window as it is now, from its authored size (the window may have been resized).</summary>
    public void FitBackground()
    {
        var manager = Manager;
        if (manager is null) return;
        Arrange((float)Screen.width / Math.Max(1, Screen.height) >= WideAspect);
        if (transformBg is null) return;
        authoredBgSize ??= transformBg.sizeDelta;
        var size = authoredBgSize.Value;
        if (manager.isMatchWidth)
        {
            var safe = Screen.safeArea;
            if (safe.width <= 0f) return;
            var h = safe.height / safe.width / 1.7777778f * ReferenceHeight;
            transformBg.sizeDelta = h > TallHeight ? size * (h / TallHeight) : size;
        }
        else
        {
            transformBg.sizeDelta = size * manager.Rate;
        }
    }

    public void AddListener()
    {
        SetBtnOnClick(btnPlay, StartGame);
        SetBtnOnClick(btnDailyReward, ShowUIDailyReward);
        SetBtnOnClick(btnDiamondReward, OnBtnShowAdGetReward);
    }

    /// <summary>
    /// The highest block of the stored game: its milestone record or, before its first merge (a replayed board),
    /// the highest value dealt on it; 1 (a 2) when no game is stored.
    /// </summary>
    public static int BestIndex(PlayerManager? players)
    {
        var game = players?.dataGame;
        if (game?.numMap is null) return 1;
        var best = Math.Max(1, game.dataSource.maxIndex.Item1);
        foreach (var index in game.numMap) best = Math.Max(best, index);
        return best;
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
