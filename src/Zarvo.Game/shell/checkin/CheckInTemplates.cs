/*
 * Builds the check-in dialog's object tree in code and hands the builder to Resources, so that
 * nothing is made until the template is asked for. BuildDaily lays out the card, and its helpers
 * for day cells, pills, the close button and gems each add their objects to the parent they are
 * given. The finished parts are stored in the fields of UITipDailyCheckIn and UIDailyLoginItem,
 * which do all later work: wiring clicks, filling in amounts and switching marks, pills and
 * countdown. Creation order matters, since later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// "Prefabs/UIDaily", the check-in dialog, in 720 × 1280 reference units: a card with the five days (three above,
/// days 4 and 5 below, day 5 the wide big prize), the collect and double pills, and the countdown panel in their
/// place once the day is taken. The card's colours follow the theme.
/// </summary>
public static class CheckInTemplates
{
    /// <summary>
    /// The last part, "UIDaily", is the name UIManager passes when it shows the dialog, so the two
    /// have to change together.
    /// </summary>
    public const string DailyPath = "Prefabs/UIDaily";

    /// <summary>
    /// These four stay the same in either theme, unlike the parts given a ThemeRole. Gold serves
    /// both the double pill and the big day's rim, Go both the collect pill and the disc on a taken
    /// day.
    /// </summary>
    public static readonly Color Gem = UIUtils.ColorWithHtmlStr("#35B6FF");
    public static readonly Color GemLight = UIUtils.ColorWithHtmlStr("#A9E2FF");
    public static readonly Color Gold = UIUtils.ColorWithHtmlStr("#FFB938");
    public static readonly Color Go = UIUtils.ColorWithHtmlStr("#2FB77A");

    /// <summary>
    /// Passes the method itself, not its result, so registering builds no objects.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(DailyPath, BuildDaily);

    public static GameObject BuildDaily()
    {
        var root = UiKit.ViewRoot("UIDaily");
        root.AddComponent<CanvasGroup>();
        // Made before the card so that it lies behind it.
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 10f), new Vector2(640f, 960f), Color.white, 48f);
        SettingsIcons.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        // The component sits on the root while the visible parts hang under the card. No click
        // handler is attached here; the dialog's BeforeShow does that once, from the button fields
        // set below.
        var dialog = root.AddComponent<UITipDailyCheckIn>();

        var title = UiKit.Themed(UiKit.Label(card, "Title", "Daily Check-In", 52, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(520f, 70f));
        var sub = UiKit.Themed(UiKit.Label(card, "Subtitle", "Come back every day for bigger gifts", 28, Color.white), ThemeRole.TextSoft);
        UiKit.Place(sub.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -148f), new Vector2(560f, 40f));

        dialog.closeBtn = CloseButton(card);

        // Cells are 172 wide with gaps of 20, so centres lie 192 apart: -192, 0 and 192. Slot i
        // holds day i + 1, the order in which the dialog fills the slots and finds the cell to
        // mark when it pays.
        const float cell = 172f;
        for (var i = 0; i < 3; i++)
            dialog.mLoginDays[i] = Day(card, i + 1, new Vector2((i - 1) * (cell + 20f), 170f), new Vector2(cell, 206f), big: false);
        dialog.mLoginDays[3] = Day(card, 4, new Vector2(-(cell + 20f), -56f), new Vector2(cell, 206f), big: false);
        // Two cells and the gap between them: 2 × 172 + 20 = 364 wide. Centred at 96 it runs from
        // -86 to 278, which leaves 20 after day 4 (right edge -106) and ends flush with day 3.
        dialog.mLoginDays[4] = Day(card, 5, new Vector2(96f, -56f), new Vector2(2f * cell + 20f, 206f), big: true);

        dialog.revevieDailyBtn = Pill(card, "BtnCollect", "Collect", Go, new Vector2(0f, -250f), video: false);
        dialog.watchVideoBtn = Pill(card, "BtnDouble", "Double", Gold, new Vector2(0f, -378f), video: true);

        // Shares the pills' space: -314 is midway between their centres, -250 and -378. The
        // dialog's SetDailyReceiveBtnState shows either the pills or this panel, so the overlap is
        // never seen once it has run.
        var counter = UiKit.Node(card, "mDailyCounter");
        UiKit.Place(counter.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -314f), new Vector2(520f, 200f));
        var well = UiKit.Fill(counter, "Well", Color.white, 36f);
        // The backing is only decoration and must not catch taps.
        well.raycastTarget = false;
        SettingsIcons.Themed(well, ThemeRole.Raised);
        var caption = UiKit.Themed(UiKit.Label(counter, "Caption", "NEXT GIFT IN", 26, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        UiKit.Place(caption.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(480f, 40f));
        caption.characterSpacing = 3f;
        // The text is overwritten by the dialog's countdown listener, whenever the rounded second
        // changes.
        var time = UiKit.Themed(UiKit.Label(counter, "dailyCounterText", "00:00", 72, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(time.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(480f, 96f));
        dialog.mDailyCounter = counter;
        dialog.dailyCounterText = time;
        counter.SetActive(false);

        dialog.anims = UiKit.PopIn(root, body, fadeSeconds: 0.14f, fromScale: 0.84f, popSeconds: 0.26f);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>A day cell: "DAY n" above, the gem (a heap of three for the big day), "X count" below, and its two marks.</summary>
    private static UIDailyLoginItem Day(GameObject card, int day, Vector2 position, Vector2 size, bool big)
    {
        var go = UiKit.Node(card, "Day" + day);
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), position, size);
        // This component keeps references to the two marks and two texts made below; its SetData
        // fills them from the reward.
        var item = go.AddComponent<UIDailyLoginItem>();

        // The highlight sits under the tile: a ring of the accent colour a little outside it.
        var select = UiKit.Box(go, "mGiftSelect", Vector2.Zero, size + new Vector2(14f, 14f), Color.clear, 34f);
        // With the centre unfilled only the outline shows. The box is 14 larger than the tile, so
        // 7 stands out on each side, enough for the 6-wide ring.
        select.fillCenter = false;
        select.outlineWidth = 6f;
        SettingsIcons.Themed(select, ThemeRole.Accent, outline: true);
        item.mGiftSelect = select.gameObject;

        var tile = UiKit.Box(go, "Tile", Vector2.Zero, size, Color.white, 28f);
        SettingsIcons.Themed(tile, ThemeRole.Raised);
        if (big)
        {
            // The big day: a faint gold wash and a gold rim, readable on either theme.
            var glow = UiKit.Box(tile.gameObject, "Glow", Vector2.Zero, size, Gold.WithAlpha(0.08f), 28f);
            glow.outlineWidth = 3f;
            glow.outlineColor = Gold.WithAlpha(0.7f);
        }

        var head = UiKit.Themed(UiKit.Label(tile.gameObject, "Head", "DAY", 24, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        UiKit.Place(head.rectTransform, new Vector2(0.5f, 1f), new Vector2(-48f, -30f), new Vector2(90f, 34f));
        // Right-aligned up to x = -3, while the number starts at x = 4 and is left-aligned, so the
        // word and the number keep their gap whatever the digit's width.
        head.alignment = TextAnchor.MiddleRight;
        head.characterSpacing = 2f;
        item.textDay = UiKit.Themed(UiKit.Label(tile.gameObject, "textDay", day.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.TextSoft);
        UiKit.Place(item.textDay.rectTransform, new Vector2(0.5f, 1f), new Vector2(34f, -30f), new Vector2(60f, 34f));

        if (big)
        {
            Diamond(tile.gameObject, new Vector2(-44f, 4f), 58f);
            Diamond(tile.gameObject, new Vector2(44f, 4f), 58f);
            // Larger and made last, so it overlaps the inner corners of the two side gems.
            Diamond(tile.gameObject, new Vector2(0f, 14f), 74f);
        }
        else
        {
            Diamond(tile.gameObject, new Vector2(0f, 6f), 70f);
        }

        item.textDiamond = UiKit.Themed(UiKit.Label(tile.gameObject, "textDiamond", "X 0", 32, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(item.textDiamond.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(size.X - 16f, 44f));

        // Taken: a veil of the card's own colour fades the tile (a dark slab in the light theme read as disabled) and a
        // check disc sits on it.
        var got = UiKit.Themed(UiKit.Box(go, "mGiftGot", Vector2.Zero, size, Color.white.WithAlpha(TakenVeil), 28f), ThemeRole.Panel);
        var check = UiKit.Node(got.gameObject, "Check");
        UiKit.Place(check.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(72f, 72f));
        UiKit.Box(check, "Disc", Vector2.Zero, new Vector2(72f, 72f), Go, 36f);
        var mark = SettingsIcons.Box(check, "Mark", Vector2.Zero, 44f);
        // A short stroke down to the right, then a long one up, all within the 44-unit box.
        SettingsIcons.Polyline(mark, ThemeRole.OnAccent, Color.white, 8f, new Vector2(-16f, 0f), new Vector2(-4f, -12f), new Vector2(18f, 12f));
        item.mGiftGot = got.gameObject;

        // Both marks start hidden. SetData turns on the highlight for an available day or the veil
        // for a received one, and leaves both off for an unavailable day.
        select.gameObject.SetActive(false);
        got.gameObject.SetActive(false);
        return item;
    }

    /// <summary>Opacity of the veil over a day already taken.</summary>
    public const float TakenVeil = 0.62f;

    /// <summary>
    /// The label goes on the face that LipPill hands back, not on the button's own object. The
    /// caller keeps the returned button in a dialog field.
    /// </summary>
    private static Button Pill(GameObject card, string name, string label, Color color, Vector2 position, bool video)
    {
        var size = new Vector2(440f, 104f);
        var button = UiKit.LipPill(card, name, color, position, size, 0.8f, out var face);
        if (video)
        {
            // A play badge on the left says a video is watched; "x2" says what it gives.
            var badge = UiKit.Box(face.gameObject, "Badge", new Vector2(-160f, 0f), new Vector2(64f, 64f), new Color(1f, 1f, 1f, 0.28f), 32f);
            SettingsIcons.Play(badge.gameObject, new Vector2(3f, 0f), ThemeRole.OnAccent, Color.white, 36f);
            var text = UiKit.Label(face.gameObject, "Text", label + "  x2", 40, Color.white, TextAnchor.MiddleCenter, bold: true);
            // Moved right to make room for the badge, which covers x from -192 to -128.
            text.rectTransform.anchoredPosition = new Vector2(24f, 0f);
        }
        else
        {
            UiKit.Label(face.gameObject, "Text", label, 42, Color.white, TextAnchor.MiddleCenter, bold: true);
        }
        return button;
    }

    private static Button CloseButton(GameObject card)
    {
        var go = UiKit.Node(card, "BtnClose");
        // Measured from the card's top right corner: with a half-size of 36, the disc stays 26
        // clear of both edges.
        UiKit.Place(go.rectTransform, new Vector2(1f, 1f), new Vector2(-62f, -62f), new Vector2(72f, 72f));
        var image = go.AddComponent<Image>();
        image.cornerRadius = 36f;
        SettingsIcons.Themed(image, ThemeRole.Raised);
        var button = UiKit.ScaleButton(go, image);
        SettingsIcons.Cross(go, Vector2.Zero, ThemeRole.TextSoft, null, 48f);
        return button;
    }

    /// <summary>A cut gem: a turned square with a lighter facet.</summary>
    public static void Diamond(GameObject parent, Vector2 position, float size)
    {
        var gem = UiKit.Node(parent, "Diamond");
        UiKit.Place(gem.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        // A square of side 0.7 × size has a diagonal of about 0.99 × size, so once turned it just
        // fits its box: for size 70, side 49 and diagonal about 69.
        var body = UiKit.Box(gem, "Body", Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f), Gem, size * 0.08f);
        body.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        // A child of the unturned node rather than of the body, so the offset really points up and
        // to the left; under the turned body it would swing round by 45 degrees.
        var facet = UiKit.Box(gem, "Facet", new Vector2(-size * 0.09f, size * 0.09f), new Vector2(size * 0.28f, size * 0.28f), GemLight, size * 0.04f);
        facet.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
    }
}
