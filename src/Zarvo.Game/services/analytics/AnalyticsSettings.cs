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
        // The standard's default is gRPC for the variable; a setting written for this game means HTTP.
        var grpc = protocol.Trim() == "grpc" || (fromEnvironment && string.IsNullOrWhiteSpace(protocol));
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
        return new OtlpTarget(uri, grpc, Math.Max(1, otlpMaxQueueSize), Math.Max(1, otlpExportDelayMilliseconds),
            Math.Max(100, otlpExportTimeoutMilliseconds));
    }
}

/// <summary>A resolved export destination.</summary>
public sealed record OtlpTarget(Uri Endpoint, bool Grpc, int MaxQueueSize, int DelayMilliseconds, int TimeoutMilliseconds);
