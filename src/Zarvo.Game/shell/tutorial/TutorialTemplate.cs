using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The tutorial's template ("Prefabs/UiGuide") in 720 × 1280 reference units: a caption per board and a closing
/// one on top, the chain's result preview, the board area (block size from its height, as on the game screen)
/// with the highlight, lines, blocks and the hand in layers from the bottom centre, and the close button.
/// </summary>
public static class TutorialTemplate
{
    public const string Name = "UiGuide";
    public const string Path = "Prefabs/" + Name;

    public static readonly (string Title, string Hint)[] Captions =
    {
        ("Link the two 2s", "Drag from one block to the other"),
        ("Keep the chain going", "After a pair, go on to the same value or its double"),
        ("Make a long chain", "Any direction counts, diagonals too"),
        ("Well done!", "Let's play"),
    };

    /// <summary>The keys, for players without a mouse: the same chain with the keyboard, and the game screen's shortcuts.</summary>
    public const string KeysText =
        "Keys: arrows or keypad move · Space or Enter adds a block\n" +
        "Enter on the last block merges · Esc drops the chain\n" +
        "In a game: Space or P pause · H hammer · S swap · R new game";

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        var root = UiKit.ViewRoot(Name);
        root.AddComponent<CanvasGroup>();
        var dialog = root.AddComponent<UITutorial>();
        dialog.imgBg = UiKit.Fill(root, "imgBg", Color.white);
        dialog.imgBg.raycastTarget = true;

        var shows = new CanvasGroup?[Captions.Length];
        var word1s = new Text?[Captions.Length];
        var word2s = new Text?[Captions.Length];
        for (var i = 0; i < Captions.Length; i++)
        {
            var caption = UiKit.Node(root, "textShow" + i);
            // The board captions sit above the board; the closing one has the screen to itself, in the middle.
            var last = i == Captions.Length - 1;
            UiKit.Place(caption.rectTransform, new Vector2(0.5f, last ? 0.5f : 1f), new Vector2(0f, last ? 60f : -190f), new Vector2(660f, 150f));
            var group = caption.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            var title = UiKit.Label(caption, "Word1", Captions[i].Title, 52, Color.black, TextAnchor.MiddleCenter, bold: true);
            UiKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(660f, 72f));
            var hint = UiKit.Label(caption, "Word2", Captions[i].Hint, 30, Color.black, TextAnchor.MiddleCenter);
            UiKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(660f, 48f));
            (shows[i], word1s[i], word2s[i]) = (group, title, hint);
        }
        dialog.textShows = shows;
        dialog.textWord1s = word1s;
        dialog.textWord2s = word2s;

        var preview = UiKit.Box(root, "shownGo", Vector2.Zero, new Vector2(104f, 104f), Color.white, 26f);
        UiKit.Place(preview.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(104f, 104f));
        dialog.textMergeNum = UiKit.Label(preview.gameObject, "textMergeNum", "", 46, Color.white, TextAnchor.MiddleCenter, bold: true);
        preview.gameObject.SetActive(false);

        var area = UiKit.Node(root, "board");
        var art = area.rectTransform;
        UiKit.Place(art, new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(600f, 840f));
        art.pivot = new Vector2(0.5f, 0.5f);
        // The area's lower edge sits at 80 units: its centre is 420 above that.
        art.anchoredPosition = new Vector2(0f, 80f + 420f);
        dialog.board = art;

        var maskLayer = Layer(area, "maskNode");
        var maskImage = UiKit.Box(maskLayer.gameObject, "mask", Vector2.Zero, new Vector2(200f, 200f), Color.white, 44f);
        dialog.mask = maskImage.rectTransform;
        dialog.imgMask = maskImage;
        dialog.linesNode = Layer(area, "linesNode");
        dialog.startNode = Layer(area, "startNode");
        var handLayer = Layer(area, "handNode");
        dialog.hand = Hand(handLayer.gameObject);

        var keys = UiKit.Label(root, "textKeys", KeysText, 22, Color.FromRgba(139, 139, 150), TextAnchor.MiddleCenter);
        UiKit.Place(keys.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -322f), new Vector2(700f, 110f));
        dialog.textKeys = keys;

        var close = UiKit.Node(root, "btnClose");
        UiKit.Place(close.rectTransform, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(80f, 80f));
        var closeBg = close.AddComponent<Image>();
        closeBg.cornerRadius = 40f;
        closeBg.color = Color.FromRgba(139, 139, 150, 40);
        dialog.btnClose = UiKit.ScaleButton(close, closeBg);
        SettingsIcons.Cross(close, Vector2.Zero, ThemeRole.TextSoft, Color.FromRgba(139, 139, 150), 56f);
        close.SetActive(false);

        dialog.anims = new TweenAnimation?[] { UiKit.FadeIn(root, 0.2f) };
        return root;
    }

    private static RectTransform Layer(GameObject area, string name)
    {
        var rt = UiKit.Node(area, name).rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A pointing hand whose fingertip is the object's origin, with a ring where it touches.</summary>
    private static RectTransform Hand(GameObject layer)
    {
        var hand = UiKit.Node(layer, "hand");
        var rt = hand.rectTransform;
        rt.sizeDelta = Vector2.Zero;
        var ring = UiKit.Box(hand, "Ring", Vector2.Zero, new Vector2(70f, 70f), Color.clear, 35f);
        ring.outlineWidth = 5f;
        ring.outlineColor = Color.FromRgba(34, 51, 70, 110);
        var outline = Color.FromRgba(34, 51, 70);
        var skin = Color.FromRgba(255, 236, 214);
        (Vector2 At, Vector2 Size, float Radius)[] parts =
        {
            // Reaching down from above: the chains run down the board, so the hand never hides the block it heads for.
            (new Vector2(0f, 40f), new Vector2(30f, 84f), 15f), (new Vector2(16f, 104f), new Vector2(82f, 84f), 28f),
            (new Vector2(34f, 66f), new Vector2(26f, 46f), 13f), (new Vector2(56f, 74f), new Vector2(24f, 40f), 12f),
        };
        // The outlines first, the fills over them: the parts read as one hand, not overlapping shapes.
        foreach (var (at, size, radius) in parts) UiKit.Box(hand, "Outline", at, size + new Vector2(8f, 8f), outline, radius + 4f);
        foreach (var (at, size, radius) in parts) UiKit.Box(hand, "Skin", at, size, skin, radius);
        hand.SetActive(false);
        return rt;
    }
}
