using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.App;

/// <summary>
/// The splash shown until the game screens exist: title, a small board of bobbing blocks linked by a chain,
/// buttons and a looping loading bar. It draws only through <see cref="IRenderer"/>, reacts to the pointer
/// (press a block, drag a trail, tap Play) and to the back key (twice to quit), and allocates nothing per frame.
/// </summary>
public sealed class DemoScene : IWindowScene
{
    /// <summary>The layout is designed for this portrait size and scaled to fit the window.</summary>
    public const float DesignWidth = 540f, DesignHeight = 960f;

    private const float BlockSize = 112f, BlockGap = 16f, BoardTop = 262f;
    private const float BackWindow = 2f;

    private static readonly Color Ink = Color.FromRgba(24, 20, 48);
    private static readonly Color Muted = Color.FromRgba(190, 184, 230);
    private static readonly Color Gold = Color.FromRgba(255, 200, 87);
    private static readonly Color Glow = Color.FromRgba(160, 100, 255);
    private static readonly Color Glow2 = Color.FromRgba(40, 170, 255);
    private static readonly Color TopColor = Color.FromRgba(58, 33, 110);
    private static readonly Color BottomColor = Color.FromRgba(14, 18, 44);

    private static readonly string[] Labels = { "2", "4", "8", "16", "128", "1K", "16K", "512K", "∞" };

    private static readonly Color[] BlockColors =
    {
        Color.FromRgba(255, 122, 89), Color.FromRgba(255, 170, 64), Color.FromRgba(123, 211, 137),
        Color.FromRgba(46, 196, 182), Color.FromRgba(58, 134, 255), Color.FromRgba(108, 99, 255),
        Color.FromRgba(196, 85, 240), Color.FromRgba(255, 77, 148), Color.FromRgba(255, 209, 102),
    };

    // The chain drawn over the board: cells linked in this order.
    private static readonly int[] Chain = { 0, 1, 2, 5 };

    private const float TrailSeconds = 0.6f;

    private readonly Vector2[] trail = new Vector2[32];
    private readonly double[] trailTimes = new double[32];
    private readonly char[] percentText = new char[24];
    private FontHandle bold, regular;
    private TextureHandle gradient, panel;
    private IAudioOutput audio = new SilentAudioOutput();
    private SoundHandle pop;
    private int trailCount, trailHead;
    private int pressedBlock = -1;
    private Vector2 rippleAt;
    private double rippleStart = -10, toastStart = -10, lastBack = -10, time;
    private string toast = "";
    private bool quit;

    // Layout of the current frame: design space to window pixels.
    private float scale = 1f;
    private Vector2 offset;

    public bool QuitRequested => quit;

    public void Load(SceneContext context)
    {
        var fonts = Path.Combine(context.AssetsFolder, "fonts");
        bold = context.Assets.LoadFont(Path.Combine(fonts, "Inter-Bold.otf"), 96);
        regular = context.Assets.LoadFont(Path.Combine(fonts, "Inter-Regular.otf"), 64);
        gradient = context.Assets.CreateTexture(1, 256, GenerateGradient(256));
        panel = context.Assets.CreateTexture(48, 48, GenerateRoundedSquare(48, 16));
        audio = context.Audio;
        pop = audio.Load("pop", GeneratePop(44100), 44100);
    }

    public void Update(InputSnapshot input, IClock clock)
    {
        time = clock.Time;
        var point = ToDesign(input.PointerPosition);
        if (input.PointerDown) PressAt(point);
        if (input.PointerHeld) AddTrail(point);
        if (input.PointerUp) ReleaseAt(point);
        if (input.WasPressed(Key.Escape)) Back();
    }

    private void PressAt(Vector2 point)
    {
        rippleAt = point;
        rippleStart = time;
        trailCount = 0;
        pressedBlock = BlockAt(point);
        if (pressedBlock >= 0) audio.PlayOneShot(pop, 0.6f, 1f + pressedBlock * 0.06f);
    }

    private void ReleaseAt(Vector2 point)
    {
        pressedBlock = -1;
        if (PlayButton.Contains(point)) ShowToast("Game screen coming soon…");
        else if (SettingsButton.Contains(point)) ShowToast("Réglages • Settings");
    }

    private void Back()
    {
        if (time - lastBack <= BackWindow) quit = true;
        lastBack = time;
        ShowToast("Press back again to quit");
    }

    private void ShowToast(string text)
    {
        toast = text;
        toastStart = time;
    }

