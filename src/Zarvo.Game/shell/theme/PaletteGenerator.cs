namespace Zarvo.Game;

/// <summary>
/// Builds the block colour table and the achievement row colours. The shipped tables were written by
/// this generator (tools/palette), and <see cref="DataColor"/> falls back to it when a shipped table
/// can't be read. Each block colour is checked against the two before it under normal and simulated
/// dichromat vision, and against both theme backgrounds; where the planned colour is too close, the
/// nearest variation in hue and lightness that passes is taken instead.
/// </summary>
public static class PaletteGenerator
{
    public const int BlockCount = 601;
    public const int AchieveCount = 61;

    /// <summary>Least CIEDE2000 distance between a block colour and each of the two before it, in every vision.</summary>
    public const double NeighbourDistance = 12;

    /// <summary>Least CIEDE2000 distance between a block colour and either theme background.</summary>
    public const double BackgroundDistance = 15;

    /// <summary>The same under simulated dichromat vision.</summary>
    public const double SimulatedBackgroundDistance = 10;

    /// <summary>Least CIEDE2000 distance between any two achievement row colours.</summary>
    public const double AchieveDistance = 5;

    public static readonly int[] LightBackground = { 0xF3, 0xF5, 0xFA };
    public static readonly int[] DarkBackground = { 0x16, 0x1A, 0x2B };

