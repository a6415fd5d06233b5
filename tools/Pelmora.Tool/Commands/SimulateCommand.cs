/*
 * Builds the simulate command, whose single action works in one of two modes. With --batch,
 * requests are read line by line and SimulationBatch.Run writes the answers; without it, one stage
 * file is read, the --place texts are parsed into blocks, and SimulationBatch.Simulate plays a
 * single run that is printed as JSON. Input the command refuses is thrown as BadInputException,
 * which ToolApp.Run turns into one line on the error stream and exit code 2.
 */
using System.CommandLine;
using Korvane;
using Pelmora.Game.Authoring;

namespace Pelmora.Tool.Commands;

/// <summary>Plays a stage headless with the game's rules and prints how the run ended.</summary>
public sealed class SimulateCommand : IToolCommand
{
    public Command Build(ToolContext tool)
    {
        // Optional for the parser because --batch runs without it; the action itself demands it in
        // the single-run mode.
        var stage = new Argument<string?>("stage-file") { Description = "The stage to play.", Arity = ArgumentArity.ZeroOrOne };
        var place = new Option<string[]>("--place")
        {
            Description = "Place a block before the run: <item>@<x>,<y> (item: Wall, CrackWall, FishingRodMeat or ThunderWall). Repeatable.",
            HelpName = "item@x,y",
            AllowMultipleArgumentsPerToken = false,
        };
        var hints = new Option<bool>("--hints") { Description = "Place the stage's hint layer first." };
        var maxSeconds = new Option<float>("--max-seconds")
        {
            Description = "Stop the run after this much game time.",
            DefaultValueFactory = _ => StageSimulator.DEFAULT_MAX_SECONDS,
            HelpName = "s",
        };
        // NaN passes the v <= 0 test unnoticed, since comparisons with NaN are false, so IsFinite
        // has to catch it along with infinity. Zero is refused too.
        maxSeconds.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<float>();
            if (!float.IsFinite(v) || v <= 0) r.AddError("--max-seconds needs a positive number of seconds");
        });
        var batch = new Option<string?>("--batch")
        {
            Description = "Run one JSON request per line ({\"stage\": path-or-stage, \"place\": [...], \"hints\": bool}) from a file or - for standard input; one JSON result per line.",
            HelpName = "file.jsonl|-",
        };
        var command = new Command("simulate", "Play a stage headless and print its outcome as JSON (result, type, elapsed, hp, refused, cells).")
        {
            stage, place, hints, maxSeconds, batch,
        };
        command.SetAction(r =>
        {
            var batchFile = r.GetValue(batch);
            var file = r.GetValue(stage);
            if (batchFile != null)
            {
                if (file != null || r.GetValue(place)?.Length > 0 || r.GetValue(hints))
                    throw new BadInputException("--batch takes its stages, blocks and hints from the requests");
                return Batch(batchFile, tool);
            }
            if (file == null) throw new BadInputException("a stage file is needed (or --batch)");
            var blocks = new List<Block>();
            foreach (var text in r.GetValue(place) ?? Array.Empty<string>())
            {
                // Blocks keep the order in which the options were given, and the first text that
                // does not parse ends the command before the stage file is read.
                if (!SimulationBatch.TryParseBlock(text, out var block, out var error)) throw new BadInputException($"--place: {error}");
                blocks.Add(block);
            }
            var data = StageInput.Read(file);
            // A null result means the run was refused, and why then holds the reason shown to the
            // user.
            var result = SimulationBatch.Simulate(data, blocks, r.GetValue(hints), r.GetValue(maxSeconds), out var why)
                         ?? throw new BadInputException(why);
            tool.Output.WriteLine(SimulationBatch.ToJson(result));
            // The exit code says only that the run was played; whether the stage was cleared has
            // to be read from the JSON.
            return ToolApp.Ok;
        });
        return command;
    }

    private static int Batch(string file, ToolContext tool)
    {
        if (file == "-")
        {
            SimulationBatch.Run(Console.In, tool.Output);
            return ToolApp.Ok;
        }
        // Checked here so that a wrong name counts as bad input (exit code 2); the exception from
        // opening a missing file would be reported as a failure (exit code 1).
        if (!File.Exists(file)) throw new BadInputException($"'{file}' is not a file");
        using var reader = new StreamReader(file);
        SimulationBatch.Run(reader, tool.Output);
        return ToolApp.Ok;
    }
}
