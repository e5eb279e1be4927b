/*
 * Stages the game's self-promotion views without a download: it draws two campaigns, registers
 * them as already loaded, and opens one view over the running game. Build does the setup at once,
 * then leaves the opening to a Driver component, which waits in Update until the game has started
 * and a short delay has passed. PromoArt paints into a float RGB buffer, top row first, with each
 * shape blended over what is already there. Only at the end does Bmp turn that buffer into file
 * bytes, so drawing order decides what lies on top.
 */
using Vek;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// The self-promotion views over the game, to look at them: two campaigns whose pictures and icons are drawn here and
/// written as picture files into the data folder (as the download cache would hold them), loaded through the same
/// file-URI path as downloaded ones. Variants: the interstitial, the quit dialog, and the gift icon.
/// </summary>
public static class SelfPromoScene
{
    public static void BuildInterstitial(SceneContext context) => Build(context, Variant.Interstitial);

    public static void BuildQuit(SceneContext context) => Build(context, Variant.Quit);

    public static void BuildGift(SceneContext context) => Build(context, Variant.Gift);

    private enum Variant { Interstitial, Quit, Gift }

    private static void Build(SceneContext context, Variant variant)
    {
        UIUtils.TextureLoader = context.Assets;
        // The game as the play scene opens it; the views come once the start-up is done.
        GameScene.BuildPlay(context);
        var manager = UIManager.Instance!;
        var folder = Path.Combine(Utils.DataPath, "selfad_scene");
        Directory.CreateDirectory(folder);
        var selfAd = SelfAd.Instance!;
        selfAd.selfAdUnitList.Add(Campaign(folder, "com.zarvo.hexa", PromoArt.Palette.Violet));
        selfAd.selfAdUnitList.Add(Campaign(folder, "com.zarvo.drops", PromoArt.Palette.Ocean));
        // As the ad core has it with an "own" provider and both campaigns recommended.
        var sdk = AdSdk.Instance!;
        sdk.showSelfAd = true;
        // These repeat the two campaign ids given above, so a campaign that is renamed or added
        // has to change in both places.
        sdk.recommendAds.AddRange(new[] { "com.zarvo.hexa", "com.zarvo.drops" });
        var wrapper = new SelfAdWrapper();
        wrapper.Init(manager.adCanvas!.gameObject, null);
        var driver = new GameObject("SelfPromoDriver").AddComponent<Driver>();
        // The fields are filled after AddComponent because Update relies on them: it dereferences
        // wrapper and manager without a null check.
        driver.variant = variant;
        driver.wrapper = wrapper;
        driver.manager = manager;
    }

    private static SelfAdCampaign Campaign(string folder, string id, PromoArt.Palette palette)
    {
        var campaign = new SelfAdCampaign { id = id, url = "https://zarvopuzzle.com/games/" + id };
        var picture = Path.Combine(folder, id + ".bmp");
        AtomicFile.WriteAllBytes(picture, PromoArt.Poster(600, 1000, palette));
        var icon = Path.Combine(folder, id + "-icon.bmp");
        AtomicFile.WriteAllBytes(icon, PromoArt.Icon(128, palette));
        // Marked as loaded because the picture is already on disk, written just above; the asset
        // points at the local path instead of an address to fetch.
        campaign.assetsPortrait.Add(new SelfAdAsset(id, picture, 1) { isLoaded = true });
        campaign.assetsIcon.Add(new SelfAdAsset(id, icon, 1) { isLoaded = true });
        return campaign;
    }

    private sealed class Driver : Component
    {
        public Variant variant;
        public SelfAdWrapper? wrapper;
        public UIManager? manager;
        private float time;
        private bool shown;

