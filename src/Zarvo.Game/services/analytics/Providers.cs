/*
 * Turns the manager's calls into records for two services, each with its own shape, and hands them
 * to AnalyticsRecorder.Record. GaAnalytics packs names and values into one colon-joined id, or
 * writes progression and dimension records, without looking at isReady. FirebaseAnalytics keeps
 * the event name apart from its named parameters and checks isReady in its event methods, so its
 * Init has to run first. AnalyticsParams builds the parameter arrays for the latter.
 */
namespace Vek;

/// <summary>Builds the parameter lists the recorder takes.</summary>
internal static class AnalyticsParams
{
    public static KeyValuePair<string, object>[] One(string key, object value) => new[] { new KeyValuePair<string, object>(key, value) };

    /// <summary>The float as the double it reads as (0.1f gives 0.1, not 0.100000001).</summary>
    public static double Widen(float value) => float.IsFinite(value) ? (double)(decimal)value : value;

    public static KeyValuePair<string, object>[] Of(Dictionary<string, string> values)
    {
        // Sized exactly to the dictionary. An empty one gives an empty array, which the recorder
        // writes as {}, whereas null parameters are written as null.
        var list = new KeyValuePair<string, object>[values.Count];
        var i = 0;
        foreach (var pair in values) list[i++] = new KeyValuePair<string, object>(pair.Key, pair.Value);
        return list;
    }
}

/// <summary>
/// The game-analytics service: hierarchical ids joined by ":", progression events and three custom dimensions.
/// Sends whether or not it is ready.
/// </summary>
public sealed class GaAnalytics : AnalyticsAbstract
{
    public const string ProviderName = "GA";

    /// <summary>
    /// Reading Settings configures the recorder if that has not happened yet, so this call may be
    /// the one that loads the settings and starts the export.
    /// </summary>
    public override void Init()
    {
        // The SDK's game and secret keys are settings; present or not, they are never written out.
        var settings = AnalyticsRecorder.Settings;
        if (string.IsNullOrEmpty(settings.gaGameKey) || string.IsNullOrEmpty(settings.gaSecretKey))
            VekLog.Debug(AnalyticsManager.Tag, "GaAnalytics: no game key set, events are kept locally");
        // Set with or without keys; a missing key only adds the debug line above.
        isReady = true;
    }

    public override void StartLevel(string level01, string? level02) => Progression("Start", level01, level02, null);

    public override void FinishLevel(string level01, string? level02, int score) => Progression("Complete", level01, level02, score);

    public override void FinishLevel(string level01, string? level02) => Progression("Complete", level01, level02, null);

    public override void FailLevel(string level01, string? level02) => Progression("Fail", level01, level02, null);

    public override void OnEvent(string eventName) => Design(eventName, null);

    public override void OnEvent(string eventName, float value) => Design(eventName, value);

    /// <summary>
    /// Joins the name and up to four non-empty values with colons; the dictionary's keys are not
    /// sent. "shop" with { a: "x", b: "", c: "y" } gives "shop:x:y", and if all values are empty
    /// the bare name goes out.
    /// </summary>
    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        var id = eventName;
        var taken = 0;
        foreach (var pair in values)
        {
            // Only values actually added count towards the four, so empty ones take no place. With
            // five non-empty values the fifth is left out.
            if (taken == 4) break;
            if (string.IsNullOrEmpty(pair.Value)) continue;
            id += ":" + pair.Value;
            taken++;
        }
        VekLog.Debug(AnalyticsManager.Tag, "GA OnEvent:" + id);
        Design(id, null);
    }

    public override void OnAdEvent(string adForm, string adAction, string adType) =>
        Design(string.Format("{0}:{1}:{2}", adForm, adAction, adType), null);

    /// <summary>
    /// Name and value become one id, recorded as a design event without a value.
    /// </summary>
    public override void OnRecommendEvent(string eventName, string value) => OnEvent(string.Format("{0}:{1}", eventName, value));

    public override void SetCustomDimension01(string dimension) => Dimension("custom01", dimension);

    public override void SetCustomDimension02(string dimension) => Dimension("custom02", dimension);

    public override void SetCustomDimension03(string dimension) => Dimension("custom03", dimension);

    public override Mode GetMode() => Mode.GA;

    /// <summary>
    /// A missing number is recorded as null, so an event with value 0 stays distinct from one
    /// without a value.
    /// </summary>
    private static void Design(string id, float? value) =>
        AnalyticsRecorder.Record(ProviderName, "design", id, value.HasValue ? value.Value : null);

    /// <summary>
    /// The status becomes the record's name, and the levels travel as parameters. FinishLevel("w1",
    /// null, 0) gives "Complete" with level01 = "w1" and score = 0; level02 is left out when null
    /// or empty, and score only when it is null.
    /// </summary>
    private static void Progression(string status, string level01, string? level02, int? score)
    {
        var parameters = new List<KeyValuePair<string, object>>(3) { new("level01", level01 ?? "") };
        if (!string.IsNullOrEmpty(level02)) parameters.Add(new("level02", level02));
        if (score.HasValue) parameters.Add(new("score", score.Value));
        AnalyticsRecorder.Record(ProviderName, "progression", status, null, parameters);
    }

    /// <summary>
    /// The slot is the record's name and the tag its value, the reverse of a design event, where
    /// the id itself is the name.
    /// </summary>
    private static void Dimension(string slot, string value) => AnalyticsRecorder.Record(ProviderName, "custom_dimension", slot, value);
}

