using System.Net;
using System.Text;
using Polly;
using Polly.Retry;
using Polly.Timeout;
using StbImageSharp;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The self-promotion download queue: one request at a time, in queue order, de-duplicated by the URL's MD5.
/// Text tasks hand back the body, file tasks a cached file "selfad_cache/&lt;md5&gt;" in the data folder. Each task
/// runs on a worker through a timeout and a retry with exponential back-off; its outcome is taken on the main
/// thread in <see cref="Update"/>, where the callbacks run. Only https URLs on the asset host are fetched,
/// redirects are not followed, bodies are capped, and a file is cached only when it decodes as a picture.
/// </summary>
public sealed class AssetDownloader : Singleton<AssetDownloader>
{
    public const string CacheFolderName = "selfad_cache";

    public sealed class DownloadTask
    {
        public string url = "";
        public bool isContent;
        public Callback<string>? callback;
        public float delay;
        public int retry;
        public string hashKey = "";
        public bool disableCache;
    }

    public List<DownloadTask> taskList = new();
    public Dictionary<string, List<Callback<string>>> taskDict = new();
    public bool isRunning;
    public DownloadTask? currentTask;

    /// <summary>Builds the handler of the downloads; tests give one that trusts only their own certificate.</summary>
    public static Func<HttpMessageHandler> CreateHandler { get; set; } = DefaultHandler;

    static AssetDownloader() => World.OnReset(() => CreateHandler = DefaultHandler);

    private HttpClient? client;
    private Outcome? finished;
    private int picturesAdmitted;
    private Func<long, bool>? keepBytes;
    private long bytesKept;

    /// <summary>Pictures admitted and their bytes kept so far, against the campaign file's caps.</summary>
    public int PicturesAdmitted => picturesAdmitted;

    public long BytesKept => Interlocked.Read(ref bytesKept);

    /// <summary>One more picture or icon to fetch or take from the cache; refused past the count cap.</summary>
    public bool TryAdmitPicture(string url)
    {
        if (picturesAdmitted >= SelfAdSettings.Current.maxAssets)
        {
            VekLog.Warning("AssetDownloader: more than " + SelfAdSettings.Current.maxAssets + " pictures; skipped " + url);
            return false;
        }
        picturesAdmitted++;
        return true;
    }

    /// <summary>Counts a picture's bytes as kept; refused (and not counted) past the total cap.</summary>
    public bool TryKeep(long bytes)
    {
        var total = Interlocked.Add(ref bytesKept, bytes);
        if (total <= SelfAdSettings.Current.maxTotalBytes) return true;
        Interlocked.Add(ref bytesKept, -bytes);
        return false;
    }

    /// <summary>The folder the files are cached in.</summary>
    public static string CacheFolder => Path.Combine(Utils.DataPath, CacheFolderName);

    public void DownloadContent(string url, float delay, int retry, Callback<string> callback) =>
        Download(true, url, delay, retry, false, callback);

    public void DownloadFile(string url, float delay, int retry, Callback<string> callback) =>
        Download(false, url, delay, retry, false, callback);

    public void DownloadFileDisableCache(string url, float delay, int retry, Callback<string> callback) =>
        Download(false, url, delay, retry, true, callback);

    public void Download(bool isContent, string url, float delay, int retry, bool disableCache, Callback<string> callback)
    {
        var hash = AdUtils.Md5Sum(url);
        if (taskDict.TryGetValue(hash, out var waiting))
        {
            VekLog.Debug("AssetDownloader Task already existed, url: " + url);
            waiting.Add(callback);
            return;
        }
        taskList.Add(new DownloadTask
        {
            url = url,
            isContent = isContent,
            callback = callback,
            delay = delay,
            retry = retry,
            hashKey = hash,
            disableCache = disableCache,
        });
        taskDict[hash] = new List<Callback<string>> { callback };
        StartWorker();
    }

    /// <summary>The cached file of a URL, or empty text when it is not cached.</summary>
    public string GetCachedAssetFilePath(string url)
    {
        var path = CachePath(url);
        return File.Exists(path) ? path : "";
    }

    public bool IsAssetCached(string url) => GetCachedAssetFilePath(url).Length > 0;

    /// <summary>Tasks queued or running.</summary>
    public bool IsBusy => isRunning || taskList.Count > 0;

    private static string CachePath(string url) => Path.Combine(CacheFolder, AdUtils.Md5Sum(url));

    private void StartWorker()
    {
        if (isRunning || taskList.Count == 0) return;
        isRunning = true;
        var task = taskList[0];
        currentTask = task;
        var settings = SelfAdSettings.Current;
        if (!SelfAdUrls.IsAllowed(task.url))
        {
            finished = Outcome.Failed(task, "refused (https on the asset host only): " + task.url, permanent: true);
            return;
        }
        var cache = CacheFolder;
        // Before this run's first write there: what a write cut off in an earlier run left behind.
        if (client is null) AtomicFile.DeleteLeftovers(cache);
        client ??= new HttpClient(CreateHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        var http = client;
        keepBytes ??= TryKeep;
        _ = Task.Run(async () =>
        {
            var outcome = await Run(http, task, settings, cache, keepBytes).ConfigureAwait(false);
            Volatile.Write(ref finished, outcome);
        });
    }

    protected override void Update()
    {
        var outcome = Interlocked.Exchange(ref finished, null);
        if (outcome is null) return;
        var task = outcome.Task;
        taskList.Remove(task);
        taskDict.Remove(task.hashKey, out var waiting);
        currentTask = null;
        isRunning = false;
        if (outcome.Ok)
        {
            foreach (var callback in waiting ?? new List<Callback<string>>()) callback(outcome.Value);
        }
        else
        {
            // The callbacks of a download that finally failed are dropped.
            VekLog.Warning("AssetDownloader: " + outcome.Error);
        }
        StartWorker();
    }

    protected override void OnDestroy()
    {
        client?.Dispose();
        client = null;
        base.OnDestroy();
    }

    private static HttpMessageHandler DefaultHandler() => new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    };