        protected override void Update()
        {
            if (!GameManager.IsStarted) return;
            // Time adds up only after the start-up has finished, so the delay is counted from
            // there and not from the building of the scene.
            time += World.Clock.DeltaTime;
            if (shown || time < (variant == Variant.Gift ? 3f : 1.2f)) return;
            // Set before the view opens, so that Update opens it once and does not try again even
            // if opening it throws.
            shown = true;
            switch (variant)
            {
                case Variant.Interstitial:
                    wrapper!.ShowInterstitial();
                    break;
                case Variant.Quit:
                    SelfAdQuitDialog.ShowFor(manager!.adCanvas!.gameObject);
                    break;
                case Variant.Gift:
                    SelfAdTemplates.EnsureRegistered();
                    var gift = Resources.Instantiate("Prefabs/UIGiftIcon")!;
                    gift.SetParent(manager!.adCanvas!.gameObject);
                    gift.GetComponent<UIGiftIcon>()!.ShowAdIcon();
                    break;
            }
        }
    }
}

/// <summary>Drawn campaign art: a poster of linked hexagon-like tiles on a gradient, and a matching app icon.</summary>
internal static class PromoArt
{
    public enum Palette { Violet, Ocean }

    /// <summary>
    /// Channels run from 0 to 1 in red, green, blue order. Whatever is not Violet gets the second
    /// set, so a new palette needs its own branch here. Icon needs at least two tile colours;
    /// Poster takes as many as there are.
    /// </summary>
    private static (float[] Top, float[] Bottom, float[][] Tiles) Colours(Palette p) => p == Palette.Violet
        ? (new[] { 0.36f, 0.22f, 0.78f }, new[] { 0.95f, 0.36f, 0.56f },
            new[] { new[] { 1f, 0.78f, 0.25f }, new[] { 0.32f, 0.85f, 0.78f }, new[] { 1f, 0.48f, 0.42f }, new[] { 0.62f, 0.55f, 1f } })
        : (new[] { 0.07f, 0.36f, 0.72f }, new[] { 0.2f, 0.8f, 0.78f },
            new[] { new[] { 1f, 0.86f, 0.35f }, new[] { 1f, 0.5f, 0.6f }, new[] { 0.55f, 0.95f, 0.6f }, new[] { 1f, 1f, 1f } });

