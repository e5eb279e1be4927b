using System.Collections;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The game screen on a board one merge away from a milestone, to look at its dialog: once the board has dropped in,
/// the two marked blocks merge as a finger would release them, and the dialog opens as in play. Variants: the first
/// 512 (unlock), a second 512 (doubling offer), the first 2048 on a fresh range (unlock, then the new and the retired
/// value), and a merge past the notation (the "∞" unlock).
/// </summary>
public static class MilestoneScene
{
    public static void BuildUnlock(SceneContext context) => Build(Pair(8), new DataSource(), 0);

    public static void BuildDouble(SceneContext context) =>
        Build(Pair(8, (0, 4, 9)), new DataSource((6, 1), (9, 1)), 400);

    public static void BuildNewBlock(SceneContext context) =>
        Build(Pair(10, (2, 2, 1), (5, 3, 1)), new DataSource(), 0, dismissUnlock: true);

    public static void BuildRetired(SceneContext context) =>
        Build(Pair(10, (2, 2, 1), (5, 3, 1)), new DataSource(), 0, dismissUnlock: true, dismissAdded: true);

    public static void BuildInfinity(SceneContext context) => Build(Pair(601), new DataSource((6, 1), (601, 1)), 0);

    private static void Build(int[,] grid, DataSource source, int diamonds, bool dismissUnlock = false, bool dismissAdded = false)
    {
        UiKit.BoldFont = AppFonts.Bold;
        UiKit.RegularFont = AppFonts.Regular;
        PlayerManager.Instance!.Init();
        SettingManager.Instance?.Init();
        SettingManager.Instance?.SetTheme(SettingManager.ThemeDark);
        DataColor.LoadColorConfig(SettingManager.ThemeDark);
        if (diamonds > 0) PlayerManager.Instance.AddDiamond(diamonds);
        var manager = ShellScene.Build();
        manager.Init();
        manager.uiLoading?.gameObject.SetActive(false);
        var game = manager.uiGame!;
        game.Show(false);
        var driver = new GameObject("MilestoneDriver").AddComponent<Driver>();
        driver.game = game;
        driver.grid = grid;
        driver.source = source;
        driver.dismissUnlock = dismissUnlock;
        driver.dismissAdded = dismissAdded;
    }

    /// <summary>A board without neighbours of equal value except two blocks of the index at the bottom left.</summary>
    private static int[,] Pair(int index, params (int X, int Y, int Index)[] cells)
    {
        var grid = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++) grid[x, y] = 3 + (y + 2 * x) % 5;
        grid[7, 0] = index;
        grid[7, 1] = index;
        foreach (var (x, y, i) in cells) grid[x, y] = i;
        return grid;
    }

    private sealed class Driver : Component
    {
        public UIGame? game;
        public int[,]? grid;
        public DataSource? source;
        public bool dismissUnlock;
        public bool dismissAdded;
        protected override void Start() => this.StartRoutine(Run());

        // The pair merges once the board has dropped in; the dialogs it opens are confirmed after they have been
        // on screen long enough to look at.
        private IEnumerator Run()
        {
            yield return new WaitUntil(() => game?.uiGameBoard is not null);
            var board = game!.uiGameBoard!;
            var dealtAt = World.Clock.Time;
            board.Init(source, grid);
            game.StartGame();
            yield return new WaitUntil(() => World.Clock.Time - dealtAt > 2.6 && !board.IsDrawingLineAnim());
            var map = board.map!;
            map.AddtoMergeList(Id(board, 7, 0));
            map.AddtoMergeList(Id(board, 7, 1));
            board.OnPointerUp(new PointerEventData());
            if (dismissUnlock) this.StartRoutine(Confirm<UITipUnLockBlock>(dealtAt + 5.0, d => d.IsClosing, d => d.OnBtnConfirm()));
            if (dismissAdded) this.StartRoutine(Confirm<UITipAddNewBlock>(dealtAt + 9.0, d => d.IsClosing, d => d.OnBtnConfirm()));
        }

        private static IEnumerator Confirm<T>(double after, Func<T, bool> closing, Action<T> confirm) where T : Component
        {
            T? open = null;
            yield return new WaitUntil(() =>
            {
                open = UIManager.Instance?.floatCanvas?.gameObject.GetComponentInChildren<T>();
                return open is not null && !closing(open) && World.Clock.Time > after;
            });
            confirm(open!);
        }

        private static int Id(UIGameBoard board, int x, int y)
        {
            foreach (var view in board.itemBlockDic.Values)
                if (view.X == x && view.Y == y) return view.Id;
            return -1;
        }
    }
}
