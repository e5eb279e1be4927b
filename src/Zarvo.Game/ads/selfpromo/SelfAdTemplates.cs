/*
 * Builds three self-promotion views in code, as trees of UiKit nodes, and offers them to Resources
 * as templates. EnsureRegistered walks a table of path and builder pairs; each builder returns the
 * root of a new tree. A builder adds the view's component to the root and stores in its public
 * fields the nodes and buttons that component works with. Taps, picture loading and banner insets
 * are handled by those components, so the code here sets only layout, colours and this wiring.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// The self-promotion views under "Prefabs/", in 720 × 1280 reference units: the full-screen interstitial
/// ("VekAdsWindow"), the quit dialog with a picture ("VekAdQuit") and the gift icon ("UIGiftIcon").
/// </summary>
public static class SelfAdTemplates
{
    /// <summary>
    /// These colours do not follow ThemeManager.Palette, unlike the card of the quit dialog.
    /// </summary>
    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.97f);
    private static readonly Color Gift = UIUtils.ColorWithHtmlStr("#FF6B8A");
    private static readonly Color Ribbon = UIUtils.ColorWithHtmlStr("#FFC23D");
    private static readonly Color Go = UIUtils.ColorWithHtmlStr("#2FB77A");

    private static readonly (string Path, Func<GameObject> Build)[] All =
    {
        ("Prefabs/VekAdsWindow", BuildInterstitial),
        ("Prefabs/VekAdQuit", BuildQuit),
        ("Prefabs/UIGiftIcon", BuildGiftIcon),
    };

    /// <summary>
    /// Can be called repeatedly: a path that already has a template keeps it, so a template
    /// registered earlier under the same path wins over the builder here.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (path, build) in All)
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    /// <summary>
    /// The dialog's fields must be filled before its first Bind, which runs once, saves the box's
    /// offsets and adds the listeners. Bind skips null fields without an error, so a forgotten
    /// assignment shows up only as a button that does nothing.
    /// </summary>
    public static GameObject BuildInterstitial()
    {
        var root = UiKit.ViewRoot("VekAdsWindow");
        // The backdrop hangs on the root, not on the box, so a banner inset moves the content but
        // leaves the whole screen covered.
        var back = UiKit.Fill(root, "Backdrop", Backdrop);
        back.raycastTarget = true;
        var dialog = root.AddComponent<SelfAdInterstitial>();

        var box = UiKit.Node(root, "Box");
        UiKit.Stretch(box.rectTransform);
        box.rectTransform.offsetMin = new Vector2(28f, 28f);
        box.rectTransform.offsetMax = new Vector2(-28f, -28f);
        // Insets are computed from the 28 unit margins set above, not from the current offsets, so
        // repeated insets do not add up.
        dialog.boxRectTrans = box.rectTransform;

        // The picture's frame leaves room for the tag and close button above and the play button below.
        var frame = UiKit.Node(box, "Frame");
        UiKit.Stretch(frame.rectTransform);
        frame.rectTransform.offsetMin = new Vector2(0f, 150f);
        frame.rectTransform.offsetMax = new Vector2(0f, -96f);
        // The picture must stay a direct child of the frame, because loading fits it into its
        // parent's rect. In a 720 × 1280 view without an inset the frame is 664 × 978, so a 1080 ×
        // 1920 picture is scaled by about 0.51 to 550 × 978.
        var picture = UiKit.Fill(frame, "uiAdImage", Color.white);
        picture.raycastTarget = true;
        dialog.uiAdImage = picture;
        dialog.uiAdImageBtn = UiKit.ScaleButton(picture.gameObject, picture);
        dialog.uiAdImageBtn.pressedScale = 0.98f;

        var tag = UiKit.Node(box, "AdTag");
        UiKit.Place(tag.rectTransform, new Vector2(0f, 1f), new Vector2(52f, -44f), new Vector2(88f, 44f));
        var tagFace = UiKit.Fill(tag, "Face", new Color(1f, 1f, 1f, 0.16f), 22f);
        tagFace.raycastTarget = false;
        UiKit.Label(tag, "Text", "AD", 24, Color.white, TextAnchor.MiddleCenter, bold: true);
        var more = UiKit.Label(box, "From", "More from our studio", 26, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft);
        UiKit.Place(more.rectTransform, new Vector2(0f, 1f), new Vector2(280f, -44f), new Vector2(360f, 44f));

        dialog.uiCloseBtn = CloseButton(box, new Vector2(1f, 1f), new Vector2(-44f, -44f), new Color(1f, 1f, 1f, 0.18f), Color.white);

        dialog.uiPlayBtn = UiKit.LipPill(box, "BtnPlay", Go, Vector2.Zero, new Vector2(440f, 104f), 0.72f, out var face);
        // Anchors the button to the bottom edge of the box, so it rises with that edge when a
        // bottom banner insets the box.
        UiKit.Place(dialog.uiPlayBtn.gameObject.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(440f, 104f));
        UiKit.Label(face.gameObject, "Text", "PLAY FREE", 38, Color.white, TextAnchor.MiddleCenter, bold: true);
        return root;
    }

    /// <summary>
    /// Unlike the interstitial's, this box has no margins, and its card has a fixed size: a banner
    /// inset moves the card but does not shrink it.
    /// </summary>
    public static GameObject BuildQuit()
    {
        var palette = ThemeManager.Palette;
        var root = UiKit.ViewRoot("VekAdQuit");
        UiKit.DimBlocker(root);
        var dialog = root.AddComponent<SelfAdQuitDialog>();
        var box = UiKit.Node(root, "Box");
        UiKit.Stretch(box.rectTransform);
        dialog.boxRectTrans = box.rectTransform;

        var card = UiKit.Card(box, "Panel", new Vector2(0f, 0f), new Vector2(640f, 1000f), palette.Panel, 40f);
        var c = card.gameObject;
        var title = UiKit.Label(c, "Title", "Leaving already?", 46, palette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(520f, 64f));
        var sub = UiKit.Label(c, "Subtitle", "Before you go, try another of our games", 27, palette.TextSoft);
        UiKit.Place(sub.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(560f, 40f));
        dialog.uiCloseBtn = CloseButton(c, new Vector2(1f, 1f), new Vector2(-52f, -52f), palette.Raised, palette.TextSoft);

        // Holds just the picture's frame. ShowQuitDialog hides this node until the picture has
        // loaded, so the title and the buttons must stay outside it to be usable meanwhile.
        var child = UiKit.Node(c, "uiChild");
        UiKit.Stretch(child.rectTransform);
        dialog.uiChild = child;
        var frame = UiKit.Box(child, "Frame", new Vector2(0f, 40f), new Vector2(480f, 600f), palette.Raised, 28f);
        var picture = UiKit.Fill(frame.gameObject, "uiAdImage", Color.white);
        picture.raycastTarget = true;
        dialog.uiAdImage = picture;
        // Two similar names: uiAdImage is the picture, uiAdImg the button on it that opens the
        // campaign.
        dialog.uiAdImg = UiKit.ScaleButton(picture.gameObject, picture);
        dialog.uiAdImg.pressedScale = 0.98f;

        // Despite its name, uiMoreBtn only closes the dialog and is its default button; uiExitBtn
        // closes it and sends the game to the back.
        dialog.uiMoreBtn = UiKit.LipPill(c, "BtnMore", UiKit.Teal, new Vector2(0f, -346f), new Vector2(500f, 100f), 0.72f, out var more);
        UiKit.Label(more.gameObject, "Text", "KEEP PLAYING", 36, Color.white, TextAnchor.MiddleCenter, bold: true);
        dialog.uiExitBtn = UiKit.LipPill(c, "BtnExit", palette.Raised, new Vector2(0f, -438f), new Vector2(300f, 64f), 0.9f, out var exit);
        UiKit.Label(exit.gameObject, "Text", "Exit", 30, palette.TextSoft, TextAnchor.MiddleCenter, bold: true);
        return root;
    }

    public static GameObject BuildGiftIcon()
    {
        var root = new GameObject("UIGiftIcon");
        UiKit.Place(root.rectTransform, new Vector2(0f, 0f), new Vector2(78f, 150f), new Vector2(116f, 116f));
        var icon = root.AddComponent<UIGiftIcon>();
        // HideIcon switches off this child and not the root that carries UIGiftIcon, so whatever
        // should vanish with the icon belongs under it.
        var go = UiKit.Node(root, "uiGiftGo");
        UiKit.Stretch(go.rectTransform);
        icon.uiGiftGo = go;

        var ring = UiKit.Fill(go, "Ring", Gift, 32f);
        ring.raycastTarget = true;
        var picture = UiKit.Fill(go, "uiGift", Color.white);
        // Size relative to the stretched parent: 116 - 16 leaves a 100 unit picture with 8 units
        // of the ring showing on each side.
        picture.rectTransform.sizeDelta = new Vector2(-16f, -16f);
        // The ring behind takes the taps for the button.
        picture.raycastTarget = false;
        icon.uiGift = picture;
        icon.uiGiftBtn = UiKit.ScaleButton(go, ring);

        // A ribbon badge marks it as a gift.
        var badge = UiKit.Box(go, "Badge", new Vector2(42f, 42f), new Vector2(46f, 46f), Ribbon, 23f);
        UiKit.Box(badge.gameObject, "Band", Vector2.Zero, new Vector2(9f, 46f), Gift);
        UiKit.Box(badge.gameObject, "Knot", Vector2.Zero, new Vector2(46f, 9f), Gift);

        var bob = go.AddComponent<TweenAnimation>();
        bob.kind = TweenAnimationKind.Scale;
        bob.from = Vector3.One;
        bob.to = new Vector3(1.07f, 1.07f, 1f);
        bob.duration = 0.8f;
        // Repeats without end; with Yoyo one full beat, up to 1.07 and back, takes 1.6 seconds.
        bob.loops = -1;
        bob.loopType = LoopType.Yoyo;
        bob.ease = Ease.InOutSine;
        return root;
    }

    /// <summary>A round button with a drawn cross.</summary>
    private static Button CloseButton(GameObject parent, Vector2 anchor, Vector2 position, Color back, Color cross)
    {
        var go = UiKit.Node(parent, "BtnClose");
        UiKit.Place(go.rectTransform, anchor, position, new Vector2(72f, 72f));
        // A radius of 36, half of the 72 unit side, makes the face a circle.
        var face = UiKit.Fill(go, "Face", back, 36f);
        face.raycastTarget = true;
        foreach (var (from, to) in new[] { (new Vector2(-14f, -14f), new Vector2(14f, 14f)), (new Vector2(-14f, 14f), new Vector2(14f, -14f)) })
        {
            var line = UiKit.Node(go, "Cross").AddComponent<Line>();
            UiKit.Stretch(line.rectTransform);
            line.startPoint = from;
            line.endPoint = to;
            line.thickness = 6f;
            line.color = cross;
        }
        return UiKit.ScaleButton(go, face);
    }
}
