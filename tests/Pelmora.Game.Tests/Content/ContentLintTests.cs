/*
 * Runs ContentLint over the shipped content and over small faulty trees written to a temporary
 * folder, and checks the path, wording and order of the problems reported. The faulty trees start
 * from Puzzle, a stage that passes StageVerifier, so each problem comes from one deliberate
 * change. RoomLayoutLintTests does the same for a single room layout: it edits a sound JSON text
 * and passes it straight to the room check, without a whole content tree.
 */
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Authoring;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Content;

/// <summary>The shipped content passes the lint; the lint names the file and the problem when it does not.</summary>
public class ContentLintTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets a folder of its own and Dispose
    /// removes it.
    /// </summary>
    private readonly string _root = Pelmora.Tests.TestFolders.Create("lint");

    public override void Dispose()
    {
        Pelmora.Tests.TestFolders.Delete(_root);
        base.Dispose();
    }

    [Fact]
    public void Every_shipped_content_file_passes()
    {
        var problems = ContentLint.Check(Resources.ContentRoot);
        Assert.True(problems.Count == 0, "content problems:\n" + string.Join("\n", problems));
        // An empty or misplaced content root would also give no problems, so the check above
        // counts only if there are stages to lint.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Resources.ContentRoot, "Stages"), "*.json", SearchOption.AllDirectories));
    }

    /// <summary>A sound 3 x 4 puzzle: one wall at (0, 1) sends the zombie round; the limit sits between the two routes.</summary>
    private static StageData Puzzle()
    {
        var s = StageText.Build(new[] { "X..", "...", ".#.", "S.." }, 3.5f, new[] { (BuildItem.ItemType.Wall, 1) });
        // A layer index is x + y * width, so (0, 1) on a board 3 wide is 3. The hint uses the one
        // wall the stage hands out.
        s.hintTiles![0 + 1 * 3] = (byte)TileObject.TileObjectType.WallCreate;
        return s;
    }

    [Fact]
    public void Problems_name_the_file_and_what_is_wrong()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Stages", "Story"));
        Directory.CreateDirectory(Path.Combine(_root, "Text"));
        Directory.CreateDirectory(Path.Combine(_root, "Config"));
        File.WriteAllText(Path.Combine(_root, "Text", "Local.json"), "[{\"key\": \"hello\", \"ko\": \"안녕\", \"en\": \"Hi\"}]");
        // The first key is in Local.json and the second is not, so only the second may be
        // reported.
        File.WriteAllText(Path.Combine(_root, "Config", "menu.json"), "{\"items\": [{\"titleKey\": \"hello\"}, {\"titleKey\": \"missing_key\"}]}");
        var good = Puzzle();
        // The unchanged puzzle has to pass first; otherwise the problems below could come from the
        // board and not from the changes made to it.
        Assert.Empty(StageVerifier.Verify(good));
        StageLoader.TrySaveFile(Path.Combine(_root, "Stages", "Story", "good.json"), good, out _);
        var noHints = Puzzle();
        noHints.hintTiles = null;
        StageLoader.TrySaveFile(Path.Combine(_root, "Stages", "Story", "no-hints.json"), noHints, out _);
        // The text breaks off in mid-object. It has to become a problem of its own, without
        // stopping the check of the other files.
        File.WriteAllText(Path.Combine(_root, "Stages", "broken.json"), "{\"width\": ");
        Directory.CreateDirectory(Path.Combine(_root, "Tutorial"));
        var easy = Puzzle();
        easy.successTime = 1f; // a stage outside Stages/ is found by its layers
        StageLoader.TrySaveFile(Path.Combine(_root, "Tutorial", "easy.json"), easy, out _);

        var problems = ContentLint.Check(_root).Select(p => p.ToString()).ToList();
        // good.json, no-hints.json and easy.json hold the same board, yet no repeated board is
        // expected for these folders; the story rooms in the next test do report one.
        Assert.Equal(4, problems.Count);
        Assert.StartsWith("Config/menu.json: \"titleKey\" names the text key 'missing_key'", problems[0]);
        // The order is ordinal by path: the capital S of "Story" sorts before the small b of
        // "broken.json".
        Assert.StartsWith("Stages/Story/no-hints.json: it has no hint layer", problems[1]);
        Assert.StartsWith("Stages/broken.json: ", problems[2]);
        Assert.Contains("not valid JSON", problems[2]);
        Assert.StartsWith("Tutorial/easy.json: it is cleared with no block placed", problems[3]);
    }

    [Fact]
    public void Story_maps_without_a_branch_repeated_keys_and_mirrored_boards_are_reported()
    {
        var room = Path.Combine(_root, "StoryLevel", "C1", "L1");
        Directory.CreateDirectory(room);
        var first = Puzzle();
        first.key = "c1-l1-s1";
        StageLoader.TrySaveFile(Path.Combine(room, "1.json"), first, out _);
        // the same board seen in a mirror, under the same key
        var mirrored = StageText.Build(new[] { "..X", "...", ".#.", "..S" }, 3.5f, new[] { (BuildItem.ItemType.Wall, 1) }, key: "c1-l1-s1");
        // Mirroring turns x into width - 1 - x, so the hint at (0, 1) moves to (2, 1), index 5.
        mirrored.hintTiles![2 + 1 * 3] = (byte)TileObject.TileObjectType.WallCreate;
        Assert.Empty(StageVerifier.Verify(mirrored));
        StageLoader.TrySaveFile(Path.Combine(room, "2.json"), mirrored, out _);
        // four stages in a line: no branch
        File.WriteAllText(Path.Combine(room, "level.json"), "{\"roomObjectDatas\":[" +
            "{\"index\":0,\"mapKey\":\"1\",\"isEntry\":true,\"posX\":0,\"posY\":-250,\"nextMaps\":[1]}," +
            "{\"index\":1,\"mapKey\":\"2\",\"posX\":0,\"posY\":-80,\"nextMaps\":[2]}," +
            "{\"index\":2,\"mapKey\":\"1\",\"posX\":0,\"posY\":80,\"nextMaps\":[3]}," +
            "{\"index\":3,\"mapKey\":\"2\",\"isExit\":true,\"posX\":0,\"posY\":250}]}");

        var problems = ContentLint.Check(_root).Select(p => p.ToString()).ToList();
        // The layout uses each of the two stage files twice and has an entry, an exit and a full
        // chain, so the missing branch is its only fault. For a repeated board or key, the later
        // file is reported and names the earlier one.
        Assert.Equal(new[]
        {
            "StoryLevel/C1/L1/2.json: its board is the board of StoryLevel/C1/L1/1.json (or its mirror image)",
            "StoryLevel/C1/L1/2.json: its key 'c1-l1-s1' is also the key of StoryLevel/C1/L1/1.json",
            "StoryLevel/C1/L1/level.json: the map has no branch",
        }, problems);
    }
}

