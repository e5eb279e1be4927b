using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Tells the player, once a run, when progress stops reaching the disk (a read-only folder, a full disk, a
/// folder where the file should be): a log warning alone would let a whole session be lost unseen. The store
/// goes on retrying in the background; a later success needs no word.
/// </summary>
public sealed class SaveProblemNotice : IFrameSystem
{
    public const string Prefix = "Progress can't be saved:";

    /// <summary>Longest folder text on the toast's last line; a longer path keeps its end.</summary>
    public const int FolderChars = 40;

    /// <summary>Long enough to read a folder's path.</summary>
    public const float DisplaySeconds = 6f;

    static SaveProblemNotice() => World.OnReset(() => Instance = null);

    public static SaveProblemNotice? Instance { get; private set; }

    /// <summary>The text shown, or null while nothing has gone wrong.</summary>
    public string? Shown { get; private set; }

    public int Order => GameSaveSystem.SystemOrder - 1;

    public static SaveProblemNotice EnsureRegistered()
    {
        if (Instance is not null) return Instance;
        Instance = new SaveProblemNotice();
        World.AddSystem(Instance);
        return Instance;
    }

    /// <summary>Three short lines, so the toast fits a phone-sized window: the prefix, why, and the folder.</summary>
    public static string Text(string problem, string folder) =>
        Prefix + "\n" + problem + "\n" + (folder.Length <= FolderChars ? folder : "…" + folder[^(FolderChars - 1)..]);

    public void Tick(IClock clock)
    {
        if (Shown is not null || Preferences.Store is not FilePreferenceStore store) return;
        var problem = store.WriteProblem;
        if (problem is null) return;
        var manager = UIManager.Instance;
        if (manager is null) return;
        Shown = Text(problem, store.FolderPath);
        manager.ShowMessageFor(Shown, DisplaySeconds);
    }
}
