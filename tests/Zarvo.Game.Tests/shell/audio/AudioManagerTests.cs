/*
 * Tests AudioManager through an output that notes clip names instead of making sound, and checks
 * the generated samples of GameSounds directly. Loading a clip gives it a numbered handle, and
 * playing that handle looks the name up again, so tests compare plain lists of names. The sound
 * and vibration switches live in SettingManager, which the constructor initialises before the
 * audio.
 */
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Shell;

/// <summary>Records the name of every clip played.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, string> names = new();
    private int next;

    public List<string> Played { get; } = new();

    public SoundHandle Load(string name, short[] samples, int sampleRate)
    {
        // Ids start at 1 and are counted up before use, so the name and the handle get the same
        // number.
        names[++next] = name;
        return new SoundHandle(next);
    }

    /// <summary>
    /// The file is not opened; only the name matters here, so empty samples and a rate of 1 will
    /// do.
    /// </summary>
    public SoundHandle LoadWav(string name, string path) => Load(name, Array.Empty<short>(), 1);

    /// <summary>
    /// A handle that did not come from Load has no name and throws, which fails the test.
    /// </summary>
    public void PlayOneShot(SoundHandle sound, float volume = 1f, float pitch = 1f) => Played.Add(names[sound.Id]);
}

public class AudioManagerTests
{
    private readonly RecordingAudioOutput output = new();
    private readonly ListLogSink log = new();
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        World.Reset(new SystemRandomSource(2));
        Log.Sink = log;
        // Has to be in place before audio.Init, so that clips loaded there get their handles from
        // this recorder.
        AudioClips.Output = output;
        SettingManager.Instance!.Init();
        audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        audio.Init();
    }

    private void PlayEverything()
    {
        audio.PlayInStartGame();
        audio.PlayInBtnClick();
        audio.PlayInGettingCoins();
        audio.PlayInGettingRewards();
        audio.PlayInPropSmash();
        audio.PlayInPropSwap();
        audio.PlayInPointerDownBlock(1);
        audio.PlayInClearBlock();
        // This call and the next add no name to the record: the ten calls here yield eight
        // entries.
        audio.PlayInUsingCoins();
        audio.PlayInGettingStar();
    }

    [Fact]
    public void Every_effect_plays_its_own_clip_and_sound_off_silences_them_all()
    {
        Assert.Same(audio, AudioManager.Instance);
        PlayEverything();
        Assert.Equal(new[] { "start_game", "btn_click", "get_coins", "get_rewards", "prop_smash", "prop_swap", "block_touch_1", "block_clear_1" }, output.Played);

        // The record only grows, so it is emptied before the silent pass.
        output.Played.Clear();
        SettingManager.Instance!.SetSoundOn(false);
        PlayEverything();
        Assert.Empty(output.Played);
    }

    [Theory]
    [InlineData(1, "block_touch_1")]
    [InlineData(5, "block_touch_5")]
    [InlineData(8, "block_touch_8")]
    [InlineData(12, "block_touch_8")]
    [InlineData(0, "block_touch_1")]
    public void The_touch_clip_follows_the_chain_length_and_stays_on_the_last(int count, string clip)
    {
        // The count is one-based and held within the eight clips: 5 picks the fifth, 12 stays on
        // the eighth and 0 falls back to the first.
        audio.PlayInPointerDownBlock(count);
        Assert.Equal(new[] { clip }, output.Played);
    }

    [Fact]
    public void Merge_clips_play_in_turn_and_wrap()
    {
        // Cut to two clips so that the third call has to wrap to the first.
        audio.mBlockClear = new[] { audio.mBlockClear[0], audio.mBlockClear[1] };
        for (var i = 0; i < 3; i++) audio.PlayInClearBlock();
        Assert.Equal(new[] { "block_clear_1", "block_clear_2", "block_clear_1" }, output.Played);
    }

    [Fact]
    public void Missing_clips_and_empty_arrays_play_nothing()
    {
        audio.mGetRewards = null;
        audio.mBlockClik = Array.Empty<AudioClip>();
        audio.mBlockClear = Array.Empty<AudioClip>();
        audio.PlayInGettingRewards();
        audio.PlayInPointerDownBlock(3);
        audio.PlayInClearBlock();
        Assert.Empty(output.Played);
    }

    [Fact]
    public void Vibration_writes_its_line_only_while_switched_on()
    {
        audio.SetVibrator();
        // Matches only the end of the line, so whatever the log puts in front does not matter.
        Assert.Single(log.TextsAt(LogLevel.Info), t => t.EndsWith("[Vek] SetVibrator 1"));

        log.Lines.Clear();
        SettingManager.Instance!.SetVibrationOn(false);
        audio.SetVibrator();
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SetVibrator"));
    }

    [Fact]
    public void Clips_are_short_soft_edged_and_unclipped()
    {
        foreach (var (name, clip, peak) in GameSounds.Designs)
        {
            var raw = clip.Render(GameSounds.SampleRate);
            // Widened to int because Math.Abs throws on the smallest short, -32768.
            var rawPeak = raw.Max(s => Math.Abs((int)s));
            // A peak at the very limit would mean the wave was cut off before GameSounds.Samples
            // scaled it.
            Assert.True(rawPeak < short.MaxValue, name + " clips before scaling");
            var samples = GameSounds.Samples(name);
            var seconds = samples.Length / (float)GameSounds.SampleRate;
            // The reward sound may last up to 1.2 seconds, the others 0.6.
            Assert.InRange(seconds, 0.03f, name == GameSounds.GetRewards ? 1.2f : 0.6f);
            // Peak as a share of full scale, so a clip can be neither too faint nor too loud
            // beside the rest.
            Assert.InRange(samples.Max(s => Math.Abs((int)s)) / (float)short.MaxValue, 0.3f, 0.8f);
            // No jump at either end: the first and last few milliseconds stay quiet.
            Assert.True(Math.Abs((int)samples[0]) < 500 && Math.Abs((int)samples[^1]) < 500, name + " starts or ends with a click");
        }
    }

    [Fact]
    public void The_touch_clips_climb_in_pitch()
    {
        for (var i = 1; i < GameSounds.TouchNotes.Length; i++) Assert.True(GameSounds.TouchNotes[i] > GameSounds.TouchNotes[i - 1]);
        // One clip per note; a note added without its clip would fail here.
        Assert.Equal(GameSounds.TouchNotes.Length, audio.mBlockClik.Length);
    }
}
