using System.Text.Json.Serialization;

namespace Zarvo.App.Automation;

/// <summary>
/// One line a test sends: <c>query</c> answers at once with the scene as last drawn; <c>wait</c> answers when its
/// condition holds after a drawn frame, or once its time limit has passed (then <see cref="AutomationAnswer.ok"/>
/// is false).
/// </summary>
public sealed class AutomationRequest
{
    public int id { get; set; }

    /// <summary><c>query</c> or <c>wait</c>.</summary>
    public string op { get; set; } = "query";

    /// <summary>What a wait waits for; see <see cref="AutomationCondition"/>.</summary>
    public string? until { get; set; }

    /// <summary>The dialog, widget or screen a condition names.</summary>
    public string? name { get; set; }

    /// <summary>Waits until the condition is false instead (a dialog closed, a widget gone).</summary>
    public bool not { get; set; }

    /// <summary>Frames to let pass (<c>frames</c>), or the least count a condition asks for.</summary>
    public int count { get; set; }

    public int timeoutMs { get; set; } = 10_000;
}

/// <summary>The reply to one request, with the scene as drawn in the frame that answered it.</summary>
public sealed class AutomationAnswer
{
    public int id { get; set; }
    public bool ok { get; set; }
    public string? error { get; set; }
    public SceneState? state { get; set; }
}

/// <summary>The scene as one drawn frame showed it. Rectangles are window pixels from the top left.</summary>
public sealed class SceneState
{
    /// <summary>Frames drawn since the window opened.</summary>
    public long frame { get; set; }

    /// <summary>Game time in seconds.</summary>
    public double time { get; set; }

    /// <summary>The scene the run was started on (<c>--scene</c>).</summary>
    public string scene { get; set; } = "";

    /// <summary><c>loading</c>, <c>home</c>, <c>options</c>, <c>game</c>, or <c>none</c> outside the game's shell.</summary>
    public string screen { get; set; } = "none";

    public int width { get; set; }
    public int height { get; set; }

    /// <summary>No presentation is queued or playing.</summary>
    public bool queueIdle { get; set; }

    /// <summary>The queue is idle, no tween runs and the board (if any) is built, dropped in and still.</summary>
    public bool settled { get; set; }

    /// <summary>The open views and dialogs, the topmost first.</summary>
    public List<ViewState> views { get; set; } = new();

    /// <summary>Every shown object with a component, in drawing order.</summary>
    public List<WidgetState> widgets { get; set; } = new();

    /// <summary><c>tutorial</c> or <c>game</c>: whose cells <see cref="cells"/> are; none without a board shown.</summary>
    public string? board { get; set; }

    public List<CellState> cells { get; set; } = new();

    /// <summary>The board shown takes a chain now: no chain, merge, drop-in or tutorial step is under way.</summary>
    public bool boardReady { get; set; }

    /// <summary>Frames in a row (as seen by waits) in which no cell moved or changed.</summary>
    public int cellsStill { get; set; }

    /// <summary>Which of the tutorial's boards is shown, from 0; none outside the tutorial.</summary>
    public int? tutorialBoard { get; set; }
}

public sealed class ViewState
{
    public string name { get; set; } = "";
    public string path { get; set; } = "";
    public string type { get; set; } = "";
}

public sealed class WidgetState
{
    public string name { get; set; } = "";

    /// <summary>Names from the root canvas down, joined by '/'.</summary>
    public string path { get; set; } = "";

    /// <summary>Button, Toggle, Slider, Scroll, Input, View, Text, Image or Object.</summary>
    public string kind { get; set; } = "";

    public float x { get; set; }
    public float y { get; set; }
    public float w { get; set; }
    public float h { get; set; }

    /// <summary>Drawn: active, not faded out, and some of it inside the window and its clipping.</summary>
    public bool visible { get; set; }

    /// <summary>A control that takes a press, and a press at its centre reaches it (nothing above catches it).</summary>
    public bool interactable { get; set; }

    /// <summary>Its own text, or a control's first label.</summary>
    public string? text { get; set; }
}

public sealed class CellState
{
    public int row { get; set; }
    public int column { get; set; }

    /// <summary>The block's index: its number is two to this power.</summary>
    public int value { get; set; }

    public string? text { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float w { get; set; }
    public float h { get; set; }
}

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(AutomationRequest))]
[JsonSerializable(typeof(AutomationAnswer))]
public sealed partial class AutomationJson : JsonSerializerContext;
