/*
 * Runs the command-line tool inside the test process through ToolApp.Run and judges it by exit
 * code, standard output and standard error. The tests put stage files into a folder of their own
 * with Write, call Run with the arguments a shell would pass, and read the answer back as JSON
 * lines or as a text table. Some tests chain commands over one file or folder, so solve or
 * generate has to finish before verify reads what it left there.
 */
using System.Text.Json;
using Pelmora.Tests;

namespace Pelmora.Tool.Tests;

/// <summary>The tool as scripts and people meet it: exit codes, one-line reasons, JSON lines, aligned tables.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of a theory gets
    /// its own folder and cannot see the files of another.
    /// </summary>
    private readonly string _dir = TestFolders.Create("tool");

    // A 3 x 4 puzzle: entrance bottom left, exit top left; a wall at (0, 1) sends the zombie the long way.
    private const string Puzzle =
        "{\"key\":\"p\",\"successTime\":3.5,\"width\":3,\"height\":4,\"buildItems\":[{\"itemType\":0,\"numberOfBuildable\":1}],\"zombieType\":0," +
        "\"objectTiles\":\"EwAAAAEAAAAAEQAA\",\"groundTiles\":\"AQEBAQEBAQEBAQEB\",\"hintTiles\":\"AAAAAgAAAAAAAAAA\"}";

    public void Dispose() => TestFolders.Delete(_dir);

    /// <summary>
    /// The name may hold subfolders, as in "stages/sub/nohints.json"; the missing parents are
    /// created first because File.WriteAllText does not create them. The full path comes back,
    /// ready to be an argument.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Both streams are captured apart, so a test can tell an answer from a complaint.
    /// </summary>
    private static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ToolApp.Run(args, output, errors, interactive: false);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The rows are static while the folder belongs to an instance, so they carry the marks
    /// {stage}, {broken} and {dir}, which the test replaces with real paths. The last string is a
    /// piece of the expected reason.
    /// </summary>
    public static TheoryData<string, string[], string> BadUsage => new()
    {
        { "no command", Array.Empty<string>(), "a command is needed" },
        { "unknown command", new[] { "frobnicate" }, "frobnicate" },
        { "unknown option", new[] { "simulate", "{stage}", "--bogus" }, "--bogus" },
        { "missing file", new[] { "simulate", "{dir}/none.json" }, "is not a file" },
        { "malformed stage", new[] { "simulate", "{broken}" }, "not valid JSON" },
        { "bad block", new[] { "simulate", "{stage}", "--place", "Brick@1,1" }, "'Brick' is not a block kind" },
        { "block off the board", new[] { "simulate", "{stage}", "--place", "Wall@9,9" }, "outside the 3 x 4 board" },
        { "negative seconds", new[] { "solve", "{stage}", "--max-seconds", "-1" }, "positive number" },
        { "verify nothing", new[] { "verify", "{dir}/nowhere" }, "neither a file nor a folder" },
        { "solve a folder", new[] { "solve", "{dir}" }, "is a folder" },
        { "generate tiny", new[] { "generate", "--size", "2x2", "--out", "{dir}/gen" }, "--size needs WxH" },
        { "generate bad range", new[] { "generate", "--difficulty", "5..1", "--out", "{dir}/gen" }, "--difficulty needs lo..hi" },
        { "generate no out", new[] { "generate" }, "--out" },
    };

    [Theory]
    [MemberData(nameof(BadUsage))]
    public void Bad_input_gives_one_line_and_exit_code_2(string what, string[] args, string reason)
    {
        // Both files are written for every row, whether or not its arguments mention them, which
        // keeps the rows plain data.
        var stage = Write("p.json", Puzzle);
        var broken = Write("broken.json", "{\"width\": 3,");
        var (code, output, errors) = Run(args.Select(a => a.Replace("{stage}", stage).Replace("{broken}", broken).Replace("{dir}", _dir)).ToArray());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The final line break is trimmed before the split; otherwise the empty piece after it
        // would count as a second line and Single would fail.
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains(reason, line);
        Assert.DoesNotContain("   at ", line); // no stack trace
        // The label serves to name the row in the test report, and this is its one use in the
        // body.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Verify_prints_a_line_per_stage_and_a_summary_and_fails_when_one_is_bad()
    {
        Write("stages/good.json", Puzzle);
        // Swapping the hint string is what makes this stage bad. Placing it in a subfolder also
        // shows that verify descends below the folder it is given.
        Write("stages/sub/nohints.json", Puzzle.Replace("AAAAAgAAAAAAAAAA", "AAAAAAAAAAAAAAAA"));
        var (code, output, _) = Run("verify", Path.Combine(_dir, "stages"));
        Assert.Equal(1, code);
        var lines = output.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Two stages and the closing summary make three lines. The indexes below also fix the
        // order: stages/good.json is answered before stages/sub/nohints.json.
        Assert.Equal(3, lines.Count);
        Assert.True(lines[0].GetProperty("ok").GetBoolean());
        Assert.EndsWith("good.json", lines[0].GetProperty("file").GetString());
        Assert.False(lines[1].GetProperty("ok").GetBoolean());
        Assert.Contains("no hint layer", lines[1].GetProperty("problems")[0].GetString());
        Assert.Equal(1, lines[2].GetProperty("summary").GetProperty("failed").GetInt32());
        Assert.Equal(0, Run("verify", Path.Combine(_dir, "stages", "good.json")).code);
    }

    [Fact]
    public void A_bad_batch_line_is_answered_with_an_error_and_the_batch_goes_on()
    {
        var stage = Write("p.json", Puzzle);
        // Four kinds of batch line: a stage path played with its hints, broken JSON, a stage path
        // with a block placed by hand, and a stage written straight into the line.
        var batch = Write("runs.jsonl", string.Join("\n",
            JsonSerializer.Serialize(new { stage, hints = true }),
            "{not json",
            JsonSerializer.Serialize(new { stage, place = new[] { "Wall@0,1" } }),
            "{\"stage\": " + Puzzle + "}"));
        var (code, output, _) = Run("simulate", "--batch", batch);
        // The second line fails, yet the exit code stays 0: a batch reports failures in its
        // answers, one per input line.
        Assert.Equal(0, code);
        var lines = output.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Equal("Clear", lines[0].GetProperty("result").GetString());
        // Line numbers count from 1, so the broken second line is reported as 2 although it sits
        // at index 1.
        Assert.Equal(2, lines[1].GetProperty("line").GetInt32());
        Assert.True(lines[1].TryGetProperty("error", out _));
        Assert.Equal("Clear", lines[2].GetProperty("result").GetString());
        Assert.Equal("Fail", lines[3].GetProperty("result").GetString()); // no blocks: it arrives too early
    }

    [Fact]
    public void Solve_writes_the_best_placement_into_the_hint_layer_and_grade_prints_aligned_columns()
    {
        // The hint layer is replaced before solving, so the verify further down passes on the
        // hints that solve wrote and not on those of the puzzle.
        var stage = Write("p.json", Puzzle.Replace("AAAAAgAAAAAAAAAA", "AAAAAAAAAAAAAAAA"));
        var (code, output, _) = Run("solve", stage, "--write-hints");
        Assert.Equal(0, code);
        var answer = JsonDocument.Parse(output).RootElement;
        Assert.True(answer.GetProperty("wroteHints").GetBoolean());
        // two walls send the zombie equally far round: (0, 1) and (0, 2)
        Assert.Contains(answer.GetProperty("best").GetProperty("place")[0].GetString(), new[] { "Wall@0,1", "Wall@0,2" });
        Assert.Equal(0, Run("verify", stage).code);

        // Naming the stage twice gives two rows under the header, hence three lines.
        var table = Run("grade", stage, stage).output.TrimEnd('\n').Split('\n');
        Assert.Equal(3, table.Length);
        var header = table[0];
        foreach (var column in new[] { "size", "clearing", "difficulty" })
        {
            // The header fixes the columns. For "size" the character just before its start must be
            // blank in each row; for the other two it is the one just after the end. If "clearing"
            // began at 10 it would end before 18, so row[18] must be blank, or the row may stop
            // there.
            var at = header.IndexOf(column, StringComparison.Ordinal);
            var end = at + column.Length;
            // left-aligned columns start together, right-aligned ones end together
            Assert.All(table.Skip(1), row => Assert.Equal(' ', column == "size" ? row[at - 1] : row.Length > end ? row[end] : ' '));
        }
    }

    [Fact]
    public void Generate_is_the_same_for_the_same_seed_and_its_stages_verify()
    {
        // Generates into a fresh subfolder and returns the file texts. Directory.GetFiles promises
        // no order, so the names are sorted to let the two runs be compared item by item. The
        // tool's error text becomes the failure message.
        string[] Make(string folder)
        {
            var (code, _, errors) = Run("generate", "--size", "5x7", "--blocks", "Wall:2", "--difficulty", "1..10", "--count", "2", "--seed", "4", "--out", Path.Combine(_dir, folder));
            Assert.True(code == 0, errors);
            return Directory.GetFiles(Path.Combine(_dir, folder)).Order().Select(File.ReadAllText).ToArray();
        }
        var first = Make("a");
        Assert.Equal(first, Make("b"));
        Assert.Equal(2, first.Length);
        Assert.Equal(0, Run("verify", Path.Combine(_dir, "a")).code);
    }

    /// <summary>An open 8 x 8 board with four walls to place, a search of some 600 000 sets; every placement clears (only the search matters here).</summary>
    private string WriteOpenBoard()
    {
        // Row 0 carries the X in its last column, row 7 the S in its first, and the six rows
        // between are open.
        var rows = Enumerable.Range(0, 8).Select(y => y == 0 ? ".......X" : y == 7 ? "S......." : "........").ToArray();
        var stage = new Korvane.StageData
        {
            key = "open", successTime = 1f, width = 8, height = 8,
            objectTiles = Pelmora.Game.Authoring.BoardText.ObjectLayer(rows), groundTiles = Pelmora.Game.Authoring.BoardText.GroundLayer(rows.Select(r => new string('.', 8)).ToArray()),
            hintTiles = new byte[64],
            buildItems = { new Korvane.BuildItem { itemType = Korvane.BuildItem.ItemType.Wall, numberOfBuildable = 4 } },
        };
        var path = Path.Combine(_dir, "open.json");
        Assert.True(Korvane.StageLoader.TrySaveFile(path, stage, out var error), error);
        return path;
    }

    /// <summary>The answer without its clock readings, which differ from run to run.</summary>
    private static string Timeless(string output) => string.Join('\n', output.TrimEnd('\n').Split('\n').Select(line =>
    {
        // Removing a key that is absent does nothing, so the same helper serves both solve and
        // grade answers.
        var node = System.Text.Json.Nodes.JsonNode.Parse(line)!.AsObject();
        node.Remove("seconds");
        node.Remove("secondsToFirst");
        return node.ToJsonString();
    }));

    [Theory]
    [InlineData("solve", "--all")]
    [InlineData("solve", "--write-hints")]
    [InlineData("grade", "--json")]
    public void Progress_lines_go_to_standard_error_and_leave_the_answer_as_it_was(string command, string option)
    {
        var stage = WriteOpenBoard();
        // Both runs use the same file. With --write-hints the first run has already stored hints
        // when the second starts, so equal answers also show that stored hints do not change the
        // result.
        var plain = Run(command, stage, option);
        var watched = Run(command, stage, option, "--progress");
        Assert.Equal((0, ""), (plain.code, plain.errors));
        Assert.Equal(0, watched.code);
        Assert.Equal(Timeless(plain.output), Timeless(watched.output));
        var lines = watched.errors.TrimEnd('\n').Split('\n');
        // After "progress " comes a dash, 0, 1, or a fraction of at most four decimals: 0.25
        // passes, 0.12345 does not.
        Assert.All(lines, l => Assert.Matches(@"^progress (-|0|1|0\.\d{1,4})$", l));
        // Lines ending in a dash carry no number and are dropped before parsing.
        var shares = lines.Where(l => !l.EndsWith('-')).Select(l => double.Parse(l["progress ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(shares.Count >= 2, watched.errors); // one along the way, then the end
        // Comparing the list with its sorted copy proves the shares do not go backwards; repeated
        // values are allowed.
        Assert.Equal(shares.Order(), shares);
        Assert.Equal("progress 1", lines[^1]);
    }
}
