using System.Globalization;
using ScottPlot;

namespace Zarvo.Report;

/// <summary>One chart of the page: what it shows in a line, the query behind it, its numbers and its picture.</summary>
public sealed record Chart(string Title, string Caption, string Sql, string[] Columns, List<object?[]> Rows, byte[] Png)
{
    /// <summary>A cell as a number (0 when empty), for tests and for drawing.</summary>
    public double Number(int row, int column) => ChartKit.ToDouble(Rows[row][column]);

    public string Text(int row, int column) => Convert.ToString(Rows[row][column], CultureInfo.InvariantCulture) ?? "";

    /// <summary>The row whose first cell reads as the given text.</summary>
    public object?[] Row(string first) =>
        Rows.First(r => (Convert.ToString(r[0], CultureInfo.InvariantCulture) ?? "") == first);
}

/// <summary>Shared drawing: one look for every chart, and a plain note where a chart has nothing to show.</summary>
public static class ChartKit
{
    public const int Width = 900, Height = 380;

    private static readonly ScottPlot.Palettes.Category10 Palette = new();

    /// <summary>A sans face every Linux desktop has; the plotting library falls back on its own where it is missing.</summary>
    private const string FontName = "DejaVu Sans";

    public static Color ColorOf(int series) => Palette.GetColor(series);

    public static double ToDouble(object? value) => value switch
    {
        null => 0,
        DateOnly => 0,
        DateTime => 0,
        string s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
        System.Numerics.BigInteger big => (double)big,
        _ => Convert.ToDouble(value, CultureInfo.InvariantCulture),
    };

    public static string Label(object? value) => value switch
    {
        null => "(none)",
        DateOnly d => d.ToString("MM-dd", CultureInfo.InvariantCulture),
        DateTime t => t.ToString("MM-dd", CultureInfo.InvariantCulture),
        double d => d.ToString("0.##", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    public static Plot NewPlot(string title, string xLabel, string yLabel)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        return plot;
    }

    /// <summary>Groups of bars: one group per category, one bar per series, each series in its own colour.</summary>
    public static Plot GroupedBars(string title, string xLabel, string yLabel, string[] categories, string[] series,
        double[,] values, Func<double, string>? label = null, Func<int, int, string?>? labelOf = null)
    {
        var plot = NewPlot(title, xLabel, yLabel);
        if (categories.Length == 0) return Empty(plot);
        var groupWidth = 0.8;
        var barWidth = groupWidth / series.Length;
        for (var s = 0; s < series.Length; s++)
        {
            var bars = new List<Bar>();
            for (var c = 0; c < categories.Length; c++)
            {
                var value = values[c, s];
                bars.Add(new Bar
                {
                    Position = c - groupWidth / 2 + barWidth * (s + 0.5),
                    Value = value,
                    Size = barWidth * 0.92,
                    FillColor = ColorOf(s),
                    Label = labelOf?.Invoke(c, s) ?? (label is null ? "" : label(value)),
                });
            }
            var plotted = plot.Add.Bars(bars);
            if (series.Length > 1) plotted.LegendText = series[s];
            plotted.ValueLabelStyle.FontSize = 11;
            plotted.ValueLabelStyle.FontName = FontName;
        }
        var top = 0.0;
        foreach (var v in values) top = Math.Max(top, v);
        Frame(plot, categories, top, series.Length > 1 ? 0.3 : 0.12);
        if (series.Length > 1) plot.ShowLegend(Alignment.UpperRight, Orientation.Horizontal);
        else plot.HideLegend();
        return plot;
    }

    public static Plot Bars(string title, string xLabel, string yLabel, string[] categories, double[] values,
        Func<int, string>? label = null)
    {
        var grid = new double[values.Length, 1];
        for (var i = 0; i < values.Length; i++) grid[i, 0] = values[i];
        var plot = GroupedBars(title, xLabel, yLabel, categories, [yLabel], grid);
        if (label is not null && categories.Length > 0)
            for (var i = 0; i < values.Length; i++)
            {
                var text = plot.Add.Text(label(i), i, values[i]);
                text.LabelAlignment = Alignment.LowerCenter;
                text.LabelFontSize = 12;
                text.LabelFontName = FontName;
            }
        return plot;
    }

    /// <summary>Bars stacked per category, one layer per series.</summary>
    public static Plot StackedBars(string title, string xLabel, string yLabel, string[] categories, string[] series, double[,] values)
    {
        var plot = NewPlot(title, xLabel, yLabel);
        if (categories.Length == 0) return Empty(plot);
        var bases = new double[categories.Length];
        for (var s = 0; s < series.Length; s++)
        {
            var bars = new List<Bar>();
            for (var c = 0; c < categories.Length; c++)
            {
                bars.Add(new Bar { Position = c, ValueBase = bases[c], Value = bases[c] + values[c, s], FillColor = ColorOf(s), Size = 0.7 });
                bases[c] += values[c, s];
            }
            plot.Add.Bars(bars).LegendText = series[s];
        }
        Frame(plot, categories, bases.Length == 0 ? 0 : bases.Max(), 0.25);
        if (series.Length > 1) plot.ShowLegend(Alignment.UpperRight, Orientation.Horizontal);
        else plot.HideLegend();
        return plot;
    }

    /// <summary>
    /// The axes around the bars: from 0 to the tallest with headroom for labels and the legend (1 when all are 0),
    /// and at least three bars' width, so one day's bar doesn't fill the picture.
    /// </summary>
    private static void Frame(Plot plot, string[] categories, double top, double headroom)
    {
        Ticks(plot, categories);
        var span = Math.Max(categories.Length, 3);
        var pad = (span - categories.Length) / 2.0 + 0.5;
        plot.Axes.SetLimits(-pad, categories.Length - 1 + pad, 0, top > 0 ? top * (1 + headroom) : 1);
    }

    public static void Ticks(Plot plot, string[] labels)
    {
        var positions = new double[labels.Length];
        for (var i = 0; i < labels.Length; i++) positions[i] = i;
        // Long runs of days keep every few labels, so they never overlap.
        var step = Math.Max(1, (int)Math.Ceiling(labels.Length / 16.0));
        var shown = new string[labels.Length];
        for (var i = 0; i < labels.Length; i++) shown[i] = i % step == 0 ? labels[i] : "";
        plot.Axes.Bottom.SetTicks(positions, shown);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
    }

    public static Plot Empty(Plot plot)
    {
        plot.Add.Annotation("no events of this kind in the files read", Alignment.MiddleCenter);
        plot.Axes.SetLimits(0, 1, 0, 1);
        return plot;
    }

    public static byte[] Png(Plot plot) => plot.GetImageBytes(Width, Height, ImageFormat.Png);

    public static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
