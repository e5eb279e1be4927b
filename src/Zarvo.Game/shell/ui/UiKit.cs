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

    /// <summary>A pill button with a darker lip under its face; the face takes the touches and carries the label.</summary>
    public static Button LipPill(GameObject parent, string name, Color color, Vector2 position, Vector2 size, float lipShade, out Image face)
    {
        var go = Node(parent, name);
        Place(go.rectTransform, new Vector2(0.5f, 0.5f), position, size);
        Box(go, "Lip", new Vector2(0f, -7f), size, Darker(color, lipShade), size.Y * 0.5f);
        face = Box(go, "Face", Vector2.Zero, size, color, size.Y * 0.5f);
        face.raycastTarget = true;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.pressedScale = 0.95f;
        button.targetGraphic = face;
        return button;
    }

    /// <summary>A button on the node that shrinks a little while pressed.</summary>
    public static Button ScaleButton(GameObject go, Graphic target)
    {
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.Scale;
        button.pressedScale = 0.92f;
        button.targetGraphic = target;
        return button;
    }

    /// <summary>A drawn icon of fixed size centred at the position.</summary>
    public static GameIcon Icon(GameObject parent, string name, GameIconKind kind, Vector2 position, float size, Color main, Color accent)
    {
        var icon = Node(parent, name).AddComponent<GameIcon>();
        Place(icon.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        icon.kind = kind;
        icon.color = main;
        icon.accent = accent;
        return icon;
    }

    /// <summary>Colours the graphic with the theme role from now on, and hands it back for chaining.</summary>
    public static T Themed<T>(T graphic, ThemeRole role) where T : Graphic
    {
        SettingsIcons.Themed(graphic, role);
        return graphic;
    }

    /// <summary>A quick fade of the whole view from clear (played backwards to close).</summary>
    public static TweenAnimation FadeIn(GameObject root, float seconds)
    {
        var fade = root.AddComponent<TweenAnimation>();
        fade.kind = TweenAnimationKind.Fade;
        fade.from = Vector3.Zero;
        fade.to = Vector3.One;
        fade.duration = seconds;
        fade.ease = Ease.Linear;
        return fade;
    }

    /// <summary>
    /// Fade in, then the card (the holder of <see cref="Card"/>'s body) grows from a little smaller with a soft
    /// overshoot; played backwards to close.
    /// </summary>
    public static TweenAnimation?[] PopIn(GameObject root, Image body, float fadeSeconds = 0.12f, float fromScale = 0.86f, float popSeconds = 0.22f)
    {
        var fade = FadeIn(root, fadeSeconds);
        var pop = body.rectTransform.parent!.gameObject.AddComponent<TweenAnimation>();
        pop.kind = TweenAnimationKind.Scale;
        pop.from = new Vector3(fromScale, fromScale, 1f);
        pop.to = Vector3.One;
        pop.duration = popSeconds;
        pop.ease = Ease.OutBack;
        return new TweenAnimation?[] { fade, pop };
    }

    public static Color Darker(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    /// <summary>A full-screen view root: stretched over its parent, drawing nothing itself.</summary>
    public static GameObject ViewRoot(string name, bool active = false)
    {
        var root = new GameObject(name);
        root.SetActive(active);
        Stretch(root.rectTransform);
        return root;
    }
}
