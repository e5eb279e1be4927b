using System.Globalization;
using System.Net;
using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Unknown, Error, Throttled }

/// <summary>One value of the key-value service: its text, read as a number or flag on demand.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string text) => StringValue = text;

    public string StringValue { get; }

    /// <summary>The text as a number; a text that is not one throws, as the typed reads of the service do.</summary>
    public double DoubleValue =>
        string.IsNullOrEmpty(StringValue) ? 0d
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value
        : throw new FormatException("not a number: " + AdRedact.Value("", StringValue));

    /// <summary>"true"/"1"/"yes"/"on" and their opposites, any case; empty is false; anything else throws.</summary>
    public bool BooleanValue => (StringValue ?? "").Trim().ToLowerInvariant() switch
    {
        "" or "false" or "0" or "no" or "off" => false,
        "true" or "1" or "yes" or "on" => true,
        _ => throw new FormatException("not a flag: " + AdRedact.Value("", StringValue)),
    };
}

/// <summary>
/// The remote-configuration service: in-app defaults, fetched values and active values. It fetches either the
/// JSON file "remote-config.json" of the data folder or an HTTPS address (a setting); plain HTTP and other
/// schemes are refused. A successful fetch is cached in the data folder for the cache age the caller gives, so
/// a relaunch within the hour reads the cache instead of fetching again. Fetched values count only once
/// activated. The JSON is a flat object; numbers and flags are taken as their text.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const string CacheFileName = "remote-config-cache.json";
    public const int MaxBytes = 256 * 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Redirects followed on the configured host before the fetch counts as failed.</summary>
    public const int MaxRedirects = 3;

    private readonly string folder;
    private readonly string url;
    private readonly Func<DateTime> utcNow;
    private readonly HttpMessageHandler? handler;
    private readonly TimeSpan timeout;
    private readonly object gate = new();
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;

    public RemoteConfigService(string? dataFolder, string? url, Func<DateTime> utcNow, HttpMessageHandler? handler = null,
        TimeSpan? timeout = null)
    {
        folder = dataFolder ?? "";
        this.url = url ?? "";
        this.utcNow = utcNow;
        this.handler = handler;
        this.timeout = timeout ?? RequestTimeout;
        // Redirects are followed by the fetch itself, host checked, never by the handler.
        try
        {
            if (handler is SocketsHttpHandler { AllowAutoRedirect: true } sockets) sockets.AllowAutoRedirect = false;
            else if (handler is HttpClientHandler { AllowAutoRedirect: true } client) client.AllowAutoRedirect = false;
        }
        catch (InvalidOperationException)
        {
            // A handler already in use keeps its setting; the fetch still refuses an answer from another host.
        }
    }

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; private set; }
    public DateTime LastFetchTime { get; private set; }
    public DateTime ThrottledEndTime { get; private set; }

    /// <summary>The dependency check: a source is configured (an HTTPS address, or the file in the data folder).</summary>
    public bool IsUsable => IsHttps(url) || (folder.Length > 0 && Path.Exists(Path.Combine(folder, FileName)));

    public static bool IsHttps(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    public void SetDefaults(IDictionary<string, string> values)
    {
        lock (gate) defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    /// <summary>Every key with a value, active first, then the defaults not overridden.</summary>
    public List<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = new List<string>(active.Keys);
                foreach (var key in defaults.Keys)
                    if (!active.ContainsKey(key)) keys.Add(key);
                return keys;
            }
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var value)) return new ConfigValue(value);
            return new ConfigValue(defaults.TryGetValue(key, out var fallback) ? fallback : "");
        }
    }

    /// <summary>Age of the cached fetch, or none when there is no cache.</summary>
    public TimeSpan? CacheAge()
    {
        var cache = ReadCache();
        return cache is null ? null : utcNow() - cache.Value.Time;
    }

    /// <summary>
    /// Fetches unless the cache is younger than <paramref name="cacheExpiration"/>. A local file is read at once
    /// (the task is already complete); an HTTPS fetch completes on a pool thread. Never throws: the outcome is in
    /// <see cref="LastFetchStatus"/>.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var cache = ReadCache();
        if (cache is { } c && utcNow() - c.Time < cacheExpiration && utcNow() >= c.Time)
        {
            Succeeded(c.Values, c.Time);
            return Task.CompletedTask;
        }
        LastFetchStatus = LastFetchStatus.Pending;
        if (url.Length > 0) return FetchHttpsAsync();
        if (folder.Length == 0) return Failed(FetchFailureReason.Error, "no data folder");
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!Path.Exists(path)) return Failed(FetchFailureReason.Error, FileName + " not found");
            if (info.Exists && info.Length > MaxBytes) return Failed(FetchFailureReason.Error, FileName + " is larger than " + MaxBytes + " bytes");
            var values = Parse(StoredFile.ReadAllText(path, MaxBytes));
            if (values is null) return Failed(FetchFailureReason.Error, FileName + " is not a JSON object");
            Succeeded(values, utcNow());
            WriteCache(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(FetchFailureReason.Error, e.Message);
        }
        return Task.CompletedTask;
    }

    private async Task FetchHttpsAsync()
    {
        if (!IsHttps(url))
        {
            await Failed(FetchFailureReason.Error, "only https addresses are fetched");
            return;
        }
        try
        {
            using var client = handler is null
                ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
                : new HttpClient(handler, disposeHandler: false);
            client.Timeout = timeout;
            client.MaxResponseContentBufferSize = MaxBytes;
            using var response = await GetOnHostAsync(client).ConfigureAwait(false);
            if (response is null) return;
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var wait = response.Headers.RetryAfter?.Delta ?? TimeSpan.FromMinutes(1);
                ThrottledEndTime = utcNow() + wait;
                await Failed(FetchFailureReason.Throttled, "throttled");
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                await Failed(FetchFailureReason.Error, "HTTP " + (int)response.StatusCode);
                return;
            }
            var values = Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
            if (values is null)
            {
                await Failed(FetchFailureReason.Error, "the answer is not a JSON object");
                return;
            }
            Succeeded(values, utcNow());
            WriteCache(values);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            await Failed(FetchFailureReason.Error, e.Message);
        }
    }

    /// <summary>
    /// GETs the address, following at most <see cref="MaxRedirects"/> redirects and only to https on the same host: a
    /// redirect elsewhere is a failed fetch, never a request to the other host. None when the fetch failed.
    /// </summary>
    private async Task<HttpResponseMessage?> GetOnHostAsync(HttpClient client)
    {
        var origin = new Uri(url);
        var target = origin;
        for (var hop = 0; ; hop++)
        {
            var response = await client.GetAsync(target, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            // A handler that followed a redirect by itself still answers for where it ended up.
            var reached = response.RequestMessage?.RequestUri ?? target;
            if (!OnHost(reached, origin))
            {
                response.Dispose();
                await Failed(FetchFailureReason.Error, "redirected to another host (" + reached.Host + ")");
                return null;
            }
            var code = (int)response.StatusCode;
            if (code < 300 || code >= 400 || code == 304) return response;
            var next = response.Headers.Location is { } location ? new Uri(reached, location) : null;
            response.Dispose();
            if (next is null || !OnHost(next, origin) || hop >= MaxRedirects)
            {
                await Failed(FetchFailureReason.Error, next is null || OnHost(next, origin)
                    ? "HTTP " + code + " without a usable redirect"
                    : "redirected to another host (" + next.Host + ")");
                return null;
            }
            target = next;
        }
    }

    private static bool OnHost(Uri uri, Uri origin) =>
        uri.Scheme == Uri.UriSchemeHttps && string.Equals(uri.IdnHost, origin.IdnHost, StringComparison.OrdinalIgnoreCase) && uri.Port == origin.Port;

    /// <summary>Makes the last fetched values the active ones; true when a fetch was waiting.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched is null) return Task.FromResult(false);
            active = fetched;
            fetched = null;
            return Task.FromResult(true);
        }
    }

    private void Succeeded(Dictionary<string, string> values, DateTime time)
    {
        lock (gate) fetched = values;
        LastFetchTime = time;
        LastFetchFailureReason = FetchFailureReason.Unknown;
        LastFetchStatus = LastFetchStatus.Success;
    }

    private Task Failed(FetchFailureReason reason, string why)
    {
        VekLog.Warning("remote config fetch failed: " + why);
        LastFetchFailureReason = reason;
        LastFetchStatus = LastFetchStatus.Failure;
        return Task.CompletedTask;
    }

    /// <summary>A flat JSON object as key → text; nested values are skipped; none when it is not an object.</summary>
    public static Dictionary<string, string>? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default: VekLog.Warning("remote config: value of " + p.Name + " is not a text, number or flag; skipped"); break;
                }
            }
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private readonly record struct Cache(DateTime Time, Dictionary<string, string> Values);

    private Cache? ReadCache()
    {
        if (folder.Length == 0) return null;
        var path = Path.Combine(folder, CacheFileName);
        try
        {
            if (!Path.Exists(path)) return null;
            using var doc = JsonDocument.Parse(StoredFile.ReadAllText(path, MaxBytes));
            var root = doc.RootElement;
            if (!root.TryGetProperty("fetchedUtc", out var t) || !root.TryGetProperty("values", out var v)) return null;
            var values = Parse(v.GetRawText());
            if (values is null || !DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)) return null;
            return new Cache(DateTime.SpecifyKind(time, DateTimeKind.Utc), values);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            VekLog.Warning("remote config cache unreadable, fetching again: " + e.Message);
            return null;
        }
    }

    private void WriteCache(Dictionary<string, string> values)
    {
        if (folder.Length == 0) return;
        try
        {
            var json = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["fetchedUtc"] = utcNow().ToString("o", CultureInfo.InvariantCulture),
                ["values"] = values,
            });
            AdUtils.CreateFile(Path.Combine(folder, CacheFileName), System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Warning("remote config cache not written: " + e.Message);
        }
    }
}

