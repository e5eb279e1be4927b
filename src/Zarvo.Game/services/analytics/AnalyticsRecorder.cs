using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>One event as an analytics service received it.</summary>
public readonly record struct AnalyticsEvent(
    string Provider,
    string Kind,
    string Name,
    object? Value,
    IReadOnlyList<KeyValuePair<string, object>>? Parameters);

/// <summary>
/// Where the providers' SDK calls end up on a desktop: each is one JSON line (time, provider, kind, name, value,
/// parameters, then the install, launch, sequence number, app version and local UTC offset) appended by a worker
/// to the day's file "analytics/analytics-yyyy-MM-dd.jsonl" in the data folder, always; and, when an endpoint is
/// configured, the same event as an OTLP log record. A file that can't be written is reported once and the game
/// goes on.
/// </summary>
public static class AnalyticsRecorder
{
    public const string FolderName = "analytics";

    private static readonly ArrayBufferWriter<byte> buffer = new(512);
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static string? folder;
    private static bool configured;
    private static OtlpAnalyticsExport? export;
    private static AnalyticsFileWriter? writer;
    private static DateTime dayFileDate;
    private static string? dayFilePath;
    private static long sequence;

    static AnalyticsRecorder()
    {
        World.OnReset(Reset);
        // Any way out of the process lets the worker finish the lines it holds (bounded, so a stuck disk can't keep it).
        AppDomain.CurrentDomain.ProcessExit += (_, _) => writer?.Close(CloseTimeout);
    }

    private static AnalyticsSettings settings = new();

    /// <summary>The settings of the data folder (read on first use).</summary>
    public static AnalyticsSettings Settings
    {
        get
        {
            EnsureConfigured();
            return settings;
        }
    }

    /// <summary>The OTLP export, when one is on.</summary>
    public static OtlpAnalyticsExport? Export => export;

    /// <summary>Lines the worker has appended since the recorder was configured.</summary>
    public static int LinesWritten => writer?.LinesWritten ?? 0;

    /// <summary>The random id of this data folder's install, kept in the settings file.</summary>
    public static string InstallId { get; private set; } = "";

    /// <summary>The random id of this launch (a new one each time the recorder is configured).</summary>
    public static string LaunchId { get; private set; } = "";

    /// <summary>Makes the install and launch ids; tests pin it.</summary>
    public static Func<string> NewId { get; set; } = DefaultNewId;

    /// <summary>The app version every line carries.</summary>
    public static string Version { get; set; } = "";

    /// <summary>The analytics folder; none when the app has no data folder (then only the export, if any, receives).</summary>
    public static string? Folder
    {
        get
        {
            EnsureConfigured();
            return folder;
        }
    }

