/*
 * Builds the verify command: it expands the given paths to stage files, has StageVerifier check
 * them one by one, then prints a JSON line per report and a summary line. Reports are gathered
 * first and printed after the progress display has ended, so results appear only once the last
 * file is done, in the order of the file list.
 */
using System.CommandLine;
using System.Text.Json;
using Pelmora.Game.Authoring;

namespace Pelmora.Tool.Commands;

/// <summary>Checks stage files: one JSON object per stage, then a summary line.</summary>
public sealed class VerifyCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        var paths = new Argument<string[]>("stage") { Description = "Stage files or folders (searched for *.json).", Arity = ArgumentArity.OneOrMore };
        var command = new Command("verify", "Check stages: they load and build, one entrance, exits and baits reachable, known blocks with a budget, " +
                                            "a hint layer of blocks the builders accept that clears the stage, and no clear without blocks. Exit code 0 only when all are ok.")
        {
            paths,
        };
        command.SetAction(r =>
        {
            // A path that does not exist refuses the whole command here, before any stage is
            // checked.
            var files = StageInput.Files(r.GetValue(paths)!);
            var reports = tool.WithProgress("verify", progress =>
            {
                var list = new List<StageReport>();
                for (var i = 0; i < files.Count; i++)
                {
                    list.Add(StageVerifier.VerifyFile(files[i]));
                    // Counts the file just finished, so four files report 0.25, 0.5, 0.75 and 1;
                    // the 1.0 keeps the division from being done in integers.
                    progress((i + 1.0) / files.Count);
                }
                return list;
            });
            foreach (var report in reports) tool.Output.WriteLine(ToJson(report));
            var bad = reports.Count(x => !x.ok);
            tool.Output.WriteLine(Summary(reports.Count, bad));
            return bad == 0 ? ToolApp.Ok : ToolApp.Failed;
        });
        return command;
    }

    public static string ToJson(StageReport report)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, which flushes the last bytes into it.
        using (var w = new Utf8JsonWriter(stream, SimulationBatch.Relaxed))
        {
            w.WriteStartObject();
            w.WriteString("file", report.file);
            w.WriteBoolean("ok", report.ok);
            w.WriteStartArray("problems");
            foreach (var p in report.problems) w.WriteStringValue(SimulationBatch.OneLine(p));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The counts sit inside a summary object, so a reader can tell this line from the stage lines,
    /// which start with file. Five stages with two bad give stages 5, ok 3, failed 2.
    /// </summary>
    private static string Summary(int stages, int bad)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartObject("summary");
            w.WriteNumber("stages", stages);
            w.WriteNumber("ok", stages - bad);
            w.WriteNumber("failed", bad);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
