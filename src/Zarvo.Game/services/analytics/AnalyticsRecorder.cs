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
/// parameters) appended to the day's file "analytics/analytics-yyyy-MM-dd.jsonl" in the data folder, always; and,
/// when an endpoint is configured, the same event as an OTLP log record. A file that can't be written is
/// reported once and the game goes on.
/// </summary>
public static class AnalyticsRecorder
{
    public const string FolderName = "analytics";

    private static readonly ArrayBufferWriter<byte> buffer = new(512);
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static string? folder;
    private static bool configured;
    private static bool warnedWrite;
    private static OtlpAnalyticsExport? export;

    static AnalyticsRecorder() => World.OnReset(Reset);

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

    /// <summary>Lines written since the recorder was configured.</summary>
    public static int LinesWritten { get; private set; }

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
        configured = true;
        warnedWrite = false;
        LinesWritten = 0;
        folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);
        settings = AnalyticsSettings.Load(dataFolder);
        var target = settings.ResolveExport(environment ?? Environment.GetEnvironmentVariable);
        if (target is null) return;
        try
        {
            export = StartExport(target);
            VekLog.Info(AnalyticsManager.Tag, "analytics export to " + target.Endpoint.GetLeftPart(UriPartial.Path));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            VekLog.Warning(AnalyticsManager.Tag, "analytics export off: " + e.Message);
        }
    }

    // Kept apart so a run without an endpoint never loads the telemetry libraries.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static OtlpAnalyticsExport StartExport(OtlpTarget target) => new(target, Application.DesktopId, Application.version);

    /// <summary>The day's file for the given local date.</summary>
    public static string? DayFile(DateTime localDate) =>
        Folder is null ? null : Path.Combine(folder!, "analytics-" + localDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");

    public static void Record(string provider, string kind, string name, object? value = null,
        IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        EnsureConfigured();
        var e = new AnalyticsEvent(provider, kind, name, value, parameters);
        var utc = TimerUtils.UtcNow();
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
        writer.WriteEndObject();
    }

    /// <summary>Sends what the export still holds; the file needs nothing, each line is written when it happens.</summary>
    public static void Flush()
    {
        export?.Dispose();
        export = null;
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
        if (folder is null) return;
        Encode(e, utc);
        buffer.Write("\n"u8);
        var path = DayFile(TimerUtils.UnixTimeStampToDateTime((utc - TimerUtils.unixTimeStampStart).TotalSeconds).Date)!;
        try
        {
            Directory.CreateDirectory(folder);
            // One append per line: a crash can cost at most the line being written, and readers skip a torn last line.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            stream.Write(buffer.WrittenSpan);
            LinesWritten++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (warnedWrite) return;
            warnedWrite = true;
            VekLog.Warning(AnalyticsManager.Tag, "analytics file not written (" + ex.Message + "); events go on without it");
        }
    }

    private static void EnsureConfigured()
    {
        if (!configured) Configure();
    }

    private static void Reset()
    {
        export?.Dispose();
        export = null;
        configured = false;
        folder = null;
        warnedWrite = false;
        LinesWritten = 0;
        settings = new AnalyticsSettings();
    }
}
