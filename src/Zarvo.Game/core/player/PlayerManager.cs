using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vek;

namespace Zarvo.Game;

/// <summary>
/// The player's three records for the whole run, and one operation per change; each change saves the
/// record it touched before returning. The board itself is saved only through <see cref="SaveGame"/>.
/// </summary>
public sealed class PlayerManager : Singleton<PlayerManager>
{
    public DataPlayer? dataPlayer;
    public DataGame? dataGame;
    public DataAchieve? dataAchieve;

    private DataPlayer Player
    {
        get
        {
            if (dataPlayer is null) LoadBeforeUse();
            return dataPlayer!;
        }
    }

    private DataGame Game
    {
        get
        {
            if (dataGame is null) LoadBeforeUse();
            return dataGame!;
        }
    }

    private DataAchieve Achieve
    {
        get
        {
            if (dataAchieve is null) LoadBeforeUse();
            return dataAchieve!;
        }
    }

    /// <summary>Loads player, game and achievements in that order; a missing or unreadable one starts on defaults, saved at once.</summary>
    public void Init()
    {
        dataPlayer = LoadOrCreate(DataConfig.Prefs_DataPlayer, DataPlayer.Default, RecordChecks.Player);
        dataGame = LoadOrCreate(DataConfig.Prefs_DataGame, static () => new DataGame(), RecordChecks.Game);
        dataAchieve = LoadOrCreate(DataConfig.Prefs_DataAchieve, DataAchieve.Default, RecordChecks.Achieve);
    }

    // The records are owned here and every change is saved: their JSON is written once per frame however many
    // saves a move makes.

    public void SaveDataPlayer()
    {
        if (dataPlayer is not null) DataSaver.SaveOwned(DataConfig.Prefs_DataPlayer, dataPlayer);
    }

    public void SaveDataGame()
    {
        if (dataGame is not null) DataSaver.SaveOwned(DataConfig.Prefs_DataGame, dataGame);
    }

    public void SaveDataAchieve()
    {
        if (dataAchieve is not null) DataSaver.SaveOwned(DataConfig.Prefs_DataAchieve, dataAchieve);
    }

    // Player record.

    public void SetPlayerName(string name)
    {
        Player.name = name ?? "";
        SaveDataPlayer();
    }

    public void SetAvatorId(int id)
    {
        Player.avatorId = id;
        SaveDataPlayer();
    }

    public void SetAdsFree(bool flag)
    {
        Player.adsFree = flag;
        SaveDataPlayer();
    }

    public string GetPlayerName() => Player.name;

    public int GetPlayerAvatorId() => Player.avatorId;

    public bool GetAdsFree() => Player.adsFree;

    public void AddDiamond(int count)
    {
        Player.diamond += count;
        SaveDataPlayer();
    }

    /// <summary>Never below 0; callers check <see cref="CanUseDiamond"/> first.</summary>
    public void UseDiamond(int count)
    {
        Player.diamond = Math.Max(Player.diamond - count, 0);
        SaveDataPlayer();
    }

    public bool CanUseDiamond(int count) => Player.diamond >= count;

    public int GetDiamond() => Player.diamond;

    /// <summary>The developer panel's diamond field; a player's build (no --dev) changes nothing.</summary>
    public void DebugSetDiamond(int count)
    {
        if (!DevMode.Enabled) return;
        Player.diamond = Math.Max(0, count);
        SaveDataPlayer();
    }

    public void AddPlayTimes()
    {
        Player.playTimes += 1;
        SaveDataPlayer();
    }

    public int GetPlayTimes() => Player.playTimes;

    /// <summary>The player has never started a game.</summary>
    public bool IsGreenHand() => Player.playTimes <= 0;

    public void SaveNewMaxIndex(int index)
    {
        if (index <= Player.maxIndex) return;
        Player.maxIndex = index;
        SaveDataPlayer();
    }

    public int GetMaxIndex() => Player.maxIndex;

    // Game record.

    public DataGame GetDataGame() => Game;

    public DataAchieve GetDataAchieve() => Achieve;

    public DataGameAnalyticsInfo GetGameAnalyticsInfo() => Game.dataAnalytics;

    public void SaveGame(double score, int[,]? numMap, DataSource? dataSource)
    {
        Game.SetData(score, numMap, dataSource);
        SaveDataGame();
    }

    public void SetBestScore(double score)
    {
        if (!(score > Game.bestScore)) return;
        Game.bestScore = score;
        SaveDataGame();
        SetNewRecord();
    }

    public void SetNewRecord()
    {
        if (Game.dataAnalytics.gameResult) return;
        Game.dataAnalytics.gameResult = true;
        SaveDataGame();
    }

    public void ResetAnalyticsData()
    {
        Game.dataAnalytics = new DataGameAnalyticsInfo();
        SaveDataGame();
    }

    public void SetComboNum(int combo)
    {
        if (combo <= Game.dataAnalytics.comboNum) return;
        Game.dataAnalytics.comboNum = combo;
        SaveDataGame();
    }

    public void AddWrongCount()
    {
        Game.dataAnalytics.wrongCount += 1;
        SaveDataGame();
    }

    public void AddUseSmash()
    {
        Game.dataAnalytics.useSmash += 1;
        SaveDataGame();
    }

    public void AddUseExchange()
    {
        Game.dataAnalytics.useExchange += 1;
        SaveDataGame();
    }

    public void AddWatchAd()
    {
        Game.dataAnalytics.watchAd += 1;
        SaveDataGame();
    }

    public void SetMaxNumber(int maxPow, string maxNumber)
    {
        var info = Game.dataAnalytics;
        if (maxPow <= info.maxPow) return;
        info.maxPow = maxPow;
        info.maxNumber = maxNumber ?? "";
        SaveDataGame();
    }

    public void SetIsUseTool()
    {
        if (Game.dataAnalytics.isUseTool) return;
        Game.dataAnalytics.isUseTool = true;
        SaveDataGame();
    }

    // Achievements record.

    public int GetCountByIndex(int index) => Achieve.numDict.TryGetValue(index, out var count) ? count : 0;

    /// <summary>Counts a made block toward its notation tier; a block with no tier key changes nothing.</summary>
    public void AddUpAchieve(int index)
    {
        var key = CalculatorZarvo.GetFlagStrByPower(index);
        ref var tally = ref CollectionsMarshal.GetValueRefOrNullRef(Achieve.notationDict, key);
        if (Unsafe.IsNullRef(ref tally)) return;
        tally++;
        SaveDataAchieve();
    }

    public void AddUpBlockNum(int index)
    {
        CollectionsMarshal.GetValueRefOrAddDefault(Achieve.numDict, index, out _)++;
        SaveDataAchieve();
    }

    /// <summary>True when the score is a new best (stored and saved).</summary>
    public bool SaveBestScore(double score)
    {
        if (!(score > Achieve.bestScore)) return false;
        Achieve.bestScore = score;
        SaveDataAchieve();
        return true;
    }

    public double GetBestScore() => Achieve.bestScore;

    // Loading.

    private void LoadBeforeUse()
    {
        VekLog.Warning("PlayerManager used before Init; loading the records now");
        Init();
    }

    /// <summary>The stored record, read field by field and checked; a repaired record is stored again at once.</summary>
    private static T LoadOrCreate<T>(string key, Func<T> create, Action<T, List<string>> check) where T : class
    {
        var data = DataSaver.Load(key, check, out var repaired);
        if (data is not null)
        {
            if (repaired) DataSaver.Save(key, data);
            return data;
        }
        data = create();
        DataSaver.Save(key, data);
        return data;
    }
}
