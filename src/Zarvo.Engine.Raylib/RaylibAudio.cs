using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// One-shot sounds. Each clip keeps a few aliases sharing its samples so the same sound can overlap itself.
/// Without an audio device every call is silent and one warning is logged.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Voices per clip: the sound itself plus aliases.</summary>
    private const int Voices = 4;

    private readonly List<Raylib_cs.Sound[]> clips = new() { Array.Empty<Raylib_cs.Sound>() };
    private readonly List<int> nextVoice = new() { 0 };
    private readonly Task<bool> opening;

    /// <summary>Takes a device being opened by <see cref="OpenDevice"/>: the first sound waits for it.</summary>
    public RaylibAudio(Task<bool> opening) => this.opening = opening;

    public RaylibAudio() : this(Task.FromResult(Open())) { }

    /// <summary>
    /// Opens the audio device on a worker: it takes tens of milliseconds (longer without a sound card) that the window's
    /// opening on the main thread can cover. The audio device and the window share nothing.
    /// </summary>
    public static Task<bool> OpenDevice() => Task.Run(Open);

    private static bool Open()
    {
        InitAudioDevice();
        var ready = IsAudioDeviceReady();
        if (!ready) Log.Warning("no audio device; sound is off");
        return ready;
    }

    private bool ready => opening.GetAwaiter().GetResult();

    public bool IsReady => ready;

    public unsafe SoundHandle Load(string name, short[] samples, int sampleRate)
    {
        if (!ready) return Register(Array.Empty<Raylib_cs.Sound>());
        if (samples.Length == 0 || sampleRate <= 0)
        {
            Log.Warning($"sound {name}: no samples");
            return Register(Array.Empty<Raylib_cs.Sound>());
        }
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples, so the pin only lasts for this call.
            return Register(WithAliases(LoadSoundFromWave(wave)));
        }
    }

    public SoundHandle LoadWav(string name, string path)
    {
        if (!ready) return Register(Array.Empty<Raylib_cs.Sound>());
        if (!File.Exists(path))
        {
            Log.Warning($"sound {name}: file not found: {path}");
            return Register(Array.Empty<Raylib_cs.Sound>());
        }
        var sound = LoadSound(path);
        if (!IsSoundValid(sound))
        {
            Log.Warning($"sound {name}: could not read {path}");
            return Register(Array.Empty<Raylib_cs.Sound>());
        }
        return Register(WithAliases(sound));
    }

    public void PlayOneShot(SoundHandle sound, float volume = 1f, float pitch = 1f)
    {
        if (!ready || sound.Id <= 0 || sound.Id >= clips.Count) return;
        var voices = clips[sound.Id];
        if (voices.Length == 0) return;
        var voice = PickVoice(sound.Id, voices);
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(voice, Math.Clamp(pitch, 0.1f, 4f));
        PlaySound(voice);
    }

    /// <summary>An idle voice if there is one, otherwise the one started longest ago.</summary>
    private Raylib_cs.Sound PickVoice(int id, Raylib_cs.Sound[] voices)
    {
        var start = nextVoice[id];
        for (var i = 0; i < voices.Length; i++)
        {
            var index = (start + i) % voices.Length;
            if (IsSoundPlaying(voices[index])) continue;
            nextVoice[id] = (index + 1) % voices.Length;
            return voices[index];
        }
        nextVoice[id] = (start + 1) % voices.Length;
        return voices[start];
    }

    private static Raylib_cs.Sound[] WithAliases(Raylib_cs.Sound sound)
    {
        var voices = new Raylib_cs.Sound[Voices];
        voices[0] = sound;
        for (var i = 1; i < Voices; i++) voices[i] = LoadSoundAlias(sound);
        return voices;
    }

    private SoundHandle Register(Raylib_cs.Sound[] voices)
    {
        clips.Add(voices);
        nextVoice.Add(0);
        return new SoundHandle(clips.Count - 1);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var voices in clips)
        {
            for (var i = 1; i < voices.Length; i++) UnloadSoundAlias(voices[i]);
            if (voices.Length > 0) UnloadSound(voices[0]);
        }
        clips.Clear();
        CloseAudioDevice();
    }
}
