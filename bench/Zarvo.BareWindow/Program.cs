using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.BareWindow;

/// <summary>
/// The start-up floor: opens a plain Raylib window (no hints), presents one cleared frame with a line of text in
/// raylib's own font, and exits: what launch to first frame costs with nothing of the game on the way.
/// <c>--msaa</c> asks for 4× multisampling as well, the hint the game once opened its window with.
/// <c>--idle SECONDS</c> keeps presenting cleared frames that long instead (raylib's example loop), for the idle
/// comparison.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (width, height) = (540, 960);
        var flags = (ConfigFlags)0;
        var idleSeconds = 0.0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    (width, height) = (int.Parse(parts[0]), int.Parse(parts[1]));
                    break;
                case "--msaa":
                    flags |= ConfigFlags.Msaa4xHint;
                    break;
                case "--idle" when i + 1 < args.Length:
                    idleSeconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: Zarvo.BareWindow [--size WxH] [--msaa] [--idle SECONDS]");
                    return 2;
            }
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (flags != 0) SetConfigFlags(flags);
        InitWindow(width, height, "Zarvo Puzzle");
        if (idleSeconds > 0) SetTargetFPS(60);
        do
        {
            BeginDrawing();
            ClearBackground(Color.RayWhite);
            DrawText("bare window", 20, 20, 20, Color.DarkGray);
            EndDrawing();
        }
        while (GetTime() < idleSeconds && !WindowShouldClose());
        CloseWindow();
        return 0;
    }
}
