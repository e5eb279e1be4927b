using System.Buffers;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vek;

/// <summary>
/// Appends the analytics lines to the day's files from a worker, as the preference store writes its file: the
/// frame only copies bytes into a buffer, so a slow disk, a full one or a strange file never holds it up. Only
/// regular files inside a real folder are written: a pipe, a device or a link in their place is refused with one
/// warning. A torn last line left by an earlier run (a full disk, a kill) is cut back before the first append.
/// </summary>
public sealed class AnalyticsFileWriter
{
    /// <summary>Bytes that may wait for the worker; past that lines are dropped (and counted) until it catches up.</summary>
    public const int MaxPendingBytes = 4 * 1024 * 1024;

    /// <summary>How far back from the end a torn line is looked for; a longer tail is ended with a line break instead.</summary>
    private const int TornTailBytes = 64 * 1024;

    private readonly object gate = new();
    private readonly ManualResetEventSlim idle = new(initialState: true);
    private readonly DrainWork drain;
    private readonly string folder;
    private Batch active = new();   // under gate: filled by the frame
    private Batch spare = new();    // under gate while idle: the worker's
    private bool running;           // under gate
    private int dropped;            // under gate
    private bool stalled;           // under gate: the worker took nothing during a whole wait
    private readonly ManualResetEventSlim taken = new(initialState: false);

    /// <summary>The longest a full buffer holds the frame, once per stall of the worker.</summary>
    private static readonly TimeSpan BurstWait = TimeSpan.FromMilliseconds(200);
    private bool warnedDropped;     // under gate

    // The worker's own, never touched by the frame.
    private string? openPath;
    private FileStream? stream;
    private string? refusedPath;
    private string? lastProblem;

    public AnalyticsFileWriter(string folder)
    {
        this.folder = folder;
        drain = new DrainWork(this);
    }

    /// <summary>Lines appended to a file so far.</summary>
    public int LinesWritten => Volatile.Read(ref linesWritten);
    private int linesWritten;

    /// <summary>Lines dropped because the worker was too far behind.</summary>
    public int LinesDropped
    {
        get
        {
            lock (gate) return dropped;
        }
    }

    /// <summary>
    /// Hands one finished line (with its line break) to the worker. A burst that fills the buffer waits for the
    /// worker once, briefly; a worker that is stuck (a disk that stopped answering) costs one such wait, then lines
    /// are dropped and counted until it moves again: the frame never waits on the disk for long.
    /// </summary>
    public void Append(string path, ReadOnlySpan<byte> line)
    {
        lock (gate)
        {
            while (active.Bytes.WrittenCount + line.Length > MaxPendingBytes)
            {
                if (!stalled)
                {
                    taken.Reset();
                    Monitor.Exit(gate);
                    var moved = taken.Wait(BurstWait);
                    Monitor.Enter(gate);
                    if (moved) continue;
                    stalled = true;
                }
                dropped++;
                if (!warnedDropped)
                {
                    warnedDropped = true;
                    VekLog.Warning(AnalyticsManager.Tag, "analytics file writer is behind; lines are dropped until it catches up");
                }
                return;
            }
            active.Add(path, line);
            if (running) return;
            running = true;
            idle.Reset();
        }
        ThreadPool.UnsafeQueueUserWorkItem(drain, preferLocal: false);
    }

    /// <summary>Waits until the worker has written everything handed to it; false when it is still busy.</summary>
    public bool WaitForWrites(TimeSpan timeout) => idle.Wait(timeout);

    /// <summary>Closes the open file once the worker is done (or after the timeout, leaving it to finish).</summary>
    public void Close(TimeSpan timeout)
    {
        if (!WaitForWrites(timeout)) return;
        stream?.Dispose();
        stream = null;
        openPath = null;
    }

    private void Drain()
    {
        while (true)
        {
            Batch batch;
            lock (gate)
            {
                if (active.Bytes.WrittenCount == 0)
                {
                    running = false;
                    idle.Set();
                    return;
                }
                batch = active;
                active = spare;
                spare = batch;
                stalled = false;
                taken.Set();
            }
            Write(batch);
            batch.Clear();
        }
    }

    private void Write(Batch batch)
    {
        var bytes = batch.Bytes.WrittenSpan;
        var start = 0;
        foreach (var (path, end) in batch.Cuts)
        {
            WriteSegment(path, bytes[start..end], CountLines(bytes[start..end]));
            start = end;
        }
    }

