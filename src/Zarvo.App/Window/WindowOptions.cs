/*
 * Turns the command line into a checked set of window options, or into null and a one-line reason.
 * Parse walks the arguments once, storing each value through the private setters and stopping at
 * the first bad one, then checks the combinations that only make sense when the whole line is
 * known. The small helpers at the end share one convention: a missing or unusable value comes back
 * as null or false, and Parse turns that into the message. A requested window size is also scaled
 * down here, so callers receive dimensions already within MaxWindowSide.
 */
using System.Globalization;

namespace Zarvo.App;

/// <summary>The window command's options, parsed from the command line.</summary>
public sealed class WindowOptions
{
    public const string Usage = """
        usage: Zarvo.App [options]
          --data-dir DIR        folder for preferences (default: the user's local data folder)
          --seed N              seed for the random source
          --size WxH            window size in pixels (default 540x960)
          --scene NAME          scene to show: game (default: loading, home), play (the start-up, then the game screen),
                                demo (the splash), gallery (every widget and ease), board
          --frames N            quit after N frames
          --screenshot FILE     save a PNG of frame N, then quit (needs --frames N)
          --script FILE         timed pointer and key actions (see Window/InputScript.cs)
          --frame-report        print frame times and allocations on exit
          --bot N               play N merges through the pointer, then quit (with --frame-report: times by phase)
          --dev                 maintainers' tools: the developer panel, reached from the options page
          --automation PATH     answer window tests' queries about the scene on a Unix socket at PATH (owner-only)
          --headless            no window: the same frames on virtual time (needs --frames N, --bot N or a script that quits)
          --bench-bare          record one frame of the scene, then draw its calls straight through Raylib for N frames
          --compare-bare        N scene frames and N bare frames of its calls in alternating blocks; both reports and the p99 ratio
          --help                this text
        """;

