/*
 * Runs the self-promotion chain from SelfAd.Init to cached pictures and, in the last test, to a
 * dialog on screen. A typical test serves files on the local server, calls Init, lets Settle step
 * the world while downloads run in real time, then checks the campaigns, the server's hit counts
 * and the logged warnings. Fresh resets the world and sets the static settings again, so limits
 * have to be tuned through it before Init. The server, the data folder and the log sink outlive
 * Fresh, which is how a test plays a second launch against a filled cache.
 */
using System.Diagnostics;
using Vek;
using Zarvo.Engine;

namespace Zarvo.Game.Tests.Ads;

/// <summary>
/// The campaign chain against a real HTTPS server on 127.0.0.1: the campaign file, the picture cache, the address
/// rules, size caps, a stalled server and a stopped one. Waits step the world until the queue is idle (bounded).
/// </summary>
public sealed class SelfAdDownloadTests : IDisposable
{
    /// <summary>
    /// Most tests serve their campaign file here; the pictures and icons it names are then asked
    /// for under /remote_config/pic/ and /remote_config/icon/.
    /// </summary>
    private const string Conf = "/remote_config/conf/normal.conf";
    private readonly LocalHttpsServer server = new();
    /// <summary>
    /// Unique for each test instance, so no test finds another's cache. The path is only composed
    /// here: a test that needs the folder before the first download has to create it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "zarvo-selfad-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Kept across Fresh, so after a second launch Warnings still lists those of the first.
    /// </summary>
    private readonly ListLogSink sink = new();

    public SelfAdDownloadTests() => Fresh();

    /// <summary>A new process's world over the same data folder and server.</summary>
    private void Fresh(Action<SelfAdSettings>? tune = null)
    {
        World.Reset(new SystemRandomSource(3));
        Log.Sink = sink;
        Utils.DataPath = dataDir;
        var settings = new SelfAdSettings { assetHost = server.Origin, timeoutSeconds = 3, retryDelaySeconds = 0.01 };
        // Runs before the settings become current, so a test's limits are in force when Init is
        // called.
        tune?.Invoke(settings);
        SelfAdSettings.Current = settings;
        AssetDownloader.CreateHandler = server.TrustingHandler;
    }

    /// <summary>
    /// The folder may be missing, since a test that downloads nothing need not create it. The
    /// server must bear a second Dispose, because the test of a stopped server has already disposed
    /// it.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        server.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Both arguments are raw JSON, so callers bring their own quotes. An icon entry reads
    /// "file,priority,campaign id", as in "a.png,2,com.other.a".
    /// </summary>
    private static string Campaigns(string icons, params string[] apps) =>
        "{\"icon\":[" + icons + "],\"app\":[" + string.Join(",", apps) + "]}";

    /// <summary>
    /// The priority goes in unquoted, which lets a test pass a wrong type: 1.5 gives a fraction and
    /// "\"high\"" a string. A picture entry is "file" or "file,priority".
    /// </summary>
    private static string App(string id, string pics, string priority = "1") =>
        "{\"id\":\"" + id + "\",\"url\":\"https://store.example/" + id + "\",\"priority\":" + priority +
        ",\"title\":\"T\",\"desc\":\"D\",\"reward\":0,\"portrait_pic\":[" + pics + "]}";

