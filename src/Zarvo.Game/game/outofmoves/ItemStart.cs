using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// A selectable tile of the replay dialog: one candidate starting block with its diamond price, and the
/// spawn range a game started from it uses.
/// </summary>
public sealed class ItemStart : Component
{
    public int id;
    public Text textNum = null!;
    public Text textDiamond = null!;
    public Image image = null!;
    public Button btnTrigger = null!;
    public GameObject selectState = null!;
    public int maxIndex;
    public int dimond;
    public DataSource dataSource = new();
    public CallBack? callBack;

    private Tween? scaleTween;

    public static ItemStart Create(RectTransform parent, Func<GameObject?> template)
    {
        var go = template() ?? throw new InvalidOperationException("start tile template is missing");
        go.SetParent(parent.gameObject);
        go.rectTransform.localScale = Vector3.One;
        return go.GetComponent<ItemStart>() ?? go.AddComponent<ItemStart>();
    }

    public void Init(int id, CallBack? callBack)
    {
        this.id = id;
        this.callBack = callBack;
        btnTrigger.onClick.AddListener(OnBtnTrigger);
        Select(false);
    }

    public void SetData(int index, int diamond)
    {
        maxIndex = index;
        dimond = diamond;
        InitShow();
        SetDataSource();
    }

    /// <summary>Only the value's text and colour (a tile that is not for sale).</summary>
    public void SetData(int index)
    {
        maxIndex = index;
        textNum.text = CalculatorZarvo.DisplayStr(index);
        image.color = DataColor.GetColor(index);
        textNum.color = DataColor.GetTextColor(index);
    }

    public void Select(bool on)
    {
        scaleTween?.Kill();
        var rt = gameObject.rectTransform;
        if (on)
        {
            rt.localScale = Vector3.One;
            scaleTween = ItemBlock.ScaleTo(rt, 1.25f, 0.2f).SetEase(Ease.OutBack);
        }
        else
        {
            scaleTween = ItemBlock.ScaleTo(rt, 1f, 0.1f).OnComplete(() => rt.localScale = Vector3.One);
        }
        selectState.SetActive(on);
    }

    public void OnBtnTrigger() => callBack?.Invoke(id);

    private void InitShow()
    {
        textNum.text = CalculatorZarvo.DisplayStr(maxIndex);
        image.color = DataColor.GetColor(maxIndex);
        // The board's contrast rule: dark numbers on light blocks, light on dark.
        textNum.color = DataColor.GetTextColor(maxIndex);
        textDiamond.gameObject.parent?.SetActive(maxIndex != 1);
        textDiamond.text = dimond.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>From 4 up a game starts with the seven values ending at the tile's; below it, the first range.</summary>
    private void SetDataSource()
    {
        if (maxIndex < 2)
        {
            dataSource = new DataSource();
            return;
        }
        dataSource = new DataSource((maxIndex, maxIndex - 6), (maxIndex, 0));
    }
}
