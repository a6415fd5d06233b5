/*
 * Breaks a small sound stage in one way at a time and checks what StageVerifier says about it.
 * Puzzle builds a new stage for each case, the switch damages it, and Verify's problems are
 * searched for the expected text. A last test goes through VerifyFile with a file of the wrong
 * JSON shape and with a missing one.
 */
using Korvane;
using Pelmora.Game.Authoring;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Content;

/// <summary>What verify reports for stages that are broken in one way each.</summary>
public class StageVerifierTests : GameTestBase
{
    /// <summary>3 x 4, entrance bottom left, exit top left; the hint wall at (0, 1) forces the long way round.</summary>
    private static StageData Puzzle()
    {
        // Layers are indexed x + y * width with y counted from the bottom, although the text lists
        // the top row first. The entrance is therefore index 0, the exit 9 and the hint at (0, 1)
        // index 3. That hint closes the straight way of four cells up the left column and leaves
        // one of eight cells round the wall.
        var s = StageText.Build(new[] { "X..", "...", ".#.", "S.." }, 3.5f, new[] { (BuildItem.ItemType.Wall, 1) });
        s.hintTiles![s.width] = (byte)TileObject.TileObjectType.WallCreate;
        return s;
    }

    public static readonly TheoryData<string, string> Faults = new()
    {
        { "sound", "" },
        { "no entrance", "it has no entrance" },
        { "two entrances", "it has 2 entrances, not one" },
        { "no exit", "it has no exit" },
        { "walled-in exit", "cannot be reached from the entrance" },
        { "wall on a gap", "holds WallBasic, which has no ground" },
        { "unknown block", "block 2 has kind 9, which is not a block" },
        { "zero budget", "block kind Wall has a budget of 0" },
        { "absurd budget", "more than the board's 12 cells" },
        { "hint not a block", "the hint at (2, 0) is Fire, not a block the player places" },
        { "hint over budget", "the hint layer places 2 Wall but the budget is 1" },
        { "hint refused", "the builder refuses the hint Wall at (0, 2): BlockRoad" },
        { "hint fails", "the hint layer does not clear the stage: Fail ChaseAfter" },
        { "no hints", "it has no hint layer" },
        { "no puzzle", "it is cleared with no block placed" },
        { "short layer", "the ground layer (\"groundTiles\") holds 11 cells" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported(string fault, string expected)
    {
        var s = Puzzle();
        var w = s.width;
        // "sound" has no case here, so the untouched puzzle is verified and must give no problem.
        switch (fault)
        {
            case "no entrance": s.objectTiles![0] = 0; break;
            case "two entrances": s.objectTiles![2] = (byte)TileObject.TileObjectType.Entrance; break;
            case "no exit": s.objectTiles![3 * w] = 0; break;
            // Fills the exit's two neighbours, (1, 3) and (0, 2).
            case "walled-in exit": s.objectTiles![1 + 3 * w] = 1; s.objectTiles![2 * w] = 1; break;
            case "wall on a gap": s.groundTiles![1 + w] = 0; break;
            case "unknown block": s.buildItems.Add(new BuildItem { itemType = (BuildItem.ItemType)9, numberOfBuildable = 1 }); break;
            case "zero budget": s.buildItems[0].numberOfBuildable = 0; break;
            case "absurd budget": s.buildItems[0].numberOfBuildable = 1000; break;
            case "hint not a block": s.hintTiles![2] = (byte)TileObject.TileObjectType.Fire; break;
            case "hint over budget": s.hintTiles![2 + 2 * w] = (byte)TileObject.TileObjectType.WallCreate; break;
            // The hint is moved, not added, to stay within the budget of one. Walls at (1, 2) and
            // (1, 3) join the one at (1, 1), so the left column is the only way to the exit and a
            // block at (0, 2) closes it.
            case "hint refused": s.hintTiles![w] = 0; s.hintTiles![2 * w] = (byte)TileObject.TileObjectType.WallCreate; s.objectTiles![1 + 2 * w] = 1; s.objectTiles![1 + 3 * w] = 1; break;
            // At (2, 2) the block is off the left column, so the short way stays open.
            case "hint fails": s.hintTiles![w] = 0; s.hintTiles![2 + 2 * w] = (byte)TileObject.TileObjectType.WallCreate; break;
            case "no hints": s.hintTiles = null; break;
            case "no puzzle": s.successTime = 1f; break;
            case "short layer": s.groundTiles = s.groundTiles![..^1]; break;
        }
        var problems = StageVerifier.Verify(s);
        // The sound case needs its own test, as searching for an empty text would pass on any
        // problem at all.
        if (expected.Length == 0) Assert.Empty(problems);
        else Assert.True(problems.Any(p => p.Contains(expected)), $"{fault}: expected '{expected}' in [{string.Join(" | ", problems)}]");
    }

    [Fact]
    public void Files_that_are_not_stages_give_the_reason()
    {
        var dir = Path.Combine(dataDir, "stages");
        Directory.CreateDirectory(dir);
        // Valid JSON, but an array, so the complaint is about its shape and not its syntax.
        File.WriteAllText(Path.Combine(dir, "a.json"), "[1, 2]");
        var report = StageVerifier.VerifyFile(Path.Combine(dir, "a.json"));
        Assert.False(report.ok);
        Assert.Contains("expected a JSON object", Assert.Single(report.problems));
        Assert.Equal(new[] { "the file does not exist" }, StageVerifier.VerifyFile(Path.Combine(dir, "b.json")).problems);
    }
}
