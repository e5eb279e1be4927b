/*
 * Follows remote option values from a JSON file or an HTTPS address, through fetch and activation,
 * into the ad and game options. Some tests start the ad stack through AdFixture and AdHelper and
 * watch f.Config while virtual time advances. Others drive a RemoteConfigService directly and pass
 * it a clock delegate, so the age of a cached fetch is plain arithmetic. In both styles the source
 * is in place before the fetch starts, and a fetched value becomes readable only after activation.
 * ScriptedHandler plays the web server and counts the requests that reach it.
 */
using System.Net;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

public class RemoteConfigTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>
    /// The remote ad_opts string replaces the shipped one as a whole; options are not merged. The
    /// default says banner_on=1 and the file says full_on=1, so interstitials end up on and banners
    /// off. A key the file lacks, initial_diamond_num, keeps its default of 400.
    /// </summary>
    [Fact]
    public void Remote_values_override_the_shipped_defaults_and_count_only_once_activated()
    {
        var folder = AdConfigTests.TempFolder();
        File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), "{\"ad_opts\":\"full_on=1\",\"banner_opt\":\"mode=3\"}");
        var f = new AdFixture(dataFolder: folder);
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Firebase };
        DataGameOpts.Init();
        AdFixture.ShipDefaults(new Dictionary<string, string> { ["ad_opts"] = "banner_on=1", ["initial_diamond_num"] = "400" });
        AdHelper.Instance!.Init(f.Canvas.rectTransform);
        var remote = (FirebaseRemoteConfig)f.Config.remoteConfig!;
        // Fetched at once from the file, but handled on the main thread and activated after that.
        Assert.False(remote.Ready());
        Assert.False(f.Config.ready);
        f.Frames(2);
        Assert.True(remote.Ready());
        // The configuration polls its provider once a second.
        f.Seconds(1.05f);
        Assert.True(f.Config.ready);
        Assert.True(f.Config.showInterstitial);
        Assert.False(f.Config.showBanner);
        Assert.Equal(3, DataGameOpts.bannerOptMode);
        Assert.Equal(400, DataGameOpts.initialDiamondNum);
        // A fetch from the file also leaves a cache file in the same folder, which a later service
        // on that folder can read.
        Assert.True(File.Exists(Path.Combine(folder, RemoteConfigService.CacheFileName)));
    }

    [Fact]
    public void A_failed_fetch_is_logged_as_an_error_and_never_as_a_success()
    {
        var folder = AdConfigTests.TempFolder();
        File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), "not json");
        var f = new AdFixture(dataFolder: folder);
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Firebase };
        AdFixture.ShipDefaults(new Dictionary<string, string> { ["ad_opts"] = "banner_on=1" });
        AdHelper.Instance!.Init(f.Canvas.rectTransform);
        f.Frames(2);
        // The filter takes any line with the word Fetch, so an extra success line would push the
        // count past the two expected: first the error, then its reason.
        var fetch = f.Lines.Where(l => l.Contains(" Fetch ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, fetch.Count);
        Assert.EndsWith(" Fetch encountered an error.", fetch[0], StringComparison.Ordinal);
        Assert.EndsWith(" Fetch failed for unknown reason", fetch[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_fetch_within_the_hour_reads_the_cache_and_a_later_one_reads_the_source_again()
    {
        var folder = AdConfigTests.TempFolder();
        var file = Path.Combine(folder, RemoteConfigService.FileName);
        var now = AdFixture.Epoch;
        // The lambda captures the local variable itself, so each later change to now moves the
        // clock of both services built here.
        var service = new RemoteConfigService(folder, "", () => now);
        File.WriteAllText(file, "{\"k\":\"first\",\"n\":5,\"flag\":true}");
        Assert.True(service.IsUsable);
        await service.FetchAsync(Hour);
        // The fetch alone exposes nothing; the value appears only after ActivateAsync on the next
        // line.
        Assert.Equal("", service.GetValue("k").StringValue);
        Assert.True(await service.ActivateAsync());
        Assert.Equal(("first", 5d, true), (service.GetValue("k").StringValue, service.GetValue("n").DoubleValue, service.GetValue("flag").BooleanValue));

        File.WriteAllText(file, "{\"k\":\"second\"}");
        now += TimeSpan.FromMinutes(59);
        // A new service has nothing in memory and the file already says second, so the answer
        // first can only come from the cache on disk, 59 minutes old.
        var again = new RemoteConfigService(folder, "", () => now);
        await again.FetchAsync(Hour);
        await again.ActivateAsync();
        Assert.Equal("first", again.GetValue("k").StringValue);
        // 59 + 2 = 61 minutes since the fetch, past the one-hour limit, so the source file is read
        // again.
        now += TimeSpan.FromMinutes(2);
        await again.FetchAsync(Hour);
        await again.ActivateAsync();
        Assert.Equal("second", again.GetValue("k").StringValue);
        Assert.Equal(LastFetchStatus.Success, again.LastFetchStatus);
    }

    /// <summary>
    /// Three ways to have no usable source: no file at all, valid JSON that is an array instead of
    /// an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public async Task A_missing_or_broken_source_is_a_failed_fetch_and_the_defaults_stay(string? content)
    {
        var folder = AdConfigTests.TempFolder();
        if (content is not null) File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), content);
        // Built for its log sink, which receives the service's warning; the service itself works
        // on the separate folder above.
        var f = new AdFixture();
        var service = new RemoteConfigService(folder, "", () => AdFixture.Epoch);
        service.SetDefaults(new Dictionary<string, string> { ["k"] = "default" });
        await service.FetchAsync(Hour);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (service.LastFetchStatus, service.LastFetchFailureReason));
        // Activation answers false because the failed fetch left nothing to apply, and the default
        // keeps answering.
        Assert.False(await service.ActivateAsync());
        Assert.Equal("default", service.GetValue("k").StringValue);
        Assert.NotEmpty(f.Sink.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public async Task A_source_that_is_not_https_is_never_asked()
    {
        // The handler would answer 200 with a valid object, so the failure can only come from the
        // service turning the address down before it sends anything.
        var handler = new ScriptedHandler(HttpStatusCode.OK, "{}");
        var service = new RemoteConfigService("", "http://config.test/remote.json", () => AdFixture.Epoch, handler);
        Assert.False(service.IsUsable);
        await service.FetchAsync(Hour);
        Assert.Equal(LastFetchStatus.Failure, service.LastFetchStatus);
        Assert.Equal(0, handler.Requests);
    }

    /// <summary>
    /// Status 429 is told apart as Throttled, while 500 gives Error. The last row is a 200 whose
    /// body is valid JSON but a bare string, which also counts as Error. After a success the reason
    /// reads Unknown.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "{\"k\":\"remote\"}", LastFetchStatus.Success, FetchFailureReason.Unknown, "remote")]
    [InlineData(HttpStatusCode.TooManyRequests, "", LastFetchStatus.Failure, FetchFailureReason.Throttled, "default")]
    [InlineData(HttpStatusCode.InternalServerError, "", LastFetchStatus.Failure, FetchFailureReason.Error, "default")]
    [InlineData(HttpStatusCode.OK, "\"text\"", LastFetchStatus.Failure, FetchFailureReason.Error, "default")]
    public async Task An_https_source_reports_its_outcome_in_the_last_fetch_status(HttpStatusCode code, string body, LastFetchStatus status,
        FetchFailureReason reason, string value)
    {
        var handler = new ScriptedHandler(code, body);
        var service = new RemoteConfigService("", "https://config.test/remote.json", () => AdFixture.Epoch, handler);
        service.SetDefaults(new Dictionary<string, string> { ["k"] = "default" });
        Assert.True(service.IsUsable);
        await service.FetchAsync(Hour);
        await service.ActivateAsync();
        Assert.Equal((status, reason), (service.LastFetchStatus, service.LastFetchFailureReason));
        Assert.Equal(value, service.GetValue("k").StringValue);
        // One request even after 429 or 500: a fetch does not retry by itself.
        Assert.Equal(1, handler.Requests);
    }

    [Fact]
    public void A_failed_remote_fetch_falls_back_to_the_shipped_defaults_after_ten_seconds()
    {
        var folder = AdConfigTests.TempFolder();
        File.WriteAllText(Path.Combine(folder, RemoteConfigService.FileName), "{broken");
        var f = new AdFixture(dataFolder: folder);
        VekSdkSettings.Instance = new VekSdkSettings { remoteConfigMode = RemoteMode.Firebase };
        AdFixture.ShipDefaults(new Dictionary<string, string> { ["ad_opts"] = "banner_on=1" });
        AdHelper.Instance!.Init(f.Canvas.rectTransform);
        // The limit is bracketed: not ready at 9.9 s, ready by 10.1 s. By then the provider
        // reports Local mode, and the banner is on from the shipped banner_on=1.
        f.Seconds(9.9f);
        Assert.False(f.Config.ready);
        f.Seconds(0.2f);
        Assert.True(f.Config.ready);
        Assert.Equal(RemoteMode.Local, f.Config.remoteConfig!.GetMode());
        Assert.True(f.Config.showBanner);
    }

    /// <summary>
    /// Masking works at two levels: a secret key hides its whole value, while in an option group
    /// only the app_key entry is hidden and its neighbours stay readable.
    /// </summary>
    [Theory]
    [InlineData("app_key", "abc", "***")]
    [InlineData("maxm_ids", "maxm_b=b1;app_key=abc;x=1", "maxm_b=b1;app_key=***;x=1")]
    [InlineData("ad_opts", "banner_on=1", "banner_on=1")]
    public void Credentials_are_masked_in_logged_values(string key, string value, string logged) =>
        Assert.Equal(logged, AdRedact.Value(key, value));

    private sealed class ScriptedHandler(HttpStatusCode code, string body) : HttpMessageHandler
    {
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Interlocked because an HTTP client may call its handler on a thread other than the
            // test's.
            Interlocked.Increment(ref Requests);
            return Task.FromResult(new HttpResponseMessage(code) { Content = new StringContent(body) });
        }
    }
}
