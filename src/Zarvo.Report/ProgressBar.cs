using System.Globalization;

namespace Zarvo.Report;

/// <summary>
/// Reading progress on the console's error stream: a bar redrawn in place on a terminal, a line at every quarter
/// when the output goes to a file or a CI log.
/// </summary>
public sealed class ProgressBar(TextWriter output, bool interactive)
{
    private const int Width = 30;
    private int lastQuarter = -1;
    private int lastCells = -1;

    public static ProgressBar ForConsole() => new(Console.Error, !Console.IsErrorRedirected);

    public void Report(string what, long done, long total)
    {
        var fraction = total <= 0 ? 1.0 : Math.Clamp(done / (double)total, 0, 1);
        var text = string.Create(CultureInfo.InvariantCulture, $"{what} {fraction * 100,5:0.0}% of {total / 1048576.0:0.0} MB");
        if (interactive)
        {
            var cells = (int)(fraction * Width);
            if (cells == lastCells && done < total) return;
            lastCells = cells;
            output.Write("\r[" + new string('#', cells) + new string('.', Width - cells) + "] " + text);
            if (done >= total) output.WriteLine();
        }
        else
        {
            var quarter = (int)(fraction * 4);
            if (quarter == lastQuarter) return;
            lastQuarter = quarter;
            output.WriteLine(text);
        }
        output.Flush();
    }
}
