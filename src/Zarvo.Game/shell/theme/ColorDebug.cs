namespace Zarvo.Game;

/// <summary>The block colour table as edited in the colour editor; stored under "ColorDebug".</summary>
public class ColorDebug
{
    public List<int[]> colors = new();

    public void SetColors(List<int[]> colors) => this.colors = colors;
}
