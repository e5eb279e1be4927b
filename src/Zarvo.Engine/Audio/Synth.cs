/*
 * Turns a list of note descriptions into 16-bit mono samples by summing waveforms. A SynthClip
 * collects voices through its chained builder methods; Synth.Render sizes a float buffer from the
 * clip's length, has AddVoice add each voice into it, and converts the sum to shorts at the end.
 * AddVoice scales its samples by Envelope. Synth keeps no state between calls and seeds noise from
 * a voice's position in the clip, so rendering an unchanged clip again gives the same samples.
 */
namespace Zarvo.Engine;

/// <summary>
/// Noise has no case of its own in AddVoice, where the default branch handles it; a new member
/// without a case would sound as noise.
/// </summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One synthesised note: a waveform whose pitch glides from <see cref="Frequency"/> to <see cref="EndFrequency"/>
/// while held, shaped by an attack-decay-sustain-release envelope. It sounds from <see cref="Start"/> for
/// <see cref="Hold"/> seconds plus its release.
/// </summary>
public readonly record struct SynthVoice(
    Waveform Wave,
    float Frequency,
    float Hold,
    float Volume = 0.5f,
    float EndFrequency = 0f,
    float Attack = 0.005f,
    float Decay = 0.05f,
    float Sustain = 0.7f,
    float Release = 0.05f,
    float Start = 0f)
{
    public float Length => Start + MathF.Max(0f, Hold) + MathF.Max(0f, Release);
}

/// <summary>A short clip made of voices: single tones, chords (voices together) and arpeggios (voices one after another).</summary>
public sealed class SynthClip
{
    private readonly List<SynthVoice> voices = new();

    public IReadOnlyList<SynthVoice> Voices => voices;

    public SynthClip Add(SynthVoice voice)
    {
        voices.Add(voice);
        return this;
    }

    public SynthClip Tone(Waveform wave, float frequency, float hold, float volume = 0.5f, float endFrequency = 0f, float at = 0f) =>
        Add(new SynthVoice(wave, frequency, hold, volume, endFrequency, Start: at));

    /// <summary>
    /// Splits the volume evenly so the notes together stay within it: three notes at 0.6 get 0.2
    /// each.
    /// </summary>
    public SynthClip Chord(Waveform wave, float[] frequencies, float hold, float volume = 0.5f, float at = 0f)
    {
        foreach (var f in frequencies) Add(new SynthVoice(wave, f, hold, volume / frequencies.Length, Start: at));
        return this;
    }

    /// <summary>Each note starts step seconds after the previous one and holds for step seconds.</summary>
    public SynthClip Arpeggio(Waveform wave, float[] frequencies, float step, float volume = 0.5f, float at = 0f)
    {
        // The default 0.05 s release overlaps the next note. Three notes with step 0.1 start at 0,
        // 0.1 and 0.2, and the clip lasts 0.35 s.
        for (var i = 0; i < frequencies.Length; i++) Add(new SynthVoice(wave, frequencies[i], step, volume, Start: at + i * step));
        return this;
    }

    public float Length
    {
        get
        {
            // The latest end among the voices, not their sum; without voices it stays 0 and Render
            // returns an empty array.
            var length = 0f;
            foreach (var v in voices) length = MathF.Max(length, v.Length);
            return length;
        }
    }

    public short[] Render(int sampleRate = Synth.DefaultSampleRate) => Synth.Render(this, sampleRate);
}

public static class Synth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Frequency of the note a number of semitones away from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static short[] Render(SynthClip clip, int sampleRate = DefaultSampleRate)
    {
        sampleRate = Math.Clamp(sampleRate, 4000, 192000);
        var length = (int)MathF.Ceiling(clip.Length * sampleRate);
        var mix = new float[length];
        var seed = 0x9E3779B9u;
        foreach (var voice in clip.Voices) AddVoice(mix, voice, sampleRate, seed++);
        var samples = new short[length];
        // Clamping waits until all voices are summed, because overlapping voices can exceed 1 and
        // would wrap round in the cast to short.
        for (var i = 0; i < length; i++) samples[i] = (short)(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue);
        return samples;
    }

    public static float Envelope(in SynthVoice v, float t)
    {
        var hold = MathF.Max(0f, v.Hold);
        if (t < 0f) return 0f;
        if (t < hold) return Held(v, t);
        var release = MathF.Max(0f, v.Release);
        if (release <= 0f || t >= hold + release) return 0f;
        // The fade starts from the level reached when the hold ended, so a note shorter than its
        // attack does not jump: hold 0.0025 with attack 0.005 releases from 0.5.
        return Held(v, hold) * (1f - (t - hold) / release);
    }

    /// <summary>
    /// Level while held, for t of at least 0. A zero attack or decay fails its comparison, which
    /// also avoids dividing by zero. With the default envelope, t = 0.03 is halfway through the
    /// decay and gives 0.85.
    /// </summary>
    private static float Held(in SynthVoice v, float t)
    {
        if (t < v.Attack) return t / v.Attack;
        var sinceAttack = t - MathF.Max(0f, v.Attack);
        if (sinceAttack < v.Decay) return 1f - (1f - v.Sustain) * sinceAttack / v.Decay;
        return v.Sustain;
    }

    private static void AddVoice(float[] mix, SynthVoice v, int sampleRate, uint seed)
    {
        // The negated comparisons also reject NaN, which a plain "<= 0" test would let through.
        if (!(v.Frequency > 0f) || !(v.Volume > 0f)) return;
        var first = (int)(MathF.Max(0f, v.Start) * sampleRate);
        var count = (int)MathF.Ceiling((MathF.Max(0f, v.Hold) + MathF.Max(0f, v.Release)) * sampleRate);
        var endFrequency = v.EndFrequency > 0f ? v.EndFrequency : v.Frequency;
        // At least one sample long, so a zero hold does not divide by zero below.
        var glideTime = MathF.Max(v.Hold, 1f / sampleRate);
        var phase = 0.0;
        // The xorshift steps below would stay at zero for ever from a zero state.
        var noise = seed == 0 ? 1u : seed;
        var held = 0f;
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = (float)i / sampleRate;
            var glide = MathF.Min(1f, t / glideTime);
            // Glides by equal ratios, so the pitch moves evenly to the ear: 440 to 880 passes
            // about 622 halfway. The release stays at the end frequency.
            var frequency = v.Frequency * MathF.Pow(endFrequency / v.Frequency, glide);
            // Accumulating phase keeps the waveform continuous while the frequency changes;
            // computing it from t times frequency would not.
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            float sample;
            switch (v.Wave)
            {
                case Waveform.Sine: sample = MathF.Sin(2f * MathF.PI * p); break;
                case Waveform.Triangle: sample = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Waveform.Square: sample = p < 0.5f ? 1f : -1f; break;
                case Waveform.Saw: sample = 2f * p - 1f; break;
                default:
                    // A phase below one step has just wrapped, so a new random level is drawn once
                    // per cycle and held: 441 Hz at 22050 keeps each for about 50 samples. The
                    // first sample has not wrapped and needs its own test.
                    if (p < frequency / sampleRate || i == 0)
                    {
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        held = noise / (float)uint.MaxValue * 2f - 1f;
                    }
                    sample = held;
                    break;
            }
            mix[first + i] += sample * v.Volume * Envelope(v, t);
        }
    }
}
