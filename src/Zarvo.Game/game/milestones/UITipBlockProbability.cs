using System.Globalization;
using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Developer panel of the spawn weights: one row per spawnable value with its weight, and a row for the bonus weight
/// of values the previous refill produced. An edited weight lasts until the application ends; nothing is saved.
/// </summary>
public sealed class UITipBlockProbability : UIFloatDialog
{
    /// <summary>The value that labels the bonus row.</summary>
    public const int OtherIndex = 10;

    public UITipBlockProbabilityItem?[] items = Array.Empty<UITipBlockProbabilityItem?>();
    public UITipBlockProbabilityItem? otherItem;
    public int[,]? numMap;
    public List<int>? indexList;

    public void Init(int[,]? numMap, List<int>? indexList)
    {
        this.numMap = numMap;
        this.indexList = indexList;
        var weights = ProbabilityClass.probabilitys;
        var count = indexList?.Count ?? 0;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null) continue;
            var listed = i < count && i < weights.Length;
            item.gameObject.SetActive(listed);
            if (listed) item.Init(i, indexList![i], weights[i], this);
        }
        otherItem?.Init(-1, OtherIndex, ProbabilityClass.extraProbability, this);
    }

    public void ShowRefusal() => Manager?.ShowMessage(SpawnWeights.AllZeroMessage);
}

/// <summary>One weight: the value's tile, its weight followed by "%", and a field to type a new weight into.</summary>
public sealed class UITipBlockProbabilityItem : Component
{
    public Image? imgBlock;
    public Text? textBlock;
    public Text? textProbability;
    public InputField? inputProbability;
    public int id;
    public UITipBlockProbability? uiTipBlockProbability;
    public int currentProbability;

    public void Init(int id, int index, int probability, UITipBlockProbability owner)
    {
        this.id = id;
        uiTipBlockProbability = owner;
        currentProbability = probability;
        if (imgBlock is not null) imgBlock.color = DataColor.GetColor(index);
        if (textBlock is not null)
        {
            textBlock.text = CalculatorZarvo.DisplayStr(index);
            textBlock.color = DataColor.GetTextColor(index);
        }
        ShowProbability();
    }

    /// <summary>Stores the typed weight (the bonus weight for id −1); text that is not a whole number changes nothing.</summary>
    public void Confirm()
    {
        var typed = inputProbability?.text ?? "";
        if (!int.TryParse(typed.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            VekLog.Warning("spawn weight not a whole number: \"" + typed + "\"; kept " + currentProbability);
            ShowProbability();
            return;
        }
        // Weights below 0 count as 0, and a table of zeros could spawn nothing: refused.
        value = SpawnWeights.Clamp(value);
        if (id == -1) ProbabilityClass.extraProbability = value;
        else if (!SpawnWeights.TrySet(id, value))
        {
            uiTipBlockProbability?.ShowRefusal();
            ShowProbability();
            return;
        }
        currentProbability = value;
        ShowProbability();
    }

    private void ShowProbability()
    {
        if (textProbability is not null) textProbability.text = currentProbability.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
