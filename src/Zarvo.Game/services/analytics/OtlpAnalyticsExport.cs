using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace Vek;

/// <summary>
/// The analytics events as OpenTelemetry log records, shipped by the OTLP exporter from the SDK's bounded batch
/// queue on its own worker. A collector that is slow or down costs the game nothing: records past the queue's
/// size are dropped and the local file still has every event.
/// </summary>
public sealed class OtlpAnalyticsExport : IDisposable
{
    private readonly ILoggerFactory factory;
    private readonly ILogger logger;

    /// <summary>
    /// The resource names the game, its version and this launch (service.instance.id, the launch id the file's
    /// lines carry), with the install id beside them, so records join the file's lines.
    /// </summary>
    public OtlpAnalyticsExport(OtlpTarget target, string serviceName, string serviceVersion, string launchId = "", string installId = "")
    {
        Target = target;
        var resource = ResourceBuilder.CreateEmpty()
            .AddService(serviceName, serviceVersion: serviceVersion, autoGenerateServiceInstanceId: false,
                serviceInstanceId: string.IsNullOrEmpty(launchId) ? null : launchId);
        if (!string.IsNullOrEmpty(installId))
            resource.AddAttributes([new KeyValuePair<string, object>("zarvo.install.id", installId)]);
        factory = LoggerFactory.Create(builder => builder.AddOpenTelemetry(options =>
        {
            options.SetResourceBuilder(resource);
            options.IncludeFormattedMessage = false;
            options.IncludeScopes = false;
            options.AddOtlpExporter((exporter, processor) =>
            {
                exporter.Endpoint = target.Endpoint;
                exporter.Protocol = target.Grpc ? OtlpExportProtocol.Grpc : OtlpExportProtocol.HttpProtobuf;
                exporter.TimeoutMilliseconds = target.TimeoutMilliseconds;
                processor.ExportProcessorType = ExportProcessorType.Batch;
                processor.BatchExportProcessorOptions = new BatchExportLogRecordProcessorOptions
                {
                    MaxQueueSize = target.MaxQueueSize,
                    MaxExportBatchSize = Math.Min(512, target.MaxQueueSize),
                    ScheduledDelayMilliseconds = target.DelayMilliseconds,
                    ExporterTimeoutMilliseconds = target.TimeoutMilliseconds,
                };
            });
        }));
        logger = factory.CreateLogger("Zarvo.Analytics");
    }

    public OtlpTarget Target { get; }

    /// <summary>Queues one event; never blocks on the network.</summary>
    public void Emit(in AnalyticsEvent e)
    {
        var attributes = new List<KeyValuePair<string, object?>>(6 + (e.Parameters?.Count ?? 0))
        {
            new("{OriginalFormat}", e.Name),
            new("analytics.provider", e.Provider),
            new("analytics.kind", e.Kind),
            new("analytics.name", e.Name),
        };
        if (e.Value is not null) attributes.Add(new("analytics.value", e.Value));
        if (e.Parameters is { } parameters)
            for (var i = 0; i < parameters.Count; i++)
                attributes.Add(new("analytics.parameters." + parameters[i].Key, parameters[i].Value));
        logger.Log(LogLevel.Information, new EventId(0, e.Kind), (IReadOnlyList<KeyValuePair<string, object?>>)attributes, null,
            static (state, _) => state[0].Value as string ?? "");
    }

    /// <summary>Longest the last send may keep the quit path waiting beyond the export timeout.</summary>
    public const int ShutdownSlackMilliseconds = 500;

    /// <summary>
    /// Sends what is queued, waiting at most the export timeout (and a little slack): a collector that never answers
    /// must not hold up the game's exit. Whatever is still unsent then is left behind; the file has it all.
    /// </summary>
    public void Dispose()
    {
        var shutdown = Task.Run(factory.Dispose);
        try
        {
            if (!shutdown.Wait(Target.TimeoutMilliseconds + ShutdownSlackMilliseconds))
                VekLog.Warning("analytics export: the collector did not take the last records in time; they stay in the file only");
        }
        catch (AggregateException e)
        {
            VekLog.Warning("analytics export: the last send failed (" + e.InnerException?.Message + "); the file has every record");
        }
    }
}
