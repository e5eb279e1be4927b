/*
 * Turns the command line into a finished page and an exit code. Run passes "sim" on to SimReport;
 * otherwise TryParse fills an Options with the help of CommandLine.Next, EventStore finds and
 * loads the files, the functions in Charts.All query the store one by one, and HtmlPage renders
 * and writes the result. The store has to stay open until the closing line is printed, because the
 * charts, Summary and that line read from it. Failure messages go to the error writer, the closing
 * line to the output writer.
 */
using System.Diagnostics;
using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Report;

/// <summary>
/// The command line: reads the event files of one or many data folders into DuckDB and writes one HTML page of
/// charts; "sim" plays the game's balance simulator and charts its games. Exit 2 for a wrong command line, a bad
/// date or folders without event files; 1 when the page can't be written.
/// </summary>
public static class ReportCommand
{
    /// <summary>
    /// SimReport prints this text too, so it has to describe both forms of the command.
    /// </summary>
    public const string Usage =
        "usage: zarvo-report [--data-dir DIR]... [--from YYYY-MM-DD] [--to YYYY-MM-DD] --out report.html\n" +
        "       zarvo-report sim --games N --out sim.html [--weights FILE] [--seed S]\n" +
        "  --data-dir DIR  a data folder (or its analytics folder); repeat for many; default: this user's game folder\n" +
        "  --from, --to    the first and last local day to read (file names give each file's day)\n" +
        "  --out FILE      the page to write\n" +
        "  sim             plays N games with today's spawn weights (and the weights in FILE: six integers) and charts them";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Tested before TryParse, which would refuse a bare word. SimReport gets the arguments
        // after "sim", and its exit code is passed on.
        if (args.Length > 0 && args[0] == "sim") return SimReport.Run(args[1..], output, error);
        // Help counts only as the sole argument; with others beside it the arguments go to
        // TryParse, which knows no such option.
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (!TryParse(args, out var options, out var problem))
        {
            error.WriteLine("zarvo-report: " + problem);
            error.WriteLine(Usage);
            return 2;
        }
        var folders = options.Folders.Count > 0 ? options.Folders : [DataFolder.Resolve([])];
        var files = EventStore.FindFiles(folders, options.From, options.To);
        if (files.Count == 0)
        {
            error.WriteLine("zarvo-report: no event files (analytics/analytics-YYYY-MM-DD.jsonl) in " + string.Join(", ", folders) +
                            (options.From is null && options.To is null ? "" : " between the dates given"));
            return 2;
        }

