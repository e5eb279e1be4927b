namespace Zarvo.Engine;

/// <summary>A clip the audio output can play: mono 16-bit samples at a sample rate.</summary>
public readonly record struct SoundHandle(int Id);

/// <summary>One-shot playback. With no sound card the implementation is silent, never failing.</summary>
public interface IAudioOutput
{
    SoundHandle Load(string name, short[] samples, int sampleRate);
    SoundHandle LoadWav(string name, string path);
    void PlayOneShot(SoundHandle sound, float volume = 1f, float pitch = 1f);
}

public sealed class SilentAudioOutput : IAudioOutput
{
    private int next;
    public SoundHandle Load(string name, short[] samples, int sampleRate) => new(++next);
    public SoundHandle LoadWav(string name, string path) => new(++next);
    public void PlayOneShot(SoundHandle sound, float volume = 1f, float pitch = 1f) { }
}
