using System.Text.Json;
using System.Text.Json.Nodes;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// Keys, identifiers and the export endpoint of the analytics services, read from "analytics.json" in the data
/// folder. Key values are never written to a log or to the analytics file.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string FileName = "analytics.json";
    public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    public const string ProtocolVariable = "OTEL_EXPORTER_OTLP_PROTOCOL";

    /// <summary>OTLP endpoint (a full logs URL or a collector's base address); empty leaves the export off.</summary>
    public string otlpEndpoint = "";

    /// <summary>"http/protobuf" or "grpc".</summary>
    public string otlpProtocol = "";

    /// <summary>Records the export queue holds while the collector is slow or down; past that new ones are dropped.</summary>
    public int otlpMaxQueueSize = 2048;

    /// <summary>The bounds every number of this file is brought within: a queue the SDK allocates up front.</summary>
    public const int MinQueueSize = 16, MaxQueueSize = 65536;
    public const int MinDelayMilliseconds = 100, MaxDelayMilliseconds = 60_000;
    public const int MinTimeoutMilliseconds = 100, MaxTimeoutMilliseconds = 60_000;

    /// <summary>A random id made once for this data folder (32 hex digits); the analytics lines carry it.</summary>
    public string installId = "";

    public int otlpExportDelayMilliseconds = 1000;
    public int otlpExportTimeoutMilliseconds = 5000;

    public string gaGameKey = "";
    public string gaSecretKey = "";
    public string appsFlyerKey = "";
    public string iOSAppId = "";
    public string iOSStoreHost = "itunes.apple.com";

    /// <summary>The settings in the folder; defaults when the file is missing or unreadable.</summary>
    public static AnalyticsSettings Load(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return new AnalyticsSettings();
        var path = Path.Combine(folder, FileName);
        if (!Path.Exists(path)) return new AnalyticsSettings();
        var settings = DataSaver.LoadFromFile<AnalyticsSettings>(path);
        if (settings is null)
        {
            VekLog.Warning(AnalyticsManager.Tag, "unreadable " + FileName + ": analytics keys and export left at their defaults");
            return new AnalyticsSettings();
        }
        settings.otlpEndpoint ??= "";
        settings.otlpProtocol ??= "";
        settings.gaGameKey ??= "";
        settings.gaSecretKey ??= "";
        settings.appsFlyerKey ??= "";
        settings.iOSAppId ??= "";
        settings.iOSStoreHost ??= "";
        settings.installId ??= "";
        return settings;
    }

    /// <summary>
    /// Where the export goes: the setting first, else the standard environment variable; null when neither is set
    /// or the address is not an http(s) URL. A base address gets the logs path appended for http/protobuf.
    /// </summary>
    public OtlpTarget? ResolveExport(Func<string, string?> environment)
    {
        var endpoint = otlpEndpoint;
        var protocol = otlpProtocol;
        var fromEnvironment = false;
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            endpoint = environment(EndpointVariable) ?? "";
            fromEnvironment = true;
        }
        if (string.IsNullOrWhiteSpace(endpoint)) return null;
        if (string.IsNullOrWhiteSpace(protocol)) protocol = environment(ProtocolVariable) ?? "";
        // HTTP/protobuf unless gRPC is asked for by name: the SDKs' guidance, and what a plain HTTP collector takes.
        var grpc = protocol.Trim() == "grpc";
        if (!Uri.TryCreate(endpoint.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            VekLog.Warning(AnalyticsManager.Tag, "analytics export endpoint is not an http(s) URL; export off");
            return null;
        }
        if (!grpc && (uri.AbsolutePath == "/" || uri.AbsolutePath.Length == 0))
            uri = new Uri(uri, "v1/logs");
        else if (!grpc && fromEnvironment && !uri.AbsolutePath.EndsWith("/v1/logs", StringComparison.Ordinal))
            uri = new Uri(uri.AbsoluteUri.TrimEnd('/') + "/v1/logs");
        return new OtlpTarget(uri, grpc,
            Bounded("otlpMaxQueueSize", otlpMaxQueueSize, MinQueueSize, MaxQueueSize),
            Bounded("otlpExportDelayMilliseconds", otlpExportDelayMilliseconds, MinDelayMilliseconds, MaxDelayMilliseconds),
            Bounded("otlpExportTimeoutMilliseconds", otlpExportTimeoutMilliseconds, MinTimeoutMilliseconds, MaxTimeoutMilliseconds));
    }

    private static int Bounded(string name, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        var used = Math.Clamp(value, min, max);
        VekLog.Warning(AnalyticsManager.Tag, FileName + ": " + name + " " + value + " is outside " + min + "…" + max + "; " + used + " is used");
        return used;
    }

    /// <summary>
    /// The install id, made and stored in the settings file on first use (the file's other keys kept as they are,
    /// written atomically). A file that is there but can't be read is left alone: the id then lasts this launch.
    /// </summary>
    public string EnsureInstallId(string? folder, Func<string> newId)
    {
        if (IsInstallId(installId)) return installId;
        installId = newId();
        if (string.IsNullOrEmpty(folder)) return installId;
        var path = Path.Combine(folder, FileName);
        try
        {
            JsonObject root;
            if (!Path.Exists(path)) root = new JsonObject();
            else if (JsonNode.Parse(StoredFile.ReadAllText(path, DataSaver.MaxFileBytes)) is JsonObject stored) root = stored;
            else throw new JsonException("not a JSON object");
            root["installId"] = installId;
            var text = new System.Buffers.ArrayBufferWriter<byte>(512);
            using (var writer = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true, Encoder = VekJson.WriterOptions.Encoder }))
                root.WriteTo(writer);
            AtomicFile.WriteAllText(path, System.Text.Encoding.UTF8.GetString(text.WrittenSpan));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            VekLog.Warning(AnalyticsManager.Tag, "install id not stored in " + FileName + " (" + e.Message + "); this launch uses a new one");
        }
        return installId;
    }

    private static bool IsInstallId(string? id)
    {
        if (id is null || id.Length != 32) return false;
        foreach (var c in id)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}

/// <summary>A resolved export destination.</summary>
public sealed record OtlpTarget(Uri Endpoint, bool Grpc, int MaxQueueSize, int DelayMilliseconds, int TimeoutMilliseconds);
