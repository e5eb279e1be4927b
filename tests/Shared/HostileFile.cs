using System.Diagnostics;

namespace Zarvo.Tests.Shared;

/// <summary>Things that can stand where a reader expects a small file: each must give a warning, never a hang.</summary>
public static class HostileFile
{
    public static readonly string[] Kinds = ["fifo", "link to /dev/zero", "oversize", "folder"];

    /// <summary>Puts the <paramref name="kind"/> at <paramref name="path"/>; Linux only (a fifo, a device link).</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "oversize":
                using (var stream = File.Create(path))
                {
                    // An unterminated string, stretched far past any size a reader should take in.
                    stream.Write("{\"a\": \""u8);
                    stream.SetLength(32L * 1024 * 1024);
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException("unknown kind: " + kind, nameof(kind));
        }
    }

    /// <summary>What <see cref="LinkElsewhere"/>'s outside file holds until something writes through the link.</summary>
    public const string OutsideText = "a file outside the data folder";

    /// <summary>
    /// Makes <paramref name="path"/> a link to a fresh file outside its folder and returns that file's path: a writer
    /// that follows the link changes <see cref="OutsideText"/>. The caller deletes the returned file.
    /// </summary>
    public static string LinkElsewhere(string path)
    {
        var outside = Path.Combine(Path.GetTempPath(), "zarvo-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, OutsideText);
        File.CreateSymbolicLink(path, outside);
        return outside;
    }
}
