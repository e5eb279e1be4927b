namespace Zarvo.Game;

// The developer panel's view of the spawn weights, opened over the game.
public partial class UIManager
{
    private UITipBlockProbability? uiTipBlockProbability;

    public void ShowUITipBlockProbability(int[,]? numMap, List<int>? indexList)
    {
        uiTipBlockProbability = CreateWhenAbsent(uiTipBlockProbability, floatCanvas);
        if (uiTipBlockProbability is null) return;
        uiTipBlockProbability.Init(numMap, indexList);
        uiTipBlockProbability.Show(true);
    }
}
