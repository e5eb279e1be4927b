/*
 * Builds a report as one HTML string and puts it on disk. Render writes the head, the summary list
 * and a section per chart, with the picture inlined as base64 and AppendTable adding the query's
 * rows below it; Encode escapes the text on the way in. Write is a separate step that takes the
 * finished string, so a failure while rendering leaves an existing page alone. The class keeps no
 * state between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Zarvo.Report;

/// <summary>One self-contained page: the pictures are embedded, so the file can be mailed or opened anywhere.</summary>
public static class HtmlPage
{
    public static string Render(string title, IReadOnlyList<(string Label, string Value)> summary, IReadOnlyList<Chart> charts)
    {
        var html = new StringBuilder(1 << 20);
        // The body's data-charts holds the number of charts passed in; the script at the end adds
        // data-drawn, and the two match when the pictures have all decoded.
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<title>").Append(Encode(title)).Append("</title>\n<style>")
            .Append("body{font-family:system-ui,sans-serif;margin:24px auto;max-width:960px;color:#222;background:#fafafa}")
            .Append("h1{font-size:1.6em}h2{font-size:1.2em;margin:32px 0 4px}p.caption{margin:0 0 8px;color:#555}")
            .Append("img{display:block;max-width:100%;border:1px solid #ddd;background:#fff}")
            .Append("table{border-collapse:collapse;font-size:.85em;margin:8px 0}td,th{border:1px solid #ccc;padding:2px 8px;text-align:right}")
            .Append("th{background:#eee}pre{background:#f0f0f0;padding:8px;overflow-x:auto;font-size:.85em}")
            .Append("dl.summary{display:grid;grid-template-columns:max-content auto;gap:2px 16px}dt{font-weight:600}dd{margin:0}")
            .Append("</style></head><body data-charts=\"").Append(charts.Count).Append("\">\n");
        html.Append("<h1>").Append(Encode(title)).Append("</h1>\n<dl class=\"summary\">");
        foreach (var (label, value) in summary)
            html.Append("<dt>").Append(Encode(label)).Append("</dt><dd>").Append(Encode(value)).Append("</dd>");
        html.Append("</dl>\n");
        for (var i = 0; i < charts.Count; i++)
        {
            var chart = charts[i];
            // Ids count from 1, so charts[0] becomes chart-1. The title also stands in a quoted
            // alt attribute, which is why Encode has to cover quotes as well as angle brackets.
            html.Append("<section class=\"chart\" id=\"chart-").Append(i + 1).Append("\"><h2>").Append(Encode(chart.Title))
                .Append("</h2><p class=\"caption\">").Append(Encode(chart.Caption)).Append("</p>")
                .Append("<img alt=\"").Append(Encode(chart.Title)).Append("\" width=\"").Append(ChartKit.Width)
                .Append("\" height=\"").Append(ChartKit.Height).Append("\" src=\"data:image/png;base64,")
                .Append(Convert.ToBase64String(chart.Png)).Append("\">")
                .Append("<details><summary>Query and numbers</summary><pre>").Append(Encode(chart.Sql)).Append("</pre>");
            AppendTable(html, chart);
            html.Append("</details></section>\n");
        }
        // Once loaded the page says how many pictures decoded, so a headless browser's dump shows a broken one.
        html.Append("<script>addEventListener('load',()=>{document.body.dataset.drawn=")
            .Append("[...document.images].filter(i=>i.complete&&i.naturalWidth>0).length;});</script>\n");
        html.Append("</body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Rows are written as they come, so a row needs as many cells as there are columns to line up
    /// with the headings.
    /// </summary>
    private static void AppendTable(StringBuilder html, Chart chart)
    {
        html.Append("<table><tr>");
        foreach (var column in chart.Columns) html.Append("<th>").Append(Encode(column)).Append("</th>");
        html.Append("</tr>");
        foreach (var row in chart.Rows.Take(200))
        {
            html.Append("<tr>");
            foreach (var cell in row) html.Append("<td>").Append(Encode(Cell(cell))).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</table>");
        // With 250 rows the table stops after 200 and this line says 50 more.
        if (chart.Rows.Count > 200) html.Append("<p>… ").Append(chart.Rows.Count - 200).Append(" more rows</p>");
    }

    /// <summary>
    /// The invariant culture keeps numbers and dates the same on any machine. A DateTime shows its
    /// day only, and null becomes an empty cell.
    /// </summary>
    private static string Cell(object? value) => value switch
    {
        null => "",
        DateOnly d => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        DateTime t => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>Writes the page through a temporary file and a rename, so a reader never sees half of it.</summary>
    public static void Write(string path, string html)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // The temporary file sits in the target's own folder so that the move is a plain rename;
        // the GUID keeps two writers to the same page apart.
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            File.WriteAllText(temporary, html, new UTF8Encoding(false));
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes something only
            // when the write or the move failed; the exception still reaches the caller.
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
