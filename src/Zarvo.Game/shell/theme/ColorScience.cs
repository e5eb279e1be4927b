namespace Zarvo.Game;

/// <summary>How a colour is seen: normal vision or one of the common dichromacies.</summary>
public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>A colour in CIELAB (D65), as measured for distances.</summary>
public readonly record struct Lab(double L, double a, double b);

/// <summary>
/// The colour arithmetic the palette is designed and checked with: sRGB transfer, CIELAB and OKLab,
/// CIEDE2000 distance, dichromat simulation and WCAG contrast. Components are 0..255 ints or 0..1
/// doubles as named.
/// </summary>
public static class ColorScience
{
    public static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double ToGamma(double c) => c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;

    /// <summary>WCAG relative luminance of an sRGB colour.</summary>
    public static double Luminance(int r, int g, int b) =>
        0.2126 * ToLinear(r / 255.0) + 0.7152 * ToLinear(g / 255.0) + 0.0722 * ToLinear(b / 255.0);

    /// <summary>WCAG contrast ratio of two luminances, 1..21.</summary>
    public static double Contrast(double luminance1, double luminance2)
    {
        var hi = Math.Max(luminance1, luminance2);
        var lo = Math.Min(luminance1, luminance2);
        return (hi + 0.05) / (lo + 0.05);
    }

    /// <summary>CIELAB of an sRGB colour as seen with the given vision.</summary>
    public static Lab ToLab(int r, int g, int b, Vision vision = Vision.Normal)
    {
        double lr = ToLinear(r / 255.0), lg = ToLinear(g / 255.0), lb = ToLinear(b / 255.0);
        Simulate(vision, ref lr, ref lg, ref lb);
        var x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        var y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        var z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        double fx = LabF(x), fy = LabF(y), fz = LabF(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double LabF(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    // Full-severity dichromat matrices on linear RGB (Machado, Oliveira and Fernandes, 2009).
    private static readonly double[][] SimulationMatrices =
    {
        new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
        new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
        new[] { 1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>Linear RGB as a dichromat sees it (unchanged for normal vision), clamped to the gamut.</summary>
    public static void Simulate(Vision vision, ref double r, ref double g, ref double b)
    {
        if (vision == Vision.Normal) return;
        var m = SimulationMatrices[(int)vision - 1];
        var sr = m[0] * r + m[1] * g + m[2] * b;
        var sg = m[3] * r + m[4] * g + m[5] * b;
        var sb = m[6] * r + m[7] * g + m[8] * b;
        r = Math.Clamp(sr, 0, 1);
        g = Math.Clamp(sg, 0, 1);
        b = Math.Clamp(sb, 0, 1);
    }

    /// <summary>CIEDE2000 colour difference.</summary>
    public static double DeltaE2000(Lab x, Lab y)
    {
        var c1 = Math.Sqrt(x.a * x.a + x.b * x.b);
        var c2 = Math.Sqrt(y.a * y.a + y.b * y.b);
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + 6103515625.0)));
        double a1 = (1 + g) * x.a, a2 = (1 + g) * y.a;
        double cp1 = Math.Sqrt(a1 * a1 + x.b * x.b), cp2 = Math.Sqrt(a2 * a2 + y.b * y.b);
        double hp1 = HueDegrees(x.b, a1), hp2 = HueDegrees(y.b, a2);

        var dL = y.L - x.L;
        var dC = cp2 - cp1;
        double dh = 0;
        if (cp1 * cp2 != 0)
        {
            dh = hp2 - hp1;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Radians(dh / 2));

        var lMean = (x.L + y.L) / 2;
        var cpMean = (cp1 + cp2) / 2;
        var hMean = hp1 + hp2;
        if (cp1 * cp2 != 0)
        {
            if (Math.Abs(hp1 - hp2) <= 180) hMean /= 2;
            else hMean = hMean < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2;
        }

        var t = 1 - 0.17 * Math.Cos(Radians(hMean - 30)) + 0.24 * Math.Cos(Radians(2 * hMean))
                + 0.32 * Math.Cos(Radians(3 * hMean + 6)) - 0.20 * Math.Cos(Radians(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cpMean7 = Math.Pow(cpMean, 7);
        var rc = 2 * Math.Sqrt(cpMean7 / (cpMean7 + 6103515625.0));
        var l50 = (lMean - 50) * (lMean - 50);
        var sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        var rt = -Math.Sin(Radians(2 * dTheta)) * rc;

        double lTerm = dL / sl, cTerm = dC / sc, hTerm = dH / sh;
        return Math.Sqrt(lTerm * lTerm + cTerm * cTerm + hTerm * hTerm + rt * cTerm * hTerm);
    }

    private static double HueDegrees(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        var h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    /// <summary>
    /// sRGB (0..255) of an OKLCH colour (hue in degrees); chroma is reduced until the colour fits the
    /// gamut, so lightness and hue are kept.
    /// </summary>
    public static int[] FromOklch(double lightness, double chroma, double hueDegrees)
    {
        if (!OklchToLinear(lightness, chroma, hueDegrees, out var r, out var g, out var b))
        {
            double lo = 0, hi = chroma;
            for (var step = 0; step < 24; step++)
            {
                var mid = (lo + hi) / 2;
                if (OklchToLinear(lightness, mid, hueDegrees, out _, out _, out _)) lo = mid;
                else hi = mid;
            }
            OklchToLinear(lightness, lo, hueDegrees, out r, out g, out b);
        }
        return new[] { ToByte(r), ToByte(g), ToByte(b) };
    }

    private static int ToByte(double linear) => (int)Math.Round(Math.Clamp(ToGamma(Math.Clamp(linear, 0, 1)), 0, 1) * 255);

    private static bool OklchToLinear(double l, double c, double hueDegrees, out double r, out double g, out double b)
    {
        var a = c * Math.Cos(Radians(hueDegrees));
        var bb = c * Math.Sin(Radians(hueDegrees));
        var l1 = l + 0.3963377774 * a + 0.2158037573 * bb;
        var m1 = l - 0.1055613458 * a - 0.0638541728 * bb;
        var s1 = l - 0.0894841775 * a - 1.2914855480 * bb;
        l1 = l1 * l1 * l1;
        m1 = m1 * m1 * m1;
        s1 = s1 * s1 * s1;
        r = 4.0767416621 * l1 - 3.3077115913 * m1 + 0.2309699292 * s1;
        g = -1.2684380046 * l1 + 2.6097574011 * m1 - 0.3413193965 * s1;
        b = -0.0041960863 * l1 - 0.7034186147 * m1 + 1.7076147010 * s1;
        const double eps = 1e-7;
        return r >= -eps && r <= 1 + eps && g >= -eps && g <= 1 + eps && b >= -eps && b <= 1 + eps;
    }
}
