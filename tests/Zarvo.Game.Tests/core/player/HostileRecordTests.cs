/*
 * Runs the start-up load over a set of good records with one of them changed, and compares the
 * outcome with a start-up over the unchanged set. Each case in the table holds a record key, a
 * text change and the facts expected to differ. The test stores the good records, loads them for a
 * baseline, damages one, then loads twice more: once to see the repair and once to see that it was
 * stored. All loads share one in-memory store and one log, and the log is cleared before each load
 * whose warnings are checked.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Data;

/// <summary>
/// Start-up over stored records that were damaged or tampered with. Each case changes one stored record; the
/// start-up load (records, the board built from the game record, settings) must end, stay small, repair what
/// it reads to values the game can make, keep every other field and record, keep the original text aside once,
/// and say what it reset.
/// </summary>
public class HostileRecordTests
{
    private const string Player = DataConfig.Prefs_DataPlayer;
    private const string Game = DataConfig.Prefs_DataGame;
    private const string Achieve = DataConfig.Prefs_DataAchieve;
    private const string Setting = DataConfig.Prefs_Setting;

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the store starts empty for each
    /// and then carries the records from one Load to the next.
    /// </summary>
    private readonly MemoryPreferenceStore store = new();
    private readonly ListLogSink log = new();

    /// <summary>One damaged record: how its text is changed, the facts that change with it, and whether the text is kept aside.</summary>
    private sealed record Case(string Key, Func<string, string> Damage, Dictionary<string, string> Changes, bool KeptAside = true);

    /// <summary>
    /// Builds a damage function that parses the stored text, changes the tree in place and writes
    /// it out again, so fields the edit doesn't touch keep their values. The stored text must be a
    /// JSON object, or AsObject throws before the load is tried.
    /// </summary>
    private static Func<string, string> Edit(Action<JsonObject> edit) => text =>
    {
        var record = JsonNode.Parse(text)!.AsObject();
        edit(record);
        return record.ToJsonString();
    };

    /// <summary>
    /// Ignores the stored text and replaces the whole record, for damage that an edit of a parsed
    /// object can't express.
    /// </summary>
    private static Func<string, string> Text(string text) => _ => text;

    private static JsonObject Pair(int a, int b) => new() { ["Item1"] = a, ["Item2"] = b };

    /// <summary>
    /// Collects the facts a case expects to change. With no arguments the result is empty, which
    /// means that the start-up must look exactly like the baseline.
    /// </summary>
    private static Dictionary<string, string> Facts(params (string Fact, string Value)[] changes)
    {
        var facts = new Dictionary<string, string>();
        foreach (var (fact, value) in changes) facts[fact] = value;
        return facts;
    }

    /// <summary>
    /// Must stay above Cases: static fields are initialised in textual order, and the "null record"
    /// case reads this array while Cases is being built.
    /// </summary>
    private static readonly (string, string)[] DefaultPlayer =
        [("name", ""), ("avatar", "0"), ("diamond", "350"), ("playTimes", "0"), ("maxIndex", "1")];

    /// <summary>
    /// Maps a case name to its damage. Facts left out of a case must keep their baseline value, so
    /// a new case has to list each fact it moves. Spawn ranges are written high end first: (40, 1)
    /// keeps its top and comes back as (40, 35), six indices, while a top of 2,000,000,000 comes
    /// back as 601 with 596 below it. Reversed or negative pairs fall back to (6, 1).
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["huge spawn range"] = new(Game, Edit(g => g["dataSource"]!["indexRange"] = Pair(2_000_000_000, 1)),
            Facts(("range", "(601, 596)"), ("spawns", "596..601"))),
        ["int.MaxValue spawn range"] = new(Game, Edit(g => g["dataSource"]!["indexRange"] = Pair(int.MaxValue, int.MaxValue)),
            Facts(("range", "(601, 596)"), ("spawns", "596..601"))),
        ["reversed spawn range"] = new(Game, Edit(g => g["dataSource"]!["indexRange"] = Pair(1, 6)),
            Facts(("range", "(6, 1)"), ("spawns", "1..6"))),
        ["negative spawn range"] = new(Game, Edit(g => g["dataSource"]!["indexRange"] = Pair(-5, -10)),
            Facts(("range", "(6, 1)"), ("spawns", "1..6"))),
        ["spawn range wider than the rules make"] = new(Game, Edit(g => g["dataSource"]!["indexRange"] = Pair(40, 1)),
            Facts(("range", "(40, 35)"), ("spawns", "35..40"))),
        ["milestone pair out of range"] = new(Game, Edit(g => g["dataSource"]!["maxIndex"] = Pair(int.MaxValue, -4)),
            Facts(("milestone", "(602, 0)"))),
        ["zero, negative and huge cells"] = new(Game, Edit(g =>
            {
                // The good board holds 2, 5 and 2 in these three cells. Zero and -7 must come back
                // as 1 and 5000 as 602, with the board itself kept.
                g["numMap"]![0]![0] = 0;
                g["numMap"]![1]![1] = -7;
                g["numMap"]![2]![2] = 5000;
            }),
            Facts(("cell 0,0", "1"), ("cell 1,1", "1"), ("cell 2,2", "602"))),
        ["board of the wrong type"] = new(Game, Edit(g => g["numMap"] = "abc"), Facts(("cell 0,0", "none"), ("cell 1,1", "none"), ("cell 2,2", "none"))),
        ["non-finite scores"] = new(Game, Edit(g =>
            {
                // JSON numbers can't express these values, so they are stored as strings. Only the
                // game record's scores drop to 0; the best score in the achievement record is a
                // separate value and stays 900.
                g["score"] = "NaN";
                g["bestScore"] = "-Infinity";
            }),
            Facts(("score", "0"), ("game best", "0"))),
        ["negative score"] = new(Game, Edit(g => g["score"] = -12.5), Facts(("score", "0"))),
        ["wrong type in a nested record"] = new(Game, Edit(g => g["dataAnalytics"]!["comboNum"] = "x"), Facts(("combo", "0"))),
        ["nested record not an object"] = new(Game, Edit(g => g["dataSource"] = 5), Facts(("range", "(6, 1)"), ("spawns", "1..6"), ("milestone", "(1, 0)"))),
        ["fractional diamonds"] = new(Player, Edit(p => p["diamond"] = 12.5), Facts(("diamond", "350"))),
        ["text where a count belongs"] = new(Player, Edit(p => p["playTimes"] = "many"), Facts(("playTimes", "0"))),
        ["negative counts"] = new(Player, Edit(p =>
            {
                // A negative count becomes 0, not the default: -5 diamonds give 0, whereas the
                // fractional 12.5 above gives the starting 350.
                p["diamond"] = -5;
                p["playTimes"] = -3;
            }),
            Facts(("diamond", "0"), ("playTimes", "0"))),
        ["highest block beyond the notation"] = new(Player, Edit(p => p["maxIndex"] = 99_999), Facts(("maxIndex", "602"))),
        ["null name"] = new(Player, Edit(p => p["name"] = null), Facts(("name", ""))),
        ["byte-order mark in front"] = new(Player, text => "\uFEFF" + text, Facts(), KeptAside: false),
        ["null record"] = new(Player, Text("null"), Facts(DefaultPlayer), KeptAside: false),
        ["empty record"] = new(Achieve, Text(""), Facts(("achieve best", "0"), ("K", "0"), ("made 11", "0"), ("made 12", "0"), ("block tallies", "0")), KeptAside: false),
        ["blank record"] = new(Game, Text("  \n"), Facts(("score", "0"), ("game best", "0"), ("range", "(6, 1)"), ("spawns", "1..6"),
            ("milestone", "(1, 0)"), ("cell 0,0", "none"), ("cell 1,1", "none"), ("cell 2,2", "none"), ("combo", "0"), ("smash", "0")), KeptAside: false),
        ["record that is no object"] = new(Game, Text("[1, 2]"), Facts(("score", "0"), ("game best", "0"), ("range", "(6, 1)"), ("spawns", "1..6"),
            ("milestone", "(1, 0)"), ("cell 0,0", "none"), ("cell 1,1", "none"), ("cell 2,2", "none"), ("combo", "0"), ("smash", "0"))),
        ["bad key in the block tallies"] = new(Achieve, Edit(a => a["numDict"]!["x"] = 3), Facts()),
        ["block tally outside the block indices"] = new(Achieve, Edit(a => a["numDict"]!["9999"] = 1), Facts()),
        ["negative block tally"] = new(Achieve, Edit(a => a["numDict"]!["11"] = -2), Facts(("made 11", "0"))),
        ["tier tally of the wrong type"] = new(Achieve, Edit(a => a["notationDict"]!["K"] = "three"), Facts(("K", "0"))),
        ["unknown tier"] = new(Achieve, Edit(a => a["notationDict"]!["zz"] = 4), Facts()),
        ["tier tallies not a map"] = new(Achieve, Edit(a => a["notationDict"] = 7), Facts(("K", "0"))),
        ["unknown setting codes"] = new(Setting, Edit(s =>
            {
                // The good record holds theme 2, background 1 and sound off, so each reset value
                // differs from what was stored. Vibration isn't listed and must therefore stay
                // off.
                s["theme"] = 9;
                s["bg"] = -3;
                s["soundOn"] = "yes";
            }),
            Facts(("theme", "1"), ("bg", "0"), ("sound", "True"))),
        ["null setting"] = new(Setting, Edit(s => s["vibration"] = null), Facts(("vibration", "True"))),
    };

    /// <summary>
    /// Passes only the names to the theory, which looks the case up again. Each case then shows
    /// under a readable name instead of a record full of delegates.
    /// </summary>
    public static TheoryData<string> CaseNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var name in Cases.Keys) names.Add(name);
            return names;
        }
    }

    /// <summary>
    /// Expected facts are the baseline overlaid with the case's changes, and the dictionaries are
    /// compared whole, so an unlisted fact that moves fails the test as surely as a missing repair.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Start_up_repairs_the_damaged_record_and_keeps_everything_else(string name)
    {
        var damage = Cases[name];
        StoreGoodRecords();
        var baseline = Load();
        // Proves that the good records were really read. Had the baseline itself fallen back to
        // defaults, losing the other records later would go unnoticed.
        Assert.Equal(("Al", "1234", "(7, 2)", "3"), (baseline["name"], baseline["diamond"], baseline["range"], baseline["K"]));
        var original = store.GetString(damage.Key);
        var damaged = damage.Damage(original);
        store.SetString(damage.Key, damaged);
        // Drops what the baseline load logged, so that only a warning from the damaged load can
        // satisfy the check below.
        log.Lines.Clear();

        var facts = Load();

        var expected = new Dictionary<string, string>(baseline);
        foreach (var (fact, value) in damage.Changes) expected[fact] = value;
        Assert.Equal(expected, facts);
        // The copy must equal the damaged text exactly. Where none is expected, the missing key
        // yields the empty default passed here.
        Assert.Equal(damage.KeptAside ? damaged : "", store.GetString(damage.Key + DataSaver.CorruptSuffix, ""));
        // Only the byte-order mark case has neither changed facts nor a kept copy, and it is the
        // one case where no warning is demanded.
        if (damage.Changes.Count > 0 || damage.KeptAside)
            Assert.Contains(log.TextsAt(LogLevel.Warning), w => w.Contains(damage.Key));

        // The repaired record was stored: the next start reads it clean, and the text is kept aside only once.
        log.Lines.Clear();
        Assert.Equal(expected, Load());
        Assert.Empty(log.TextsAt(LogLevel.Warning));
        // A second copy would get the suffix ".2", so its absence shows that the later load found
        // nothing more to set aside.
        Assert.False(store.HasKey(damage.Key + DataSaver.CorruptSuffix + ".2"));
    }

    /// <summary>Records of a player well into a game, every field away from its default.</summary>
    private void StoreGoodRecords()
    {
        // DataSaver.Save takes no store argument, so the world has to be set onto this store
        // before the first save.
        World.Reset(new SystemRandomSource(7), store);
        var board = new int[8, 5];
        // Gives values from 2 to 7, for example 2 + (1 + 2) % 6 = 5 at (1, 1). They stay clear of
        // 1 and 602, the values that repaired cells take.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                board[x, y] = 2 + (x + 2 * y) % 6;
        var game = new DataGame();
        game.SetData(500, board, new DataSource((7, 2), (12, 1)));
        game.bestScore = 900;
        game.dataAnalytics.comboNum = 4;
        game.dataAnalytics.useSmash = 2;
        DataSaver.Save(Game, game);
        DataSaver.Save(Player, new DataPlayer { name = "Al", avatorId = 2, diamond = 1234, playTimes = 11, maxIndex = 12 });
        var achieve = DataAchieve.Default();
        achieve.bestScore = 900;
        achieve.notationDict["K"] = 3;
        // Together with the next entry this makes the "block tallies" fact 2. An added bad key
        // must be dropped to keep that count, while a negative tally stays as an entry with the
        // value 0.
        achieve.numDict[11] = 2;
        achieve.numDict[12] = 1;
        DataSaver.Save(Achieve, achieve);
        DataSaver.Save(Setting, new SettingManager.DataSetting { bg = 1, theme = 2, soundOn = false, vibration = false });
    }

    /// <summary>
    /// A start-up over the stored records, off the test thread so that a load that never ends fails instead of
    /// hanging the run; what it allocates is bounded too. Returns the facts a player would see.
    /// </summary>
    private Dictionary<string, string> Load()
    {
        // Written inside the task and read only after Wait has returned true, so the value is
        // complete by then.
        long allocated = 0;
        var run = Task.Run(() =>
        {
            // This counter covers the calling thread only. Both readings must stay in the same
            // synchronous task body; an await between them could resume on another thread and make
            // the difference meaningless.
            var before = GC.GetAllocatedBytesForCurrentThread();
            World.Reset(new SystemRandomSource(7), store);
            // Has to be in place before the Init calls, because the warnings under test are logged
            // while the records load.
            Log.Sink = log;
            SettingManager.Instance!.Init();
            var manager = PlayerManager.Instance!;
            manager.Init();
            var game = manager.GetDataGame();
            var map = new Map(8, 5, game.dataSource, new SystemRandomSource(3));
            // The board is null in the cases that expect "none", so this call also covers a map
            // that is given no stored board.
            map.SetNumMap(game.numMap);
            var facts = Facts(manager, map);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return facts;
        });
        // Wait returns false on a timeout and throws if the load threw, so both fail the test. A
        // load that never ends isn't cancelled; its task just keeps running.
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), "start-up did not end");
        // The shift binds tighter than the comparison, so the limit is 16 × 1,048,576 = 16,777,216
        // bytes.
        Assert.True(allocated < 16 << 20, "start-up allocated " + allocated + " bytes");
        return run.Result;
    }

    /// <summary>
    /// Flattens the loaded state into strings so that two start-ups can be compared in one
    /// assertion. Numbers use the invariant culture, which keeps the expected texts the same on any
    /// machine.
    /// </summary>
    private static Dictionary<string, string> Facts(PlayerManager manager, Map map)
    {
        var ci = CultureInfo.InvariantCulture;
        var game = manager.GetDataGame();
        var achieve = manager.GetDataAchieve();
        var settings = SettingManager.Instance!;
        // Summarised below as first..last, with " (gaps)" added when the count doesn't match:
        // 596..601 needs 601 - 596 + 1 = 6 entries. An empty list would throw at the first index.
        var spawns = map.GetIndexList();
        string Cell(int x, int y) => game.numMap is null ? "none" : game.numMap[x, y].ToString(ci);
        return new Dictionary<string, string>
        {
            ["name"] = manager.GetPlayerName(),
            ["avatar"] = manager.GetPlayerAvatorId().ToString(ci),
            ["diamond"] = manager.GetDiamond().ToString(ci),
            ["playTimes"] = manager.GetPlayTimes().ToString(ci),
            ["maxIndex"] = manager.GetMaxIndex().ToString(ci),
            ["score"] = game.score.ToString(ci),
            ["game best"] = game.bestScore.ToString(ci),
            ["range"] = game.dataSource.indexRange.ToString(),
            ["milestone"] = game.dataSource.maxIndex.ToString(),
            ["spawns"] = spawns[0] + ".." + spawns[^1] + (spawns.Count == spawns[^1] - spawns[0] + 1 ? "" : " (gaps)"),
            ["cell 0,0"] = Cell(0, 0),
            ["cell 1,1"] = Cell(1, 1),
            ["cell 2,2"] = Cell(2, 2),
            ["combo"] = game.dataAnalytics.comboNum.ToString(ci),
            ["smash"] = game.dataAnalytics.useSmash.ToString(ci),
            ["achieve best"] = achieve.bestScore.ToString(ci),
            ["tiers"] = achieve.notationDict.Count.ToString(ci),
            ["K"] = achieve.notationDict.GetValueOrDefault("K").ToString(ci),
            ["made 11"] = manager.GetCountByIndex(11).ToString(ci),
            ["made 12"] = manager.GetCountByIndex(12).ToString(ci),
            ["block tallies"] = achieve.numDict.Count.ToString(ci),
            ["theme"] = settings.GetTheme().ToString(ci),
            ["bg"] = settings.GetBg().ToString(ci),
            ["sound"] = settings.GetSoundOn().ToString(),
            ["vibration"] = settings.GetVibration().ToString(),
        };
    }
}
