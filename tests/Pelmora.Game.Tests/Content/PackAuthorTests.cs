/*
 * Builds stage sets with PackAuthor in a temporary folder and checks the stage files, the records
 * and the problems it returns. One test starts from a hand-written record and builds twice, one
 * asks for a limit that cannot be reached, and the last calls the mirror check directly on a
 * solved board.
 */
using Korvane;
using Korvane.Save;
using Pelmora.Game.Authoring;
using Pelmora.Game.Authoring.Packs;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Tests.Content;

/// <summary>The pack author: a hand-drawn board gets its limit and hints, a record remakes its file, tie-leaning solutions are caught.</summary>
public class PackAuthorTests : GameTestBase
{
    private readonly string _root = Pelmora.Tests.TestFolders.Create("packs");

    public override void Dispose()
    {
        Pelmora.Tests.TestFolders.Delete(_root);
        base.Dispose();
    }

    /// <summary>
    /// The stage is 5 wide and 6 high, the size a record's map must have; lo and hi bound the
    /// window that tuning has to meet.
    /// </summary>
    private static StagePlan Planned(string key, string[] objects, int walls, double lo = 0.5, double hi = 9) =>
        new(key, 5, 6, RoomObjectData.ObjectType.A, "rooms", objects, new[] { (BuildItem.ItemType.Wall, walls) }, lo, hi);

    [Fact]
    public void A_hand_drawn_board_without_a_limit_is_tuned_and_its_record_remakes_the_same_file()
    {
        var set = new StageSet("t", new[] { Planned("t-1", new[] { "walls" }, 4) }, new[] { "T/1.json" });
        var records = Path.Combine(_root, "records");
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(records);
        File.WriteAllLines(PackAuthor.RecordFile(records, "t"), new[]
        {
            "stage 1 key=t-1 seed=0 limit=0 grade=0 role=None solution=\"\"",
            "  X....  .....",
            "  .###.  .....",
            "  .....  .....",
            "  .#.##  .....",
            "  .....  .....",
            "  S....  .....",
        });
        // A limit of 0 in the record asks for tuning. The build then writes the limit it found
        // back to the record and leaves the map as drawn.
        Assert.Empty(new PackAuthor().Build(set, content, records));
        var file = Path.Combine(content, "T", "1.json");
        Assert.True(StageLoader.TryReadFile(file, out var made, out var error), error);
        Assert.True(made.successTime > 0);
        Assert.Empty(StageVerifier.Verify(made));
        var record = RoomAuthor.Read(File.ReadAllLines(PackAuthor.RecordFile(records, "t")))[0];
        Assert.Equal(made.successTime, record.limit);
        Assert.Equal(new[] { "X....", ".###.", ".....", ".#.##", ".....", "S...." }, record.map);

        var first = File.ReadAllText(file);
        // Only the stage file goes; the rewritten record stays, and from it the second build must
        // give the same text, character for character.
        File.Delete(file);
        Assert.Empty(new PackAuthor().Build(set, content, records));
        Assert.Equal(first, File.ReadAllText(file));
    }

    [Fact]
    public void A_stage_no_seed_tunes_is_reported_and_writes_nothing()
    {
        // a window no 5 x 6 board with one wall can reach
        var set = new StageSet("t", new[] { Planned("t-1", new[] { "walls" }, 1, 30, 31) }, new[] { "T/1.json" });
        // Three attempts keep the hopeless search short. The failure comes back as a problem
        // naming the stage key, and neither a stage file nor a record may be left behind.
        var problems = new PackAuthor { attempts = 3 }.Build(set, Path.Combine(_root, "content"), Path.Combine(_root, "records"));
        Assert.Single(problems);
        Assert.Contains("t-1", problems[0]);
        Assert.False(File.Exists(Path.Combine(_root, "content", "T", "1.json")));
        Assert.False(File.Exists(PackAuthor.RecordFile(Path.Combine(_root, "records"), "t")));
    }

    /// <summary>
    /// A board once drawn for a pack: two equally short ways round the slab, green potions on one. Its
    /// best placement cleared because the route search took the potion side; mirrored, it does not.
    /// </summary>
    [Fact]
    public void A_solution_that_leans_on_the_route_searchs_tie_break_fails_the_mirror_check()
    {
        var plan = new StagePlan("tie", 6, 8, RoomObjectData.ObjectType.B, "rooms", new[] { "green" },
            new[] { (BuildItem.ItemType.Wall, 2) }, 0, 99);
        var stage = BoardDesigner.ToStage(new[] { ".....X", "......", ".###..", ".###f.", ".#.g..", ".###..", "....g.", ".S...." },
            Enumerable.Repeat("......", 8).ToArray(), plan);
        stage.successTime = 20;
        // The best placement becomes the stage's hint layer, so the mirror check has a solution to
        // test.
        var best = StageSolver.Solve(stage, new SolveOptions { all = true, best = true }, out _)!.best!;
        stage.hintTiles = best.ToHintLayer(stage.width, stage.height);
        // The placement must clear the board as drawn; otherwise the refusal below could just mean
        // a solution that fails either way round.
        Assert.True(StageRuns.Outcome(stage, best)!.Clears);
        Assert.False(PackAuthor.ClearsMirrored(stage));
    }
}
