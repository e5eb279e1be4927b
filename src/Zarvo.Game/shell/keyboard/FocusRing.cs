using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>
/// The ring round the button Enter would click: an outline just outside the button's face, drawn over it as its
/// last child, so it follows the button's scale and goes with it when the view closes.
/// </summary>
public sealed class FocusRing : Component
{
    public const string ObjectName = "focusRing";
    public const float Gap = 7f;
    public const float Width = 4f;

    private Image image = null!;

    public static FocusRing Create()
    {
        var go = new GameObject(ObjectName);
        var ring = go.AddComponent<FocusRing>();
        ring.image = go.AddComponent<Image>();
        ring.image.raycastTarget = false;
        ring.image.fillCenter = false;
        ring.image.color = Color.clear;
        ring.image.outlineWidth = Width;
        go.SetActive(false);
        return ring;
    }

    /// <summary>The button the ring is on, while shown.</summary>
    public Button? Target { get; private set; }

    public void Show(Button button)
    {
        if (!ReferenceEquals(Target, button) || !ReferenceEquals(gameObject.parent, button.gameObject))
        {
            Target = button;
            gameObject.SetParent(button.gameObject);
            var rt = gameObject.rectTransform;
            rt.anchorMin = System.Numerics.Vector2.Zero;
            rt.anchorMax = System.Numerics.Vector2.One;
            rt.offsetMin = new System.Numerics.Vector2(-Gap, -Gap);
            rt.offsetMax = new System.Numerics.Vector2(Gap, Gap);
            var face = button.targetGraphic as Image ?? button.GetComponent<Image>();
            image.cornerRadius = (face?.cornerRadius ?? 0f) + Gap;
        }
        var siblings = button.gameObject.Children;
        if (!ReferenceEquals(siblings[^1], gameObject)) gameObject.SetAsLastSibling();
        image.outlineColor = ThemeManager.Palette.Text;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    public void Hide()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }
}
