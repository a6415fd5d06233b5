/*
 * Turns stage files into lists of problems in plain words, where an empty list means the stage
 * passed. Paths are expanded to files, each file is loaded, and the loaded stage goes through
 * checks that run from cheap to costly: the raw data, the built board, a flood fill from the
 * entrance, then runs without blocks and with the hints. The checks share one list that they only
 * append to, and a later stage of checking runs only when what it depends on held. LimitTuner
 * calls the same check on its tuned stages and drops those with any problem, so a new rule here
 * also narrows what it accepts.
 */
using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>What verifying one stage found; ok when nothing.</summary>
public sealed record StageReport(string file, IReadOnlyList<string> problems)
{
    public bool ok => problems.Count == 0;
}

/// <summary>
/// Checks a stage the way a player would meet it: it must load and build, have one entrance and a
/// reachable exit, offer known blocks with a budget, carry a hint layer of blocks that the builders
/// accept and that clears the stage, and not be cleared without any block.
/// </summary>
public static class StageVerifier
{
    /// <summary>Objects that must stand on a walkable floor; the player's blocks need their own ground.</summary>
    private static string? GroundProblem(TileObject.TileObjectType o, Ground.GroundType g) => (o, g) switch
    {
        (TileObject.TileObjectType.None, _) => null,
        (_, Ground.GroundType.None) => "has no ground",
        (TileObject.TileObjectType.WallCreate or TileObject.TileObjectType.ThunderWall, not Ground.GroundType.GroundBasic) => "needs plain floor",
        (TileObject.TileObjectType.FishingRodMeat, not Ground.GroundType.ObjectBuildableGround) => "needs floor for objects",
        _ => null,
    };

