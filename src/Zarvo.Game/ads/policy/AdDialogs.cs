/*
 * Builds the quit question and the ad-break notice in code and registers them as templates under
 * their prefab paths. EnsureRegistered has to run before either path is requested; the builders
 * then create the node tree and attach the dialog component. In the quit window the buttons, the
 * back key and the default button all lead to Exit or Cancel.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;
using Zarvo.Game;

namespace Vek;

/// <summary>The notice shown for a second before an interstitial of a provider listed in "ad_break".</summary>
public sealed class VekAdBreak : VekFloatDialog { }

/// <summary>The plain quit question: leaving sends the app to the background instead of ending it.</summary>
public sealed class VekQuitWindow : VekFloatDialog
{
    public void Exit()
    {
        // Closed before the app goes to the background, so the question is not left open for the
        // player's return.
        Close(true);
        Utils.SentToBack();
    }

    public void Cancel() => Close(true);

    public override void BackKey() => Cancel();

    /// <summary>Enter stays.</summary>
    public override Button? DefaultButton => gameObject.Find("BtnCancel")?.GetComponent<Button>();
}

/// <summary>Templates of the ad dialogs.</summary>
public static class AdDialogs
{
    /// <summary>
    /// Each path is checked on its own, so repeated calls do nothing and a template registered
    /// earlier under the same path is kept.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate("Prefabs/VekAdBreak")) Resources.RegisterTemplate("Prefabs/VekAdBreak", BuildAdBreak);
        if (!Resources.HasTemplate("Prefabs/VekQuitWindow")) Resources.RegisterTemplate("Prefabs/VekQuitWindow", BuildQuitWindow);
    }

    private static GameObject BuildQuitWindow()
    {
        var root = UiKit.ViewRoot("VekQuitWindow", active: true);
        // Added before the buttons, whose listeners are bound to this instance's methods.
        var window = root.AddComponent<VekQuitWindow>();
        UiKit.DimBlocker(root);
        var card = UiKit.Card(root, "Card", Vector2.Zero, new Vector2(560f, 360f), UiKit.Paper);
        var title = UiKit.Node(card.gameObject, "Title");
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(500f, 64f));
        UiKit.Label(title, "Text", "Leave the game?", 44, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        var line = UiKit.Node(card.gameObject, "Text");
        UiKit.Place(line.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(500f, 44f));
        UiKit.Label(line, "Text", "Your board is saved.", 28, UiKit.InkSoft);
        // DefaultButton finds this node by its name, so both must change together.
        var cancel = UiKit.PillButton(card.gameObject, "BtnCancel", "Stay", UiKit.Teal, new Vector2(220f, 84f));
        cancel.rectTransform.anchoredPosition = new Vector2(-120f, -95f);
        cancel.onClick.AddListener(window.Cancel);
        var exit = UiKit.PillButton(card.gameObject, "BtnExit", "Leave", UiKit.Grey, new Vector2(220f, 84f));
        // Offsets of -120 and 120 put the centres 240 apart; with buttons 220 wide that leaves a
        // gap of 20.
        exit.rectTransform.anchoredPosition = new Vector2(120f, -95f);
        exit.onClick.AddListener(window.Exit);
        return root;
    }

    /// <summary>
    /// Has no button, so nothing built here lets the player dismiss the notice.
    /// </summary>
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