    /// <summary>
    /// Reads the settings beside the data folder and starts the export when an endpoint is set. Runs on the first
    /// event unless called before; calling again replaces the export.
    /// </summary>
    public static void Configure(string? dataFolder = null, Func<string, string?>? environment = null)
    {
        dataFolder ??= Application.persistentDataPath;
        export?.Dispose();
        export = null;
        writer?.Close(CloseTimeout);
        configured = true;
        sequence = 0;
        dayFilePath = null;
        folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);
        writer = folder is null ? null : new AnalyticsFileWriter(folder);
        settings = AnalyticsSettings.Load(dataFolder);
        if (string.IsNullOrEmpty(Version)) Version = Application.version;
        LaunchId = NewId();
        InstallId = settings.EnsureInstallId(dataFolder, NewId);
        var target = settings.ResolveExport(environment ?? Environment.GetEnvironmentVariable);
        if (target is null) return;
        try
        {
            export = StartExport(target);
            VekLog.Info(AnalyticsManager.Tag, "analytics export to " + LogSafe.Url(target.Endpoint.GetLeftPart(UriPartial.Path)) +
                                              (target.Grpc ? " (grpc)" : " (http/protobuf)"));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            VekLog.Warning(AnalyticsManager.Tag, "analytics export off: " + e.Message);
        }
    }

    // Kept apart so a run without an endpoint never loads the telemetry libraries.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static OtlpAnalyticsExport StartExport(OtlpTarget target) =>
        new(target, "zarvo-puzzle", Version, LaunchId, InstallId);

    /// <summary>How long a quit waits for the file's worker; a file that hangs is given up, never the game.</summary>
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The day's file for the given local date.</summary>
    public static string? DayFile(DateTime localDate) =>
        Folder is null ? null : Path.Combine(folder!, "analytics-" + localDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");

    /// <summary>Waits until the file's worker has written every line so far; for tests, benchmarks and quitting.</summary>
    public static bool WaitForWrites(TimeSpan timeout) => writer?.WaitForWrites(timeout) ?? true;

    private static string DefaultNewId() => Guid.NewGuid().ToString("N");

    public static void Record(string provider, string kind, string name, object? value = null,
        IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        EnsureConfigured();
        var e = new AnalyticsEvent(provider, kind, name, value, parameters);
        var utc = TimerUtils.UtcNow();
        sequence++;
        WriteLine(e, utc);
        export?.Emit(e);
    }

    /// <summary>One event as its JSON line, without the line break.</summary>
    public static string ToJsonLine(in AnalyticsEvent e, DateTime utc)
    {
        Encode(e, utc);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Encode(in AnalyticsEvent e, DateTime utc)
    {
        var offsetMinutes = (int)Math.Round(TimerUtils.LocalTimeZone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).TotalMinutes);
        buffer.Clear();
        using var writer = new Utf8JsonWriter(buffer, writerOptions);
        writer.WriteStartObject();
        writer.WriteString("time", DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        writer.WriteString("provider", e.Provider);
        writer.WriteString("kind", e.Kind);
        writer.WriteString("name", e.Name);
        writer.WritePropertyName("value");
        WriteValue(writer, e.Value);
        writer.WritePropertyName("parameters");
        if (e.Parameters is null) writer.WriteNullValue();
        else
        {
            writer.WriteStartObject();
            for (var i = 0; i < e.Parameters.Count; i++)
            {
                writer.WritePropertyName(e.Parameters[i].Key);
                WriteValue(writer, e.Parameters[i].Value);
            }
            writer.WriteEndObject();
        }
        // After the first six, so readers of the older lines find what they knew where it was.
        writer.WriteString("install", InstallId);
        writer.WriteString("launch", LaunchId);
        writer.WriteNumber("seq", sequence);
        writer.WriteString("version", Version);
        writer.WriteNumber("offset", offsetMinutes);
        writer.WriteEndObject();
    }

    /// <summary>Sends what the export still holds and lets the file's worker finish (for a few seconds at most).</summary>
    public static void Flush()
    {
        export?.Dispose();
        export = null;
        writer?.Close(CloseTimeout);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue((double)(decimal)f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteLine(in AnalyticsEvent e, DateTime utc)
    {
        if (writer is null) return;
        Encode(e, utc);
        buffer.Write("\n"u8);
        var localDate = TimerUtils.UnixTimeStampToDateTime((utc - TimerUtils.unixTimeStampStart).TotalSeconds).Date;
        if (dayFilePath is null || localDate != dayFileDate)
        {
            dayFileDate = localDate;
            dayFilePath = DayFile(localDate)!;
        }
        writer.Append(dayFilePath, buffer.WrittenSpan);
    }

    private static void EnsureConfigured()
    {
        if (!configured) Configure();
    }

    private static void Reset()
    {
        export?.Dispose();
        export = null;
        writer?.Close(CloseTimeout);
        writer = null;
        configured = false;
        folder = null;
        dayFilePath = null;
        sequence = 0;
        InstallId = "";
        LaunchId = "";
        Version = "";
        NewId = DefaultNewId;
        settings = new AnalyticsSettings();
    }
}
