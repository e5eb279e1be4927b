using Vek;
using Zarvo.Game;

namespace Zarvo.Window.Tests;

/// <summary>Data folders rewritten into boards a test needs, through the game's record types.</summary>
public static class PreparedBoards
{
    /// <summary>The cells of the two 256s of <see cref="OneMergeBefore512"/>; the right one is where the 512 lands.</summary>
    public static readonly (int Row, int Column) Left256 = (7, 1), Right256 = (7, 2);

    /// <summary>The pair of 2s left for a move afterwards; the right one is where the 4 lands.</summary>
    public static readonly (int Row, int Column) Left2 = (0, 3), Right2 = (0, 4);

    /// <summary>What the first 512 pays: 9 for the block and 20 for the unlock.</summary>
    public const int UnlockReward = 29;

    public enum Rating { Unchanged, Asked, Unasked }

    /// <summary>
    /// A dealt folder (a headless run first) rewritten one merge away from the first 512: two 256s side by side in the
    /// bottom row, a pair of 2s at the top right so that a move is left afterwards, every other neighbour (diagonals
    /// included) different; the highest block is 256. Returns the board as written.
    /// </summary>
    public static int[,] OneMergeBefore512(string folder, int? balance = null, bool clearTallies = false, Rating rating = Rating.Unchanged)
    {
        var board = new int[8, 5];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 5; y++)
                board[x, y] = 3 + (y + 2 * x) % 5;
        board[Left256.Row, Left256.Column] = board[Right256.Row, Right256.Column] = 8;
        board[Left2.Row, Left2.Column] = board[Right2.Row, Right2.Column] = 1;

        using var records = GameRecords.Open(folder);
        var game = records.Get<DataGame>(DataConfig.Prefs_DataGame) ?? new DataGame();
        game.score = 0;
        game.numMap = board;
        game.newData = false;
        game.dataSource = new DataSource { indexRange = (6, 1), maxIndex = (8, 1) };
        records.Put(DataConfig.Prefs_DataGame, game);
        var player = records.Get<DataPlayer>(DataConfig.Prefs_DataPlayer) ?? DataPlayer.Default();
        player.maxIndex = 8;
        if (balance is { } b) player.diamond = b;
        records.Put(DataConfig.Prefs_DataPlayer, player);
        if (clearTallies)
        {
            var achieve = records.Get<DataAchieve>(DataConfig.Prefs_DataAchieve) ?? DataAchieve.Default();
            achieve.numDict = new Dictionary<int, int>();
            records.Put(DataConfig.Prefs_DataAchieve, achieve);
        }
        // Already asked: the first 512 would otherwise queue the rating prompt behind the unlock dialog.
        if (rating == Rating.Asked) records.Put(RateController.PrefsKey, new RateCtrlSaveDate { askedRateTime = 0, isRated = true });
        else if (rating == Rating.Unasked) records.Delete(RateController.PrefsKey);
        return board;
    }
}
