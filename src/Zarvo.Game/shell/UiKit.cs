using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The look of the game's interface in 720 × 1280 reference units: palette, fonts, and builders for rounded cards
/// with a soft shadow, the dim blocker behind dialogs, labels and pill buttons. Templates and the gallery use it.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = UIUtils.ColorWithHtmlStr("#2B2F3A");
    public static readonly Color InkSoft = UIUtils.ColorWithHtmlStr("#6B7285");
    public static readonly Color Paper = UIUtils.ColorWithHtmlStr("#FFFFFF");
    public static readonly Color PaperDim = UIUtils.ColorWithHtmlStr("#F2F4F8");
    public static readonly Color Night = UIUtils.ColorWithHtmlStr("#1B1F2B");
    public static readonly Color NightRaised = UIUtils.ColorWithHtmlStr("#262B3B");
    public static readonly Color Teal = UIUtils.ColorWithHtmlStr("#51C5C1");
    public static readonly Color Grey = UIUtils.ColorWithHtmlStr("#A9A9A9");
    public static readonly Color Coral = UIUtils.ColorWithHtmlStr("#FF7A6B");
    public static readonly Color Sun = UIUtils.ColorWithHtmlStr("#FFC857");
    public static readonly Color Violet = UIUtils.ColorWithHtmlStr("#8C7BFF");
    public static readonly Color Blocker = new(0.05f, 0.06f, 0.1f, 0.62f);
    public static readonly Color ToastColor = new(0.2f, 0.22f, 0.29f, 0.96f);

    /// <summary>Set by the app once its fonts are loaded; the renderer's default font otherwise.</summary>
    public static FontHandle RegularFont { get; set; }
    public static FontHandle BoldFont { get; set; }

    public static GameObject Node(GameObject parent, string name) => new(name, parent);

    /// <summary>Fills the parent, inset on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    /// <summary>A rectangle of fixed size anchored at a fraction of the parent (0.5, 0.5 is the centre).</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Fill(GameObject parent, string name, Color color, float radius = 0f)
    {
        var image = Node(parent, name).AddComponent<Image>();
        Stretch(image.rectTransform);
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static Image Box(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float radius = 0f)
    {
        var image = Node(parent, name).AddComponent<Image>();
        Place(image.rectTransform, new Vector2(0.5f, 0.5f), position, size);
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The dim full-screen layer behind a dialog; it takes every touch so nothing below reacts.</summary>
    public static Image DimBlocker(GameObject parent)
    {
        var image = Fill(parent, "Blocker", Blocker);
        image.raycastTarget = true;
        return image;
    }

    /// <summary>
    /// A rounded card with a soft shadow: the returned body sits in a holder (its parent) that carries the shadow
    /// layers, so moving or scaling the holder moves both.
    /// </summary>
    public static Image Card(GameObject parent, string name, Vector2 position, Vector2 size, Color color, float radius = 28f)
    {
        var holder = Node(parent, name);
        Place(holder.rectTransform, new Vector2(0.5f, 0.5f), position, size);
        // Three widening, fading layers read as a blurred drop shadow.
        ShadowLayer(holder, 18f, 0.05f, radius);
        ShadowLayer(holder, 10f, 0.07f, radius);
        ShadowLayer(holder, 4f, 0.12f, radius);
        var body = Fill(holder, "Body", color, radius);
        body.raycastTarget = true;
        return body;
    }

    private static void ShadowLayer(GameObject holder, float spread, float alpha, float radius)
    {
        var shadow = Fill(holder, "Shadow", new Color(0f, 0f, 0.05f, alpha), radius + spread);
        shadow.raycastTarget = false;
        shadow.rectTransform.sizeDelta = new Vector2(2f * spread, 2f * spread);
        shadow.rectTransform.anchoredPosition = new Vector2(0f, -10f);
    }

    public static Text Label(GameObject parent, string name, string text, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = Node(parent, name).AddComponent<Text>();
        Stretch(label.rectTransform);
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.font = bold ? BoldFont : RegularFont;
        return label;
    }

    /// <summary>A pill-shaped button with centred white text that shrinks a little while pressed.</summary>
    public static Button PillButton(GameObject parent, string name, string text, Color background, Vector2 size, int textSize = 35)
    {
        var go = Node(parent, name);
        Place(go.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.color = background;
        image.cornerRadius = size.Y * 0.5f;
        var element = go.AddComponent<LayoutElement>();
        element.preferredWidth = size.X;
        element.preferredHeight = size.Y;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.pressedScale = 0.94f;
        button.targetGraphic = image;
        Label(go, "Text", text, textSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A full-screen view root: stretched over its parent, drawing nothing itself.</summary>
    public static GameObject ViewRoot(string name, bool active = false)
    {
        var root = new GameObject(name);
        root.SetActive(active);
        Stretch(root.rectTransform);
        return root;
    }
}
