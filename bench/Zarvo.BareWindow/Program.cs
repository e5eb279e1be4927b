using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zarvo.BareWindow;

/// <summary>
/// Opens a window with the game's flags and size, presents one cleared frame with a line of text in raylib's own
/// font, and exits: what launch to first frame costs with nothing of the game on the way.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (width, height) = (540, 960);
        if (args.Length == 2 && args[0] == "--size")
        {
            var parts = args[1].Split('x');
            (width, height) = (int.Parse(parts[0]), int.Parse(parts[1]));
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, "Zarvo Puzzle");
        BeginDrawing();
        ClearBackground(Color.RayWhite);
        DrawText("bare window", 20, 20, 20, Color.DarkGray);
        EndDrawing();
        CloseWindow();
        return 0;
    }
}
