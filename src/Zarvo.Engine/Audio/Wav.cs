/*
 * Converts between 16-bit mono samples and the bytes of a wave file, keeping no state between
 * calls. On the way out, Write has Encode build the whole file in memory and hands it to
 * AtomicFile, whose exceptions reach the caller. On the way in, TryRead loads the file and passes
 * it to TryDecode, which walks the chunks and gives the sample data to ReadSamples.
 * AudioClips.LoadWav uses TryRead purely as a check and discards the samples.
 */
using System.Buffers.Binary;

namespace Zarvo.Engine;

/// <summary>Reads and writes RIFF wave files: 16-bit PCM mono out; 8- or 16-bit PCM, mono or stereo (mixed down) in.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 3 samples make 6 data bytes, a 50-byte
        // file and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per frame, then bits per sample; all three follow from one
        // 2-byte channel and must change together.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>Decodes a wave file; on failure gives the reason and leaves the outputs empty.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out short[] samples, out int sampleRate, out string error)
    {
        samples = Array.Empty<short>();
        sampleRate = 0;
        // The length test comes first so that the slices after it stay in range.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF wave file";
            return false;
        }
        int channels = 0, bits = 0, format = 0;
        var haveFormat = false;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(offset + 4)..]);
            var body = offset + 8;
            // A negative or overlong size is cut to the bytes that remain, so a truncated file
            // still yields the samples it has. The sum is done in long because a size near the int
            // limit would wrap.
            if (size < 0 || body + (long)size > bytes.Length) size = bytes.Length - body;
            // The fields read below end at byte 16, so a shorter format chunk is skipped like an
            // unknown one.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                // The extensible format keeps the real encoding in the first two bytes of its
                // sub-format, at offset 24, hence the minimum of 26.
                if (format == unchecked((short)0xFFFE) && size >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 24)..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The data is decoded as soon as it is met, so the format chunk has to come
                // earlier.
                if (!haveFormat) { error = "data before format"; return false; }
                if (format != 1) { error = $"unsupported encoding {format} (only PCM)"; return false; }
                if (channels is < 1 or > 2) { error = $"unsupported channel count {channels}"; return false; }
                if (bits is not (8 or 16)) { error = $"unsupported sample size {bits} bits"; return false; }
                if (sampleRate <= 0) { error = "bad sample rate"; return false; }
                samples = ReadSamples(bytes.Slice(body, size), channels, bits);
                error = "";
                return true;
            }
            // Chunks are padded to an even length: a 5-byte body moves on by 6.
            offset = body + size + (size & 1);
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        sampleRate = 0;
        return false;
    }

    /// <summary>Writes atomically: a temporary file beside the target, flushed, then renamed over it.</summary>
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        AtomicFile.WriteAllBytes(path, Encode(samples, sampleRate));
    }

    /// <summary>Reads a wave file; a missing or malformed file gives false and the reason.</summary>
    public static bool TryRead(string path, out short[] samples, out int sampleRate, out string error)
    {
        samples = Array.Empty<short>();
        sampleRate = 0;
        byte[] bytes;
        // Only I/O and access errors become a false result; others, such as an empty path's
        // ArgumentException, go to the caller.
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            return false;
        }
        return TryDecode(bytes, out samples, out sampleRate, out error);
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> data, int channels, int bits)
    {
        var bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 7 bytes of 16-bit stereo give one
        // frame.
        var frames = data.Length / (bytesPerSample * channels);
        var samples = new short[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var at = (f * channels + c) * bytesPerSample;
                // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes
                // 32512.
                sum += bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(data[at..]) : (data[at] - 128) << 8;
            }
            // The int sum holds two full-scale channels, and their average fits a short again.
            samples[f] = (short)(sum / channels);
        }
        return samples;
    }
}
