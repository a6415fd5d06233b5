/*
 * Grades stage files and reports the results as a table or as JSON lines, with an optional
 * difficulty plot. The action collects a StageGrade per input file under a progress display, then
 * hands the list to WritePlot if asked, and to ToJson or to Row and WriteTable. A stage that could
 * not be graded carries its error text in the grade, so it still gets its place in the report and
 * only changes the exit code. Row, Columns and WriteTable depend on the same column order.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Pelmora.Game.Authoring;
using Spectre.Console;

namespace Pelmora.Tool.Commands;

/// <summary>Measures stages: how many placements clear among the legal ones, the best slack, and a difficulty score.</summary>
public sealed class GradeCommand : IToolCommand
{
    /// <summary>
    /// Row must return exactly one cell per heading, in this order. WriteTable right-aligns from
    /// index 5 ("clearing") on, so moving or inserting a column means checking that index too.
    /// </summary>
    private static readonly string[] Columns = { "stage", "size", "blocks", "objects", "no blocks", "clearing", "legal", "chance", "best slack", "nodes", "seconds", "difficulty" };

    /// <summary>
    /// ToolContext supplies the writers, the progress display and the Interactive flag used by the
    /// action.
    /// </summary>
    public Command Build(ToolContext tool)
    {
        var paths = new Argument<string[]>("stage") { Description = "Stage files or folders (searched for *.json).", Arity = ArgumentArity.OneOrMore };
        var json = new Option<bool>("--json") { Description = "Write JSON (one object per stage) instead of the table." };
        var maxSeconds = SolveCommand.Seconds(defaultSeconds: 120);
        var plot = new Option<string?>("--plot")
        {
            Description = "Also draw the difficulty curve into this PNG: one line per chapter folder through the median grade of each room folder " +
                          "(a stage's folder is its group, the folder above it its series); a Markdown table of the medians goes beside it (<name>-table.md).",
        };
        var progressLines = ToolContext.ProgressOption();
        var command = new Command("grade", "Grade stages: budget, objects, the no-block outcome, clearing and legal placements, best slack, search size and time, difficulty " +
                                           "(log2 of legal over clearing placements: each point halves the chance a random placement clears).")
        {
            paths, json, maxSeconds, plot, progressLines,
        };
        command.SetAction(r =>
        {
            var files = StageInput.Files(r.GetValue(paths)!);
            // The limit is handed to each GradeFile call separately, so it is not a budget shared
            // by the whole list of files.
            var limit = r.GetValue(maxSeconds);
            var grades = tool.WithProgress("grade", progress =>
            {
                var list = new List<StageGrade>();
                for (var i = 0; i < files.Count; i++)
                {
                    // A for loop has one variable shared by all its lambdas; the copy ties the
                    // progress callback to its own file.
                    var at = i;
                    // Maps progress within one file onto the whole run: with 4 files, the third
                    // one (at = 2) half done reports (2 + 0.5) / 4 = 0.625.
                    list.Add(StageGrader.GradeFile(files[i], limit, share => progress((at + share) / files.Count)));
                }
                return list;
            }, lines: r.GetValue(progressLines));
            // Drawn before the results are printed, so an exception from the plot ends the command
            // with no table or JSON on the output.
            if (r.GetValue(plot) is { } png) WritePlot(grades, png);
            if (r.GetValue(json))
                foreach (var g in grades) tool.Output.WriteLine(ToJson(g));
            else
                WriteTable(grades.Select(Row).ToList(), tool);
            // One stage with an error makes the exit code Failed, although the other stages are
            // reported in full.
            return grades.Any(g => g.error != null) ? ToolApp.Failed : ToolApp.Ok;
        });
        return command;
    }

    /// <summary>
    /// Formats one grade as the twelve cells of Columns, with invariant number formats so the
    /// output does not vary with the system's culture.
    /// </summary>
    private static string[] Row(StageGrade g)
    {
        string F(double v, string f) => v.ToString(f, CultureInfo.InvariantCulture);
        // A failed stage puts its error, squeezed to one line, in the "no blocks" column and fills
        // the rest, because WriteTable indexes every column of every row.
        if (g.error != null) return new[] { g.file, "-", "-", "-", SimulationBatch.OneLine(g.error), "", "", "", "", "", "", "" };
        // A "+" after the clearing and legal counts marks a grade whose complete flag is false,
        // for example "12+". The slack cell shows the number if there is one, "outright" if a best
        // solution exists without a slack value, and "-" if there is neither.
        return new[]
        {
            g.file, $"{g.width}x{g.height}", string.Join(",", g.budget.Select(b => $"{b.Key}:{b.Value}")),
            g.objects.Count == 0 ? "-" : string.Join(",", g.objects),
            g.noBlocks == null ? "-" : $"{g.noBlocks.result} {g.noBlocks.type} {F(g.noBlocks.elapsed, "0.00")}s",
            g.clearingPlacements.ToString(CultureInfo.InvariantCulture) + (g.complete ? "" : "+"),
            g.legalPlacements.ToString(CultureInfo.InvariantCulture) + (g.complete ? "" : "+"),
            F(g.clearChance, "0.0000"),
            g.bestSlack is { } s ? F(s, "0.00") + "s" : g.best != null ? "outright" : "-",
            g.nodes.ToString(CultureInfo.InvariantCulture), F(g.seconds, "0.000"),
            g.difficulty is { } d ? F(d, "0.00") : "-",
        };
    }

    /// <summary>Plain columns padded with spaces; a bordered table on a terminal wide enough for it.</summary>
    private static void WriteTable(List<string[]> rows, ToolContext tool)
    {
        // The width of a column is its longest cell or its heading, whichever is longer. Max
        // throws on an empty sequence, hence the zero for no rows.
        var widths = Columns.Select((h, c) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[c].Length))).ToArray();
        var width = 0;
        // WindowWidth can throw an IOException when no real console is attached. The width then
        // stays 0, which selects the plain layout.
        try { width = tool.Interactive ? Console.WindowWidth : 0; } catch (IOException) { }
        // A bordered column takes its text, two spaces of padding and one border, and one more
        // border closes the row: for 12 columns that is 3 * 12 + 1 = 37 characters beyond the
        // text.
        if (width >= widths.Sum() + 3 * widths.Length + 1)
        {
            var table = new Table().Border(TableBorder.Rounded);
            for (var c = 0; c < Columns.Length; c++)
            {
                var column = new TableColumn(Columns[c]) { NoWrap = true };
                if (c >= 5) column.RightAligned();
                table.AddColumn(column);
            }
            // Square brackets are markup to Spectre.Console, so cells are escaped to let a file
            // name or an error containing them print literally.
            foreach (var row in rows) table.AddRow(row.Select(Markup.Escape).ToArray());
            AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(tool.Output) }).Write(table);
            return;
        }
        // Text columns are padded on the right and number columns on the left, as in the bordered
        // table. TrimEnd removes the padding left after the last non-blank cell.
        string Line(string[] cells) => string.Join("  ", cells.Select((v, c) => c >= 5 ? v.PadLeft(widths[c]) : v.PadRight(widths[c]))).TrimEnd();
        tool.Output.WriteLine(Line(Columns));
        foreach (var row in rows) tool.Output.WriteLine(Line(row));
    }

    /// <summary>Groups by folder: the series is the folder above the stage's folder (a chapter), the group its folder (a room).</summary>
    private static void WritePlot(List<StageGrade> grades, string png)
    {
        // Joins the digits of a name into a sort key, so "room2" (2) comes before "room10" (10).
        // Names without digits, or with too many for an int, get the largest key and sort last.
        static int Number(string name) => int.TryParse(new string(name.Where(char.IsDigit).ToArray()), out var n) ? n : int.MaxValue;
        // For "ch1/room3/a.json" the series is "ch1" and the group "room3". Stages without a
        // difficulty are left out, and equal number keys fall back to ordinal name order so the
        // result is stable.
        var data = grades.Where(g => g.difficulty != null)
            .GroupBy(g => Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(g.file))))!)
            .OrderBy(s => Number(s.Key)).ThenBy(s => s.Key, StringComparer.Ordinal)
            .Select(s => (series: s.Key, groups: (IReadOnlyList<(string group, double[] grades)>)s
                .GroupBy(g => Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(g.file)))!)
                .OrderBy(g => Number(g.Key)).ThenBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => (g.Key, g.Select(x => x.difficulty!.Value).ToArray())).ToList()))
            .ToList();
        if (data.Count == 0) throw new BadInputException("no stage could be graded, so there is nothing to plot");
        var svg = DifficultyPlot.Svg(data, "Difficulty by room");
        File.WriteAllBytes(png, Pelmora.Media.SvgRaster.PngFromSvgText(svg, DifficultyPlot.WIDTH, DifficultyPlot.HEIGHT));
        var md = new System.Text.StringBuilder();
        // Table columns are the union of the groups in all series, since one series may lack a
        // room that another has.
        var groups = data.SelectMany(s => s.groups.Select(g => g.group)).Distinct().OrderBy(Number).ToList();
        md.AppendLine("| series | " + string.Join(" | ", groups) + " | median |");
        md.AppendLine("|---|" + string.Concat(groups.Select(_ => "---:|")) + "---:|");
        foreach (var (series, gs) in data)
        {
            // A series without this group yields a default tuple whose array is null; the pattern
            // then fails and the cell stays empty.
            var cells = groups.Select(name => gs.FirstOrDefault(g => g.group == name).grades is { Length: > 0 } v
                ? DifficultyPlot.Median(v).ToString("0.00", CultureInfo.InvariantCulture) : "");
            // The last column is the median of all stages in the series, not of the room medians:
            // rooms {1, 2, 3, 4} and {9} give 3.
            var all = gs.SelectMany(g => g.grades).ToArray();
            md.AppendLine($"| {series} | " + string.Join(" | ", cells) + $" | {DifficultyPlot.Median(all).ToString("0.00", CultureInfo.InvariantCulture)} |");
        }
        // Removes the picture's extension before adding the suffix, so "out/curve.png" gives
        // "out/curve-table.md".
        File.WriteAllText(Path.ChangeExtension(png, null) + "-table.md", md.ToString());
    }

    /// <summary>
    /// Builds one JSON object for a grade; GenerateCommand prints its stages with it too, so a
    /// change to the properties alters both commands. A grade with an error has just "file" and
    /// "error".
    /// </summary>
    public static string ToJson(StageGrade g)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed by this inner block before the
        // stream is read at the end.
        using (var w = new Utf8JsonWriter(stream, SimulationBatch.Relaxed))
        {
            w.WriteStartObject();
            w.WriteString("file", g.file);
            if (g.error != null)
            {
                w.WriteString("error", SimulationBatch.OneLine(g.error));
                w.WriteEndObject();
            }
            else
            {
                w.WriteNumber("width", g.width);
                w.WriteNumber("height", g.height);
                w.WriteStartObject("budget");
                foreach (var (k, v) in g.budget) w.WriteNumber(k, v);
                w.WriteEndObject();
                w.WriteStartArray("objects");
                foreach (var o in g.objects) w.WriteStringValue(o);
                w.WriteEndArray();
                // Absent values are written as explicit nulls, here and for bestSlack and
                // difficulty, so a successful grade keeps the same set of properties.
                if (g.noBlocks == null) w.WriteNull("noBlocks");
                else
                {
                    w.WriteStartObject("noBlocks");
                    w.WriteString("result", g.noBlocks.result);
                    w.WriteString("type", g.noBlocks.type);
                    w.WriteNumber("elapsed", g.noBlocks.elapsed);
                    w.WriteEndObject();
                }
                w.WriteNumber("clearing", g.clearingPlacements);
                w.WriteNumber("legal", g.legalPlacements);
                // Rounded to six decimals here, while the table shows four.
                w.WriteNumber("clearChance", Math.Round(g.clearChance, 6));
                if (g.bestSlack is { } s) w.WriteNumber("bestSlack", s);
                else w.WriteNull("bestSlack");
                w.WriteStartArray("best");
                // With no best solution the array is still written, but empty.
                foreach (var b in g.best?.Blocks ?? Array.Empty<Block>()) w.WriteStringValue(b.ToString());
                w.WriteEndArray();
                w.WriteNumber("nodes", g.nodes);
                w.WriteNumber("seconds", Math.Round(g.seconds, 3));
                w.WriteBoolean("complete", g.complete);
                if (g.difficulty is { } d) w.WriteNumber("difficulty", d);
                else w.WriteNull("difficulty");
                w.WriteEndObject();
            }
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