        var watch = Stopwatch.StartNew();
        var progress = ProgressBar.ForConsole();
        // Declared outside the try so that the catch blocks can dispose it; it is still null there
        // when Load itself threw.
        EventStore? store = null;
        var charts = new List<Chart>();
        try
        {
            store = EventStore.Load(files, (done, total) => progress.Report("reading " + files.Count + " files", done, total));
            foreach (var chart in Charts.All) charts.Add(chart(store));
            HtmlPage.Write(options.Out, HtmlPage.Render("Zarvo Puzzle: player report", Summary(store, folders, options), charts));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that went away while being read, or a page that can't be written.
            error.WriteLine("zarvo-report: " + e.Message);
            store?.Dispose();
            return 1;
        }
        catch (DuckDB.NET.Data.DuckDBException e)
        {
            error.WriteLine("zarvo-report: the event files could not be read: " + e.Message);
            store?.Dispose();
            return 1;
        }
        // Both catch blocks return, so the store is loaded here; the using disposes it after the
        // closing line has read its counts.
        using var _ = store;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"zarvo-report: {store.Events:N0} events from {store.FilesRead} files ({store.BrokenLines:N0} broken lines skipped), {charts.Count} charts in {options.Out} ({watch.Elapsed.TotalSeconds:0.0} s)"));
        return 0;
    }

    private static List<(string, string)> Summary(EventStore store, IReadOnlyList<string> folders, Options options)
    {
        // Aggregates without GROUP BY give exactly one row, even over an empty table, so index 0
        // exists; min and max are null then.
        var range = store.Query("SELECT min(local_day), max(local_day), count(DISTINCT install), count(DISTINCT launch) FROM events")[0];
        return
        [
            ("Data folders", string.Join(", ", folders)),
            ("Local days", Day(range[0]) + " to " + Day(range[1]) +
                           (options.From is null && options.To is null ? "" : " (asked: " + options.From + " to " + options.To + ")")),
            ("Files read", store.FilesRead.ToString(CultureInfo.InvariantCulture)),
            ("Lines read", store.LinesRead.ToString("N0", CultureInfo.InvariantCulture)),
            ("Broken lines skipped", store.BrokenLines.ToString("N0", CultureInfo.InvariantCulture) +
                                     (store.UnreadableFiles.Count == 0 ? "" : " (whole files: " + string.Join("; ", store.UnreadableFiles) + ")")),
            ("Events", store.Events.ToString("N0", CultureInfo.InvariantCulture)),
            ("Installs", ChartKit.Label(range[2])),
            ("Launches", ChartKit.Label(range[3])),
        ];
    }

    private static string Day(object? value) =>
        value is DateOnly d ? d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : ChartKit.Label(value);

    /// <summary>
    /// From and To stay null when not given, and Out stays empty until --out sets it. An empty
    /// Folders makes Run fall back to DataFolder.Resolve.
    /// </summary>
    public sealed class Options
    {
        public List<string> Folders = [];
        public DateOnly? From;
        public DateOnly? To;
        public string Out = "";
    }

    /// <summary>
    /// Returns false at the first problem, with options filled only as far as the loop got.
    /// Repeated --data-dir values add up, while for the other options the last one wins.
    /// </summary>
    public static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            if (!CommandLine.Next(args, ref i, out var name, out var value, out problem)) return false;
            switch (name)
            {
                case "--data-dir":
                    options.Folders.Add(value);
                    break;
                case "--from" or "--to":
                    if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    {
                        problem = name + " must be a date as YYYY-MM-DD, not '" + value + "'";
                        return false;
                    }
                    if (name == "--from") options.From = day;
                    else options.To = day;
                    break;
                case "--out":
                    options.Out = value;
                    break;
                default:
                    problem = "unknown argument '" + name + "'";
                    return false;
            }
        }
        if (options.Out.Length == 0)
        {
            problem = "--out FILE is needed";
            return false;
        }
        // Checked after the loop so that the order of the two options doesn't matter. Equal dates
        // pass and mean a single day; with only one given, nothing is compared.
        if (options.From is { } f && options.To is { } t && f > t)
        {
            problem = "--from " + f.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " is after --to " + t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            return false;
        }
        return true;
    }
}

/// <summary>"--name value" and "--name=value", with a clear word when the value is missing or empty.</summary>
public static class CommandLine
{
    /// <summary>
    /// Reads the option at args[i] and moves i on to its value when that is a separate argument, so
    /// the caller's own i++ lands on the next option. On false, problem holds the message to print.
    /// </summary>
    public static bool Next(string[] args, ref int i, out string name, out string value, out string problem)
    {
        name = args[i];
        value = "";
        problem = "";
        if (!name.StartsWith("--", StringComparison.Ordinal))
        {
            problem = "unknown argument '" + name + "'";
            return false;
        }
        var equals = name.IndexOf('=');
        // The first '=' splits, so --out=a=b.html gives --out and a=b.html. An '=' at index 2
        // would leave the bare name --, so --=x is kept whole as a name.
        if (equals > 2)
        {
            value = name[(equals + 1)..];
            name = name[..equals];
        }
        else if (i + 1 < args.Length) value = args[++i];
        else
        {
            problem = name + " needs a value";
            return false;
        }
        // Catches --out= as well as an empty argument after --out.
        if (value.Length == 0)
        {
            problem = name + " needs a value";
            return false;
        }
        return true;
    }
}
