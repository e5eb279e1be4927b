using System.Globalization;
using Zarvo.Engine;

namespace Vek;

public enum RemoteMode
{
    Undefine = 0,
    Local = 1,
    Engine = 2,
    Firebase = 3,
}

/// <summary>A source of configuration values. The base has none: false, 0, empty text and <see cref="RemoteMode.Undefine"/>.</summary>
public class RemoteConfigProvider
{
    public virtual void Init() { }
    public virtual bool Ready() => false;
    public virtual string GetValue(string key) => "";
    public virtual RemoteMode GetMode() => RemoteMode.Undefine;
    public virtual double DoubleValue(string key) => 0d;
    public virtual bool BoolValue(string key) => false;
    public virtual string StringValue(string key) => "";
    public virtual bool HasKey(string key) => false;
}

/// <summary>
/// The shipped defaults, the text resource "Text/default": a header line, then "key,comment,value" lines (the
/// value is field 2 and cannot hold a comma). Later lines overwrite earlier ones. A missing resource gives an
/// empty set with a warning, and the provider is ready all the same, so the configuration never waits on it.
/// </summary>
public class DefaultConfig : RemoteConfigProvider
{
    public const string ResourcePath = "Text/default";

    public Dictionary<string, string> defaultParams = new(StringComparer.Ordinal);
    public bool ready;

    public override void Init()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text is null)
        {
            // Never ready: the configuration waits, and the ad core reports the error.
            VekLog.Warning("DefaultConfig: no resource " + ResourcePath + "; the local configuration never becomes ready");
            return;
        }
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
            {
                // The file's usual last line break leaves one empty piece; that one is no mistake.
                if (i < lines.Length - 1) VekLog.Warning("default line : " + i + " is empty!");
                continue;
            }
            var fields = line.Split(',');
            if (fields.Length < 3)
            {
                VekLog.Warning("default line : " + i + " has fewer than three fields; skipped");
                continue;
            }
            defaultParams[fields[0]] = fields[2];
            VekLog.Debug("DefaultConfig init key: " + fields[0] + ", val: " + AdRedact.Value(fields[0], fields[2]));
        }
        ready = true;
    }

    public override bool Ready() => ready;

    public override RemoteMode GetMode() => RemoteMode.Local;

    public override string GetValue(string key)
    {
        var value = ready && defaultParams.TryGetValue(key, out var v) ? v : "";
        VekLog.Debug("DefaultConfig StringValue key: " + key + ", value: " + AdRedact.Value(key, value));
        return value;
    }

    // Typed reads are the base's 0, false and empty text: the shipped file's option groups steer the ads, while the
    // game options and "max_gdpr" keep their defaults without a remote source.

    /// <summary>
    /// The in-app defaults of the remote service: like the local provider, but a line counts only when key and value
    /// are both non-empty, and the first line of a key wins.
    /// </summary>
    public static Dictionary<string, string> LoadDefaults()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Resources.LoadText(ResourcePath);
        if (text is null) return result;
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
            {
                if (i < lines.Length - 1) VekLog.Warning("LoadDefaults default line : " + i + " is empty!");
                continue;
            }
            var fields = line.Split(',');
            if (fields.Length < 3 || fields[0].Length == 0 || fields[2].Length == 0 || result.ContainsKey(fields[0])) continue;
            result[fields[0]] = fields[2];
            VekLog.Info("LoadDefaults init key: " + fields[0] + ", val: " + AdRedact.Value(fields[0], fields[2]));
        }
        return result;
    }
}

/// <summary>The engine's remote settings (<see cref="EngineRemoteSettings"/>); ready once they hold a key.</summary>
public class EngineRemoteConfig : RemoteConfigProvider
{
    public bool inited;
    public bool ready;

    public override void Init()
    {
        if (inited) return;
        inited = true;
        EngineRemoteSettings.Updated += count => VekLog.Info("EngineRemoteConfig updated, settings: " + count);
        EngineRemoteSettings.Load(Application.persistentDataPath);
    }

    public override bool Ready()
    {
        ready = EngineRemoteSettings.Count > 0;
        return ready;
    }

    public override RemoteMode GetMode() => RemoteMode.Engine;

    public override string GetValue(string key) => StringValue(key);

    public override double DoubleValue(string key)
    {
        if (!ready) return 0d;
        var value = EngineRemoteSettings.GetFloat(key);
        VekLog.Debug("EngineRemoteConfig DoubleValue key: " + key + ", value: " + AdRedact.Value(key, value.ToString(CultureInfo.InvariantCulture)));
        return value;
    }

