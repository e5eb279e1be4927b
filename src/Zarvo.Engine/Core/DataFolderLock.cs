namespace Zarvo.Engine;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held until the process
/// ends (the system drops it when the process dies, a kill included). Two copies on one folder would each write
/// the file over the other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zarvo.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// The lock, or null with the reason. <paramref name="inUse"/> tells a folder held by another copy from one
    /// where the lock can't be made at all (a read-only folder), where the game runs on and reports its failed writes.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool inUse, out string problem)
    {
        var held = Acquire(folder, out var outcome, out problem);
        inUse = outcome == LockOutcome.InUse;
        return held;
    }

    /// <summary>
    /// The lock, or null with what stood in the way. Whatever is at the lock's name and is not a plain file (a link,
    /// dangling or not, a pipe, an empty folder) is replaced by one; a folder with something in it is left alone and
    /// the outcome is <see cref="LockOutcome.Obstructed"/>: without the lock two copies would write over each other.
    /// </summary>
    public static DataFolderLock? Acquire(string folder, out LockOutcome outcome, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (!ClearWayTo(path, out problem))
            {
                outcome = LockOutcome.Obstructed;
                return null;
            }
            // FileShare.None takes an exclusive advisory lock that every other open of the file, in any process, runs into.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!stream.CanSeek)
            {
                // A pipe made between the check and the open: not a file a lock can live on.
                stream.Dispose();
                File.Delete(path);
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            }
            outcome = LockOutcome.Held;
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            outcome = LockOutcome.InUse;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = LockOutcome.Unavailable;
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Removes what is at <paramref name="path"/> unless it is a plain file; false (with why) when it can't be.</summary>
    private static bool ClearWayTo(string path, out string problem)
    {
        problem = "";
        var entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            // The link itself goes, never what it points at.
            File.Delete(path);
            return true;
        }
        if (Directory.Exists(path))
        {
            if (Directory.EnumerateFileSystemEntries(path).Any())
            {
                problem = "a folder with files in it stands at " + path + "; move it away";
                return false;
            }
            Directory.Delete(path);
            return true;
        }
        // A plain lock file is empty; a pipe or a device reports no size either, and is told apart once opened.
        return true;
    }

    // "Would block" from the lock call (Linux 11, macOS 35), or a sharing or lock violation (Windows 32, 33); anything
    // else (a read-only disk, say) is no other copy.
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    /// <summary>What a copy prints when something it can't replace stands at the lock's name.</summary>
    public static string ObstructedMessage(string folder, string problem) =>
        "zarvo: the data folder " + folder + " can't be locked against a second copy of the game: " + problem;

    /// <summary>What the second copy prints before it exits.</summary>
    public static string InUseMessage(string folder) =>
        "zarvo: the data folder " + folder + " is in use by another copy of the game; close that one, or choose another folder with --data-dir";

    public void Dispose() => stream.Dispose();
}

public enum LockOutcome
{
    Held,

    /// <summary>Another copy holds it.</summary>
    InUse,

    /// <summary>Something the game won't remove stands at the lock's name.</summary>
    Obstructed,

    /// <summary>The lock can't be made at all (a read-only folder): the game runs on and reports its failed writes.</summary>
    Unavailable,
}
