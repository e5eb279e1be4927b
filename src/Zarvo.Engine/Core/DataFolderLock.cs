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
        inUse = false;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive advisory lock that every other open of the file, in any process, runs into.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            inUse = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // "Would block" from the lock call (Linux 11, macOS 35), or a sharing or lock violation (Windows 32, 33); anything
    // else (a read-only disk, say) is no other copy.
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;

    /// <summary>What the second copy prints before it exits.</summary>
    public static string InUseMessage(string folder) =>
        "zarvo: the data folder " + folder + " is in use by another copy of the game; close that one, or choose another folder with --data-dir";

    public void Dispose() => stream.Dispose();
}
