using System.Globalization;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>What the player asked of a prop button.</summary>
public enum UIPropAction
{
    Use = 0,
    Cancel = 1,
    UnUseable = 2,
}

public delegate void UIPropActionCallback(PropType type, UIPropAction action);

/// <summary>
/// One prop button (hammer or swap) with its price. A tap reports <see cref="UIPropAction.Use"/> when the
/// balance covers the price and <see cref="UIPropAction.UnUseable"/> when it does not; the price itself is taken
/// only once the prop has been applied.
/// </summary>
public sealed class UIPropsBtn : Component
{
    public PropType type;
    public Button? btnClick;
    public Text? textCost;
    public Image? imgBg1;
    public Image? imgBg2;
    public Sprite? spriteBgLight;
    public Sprite? spriteBgDark;
    public GameObject? pageHammer;
    public GameObject? pageSwap;
    public int cost;
    public UIPropActionCallback? actionCallback;

    private bool wired;

    public void Init(PropType type, int cost, UIPropActionCallback? actionCallback)
    {
        this.type = type;
        Set(cost);
        this.actionCallback = actionCallback;
        pageHammer?.SetActive(type == PropType.hammer);
        pageSwap?.SetActive(type == PropType.swap);
        if (wired || btnClick is null) return;
        wired = true;
        btnClick.onClick.AddListener(OnBtnClick);
    }

    public void Set(int cost)
    {
        this.cost = cost;
        if (textCost is not null) textCost.text = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtnClick()
    {
        AudioManager.Instance?.PlayInBtnClick();
        if (actionCallback is null) return;
        var affordable = PlayerManager.Instance?.CanUseDiamond(cost) ?? false;
        actionCallback(type, affordable ? UIPropAction.Use : UIPropAction.UnUseable);
    }

    public void UpdateSkin(bool isDark)
    {
        var palette = ThemePalette.For(isDark);
        var sprite = isDark ? spriteBgDark : spriteBgLight;
        if (imgBg1 is not null)
        {
            imgBg1.sprite = sprite;
            imgBg1.color = palette.Panel;
        }
        if (imgBg2 is not null)
        {
            imgBg2.sprite = sprite;
            imgBg2.color = palette.Raised;
        }
        if (textCost is not null) textCost.color = isDark ? Color.white : Color.black;
    }
}
