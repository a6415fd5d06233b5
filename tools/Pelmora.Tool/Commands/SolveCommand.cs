/*
 * Builds the solve command: it reads a stage, lets StageSolver search for clearing placements
 * under a progress display, optionally saves the best one into the stage file, and prints one JSON
 * object. Saving comes before printing, because the JSON reports whether the hints were written.
 * The exit code follows from whether any clearing placement was found. The time limit option comes
 * from Seconds, which takes its default from the caller.
 */
using System.CommandLine;
using System.Text.Json;
using Korvane;
using Pelmora.Game.Authoring;

namespace Pelmora.Tool.Commands;

/// <summary>Finds placements that clear a stage; can count them all and write the best into the hint layer.</summary>
public sealed class SolveCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        var stage = new Argument<string>("stage") { Description = "The stage file." };
        var writeHints = new Option<bool>("--write-hints") { Description = "Write the best placement into the stage's hint layer (searches every placement)." };
        var all = new Option<bool>("--all") { Description = "Count every distinct clearing placement." };
        var maxSeconds = Seconds();
        var progressLines = ToolContext.ProgressOption();
        var command = new Command("solve", "Find placements of the stage's blocks that clear it on the game's rules; prints JSON.")
        {
            stage, writeHints, all, maxSeconds, progressLines,
        };
        command.SetAction(r =>
        {
            var file = r.GetValue(stage)!;
            var data = StageInput.Read(file);
            var options = new SolveOptions { all = r.GetValue(all), best = r.GetValue(writeHints), maxSeconds = r.GetValue(maxSeconds) };
            // The title says --all for --write-hints as well, since choosing the best placement
            // also means searching them all.
            var result = tool.WithProgress(options.all || options.best ? "solve --all" : "solve", progress =>
            {
                // The reporting callback exists only once WithProgress calls this function, so it
                // is put into the options here, before the solver starts.
                options.progress = progress;
                return StageSolver.Solve(data, options, out var error) ?? throw new BadInputException(SimulationBatch.OneLine(error));
            }, lines: r.GetValue(progressLines));
            var wrote = false;
            // With no best placement the file stays untouched and wroteHints is false. A failed
            // save throws, so the command ends with exit code 1 and no JSON.
            if (options.best && result.best != null)
            {
                // Changes the stage in memory, then saves the whole stage over the file it was
                // read from.
                data.hintTiles = result.best.ToHintLayer(data.width, data.height);
                if (!StageLoader.TrySaveFile(file, data, out var error)) throw new IOException(error);
                wrote = true;
            }
            tool.Output.WriteLine(ToJson(file, data, result, options, wrote));
            // A search that ran out of time without a find also gives Failed; the complete field
            // tells that apart from a stage searched to the end.
            return result.first != null ? ToolApp.Ok : ToolApp.Failed;
        });
        return command;
    }

    internal static Option<double> Seconds(double defaultSeconds = double.PositiveInfinity)
    {
        var option = new Option<double>("--max-seconds")
        {
            Description = "Stop searching after this many seconds of wall-clock time (the answer then says it is incomplete)"
                          + (double.IsInfinity(defaultSeconds) ? "." : $"; {defaultSeconds} per stage unless given."),
            DefaultValueFactory = _ => defaultSeconds,
            HelpName = "s",
        };
        // Infinity must pass, as it is the default and means no limit. NaN is named separately
        // because v <= 0 is false for it.
        option.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<double>();
            if (double.IsNaN(v) || v <= 0) r.AddError("--max-seconds needs a positive number of seconds");
        });
        return option;
    }

    private static string ToJson(string file, StageData stage, SolveResult r, SolveOptions options, bool wrote)
    {
        using var stream = new MemoryStream();
        // The inner block ends before the stream is read: disposing the writer flushes its buffer,
        // and without that the text could be cut short or empty.
        using (var w = new Utf8JsonWriter(stream, SimulationBatch.Relaxed))
        {
            w.WriteStartObject();
            w.WriteString("file", file);
            w.WriteBoolean("solved", r.first != null);
            w.WriteBoolean("complete", r.complete);
            w.WriteString("evaluator", r.evaluator);
            Write(w, "first", r.first, r.firstOutcome, stage.successTime);
            // The counts and the best placement appear only when a full search was asked for, so
            // readers must not expect these fields after a plain solve.
            if (options.all || options.best)
            {
                w.WriteNumber("clearing", r.clearingPlacements);
                w.WriteNumber("legal", r.legalPlacements);
                Write(w, "best", r.best, r.bestOutcome, stage.successTime);
            }
            if (options.best) w.WriteBoolean("wroteHints", wrote);
            w.WriteNumber("nodes", r.nodes);
            w.WriteNumber("simulatorRuns", r.simulatorRuns);
            w.WriteNumber("seconds", Math.Round(r.seconds, 3));
            // JSON has no NaN and the writer throws on it, so a missing time becomes null.
            if (double.IsNaN(r.secondsToFirst)) w.WriteNull("secondsToFirst");
            else w.WriteNumber("secondsToFirst", Math.Round(r.secondsToFirst, 3));
            if (r.disagreements > 0) w.WriteNumber("disagreements", r.disagreements);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes null under the name when there is no placement, and leaves out type, elapsed and
    /// slack when there is no outcome. Slack is measured against limit, the stage's success time,
    /// and rounded to three places (1.23456 becomes 1.235); an infinite slack becomes null, as JSON
    /// cannot hold it.
    /// </summary>
    private static void Write(Utf8JsonWriter w, string name, Placement? p, RunOutcome? o, float limit)
    {
        if (p == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        w.WriteStartArray("place");
        foreach (var b in p.Blocks) w.WriteStringValue(b.ToString());
        w.WriteEndArray();
        if (o != null)
        {
            w.WriteString("type", o.type);
            w.WriteNumber("elapsed", o.elapsed);
            var slack = o.Slack(limit);
            if (double.IsInfinity(slack)) w.WriteNull("slack");
            else w.WriteNumber("slack", Math.Round(slack, 3));
        }
        w.WriteEndObject();
    }
}
