/*
 * Builds each settings and pause icon as a small tree of UI objects. An icon method first makes a
 * root with Box, then adds shapes in that root's own 64-unit coordinates, with the centre at zero
 * and y pointing up, and returns the root. Bent and straight strokes go through Polyline, curves
 * reach it as sampled points, and filled or hollow parts come from Disc, Solid and Outline.
 * Colouring ends in Tint or Themed, which choose between a fixed colour and a theme role. Nothing
 * is kept between calls, so each call creates new objects.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Engine.UI;

namespace Zarvo.Game;

/// <summary>
/// Line icons for the settings and pause views, drawn from strokes with round caps, outlined shapes and discs
/// in a 64-unit box. Each stroke takes its colour from a theme role, or a fixed colour when given.
/// </summary>
public static class SettingsIcons
{
    /// <summary>
    /// Default line thickness in the 64-unit box, before the icon's scale is applied; finer details
    /// pass 4 or 5 instead.
    /// </summary>
    public const float Stroke = 6f;

    /// <summary>
    /// Icon root whose requested size is reached by scale, not by its rectangle, so drawing code
    /// can use the same coordinates at any size. A size of 32 gives a scale of 0.5, and a stroke 6
    /// thick then shows as 3.
    /// </summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, float size = 64f)
    {
        var go = UiKit.Node(parent, name);
        UiKit.Place(go.rectTransform, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        go.rectTransform.localScale = new Vector3(size / 64f, size / 64f, 1f);
        // Undoes the size given to Place. Keeping it would apply the size twice, once in the
        // rectangle and once in the scale, and stretched children would no longer span 64 units.
        go.rectTransform.sizeDelta = new Vector2(64f, 64f);
        return go;
    }

    /// <summary>
    /// Joins consecutive points with straight lines: n points give n - 1 lines and n discs. A
    /// single point draws only a dot and an empty list draws nothing. The path is not closed by
    /// itself, so a closed shape must repeat its first point at the end.
    /// </summary>
    public static void Polyline(GameObject icon, ThemeRole role, Color? fixedColor, float thickness, params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var line = UiKit.Node(icon, "Stroke").AddComponent<Line>();
            UiKit.Stretch(line.rectTransform);
            line.startPoint = points[i];
            line.endPoint = points[i + 1];
            line.thickness = thickness;
            Tint(line, role, fixedColor);
        }
        // A disc as wide as the stroke on each point rounds the ends and fills the notch where two
        // lines meet at an angle.
        foreach (var p in points) Disc(icon, p, thickness, role, fixedColor);
    }

    public static Image Disc(GameObject icon, Vector2 centre, float diameter, ThemeRole role, Color? fixedColor)
    {
        // A corner radius of half the side turns the square box into a circle.
        var disc = UiKit.Box(icon, "Dot", centre, new Vector2(diameter, diameter), Color.white, diameter * 0.5f);
        Tint(disc, role, fixedColor);
        return disc;
    }

    /// <summary>
    /// Hollow shape: the fill is switched off and only the border carries colour, so it is themed
    /// through the outline flag and does not go through Tint, which colours the graphic itself.
    /// </summary>
    public static Image Outline(GameObject icon, Vector2 centre, Vector2 size, float radius, ThemeRole role, Color? fixedColor, float width = Stroke)
    {
        var shape = UiKit.Box(icon, "Outline", centre, size, Color.clear, radius);
        shape.fillCenter = false;
        shape.outlineWidth = width;
        shape.outlineColor = fixedColor ?? Color.white;
        if (fixedColor is null) Themed(shape, role, outline: true);
        return shape;
    }

    public static Image Solid(GameObject icon, Vector2 centre, Vector2 size, float radius, ThemeRole role, Color? fixedColor)
    {
        var shape = UiKit.Box(icon, "Solid", centre, size, Color.white, radius);
        Tint(shape, role, fixedColor);
        return shape;
    }

    // Icons.

    public static GameObject Speaker(GameObject parent, Vector2 at, ThemeRole role, Color? color, bool muted, float size = 64f)
    {
        var icon = Box(parent, muted ? "IconSoundOff" : "IconSoundOn", at, size);
        Solid(icon, new Vector2(-17f, 0f), new Vector2(12f, 18f), 3f, role, color);
        // The cone, filled with a few upright strokes that grow toward its mouth.
        for (var i = 0; i < 4; i++)
        {
            // The strokes sit 4.5 apart but are 5 thick, so they overlap into a solid cone.
            // Half-heights run from 9 at x = -10 to 21.6 at x = 3.5; widening the spacing past 5
            // would open gaps.
            var x = -10f + i * 4.5f;
            var half = 9f + i * 4.2f;
            Polyline(icon, role, color, 5f, new Vector2(x, -half), new Vector2(x, half));
        }
        if (muted)
        {
            // The mute cross takes the space to the right of the cone where the sound waves would
            // otherwise be.
            Polyline(icon, role, color, 5f, new Vector2(14f, 8f), new Vector2(28f, -8f));
            Polyline(icon, role, color, 5f, new Vector2(14f, -8f), new Vector2(28f, 8f));
        }
        else
        {
            Arc(icon, role, color, new Vector2(6f, 0f), 12f, 5f);
            Arc(icon, role, color, new Vector2(6f, 0f), 22f, 5f);
        }
        return icon;
    }

    /// <summary>
    /// Phone outline with a dot near its lower edge. When off, a diagonal slash is added and the
    /// method returns early, leaving out the zigzags at both sides.
    /// </summary>
    public static GameObject Vibration(GameObject parent, Vector2 at, ThemeRole role, Color? color, bool off, float size = 64f)
    {
        var icon = Box(parent, off ? "IconVibrationOff" : "IconVibrationOn", at, size);
        Outline(icon, Vector2.Zero, new Vector2(24f, 40f), 6f, role, color, 5f);
        Disc(icon, new Vector2(0f, -13f), 4f, role, color);
        if (off)
        {
            Polyline(icon, role, color, 5f, new Vector2(-22f, 22f), new Vector2(22f, -22f));
            return icon;
        }
        Polyline(icon, role, color, 4f, new Vector2(-20f, 12f), new Vector2(-26f, 6f), new Vector2(-20f, 0f), new Vector2(-26f, -6f), new Vector2(-20f, -12f));
        Polyline(icon, role, color, 4f, new Vector2(20f, 12f), new Vector2(26f, 6f), new Vector2(20f, 0f), new Vector2(26f, -6f), new Vector2(20f, -12f));
        return icon;
    }

    /// <summary>A crescent: a disc with a second disc of the background colour bitten out of it.</summary>
    public static GameObject Moon(GameObject parent, Vector2 at, ThemeRole role, Color? color, ThemeRole cutRole, Color? cutColor, float size = 64f)
    {
        var icon = Box(parent, "IconMoon", at, size);
        Disc(icon, new Vector2(-2f, 0f), 40f, role, color);
        // Must come after the main disc so that it covers it. The cut reaches past the crescent's
        // upper right edge, so its colour has to match what lies behind the icon there too.
        Disc(icon, new Vector2(10f, 9f), 32f, cutRole, cutColor);
        return icon;
    }

    public static GameObject Sun(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconSun", at, size);
        Disc(icon, Vector2.Zero, 22f, role, color);
        for (var i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart, run from radius 18 to 25. The centre disc has radius
            // 11, which leaves a clear gap even with the rays' round caps.
            var angle = i * MathF.PI / 4f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Polyline(icon, role, color, 5f, direction * 18f, direction * 25f);
        }
        return icon;
    }

    /// <summary>A cup on a short stem and base: the achievements.</summary>
    public static GameObject Trophy(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconTrophy", at, size);
        Solid(icon, new Vector2(0f, 8f), new Vector2(28f, 26f), 8f, role, color);
        Polyline(icon, role, color, Stroke, new Vector2(-14f, 18f), new Vector2(-22f, 16f), new Vector2(-20f, 6f), new Vector2(-12f, 2f));
        Polyline(icon, role, color, Stroke, new Vector2(14f, 18f), new Vector2(22f, 16f), new Vector2(20f, 6f), new Vector2(12f, 2f));
        // The stem spans y = -16 to -4, overlapping the cup's bottom at -5 and the base's top at
        // -15.5, so no seam shows.
        Solid(icon, new Vector2(0f, -10f), new Vector2(7f, 12f), 2f, role, color);
        Solid(icon, new Vector2(0f, -19f), new Vector2(24f, 7f), 3f, role, color);
        return icon;
    }

    public static GameObject Home(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconHome", at, size);
        Polyline(icon, role, color, Stroke, new Vector2(-24f, 2f), new Vector2(0f, 24f), new Vector2(24f, 2f));
        Polyline(icon, role, color, Stroke, new Vector2(-16f, 2f), new Vector2(-16f, -22f), new Vector2(16f, -22f), new Vector2(16f, 2f));
        // The door is 16 high and centred at -14, so its foot rests on the floor line at y = -22.
        Solid(icon, new Vector2(0f, -14f), new Vector2(11f, 16f), 3f, role, color);
        return icon;
    }

    public static GameObject Play(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconPlay", at, size);
        var a = new Vector2(-12f, 18f);
        var b = new Vector2(18f, 0f);
        var c = new Vector2(-12f, -18f);
        // The first corner is repeated to close the triangle.
        Polyline(icon, role, color, 6f, a, b, c, a);
        // Fill: upright strokes shrinking toward the tip.
        for (var x = -10f; x < 14f; x += 4f)
        {
            // The triangle's half-height falls from 18 at x = -12 to 0 at x = 18; the 2 taken off
            // helps keep the round caps within the outline. At x = -10 this gives 14.8, and at the
            // last stroke, x = 10, it gives 2.8.
            var half = 18f * (18f - x) / 30f - 2f;
            if (half > 0f) Polyline(icon, role, color, 5f, new Vector2(x, -half), new Vector2(x, half));
        }
        return icon;
    }

    /// <summary>A circular arrow: three quarters of a ring and an arrowhead at its open end.</summary>
    public static GameObject Replay(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconReplay", at, size);
        const int Steps = 12;
        const float Radius = 18f;
        var points = new Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            // Starts at 75.6 degrees and turns clockwise through 291.6 degrees in 12 steps of
            // 24.3, ending at 144 degrees. The gap left at the top is 68.4 degrees.
            var angle = MathF.PI * 0.42f - i * (MathF.PI * 1.62f / Steps);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Radius;
        }
        Polyline(icon, role, color, Stroke, points);
        // Arrowhead at the start of the ring, pointing into the gap (counter-clockwise).
        var start = points[0];
        // Must equal the ring's starting angle above, or the arrowhead will not line up with the
        // stroke.
        var a0 = MathF.PI * 0.42f;
        var along = new Vector2(-MathF.Sin(a0), MathF.Cos(a0));
        var outward = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        // The tip sits 4 units past the ring's end along the tangent; the two barbs reach 11 back
        // from it and 10 to either side.
        var tip = start + along * 4f;
        Polyline(icon, role, color, Stroke, tip - along * 11f + outward * 10f, tip, tip - along * 11f - outward * 10f);
        return icon;
    }

    public static GameObject Cross(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconClose", at, size);
        Polyline(icon, role, color, Stroke, new Vector2(-14f, 14f), new Vector2(14f, -14f));
        Polyline(icon, role, color, Stroke, new Vector2(-14f, -14f), new Vector2(14f, 14f));
        return icon;
    }

    public static GameObject Back(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconBack", at, size);
        Polyline(icon, role, color, Stroke, new Vector2(16f, 0f), new Vector2(-16f, 0f));
        // The head's middle point is the shaft's left end, so the two strokes meet at the tip.
        Polyline(icon, role, color, Stroke, new Vector2(-2f, 14f), new Vector2(-16f, 0f), new Vector2(-2f, -14f));
        return icon;
    }

    public static GameObject Chevron(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconChevron", at, size);
        Polyline(icon, role, color, 5f, new Vector2(-6f, 14f), new Vector2(8f, 0f), new Vector2(-6f, -14f));
        return icon;
    }

    public static GameObject Mail(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconMail", at, size);
        Outline(icon, Vector2.Zero, new Vector2(44f, 32f), 6f, role, color, 5f);
        Polyline(icon, role, color, 5f, new Vector2(-16f, 9f), new Vector2(0f, -3f), new Vector2(16f, 9f));
        return icon;
    }

    public static GameObject Question(GameObject parent, Vector2 at, ThemeRole role, Color? color, float size = 64f)
    {
        var icon = Box(parent, "IconHelp", at, size);
        // A radius of 22 on a 44-unit square makes the border a circle.
        Outline(icon, Vector2.Zero, new Vector2(44f, 44f), 22f, role, color, 5f);
        var mark = UiKit.Label(icon, "Mark", "?", 30, Color.white, TextAnchor.MiddleCenter, bold: true);
        Tint(mark, role, color);
        return icon;
    }

    /// <summary>
    /// Samples a quarter circle opening to the right, from -45 to 45 degrees in four steps of 22.5,
    /// and draws it as a polyline. With centre (6, 0) and radius 12 it reaches x = 18.
    /// </summary>
    private static void Arc(GameObject icon, ThemeRole role, Color? color, Vector2 centre, float radius, float thickness)
    {
        const int Steps = 4;
        var points = new Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            var angle = -MathF.PI / 4f + i * (MathF.PI / 2f / Steps);
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        Polyline(icon, role, color, thickness, points);
    }

    /// <summary>
    /// A fixed colour is set once and adds no theme component; only a null colour falls back to the
    /// role. Either way the graphic stops being a raycast target, so it does not catch pointer
    /// input meant for the control around it.
    /// </summary>
    private static void Tint(Graphic graphic, ThemeRole role, Color? fixedColor)
    {
        graphic.raycastTarget = false;
        if (fixedColor is { } c) graphic.color = c;
        else Themed(graphic, role, outline: false);
    }

    public static ThemedGraphic Themed(Graphic graphic, ThemeRole role, bool outline = false)
    {
        var themed = graphic.gameObject.AddComponent<ThemedGraphic>();
        themed.role = role;
        themed.outline = outline;
        // Role and outline flag are set first because Apply receives only the palette. The light
        // palette gives the graphic a starting colour.
        themed.Apply(ThemePalette.Light);
        return themed;
    }
}
