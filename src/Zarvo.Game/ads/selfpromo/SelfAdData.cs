using System.Globalization;
using System.Text.Json;
using Zarvo.Engine;

namespace Vek;

/// <summary>The campaign file: icon entries ("file,priority,package") and the campaigns.</summary>
public sealed class JsonSelfAd
{
    public List<string> icon = new();
    public List<JsonSelfAdJsonApp> app = new();

    /// <summary>
    /// Reads the file entry by entry, so one bad campaign (a priority that is not an integer, a wrong type) is
    /// skipped with a warning and the others stay. Null when the text is not a JSON object.
    /// </summary>
    public static JsonSelfAd? Parse(string text, out string error)
    {
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return null;
            }
            var result = new JsonSelfAd();
            if (doc.RootElement.TryGetProperty("icon", out var icons) && icons.ValueKind == JsonValueKind.Array)
                foreach (var item in icons.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.String) result.icon.Add(item.GetString()!);
            if (doc.RootElement.TryGetProperty("app", out var apps) && apps.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var item in apps.EnumerateArray())
                {
                    var app = JsonSelfAdJsonApp.From(item, out var why);
                    if (app is null) VekLog.Warning("SelfAd campaign " + index + " skipped: " + why);
                    else result.app.Add(app);
                    index++;
                }
            }
            return result;
        }
    }
}

/// <summary>One campaign of the file.</summary>
public sealed class JsonSelfAdJsonApp
{
    public List<string> portrait_pic = new();
    public string url = "";
    public int priority;
    public string id = "";
    public string title = "";
    public string desc = "";
    public int reward;

    /// <summary>The campaign, or null with the reason when a field has the wrong type.</summary>
    public static JsonSelfAdJsonApp? From(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return null;
        }
        var app = new JsonSelfAdJsonApp();
        if (e.TryGetProperty("portrait_pic", out var pics))
        {
            if (pics.ValueKind != JsonValueKind.Array)
            {
                why = "portrait_pic is not a list";
                return null;
            }
            foreach (var p in pics.EnumerateArray())
                if (p.ValueKind == JsonValueKind.String) app.portrait_pic.Add(p.GetString()!);
        }
        if (!Text(e, "url", ref app.url, ref why) || !Text(e, "id", ref app.id, ref why) ||
            !Text(e, "title", ref app.title, ref why) || !Text(e, "desc", ref app.desc, ref why) ||
            !Int(e, "priority", ref app.priority, ref why) || !Int(e, "reward", ref app.reward, ref why))
            return null;
        app.priority = Bounded("priority", app.priority, MaxPriority);
        app.reward = Bounded("reward", app.reward, MaxReward);
        return app;
    }

    /// <summary>Bounds of a campaign's numbers: a weight among the others, diamonds it may promise.</summary>
    public const int MaxPriority = 1000;
    public const int MaxReward = 1000;

    private static int Bounded(string name, int value, int max)
    {
        if (value >= 0 && value <= max) return value;
        var taken = Math.Clamp(value, 0, max);
        VekLog.Warning("SelfAd campaign " + name + " " + value + " is outside 0.." + max + "; using " + taken);
        return taken;
    }

    private static bool Text(JsonElement e, string name, ref string value, ref string why)
    {
        if (!e.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null) return true;
        if (p.ValueKind != JsonValueKind.String)
        {
            why = name + " is not a text";
            return false;
        }
        value = p.GetString()!;
        return true;
    }

    private static bool Int(JsonElement e, string name, ref int value, ref string why)
    {
        if (!e.TryGetProperty(name, out var p) || p.ValueKind == JsonValueKind.Null) return true;
        if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value)) return true;
        why = name + " is not an integer: " + p.GetRawText();
        return false;
    }
}

/// <summary>One downloadable picture or icon; <see cref="assetUrl"/> is the remote URL until loaded, then the local file.</summary>
public sealed class SelfAdAsset
{
    public const string AD_ASSET_DOWNLOAD_COMPLETED = "AD_ASSET_DOWNLOAD_COMPLETED";

    public string id = "";
    public string assetUrl = "";
    public int priority;
    public bool isLoaded;

    public SelfAdAsset(string id, string assetUrl, int priority)
    {
        this.id = id;
        this.assetUrl = assetUrl;
        this.priority = priority;
    }

    /// <summary>Takes the cached file at once, else queues the download (retried once).</summary>
    /// <summary>Takes the picture from the cache or downloads it, within the campaign file's count and byte caps.</summary>
    public void Fetch()
    {
        var downloader = AssetDownloader.Instance;
        if (downloader is null || !downloader.TryAdmitPicture(assetUrl)) return;
        var cached = downloader.GetCachedAssetFilePath(assetUrl);
        if (cached.Length > 0)
        {
            if (!downloader.TryKeep(CachedLength(cached)))
            {
                VekLog.Warning("SelfAd picture skipped, over the bytes all pictures may take: " + assetUrl);
                return;
            }
            assetUrl = cached;
            isLoaded = true;
            return;
        }
        downloader.DownloadFile(assetUrl, 2.5f, 1, path =>
        {
            assetUrl = path;
            isLoaded = true;
            Messenger.Broadcast(AD_ASSET_DOWNLOAD_COMPLETED, this);
        });
    }