/// <summary>
/// The app-analytics service: named events with named parameters. Drops every name holding ":" (ids meant for the
/// game-analytics service) and everything while its SDK is not ready.
/// </summary>
public sealed class FirebaseAnalytics : AnalyticsAbstract
{
    public const string ProviderName = "Firebase";

    /// <summary>
    /// Asked only in Init, which keeps the answer in isReady. A later change goes unnoticed until
    /// Init runs again.
    /// </summary>
    private readonly Func<bool> sdkReady;

    /// <summary><paramref name="sdkReady"/> answers the ad policy's dependency check; ready when not given.</summary>
    public FirebaseAnalytics(Func<bool>? sdkReady = null) => this.sdkReady = sdkReady ?? (() => true);

    public override void Init() => isReady = sdkReady();

    public override void OnEvent(string eventName)
    {
        if (!Accepts(eventName)) return;
        Log(eventName, null);
    }

    public override void OnEvent(string eventName, float value)
    {
        if (!Accepts(eventName)) return;
        // The number travels as a parameter named after the event, not as the record's value:
        // OnEvent("coins", 0.1f) gives "coins" with { coins: 0.1 }.
        Log(eventName, AnalyticsParams.One(eventName, AnalyticsParams.Widen(value)));
    }

    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        if (!Accepts(eventName)) return;
        // Unlike GaAnalytics, this keeps the keys and sends all pairs, empty values included.
        Log(eventName, AnalyticsParams.Of(values));
    }

    public override void OnAdEvent(string adForm, string adAction, string adType)
    {
        if (!isReady) return;
        // The form is the event name, the action the parameter's key and the ad type its value, so
        // the actions of one form share an event name.
        Log(adForm, AnalyticsParams.One(adAction, adType));
    }

    public override void OnRecommendEvent(string eventName, string value)
    {
        // Checks readiness only; the colon rule in Accepts is not applied to this name.
        if (!isReady) return;
        Log(eventName, AnalyticsParams.One(eventName, value));
    }

    public override Mode GetMode() => Mode.Firebase;

    /// <summary>The SDK's standard ad-impression event, logged straight to the service (not through the hub).</summary>
    public static void LogAdImpression(string adSource, string adFormat, string adUnitName, double value)
    {
        // Being static, this has no isReady to consult and records each call. Null texts become
        // empty ones, so the parameter list has the same six keys every time.
        AnalyticsRecorder.Record(ProviderName, "event", "ad_impression", null, new KeyValuePair<string, object>[]
        {
            new("ad_platform", "max"),
            new("ad_source", adSource ?? ""),
            new("ad_format", adFormat ?? ""),
            new("ad_unit_name", adUnitName ?? ""),
            new("currency", "USD"),
            new("value", value),
        });
    }

    /// <summary>
    /// The manager sends an event to all providers by default, so colon-joined ids arrive here too:
    /// "shop:x" is refused and "shop" passes once ready. The name must not be null when ready.
    /// </summary>
    private bool Accepts(string eventName) => isReady && !eventName.Contains(':');

    /// <summary>
    /// The record's own value stays null for this provider; numbers and texts are found in the
    /// parameters.
    /// </summary>
    private static void Log(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters) =>
        AnalyticsRecorder.Record(ProviderName, "event", name, null, parameters);
}
