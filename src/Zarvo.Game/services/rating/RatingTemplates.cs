/*
 * Builds the node trees of three modal dialogs in code and registers the builders by path with
 * Resources, so that each path leads to the method that makes its dialog. EnsureRegistered is the
 * guarded way in; it calls Register, which hands over the builder methods without running them.
 * Each builder makes a new root with a dimming layer and a card, fills the card, wires the
 * controls into the fields of the dialog component on the root, and adds ThemeSkin last, once the
 * themed nodes exist. The dialog components hold the behaviour; only layout and wiring happen
 * here.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The templates of the rating prompt ("Prefabs/UITipRate"), the consent notice ("Prefabs/UIGDPRConfirmDialog")
/// and the age gate ("Prefabs/VekAgeGate"), in 720 × 1280 reference units, following the theme.
/// </summary>
public static class RatingTemplates
{
    /// <summary>
    /// Shown by BuildConsent inside a scroll area whose content height is a fixed number, so a
    /// longer text also needs a look at that height. The blank lines split it into three paragraphs
    /// within a single label.
    /// </summary>
    public const string ConsentNotice =
        "We and our partners use data from this device to show ads, measure how they perform and understand how " +
        "the game is played, so that we can keep Zarvo Puzzle free and make it better.\n\n" +
        "This covers an advertising identifier, the device's model and settings, coarse location from the network, " +
        "and the events of play such as games started, props bought and ads seen.\n\n" +
        "If you agree, ads may be personalised to your interests. If you disagree, you still get ads, but they are " +
        "not based on what we know about you.";

    /// <summary>
    /// Set by EnsureRegistered alone; a direct call to Register leaves it unchanged, and nothing in
    /// this class sets it back to false.
    /// </summary>
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered) return;
        // Raised before Register runs, so a nested call returns at once; if Register throws, later
        // calls do not try again.
        registered = true;
        Register();
    }

    /// <summary>
    /// Registers unconditionally, without looking at the flag. The paths are the keys that callers
    /// load by, so they must match the callers' strings exactly.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate("Prefabs/UITipRate", BuildRate);
        Resources.RegisterTemplate("Prefabs/UIGDPRConfirmDialog", BuildConsent);
        Resources.RegisterTemplate("Prefabs/VekAgeGate", BuildAgeGate);
    }

    /// <summary>
    /// Builds the rating prompt: a badge, a title, the prompt line, five star buttons and a "Not
    /// now" button. The root carries the UITipRate component, which receives the parts it has to
    /// drive.
    /// </summary>
    public static GameObject BuildRate()
    {
        var root = UiKit.ViewRoot("UITipRate");
        root.AddComponent<CanvasGroup>();
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 20f), new Vector2(620f, 600f), Color.white, 48f);
        UiKit.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;

        var badge = UiKit.Node(card, "Badge");
        UiKit.Place(badge.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(132f, 132f));
        var badgeFill = badge.AddComponent<Image>();
        badgeFill.color = new Color(1f, 0.76f, 0.1f, 0.2f);
        // Half of the 132-unit side, which turns the square into a circle; change both together.
        badgeFill.cornerRadius = 66f;
        // The badge is decoration, so its fill takes no part in hit testing.
        badgeFill.raycastTarget = false;
        var badgeStar = UiKit.Node(badge, "Star").AddComponent<StarGraphic>();
        UiKit.Place(badgeStar.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        badgeStar.lit = true;

        var title = UiKit.Themed(UiKit.Label(card, "Title", "Enjoying Zarvo Puzzle?", 46, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(560f, 64f));
        // Starts with the wording that promises a store page. The label is also given to the
        // dialog as textContent, so the line can be replaced after building;
        // RateController.PromptText chooses between the two wordings.
        var line = UiKit.Themed(UiKit.Label(card, "Content", RateController.PromptWithStore, 30, Color.white), ThemeRole.TextSoft);
        UiKit.Place(line.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(540f, 90f));
        line.lineSpacing = 1.2f;

        var dialog = root.AddComponent<UITipRate>();
        dialog.textContent = line;
        var row = UiKit.Node(card, "Stars");
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(540f, 104f));
        for (var i = 0; i < 5; i++)
        {
            var go = UiKit.Node(row, "Star" + (i + 1));
            // Centres the five stars on the row: i = 0 to 4 gives x = -200, -100, 0, 100, 200.
            // With stars 92 wide, 8 units stay free between neighbours and the whole span is 492
            // of the row's 540.
            UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 100f, 0f), new Vector2(92f, 92f));
            var hit = go.AddComponent<Image>();
            // A transparent image covers the star's full square and serves as the button's target
            // graphic, while the visible star is a child drawn on top.
            hit.color = Color.clear;
            var button = go.AddComponent<Button>();
            button.transition = Selectable.Transition.Scale;
            button.pressedScale = 0.88f;
            button.targetGraphic = hit;
            var star = UiKit.Node(go, "Image").AddComponent<StarGraphic>();
            UiKit.Stretch(star.rectTransform);
            UiKit.Themed(star, ThemeRole.SwitchOff);
            // Both lists grow in the same pass, so index i in each belongs to star i + 1. Keep
            // them in step and in left-to-right order.
            dialog.mStarBtns.Add(button);
            dialog.mStars.Add(star);
        }
        dialog.btnClose = TextButton(card, "BtnClose", "Not now", new Vector2(0.5f, 0f), new Vector2(0f, 56f));

        dialog.anims = UiKit.PopIn(root, body);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>
    /// Builds the consent notice: a scrolling text between the title and two buttons of equal size,
    /// wired to UIGDPRConfirmDialog.
    /// </summary>
    public static GameObject BuildConsent()
    {
        var root = UiKit.ViewRoot("UIGDPRConfirmDialog");
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 0f), new Vector2(640f, 960f), Color.white, 48f);
        UiKit.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        var title = UiKit.Themed(UiKit.Label(card, "Title", "Your privacy", 50, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(560f, 70f));

        var viewport = UiKit.Node(card, "Notice");
        var vrt = viewport.rectTransform;
        vrt.anchorMin = new Vector2(0f, 0f);
        vrt.anchorMax = new Vector2(1f, 1f);
        // With the anchors stretched over the 640 × 960 card, the offsets leave 48 units at each
        // side, 200 below for the buttons and 140 above for the title: a 544 × 620 window.
        vrt.offsetMin = new Vector2(48f, 200f);
        vrt.offsetMax = new Vector2(-48f, -140f);
        var well = viewport.AddComponent<Image>();
        well.cornerRadius = 24f;
        UiKit.Themed(well, ThemeRole.Raised);
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        var content = UiKit.Node(viewport, "Content");
        var crt = content.rectTransform;
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        // Anchors and pivot at the top edge keep the start of the text at the top of the window,
        // and extra height extends downwards.
        crt.pivot = new Vector2(0.5f, 1f);
        // Zero width here means as wide as the window. The height of 900 is not measured from the
        // text; against a 620-unit window it leaves 280 units to scroll.
        crt.sizeDelta = new Vector2(0f, 900f);
        var text = UiKit.Themed(UiKit.Label(content, "Text", ConsentNotice, 29, Color.white, TextAnchor.UpperLeft), ThemeRole.TextSoft);
        text.rectTransform.offsetMin = new Vector2(28f, 20f);
        text.rectTransform.offsetMax = new Vector2(-28f, -26f);
        text.lineSpacing = 1.25f;
        scroll.content = crt;
        scroll.viewport = vrt;

        var dialog = root.AddComponent<UIGDPRConfirmDialog>();
        dialog.mScrollRect = scroll;
        dialog.mDisagreeBtn = UiKit.PillButton(card, "BtnDisagree", "Disagree", UiKit.Grey, new Vector2(250f, 96f), 36);
        // Equal anchors pin the button to a point at the card's bottom centre, so it keeps its own
        // size. At x = -140 and 140, two 250-unit buttons stand 30 units apart.
        dialog.mDisagreeBtn.gameObject.rectTransform.anchorMin = dialog.mDisagreeBtn.gameObject.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        dialog.mDisagreeBtn.gameObject.rectTransform.anchoredPosition = new Vector2(-140f, 100f);
        dialog.mAgreeBtn = UiKit.PillButton(card, "BtnAgree", "Agree", UiKit.Teal, new Vector2(250f, 96f), 36);
        dialog.mAgreeBtn.gameObject.rectTransform.anchorMin = dialog.mAgreeBtn.gameObject.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        dialog.mAgreeBtn.gameObject.rectTransform.anchoredPosition = new Vector2(140f, 100f);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>
    /// Builds the age gate: a large number, a slider, a confirm button and a privacy link, wired to
    /// VekAgeGate.
    /// </summary>
    public static GameObject BuildAgeGate()
    {
        var root = UiKit.ViewRoot("VekAgeGate");
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 20f), new Vector2(620f, 640f), Color.white, 48f);
        UiKit.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        var title = UiKit.Themed(UiKit.Label(card, "Title", "How old are you?", 48, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.Text);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(560f, 70f));
        var hint = UiKit.Themed(UiKit.Label(card, "Hint", "Slide to your age to continue.", 30, Color.white), ThemeRole.TextSoft);
        UiKit.Place(hint.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -146f), new Vector2(560f, 44f));

        var gate = root.AddComponent<VekAgeGate>();
        // The card is handed over, not the root, so moving it leaves the root in place.
        gate.uiShakeTarget = body.rectTransform;
        gate.uiAgeText = UiKit.Label(card, "Age", "0", 110, UIUtils.ColorWithHtmlStr("#3FBFB9"), TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(gate.uiAgeText.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(300f, 140f));

        // The slider spans 500 units, the range a tap on the dialog maps onto.
        var slider = UiKit.Node(card, "Slider");
        // Track, fill area and handle area repeat this width, taken from VekAgeGate.HalfWidth, so
        // drawing and tap mapping share one range. Change the constant, not a single node.
        UiKit.Place(slider.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(2f * VekAgeGate.HalfWidth, 56f));
        var track = UiKit.Node(slider, "Track");
        UiKit.Place(track.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f * VekAgeGate.HalfWidth, 16f));
        var trackImage = track.AddComponent<Image>();
        trackImage.cornerRadius = 8f;
        UiKit.Themed(trackImage, ThemeRole.SwitchOff);
        var fillArea = UiKit.Node(slider, "FillArea");
        UiKit.Place(fillArea.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f * VekAgeGate.HalfWidth, 16f));
        var fill = UiKit.Node(fillArea, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = UIUtils.ColorWithHtmlStr("#3FBFB9");
        fillImage.cornerRadius = 8f;
        fill.rectTransform.anchorMin = new Vector2(0f, 0f);
        // Both anchors sit on the left edge with no added size, so the fill starts empty but as
        // tall as its area.
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = UiKit.Node(slider, "HandleArea");
        UiKit.Place(handleArea.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f * VekAgeGate.HalfWidth, 56f));
        var handle = UiKit.Node(handleArea, "Handle");
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = Color.white;
        handleImage.cornerRadius = 28f;
        handleImage.outlineWidth = 4f;
        handleImage.outlineColor = UIUtils.ColorWithHtmlStr("#3FBFB9");
        handle.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        handle.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        // A 56-unit square with a corner radius of 28 makes a round handle, centred on the left
        // end at the start.
        handle.rectTransform.sizeDelta = new Vector2(56f, 56f);
        var uiSlider = slider.AddComponent<Slider>();
        uiSlider.fillRect = fill.rectTransform;
        uiSlider.handleRect = handle.rectTransform;
        uiSlider.targetGraphic = handleImage;
        gate.uiSlider = uiSlider;

        gate.uiConfirmBtn = UiKit.PillButton(card, "BtnConfirm", "Confirm", UiKit.Teal, new Vector2(360f, 100f), 40);
        // A group on the button's own node lets the gate alter the look of the whole button, label
        // included, through one component.
        gate.uiConfirmLook = gate.uiConfirmBtn.gameObject.AddComponent<CanvasGroup>();
        gate.uiConfirmBtn.gameObject.rectTransform.anchorMin = gate.uiConfirmBtn.gameObject.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        gate.uiConfirmBtn.gameObject.rectTransform.anchoredPosition = new Vector2(0f, 150f);
        gate.uiPriacyBtn = TextButton(card, "BtnPrivacy", "Privacy policy", new Vector2(0.5f, 0f), new Vector2(0f, 60f));
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>
    /// Makes a button that shows only its label, over a transparent image that acts as the target
    /// graphic.
    /// </summary>
    private static Button TextButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 position)
    {
        var go = UiKit.Node(parent, name);
        // Width is estimated at 18 units a character with a floor of 160: "Not now" (7) gives 126
        // and becomes 160, "Privacy policy" (14) gives 252.
        UiKit.Place(go.rectTransform, anchor, position, new Vector2(Math.Max(160f, label.Length * 18f), 60f));
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.targetGraphic = hit;
        UiKit.Themed(UiKit.Label(go, "Text", label, 30, Color.white, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        return button;
    }
}
