/*
 * Turns lines of JSON into stage runs and answers each non-blank line with one line of JSON. Run
 * reads and numbers the lines, RunLine checks a request and loads its stage, Simulate plays it
 * under the shared simulation lock, and ToJson or Error writes the answer. Failures travel upward
 * as a false or null return with a reason in an out string, which RunLine turns into an error
 * result. Nothing is simulated until the whole request has been read, so a bad block stops the run
 * before it starts.
 */
using System.Globalization;
using System.Text.Json;
using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>
/// Batch simulation: one JSON request per line, {"stage": path or stage object, "place": ["Wall@1,2", ...]
/// or [{"item", "x", "y"}, ...], "hints": bool, "maxSeconds": number}, one JSON result per line. A bad
/// line gives a result with an "error" field and the batch goes on.
/// </summary>
public static class SimulationBatch
{
    /// <summary>Messages and file names stay readable; the lines are read by scripts, never put into HTML.</summary>
    public static readonly JsonWriterOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Run(TextReader input, TextWriter output)
    {
        string? line;
        var number = 0;
        while ((line = input.ReadLine()) != null)
        {
            number++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            output.WriteLine(RunLine(line, number));
            // Flushed per result, so a script that waits for each answer before sending the next
            // request is not left hanging on a buffer.
            output.Flush();
        }
    }

    /// <summary>
    /// Only JsonException becomes an error result here; any other exception leaves this method and
    /// ends the loop in Run.
    /// </summary>
    public static string RunLine(string line, int number)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Error(number, "the request is not a JSON object");
            if (!root.TryGetProperty("stage", out var stageValue)) return Error(number, "the request has no \"stage\"");
            StageData? stage;
            string error;
            if (stageValue.ValueKind == JsonValueKind.String)
            {
                var path = stageValue.GetString()!;
                if (!File.Exists(path)) return Error(number, $"'{path}' is not a file");
                if (!StageLoader.TryReadFile(path, out stage, out error)) return Error(number, error);
            }
            else if (stageValue.ValueKind == JsonValueKind.Object)
            {
                // An inline stage goes back to text for the loader, with the line number as its
                // name where a file would have its path.
                if (!StageLoader.TryReadText(stageValue.GetRawText(), $"line {number}", out stage, out error)) return Error(number, error);
            }
            else return Error(number, "\"stage\" must be a file path or a stage object");