    /// <summary>Stage files named by the arguments: files as given, folders searched for *.json.</summary>
    public static IEnumerable<string> ExpandPaths(IEnumerable<string> paths)
    {
        // Runs lazily, so the disk is read only as the caller enumerates. A path that is not a
        // folder passes through untested, and VerifyFile reports it if it does not exist. Ordinal
        // sorting keeps the order within a folder independent of the culture.
        foreach (var p in paths)
        {
            if (Directory.Exists(p))
            {
                // a story room's folder also holds its layout, which is no stage
                foreach (var f in Directory.EnumerateFiles(p, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                    if (Path.GetFileName(f) != "level.json") yield return f;
            }
            else yield return p;
        }
    }

    public static StageReport VerifyFile(string file)
    {
        // A missing file or one the loader rejects gives a report with that single problem, since
        // there is no stage to check further.
        if (!File.Exists(file)) return new StageReport(file, new[] { "the file does not exist" });
        if (!StageLoader.TryReadFile(file, out var stage, out var error)) return new StageReport(file, new[] { error });
        return new StageReport(file, Verify(stage));
    }

    /// <summary>Every problem of the stage; empty when it is a sound puzzle.</summary>
    public static List<string> Verify(StageData s)
    {
        var problems = new List<string>();
        StaticProblems(s, problems);
        // The steps below need a board that can be built and a defined zombie type. Other static
        // problems, such as a bad budget, do not stop here, so one pass can report them along with
        // play problems.
        if (StageCheck.FindBoardProblem(s) != null || !Enum.IsDefined(s.zombieType)) return problems;

        var board = StageBoard.Create(s, out var error);
        if (board == null)
        {
            problems.Add(error);
            return problems;
        }
        // Remembers the count so that only new reach problems end the check. With two static
        // problems before, an unreachable bait makes three and stops the runs, while the first two
        // alone do not.
        var before = problems.Count;
        ReachProblems(board, problems);
        if (problems.Count > before || board.Exits.Length == 0) return problems;

        var none = StageRuns.Outcome(s, Placement.Empty);
        if (none == null) problems.Add("the stage could not be played");
        else if (none.Clears) problems.Add($"it is cleared with no block placed ({none.type} at {none.elapsed:0.###} s): no puzzle");

        var hints = Placement.FromHintLayer(s.hintTiles, s.width);
        if (hints == null || hints.Count == 0) return problems; // told by the static checks
        var played = StageRuns.Play(s, hints, traceCells: false, out error);
        if (played == null)
        {
            problems.Add(error);
            return problems;
        }
        // Refused hints do not end the check: the result of the run is still judged below, so one
        // layer can yield both kinds of message.
        foreach (var r in played.refused)
            problems.Add($"the builder refuses the hint {r.item} at ({r.x}, {r.y}): {r.reason}");
        if (played.result != "Clear")
            problems.Add($"the hint layer does not clear the stage: {played.result} {played.type} at {played.elapsed:0.###} s");
        return problems;
    }

    /// <summary>What can be told from the file alone, without building the board.</summary>
    public static void StaticProblems(StageData s, List<string> problems)
    {
        // Returns at once because the cell count and the coordinates below divide and multiply by
        // these sides.
        if (s.width <= 0 || s.height <= 0) { problems.Add($"the board size {s.width} x {s.height} is not positive"); return; }
        // Each side is bounded before the two are multiplied, which caps the cell count at
        // MAX_SIDE squared.
        if (s.width > StageCheck.MAX_SIDE || s.height > StageCheck.MAX_SIDE) { problems.Add($"the board size {s.width} x {s.height} is larger than {StageCheck.MAX_SIDE} x {StageCheck.MAX_SIDE}"); return; }
        var cells = s.width * s.height;
        // The finite test is needed beside the comparison: NaN <= 0 is false, so NaN would
        // otherwise pass as a time limit.
        if (!float.IsFinite(s.successTime) || s.successTime <= 0) problems.Add($"the time limit {s.successTime} is not a positive number of seconds");
        if (!Enum.IsDefined(s.zombieType)) problems.Add($"zombie type {(byte)s.zombieType} is not a zombie");
        LayerLength(s.objectTiles, "object layer (\"objectTiles\")", cells, s, problems);
        LayerLength(s.groundTiles, "ground layer (\"groundTiles\")", cells, s, problems);
        if (s.hintTiles != null && s.hintTiles.Length != cells)
            problems.Add($"the hint layer holds {s.hintTiles.Length} cells but the board has {s.width} x {s.height} = {cells}");
        BudgetProblems(s, problems);
        // The loop indexes both layers by cell, so both must have the exact length. A null layer
        // also leaves here, as its null length differs from the count. Budgets are checked earlier
        // so that they are reported even then.
        if (s.objectTiles?.Length != cells || s.groundTiles?.Length != cells) return;

        int entrances = 0, exits = 0;
        for (var i = 0; i < cells; i++)
        {
            var (x, y) = (i % s.width, i / s.width);
            var code = s.objectTiles[i];
            var g = s.groundTiles[i];
            // The raw byte is tested before the cast, because casting an undefined number to an
            // enum does not fail. A cell with an unknown object or ground is skipped whole and
            // does not count as an entrance or exit.
            if (!TileObject.IsObjectCode(code)) { problems.Add($"cell ({x}, {y}) holds object code {code}, which is not an object"); continue; }
            if (!Ground.IsGroundCode(g)) { problems.Add($"cell ({x}, {y}) holds ground code {g}, which is not a ground"); continue; }
            var o = (TileObject.TileObjectType)code;
            if (o == TileObject.TileObjectType.Entrance) entrances++;
            if (o is TileObject.TileObjectType.Exit or TileObject.TileObjectType.SecurityDoor) exits++;
            var bad = GroundProblem(o, (Ground.GroundType)g);
            if (bad != null) problems.Add($"cell ({x}, {y}) holds {o}, which {bad} ({(Ground.GroundType)g})");
        }
        if (entrances != 1) problems.Add(entrances == 0 ? "it has no entrance" : $"it has {entrances} entrances, not one");
        if (exits == 0) problems.Add("it has no exit");
        HintProblems(s, problems);
    }

    private static void LayerLength(byte[]? layer, string name, int cells, StageData s, List<string> problems)
    {
        if (layer == null) problems.Add($"the {name} is missing");
        else if (layer.Length != cells) problems.Add($"the {name} holds {layer.Length} cells but the board has {s.width} x {s.height} = {cells}");
    }

    private static void BudgetProblems(StageData s, List<string> problems)
    {
        if (s.buildItems.Count == 0) problems.Add("it offers no blocks (\"buildItems\" is empty)");
        var seen = new HashSet<BuildItem.ItemType>();
        // A budget may equal the number of cells but not exceed it: on a 5 x 4 board 20 is
        // accepted and 21 is reported.
        var cells = (long)s.width * s.height;
        for (var i = 0; i < s.buildItems.Count; i++)
        {
            var b = s.buildItems[i];
            if (!Enum.IsDefined(b.itemType)) { problems.Add($"block {i + 1} has kind {(byte)b.itemType}, which is not a block"); continue; }
            // A repeated kind still has its own budget checked below, as nothing skips the rest of
            // the loop.
            if (!seen.Add(b.itemType)) problems.Add($"block kind {b.itemType} is offered twice");
            if (b.numberOfBuildable <= 0) problems.Add($"block kind {b.itemType} has a budget of {b.numberOfBuildable}");
            else if (b.numberOfBuildable > cells) problems.Add($"block kind {b.itemType} has a budget of {b.numberOfBuildable}, more than the board's {cells} cells");
        }
    }

    private static void HintProblems(StageData s, List<string> problems)
    {
        var hints = s.hintTiles;
        // Zero marks a cell without a hint, so a null, empty or all-zero layer counts as no
        // solution.
        if (hints == null || hints.All(h => h == 0)) { problems.Add("it has no hint layer (no solution is recorded)"); return; }
        // The caller has already reported a wrong length, and coordinates worked out from such a
        // layer would mislead.
        if (hints.Length != s.width * s.height) return;
        var used = new Dictionary<BuildItem.ItemType, int>();
        for (var i = 0; i < hints.Length; i++)
        {
            if (hints[i] == 0) continue;
            var code = (TileObject.TileObjectType)hints[i];
            if (!HintCodes.TryItemOf(code, out var item))
            {
                var name = TileObject.IsObjectCode(hints[i]) ? code.ToString() : $"code {hints[i]}";
                problems.Add($"the hint at ({i % s.width}, {i / s.width}) is {name}, not a block the player places");
                continue;
            }
            used[item] = used.GetValueOrDefault(item) + 1;
        }
        foreach (var (item, count) in used)
        {
            // A kind that is not offered has a budget of 0, so a single hint of it is already too
            // many. If a kind is listed twice, the first entry decides.
            var budget = s.buildItems.FirstOrDefault(b => b.itemType == item)?.numberOfBuildable ?? 0;
            if (count > budget) problems.Add($"the hint layer places {count} {item} but the budget is {budget}");
        }
    }

    /// <summary>Exits and baits the zombie cannot reach before any block is placed (teleports followed).</summary>
    private static void ReachProblems(StageBoard board, List<string> problems)
    {
        var s = board.Stage;
        var reached = new bool[board.Cells];
        var queue = new Queue<int>();
        void Seed(int c)
        {
            // Cells are marked when queued, not when taken out, so each enters the queue at most
            // once and the fill ends.
            if (c < 0 || reached[c] || board.Blocked[c]) return;
            reached[c] = true;
            queue.Enqueue(c);
        }
        Seed(board.Entrance);
        var teleports = Enumerable.Range(0, board.Cells).Where(i => s.objectTiles![i] == (byte)TileObject.TileObjectType.Teleport).ToList();
        var teleported = false;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            var (x, y) = board.XY(c);
            // The edge tests stop a step from wrapping into another row: at width 5, cell 4 is (4,
            // 0), but cell 5 is (0, 1).
            if (x > 0) Seed(c - 1);
            if (x < board.Width - 1) Seed(c + 1);
            if (y > 0) Seed(c - board.Width);
            if (y < board.Height - 1) Seed(c + board.Width);
            // Teleports act as one linked group: reaching one seeds them all, so doing it once is
            // enough.
            if (!teleported && teleports.Contains(c))
            {
                teleported = true;
                foreach (var t in teleports) Seed(t);
            }
        }
        for (var i = 0; i < board.Cells; i++)
        {
            var o = (TileObject.TileObjectType)s.objectTiles![i];
            var what = o switch
            {
                TileObject.TileObjectType.Exit or TileObject.TileObjectType.SecurityDoor => "exit",
                TileObject.TileObjectType.Meat or TileObject.TileObjectType.FootholdMeat => "bait",
                _ => null,
            };
            // Each exit and bait is judged by itself, so one reachable exit does not excuse
            // another that is cut off.
            if (what != null && !reached[i]) problems.Add($"the {what} {o} at ({i % board.Width}, {i / board.Width}) cannot be reached from the entrance");
        }
    }
}
