/*
 * Exercises the audio path from wave bytes and synthesised clips to the output that plays them.
 * The wave tests use files in a temporary folder or headers built in memory, the synth tests
 * inspect rendered samples, and the clip tests feed AudioClips and watch what Sound.PlayOneShot
 * hands to a recording output. AudioClips, World and Log hold static state, so the constructor
 * resets the world and installs a fresh sink, from which tests read warnings back. xUnit builds a
 * new instance for each test, and Dispose removes its folder.
 */
using System.Buffers.Binary;

namespace Zarvo.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps one test's files out of another's; a stray wave file would
    /// change the count that LoadFolder returns.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zarvo-audio-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink sink = new();

    public AudioTests()
    {
        // A reset forgets registered clips and puts the silent output back, as the last test
        // checks, so no test inherits another's sounds.
        World.Reset(new SystemRandomSource(1));
        Log.Sink = sink;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Loaded = new();
        public readonly List<(int Id, float Volume, float Pitch)> Played = new();
        /// <summary>
        /// When set, PlayOneShot throws before it records, so Played stays empty.
        /// </summary>
        public bool FailPlay;
        /// <summary>
        /// Incremented before use, so the first handle is 101, the id the one-shot test expects.
        /// </summary>
        private int next = 100;

        public SoundHandle Load(string name, short[] samples, int sampleRate)
        {
            Loaded.Add($"{name}:{samples.Length}@{sampleRate}");
            return new SoundHandle(++next);
        }

        public SoundHandle LoadWav(string name, string path)
        {
            // Only the file name is kept, because the folder's path differs on every run.
            Loaded.Add($"{name}:{Path.GetFileName(path)}");
            return new SoundHandle(++next);
        }

        public void PlayOneShot(SoundHandle sound, float volume = 1, float pitch = 1)
        {
            if (FailPlay) throw new IOException("no device");
            Played.Add((sound.Id, volume, pitch));
        }
    }

    [Fact]
    public void Wave_files_round_trip_and_atomic_write_leaves_no_temporary()
    {
        // Both ends of the 16-bit range are included, so clipping or a sign slip on the way
        // through the file would show.
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue };
        var path = Path.Combine(folder, "clip.wav");
        Wav.Write(path, samples, 22050);
        Assert.False(File.Exists(path + ".tmp"));
        // A 44-byte header plus five samples of two bytes.
        Assert.Equal(44 + 10, new FileInfo(path).Length);
        Assert.True(Wav.TryRead(path, out var read, out var rate, out _));
        Assert.Equal(samples, read);
        Assert.Equal(22050, rate);
    }

    /// <summary>
    /// Builds a wave file at 8000 Hz with a 16-byte format chunk. Bytes 28 to 33 (byte rate and
    /// block align) stay zero, so decoding has to work from the channel count and sample size
    /// alone.
    /// </summary>
    private static byte[] Header(short format, short channels, short bits, byte[] data, bool extraChunk = false)
    {
        // Eight bytes of chunk header, one byte of payload and one pad byte.
        var extra = extraChunk ? 10 : 0;
        var bytes = new byte[44 + extra + data.Length];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the tag and the size field itself, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], 8000);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], bits);
        var at = 36;
        if (extraChunk)
        {
            "LIST"u8.CopyTo(s[at..]);
            // The declared size is 1, but RIFF pads chunks to even lengths. The payload sits at 44
            // and "data" at 46; a reader that skips only the declared size lands on 45 and misses
            // it.
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 1);
            at += 10;
        }
        "data"u8.CopyTo(s[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], data.Length);
        data.CopyTo(s[(at + 8)..]);
        return bytes;
    }

    [Fact]
    public void Stereo_and_eight_bit_files_decode_to_mono_and_odd_chunks_are_skipped()
    {
        // Two frames of left and right samples. Mono is their average: (1000 + 3000) / 2 = 2000
        // and (-200 - 400) / 2 = -300.
        var stereo = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(stereo, 1000);
        BinaryPrimitives.WriteInt16LittleEndian(stereo.AsSpan(2), 3000);
        BinaryPrimitives.WriteInt16LittleEndian(stereo.AsSpan(4), -200);
        BinaryPrimitives.WriteInt16LittleEndian(stereo.AsSpan(6), -400);
        Assert.True(Wav.TryDecode(Header(1, 2, 16, stereo, extraChunk: true), out var mixed, out var rate, out _));
        Assert.Equal(new short[] { 2000, -300 }, mixed);
        Assert.Equal(8000, rate);

        // Eight-bit samples are unsigned around 128, so 255 becomes 127 << 8 = 32512 and 0 becomes
        // -32768.
        Assert.True(Wav.TryDecode(Header(1, 1, 8, new byte[] { 128, 255, 0 }), out var eight, out _, out _));
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8 }, eight);
    }

    [Theory]
    [InlineData("garbage", "not a RIFF wave file")]
    [InlineData("float", "unsupported encoding 3")]
    [InlineData("24bit", "unsupported sample size 24")]
    [InlineData("truncated", "no data chunk")]
    public void Malformed_files_are_refused_with_a_reason(string kind, string reason)
    {
        // The last arm, used by "truncated", cuts the file at byte 36: the format chunk is whole
        // and the data chunk never starts.
        var bytes = kind switch
        {
            "garbage" => "hello world!"u8.ToArray(),
            "float" => Header(3, 1, 32, new byte[8]),
            "24bit" => Header(1, 1, 24, new byte[6]),
            _ => Header(1, 1, 16, new byte[4])[..36],
        };
        Assert.False(Wav.TryDecode(bytes, out var samples, out _, out var error));
        // A refusal still gives an empty array, not null; Assert.Empty would fail on null.
        Assert.Empty(samples);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Synth_renders_the_pitch_length_and_envelope_asked_for()
    {
        // 441 Hz at 44100 samples a second is 100 samples a cycle, so the first 1000 samples span
        // ten cycles. The flat envelope keeps the level constant.
        var sine = new SynthClip().Add(new SynthVoice(Waveform.Sine, 441f, 0.1f, Volume: 1f, Attack: 0f, Decay: 0f, Sustain: 1f, Release: 0f))
            .Render(44100);
        Assert.Equal(4410, sine.Length);
        Assert.Equal(10, CountRisingZeroCrossings(sine, 0, 1000));

        var glide = new SynthClip().Tone(Waveform.Square, 200f, 1f, endFrequency: 800f).Render(8000);
        // Each window is a quarter of a second. A straight-line glide from 200 to 800 Hz would
        // average 275 Hz in the first and 725 Hz in the last, well over double.
        Assert.True(CountRisingZeroCrossings(glide, 6000, 8000) > 2 * CountRisingZeroCrossings(glide, 0, 2000));

        // The level climbs to 1 at 0.1 s, falls to 0.5 at 0.2 s and holds until 0.5 s. The release
        // follows the duration, so the voice lasts 0.7 s and is at half of 0.5 at 0.6 s.
        var voice = new SynthVoice(Waveform.Sine, 440f, 0.5f, Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        Assert.Equal(0.5f, Synth.Envelope(voice, 0.05f), 4);
        Assert.Equal(0.75f, Synth.Envelope(voice, 0.15f), 4);
        Assert.Equal(0.5f, Synth.Envelope(voice, 0.4f), 4);
        Assert.Equal(0.25f, Synth.Envelope(voice, 0.6f), 4);
        Assert.Equal(0f, Synth.Envelope(voice, 0.8f));
        Assert.Equal(0.7f, voice.Length, 4);
    }

    private static int CountRisingZeroCrossings(short[] samples, int from, int to)
    {
        var n = 0;
        // Starts at 1 or later because each step looks back one sample; the upper bound is
        // exclusive and must not pass the array's end.
        for (var i = Math.Max(1, from); i < to; i++)
            if (samples[i - 1] < 0 && samples[i] >= 0) n++;
        return n;
    }

    [Fact]
    public void Chords_arpeggios_and_noise_mix_within_range_and_repeat_exactly()
    {
        var clip = new SynthClip()
            .Chord(Waveform.Triangle, new[] { Synth.Note(0), Synth.Note(4), Synth.Note(7) }, 0.2f, volume: 0.9f)
            .Arpeggio(Waveform.Saw, new[] { Synth.Note(12), Synth.Note(16) }, 0.1f, at: 0.2f)
            .Tone(Waveform.Noise, 3000f, 0.05f, volume: 1f, at: 0.4f);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal(880f, Synth.Note(12), 3);
        var first = clip.Render();
        // The clip contains noise, so equality holds only if each render restarts the same noise
        // sequence.
        Assert.Equal(first, clip.Render());
        // This window lies inside the noise tone, which starts at 0.4 s and lasts 0.05 s.
        Assert.Contains(first[(int)(0.42f * Synth.DefaultSampleRate)..(int)(0.45f * Synth.DefaultSampleRate)], s => s != 0);
    }

    [Fact]
    public void One_shots_reach_the_output_and_a_missing_clip_warns_once_and_is_silent()
    {
        var output = new RecordingOutput();
        AudioClips.Output = output;
        AudioClips.Register("touch", new SynthClip().Tone(Waveform.Sine, 660f, 0.05f), 8000);
        Sound.PlayOneShot("touch", 0.5f, 1.2f);
        // A NaN volume and a negative pitch are each replaced by 1, as the second expected entry
        // shows.
        Sound.PlayOneShot("touch", float.NaN, -1f);
        Sound.PlayOneShot("gone");
        Sound.PlayOneShot("gone");
        Assert.Equal(new[] { (101, 0.5f, 1.2f), (101, 1f, 1f) }, output.Played);
        Assert.Single(sink.TextsAt(LogLevel.Warning), t => t.Contains("\"gone\""));
    }

    [Fact]
    public void A_new_output_gets_every_clip_and_a_failing_output_is_silent()
    {
        var wav = Path.Combine(folder, "merge.wav");
        Wav.Write(wav, new short[] { 1, 2, 3 }, 8000);
        // Here the clips exist before the output does, so assigning Output has to load them all
        // into it.
        AudioClips.Register("beep", new short[] { 1, 2 }, 8000);
        Assert.True(AudioClips.LoadWav("merge", wav));
        var output = new RecordingOutput { FailPlay = true };
        AudioClips.Output = output;
        // Sorted because the order in which clips reach a new output is not part of the check.
        Assert.Equal(new[] { "beep:2@8000", "merge:merge.wav" }, output.Loaded.OrderBy(x => x));
        Sound.PlayOneShot("merge");
        // The second failure neither throws nor logs again: one warning is expected for both.
        Sound.PlayOneShot("merge");
        Assert.Single(sink.TextsAt(LogLevel.Warning), t => t.Contains("no device"));
    }

    [Fact]
    public void Missing_or_bad_wave_files_warn_and_a_folder_loads_what_it_can()
    {
        Assert.False(AudioClips.LoadWav("x", Path.Combine(folder, "nope.wav")));
        Assert.Contains(sink.TextsAt(LogLevel.Warning), t => t.Contains("file not found"));
        Wav.Write(Path.Combine(folder, "good.wav"), new short[] { 5 }, 8000);
        File.WriteAllText(Path.Combine(folder, "bad.wav"), "not audio");
        // The folder holds one readable and one unreadable file; the bad one is passed over and
        // only real loads are counted.
        Assert.Equal(1, AudioClips.LoadFolder(folder));
        Assert.True(AudioClips.Has("good"));
        Assert.False(AudioClips.Has("bad"));
        Assert.Equal(0, AudioClips.LoadFolder(Path.Combine(folder, "missing")));
        World.Reset();
        Assert.False(AudioClips.Has("good"));
        Assert.IsType<SilentAudioOutput>(AudioClips.Output);
    }
}
