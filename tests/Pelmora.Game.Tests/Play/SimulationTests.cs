/*
 * Runs stages without a screen through StageSimulator and compares how the zombie's walk ends,
 * which cells it enters and which placements are refused. Load has to succeed first; Place or
 * PlaceHints then puts blocks on the board, and Run returns the record the assertions read. Boards
 * come from the shipped samples through Read, or from text rows through StageText.Build when a
 * test needs a small route of its own. Retry takes a finished simulator back for another Run.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Play;

/// <summary>The headless simulation over the shipped simulation stages.</summary>
public class SimulationTests : GameTestBase
{
    private static StageData Read(string name) => Samples.SimulationStage(name);

    // stage, hints -> result, type
    [Theory]
    [InlineData("Bench7x11", false, "Clear", "Clear")]
    [InlineData("DoorsAndBaits", false, "Fail", "ChaseAfter")]
    [InlineData("DoorsAndBaits", true, "Clear", "Clear")]
    [InlineData("CracksAndRods", false, "Fail", "ChaseAfter")]
    [InlineData("CracksAndRods", true, "Clear", "Clear")]
    [InlineData("ThunderAndTeleports", false, "Fail", "ChaseAfter")]
    [InlineData("ThunderAndTeleports", true, "Clear", "Clear")]
    [InlineData("ArmorFall", false, "Clear", "ArmorFall")]
    [InlineData("FireKill", false, "Clear", "Die")]
    [InlineData("Hulk", false, "Fail", "Hulk")]
    [InlineData("NoPath", false, "Fail", "NoPath")]
    public void Every_simulation_stage_ends_as_designed(string name, bool hints, string result, string type)
    {
        var sim = new StageSimulator();
        Assert.True(sim.Load(Read(name), out var error), error);
        if (hints) sim.PlaceHints();
        // Hint blocks can be refused like other placements, so the empty refused list below also
        // proves that the stage's own solution can be built.
        var r = sim.Run();
        Assert.Empty(r.refused);
        Assert.Equal((result, type), (r.result, r.type));
        Assert.Equal((0, 0), r.cells[0]);
        for (var i = 1; i < r.cells.Count; i++) Assert.NotEqual(r.cells[i - 1], r.cells[i]); // repeats collapsed
    }

    [Fact]
    public void The_simulation_stages_use_every_object_code()
    {
        var used = new HashSet<byte>();
        foreach (var stage in Samples.SimulationStages()) used.UnionWith(stage.objectTiles!);
        // Code 0 is left out and OBJECT_TYPE_COUNT is the exclusive upper bound, so a new object
        // type fails here until some simulation stage uses it.
        for (byte code = 1; code < TileObject.OBJECT_TYPE_COUNT; code++)
            Assert.True(used.Contains(code), $"no simulation stage uses {(TileObject.TileObjectType)code}");
    }

    [Fact]
    public void A_run_and_its_retry_end_alike_and_refusals_are_listed()
    {
        var sim = new StageSimulator();
        Assert.True(sim.Load(Read("CracksAndRods"), out _));
        Assert.Equal("Lack", sim.Place(BuildItem.ItemType.Wall, 0, 1)!.Value.reason); // the stage offers no walls
        Assert.Equal("AlreadyBlockOrNoLand", sim.Place(BuildItem.ItemType.CrackWall, 1, 1)!.Value.reason);
        sim.PlaceHints();
        var first = sim.Run();
        // Retry keeps the placed blocks and the list of refusals: the hints are not placed again,
        // yet the second run must match the first and still report both refusals.
        sim.Retry();
        var second = sim.Run();
        Assert.Equal((first.result, first.type, first.elapsed), (second.result, second.type, second.elapsed));
        Assert.Equal(first.cells, second.cells);
        Assert.Equal(new[] { "Lack", "AlreadyBlockOrNoLand" }, second.refused.Select(f => f.reason));
    }

    [Fact]
    public void A_stage_that_cannot_be_built_is_refused_with_its_reason()
    {
        var stage = Read("Hulk");
        // Dropping the last tile leaves the layer one short of the board's cells, which Load has
        // to report as an error naming that layer.
        stage.objectTiles = stage.objectTiles![..^1];
        var sim = new StageSimulator();
        Assert.False(sim.Load(stage, out var error));
        Assert.Contains("object layer", error);
    }

    // board (top line = top row) -> cells the zombie's centre enters, in order
    [Theory]
    [InlineData(new[] { "X..S" }, "3,0 2,0 1,0 0,0")]
    [InlineData(new[] { "S..X" }, "0,0 1,0 2,0 3,0")]
    [InlineData(new[] { "X", ".", "S" }, "0,0 0,1 0,2")]
    [InlineData(new[] { "S", ".", "X" }, "0,2 0,1 0,0")]
    [InlineData(new[] { "X.t#t.S", "......." }, "6,1 5,1 4,1 2,1 1,1 0,1")]
    public void Cells_list_every_cell_entered_once_per_visit(string[] rows, string expected)
    {
        var sim = new StageSimulator();
        Assert.True(sim.Load(StageText.Build(rows), out var error), error);
        var r = sim.Run();
        // Rows count from the bottom, so the top row of a two-row board is y = 1. In X.t#t.S the
        // walk goes from 4,1 straight to 2,1, and the wall at 3,1 is not listed.
        Assert.Equal(expected, string.Join(" ", r.cells.Select(c => $"{c.x},{c.y}")));
    }

    [Fact]
    public void A_teleport_lists_both_of_its_ends_and_every_step_is_to_a_neighbour()
    {
        var sim = new StageSimulator();
        Assert.True(sim.Load(Read("ThunderAndTeleports"), out _));
        sim.PlaceHints();
        var cells = sim.Run().cells;
        Assert.Equal((0, 4), cells[^1]); // the exit
        // Pairs each cell with the one after it and keeps the pairs that are not one step apart.
        // The teleport from (6, 4) to (0, 2) has a distance of 6 + 2 = 8 and must be the only one.
        var jumps = cells.Zip(cells.Skip(1)).Where(p => Math.Abs(p.First.x - p.Second.x) + Math.Abs(p.First.y - p.Second.y) != 1).ToList();
        Assert.Equal(new[] { ((6, 4), (0, 2)) }, jumps);
    }
}