    /// <summary>Steps frames until the campaigns are built and no download is left (or, when the build never starts, the queue stays idle).</summary>
    private static void Settle(double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        // Counts idle frames in a row; one busy frame sets it back to 0, so a short gap between
        // two downloads does not add up with earlier ones.
        var idleFrames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            World.Step(1f / 60f);
            idleFrames = AssetDownloader.Instance!.IsBusy ? 0 : idleFrames + 1;
            // Leaves on the first idle frame once the campaigns are built. Without a build it
            // takes 31 idle frames in a row, which gives a chain that is still starting time to
            // queue its next download.
            if (idleFrames > 0 && SelfAd.Instance!.IsBuilt || idleFrames > 30) return;
            // Sockets run on real time while World.Step only advances game time, so the pause lets
            // replies arrive between frames.
            Thread.Sleep(2);
        }
        Assert.Fail("downloads still running after " + seconds + " s");
    }

    private IEnumerable<string> Warnings => sink.TextsAt(LogLevel.Warning);

    [Fact]
    public void A_cache_folder_that_links_elsewhere_gets_no_download_and_a_warning()
    {
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = Directory.CreateTempSubdirectory("zarvo-elsewhere-");
        try
        {
            // The link can only be made inside an existing folder, and it has to be in place
            // before Init starts the first download.
            Directory.CreateDirectory(dataDir);
            Directory.CreateSymbolicLink(Path.Combine(dataDir, AssetDownloader.CacheFolderName), elsewhere.FullName);
            server.Serve(Conf, Campaigns("", App("com.other.a", "\"a1.bmp\"")));
            server.Serve("/remote_config/pic/a1.bmp", TestPictures.Bmp(8, 12));

            SelfAd.Instance!.Init("", "", "");
            Settle();

            Assert.Empty(elsewhere.EnumerateFileSystemInfos());
            Assert.Contains(Warnings, w => w.Contains("the cache folder is a link"));
        }
        finally
        {
            // This folder lies outside dataDir, so Dispose would not remove it. Deleting dataDir
            // later removes the link itself, not what it points to.
            elsewhere.Delete(recursive: true);
        }
    }

    [Fact]
    public void Campaign_file_builds_the_campaigns_and_caches_their_pictures_for_the_next_launch()
    {
        // The game's own identifier: a campaign or icon that promotes the running game is left
        // out, so self.bmp and own.png must never be requested.
        var own = Application.identifier;
        server.Serve(Conf, Campaigns(
            "\"a.png,2,com.other.a\",\"own.png,1," + own + "\",\"loose.png\"",
            App("com.other.a", "\"a1.bmp,1\",\"a2.bmp\""),
            App(own, "\"self.bmp\""),
            App("com.other.b", "\"b1.bmp,3\"")));
        foreach (var name in new[] { "a1.bmp", "a2.bmp", "b1.bmp" }) server.Serve("/remote_config/pic/" + name, TestPictures.Bmp(8, 12));
        server.Serve("/remote_config/icon/a.png", TestPictures.Bmp(4, 4));
        server.Serve("/remote_config/icon/loose.png", TestPictures.Bmp(4, 4));
        var completed = new List<SelfAdAsset>();
        // Registered before Init so that no completion is missed.
        Messenger.AddListener<SelfAdAsset>(SelfAdAsset.AD_ASSET_DOWNLOAD_COMPLETED, completed.Add);

        SelfAd.Instance!.Init("", "", "");
        Settle();

        var ads = SelfAd.Instance.GetAllAds();
        Assert.Equal(new[] { "com.other.a", "com.other.b" }, ads.Select(c => c.id));
        var a = ads[0];
        // a1.bmp states priority 1 and a2.bmp states none, so the second 1 is the default.
        Assert.Equal(new[] { 1, 1 }, a.assetsPortrait.Select(p => p.priority));
        Assert.All(a.assetsPortrait, p => Assert.True(p.isLoaded));
        Assert.Single(a.assetsIcon);
        Assert.Empty(ads[1].assetsIcon);
        Assert.Equal(0, server.Hits("/remote_config/pic/self.bmp"));
        Assert.Equal(0, server.Hits("/remote_config/icon/own.png"));
        // Three pictures (a1, a2, b1) and two icons (a.png, loose.png). The loose icon names no
        // campaign: it is downloaded, yet it appears in neither campaign's icon list.
        Assert.Equal(5, completed.Count);
        // A cached file is named by the MD5 of its full address, host and port included. The
        // second launch below finds its pictures only because the same server keeps running.
        var cached = Path.Combine(dataDir, AssetDownloader.CacheFolderName, AdUtils.Md5Sum(server.Origin + "/remote_config/pic/b1.bmp"));
        Assert.Equal(cached, ads[1].assetsPortrait[0].assetUrl);
        Assert.Equal(TestPictures.Bmp(8, 12), File.ReadAllBytes(cached));
        Assert.Empty(Directory.GetFiles(Path.Combine(dataDir, AssetDownloader.CacheFolderName), "*.tmp"));
        Assert.True(SelfAd.Instance.InterstitialReady(true));

        // The next launch reads the campaign file again but takes every picture from the cache.
        var before = server.TotalHits;
        // Drops what is in memory but leaves dataDir filled, so isLoaded can only come true again
        // from the files on disk.
        Fresh();
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Equal(before + 1, server.TotalHits);
        Assert.All(SelfAd.Instance.GetAllAds().SelectMany(c => c.assetsPortrait), p => Assert.True(p.isLoaded));
    }

    [Fact]
    public void Bad_entries_are_skipped_and_the_rest_of_the_campaign_file_stays()
    {
        // Two of the three campaigns have a priority that is no integer. The third lists nine
        // pictures, of which only g.bmp is acceptable; the others climb out of the folder, start
        // at the root, use a backslash, hide dots in percent codes, name another host, are blank,
        // carry a query or have a fractional priority.
        server.Serve(Conf, Campaigns(
            "\"ok.png,1,com.good\",\"bad.png,high,com.good\",\"../up.png,1,com.good\"",
            App("com.bad.priority", "\"x.bmp\"", "\"high\""),
            App("com.bad.float", "\"x.bmp\"", "1.5"),
            App("com.good", "\"g.bmp\",\"../../../etc/passwd\",\"/abs.bmp\",\"a\\\\b.bmp\",\"%2e%2e/x.bmp\"," +
                            "\"https://elsewhere.example/x.bmp\",\"\",\"q.bmp?x=1\",\"p.bmp,7.5\"")));
        server.Serve("/remote_config/pic/g.bmp", TestPictures.Bmp(2, 2));
        server.Serve("/remote_config/icon/ok.png", TestPictures.Bmp(2, 2));

        SelfAd.Instance!.Init("", "", "");
        Settle();

        var ads = SelfAd.Instance.GetAllAds();
        var good = Assert.Single(ads);
        Assert.Equal("com.good", good.id);
        // A refused entry never becomes an asset, so the list has one element rather than nine
        // with eight unloaded.
        Assert.Equal(new[] { true }, good.assetsPortrait.Select(p => p.isLoaded));
        Assert.Single(good.assetsIcon);
        // The campaign file, g.bmp and ok.png. Any further request would mean that a refused entry
        // had reached the network.
        Assert.Equal(3, server.TotalHits);
        // The number in the warning is the campaign's position in the "app" list, counted from 0.
        Assert.Contains(Warnings, w => w.Contains("campaign 0 skipped: priority is not an integer"));
        Assert.Contains(Warnings, w => w.Contains("campaign 1 skipped: priority is not an integer"));
        Assert.Contains(Warnings, w => w.Contains("icon skipped, priority is not an integer: bad.png,high"));
    }

    [Fact]
    public void A_campaign_whose_link_is_not_https_is_skipped_with_its_pictures_and_icons()
    {
        // App writes an https link, so the plain one is made by replacing the scheme afterwards.
        var plain = App("com.plain", "\"p.bmp\"").Replace("https://store.example/", "http://store.example/", StringComparison.Ordinal);
        server.Serve(Conf, Campaigns("\"p.png,1,com.plain\",\"s.png,1,com.safe\"", plain, App("com.safe", "\"s.bmp\"")));
        foreach (var path in new[] { "/remote_config/pic/p.bmp", "/remote_config/pic/s.bmp", "/remote_config/icon/p.png", "/remote_config/icon/s.png" })
            server.Serve(path, TestPictures.Bmp(4, 4));

        SelfAd.Instance!.Init("", "", "");
        Settle();

        Assert.Equal(new[] { "com.safe" }, SelfAd.Instance.GetAllAds().Select(c => c.id));
        // The icon p.png is well formed itself; it is left out because the campaign it belongs to
        // was refused.
        Assert.Equal(0, server.Hits("/remote_config/pic/p.bmp") + server.Hits("/remote_config/icon/p.png"));
        Assert.Contains(Warnings, w => w.Contains("campaign skipped, its link is not https: com.plain"));
    }

    /// <summary>
    /// A campaign file may have us fetch and keep only so many pictures and so many bytes of them, cache hits included;
    /// past either cap the rest are skipped and what was admitted stays.
    /// </summary>
    [Theory]
    [InlineData("count", 3, 1000000L, 3)]
    [InlineData("bytes", 100, 1500L, 2)]
    public void Pictures_past_the_count_or_byte_cap_are_skipped(string cap, int maxAssets, long maxTotalBytes, int kept)
    {
        // Five pictures of 630 bytes each: two fit in 1500 bytes, three do not.
        var picture = TestPictures.Bmp(12, 16);
        // A 54-byte header plus 16 rows of 12 x 3 = 36 bytes. The byte case relies on this size: 2
        // x 630 = 1260 fits in 1500 and 3 x 630 = 1890 does not. In the count case 1890 is far
        // below the byte cap, so only the count of 3 can stop it.
        Assert.Equal(630, picture.Length);
        var pics = string.Join(",", Enumerable.Range(1, 5).Select(i => "\"n" + i + ".bmp\""));
        server.Serve(Conf, Campaigns("", App("com.many", pics)));
        for (var i = 1; i <= 5; i++) server.Serve("/remote_config/pic/n" + i + ".bmp", picture);
        Fresh(s =>
        {
            s.maxAssets = maxAssets;
            s.maxTotalBytes = maxTotalBytes;
        });

        SelfAd.Instance!.Init("", "", "");
        Settle();

        var campaign = Assert.Single(SelfAd.Instance.GetAllAds());
        Assert.Equal(kept, campaign.assetsPortrait.Count(p => p.isLoaded));
        Assert.InRange(AssetDownloader.Instance!.BytesKept, 0, maxTotalBytes);
        // The campaign file leaves nothing in the cache folder, so the files there are exactly the
        // pictures kept.
        Assert.Equal(kept, Directory.GetFiles(Path.Combine(dataDir, AssetDownloader.CacheFolderName)).Length);
        Assert.Contains(Warnings, w => w.Contains(cap == "count" ? "more than 3 pictures" : "bytes all pictures may take"));

        // The next launch takes the kept ones from the cache, under the same caps.
        Fresh(s =>
        {
            // Fresh builds new settings each time, so the caps must be given again or the second
            // launch would run under the defaults.
            s.maxAssets = maxAssets;
            s.maxTotalBytes = maxTotalBytes;
        });
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Equal(kept, Assert.Single(SelfAd.Instance.GetAllAds()).assetsPortrait.Count(p => p.isLoaded));
        Assert.InRange(AssetDownloader.Instance!.BytesKept, 0, maxTotalBytes);
    }

    [Fact]
    public void A_campaign_file_that_does_not_parse_gives_no_campaign()
    {
        // The file arrives whole but its JSON is cut short, so the failure comes from parsing and
        // not from the download.
        server.Serve(Conf, "{\"app\": [");
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Empty(SelfAd.Instance.GetAllAds());
        Assert.Null(SelfAd.Instance.GetInterstitial(true));
        Assert.Contains(Warnings, w => w.Contains("SelfAd FromJson ex : "));
    }

    [Theory]
    [InlineData("http://127.0.0.1:{port}/remote_config/conf/normal.conf")]
    [InlineData("https://localhost:{port}/remote_config/conf/normal.conf")]
    [InlineData("https://127.0.0.1:1/remote_config/conf/normal.conf")]
    [InlineData("https://user@127.0.0.1:{port}/remote_config/conf/normal.conf")]
    [InlineData("file:///etc/passwd")]
    [InlineData("//127.0.0.1:{port}/conf")]
    [InlineData("/remote_config/../secret")]
    public void Campaign_addresses_off_the_asset_host_or_not_https_are_refused(string address)
    {
        // With a valid file in place, zero hits shows that the address was refused before any
        // request, not that a request failed.
        server.Serve(Conf, Campaigns(""));
        // The port is known only once the server runs and attribute arguments must be constants,
        // hence the placeholder. The localhost row reaches the same machine, yet it is refused
        // because the host name differs from the one in assetHost.
        SelfAd.Instance!.Init(address.Replace("{port}", server.Port.ToString()), "", "");
        Settle();
        Assert.Equal(0, server.TotalHits);
        Assert.Contains(Warnings, w => w.Contains("SelfAd address refused"));
    }

    [Fact]
    public void A_path_or_a_full_https_url_on_the_host_is_taken()
    {
        server.Serve("/other/conf.json", Campaigns(""));
        // Mixes both accepted forms: the campaign file and the picture folder as paths on the
        // asset host, the icon folder as a full address, which mIconUrl keeps unchanged.
        SelfAd.Instance!.Init("/other/conf.json", server.Origin + "/i/", "/p/");
        Settle();
        Assert.Equal(1, server.Hits("/other/conf.json"));
        Assert.Equal(server.Origin + "/i/", SelfAd.Instance.mIconUrl);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://127.0.0.1:8080")]
    [InlineData("not a url")]
    public void Without_an_https_asset_host_nothing_is_fetched(string host)
    {
        Fresh(s => s.assetHost = host);
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Equal(0, server.TotalHits);
        Assert.Empty(SelfAd.Instance.GetAllAds());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Oversize_files_and_non_pictures_are_not_cached(bool noLength)
    {
        Fresh(s =>
        {
            // The cap is 32768 bytes. big.bmp has 120 rows of 360 bytes plus 54, which is 43254
            // and too large. tall.bmp has 5000 rows padded to 4 bytes plus 54, only 20054, so it
            // passes the byte cap and must be stopped by its height of 5000 against 1000.
            s.maxPictureBytes = 32 * 1024;
            s.maxPictureSide = 1000;
        });
        server.Serve(Conf, Campaigns("", App("com.x", "\"big.bmp\",\"text.bmp\",\"tall.bmp\",\"cut.bmp\",\"fine.bmp\"")));
        // With noLength set the reply does not announce its size, so the cap has to hold on the
        // bytes as they are read.
        server.Serve("/remote_config/pic/big.bmp", new LocalHttpsServer.Route(Body: TestPictures.Bmp(120, 120), NoLength: noLength));
        server.Serve("/remote_config/pic/text.bmp", "<html>not a picture</html>");
        server.Serve("/remote_config/pic/tall.bmp", TestPictures.Bmp(1, 5000));
        // Breaks off after 200 of 4854 bytes; a partial file must not end up in the cache.
        server.Serve("/remote_config/pic/cut.bmp", new LocalHttpsServer.Route(Body: TestPictures.Bmp(40, 40), CutAt: 200));
        server.Serve("/remote_config/pic/fine.bmp", TestPictures.Bmp(16, 16));

        SelfAd.Instance!.Init("", "", "");
        Settle();

        var pics = SelfAd.Instance.GetAllAds()[0].assetsPortrait;
        // The results are in the order of the campaign file. Unlike a malformed entry, a picture
        // that fails to download stays in the list with isLoaded false.
        Assert.Equal(new[] { false, false, false, false, true }, pics.Select(p => p.isLoaded));
        Assert.Single(Directory.GetFiles(AssetDownloader.CacheFolder));
        Assert.Contains(Warnings, w => w.Contains("too large") && w.Contains("big.bmp"));
        Assert.Contains(Warnings, w => w.Contains("not a picture") && w.Contains("text.bmp"));
        Assert.Contains(Warnings, w => w.Contains("picture size refused (1x5000)"));
        // Refusals are final: one request each, no retry.
        Assert.Equal(1, server.Hits("/remote_config/pic/big.bmp"));
    }

    [Fact]
    public void A_stalled_server_is_timed_out_and_retried_with_back_off_then_given_up()
    {
        // Short enough that four timed-out tries take about 1.2 s plus the back-off, well inside
        // Settle's 15 s.
        Fresh(s => s.timeoutSeconds = 0.3);
        server.Serve(Conf, new LocalHttpsServer.Route(Stall: true));
        SelfAd.Instance!.Init("", "", "");
        Settle();
        // The campaign file is tried four times (retry 3), each cut off by the time limit.
        Assert.Equal(4, server.Hits(Conf));
        Assert.Empty(SelfAd.Instance.GetAllAds());
        Assert.Contains(Warnings, w => w.Contains("failed after retries, timed out"));
        Assert.False(AssetDownloader.Instance!.IsBusy);
    }

    [Fact]
    public void Server_errors_are_retried_and_a_later_success_is_kept()
    {
        server.Serve(Conf, Campaigns("", App("com.x", "\"p.bmp\"")));
        // The first request gets 503 and the second 200, so two hits mean one retry and then a
        // stop.
        server.Serve("/remote_config/pic/p.bmp", new LocalHttpsServer.Route(Body: TestPictures.Bmp(3, 3), Statuses: new[] { 503, 200 }));
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Equal(2, server.Hits("/remote_config/pic/p.bmp"));
        Assert.True(SelfAd.Instance.GetAllAds()[0].assetsPortrait[0].isLoaded);
    }

    [Fact]
    public void A_missing_file_is_not_retried()
    {
        // gone.bmp is never served, so the server answers 404. That counts as final, unlike the
        // 503 above: one request, and the asset stays unloaded.
        server.Serve(Conf, Campaigns("", App("com.x", "\"gone.bmp\"")));
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Equal(1, server.Hits("/remote_config/pic/gone.bmp"));
        Assert.False(SelfAd.Instance.GetAllAds()[0].assetsPortrait[0].isLoaded);
        Assert.Contains(Warnings, w => w.Contains("HTTP 404"));
    }

    [Fact]
    public void With_the_server_down_the_game_goes_on_without_campaigns()
    {
        // Read before the server is disposed, as the warning is checked for this address.
        var origin = server.Origin;
        server.Dispose();
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Empty(SelfAd.Instance.GetAllAds());
        Assert.False(AssetDownloader.Instance!.IsBusy);
        Assert.Contains(Warnings, w => w.Contains("AssetDownloader: failed after retries") && w.Contains(origin));
    }

    [Fact]
    public void The_same_url_queued_twice_makes_one_request_and_calls_both()
    {
        server.Serve("/p.bmp", TestPictures.Bmp(2, 2));
        var url = server.Origin + "/p.bmp";
        var results = new List<string>();
        var downloader = AssetDownloader.Instance!;
        // Both calls are made before a frame is stepped, so the second finds the same address
        // still waiting and shares its request.
        downloader.DownloadFile(url, 0f, 0, results.Add);
        downloader.DownloadFile(url, 0f, 0, results.Add);
        // Nothing is served at this address. Its callback would add a third result, so the count
        // of 2 below also shows that a failed download does not call back.
        downloader.DownloadContent(server.Origin + "/nothing", 0f, 0, results.Add);
        var clock = Stopwatch.StartNew();
        // SelfAd is not started here, so the loop watches the downloader alone, for at most 10 s.
        while (downloader.IsBusy && clock.Elapsed.TotalSeconds < 10)
        {
            World.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.Equal(1, server.Hits("/p.bmp"));
        Assert.Equal(2, results.Count);
        Assert.Equal(results[0], results[1]);
        Assert.True(downloader.IsAssetCached(url));
        Assert.Equal(results[0], downloader.GetCachedAssetFilePath(url));
        Assert.Equal("", downloader.GetCachedAssetFilePath(server.Origin + "/other.bmp"));
    }

    [Fact]
    public void Another_certificate_is_not_trusted()
    {
        using var other = new LocalHttpsServer();
        // This handler trusts the certificate of the other server, while the asset host is still
        // the first one, so the connection fails although the file is there. It must be set after
        // Fresh, which installs the matching handler, and before Init.
        AssetDownloader.CreateHandler = other.TrustingHandler;
        server.Serve(Conf, Campaigns("", App("com.x", "")));
        SelfAd.Instance!.Init("", "", "");
        Settle();
        Assert.Empty(SelfAd.Instance.GetAllAds());
        Assert.Contains(Warnings, w => w.Contains("AssetDownloader: failed"));
    }

    [Theory]
    [InlineData("{\"assetHost\": \"https://cdn.example\", \"timeoutSeconds\": -4, \"maxPictureBytes\": 1000}", "https://cdn.example", 15, 1000)]
    [InlineData("{\"assetHost\": null}", "", 15, 4194304)]
    [InlineData("not json", "", 15, 4194304)]
    public void The_settings_file_gives_the_host_and_sane_limits(string content, string host, double timeout, int maxPicture)
    {
        // Nothing has created the folder yet, and writing a file does not create it.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, SelfAdSettings.FileName), content);
        var settings = SelfAdSettings.Load(Path.Combine(dataDir, SelfAdSettings.FileName));
        // Each value is judged by itself: a timeout of -4 falls back to 15 while the valid 1000
        // beside it is kept. A null host becomes an empty one, and text that is not JSON gives the
        // defaults, with 4 x 1024 x 1024 = 4194304 bytes for a picture.
        Assert.Equal((host, timeout, maxPicture), (settings.assetHost, settings.timeoutSeconds, settings.maxPictureBytes));
    }

    [Fact]
    public void From_own_opts_to_a_shown_interstitial_over_the_network()
    {
        server.Serve("/promo/c.json", Campaigns("\"i.bmp,1,com.x\"", App("com.x", "\"p.bmp\"")));
        server.Serve("/promo/pic/p.bmp", TestPictures.Bmp(30, 50));
        server.Serve("/promo/icon/i.bmp", TestPictures.Bmp(8, 8));
        // Stands in for the option groups of the configuration: "own_opts" gives the three
        // addresses and other keys give an empty group, not null.
        SelfAdHost.GetOpts = key => key == "own_opts"
            ? new Dictionary<string, string> { ["conf"] = "/promo/c.json", ["icon_url"] = "/promo/icon/", ["pic_url"] = server.Origin + "/promo/pic/" }
            : new Dictionary<string, string>();
        var canvas = ShellScene.NewCanvas("AdCanvas", 20);
        AdSdk.Instance!.showSelfAd = true;
        AdSdk.Instance.recommendAds.Add("com.x");
        var wrapper = new SelfAdWrapper();
        wrapper.Init(canvas.gameObject, null);
        // No frame has been stepped since Init, so nothing can have arrived yet; the wrapper
        // becomes ready only after Settle.
        Assert.False(wrapper.IsInterstitalLoaded());
        Settle();

        Assert.True(wrapper.IsInterstitalLoaded());
        Assert.Equal("com.x", SelfAdHost.GetRecommendCampaign()!.id);
        wrapper.ShowInterstitial();
        var dialog = canvas.gameObject.GetComponentInChildren<SelfAdInterstitial>()!;
        Assert.Equal("com.x", dialog.adUnit!.id);
        Assert.Equal("Interstitial", dialog.tracking);
        // The picture appears some frames after the dialog opens, so up to 30 frames are stepped.
        // The loop also ends when they run out, which is why the assertion after it decides.
        for (var i = 0; i < 30 && !dialog.uiAdImage!.gameObject.activeSelf; i++)
        {
            World.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(dialog.uiAdImage!.gameObject.activeSelf);
    }
}
