using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// The demo splash's primitives drawn straight through Raylib in raylib's own example loop, with no
/// engine in between: the floor that the engine's frame times are compared against.
/// </summary>
public static unsafe class BareLoopBenchmark
{
    private static readonly RlColor[] Colors =
    {
        new(255, 122, 89, 255), new(255, 170, 64, 255), new(123, 211, 137, 255), new(46, 196, 182, 255),
        new(58, 134, 255, 255), new(108, 99, 255, 255), new(196, 85, 240, 255), new(255, 77, 148, 255), new(255, 209, 102, 255),
    };

    private static readonly byte[][] Labels = Utf8("2", "4", "8", "16", "128", "1K", "16K", "512K", "∞");
    private static readonly byte[][] Texts = Utf8("Zarvo Puzzle", "Link  •  Merge  •  Reach ∞", "Play", "Réglages", "Loading… 42%", "v1.0.0  •  Français  •  Español  •  Čeština");

    /// <summary>Runs the frames and reports them; null (after printing why) when there is no display.</summary>
    public static FrameReport? Run(int width, int height, int frames, string fontsFolder)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return null;
        }
        // Set-up
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, "Zarvo Puzzle (bare loop)");
        SetExitKey(KeyboardKey.Null);
        var bold = LoadFontEx(Path.Combine(fontsFolder, "Inter-Bold.otf"), 96, FontCharset.Codepoints, FontCharset.Codepoints.Length);
        var regular = LoadFontEx(Path.Combine(fontsFolder, "Inter-Regular.otf"), 64, FontCharset.Codepoints, FontCharset.Codepoints.Length);
        SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
        SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
        var gradientImage = GenImageGradientLinear(1, 256, 0, new RlColor(58, 33, 110, 255), new RlColor(14, 18, 44, 255));
        var gradient = LoadTextureFromImage(gradientImage);
        UnloadImage(gradientImage);
        var stats = new FrameStats();

        // Main loop
        while (!WindowShouldClose() && stats.Frames < frames - 1)
        {
            stats.FrameStarted();
            var t = (float)GetTime();
            var scale = MathF.Min(GetScreenWidth() / 540f, GetScreenHeight() / 960f);

            BeginDrawing();
            ClearBackground(new RlColor(14, 18, 44, 255));
            DrawTexturePro(gradient, new Rectangle(0, 0, 1, 256), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
            for (var i = 0; i < 14; i++)
            {
                DrawCircleV(new Vector2(130, 190) * scale, (40 + i * 16) * scale, new RlColor(160, 100, 255, 5));
                DrawCircleV(new Vector2(430, 790) * scale, (30 + i * 14) * scale, new RlColor(40, 170, 255, 4));
            }
            for (var i = 0; i < 10; i++)
                DrawRectanglePro(new Rectangle((40 + i * 51) * scale, 80 * scale, 10 * scale, 10 * scale), new Vector2(5, 5) * scale, t * 40 + i * 36, Colors[i % 9]);
            DrawTextLine(bold, Texts[0], new Vector2(90, 104) * scale, 64 * scale, new RlColor(0, 0, 0, 64));
            DrawTextLine(bold, Texts[0], new Vector2(90, 100) * scale, 64 * scale, RlColor.White);
            DrawTextLine(regular, Texts[1], new Vector2(120, 188) * scale, 24 * scale, RlColor.White);
            DrawRectangleRounded(new Rectangle(71 * scale, 244 * scale, 398 * scale, 398 * scale), 0.1f, 0, new RlColor(255, 255, 255, 23));
            for (var i = 0; i < 9; i++)
            {
                var x = (89 + i % 3 * 128) * scale;
                var y = (262 + i / 3 * 128 + MathF.Sin(t * 2.2f + i * 0.8f) * 4) * scale;
                var s = 112 * scale;
                DrawRectangleRounded(new Rectangle(x, y + 7 * scale, s, s), 0.39f, 0, new RlColor(0, 0, 0, 71));
                DrawRectangleRounded(new Rectangle(x, y, s, s), 0.39f, 0, ColorBrightness(Colors[i], -0.18f));
                DrawRectangleRounded(new Rectangle(x, y, s, s - 6 * scale), 0.39f, 0, Colors[i]);
                DrawRectangleRounded(new Rectangle(x + 10 * scale, y + 8 * scale, s - 20 * scale, s * 0.32f), 0.5f, 0, new RlColor(255, 255, 255, 41));
                fixed (byte* label = Labels[i]) MeasureTextEx(bold, (sbyte*)label, 52 * scale, 0);
                DrawTextLine(bold, Labels[i], new Vector2(x + 40 * scale, y + 28 * scale), 52 * scale, new RlColor(0, 0, 0, 46));
                DrawTextLine(bold, Labels[i], new Vector2(x + 40 * scale, y + 25 * scale), 52 * scale, RlColor.White);
            }
            for (var i = 0; i < 3; i++) DrawLineEx(new Vector2(145 + i * 128, 318) * scale, new Vector2(273 + i * 128, 318) * scale, 9 * scale, RlColor.White);
            for (var i = 0; i < 4; i++)
            {
                DrawCircleV(new Vector2(145 + i * 128, 318) * scale, 20 * scale, new RlColor(255, 255, 255, 140));
                DrawRectangleRoundedLinesEx(new Rectangle((85 + i * 128) * scale, 261 * scale, 114 * scale, 114 * scale), 0.4f, 0, 3 * scale, RlColor.White);
            }
            DrawTextLine(regular, Texts[5], new Vector2(110, 930) * scale, 17 * scale, RlColor.White);
            DrawRectangleRounded(new Rectangle(120 * scale, 700 * scale, 300 * scale, 74 * scale), 1f, 0, new RlColor(166, 130, 56, 255));
            DrawRectangleRounded(new Rectangle(120 * scale, 694 * scale, 300 * scale, 74 * scale), 1f, 0, new RlColor(255, 200, 87, 255));
            DrawTextLine(bold, Texts[2], new Vector2(236, 712) * scale, 34 * scale, new RlColor(24, 20, 48, 255));
            DrawRectangleRounded(new Rectangle(150 * scale, 786 * scale, 240 * scale, 58 * scale), 1f, 0, new RlColor(255, 255, 255, 15));
            DrawRectangleRoundedLinesEx(new Rectangle(152 * scale, 788 * scale, 236 * scale, 54 * scale), 1f, 0, 2 * scale, new RlColor(190, 184, 230, 178));
            DrawTextLine(regular, Texts[3], new Vector2(214, 800) * scale, 26 * scale, RlColor.White);
            DrawRectangleRounded(new Rectangle(130 * scale, 884 * scale, 280 * scale, 10 * scale), 1f, 0, new RlColor(255, 255, 255, 30));
            BeginScissorMode((int)(130 * scale), (int)(884 * scale), (int)(280 * scale * (t * 0.18f % 1f)), (int)(10 * scale));
            DrawRectangleRounded(new Rectangle(130 * scale, 884 * scale, 280 * scale, 10 * scale), 1f, 0, new RlColor(255, 200, 87, 255));
            EndScissorMode();
            DrawTextLine(regular, Texts[4], new Vector2(220, 856) * scale, 18 * scale, RlColor.White);
            DrawTextLine(regular, Texts[5], new Vector2(110, 930) * scale, 17 * scale, RlColor.White);
            EndDrawing();
        }
        stats.FrameStarted();

        // Tear-down
        UnloadTexture(gradient);
        UnloadFont(bold);
        UnloadFont(regular);
        CloseWindow();
        return stats.Report();
    }

    private static void DrawTextLine(Font font, byte[] utf8, Vector2 position, float size, RlColor color)
    {
        fixed (byte* text = utf8) DrawTextEx(font, (sbyte*)text, position, size, 0, color);
    }

    private static byte[][] Utf8(params string[] texts)
    {
        var result = new byte[texts.Length][];
        for (var i = 0; i < texts.Length; i++)
        {
            var bytes = Encoding.UTF8.GetBytes(texts[i]);
            result[i] = new byte[bytes.Length + 1];
            bytes.CopyTo(result[i], 0);
        }
        return result;
    }
}
