using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Saves the game record once a move has changed the board, at the end of the frame, just before the
/// preference store copies its values for the writer. Milestone diamonds are credited (and stored at once) in
/// the frames after a release, when the board's record pair moves; the board is saved in that same frame, so the
/// stored board never lags the stored diamonds and a first 512 can't pay twice after a relaunch. Also saves once
/// the animation queue has gone idle after a move (props and doublings change the board without a merge).
/// </summary>
public sealed class GameSaveSystem : IFrameSystem
{
    /// <summary>After the tweens and routines that run the aftermath, before the store's copy.</summary>
    public const int SystemOrder = int.MaxValue - 1;

    private bool dirty;
    private bool watching;
    private (int, int) savedRange;
    private (int, int) savedMax;

    static GameSaveSystem() => World.OnReset(() => Instance = null);

    public static GameSaveSystem? Instance { get; private set; }

    /// <summary>Saves made so far (each one a whole game record).</summary>
    public int Saves { get; private set; }

    public int Order => SystemOrder;

    public static GameSaveSystem EnsureRegistered()
    {
        if (Instance is not null) return Instance;
        Instance = new GameSaveSystem();
        World.AddSystem(Instance);
        return Instance;
    }

    /// <summary>The board changed: save at the end of this frame and follow the presentation until it settles.</summary>
    public void MarkMove()
    {
        dirty = true;
        watching = true;
    }

    public void Tick(IClock clock)
    {
        if (!watching && !SequenceQueue.playing) return;
        var game = UIManager.Instance?.uiGame;
        if (game is null) return;
        if (SequenceQueue.playing)
        {
            watching = true;
            if (!dirty) dirty = RecordPairMoved(game);
        }
        else
        {
            // The queue has settled: one last save picks up whatever the presentation's steps changed.
            dirty = true;
            watching = false;
        }
        if (!dirty) return;
        dirty = false;
        Save(game);
    }

    private bool RecordPairMoved(UIGame game)
    {
        var map = game.uiGameBoard?.map;
        if (map is null) return false;
        var (range, max) = map.GetRecordPair();
        return range != savedRange || max != savedMax;
    }

    private void Save(UIGame game)
    {
        grid ??= new int[DataConfig.mapSize.Item1, DataConfig.mapSize.Item2];
        if (game.CopyBoardInto(grid, pair))
        {
            // The common case, after every move: the board through reused buffers.
            PlayerManager.Instance?.SaveGame(game.GetScore(), grid, pair);
            (savedRange, savedMax) = (pair.indexRange, pair.maxIndex);
            Saves++;
            return;
        }
        if (game.GetNumMap() is null) return;
        UIManager.Instance?.SaveGame();
        var source = game.GetDataSource();
        if (source is not null) (savedRange, savedMax) = (source.indexRange, source.maxIndex);
        Saves++;
    }

    private int[,]? grid;
    private readonly DataSource pair = new();
}