    private static async Task<Outcome> Run(HttpClient http, DownloadTask task, SelfAdSettings settings, string cacheFolder, Func<long, bool> keep)
    {
        var cap = task.isContent ? settings.maxCampaignBytes : settings.maxPictureBytes;
        var pipeline = Pipeline(task.retry, settings);
        try
        {
            var body = await pipeline.ExecuteAsync(async ct => await Fetch(http, task, cap, ct).ConfigureAwait(false))
                .ConfigureAwait(false);
            if (task.isContent) return Outcome.Done(task, Encoding.UTF8.GetString(body));
            var why = CheckPicture(body, settings.maxPictureSide);
            if (why.Length > 0) return Outcome.Failed(task, why + ": " + task.url, permanent: true);
            if (!keep(body.Length))
                return Outcome.Failed(task, "over the " + settings.maxTotalBytes + " bytes all pictures may take: " + task.url, permanent: true);
            return Outcome.Done(task, Store(cacheFolder, task.hashKey, body));
        }
        catch (TimeoutRejectedException)
        {
            return Outcome.Failed(task, "timed out: " + task.url, permanent: false);
        }
        catch (DownloadRefused e)
        {
            return Outcome.Failed(task, e.Message + ": " + task.url, permanent: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TransientStatus or UnauthorizedAccessException
                                      or OperationCanceledException or ObjectDisposedException)
        {
            return Outcome.Failed(task, e.Message + ": " + task.url, permanent: false);
        }
    }

    /// <summary>A time limit per attempt inside retries with exponential back-off; transient failures only.</summary>
    private static ResiliencePipeline Pipeline(int retry, SelfAdSettings settings)
    {
        var builder = new ResiliencePipelineBuilder();
        if (retry > 0)
        {
            builder.AddRetry(new RetryStrategyOptions
            {
                MaxRetryAttempts = retry,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = TimeSpan.FromSeconds(settings.retryDelaySeconds),
                ShouldHandle = new PredicateBuilder()
                    .Handle<HttpRequestException>()
                    .Handle<TimeoutRejectedException>()
                    .Handle<TransientStatus>()
                    .Handle<IOException>(),
            });
        }
        builder.AddTimeout(TimeSpan.FromSeconds(settings.timeoutSeconds));
        return builder.Build();
    }

    private static async Task<byte[]> Fetch(HttpClient http, DownloadTask task, int cap, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, task.url);
        if (task.disableCache) request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        if (status is >= 500 or 408 or 429) throw new TransientStatus(status);
        if (status is < 200 or >= 300) throw new DownloadRefused("HTTP " + status);
        if (response.Content.Headers.ContentLength is { } length && length > cap)
            throw new DownloadRefused("too large (" + length + " bytes, at most " + cap + ")");
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap) throw new DownloadRefused("too large (more than " + cap + " bytes)");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Empty text when the bytes decode as a picture no larger than the side limit; the reason otherwise.</summary>
    internal static string CheckPicture(byte[] body, int maxSide)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(body, writable: false));
            if (info is null) return "not a picture";
            if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > maxSide || info.Value.Height > maxSide)
                return "picture size refused (" + info.Value.Width + "x" + info.Value.Height + ")";
            ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            return "";
        }
        // Remote bytes: whatever the decoder trips over, the file is simply not a picture.
        catch (Exception e)
        {
            return "not a picture (" + e.GetType().Name + ": " + e.Message + ")";
        }
    }

    /// <summary>Replaces the cache entry atomically; a path that would leave the cache folder is refused.</summary>
    private static string Store(string cacheFolder, string hashKey, byte[] body)
    {
        Directory.CreateDirectory(cacheFolder);
        // A cache folder that is a link would put downloads wherever it points.
        if (new DirectoryInfo(cacheFolder).LinkTarget is not null) throw new DownloadRefused("the cache folder is a link");
        var path = Path.Combine(cacheFolder, hashKey);
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(Path.GetFullPath(cacheFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new DownloadRefused("cache path outside the cache folder");
        AtomicFile.WriteAllBytes(full, body);
        return full;
    }

    private sealed class Outcome
    {
        public required DownloadTask Task { get; init; }
        public bool Ok { get; init; }
        public string Value { get; init; } = "";
        public string Error { get; init; } = "";

        public static Outcome Done(DownloadTask task, string value) => new() { Task = task, Ok = true, Value = value };

        public static Outcome Failed(DownloadTask task, string error, bool permanent) =>
            new() { Task = task, Error = (permanent ? "" : "failed after retries, ") + error };
    }

    /// <summary>A status worth another try (server error, throttled, request timeout).</summary>
    private sealed class TransientStatus(int status) : Exception("HTTP " + status);

    /// <summary>A refusal that no retry would change: wrong status, too large, not a picture.</summary>
    private sealed class DownloadRefused(string message) : Exception(message);
}
