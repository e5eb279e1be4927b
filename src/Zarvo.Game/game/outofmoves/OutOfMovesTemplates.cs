/*
 * Assembles the out-of-moves dialog, the start-block choice and its tile node by node, and returns
 * each tree with its component's fields already filled in. UIManager calls EnsureRegistered before
 * it creates either dialog, which puts the builder methods under their resource paths. The
 * builders settle sizes, positions, names and starting states, while scores, block colours and
 * tile prices are filled in later by the dialogs and by ItemStart. Those reach the nodes through
 * the fields assigned here, except the free label, which is looked up by name. A new node that
 * must change at run time therefore needs a field or a fixed name as well.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The templates of the out-of-moves dialog ("Prefabs/UITipNoMoreMove"), the start-block choice
/// ("Prefabs/UITipNewGameStartFrom") and its tile ("Prefabs/ItemStart"), in 720 × 1280 reference units.
/// Registered on first use unless something else already provides them.
/// </summary>
public static class OutOfMovesTemplates
{
    /// <summary>
    /// Each dialog name serves both as its root node's name and, after "Prefabs/", as its template
    /// path. UIManager passes the bare name when it creates a dialog, so all of these uses must
    /// share the constant.
    /// </summary>
    public const string NoMoreMoveName = "UITipNoMoreMove";
    public const string ReplayFromName = "UITipNewGameStartFrom";

    public static readonly Color Orange = UIUtils.ColorWithHtmlStr("#FF9F43");
    /// <summary>
    /// Shared by the Start pill and the ring around the selected tile, so a change here recolours
    /// both.
    /// </summary>
    public static readonly Color Teal = UIUtils.ColorWithHtmlStr("#3FBFB9");

    /// <summary>
    /// UITipReplayFrom.Set finds the label under each tile by this name and skips it silently when
    /// the lookup gives null, so a node named otherwise would just stay hidden.
    /// </summary>
    public const string FreeLabelName = "Free";

    /// <summary>
    /// Called before each dialog is shown and again whenever the tiles are rebuilt, so it must bear
    /// repeating: a path that already has a template is passed over.
    /// </summary>
    public static void EnsureRegistered()
    {
        UiTweens.RegisterAnimationKinds();
        Register("Prefabs/" + NoMoreMoveName, BuildNoMoreMove);
        Register("Prefabs/" + ReplayFromName, BuildReplayFrom);
        // This constant already holds the whole path, prefix included, unlike the two dialog names
        // above.
        Register(UITipReplayFrom.ItemStartPath, BuildItemStart);
    }

    /// <summary>
    /// The first template under a path wins. One provided earlier is kept, and it must then carry
    /// the components and filled fields that the dialogs rely on.
    /// </summary>
    private static void Register(string path, Func<GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    // The out-of-moves dialog.

    public static GameObject BuildNoMoreMove()
    {
        var root = UiKit.ViewRoot(NoMoreMoveName);
        root.AddComponent<CanvasGroup>();
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 10f), new Vector2(620f, 900f), Color.white, 48f);
        SettingsIcons.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        // Added before the contents so that each node can be stored in its field as soon as it is
        // made.
        var dialog = root.AddComponent<UITipNoMoreMove>();

        UiKit.Themed(Caption(card, "Title", "No more moves!", 54, new Vector2(0f, 372f), 560f, bold: true), ThemeRole.Text);
        // The text is only a starting value; ShowBlock writes the game's score over it each time
        // the dialog is shown.
        dialog.scoreText = UiKit.Themed(Caption(card, "scoreText", "Score 0", 40, new Vector2(0f, 304f), 560f, bold: true), ThemeRole.Text);
        var best = UiKit.Box(card, "newBest", new Vector2(0f, 252f), new Vector2(200f, 44f), GameScreenTemplate.Gold, 22f);
        best.raycastTarget = false;
        var bestText = UiKit.Label(best.gameObject, "Text", "New best!", 26, Color.white, TextAnchor.MiddleCenter, bold: true);
        bestText.color = UiKit.Ink;
        dialog.newBest = best.gameObject;
        // Hidden until ShowBlock switches it by the game's result, so an ordinary game over never
        // shows the mark.
        best.gameObject.SetActive(false);
        UiKit.Themed(Caption(card, "Subtitle", "Your highest block", 26, new Vector2(0f, 206f), 560f), ThemeRole.TextSoft);

        // Centred on the block and 200 wide against its 164, so a rim of (200 − 164) / 2 = 18
        // units shows on each side.
        var glow = UiKit.Box(card, "Glow", new Vector2(0f, 100f), new Vector2(200f, 200f), Color.white, 60f);
        SettingsIcons.Themed(glow, ThemeRole.Raised);
        // Same size as the block but 7 units lower, and added before it, so only a thin strip
        // shows below as a shadow.
        var shade = UiKit.Box(card, "BlockShade", new Vector2(0f, 93f), new Vector2(164f, 164f), new Color(0f, 0f, 0.05f, 0.16f), 40f);
        shade.raycastTarget = false;
        var block = UiKit.Box(card, "blockImage", new Vector2(0f, 100f), new Vector2(164f, 164f), Color.white, 40f);
        dialog.blockImage = block;
        var shine = UiKit.Box(block.gameObject, "Shine", new Vector2(0f, 60f), new Vector2(104f, 12f), Color.white.WithAlpha(0.22f), 6f);
        shine.raycastTarget = false;
        var number = UiKit.Label(block.gameObject, "blockText", "", 76, Color.white, TextAnchor.MiddleCenter, bold: true);
        // The label stretches with its parent, so a negative size is a margin: 164 − 24 leaves 140
        // units, 12 free on each side. Best fit then shrinks long numbers from 76 down to 30 at
        // the least to stay inside.
        number.rectTransform.sizeDelta = new Vector2(-24f, -24f);
        number.resizeTextForBestFit = true;
        number.resizeTextMinSize = 30;
        number.resizeTextMaxSize = 76;
        dialog.blockText = number;

        UiKit.Themed(Caption(card, "RescueCaption", "Keep going with a prop", 28, new Vector2(0f, -12f), 560f, bold: true), ThemeRole.TextSoft);
        // The type given here must match the field it is stored in, because SetData later calls
        // Init on propHammer and propSwap with those fixed types and the game's current cost.
        dialog.propHammer = PropButton(card, "propHammer", PropType.hammer, "Hammer", new Vector2(-120f, -124f));
        dialog.propSwap = PropButton(card, "propSwap", PropType.swap, "Swap", new Vector2(120f, -124f));

        var divider = UiKit.Box(card, "Divider", new Vector2(0f, -252f), new Vector2(480f, 2f), Color.white);
        SettingsIcons.Themed(divider, ThemeRole.Divider);
        dialog.replayBtn = PropsTemplates.Pill(card, "replayBtn", "Replay", Orange, new Vector2(0f, -340f), new Vector2(480f, 100f), 40,
            face => SettingsIcons.Replay(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 56f));

        dialog.anims = UiKit.PopIn(root, body);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>A prop button as on the game screen: the prop's icon on a raised card, its price in a pill with a gem.</summary>
    private static UIPropsBtn PropButton(GameObject card, string name, PropType type, string label, Vector2 position)
    {
        var go = UiKit.Node(card, name);
        // The area spans 100 units above and below its centre, enough for the face (−40 to 100)
        // and the price pill (−89 to −43), so a tap on either one counts.
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(190f, 200f));
        var hit = go.AddComponent<Image>();
        // Invisible, but still a graphic for the button to take taps on, including the gap between
        // face and pill.
        hit.color = Color.clear;
        var prop = go.AddComponent<UIPropsBtn>();
        prop.type = type;
        prop.btnClick = UiKit.ScaleButton(go, hit);

        // On the dialog's panel the faces sit a shade raised; the dialog's skin colours them with the theme.
        var face = UiKit.Box(go, "imgBg1", new Vector2(0f, 30f), new Vector2(140f, 140f), Color.white, 38f);
        SettingsIcons.Themed(face, ThemeRole.Raised);
        prop.imgBg1 = face;
        prop.pageHammer = UiKit.Icon(face.gameObject, "pageHammer", GameIconKind.Hammer, Vector2.Zero, 96f, GameScreenTemplate.Steel, GameScreenTemplate.Wood).gameObject;
        prop.pageSwap = UiKit.Icon(face.gameObject, "pageSwap", GameIconKind.Swap, Vector2.Zero, 96f, GameScreenTemplate.SwapColor, Color.clear).gameObject;
        // Both icons are built for either type because the component has a field for each; only
        // the matching one is left active.
        prop.pageHammer.SetActive(type == PropType.hammer);
        prop.pageSwap.SetActive(type == PropType.swap);
        var caption = UiKit.Themed(UiKit.Label(face.gameObject, "Name", label, 22, Color.black, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        UiKit.Place(caption.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 18f), new Vector2(140f, 30f));
        caption.gameObject.SetActive(false);

        var price = UiKit.Box(go, "imgBg2", new Vector2(0f, -66f), new Vector2(120f, 46f), Color.white, 23f);
        SettingsIcons.Themed(price, ThemeRole.Raised);
        prop.imgBg2 = price;
        // The gem and a three-digit price centred as one group in the pill.
        UiKit.Icon(price.gameObject, "gem", GameIconKind.Gem, new Vector2(-26f, 0f), 34f, GameScreenTemplate.GemColor, Color.white);
        prop.textCost = UiKit.Themed(UiKit.Label(price.gameObject, "textCost", "150", 28, Color.black, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        // The gem covers −43 to −9 and this box starts at 27 − 35 = −8, so the left-aligned digits
        // begin right beside it. A longer price overflows to the right instead of wrapping.
        UiKit.Place(prop.textCost.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(27f, 0f), new Vector2(70f, 40f));
        prop.textCost.horizontalOverflow = HorizontalWrapMode.Overflow;
        return prop;
    }

    // The start-block choice.

    public static GameObject BuildReplayFrom()
    {
        var root = UiKit.ViewRoot(ReplayFromName);
        root.AddComponent<CanvasGroup>();
        UiKit.DimBlocker(root);
        var body = UiKit.Card(root, "Panel", new Vector2(0f, 10f), new Vector2(640f, 780f), Color.white, 48f);
        SettingsIcons.Themed(body, ThemeRole.Panel);
        var card = body.gameObject;
        var dialog = root.AddComponent<UITipReplayFrom>();

        UiKit.Themed(Caption(card, "Title", "New Game", 54, new Vector2(0f, 312f), 560f, bold: true), ThemeRole.Text);
        UiKit.Themed(Caption(card, "Subtitle", "Pick the block to start from", 28, new Vector2(0f, 252f), 560f), ThemeRole.TextSoft);

        var balance = UiKit.Box(card, "Balance", new Vector2(0f, 180f), new Vector2(200f, 60f), Color.white, 30f);
        SettingsIcons.Themed(balance, ThemeRole.Raised);
        UiKit.Icon(balance.gameObject, "gem", GameIconKind.Gem, new Vector2(-58f, 0f), 44f, GameScreenTemplate.GemColor, Color.white);
        var amount = UiKit.Themed(UiKit.Label(balance.gameObject, "textDiamond", "0", 32, Color.black, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(amount.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 50f));
        amount.horizontalOverflow = HorizontalWrapMode.Overflow;
        dialog.textDiamond = amount;

        var viewport = UiKit.Node(card, "scrollRect");
        UiKit.Place(viewport.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(600f, 280f));
        var hit = viewport.AddComponent<Image>();
        // A clear graphic over the whole viewport lets a drag that starts between two tiles scroll
        // the list too.
        hit.color = Color.clear;
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = true;
        var list = UiKit.Node(viewport, "list");
        var lrt = list.rectTransform;
        // Anchored to the viewport's left edge at full height with a left pivot, so position 0
        // means scrolled to the start and a negative x means tiles hidden on the left.
        // UpdateScrollCues computes both cues from this, so other anchors or another pivot would
        // break them.
        lrt.anchorMin = new Vector2(0f, 0f);
        lrt.anchorMax = new Vector2(0f, 1f);
        lrt.pivot = new Vector2(0f, 0.5f);
        lrt.sizeDelta = new Vector2(600f, 0f);
        lrt.anchoredPosition = Vector2.Zero;
        var layout = list.AddComponent<HorizontalLayoutGroup>();
        // The padding and spacing leave room for a selected tile: its 140-wide ring grows by 1.25
        // to 175, which is 25.5 past each side of the 124-wide tile, less than the 44 at the ends
        // and the 40 between tiles.
        layout.padding = new RectOffset(44, 44, 0, 0);
        layout.spacing = 40f;
        layout.childAlignment = TextAnchor.MiddleLeft;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        var fitter = list.AddComponent<ContentSizeFitter>();
        // Replaces the starting width of 600 with what the tiles need. The shortest list has four:
        // 4 × 124 + 3 × 40 + 2 × 44 = 704, wider than the 600 viewport, so even that one scrolls.
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = lrt;
        scroll.viewport = viewport.rectTransform;
        dialog.scrollRect = scroll;
        dialog.list = lrt;
        // Children of the card rather than of the list, so they neither move with the tiles nor
        // get clipped by the viewport's mask.
        dialog.moreLeft = ScrollCue(card, "moreLeft", -1f);
        dialog.moreRight = ScrollCue(card, "moreRight", 1f);

        UiKit.Themed(Caption(card, "Hint", "Bigger blocks cost diamonds", 24, new Vector2(0f, -178f), 560f), ThemeRole.TextSoft);
        dialog.btnReplay = PropsTemplates.Pill(card, "btnReplay", "Start", Teal, new Vector2(0f, -280f), new Vector2(480f, 108f), 40,
            face => SettingsIcons.Play(face, Vector2.Zero, ThemeRole.OnAccent, Color.white, 56f));

        dialog.anims = UiKit.PopIn(root, body);
        root.AddComponent<ThemeSkin>();
        return root;
    }

    /// <summary>A round badge with a chevron on the list's edge, over the tiles, pointing where more of them lie.</summary>
    private static GameObject ScrollCue(GameObject card, string name, float side)
    {
        // The side is −1 for left and 1 for right. The centre lies 4 units inside the viewport's
        // edge at 300, and the height matches the viewport's −10.
        var badge = UiKit.Box(card, name, new Vector2(side * 296f, -10f), new Vector2(52f, 52f), Color.white, 26f);
        SettingsIcons.Themed(badge, ThemeRole.Raised);
        // Taps and drags pass through the badge to the tiles beneath it.
        badge.raycastTarget = false;
        badge.outlineWidth = 2f;
        badge.outlineColor = Color.black.WithAlpha(0.12f);
        // The settings' chevron points right; the left cue is its mirror image.
        var mark = SettingsIcons.Chevron(badge.gameObject, new Vector2(side * 2f, 0f), ThemeRole.Text, null, 34f);
        mark.rectTransform.localScale = new Vector3(side, 1f, 1f);
        // Starts hidden; the dialog's Update turns it on, which works because that runs on the
        // dialog and not on this inactive node.
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    /// <summary>One start tile: the block in its colour, a ring while selected, the price in a pill with a gem.</summary>
    public static GameObject BuildItemStart()
    {
        var root = new GameObject("ItemStart");
        root.rectTransform.sizeDelta = new Vector2(124f, 190f);
        var element = root.AddComponent<LayoutElement>();
        // The list's layout group controls its children's size and reads it from here, so keep
        // these two values equal to the root's size above.
        element.preferredWidth = 124f;
        element.preferredHeight = 190f;
        var hit = root.AddComponent<Image>();
        hit.color = Color.clear;

        // Reaches (140 − 118) / 2 = 11 units past the tile on each side, and has no fill, so only
        // the outline shows. ItemStart.Select switches it.
        var ring = UiKit.Box(root, "selectState", new Vector2(0f, 26f), new Vector2(140f, 140f), Color.clear, 36f);
        ring.fillCenter = false;
        ring.outlineWidth = 6f;
        ring.outlineColor = Teal;
        var shade = UiKit.Box(root, "Shade", new Vector2(0f, 20f), new Vector2(118f, 118f), new Color(0f, 0f, 0.05f, 0.16f), 28f);
        shade.raycastTarget = false;
        var tile = UiKit.Box(root, "image", new Vector2(0f, 26f), new Vector2(118f, 118f), Color.white, 28f);
        var shine = UiKit.Box(tile.gameObject, "Shine", new Vector2(0f, 44f), new Vector2(70f, 8f), Color.white.WithAlpha(0.22f), 4f);
        shine.raycastTarget = false;
        var number = UiKit.Label(tile.gameObject, "textNum", "", 44, Color.white, TextAnchor.MiddleCenter, bold: true);
        number.rectTransform.sizeDelta = new Vector2(-16f, -16f);
        number.resizeTextForBestFit = true;
        number.resizeTextMinSize = 20;
        number.resizeTextMaxSize = 44;

        var price = UiKit.Box(root, "Price", new Vector2(0f, -70f), new Vector2(112f, 42f), Color.white, 21f);
        SettingsIcons.Themed(price, ThemeRole.Raised);
        UiKit.Icon(price.gameObject, "gem", GameIconKind.Gem, new Vector2(-32f, 0f), 30f, GameScreenTemplate.GemColor, Color.white);
        // Must stay a direct child of the price pill: ItemStart.InitShow hides the text's parent
        // for index 1, which takes pill, gem and number away together.
        var cost = UiKit.Themed(UiKit.Label(price.gameObject, "textDiamond", "0", 26, Color.black, TextAnchor.MiddleLeft, bold: true), ThemeRole.Text);
        UiKit.Place(cost.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(16f, 0f), new Vector2(70f, 36f));
        cost.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Shown in place of the price on the fresh start (the dialog decides).
        var free = UiKit.Themed(UiKit.Label(root, FreeLabelName, "FREE", 24, Color.black, TextAnchor.MiddleCenter, bold: true), ThemeRole.TextSoft);
        // Same place and size as the price pill, so the label takes its spot exactly.
        // UITipReplayFrom.Set activates it only for index 1, the case in which the pill is hidden.
        UiKit.Place(free.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(112f, 42f));
        free.gameObject.SetActive(false);

        var button = root.AddComponent<Button>();
        // No tint on press; the ring and the scaling in ItemStart.Select show the choice instead.
        button.transition = Selectable.Transition.None;
        button.targetGraphic = hit;
        // ItemStart.Create looks for this component first and adds an empty one only if it is
        // absent, so the fields must be filled here. The click listener is attached later, in
        // Init, once the tile's id is known.
        var item = root.AddComponent<ItemStart>();
        item.textNum = number;
        item.textDiamond = cost;
        item.image = tile;
        item.btnTrigger = button;
        item.selectState = ring.gameObject;
        return root;
    }

    /// <summary>
    /// Places a centred line of text relative to the card's centre, in a box 1.6 times the font
    /// size high: size 54 gives 86.4 units. The black is only a starting colour, as each caller
    /// passes the label on to be themed.
    /// </summary>
    private static Text Caption(GameObject card, string name, string text, int size, Vector2 position, float width, bool bold = false)
    {
        var label = UiKit.Label(card, name, text, size, Color.black, TextAnchor.MiddleCenter, bold);
        UiKit.Place(label.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(width, size * 1.6f));
        return label;
    }
}
