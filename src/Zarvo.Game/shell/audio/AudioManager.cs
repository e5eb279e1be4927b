using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// Every sound effect of the game, through one audio source and only while the sound setting is on.
/// The clips are the synthesised set of <see cref="GameSounds"/> unless the scene sets its own.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;

    public AudioSource? mSound;

    public AudioClip? mBtnStartGameClick;
    public AudioClip? mBtnClick;
    public AudioClip? mGetCoins;
    public AudioClip? mGetRewards;
    public AudioClip? mPropSmash;
    public AudioClip? mPropSwap;

    /// <summary>Block-touch sounds by chain length: entry n − 1 for a chain of n.</summary>
    public AudioClip[] mBlockClik = Array.Empty<AudioClip>();

    /// <summary>Merge sounds, played in turn.</summary>
    public AudioClip[] mBlockClear = Array.Empty<AudioClip>();

    private int clickIndex = 0;
    private int clearIndex = 0;

    static AudioManager() => World.OnReset(() => Instance = null);

    internal int ClickIndex => clickIndex;

    internal int ClearIndex => clearIndex;

    protected override void Awake()
    {
        Instance = this;
        mSound ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        if (mBlockClik.Length == 0 && mBlockClear.Length == 0 && mBtnClick is null) GameSounds.Assign(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Init()
    {
        if (mSound is not null) mSound.enabled = true;
    }

    public void PlayInStartGame() => Play(mBtnStartGameClick);

    public void PlayInBtnClick() => Play(mBtnClick);

    public void PlayInGettingCoins() => Play(mGetCoins);

    public void PlayInGettingRewards() => Play(mGetRewards);

    public void PlayInPropSmash() => Play(mPropSmash);

    public void PlayInPropSwap() => Play(mPropSwap);

    public void PlayInUsingCoins() { }

    public void PlayInGettingStar() { }

    /// <summary>The touch sound of a chain of <paramref name="count"/> blocks; longer chains keep the last clip.</summary>
    public void PlayInPointerDownBlock(int count)
    {
        if (mBlockClik.Length == 0) return;
        var index = Math.Clamp(count - 1, 0, mBlockClik.Length - 1);
        Play(mBlockClik[index]);
    }

    public void PlayInClearBlock()
    {
        if (mBlockClear.Length == 0) return;
        if (clearIndex >= mBlockClear.Length) clearIndex = 0;
        Play(mBlockClear[clearIndex]);
        clearIndex++;
        if (clearIndex >= mBlockClear.Length) clearIndex = 0;
    }

    public void SetVibrator()
    {
        if (SettingManager.Instance?.GetVibration() == true) VibratorTool.SetVibrator();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null || mSound is null) return;
        if (SettingManager.Instance?.GetSoundOn() != true) return;
        mSound.PlayOneShot(clip);
    }
}
