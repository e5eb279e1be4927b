using System.Collections;
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The game screen: owns the board view, the top panel and the two prop buttons. Starts a saved or a new game,
/// replays, leaves for home, prices the props by the highest block of the game, offers diamonds for a video,
/// opens the pause dialog and follows the theme. Every button (and the back key) waits while the board moves.
/// </summary>
public partial class UIGame : UIDialog, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Button? btnPause;
    public Button? btnDiamondReward;
    public UITopGameInfo? uiTopGameInfo;
    public UIGameBoard? uiGameBoard;
    public UIPropsBtn? propSwap;
    public UIPropsBtn? propHammer;
    public Text? textAdReward;
    public CanvasGroup? videoButtonCG;
    public Image? imgBg;
    public Image[] imgButtonBgs = Array.Empty<Image>();
    public Sprite? spriteBtnLight;
    public Sprite? spriteBtnDark;
    public RectTransform? rectTransformBottomBtn;
    public int propCost;
    public int maxIndex;

    private bool setUp;
    private Callback<bool>? themeListener;

    /// <summary>The stored price of either prop at the given highest index: 150 up to 2048, then 20 per index above 6.</summary>
    public static int PropCostFor(int index) => Economy.PropCostFor(index);

    protected override void Start()
    {
        SetupBoard();
        AddListener();
        LayoutScreen();
    }

    private Vector2 laidOutFor;

    /// <summary>Lays the screen out for its current size; a built board follows once it is still.</summary>
    public void LayoutScreen()
    {
        var size = gameObject.rectTransform.rect.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        laidOutFor = size;
        GameScreenLayout.Apply(this, size);
        relayoutBoard = uiGameBoard is { init: true };
    }

    private bool relayoutBoard;
    private bool propButtonsHidden;

    /// <summary>A resized window lays the screen out again; the board re-fits once nothing on it moves.</summary>
    protected override void Update()
    {
        if (gameObject.rectTransform.rect.size != laidOutFor) LayoutScreen();
        // While a prop waits its panel stands where the buttons are: they step aside instead of peeking out.
        var pending = IsPropPending();
        if (pending != propButtonsHidden)
        {
            propButtonsHidden = pending;
            propHammer?.gameObject.SetActive(!pending);
            propSwap?.gameObject.SetActive(!pending);
        }
        if (!relayoutBoard || uiGameBoard is null || uiGameBoard.IsDrawingLineAnim()) return;
        relayoutBoard = false;
        uiGameBoard.Relayout();
    }

    protected override void OnEnable()
    {
        themeListener ??= UpdateSkin;
        ThemeManager.ThemeChanged += themeListener;
    }

    protected override void OnDisable()
    {
        if (themeListener is not null) ThemeManager.ThemeChanged -= themeListener;
    }

    public override void Show(bool playAnim = true)
    {
        base.Show(playAnim);
        VekEventTrack.PageViewTime(PageKey.game_page);
        RefreshVideoButton();
        var dark = ThemeManager.IsDark;
        UpdateSkin(dark);
        VekZarvoAnalyics.Instance?.LogUserThemeBegin(dark);
    }

    /// <summary>The board's services and its four hooks; done once, before the first game starts.</summary>
    public void SetupBoard()
    {
        if (setUp || uiGameBoard is null) return;
        setUp = true;
        if (!uiGameBoard.init) uiGameBoard.UseServices(new GameBoardServices());
        uiGameBoard.SetCallBack(OnMergePreview);
        uiGameBoard.SetCancelCB(OnMerged);
        uiGameBoard.SetCheckNoMoreMoveCallback(CheckNoMoreMove);
        // A combo's diamonds are credited at once; the shown count catches up when their flight lands.
        uiGameBoard.onRewardLanded = UpdateDiamond;
    }

    public void AddListener()
    {
        SetBtnOnClick(btnPause, OnBtnShowUITipPuase);
        SetBtnOnClick(btnDiamondReward, OnBtnShowAdGetReward);
    }

    /// <summary>The prop row's height in the phone layout: wider screens than 9:16 (up to 1:1) lift it a little.</summary>
    public static float BottomRowY(int width, int height)
    {
        var r = (float)width / height / 0.5625f;
        return r >= 0.89f && r <= 1.0001f ? r * 154.54546f - 219.54f : -82f;
    }

    public void StartGame()
    {
        SetupBoard();
        if (uiGameBoard is not { init: true })
        {
            // The board reads its area once when it is built: size the canvas to the window first.
            Canvas.ForceUpdateCanvases();
            LayoutScreen();
        }
        uiGameBoard?.SetBoardOn(true);
        if (uiGameBoard is { init: true })
        {
            UpdateTopInfoShow();
            return;
        }
        var players = Players;
        var record = players?.GetDataGame() ?? new DataGame();
        uiTopGameInfo?.Init(record.score);
        uiGameBoard?.Init(record.dataSource, record.numMap);
        CheckNoMoreMoveAfterDropIn();
        maxIndex = record.dataSource.maxIndex.Item1;
        SetPropCost(maxIndex);
        SetupProps();
        if (!record.newData) return;
        VekEventTrack.GameStart();
        players?.AddPlayTimes();
        // The new board is the saved game from now on: a relaunch before the first move finds it.
        GameSaveSystem.Instance?.MarkMove();
    }

    public void ReplayGame(DataSource? dataSource)
    {
        dataSource ??= new DataSource();
        DropPendingProp();
        ReportFigures("Replay");
        uiGameBoard?.SetBoardOn(true);
        uiTopGameInfo?.Init(0);
        uiGameBoard?.RestartGame(dataSource);
        CheckNoMoreMoveAfterDropIn();
        maxIndex = dataSource.maxIndex.Item1;
        SetPropCost(maxIndex);
        RefreshProps();
        var players = Players;
        players?.AddPlayTimes();
        VekEventTrack.GameComplete();
        players?.ResetAnalyticsData();
        Manager?.SaveGame();
        AdHelper.Instance?.ShowInterstitial();
    }

    public void QuitGame() => uiGameBoard?.SetBoardOn(false);

    public void ShowUIHome()
    {
        DropPendingProp();
        Manager?.SaveGame();
        uiGameBoard?.SetBoardOn(false);
        VekEventTrack.PageView(PageKey.home_page, PageKey.game_page);
        afterCloseCallback = OnClosedForHome;
        Close(true);
    }

    private void OnClosedForHome() => Manager?.ShowHome();

    public void OnGameActionCallback(UIGameAction action)
    {
        switch (action)
        {
            case UIGameAction.Replay:
                DropPendingProp();
                QuitGame();
                ReplayGame(new DataSource());
                break;
            case UIGameAction.tempReplay:
                DropPendingProp();
                QuitGame();
                ShowRestartFrom(Players?.GetMaxIndex() ?? 1);
                break;
            case UIGameAction.BackToHome:
                ShowUIHome();
                break;
        }
    }

    public void OnUsePropActionCallBack(PropType type, UIPropAction action)
    {
        if (IsBoardBusy()) return;
        switch (action)
        {
            case UIPropAction.Use:
                UseProp(type);
                break;
            case UIPropAction.Cancel:
                uiGameBoard?.CancelUseProp();
                break;
            case UIPropAction.UnUseable:
                Manager?.ShowMessage("NOT ENOUGH DIAMOND");
                break;
        }
    }

    public void SetupProps()
    {
        propHammer?.Init(PropType.hammer, propCost, OnUsePropActionCallBack);
        propSwap?.Init(PropType.swap, propCost, OnUsePropActionCallBack);
    }

    public void RefreshProps()
    {
        propHammer?.Set(propCost);
        propSwap?.Set(propCost);
    }

    /// <summary>Prices both props by the highest index; true when the price changed.</summary>
    public bool SetPropCost(int index)
    {
        var cost = PropCostFor(index);
        if (cost == propCost) return false;
        propCost = cost;
        return true;
    }

    public void UpdateMaxIndexInfo(int index)
    {
        if (index > maxIndex) maxIndex = index;
        if (SetPropCost(maxIndex)) RefreshProps();
    }

    public void UpdateTopInfoShow() => uiTopGameInfo?.UpdateShow();

    public void UpdateDiamond(int count) => uiTopGameInfo?.UpdateDiamond(count);

    public void UpdateSkin(bool isDark)
    {
        var palette = ThemePalette.For(isDark);
        if (imgBg is not null) imgBg.color = isDark ? palette.Background : Color.white;
        if (textAdReward is not null) textAdReward.color = isDark ? Color.white : Color.black;
        var sprite = isDark ? spriteBtnDark : spriteBtnLight;
        for (var i = 0; i < imgButtonBgs.Length; i++)
        {
            imgButtonBgs[i].sprite = sprite;
            imgButtonBgs[i].color = palette.Raised;
        }
        propHammer?.UpdateSkin(isDark);
        propSwap?.UpdateSkin(isDark);
        uiTopGameInfo?.UpdateSkin(isDark);
        uiGameBoard?.UpdateSkin(isDark);
        // The board's panel is the screen's scene data: a soft tone under the blocks in either theme.
        var boardBg = uiGameBoard?.boardBg?.gameObject.GetComponent<Image>();
        if (boardBg is not null) boardBg.color = isDark ? palette.Panel : palette.Raised;
    }

    public void ResetBlocksColor() => uiGameBoard?.ResetBlocksColor();

    public virtual double GetScore() => uiTopGameInfo?.totalScore ?? 0d;

    /// <summary>None until the board has been built.</summary>
    public virtual int[,]? GetNumMap() => uiGameBoard is { init: true } ? uiGameBoard.GetNumMap() : null;

    public List<int>? GetIndexList() => uiGameBoard?.GetIndexList();

    public virtual DataSource? GetDataSource() => uiGameBoard?.GetDataSource();

    /// <summary>
    /// Copies the built board and its record pair into the caller's buffers, allocating nothing (the save after
    /// every move); false until the board is built or when the grid is not the board's size.
    /// </summary>
    public bool CopyBoardInto(int[,] grid, DataSource source)
    {
        if (uiGameBoard is not { init: true, map: { } map }) return false;
        if (!map.CopyNumMap(grid)) return false;
        (source.indexRange, source.maxIndex) = map.GetRecordPair();
        return true;
    }

    public RectTransform? goDiamond => uiTopGameInfo?.goDiamond;

    /// <summary>
    /// The pause dialog, unless something floats above the game or the board is moving: a pause taken in the middle
    /// of a merge would let a replay or the way home act on a board that is still animating.
    /// </summary>
    public override void BackKey()
    {
        if (DropKeyboardChain()) return;
        if (IsBoardBusy() || IsPropPending()) return;
        floatSonDialog.RemoveAll(static son => Component.IsNone(son));
        if (floatSonDialog.Count == 0) OpenPause();
    }

    /// <summary>Refused while a prop waits for its target: its panel's close button is the way out.</summary>
    public void OnBtnShowUITipPuase()
    {
        if (IsBoardBusy() || IsPropPending()) return;
        PlayClick();
        OpenPause();
    }

    protected virtual void OpenPause()
    {
        RefreshVideoButton();
        Manager?.ShowUITipPause(maxIndex, OnGameActionCallback);
    }

    public void OnBtnShowAdGetReward()
    {
        if (IsBoardBusy()) return;
        PlayClick();
        if (AdSdk.Instance?.IsVideoReady() != true) return;
        Manager?.ShowRewardedVideo("RVDiamond", OnVideoRewarded);
    }

    private void OnVideoRewarded()
    {
        var players = Players;
        players?.AddDiamond(DataConfig.RVDiamond);
        if (players is not null) VekEventTrack.AssetGet(AssetKey.diamond, "watch ad reward", DataConfig.RVDiamond, players.GetDiamond());
        var target = goDiamond;
        var parent = Manager?.floatCanvas?.gameObject.rectTransform;
        if (target is null || parent is null)
        {
            OnVideoDiamondsLanded();
            return;
        }
        var centre = parent.position;
        AnimationManager.Instance?.PlayGetCoinAnimSmall(parent, centre, target.position, OnVideoDiamondsLanded);
    }

    private void OnVideoDiamondsLanded() => UpdateDiamond(DataConfig.RVDiamond);

    public void RefreshVideoButton()
    {
        if (videoButtonCG is not null) videoButtonCG.alpha = AdSdk.Instance?.IsVideoReady() == true ? 1f : 0.5f;
    }

    /// <summary>Longest the out-of-moves dialog waits for the board to come to rest and the score to finish rolling.</summary>
    public const float NoMoreMoveWaitLimit = 3f;

    private Routine? noMoreMoveWait;

    /// <summary>
    /// Out of moves: the rescue dialog with the board's highest block, once the last blocks have landed and the score
    /// has rolled to its final figure, so the player sees the board and the score the dialog is about.
    /// </summary>
    public void CheckNoMoreMove(bool result)
    {
        if (!result || !isActiveAndEnabled || noMoreMoveWait is { IsRunning: true }) return;
        noMoreMoveWait = this.StartRoutine(OpenNoMoreMoveWhenStill());
    }

    private IEnumerator OpenNoMoreMoveWhenStill()
    {
        var until = World.Clock.Time + NoMoreMoveWaitLimit;
        while (World.Clock.Time < until && (uiGameBoard?.IsSettling() == true || uiTopGameInfo?.IsRolling == true)) yield return null;
        if (!isActiveAndEnabled || uiGameBoard?.map?.IsNoMoreMove != true) yield break;
        OpenNoMoreMove(uiGameBoard.GetBlockMaxIndex());
    }

    /// <summary>The developer panel's jump: the dialog at once, whatever the board holds.</summary>
    public void DebugShowNoMoreMove() => OpenNoMoreMove(uiGameBoard?.GetBlockMaxIndex() ?? 1);

    // The whole play area takes touches for the board: a chain may start on the score card or in a margin and
    // drag into the blocks.
    public void OnPointerDown(PointerEventData eventData) => uiGameBoard?.OnPointerDown(eventData);

    public void OnDrag(PointerEventData eventData) => uiGameBoard?.OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData) => uiGameBoard?.OnPointerUp(eventData);

    /// <summary>Closing the window sends the app away for good: the board goes to the record first.</summary>
    protected override void OnApplicationQuit() => Manager?.SaveGame();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && GetNumMap() is not null) ReportFigures("pause");
    }

    private void ReportFigures(string type)
    {
        var score = (int)Math.Min(GetScore(), VekZarvoAnalyics.MaxReportedScore);
        VekZarvoAnalyics.Instance?.LogScoreRange(type, score);
        VekZarvoAnalyics.Instance?.LogMaxBlockValue(type, uiGameBoard?.GetBlockMaxIndex() ?? 1);
    }

    private bool IsBoardBusy() => uiGameBoard?.IsDrawingLineAnim() == true;

    private bool IsPropPending() => uiGameBoard is { usingProp: not PropType.none };

    /// <summary>
    /// Leaving this board (replay, home) ends a prop that still waits for its target and the out-of-moves dialog
    /// hidden behind a rescue: neither belongs to the next board, and nothing has been charged.
    /// </summary>
    private void DropPendingProp()
    {
        if (uiGameBoard is not null)
        {
            uiGameBoard.CancelUseProp();
            uiGameBoard.SetUsingPropCallback(null);
        }
        var ui = Manager;
        if (ui is null) return;
        ui.CloseUITipGameProps();
        ui.TipNoMoreMove?.Dismiss();
    }

    private void OnMergePreview(int index) => uiTopGameInfo?.ShowTempMerge(index);

    private void OnMerged(double score, int index)
    {
        uiTopGameInfo?.AddUpScore(score);
        UpdateMaxIndexInfo(index);
        GameSaveSystem.Instance?.MarkMove();
    }
}
