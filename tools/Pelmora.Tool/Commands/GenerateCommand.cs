/*
 * Defines the "generate" command, which turns option texts into a GenerateOptions, runs
 * StageGenerator on it and writes the resulting stages as JSON files. Build only declares the
 * options and the action; the parsing and the work happen when the action runs. The Parse helpers
 * turn text into typed values and throw BadInputException on malformed input, which happens before
 * the output folder is created. For a saved stage, one line of JSON made by GradeCommand.ToJson
 * goes to the output, so the two commands report grades in the same shape.
 */
using System.CommandLine;
using System.Globalization;
using Korvane;
using Pelmora.Game.Authoring;

namespace Pelmora.Tool.Commands;

/// <summary>Makes stages that verify and whose grade falls in a range; the same seed gives the same stages.</summary>
public sealed class GenerateCommand : IToolCommand
{
    /// <summary>
    /// The option objects are captured by the action below and serve as the keys for reading their
    /// parsed values, so an option must be both added to the command and read through the same
    /// variable.
    /// </summary>
    public Command Build(ToolContext tool)
    {
        var size = new Option<string>("--size") { Description = "Board size, columns x rows.", HelpName = "WxH", DefaultValueFactory = _ => "7x11" };
        var blocks = new Option<string>("--blocks") { Description = "Block budget: Wall:3[,CrackWall:1,...].", HelpName = "kind:n,...", DefaultValueFactory = _ => "Wall:3" };
        var objects = new Option<string?>("--objects") { Description = "Objects to put on the way: fire, water, oil, electricity, hole, armor, redpotion, greenpotion, bluepotion, teleport, meat, securitydoor, ...", HelpName = "name,..." };
        var zombie = new Option<string>("--zombie") { Description = "Zombie kind.", DefaultValueFactory = _ => "Basic" };
        // Restricts the text to these two words, which lets the action treat whatever is not "Fat"
        // as Basic.
        zombie.AcceptOnlyFromAmong("Basic", "Fat");
        var difficulty = new Option<string>("--difficulty") { Description = "Accepted difficulty range (see grade).", HelpName = "lo..hi", DefaultValueFactory = _ => "1..8" };
        var count = new Option<int>("--count") { Description = "How many stages.", DefaultValueFactory = _ => 1 };
        var seed = new Option<int>("--seed") { Description = "Random seed; the same seed gives the same stages.", DefaultValueFactory = _ => 1 };
        var name = new Option<string>("--name") { Description = "File name and key of each stage; {seed} and {n} (or {n:000}) are replaced.", DefaultValueFactory = _ => "gen-{seed}-{n:000}" };
        var outDir = new Option<string>("--out") { Description = "Folder to write the stages into.", Required = true, HelpName = "folder" };
        var command = new Command("generate", "Make stages that verify, fail without blocks and grade inside a range; boards are rooms and corridors.")
        {
            size, blocks, objects, zombie, difficulty, count, seed, name, outDir,
        };
        command.SetAction(r =>
        {
            var o = new GenerateOptions
            {
                zombie = r.GetValue(zombie) == "Fat" ? CharacterModel.ZombieType.FatZombie : CharacterModel.ZombieType.BasicZombie,
                count = r.GetValue(count),
                seed = r.GetValue(seed),
                namePattern = r.GetValue(name)!,
            };
            (o.width, o.height) = ParseSize(r.GetValue(size)!);
            o.blocks = ParseBlocks(r.GetValue(blocks)!);
            o.objects = ParseObjects(r.GetValue(objects));
            (o.minDifficulty, o.maxDifficulty) = ParseRange(r.GetValue(difficulty)!);
            // The lower bound keeps the final comparison of made and requested counts meaningful;
            // 10000 itself is accepted.
            if (o.count <= 0 || o.count > 10000) throw new BadInputException("--count needs a number from 1 to 10000");
            // The pattern becomes part of a path under --out, so separators and ".." are refused
            // here. The braces of {seed} and {n:000} pass this test.
            if (o.namePattern.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || o.namePattern.Contains(".."))
                throw new BadInputException("--name must be a plain file name (no folders)");
            var folder = r.GetValue(outDir)!;
            // Runs after the checks above, so rejected input leaves no new folder behind. An
            // existing folder is accepted as it is.
            Directory.CreateDirectory(folder);
            // ToList forces the whole sequence inside the progress callback; a lazily produced
            // sequence would otherwise do its work later, outside the progress display. It also
            // means that saving starts only once generation has ended.
            var made = tool.WithProgress("generate", progress => StageGenerator.Generate(o, progress).ToList());
            foreach (var g in made)
            {
                var file = Path.Combine(folder, g.name + ".json");
                // A failed save stops the loop with an exception. Stages saved earlier in the loop
                // stay in the folder, and their JSON lines are already out.
                if (!StageLoader.TrySaveFile(file, g.stage, out var error)) throw new IOException(error);
                tool.Output.WriteLine(GradeCommand.ToJson(WithFile(g.grade, file)));
            }
            // Too few stages is a partial success: what was made is kept and reported, but the
            // exit code is Failed so that a script can notice.
            if (made.Count < o.count) tool.Errors.WriteLine($"generate: {made.Count} of {o.count} stages were made; widen --difficulty or change the budget");
            return made.Count == o.count ? ToolApp.Ok : ToolApp.Failed;
        });
        return command;
    }

