/*
 * Builds the object trees of five dialogs in code and registers their builders with Resources by
 * path, so that instantiating a path can run the matching builder. A builder reads the theme
 * palette, makes root and card through Frame, adds its dialog component to the root, and then
 * places titles, tiles and buttons as children of the card. References to the parts the dialog
 * works with are stored in the component's fields along the way, and the entrance animations are
 * fitted last. Positions are offsets from the parent's centre, and sibling order decides what is
 * drawn on top, so the order of calls in a builder matters. MilestoneShine takes over once the
 * dialog is up and drives the glow, rays and sparks that Shine built.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The templates of the block milestone dialogs and the spawn-weight panel under "Prefabs/", in 720 × 1280 reference
/// units: a rounded card over a dim layer, the values as big coloured rounded tiles (the block colours and their text
/// colours), a slowly turning shine behind the new value, the reward in a diamond pill, and pill buttons. Each build
/// reads the theme in force, so a dialog opened after a theme switch matches it.
/// </summary>
public static class MilestoneTemplates
{
    /// <summary>
    /// These accents are fixed values of the type, unlike the palette colours passed through the
    /// builders, so a gem or a gold chip looks the same in every theme.
    /// </summary>
    public static readonly Color Gem = UIUtils.ColorWithHtmlStr("#35B6FF");
    public static readonly Color GemLight = UIUtils.ColorWithHtmlStr("#A9E2FF");
    public static readonly Color Gold = UIUtils.ColorWithHtmlStr("#FFC23D");
    public static readonly Color Go = UIUtils.ColorWithHtmlStr("#2FB77A");
    public static readonly Color Coral = UIUtils.ColorWithHtmlStr("#FF6B6B");
    public static readonly Color Slate = UIUtils.ColorWithHtmlStr("#5B6785");

    /// <summary>
    /// One row per dialog: the path it is instantiated by and its builder. The rows hold delegates,
    /// so nothing is built and no theme is read when the type initialises. Both registration
    /// methods walk this table, so a new dialog needs just a row here.
    /// </summary>
    private static readonly (string Path, Func<GameObject> Build)[] All =
    {
        ("Prefabs/UITipUnLockBlock", BuildUnLock),
        ("Prefabs/UITipDoubleBlock", BuildDouble),
        ("Prefabs/UITipAddNewBlock", BuildAddNew),
        ("Prefabs/UITipDeleteBlock", BuildDelete),
        ("Prefabs/UITipBlockProbability", BuildProbability),
    };

    public static void Register()
    {
        // Hands over every row without asking whether its path is already taken; EnsureRegistered
        // is the variant that asks.
        foreach (var (path, build) in All) Resources.RegisterTemplate(path, build);
    }

    /// <summary>Registers what is not provided yet (the board calls this before its first game).</summary>
    public static void EnsureRegistered()
    {
        // The check is made per path, so a template someone else registered under one of these
        // paths stays in place while the missing ones are filled in. That also makes the call
        // repeatable, which the board relies on, since it calls this each time it creates its
        // lines.
        foreach (var (path, build) in All)
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    // The four milestone dialogs.

    public static GameObject BuildUnLock()
    {
        // Read once and passed down, so the parts of one dialog take their colours from the same
        // palette.
        var palette = ThemeManager.Palette;
        var root = Frame("UITipUnLockBlock", new Vector2(620f, 940f), palette, out var card, out var dialog);
        var c = card.gameObject;
        var tip = dialog.AddComponent<UITipUnLockBlock>();

        // The dialog has two faces, mNormal and mComplete, each stretched over the card so that
        // offsets inside them equal offsets on the card. What hangs on the card itself (shine,
        // tiles, reward pill) is common to both; the multiplier bar and claim buttons belong to
        // the first, the message and new game button to the second. Neither is hidden here; the
        // component receives both.
        var normal = UiKit.Node(c, "mNormal");
        UiKit.Stretch(normal.rectTransform);
        Title(normal, "NEW BLOCK!", "Made for the first time on this board", palette, 400f);
        var done = UiKit.Node(c, "mComplete");
        UiKit.Stretch(done.rectTransform);
        Title(done, "BEYOND INFINITY!", "No number is left to reach", palette, 400f);
        tip.mNormal = normal;
        tip.mComplete = done;

        // Must come before the carousel, at the same centre: later siblings draw over earlier
        // ones, so the glow ends up behind the tiles.
        Shine(c, new Vector2(0f, 170f), 180f);
        tip.rtBlocks = Carousel(c, new Vector2(0f, 170f), out var labels);
        tip.textsNum = labels;

        tip.textReward = DiamondPill(c, new Vector2(0f, 0f), palette, out _);

        // The multiplier bar: chips for x2 at the ends up to x5 in the middle, the arrow sweeping over them.
        var bar = UiKit.Node(normal, "RewardBar");
        UiKit.Place(bar.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -128f), new Vector2(540f, 60f));
        // Centres and widths are chosen so the slots touch without overlapping: 46 wide at -248
        // covers -271 to -225, 71 at -189.5 goes on to -154, 88 at -110 to -66, and the x5 slot
        // covers -66 to 66. The right side mirrors this. Changing one width means moving its
        // neighbours' centres too.
        Chip(bar, -248f, 46f, "x2", Slate, palette);
        Chip(bar, -189.5f, 71f, "x3", UiKit.Teal, palette);
        Chip(bar, -110f, 88f, "x4", UiKit.Violet, palette);
        Chip(bar, 0f, 132f, "x5", Gold, palette);
        Chip(bar, 110f, 88f, "x4", UiKit.Violet, palette);
        Chip(bar, 189.5f, 71f, "x3", UiKit.Teal, palette);
        Chip(bar, 248f, 46f, "x2", Slate, palette);
        tip.rtArrow = Arrow(bar, palette);
        // The sweep starts where Arrow placed the pointer, so there is no jump on the first frame.
        // It runs without end (-1), 1.1 seconds each way, turning round over the x2 chips.
        // InOutSine is slowest at the ends and fastest halfway, so the pointer lingers on x2 and
        // crosses x5 at full speed.
        var sweep = tip.rtArrow.gameObject.AddComponent<TweenAnimation>();
        sweep.kind = TweenAnimationKind.Move;
        sweep.from = new Vector3(-250f, 50f, 0f);
        sweep.to = new Vector3(250f, 50f, 0f);
        sweep.duration = 1.1f;
        sweep.loops = -1;
        sweep.loopType = LoopType.Yoyo;
        sweep.ease = Ease.InOutSine;
        tip.rewardTimesAni = sweep;

        tip.BtnVideo = Pill(normal, "BtnVideo", "CLAIM x2", Go, new Vector2(0f, -262f), new Vector2(440f, 104f), out var claim);
        // The icon is centred at -150 and 64 wide, so it covers -182 to -118 of the 440 wide pill;
        // the label is then shifted 24 to the right to balance it. The lookup depends on the
        // pill's face object being named "Face".
        PlayIcon(tip.BtnVideo.gameObject.Find("Face")!, new Vector2(-150f, 0f));
        claim.rectTransform.anchoredPosition = new Vector2(24f, 0f);
        tip.textClaim = claim;
        tip.btnConfirm2 = SoftPill(normal, "BtnConfirm2", "No, thanks", new Vector2(0f, -382f), palette);

        var message = UiKit.Label(done, "Message", "Every block past 2be is ∞.\nStart again from the beginning!", 30, palette.TextSoft);
        UiKit.Place(message.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(540f, 110f));
        message.lineSpacing = 1.2f;
        tip.btnConfirm = Pill(done, "BtnConfirm", "NEW GAME", UiKit.Teal, new Vector2(0f, -300f), new Vector2(440f, 104f), out _);
        return Finish(root, card, tip);
    }

    /// <summary>
    /// Shows the change as a small tile, a chevron and a larger tile. The shine shares the larger
    /// tile's centre (140, 100), so moving one means moving the other.
    /// </summary>
    public static GameObject BuildDouble()
    {
        var palette = ThemeManager.Palette;
        var root = Frame("UITipDoubleBlock", new Vector2(620f, 820f), palette, out var card, out var dialog);
        var c = card.gameObject;
        var tip = dialog.AddComponent<UITipDoubleBlock>();
        // The subtitle starts empty and is kept as textBlockInfo, which leaves its wording to the
        // dialog component.
        Title(c, "DOUBLE IT?", "", palette, 340f, out var info);
        tip.textBlockInfo = info;

        Shine(c, new Vector2(140f, 100f), 145f);
        var from = Tile(c, "Block0", new Vector2(-150f, 100f), new Vector2(130f, 130f), out var fromLabel);
        Chevron(c, new Vector2(-8f, 100f), palette.TextSoft);
        var to = Tile(c, "Block1", new Vector2(140f, 100f), new Vector2(176f, 176f), out var toLabel);
        _ = from;
        _ = to;
        // Order matters: index 0 is the left, smaller tile and index 1 the right, larger one. The
        // tiles' own rects are not kept, since nothing moves them here.
        tip.textsNum = new Text?[] { fromLabel, toLabel };
        var hint = UiKit.Label(c, "Hint", "One of your two blocks becomes its double", 26, palette.TextSoft);
        UiKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -56f), new Vector2(540f, 40f));

        tip.btnConfirm = Pill(c, "BtnConfirm", "DOUBLE", UiKit.Teal, new Vector2(0f, -176f), new Vector2(460f, 110f), out var label);
        // The label moves left to make room for the price box, which is centred at 110 and 180
        // wide, covering 20 to 200 of a face that reaches about 230 from its centre.
        label.rectTransform.anchoredPosition = new Vector2(-84f, 0f);
        var face = tip.btnConfirm.gameObject.Find("Face")!;
        var price = UiKit.Box(face, "Price", new Vector2(110f, 0f), new Vector2(180f, 70f), new Color(0f, 0f, 0.1f, 0.22f), 35f);
        Diamond(price.gameObject, new Vector2(-50f, 0f), 34f);
        var cost = UiKit.Label(price.gameObject, "textCost", "0", 34, Color.white, TextAnchor.MiddleCenter, bold: true);
        cost.rectTransform.offsetMin = new Vector2(48f, 0f);
        cost.rectTransform.offsetMax = new Vector2(-8f, 0f);
        tip.textCost = cost;
        tip.btnClose = SoftPill(c, "BtnClose", "No, thanks", new Vector2(0f, -304f), palette);
        return Finish(root, card, tip);
    }

    /// <summary>
    /// Uses the same shine and carousel pair as BuildUnLock. rtBlocks and textsNum share their
    /// indices, so entry i of both belongs to the same tile.
    /// </summary>
    public static GameObject BuildAddNew()
    {
        var palette = ThemeManager.Palette;
        var root = Frame("UITipAddNewBlock", new Vector2(620f, 720f), palette, out var card, out var dialog);
        var c = card.gameObject;
        var tip = dialog.AddComponent<UITipAddNewBlock>();
        Title(c, "NEW BLOCK IN PLAY", "It can now fall onto the board", palette, 290f);
        Shine(c, new Vector2(0f, 60f), 175f);
        tip.rtBlocks = Carousel(c, new Vector2(0f, 60f), out var labels);
        tip.textsNum = labels;
        tip.btnConfirm = Pill(c, "BtnConfirm", "GREAT!", UiKit.Teal, new Vector2(0f, -230f), new Vector2(400f, 104f), out _);
        return Finish(root, card, tip);
    }

    /// <summary>
    /// The tiles stand still here, so the row has no clipping mask and their rects are not handed
    /// on. The middle, bigger tile is the one that goes and gets the badge.
    /// </summary>
    public static GameObject BuildDelete()
    {
        var palette = ThemeManager.Palette;
        var root = Frame("UITipDeleteBlock", new Vector2(620f, 720f), palette, out var card, out var dialog);
        var c = card.gameObject;
        var tip = dialog.AddComponent<UITipDeleteBlock>();
        Title(c, "BLOCK RETIRED", "It stops falling and leaves the board", palette, 290f);
        var row = UiKit.Node(c, "Blocks");
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(560f, 200f));
        Tile(row, "Block0", new Vector2(-170f, 0f), UITipUpdateBlock.SmallBlock, out var left);
        var middle = Tile(row, "Block1", Vector2.Zero, UITipUpdateBlock.BigBlock, out var centre);
        Tile(row, "Block2", new Vector2(170f, 0f), UITipUpdateBlock.SmallBlock, out var right);
        RetiredBadge(middle.gameObject.Find("Face")!);
        // Left to right, so the retired value's label is index 1.
        tip.textsNum = new Text?[] { left, centre, right };
        tip.btnConfirm = Pill(c, "BtnConfirm", "OK", UiKit.Teal, new Vector2(0f, -230f), new Vector2(400f, 104f), out _);
        return Finish(root, card, tip);
    }

    // The spawn-weight panel.

    public static GameObject BuildProbability()
    {
        var palette = ThemeManager.Palette;
        var root = Frame("UITipBlockProbability", new Vector2(640f, 1060f), palette, out var card, out var dialog);
        var c = card.gameObject;
        var panel = dialog.AddComponent<UITipBlockProbability>();
        Title(c, "Spawn weights", "Kept until the app closes", palette, 460f);
        // The number of rows follows the weight table's length at build time. Rows lie 100 apart
        // from 330 down, with the extra row another 20 lower. With six entries the extra row sits
        // at -290 and ends at -332, above the close button's top edge at -392; a seventh would
        // push it to -432, so a longer table also needs a taller card.
        var items = new UITipBlockProbabilityItem?[ProbabilityClass.probabilitys.Length];
        for (var i = 0; i < items.Length; i++) items[i] = WeightRow(c, "Item" + i, 330f - i * 100f, palette);
        panel.items = items;
        panel.otherItem = WeightRow(c, "OtherItem", 330f - items.Length * 100f - 20f, palette);
        var close = Pill(c, "BtnClose", "CLOSE", UiKit.Teal, new Vector2(0f, -440f), new Vector2(360f, 96f), out _);
        // This panel's buttons are wired while it is built, here and in WeightRow; the other four
        // builders just hand their buttons to the dialog's fields.
        close.onClick.AddListener(panel.CloseForBtn);
        FitAnimations(root, card, panel);
        return root;
    }

    /// <summary>
    /// Builds one line of the panel: tile, current weight, input field and SET button. From left to
    /// right they cover -270 to -190, -150 to -30, -15 to 135 and 155 to 275, inside a row that
    /// reaches 280 either way. At 84 high, rows 100 apart keep a gap of 16.
    /// </summary>
    private static UITipBlockProbabilityItem WeightRow(GameObject card, string name, float y, ThemePalette palette)
    {
        var row = UiKit.Node(card, name);
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(560f, 84f));
        var item = row.AddComponent<UITipBlockProbabilityItem>();
        var tile = UiKit.Box(row, "imgBlock", new Vector2(-230f, 0f), new Vector2(80f, 80f), Color.white, 18f);
        item.imgBlock = tile;
        item.textBlock = UiKit.Label(tile.gameObject, "textBlock", "", 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        // Long block values shrink to fit the 80 unit tile, while short ones stay at size 30.
        item.textBlock.resizeTextForBestFit = true;
        item.textBlock.resizeTextMaxSize = 30;
        item.textProbability = UiKit.Label(row, "textProbability", "", 32, palette.Text, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(item.textProbability.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-90f, 0f), new Vector2(120f, 60f));

        var field = UiKit.Box(row, "inputProbability", new Vector2(60f, 0f), new Vector2(150f, 68f), palette.Raised, 18f);
        // The box is what a touch has to hit to put the cursor in the field, so it must take
        // raycasts.
        field.raycastTarget = true;
        var typed = UiKit.Label(field.gameObject, "Text", "", 30, palette.Text, TextAnchor.MiddleCenter);
        var hint = UiKit.Label(field.gameObject, "Placeholder", "weight", 26, palette.TextSoft, TextAnchor.MiddleCenter);
        // The input component sits on the box and writes through the two labels under it: one
        // shows what is typed, the other the hint while the field is empty. Four characters cap an
        // entry at 9999.
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = typed;
        input.placeholder = hint;
        input.contentType = InputField.ContentType.IntegerNumber;
        input.characterLimit = 4;
        item.inputProbability = input;

        var set = UiKit.PillButton(row, "BtnConfirm", "SET", UiKit.Teal, new Vector2(120f, 64f), 28);
        set.gameObject.rectTransform.anchoredPosition = new Vector2(215f, 0f);
        set.onClick.AddListener(item.Confirm);
        return item;
    }

    // Parts.

    /// <summary>The view root with a fade and a dim layer, and the card popping in on it.</summary>
    private static GameObject Frame(string name, Vector2 size, ThemePalette palette, out Image card, out GameObject dialog)
    {
        // The dim layer is added before the card, so it lies beneath it and above whatever is
        // behind the dialog. The dialog object handed out is the root itself, which puts the
        // dialog component on the same object as the CanvasGroup. The card sits 20 above the
        // centre.
        var root = UiKit.ViewRoot(name);
        root.AddComponent<CanvasGroup>();
        UiKit.DimBlocker(root);
        card = UiKit.Card(root, "Panel", new Vector2(0f, 20f), size, palette.Panel, 48f);
        dialog = root;
        return root;
    }

    /// <summary>
    /// The last step of the four milestone builders: the animations are stored in the dialog
    /// component, so that component has to exist by now.
    /// </summary>
    private static GameObject Finish(GameObject root, Image card, UIDialog tip)
    {
        FitAnimations(root, card, tip);
        return root;
    }

    /// <summary>A quick fade of the whole view, then the card grows from a little smaller with a soft overshoot.</summary>
    private static void FitAnimations(GameObject root, Image card, UIDialog dialog) =>
        dialog.anims = UiKit.PopIn(root, card, fadeSeconds: 0.14f, fromScale: 0.82f, popSeconds: 0.28f);

    /// <summary>
    /// For callers whose subtitle never changes after the build.
    /// </summary>
    private static void Title(GameObject card, string title, string subtitle, ThemePalette palette, float y) =>
        Title(card, title, subtitle, palette, y, out _);

    private static void Title(GameObject card, string title, string subtitle, ThemePalette palette, float y, out Text sub)
    {
        var t = UiKit.Label(card, "Title", title, 54, palette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(t.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(560f, 70f));
        t.characterSpacing = 1.5f;
        sub = UiKit.Label(card, "Subtitle", subtitle, 30, palette.TextSoft);
        // The subtitle follows the title's y. With y = 400 the title's box ends at 365 and the
        // subtitle, centred at 342 and 44 high, starts at 364, so the two sit directly under each
        // other.
        UiKit.Place(sub.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, y - 58f), new Vector2(560f, 44f));
    }

    /// <summary>Three tiles in a clipped row, for the carousel: the third waits out of view on the right.</summary>
    private static RectTransform?[] Carousel(GameObject card, Vector2 position, out Text?[] labels)
    {
        var row = UiKit.Node(card, "Blocks");
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(540f, 200f));
        // Without the mask, tiles waiting beside the centre would be drawn across the card and
        // past its edge.
        row.AddComponent<RectMask2D>();
        var tiles = new RectTransform?[3];
        labels = new Text?[3];
        for (var i = 0; i < 3; i++)
        {
            // This is the opening pose: tile 0 is big and centred, the others small and one
            // CarouselStep further right each. Size and step come from the dialog class that moves
            // the tiles, so both sides agree on them.
            var size = i == 0 ? UITipUpdateBlock.BigBlock : UITipUpdateBlock.SmallBlock;
            tiles[i] = Tile(row, "Block" + i, new Vector2(i * UITipUpdateBlock.CarouselStep, 0f), size, out var label);
            labels[i] = label;
        }
        return tiles;
    }

    /// <summary>
    /// A block tile: the holder (moved and sized by the carousel) carries the coloured face, the face a gloss, a rim
    /// and the label. The face is the label's parent, so its image is the square the dialog colours.
    /// </summary>
    private static RectTransform Tile(GameObject parent, string name, Vector2 position, Vector2 size, out Text label)
    {
        var holder = UiKit.Node(parent, name);
        UiKit.Place(holder.rectTransform, new Vector2(0.5f, 0.5f), position, size);
        var face = UiKit.Fill(holder, "Face", Color.white, 26f);
        face.raycastTarget = false;
        var gloss = UiKit.Fill(face.gameObject, "Gloss", Color.white.WithAlpha(0.16f), 22f);
        gloss.raycastTarget = false;
        var g = gloss.rectTransform;
        // Placed by anchors with no extra size, so the gloss keeps its share of the face while the
        // carousel resizes the holder: on a 176 unit tile it is about 155 wide and 74 high, in the
        // upper half.
        g.anchorMin = new Vector2(0.06f, 0.52f);
        g.anchorMax = new Vector2(0.94f, 0.94f);
        g.sizeDelta = Vector2.Zero;
        var rim = UiKit.Fill(face.gameObject, "Rim", Color.white, 26f);
        // Draws just the outline; a filled centre would cover the face's colour and the gloss,
        // which are earlier siblings.
        rim.fillCenter = false;
        rim.outlineWidth = 3f;
        rim.outlineColor = Color.white.WithAlpha(0.22f);
        rim.raycastTarget = false;
        label = UiKit.Label(face.gameObject, "Text", "", 64, Color.white, TextAnchor.MiddleCenter, bold: true);
        UiKit.Stretch(label.rectTransform, 12f);
        label.resizeTextForBestFit = true;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return holder.rectTransform;
    }

    /// <summary>A soft glow and thin rays behind the new value, turning slowly, plus a burst of sparks as it arrives.</summary>
    private static void Shine(GameObject card, Vector2 position, float radius)
    {
        var shine = UiKit.Node(card, "Shine");
        UiKit.Place(shine.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(2f * radius, 2f * radius));
        // Goes from largest to smallest so the discs stack: their diameters are 1.11, 0.89 and
        // 0.67 times the radius, and the corner radius of half the size makes them round. The
        // faint layers add up towards the middle, which gives a soft falloff.
        for (var i = 3; i >= 1; i--)
        {
            var d = radius * (0.45f + 0.22f * i);
            UiKit.Box(shine, "Glow" + i, Vector2.Zero, new Vector2(d, d), Gold.WithAlpha(0.09f), d * 0.5f);
        }
        // The rays get their own node so they can turn without turning the glow discs.
        var rays = UiKit.Node(shine, "Rays");
        UiKit.Stretch(rays.rectTransform);
        // A ray is a bar through the centre and shines both ways, so half a turn covers the
        // circle: 16 bars at steps of 11.25 degrees give 32 arms. The 180f below keeps that
        // division fractional.
        const int count = 16;
        for (var i = 0; i < count; i++)
        {
            // Long faint rays with a brighter short core read as light spreading from the block.
            var ray = UiKit.Box(rays, "Ray" + i, Vector2.Zero, new Vector2(2f * radius, 12f), Gold.WithAlpha(0.10f));
            ray.rectTransform.localEulerAngles = new Vector3(0f, 0f, i * 180f / count);
            ray = UiKit.Box(rays, "Core" + i, Vector2.Zero, new Vector2(1.3f * radius, 16f), Gold.WithAlpha(0.10f));
            ray.rectTransform.localEulerAngles = new Vector3(0f, 0f, i * 180f / count);
        }
        // MilestoneShine reads rays and sparks in its Start, so both fields have to be set during
        // the build; sparks follows at the end of this method.
        shine.AddComponent<MilestoneShine>().rays = rays.rectTransform;

        // A sibling of the shine, not its child, so the shine's pulsing scale does not reach the
        // sparks.
        var sparks = UiKit.Node(card, "Sparks");
        UiKit.Place(sparks.rectTransform, new Vector2(0.5f, 0.5f), position, Vector2.Zero);
        var burst = sparks.AddComponent<ParticleBurst>();
        // Capacity must stay at or above burstCount, or a burst would not fit; 64 leaves room over
        // the 36 used. A spark thrown straight up at the top speed of 520 slows under the gravity
        // of -700 and turns after about 0.74 seconds, within the longest life of 0.9, so the
        // fastest ones are seen to arc over.
        burst.capacity = 64;
        burst.lifeMin = 0.5f;
        burst.lifeMax = 0.9f;
        burst.speedMin = 220f;
        burst.speedMax = 520f;
        burst.startSize = 14f;
        burst.endSize = 3f;
        burst.gravity = new Vector2(0f, -700f);
        var effect = sparks.AddComponent<UIParticleSystem>();
        effect.burst = burst;
        effect.burstCount = 36;
        effect.material.color = Gold;
        shine.GetComponent<MilestoneShine>()!.sparks = effect;
    }

    /// <summary>
    /// Returns the amount's label for the dialog to fill. The gem, centred at -52, ends near -31,
    /// and the text is inset 84 from the left edge of the 210 wide pill, so it starts at -21 and
    /// grows to the right, clear of the gem.
    /// </summary>
    private static Text DiamondPill(GameObject card, Vector2 position, ThemePalette palette, out Image pill)
    {
        pill = UiKit.Box(card, "RewardPill", position, new Vector2(210f, 80f), palette.Raised, 40f);
        pill.outlineWidth = 2f;
        pill.outlineColor = Gem.WithAlpha(0.35f);
        Diamond(pill.gameObject, new Vector2(-52f, 0f), 42f);
        var text = UiKit.Label(pill.gameObject, "textReward", "0", 44, palette.Text, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.offsetMin = new Vector2(84f, 0f);
        text.rectTransform.offsetMax = new Vector2(-10f, 0f);
        return text;
    }

    /// <summary>A cut gem: a turned square with a lighter facet.</summary>
    private static void Diamond(GameObject parent, Vector2 position, float size)
    {
        var gem = UiKit.Node(parent, "Diamond");
        UiKit.Place(gem.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        // Turned by 45 degrees, a square is as wide as its diagonal, so a side of 0.72 times the
        // size fills the requested size: for 42 the side is 30.2 and the diagonal 42.8.
        var body = UiKit.Box(gem, "Body", Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f), Gem);
        body.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var facet = UiKit.Box(gem, "Facet", new Vector2(-size * 0.08f, size * 0.08f), new Vector2(size * 0.3f, size * 0.3f), GemLight);
        facet.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
    }

    private static void Chip(GameObject bar, float x, float width, string text, Color color, ThemePalette palette)
    {
        // Drawn 4 narrower than its slot, 2 on either side, so slots that touch still show a gap
        // of 4 between chips.
        var chip = UiKit.Box(bar, "Chip" + text, new Vector2(x, 0f), new Vector2(width - 4f, 56f), color, 14f);
        if (text.Length == 0) return;
        UiKit.Label(chip.gameObject, "Text", text, 28, palette.OnAccent, TextAnchor.MiddleCenter, bold: true);
    }

    /// <summary>A pointer above the bar: a stem and a turned square for its tip, pointing down.</summary>
    private static RectTransform Arrow(GameObject bar, ThemePalette palette)
    {
        var arrow = UiKit.Node(bar, "rtArrow");
        UiKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-250f, 50f), new Vector2(40f, 44f));
        // The turned square reaches about 18.4 from its centre, so its point lies near -22.4. With
        // the arrow 50 above the bar's centre that is 27.6, right at the chips' upper edge of 28.
        // The stem, drawn afterwards, covers the square's upper half so that just the point shows.
        var tip = UiKit.Box(arrow, "Tip", new Vector2(0f, -4f), new Vector2(26f, 26f), palette.Text);
        tip.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        UiKit.Box(arrow, "Stem", new Vector2(0f, 12f), new Vector2(34f, 22f), palette.Text, 8f);
        return arrow.rectTransform;
    }

    /// <summary>A right-pointing chevron of two turned bars.</summary>
    private static void Chevron(GameObject card, Vector2 position, Color color)
    {
        var node = UiKit.Node(card, "Chevron");
        UiKit.Place(node.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(48f, 60f));
        // The bars lean towards each other: their right ends both come out near x = 14.6, within
        // about 1 unit of the middle line, and the 12 unit thickness closes the joint.
        var upper = UiKit.Box(node, "Upper", new Vector2(0f, 11f), new Vector2(38f, 12f), color);
        upper.rectTransform.localEulerAngles = new Vector3(0f, 0f, -40f);
        var lower = UiKit.Box(node, "Lower", new Vector2(0f, -11f), new Vector2(38f, 12f), color);
        lower.rectTransform.localEulerAngles = new Vector3(0f, 0f, 40f);
    }

    private static void PlayIcon(GameObject face, Vector2 position)
    {
        var icon = UiKit.Box(face, "Video", position, new Vector2(64f, 46f), Color.white.WithAlpha(0.95f), 12f);
        var mark = UiKit.Box(icon.gameObject, "Play", new Vector2(-3f, 0f), new Vector2(18f, 18f), Go);
        mark.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        // Must be drawn last: it covers the turned square from its left corner up to x = -5,
        // leaving a triangle that points right to about 9.7. Its white has to match the icon's, or
        // the cover would show.
        UiKit.Box(icon.gameObject, "Cut", new Vector2(-12f, 0f), new Vector2(14f, 30f), Color.white);
    }

    /// <summary>A coral badge with a white bar on the tile's upper right corner: this value leaves.</summary>
    private static void RetiredBadge(GameObject face)
    {
        var badge = UiKit.Node(face, "Retired");
        var rt = badge.rectTransform;
        // Anchored to the face's corner, so the badge stays there whatever size the tile has. Its
        // centre is 8 inside both edges and it is 52 wide, so it overhangs the tile by 18.
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(-8f, -8f);
        rt.sizeDelta = new Vector2(52f, 52f);
        var disc = UiKit.Fill(badge, "Disc", Coral, 26f);
        disc.raycastTarget = false;
        disc.outlineWidth = 4f;
        disc.outlineColor = Color.white;
        UiKit.Box(badge, "Bar", Vector2.Zero, new Vector2(26f, 8f), Color.white, 4f);
    }

    /// <summary>A pill with a darker lip under its face and a bold white label.</summary>
    private static Button Pill(GameObject parent, string name, string label, Color color, Vector2 position, Vector2 size, out Text text)
    {
        // The label is handed out as well, so callers can shift it to make room for an icon or a
        // price.
        var button = UiKit.LipPill(parent, name, color, position, size, 0.8f, out var face);
        text = UiKit.Label(face.gameObject, "Text", label, 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        text.characterSpacing = 1f;
        return button;
    }

    private static Button SoftPill(GameObject parent, string name, string label, Vector2 position, ThemePalette palette)
    {
        var size = new Vector2(300f, 76f);
        var button = UiKit.PillButton(parent, name, label, palette.Raised, size, 32);
        // Placed afterwards because PillButton takes a size but no position. The label is then
        // looked up by name to give it the softer text colour, and keeps its own colour if no such
        // child is found.
        button.gameObject.rectTransform.anchoredPosition = position;
        var text = button.gameObject.Find("Text")?.GetComponent<Text>();
        if (text is not null) text.color = palette.TextSoft;
        return button;
    }
}

/// <summary>Turns the shine's rays slowly while the dialog is up and lets the sparks fly once the new value has arrived.</summary>
public sealed class MilestoneShine : Component
{
    public const float TurnSeconds = 14f;
    /// <summary>
    /// Longer than the 0.28 second pop of the card, so the burst does not go off while the card is
    /// still growing.
    /// </summary>
    public const float SparksDelay = 0.55f;

    public RectTransform? rays;
    public UIParticleSystem? sparks;

    protected override void Start()
    {
        // Restarting jumps from 360 back to 0 degrees, which is the same pose, and linear easing
        // keeps the speed constant, so the loop has no visible seam.
        if (rays is not null) rays.RotateZ(360f, TurnSeconds).From(0f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var s = sparks;
        // The sequence is only a delay and a callback and animates nothing itself, so it is given
        // this object as its target explicitly. With no sparks assigned it is not created.
        if (s is not null) Tween.Sequence().AppendInterval(SparksDelay).AppendCallback(s.Play).SetTarget(gameObject);
        var pulse = gameObject.rectTransform;
        // Scales the whole shine, glow and rays together, between 0.94 and 1.06. Yoyo runs it back
        // the same way, 1.2 seconds each, so the size never jumps.
        pulse.Scale(1.06f, 1.2f).From(new Vector3(0.94f, 0.94f, 1f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
