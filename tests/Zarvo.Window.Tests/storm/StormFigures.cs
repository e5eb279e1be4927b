using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>
/// The figures of a data folder that only ever grow (games started, highest block, best score, blocks made by value),
/// read the way the game's start reads them; a folder the store moved aside or a damaged record fails the read.
/// </summary>
public sealed record StormFigures(int GamesStarted, int HighestBlock, double BestScore, IReadOnlyDictionary<int, int> Made, int Diamonds)
{
    public int BlocksMade => Made.Values.Sum();

    /// <summary>None before the first write.</summary>
    public static StormFigures? Read(string data)
    {
        if (!File.Exists(Path.Combine(data, Zarvo.Engine.FilePreferenceStore.DefaultFileName))) return null;
        using var records = GameRecords.Open(data);
        var moved = GameRecords.MovedAside(data);
        if (moved.Length > 0) throw new InvalidDataException("the preferences file was moved aside as unreadable: " + string.Join(", ", moved));
        var player = records.GetChecked<DataPlayer>(DataConfig.Prefs_DataPlayer, out var badPlayer);
        var achieve = records.GetChecked<DataAchieve>(DataConfig.Prefs_DataAchieve, out var badAchieve);
        records.GetChecked<DataGame>(DataConfig.Prefs_DataGame, out var badGame);
        if (badPlayer || badAchieve || badGame)
            throw new InvalidDataException($"a record was damaged (player {badPlayer}, achievements {badAchieve}, game {badGame})");
        return new StormFigures(player?.playTimes ?? 0, player?.maxIndex ?? 1, achieve?.bestScore ?? 0,
            achieve?.numDict ?? new Dictionary<int, int>(), player?.diamond ?? 0);
    }

    /// <summary>What is lower now than it was on disk before: a restart that went back past the disk.</summary>
    public IEnumerable<string> WentBackFrom(StormFigures before)
    {
        if (GamesStarted < before.GamesStarted) yield return $"games started {before.GamesStarted} -> {GamesStarted}";
        if (HighestBlock < before.HighestBlock) yield return $"highest block {before.HighestBlock} -> {HighestBlock}";
        if (BestScore < before.BestScore) yield return $"best score {before.BestScore} -> {BestScore}";
        if (BlocksMade < before.BlocksMade) yield return $"blocks made {before.BlocksMade} -> {BlocksMade}";
        foreach (var (value, count) in before.Made)
            if (Made.GetValueOrDefault(value) < count) yield return $"made {value} {count} -> {Made.GetValueOrDefault(value)}";
    }
}

/// <summary>A storm's tally, printed and (with ZARVO_STORM_REPORT) appended to a file CI shows.</summary>
public sealed class StormReport(string name)
{
    public int Kills { get; set; }
    public int Restarts { get; set; }
    public List<string> Losses { get; } = new();

    public string Line(string more = "") =>
        $"{name}: kills {Kills}{more}, restarts {Restarts}, losses {Losses.Count}" + (Losses.Count > 0 ? ": " + string.Join("; ", Losses) : "");

    public void Publish(Xunit.Abstractions.ITestOutputHelper output, string more = "")
    {
        var line = Line(more);
        output.WriteLine(line);
        if (Environment.GetEnvironmentVariable("ZARVO_STORM_REPORT") is { Length: > 0 } path)
            lock (typeof(StormReport)) File.AppendAllText(path, line + Environment.NewLine);
    }
}