/// <summary>Room layouts: what the lint says about a broken one, entry by entry.</summary>
public class RoomLayoutLintTests : GameTestBase
{
    /// <summary>
    /// The stage files hold only "{}", because the room check needs them to exist beside the
    /// layout, not to be playable. The problems come back as finished strings, so the document and
    /// the folder can go before the caller reads them.
    /// </summary>
    private static List<string> Check(string json, params string[] stageFiles)
    {
        var dir = Pelmora.Tests.TestFolders.Create("room");
        try
        {
            foreach (var f in stageFiles) File.WriteAllText(Path.Combine(dir, f), "{}");
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return ContentLint.RoomProblems(doc.RootElement.GetProperty("roomObjectDatas"), dir);
        }
        finally
        {
            Pelmora.Tests.TestFolders.Delete(dir);
        }
    }

    /// <summary>
    /// The faultless base: entry stage 0 unlocks exit stage 1. The changes below are matched as
    /// literal text, so an edit to spacing or property order here would make them miss.
    /// </summary>
    private const string Sound =
        "{\"roomObjectDatas\":[{\"index\":0,\"mapKey\":\"s0\",\"isEntry\":true,\"nextMaps\":[1]},{\"index\":1,\"mapKey\":\"s1\",\"isExit\":true,\"posX\":1.5}]}";

    // layout change -> expected problem
    [Theory]
    [InlineData("", "")]
    [InlineData("\"index\":1,\"mapKey\":\"s1\"|\"index\":0,\"mapKey\":\"s1\"", "room index 0 is used twice")]
    [InlineData("\"isEntry\":true,", "the room has no entry stage")]
    [InlineData(",\"isExit\":true", "the room has no exit stage")]
    [InlineData("\"nextMaps\":[1]|\"nextMaps\":[1,7]", "unlocks stage 7, which the room does not have")]
    [InlineData("\"nextMaps\":[1]|\"nextMaps\":[]", "room stage 1 cannot be reached from the entry stages")]
    [InlineData("\"mapKey\":\"s1\"|\"mapKey\":\"gone\"", "its stage file 'gone' is not beside the layout")]
    [InlineData("\"mapKey\":\"s1\"|\"mapKey\":\"../s1\"", "is not a plain file name")]
    public void Each_fault_of_a_room_layout_is_reported(string change, string expected)
    {
        // A change reads "old|new" to replace text, or just "old" to delete it; an empty one
        // leaves the layout sound. For example, "isEntry":true, has no bar, so it is cut out and
        // the room loses its entry.
        var json = Sound;
        if (change.Length > 0)
        {
            var parts = change.Split('|');
            json = parts.Length == 2 ? json.Replace(parts[0], parts[1]) : json.Replace(parts[0], "");
        }
        var problems = Check(json, "s0.json", "s1.json");
        // One change can have knock-on faults, so a match anywhere in the list is enough: with
        // index 0 used twice, nextMaps still names stage 1, which is gone. The untouched layout
        // must give no problems at all.
        if (expected.Length == 0) Assert.Empty(problems);
        else Assert.True(problems.Any(p => p.Contains(expected)), $"expected '{expected}' in [{string.Join(" | ", problems)}]");
    }
}
