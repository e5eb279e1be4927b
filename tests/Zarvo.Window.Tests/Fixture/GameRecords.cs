using Vek;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>
/// A data folder's stored records, read and written through the game's own store and record types, while no game
/// runs on the folder. The game's record calls go through the process-wide preferences, so one folder is open at a
/// time in this process.
/// </summary>
public sealed class GameRecords : IDisposable
{
    private static readonly Lock Gate = new();
    private readonly FilePreferenceStore store;
    private readonly IPreferenceStore previous;

    private GameRecords(string folder)
    {
        Gate.Enter();
        previous = Preferences.Store;
        store = new FilePreferenceStore(folder);
        Preferences.Store = store;
    }

    public static GameRecords Open(string folder) => new(folder);

    /// <summary>One record of a folder, or none when it is missing or unreadable.</summary>
    public static T? Read<T>(string folder, string key)
    {
        using var records = Open(folder);
        return records.Get<T>(key);
    }

    public static DataGame ReadGame(string folder) =>
        Read<DataGame>(folder, DataConfig.Prefs_DataGame) ?? throw new InvalidOperationException("no saved game in " + folder);

    public static DataPlayer ReadPlayer(string folder) =>
        Read<DataPlayer>(folder, DataConfig.Prefs_DataPlayer) ?? throw new InvalidOperationException("no player record in " + folder);

    public T? Get<T>(string key) => DataSaver.Load<T>(key);

    public bool Has(string key) => Preferences.HasKey(key);

    public void Put<T>(string key, T record) => DataSaver.Save(key, record);

    public void Delete(string key)
    {
        Preferences.DeleteKey(key);
        Preferences.Save();
    }

    public void Dispose()
    {
        try
        {
            if (!store.Flush()) throw new IOException("records not written: " + store.WriteProblem);
            store.Dispose();
        }
        finally
        {
            Preferences.Store = previous;
            Gate.Exit();
        }
    }
}
