using Zarvo.Engine;

namespace Vek;

/// <summary>One button of a message box.</summary>
public sealed class MsgBtnData
{
    /// <summary>Also the button object's name.</summary>
    public int id;
    public string text = "";
    public Color textColor = new(1f, 1f, 1f, 1f);
    public Color bgColor = new(0f, 0f, 0f, 1f);
    public int textSize = 35;
    public Callback? callback;

    public void SefeCallback() => callback?.Invoke();
}