    public static byte[] Poster(int w, int h, Palette palette)
    {
        var (top, bottom, tiles) = Colours(palette);
        var rgb = new float[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            // Runs from 0 on the top row to exactly 1 on the last, which needs a height above 1.
            var t = y / (float)(h - 1);
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 3;
                // A soft glow above the middle over the gradient.
                var dx = (x - w * 0.5f) / w;
                var dy = (y - h * 0.38f) / h;
                // Adds 0.35 at the centre and fades to nothing at a distance of 1 / 2.4, about
                // 0.42 of the picture's size. The sum may pass 1: Ocean's blue reaches about 1.09
                // there, and Byte clamps it later.
                var glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 2.4f) * 0.35f;
                for (var c = 0; c < 3; c++) rgb[i + c] = top[c] + (bottom[c] - top[c]) * t + glow;
            }
        }
        // A 4 × 5 grid of rounded tiles, some lit, with links between neighbours of the same colour.
        var cell = w / 5f;
        var originY = h * 0.16f;
        for (var gy = 0; gy < 5; gy++)
            for (var gx = 0; gx < 4; gx++)
            {
                // Both 7 and 3 leave 3 when divided by the four colours, so a step right or down
                // changes the colour. Column 1, row 2 gives 13 % 4 = 1.
                var k = (gx * 7 + gy * 3) % tiles.Length;
                var cx = cell * (gx + 1);
                // At 600 × 1000 the rows lie 126 apart, from 160 to 664. The last one ends near
                // 711, clear of the big tile, which starts at 758.
                var cy = originY + cell * 1.05f * gy;
                // Shadow, tile, then highlight: each blends over the one before, so another order
                // would hide or tint the wrong layer.
                Rounded(rgb, w, h, cx, cy + 8f, cell * 0.78f, 22f, new[] { 0f, 0f, 0.08f }, 0.25f);
                Rounded(rgb, w, h, cx, cy, cell * 0.78f, 22f, tiles[k], 1f);
                Rounded(rgb, w, h, cx, cy - cell * 0.18f, cell * 0.5f, 14f, new[] { 1f, 1f, 1f }, 0.18f);
            }
        // A big crowned tile at the bottom, the goal.
        Rounded(rgb, w, h, w * 0.5f, h * 0.86f + 10f, w * 0.34f, 36f, new[] { 0f, 0f, 0.08f }, 0.3f);
        Rounded(rgb, w, h, w * 0.5f, h * 0.86f, w * 0.34f, 36f, tiles[0], 1f);
        Rounded(rgb, w, h, w * 0.5f, h * 0.86f - 24f, w * 0.24f, 22f, new[] { 1f, 1f, 1f }, 0.22f);
        return Bmp(w, h, rgb);
    }

    public static byte[] Icon(int size, Palette palette)
    {
        var (top, bottom, tiles) = Colours(palette);
        var rgb = new float[size * size * 3];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var t = (x + y) / (2f * size);
                var i = (y * size + x) * 3;
                for (var c = 0; c < 3; c++) rgb[i + c] = top[c] + (bottom[c] - top[c]) * t;
            }
        Rounded(rgb, size, size, size * 0.36f, size * 0.38f, size * 0.36f, 10f, tiles[0], 1f);
        // Drawn second because the two squares overlap near the middle, and this one is to lie on
        // top.
        Rounded(rgb, size, size, size * 0.66f, size * 0.64f, size * 0.36f, 10f, tiles[1], 1f);
        return Bmp(size, size, rgb);
    }

    /// <summary>
    /// Blends a rounded square, centred on cx and cy, into the buffer in place. The pixel range is
    /// clipped to the picture, so a shape reaching past an edge is cut off instead of writing
    /// outside its rows.
    /// </summary>
    private static void Rounded(float[] rgb, int w, int h, float cx, float cy, float side, float radius, float[] colour, float alpha)
    {
        var half = side * 0.5f;
        var x0 = Math.Max(0, (int)(cx - half));
        var x1 = Math.Min(w - 1, (int)(cx + half));
        var y0 = Math.Max(0, (int)(cy - half));
        var y1 = Math.Min(h - 1, (int)(cy + half));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                // Measures from the pixel's centre to the square left after taking the radius off
                // each side; inside that square both parts are 0.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - cx) - (half - radius), 0f);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - cy) - (half - radius), 0f);
                var d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                // Turns the distance from the outline into coverage, which smooths the edge over
                // one pixel. With half 46.8 and radius 22, a pixel centre 46.5 to the side gives
                // 21.7 - 22 = -0.3, so 0.8 of the colour.
                var a = Math.Clamp(0.5f - d, 0f, 1f) * alpha;
                if (a <= 0f) continue;
                var i = (y * w + x) * 3;
                for (var c = 0; c < 3; c++) rgb[i + c] += (colour[c] - rgb[i + c]) * a;
            }
    }

    /// <summary>A 24-bit bottom-up BMP.</summary>
    private static byte[] Bmp(int w, int h, float[] rgb)
    {
        // BMP rows are padded to a multiple of four bytes: a width of 5 needs 15 bytes and takes
        // 16.
        var row = (w * 3 + 3) & ~3;
        // 54 is the 14-byte file header plus the 40-byte info header. Header fields not set below
        // stay zero, which includes the compression field: uncompressed.
        var data = new byte[54 + row * h];
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        BitConverter.GetBytes(data.Length).CopyTo(data, 2);
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(w).CopyTo(data, 18);
        BitConverter.GetBytes(h).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)24).CopyTo(data, 28);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // A positive height in the header means the bottom row is stored first, so file
                // row 0 reads buffer row h - 1. Each pixel is stored blue, green, red.
                var src = ((h - 1 - y) * w + x) * 3;
                var at = 54 + y * row + x * 3;
                data[at] = Byte(rgb[src + 2]);
                data[at + 1] = Byte(rgb[src + 1]);
                data[at + 2] = Byte(rgb[src]);
            }
        return data;
    }

    /// <summary>
    /// Rounds to the nearest step, so 0.5 becomes 128, and clamps because the glow can push a
    /// channel above 1; a bare cast would wrap round.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
