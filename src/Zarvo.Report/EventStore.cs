using System.Globalization;
using System.Text.RegularExpressions;
using DuckDB.NET.Data;

namespace Zarvo.Report;

/// <summary>One day's event file of one data folder, with the local day its name gives.</summary>
public sealed record EventFile(string Path, string Source, DateOnly? Day, long Bytes);

/// <summary>
/// The event files of one or many data folders in one embedded DuckDB table, <c>events</c>: every line that
/// parses, with the local day from its file's name (the game names each file by the local date, so this is right
/// for old lines too), and the install and launch as the line gives them (older lines, which carry neither, count
/// their data folder as the install and each of its days as one launch).
/// </summary>
public sealed partial class EventStore : IDisposable
{
    private readonly DuckDBConnection connection;

    private EventStore()
    {
        connection = new DuckDBConnection("DataSource=:memory:");
        connection.Open();
    }

    public int FilesRead { get; private set; }
    public long LinesRead { get; private set; }
    public long BrokenLines { get; private set; }
    public long Events { get; private set; }

    /// <summary>The day files under each folder (a data folder, or an analytics folder itself) within the dates.</summary>
    public static List<EventFile> FindFiles(IEnumerable<string> folders, DateOnly? from, DateOnly? to)
    {
        var files = new List<EventFile>();
        foreach (var folder in folders)
        {
            var full = Path.GetFullPath(folder);
            if (!Directory.Exists(full)) continue;
            if (Directory.Exists(Path.Combine(full, "analytics")) || Directory.EnumerateFiles(full, "*.jsonl").Any())
                AddFolder(files, full, from, to);
            else
                // A folder of collected data folders, one per player.
                foreach (var player in Directory.EnumerateDirectories(full).Order(StringComparer.Ordinal))
                    AddFolder(files, player, from, to);
        }
        return files;
    }

    private static void AddFolder(List<EventFile> files, string folder, DateOnly? from, DateOnly? to)
    {
        var analytics = Path.Combine(folder, "analytics");
        var where = Directory.Exists(analytics) ? analytics : folder;
        foreach (var path in Directory.EnumerateFiles(where, "*.jsonl").Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(path);
            // A link, a pipe or a device among them could hang the read: a pipe or a device has no length, and an
            // empty file holds no events.
            if (info.LinkTarget is not null || info.Length == 0) continue;
            var day = DayOf(info.Name);
            if (day is { } d && ((from is { } f && d < f) || (to is { } t && d > t))) continue;
            files.Add(new EventFile(path, folder, day, info.Length));
        }
    }

    /// <summary>Files read by one statement: DuckDB reads them in parallel, and the progress bar moves between them.</summary>
    private const long ChunkBytes = 32L * 1024 * 1024;
    private const int ChunkFiles = 1000;

