// Timed input for demos and smoke tests, one action per line:
//
//   # a comment; blank lines are ignored
//   0.50 down 270 480        pointer goes down at x=270, y=480 (window pixels)
//   0.60 move 300 480        pointer moves (held or not)
//   0.70 up 300 480          pointer goes up
//   1.00 key escape          a key press: escape (or back), enter, backspace, tab, space, left, right, up, down, f1, f2, f12
//   1.20 type Zoé            characters typed (the rest of the line)
//   1.30 wheel -1            mouse wheel steps
//   2.00 screenshot out.png  PNG of that frame (skipped with a warning when headless)
//   2.10 quit                end the run
//
// Times are seconds of game time, so a script plays the same under a slow machine or headless. At most
// one action is applied per frame, so a down and its up never share a frame (see ScriptedInput). A line
// that does not parse is reported with its number and skipped; the rest of the script still runs.
using System.Globalization;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.Headless;
using ScriptVerb = Zarvo.Engine.Headless.ScriptedInput.Kind;

namespace Zarvo.App;

public readonly record struct ScriptAction(double Time, ScriptVerb Verb, Vector2 Position = default, Key Key = Key.None, string Text = "", float Amount = 0f);

public static class InputScript
{
    /// <summary>Queues the actions on the scripted input at their game times.</summary>
    public static void Schedule(IReadOnlyList<ScriptAction> actions, ScriptedInput input)
    {
        foreach (var a in actions) input.At(a.Time, a.Verb, a.Position, a.Key, a.Text, a.Amount);
    }

    /// <summary>A script is a few hundred lines; a file past this is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The script's text, or null with the reason: only a regular UTF-8 file under <see cref="MaxFileBytes"/> is read,
    /// so a pipe, a device or a file of the system's (such as /dev/zero) is refused instead of hanging or filling memory.
    /// </summary>
    public static string? ReadFile(string path, out string problem)
    {
        problem = "";
        var read = StoredFile.Read(path, MaxFileBytes);
        switch (read.State)
        {
            case StoredFileState.Read:
                try
                {
                    return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(StoredFile.WithoutByteOrderMark(read.Bytes!).Span);
                }
                catch (System.Text.DecoderFallbackException)
                {
                    problem = "script " + path + " is not UTF-8 text";
                    return null;
                }
            case StoredFileState.Missing:
                problem = "script not found: " + path;
                return null;
            case StoredFileState.TooLarge:
                problem = "script " + path + " is larger than " + MaxFileBytes + " bytes";
                return null;
            default:
                problem = "script " + path + " " + (read.State == StoredFileState.Empty ? "is empty or not a regular file" : read.Problem);
                return null;
        }
    }

    public static List<ScriptAction> Parse(string text, string source = "script")
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (TryParseLine(line, out var action, out var why)) actions.Add(action);
            else Log.Warning($"{source}:{i + 1}: {why}; line skipped: {line}");
        }
        // OrderBy is stable, so actions written for the same instant keep their order.
        return actions.OrderBy(a => a.Time).ToList();
    }

    public static bool TryParseLine(string line, out ScriptAction action, out string why)
    {
        action = default;
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return Fail(out why, "expected a time and an action");
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !double.IsFinite(time))
            return Fail(out why, $"bad time '{parts[0]}'");
        var rest = parts.Length > 2 ? parts[2].Trim() : "";
        switch (parts[1].ToLowerInvariant())
        {
            case "down" or "move" or "up":
                if (!TryPoint(rest, out var point)) return Fail(out why, "expected x and y in pixels");
                var verb = parts[1].ToLowerInvariant() switch { "down" => ScriptVerb.Down, "move" => ScriptVerb.Move, _ => ScriptVerb.Up };
                action = new ScriptAction(time, verb, point);
                break;
            case "key":
                if (!TryKey(rest, out var key)) return Fail(out why, $"unknown key '{rest}'");
                action = new ScriptAction(time, ScriptVerb.Key, Key: key);
                break;
            case "type":
                if (rest.Length == 0) return Fail(out why, "nothing to type");
                action = new ScriptAction(time, ScriptVerb.Type, Text: rest);
                break;
            case "wheel":
                if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || !float.IsFinite(amount))
                    return Fail(out why, "expected a wheel amount");
                action = new ScriptAction(time, ScriptVerb.Wheel, Amount: amount);
                break;
            case "screenshot":
                if (rest.Length == 0) return Fail(out why, "expected a file");
                action = new ScriptAction(time, ScriptVerb.Screenshot, Text: rest);
                break;
            case "quit":
                action = new ScriptAction(time, ScriptVerb.Quit);
                break;
            default:
                return Fail(out why, $"unknown action '{parts[1]}'");
        }
        why = "";
        return true;
    }

    private static bool TryPoint(string text, out Vector2 point)
    {
        point = default;
        var xy = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2) return false;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y)) return false;
        point = new Vector2(x, y);
        return true;
    }

    private static bool TryKey(string text, out Key key)
    {
        key = Key.None;
        if (text.Equals("back", StringComparison.OrdinalIgnoreCase)) { key = Key.Escape; return true; }
        return Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(text, out _);
    }

    private static bool Fail(out string why, string message)
    {
        why = message;
        return false;
    }
}
