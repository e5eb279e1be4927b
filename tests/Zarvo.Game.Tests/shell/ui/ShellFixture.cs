using Vek;
using Zarvo.Engine;
using Zarvo.Engine.Headless;

namespace Zarvo.Game.Tests.Shell;

/// <summary>A fresh world on the headless host with the shell's canvases, manager and screens built.</summary>
internal sealed class ShellFixture : TestWorld
{
    public ShellFixture(int width = 720, int height = 1280, float frameSeconds = 0.05f)
        : base(seed: 1, frameSeconds, width: width, height: height)
    {
        Manager = ShellScene.Build();
        // Start-up step 1: only the loading screen stays up, so no navigation starts on its own.
        Manager.Init();
    }

    public UIManager Manager { get; }

    public Zarvo.Engine.RectTransform FloatRoot => Manager.floatCanvas!.gameObject.rectTransform;
    public Zarvo.Engine.RectTransform UiRoot => Manager.uiCanvas!.gameObject.rectTransform;

    public VekView? Top => TopDialog;
}

/// <summary>Views that write their hooks into a shared log.</summary>
internal sealed class HookLog
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    /// <summary>
    /// Assigns the callbacks rather than adding to them, so whatever a view held before is
    /// replaced. A callback that has been used up must be wired again.
    /// </summary>
    public void Wire(VekView view, string name)
    {
        view.beforeShowCallback = () => Add(name + " beforeShowCallback");
        view.afterShowCallback = () => Add(name + " afterShowCallback");
        view.afterCloseCallback = () => Add(name + " afterCloseCallback");
        view.afterJumpToCallback = () => Add(name + " afterJumpToCallback");
    }
}

internal class LoggedDialog : UIDialog
{
    public HookLog? log;
    public int backKeys;

    public override void BeforeShow() => log?.Add(name + " BeforeShow");
    public override void AfterShow() => log?.Add(name + " AfterShow");
    public override void AfterClose() => log?.Add(name + " AfterClose");

    public override void BackKey()
    {
        backKeys++;
        base.BackKey();
    }
}

internal class LoggedFloat : UIFloatDialog
{
    public HookLog? log;
    public int backKeys;

    public override void AfterShow() => log?.Add(name + " AfterShow");
    public override void AfterClose() => log?.Add(name + " AfterClose");

    public override void BackKey()
    {
        backKeys++;
        base.BackKey();
    }
}

internal sealed class PausingGame : UIGame
{
    public int pauses;
    public int[,]? board;
    public double totalScore;

    protected override void OpenPause() => pauses++;

    public override double GetScore() => totalScore;

    public override int[,]? GetNumMap() => board;

    /// <summary>
    /// Follows the board: null without one, otherwise a new DataSource on each call.
    /// </summary>
    public override DataSource? GetDataSource() => board is null ? null : new DataSource();
}

internal static class TestViews
{
    /// <summary>A full-screen view of type T on a new object under the parent, inactive like a template.</summary>
    public static T Make<T>(Zarvo.Engine.RectTransform parent, string name) where T : Component, new()
    {
        var go = new GameObject(name, parent.gameObject);
        // Switched off before the component is added, so T is never attached to an active object
        // and the test decides when it shows.
        go.SetActive(false);
        Zarvo.Game.UiKit.Stretch(go.rectTransform);
        return go.AddComponent<T>();
    }
}
