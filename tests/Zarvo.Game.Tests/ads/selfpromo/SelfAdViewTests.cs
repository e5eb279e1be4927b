/*
 * Runs the self-promotion code from campaign choice to the tap that opens a link, against a
 * temporary folder of real bitmap files. The constructor swaps the static hooks for recorders:
 * taps go to reports, opened links to links, created textures to textures. Tests fill SelfAd's
 * campaign list, show a view on the shared canvas, then call Frames so that picture routines can
 * finish before the results are read. Dispose resets the world before it removes the folder with
 * its pictures.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game.Tests.Ads;

/// <summary>The campaign picks and the three views on campaigns whose pictures are already on disk.</summary>
public sealed class SelfAdViewTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zarvo-selfad-view-" + Guid.NewGuid().ToString("N"));
    private readonly ListLogSink sink = new();
    private readonly List<(string Name, string Id)> reports = new();
    private readonly FakePlatform links = new();
    private readonly Textures textures = new();
    private readonly Canvas canvas;

    public SelfAdViewTests()
    {
        // The fixed seed makes random draws repeat from run to run.
        World.Reset(new SystemRandomSource(5));
        Log.Sink = sink;
        Directory.CreateDirectory(dir);
        Utils.DataPath = dir;
        AppInfo.Host = links;
        UIUtils.TextureLoader = textures;
        SelfAdHost.OnAdRecommendEvent = (name, id) => reports.Add((name, id));
        // As when the ad core has built its "own" item.
        AdSdk.Instance!.showSelfAd = true;
        canvas = ShellScene.NewCanvas("AdCanvas", 20);
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Stands in for the graphics side: it creates no real texture but records each requested size,
    /// so a test can tell which picture was loaded, or that none was.
    /// </summary>
    private sealed class Textures : IAssetLoader
    {
        public List<(int W, int H)> Made { get; } = new();
        public FontHandle LoadFont(string path, int baseSize) => default;
        public TextureHandle LoadTexture(string path) => default;
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
        {
            // RGBA takes four bytes a pixel, so a 40 by 80 picture must arrive as 12800 bytes.
            Assert.Equal(width * height * 4, rgba.Length);
            Made.Add((width, height));
            // The size is added before the handle is made, so the first argument starts at 1 and
            // differs for each texture.
            return new TextureHandle(Made.Count, width, height);
        }
    }

    private string Picture(string name, int w, int h)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, TestPictures.Bmp(w, h));
        return path;
    }

    private static SelfAdAsset Asset(string id, string path, bool loaded) => new(id, path, 1) { isLoaded = loaded };

    /// <summary>
    /// Both files are written whatever the flags say; false only leaves isLoaded unset, which makes
    /// the campaign count as not ready. The portrait is 40 by 80 and the icon 10 by 10, so the
    /// recorded sizes tell them apart.
    /// </summary>
    private SelfAdCampaign Campaign(string id, bool picture = true, bool icon = true)
    {
        var c = new SelfAdCampaign { id = id, url = "https://store.example/" + id };
        c.assetsPortrait.Add(Asset(id, Picture(id + ".bmp", 40, 80), picture));
        c.assetsIcon.Add(Asset(id, Picture(id + "-icon.bmp", 10, 10), icon));
        return c;
    }

    /// <summary>
    /// Steps the world in sixtieths of a second, so the default 20 frames are a third of a second
    /// of game time. The sleep lets real time pass as well, for work that does not advance with the
    /// game clock.
    /// </summary>
    private static void Frames(int n = 20)
    {
        for (var i = 0; i < n; i++)
        {
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Interstitial_picks_cycle_through_ready_campaigns_and_skip_the_others_in_place()
    {
        var selfAd = SelfAd.Instance!;
        // The campaign that is not ready stands between two ready ones, so a pick has to step over
        // it.
        selfAd.selfAdUnitList.AddRange(new[] { Campaign("a"), Campaign("wait", picture: false), Campaign("b") });
        // Passing false offers nothing even though two campaigns are ready; the last assertion
        // checks the same for the pick itself.
        Assert.False(selfAd.InterstitialReady(false));
        Assert.Equal(new[] { "a", "b", "a", "b" }, Enumerable.Range(0, 4).Select(_ => selfAd.GetInterstitial(true)!.id));
        // This order fits a picked campaign going to the back while the skipped one keeps its
        // place: a, wait, b becomes wait, b, a, then wait, a, b, and the next two picks repeat
        // that round.
        Assert.Equal(new[] { "wait", "a", "b" }, selfAd.selfAdUnitList.Select(c => c.id));
        Assert.Null(selfAd.GetInterstitial(false));
    }

    [Fact]
    public void A_recommended_campaign_needs_an_icon_a_picture_and_an_app_not_installed()
    {
        var selfAd = SelfAd.Instance!;
        var installed = Campaign("inst");
        // Its icon and picture are both loaded, so the installed flag alone can be what rejects
        // it.
        installed.packageInstalled = true;
        selfAd.selfAdUnitList.AddRange(new[] { Campaign("ok"), Campaign("noicon", icon: false), installed });
        Assert.True(selfAd.TryGetAdCampaign("ok", true, out var found));
        Assert.Equal("ok", found!.id);
        Assert.False(selfAd.TryGetAdCampaign("noicon", true, out _));
        Assert.False(selfAd.TryGetAdCampaign("inst", true, out _));
        Assert.False(selfAd.TryGetAdCampaign("absent", true, out _));
    }

    [Fact]
    public void Installed_apps_are_asked_of_the_platform_once_and_this_app_always_counts()
    {
        var platform = new CountingPlatform();
        // The counting platform has to be in place before the first question, or its count would
        // miss it.
        PackageInstalledUtils.platformUtils = platform;
        Assert.True(PackageInstalledUtils.IsInstalled(Application.identifier));
        Assert.True(PackageInstalledUtils.IsInstalled("com.have"));
        Assert.True(PackageInstalledUtils.IsInstalled("com.have"));
        Assert.False(PackageInstalledUtils.IsInstalled("com.missing"));
        // Two questions about the same package reached the platform once, so the second was
        // answered from memory.
        Assert.Equal(1, platform.Asked["com.have"]);
    }

    private sealed class CountingPlatform : PlatformUtilsAbstract
    {
        public Dictionary<string, int> Asked { get; } = new();
        public override bool IsPackageInstalled(string packageName)
        {
            // GetValueOrDefault gives 0 for a name not seen before, so the first question stores
            // 1.
            Asked[packageName] = Asked.GetValueOrDefault(packageName) + 1;
            return packageName == "com.have";
        }
    }

    /// <summary>
    /// The box keeps 28 from both edges, and the side with the banner gets 100 more: bottom 28 +
    /// 100 = 128, top -28 - 100 = -128. The top value is negative because offsetMax is measured
    /// upwards from the top anchor. A custom position adds nothing on either side.
    /// </summary>
    [Theory]
    [InlineData(SelfAdBannerPosition.Bottom, 128f, -28f)]
    [InlineData(SelfAdBannerPosition.Top, 28f, -128f)]
    [InlineData(SelfAdBannerPosition.Custom, 28f, -28f)]
    public void Interstitial_shows_the_picture_clear_of_the_banner_and_a_tap_opens_the_campaign(
        SelfAdBannerPosition banner, float bottom, float top)
    {
        var closed = 0;
        var wrapper = new SelfAdWrapper { bannerPosition = banner };
        wrapper.Init(canvas.gameObject, () => closed++);
        var campaign = Campaign("com.promo");
        wrapper.ShowInterstitial(campaign, "Interstitial");
        // Shown twice: the inset is applied to the template's edges, not added again.
        wrapper.ShowInterstitial(campaign, "Interstitial");
        var dialog = canvas.gameObject.GetComponentInChildren<SelfAdInterstitial>()!;
        Assert.Equal(bottom, dialog.boxRectTrans!.offsetMin.Y);
        Assert.Equal(top, dialog.boxRectTrans.offsetMax.Y);
        // The image stays hidden until its picture has loaded, so no empty frame shows in the
        // meantime.
        Assert.False(dialog.uiAdImage!.gameObject.activeSelf);

        Frames();
        Assert.True(dialog.uiAdImage.gameObject.activeSelf);
        Assert.Equal((40, 80), textures.Made[^1]);
        // The picture is scaled to fit but keeps its shape: 40 / 80 = 0.5, whatever size the box
        // allows.
        var size = dialog.uiAdImage.rectTransform.sizeDelta;
        Assert.True(Math.Abs(size.X / size.Y - 0.5f) < 1e-3, "picture " + size + " in " + dialog.uiAdImage.rectTransform.parent!.rect);

        dialog.uiAdImageBtn!.onClick.Invoke();
        // The tap also closes the dialog, and these frames let its removal complete before IsNone
        // is asked.
        Frames(2);
        Assert.Equal(new[] { ("AD_RECOMMEND_INTERSTITIAL", "com.promo") }, reports);
        Assert.Equal(new[] { "https://store.example/com.promo" }, links.Opened);
        Assert.True(Component.IsNone(dialog));
        // Two calls to show still lead to a single close callback.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The cases cover a store scheme, plain http, a local file, a script and an empty link. The
    /// link is refused at the tap, not when the dialog is shown, so the dialog must exist in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.x")]
    [InlineData("http://store.example/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_campaign_link_that_is_not_https_is_not_opened(string url)
    {
        var wrapper = new SelfAdWrapper();
        wrapper.Init(canvas.gameObject, null);
        var campaign = Campaign("com.x");
        campaign.url = url;
        wrapper.ShowInterstitial(campaign, "Interstitial");
        var dialog = canvas.gameObject.GetComponentInChildren<SelfAdInterstitial>()!;
        // Calls the handler directly, without waiting for the picture. The tap is reported even
        // though no link opens, so the report does not depend on the link being accepted.
        dialog.OnAdClick();
        Assert.Empty(links.Opened);
        Assert.Equal(new[] { ("AD_RECOMMEND_INTERSTITIAL", "com.x") }, reports);
    }

    [Fact]
    public void Nothing_shows_while_self_promotion_is_off_or_without_a_campaign()
    {
        var wrapper = new SelfAdWrapper();
        wrapper.Init(canvas.gameObject, null);
        // The switch is read when an ad is about to be shown, so changing it after Init takes
        // effect at once.
        SelfAdHost.IsShowSelfAd = () => false;
        wrapper.ShowInterstitial(Campaign("x"), "Interstitial");
        Assert.Null(canvas.gameObject.GetComponentInChildren<SelfAdInterstitial>());
        SelfAdHost.IsShowSelfAd = () => true;
        wrapper.ShowInterstitial(null, "Interstitial");
        Assert.Null(canvas.gameObject.GetComponentInChildren<SelfAdInterstitial>());
        // A missing campaign is not an exception: the call leaves this line in the log and shows
        // nothing.
        Assert.Contains(sink.Lines, l => l.Text.Contains("adUnit == null!!!!"));
    }

    [Fact]
    public void The_quit_flow_gets_a_dialog_only_when_a_campaign_is_ready()
    {
        // Null is the answer both for an empty list and, below, for a list whose one campaign has
        // no loaded picture.
        Assert.Null(SelfAdQuitDialog.ShowFor(canvas.gameObject));
        SelfAd.Instance!.selfAdUnitList.Add(Campaign("q", picture: false));
        Assert.Null(SelfAdQuitDialog.ShowFor(canvas.gameObject));
        SelfAd.Instance.selfAdUnitList.Add(Campaign("r"));
        var dialog = SelfAdQuitDialog.ShowFor(canvas.gameObject);
        Assert.Equal("r", dialog!.adUnit!.id);
        Assert.True(dialog.IsShow());
    }

    [Fact]
    public void Quit_dialog_shows_its_buttons_once_the_picture_load_ends_even_when_it_failed()
    {
        // Templates must be registered before Create asks for one by name.
        SelfAdTemplates.EnsureRegistered();
        var quit = VekFloatDialog.Create<SelfAdQuitDialog>(canvas.gameObject.rectTransform, "VekAdQuit")!;
        var campaign = Campaign("q");
        // isLoaded stays true while the path now leads nowhere, so the dialog does try to load and
        // the failure happens there.
        campaign.assetsPortrait[0].assetUrl = Path.Combine(dir, "missing.bmp");
        quit.SetAd(campaign);
        quit.ShowQuitDialog();
        Assert.False(quit.uiChild!.activeSelf);
        Frames();
        Assert.True(quit.uiChild.activeSelf);
        // No texture was made, which proves the buttons appeared after a failed load and not a
        // successful one.
        Assert.Empty(textures.Made);

        // The picture button must still report and open the link although it has no picture to
        // show.
        quit.uiAdImg!.onClick.Invoke();
        Assert.Equal(new[] { ("AD_RECOMMEND_QUIT", "q") }, reports);
        Assert.Equal(new[] { "https://store.example/q" }, links.Opened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gift_icon_tap_shows_the_campaign_and_moves_on_to_the_next_one(bool oneTime)
    {
        var selfAd = SelfAd.Instance!;
        selfAd.selfAdUnitList.AddRange(new[] { Campaign("a"), Campaign("b") });
        AdSdk.Instance!.recommendAds.AddRange(new[] { "a", "b" });
        new SelfAdWrapper().Init(canvas.gameObject, null);
        var shown = new List<(string, string)>();
        // Records the campaign and tracking name in place of opening a dialog, so the test sees
        // just what the tap asked for.
        SelfAdHost.ShowInterstitial = (c, tracking) => shown.Add((c.id, tracking));
        var gift = Resources.Instantiate("Prefabs/UIGiftIcon")!.GetComponent<UIGiftIcon>()!;
        gift.gameObject.SetParent(canvas.gameObject);
        gift.oneTime = oneTime;
        Frames(1);
        Assert.False(gift.uiGiftGo!.activeSelf);

        gift.ShowAdIcon();
        Frames();
        Assert.Equal("a", gift.currentCampaign!.id);
        Assert.True(gift.uiGiftGo.activeSelf);
        // 10 by 10 is the icon's size; 40 by 80 here would mean the portrait picture had been
        // loaded instead.
        Assert.Equal((10, 10), textures.Made[^1]);

        gift.uiGiftBtn!.onClick.Invoke();
        Assert.Equal(new[] { ("a", "IconInterstitial") }, shown);
        Assert.Equal(new[] { ("AD_RECOMMEND_ICON", "a") }, reports);
        // A one-time gift disappears after its tap, while the other kind stays visible and moves
        // from a to b.
        Assert.Equal(!oneTime, gift.uiGiftGo.activeSelf);
        if (!oneTime) Assert.Equal("b", gift.currentCampaign!.id);
    }

    [Fact]
    public void Pictures_load_from_paths_and_file_uris_with_any_characters()
    {
        // Space, # and % all have a special meaning or an escaped form in a URI, so a plain path
        // must be used exactly as written.
        var odd = Picture("with space #1 %.bmp", 6, 3);
        var image = new GameObject("Pic", canvas.gameObject).AddComponent<Image>();
        var done = 0;
        image.StartRoutine(UIUtils.SetTexture(image, odd, () => done++));
        Frames();
        Assert.Equal(1, done);
        Assert.Equal(6, image.sprite!.texture.Width);

        // Cleared so that the final check can pass only through the second load.
        image.sprite = null;
        // AbsoluteUri escapes the name, with a space as %20, # as %23 and % as %25, so the loader
        // has to turn these back into the real file name.
        image.StartRoutine(UIUtils.SetTexture(image, new Uri(odd).AbsoluteUri, () => done++));
        Frames();
        Assert.Equal(2, done);
        Assert.NotNull(image.sprite);
    }

    /// <summary>
    /// Covers an empty address, a web address, a file URI naming another host and a path with no
    /// file. The callback must run exactly once in each case, since views such as the quit dialog
    /// wait for it before showing their buttons.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://example.com/x.bmp")]
    [InlineData("file://server/share/x.bmp")]
    [InlineData("/no/such/file.bmp")]
    public void A_picture_that_cannot_load_leaves_the_image_and_still_calls_back(string url)
    {
        var image = new GameObject("Pic", canvas.gameObject).AddComponent<Image>();
        var done = 0;
        image.StartRoutine(UIUtils.SetTexture(image, url, () => done++));
        Frames();
        Assert.Equal(1, done);
        Assert.Null(image.sprite);
        Assert.Empty(textures.Made);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_does_not_load()
    {
        var path = Path.Combine(dir, "text.bmp");
        // The file exists and has a picture's extension, so it is the decoding that must fail, not
        // the lookup.
        File.WriteAllText(path, "hello");
        var image = new GameObject("Pic", canvas.gameObject).AddComponent<Image>();
        var done = 0;
        image.StartRoutine(UIUtils.SetTexture(image, path, () => done++));
        Frames();
        Assert.Equal(1, done);
        Assert.Null(image.sprite);
    }
}
