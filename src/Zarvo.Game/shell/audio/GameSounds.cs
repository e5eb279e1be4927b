using Zarvo.Engine;

namespace Zarvo.Game;

/// <summary>
/// The game's sound effects, synthesised from the engine's voices: no sound files ship with the game.
/// Each clip is rendered once per process, scaled to its own peak and registered in the clip bank.
/// Every voice starts with a few milliseconds of attack and ends on a release, so nothing clicks.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Synth.DefaultSampleRate;

    /// <summary>G major pentatonic from G4: a chain climbs one step per block.</summary>
    public static readonly float[] TouchNotes = { 392.00f, 440.00f, 523.25f, 587.33f, 659.26f, 783.99f, 880.00f, 1046.50f };

    public const string BtnClick = "btn_click";
    public const string StartGame = "start_game";
    public const string GetCoins = "get_coins";
    public const string GetRewards = "get_rewards";
    public const string PropSmash = "prop_smash";
    public const string PropSwap = "prop_swap";
    public const string BlockTouchPrefix = "block_touch_";
    public const string BlockClearPrefix = "block_clear_";
    public const int BlockClearCount = 3;

    private static readonly Dictionary<string, short[]> rendered = new(StringComparer.Ordinal);
    private static readonly object renderLock = new();

    /// <summary>Every clip: its name, its voices and the peak (0..1) it is scaled to.</summary>
    public static IReadOnlyList<(string Name, SynthClip Clip, float Peak)> Designs { get; } = CreateDesigns();

    /// <summary>Registers the clips (when the bank lacks them) and hands them to the manager.</summary>
    public static void Assign(AudioManager manager)
    {
        manager.mBtnClick = Clip(BtnClick);
        manager.mBtnStartGameClick = Clip(StartGame);
        manager.mGetCoins = Clip(GetCoins);
        manager.mGetRewards = Clip(GetRewards);
        manager.mPropSmash = Clip(PropSmash);
        manager.mPropSwap = Clip(PropSwap);
        var touches = new AudioClip[TouchNotes.Length];
        for (var i = 0; i < touches.Length; i++) touches[i] = Clip(BlockTouchPrefix + (i + 1));
        manager.mBlockClik = touches;
        var clears = new AudioClip[BlockClearCount];
        for (var i = 0; i < clears.Length; i++) clears[i] = Clip(BlockClearPrefix + (i + 1));
        manager.mBlockClear = clears;
    }

    /// <summary>Renders every clip now (thread-safe): a worker does it while the window opens, off the start path.</summary>
    public static void RenderAll()
    {
        foreach (var design in Designs) Samples(design.Name);
    }

    /// <summary>The clip's samples at <see cref="SampleRate"/>, rendered on first use.</summary>
    public static short[] Samples(string name)
    {
        lock (renderLock)
        {
            if (rendered.TryGetValue(name, out var samples)) return samples;
            foreach (var (designName, clip, peak) in Designs)
            {
                if (designName != name) continue;
                samples = Normalise(clip.Render(SampleRate), peak);
                rendered[name] = samples;
                return samples;
            }
        }
        return Array.Empty<short>();
    }

    private static AudioClip Clip(string name)
    {
        var samples = Samples(name);
        if (!AudioClips.Has(name)) AudioClips.Register(name, samples, SampleRate);
        return new AudioClip(name, samples.Length / (float)SampleRate);
    }

    private static short[] Normalise(short[] samples, float peak)
    {
        var max = 1;
        for (var i = 0; i < samples.Length; i++) max = Math.Max(max, Math.Abs((int)samples[i]));
        var scale = peak * short.MaxValue / max;
        var result = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) result[i] = (short)Math.Clamp(MathF.Round(samples[i] * scale), -short.MaxValue, short.MaxValue);
        return result;
    }

    private static List<(string, SynthClip, float)> CreateDesigns()
    {
        var designs = new List<(string, SynthClip, float)>
        {
            (BtnClick, Click(), 0.45f),
            (StartGame, RisingChime(), 0.6f),
            (GetCoins, Sparkle(), 0.5f),
            (GetRewards, Fanfare(), 0.6f),
            (PropSmash, Smash(), 0.65f),
            (PropSwap, Whoosh(), 0.55f),
        };
        for (var i = 0; i < TouchNotes.Length; i++) designs.Add((BlockTouchPrefix + (i + 1), Mallet(TouchNotes[i]), 0.55f));
        // I, IV, V: consecutive merges walk a cadence instead of repeating one chord.
        designs.Add((BlockClearPrefix + 1, Bell(new[] { 523.25f, 659.26f, 783.99f, 1046.50f }), 0.6f));
        designs.Add((BlockClearPrefix + 2, Bell(new[] { 523.25f, 698.46f, 880.00f, 1046.50f }), 0.6f));
        designs.Add((BlockClearPrefix + 3, Bell(new[] { 587.33f, 783.99f, 987.77f, 1174.66f }), 0.6f));
        return designs;
    }

    // A plucked note: the held part decays to silence, then a short release.
    private static SynthVoice Pluck(Waveform wave, float frequency, float decay, float volume, float at = 0f, float attack = 0.004f, float endFrequency = 0f) =>
        new(wave, frequency, attack + decay, volume, endFrequency, Attack: attack, Decay: decay, Sustain: 0f, Release: 0.02f, Start: at);

    /// <summary>Soft mallet on wood: a sine body with a quick second layer for the strike and the fourth partial.</summary>
    private static SynthClip Mallet(float f) => new SynthClip()
        .Add(Pluck(Waveform.Sine, f, 0.30f, 0.50f))
        .Add(Pluck(Waveform.Sine, f, 0.07f, 0.28f, attack: 0.003f))
        .Add(Pluck(Waveform.Sine, f * 3.98f, 0.035f, 0.10f, attack: 0.002f));

    /// <summary>A strummed chord of bell-like notes.</summary>
    private static SynthClip Bell(float[] chord)
    {
        var clip = new SynthClip();
        for (var i = 0; i < chord.Length; i++)
        {
            var at = i * 0.022f;
            clip.Add(Pluck(Waveform.Sine, chord[i], 0.42f, 0.22f, at, attack: 0.004f))
                .Add(Pluck(Waveform.Sine, chord[i] * 2f, 0.20f, 0.07f, at, attack: 0.003f))
                .Add(Pluck(Waveform.Sine, chord[i] * 3f, 0.07f, 0.03f, at, attack: 0.002f));
        }
        return clip;
    }

    private static SynthClip Click() => new SynthClip()
        .Add(Pluck(Waveform.Sine, 1250f, 0.028f, 0.6f, attack: 0.002f, endFrequency: 700f))
        .Add(Pluck(Waveform.Triangle, 2600f, 0.010f, 0.12f, attack: 0.001f));

    /// <summary>E major arpeggio high up, each note ringing into the next.</summary>
    private static SynthClip Sparkle()
    {
        var notes = new[] { 1318.51f, 1661.22f, 1975.53f, 2637.02f };
        var clip = new SynthClip();
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.055f;
            clip.Add(Pluck(Waveform.Sine, notes[i], 0.26f, 0.28f, at))
                .Add(Pluck(Waveform.Sine, notes[i] * 2f, 0.08f, 0.08f, at, attack: 0.002f));
        }
        // A faint twinkle on top of the last note.
        clip.Add(Pluck(Waveform.Sine, 3951.07f, 0.12f, 0.06f, 0.2f));
        return clip;
    }

    /// <summary>Three rising notes, then the full chord held with a brassy edge.</summary>
    private static SynthClip Fanfare()
    {
        var clip = new SynthClip();
        var lead = new[] { 523.25f, 659.26f, 783.99f };
        for (var i = 0; i < lead.Length; i++)
        {
            var at = i * 0.1f;
            clip.Add(new SynthVoice(Waveform.Triangle, lead[i], 0.09f, 0.34f, Attack: 0.012f, Decay: 0.05f, Sustain: 0.6f, Release: 0.05f, Start: at))
                .Add(new SynthVoice(Waveform.Saw, lead[i], 0.09f, 0.05f, Attack: 0.012f, Decay: 0.05f, Sustain: 0.5f, Release: 0.05f, Start: at));
        }
        var chord = new[] { 523.25f, 659.26f, 783.99f, 1046.50f };
        foreach (var f in chord)
        {
            clip.Add(new SynthVoice(Waveform.Triangle, f, 0.55f, 0.16f, Attack: 0.02f, Decay: 0.25f, Sustain: 0.45f, Release: 0.28f, Start: 0.32f))
                .Add(new SynthVoice(Waveform.Saw, f, 0.55f, 0.025f, Attack: 0.02f, Decay: 0.25f, Sustain: 0.4f, Release: 0.28f, Start: 0.32f));
        }
        return clip;
    }

    /// <summary>A falling low sine for the thud, coarse and fine noise for the crunch.</summary>
    private static SynthClip Smash() => new SynthClip()
        .Add(Pluck(Waveform.Sine, 170f, 0.20f, 0.60f, attack: 0.003f, endFrequency: 45f))
        .Add(Pluck(Waveform.Noise, 900f, 0.18f, 0.22f, 0.005f, attack: 0.002f))
        .Add(Pluck(Waveform.Noise, 3200f, 0.10f, 0.16f, 0.01f, attack: 0.002f))
        .Add(Pluck(Waveform.Noise, 5200f, 0.05f, 0.09f, 0.06f, attack: 0.002f));

    /// <summary>Noise sweeping up and back down with a soft sine glide under it.</summary>
    private static SynthClip Whoosh() => new SynthClip()
        .Add(new SynthVoice(Waveform.Noise, 700f, 0.2f, 0.22f, 4800f, Attack: 0.09f, Decay: 0.1f, Sustain: 0.7f, Release: 0.06f))
        .Add(new SynthVoice(Waveform.Noise, 4800f, 0.12f, 0.16f, 900f, Attack: 0.03f, Decay: 0.08f, Sustain: 0.5f, Release: 0.1f, Start: 0.2f))
        .Add(new SynthVoice(Waveform.Sine, 380f, 0.2f, 0.14f, 880f, Attack: 0.05f, Decay: 0.1f, Sustain: 0.8f, Release: 0.05f))
        .Add(new SynthVoice(Waveform.Sine, 880f, 0.12f, 0.10f, 520f, Attack: 0.02f, Decay: 0.08f, Sustain: 0.6f, Release: 0.1f, Start: 0.2f));

    /// <summary>G, C, E, G rising quickly, the last ringing longest.</summary>
    private static SynthClip RisingChime()
    {
        var notes = new[] { 783.99f, 1046.50f, 1318.51f, 1567.98f };
        var clip = new SynthClip();
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.06f;
            var decay = i == notes.Length - 1 ? 0.36f : 0.22f;
            clip.Add(Pluck(Waveform.Sine, notes[i], decay, 0.30f, at))
                .Add(Pluck(Waveform.Sine, notes[i] * 2f, decay * 0.5f, 0.09f, at, attack: 0.003f))
                .Add(Pluck(Waveform.Sine, notes[i] * 3f, 0.05f, 0.03f, at, attack: 0.002f));
        }
        return clip;
    }
}
