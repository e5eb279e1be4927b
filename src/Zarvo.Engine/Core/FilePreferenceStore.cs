using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zarvo.Engine;

/// <summary>
/// Preferences kept in one JSON file in the data folder.
/// <para>
/// <see cref="IPreferenceStore.Save"/> only marks the store dirty: a merge saves several records and must
/// not wait for the disk. At the end of a frame where a save was asked for (<see cref="Tick"/>, run as a
/// frame system), the values are copied under the lock and the copy goes to one background writer; newer
/// copies replace older ones that are still waiting, so at most one write is queued per frame.
/// <see cref="Flush"/> writes on the calling thread (quit, tests). Every write is atomic: a temporary file
/// in the same folder, flushed to disk, then renamed over the old one, so a killed process leaves the old
/// or the new file, never a torn one.
/// </para>
/// <para>
/// A file that can't be read is moved aside as <c>preferences.json.corrupt-&lt;UTC time&gt;</c>, a warning
/// is logged and the store starts empty. Ints, floats and strings are kept in separate sections of the
/// file so that each reads back as its own kind.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IFrameSystem, IDisposable
{
    public const string DefaultFileName = "preferences.json";
    private const int FormatVersion = 1;

    /// <summary>A real file holds a few records of a few kilobytes; anything this large is not ours to parse.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Game time between retries while writes fail, even when nothing asks for a save.</summary>
    public const float RetrySeconds = 2f;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is never served to a browser; keep stored JSON texts readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object pendingGate = new();
    private readonly object writeGate = new();
    private readonly ManualResetEventSlim writerIdle = new(initialState: true);
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? json; // under writeGate, like the buffer it writes into

    private readonly Func<DateTime> utcNow;
    private readonly EventHandler onProcessExit;

    private long version;          // under Gate: bumped by every change
    private long queuedVersion;    // newest version handed to the writer; lowered again when a write fails
    private long writtenVersion;   // under writeGate: version of the file on disk
    private volatile bool saveRequested;
    private ValuesCopy? pending;     // under pendingGate
    private readonly Stack<ValuesCopy> spareCopies = new(); // under pendingGate: copies to fill again
    private readonly DrainWork drain;
    private bool writerRunning;    // under pendingGate
    private int writeCount;
    private int failedWrites;
    private volatile string? writeProblem;
    private string? loggedProblem;   // under writeGate
    private double retryAt = -1;
    private bool disposed;

    public FilePreferenceStore(string folder, string fileName = DefaultFileName, Func<DateTime>? utcNow = null)
    {
        FolderPath = Path.GetFullPath(folder);
        FilePath = Path.Combine(FolderPath, fileName);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        onProcessExit = (_, _) => Flush();
        drain = new DrainWork(this);
        // At most three copies are ever in use (one filled, one waiting, one being written): all made now, so a slow
        // disk never makes the frame loop allocate another.
        for (var i = 0; i < 3; i++) spareCopies.Push(new ValuesCopy());

        try
        {
            Directory.CreateDirectory(FolderPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("preferences: can't create " + FolderPath + " (" + e.Message + "); changes won't be kept");
        }

        DeleteLeftoverTemporary();
        Load();
        // A normal exit writes what the frame loop didn't get to.
        AppDomain.CurrentDomain.ProcessExit += onProcessExit;
    }

    /// <summary>The store for this run, in the folder chosen by <see cref="DataFolder.Resolve(string[])"/>.</summary>
    public static FilePreferenceStore Open(string[] args) => new(DataFolder.Resolve(args));

    public string FolderPath { get; }

    public string FilePath { get; }

    /// <summary>Files written so far (by the writer and by <see cref="Flush"/>).</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

    /// <summary>Writes that failed so far.</summary>
    public int FailedWrites => Volatile.Read(ref failedWrites);

    /// <summary>Why the last write failed ("the disk is full", ...), or null when it succeeded; any thread.</summary>
    public string? WriteProblem => writeProblem;

    /// <summary>True when the file on disk is behind the values in memory.</summary>
    public bool HasUnwrittenChanges
    {
        get
        {
            long current;
            lock (Gate) current = version;
            lock (writeGate) return current > writtenVersion;
        }
    }

    /// <summary>After every other frame system, so the frame's last change is in the copy.</summary>
    public int Order => int.MaxValue;

    /// <summary>End of frame: if a save was asked for, hand a copy of the values to the writer.</summary>
    public void Tick(IClock clock)
    {
        if (writeProblem is not null && !saveRequested)
        {
            // Keep trying while the values are not on disk: the folder may become writable again.
            if (retryAt < 0) retryAt = clock.Time + RetrySeconds;
            else if (clock.Time >= retryAt)
            {
                retryAt = -1;
                saveRequested = true;
            }
        }
        if (!saveRequested) return;
        saveRequested = false;

        var snapshot = TakeSnapshot(onlyIfNewerThan: Volatile.Read(ref queuedVersion));
        if (snapshot is null) return;
        Volatile.Write(ref queuedVersion, snapshot.Version);

        lock (pendingGate)
        {
            // A copy still waiting is older than this one: it goes back to the pool unwritten.
            if (pending is not null) spareCopies.Push(pending);
            pending = snapshot;
            if (writerRunning) return;
            writerRunning = true;
            writerIdle.Reset();
        }
        ThreadPool.UnsafeQueueUserWorkItem(drain, preferLocal: false);
    }

    /// <summary>Writes the current values now, on this thread. False when the write failed (logged).</summary>
    public bool Flush()
    {
        saveRequested = false;
        long written;
        lock (writeGate) written = writtenVersion;
        var snapshot = TakeSnapshot(onlyIfNewerThan: written);
        if (snapshot is null) return true;
        var ok = Write(snapshot);
        Recycle(snapshot);
        return ok;
    }

    /// <summary>Waits until the background writer has nothing left; for tests and benchmarks.</summary>
    public bool WaitForWrites(TimeSpan timeout) => writerIdle.Wait(timeout);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= onProcessExit;
        WaitForWrites(TimeSpan.FromSeconds(10));
        Flush();
    }

    protected override void OnChanged()
    {
        lock (Gate) version++;
    }

    protected override void OnSave()
    {
        saveRequested = true;
        // World.Reset drops the frame systems; join the frame loop again on the first save after it.
        if (World.GetSystem<FilePreferenceStore>() != this) World.AddSystem(this);
    }

    /// <summary>
    /// The values as they are now, in a pooled copy: the texts' bytes are copied too, since their buffers are
    /// written again by the next frame's saves while the writer may still be busy with this copy.
    /// </summary>
    private ValuesCopy? TakeSnapshot(long onlyIfNewerThan)
    {
        ValuesCopy? copy;
        lock (pendingGate) spareCopies.TryPop(out copy);
        copy ??= new ValuesCopy();
        lock (Gate)
        {
            if (version <= onlyIfNewerThan)
            {
                Recycle(copy);
                return null;
            }
            WritePendingTexts();
            copy.Fill(version, Values);
            return copy;
        }
    }

    private void Recycle(ValuesCopy copy)
    {
        lock (pendingGate) spareCopies.Push(copy);
    }

    private void DrainPending()
    {
        while (true)
        {
            ValuesCopy? next;
            lock (pendingGate)
            {
                next = pending;
                pending = null;
                if (next is null)
                {
                    writerRunning = false;
                    writerIdle.Set();
                    return;
                }
            }
            Write(next);
            Recycle(next);
        }
    }

    private bool Write(ValuesCopy snapshot)
    {
        lock (writeGate)
        {
            // A flush may already have written something newer than this copy.
            if (snapshot.Version <= writtenVersion) return true;
            try
            {
                Serialize(snapshot);
                WriteAtomically(buffer.WrittenSpan);
                writtenVersion = snapshot.Version;
                Interlocked.Increment(ref writeCount);
                if (writeProblem is not null) Log.Info("preferences: " + FilePath + " written again");
                writeProblem = null;
                loggedProblem = null;
                return true;
            }
            catch (Exception e)
            {
                // Runs on the writer thread too, where an escaping exception would end the process.
                var problem = DescribeWriteFailure(e);
                Interlocked.Increment(ref failedWrites);
                writeProblem = problem;
                // Once per kind of failure, not once per frame.
                if (problem != loggedProblem)
                {
                    loggedProblem = problem;
                    Log.Warning("preferences: can't write " + FilePath + " (" + problem + "); will keep retrying");
                }
                // So that the next save queues the values again even if nothing changes before it.
                Volatile.Write(ref queuedVersion, writtenVersion);
                return false;
            }
        }
    }

    private string DescribeWriteFailure(Exception e)
    {
        if (Directory.Exists(FilePath)) return "a folder is in the way of " + Path.GetFileName(FilePath);
        if (e is UnauthorizedAccessException) return "no permission to write in the folder";
        // Unix error numbers: no space, read-only file system, disk quota.
        return (e.HResult & 0xFFFF) switch
        {
            28 => "the disk is full",
            30 => "the disk is read-only",
            122 => "the disk quota is used up",
            _ => e.Message,
        };
    }

    private void WriteAtomically(ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(FilePath, bytes);

    private void Serialize(ValuesCopy snapshot)
    {
        snapshot.SortByKey();
        buffer.Clear();
        var writer = json ??= new Utf8JsonWriter(buffer, writerOptions);
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("format", FormatVersion);
        WriteSection(writer, "ints", snapshot, PreferenceKind.Int);
        WriteSection(writer, "floats", snapshot, PreferenceKind.Float);
        WriteSection(writer, "strings", snapshot, PreferenceKind.String);
        writer.WriteEndObject();
        writer.Flush();
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, ValuesCopy snapshot, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var (key, value) = snapshot.Entries[i];
            if (value.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumberValue(value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteRawValue(value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case PreferenceKind.Float:
                    // JSON has no NaN or infinity; keep them as their names.
                    writer.WriteStringValue(value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    if (value.String is null) writer.WriteStringValue(snapshot.TextOf(i));
                    else writer.WriteStringValue(value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        var read = StoredFile.Read(FilePath, MaxFileBytes);
        switch (read.State)
        {
            case StoredFileState.Missing:
                return;
            case StoredFileState.NotAFile:
                // Left alone; every write will fail and say why.
                Log.Warning("preferences: " + FilePath + " " + read.Problem + "; starting on defaults");
                return;
            case StoredFileState.Empty:
            case StoredFileState.TooLarge:
            case StoredFileState.Unreadable:
                MoveAside(read.Problem);
                return;
        }

        var loaded = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string? problem;
        int skipped;
        try
        {
            problem = Parse(StoredFile.WithoutByteOrderMark(read.Bytes!), loaded, out skipped);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = "is not valid JSON (" + e.Message + ")";
            skipped = 0;
        }

        if (problem is not null)
        {
            MoveAside(problem);
            return;
        }

        lock (Gate)
        {
            foreach (var pair in loaded) Values[pair.Key] = pair.Value;
        }

        if (skipped > 0)
        {
            // The good values are kept; a copy keeps the bad ones, since the next write drops them.
            var backup = CopyAside();
            Log.Warning("preferences: skipped " + skipped + " unreadable value(s) in " + FilePath +
                        (backup is null ? "" : "; the file was copied to " + backup));
        }
    }

    /// <summary>Fills <paramref name="into"/>; returns why the whole file is unusable, or null.</summary>
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into, out int skipped)
    {
        skipped = 0;
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
        if (root.TryGetProperty("format", out var format) &&
            (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var formatNumber) || formatNumber != FormatVersion))
        {
            return "has an unknown format " + format.GetRawText();
        }

        skipped += ReadSection(root, "ints", PreferenceKind.Int, into);
        skipped += ReadSection(root, "floats", PreferenceKind.Float, into);
        skipped += ReadSection(root, "strings", PreferenceKind.String, into);
        return null;
    }

    private static int ReadSection(JsonElement root, string name, PreferenceKind kind, Dictionary<string, PreferenceValue> into)
    {
        if (!root.TryGetProperty(name, out var section)) return 0;
        if (section.ValueKind != JsonValueKind.Object) return 1;
        var skipped = 0;
        foreach (var property in section.EnumerateObject())
        {
            if (TryReadValue(property.Value, kind, out var value)) into[property.Name] = value;
            else skipped++;
        }
        return skipped;
    }

    private static bool TryReadValue(JsonElement element, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceKind.Float when element.ValueKind is JsonValueKind.Number or JsonValueKind.String:
                var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return false;
                value = PreferenceValue.Of(f);
                return true;
            case PreferenceKind.String when element.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(element.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private void MoveAside(string problem)
    {
        var backup = BackupPath();
        try
        {
            File.Move(FilePath, backup);
            Log.Warning("preferences: " + FilePath + " " + problem + "; moved to " + backup + ", starting on defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("preferences: " + FilePath + " " + problem + " and can't be moved aside (" + e.Message + "); starting on defaults");
        }
    }

    private string? CopyAside()
    {
        var backup = BackupPath();
        try
        {
            File.Copy(FilePath, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("preferences: can't copy " + FilePath + " aside (" + e.Message + ")");
            return null;
        }
    }

    private string BackupPath()
    {
        var stem = FilePath + ".corrupt-" + utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = stem;
        for (var n = 1; File.Exists(path); n++) path = stem + "-" + n;
        return path;
    }

    // Writes cut off before their rename, in this folder; the real files are still the previous ones.
    private void DeleteLeftoverTemporary() => AtomicFile.DeleteLeftovers(FolderPath);

    /// <summary>The writer's turn on the thread pool, made once so that handing it over allocates nothing.</summary>
    private sealed class DrainWork(FilePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.DrainPending();
    }

    /// <summary>One frame's values for the writer; filled again and again, so it grows to the store's size once.</summary>
    private sealed class ValuesCopy
    {
        private static readonly IComparer<KeyValuePair<string, PreferenceValue>> byKey =
            Comparer<KeyValuePair<string, PreferenceValue>>.Create(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        private (int Start, int Length)[] spans = new (int, int)[32];
        private byte[] bytes = new byte[4096];
        private int used;

        public long Version { get; private set; }
        public KeyValuePair<string, PreferenceValue>[] Entries { get; private set; } = new KeyValuePair<string, PreferenceValue>[32];
        public int Count { get; private set; }

        /// <summary>Under the store's lock, with every text written.</summary>
        public void Fill(long version, Dictionary<string, PreferenceValue> values)
        {
            Version = version;
            if (Entries.Length < values.Count)
            {
                Entries = new KeyValuePair<string, PreferenceValue>[values.Count * 2];
                spans = new (int, int)[values.Count * 2];
            }
            Count = 0;
            used = 0;
            foreach (var pair in values)
            {
                var value = pair.Value;
                if (value.Text is { } text)
                {
                    var source = text.Bytes;
                    if (used + source.Length > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, used + source.Length));
                    source.CopyTo(bytes.AsSpan(used));
                    spans[Count] = (used, source.Length);
                    used += source.Length;
                    // The copy keeps the bytes, not the live buffer.
                    value = new PreferenceValue(PreferenceKind.String, 0, 0f, null);
                }
                Entries[Count++] = new KeyValuePair<string, PreferenceValue>(pair.Key, value);
            }
        }

        public void SortByKey()
        {
            // Sorting moves entries; carry each text's place with it.
            for (var i = 0; i < Count; i++)
                if (Entries[i].Value.String is null && Entries[i].Value.Kind == PreferenceKind.String)
                    Entries[i] = new KeyValuePair<string, PreferenceValue>(Entries[i].Key, Entries[i].Value with { Int = i });
            Array.Sort(Entries, 0, Count, byKey);
        }

        /// <summary>The bytes of the text entry at a sorted position.</summary>
        public ReadOnlySpan<byte> TextOf(int index)
        {
            var (start, length) = spans[Entries[index].Value.Int];
            return bytes.AsSpan(start, length);
        }
    }
}
