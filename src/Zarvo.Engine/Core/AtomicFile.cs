using System.Security.Cryptography;

namespace Zarvo.Engine;

/// <summary>
/// The one way the game replaces a file whole, so that a kill leaves the old file or the new one. The bytes go to
/// a fresh temporary file beside the target whose name nobody can guess, created exclusively (an existing entry of
/// that name, a link or a pipe included, makes the create fail rather than being opened or followed), flushed to
/// the disk, then renamed over the target (a link standing at the target is replaced, not followed). A write cut
/// off before its rename leaves its temporary file behind: <see cref="DeleteLeftovers"/> removes those at start.
/// </summary>
public static class AtomicFile
{
    /// <summary>What separates a temporary file's target name from its random part.</summary>
    public const string TemporaryMarker = ".tmp-";

    // The older writers' fixed temporary names ("preferences.json.tmp"), still removed at start.
    private const string LegacySuffix = ".tmp";

    private const int RandomHexDigits = 32;

    private static readonly FileStreamOptions freshFile = new()
    {
        Mode = FileMode.CreateNew,
        Access = FileAccess.Write,
        Share = FileShare.None,
        BufferSize = 0,
        Options = FileOptions.None,
    };

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = TemporaryName(full);
        try
        {
            using (var stream = new FileStream(temporary, freshFile))
            {
                stream.Write(bytes);
                // To the disk, not just the system's cache, before the rename makes it the real file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A new temporary name beside <paramref name="fullPath"/>: its name, the marker, 128 random bits.</summary>
    public static string TemporaryName(string fullPath) =>
        fullPath + TemporaryMarker + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RandomHexDigits / 2));

    /// <summary>True for a name this helper (or an older writer) gives its temporary files.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (fileName.EndsWith(LegacySuffix, StringComparison.Ordinal) && fileName.Length > LegacySuffix.Length) return true;
        var marker = fileName.LastIndexOf(TemporaryMarker, StringComparison.Ordinal);
        if (marker <= 0 || fileName.Length - marker - TemporaryMarker.Length != RandomHexDigits) return false;
        foreach (var c in fileName.AsSpan(marker + TemporaryMarker.Length))
        {
            if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Removes the temporary files that writes cut off before their rename left in <paramref name="folder"/> (not
    /// below it). Whatever stands at such a name (a file, a pipe, a link, which is removed and not followed) goes;
    /// a folder stays. Only call it while holding the data folder's lock: another copy's write in flight would lose
    /// its file. Returns how many were removed.
    /// </summary>
    public static int DeleteLeftovers(string folder)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
            {
                if (entry is DirectoryInfo && entry.LinkTarget is null) continue;
                if (!IsTemporaryName(entry.Name)) continue;
                if (TryDelete(entry.FullName)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("can't clear the temporary files in " + folder + " (" + e.Message + ")");
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            // File.Delete unlinks the entry itself: a link goes, its target stays; a pipe is never opened.
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
