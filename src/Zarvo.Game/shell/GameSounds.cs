using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>The game's sound effects, synthesised once and registered in the engine's clip bank.</summary>
public static class GameSounds
{
    public const int BlockTouchCount = 8;

    /// <summary>Registers the clips (when not yet registered) and hands them to the manager.</summary>
    public static void Assign(AudioManager manager)
    {
        manager.mBtnClick = Clip("btn_click");
        manager.mBtnStartGameClick = Clip("start_game");
        manager.mGetCoins = Clip("get_coins");
        manager.mGetRewards = Clip("get_rewards");
        manager.mPropSmash = Clip("prop_smash");
        manager.mPropSwap = Clip("prop_swap");
        var touches = new AudioClip[BlockTouchCount];
        for (var i = 0; i < touches.Length; i++) touches[i] = Clip("block_touch_" + (i + 1));
        manager.mBlockClik = touches;
        manager.mBlockClear = new[] { Clip("block_clear_1"), Clip("block_clear_2"), Clip("block_clear_3") };
    }

    private static AudioClip Clip(string name) => new(name);
}
