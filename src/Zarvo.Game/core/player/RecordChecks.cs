/*
 * Mends player, game and achievement records in place, so the caller keeps using the object it
 * passed in. Player, Game and Achieve are independent entry points, one per record type, and each
 * appends its messages to the caller's list. Number fields pass through small helpers that return
 * a sound value and log only when they change it; nested objects and tables are created first if
 * missing, then checked like stored ones. Messages are the only sign of a change, with one
 * exception: an empty tally table is filled without one.
 */
namespace Zarvo.Game;

/// <summary>
/// What a stored record may hold, checked after it is read: each value must be one the game can produce. A value
/// out of range is brought to the nearest sound one and the repair described in the list, so the loader logs it,
/// keeps the stored text aside and stores the repaired record.
/// </summary>
public static class RecordChecks
{
    /// <summary>
    /// Expects a non-null record and list. Diamonds and play counts may be 0, but maxIndex must be
    /// a real block index, so a stored 0 there becomes 1.
    /// </summary>
    public static void Player(DataPlayer player, List<string> repairs)
    {
        if (player.name is null)
        {
            player.name = "";
            repairs.Add("name is missing; set to \"\"");
        }
        player.diamond = AtLeastZero(player.diamond, "diamond", repairs);
        player.playTimes = AtLeastZero(player.playTimes, "playTimes", repairs);
        player.maxIndex = BlockIndex(player.maxIndex, "maxIndex", repairs);
    }

    public static void Game(DataGame game, List<string> repairs)
    {
        game.score = Score(game.score, "score", repairs);
        game.bestScore = Score(game.bestScore, "bestScore", repairs);

        if (game.dataSource is null)
        {
            game.dataSource = new DataSource();
            repairs.Add("dataSource is missing; set to the first range");
        }
        var source = game.dataSource;
        // DataSource decides what is sound; a result that differs from the stored pair is what
        // marks it as needing repair.
        var range = DataSource.SoundRange(source.indexRange);
        if (range != source.indexRange)
        {
            repairs.Add("dataSource.indexRange " + Pair(source.indexRange) + " is not a spawn range the game makes; set to " + Pair(range));
            source.indexRange = range;
        }
        var max = DataSource.SoundMaxIndex(source.maxIndex);
        if (max != source.maxIndex)
        {
            repairs.Add("dataSource.maxIndex " + Pair(source.maxIndex) + " is out of range; set to " + Pair(max));
            source.maxIndex = max;
        }

        if (game.dataAnalytics is null)
        {
            game.dataAnalytics = new DataGameAnalyticsInfo();
            repairs.Add("dataAnalytics is missing; set to a fresh record");
        }
        var info = game.dataAnalytics;
        info.comboNum = AtLeastZero(info.comboNum, "dataAnalytics.comboNum", repairs);
        info.wrongCount = AtLeastZero(info.wrongCount, "dataAnalytics.wrongCount", repairs);
        info.useSmash = AtLeastZero(info.useSmash, "dataAnalytics.useSmash", repairs);
        info.useExchange = AtLeastZero(info.useExchange, "dataAnalytics.useExchange", repairs);
        info.watchAd = AtLeastZero(info.watchAd, "dataAnalytics.watchAd", repairs);
        // Zero is allowed here, unlike for a block index, and is shown as "0".
        if (info.maxPow < 0 || info.maxPow > DataSource.HighestBlockIndex)
        {
            var pow = Math.Clamp(info.maxPow, 0, DataSource.HighestBlockIndex);
            repairs.Add("dataAnalytics.maxPow " + info.maxPow + " is out of range; set to " + pow);
            info.maxPow = pow;
            // maxNumber is the text of maxPow, so both change together. DisplayStr has no entry
            // for 0 and would log a warning and return "", hence the separate case.
            info.maxNumber = pow == 0 ? "0" : CalculatorZarvo.DisplayStr(pow);
        }
        // Runs after maxPow has been brought into range, so the text is built from a sound power:
        // 14 gives "16K".
        if (info.maxNumber is null)
        {
            info.maxNumber = info.maxPow == 0 ? "0" : CalculatorZarvo.DisplayStr(info.maxPow);
            repairs.Add("dataAnalytics.maxNumber is missing; set to \"" + info.maxNumber + "\"");
        }

        var map = game.numMap;
        // A record without a board is valid and needs no message.
        if (map is null) return;
        var (rows, columns) = DataConfig.mapSize;
        // The cell loop below indexes by the configured size, so a board of any other size has to
        // leave before it.
        if (map.GetLength(0) != rows || map.GetLength(1) != columns)
        {
            // The board can't be restored; the next game starts fresh and the rest of the record stays.
            repairs.Add("saved board is " + map.GetLength(0) + "x" + map.GetLength(1) + ", not " + rows + "x" + columns + "; a new board will be dealt");
            game.numMap = null;
            game.newData = true;
            return;
        }
        // Cells are counted and reported in one message, however many are mended.
        var mended = 0;
        for (var x = 0; x < rows; x++)
            for (var y = 0; y < columns; y++)
            {
                var cell = map[x, y];
                if (cell >= 1 && cell <= DataSource.HighestBlockIndex) continue;
                // A cell of 0 or less becomes 1; one above the top becomes HighestBlockIndex.
                map[x, y] = Math.Clamp(cell, 1, DataSource.HighestBlockIndex);
                mended++;
            }
        if (mended > 0) repairs.Add("saved board: " + mended + " cell(s) outside 1.." + DataSource.HighestBlockIndex + " brought to the nearest value");
    }

