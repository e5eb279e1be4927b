using System.Diagnostics;
using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game;

namespace Zarvo.App;

/// <summary>
/// How long the app takes to show itself: from the process's entry to the first drawn frame and to home opening
/// at the end of the start-up, measured on the wall clock for the frame report. The start-up's own waits are
/// about 2.4 s; what lies beyond them is the work of the steps, the first frame's building and frame rounding.
/// </summary>
public static class StartTimes
{
    /// <summary>The start-up's own waits: 0.1 s, the logo's 0.7 s and eight bar steps of 0.2 s.</summary>
    public const double StartUpWaitSeconds = 0.1 + 0.7 + 8 * 0.2;

    private static long entry;
    private static long hostOpen;
    private static long sceneBuilt;
    private static long routineStart;
    private static double routineStartGameTime;
    private static long firstFrame;
    private static long stepBegan;
    private static long stepWork;
    private static long slowestStep;
    private static int slowestStepNumber;
    private static readonly System.Text.StringBuilder steps = new();
    private static long home;
    private static double homeGameTime = double.NaN;

    /// <summary>Called first thing in Main.</summary>
    public static void MarkEntry() => entry = Stopwatch.GetTimestamp();

    /// <summary>After the world is reset for the run: listens for the end of the start-up.</summary>
    public static void Listen()
    {
        GameManager.StartUpFinished += () =>
        {
            home = Stopwatch.GetTimestamp();
            homeGameTime = World.Clock.Time;
        };
        GameManager.StepTimer = (step, begins) =>
        {
            var now = Stopwatch.GetTimestamp();
            if (begins)
            {
                stepBegan = now;
                return;
            }
            var took = now - stepBegan;
            stepWork += took;
            steps.Append(CultureInfo.InvariantCulture, $" {step}:{took * 1000.0 / Stopwatch.Frequency:0.0}");
            if (took > slowestStep) (slowestStep, slowestStepNumber) = (took, step);
        };
        GameManager.StartUpBegun += () =>
        {
            routineStart = Stopwatch.GetTimestamp();
            routineStartGameTime = World.Clock.Time;
        };
    }

    /// <summary>The window (or the headless host) and the fonts are ready.</summary>
    public static void HostOpen() => hostOpen = Stopwatch.GetTimestamp();

    /// <summary>The scene's objects are built; the first frame comes next.</summary>
    public static void SceneBuilt() => sceneBuilt = Stopwatch.GetTimestamp();

    public static void FrameDrawn()
    {
        if (firstFrame == 0) firstFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>Headless runs step virtual time: the waits take no wall time there, so only the work is reported.</summary>
    public static string Report(bool virtualTime = false)
    {
        if (entry == 0 || firstFrame == 0) return "";
        var text = string.Format(CultureInfo.InvariantCulture,
            "  start to first frame {0:0.0} ms (window and fonts {1:0.0}, scene built {2:0.0})\n",
            Ms(firstFrame), Ms(hostOpen), Ms(sceneBuilt));
        if (home == 0) return text;
        if (virtualTime)
            return text + string.Format(CultureInfo.InvariantCulture,
                "  start to home        {0:0.0} ms on virtual time (the waits take none); start-up steps' work {1:0.0} ms (by step:{2})\n",
                Ms(home), stepWork * 1000.0 / Stopwatch.Frequency, steps);
        // The routine's own run on the wall clock, less its waits: the steps' work and the waits' rounding to frames.
        var routine = (home - routineStart) * 1000.0 / Stopwatch.Frequency;
        var clock = homeGameTime - routineStartGameTime;
        return text + string.Format(CultureInfo.InvariantCulture,
            "  start to home        {0:0.0} ms (start-up routine {1:0.0} ms, {2:0.0} ms beyond its {3:0.0} s of waits; {4:0.000} s on the game clock)\n" +
            "  start-up steps' work {5:0.0} ms (slowest: step {6}, {7:0.0} ms; by step:{8})\n",
            Ms(home), routine, routine - StartUpWaitSeconds * 1000.0, StartUpWaitSeconds, clock,
            stepWork * 1000.0 / Stopwatch.Frequency, slowestStepNumber, slowestStep * 1000.0 / Stopwatch.Frequency, steps);
    }

    private static double Ms(long at) => (at - entry) * 1000.0 / Stopwatch.Frequency;
}