    private void AddTrail(Vector2 point)
    {
        // Only points where the pointer went, so a held, still pointer leaves no pile of zero-length segments.
        if (trailCount > 0 && Vector2.DistanceSquared(trail[(trailHead - 1 + trail.Length) % trail.Length], point) < 9f) return;
        trail[trailHead] = point;
        trailTimes[trailHead] = time;
        trailHead = (trailHead + 1) % trail.Length;
        if (trailCount < trail.Length) trailCount++;
    }

    public void Draw(IRenderer r)
    {
        scale = MathF.Min(r.Width / DesignWidth, r.Height / DesignHeight);
        offset = new Vector2((r.Width - DesignWidth * scale) * 0.5f, (r.Height - DesignHeight * scale) * 0.5f);
        var t = (float)time;

        DrawBackground(r, t);
        DrawTitle(r, t);
        DrawBoard(r, t);
        DrawButtons(r);
        DrawLoading(r, t);
        DrawPointer(r, t);
        DrawToast(r, t);
        CenterText(r, regular, "v1.0.0  •  Français  •  Español  •  Čeština", 930, 17, Muted.WithAlpha(0.55f));
    }

    private void DrawBackground(IRenderer r, float t)
    {
        r.Clear(BottomColor);
        r.DrawTexture(gradient, new RectF(0, 0, 1, 256), new RectF(0, 0, r.Width, r.Height), Color.white);
        // Soft glows: stacked translucent circles fall off gently without a blur pass.
        for (var i = 0; i < 14; i++)
        {
            r.FillCircle(Point(130 + MathF.Sin(t * 0.3f) * 20, 190), (40 + i * 16) * scale, Glow.WithAlpha(0.018f));
            r.FillCircle(Point(430, 790 + MathF.Cos(t * 0.25f) * 16), (30 + i * 14) * scale, Glow2.WithAlpha(0.014f));
        }
        // Confetti: small rotated squares drifting around the title.
        for (var i = 0; i < 10; i++)
        {
            var x = (i < 5 ? 22 + i * 14f : 430 + (i - 5) * 20f) + MathF.Sin(t * 0.7f + i) * 10;
            var y = 40 + (i % 5) * 46 + MathF.Sin(t * 1.1f + i * 1.7f) * 8;
            var size = (8 + i % 3 * 3) * scale;
            var at = Point(x, y);
            r.FillRectRotated(new RectF(at.X - size / 2, at.Y - size / 2, size, size), new Vector2(size / 2, size / 2),
                t * 40 + i * 36, BlockColors[i % BlockColors.Length].WithAlpha(0.55f));
        }
    }

    private void DrawTitle(IRenderer r, float t)
    {
        var y = 104 + MathF.Sin(t * 1.6f) * 3;
        CenterText(r, bold, "Zarvo Puzzle", y + 4, 64, Color.black.WithAlpha(0.25f), 1f);
        CenterText(r, bold, "Zarvo Puzzle", y, 64, Color.white, 1f);
        CenterText(r, regular, "Link  •  Merge  •  Reach ∞", 188, 24, Muted);
    }

    private void DrawBoard(IRenderer r, float t)
    {
        var boardWidth = 3 * BlockSize + 2 * BlockGap;
        var left = (DesignWidth - boardWidth) / 2;
        r.DrawTextureNineSlice(panel, Rect(left - 18, BoardTop - 18, boardWidth + 36, boardWidth + 36),
            new Vector4(16, 16, 16, 16), Color.white.WithAlpha(0.09f));

        for (var i = 0; i < Labels.Length; i++) DrawBlockBody(r, i, BlockRect(i, t));

        // The chain runs between the blocks' faces and their numbers, as it does on the game board.
        var line = Color.white.WithAlpha(0.55f);
        for (var i = 1; i < Chain.Length; i++)
            r.DrawLine(Point(BlockRect(Chain[i - 1], t).center), Point(BlockRect(Chain[i], t).center), 14 * scale, line);
        for (var i = 0; i < Chain.Length; i++)
        {
            r.FillCircle(Point(BlockRect(Chain[i], t).center), 20 * scale, line);
            r.StrokeRoundedRect(Grow(Rect(BlockRect(Chain[i], t)), 4 * scale), 26 * scale, 3 * scale, Color.white.WithAlpha(0.85f));
        }

        for (var i = 0; i < Labels.Length; i++) DrawBlockLabel(r, i, BlockRect(i, t));
    }

