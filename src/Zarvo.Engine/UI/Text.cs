using System.Numerics;
using Zarvo.Engine.Rendering;

namespace Zarvo.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum FontStyle { Normal, Bold }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Text in its rectangle: nine-way alignment, word wrap or overflow, line breaks, and best fit (the largest size
/// between the minimum and maximum that fits). Sizes are in canvas units. Line breaking is measured with the
/// renderer and cached until the text, size or rectangle changes, so a steady frame draws without measuring.
/// </summary>
public sealed class Text : Graphic
{
    private readonly struct LineSpan(int start, int length, float width)
    {
        public readonly int Start = start;
        public readonly int Length = length;
        public readonly float Width = width;
    }

    // What the text shows: the string last given, or characters copied into the text's own buffer, whose string
    // is made only when someone reads it (a score rolling up changes every other frame).
    private ReadOnlyMemory<char> shown = ReadOnlyMemory<char>.Empty;
    private string? shownString = "";
    private char[]? ownChars;
    private FontHandle fontValue;
    private int size = 14;
    private TextAnchor anchor = TextAnchor.UpperLeft;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private HorizontalWrapMode hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vWrap = VerticalWrapMode.Truncate;
    private float spacingBetweenLines = 1f;
    private float letterSpacing;
    private FontStyle style;
    private int defaultsSeen;

    private static readonly List<LineSpan> PreferredScratch = new(4);
    private readonly List<LineSpan> lines = new(2);
    private bool layoutDirty = true;
    private Vector2 layoutSize = new(float.NaN, float.NaN);
    private IRenderer? layoutMeasurer;
    private int layoutFontSize;

    internal InputField? caretOwner;

    public Text() => raycastTarget = false;

    public string text
    {
        get => shownString ??= new string(shown.Span);
        set
        {
            value ??= "";
            if (ReferenceEquals(shownString, value) || shown.Span.SequenceEqual(value)) return;
            shownString = value;
            shown = value.AsMemory();
            Changed();
        }
    }

    /// <summary>Shows these characters, copied into a buffer the text keeps; no string is made for them.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (shown.Span.SequenceEqual(chars)) return;
        if (ownChars is null || ownChars.Length < chars.Length) ownChars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(ownChars);
        shown = ownChars.AsMemory(0, chars.Length);
        shownString = null;
        Changed();
    }

    /// <summary>The font to draw with; none (0) means the default font of <see cref="fontStyle"/>.</summary>
    public FontHandle font { get => fontValue; set { if (fontValue != value) { fontValue = value; Changed(); } } }

    /// <summary>Picks the regular or bold default font when <see cref="font"/> is not set.</summary>
    public FontStyle fontStyle { get => style; set { if (style != value) { style = value; Changed(); } } }

    /// <summary>The font measured and drawn: <see cref="font"/>, else the default of its style.</summary>
    public FontHandle resolvedFont => fontValue.Id != 0 ? fontValue : style == FontStyle.Bold ? DefaultFonts.Bold : DefaultFonts.Regular;

    public int fontSize { get => size; set { if (size != value) { size = Math.Max(1, value); Changed(); } } }

    public TextAnchor alignment { get => anchor; set { anchor = value; layoutDirty = true; } }

    public bool resizeTextForBestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Changed(); } } }

    public int resizeTextMinSize { get => minSize; set { minSize = Math.Max(1, value); Changed(); } }

    public int resizeTextMaxSize { get => maxSize; set { maxSize = Math.Max(1, value); Changed(); } }

    public HorizontalWrapMode horizontalOverflow { get => hWrap; set { if (hWrap != value) { hWrap = value; Changed(); } } }

    public VerticalWrapMode verticalOverflow { get => vWrap; set { if (vWrap != value) { vWrap = value; Changed(); } } }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get => spacingBetweenLines; set { spacingBetweenLines = value; Changed(); } }

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float characterSpacing { get => letterSpacing; set { letterSpacing = value; Changed(); } }

    /// <summary>The size the last layout chose (differs from <see cref="fontSize"/> under best fit).</summary>
    public int resolvedFontSize
    {
        get { EnsureLayout(TextMeasure.Current); return layoutFontSize; }
    }

    /// <summary>Lines after wrapping, from the last layout.</summary>
    public int lineCount
    {
        get { EnsureLayout(TextMeasure.Current); return lines.Count; }
    }

    /// <summary>Centre and size, in local units, of the box the text's lines fill as the last layout placed them.</summary>
    public (Vector2 Center, Vector2 Size) LaidOutBox()
    {
        EnsureLayout(TextMeasure.Current);
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
        var total = lines.Count * layoutFontSize * spacingBetweenLines;
        var r = rectTransform.rect;
        var top = r.yMax - (r.height - total) * anchor.FractionFromTop();
        var left = r.x + (r.width - widest) * anchor.HorizontalFraction();
        return (new Vector2(left + widest * 0.5f, top - total * 0.5f), new Vector2(widest, total));
    }

    /// <summary>Width of the longest line without wrapping, at <see cref="fontSize"/>.</summary>
    public float preferredWidth
    {
        get
        {
            var widest = 0f;
            var start = 0;
            var value = shown.Span;
            for (var i = 0; i <= value.Length; i++)
            {
                if (i < value.Length && value[i] != '\n') continue;
                widest = MathF.Max(widest, Measure(TextMeasure.Current, value.Slice(start, i - start), size));
                start = i + 1;
            }
            return widest;
        }
    }

    /// <summary>Height of all lines at <see cref="fontSize"/>, wrapped to the current width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            var scratch = PreferredScratch;
            var width = hWrap == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            BreakLines(TextMeasure.Current, size, width, scratch);
            return scratch.Count * size * spacingBetweenLines;
        }
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var c = DrawColor(context);
        var caret = caretOwner is not null && caretOwner.ShowsCaret;
        var value = shown.Span;
        if ((c.a <= 0f || value.Length == 0) && !caret) return;
        var rt = rectTransform;
        EnsureLayout(context.Renderer);
        var r = rt.rect;
        var lineHeight = layoutFontSize * spacingBetweenLines;
        var visible = lines.Count;
        if (vWrap == VerticalWrapMode.Truncate && lineHeight > 0f)
            visible = Math.Min(visible, Math.Max(1, (int)MathF.Floor(r.height / lineHeight + 0.001f)));
        var total = visible * lineHeight;
        var top = r.yMax - (r.height - total) * anchor.FractionFromTop();
        var m = rt.localToWorldMatrix;
        var scale = new Vector2(m.M21, m.M22).Length();
        var pixelSize = layoutFontSize * scale;

        for (var i = 0; i < visible; i++)
        {
            var line = lines[i];
            var x = r.x + (r.width - line.Width) * anchor.HorizontalFraction();
            var y = top - i * lineHeight;
            var screen = context.ToScreen(Vector2.Transform(new Vector2(x, y), m));
            if (c.a > 0f && line.Length > 0)
                context.Renderer.DrawText(resolvedFont, value.Slice(line.Start, line.Length), screen, pixelSize, letterSpacing * scale, c);
        }

        if (caret) DrawCaret(context, caretOwner!.caretPosition, top, lineHeight, m, scale);
    }

    /// <summary>Local x (from the rectangle's left edge) and line index of a character position, from the last layout.</summary>
    internal (float X, int Line) LocatePosition(int position)
    {
        EnsureLayout(TextMeasure.Current);
        var r = rectTransform.rect;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var last = i == lines.Count - 1;
            if (position < line.Start || (position > line.Start + line.Length && !last)) continue;
            var upto = Math.Clamp(position - line.Start, 0, line.Length);
            var offset = (r.width - line.Width) * anchor.HorizontalFraction();
            return (offset + Measure(layoutMeasurer, shown.Span.Slice(line.Start, upto), layoutFontSize), i);
        }
        return ((r.width) * anchor.HorizontalFraction(), 0);
    }

    private void DrawCaret(UiDrawContext context, int position, float top, float lineHeight, System.Numerics.Matrix3x2 m, float scale)
    {
        var (x, line) = LocatePosition(position);
        var r = rectTransform.rect;
        var local = new Vector2(r.x + x, top - line * lineHeight);
        var screen = context.ToScreen(Vector2.Transform(local, m));
        var height = layoutFontSize * scale;
        var width = MathF.Max(1f, 2f * scale);
        context.Renderer.FillRect(new RectF(screen.X, screen.Y, width, height), context.Tint(color * canvasRendererColor));
    }

    private void Changed()
    {
        layoutDirty = true;
        gameObject?.RectIfCreated?.fitter?.SetDirty();
        gameObject?.parent?.RectIfCreated?.drivingGroup?.SetDirty();
    }

    private void EnsureLayout(IRenderer? measurer)
    {
        var rectSize = rectTransform.rect.size;
        if (!layoutDirty && rectSize == layoutSize && ReferenceEquals(measurer, layoutMeasurer) && defaultsSeen == DefaultFonts.Version) return;
        layoutDirty = false;
        defaultsSeen = DefaultFonts.Version;
        layoutSize = rectSize;
        layoutMeasurer = measurer;
        var maxWidth = hWrap == HorizontalWrapMode.Wrap ? rectSize.X : float.PositiveInfinity;
        if (!bestFit)
        {
            layoutFontSize = size;
            BreakLines(measurer, size, maxWidth, lines);
            return;
        }

        // Largest size that fits: fitting only gets easier as the size shrinks, so halve the range.
        int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(measurer, mid, rectSize, maxWidth)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        layoutFontSize = best;
        BreakLines(measurer, best, maxWidth, lines);
    }

    private bool Fits(IRenderer? measurer, int fontPx, Vector2 rectSize, float maxWidth)
    {
        BreakLines(measurer, fontPx, maxWidth, lines);
        if (lines.Count * fontPx * spacingBetweenLines > rectSize.Y + 0.01f) return false;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].Width > rectSize.X + 0.01f) return false;
        return true;
    }

    private void BreakLines(IRenderer? measurer, int fontPx, float maxWidth, List<LineSpan> into)
    {
        into.Clear();
        var start = 0;
        var value = shown.Span;
        for (var i = 0; i <= value.Length; i++)
        {
            if (i < value.Length && value[i] != '\n') continue;
            WrapParagraph(measurer, fontPx, maxWidth, start, i, into);
            start = i + 1;
        }
    }

    private void WrapParagraph(IRenderer? measurer, int fontPx, float maxWidth, int start, int end, List<LineSpan> into)
    {
        var value = shown.Span;
        var lineStart = start;
        var lastFit = -1;
        var i = start;
        while (i <= end)
        {
            var atBreak = i == end || value[i] == ' ';
            if (!atBreak) { i++; continue; }
            var width = Measure(measurer, value.Slice(lineStart, i - lineStart), fontPx);
            if (width > maxWidth && lastFit > lineStart)
            {
                into.Add(new LineSpan(lineStart, lastFit - lineStart, Measure(measurer, value.Slice(lineStart, lastFit - lineStart), fontPx)));
                lineStart = lastFit + 1;
                lastFit = -1;
                continue;
            }
            if (i == end)
            {
                into.Add(new LineSpan(lineStart, end - lineStart, width));
                return;
            }
            lastFit = i;
            i++;
        }
    }

    private float Measure(IRenderer? measurer, ReadOnlySpan<char> span, int fontPx) =>
        span.Length == 0 ? 0f : TextMeasure.Width(measurer, resolvedFont, span, fontPx, letterSpacing);
}

/// <summary>
/// The fonts texts use when they name none, set by the app once its fonts are loaded; until then the renderer's
/// built-in font. Changing them lays every text out again.
/// </summary>
public static class DefaultFonts
{
    static DefaultFonts() => World.OnReset(() => Set(default, default));

    public static FontHandle Regular { get; private set; }
    public static FontHandle Bold { get; private set; }

    /// <summary>Counts changes, so texts can tell that their cached layout is stale.</summary>
    internal static int Version { get; private set; }

    public static void Set(FontHandle regular, FontHandle bold)
    {
        if (regular == Regular && bold == Bold) return;
        Regular = regular;
        Bold = bold;
        Version++;
    }
}

/// <summary>
/// Text metrics outside of drawing (layout, preferred sizes). The frame loop points it at the renderer; before
/// that a fixed-width estimate stands in.
/// </summary>
public static class TextMeasure
{
    static TextMeasure() => World.OnReset(() => Current = null);

    public static IRenderer? Current { get; set; }

    public static float Width(IRenderer? measurer, FontHandle font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (measurer is not null) return measurer.MeasureText(font, text, size, spacing).X;
        return text.Length * size * 0.5f + Math.Max(0, text.Length - 1) * spacing;
    }
}
