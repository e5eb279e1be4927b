/*
 * Replays a recorded list of draw calls through Raylib and times the bare frames. Prepare does the
 * costly work once per call (geometry, texture and font lookup, text decoding, clip nesting) and
 * stores the results in an array. Draw then only switches on the kind and passes the stored
 * arguments on, so nothing from preparation falls inside a timed frame. Run joins both with
 * FrameStats, while callers that pace their own loop can use the public Prepare and Draw. Raylib's
 * window must be open throughout.
 */
using System.Numerics;
using Raylib_cs;
using Zarvo.Engine.Headless;
using static Raylib_cs.Raylib;
using CallKind = Zarvo.Engine.Headless.HeadlessRenderer.CallKind;
using RlColor = Raylib_cs.Color;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// The floor the engine's frame times are compared against: one recorded frame of a scene's draw calls, turned into
/// Raylib's own arguments once and then drawn straight through Raylib in raylib's example loop, with no engine,
/// no input, no layout and no text conversion in between. Runs in the host's window, so fonts and textures are the
/// scene's.
/// </summary>
public static unsafe class BareLoopBenchmark
{
    /// <summary>A call with its Raylib arguments worked out.</summary>
    internal struct Prepared
    {
        /// <summary>
        /// Decides how the other fields are read, and can differ from the recorded kind: a rounded
        /// fill without rounding is stored as FillRect.
        /// </summary>
        public CallKind Kind;
        public Rectangle Rect;
        public RlColor Color;
        /// <summary>
        /// Shared by several kinds. A holds roundness, rotation, line thickness, circle radius or
        /// font size; B holds outline thickness or letter spacing.
        /// </summary>
        public float A, B;
        public int Segments;
        public Vector2 P, Q;
        public Texture2D Texture;
        public Rectangle Source;
        public NPatchInfo Patch;
        public Font Font;
        public int[] Codepoints;
        /// <summary>
        /// Read for clip kinds only: true ends scissoring, false sets the scissor to Rect.
        /// </summary>
        public bool EndClip;
    }

    /// <summary>A recorded frame ready to draw.</summary>
    public sealed class Frame
    {
        internal Frame(Prepared[] calls) => Calls = calls;
        internal Prepared[] Calls { get; }
        /// <summary>
        /// Counts prepared calls, which can be fewer than were recorded, since Prepare drops those
        /// with nothing to draw.
        /// </summary>
        public int CallCount => Calls.Length;
    }

    public static Frame Prepare(RaylibHost host, IReadOnlyList<HeadlessRenderer.Call> calls) => new(Prepare(host.Assets, calls));

    public static FrameReport Run(RaylibHost host, IReadOnlyList<HeadlessRenderer.Call> calls, int frames)
    {
        var frame = Prepare(host, calls);
        var stats = new FrameStats();

        // Main loop
        while (!WindowShouldClose() && stats.Frames < frames - 1)
        {
            // The first start only opens a frame, so Frames lags one behind the draws. With frames
            // = 3 the loop draws three times and leaves with Frames at 2; the start after the loop
            // closes the third.
            stats.FrameStarted();
            Draw(frame);
        }
        stats.FrameStarted();
        return stats.Report();
    }

    /// <summary>One bare frame: begin, every call, end.</summary>
    public static void Draw(Frame frame)
    {
        var prepared = frame.Calls;
        BeginDrawing();
        for (var i = 0; i < prepared.Length; i++) Draw(ref prepared[i]);
        EndDrawing();
    }

