using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// The achievements screen: one tile per notation tier (K, M, B, a … be, then ∞) with how many blocks of that tier
/// the player has made, each in its achievement colour, and the best score above them.
/// </summary>
public class UIAchieve : UIDialog
{
    public override Button? DefaultButton => btnClose;

    /// <summary>Opacity of a tier's tile before its first block: set back, not greyed out.</summary>
    public const float UnreachedAlpha = 0.6f;

    /// <summary>One row, inactive: its second child is the badge holding the title, its third the count.</summary>
    public GameObject? template;
    /// <summary>
    /// The grid content that receives the cloned tiles.
    /// </summary>
    public RectTransform? parent;
    public Text? textBestScore;
    public Button? btnClose;
    public ScrollRect? scrollRect;

    /// <summary>
    /// Filled together in Create, one entry each per tile, so equal indexes belong to the same
    /// tile.
    /// </summary>
    private readonly List<Image> images = new();
    private readonly List<Text> textTitles = new();
    private readonly List<Text> textContents = new();
    private DataAchieve? dataAchieve;
    /// <summary>
    /// Guards the one-time building of tiles, while wired guards the click handler, which Start or
    /// Show attaches, whichever runs first.
    /// </summary>
    private bool init;
    private bool wired;

    public IReadOnlyList<Text> Titles => textTitles;
    public IReadOnlyList<Text> Counts => textContents;
    public IReadOnlyList<Image> Badges => images;

    protected override void Start()
    {
        if (!wired) WireClose();
        // Placed in a scene rather than opened by the manager: it shows itself.
        if (!init) Show(true);
    }

    public override void Show(bool playAnim = true)
    {
        if (!wired) WireClose();
        if (!init)
        {
            dataAchieve = Players?.GetDataAchieve();
            Create();
            SetTitle();
            SetColor();
            init = true;
        }
        UpdateContent();
        base.Show(playAnim);
    }

    /// <summary>
    /// Appends to the lists without clearing them, so a second call would add a second set of
    /// tiles; Show calls it once, under init.
    /// </summary>
    public void Create()
    {
        if (template is null || parent is null || dataAchieve is null) return;
        template.SetActive(false);
        foreach (var _ in dataAchieve.notationDict)
        {
            var row = UiClone.Clone(template, parent.gameObject);
            row.SetActive(true);
            row.rectTransform.localPosition = Vector3.Zero;
            row.rectTransform.localScale = Vector3.One;
            // Index 1 is the badge in the order BuildRow adds the children. The badge and its
            // title get no theme mark below, because SetColor gives them the tier's colours.
            var badge = row.rectTransform.GetChild(1);
            images.Add(badge.gameObject.GetComponent<Image>()!);
            textTitles.Add(badge.gameObject.GetComponentInChildren<Text>(includeInactive: true)!);
            textContents.Add(row.rectTransform.GetChild(2).gameObject.GetComponent<Text>()!);
            // The caption is optional: a template with only three children yields null, which Mark
            // ignores.
            var range = row.rectTransform.childCount > 3 ? row.rectTransform.GetChild(3).gameObject.GetComponent<Text>() : null;
            // Clones carry no theme marks: give the tile and its texts theirs again.
            Mark(row.rectTransform.GetChild(0).gameObject.GetComponent<Image>(), ThemeRole.Raised);
            Mark(textContents[^1], ThemeRole.Text);
            Mark(range, ThemeRole.TextSoft);
        }
        // Applies the current theme again now that the new tiles carry their marks.
        GetComponent<ThemeSkin>()?.Apply(ThemeManager.IsDark);
    }

    public void SetTitle()
    {
        if (dataAchieve is null) return;
        var k = 0;
        foreach (var key in dataAchieve.notationDict.Keys)
        {
            if (k < textTitles.Count) textTitles[k].text = key;
            k++;
        }
    }

    /// <summary>
    /// The colour follows the tile's position, not its key. Channels are scaled from 0..1 to 0..255
    /// and truncated, so 0.5 becomes 127, before a text colour is picked to suit the badge.
    /// </summary>
    public void SetColor()
    {
        for (var k = 0; k < images.Count; k++)
        {
            var color = DataColor.GetAchieveColor(k);
            images[k].color = color;
            textTitles[k].color = DataColor.TextColorFor((int)(color.r * 255f), (int)(color.g * 255f), (int)(color.b * 255f));
        }
    }

    public void UpdateContent()
    {
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f;
        var achieve = Players?.GetDataAchieve();
        if (achieve is not null) dataAchieve = achieve;
        if (dataAchieve is not null)
        {
            var k = 0;
            foreach (var count in dataAchieve.notationDict.Values)
            {
                if (k < textContents.Count)
                {
                    textContents[k].text = count.ToString(CultureInfo.InvariantCulture);
                    // A tier not reached yet steps back, its name still readable.
                    var reached = count > 0;
                    images[k].color = images[k].color with { a = reached ? 1f : UnreachedAlpha };
                    textTitles[k].color = textTitles[k].color with { a = 1f };
                }
                k++;
            }
        }
        if (textBestScore is not null)
            textBestScore.text = UITopGameInfo.FormatScore(Players?.GetBestScore() ?? 0);
    }

    public void OnBtnBackToHome()
    {
        PlayClick();
        Close(true);
    }

    public override void BackKey()
    {
        Close(true);
        Manager?.uiControl?.ShowUIHome();
    }

    private void WireClose()
    {
        wired = true;
        SetBtnOnClick(btnClose, OnBtnBackToHome);
    }

    /// <summary>
    /// Leaves a graphic that already has a theme mark as it is, so it is not marked twice.
    /// </summary>
    private static void Mark(Graphic? graphic, ThemeRole role)
    {
        if (graphic is not null && graphic.GetComponent<ThemedGraphic>() is null) SettingsIcons.Themed(graphic, role);
    }
}
