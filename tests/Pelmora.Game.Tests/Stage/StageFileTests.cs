/*
 * Checks how stage records are written to JSON, read back and refused when they make no sense.
 * Three stages of checking are kept apart: TryReadText only parses, TryReadFile also applies the
 * rules for play such as a time limit above zero, and StageCheck looks at the board's size, layers
 * and cell codes. The first class builds a valid record with Sample and compares records through
 * AssertSame, the second breaks a fresh valid board in one way per case, and the third feeds real
 * paths to the reader. Tests that touch the disk create a folder through TestFolders and delete it
 * afterwards, even when an assertion fails.
 */
using System.Text.Json;
using Korvane;
using Pelmora.Engine;
using Pelmora.Tests;

namespace Pelmora.Game.Tests.Stage;

public class StageFileTests
{
    /// <summary>
    /// Gives each caller its own record, so a test may change it freely. The board is 5 x 8, hence
    /// 40 bytes in each layer.
    /// </summary>
    private static StageData Sample()
    {
        var s = new StageData
        {
            key = "C1L2-3",
            successTime = 45f,
            width = 5,
            height = 8,
            zombieType = CharacterModel.ZombieType.FatZombie,
            buildItems =
            {
                new BuildItem { itemType = BuildItem.ItemType.ThunderWall, numberOfBuildable = 1 },
                new BuildItem { itemType = BuildItem.ItemType.Wall, numberOfBuildable = 3 },
            },
            objectTiles = new byte[40],
            groundTiles = Enumerable.Repeat((byte)1, 40).ToArray(),
            hintTiles = new byte[40],
        };
        // Entrance and exit sit at indexes 4 and 5, the end of one row and the start of the next,
        // so an index that mixed up x and y or used the wrong row width would misplace them.
        s.objectTiles[s.IndexOf(4, 0)] = (byte)TileObject.TileObjectType.Entrance;
        s.objectTiles[s.IndexOf(0, 1)] = (byte)TileObject.TileObjectType.Exit;
        s.hintTiles[s.IndexOf(2, 3)] = (byte)TileObject.TileObjectType.WallCreate;
        return s;
    }

    [Fact]
    public void Cells_are_indexed_from_the_bottom_row_left_to_right()
    {
        var s = Sample();
        // With a width of 5 the index is x + y * 5: (4, 0) gives 4, (0, 1) gives 5 and (4, 7)
        // gives 39, the last of 40 cells.
        Assert.Equal(4, s.IndexOf(4, 0));
        Assert.Equal(5, s.IndexOf(0, 1));
        Assert.Equal(39, s.IndexOf(4, 7));
        Assert.Equal(TileObject.TileObjectType.Entrance, s.GetObject(4, 0));
        Assert.Equal(TileObject.TileObjectType.Exit, s.GetObject(0, 1));
    }

    [Fact]
    public void Writes_one_line_with_the_keys_in_order_codes_as_numbers_and_layers_as_base64()
    {
        var s = Sample();
        var json = StageLoader.ToJson(s);
        Assert.DoesNotContain('\n', json);
        // The text is compared whole, so key order and number format both count. The order differs
        // from the initialiser in Sample: buildItems comes before zombieType. ThunderWall is
        // written as 3, Wall as 0 and FatZombie as 1.
        var expected = "{\"key\":\"C1L2-3\",\"successTime\":45.0,\"width\":5,\"height\":8,\"buildItems\":[{\"itemType\":3,\"numberOfBuildable\":1},{\"itemType\":0,\"numberOfBuildable\":3}],\"zombieType\":1,"
                       + $"\"objectTiles\":\"{Convert.ToBase64String(s.objectTiles!)}\",\"groundTiles\":\"{Convert.ToBase64String(s.groundTiles!)}\",\"hintTiles\":\"{Convert.ToBase64String(s.hintTiles!)}\"}}";
        Assert.Equal(expected, json);
    }

    [Fact]
    public void An_all_zero_layer_is_a_base64_text_of_A()
    {
        // Base64 spends one character on six bits. Three zero bytes are 24 bits and give four
        // letters A with no padding; five are 40 bits and give seven letters plus one '='.
        var json = StageLoader.ToJson(new StageData { width = 3, height = 1, objectTiles = new byte[3] });
        Assert.Contains("\"objectTiles\":\"AAAA\"", json);
        json = StageLoader.ToJson(new StageData { width = 5, height = 1, objectTiles = new byte[5] });
        Assert.Contains("\"objectTiles\":\"AAAAAAA=\"", json);
    }

