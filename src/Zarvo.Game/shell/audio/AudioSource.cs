using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>A sound effect by its name in the engine's clip bank.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 0f)
    {
        this.name = name;
        this.length = length;
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public override string ToString() => name;
}

/// <summary>Plays one-shot clips through the engine while enabled.</summary>
public sealed class AudioSource : Component
{
    public float volume = 1f;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !isActiveAndEnabled) return;
        Sound.PlayOneShot(clip.name, volume * volumeScale);
    }
}
