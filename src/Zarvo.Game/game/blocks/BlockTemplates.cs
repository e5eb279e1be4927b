using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The block, line and board objects built in code and registered as the templates "Prefabs/ItemBlock"
/// and "Prefabs/Line". Sizes here are for a 100-unit block; <see cref="ItemBlock.Init"/> scales what depends on size.
/// </summary>
public static class BlockTemplates
{
    public const string ItemBlockPath = "Prefabs/ItemBlock";
    public const string LinePath = "Prefabs/Line";

    private static readonly Color Gold = Color.FromRgba(255, 204, 77);
    private static readonly Color GoldTip = Color.FromRgba(255, 236, 160);
    private static readonly Color FrameColor = Color.FromRgba(255, 255, 255);

    /// <summary>Registers the block and line templates unless something else already provides them.</summary>
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(ItemBlockPath)) Resources.RegisterTemplate(ItemBlockPath, BuildItemBlock);
        if (!Resources.HasTemplate(LinePath)) Resources.RegisterTemplate(LinePath, BuildLine);
    }

    public static GameObject BuildItemBlock()
    {
        var root = new GameObject("ItemBlock");
        root.rectTransform.sizeDelta = new Vector2(100f, 100f);

        var content = Child(root, "content");
        Stretch(content.rectTransform, 0f);
        var shade = AddImage(Child(content, "shade"), Color.black);
        Stretch(shade.rectTransform, 0.05f);
        shade.raycastTarget = false;
        var bg = AddImage(Child(content, "bg"), Color.white);
        Stretch(bg.rectTransform, 0.05f);
        bg.raycastTarget = false;
        var highlight = AddImage(Child(content, "highlight"), Color.white.WithAlpha(0.2f));
        highlight.raycastTarget = false;
        var h = highlight.rectTransform;
        h.anchorMin = new Vector2(0.2f, 0.8f);
        h.anchorMax = new Vector2(0.8f, 0.88f);
        h.sizeDelta = Vector2.Zero;

        var text = Child(content, "text").AddComponent<Text>();
        Stretch(text.rectTransform, 0.1f);
        text.alignment = TextAnchor.MiddleCenter;
        text.resizeTextForBestFit = true;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.fontSize = 44;
        text.font = UiKit.BoldFont;

        // The ring of a block taken into the chain being drawn: just outside the face.
        var ring = AddImage(Child(content, "chainRing"), Color.white);
        Stretch(ring.rectTransform, 0.01f);
        ring.fillCenter = false;
        ring.outlineColor = Color.white;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);

        var crown = BuildCrown(content);
        // A block chosen for the swap: a thick gold ring just outside its face, seen at a glance.
        var select = AddImage(Child(content, "select"), Color.white);
        Stretch(select.rectTransform, -0.02f);
        select.fillCenter = false;
        select.outlineColor = Gold;
        select.outlineWidth = 10f;
        select.raycastTarget = false;

        // What the finger must touch: the middle of the cell, so a diagonal drag past a corner takes no neighbour.
        var hit = AddImage(Child(root, "hit"), Color.clear);
        Stretch(hit.rectTransform, 0.1f);

        var merge = AddEffect(root, "mergeEffect", 10, 0.75f, 40f, 40f, 160f, 14f, -250f);
        var hammer = AddEffect(root, "hammerEffect", 28, 0f, 0f, 120f, 420f, 16f, -900f);
        // The merge's sparks puff out from behind the face, so they never cover its number.
        merge.gameObject.SetAsFirstSibling();

        // Dims the block while a chain it is not part of is drawn.
        root.AddComponent<CanvasGroup>();
        root.AddComponent<TweenAnimation>().AddClip(ItemBlock.EnlargeClip, EnlargeClip);
        var block = root.AddComponent<ItemBlock>();
        block.textNum = text;
        block.imgBg = bg;
        block.imgSelect = select.gameObject;
        block.topestFlag = crown;
        block.content = content;
        block.mergeEffect = merge;
        block.hammerEffect = hammer;
        block.trans = root.rectTransform;
        return root;
    }

    public static GameObject BuildLine()
    {
        var go = new GameObject("Line");
        var rt = go.rectTransform;
        // Pivot on the right end: the line turned toward its block spans from the block back to the point.
        rt.pivot = new Vector2(1f, 0.5f);
        rt.sizeDelta = new Vector2(0f, 20f);
        var line = go.AddComponent<ChainLine>();
        line.enabled = false;
        return go;
    }

    /// <summary>
    /// A board view filling the given area: background panel, the two rules, the line layer under the block
    /// layer (both with their origin at the bottom centre) and a transparent touch surface over the whole area.
    /// Call <see cref="UIGameBoard.Init"/> once the area has its final size.
    /// </summary>
    public static UIGameBoard BuildBoard(RectTransform parent, RectTransform? diamondNode = null)
    {
        var root = Child(parent.gameObject, "UIGameBoard");
        Stretch(root.rectTransform, 0f);
        AddImage(root, Color.clear);

        var bg = AddImage(Child(root, "boardBg"), BoardPanel);
        bg.cornerRadius = 28f;
        bg.raycastTarget = false;
        var top = Rule(root, "topLine", 1f);
        var bottom = Rule(root, "bottomLine", 0f);
        // Blocks fall in from far above: the clip keeps them inside the board's frame, off the header.
        var clip = Child(root, "blockClip");
        Stretch(clip.rectTransform, 0f);
        clip.AddComponent<RectMask2D>();
        var inner = Child(clip, "blockArea");
        Stretch(inner.rectTransform, 0f);
        // The links are drawn over the blocks: beneath them, a chain of one value showed nothing between its blocks.
        var blocks = Layer(inner, "startNode");
        var lines = Layer(inner, "linesNode");

        var view = root.AddComponent<UIGameBoard>();
        view.board = root.rectTransform;
        view.boardBg = bg.rectTransform;
        view.topLineNode = top;
        view.BottomLineNode = bottom;
        view.linesNode = lines;
        view.startNode = blocks;
        view.blockClip = clip.rectTransform;
        view.diamondNode = diamondNode;
        return view;
    }

    private static readonly Color BoardPanel = Color.FromRgba(255, 255, 255, 20);

    private static RectTransform Rule(GameObject root, string name, float y)
    {
        var image = AddImage(Child(root, name), new Color(0.8666667f, 0.89411765f, 0.93333334f, 1f));
        image.raycastTarget = false;
        var rt = image.rectTransform;
        rt.anchorMin = new Vector2(0.08f, y);
        rt.anchorMax = new Vector2(0.92f, y);
        rt.sizeDelta = new Vector2(0f, 3f);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static RectTransform Layer(GameObject root, string name)
    {
        var rt = Child(root, name).rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>Places the marker's parts for a block of side s: a small crown on the block's upper edge.</summary>
    internal static void SizeCrown(GameObject crown, int s)
    {
        var rt = crown.rectTransform;
        rt.sizeDelta = new Vector2(s * 0.36f, s * 0.2f);
        rt.anchoredPosition = new Vector2(0f, s * 0.37f);
        var unit = s * 0.01f;
        Place(crown, "base", new Vector2(0f, -6f * unit), new Vector2(30f * unit, 7f * unit), 2f * unit);
        Place(crown, "left", new Vector2(-11f * unit, 0f), new Vector2(9f * unit, 9f * unit), 0f);
        Place(crown, "middle", new Vector2(0f, 2f * unit), new Vector2(11f * unit, 11f * unit), 0f);
        Place(crown, "right", new Vector2(11f * unit, 0f), new Vector2(9f * unit, 9f * unit), 0f);
        Place(crown, "tipLeft", new Vector2(-11f * unit, 7f * unit), new Vector2(5f * unit, 5f * unit), 2.5f * unit);
        Place(crown, "tipMiddle", new Vector2(0f, 11f * unit), new Vector2(6f * unit, 6f * unit), 3f * unit);
        Place(crown, "tipRight", new Vector2(11f * unit, 7f * unit), new Vector2(5f * unit, 5f * unit), 2.5f * unit);
    }

    private static GameObject BuildCrown(GameObject parent)
    {
        var crown = Child(parent, "topest");
        AddImage(Child(crown, "left"), Gold).rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        AddImage(Child(crown, "middle"), Gold).rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        AddImage(Child(crown, "right"), Gold).rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
        AddImage(Child(crown, "base"), Gold);
        AddImage(Child(crown, "tipLeft"), GoldTip);
        AddImage(Child(crown, "tipMiddle"), GoldTip);
        AddImage(Child(crown, "tipRight"), GoldTip);
        foreach (var part in crown.Children) part.GetComponent<Image>()!.raycastTarget = false;
        SizeCrown(crown, 100);
        return crown;
    }

    private static Tween EnlargeClip(TweenAnimation anim)
    {
        var content = anim.gameObject.Find("content")!.rectTransform;
        content.localScale = Vector3.One;
        return Tween.Sequence()
            .Append(ItemBlock.ScaleTo(content, 1.2f, 0.3f).SetEase(Ease.OutQuad))
            .AppendCallback(() => content.localScale = Vector3.One);
    }

    private static UIParticleSystem AddEffect(GameObject root, string name, int burstCount, float emitSeconds, float emitRate,
        float speedMin, float speedMax, float startSize, float gravity)
    {
        var go = Child(root, name);
        go.rectTransform.sizeDelta = Vector2.Zero;
        var burst = go.AddComponent<ParticleBurst>();
        burst.capacity = 96;
        burst.lifeMin = 0.35f;
        burst.lifeMax = 0.7f;
        burst.speedMin = speedMin;
        burst.speedMax = speedMax;
        burst.startSize = startSize;
        burst.endSize = 2f;
        burst.gravity = new Vector2(0f, gravity);
        var effect = go.AddComponent<UIParticleSystem>();
        effect.burst = burst;
        effect.burstCount = burstCount;
        effect.emitSeconds = emitSeconds;
        effect.emitRate = emitRate;
        return effect;
    }

    private static void Place(GameObject crown, string name, Vector2 position, Vector2 size, float radius)
    {
        var part = crown.Find(name);
        if (part is null) return;
        var rt = part.rectTransform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = part.GetComponent<Image>();
        if (image is not null) image.cornerRadius = radius;
    }

    internal static GameObject Child(GameObject parent, string name) => new(name, parent);

    internal static Image AddImage(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>Fills the parent, inset by a fraction of its size on every side.</summary>
    internal static void Stretch(RectTransform rt, float inset)
    {
        rt.anchorMin = new Vector2(inset, inset);
        rt.anchorMax = new Vector2(1f - inset, 1f - inset);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
