/*
 * Builds the props dialog's object tree in code and offers it to Resources as a template.
 * EnsureRegistered puts BuildGameProps under the dialog's path; BuildGameProps then lays out two
 * sheets, fills the upper one with a page for each prop and gives the lower one its close button.
 * Along the way it stores the parts in the UITipGameProps component, which later picks the page,
 * plays the hammer clips, tints the texts and moves the sheets over the live game screen. A part
 * left unassigned here is skipped there by null checks, so a missed assignment shows no error.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The template of the props dialog ("Prefabs/UIGameProps"), in 720 × 1280 reference units, laid over the game
/// screen's own layout. Registered on first use unless something else already provides it.
/// </summary>
public static class PropsTemplates
{
    public const string GamePropsName = "UIGameProps";

    public static readonly Color Coral = UIUtils.ColorWithHtmlStr("#FF6B6B");

    /// <summary>
    /// GetHammerAnim divides by the hammer's width to reach 0.67 of a block, so changing this
    /// alters the resting hammer but not its size at the strike.
    /// </summary>
    public const float HammerWidth = 120f;
    public const float HammerHeight = 140f;

    /// <summary>
    /// Repeated calls leave the template alone, because Register skips a path that is already
    /// taken.
    /// </summary>
    public static void EnsureRegistered()
    {
        UiTweens.RegisterAnimationKinds();
        Register("Prefabs/" + GamePropsName, BuildGameProps);
    }

    private static void Register(string path, Func<GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    // The props dialog: a card over the score panel that explains the prop, a sheet over the prop row with the
    // close button. Nothing between them takes touches, so the board below stays playable.

    public static GameObject BuildGameProps()
    {
        var root = UiKit.ViewRoot(GamePropsName);
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        var dialog = root.AddComponent<UITipGameProps>();

        // Only a starting place: when the dialog is initialised, FitToGame centres the sheet on
        // the game screen's score bar if it finds one.
        var top = Sheet(root, "imgTopBg", new Vector2(0.5f, 1f), new Vector2(0f, GameScreenTemplate.ScoreCardY), new Vector2(640f, 176f));
        dialog.imgTopBg = top;
        var hints = new List<Text>(2);

        var smash = Page(top.gameObject, "pageSmash", "Hammer", "Tap a block to smash it", out dialog.textName1, hints);
        dialog.pageSmash = smash;
        var rest = UiKit.Box(smash, "Rest", new Vector2(-228f, 0f), new Vector2(124f, 124f), GameScreenTemplate.Steel.WithAlpha(0.14f), 62f);
        var hammer = UiKit.Node(rest.gameObject, "hammer");
        var hrt = hammer.rectTransform;
        UiKit.Place(hrt, new Vector2(0.5f, 0.5f), new Vector2(0f, -58f), new Vector2(HammerWidth, HammerHeight));
        // HammerPicture starts the handle at 0.04 of the height, so this pivot makes RotateZ turn
        // the hammer about its grip. The position is set again because it places the pivot: with
        // 5.6 of the 140 units below it, the hammer spans about -63.6 to 76.4 around the disc's
        // centre.
        hrt.pivot = new Vector2(0.5f, 0.04f);
        hrt.anchoredPosition = new Vector2(0f, -58f);
        var picture = hammer.AddComponent<HammerPicture>();
        picture.color = UIUtils.ColorWithHtmlStr("#8C96A8");
        picture.handle = GameScreenTemplate.Wood;
        picture.band = Coral;
        dialog.hammer = hrt;
        dialog.hammerAnim = hammer.AddComponent<TweenAnimation>();
        // Sways between -7 and 7 degrees without end; Init starts it for the hammer only.
        dialog.hammerAnim.AddClip(UITipGameProps.IdleClip, static a =>
            a.gameObject.rectTransform.RotateZ(7f, 0.8f).From(-7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        // Lasts 0.67 s. GetHammerAnim starts it 0.5 s in, once the flight ends, so the blow lands
        // at 0.72 s, just before the strike's 0.8 s are over; keep these times in step. ResetSwing
        // samples the first pose, which From(0f) makes upright.
        dialog.hammerAnim.AddClip(UITipGameProps.HammerClip, static a =>
        {
            var rt = a.gameObject.rectTransform;
            // Wind up, strike down onto the block, rest on it, stand up again.
            return Tween.Sequence()
                .Append(rt.RotateZ(28f, 0.12f).From(0f).SetEase(Ease.OutQuad))
                .Append(rt.RotateZ(-82f, 0.1f).SetEase(Ease.InQuad))
                .AppendInterval(0.25f)
                .Append(rt.RotateZ(0f, 0.2f).SetEase(Ease.OutQuad));
        });

        // Both pages stretch over the same card and overlap until Init leaves only the chosen one
        // active.
        var swap = Page(top.gameObject, "pageSwap", "Swap", "Tap two blocks to swap them", out dialog.textName2, hints);
        dialog.pageSwap = swap;
        UiKit.Box(swap, "Rest", new Vector2(-228f, 0f), new Vector2(124f, 124f), GameScreenTemplate.SwapColor.WithAlpha(0.14f), 62f);
        UiKit.Icon(swap, "icon", GameIconKind.Swap, new Vector2(-228f, 0f), 92f, GameScreenTemplate.SwapColor, Color.clear);
        // Must follow both Page calls: the array is a copy, so a line added to the list later
        // would miss UpdateSkin's tint.
        dialog.hints = hints.ToArray();

        var bottom = Sheet(root, "imgBottomBg", new Vector2(0.5f, 0f), new Vector2(0f, GameScreenTemplate.BoardBottom - 85f), new Vector2(640f, 140f));
        dialog.imgBottomBg = bottom;
        dialog.btnClose = Pill(bottom.gameObject, "btnClose", "Cancel", Coral, Vector2.Zero, new Vector2(320f, 96f), 36,
            face => SettingsIcons.Cross(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 44f));

        dialog.anims = new TweenAnimation?[] { UiKit.FadeIn(root, 0.15f) };
        return root;
    }

    /// <summary>A rounded sheet with a soft shadow, anchored to the screen's top or bottom edge.</summary>
    private static Image Sheet(GameObject root, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var body = UiKit.Card(root, name, Vector2.Zero, size, Color.white, 40f);
        // Card returns the inner body; its parent is what gets anchored and moved. UITipGameProps
        // relies on the same nesting when it moves and scales a sheet.
        var holder = body.gameObject.parent!.rectTransform;
        holder.anchorMin = holder.anchorMax = anchor;
        holder.anchoredPosition = position;
        return body;
    }

    private static GameObject Page(GameObject card, string name, string title, string hint, out Text? nameText, List<Text> hints)
    {
        var page = UiKit.Node(card, name);
        UiKit.Stretch(page.rectTransform);
        var label = UiKit.Label(page, "textName", title, 46, Color.black, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(label.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(70f, 26f), new Vector2(380f, 60f));
        nameText = label;
        var line = UiKit.Label(page, "textHint", hint, 28, Color.black, TextAnchor.MiddleLeft);
        UiKit.Place(line.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(70f, -28f), new Vector2(380f, 40f));
        hints.Add(line);
        return page;
    }

    // Shared pieces.

    /// <summary>A wide pill with a darker lip under it, an icon on the left and a bold white label.</summary>
    internal static Button Pill(GameObject parent, string name, string label, Color color, Vector2 position, Vector2 size, int textSize,
        Func<GameObject, GameObject> icon)
    {
        var button = UiKit.LipPill(parent, name, color, position, size, 0.82f, out var face);
        var holder = UiKit.Node(face.gameObject, "Icon");
        // Icon and label offsets follow the height: at 96 the icon is 53.76 wide, centred 69.12
        // from the left edge, and the label moves 17.28 right to make room.
        var iconSize = size.Y * 0.56f;
        UiKit.Place(holder.rectTransform, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.72f, 0f), new Vector2(iconSize, iconSize));
        icon(holder);
        var text = UiKit.Label(face.gameObject, "Text", label, textSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.anchoredPosition = new Vector2(size.Y * 0.18f, 0f);
        return button;
    }
}
