using System.Collections;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Vek;

/// <summary>Interface helpers: colour texts, pictures from local files, positions across rectangles.</summary>
public static class UIUtils
{
    /// <summary>Largest picture file <see cref="SetTexture"/> reads.</summary>
    public const int MaxTextureFileBytes = 16 * 1024 * 1024;

    /// <summary>Makes textures from decoded pictures; the window sets it, without one pictures load but show nothing.</summary>
    public static IAssetLoader? TextureLoader { get; set; }

    static UIUtils() => World.OnReset(() => TextureLoader = null);

    /// <summary>
    /// Loads a picture file into the image over the next frames: the path (or file URI) becomes a proper file URI,
    /// the file is read and decoded off the main thread, and on success the image shows it. The callback runs in
    /// every case, also after a failure. Run it as a routine of the component that owns the image.
    /// </summary>
    public static IEnumerator SetTexture(Image? uiImage, string? textureLocalUrl, Callback? finCallback)
    {
        var uri = FileUri(textureLocalUrl);
        var error = uri is null ? "not a local file: " + textureLocalUrl : "";
        Task<ImageResult>? load = uri is null ? null : Task.Run(() => Decode(uri.LocalPath));
        while (load is not null && !load.IsCompleted) yield return null;
        if (load is { IsFaulted: true }) error = load.Exception!.GetBaseException().Message;
        VekLog.Debug("OnSetTexture www.error: " + error + ", localUrl: " + (uri?.AbsoluteUri ?? textureLocalUrl));
        if (error.Length == 0 && load is not null && !Component.IsNone(uiImage) && TextureLoader is not null)
        {
            var picture = load.Result;
            var texture = TextureLoader.CreateTexture(picture.Width, picture.Height, picture.Data);
            uiImage!.sprite = new Sprite(texture) { name = Path.GetFileName(uri!.LocalPath) };
        }
        finCallback?.Invoke();
    }

    /// <summary>
    /// The file URI of a local path or of a "file:" URI (spaces, "#" and "%" escaped); null for anything else, such
    /// as a web address or an empty text.
    /// </summary>
    public static Uri? FileUri(string? textureLocalUrl)
    {
        if (string.IsNullOrWhiteSpace(textureLocalUrl)) return null;
        if (textureLocalUrl.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(textureLocalUrl, UriKind.Absolute, out var given) && given.IsFile && !given.IsUnc ? given : null;
        if (textureLocalUrl.Contains("://", StringComparison.Ordinal)) return null;
        try
        {
            var uri = new Uri(Path.GetFullPath(textureLocalUrl));
            return uri.IsFile && !uri.IsUnc ? uri : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException)
        {
            return null;
        }
    }

    private static ImageResult Decode(string path)
    {
        return ImageResult.FromMemory(StoredFile.ReadAllBytes(path, MaxTextureFileBytes), ColorComponents.RedGreenBlueAlpha);
    }

    private static readonly Dictionary<string, uint> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF,
        ["cyan"] = 0x00FFFFFF,
        ["blue"] = 0x0000FFFF,
        ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF,
        ["purple"] = 0x800080FF,
        ["yellow"] = 0xFFFF00FF,
        ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF,
        ["white"] = 0xFFFFFFFF,
        ["silver"] = 0xC0C0C0FF,
        ["grey"] = 0x808080FF,
        ["black"] = 0x000000FF,
        ["orange"] = 0xFFA500FF,
        ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF,
        ["green"] = 0x008000FF,
        ["olive"] = 0x808000FF,
        ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF,
        ["aqua"] = 0x00FFFFFF,
        ["magenta"] = 0xFF00FFFF,
    };

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name; opaque black with a warning when it does not parse.</summary>
    public static Color ColorWithHtmlStr(string? colorStr)
    {
        if (TryParseHtml(colorStr, out var rgba))
            return Color.FromRgba((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        VekLog.Warning("Parse html color str : " + colorStr + " error!");
        return Color.black;
    }

    /// <summary>
    /// The position of <paramref name="from"/> in the anchored-position space of <paramref name="to"/>: where to put
    /// a child of <paramref name="to"/>'s parent so that it sits over <paramref name="from"/>.
    /// </summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        var fromRect = from.rect;
        var fromPivot = new Vector2(fromRect.width * from.pivot.X + fromRect.xMin, fromRect.height * from.pivot.Y + fromRect.yMin);
        var screen = RectTransformUtility.WorldToScreenPoint(from.position) + fromPivot;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screen, out var local);
        var toRect = to.rect;
        var toPivot = new Vector2(toRect.width * to.pivot.X + toRect.xMin, toRect.height * to.pivot.Y + toRect.yMin);
        return to.anchoredPosition + local - toPivot;
    }

    private static bool TryParseHtml(string? text, out uint rgba)
    {
        rgba = 0;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return namedColors.TryGetValue(text, out rgba);
        var digits = text.AsSpan(1);
        if (digits.Length != 6 && digits.Length != 8) return false;
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        var value = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        rgba = digits.Length == 6 ? value << 8 | 0xFF : value;
        return true;
    }
}