            var blocks = new List<Block>();
            // A missing or null "place" leaves the list empty, and the stage is then played with
            // no blocks but its hints, if asked for.
            if (root.TryGetProperty("place", out var place) && place.ValueKind != JsonValueKind.Null)
            {
                if (place.ValueKind != JsonValueKind.Array) return Error(number, "\"place\" must be a list");
                foreach (var p in place.EnumerateArray())
                {
                    if (!TryBlock(p, out var block, out error)) return Error(number, error);
                    blocks.Add(block);
                }
            }
            // Only the literal true switches hints on; "true" in quotes or 1 counts as false.
            var hints = root.TryGetProperty("hints", out var h) && h.ValueKind == JsonValueKind.True;
            var maxSeconds = StageSimulator.DEFAULT_MAX_SECONDS;
            if (root.TryGetProperty("maxSeconds", out var m) && m.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because TryGetSingle throws on a non-number. The finite
                // test catches values such as 1e999, which can parse as infinity.
                if (m.ValueKind != JsonValueKind.Number || !m.TryGetSingle(out maxSeconds) || !float.IsFinite(maxSeconds) || maxSeconds <= 0)
                    return Error(number, "\"maxSeconds\" must be a positive number");
            }
            var result = Simulate(stage, blocks, hints, maxSeconds, out error);
            return result == null ? Error(number, error) : ToJson(result);
        }
        catch (JsonException ex)
        {
            return Error(number, $"not valid JSON: {ex.Message}");
        }
    }

    /// <summary>Plays the stage (hints first, then the blocks in the order given); null with a reason when it cannot.</summary>
    public static SimulationResult? Simulate(StageData stage, IReadOnlyList<Block> blocks, bool hints, float maxSeconds, out string error)
    {
        // Comes before the cell test below, which relies on the board's width and height.
        var problem = StageCheck.FindBoardProblem(stage);
        if (problem != null)
        {
            error = OneLine(problem);
            return null;
        }
        foreach (var b in blocks)
        {
            // Cells count from 0: on a 6 x 7 board x runs 0 to 5 and y 0 to 6, so Wall@6,0 is
            // turned down.
            if (b.x < 0 || b.y < 0 || b.x >= stage.width || b.y >= stage.height)
            {
                error = $"the cell ({b.x}, {b.y}) of {b} is outside the {stage.width} x {stage.height} board";
                return null;
            }
        }
        // Load, placing and run share one lock because the engine's world is shared; releasing it
        // between them would let another run change the board.
        lock (SimulationGate.Lock)
        {
            var sim = new StageSimulator();
            if (!sim.Load(stage, out error))
            {
                error = OneLine(error);
                return null;
            }
            if (hints) sim.PlaceHints();
            // Blocks keep the request's order here, whereas a Placement sorts them by cell, so the
            // two routes can place the same set in different orders.
            foreach (var b in blocks) sim.Place(b.item, b.x, b.y);
            return sim.Run(maxSeconds);
        }
    }

    /// <summary>"Wall@3,4" or {"item": "Wall", "x": 3, "y": 4}.</summary>
    public static bool TryBlock(JsonElement e, out Block block, out string error)
    {
        block = default;
        if (e.ValueKind == JsonValueKind.String) return TryParseBlock(e.GetString()!, out block, out error);
        if (e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty("item", out var item) && item.ValueKind == JsonValueKind.String
            && e.TryGetProperty("x", out var x) && x.TryGetInt32(out var xi)
            && e.TryGetProperty("y", out var y) && y.TryGetInt32(out var yi))
        {
            if (!TryKind(item.GetString()!, out var kind, out error)) return false;
            block = new Block(kind, xi, yi);
            return true;
        }
        error = $"a block must be \"<item>@<x>,<y>\" or {{\"item\", \"x\", \"y\"}}, not {e.GetRawText()}";
        return false;
    }

    public static bool TryParseBlock(string text, out Block block, out string error)
    {
        block = default;
        // For "Wall@3,4" at is 4 and comma is 6, giving "Wall", "3" and "4". An at of 0 means an
        // empty kind. In "Wall@3,4,5" the last part is "4,5", which fails as a number.
        var at = text.IndexOf('@');
        var comma = at < 0 ? -1 : text.IndexOf(',', at);
        if (at <= 0 || comma < 0)
        {
            error = $"a block needs <item>@<x>,<y>, not '{text}'";
            return false;
        }
        if (!TryKind(text[..at], out var kind, out error)) return false;
        // Negative numbers parse here; Simulate's board test is what rejects them.
        if (!int.TryParse(text[(at + 1)..comma], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ||
            !int.TryParse(text[(comma + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
        {
            error = $"a block needs whole-number cell coordinates, not '{text}'";
            return false;
        }
        block = new Block(kind, x, y);
        return true;
    }

    public static bool TryKind(string name, out BuildItem.ItemType kind, out string error)
    {
        // Enum.TryParse also accepts numbers as text, so "1" is ruled out first. IsDefined then
        // drops comma-joined names whose combined value is no member.
        if (!int.TryParse(name, out _) && Enum.TryParse(name, ignoreCase: false, out kind) && Enum.IsDefined(kind))
        {
            error = "";
            return true;
        }
        kind = default;
        error = $"'{name}' is not a block kind (Wall, CrackWall, FishingRodMeat, ThunderWall)";
        return false;
    }

    /// <summary>
    /// A "\r\n" pair counts as one break, so "a\r\nb" becomes "a b".
    /// </summary>
    public static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private static string Error(int line, string message)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: closing it pushes the last bytes into
        // the stream before ToArray reads them.
        using (var w = new Utf8JsonWriter(stream, Relaxed))
        {
            w.WriteStartObject();
            w.WriteNumber("line", line);
            w.WriteString("error", OneLine(message));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The result as one JSON line: result, type, elapsed, hp, refused, cells.</summary>
    public static string ToJson(SimulationResult r)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Relaxed))
        {
            w.WriteStartObject();
            w.WriteString("result", r.result);
            // Written as null rather than left out, so each result has the same fields.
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
            // Each cell is an [x,y] pair, in the order the result holds them: [[3,4],[3,5]].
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
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
