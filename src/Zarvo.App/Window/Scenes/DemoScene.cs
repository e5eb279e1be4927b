/*
 * Builds the demo splash in one pass of Build and leaves all later movement to the tweens and
 * components attached on the way. Each section has its own Build method, and their order is also
 * the drawing order, later objects lying over earlier ones. Positions are written in sketch
 * pixels, which Place and PlaceCentred turn into canvas units; other sizes are multiplied by K by
 * hand. Sway must follow placing, because it swings around the position it finds. The toast is
 * made before the buttons, whose click handlers hold on to it. The Generate methods compute the
 * textures and the pop sound in memory.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.EventSystems;
using Zarvo.Engine.UI;

namespace Zarvo.App;

/// <summary>
/// The splash of `--scene demo`, a showcase of the engine's widgets that start-up never opens. On one canvas: a
/// gradient, soft glows and spinning confetti, the title, a small board of bobbing blocks linked by a chain, two
/// buttons and a looping loading bar. Everything moves by tweens; pressing a block pops, a drag leaves a fading trail, the buttons show a toast and
/// the back key twice quits. The layout is sketched on a 540 x 960 portrait and kept whole at any window size.
/// </summary>
public static class DemoScene
{
    // One sketch pixel in canvas units (the canvas is 720 x 1280).
    private const float K = 720f / 540f;
    /// <summary>
    /// Sketch pixels, like the two values below: three blocks and two gaps make the board 368 wide,
    /// which leaves a margin of 86 on either side of the 540.
    /// </summary>
    private const float BlockSize = 112f, BlockGap = 16f, BoardTop = 262f;
    private const float BoardWidth = 3 * BlockSize + 2 * BlockGap;
    private const float BoardLeft = (540f - BoardWidth) / 2f;

    internal static readonly Color Ink = Color.FromRgba(24, 20, 48);
    internal static readonly Color Muted = Color.FromRgba(190, 184, 230);
    internal static readonly Color Gold = Color.FromRgba(255, 200, 87);
    private static readonly Color Glow = Color.FromRgba(160, 100, 255);
    private static readonly Color Glow2 = Color.FromRgba(40, 170, 255);
    private static readonly Color TopColor = Color.FromRgba(58, 33, 110);
    private static readonly Color BottomColor = Color.FromRgba(14, 18, 44);

    /// <summary>
    /// One label per cell of the 3 x 3 board, row by row. The count also sets how many blocks are
    /// built, so BlockColors needs at least as many entries.
    /// </summary>
    private static readonly string[] Labels = { "2", "4", "8", "16", "128", "1K", "16K", "512K", "∞" };

    /// <summary>
    /// Blocks index this directly by cell, while the confetti wraps around it with a modulo.
    /// </summary>
    private static readonly Color[] BlockColors =
    {
        Color.FromRgba(255, 122, 89), Color.FromRgba(255, 170, 64), Color.FromRgba(123, 211, 137),
        Color.FromRgba(46, 196, 182), Color.FromRgba(58, 134, 255), Color.FromRgba(108, 99, 255),
        Color.FromRgba(196, 85, 240), Color.FromRgba(255, 77, 148), Color.FromRgba(255, 209, 102),
    };

    // The chain drawn over the board: cells linked in this order.
    private static readonly int[] Chain = { 0, 1, 2, 5 };

    public static void Build(SceneContext context)
    {
        var root = new GameObject("Splash");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720f, 1280f);
        // Expand lets the canvas grow past the reference size in one direction but not shrink
        // below it, so the 720 x 1280 frame fits whole in a window of any shape.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;

        // The 1 x 256 gradient is stretched over the window. The tint goes back to white
        // afterwards because it multiplies the sprite, and BottomColor would darken the gradient.
        var background = Stretch(Picture(root, "Background", BottomColor));
        background.sprite = new Sprite(context.Assets.CreateTexture(1, 256, GenerateGradient(256)));
        background.color = Color.white;

        // The sketch's frame, centred; the background and the effects layer cover the whole window around it.
        var frame = new GameObject("Frame", root);
        // This is 540 x 960 sketch pixels times K. Place and PlaceCentred measure from the
        // parent's top-left corner, so sketch coordinates hold only in a parent of this size and
        // position.
        frame.rectTransform.sizeDelta = new Vector2(720f, 1280f);

        BuildGlows(frame);
        BuildConfetti(frame);
        BuildTitle(frame);
        BuildBoard(frame, context);
        var toast = BuildToast(frame);
        BuildButtons(frame, toast);
        BuildLoading(frame);
        var version = Caption(frame, "Version", $"v{Application.version}  •  Français  •  Español  •  Čeština", 17, Muted.WithAlpha(0.55f));
        Place(version.gameObject, 0, 930, 540, 17);

        var effects = new GameObject("PointerEffects", root);
        Stretch(effects.rectTransform);
        effects.AddComponent<PointerTrail>();
        root.AddComponent<BackToQuit>().toast = toast;
    }

    private static void BuildGlows(GameObject frame)
    {
        // The radii run from 40 to 40 + 13 * 16 = 248 sketch pixels. All 14 circles overlap in the
        // middle, where an alpha of 0.018 each adds up to about 22%, while the rim has a single
        // layer.
        var first = GlowCluster(frame, "GlowTop", 130, 190, 40, 16, Glow.WithAlpha(0.018f));
        var second = GlowCluster(frame, "GlowBottom", 430, 790, 30, 14, Glow2.WithAlpha(0.014f));
        // Slow drifts: a full sway every 21 and 25 seconds.
        Sway(first, axis: 0, 20 * K, MathF.PI / 0.3f, phase: 0.25f);
        // With a negative amount and phase 0 the glow starts 16 sketch pixels above its place and
        // sinks first.
        Sway(second, axis: 1, -16 * K, MathF.PI / 0.25f, phase: 0f);
    }

    /// <summary>Stacked translucent circles fall off gently without a blur pass.</summary>
    private static RectTransform GlowCluster(GameObject frame, string name, float x, float y, float radius, float step, Color color)
    {
        var cluster = new GameObject(name, frame);
        // In a parent of zero size every anchor falls on the same point, so the circles share the
        // centre (x, y), and moving the cluster moves them together.
        PlaceCentred(cluster, x, y, 0, 0);
        for (var i = 0; i < 14; i++)
        {
            var r = (radius + i * step) * K;
            var circle = Picture(cluster, "Glow", color, r);
            // A side of twice the corner radius turns the square into a circle.
            circle.rectTransform.sizeDelta = new Vector2(2 * r, 2 * r);
        }
        return cluster.rectTransform;
    }

    private static void BuildConfetti(GameObject frame)
    {
        for (var i = 0; i < 10; i++)
        {
            // Five pieces stand on the left at x = 22 to 78 and five on the right at 430 to 510.
            // Both groups step down through y = 40 to 224, and the sizes cycle through 8, 11 and
            // 14.
            var x = i < 5 ? 22 + i * 14f : 430 + (i - 5) * 20f;
            var y = 40 + i % 5 * 46f;
            var size = 8 + i % 3 * 3f;
            var piece = Picture(frame, "Confetti", BlockColors[i % BlockColors.Length].WithAlpha(0.55f));
            PlaceCentred(piece.gameObject, x, y, size, size);
            var rt = piece.rectTransform;
            // 40 degrees a second, clockwise on screen (negative z in the y-up interface).
            rt.localEulerAngles = new Vector3(0, 0, -i * 36f);
            // The target lies a whole turn beyond the angle set above, so the piece looks the same
            // when the linear loop starts over and no jump shows.
            Tween.To(rt, static r => r.localEulerAngles.Z, static (r, v) => r.localEulerAngles = new Vector3(0, 0, v), -i * 36f - 360f, 9f)
                .SetEase(Ease.Linear).SetLoops(-1);
            // The two sways can run on one rectangle because each writes its own axis and keeps
            // the other. The phase differs per piece so they don't move in step; values above 1
            // wrap, as 9 / 6.3 = 1.43 acts like 0.43.
            Sway(rt, axis: 0, 10 * K, MathF.PI / 0.7f, phase: i / 6.3f);
            Sway(rt, axis: 1, -8 * K, MathF.PI / 1.1f, phase: i * 1.7f / 6.3f);
        }
    }

    private static void BuildTitle(GameObject frame)
    {
        // The holder carries the sway, so the shadow and the text inside it move as one.
        var title = new GameObject("Title", frame);
        Place(title, 0, 104, 540, 64);
        var shadow = Caption(title, "Shadow", "Zarvo Puzzle", 64, Color.black.WithAlpha(0.25f), bold: true);
        shadow.rectTransform.anchoredPosition = new Vector2(0, -4 * K);
        // The shadow needs the same letter spacing as the text, or its letters would drift away
        // from those above them.
        shadow.characterSpacing = K;
        Caption(title, "Text", "Zarvo Puzzle", 64, Color.white, bold: true).characterSpacing = K;
        Sway(title.rectTransform, axis: 1, -3 * K, MathF.PI / 1.6f, phase: 0.25f);

        var subtitle = Caption(frame, "Subtitle", "Link  •  Merge  •  Reach ∞", 24, Muted);
        Place(subtitle.gameObject, 0, 188, 540, 24);
    }

    private static void BuildBoard(GameObject frame, SceneContext context)
    {
        var panel = Picture(frame, "Panel", Color.white.WithAlpha(0.09f));
        // The border equals the corner radius of 16, so slicing keeps the corners undistorted and
        // stretches only the middle 16 pixels of the 48.
        panel.sprite = new Sprite(context.Assets.CreateTexture(48, 48, GenerateRoundedSquare(48, 16)), border: new Vector4(16, 16, 16, 16));
        panel.type = Image.Type.Sliced;
        // The panel reaches 18 sketch pixels beyond the blocks on each side. BoardWidth serves as
        // the height too, since the board is square.
        Place(panel.gameObject, BoardLeft - 18, BoardTop - 18, BoardWidth + 36, BoardWidth + 36);

        // Three layers of the frame's size, created from back to front. As they share one
        // coordinate space, a block's face, marks and label can use the same positions although
        // they have different parents.
        var cells = new GameObject("Cells", frame);
        Stretch(cells.rectTransform);
        var chain = new GameObject("Chain", frame);
        Stretch(chain.rectTransform);
        var labels = new GameObject("Labels", frame);
        Stretch(labels.rectTransform);

        // One sound is generated and shared by all blocks; each block only sets its own pitch.
        var pop = context.Audio.Load("pop", GeneratePop(44100), 44100);
        var blocks = new SplashBlock[Labels.Length];
        for (var i = 0; i < Labels.Length; i++) blocks[i] = BuildBlock(cells, labels, i, context.Audio, pop);

        // The chain runs between the blocks' faces and their numbers, as it does on the game board.
        var line = Color.white.WithAlpha(0.55f);
        for (var i = 0; i < Chain.Length; i++)
        {
            var block = blocks[Chain[i]];
            var ring = Picture(chain, "Ring", Color.white, 26 * K);
            ring.fillCenter = false;
            ring.outlineWidth = 3 * K;
            ring.outlineColor = Color.white.WithAlpha(0.85f);
            // The ring stands 4 sketch pixels outside the block on each side, and its radius of 26
            // is the block's 22 plus the same 4, which keeps the corners concentric.
            PlaceCentred(ring.gameObject, 0, 0, BlockSize + 8, BlockSize + 8);
            var dot = Picture(chain, "Dot", line, 20 * K);
            PlaceCentred(dot.gameObject, 0, 0, 40, 40);
            block.marks = new[] { ring.rectTransform, dot.rectTransform };
            // The first block of the chain has no predecessor, so four cells give three links.
            if (i == 0) continue;
            var link = new GameObject("Link", chain).AddComponent<Line>();
            // Its points are in the same place as the cells' positions: the frame's top-left corner.
            PlaceCentred(link.gameObject, 0, 0, 0, 0);
            link.color = line;
            link.thickness = 14 * K;
            // Both neighbours receive the same Line, the earlier block as outgoing and the later
            // one as incoming. At i = 3 it joins blocks 2 and 5.
            blocks[Chain[i - 1]].outgoing = link;
            block.incoming = link;
        }
        // A separate loop, so that the marks and both links of every chained block are assigned
        // before its Bob is first written.
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i].Bob = 0f;
            // sin(2.2 t + 0.8 i) as a yoyo between the extremes: a half period of InOutSine is half a sine wave.
            var half = MathF.PI / 2.2f;
            // The yoyo starts at its lowest point and follows -cos(2.2 t), so a quarter turn (pi /
            // 2) is added to make it a sine. Block 0 enters at 0.71 seconds, halfway up; block 8
            // comes to 3.62, which wraps at the full period of 2.86 to 0.77.
            var phase = (i * 0.8f + MathF.PI / 2f) / 2.2f % (2 * half);
            Tween.To(blocks[i], static b => b.Bob, static (b, v) => b.Bob = v, 4 * K, half)
                .From(-4 * K).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Goto(phase, andPlay: true);
        }
    }

    private static SplashBlock BuildBlock(GameObject cells, GameObject labels, int index, IAudioOutput audio, SoundHandle pop)
    {
        // Column is index % 3 and row is index / 3, with a step of 128. Index 5 is column 2, row
        // 1: x = 86 + 256 = 342 and y = 262 + 128 = 390.
        var x = BoardLeft + index % 3 * (BlockSize + BlockGap);
        var y = BoardTop + index / 3 * (BlockSize + BlockGap);
        var cell = new GameObject("Block " + Labels[index], cells);
        PlaceCentred(cell, x + BlockSize / 2, y + BlockSize / 2, BlockSize, BlockSize);
        var color = BlockColors[index];
        var radius = 22 * K;
        var shadow = Stretch(Picture(cell, "Shadow", Color.black.WithAlpha(0.28f), radius));
        // The offset has to come after Stretch, which resets the position to zero.
        shadow.rectTransform.anchoredPosition = new Vector2(0, -7 * K);
        Stretch(Picture(cell, "Side", Color.Lerp(color, Color.black, 0.18f), radius));
        var face = Stretch(Picture(cell, "Face", color, radius));
        // Raising the bottom edge of the face uncovers a 6 pixel strip of the darker side behind
        // it, which gives the block its thickness.
        face.rectTransform.offsetMin = new Vector2(0, 6 * K);
        // Picture turns raycasts off; the face is the one picture of the cell that turns them on
        // again, so it is what catches the press.
        face.raycastTarget = true;
        var shine = Picture(cell, "Shine", Color.white.WithAlpha(0.16f), radius * 0.7f);
        // Anchored along the top edge, the shine follows the block's width less 10 sketch pixels
        // on each side. It hangs 8 below the top and is 32% of the block high, about 36.
        shine.rectTransform.anchorMin = new Vector2(0, 1);
        shine.rectTransform.anchorMax = new Vector2(1, 1);
        shine.rectTransform.pivot = new Vector2(0.5f, 1);
        shine.rectTransform.anchoredPosition = new Vector2(0, -8 * K);
        shine.rectTransform.sizeDelta = new Vector2(-20 * K, BlockSize * 0.32f * K);

        var button = cell.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.pressedScale = 1.08f;
        // The pitch rises by 0.06 per block, from 1 for the first to 1.48 for the ninth.
        var press = cell.AddComponent<BlockPress>();
        (press.audio, press.sound, press.pitch) = (audio, pop, 1f + index * 0.06f);

        // The label lives in the layer above the chain and not under its cell, so it doesn't
        // inherit the cell's movement or scale. SplashBlock gets a reference to it below for that
        // reason.
        var label = new GameObject("Label " + Labels[index], labels);
        PlaceCentred(label, x + BlockSize / 2, y + BlockSize / 2 - 4, BlockSize, BlockSize);
        // Longer labels get smaller type to stay inside the block: "8" is 58, "16" is 52, "16K" is
        // 44 and "512K" is 38.
        var size = Labels[index].Length switch { 1 => 58, 2 => 52, 3 => 44, _ => 38 };
        var ink = index == Labels.Length - 1 ? Ink : Color.white;
        Caption(label, "Shadow", Labels[index], size, Color.black.WithAlpha(0.18f), bold: true).rectTransform.anchoredPosition = new Vector2(0, -3 * K);
        Caption(label, "Text", Labels[index], size, ink, bold: true);

        var block = cell.AddComponent<SplashBlock>();
        block.label = label.rectTransform;
        return block;
    }

    private static void BuildButtons(GameObject frame, Toast toast)
    {
        var playShadow = Picture(frame, "PlayShadow", Color.Lerp(Gold, Color.black, 0.35f), 37 * K);
        // The shadow's top is at 700 and the button's at 694, so 6 sketch pixels show below it. It
        // is a sibling and not a child, so it stays still while the pressed button shrinks.
        Place(playShadow.gameObject, 120, 700, 300, 74);
        var play = Picture(frame, "Play", Gold, 37 * K);
        play.raycastTarget = true;
        // Centred placing puts the pivot in the middle, so the press scale shrinks the button
        // evenly and not towards a corner.
        PlaceCentred(play.gameObject, 270, 694 + 37, 300, 74);
        Caption(play.gameObject, "Text", "Play", 34, Ink, bold: true);
        var playButton = play.gameObject.AddComponent<Button>();
        playButton.transition = Selectable.Transition.Scale;
        playButton.pressedScale = 0.96f;
        playButton.onClick.AddListener(() => toast.Show("Game screen coming soon…"));

        var settings = Picture(frame, "Settings", Color.white.WithAlpha(0.06f), 29 * K);
        settings.raycastTarget = true;
        settings.outlineWidth = 2 * K;
        settings.outlineColor = Muted.WithAlpha(0.7f);
        // The height of 58 is twice the corner radius of 29, which makes the ends half circles.
        PlaceCentred(settings.gameObject, 270, 786 + 29, 240, 58);
        Caption(settings.gameObject, "Text", "Réglages", 26, Color.white);
        var settingsButton = settings.gameObject.AddComponent<Button>();
        settingsButton.transition = Selectable.Transition.Scale;
        settingsButton.pressedScale = 0.96f;
        settingsButton.onClick.AddListener(() => toast.Show("Réglages • Settings"));
    }

    private static void BuildLoading(GameObject frame)
    {
        var track = Picture(frame, "Track", Color.white.WithAlpha(0.12f), 5 * K);
        Place(track.gameObject, 130, 884, 280, 10);
        // The fill is a full-width pill clipped to the progress, so its left end stays round.
        var mask = new GameObject("Progress", track.gameObject);
        mask.AddComponent<RectMask2D>();
        // Anchor and pivot sit on the track's left edge, so a change of width moves only the right
        // edge.
        var m = mask.rectTransform;
        (m.anchorMin, m.anchorMax, m.pivot) = (Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
        // The fill keeps the full 280 sketch pixels whatever the mask's width; only the part
        // inside the mask is seen.
        var fill = Picture(mask, "Fill", Gold, 5 * K);
        var f = fill.rectTransform;
        (f.anchorMin, f.anchorMax, f.pivot, f.sizeDelta) = (Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(280 * K, 0));

        var text = Caption(frame, "LoadingText", "", 18, Muted);
        Place(text.gameObject, 0, 856, 540, 18);
        var bar = mask.AddComponent<LoadingBar>();
        (bar.text, bar.width) = (text, 280 * K);
        // The tween below has no From and starts at the current value, so Progress is set to 0
        // first, after the bar has its text and width. One run takes 1 / 0.18 = 5.6 seconds and
        // then starts again from empty.
        bar.Progress = 0f;
        Tween.To(bar, static b => b.Progress, static (b, v) => b.Progress = v, 1f, 1f / 0.18f).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static Toast BuildToast(GameObject frame)
    {
        var holder = new GameObject("Toast", frame);
        // The toast spans y = 620 to 670 and so overlaps the last row of blocks, which ends at
        // 630. Its width starts at zero; the box, text and padding go to the Toast component.
        PlaceCentred(holder, 270, 620 + 25, 0, 50);
        var group = holder.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // Even while invisible the group lies over the blocks, so it must let presses through to
        // them.
        group.blocksRaycasts = false;
        var box = Stretch(Picture(holder, "Box", Ink.WithAlpha(0.92f), 25 * K));
        var text = Caption(holder, "Text", "", 22, Color.white);
        var toast = holder.AddComponent<Toast>();
        (toast.group, toast.box, toast.text, toast.padding) = (group, box.rectTransform, text, 48 * K);
        return toast;
    }

    // Building blocks.

    private static Image Picture(GameObject parent, string name, Color color, float radius = 0f)
    {
        // Raycasts are off by default so that decoration doesn't swallow presses; callers switch
        // them on for the pictures that act as buttons.
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    private static Text Caption(GameObject parent, string name, string text, float sketchSize, Color color, bool bold = false)
    {
        var label = new GameObject(name, parent).AddComponent<Text>();
        // The caption fills its parent at first. Callers that need another spot call Place
        // afterwards, which overwrites anchors, pivot, position and size.
        Stretch(label.rectTransform);
        label.text = text;
        // Font sizes are whole canvas units: 17 becomes 22.67 and is rounded to 23. With overflow
        // allowed both ways below, a box no taller than the type neither wraps nor cuts the text.
        label.fontSize = (int)MathF.Round(sketchSize * K);
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    private static Image Stretch(Image image)
    {
        Stretch(image.rectTransform);
        return image;
    }

    /// <summary>
    /// Makes the rectangle match its parent and clears any earlier offset, so shifts such as a
    /// shadow's drop must be applied after this call.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        (rt.anchoredPosition, rt.sizeDelta) = (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>A rectangle given by its top-left corner and size in sketch pixels (y down).</summary>
    private static void Place(GameObject go, float x, float y, float width, float height)
    {
        var rt = go.rectTransform;
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        // The interface's y axis points up and the sketch's points down, hence the minus sign. A
        // sketch position of (130, 884) becomes (173.3, -1178.7).
        rt.anchoredPosition = new Vector2(x * K, -y * K);
        rt.sizeDelta = new Vector2(width * K, height * K);
    }

    /// <summary>A rectangle given by its centre and size in sketch pixels, pivoting on its centre.</summary>
    private static void PlaceCentred(GameObject go, float x, float y, float width, float height)
    {
        // Same anchor and conversion as Place; only the pivot differs, so x and y name the centre
        // and scaling or turning happens around it.
        var rt = go.rectTransform;
        (rt.anchorMin, rt.anchorMax, rt.pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        rt.anchoredPosition = new Vector2(x * K, -y * K);
        rt.sizeDelta = new Vector2(width * K, height * K);
    }

    /// <summary>Sways a rectangle around where it is along x (0) or y (1) by ±amount, half a sway taking <paramref name="half"/> seconds.</summary>
    private static void Sway(RectTransform rt, int axis, float amount, float half, float phase)
    {
        // The centre is read once, here. A later change of the position on the swaying axis is
        // overwritten by the tween.
        var at = rt.anchoredPosition;
        var tween = axis == 0
            ? Tween.To(rt, static r => r.anchoredPosition.X, static (r, v) => r.anchoredPosition = r.anchoredPosition with { X = v }, at.X + amount, half).From(at.X - amount)
            : Tween.To(rt, static r => r.anchoredPosition.Y, static (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v }, at.Y + amount, half).From(at.Y - amount);
        // Phase is a fraction of the full sway there and back. At 0.25 the tween enters half way
        // through its first leg, which is the centre, heading towards +amount.
        tween.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Goto(phase * 2 * half % (2 * half), andPlay: true);
    }

    private static byte[] GenerateGradient(int height)
    {
        // One pixel per row, four bytes each in the order red, green, blue, alpha.
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly BottomColor. The height must be at
            // least 2, as a single row would divide zero by zero.
            var c = Color.Lerp(TopColor, BottomColor, y / (height - 1f));
            pixels[y * 4] = (byte)(c.r * 255);
            pixels[y * 4 + 1] = (byte)(c.g * 255);
            pixels[y * 4 + 2] = (byte)(c.b * 255);
            pixels[y * 4 + 3] = 255;
        }
        return pixels;
    }

    /// <summary>A white rounded square with a soft edge, for nine-slice panels.</summary>
    private static byte[] GenerateRoundedSquare(int size, float radius)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance beyond the inner square where the corner arcs have their centres; it is
                // zero along the straight middle. For size 48 and radius 16, column 0 gives 23.5 -
                // 8 = 15.5.
                var dx = MathF.Max(0, MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius));
                var dy = MathF.Max(0, MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius));
                // Opacity falls from 1 to 0 over one pixel across the arc. Pixel (0, 24) lies 15.5
                // away and is full, (4, 4) lies 16.26 away and gets 0.24, and the corner (0, 0) at
                // 21.9 is empty.
                var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                var i = (y * size + x) * 4;
                // Transparent pixels are white as well, so filtering at the edge blends in no dark
                // fringe and the image's colour alone sets the tint.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255);
            }
        return pixels;
    }

    /// <summary>A short falling blip with a quick decay.</summary>
    private static short[] GeneratePop(int sampleRate)
    {
        // Nine hundredths of a second: 3969 samples at 44100.
        var samples = new short[sampleRate * 9 / 100];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var k = (double)i / samples.Length;
            // The pitch slides from 900 towards 420 Hz, so the phase is summed sample by sample;
            // multiplying the changing frequency by the time would bend the slide.
            phase += 2 * Math.PI * (900 - 480 * k) / sampleRate;
            // The first 60 samples ramp up from silence to avoid a click, and the decay ends below
            // 1% of the start. The peak stays within 12000, well inside the range of a short, so
            // the cast can't overflow.
            samples[i] = (short)(Math.Sin(phase) * Math.Exp(-5 * k) * Math.Min(1, i / 60.0) * 12000);
        }
        return samples;
    }
}