/// <summary>
/// The engine's remote settings: a flat JSON object in "engine-remote-settings.json" of the data folder, read when
/// the provider starts. No file, an empty object or one that does not parse leaves no settings.
/// </summary>
public static class EngineRemoteSettings
{
    public const string FileName = "engine-remote-settings.json";

    private static Dictionary<string, string> values = new(StringComparer.Ordinal);

    static EngineRemoteSettings() => World.OnReset(() =>
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        Updated = null;
    });

    /// <summary>Told the number of settings after each load.</summary>
    public static Action<int>? Updated { get; set; }

    public static int Count => values.Count;

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static string GetString(string key) => values.TryGetValue(key, out var v) ? v : "";

    public static float GetFloat(string key) => (float)new ConfigValue(GetString(key)).DoubleValue;

    public static bool GetBool(string key) => new ConfigValue(GetString(key)).BooleanValue;

    public static void Load(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!Path.Exists(path)) return;
            var parsed = RemoteConfigService.Parse(StoredFile.ReadAllText(path, RemoteConfigService.MaxBytes));
            if (parsed is null) VekLog.Warning(FileName + " is not a JSON object; no engine remote settings");
            else values = parsed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VekLog.Warning(FileName + " unreadable: " + e.Message);
        }
        Updated?.Invoke(values.Count);
    }

    /// <summary>Replaces the settings (tests, hosts that deliver them otherwise).</summary>
    public static void Set(IDictionary<string, string> settings)
    {
        values = new Dictionary<string, string>(settings, StringComparer.Ordinal);
        Updated?.Invoke(values.Count);
    }
}
