namespace Zarvo.App.Automation;

/// <summary>
/// What a wait can wait for, judged on the scene of a drawn frame:
/// <c>dialog</c> NAME (a view of that name is open), <c>top</c> NAME (it is the topmost view), <c>screen</c> NAME
/// (loading, home, options, game), <c>widget</c> NAME (an object of that name or path is shown),
/// <c>clickable</c> NAME (shown and a press would reach it), <c>idle</c> (the presentation queue is empty),
/// <c>settled</c> (nothing moves), <c>cells</c> (a board with at least <c>count</c> cells is shown, 1 if 0),
/// <c>ready</c> (the board shown takes a chain and its cells have kept still for a few frames), <c>tutorial</c> (the tutorial's board <c>count</c> is shown) and
/// <c>frames</c> (<c>count</c> frames have been drawn since the request came). <c>not</c> turns it around.
/// </summary>
public static class AutomationCondition
{
    private static readonly string[] Named = ["dialog", "top", "screen", "widget", "clickable"];
    private static readonly string[] Bare = ["idle", "settled", "cells", "ready", "tutorial", "frames"];

    /// <summary>Why the request can't be answered, or none.</summary>
    public static string? Check(AutomationRequest request)
    {
        if (request.op == "query") return null;
        if (request.op != "wait") return "unknown op: " + request.op + " (query or wait)";
        if (request.until is null) return "a wait needs until";
        if (Array.IndexOf(Named, request.until) >= 0) return string.IsNullOrEmpty(request.name) ? request.until + " needs a name" : null;
        if (Array.IndexOf(Bare, request.until) >= 0) return null;
        return "unknown condition: " + request.until + " (" + string.Join(", ", Named) + ", " + string.Join(", ", Bare) + ")";
    }

    /// <summary>Frames in a row without a cell moving before a board counts as ready for a finger.</summary>
    public const int StillFrames = 3;

    public static bool Holds(AutomationRequest request, SceneState state, long framesSince)
    {
        var name = request.name ?? "";
        var holds = request.until switch
        {
            "dialog" => state.views.Exists(v => v.name == name),
            "top" => state.views.Count > 0 && state.views[0].name == name,
            "screen" => state.screen == name,
            "widget" => state.widgets.Exists(w => w.visible && Names(w, name)),
            "clickable" => state.widgets.Exists(w => w.interactable && Names(w, name)),
            "idle" => state.queueIdle,
            "settled" => state.settled,
            "cells" => state.cells.Count >= Math.Max(1, request.count),
            "ready" => state.boardReady && state.cells.Count > 0 && state.cellsStill >= Math.Max(StillFrames, request.count),
            "tutorial" => state.tutorialBoard == request.count,
            "frames" => framesSince >= Math.Max(1, request.count),
            _ => false,
        };
        return holds != request.not;
    }

    /// <summary>
    /// A widget answers to its own name, its whole path, or names along its path ending in its own:
    /// "UIDaily/btnCollect" is any btnCollect somewhere under a UIDaily.
    /// </summary>
    public static bool Names(WidgetState widget, string name)
    {
        if (widget.name == name || widget.path == name) return true;
        if (!name.Contains('/')) return false;
        var wanted = name.Split('/');
        if (wanted[^1] != widget.name) return false;
        var path = widget.path.Split('/');
        var at = 0;
        for (var i = 0; i < path.Length - 1 && at < wanted.Length - 1; i++)
            if (path[i] == wanted[at]) at++;
        return at == wanted.Length - 1;
    }

    public static string Describe(AutomationRequest request) =>
        (request.not ? "not " : "") + request.until + (string.IsNullOrEmpty(request.name) ? "" : " " + request.name)
        + (request.count > 0 ? " " + request.count : "");
}
