/*
 * Builds a vertically scrolling column of cards on one canvas and opens dialogs and toasts on a
 * second, so they stay put while the page scrolls. Build is the way in: it creates both canvases
 * and runs BuildPage, which sets up the scroll page and then fills one fixed-height Section per
 * topic. The fill methods place most children through At, in coordinates measured from the card's
 * top centre, so a card's height and the positions inside it must be changed together. The looping
 * samples start their tweens while being built. The toast and its counter are the state that
 * changes afterwards.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The engine's own visual test, laid out as a UI kit sheet: every widget, text sizes and alignments, both
/// scroll directions, layout groups, an input field, a canvas-group fade, a mask, a stretched line, every ease
/// as a looping dot, and buttons that open a message box and a toast. Builds on canvases only; any host draws it.
/// </summary>
public sealed class GalleryScene
{
    private const float CardWidth = 680f;
    /// <summary>
    /// Width for content inside a card: 680 less 30 on either side.
    /// </summary>
    private const float Inner = 620f;

    /// <summary>
    /// Kept between calls so that ShowToast can reuse one toast object.
    /// </summary>
    private MessageManager? toast;
    private int toastCount;

    private GalleryScene(Canvas canvas, Canvas floatCanvas)
    {
        Canvas = canvas;
        FloatCanvas = floatCanvas;
    }

    public Canvas Canvas { get; }
    public Canvas FloatCanvas { get; }
    /// <summary>
    /// Null until BuildPage assigns it, as are the two buttons until Dialogs runs. The constructor
    /// is private and Build finishes the page before returning, so callers of Build receive them
    /// set.
    /// </summary>
    public ScrollRect Page { get; private set; } = null!;
    public Button MessageBoxButton { get; private set; } = null!;
    public Button ToastButton { get; private set; } = null!;

    /// <summary>Builds the gallery in the current world. With an asset loader the nine-slice sample gets a generated texture.</summary>
    public static GalleryScene Build(IAssetLoader? assets = null)
    {
        Templates.Register();
        var scene = new GalleryScene(ShellScene.NewCanvas("GalleryCanvas", 0), ShellScene.NewCanvas("GalleryFloatCanvas", 10));
        scene.BuildPage(assets);
        return scene;
    }

    public void ShowToast(string text)
    {
        // A new toast is opened when IsNone says there is no usable one; otherwise the existing
        // one shows the new text.
        toast = Component.IsNone(toast) ? UIManager.OpenDialog<MessageManager>(FloatCanvas.gameObject.rectTransform, "MessageManager") : toast;
        toast?.Show(text);
    }

    private void BuildPage(IAssetLoader? assets)
    {
        var root = Canvas.gameObject;
        // Not a raycast target, so pointer input is left to the page in front of it.
        UiKit.Fill(root, "Background", UiKit.Night).raycastTarget = false;

        var viewport = UiKit.Node(root, "Page");
        UiKit.Stretch(viewport.rectTransform);
        viewport.AddComponent<RectMask2D>();
        // An invisible image gives the viewport a surface for pointer hits, so a drag that starts
        // in a gap between cards can still scroll the page.
        viewport.AddComponent<Image>().color = Color.clear;
        var content = UiKit.Node(viewport, "Content");
        var crt = content.rectTransform;
        // Anchored across the top edge with the pivot at the top: the width follows the viewport,
        // and a change of height extends the content downwards while its top stays in place.
        crt.anchorMin = new Vector2(0f, 1f);
        crt.anchorMax = new Vector2(1f, 1f);
        crt.pivot = new Vector2(0.5f, 1f);
        // A starting height that the size fitter below replaces. Header and cards, as sized here,
        // add up to 2940; eight gaps of 28 and padding of 40 + 80 bring the column to 3284.
        crt.sizeDelta = new Vector2(0f, 2800f);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        column.spacing = 28f;
        column.padding = new RectOffset(0, 0, 40, 80);
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Page = viewport.AddComponent<ScrollRect>();
        Page.content = crt;
        Page.viewport = viewport.rectTransform;
        Page.horizontal = false;
        Page.inertia = true;

        // The layout group stacks children in creation order, so the order of these calls is the
        // order on the page.
        Header(content);
        Images(Section(content, "Images", 250f), assets);
        Texts(Section(content, "Text", 380f));
        Controls(Section(content, "Buttons and toggles", 300f));
        Scrolls(Section(content, "Scroll views", 400f));
        Layouts(Section(content, "Layout groups", 270f));
        Effects(Section(content, "Input, fade, mask and line", 320f));
        // Room for 16 rows of 36 plus 120 for the heading and margins, 696 in all. Eases uses the
        // same 16 and 36, so change them together.
        Eases(Section(content, "Eases", 120f + 16 * 36f));
        Dialogs(Section(content, "Dialogs", 200f));
    }

    private static void Header(GameObject content)
    {
        var header = UiKit.Node(content, "Header");
        // The header shares the cards' width, so its left edge lines up with theirs.
        header.rectTransform.sizeDelta = new Vector2(CardWidth, 124f);
        var title = UiKit.Label(header, "Title", "Zarvo UI Kit", 60, Color.white, TextAnchor.UpperLeft, bold: true);
        title.rectTransform.offsetMin = new Vector2(10f, 0f);
        var subtitle = UiKit.Label(header, "Subtitle", "Widgets, type and motion at 720 × 1280", 26, UiKit.Grey, TextAnchor.LowerLeft);
        // Raising the lower edge by 20 lifts this bottom-aligned line; the 12 is its left indent.
        subtitle.rectTransform.offsetMin = new Vector2(12f, 20f);
    }

    /// <summary>A white card with a section title; returns the body to fill (origin at its top centre via <see cref="At"/>).</summary>
    private static GameObject Section(GameObject content, string title, float height)
    {
        // The position is left at zero because the page's layout group places the card.
        var body = UiKit.Card(content, title, Vector2.Zero, new Vector2(CardWidth, height), UiKit.Paper, 32f);
        // Lets a drag on bare card area fall through to the viewport behind, which scrolls the
        // page.
        body.raycastTarget = false;
        var label = UiKit.Label(body.gameObject, "Heading", title, 30, UiKit.Ink, TextAnchor.MiddleLeft, bold: true);
        // Centred 44 down and 44 high, the heading takes up 22 to 66 from the card's top, so card
        // content has to start below 66.
        At(label.gameObject, 0f, 44f, new Vector2(Inner, 44f));
        return body.gameObject;
    }

    /// <summary>Places an object by its centre, x from the card's centre line and y down from its top.</summary>
    private static RectTransform At(GameObject go, float x, float yFromTop, Vector2 size) =>
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 1f), new Vector2(x, -yFromTop), size);

    private static Text Caption(GameObject parent, string text, float x, float y, float width = 140f, int size = 22)
    {
        var label = UiKit.Label(parent, "Caption", text, size, UiKit.InkSoft);
        At(label.gameObject, x, y, new Vector2(width, 30f));
        return label;
    }

    private static void Images(GameObject card, IAssetLoader? assets)
    {
        var plain = UiKit.Box(card, "Plain", Vector2.Zero, new Vector2(120f, 120f), UiKit.Teal);
        // At replaces the zero position given to Box. A centre at 130 with a height of 120 spans
        // 70 to 190; the caption at 215 spans 200 to 230, inside the card's 250.
        At(plain.gameObject, -230f, 130f, plain.rectTransform.sizeDelta);
        Caption(card, "Plain", -230f, 215f);

        var rounded = UiKit.Box(card, "Rounded", Vector2.Zero, new Vector2(120f, 120f), UiKit.Coral, 28f);
        At(rounded.gameObject, -77f, 130f, rounded.rectTransform.sizeDelta);
        Caption(card, "Rounded", -77f, 215f);

        // A radius of 60 is half the side of 120, so the shape is a circle; with the centre
        // unfilled, the outline of 8 remains as a ring.
        var outline = UiKit.Box(card, "Outline", Vector2.Zero, new Vector2(120f, 120f), UiKit.Violet, 60f);
        outline.fillCenter = false;
        outline.outlineWidth = 8f;
        outline.outlineColor = UiKit.Violet;
        At(outline.gameObject, 77f, 130f, outline.rectTransform.sizeDelta);
        Caption(card, "Outline", 77f, 215f);

        var sliced = UiKit.Box(card, "NineSlice", Vector2.Zero, new Vector2(150f, 110f), Color.white, 0f);
        if (assets is not null)
        {
            // The sprite border of 8 is wider than the painted frame of 6, so the whole frame lies
            // in the part that is not stretched across the middle. Of the 24 pixels, the central 8
            // stretch.
            sliced.sprite = new Sprite(assets.CreateTexture(24, 24, FramePixels(24, 6)), border: new Vector4(8f, 8f, 8f, 8f)) { name = "frame" };
            sliced.type = Image.Type.Sliced;
        }
        else
        {
            // Without a loader no texture can be made, so a rounded box with an outline takes the
            // same place.
            sliced.color = UiKit.Sun;
            sliced.cornerRadius = 16f;
            sliced.outlineWidth = 6f;
            sliced.outlineColor = UiKit.Ink;
        }
        At(sliced.gameObject, 230f, 130f, sliced.rectTransform.sizeDelta);
        Caption(card, "Nine-slice", 230f, 215f);
    }

    /// <summary>A square frame: a gold border of the given width around a cream centre, as RGBA bytes.</summary>
    private static byte[] FramePixels(int size, int border)
    {
        // Four bytes per pixel, row after row: 24 × 24 × 4 gives 2304 bytes.
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // With size 24 and border 6, columns and rows 0 to 5 and 18 to 23 are frame, and 6
                // to 17 are centre.
                var edge = x < border || y < border || x >= size - border || y >= size - border;
                // Offset of the pixel's first byte: x 1, y 2 at size 24 gives (48 + 1) × 4 = 196.
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = edge ? ((byte)255, (byte)180, (byte)60, (byte)255) : ((byte)255, (byte)246, (byte)225, (byte)255);
            }
        return pixels;
    }

    private static void Texts(GameObject card)
    {
        int[] sizes = { 20, 28, 40, 56 };
        for (var i = 0; i < sizes.Length; i++)
        {
            var sample = UiKit.Label(card, "Size" + sizes[i], "Aa", sizes[i], UiKit.Ink, TextAnchor.LowerCenter, bold: i == 3);
            // Centres fall at -230, -77, 76 and 229. The boxes are equal and the text sits at
            // their lower edge, so the sizes can be compared from a common bottom line.
            At(sample.gameObject, -230f + i * 153f, 110f, new Vector2(140f, 70f));
            Caption(card, sizes[i] + " px", -230f + i * 153f, 165f);
        }
        (TextAnchor anchor, string name)[] alignments = { (TextAnchor.MiddleLeft, "Left"), (TextAnchor.MiddleCenter, "Centre"), (TextAnchor.MiddleRight, "Right") };
        for (var i = 0; i < alignments.Length; i++)
        {
            var box = UiKit.Box(card, "Align" + alignments[i].name, Vector2.Zero, Vector2.Zero, UiKit.PaperDim, 14f);
            // Boxes of 190 placed 205 apart leave gaps of 15.
            At(box.gameObject, -205f + i * 205f, 235f, new Vector2(190f, 64f));
            var text = UiKit.Label(box.gameObject, "Text", alignments[i].name, 26, UiKit.Ink, alignments[i].anchor);
            // On a label stretched over its box, -28 takes 14 off either side, so left and right
            // text keeps clear of the rounded corners, whose radius is also 14.
            text.rectTransform.sizeDelta = new Vector2(-28f, 0f);
        }
        // Holds characters outside plain ASCII, so glyphs missing from the font show up here.
        var special = UiKit.Label(card, "Special", "∞  Café · Müller · Ñandú · Łódź · Þór", 30, UiKit.Ink, TextAnchor.MiddleCenter);
        At(special.gameObject, 0f, 320f, new Vector2(Inner, 50f));
    }

    private static void Controls(GameObject card)
    {
        var normal = UiKit.PillButton(card, "Normal", "Normal", UiKit.Teal, new Vector2(190f, 84f), 30);
        At(normal.gameObject, -205f, 115f, normal.rectTransform.sizeDelta);
        var pressed = UiKit.PillButton(card, "Pressed", "Pressed", UiKit.Teal, new Vector2(190f, 84f), 30);
        // Shows the pressed look permanently: without a transition the button's state does not
        // tint over the colour set by hand on the next line.
        pressed.transition = Selectable.Transition.None;
        pressed.GetComponent<Image>()!.color = Color.Lerp(UiKit.Teal, Color.black, 0.2f);
        // Drawn at 94% of the normal button, about 179 × 79, to imitate the shrink of a press.
        At(pressed.gameObject, 0f, 115f, new Vector2(190f * 0.94f, 84f * 0.94f));
        var disabled = UiKit.PillButton(card, "Disabled", "Disabled", UiKit.Teal, new Vector2(190f, 84f), 30);
        disabled.interactable = false;
        // Turned off as well, so the disabled state adds no tint to the grey chosen here.
        disabled.transition = Selectable.Transition.None;
        disabled.GetComponent<Image>()!.color = UiKit.PaperDim;
        // Relies on PillButton having created a Text child and an Image; the ! operators would
        // turn a missing one into a null reference exception.
        disabled.gameObject.GetComponentInChildren<Text>()!.color = UiKit.Grey;
        At(disabled.gameObject, 205f, 115f, disabled.rectTransform.sizeDelta);

        Switch(card, "Sound", -150f, 225f, true);
        Switch(card, "Vibration", 160f, 225f, false);
    }

    private static Toggle Switch(GameObject card, string label, float x, float y, bool on)
    {
        var row = UiKit.Node(card, "Toggle" + label);
        At(row, x, y, new Vector2(280f, 64f));
        var text = UiKit.Label(row, "Label", label, 28, UiKit.Ink, TextAnchor.MiddleLeft);
        text.raycastTarget = false;
        var track = UiKit.Box(row, "Track", Vector2.Zero, Vector2.Zero, UiKit.Grey, 30f);
        // Anchored to the row's right edge with its centre 52 inwards, half its width of 104, so
        // the track ends flush with the row.
        UiKit.Place(track.rectTransform, new Vector2(1f, 0.5f), new Vector2(-52f, 0f), new Vector2(104f, 60f));
        // The track takes the presses because the Toggle sits on it; the "On" fill above it is
        // taken out of hit testing.
        track.raycastTarget = true;
        var onLook = UiKit.Fill(track.gameObject, "On", UiKit.Teal, 30f);
        onLook.raycastTarget = false;
        // At ±22 the knob of 48 stops 6 short of the track's end (52 - 22 - 24), the same gap it
        // has above and below in a height of 60.
        var knob = UiKit.Box(track.gameObject, "Knob", new Vector2(on ? 22f : -22f, 0f), new Vector2(48f, 48f), Color.white, 24f);
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.transition = Selectable.Transition.None;
        toggle.graphic = onLook;
        // Set before the listener is added, so the starting state plays no slide; the knob was
        // already created on the matching side.
        toggle.isOn = on;
        toggle.onValueChanged.AddListener(isOn => knob.rectTransform.AnchorPosX(isOn ? 22f : -22f, 0.15f).SetEase(Ease.OutCubic));
        return toggle;
    }

    private static void Scrolls(GameObject card)
    {
        Caption(card, "Horizontal", -250f, 80f, 120f);
        var strip = ScrollView(card, "Horizontal", 150f, new Vector2(Inner, 120f), horizontal: true);
        // ScrollView sets content before it returns, which is what the ! relies on.
        var row = strip.content!.gameObject;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.childAlignment = TextAnchor.MiddleLeft;
        // Widens the content to its tiles: 12 × 100 plus 11 gaps of 12 plus 20 of padding is 1352,
        // against a viewport of 620, so there is something to scroll.
        row.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 1; i <= 12; i++)
        {
            var tile = UiKit.Box(row, "Tile" + i, Vector2.Zero, new Vector2(100f, 100f), Color.Lerp(UiKit.Sun, UiKit.Coral, (i - 1) / 11f), 20f);
            tile.raycastTarget = true;
            UiKit.Label(tile.gameObject, "Value", CalculatorZarvo.DisplayStr(i), i > 9 ? 28 : 34, Color.white, TextAnchor.MiddleCenter, bold: true);
        }

        Caption(card, "Vertical", -258f, 235f, 120f);
        var list = ScrollView(card, "Vertical", 315f, new Vector2(Inner, 130f), horizontal: false);
        var column = list.content!.gameObject;
        var v = column.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6f;
        // The group sets the width of the rows, while they keep their height of 46. Twelve rows
        // and 11 gaps of 6 come to 618 in a viewport 130 high.
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        column.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 1; i <= 12; i++)
        {
            var item = UiKit.Box(column, "Row" + i, Vector2.Zero, new Vector2(Inner, 46f), i % 2 == 0 ? UiKit.PaperDim : Color.white, 10f);
            item.raycastTarget = true;
            var text = UiKit.Label(item.gameObject, "Text", "Daily reward · day " + i, 24, UiKit.Ink, TextAnchor.MiddleLeft);
            text.rectTransform.offsetMin = new Vector2(18f, 0f);
        }
    }

    /// <summary>
    /// Returns a clipped viewport with empty content. The caller must add a layout group and a size
    /// fitter to that content, since its length along the scroll axis starts at zero.
    /// </summary>
    private static ScrollRect ScrollView(GameObject card, string name, float y, Vector2 size, bool horizontal)
    {
        var viewport = UiKit.Box(card, name, Vector2.Zero, Vector2.Zero, UiKit.PaperDim, 18f);
        At(viewport.gameObject, 0f, y, size);
        viewport.raycastTarget = true;
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UiKit.Node(viewport.gameObject, "Content");
        var rt = content.rectTransform;
        // Content is pinned to the edge where reading starts: horizontal content to the left at
        // full height, vertical content to the top at full width. The pivot sits on the same edge,
        // so growth runs away from it.
        rt.anchorMin = horizontal ? Vector2.Zero : new Vector2(0f, 1f);
        rt.anchorMax = horizontal ? new Vector2(0f, 1f) : Vector2.One;
        rt.pivot = horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
        // Zero means "same as the viewport" on the stretched axis and no length on the other,
        // until the fitter sets it.
        rt.sizeDelta = Vector2.Zero;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = rt;
        scroll.viewport = viewport.rectTransform;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.inertia = true;
        return scroll;
    }

    private static void Layouts(GameObject card)
    {
        var grid = UiKit.Node(card, "Grid");
        At(grid, -130f, 160f, new Vector2(330f, 170f));
        var g = grid.AddComponent<GridLayoutGroup>();
        // Four cells of 74 and three gaps of 10 take 326 of the grid's 330; two rows take 158 of
        // 170. The cells are created with zero size because the group sizes them.
        g.cellSize = new Vector2(74f, 74f);
        g.spacing = new Vector2(10f, 10f);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 4;
        for (var i = 0; i < 8; i++)
        {
            var cell = UiKit.Box(grid, "Cell" + i, Vector2.Zero, Vector2.Zero, Color.Lerp(UiKit.Teal, UiKit.Violet, i / 7f), 16f);
            UiKit.Label(cell.gameObject, "Value", CalculatorZarvo.DisplayStr(i + 1), 26, Color.white, TextAnchor.MiddleCenter, bold: true);
        }

        var stack = UiKit.Node(card, "Stack");
        At(stack, 185f, 160f, new Vector2(230f, 170f));
        var v = stack.AddComponent<VerticalLayoutGroup>();
        v.spacing = 12f;
        // Control and expansion on both axes make the bars share the stack: (170 - 2 × 12) / 3
        // gives about 48.7 each in height.
        v.childControlWidth = true;
        v.childControlHeight = true;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = true;
        float[] fills = { 0.9f, 0.6f, 0.35f };
        foreach (var f in fills)
        {
            var bar = UiKit.Box(stack, "Bar", Vector2.Zero, Vector2.Zero, UiKit.PaperDim, 20f);
            var fill = UiKit.Fill(bar.gameObject, "Fill", UiKit.Teal, 20f);
            fill.raycastTarget = false;
            // The fill's width is an anchor fraction, so it follows whatever width the layout
            // later gives the bar: 0.6 of 230 is 138.
            fill.rectTransform.anchorMax = new Vector2(f, 1f);
        }
    }

    private static void Effects(GameObject card)
    {
        var field = UiKit.Box(card, "InputField", Vector2.Zero, Vector2.Zero, UiKit.PaperDim, 18f);
        At(field.gameObject, -120f, 110f, new Vector2(380f, 72f));
        field.raycastTarget = true;
        field.outlineWidth = 2f;
        field.outlineColor = UiKit.Grey;
        var typed = UiKit.Label(field.gameObject, "Text", "", 28, UiKit.Ink, TextAnchor.MiddleLeft);
        typed.rectTransform.offsetMin = new Vector2(22f, 0f);
        var hint = UiKit.Label(field.gameObject, "Placeholder", "Your name", 28, UiKit.Grey, TextAnchor.MiddleLeft);
        hint.rectTransform.offsetMin = new Vector2(22f, 0f);
        var input = field.gameObject.AddComponent<InputField>();
        // The typed text and the hint are separate labels with the same left inset of 22, so
        // typing begins where the hint stood.
        input.textComponent = typed;
        input.placeholder = hint;
        input.characterLimit = 16;

        var fading = UiKit.Box(card, "CanvasGroupFade", Vector2.Zero, Vector2.Zero, UiKit.Violet, 18f);
        At(fading.gameObject, 200f, 110f, new Vector2(200f, 72f));
        UiKit.Label(fading.gameObject, "Text", "Fading", 28, Color.white, TextAnchor.MiddleCenter, bold: true);
        var group = fading.gameObject.AddComponent<CanvasGroup>();
        // Fades to 0.15 in 1.2 seconds and back again without end. The tween runs on the group, so
        // the label fades together with its box.
        group.Fade(0.15f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var window = UiKit.Box(card, "Mask", Vector2.Zero, Vector2.Zero, UiKit.Night, 18f);
        At(window.gameObject, -120f, 215f, new Vector2(380f, 90f));
        window.gameObject.AddComponent<RectMask2D>();
        var stripe = UiKit.Node(window.gameObject, "Stripes");
        // Wider than its window on purpose: the 720 strip moves 170 either way, and 360 - 170 =
        // 190 is half the window's 380. At both extremes its end just meets the window's edge, so
        // no empty background shows. Keep the three numbers in step.
        UiKit.Place(stripe.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 60f));
        var stripes = stripe.AddComponent<HorizontalLayoutGroup>();
        stripes.spacing = 14f;
        stripes.childControlWidth = true;
        stripes.childControlHeight = true;
        stripes.childForceExpandHeight = true;
        stripes.childForceExpandWidth = true;
        for (var i = 0; i < 8; i++) UiKit.Box(stripe, "Stripe", Vector2.Zero, Vector2.Zero, i % 2 == 0 ? UiKit.Sun : UiKit.Coral, 12f);
        stripe.rectTransform.AnchorPosX(-170f, 2f).From(170f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Caption(card, "clipped to its window", 200f, 215f, 220f);

        var holder = UiKit.Node(card, "StretchedLine");
        // Stretched along the card's bottom edge: 30 in from the sides and from 30 to 40 above the
        // bottom, so 10 high.
        holder.rectTransform.anchorMin = new Vector2(0f, 0f);
        holder.rectTransform.anchorMax = new Vector2(1f, 0f);
        holder.rectTransform.offsetMin = new Vector2(30f, 30f);
        holder.rectTransform.offsetMax = new Vector2(-30f, 40f);
        var line = holder.AddComponent<Line>();
        line.color = UiKit.Teal;
        line.thickness = 6f;
        // Read after the anchors and offsets are set, since they determine it. On a card 680 wide
        // the rect is 620 wide. The end points are copied once, so the line does not follow a
        // later resize.
        var rect = holder.rectTransform.rect;
        line.startPoint = new Vector2(rect.xMin, 0f);
        line.endPoint = new Vector2(rect.xMax, 0f);
    }

    private static void Eases(GameObject card)
    {
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < eases.Length; i++)
        {
            // The first 16 eases go left and the rest right: index 17 lands in the right column,
            // row 1, at y 131. The layout has room for 32; a further one would need another column
            // or more rows.
            var column = i < 16 ? 0 : 1;
            var rowIndex = i % 16;
            var x = column == 0 ? -160f : 160f;
            var y = 95f + rowIndex * 36f;
            var name = UiKit.Label(card, eases[i].ToString(), eases[i].ToString(), 20, UiKit.InkSoft, TextAnchor.MiddleLeft);
            // Around x, the name covers x - 145 to x - 15 and the track x to x + 150, so they do
            // not overlap.
            At(name.gameObject, x - 80f, y, new Vector2(130f, 30f));
            var track = UiKit.Box(card, "Track", Vector2.Zero, Vector2.Zero, UiKit.PaperDim, 3f);
            At(track.gameObject, x + 75f, y, new Vector2(150f, 6f));
            var dot = UiKit.Box(track.gameObject, "Dot", new Vector2(-75f, 0f), new Vector2(18f, 18f), UiKit.Teal, 9f);
            // Starts at -75 and ends at 75, the two ends of the 150 track. Restart jumps back
            // instead of reversing, so the curve is seen in its forward direction on each pass.
            dot.rectTransform.AnchorPosX(75f, 1.6f).SetEase(eases[i]).SetLoops(-1, LoopType.Restart);
        }
    }

    /// <summary>
    /// An instance method, unlike the other card fillers, because it stores the buttons for callers
    /// and its handlers use the toast state and FloatCanvas.
    /// </summary>
    private void Dialogs(GameObject card)
    {
        MessageBoxButton = UiKit.PillButton(card, "MessageBox", "Message box", UiKit.Teal, new Vector2(270f, 90f), 32);
        At(MessageBoxButton.gameObject, -150f, 125f, MessageBoxButton.rectTransform.sizeDelta);
        MessageBoxButton.onClick.AddListener(OpenMessageBox);
        ToastButton = UiKit.PillButton(card, "Toast", "Toast", UiKit.Violet, new Vector2(270f, 90f), 32);
        At(ToastButton.gameObject, 150f, 125f, ToastButton.rectTransform.sizeDelta);
        // The counter is raised before the test, so the first press gives 1, odd, and the first
        // text; the second press gives the other, and so on in turn.
        ToastButton.onClick.AddListener(() => ShowToast(++toastCount % 2 == 1 ? "NOT ENOUGH DIAMOND" : "Saved · best tile 2048"));
    }

    /// <summary>
    /// Either answer reports back through ShowToast, so both outcomes of the box can be seen on
    /// screen.
    /// </summary>
    private void OpenMessageBox() =>
        VekCommonMsgDialog.Show("Start over?", "The board is cleared. Your diamonds and best tile stay with you.",
            () => ShowToast("Confirmed"), () => ShowToast("Cancelled"), FloatCanvas.gameObject.rectTransform);
}
