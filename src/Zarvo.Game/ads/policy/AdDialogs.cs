using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>The notice shown for a second before an interstitial of a provider listed in "ad_break".</summary>
public sealed class VekAdBreak : VekFloatDialog { }

/// <summary>Templates of the ad dialogs.</summary>
public static class AdDialogs
{
    public static void EnsureRegistered()
    {
        if (Resources.HasTemplate("Prefabs/VekAdBreak")) return;
        Resources.RegisterTemplate("Prefabs/VekAdBreak", BuildAdBreak);
    }

    private static GameObject BuildAdBreak()
    {
        var root = UiKit.ViewRoot("VekAdBreak", active: true);
        root.AddComponent<VekAdBreak>();
        UiKit.DimBlocker(root);
        var card = UiKit.Card(root, "Card", Vector2.Zero, new Vector2(520f, 220f), UiKit.Paper);
        var title = UiKit.Node(card.gameObject, "Title");
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(480f, 60f));
        UiKit.Label(title, "Text", "Ad break", 44, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        var line = UiKit.Node(card.gameObject, "Text");
        UiKit.Place(line.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -36f), new Vector2(480f, 44f));
        UiKit.Label(line, "Text", "An ad starts in a moment", 28, UiKit.InkSoft);
        return root;
    }
}