    public static readonly Vision[] Visions = { Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    // "2" … "2048": hand-placed OKLCH (lightness, chroma, hue), warm to cool and on to gold. Lightness
    // runs high, middle, low so each of any three neighbours differs from the others in it.
    private static readonly double[][] LowTier =
    {
        new[] { 0.87, 0.17, 100.0 },  // 2     lemon
        new[] { 0.71, 0.19, 50.0 },   // 4     tangerine
        new[] { 0.57, 0.22, 25.0 },   // 8     coral red
        new[] { 0.80, 0.13, 355.0 },  // 16    bubblegum
        new[] { 0.61, 0.24, 330.0 },  // 32    magenta
        new[] { 0.43, 0.23, 295.0 },  // 64    violet
        new[] { 0.80, 0.11, 262.0 },  // 128   periwinkle
        new[] { 0.64, 0.17, 242.0 },  // 256   azure
        new[] { 0.53, 0.11, 195.0 },  // 512   teal
        new[] { 0.87, 0.17, 155.0 },  // 1024  mint
        new[] { 0.70, 0.16, 75.0 },   // 2048  gold
    };

    private static readonly double[] Bands = { 0.48, 0.65, 0.82 };

    /// <summary>A fresh block table of <see cref="BlockCount"/> sRGB triples; entry i − 1 colours value index i.</summary>
    public static List<int[]> Blocks()
    {
        // Depth-first: each value takes the least variation of its plan that clears its two
        // predecessors; when none does, the predecessor moves on to its next variation. Past the
        // budget the rest is placed greedily, closest miss first.
        var table = new List<int[]>(BlockCount);
        var next = new int[BlockCount + 2];
        var budget = SearchBudget;
        var index = 1;
        while (index <= BlockCount)
        {
            var placed = false;
            for (var v = next[index]; v < Variations.Length && budget > 0; v++, budget--)
            {
                var candidate = Candidate(index, v);
                if (Score(table, candidate) < 0) continue;
                table.Add(candidate);
                next[index] = v + 1;
                placed = true;
                break;
            }
            if (placed)
            {
                index++;
                continue;
            }
            if (budget <= 0 || index == 1)
            {
                table.Add(ClosestMiss(table, index));
                index++;
                continue;
            }
            next[index] = 0;
            index--;
            table.RemoveAt(table.Count - 1);
        }
        return table;
    }

    private const int SearchBudget = 200_000;

    private static int[] Candidate(int index, int variation)
    {
        Plan(index, out var l, out var c, out var h);
        var (dl, dh) = Variations[variation];
        return Shape(Math.Clamp(l + dl, 0.4, 0.9), c, (h + dh + 360) % 360);
    }

    private static int[] ClosestMiss(List<int[]> table, int index)
    {
        var best = Candidate(index, 0);
        var bestScore = Score(table, best);
        for (var v = 1; v < Variations.Length; v++)
        {
            var candidate = Candidate(index, v);
            var score = Score(table, candidate);
            if (score > bestScore) (best, bestScore) = (candidate, score);
        }
        return best;
    }

    private static int[] Shape(double l, double c, double h)
    {
        // Yellow turns olive when darkened: darker colours step round the olive hues to amber or green.
        var olive = OliveFrom(l);
        if (h > olive && h < OliveTo) h = h < (olive + OliveTo) / 2.0 ? olive - 12 : OliveTo + 10;
        // and dark amber reads as brown: it leans to rust red instead.
        if (l < 0.55 && h > 30 && h <= 60) h = 30;
        return ColorScience.FromOklch(l, c, h);
    }

    // Hues from OliveFrom(lightness) up to OliveTo look olive at that lightness.
    private const double OliveTo = 140;

    private static double OliveFrom(double l) => l < 0.6 ? 55 : l < 0.76 ? 75 : OliveTo;

    private static void Plan(int index, out double l, out double c, out double h)
    {
        if (index <= LowTier.Length)
        {
            var p = LowTier[index - 1];
            (l, c, h) = (p[0], p[1], p[2]);
            return;
        }
        // Higher values walk the hue wheel a tenth of a turn per step, so each run of ten values that
        // share a suffix ("1M" … "512M") circles it once; the next run starts a little further on.
        var k = index - LowTier.Length - 1;
        h = (300 + 36 * k + 13 * (k / 10)) % 360;
        l = Bands[index % 3];
        c = 0.17;
    }

    // Tried in order of how far they stray from the plan: a lightness step of 0.03 weighs as much as
    // a hue turn of 8 degrees; ties keep the order they are listed in.
    private static readonly (double, double)[] Variations = BuildVariations();

    private static (double, double)[] BuildVariations()
    {
        var list = new List<(double, double)>();
        double[] lightness = { 0, 0.03, -0.03, 0.06, -0.06, 0.09, -0.09, 0.12, -0.12 };
        double[] hues = { 0, 8, -8, 16, -16, 24, -24, 32, -32, 40, -40 };
        foreach (var dl in lightness)
            foreach (var dh in hues)
                list.Add((dl, dh));
        var ordered = list.ToArray();
        var cost = new double[ordered.Length];
        for (var i = 0; i < ordered.Length; i++) cost[i] = Math.Abs(ordered[i].Item1) / 0.03 + Math.Abs(ordered[i].Item2) / 8 + i * 1e-6;
        Array.Sort(cost, ordered);
        return ordered;
    }

    /// <summary>How far the candidate clears the thresholds (negative: by how much it misses).</summary>
    private static double Score(List<int[]> table, int[] candidate)
    {
        var score = double.MaxValue;
        for (var back = 1; back <= 2 && back <= table.Count; back++)
            score = Math.Min(score, MinDistance(table[^back], candidate) - NeighbourDistance);
        foreach (var vision in Visions)
        {
            var least = vision == Vision.Normal ? BackgroundDistance : SimulatedBackgroundDistance;
            score = Math.Min(score, Distance(LightBackground, candidate, vision) - least);
            score = Math.Min(score, Distance(DarkBackground, candidate, vision) - least);
        }
        return score;
    }

    /// <summary>CIEDE2000 distance of two sRGB triples as seen with one vision.</summary>
    public static double Distance(int[] x, int[] y, Vision vision) =>
        ColorScience.DeltaE2000(ColorScience.ToLab(x[0], x[1], x[2], vision), ColorScience.ToLab(y[0], y[1], y[2], vision));

    /// <summary>The smallest of the distances over every vision.</summary>
    public static double MinDistance(int[] x, int[] y)
    {
        var min = double.MaxValue;
        foreach (var vision in Visions) min = Math.Min(min, Distance(x, y, vision));
        return min;
    }

    /// <summary>
    /// A fresh table of <see cref="AchieveCount"/> row colours (components 0..1): gold for the first
    /// row, then four turns of the hue wheel, each a step lighter, and a deep violet for the last row.
    /// </summary>
    public static List<float[]> Achievements()
    {
        var rows = new List<float[]>(AchieveCount) { new[] { 1f, 0.8117647f, 0f } };
        for (var k = 0; k < AchieveCount - 2; k++)
        {
            var turn = k / 15;
            var l = 0.62 + 0.07 * turn;
            // The turn's fifteen hues share out the wheel less the hues that turn olive at this lightness.
            var olive = OliveFrom(l);
            var span = 360 - (OliveTo - olive);
            var h = (OliveTo + (20 + 24 * (k % 15) + 12 * turn) * span / 360.0) % 360;
            rows.Add(ToUnit(ColorScience.FromOklch(l, 0.15, h)));
        }
        rows.Add(ToUnit(ColorScience.FromOklch(0.42, 0.2, 300)));
        return rows;
    }

    private static float[] ToUnit(int[] c) => new[] { c[0] / 255f, c[1] / 255f, c[2] / 255f };
}
