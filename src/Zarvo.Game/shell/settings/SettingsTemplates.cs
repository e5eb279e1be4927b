/*
 * Builds in code the object trees of two dialogs and fills the public fields that UITipOption and
 * UITipPause read. Register hands the two Build methods to Resources under their paths. Each
 * builder makes a root, adds the dialog component, lays out its controls through private helpers
 * that return the Toggle or Button to store, and ends by adding ThemeSkin. The click and toggle
 * handlers are not attached here: the dialogs do that in AddListener, so a control reaches its
 * handler only through the field it is stored in. The class holds no changing state, just colours
 * and layout constants.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The templates of the options page ("Prefabs/UITipOption") and the pause dialog ("Prefabs/UITipPause"),
/// in 720 × 1280 reference units. Every colour that follows the theme is marked with its role.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>
    /// These five are passed as plain colours without a theme role, for pills and row badges, so
    /// the light and dark themes share them. The same colour can serve both dialogs: Teal fills the
    /// Continue pill and the Sound badge.
    /// </summary>
    public static readonly Color Orange = UIUtils.ColorWithHtmlStr("#FF9F43");
    public static readonly Color Violet = UIUtils.ColorWithHtmlStr("#8C7BFF");
    public static readonly Color Teal = UIUtils.ColorWithHtmlStr("#3FBFB9");
    public static readonly Color Sun = UIUtils.ColorWithHtmlStr("#FFB938");
    public static readonly Color Night = UIUtils.ColorWithHtmlStr("#5B6CFF");

    /// <summary>
    /// Passes the builders as delegates, so nothing is built during this call. The last part of
    /// each path is the name UIManager gives to CreateWhenAbsent; keep the two in step.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/UITipOption", BuildOption);
        Resources.RegisterTemplate("Prefabs/UITipPause", BuildPause);
    }

    // The pause dialog.

    public static GameObject BuildPause()
    {
        var root = UiKit.ViewRoot("UITipPause");
        var group = root.AddComponent<CanvasGroup>();
        // Added before the card, so the card and its buttons lie on top of it.
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 10f), new Vector2(600f, 880f), Color.white, 48f);
        SettingsIcons.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;

        var title = UiKit.Themed(UiKit.Label(card, "Title", "Paused", 56, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(400f, 80f));

        // The toggles are wired with null-conditional calls, so a toggle field left unset below
        // raises no error and simply never responds.
        var dialog = root.AddComponent<UITipPause>();
        // The offsets run inwards from the anchored corner: (-70, -70) from the top right here,
        // (70, -70) from the top left for the back button.
        dialog.btnClose = RoundButton(card, "BtnClose", new Vector2(1f, 1f), new Vector2(-70f, -70f), out var closeFace);
        SettingsIcons.Cross(closeFace, Vector2.Zero, ThemeRole.TextSoft, null, 56f);
        dialog.btnBack = RoundButton(card, "BtnBack", new Vector2(0f, 1f), new Vector2(70f, -70f), out var backFace);
        SettingsIcons.Back(backFace, Vector2.Zero, ThemeRole.TextSoft, null, 56f);
        // The close button already resumes; the back arrow stays for scenes that show it.
        dialog.btnBack.gameObject.SetActive(false);

        // Tiles are 150 wide and 180 apart, which leaves gaps of 30. The outer edges reach 255
        // from the centre, inside the card's half width of 300.
        dialog.toggleSound = Tile(card, "ToggleSound", "Sound", new Vector2(-180f, 185f),
            on => SettingsIcons.Speaker(on, Vector2.Zero, ThemeRole.OnAccent, Color.white, muted: false, 72f),
            off => SettingsIcons.Speaker(off, Vector2.Zero, ThemeRole.TextSoft, null, muted: true, 72f));
        dialog.toggleVibration = Tile(card, "ToggleVibration", "Vibration", new Vector2(0f, 185f),
            on => SettingsIcons.Vibration(on, Vector2.Zero, ThemeRole.OnAccent, Color.white, off: false, 72f),
            off => SettingsIcons.Vibration(off, Vector2.Zero, ThemeRole.TextSoft, null, off: true, 72f));
        // On means dark: InitToggle sets isOn when the stored theme equals ThemeDark, so the moon
        // belongs to the on icon and the sun to the off icon.
        dialog.toggleTheme = Tile(card, "ToggleTheme", "Dark Mode", new Vector2(180f, 185f),
            on => SettingsIcons.Moon(on, Vector2.Zero, ThemeRole.OnAccent, Color.white, ThemeRole.Accent, null, 72f),
            off => SettingsIcons.Sun(off, Vector2.Zero, ThemeRole.Text, Sun, 72f));

        // The pills step down by 130 and are 108 high, so 22 units stay free between them. A
        // fourth pill at this step would be centred at -430, across the card's lower edge at -440.
        dialog.btnContinue = Pill(card, "BtnContinue", "Continue", Teal, new Vector2(0f, -40f),
            face => SettingsIcons.Play(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 56f));
        dialog.btnReplay = Pill(card, "BtnReplay", "Replay", Orange, new Vector2(0f, -170f),
            face => SettingsIcons.Replay(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 56f));
        dialog.btnHome = Pill(card, "BtnHome", "Home", Violet, new Vector2(0f, -300f),
            face => SettingsIcons.Home(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 56f));

        // The replay button turns into the start-from choice once a game reaches 2048.
        dialog.btnTempReplay = TextButton(card, "BtnTempReplay", "Start from a bigger block", new Vector2(0.5f, 0f), new Vector2(0f, 50f));
        // Hiding it does not remove the choice: OnBtnReplayClick calls OnBtnTempReplay itself once
        // maxIndex reaches DataConfig.replayMinIndex.
        dialog.btnTempReplay.gameObject.SetActive(false);
        // Left active here; UITipPause.AddListener sets its visibility from DevMode on each
        // Show(int).
        dialog.btnDev = TextButton(card, "BtnDev", "</>", new Vector2(0f, 0f), new Vector2(60f, 40f));

        dialog.anims = UiKit.PopIn(root, body);
        group.alpha = 1f;

        // Added once the tree is complete, so the roles set above are in place when it is
        // attached.
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>A square tile that lights up in the accent colour while on, its icon switching with it.</summary>
    private static Toggle Tile(GameObject card, string name, string label, Vector2 position,
        Func<GameObject, GameObject> onIcon, Func<GameObject, GameObject> offIcon)
    {
        // The raised base takes the tap, the accent layer covers it while on, and both icons are
        // created after that layer so they stay visible over it.
        var go = UiKit.Node(card, name);
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(150f, 150f));
        var baseImage = go.AddComponent<Image>();
        baseImage.cornerRadius = 40f;
        SettingsIcons.Themed(baseImage, ThemeRole.Raised);
        var onLayer = UiKit.Fill(go, "On", Color.white, 40f);
        // The layer covers the whole tile, so it must not catch the taps meant for the base image.
        onLayer.raycastTarget = false;
        SettingsIcons.Themed(onLayer, ThemeRole.Accent);

        var toggle = go.AddComponent<Toggle>();
        toggle.transition = Selectable.Transition.Scale;
        toggle.pressedScale = 0.93f;
        toggle.targetGraphic = baseImage;
        // No knob is assigned, and UIToggleLook then only fades the layer.
        var look = go.AddComponent<UIToggleLook>();
        look.toggle = toggle;
        look.onLayer = onLayer;

        var tool = go.AddComponent<UIToggleTool>();
        // Both icons exist from the start, one in each list, so a change of state needs no new
        // objects.
        tool.activeItems.Add(onIcon(go));
        tool.inActiveItems.Add(offIcon(go));

        var text = UiKit.Themed(UiKit.Label(go, "Label", label, 28, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        // Anchored to the tile's bottom edge and centred 34 below it, so the caption hangs outside
        // the tile. For a tile at y 185 the bottom edge is at 110 and the caption ends at 56,
        // clear of the Continue pill, whose top is at 14.
        UiKit.Place(text.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(190f, 40f));
        return toggle;
    }

    /// <summary>A wide pill with a darker lip under it, an icon on the left and a bold label.</summary>
    private static Button Pill(GameObject card, string name, string label, Color color, Vector2 position, Func<GameObject, GameObject> icon)
    {
        var size = new Vector2(480f, 108f);
        var button = UiKit.LipPill(card, name, color, position, size, 0.82f, out var face);
        // Icon and label are children of the face that LipPill returns, not of the button, so they
        // belong to the coloured front and not to the lip.
        var holder = UiKit.Node(face.gameObject, "Icon");
        UiKit.Place(holder.rectTransform, new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(64f, 64f));
        icon(holder);
        var text = UiKit.Label(face.gameObject, "Text", label, 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        // Moves the centred label 20 to the right to balance the icon at the left end.
        text.rectTransform.anchoredPosition = new Vector2(20f, 0f);
        return button;
    }

    /// <summary>
    /// Returns the button and, through face, the object it sits on, so the caller can put an icon
    /// inside it. The radius of 38 is half of 76, which makes the shape a circle.
    /// </summary>
    private static Button RoundButton(GameObject card, string name, Vector2 anchor, Vector2 position, out GameObject face)
    {
        var go = UiKit.Node(card, name);
        UiKit.Place(go.rectTransform, anchor, position, new Vector2(76f, 76f));
        var image = go.AddComponent<Image>();
        image.cornerRadius = 38f;
        SettingsIcons.Themed(image, ThemeRole.Raised);
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.pressedScale = 0.9f;
        button.targetGraphic = image;
        face = go;
        return button;
    }

    private static Button TextButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 position)
    {
        var go = UiKit.Node(parent, name);
        // The width is estimated from the text length, at 16 units a character and at least 120.
        // "Start from a bigger block" has 25 characters and gets 400; "</>" would get 48 and is
        // raised to 120.
        UiKit.Place(go.rectTransform, anchor, position, new Vector2(Math.Max(120f, label.Length * 16f), 56f));
        var hit = go.AddComponent<Image>();
        // An invisible image gives the bare text a tap area as large as the rectangle above.
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.targetGraphic = hit;
        UiKit.Themed(UiKit.Label(go, "Text", label, 28, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        return button;
    }

    // The options page.

    public static GameObject BuildOption()
    {
        var root = UiKit.ViewRoot("UITipOption");
        var background = UiKit.Fill(root, "Background", Color.white);
        // The page-wide background is only a picture and must not take taps or drags.
        background.raycastTarget = false;
        SettingsIcons.Themed(background, ThemeRole.Background);

        var page = root.AddComponent<UITipOption>();
        page.textTitle = UiKit.Themed(UiKit.Label(root, "Title", "Settings", 60, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(page.textTitle.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(620f, 90f));

        // The rows scroll when the page is too short for them (a wide window, a banner up); a sideways drag on them
        // still turns the page.
        var viewport = UiKit.Node(root, "Scroll");
        var vrt = viewport.rectTransform;
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        // With the anchors stretched to the corners, the offsets are insets: the bottom stays
        // clear of the navigation bar and the banner room, and the top starts 200 down. The title,
        // centred at 150 and 90 high, ends at 195, just above.
        vrt.offsetMin = new Vector2(0f, ShellScene.NavigationHeight + UIControl.BannerRoom + 20f);
        vrt.offsetMax = new Vector2(0f, -ScrollTop);
        // The clear image lets a drag that starts between the rows reach the scroll view; the mask
        // below cuts off rows that leave the viewport.
        viewport.AddComponent<Image>().color = Color.clear;
        viewport.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport, "Content");
        var crt = content.rectTransform;
        // Pinned to the viewport's top edge and as wide as it, because sizeDelta.X is 0 between
        // stretched anchors. With the pivot at the top, the list hangs down from there by
        // ContentHeight.
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = new Vector2(0f, ContentHeight);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = vrt;
        scroll.horizontal = false;
        scroll.vertical = true;
        page.scrollRect = scroll;
        page.scrollController = viewport.AddComponent<UIScrollRectControllerNew>();

        // The layout constants count downwards as positive numbers while y grows upwards, hence
        // the minus sign. The row count must match the rows added and the factor 3 in MoreTop and
        // VersionLine.
        var prefs = Section(content, "Preferences", "PREFERENCES", -PreferencesTop, 3);
        page.toggleSound = SwitchRow(prefs, "RowSound", "Sound", 0,
            on => SettingsIcons.Speaker(on, Vector2.Zero, ThemeRole.OnAccent, Color.white, muted: false, 48f),
            off => SettingsIcons.Speaker(off, Vector2.Zero, ThemeRole.OnAccent, Color.white, muted: true, 48f), Teal);
        page.toggleVibration = SwitchRow(prefs, "RowVibration", "Vibration", 1,
            on => SettingsIcons.Vibration(on, Vector2.Zero, ThemeRole.OnAccent, Color.white, off: false, 48f),
            off => SettingsIcons.Vibration(off, Vector2.Zero, ThemeRole.OnAccent, Color.white, off: true, 48f), Violet);
        page.toggleTheme = SwitchRow(prefs, "RowTheme", "Dark mode", 2,
            on => SettingsIcons.Moon(on, Vector2.Zero, ThemeRole.OnAccent, Color.white, ThemeRole.OnAccent, Night, 48f),
            off => SettingsIcons.Sun(off, Vector2.Zero, ThemeRole.OnAccent, Color.white, 48f), Night);

        var more = Section(content, "More", "MORE", -MoreTop, 3);
        page.btnHowToPlay = LinkRow(more, "RowHowToPlay", "How to play", 0,
            face => SettingsIcons.Question(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 48f), Orange);
        page.btnAchieve = LinkRow(more, "RowAchievements", "Achievements", 1,
            face => SettingsIcons.Trophy(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 48f), UIUtils.ColorWithHtmlStr("#F5B82E"));
        page.btnContact = LinkRow(more, "RowContact", "Contact us", 2,
            face => SettingsIcons.Mail(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 48f), UIUtils.ColorWithHtmlStr("#4DA3FF"));
        page.btnHelp = LinkRow(more, "RowHelp", "Help", 3, face => SettingsIcons.Question(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 48f), Orange);
        // Index 3 places this row at -312, just below a card of three rows. To show it, raise the
        // count passed to Section and the factor in VersionLine too, or it runs into the version
        // line.
        page.btnHelp.gameObject.SetActive(false);

        // The version closes the list; the maintainers' button sits on its line, right.
        page.textVersion = UiKit.Themed(UiKit.Label(content, "Version", "Version", 26, Color.white, TextAnchor.MiddleCenter), ThemeRole.TextSoft);
        UiKit.Place(page.textVersion.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -VersionLine), new Vector2(500f, 40f));
        // Stays active in the template; UITipOption sets its visibility from DevMode in both Start
        // and Show.
        page.btnDev = TextButton(content, "BtnDev", "</>", new Vector2(1f, 1f), new Vector2(-80f, -VersionLine));

        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>
    /// Shared by Row, Section and the totals below, so a change moves rows, dividers, cards and
    /// scroll length together.
    /// </summary>
    private const float RowHeight = 104f;

    // The options page's list, from the top of its scroll view: two sections of three rows, then the version line.
    private const float ScrollTop = 200f;
    private const float PreferencesTop = 48f;
    private const float SectionGap = 70f;
    /// <summary>
    /// 48 + 3 × 104 + 70 = 430. The gap must also hold the second caption: the first card ends at
    /// 360 and that caption runs from 384 to 420.
    /// </summary>
    private const float MoreTop = PreferencesTop + 3 * RowHeight + SectionGap;
    private const float VersionLine = MoreTop + 3 * RowHeight + 46f;
    /// <summary>
    /// VersionLine is 430 + 312 + 46 = 788, so the content is 818 high and scrolls when the
    /// viewport is shorter. The developer button, 56 high and centred on that line, ends at 816 and
    /// still fits.
    /// </summary>
    private const float ContentHeight = VersionLine + 30f;

    /// <summary>A small caption above a rounded card of rows; the card's top sits at <paramref name="top"/> from the page's top.</summary>
    private static GameObject Section(GameObject root, string name, string caption, float top, int rows)
    {
        var label = UiKit.Themed(UiKit.Label(root, name + "Caption", caption, 24, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.TextSoft);
        // The caption is centred 28 above the card's top and is 36 high, which leaves 10 units
        // between them. For a top of -48 it is centred at -20.
        UiKit.Place(label.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, top + 28f), new Vector2(600f, 36f));
        var height = rows * RowHeight;
        // A flat card with one faint shadow: the heavier dialog shadow reads as a slab on the light page.
        var holder = UiKit.Node(root, name);
        // The position is the card's centre, so half the height is taken off: a top of -48 with
        // three rows gives -48 - 156 = -204.
        UiKit.Place(holder.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, top - height * 0.5f), new Vector2(640f, height));
        // Two units wider on each side and shifted down, so it shows 6 units below the card but
        // stays 2 short of its top edge.
        var shadow = UiKit.Box(holder, "Shadow", new Vector2(0f, -4f), new Vector2(644f, height + 4f), new Color(0.1f, 0.12f, 0.25f, 0.07f), 34f);
        shadow.raycastTarget = false;
        var body = UiKit.Fill(holder, "Body", Color.white, 32f);
        body.raycastTarget = false;
        SettingsIcons.Themed(body, ThemeRole.Panel);
        // Starts at 1 so that no line is drawn above the first row. Positions count from the
        // card's centre: three rows, 312 high, give lines at 52 and -52.
        for (var i = 1; i < rows; i++)
        {
            var divider = UiKit.Box(body.gameObject, "Divider", new Vector2(40f, height * 0.5f - i * RowHeight), new Vector2(520f, 2f), Color.white);
            SettingsIcons.Themed(divider, ThemeRole.Divider);
        }
        // Rows go into the body, which fills the holder, so their offsets count from the card's
        // top edge.
        return body.gameObject;
    }

    /// <summary>
    /// Lays out what both kinds of row share; the caller adds the Toggle or Button to the returned
    /// object. The index counts from 0 at the card's top, so index 2 sits at -208.
    /// </summary>
    private static GameObject Row(GameObject card, string name, string label, int index, Func<GameObject, GameObject> icon, Color iconColor)
    {
        var go = UiKit.Node(card, name);
        var rt = go.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, RowHeight);
        rt.anchoredPosition = new Vector2(0f, -index * RowHeight);
        var hit = go.AddComponent<Image>();
        // Invisible, but it makes the whole row the tap area, and LinkRow fetches this image as
        // its target graphic.
        hit.color = Color.clear;
        var badge = UiKit.Box(go, "Badge", Vector2.Zero, new Vector2(68f, 68f), iconColor, 22f);
        UiKit.Place(badge.rectTransform, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(68f, 68f));
        icon(badge.gameObject);
        var text = UiKit.Themed(UiKit.Label(go, "Label", label, 36, Color.white, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        // The margins clear the ends of the row: the badge ends at 100 from the left, and the
        // switch begins 134 from the right.
        text.rectTransform.offsetMin = new Vector2(124f, 0f);
        text.rectTransform.offsetMax = new Vector2(-150f, 0f);
        return go;
    }

    /// <summary>A row that toggles when tapped anywhere, with a sliding switch on the right.</summary>
    private static Toggle SwitchRow(GameObject card, string name, string label, int index,
        Func<GameObject, GameObject> onIcon, Func<GameObject, GameObject> offIcon, Color iconColor)
    {
        // The badge exists only inside Row, so the icons are made in the callback and kept in
        // these variables. Row runs the callback before it returns, so both are set by the time
        // the lists are filled below.
        GameObject? on = null, off = null;
        var go = Row(card, name, label, index, badge =>
        {
            on = onIcon(badge);
            off = offIcon(badge);
            return on;
        }, iconColor);
        var toggle = go.AddComponent<Toggle>();
        // The row shows no press effect of its own; UIToggleLook and the icon change show the new
        // state.
        toggle.transition = Selectable.Transition.None;

        var track = UiKit.Box(go, "Switch", Vector2.Zero, new Vector2(104f, 60f), Color.white, 30f);
        UiKit.Place(track.rectTransform, new Vector2(1f, 0.5f), new Vector2(-82f, 0f), new Vector2(104f, 60f));
        SettingsIcons.Themed(track, ThemeRole.SwitchOff);
        // Created after the track and before the knob, so the accent colour covers the track but
        // not the knob.
        var onLayer = UiKit.Fill(track.gameObject, "On", Color.white, 30f);
        onLayer.raycastTarget = false;
        SettingsIcons.Themed(onLayer, ThemeRole.Accent);
        // The holder is what moves, so the shadow travels with the face.
        var knobHolder = UiKit.Node(track.gameObject, "Knob");
        UiKit.Place(knobHolder.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var shadow = UiKit.Box(knobHolder, "Shadow", new Vector2(0f, -3f), new Vector2(50f, 50f), new Color(0f, 0f, 0.08f, 0.18f), 25f);
        shadow.raycastTarget = false;
        var knob = UiKit.Box(knobHolder, "Face", Vector2.Zero, new Vector2(48f, 48f), Color.white, 24f);
        SettingsIcons.Themed(knob, ThemeRole.Knob);

        var look = go.AddComponent<UIToggleLook>();
        look.toggle = toggle;
        look.onLayer = onLayer;
        look.knob = knobHolder.rectTransform;
        // The knob's centre runs from -22 to 22. At either end it reaches 22 + 24 = 46 of the
        // track's half width of 52, leaving 6 units, the same as above and below it.
        look.knobTravel = 22f;

        var tool = go.AddComponent<UIToggleTool>();
        if (on is not null) tool.activeItems.Add(on);
        if (off is not null) tool.inActiveItems.Add(off);
        return toggle;
    }

    /// <summary>
    /// Differs from SwitchRow in adding a Button and an arrow at the right. The target graphic is
    /// the clear image Row put on the same object, so Row must keep adding one.
    /// </summary>
    private static Button LinkRow(GameObject card, string name, string label, int index, Func<GameObject, GameObject> icon, Color iconColor)
    {
        var go = Row(card, name, label, index, icon, iconColor);
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.ColorTint;
        button.targetGraphic = go.GetComponent<Image>();
        var chevron = UiKit.Node(go, "Chevron");
        UiKit.Place(chevron.rectTransform, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(48f, 48f));
        SettingsIcons.Chevron(chevron, Vector2.Zero, ThemeRole.TextSoft, null, 44f);
        return button;
    }
}
