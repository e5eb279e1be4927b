using System.Collections;
using Zarvo.Engine;

namespace Vek;

/// <summary>
/// The maker's own campaigns: fetches the campaign file once per process, builds the campaigns one entry per
/// frame (their pictures and icons download in the background), and picks the campaign to show in rotation.
/// </summary>
public sealed class SelfAd : Singleton<SelfAd>
{
    public const string conf_url = "/remote_config/conf/normal.conf";
    public const string icon_url = "/remote_config/icon/";
    public const string pic_url = "/remote_config/pic/";

    public List<SelfAdCampaign> selfAdUnitList = new();
    public bool isInit;
    public bool isPortraitReady;
    public bool isLandscapeReady;
    public string mConfUrl = "";
    public string mIconUrl = "";
    public string mPicUrl = "";

    /// <summary>True once the campaign file was read and every entry processed (or the build ended on bad data).</summary>
    public bool IsBuilt { get; private set; }

    public void Init(string? confUrl, string? iconUrl, string? picUrl)
    {
        if (isInit) return;
        isInit = true;
        if (SelfAdUrls.Host() is null)
        {
            VekLog.Info("SelfAd no asset host configured: no campaigns");
            return;
        }
        var conf = SelfAdUrls.Resolve(confUrl, conf_url);
        var icon = SelfAdUrls.Resolve(iconUrl, icon_url);
        var pic = SelfAdUrls.Resolve(picUrl, pic_url);
        if (conf is null || icon is null || pic is null) return;
        mConfUrl = conf;
        mIconUrl = icon;
        mPicUrl = pic;
        AssetDownloader.Instance?.DownloadContent(mConfUrl, 0f, 3, text =>
        {
            VekLog.Debug("AdSdk selfad DownloadContent content: " + text);
            this.StartRoutine(Build(text));
        });
    }

    private IEnumerator Build(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            IsBuilt = true;
            yield break;
        }
        var data = JsonSelfAd.Parse(text, out var error);
        if (data is null)
        {
            VekLog.Warning("SelfAd FromJson ex : " + error + " ,content : " + text);
            IsBuilt = true;
            yield break;
        }
        var own = Application.identifier;
        // A campaign whose link is not https could never be opened: it is skipped, pictures and icons alike.
        var refused = new HashSet<string>(StringComparer.Ordinal);
        foreach (var app in data.app)
        {
            if (app.id == own || IsHttpsLink(app.url)) continue;
            VekLog.Warning("SelfAd campaign skipped, its link is not https: " + app.id);
            refused.Add(app.id);
        }
        var icons = new Dictionary<string, List<SelfAdAsset>>();
        foreach (var entry in data.icon)
        {
            if (!SelfAdAsset.SplitEntry(entry, out var file, out var priority, out var package))
            {
                VekLog.Warning("SelfAd icon skipped, priority is not an integer: " + entry);
                continue;
            }
            if (package == own || refused.Contains(package)) continue;
            var url = SelfAdUrls.Child(mIconUrl, file);
            if (url is null)
            {
                VekLog.Warning("SelfAd icon skipped, unsafe file name: " + file);
                continue;
            }
            var asset = new SelfAdAsset(package, url, priority);
            asset.Fetch();
            VekLog.Debug("SelfAd OnFetchConfig " + asset);
            if (!icons.TryGetValue(package, out var list)) icons[package] = list = new List<SelfAdAsset>();
            list.Add(asset);
            yield return null;
        }
        foreach (var app in data.app)
        {
            if (app.id == own || refused.Contains(app.id)) continue;
            icons.TryGetValue(app.id, out var list);
            selfAdUnitList.Add(new SelfAdCampaign(mPicUrl, app, list));
            yield return null;
        }
        IsBuilt = true;
    }

    public static bool IsHttpsLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0;

    /// <summary>The first campaign with a loaded picture of that orientation, moved to the back of the list.</summary>
    public SelfAdCampaign? GetInterstitial(bool isPortrait)
    {
        for (var i = 0; i < selfAdUnitList.Count; i++)
        {
            var campaign = selfAdUnitList[i];
            VekLog.Debug("Campaign debug: " + campaign);
            if (!campaign.IsInterstitialLoaded(isPortrait)) continue;
            selfAdUnitList.RemoveAt(i);
            selfAdUnitList.Add(campaign);
            return campaign;
        }
        return null;
    }

    /// <summary>The campaign of that id when its app is not installed and an icon and a picture are loaded.</summary>
    public bool TryGetAdCampaign(string id, bool isPortrait, out SelfAdCampaign? campaign)
    {
        foreach (var c in selfAdUnitList)
        {
            if (c.id != id || c.packageInstalled || !c.IsIconLoaded() || !c.IsInterstitialLoaded(isPortrait)) continue;
            campaign = c;
            return true;
        }
        VekLog.Debug("TryGetAdCampaign id: " + id + " not found!");
        campaign = null;
        return false;
    }

    public bool InterstitialReady(bool isPortrait)
    {
        ref var flag = ref isPortrait ? ref isPortraitReady : ref isLandscapeReady;
        if (flag) return true;
        foreach (var c in selfAdUnitList)
            if (c.IsInterstitialLoaded(isPortrait)) return flag = true;
        return false;
    }

    public List<SelfAdCampaign> GetAllAds() => new(selfAdUnitList);
}

/// <summary>Whether the app a campaign promotes is already installed: this app always, others by the platform.</summary>
public static class PackageInstalledUtils
{
    public static List<string> allInstalledPackages = new();
    public static PlatformUtilsAbstract? platformUtils;

    static PackageInstalledUtils() => World.OnReset(() =>
    {
        allInstalledPackages = new List<string>();
        platformUtils = null;
    });

    public static bool IsInstalled(string packageName)
    {
        if (packageName == Application.identifier) return true;
        if (allInstalledPackages.Contains(packageName)) return true;
        if (platformUtils is not null && platformUtils.IsPackageInstalled(packageName))
        {
            allInstalledPackages.Add(packageName);
            VekLog.Debug("Is Installed : " + packageName);
            return true;
        }
        VekLog.Debug("Not Installed : " + packageName);
        return false;
    }
}

/// <summary>
/// Opens a campaign's link through the platform's opener, whose allow-list decides (https: and mailto:). The link
/// comes from the campaign file, so anything but an https address is refused here already.
/// </summary>
public static class VekSelfAdUtils
{
    public static bool OpenAd(SelfAdCampaign? campaign)
    {
        if (campaign is null || string.IsNullOrEmpty(campaign.url)) return false;
        if (!SelfAd.IsHttpsLink(campaign.url))
        {
            VekLog.Warning("SelfAd link refused (https only): " + Zarvo.Engine.LogSafe.Url(campaign.url));
            return false;
        }
        return Zarvo.Game.AppInfo.OpenUrl(campaign.url);
    }
}
