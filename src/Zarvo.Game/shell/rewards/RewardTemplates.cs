using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The reward effects' templates under "Prefabs/": the small diamond, the amount badge, the slogan words, the combo
/// label and the landing sparkle. Diamonds are drawn from turned squares (rim, body, light crown, glint) over a soft
/// halo disc; the halo is the root's own image, so the landing flash, which whitens the root image, reads as a
/// bright ring behind the gem. Words are stacks of the same text: a drop shadow, an outline of eight offset copies
/// and the face. Sizes are in the 720 × 1280 reference units.
/// </summary>
public static class RewardTemplates
{
    public const string DiamondSmallPath = "Prefabs/UIDiamondSmall";
    public const string RewardPath = "Prefabs/ItemReward";
    public const string SloganPath = "Prefabs/ItemSlogan";
    public const string ComboPath = "Prefabs/ItemCombo";
    public const string SparklePath = "Prefabs/ItemSparkle";

    /// <summary>The words a long chain is praised with; one shows per celebration.</summary>
    public static readonly string[] Slogans = { "Great!", "Amazing!", "Excellent!", "Awesome!", "Fantastic!" };

    private static readonly Color Halo = new(0.55f, 0.88f, 1f, 0.2f);
    private static readonly Color GemRim = UIUtils.ColorWithHtmlStr("#1453B0");
    private static readonly Color GemBody = UIUtils.ColorWithHtmlStr("#2FC3F5");
    private static readonly Color GemCrown = UIUtils.ColorWithHtmlStr("#A6EEFF");
    private static readonly Color Shadow = new(0f, 0f, 0.04f, 0.38f);

    private static readonly (Color Face, Color Outline)[] SloganColors =
    {
        (Color.white, UIUtils.ColorWithHtmlStr("#168F8A")),
        (UIUtils.ColorWithHtmlStr("#FFE066"), UIUtils.ColorWithHtmlStr("#C2410C")),
        (UIUtils.ColorWithHtmlStr("#C4F5FF"), UIUtils.ColorWithHtmlStr("#2C55C9")),
        (UIUtils.ColorWithHtmlStr("#FFD6F2"), UIUtils.ColorWithHtmlStr("#A82A78")),
        (UIUtils.ColorWithHtmlStr("#DDFF8F"), UIUtils.ColorWithHtmlStr("#34802A")),
    };

    public static void Register()
    {
        Resources.RegisterTemplate(DiamondSmallPath, BuildDiamondSmall);
        Resources.RegisterTemplate(RewardPath, BuildReward);
        Resources.RegisterTemplate(SloganPath, BuildSlogan);
        Resources.RegisterTemplate(ComboPath, BuildCombo);
        Resources.RegisterTemplate(SparklePath, BuildSparkle);
    }

