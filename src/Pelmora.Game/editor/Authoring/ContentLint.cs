/*
 * Checks a folder of JSON content and returns its problems as a sorted list. Check first gathers
 * the keys of the text tables, then parses the other files in parallel and sends each down one of
 * two paths: a stage goes to StageVerifier, anything else gets the room checks if it holds a room
 * layout and then the text-key scan. Once the loop is done, the stages it collected are compared
 * with each other for repeated keys and boards. Problems are added to one shared concurrent bag;
 * only JSON parse errors are caught and turned into problems.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>One problem of a content file.</summary>
public readonly record struct ContentProblem(string file, string problem)
{
    /// <summary>
    /// Replaces the text a record struct would generate with the "file: problem" form.
    /// </summary>
    public override string ToString() => $"{file}: {problem}";
}

/// <summary>
/// Checks a content folder: every stage file (under Stages/ or wherever a file holds a board) verifies, and every text key that a content file names exists
/// in the text tables. Files are checked in parallel; the headless runs take turns.
/// </summary>
public static class ContentLint
{
    /// <summary>Properties that name a text-table key (matched case-insensitively at the end of the name).</summary>
    private static bool NamesTextKey(string property) =>
        property.EndsWith("textkey", StringComparison.OrdinalIgnoreCase) || property.EndsWith("titlekey", StringComparison.OrdinalIgnoreCase)
        || property.EndsWith("namekey", StringComparison.OrdinalIgnoreCase) || property.EndsWith("messagekey", StringComparison.OrdinalIgnoreCase)
        || property.EndsWith("desckey", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Returns an empty list when nothing is wrong. The bag has no dependable order, so the final
    /// sort by file and then by problem keeps the result the same from run to run.
    /// </summary>
    public static List<ContentProblem> Check(string contentRoot)
    {
        var problems = new ConcurrentBag<ContentProblem>();
        // Paths are made relative with forward slashes, because the folder tests compare prefixes
        // such as "StoryLevel/" on every platform.
        string Rel(string f) => Path.GetRelativePath(contentRoot, f).Replace('\\', '/');

        // Must be complete before the parallel loop, which only reads this set; a HashSet allows
        // concurrent reads but not concurrent changes.
        var keys = TextKeys(Path.Combine(contentRoot, "Text"), problems, Rel);
        var files = Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Where(f => !Rel(f).StartsWith("Text/", StringComparison.Ordinal));
        var stages = new ConcurrentBag<string>();
        Parallel.ForEach(files, f =>
        {
            try
            {
                // Comments are accepted in content files. The text tables are parsed with the
                // default options, which reject them.
                using var doc = JsonDocument.Parse(File.ReadAllText(f), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
                if (IsStage(f, doc.RootElement, contentRoot))
                {
                    // Added before verification, so a stage with problems of its own still takes
                    // part in the comparison for duplicates.
                    stages.Add(f);
                    foreach (var p in StageVerifier.VerifyFile(f).problems) problems.Add(new ContentProblem(Rel(f), SimulationBatch.OneLine(p)));
                    // Leaves only the delegate for this file: a stage gets neither the room checks
                    // nor the text-key scan below.
                    return;
                }
                // The kind is tested first because TryGetProperty throws on a root that is not an
                // object. A room file does not return here, so its text keys are checked too.
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("roomObjectDatas", out var room))
                {
                    var basic = RoomProblems(room, Path.GetDirectoryName(f)!);
                    foreach (var p in basic) problems.Add(new ContentProblem(Rel(f), p));
                    // a sound layout must also make a story map: its shape and its icons
                    if (basic.Count == 0 && IsStoryRoom(Rel(f)))
                        foreach (var p in MapProblems(File.ReadAllText(f))) problems.Add(new ContentProblem(Rel(f), p));
                }
                // Keys are compared with exact case, although the property names that point to
                // them are matched in any case.
                foreach (var (name, key) in NamedKeys(doc.RootElement))
                    if (!keys.Contains(key)) problems.Add(new ContentProblem(Rel(f), $"\"{name}\" names the text key '{key}', which no text table holds"));
            }
            catch (JsonException ex)
            {
                problems.Add(new ContentProblem(Rel(f), $"not valid JSON: {ex.Message}"));
            }
        });
        // Runs after the loop because it needs the full set of stages. Stages outside the played
        // folders may repeat keys and boards.
        foreach (var p in SameStages(stages.Where(f => IsPlayed(Rel(f))).ToArray(), Rel)) problems.Add(p);
        return problems.OrderBy(p => p.file, StringComparer.Ordinal).ThenBy(p => p.problem, StringComparer.Ordinal).ToList();
    }

    private static bool IsStoryRoom(string rel) => rel.StartsWith("StoryLevel/", StringComparison.Ordinal);

    /// <summary>The stages the player meets in story, packs and the random pool: keys and boards must not repeat among them.</summary>
    private static bool IsPlayed(string rel) => rel.StartsWith("StoryLevel/", StringComparison.Ordinal)
        || rel.StartsWith("PackLevel/", StringComparison.Ordinal) || rel.StartsWith("Save/", StringComparison.Ordinal);

    /// <summary>
    /// Reads the layout a second time, now as RoomData, which the map check takes. Repair runs
    /// first, so Check judges the repaired room; a layout that cannot be read gives a single
    /// problem.
    /// </summary>
    private static IEnumerable<string> MapProblems(string text)
    {
        if (!Korvane.Save.SaveJson.TryDeserialize<Korvane.Save.RoomData>(text, out var room, out var error)) return new[] { $"the room layout cannot be read: {error}" };
        room.Repair();
        return Story.RoomMap.Check(room);
    }

    /// <summary>Keys used by two stages, and boards that two stages share (mirror images count as the same board).</summary>
    private static IEnumerable<ContentProblem> SameStages(string[] files, Func<string, string> rel)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var boards = new Dictionary<string, string>(StringComparer.Ordinal);
        // The sort decides who owns a key or board: the first path claims it and later ones are
        // reported against it. If a, b and c share a key, b and c both name a.
        foreach (var f in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            // Skips stages that cannot be read or whose layers do not match the board size;
            // BoardSignature indexes both layers by width and height and would run past a short
            // one.
            if (!StageLoader.TryReadFile(f, out var s, out _) || s.objectTiles == null || s.groundTiles == null
                || s.objectTiles.Length != s.width * s.height || s.groundTiles.Length != s.objectTiles.Length) continue;
            // Stages without a key are not compared by key, but their boards still are. TryAdd
            // tests and claims in one step.
            if (!string.IsNullOrEmpty(s.key) && !keys.TryAdd(s.key, rel(f)))
                yield return new ContentProblem(rel(f), $"its key '{s.key}' is also the key of {keys[s.key]}");
            var board = BoardSignature(s);
            if (!boards.TryAdd(board, rel(f)))
                yield return new ContentProblem(rel(f), $"its board is the board of {boards[board]} (or its mirror image)");
        }
    }

    /// <summary>The board with both layers, the same for a board and its mirror images.</summary>
    public static string BoardSignature(StageData s)
    {
        // Encodes the board in four views (as it is, mirrored left to right, top to bottom, and
        // both) and returns the smallest text in ordinal order. Mirror images produce the same
        // four texts and so share the minimum; quarter turns are not matched. Both layers must be
        // present and hold w * h cells.
        int w = s.width, h = s.height;
        string Of(Func<int, int, int> cell)
        {
            var bytes = new byte[w * h * 2];
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var from = cell(x, y);
                // Object and ground share a pair of bytes: with width 5, cell (1, 2) has index 11
                // and fills bytes 22 and 23. Boards that differ only in their ground therefore get
                // different signatures.
                bytes[2 * (x + y * w)] = s.objectTiles![from];
                bytes[2 * (x + y * w) + 1] = s.groundTiles![from];
            }
            // The size is part of the text, so a 2x3 and a 3x2 board with equal bytes stay apart.
            return $"{w}x{h}:" + Convert.ToBase64String(bytes);
        }
        // The lambdas give the source cell for each target cell. In the second view with w = 3, x
        // = 0 reads column 2.
        return new[]
        {
            Of((x, y) => x + y * w), Of((x, y) => w - 1 - x + y * w), Of((x, y) => x + (h - 1 - y) * w), Of((x, y) => w - 1 - x + (h - 1 - y) * w),
        }.Min(StringComparer.Ordinal)!;
    }

    /// <summary>
    /// A room layout: unique indexes, an entry stage, an exit stage reachable from the entries through
    /// nextMaps, every stage reachable, nextMaps naming existing indexes, stage files beside the layout,
    /// finite icon positions.
    /// </summary>
    public static List<string> RoomProblems(JsonElement room, string folder)
    {
        var problems = new List<string>();
        if (room.ValueKind != JsonValueKind.Array) return new List<string> { "\"roomObjectDatas\" is not a list" };
        var entries = new Dictionary<int, (bool entry, bool exit, int[] next)>();
        // Counts entries from 1, to name an entry that has no usable index.
        var n = 0;
        foreach (var e in room.EnumerateArray())
        {
            n++;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("index", out var ix) || !ix.TryGetInt32(out var index))
            {
                problems.Add($"room entry {n} has no whole-number \"index\"");
                continue;
            }
            // An absent flag, or any value other than a JSON true, counts as false.
            bool Flag(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
            var next = e.TryGetProperty("nextMaps", out var nm) && nm.ValueKind == JsonValueKind.Array
                ? nm.EnumerateArray().Where(v => v.TryGetInt32(out _)).Select(v => v.GetInt32()).ToArray()
                : Array.Empty<int>();
            // The first entry with an index stays; the flags and nextMaps of a repeat are dropped,
            // but its file and position are still checked below.
            if (!entries.TryAdd(index, (Flag("isEntry"), Flag("isExit"), next))) problems.Add($"room index {index} is used twice");
            var mapKey = e.TryGetProperty("mapKey", out var mk) && mk.ValueKind == JsonValueKind.String ? mk.GetString() : null;
            // The name is checked before it is joined to the folder, so separators and ".." never
            // reach the file lookup. Both "a" and "a.json" find a.json.
            if (string.IsNullOrEmpty(mapKey)) problems.Add($"room stage {index} names no \"mapKey\"");
            else if (mapKey.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || mapKey.Contains(".."))
                problems.Add($"room stage {index}: \"mapKey\" '{mapKey}' is not a plain file name");
            else if (!File.Exists(Path.Combine(folder, mapKey)) && !File.Exists(Path.Combine(folder, mapKey + ".json")))
                problems.Add($"room stage {index}: its stage file '{mapKey}' is not beside the layout");
            // A missing axis is accepted. A number too large for a double, such as 1e999, parses
            // as infinity and is caught by IsFinite.
            foreach (var axis in new[] { "posX", "posY" })
                if (e.TryGetProperty(axis, out var pos) && (!pos.TryGetDouble(out var v) || !double.IsFinite(v)))
                    problems.Add($"room stage {index}: \"{axis}\" is not a finite number");
        }
        // Stops here, since the checks below would only repeat that the room is empty; problems
        // found so far are kept.
        if (entries.Count == 0) return problems.Append("the room has no stages").ToList();
        foreach (var (index, e) in entries)
            foreach (var next in e.next.Where(x => !entries.ContainsKey(x)))
                problems.Add($"room stage {index} unlocks stage {next}, which the room does not have");
        if (!entries.Values.Any(e => e.entry)) problems.Add("the room has no entry stage");
        if (!entries.Values.Any(e => e.exit)) problems.Add("the room has no exit stage");
        // Breadth-first walk from all entry stages at once. The set also marks visited stages, so
        // loops in nextMaps end. With entry 1 leading to 2, and 2 to 1 and 3, the walk reaches 1,
        // 2 and 3, and a stage 4 that nobody names is reported. Unknown indexes are skipped, as
        // they were reported above and have no entry to look up.
        var reached = new HashSet<int>(entries.Where(e => e.Value.entry).Select(e => e.Key));
        var queue = new Queue<int>(reached);
        while (queue.Count > 0)
            foreach (var next in entries[queue.Dequeue()].next)
                if (entries.ContainsKey(next) && reached.Add(next)) queue.Enqueue(next);
        foreach (var index in entries.Keys.Where(i => !reached.Contains(i)).Order())
            problems.Add($"room stage {index} cannot be reached from the entry stages through nextMaps");
        // Reported only when entry and exit stages both exist; otherwise the messages above
        // already say what is missing.
        if (reached.Count > 0 && !reached.Any(i => entries[i].exit) && entries.Values.Any(e => e.exit))
            problems.Add("no exit stage can be reached from the entry stages");
        return problems;
    }

    /// <summary>A stage file: anything under Stages/, or any object that carries a board layer.</summary>
    private static bool IsStage(string file, JsonElement root, string contentRoot) =>
        Path.GetRelativePath(contentRoot, file).Replace('\\', '/').StartsWith("Stages/", StringComparison.Ordinal)
        || (root.ValueKind == JsonValueKind.Object && (root.TryGetProperty("objectTiles", out _) || root.TryGetProperty("groundTiles", out _)));

    /// <summary>
    /// Reads only the files directly in the folder. Without the folder the set is empty, so each
    /// text key named in the content becomes a problem. Tables that are not lists, and rows without
    /// a string "key", are passed over; a file that fails to parse adds no keys.
    /// </summary>
    private static HashSet<string> TextKeys(string folder, ConcurrentBag<ContentProblem> problems, Func<string, string> rel)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return keys;
        foreach (var f in Directory.GetFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f));
                if (doc.RootElement.ValueKind != JsonValueKind.Array) continue;
                foreach (var row in doc.RootElement.EnumerateArray())
                    if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
                        keys.Add(k.GetString()!);
            }
            catch (JsonException ex)
            {
                problems.Add(new ContentProblem(rel(f), $"not valid JSON: {ex.Message}"));
            }
        }
        return keys;
    }

    /// <summary>
    /// Walks objects and arrays to any depth and yields lazily from the parsed document, so the
    /// caller must finish the loop before the document is disposed.
    /// </summary>
    private static IEnumerable<(string name, string key)> NamedKeys(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                // An empty string counts as naming no key and is not reported.
                if (p.Value.ValueKind == JsonValueKind.String && NamesTextKey(p.Name)
                    && p.Value.GetString() is { Length: > 0 } key)
                    yield return (p.Name, key);
                foreach (var inner in NamedKeys(p.Value)) yield return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            foreach (var inner in NamedKeys(item))
                yield return inner;
        }
    }
}