    private void WriteSegment(string path, ReadOnlySpan<byte> bytes, int lines)
    {
        try
        {
            if (path == refusedPath) return;
            if (path != openPath)
            {
                stream?.Dispose();
                stream = null;
                openPath = null;
                stream = Open(path);
                if (stream is null)
                {
                    refusedPath = path;
                    return;
                }
                openPath = path;
            }
            stream!.Write(bytes);
            Interlocked.Add(ref linesWritten, lines);
            if (lastProblem is not null) VekLog.Info(AnalyticsManager.Tag, "analytics file written again");
            lastProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The disk may be full: close and open again for the next lines, which then first cut back a torn end.
            stream?.Dispose();
            stream = null;
            openPath = null;
            Warn("analytics file not written (" + e.Message + "); events go on without it");
        }
    }

    /// <summary>The day's file opened for appending, or null (warned) when it or its folder is not ours to write.</summary>
    private FileStream? Open(string path)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null)
        {
            Warn("the analytics folder " + folder + " is a link to " + info.LinkTarget + "; events are not written through it");
            return null;
        }
        if (File.Exists(folder))
        {
            Warn("analytics file not written (" + folder + " is a file, not a folder); events go on without it");
            return null;
        }
        Directory.CreateDirectory(folder);
        var file = OpenRegular(path, out var problem);
        if (file is null)
        {
            Warn("analytics file " + Path.GetFileName(path) + " not written (" + problem + "); events go on without it");
            return null;
        }
        CutTornEnd(file, path);
        return file;
    }

    /// <summary>
    /// Opens the file for reading and appending without following a link and without waiting on a pipe: a pipe or
    /// a device in its place can't be seeked, and is refused.
    /// </summary>
    private static FileStream? OpenRegular(string path, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget is not null)
            {
                problem = "it is a link";
                return null;
            }
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        }
        var fd = NativeOpen(path, ORdWr | OCreat | OAppend | ONonBlock | ONoFollow | OCloExec, 420 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            problem = errno switch
            {
                ELoop => "it is a link",
                ENxio => "it is a pipe",
                EIsDir => "a folder is in the way",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream file;
        try
        {
            file = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            handle.Dispose();
            problem = e.Message;
            return null;
        }
        if (!file.CanSeek)
        {
            file.Dispose();
            problem = "it is not a regular file";
            return null;
        }
        return file;
    }

    /// <summary>An earlier run cut off mid-line leaves a tail without its line break: cut it off, or end it.</summary>
    private void CutTornEnd(FileStream file, string path)
    {
        var length = file.Length;
        if (length == 0) return;
        var tail = (int)Math.Min(length, TornTailBytes);
        var bytes = ArrayPool<byte>.Shared.Rent(tail);
        try
        {
            file.Position = length - tail;
            file.ReadExactly(bytes, 0, tail);
            if (bytes[tail - 1] == (byte)'\n') return;
            var lastBreak = Array.LastIndexOf(bytes, (byte)'\n', tail - 1, tail);
            if (lastBreak >= 0 || length <= TornTailBytes)
            {
                var keep = lastBreak >= 0 ? length - tail + lastBreak + 1 : 0;
                file.SetLength(keep);
                Warn("analytics file " + Path.GetFileName(path) + " ended in a torn line; " + (length - keep) + " bytes cut off");
            }
            else
            {
                file.Position = length;
                file.Write("\n"u8);
                Warn("analytics file " + Path.GetFileName(path) + " ended in a torn line; it was ended");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
            file.Position = file.Length;
        }
    }

    private void Warn(string problem)
    {
        if (problem == lastProblem) return;
        lastProblem = problem;
        VekLog.Warning(AnalyticsManager.Tag, problem);
    }

    private static int CountLines(ReadOnlySpan<byte> bytes) => bytes.Count((byte)'\n');

    private const int ORdWr = 0x2, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800, ONoFollow = 0x20000, OCloExec = 0x80000;
    private const int ELoop = 40, ENxio = 6, EIsDir = 21;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>Lines waiting for the worker, with where each day's file starts and ends among them.</summary>
    private sealed class Batch
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(16 * 1024);
        public readonly List<(string Path, int End)> Cuts = new(2);

        public void Add(string path, ReadOnlySpan<byte> line)
        {
            Bytes.Write(line);
            var last = Cuts.Count - 1;
            if (last >= 0 && Cuts[last].Path == path)
                Cuts[last] = (Cuts[last].Path, Bytes.WrittenCount);
            else Cuts.Add((path, Bytes.WrittenCount));
        }

        public void Clear()
        {
            Bytes.Clear();
            Cuts.Clear();
        }
    }

    private sealed class DrainWork(AnalyticsFileWriter writer) : IThreadPoolWorkItem
    {
        public void Execute() => writer.Drain();
    }
}
