using System.Globalization;
using System.Text.Json;
using Korvane;

namespace Pelmora.Tool.Commands;

/// <summary>Plays a stage file headless with the game's rules and prints how the run ended.</summary>
public sealed class SimulateCommand : IToolCommand
{
    public string Name => "simulate";

    public string Usage =>
        "  simulate <stage-file> [--place <item>@<x>,<y>]... [--hints] [--max-seconds <s>]\n" +
        "                                        play a stage headless and print its outcome as JSON\n" +
        "                                        (<item>: Wall, CrackWall, FishingRodMeat or ThunderWall)";

    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var rest = args.ToList();
        var places = new List<(BuildItem.ItemType item, int x, int y)>();
        bool hints;
        float maxSeconds;
        try
        {
            string? place;
            while ((place = CommandLine.TakeOption(rest, "--place")) != null) places.Add(ParsePlace(place));
            var max = CommandLine.TakeOption(rest, "--max-seconds");
            maxSeconds = max == null ? StageSimulator.DEFAULT_MAX_SECONDS : ParseSeconds(max);
            hints = rest.Remove("--hints");
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine($"simulate: {ex.Message}");
            return CommandLine.BadUsage;
        }
        if (rest.Count != 1 || rest[0].StartsWith("--", StringComparison.Ordinal))
        {
            errors.WriteLine(rest.Count == 0 ? "simulate: a stage file is needed" : $"simulate: unexpected argument '{rest.FirstOrDefault(a => a.StartsWith("--")) ?? rest[1]}'");
            return CommandLine.BadUsage;
        }

        var file = rest[0];
        if (!File.Exists(file))
        {
            errors.WriteLine($"simulate: '{file}' is not a file");
            return CommandLine.BadUsage;
        }
        if (!StageLoader.TryReadFile(file, out var stage, out var error))
        {
            errors.WriteLine($"simulate: {OneLine(error)}");
            return CommandLine.BadUsage;
        }
        var problem = StageCheck.FindBoardProblem(stage);
        if (problem != null)
        {
            errors.WriteLine($"simulate: {OneLine(problem)}");
            return CommandLine.BadUsage;
        }
        foreach (var (item, x, y) in places)
        {
            if (x < 0 || y < 0 || x >= stage.width || y >= stage.height)
            {
                errors.WriteLine($"simulate: the cell ({x}, {y}) of --place {item}@{x},{y} is outside the {stage.width} x {stage.height} board");
                return CommandLine.BadUsage;
            }
        }

        var sim = new StageSimulator();
        if (!sim.Load(stage, out error))
        {
            errors.WriteLine($"simulate: {OneLine(error)}");
            return CommandLine.BadUsage;
        }
        if (hints) sim.PlaceHints();
        foreach (var (item, x, y) in places) sim.Place(item, x, y);
        var result = sim.Run(maxSeconds);
        Write(result, output);
        return CommandLine.Ok;
    }

    private static (BuildItem.ItemType, int, int) ParsePlace(string text)
    {
        var at = text.IndexOf('@');
        var comma = text.IndexOf(',', Math.Max(0, at));
        if (at <= 0 || comma < 0) throw new ArgumentException($"--place needs <item>@<x>,<y>, not '{text}'");
        var name = text[..at];
        if (!Enum.TryParse<BuildItem.ItemType>(name, ignoreCase: false, out var item) || !Enum.IsDefined(item) || int.TryParse(name, out _))
            throw new ArgumentException($"'{name}' is not a block kind (Wall, CrackWall, FishingRodMeat, ThunderWall)");
        if (!int.TryParse(text[(at + 1)..comma], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ||
            !int.TryParse(text[(comma + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
            throw new ArgumentException($"--place needs whole-number cell coordinates, not '{text}'");
        return (item, x, y);
    }

    private static float ParseSeconds(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0f)
            throw new ArgumentException($"--max-seconds needs a positive number of seconds, not '{text}'");
        return s;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private static void Write(SimulationResult r, TextWriter output)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("result", r.result);
            if (r.type == null) w.WriteNull("type");
            else w.WriteString("type", r.type);
            w.WriteNumber("elapsed", r.elapsed);
            w.WriteNumber("hp", r.hp);
            w.WriteStartArray("refused");
            foreach (var f in r.refused)
            {
                w.WriteStartObject();
                w.WriteString("item", f.item.ToString());
                w.WriteNumber("x", f.x);
                w.WriteNumber("y", f.y);
                w.WriteString("reason", f.reason);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("cells");
            foreach (var (x, y) in r.cells)
            {
                w.WriteStartArray();
                w.WriteNumberValue(x);
                w.WriteNumberValue(y);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}
