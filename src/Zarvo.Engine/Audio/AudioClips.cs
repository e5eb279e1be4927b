namespace Zarvo.Engine;

/// <summary>
/// Named sound clips on the host's audio output. Clips are kept as their source (samples or a file), so
/// a new output gets every clip again. Without a sound card the output is silent; nothing here throws.
/// </summary>
public static class AudioClips
{
    private sealed record Source(short[]? Samples, int SampleRate, string? Path);

    private static readonly Dictionary<string, Source> sources = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SoundHandle> handles = new(StringComparer.Ordinal);
    private static IAudioOutput output = new SilentAudioOutput();

    static AudioClips() => World.OnReset(Reset);

    public const string SoundsFolder = "sounds";

    public static IAudioOutput Output
    {
        get => output;
        set
        {
            output = value ?? new SilentAudioOutput();
            handles.Clear();
            foreach (var (name, source) in sources) LoadInto(name, source);
        }
    }

    public static IReadOnlyCollection<string> Names => sources.Keys;

    public static bool Has(string name) => handles.ContainsKey(name);

    public static bool TryGet(string name, out SoundHandle handle) => handles.TryGetValue(name, out handle);

    public static bool Register(string name, short[] samples, int sampleRate)
    {
        if (string.IsNullOrEmpty(name) || samples is null || sampleRate <= 0)
        {
            Log.Warning($"sound clip \"{name}\" not registered: no samples or a bad sample rate");
            return false;
        }
        return Keep(name, new Source(samples, sampleRate, null));
    }

    public static bool Register(string name, SynthClip clip, int sampleRate = Synth.DefaultSampleRate) =>
        Register(name, clip.Render(sampleRate), sampleRate);

    /// <summary>Registers a wave file after checking that it decodes; a missing or bad file logs a warning and gives false.</summary>
    public static bool LoadWav(string name, string path)
    {
        if (!Wav.TryRead(path, out _, out _, out var error))
        {
            Log.Warning($"sound clip \"{name}\" not loaded from {path}: {error}");
            return false;
        }
        return Keep(name, new Source(null, 0, path));
    }

    /// <summary>Registers every .wav file in the folder (assets/sounds by default) under its file name; returns how many loaded.</summary>
    public static int LoadFolder(string? folder = null)
    {
        folder ??= Path.Combine(Resources.AssetsFolder, SoundsFolder);
        if (!Directory.Exists(folder)) return 0;
        var loaded = 0;
        foreach (var file in Directory.GetFiles(folder, "*.wav"))
            if (LoadWav(Path.GetFileNameWithoutExtension(file), file)) loaded++;
        return loaded;
    }

    private static bool Keep(string name, Source source)
    {
        sources[name] = source;
        return LoadInto(name, source);
    }

    private static bool LoadInto(string name, Source source)
    {
        try
        {
            handles[name] = source.Path is null
                ? output.Load(name, source.Samples!, source.SampleRate)
                : output.LoadWav(name, source.Path);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"sound clip \"{name}\" could not be loaded by the audio output: {e.Message}");
            handles.Remove(name);
            return false;
        }
    }

    private static void Reset()
    {
        sources.Clear();
        handles.Clear();
        output = new SilentAudioOutput();
        Sound.ResetWarnings();
    }
}

/// <summary>One-shot playback of named clips.</summary>
public static class Sound
{
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private static bool outputFailed;

    /// <summary>Plays the clip once; a missing clip warns once and stays silent, a failing output warns once.</summary>
    public static void PlayOneShot(string name, float volume = 1f, float pitch = 1f)
    {
        if (!AudioClips.TryGet(name, out var handle))
        {
            if (warned.Add(name)) Log.Warning($"sound clip \"{name}\" is missing; playing nothing");
            return;
        }
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        pitch = float.IsFinite(pitch) && pitch > 0f ? Math.Clamp(pitch, 0.05f, 8f) : 1f;
        if (volume <= 0f) return;
        try
        {
            AudioClips.Output.PlayOneShot(handle, volume, pitch);
        }
        catch (Exception e)
        {
            if (!outputFailed) Log.Warning("audio output failed; sounds are silent: " + e.Message);
            outputFailed = true;
        }
    }

    internal static void ResetWarnings()
    {
        warned.Clear();
        outputFailed = false;
    }
}