    public override bool BoolValue(string key)
    {
        if (!ready) return false;
        var value = EngineRemoteSettings.GetBool(key);
        VekLog.Debug("EngineRemoteConfig BoolValue key: " + key + ", value: " + (AdRedact.IsSecretName(key) ? AdRedact.Mask : value.ToString()));
        return value;
    }

    public override string StringValue(string key)
    {
        if (!ready) return "";
        var value = EngineRemoteSettings.GetString(key);
        VekLog.Debug("EngineRemoteConfig StringValue key: " + key + ", value: " + AdRedact.Value(key, value));
        return value;
    }
}

/// <summary>
/// The remote-configuration service (<see cref="RemoteConfigService"/>): in-app defaults from "Text/default", a
/// fetch with a one-hour cache, and readiness only once the fetched values are active. Results of the service's
/// tasks are handled on the main thread.
/// </summary>
public class FirebaseRemoteConfig : RemoteConfigProvider
{
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(1);

    public bool isReady;
    public Dictionary<string, string>? adConfigParams;

    private RemoteConfigService? service;

    public RemoteConfigService? Service => service;

    public override void Init()
    {
        if (AdLogicManager.Instance?.FirebaseReady != true) return;
        service = AdLogicManager.CreateRemoteConfigService();
        VekMainThread.EnsureRegistered();
        service.SetDefaults(DefaultConfig.LoadDefaults());
        VekLog.Debug("FirebaseRemoteConfig Init.");
        SetAdConfigParams();
        Fetch();
    }

    private void Fetch()
    {
        var s = service!;
        var age = s.CacheAge();
        VekLog.Debug("Fetching emoteConfig data... fetchDataCache = " + (age is { } a ? a.ToString() : "none"));
        s.FetchAsync(CacheExpiration).ContinueWith(t => VekMainThread.Post(() => OnFetched(t)),
            TaskContinuationOptions.ExecuteSynchronously);
    }

    private void OnFetched(Task task)
    {
        var s = service!;
        // The service's task never faults; a failure it reports is the fetch's error all the same.
        if (task.IsCanceled) VekLog.Info(" Fetch canceled.");
        else if (task.IsFaulted || s.LastFetchStatus == LastFetchStatus.Failure) VekLog.Info(" Fetch encountered an error.");
        else VekLog.Info(" Fetch completed successfully!");
        switch (s.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                s.ActivateAsync().ContinueWith(t => VekMainThread.Post(() => OnActivated(t.Result)),
                    TaskContinuationOptions.ExecuteSynchronously);
                break;
            case LastFetchStatus.Pending:
                VekLog.Info(" Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure when s.LastFetchFailureReason == FetchFailureReason.Throttled:
                VekLog.Info(" Fetch throttled until " + s.ThrottledEndTime.ToString("o", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when s.LastFetchFailureReason == FetchFailureReason.Error:
                VekLog.Info(" Fetch failed for unknown reason");
                break;
        }
    }

    // Ready only after activation: before it, reads would still answer the defaults and the configuration would
    // be parsed from them.
    private void OnActivated(bool activated)
    {
        SetAdConfigParams();
        isReady = true;
        VekLog.Info("FirebaseRemoteConfig Fetch Complete");
        VekLog.Info(string.Format(CultureInfo.InvariantCulture, " Remote data loaded and ready (last fetch time {0}).",
            service!.LastFetchTime.ToString("o", CultureInfo.InvariantCulture)) + " , ActivateFetched = " + activated);
    }

    public void SetAdConfigParams()
    {
        adConfigParams ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var keys = service?.Keys;
        if (keys is null || keys.Count == 0)
        {
            VekLog.Info("keys is null");
            return;
        }
        foreach (var key in keys)
        {
            var value = service!.GetValue(key).StringValue;
            if (string.IsNullOrEmpty(value)) continue;
            var shown = AdRedact.Value(key, value);
            if (adConfigParams.ContainsKey(key)) VekLog.Debug("FirebaseRemoteConfig Update key: " + key + ", value: " + shown);
            else VekLog.Debug("FirebaseRemoteConfig Add New key: " + key + ", value: " + shown);
            adConfigParams[key] = value;
        }
    }

    public override bool Ready() => isReady;

    public override RemoteMode GetMode() => RemoteMode.Firebase;

    public override string GetValue(string key) =>
        isReady && adConfigParams is not null && adConfigParams.TryGetValue(key, out var v) ? v : "";

    public override double DoubleValue(string key) => isReady && service is not null ? service.GetValue(key).DoubleValue : 0d;

    public override bool BoolValue(string key) => isReady && service is not null && service.GetValue(key).BooleanValue;

    public override string StringValue(string key) => isReady && service is not null ? service.GetValue(key).StringValue : "";
}
