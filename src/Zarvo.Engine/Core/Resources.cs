namespace Zarvo.Engine;

/// <summary>
/// Text assets and object templates by path ("Prefabs/UITipPause", "ConfigFiles/ColorConfig/Colors1").
/// Text comes from registered texts first, then from files under the assets folder.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<string>> texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<GameObject>> templates = new(StringComparer.Ordinal);

    /// <summary>Folder that holds shipped assets; text files are looked up as path + ".txt", ".csv", ".json" or as given.</summary>
    public static string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static void RegisterText(string path, string text) => texts[path] = () => text;
    public static void RegisterText(string path, Func<string> text) => texts[path] = text;
    public static void RegisterTemplate(string path, Func<GameObject> build) => templates[path] = build;

    public static bool HasTemplate(string path) => templates.ContainsKey(path);

    /// <summary>Every registered template path, in no particular order.</summary>
    public static IReadOnlyCollection<string> TemplatePaths => templates.Keys;

    /// <summary>The text at the path, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var make)) return make();
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(AssetsFolder, path + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>Builds a fresh object tree from the template at the path, or null when there is none.</summary>
    public static GameObject? Instantiate(string path) => templates.TryGetValue(path, out var build) ? build() : null;

    private static readonly string[] TextExtensions = { "", ".txt", ".csv", ".json" };

    public static void Clear()
    {
        texts.Clear();
        templates.Clear();
    }
}