    private static long CachedLength(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public override string ToString() =>
        "SelfAdAsset id: " + id + ", assetUrl: " + assetUrl + ", isLoaded: " + isLoaded + ", priority: " + priority;

    /// <summary>
    /// "file,priority[,package]": the priority is 1 when absent; false when it is there but not an integer.
    /// </summary>
    public static bool SplitEntry(string entry, out string file, out int priority, out string package)
    {
        var parts = entry.Split(',');
        file = parts[0];
        priority = 1;
        package = parts.Length >= 3 ? parts[2] : "";
        if (parts.Length < 2) return true;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out priority)) return false;
        priority = Math.Clamp(priority, 0, JsonSelfAdJsonApp.MaxPriority);
        return true;
    }
}

/// <summary>One campaign with its pictures and icons; the loaded flags latch once true.</summary>
public sealed class SelfAdCampaign
{
    public List<SelfAdAsset> assetsPortrait = new();
    public List<SelfAdAsset> assetsLandscape = new();
    public List<SelfAdAsset> assetsIcon = new();
    public string id = "";
    public string title = "";
    public string desc = "";
    public string url = "";
    public int priority;
    public int reward;
    public bool packageInstalled;
    public bool portraitLoaded;
    public bool landscapeLoaded;
    public bool iconLoaded;

    public SelfAdCampaign() { }

    /// <summary>
    /// Copies the campaign and starts fetching its pictures (none when its app is installed). A picture entry
    /// whose file is not a safe name under the folder, or whose priority is not an integer, is skipped.
    /// </summary>
    public SelfAdCampaign(string picFolder, JsonSelfAdJsonApp app, List<SelfAdAsset>? icons)
    {
        id = app.id;
        url = app.url;
        priority = app.priority;
        title = app.title;
        desc = app.desc;
        reward = app.reward;
        packageInstalled = PackageInstalledUtils.IsInstalled(id);
        if (icons is not null) assetsIcon.AddRange(icons);
        if (packageInstalled) return;
        foreach (var entry in app.portrait_pic)
        {
            if (!SelfAdAsset.SplitEntry(entry, out var file, out var pri, out _))
            {
                VekLog.Warning("SelfAd picture skipped, priority is not an integer: " + entry);
                continue;
            }
            var assetUrl = SelfAdUrls.Child(picFolder, file);
            if (assetUrl is null)
            {
                VekLog.Warning("SelfAd picture skipped, unsafe file name: " + file);
                continue;
            }
            var asset = new SelfAdAsset(id, assetUrl, pri);
            asset.Fetch();
            assetsPortrait.Add(asset);
        }
    }

    public bool IsIconLoaded() => Latch(ref iconLoaded, assetsIcon);

    public bool IsPortraitLoaded() => Latch(ref portraitLoaded, assetsPortrait);

    public bool IsLandscapeLoaded() => Latch(ref landscapeLoaded, assetsLandscape);

    public bool IsInterstitialLoaded(bool isPortrait) => isPortrait ? IsPortraitLoaded() : IsLandscapeLoaded();

    /// <summary>The first loaded icon, moved to the back so the next call gives the next one; empty when none.</summary>
    public string GetIconUnit()
    {
        for (var i = 0; i < assetsIcon.Count; i++)
        {
            var asset = assetsIcon[i];
            if (!asset.isLoaded) continue;
            assetsIcon.RemoveAt(i);
            assetsIcon.Add(asset);
            VekLog.Debug("GetIconUnit " + asset);
            return asset.assetUrl;
        }
        return "";
    }

    /// <summary>A loaded picture of that orientation drawn uniformly; empty when none.</summary>
    public string GetInterstitial(bool isPortrait)
    {
        var list = isPortrait ? assetsPortrait : assetsLandscape;
        var loaded = 0;
        foreach (var a in list)
            if (a.isLoaded) loaded++;
        if (loaded == 0) return "";
        var pick = World.Random.Range(0, loaded);
        foreach (var a in list)
        {
            if (!a.isLoaded) continue;
            if (pick-- == 0) return a.assetUrl;
        }
        return "";
    }

    private bool Latch(ref bool flag, List<SelfAdAsset> list)
    {
        if (packageInstalled || flag) return flag;
        foreach (var a in list)
            if (a.isLoaded) return flag = true;
        return false;
    }

    public override string ToString() =>
        "SelfAdCampaign id: " + id + ", url: " + url + ", packageInstalled: " + packageInstalled +
        ", portrait: " + assetsPortrait.Count + ", icons: " + assetsIcon.Count +
        ", portraitLoaded: " + portraitLoaded + ", iconLoaded: " + iconLoaded;
}