    /// <summary>Loads the files, reporting progress as (bytes done, bytes in all).</summary>
    public static EventStore Load(IReadOnlyList<EventFile> files, Action<long, long>? progress = null)
    {
        var store = new EventStore();
        try
        {
            store.CreateTables();
            var total = files.Sum(f => f.Bytes);
            var done = 0L;
            progress?.Invoke(0, total);
            var chunk = new List<EventFile>();
            var chunkBytes = 0L;
            foreach (var file in files)
            {
                chunk.Add(file);
                chunkBytes += file.Bytes;
                if (chunkBytes < ChunkBytes && chunk.Count < ChunkFiles) continue;
                store.LoadChunk(chunk);
                done += chunkBytes;
                progress?.Invoke(done, total);
                chunk.Clear();
                chunkBytes = 0;
            }
            if (chunk.Count > 0)
            {
                store.LoadChunk(chunk);
                progress?.Invoke(total, total);
            }
            // A data folder is one install: its lines from before the id was written join the id its later lines carry.
            store.Execute("""
                UPDATE events SET install = known.install
                FROM (SELECT source, min(install) AS install FROM events WHERE install NOT LIKE 'folder:%' GROUP BY source) known
                WHERE events.source = known.source AND events.install LIKE 'folder:%'
                """);
            store.Execute("DROP TABLE files");
            store.Events = store.Scalar<long>("SELECT count(*) FROM events");
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private void CreateTables()
    {
        Execute("""
            CREATE TABLE events (
                time TIMESTAMP, provider VARCHAR, kind VARCHAR, name VARCHAR, value JSON, parameters JSON,
                install VARCHAR, launch VARCHAR, seq BIGINT, version VARCHAR, "offset" INTEGER,
                local_day DATE, source VARCHAR)
            """);
        Execute("CREATE TABLE files (path VARCHAR PRIMARY KEY, source VARCHAR, day DATE)");
    }

    /// <summary>Files that could not be read at all (a line past DuckDB's largest object, say); their lines count as broken.</summary>
    public List<string> UnreadableFiles { get; } = [];

    private void LoadChunk(List<EventFile> chunk)
    {
        var lines = new long[chunk.Count];
        Parallel.For(0, chunk.Count, i => lines[i] = CountLines(chunk[i].Path));
        try
        {
            InsertChunk(chunk, lines);
        }
        catch (DuckDBException) when (chunk.Count > 1)
        {
            // One bad file fails the statement: read the chunk's files one at a time, so only that one is lost.
            for (var i = 0; i < chunk.Count; i++) LoadOne(chunk[i], lines[i]);
        }
        catch (DuckDBException)
        {
            LoadOne(chunk[0], lines[0]);
        }
    }

    private void LoadOne(EventFile file, long lines)
    {
        try
        {
            InsertChunk([file], [lines]);
        }
        catch (DuckDBException e)
        {
            UnreadableFiles.Add(file.Path + " (" + e.Message.Split('\n')[0] + ")");
            FilesRead++;
            LinesRead += lines;
            BrokenLines += lines;
        }
    }

    private void InsertChunk(List<EventFile> chunk, long[] lines)
    {
        Execute("DELETE FROM files");
        Execute("INSERT INTO files VALUES " + string.Join(", ", chunk.Select(f => "(" + Literal(f.Path) + ", " + Literal(f.Source) + ", " +
            (f.Day is { } d ? "DATE '" + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "'" : "NULL") + ")")));
        var paths = "[" + string.Join(", ", chunk.Select(f => Literal(f.Path))) + "]";
        // A line that is not a JSON object, or lacks its time or name, is broken: skipped and counted.
        var inserted = Execute($"""
            INSERT INTO events
            SELECT TRY_CAST(j.time AS TIMESTAMP), j.provider, j.kind, j.name, j.value, j.parameters,
                   coalesce(j.install, 'folder:' || f.source),
                   coalesce(j.launch, 'day:' || f.source || ':' || coalesce(CAST(f.day AS VARCHAR), '')),
                   j.seq, j.version, j."offset",
                   coalesce(f.day, CAST(TRY_CAST(j.time AS TIMESTAMP) + to_minutes(coalesce(j."offset", 0)) AS DATE)),
                   f.source
            FROM read_json({paths}, format = 'newline_delimited', ignore_errors = true, filename = true,
                 columns = {'{'}time: 'VARCHAR', provider: 'VARCHAR', kind: 'VARCHAR', name: 'VARCHAR', value: 'JSON',
                            parameters: 'JSON', install: 'VARCHAR', launch: 'VARCHAR', seq: 'BIGINT', version: 'VARCHAR',
                            "offset": 'INTEGER'{'}'}) j
            JOIN files f ON f.path = j.filename
            WHERE TRY_CAST(j.time AS TIMESTAMP) IS NOT NULL AND j.name IS NOT NULL
            """);
        FilesRead += chunk.Count;
        var read = lines.Sum();
        LinesRead += read;
        BrokenLines += Math.Max(0, read - inserted);
    }

    /// <summary>Lines with anything but blanks on them; a last line without its line break counts too.</summary>
    private static long CountLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        var buffer = new byte[1 << 16];
        long lines = 0;
        var content = false;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < n; i++)
            {
                var b = buffer[i];
                if (b == (byte)'\n')
                {
                    if (content) lines++;
                    content = false;
                }
                else if (b is not ((byte)' ' or (byte)'\r' or (byte)'\t')) content = true;
            }
        }
        return content ? lines + 1 : lines;
    }

    /// <summary>Rows of a query as objects, column by column.</summary>
    public List<object?[]> Query(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    public T Scalar<T>(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    private int Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteNonQuery();
    }

    public void Dispose() => connection.Dispose();

    private static string Literal(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";

    public static DateOnly? DayOf(string fileName)
    {
        var match = DayPattern().Match(fileName);
        return match.Success && DateOnly.TryParseExact(match.Groups[1].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var day) ? day : null;
    }

    [GeneratedRegex(@"^analytics-(\d{4}-\d{2}-\d{2})\.jsonl$")]
    private static partial Regex DayPattern();
}
