using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Saves the game record at the end of a frame in which the board said so, just before the preference store
/// copies its values for the writer: a move was made, the move changed the spawn range or the record pair, or the
/// animation queue went idle. Milestone diamonds are credited (and stored at once) in the frames after a release,
/// when the record pair moves; the board is saved in that same frame, so the stored board never lags the stored
/// diamonds and a first 512 can't pay twice after a relaunch. The idle save picks up what props and doublings
/// changed without a merge.
/// </summary>
public sealed class GameSaveSystem : IFrameSystem
{
    /// <summary>After the tweens and routines that run the aftermath, before the store's copy.</summary>
    public const int SystemOrder = int.MaxValue - 1;

    private static readonly Action onDrained = OnQueueDrained;

    private bool dirty;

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
        SequenceQueue.Drained -= onDrained;
        SequenceQueue.Drained += onDrained;
        return Instance;
    }

    /// <summary>The board changed: save at the end of this frame.</summary>
    public void MarkMove() => dirty = true;

    /// <summary>The board's spawn range or record pair moved.</summary>
    public static void OnBoardRecordChanged()
    {
        if (Instance is not null) Instance.dirty = true;
    }

    private static void OnQueueDrained()
    {
        if (Instance is not null) Instance.dirty = true;
    }

    public void Tick(IClock clock)
    {
        if (!dirty) return;
        var game = UIManager.Instance?.uiGame;
        if (game is null) return;
        dirty = false;
        Save(game);
    }

    private void Save(UIGame game)
    {
        grid ??= new int[DataConfig.mapSize.Item1, DataConfig.mapSize.Item2];
        if (game.CopyBoardInto(grid, pair))
        {
            // The common case, after every move: the board through reused buffers.
            PlayerManager.Instance?.SaveGame(game.GetScore(), grid, pair);
            Saves++;
            return;
        }
        if (game.GetNumMap() is null) return;
        UIManager.Instance?.SaveGame();
        Saves++;
    }

    private int[,]? grid;
    private readonly DataSource pair = new();
}