    [Theory]
    [InlineData(30f, "30.0")]
    [InlineData(45f, "45.0")]
    [InlineData(0f, "0.0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-5f, "1.0E-05")]
    [InlineData(3e20f, "3.0E+20")]
    [InlineData(16777217f, "16777216.0")]
    public void Time_limits_are_the_shortest_text_with_a_decimal_point(float value, string text)
    {
        // The last case shows float rounding, not a formatting rule: 16777217 is 2^24 + 1, which a
        // float cannot hold, so the value is already 16777216 before it is formatted.
        Assert.Equal(text, StageLoader.FloatText(value));
        // Parsing the text must give back the very same float, so shortening may never lose
        // precision.
        Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Round_trips_through_text_and_through_a_file()
    {
        var s = Sample();
        // Passing error as the assertion's message makes a failed read show the loader's own
        // reason.
        Assert.True(StageLoader.TryReadText(StageLoader.ToJson(s), "sample", out var back, out var error), error);
        AssertSame(s, back);

        var dir = new DirectoryInfo(TestFolders.Create("stage"));
        try
        {
            var file = Path.Combine(dir.FullName, "stage.json");
            StageLoader.SaveFile(file, s);
            var read = StageLoader.ReadFile(file);
            Assert.NotNull(read);
            AssertSame(s, read);
            // The path is recorded by reading and is not part of the comparison in AssertSame, so
            // it is checked separately.
            Assert.Equal(file, read.source);
        }
        finally
        {
            TestFolders.Delete(dir.FullName);
        }
    }

    [Fact]
    public void Random_records_round_trip()
    {
        // The fixed seed repeats the same 300 records on each run, so a failure can be reproduced.
        var rng = new Random(5);
        for (var i = 0; i < 300; i++)
        {
            var w = rng.Next(1, 9);
            var h = rng.Next(1, 12);
            // The upper bound of Next is exclusive, so Layer(25) yields codes 0 to 24 and Layer(3)
            // yields 0 to 2. The layer length follows from w and h, which must be drawn first.
            byte[] Layer(int max) => Enumerable.Range(0, w * h).Select(_ => (byte)rng.Next(max)).ToArray();
            var s = new StageData
            {
                key = rng.Next(3) == 0 ? null : "스테이지 " + rng.Next(),
                successTime = BitConverter.Int32BitsToSingle(rng.Next(0x00800000, 0x7F000000)),
                width = w,
                height = h,
                zombieType = (CharacterModel.ZombieType)rng.Next(2),
                objectTiles = Layer(25),
                groundTiles = Layer(3),
                hintTiles = rng.Next(4) == 0 ? null : Layer(25),
            };
            // Adds zero to three entries. Counts run from -2 to 19; negative ones are allowed
            // because TryReadText parses without judging whether the stage can be played.
            for (var k = rng.Next(0, 4); k > 0; k--)
                s.buildItems.Add(new BuildItem { itemType = (BuildItem.ItemType)rng.Next(4), numberOfBuildable = rng.Next(-2, 20) });
            Assert.True(StageLoader.TryReadText(StageLoader.ToJson(s), "random", out var back, out var error), error);
            AssertSame(s, back);
        }
    }

    [Fact]
    public void Reads_keys_in_any_order_skips_unknown_ones_and_defaults_missing_ones()
    {
        // A width of 1.0 is accepted because its fraction is zero, while 2.5 is refused in a later
        // test. Unknown keys are skipped at the top level, with their nested content, and inside a
        // build item.
        const string text = "{ \"height\": 2, \"extra\": {\"deep\": [1, {\"x\": null}]}, \"objectTiles\": \"EwA=\", \"width\": 1.0,"
                            + " \"buildItems\": [{\"numberOfBuildable\": 2, \"itemType\": 1, \"colour\": \"red\"}], \"key\": null }";
        Assert.True(StageLoader.TryReadText(text, "shuffled", out var s, out var error), error);
        Assert.Null(s.key);
        Assert.Equal(0f, s.successTime);
        Assert.Equal(1, s.width);
        Assert.Equal(2, s.height);
        Assert.Equal(CharacterModel.ZombieType.BasicZombie, s.zombieType);
        Assert.Equal(new byte[] { 19, 0 }, s.objectTiles);
        Assert.Null(s.groundTiles);
        Assert.Null(s.hintTiles);
        var item = Assert.Single(s.buildItems);
        Assert.Equal(BuildItem.ItemType.CrackWall, item.itemType);
        Assert.Equal(2, item.numberOfBuildable);

        Assert.True(StageLoader.TryReadText("{}", "empty", out var empty, out _));
        // A missing list becomes an empty one, unlike a missing layer, which stays null; callers
        // can loop over buildItems without a null check.
        Assert.NotNull(empty.buildItems);
        Assert.Empty(empty.buildItems);
    }

    [Fact]
    public void Clear_keeps_one_wall_entry_and_drops_the_layers()
    {
        var s = Sample();
        s.Clear();
        var json = StageLoader.ToJson(s);
        // The two entries of the sample are replaced by a single Wall with count 0, so the list is
        // not left empty.
        Assert.Contains("\"buildItems\":[{\"itemType\":0,\"numberOfBuildable\":0}]", json);
        Assert.EndsWith("\"objectTiles\":null,\"groundTiles\":null,\"hintTiles\":null}", json);
        Assert.Equal("C1L2-3", s.key);
        Assert.Equal(45f, s.successTime);
        Assert.Equal(5, s.width);
        Assert.Equal(CharacterModel.ZombieType.FatZombie, s.zombieType);
    }

    [Fact]
    public void The_first_block_kind_in_the_file_comes_first()
    {
        Assert.True(StageLoader.TryReadText(StageLoader.ToJson(Sample()), "s", out var s, out _));
        // ThunderWall has code 3 and Wall code 0, so a reader that sorted the entries by code
        // would fail here.
        Assert.Equal(BuildItem.ItemType.ThunderWall, s.buildItems[0].itemType);
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("hello", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object, found a list")]
    [InlineData("{\"width\": \"5\"}", "\"width\" is not a whole number")]
    [InlineData("{\"width\": 2.5}", "\"width\" is not a whole number")]
    [InlineData("{\"successTime\": 1e999}", "\"successTime\" is not a finite number")]
    [InlineData("{\"objectTiles\": \"not base64!\"}", "\"objectTiles\" is not valid Base64")]
    [InlineData("{\"groundTiles\": [1, 1]}", "\"groundTiles\" is not a Base64 text")]
    [InlineData("{\"zombieType\": 300}", "\"zombieType\" is not a code")]
    [InlineData("{\"buildItems\": {}}", "\"buildItems\" is not a list")]
    [InlineData("{\"buildItems\": [3]}", "block 1 of \"buildItems\" is not an object")]
    [InlineData("{\"width\": 3", "not valid JSON")]
    public void Text_that_is_not_a_stage_gives_a_message_naming_the_stage(string text, string fragment)
    {
        // The second argument is only a label for messages. It has to appear in the error beside
        // the reason, and the record must be null after a failure. Block numbers in messages start
        // at 1.
        Assert.False(StageLoader.TryReadText(text, "StoryLevel/C1/L1/broken", out var s, out var error));
        Assert.Null(s);
        Assert.Contains("StoryLevel/C1/L1/broken", error);
        Assert.Contains(fragment, error);
    }

    [Theory]
    [InlineData("{\"successTime\": -5.0}", "time limit -5 s is not above zero")]
    [InlineData("{\"successTime\": 0.0}", "time limit 0 s is not above zero")]
    [InlineData("{\"width\": 1}", "time limit 0 s is not above zero")]
    [InlineData("{\"successTime\": -0.0}", "not above zero")]
    [InlineData("{\"successTime\": 9.0, \"buildItems\": [{\"itemType\": 0, \"numberOfBuildable\": 2}, {\"itemType\": 1, \"numberOfBuildable\": -1}]}", "block 2 (CrackWall) has a negative count, -1")]
    [InlineData("{\"successTime\": 9.0, \"width\": 3, \"height\": 1, \"objectTiles\": \"ExMR\"}", "it has 2 entrances, and a stage has exactly one")]
    [InlineData("{\"successTime\": 9.0, \"width\": 2, \"height\": 1, \"objectTiles\": \"EQA=\"}", "it has no entrance")]
    public void Values_no_stage_can_mean_are_refused_with_the_reason(string text, string fragment)
    {
        // Text alone is only parsed (the format round-trips any record); a stage read to be played is checked.
        Assert.True(StageLoader.TryReadText(text, "odd", out _, out var parseError), parseError);
        // A missing successTime reads as 0 and is refused like a written one. Negative zero is
        // refused too, since it compares equal to zero. "Block 2" is the second list entry, so the
        // count starts at 1.
        Assert.False(StageLoader.TryReadFile(new TextAsset("odd", text), out var s, out var error));
        Assert.Null(s);
        Assert.Contains("Stage 'odd' cannot be played", error);
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void A_stage_with_one_entrance_a_positive_limit_and_counts_reads_for_play()
    {
        Assert.True(StageLoader.TryReadFile(new TextAsset("fine", StageLoader.ToJson(Sample())), out var s, out var error), error);
        Assert.Equal(45f, s.successTime);
    }

    [Fact]
    public void The_plain_forms_log_and_return_null()
    {
        using var log = Log.Capture();
        Assert.Null(StageLoader.ReadFile(new TextAsset("bad", "{not json")));
        // The cast picks the overload; a bare null would fit both the TextAsset and the string
        // form.
        Assert.Null(StageLoader.ReadFile((TextAsset?)null));
        Assert.Null(StageLoader.ReadFile("/nonexistent/stage.json"));
        Assert.Null(StageLoader.ReadFileFromResoureceFolder("StoryLevel/C9/L9/none"));
        // Each of the four calls above must log exactly one error, so neither silence nor a double
        // report passes.
        Assert.Equal(4, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "StoryLevel/C9/L9/none"));
    }

    [Fact]
    public void Saving_a_limit_that_is_not_a_number_writes_nothing()
    {
        var dir = new DirectoryInfo(TestFolders.Create("stage"));
        try
        {
            var file = Path.Combine(dir.FullName, "s.json");
            var s = Sample();
            s.successTime = float.NaN;
            Assert.False(StageLoader.TrySaveFile(file, s, out var error));
            Assert.Contains("not a number", error);
            // The refusal must come before the file is created, so no empty or partial file is
            // left at the path.
            Assert.False(File.Exists(file));
        }
        finally
        {
            TestFolders.Delete(dir.FullName);
        }
    }

    /// <summary>
    /// Compares the stored fields but leaves out source, which depends on where a record was read
    /// from.
    /// </summary>
    private static void AssertSame(StageData a, StageData b)
    {
        Assert.Equal(a.key, b.key);
        // Comparing bits is stricter than comparing floats: 0.0 and -0.0 count as different.
        Assert.Equal(BitConverter.SingleToInt32Bits(a.successTime), BitConverter.SingleToInt32Bits(b.successTime));
        Assert.Equal(a.width, b.width);
        Assert.Equal(a.height, b.height);
        Assert.Equal(a.zombieType, b.zombieType);
        // Projecting to tuples compares the entries by value and in order, whatever equality
        // BuildItem itself has.
        Assert.Equal(a.buildItems.Select(i => (i.itemType, i.numberOfBuildable)), b.buildItems.Select(i => (i.itemType, i.numberOfBuildable)));
        Assert.Equal(a.objectTiles, b.objectTiles);
        Assert.Equal(a.groundTiles, b.groundTiles);
        Assert.Equal(a.hintTiles, b.hintTiles);
        // Writing what was read gives the same text.
        Assert.Equal(StageLoader.ToJson(a), StageLoader.ToJson(b));
    }
}

/// <summary>
/// Exercises the board check directly on records in memory, without JSON or files.
/// </summary>
public class StageCheckTests
{
    /// <summary>
    /// A 2 x 2 board with its one entrance, code 19, in cell (0, 0). It is rebuilt on each call
    /// because the cases change it in place. No time limit is set, which the board check accepts.
    /// </summary>
    private static StageData Good() => new()
    {
        key = "k",
        width = 2,
        height = 2,
        objectTiles = new byte[] { 19, 0, 0, 17 },
        groundTiles = new byte[] { 1, 1, 2, 1 },
        hintTiles = new byte[4],
    };

    /// <summary>
    /// Pairs one change to a good board with a fragment the message must contain.
    /// </summary>
    public static IEnumerable<object[]> Broken()
    {
        yield return new object[] { (Action<StageData>)(s => s.width = 0), "board size 0 x 2 is not positive" };
        yield return new object[] { (Action<StageData>)(s => s.height = -3), "not positive" };
        yield return new object[] { (Action<StageData>)(s => s.objectTiles = new byte[] { 19, 0, 0 }), "object layer holds 3 cells but the board has 2 x 2 = 4" };
        yield return new object[] { (Action<StageData>)(s => s.groundTiles = null), "ground layer (\"groundTiles\") is missing" };
        yield return new object[] { (Action<StageData>)(s => s.hintTiles = new byte[9]), "hint layer holds 9" };
        yield return new object[] { (Action<StageData>)(s => s.objectTiles![0] = 0), "has no entrance" };
        // Index 3 on a board two cells wide is 1 + 1 * 2, so the message must name cell (1, 1).
        yield return new object[] { (Action<StageData>)(s => s.objectTiles![3] = 25), "cell (1, 1) holds object code 25" };
        yield return new object[] { (Action<StageData>)(s => s.groundTiles![1] = 7), "cell (1, 0) holds ground code 7" };
        // 100000 x 100000 is beyond the range of int, so a plain int product would wrap. The
        // message has to be about the size all the same.
        yield return new object[] { (Action<StageData>)(s => { s.width = 100000; s.height = 100000; }), "larger than" };
        // 65 is one past the side limit. The layers still hold four cells, yet the size must be
        // what is reported.
        yield return new object[] { (Action<StageData>)(s => { s.width = 65; s.height = 2; }), "larger than 64 x 64, the largest the game plays smoothly" };

    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Names_the_stage_and_the_problem(Action<StageData> breakIt, string fragment)
    {
        var s = Good();
        // Proves the board is fine before the change, so the problem found afterwards can only
        // come from breakIt.
        Assert.Null(StageCheck.FindBoardProblem(s));
        breakIt(s);
        var problem = StageCheck.FindBoardProblem(s);
        Assert.NotNull(problem);
        Assert.StartsWith("Stage 'k': ", problem);
        Assert.Contains(fragment, problem);
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(1, 64)]
    public void Boards_up_to_the_side_limit_are_fine(int w, int h)
    {
        var objects = new byte[w * h];
        objects[0] = 19;
        // Leaves out the hint layer and the time limit, neither of which this check demands. The 1
        // x 64 case shows that the limit applies per side and that a board need not be square.
        var s = new StageData { key = "k", width = w, height = h, objectTiles = objects, groundTiles = Enumerable.Repeat((byte)1, w * h).ToArray() };
        Assert.Null(StageCheck.FindBoardProblem(s));
    }

    [Fact]
    public void A_missing_hint_layer_is_fine_for_the_board()
    {
        var s = Good();
        s.hintTiles = null;
        Assert.True(StageCheck.IsBuildable(s, out _));
    }
}

/// <summary>Files named on the command line as stages: only regular files of a sane size are read.</summary>
public sealed class StageFileKindTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the folder is made before a case and Dispose
    /// removes it after.
    /// </summary>
    private readonly DirectoryInfo _dir = new(TestFolders.Create("stagefile"));

    public void Dispose() => TestFolders.Delete(_dir.FullName);

    /// <summary>
    /// Gives a label, not a path, because the folder belongs to an instance and this method is
    /// static. The test turns the label into a path; "/dev/zero" passes through unchanged.
    /// </summary>
    public static IEnumerable<object[]> Odd()
    {
        yield return new object[] { "folder", "it is a folder, not a file" };
        yield return new object[] { "missing", "there is no such file" };
        yield return new object[] { "big", "more than the 1048576 bytes" };
        // The device and pipe cases rely on Linux paths and the mkfifo tool, so they are left out
        // elsewhere.
        if (OperatingSystem.IsLinux())
        {
            yield return new object[] { "/dev/zero", "it is a character device, not a regular file" };
            yield return new object[] { "fifo", "it is a pipe, not a regular file" };
        }
    }

    [Theory]
    [MemberData(nameof(Odd))]
    public async Task A_file_that_is_no_stage_file_is_named_with_its_problem_and_never_waited_on(string which, string fragment)
    {
        var path = which switch
        {
            "folder" => _dir.FullName,
            "missing" => Path.Combine(_dir.FullName, "none.json"),
            "big" => Path.Combine(_dir.FullName, "big.json"),
            "fifo" => Path.Combine(_dir.FullName, "pipe.json"),
            _ => which,
        };
        // The text is well-formed JSON, so size is the only ground for refusal: the filler alone
        // is MAX_FILE_BYTES long, and the JSON around it adds 11 bytes.
        if (which == "big") File.WriteAllText(path, "{\"key\": \"" + new string('x', StageLoader.MAX_FILE_BYTES) + "\"}");
        // Waiting for mkfifo to exit makes sure the pipe exists before the read; otherwise the
        // case could report a missing file.
        if (which == "fifo") await System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExitAsync();
        // A pipe nobody writes to would block a plain read for ever.
        var read = Task.Run(() => (ok: StageLoader.TryReadFile(path, out _, out var e), error: e));
        // If the read blocks, this throws after 20 seconds and the test fails instead of hanging
        // the run. It does not stop the blocked read itself.
        var (ok, error) = await read.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(ok);
        Assert.Contains(path, error);
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void A_stage_file_with_a_byte_order_mark_reads()
    {
        var path = Path.Combine(_dir.FullName, "s.json");
        // UTF8Encoding(true) makes WriteAllText put the mark before the text. The limit of 9.0 is
        // needed because this overload checks for play; the absent layers are accepted here.
        File.WriteAllText(path, "{\"successTime\": 9.0, \"width\": 4}", new System.Text.UTF8Encoding(true));
        Assert.True(StageLoader.TryReadFile(path, out var s, out var error), error);
        Assert.Equal(4, s.width);
    }
}