    /// <summary>
    /// Passed by reference so that the large struct is not copied for each call.
    /// </summary>
    private static void Draw(ref Prepared c)
    {
        switch (c.Kind)
        {
            case CallKind.Clear: ClearBackground(c.Color); break;
            case CallKind.FillRect: DrawRectangleRec(c.Rect, c.Color); break;
            case CallKind.FillRoundedRect: DrawRectangleRounded(c.Rect, c.A, c.Segments, c.Color); break;
            case CallKind.StrokeRoundedRect: DrawRectangleRoundedLinesEx(c.Rect, c.A, c.Segments, c.B, c.Color); break;
            case CallKind.FillRectRotated: DrawRectanglePro(c.Rect, c.P, c.A, c.Color); break;
            case CallKind.DrawLine: DrawLineEx(c.P, c.Q, c.A, c.Color); break;
            case CallKind.FillCircle: DrawCircleV(c.P, c.A, c.Color); break;
            case CallKind.DrawTexture: DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0f, c.Color); break;
            case CallKind.DrawTextureNineSlice: DrawTextureNPatch(c.Texture, c.Patch, c.Rect, Vector2.Zero, 0f, c.Color); break;
            case CallKind.DrawText:
                // Pins the array because native code reads it through a raw pointer during the
                // call.
                fixed (int* points = c.Codepoints) DrawTextCodepoints(c.Font, points, c.Codepoints.Length, c.P, c.A, c.B, c.Color);
                break;
            // Raylib keeps one scissor rectangle, not a stack, so popping an inner clip is drawn
            // as setting the outer one again.
            case CallKind.PushClip or CallKind.PopClip:
                if (c.EndClip) EndScissorMode();
                else BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                break;
        }
    }

    private static Prepared[] Prepare(RaylibAssets assets, IReadOnlyList<HeadlessRenderer.Call> calls)
    {
        var result = new List<Prepared>(calls.Count);
        var clips = new Stack<RectF>();
        foreach (var call in calls)
        {
            var p = new Prepared { Kind = call.Kind, Rect = call.Rect.ToRaylib(), Color = call.Color.ToRaylib(), Codepoints = Array.Empty<int>() };
            switch (call.Kind)
            {
                case CallKind.FillRoundedRect:
                    // Raylib takes roundness as a ratio rather than a radius, so it is worked out
                    // from the rectangle and the recorded value.
                    p.A = RaylibRenderer.Roundness(call.Rect, call.Value);
                    if (p.A <= 0f) p.Kind = CallKind.FillRect;
                    p.Segments = RaylibRenderer.Segments(p.Rect, p.A);
                    break;
                case CallKind.StrokeRoundedRect:
                    // Skips the whole call: continue passes over the Add at the end of the loop.
                    if (call.Value <= 0f) continue;
                    (p.Rect, p.A) = RaylibRenderer.StrokeGeometry(call.Rect, call.Extra, call.Value);
                    (p.B, p.Segments) = (call.Value, RaylibRenderer.Segments(p.Rect, p.A));
                    break;
                case CallKind.FillRectRotated:
                    // DrawRectanglePro puts its origin point at the rectangle's X and Y, so the
                    // position has to be worked out together with the pivot.
                    p.Rect = RaylibRenderer.RotatedPlacement(call.Rect, call.A);
                    (p.P, p.A) = (call.A, call.Value);
                    break;
                case CallKind.DrawLine:
                    (p.P, p.Q, p.A) = (call.A, call.B, call.Value);
                    break;
                case CallKind.FillCircle:
                    (p.P, p.A) = (call.A, call.Value);
                    break;
                case CallKind.DrawTexture or CallKind.DrawTextureNineSlice:
                    // A texture the assets cannot supply drops the call. Source and Patch are both
                    // filled below; Draw uses the one that fits the kind.
                    if (!assets.TryGetTexture(call.Texture, out p.Texture)) continue;
                    p.Source = call.Source.ToRaylib();
                    p.Patch = RaylibRenderer.NinePatch(p.Texture, call.Borders);
                    break;
                case CallKind.DrawText:
                    if (string.IsNullOrEmpty(call.Text)) continue;
                    // The font is requested at physical size while the drawn size stays logical:
                    // size 20 at scale 2 asks for 40 and still draws at 20. Scales below 1 count
                    // as 1. The scale is read here once, so a later change does not reach a
                    // prepared frame.
                    p.Font = assets.GetFont(call.Font, call.Value * MathF.Max(1f, GetWindowScaleDPI().X), FontCharset.NeedsFull(call.Text));
                    p.Codepoints = Codepoints(call.Text);
                    (p.P, p.A, p.B) = (RaylibRenderer.SnapText(call.A), call.Value, call.Extra);
                    break;
                case CallKind.PushClip:
                    // Stores the overlap with the enclosing clip, so the top of the stack already
                    // accounts for every outer level and a pop needs only one Peek.
                    clips.Push(clips.Count > 0 ? clips.Peek().Intersect(call.Rect) : call.Rect);
                    p.Rect = RaylibRenderer.ScissorRect(clips.Peek());
                    break;
                case CallKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    // Pop comes first, so this tests what remains: after two pushes the first pop
                    // restores the outer rectangle and the second ends scissoring.
                    p.EndClip = clips.Count == 0;
                    if (!p.EndClip) p.Rect = RaylibRenderer.ScissorRect(clips.Peek());
                    break;
            }
            // Adds a copy of the struct, so every field must be set before this point.
            result.Add(p);
        }
        return result.ToArray();
    }

    private static int[] Codepoints(string text)
    {
        var list = new List<int>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            // Joins a surrogate pair into one codepoint and steps over its second half: D83D DE00
            // becomes 1F600. The left operand is read before the index moves. A lone surrogate is
            // kept as its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) list.Add(char.ConvertToUtf32(text[i], text[++i]));
            else list.Add(text[i]);
        }
        return list.ToArray();
    }
}