    /// <summary>Registers the templates unless a scene has put its own in place.</summary>
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(DiamondSmallPath)) Resources.RegisterTemplate(DiamondSmallPath, BuildDiamondSmall);
        if (!Resources.HasTemplate(RewardPath)) Resources.RegisterTemplate(RewardPath, BuildReward);
        if (!Resources.HasTemplate(SloganPath)) Resources.RegisterTemplate(SloganPath, BuildSlogan);
        if (!Resources.HasTemplate(ComboPath)) Resources.RegisterTemplate(ComboPath, BuildCombo);
        if (!Resources.HasTemplate(SparklePath)) Resources.RegisterTemplate(SparklePath, BuildSparkle);
    }

    /// <summary>One small diamond; plain widgets only, since the flight copies it.</summary>
    public static GameObject BuildDiamondSmall()
    {
        var root = TemplateRoot("UIDiamondSmall", new Vector2(64f, 64f));
        Gem(root, 46f);
        return root;
    }

    /// <summary>The amount badge: a larger diamond with its count ("x12") under it.</summary>
    public static GameObject BuildReward()
    {
        var root = TemplateRoot("ItemReward", new Vector2(120f, 120f));
        Gem(root, 84f);
        var label = UiKit.Node(root, "Amount");
        UiKit.Place(label.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -66f), new Vector2(200f, 56f));
        Layers(label, "x0", 44, Color.white, UIUtils.ColorWithHtmlStr("#0F3A73"), 3f, 4f);
        return root;
    }

    /// <summary>The slogan: its first child holds one inactive word per slogan.</summary>
    public static GameObject BuildSlogan()
    {
        var root = new GameObject("ItemSlogan");
        UiKit.Stretch(root.rectTransform);
        var words = UiKit.Node(root, "Words");
        UiKit.Place(words.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(700f, 200f));
        for (var i = 0; i < Slogans.Length; i++)
        {
            var word = UiKit.Node(words, Slogans[i]);
            UiKit.Stretch(word.rectTransform);
            Glow(word, new Vector2(520f, 130f), SloganColors[i].Outline, 0.1f);
            Layers(word, Slogans[i], 118, SloganColors[i].Face, SloganColors[i].Outline, 6f, 9f);
            word.SetActive(false);
        }
        return root;
    }

    /// <summary>The combo label's size in reference units.</summary>
    public static readonly Vector2 ComboSize = new(520f, 130f);

    /// <summary>The combo label: an invisible carrier text on the root, the drawn layers in a body that pops.</summary>
    public static GameObject BuildCombo()
    {
        var root = new GameObject("ItemCombo");
        UiKit.Place(root.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, ComboSize);
        var carrier = root.AddComponent<Text>();
        carrier.fontSize = 78;
        carrier.font = UiKit.BoldFont;
        carrier.alignment = TextAnchor.MiddleCenter;
        carrier.horizontalOverflow = HorizontalWrapMode.Overflow;
        carrier.color = Color.clear;
        var body = UiKit.Node(root, "Body");
        UiKit.Stretch(body.rectTransform);
        Glow(body, new Vector2(430f, 104f), UIUtils.ColorWithHtmlStr("#FF8A3D"), 0.14f);
        var layers = Layers(body, "", 78, UIUtils.ColorWithHtmlStr("#FFE45C"), UIUtils.ColorWithHtmlStr("#8E2C84"), 5f, 8f);
        var combo = root.AddComponent<ItemCombo>();
        combo.text = carrier;
        combo.body = body.rectTransform;
        combo.layers = layers;
        return root;
    }

    /// <summary>The burst of sparks that goes off where a diamond lands.</summary>
    public static GameObject BuildSparkle()
    {
        var root = new GameObject("ItemSparkle");
        UiKit.Place(root.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var burst = root.AddComponent<ParticleBurst>();
        burst.capacity = 128;
        burst.lifeMin = 0.3f;
        burst.lifeMax = 0.6f;
        burst.speedMin = 140f;
        burst.speedMax = 380f;
        burst.startSize = 15f;
        burst.endSize = 2f;
        burst.gravity = new Vector2(0f, -500f);
        var sparks = root.AddComponent<UIParticleSystem>();
        sparks.burst = burst;
        sparks.burstCount = 20;
        // Gold reads on the light and the dark board alike and sets off the blue gem.
        sparks.material.color = UIUtils.ColorWithHtmlStr("#FFB71F");
        return root;
    }

    /// <summary>An inactive fixed-size root whose image is the halo disc.</summary>
    private static GameObject TemplateRoot(string name, Vector2 size)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        UiKit.Place(root.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var halo = root.AddComponent<Image>();
        halo.color = Halo;
        halo.cornerRadius = size.X * 0.5f;
        halo.raycastTarget = false;
        return root;
    }

    /// <summary>A diamond about <paramref name="size"/> across from its top corner to its bottom corner.</summary>
    private static void Gem(GameObject parent, float size)
    {
        var side = size / MathF.Sqrt(2f);
        Turned(parent, "Rim", Vector2.Zero, side, GemRim);
        Turned(parent, "Body", Vector2.Zero, side * 0.82f, GemBody);
        Turned(parent, "Crown", new Vector2(0f, size * 0.13f), side * 0.46f, GemCrown);
        Turned(parent, "Glint", new Vector2(-size * 0.13f, size * 0.2f), side * 0.14f, Color.white);
    }

    private static void Turned(GameObject parent, string name, Vector2 position, float side, Color color)
    {
        var image = UiKit.Box(parent, name, position, new Vector2(side, side), color);
        image.rectTransform.localEulerAngles = new Vector3(0f, 0f, 45f);
    }

    /// <summary>Soft widening pills behind a word; many faint steps so no ring shows.</summary>
    private static void Glow(GameObject parent, Vector2 size, Color color, float alpha)
    {
        const int steps = 6;
        for (var i = 0; i < steps; i++)
        {
            var grow = 14f * i;
            var pill = UiKit.Box(parent, "Glow", Vector2.Zero, size + new Vector2(grow * 2f, grow),
                color.WithAlpha(alpha * 0.45f * (1f - i / (float)steps)));
            pill.cornerRadius = (size.Y + grow) * 0.5f;
            pill.rectTransform.SetAsFirstSibling();
        }
    }

    /// <summary>Shadow, outline ring and face of one word, each a stretched text; returns them shadow first.</summary>
    private static Text[] Layers(GameObject parent, string text, int size, Color face, Color outline, float width, float drop)
    {
        var layers = new Text[10];
        layers[0] = Word(parent, "Shadow", text, size, Shadow, new Vector2(0f, -drop));
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            layers[i + 1] = Word(parent, "Outline", text, size, outline, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width);
        }
        layers[9] = Word(parent, "Face", text, size, face, Vector2.Zero);
        return layers;
    }

    private static Text Word(GameObject parent, string name, string text, int size, Color color, Vector2 offset)
    {
        var label = UiKit.Label(parent, name, text, size, color, TextAnchor.MiddleCenter, bold: true);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.rectTransform.anchoredPosition = offset;
        return label;
    }
}

/// <summary>The combo label: the text the game sets, mirrored onto every drawn layer.</summary>
public sealed class ItemCombo : Component
{
    public Text? text;
    public RectTransform? body;
    public Text[] layers = Array.Empty<Text>();

    public void SetText(string value)
    {
        if (text is not null) text.text = value;
        for (var i = 0; i < layers.Length; i++) layers[i].text = value;
    }
}