    /// <summary>
    /// Changes the passed grade itself and returns it only so the call can be nested; the path has
    /// to be set before ToJson writes it.
    /// </summary>
    private static StageGrade WithFile(StageGrade g, string file)
    {
        g.file = file;
        return g;
    }

    /// <summary>
    /// Returns columns first, then rows: "7X11" is lowered to "7x11" and gives (7, 11). "7" and
    /// "7x11x2" fail on the number of parts, and "2x11" fails on the minimum side of 3.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 3 || h < 3 || w > StageCheck.MAX_SIDE || h > StageCheck.MAX_SIDE)
            throw new BadInputException($"--size needs WxH with sides from 3 to {StageCheck.MAX_SIDE}, not '{text}'");
        return (w, h);
    }

    /// <summary>
    /// Reads "Wall:3, CrackWall:1" as two pairs in the order typed. Spaces around a pair and empty
    /// entries are dropped, so a trailing comma does no harm.
    /// </summary>
    private static List<(BuildItem.ItemType, int)> ParseBlocks(string text)
    {
        var list = new List<(BuildItem.ItemType, int)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split(':');
            if (kv.Length != 2 || !SimulationBatch.TryKind(kv[0], out var kind, out _) || !int.TryParse(kv[1], out var n) || n <= 0 || n > 10)
                throw new BadInputException($"--blocks needs kind:count pairs (Wall, CrackWall, FishingRodMeat, ThunderWall; 1 to 10), not '{part}'");
            // Compares the parsed kind, not the text. A repeated kind is an error; the counts are
            // not added together.
            if (list.Any(b => b.Item1 == kind)) throw new BadInputException($"--blocks names {kind} twice");
            list.Add((kind, n));
        }
        // Reached with an empty list when the text holds only commas or blanks, since those
        // entries were removed by the split.
        if (list.Count == 0) throw new BadInputException("--blocks needs at least one kind");
        return list;
    }

    /// <summary>
    /// Missing or blank text means no objects. A name given twice stays twice in the list, so
    /// "fire,fire" yields two entries.
    /// </summary>
    private static List<TileObject.TileObjectType> ParseObjects(string? text)
    {
        var list = new List<TileObject.TileObjectType>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        // Leaves out the empty value, the entrance and exit, and the four block types, so none of
        // them can be asked for as an object. The same list supplies the names in the error
        // message.
        var allowed = Enum.GetValues<TileObject.TileObjectType>().Where(t => t is not (TileObject.TileObjectType.None or TileObject.TileObjectType.Entrance
            or TileObject.TileObjectType.Exit or TileObject.TileObjectType.WallCreate or TileObject.TileObjectType.WallCrack
            or TileObject.TileObjectType.FishingRodMeat or TileObject.TileObjectType.ThunderWall)).ToList();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Matches on the member's name without regard to case. A number such as "3" is
            // refused, whereas Enum.TryParse would have accepted it.
            var match = allowed.Where(t => string.Equals(t.ToString(), part, StringComparison.OrdinalIgnoreCase)).ToList();
            if (match.Count != 1) throw new BadInputException($"--objects: '{part}' is not an object ({string.Join(", ", allowed.Select(a => a.ToString().ToLowerInvariant()))})");
            list.Add(match[0]);
        }
        return list;
    }

    /// <summary>
    /// "1..8" gives (1, 8) and "0.5..2" gives (0.5, 2); the invariant culture keeps the point as
    /// decimal sign on every system. Equal ends are allowed.
    /// </summary>
    private static (double, double) ParseRange(string text)
    {
        var parts = text.Split("..");
        // The negated comparisons also reject NaN, because a comparison with NaN is false. Testing
        // hi for infinity covers lo as well, since lo may not exceed hi.
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lo)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var hi) || !(lo >= 0) || !(hi >= lo) || double.IsInfinity(hi))
            throw new BadInputException($"--difficulty needs lo..hi with 0 <= lo <= hi, not '{text}'");
        return (lo, hi);
    }
}
