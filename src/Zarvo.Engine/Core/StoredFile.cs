namespace Zarvo.Engine;

public enum StoredFileState
{
    /// <summary>Nothing there: the first run.</summary>
    Missing,

    /// <summary>Read; <see cref="StoredFileRead.Bytes"/> holds the whole file.</summary>
    Read,

    /// <summary>A file of no bytes, or something that only looks like one (see <see cref="StoredFile.Read"/>); never opened.</summary>
    Empty,

    /// <summary>A folder (or a link to one) where the file should be.</summary>
    NotAFile,

    /// <summary>Larger than any file the game writes; not read.</summary>
    TooLarge,

    /// <summary>Opening or reading failed.</summary>
    Unreadable,
}

public readonly record struct StoredFileRead(StoredFileState State, byte[]? Bytes, string Problem);

/// <summary>
/// Reads a file the game wrote itself, refusing what it can't have written: a folder, something far larger
/// than any save, and anything that reports no size. Pipes, devices and sockets report a size of 0, so they
/// are never opened: a pipe would block the read for good, a device like /dev/zero would never end. Links
/// are followed and judged by what they point at.
/// </summary>
public static class StoredFile
{
    public static StoredFileRead Read(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return new(StoredFileState.NotAFile, null, "is a folder, not a file");
            FileSystemInfo entry = new FileInfo(path);
            if (entry.LinkTarget is not null)
            {
                var target = entry.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists) return new(StoredFileState.Missing, null, "");
                if (target is DirectoryInfo || Directory.Exists(target.FullName)) return new(StoredFileState.NotAFile, null, "is a link to a folder");
                entry = new FileInfo(target.FullName);
            }
            var file = (FileInfo)entry;
            if (!file.Exists) return new(StoredFileState.Missing, null, "");
            // Judged before opening, so a pipe or a device is never opened; what is read is what the open file holds.
            if (file.Length == 0) return new(StoredFileState.Empty, null, "is empty or not a regular file");
            if (file.Length > maxBytes) return TooLarge(file.Length, maxBytes);

            BetweenCheckAndOpen?.Invoke(file.FullName);
            using var handle = File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read);
            var length = RandomAccess.GetLength(handle);
            if (length == 0) return new(StoredFileState.Empty, null, "is empty or not a regular file");
            if (length > maxBytes) return TooLarge(length, maxBytes);
            return ReadToEnd(handle, (int)length, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new(StoredFileState.Unreadable, null, "can't be read (" + e.Message + ")");
        }
    }

    /// <summary>Runs between the checks and the open; tests swap the file there.</summary>
    internal static Action<string>? BetweenCheckAndOpen;

    private static StoredFileRead TooLarge(long length, long maxBytes) =>
        new(StoredFileState.TooLarge, null, "is " + length + " bytes, more than the " + maxBytes + " any save can take");

    /// <summary>Everything up to the end of the open file, which may have grown since its size was read; never past the cap.</summary>
    private static StoredFileRead ReadToEnd(Microsoft.Win32.SafeHandles.SafeFileHandle handle, int length, long maxBytes)
    {
        var bytes = new byte[length];
        var total = 0;
        while (true)
        {
            if (total == bytes.Length)
            {
                if (bytes.Length > maxBytes) return new(StoredFileState.TooLarge, null, "grew past the " + maxBytes + " bytes any save can take");
                // One more than the cap, so that a file past it shows as such.
                Array.Resize(ref bytes, (int)Math.Min(Math.Max(bytes.Length * 2L, 4096), maxBytes + 1));
            }
            var n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) return new(StoredFileState.TooLarge, null, "grew past the " + maxBytes + " bytes any save can take");
        Array.Resize(ref bytes, total);
        return new(StoredFileState.Read, bytes, "");
    }

    /// <summary>
    /// The whole file, for readers that fall back to their defaults on any I/O error: what <see cref="Read"/>
    /// refuses throws <see cref="IOException"/> (<see cref="FileNotFoundException"/> when nothing is there).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var read = Read(path, maxBytes);
        return read.State switch
        {
            StoredFileState.Read => read.Bytes!,
            StoredFileState.Missing => throw new FileNotFoundException(Path.GetFileName(path) + " not found", path),
            _ => throw new IOException(Path.GetFileName(path) + " " + read.Problem),
        };
    }

    /// <summary>
    /// <see cref="ReadAllBytes"/> as UTF-8 text, a byte-order mark in front dropped. Bytes that are not UTF-8 throw
    /// <see cref="IOException"/> like any other file the game can't have written, rather than being read as
    /// replacement characters without a word.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = WithoutByteOrderMark(ReadAllBytes(path, maxBytes)).Span;
        try
        {
            return strictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new IOException(Path.GetFileName(path) + " is not UTF-8 text", e);
        }
    }

    private static readonly System.Text.UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes without a UTF-8 byte-order mark in front (an editor may add one).</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;
}