    private RectF BlockRect(int index, float t)
    {
        var boardWidth = 3 * BlockSize + 2 * BlockGap;
        var left = (DesignWidth - boardWidth) / 2;
        var x = left + index % 3 * (BlockSize + BlockGap);
        var y = BoardTop + index / 3 * (BlockSize + BlockGap) + MathF.Sin(t * 2.2f + index * 0.8f) * 4;
        var grow = index == pressedBlock ? 6f : 0f;
        return new RectF(x - grow, y - grow, BlockSize + 2 * grow, BlockSize + 2 * grow);
    }

    private void DrawBlockBody(IRenderer r, int index, RectF design)
    {
        var color = BlockColors[index];
        var rect = Rect(design);
        var radius = 22 * scale;
        r.FillRoundedRect(new RectF(rect.x, rect.y + 7 * scale, rect.width, rect.height), radius, Color.black.WithAlpha(0.28f));
        r.FillRoundedRect(rect, radius, Color.Lerp(color, Color.black, 0.18f));
        r.FillRoundedRect(new RectF(rect.x, rect.y, rect.width, rect.height - 6 * scale), radius, color);
        r.FillRoundedRect(new RectF(rect.x + 10 * scale, rect.y + 8 * scale, rect.width - 20 * scale, rect.height * 0.32f), radius * 0.7f, Color.white.WithAlpha(0.16f));
        if (index == pressedBlock) r.StrokeRoundedRect(Grow(rect, 5 * scale), radius + 5 * scale, 4 * scale, Color.white);
    }

    private void DrawBlockLabel(IRenderer r, int index, RectF design)
    {
        var rect = Rect(design);
        var label = Labels[index];
        var size = label.Length switch { 1 => 58f, 2 => 52f, 3 => 44f, _ => 38f };
        var ink = index == Labels.Length - 1 ? Ink : Color.white;
        var measured = r.MeasureText(bold, label, size * scale, 0);
        var at = new Vector2(rect.center.X - measured.X / 2, rect.center.Y - measured.Y / 2 - 4 * scale);
        r.DrawText(bold, label, at + new Vector2(0, 3 * scale), size * scale, 0, Color.black.WithAlpha(0.18f));
        r.DrawText(bold, label, at, size * scale, 0, ink);
    }

    private static RectF PlayButton => new(120, 694, 300, 74);
    private static RectF SettingsButton => new(150, 786, 240, 58);

    private void DrawButtons(IRenderer r)
    {
        var play = Rect(PlayButton);
        r.FillRoundedRect(new RectF(play.x, play.y + 6 * scale, play.width, play.height), play.height / 2, Color.Lerp(Gold, Color.black, 0.35f));
        r.FillRoundedRect(play, play.height / 2, Gold);
        CenterTextIn(r, bold, "Play", PlayButton, 34, Ink);

        var settings = Rect(SettingsButton);
        r.FillRoundedRect(settings, settings.height / 2, Color.white.WithAlpha(0.06f));
        r.StrokeRoundedRect(settings, settings.height / 2, 2 * scale, Muted.WithAlpha(0.7f));
        CenterTextIn(r, regular, "Réglages", SettingsButton, 26, Color.white);
    }

    private void DrawLoading(IRenderer r, float t)
    {
        var progress = t * 0.18f % 1f;
        var track = Rect(130, 884, 280, 10);
        r.FillRoundedRect(track, track.height / 2, Color.white.WithAlpha(0.12f));
        // The fill is a full-width pill clipped to the progress, so its left end stays round.
        r.PushClip(track);
        r.PushClip(new RectF(track.x, track.y, track.width * progress, track.height));
        r.FillRoundedRect(track, track.height / 2, Gold);
        r.PopClip();
        r.PopClip();

        var percent = (int)(progress * 100);
        "Loading… ".AsSpan().CopyTo(percentText);
        var n = 9;
        percent.TryFormat(percentText.AsSpan(n), out var written);
        n += written;
        percentText[n++] = '%';
        var text = percentText.AsSpan(0, n);
        var size = 18 * scale;
        var width = r.MeasureText(regular, text, size, 0).X;
        r.DrawText(regular, text, new Vector2(track.center.X - width / 2, Point(0, 856).Y), size, 0, Muted);
    }

