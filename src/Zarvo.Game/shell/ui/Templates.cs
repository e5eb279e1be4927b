/*
 * Gives the resource loader a builder for each template path; the build methods are passed as
 * delegates, so registering makes no tree yet. The two builders here, for the message dialog and
 * the toast, start from UiKit.ViewRoot, lay out the children, then add the component to the root
 * and set its fields, which ties it to its parts.
 */
using System.Numerics;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Registers the interface templates under "Prefabs/" with the resource loader. Each build makes a fresh tree in
/// the current world, so registering once at start-up serves every later world reset; registering again is harmless.
/// </summary>
public static class Templates
{
    public static void Register()
    {
        UiTweens.RegisterAnimationKinds();
        Resources.RegisterTemplate("Prefabs/VekCommonMsgDialog", BuildMsgDialog);
        Resources.RegisterTemplate("Prefabs/MessageManager", BuildMessage);
        HomeTemplate.Register();
        Resources.RegisterTemplate("Prefabs/UIGame", GameScreenTemplate.Build);
        LoadingTemplate.Register();
        TutorialTemplate.Register();
        BlockTemplates.EnsureRegistered();
        SettingsTemplates.Register();
        RewardTemplates.Register();
        MilestoneTemplates.Register();
        CheckInTemplates.Register();
        AchieveTemplates.Register();
        ColorToolTemplates.Register();
        DevTemplates.Register();
        PropsTemplates.EnsureRegistered();
        OutOfMovesTemplates.EnsureRegistered();
    }

    public static GameObject BuildMsgDialog()
    {
        var root = UiKit.ViewRoot("VekCommonMsgDialog");
        UiKit.DimBlocker(root);
        var card = UiKit.Card(root, "Panel", new Vector2(0f, 20f), new Vector2(620f, 460f), UiKit.Paper, 36f);
        var title = UiKit.Label(card.gameObject, "Title", "", 44, UiKit.Ink, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(title.rectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(540f, 64f));
        var content = UiKit.Label(card.gameObject, "Content", "", 32, UiKit.InkSoft);
        // Insets that keep the text clear of the title above (118) and the button row below (150).
        // With anchors stretched over the 620 × 460 card, 524 × 192 is left for it.
        content.rectTransform.offsetMin = new Vector2(48f, 150f);
        content.rectTransform.offsetMax = new Vector2(-48f, -118f);
        content.lineSpacing = 1.25f;

        var row = UiKit.Node(card.gameObject, "Buttons");
        UiKit.Place(row.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(580f, 92f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.spacing = 50f;

        // A sample button, kept inactive and hung from the card, not the row, so the layout group
        // starts without children. The dialog gets both, through btnItem and btnLayoutGroup.
        var item = UiKit.PillButton(card.gameObject, "BtnItem", "Ok", UiKit.Teal, new Vector2(184f, 88f));
        item.gameObject.SetActive(false);

        var dialog = root.AddComponent<VekCommonMsgDialog>();
        dialog.uiTitle = title;
        dialog.uiContent = content;
        dialog.btnItem = item;
        dialog.btnLayoutGroup = layout;
        return root;
    }

    public static GameObject BuildMessage()
    {
        var root = UiKit.ViewRoot("MessageManager");
        var pill = UiKit.Node(root, "Pill");
        var rt = pill.rectTransform;
        // Low on the screen, above the banner's room: dialogs keep their titles and the game its score.
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 0f);
        // With the pivot on the lower edge, that edge stays 124 units up and a taller pill grows
        // upwards.
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, 124f);
        var background = pill.AddComponent<Image>();
        background.color = UiKit.ToastColor;
        background.cornerRadius = 36f;
        // A faint rim keeps the dark pill readable over dark screens.
        background.outlineWidth = 2f;
        background.outlineColor = new Color(1f, 1f, 1f, 0.16f);
        // The background lets touches through to what lies under the toast.
        background.raycastTarget = false;
        var layout = pill.AddComponent<HorizontalLayoutGroup>();
        // The fitter below sizes the pill to its text plus this padding: 88 units wider and 42
        // higher.
        layout.padding = new RectOffset(44, 44, 21, 21);
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        var fitter = pill.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = UiKit.Label(pill, "Text", "", 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        // Keeps a message from wrapping, so the pill's width follows the whole line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // On the root, not the pill: MessageManager slides and hides its own object, and the pill
        // goes with it.
        var toast = root.AddComponent<MessageManager>();
        toast.textMesg = text;
        return root;
    }
}
