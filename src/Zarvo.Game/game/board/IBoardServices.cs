using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Everything the board and the rules of a move need from the rest of the game, in one place. The game screen
/// builds it from the process-wide services (<see cref="GameBoardServices"/>); tests pass a fake.
/// </summary>
public interface IBoardServices
{
    // The player's records.
    void CountMadeBlock(int index);
    int CountOf(int index);
    void CountWrongChain();
    void CountCombo(int length);
    void RecordHighest(int index);
    int PlayTimes { get; }

    /// <summary>Adds diamonds and reports them with the reason and the award they came from.</summary>
    void GiveDiamonds(int amount, string reason, string award);

    // The remote options and the rating prompt.
    int RatePopMode { get; }
    int BannerOptMode { get; }
    int BannerOptValue { get; }
    bool Rated { get; }
    void ShowBanner();

    /// <summary>Opens the rating prompt; from the queue it releases the queue when it closes.</summary>
    void OpenRating(bool fromQueue);

    /// <summary>Opens a milestone dialog that releases the queue when it ends.</summary>
    void OpenMilestone<T>(int targetIndex, int optional = -1, Callback<int>? answered = null) where T : UITipUpdateBlock;

    /// <summary>The saved board's range or record pair changed.</summary>
    void BoardRecordChanged();

    // Presentation the board borrows from the shell.
    void PlayChainStep(int length);
    void PlayMerge();
    void Vibrate();
    void PlaySmash();
    void PlaySwap();
    RectTransform? FloatLayer { get; }
    void PlayCombo(int length, RectTransform parent, Vector3 start);
    void PlaySlogan(RectTransform parent);
    void FlyReward(int amount, RectTransform parent, Vector3 from, Vector3 to, Callback landed);
    Sequence? HammerStrike(Vector3 target);
    Tween? HammerBack();
}