    public static void Achieve(DataAchieve achieve, List<string> repairs)
    {
        achieve.bestScore = Score(achieve.bestScore, "bestScore", repairs);

        if (achieve.notationDict is null)
        {
            achieve.notationDict = new Dictionary<string, int>();
            repairs.Add("notationDict is missing; set to fresh tallies");
        }
        var tallies = achieve.notationDict;
        var unknown = 0;
        var negative = 0;
        // Walks a copy of the keys, because the body removes and overwrites entries of the table
        // itself.
        foreach (var key in tallies.Keys.ToArray())
        {
            if (!IsTallyKey(key))
            {
                tallies.Remove(key);
                unknown++;
            }
            else if (tallies[key] < 0)
            {
                tallies[key] = 0;
                negative++;
            }
        }
        if (unknown > 0) repairs.Add("notationDict: dropped " + unknown + " key(s) that are no notation tier");
        if (negative > 0) repairs.Add("notationDict: " + negative + " negative tally(ies) set to 0");
        var missing = 0;
        // TryAdd leaves a stored tally alone and returns true only for a key it had to add.
        foreach (var suffix in CalculatorZarvo.ScientificNotationStr) missing += tallies.TryAdd(suffix, 0) ? 1 : 0;
        // The infinity key is not among the suffixes, so it is added separately. Unknown keys are
        // already gone, so the table now holds exactly 60 suffixes plus this one. An empty table
        // gives missing 61 and Count 61, which stays silent; one surviving tier gives 60 against
        // 61 and is reported.
        missing += tallies.TryAdd(CalculatorZarvo.InfinityStr, 0) ? 1 : 0;
        // A tier without its key would never count again. A record with no tiers at all is a fresh one: no repair.
        if (missing > 0 && tallies.Count > missing) repairs.Add("notationDict: " + missing + " missing tier(s) added at 0");

        if (achieve.numDict is null)
        {
            achieve.numDict = new Dictionary<int, int>();
            repairs.Add("numDict is missing; set to no blocks made");
        }
        var blocks = achieve.numDict;
        var dropped = 0;
        // The counter is shared with the tallies above and must restart, or their negatives would
        // be reported again here.
        negative = 0;
        foreach (var index in blocks.Keys.ToArray())
        {
            // Absent indexes are not filled in, unlike the tallies; this table may stay sparse.
            if (index < 1 || index > DataSource.HighestBlockIndex)
            {
                blocks.Remove(index);
                dropped++;
            }
            else if (blocks[index] < 0)
            {
                blocks[index] = 0;
                negative++;
            }
        }
        if (dropped > 0) repairs.Add("numDict: dropped " + dropped + " block index(es) outside 1.." + DataSource.HighestBlockIndex);
        if (negative > 0) repairs.Add("numDict: " + negative + " negative count(s) set to 0");
    }

    /// <summary>
    /// The comparison is exact and case-sensitive, so "K" is a tier and "k" is not.
    /// </summary>
    private static bool IsTallyKey(string key)
    {
        if (key == CalculatorZarvo.InfinityStr) return true;
        foreach (var suffix in CalculatorZarvo.ScientificNotationStr)
            if (suffix == key) return true;
        return false;
    }

    private static int AtLeastZero(int value, string field, List<string> repairs)
    {
        if (value >= 0) return value;
        repairs.Add(field + " " + value + " is below 0; set to 0");
        return 0;
    }

    /// <summary>
    /// Clamps to the nearest end: 0 or -4 becomes 1, and anything too high becomes
    /// HighestBlockIndex.
    /// </summary>
    private static int BlockIndex(int value, string field, List<string> repairs)
    {
        if (value >= 1 && value <= DataSource.HighestBlockIndex) return value;
        var sound = Math.Clamp(value, 1, DataSource.HighestBlockIndex);
        repairs.Add(field + " " + value + " is no block index; set to " + sound);
        return sound;
    }

    private static double Score(double value, string field, List<string> repairs)
    {
        // NaN and both infinities fail IsFinite. They have no useful nearest score, so every
        // rejected value becomes 0.
        if (double.IsFinite(value) && value >= 0) return value;
        // No game reaches an infinite score: it can only come from a damaged record.
        repairs.Add(field + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a score; set to 0");
        return 0;
    }

    private static string Pair((int Item1, int Item2) pair) => "(" + pair.Item1 + ", " + pair.Item2 + ")";
}
