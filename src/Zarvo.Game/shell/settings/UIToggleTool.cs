using Vek;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>Shows one group of objects while the toggle on the same object is on, the other while it is off.</summary>
public sealed class UIToggleTool : Component
{
    public List<GameObject> activeItems = new();
    public List<GameObject> inActiveItems = new();

    private Toggle? toggle;

    protected override void Start()
    {
        toggle = GetComponent<Toggle>();
        if (toggle is null)
        {
            VekLog.Error("Plz add Toggle Component to the object first!");
            return;
        }
        toggle.onValueChanged.AddListener(OnToggleClick);
        ActiveObject(toggle.isOn);
    }

    public void OnToggleClick(bool isOn) => ActiveObject(isOn);

    public void ActiveObject(bool isOn)
    {
        for (var i = 0; i < activeItems.Count; i++) activeItems[i]?.SetActive(isOn);
        for (var i = 0; i < inActiveItems.Count; i++) inActiveItems[i]?.SetActive(!isOn);
    }
}