    private void DrawPointer(IRenderer r, float t)
    {
        for (var i = 1; i < trailCount; i++)
        {
            var newer = (trailHead - i + trail.Length) % trail.Length;
            var older = (newer - 1 + trail.Length) % trail.Length;
            var fade = 1f - (float)(time - trailTimes[older]) / TrailSeconds;
            if (fade <= 0f) break;
            r.DrawLine(Point(trail[newer]), Point(trail[older]), 10 * scale * fade + 2, Gold.WithAlpha(0.9f * fade));
            r.FillCircle(Point(trail[older]), (5 * scale * fade + 1), Gold.WithAlpha(0.9f * fade));
        }
        var age = (float)(time - rippleStart);
        if (age < 0.6f)
        {
            var k = age / 0.6f;
            r.FillCircle(Point(rippleAt), (16 + 60 * k) * scale, Color.white.WithAlpha(0.35f * (1 - k)));
        }
    }

    private void DrawToast(IRenderer r, float t)
    {
        var age = (float)(time - toastStart);
        if (age > 2f || toast.Length == 0) return;
        var alpha = MathF.Min(1f, MathF.Min(age * 6f, (2f - age) * 4f));
        var size = 22 * scale;
        var width = r.MeasureText(regular, toast, size, 0).X + 48 * scale;
        var box = new RectF(r.Width / 2f - width / 2, Point(0, 620 - 8 * alpha).Y, width, 50 * scale);
        r.FillRoundedRect(box, box.height / 2, Ink.WithAlpha(0.92f * alpha));
        var measured = r.MeasureText(regular, toast, size, 0);
        r.DrawText(regular, toast, new Vector2(box.center.X - measured.X / 2, box.center.Y - measured.Y / 2), size, 0, Color.white.WithAlpha(alpha));
    }

    private void CenterText(IRenderer r, FontHandle font, ReadOnlySpan<char> text, float y, float size, Color color, float spacing = 0f)
    {
        var px = size * scale;
        var width = r.MeasureText(font, text, px, spacing * scale).X;
        r.DrawText(font, text, new Vector2(offset.X + DesignWidth * scale / 2 - width / 2, Point(0, y).Y), px, spacing * scale, color);
    }

    private void CenterTextIn(IRenderer r, FontHandle font, ReadOnlySpan<char> text, RectF design, float size, Color color)
    {
        var rect = Rect(design);
        var measured = r.MeasureText(font, text, size * scale, 0);
        r.DrawText(font, text, new Vector2(rect.center.X - measured.X / 2, rect.center.Y - measured.Y / 2), size * scale, 0, color);
    }

    private int BlockAt(Vector2 point)
    {
        for (var i = 0; i < Labels.Length; i++)
            if (BlockRect(i, (float)time).Contains(point)) return i;
        return -1;
    }

    private Vector2 Point(float x, float y) => new(offset.X + x * scale, offset.Y + y * scale);
    private Vector2 Point(Vector2 design) => Point(design.X, design.Y);
    private RectF Rect(float x, float y, float w, float h) => new(offset.X + x * scale, offset.Y + y * scale, w * scale, h * scale);
    private RectF Rect(RectF design) => Rect(design.x, design.y, design.width, design.height);
    private Vector2 ToDesign(Vector2 window) => (window - offset) / scale;
    private static RectF Grow(RectF rect, float by) => new(rect.x - by, rect.y - by, rect.width + 2 * by, rect.height + 2 * by);

    private static byte[] GenerateGradient(int height)
    {
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(TopColor, BottomColor, y / (height - 1f));
            pixels[y * 4] = (byte)(c.r * 255);
            pixels[y * 4 + 1] = (byte)(c.g * 255);
            pixels[y * 4 + 2] = (byte)(c.b * 255);
            pixels[y * 4 + 3] = 255;
        }
        return pixels;
    }

    /// <summary>A white rounded square with a soft edge, for nine-slice panels.</summary>
    private static byte[] GenerateRoundedSquare(int size, float radius)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = MathF.Max(0, MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius));
            var dy = MathF.Max(0, MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius));
            var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(coverage * 255);
        }
        return pixels;
    }

    /// <summary>A short falling blip with a quick decay.</summary>
    private static short[] GeneratePop(int sampleRate)
    {
        var samples = new short[sampleRate * 9 / 100];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var k = (double)i / samples.Length;
            phase += 2 * Math.PI * (900 - 480 * k) / sampleRate;
            samples[i] = (short)(Math.Sin(phase) * Math.Exp(-5 * k) * Math.Min(1, i / 60.0) * 12000);
        }
        return samples;
    }
}