    /// <summary>
    /// The largest window side: a window's multisampled buffers grow with its area (8192 × 8192 took 2.7 GB), and no
    /// screen the game meets is larger. A larger size is scaled down to fit, keeping its shape.
    /// </summary>
    public const int MaxWindowSide = 4096;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means the option was not given, which stays distinct from a seed of 0; negative seeds
    /// are accepted too.
    /// </summary>
    public int? Seed { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public string Scene { get; private set; } = "game";
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Script { get; private set; }
    /// <summary>
    /// Also switched on by --compare-bare, so it can be true without --frame-report on the command
    /// line.
    /// </summary>
    public bool FrameReport { get; private set; }
    public int? Bot { get; private set; }
    public bool Headless { get; private set; }
    public bool Dev { get; private set; }

    /// <summary>The bot plays as a new player would: the longest chain it finds, ads left on.</summary>
    public bool BotAsPlayer { get; private set; }
    public string? Automation { get; private set; }
    public bool BenchBare { get; private set; }
    public bool CompareBare { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The options, or null with the reason when the command line is wrong.</summary>
    public static WindowOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new WindowOptions();
        // An empty string means "no error so far": the checks below test its length, so a failure
        // message must never be empty.
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // "--name=value" is the same as "--name value".
            string? inline = null;
            // Only arguments starting with "--" are split, and at the first '=', so "--script=a=b"
            // gives the value "a=b". The name needs at least one character: "--=x" has its '=' at
            // index 2, stays whole and ends up as an unknown option.
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            if (equals > 2)
            {
                inline = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            // Gives the current option's value, or null when there is none. Taking the next
            // argument advances the loop's own index, so the loop doesn't read it again as an
            // option; call this at most once per option. A following argument that starts with
            // "--" counts as the next option, so such a value has to be written with '='. A single
            // dash is fine: "--seed -5" works.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // The flags listed here never ask for a value, so without this check
            // "--headless=false" would quietly turn headless on.
            if (inline is not null && arg is "--help" or "-h" or "--frame-report" or "--headless" or "--bench-bare" or "--compare-bare")
            {
                Fail(ref error, arg + " takes no value");
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--frame-report": o.FrameReport = true; break;
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                case "--bot-as-player": o.BotAsPlayer = true; break;
                case "--bench-bare": o.BenchBare = true; break;
                case "--compare-bare": o.CompareBare = o.FrameReport = true; break;
                // An empty folder name must not fall back to the real save folder.
                case "--data-dir": o.DataDir = NonBlank(Value()) ?? Fail(ref error, "--data-dir needs a folder"); break;
                // Scene can't be null, hence the last fallback; the empty name is never seen,
                // because the error set beside it makes Parse return null.
                case "--scene": o.Scene = NonBlank(Value()) ?? Fail(ref error, "--scene needs a name") ?? ""; break;
                case "--screenshot": o.Screenshot = NonBlank(Value()) ?? Fail(ref error, "--screenshot needs a file"); break;
                case "--script": o.Script = NonBlank(Value()) ?? Fail(ref error, "--script needs a file"); break;
                case "--automation": o.Automation = NonBlank(Value()) ?? Fail(ref error, "--automation needs a socket path"); break;
                case "--seed":
                    if (TryInt(Value(), int.MinValue, out var seed)) o.Seed = seed;
                    else Fail(ref error, "--seed needs a whole number");
                    break;
                case "--bot":
                    if (TryInt(Value(), 1, out var merges)) o.Bot = merges;
                    else Fail(ref error, "--bot needs a count of 1 or more");
                    break;
                case "--frames":
                    if (TryInt(Value(), 1, out var frames)) o.Frames = frames;
                    else Fail(ref error, "--frames needs a count of 1 or more");
                    break;
                case "--size":
                    // Sides up to 8192 are accepted as input and then shrunk, so 8192x8192 is
                    // valid and opens as 4096x4096 with a warning.
                    if (TryParseSize(Value(), out var w, out var h)) (o.Width, o.Height) = FitWindow(w, h, MaxWindowSide, MaxWindowSide);
                    else Fail(ref error, "--size needs WxH, each 100 to 8192, e.g. 540x960");
                    break;
                default:
                    Fail(ref error, $"unknown option: {arg}");
                    break;
            }
            // The cases only record an error and break; this line ends the parse, so the first
            // mistake is the one reported.
            if (error.Length > 0) return null;
        }
        // Checked after the loop because options may come in any order. For --headless only the
        // presence of a script is tested, not whether it quits.
        if (o.Screenshot is not null && o.Frames is null) error = "--screenshot needs --frames N";
        else if (o.Headless && (o.BenchBare || o.CompareBare)) error = "--bench-bare and --compare-bare draw through Raylib and cannot run headless";
        else if (o.Headless && o.Frames is null && o.Script is null && o.Bot is null) error = "--headless needs --frames N, --bot N or --script FILE";
        return error.Length > 0 ? null : o;
    }

    /// <summary>The size scaled down, shape kept, to fit within <paramref name="maxWidth"/> × <paramref name="maxHeight"/>; a size that fits is kept.</summary>
    public static (int Width, int Height) FitWindow(int width, int height, int maxWidth, int maxHeight)
    {
        if (width <= maxWidth && height <= maxHeight) return (width, height);
        // The tighter of the two ratios fits both sides: 8192x4608 into 4096x4096 gives min(0.5,
        // 0.89) = 0.5, so 4096x2304. The casts keep the division from truncating to 0.
        var scale = Math.Min((double)maxWidth / width, (double)maxHeight / height);
        // Fractions are cut off, so a very thin shape could reach 0; each side is held at 1 or
        // more.
        var fitted = (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
        Zarvo.Engine.Log.Warning($"window {width}x{height} is larger than {maxWidth}x{maxHeight}; opening it at {fitted.Item1}x{fitted.Item2}");
        return fitted;
    }

    /// <summary>
    /// Use the sizes only when this returns true: "50x960" fails the minimum but leaves width at
    /// 50.
    /// </summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null) return false;
        var x = text.IndexOfAny(['x', 'X']);
        // Refuses both a missing separator (-1) and an empty width (0). A second separator, as in
        // "540x960x2", fails when "960x2" is parsed.
        if (x <= 0) return false;
        return TryInt(text[..x], 100, out width) && TryInt(text[(x + 1)..], 100, out height)
            && width <= 8192 && height <= 8192;
    }

    /// <summary>
    /// Allows digits with an optional leading sign, and no spaces, separators or decimals, whatever
    /// the user's culture. Null, overflow and values below the minimum all give false.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;

    private static string? NonBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    /// <summary>
    /// Returns null so that it can stand on the right of ?? and both record the message and supply
    /// the value.
    /// </summary>
    private static string? Fail(ref string error, string message)
    {
        error = message;
        return null;
    }
}
