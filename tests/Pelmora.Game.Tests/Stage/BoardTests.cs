/*
 * Checks the board's logic without its look: building a stage from text, the links between tiles
 * and their objects, the nodes for the path search, and the choice of a goal. BoardTests builds
 * through TileGenerator and then reads tiles, stageTileObjects or GetNodes; BoardGoalTests passes
 * the built board and a path finder to ExitFinder. Positions are written (x, y) with y = 0 in the
 * last text row, while the node array is indexed [y, x]. Time moves only when the host is stepped,
 * so switching walls can be checked to a fraction of a second.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Stage;

public class BoardTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another one's board.
    /// </summary>
    private readonly BoardRig _rig;
    private TileGenerator Board => _rig.tileGenerator;

    public BoardTests()
    {
        _rig = BoardTemplates.CreateBoard();
        Board.InitContainer();
    }

    /// <summary>
    /// Refusal by the generator ends the test with its error text; the step lets the new objects
    /// run a frame before anything is checked.
    /// </summary>
    private void Build(StageData s)
    {
        Assert.True(Board.TryGenerateMap(s, out var error), error);
        host.Step();
    }

    [Fact]
    public void Centres_the_board_and_places_cells_one_unit_apart()
    {
        // Before a stage is built there are no tiles: GetTile answers null and GetPosition zero,
        // and neither throws.
        Assert.Null(Board.GetTile(0, 0));
        Assert.Equal(Vector2.Zero, Board.GetPosition(0, 0));
        Build(StageText.Build(new[] { "S....", ".....", "....." }));
        // The offset is minus half of size - 1 on each axis: -(5 - 1) / 2 = -2 and -(3 - 1) / 2 =
        // -1. A cell's position is this offset plus its index, so (4, 2) lies at (2, 1).
        Assert.Equal(new Vector2(-2, -1), Board.transform.localPosition);
        Assert.Equal(new Vector2(-2, -1), Board.GetPosition(0, 0));
        Assert.Equal(new Vector2(2, 1), Board.GetPosition(4, 2));
        Assert.Equal((5, 3), Board.size);
        Assert.Equal((3, 1), Board.GetTile(3, 1)!.Index);
        Assert.Null(Board.GetTile(5, 0));
        // Outside the board the sum is not used: (-1, 0) would give (-3, -1), but the answer is
        // zero.
        Assert.Equal(Vector2.Zero, Board.GetPosition(-1, 0));
        // The S is in the first text row, which is the highest y.
        Assert.Equal((0, 2), Board.GetEntranceIndex());
    }

    [Fact]
    public void Every_code_gets_an_object_of_its_class()
    {
        var expected = new Dictionary<TileObject.TileObjectType, Type>
        {
            [TileObject.TileObjectType.WallBasic] = typeof(Wall), [TileObject.TileObjectType.WallCreate] = typeof(Wall),
            [TileObject.TileObjectType.WallAUpDown] = typeof(WallUpDown), [TileObject.TileObjectType.WallBUpDown] = typeof(WallUpDown),
            [TileObject.TileObjectType.WallCrack] = typeof(Wall), [TileObject.TileObjectType.Water] = typeof(GimmickWater),
            [TileObject.TileObjectType.Electricity] = typeof(GimmickElectric), [TileObject.TileObjectType.Fire] = typeof(GimmickFire),
            [TileObject.TileObjectType.Hole] = typeof(GimmickHole), [TileObject.TileObjectType.Oil] = typeof(GimmickOil),
            [TileObject.TileObjectType.RedPotion] = typeof(GimmickRedPotion), [TileObject.TileObjectType.GreenPotion] = typeof(GimmickGreenPotion),
            [TileObject.TileObjectType.BluePotion] = typeof(GimmickBluePotion), [TileObject.TileObjectType.Armor] = typeof(GimmickArmor),
            [TileObject.TileObjectType.Teleport] = typeof(GimmickTeleport), [TileObject.TileObjectType.Foothold] = typeof(GimmickFoothold),
            [TileObject.TileObjectType.Exit] = typeof(GimmickExit), [TileObject.TileObjectType.SecurityDoor] = typeof(GimmickSecurityDoor),
            [TileObject.TileObjectType.Entrance] = typeof(GimmickEntrance), [TileObject.TileObjectType.Crack] = typeof(GimmickCrack),
            [TileObject.TileObjectType.Meat] = typeof(GimmickMeat), [TileObject.TileObjectType.FootholdMeat] = typeof(GimmickMultipleCoupler),
            [TileObject.TileObjectType.FishingRodMeat] = typeof(GimmickFishingRodMeat), [TileObject.TileObjectType.ThunderWall] = typeof(ThunderWall),
        };
        // Makes a newly added object type fail here until it has an entry above; one value of the
        // count is left out.
        Assert.Equal(TileObject.OBJECT_TYPE_COUNT - 1, expected.Count);
        Build(StageText.Build(new[] { "XABDt", "#kcwt", "~efol", "rgbah", "mMpT.", "S...." }));
        var seen = 0;
        foreach (var tile in Board.tiles!)
        {
            if (!tile.HasObject) continue;
            var o = tile.GetTileObject!;
            Assert.IsType(expected[o.type], o);
            // Tile and object must agree both ways: index, back reference, parent transform and
            // the board's list by type. Code that starts from either side relies on this.
            Assert.Equal(tile.Index, (o.x, o.y));
            Assert.Same(tile, o.GetTile);
            Assert.Same(tile.transform, o.transform.parent);
            Assert.Contains(o, Board.stageTileObjects[o.type]);
            seen++;
        }
        // The rows hold 24 different codes and a second teleport, which makes 25; the other five
        // cells are dots.
        Assert.Equal(25, seen);
        // A code without a template is only logged and does not stop the build, so the log has to
        // be checked as well.
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(2, Board.stageTileObjects[TileObject.TileObjectType.Teleport].Count);
    }

    public static IEnumerable<object[]> Passability()
    {
        // code on floor, blocking?
        yield return new object[] { '.', '.', false };
        yield return new object[] { '.', 'o', false };
        yield return new object[] { '.', '_', true };
        foreach (var c in "#wkTA") yield return new object[] { c, '.', true };
        // B belongs here and A above because the first starts lowered and the second raised.
        // Exits, doors and traps do not block either, since a route has to be able to enter them.
        foreach (var c in "B~efolrgbathXDScmMp") yield return new object[] { c, '.', false };
    }

    [Theory]
    [MemberData(nameof(Passability))]
    public void Walls_raised_switching_walls_and_gaps_block(char code, char ground, bool blocks)
    {
        // The ground layer is given separately, so a gap can be tested under a cell without an
        // object. The S is there because a stage without an entrance is refused.
        Build(StageText.Build(new[] { code + "S" }, grounds: new[] { ground + "." }));
        var nodes = Board.GetNodes();
        // Nodes are indexed [y, x]: the tested code is at [0, 0] and the entrance beside it at [0,
        // 1].
        Assert.Equal(blocks, nodes[0, 0].isWall);
        Assert.False(nodes[0, 1].isWall);
        // Each of the two calls gives its own array, so what a search writes into one does not
        // show up in the other.
        Assert.NotSame(nodes, Board.GetNodes());
    }

    [Fact]
    public void A_switching_wall_flips_every_five_seconds_of_game_time_until_stopped()
    {
        // A stands at (0, 1), B at (1, 1), and the plain wall at (1, 0) is right in front of B.
        Build(StageText.Build(new[] { "AB", "S#" }));
        var a = (WallUpDown)Board.GetTile(0, 1)!.GetTileObject!;
        var b = (WallUpDown)Board.GetTile(1, 1)!.GetTileObject!;
        Assert.True(a.isUp);
        Assert.False(b.isUp);
        // Raised, it is drawn behind the wall in the row in front of it, as standing objects are.
        Assert.Equal(a.RaisedSortingOrder, a.spriteRenderer!.sortingOrder);
        var front = Board.GetTile(1, 0)!.GetTileObject!.gameObject.GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(a.spriteRenderer.sortingOrder < front.sortingOrder, $"{a.spriteRenderer.sortingOrder} against {front.sortingOrder}");
        Assert.Equal(WallUpDown.DOWN_SORTING_ODRER, b.spriteRenderer!.sortingOrder);
        Assert.True(Board.GetNodes()[1, 0].isWall);

        // The two steps end at 4.9 and 5.1 s, one on each side of the switch at 5 s.
        host.StepSeconds(4.9f);
        Assert.True(a.isUp);
        host.StepSeconds(0.2f);
        Assert.False(a.isUp);
        Assert.True(b.isUp);
        // The way opens and closes at the moment of the switch, although the sinking wall is still
        // drawn as raised until its animation is over.
        Assert.False(Board.GetNodes()[1, 0].isWall);
        Assert.True(Board.GetNodes()[1, 1].isWall);
        // The rising wall covers at once; the sinking one only once it is down.
        Assert.Equal(b.RaisedSortingOrder, b.spriteRenderer.sortingOrder);
        Assert.Equal(a.RaisedSortingOrder, a.spriteRenderer.sortingOrder);
        host.StepSeconds(0.5f);
        Assert.Equal(WallUpDown.DOWN_SORTING_ODRER, a.spriteRenderer.sortingOrder);
        Assert.Equal(BoardTemplates.SWITCH_DOWN_STATE, a.animator!.state);

        // Brings the clock to 10.6 s, past the second switch at 10 s, so A is up again when it is
        // stopped.
        host.StepSeconds(5f);
        Assert.True(a.isUp);
        a.CancelSwitchingInvoke();
        host.StepSeconds(12f);
        Assert.True(a.isUp);
        Assert.True(b.isUp != a.isUp);
    }

    [Fact]
    public void Switching_keeps_to_the_five_second_beat_over_a_long_build()
    {
        Build(StageText.Build(new[] { "A", "S" }));
        var a = (WallUpDown)Board.GetTile(0, 1)!.GetTileObject!;
        var flips = 0;
        var last = a.isUp;
        for (var frame = 0; frame < 30 * 61; frame++)
        {
            // Every third frame is 4 ms longer, so switches do not fall on exact frame times. 1830
            // frames of 1/30 s make 61 s and the 610 longer ones add 2.44 s; 63.44 s hold twelve
            // whole beats of five.
            host.Step(1, 1f / 30f + (frame % 3 == 0 ? 0.004f : 0f));
            if (a.isUp != last) flips++;
            last = a.isUp;
        }
        // A little over 61 * (1/30 + 0.0013) = 62.4 s: twelve switches, not fewer from drift.
        Assert.Equal(12, flips);
    }

    [Fact]
    public void Clearing_and_regenerating_recreates_stage_objects_and_keeps_placed_blocks()
    {
        var s = StageText.Build(new[] { "X.c", "m.A", "S.." });
        Build(s);
        var exit = Board.GetTile(0, 2)!.GetTileObject!;
        var tile = Board.GetTile(1, 1)!;
        // Built without a parent and then assigned to an empty cell, as a block placed during
        // play; it is not part of the stage data.
        var placed = BoardTemplates.ObjectTemplate(TileObject.TileObjectType.WallCreate).Instantiate().GetComponent<Wall>()!;
        tile.AssignmentTileObject(placed);
        var crackTile = Board.GetTile(2, 2)!;
        // This block covers a cell whose stage object is a crack, the one case where regenerating
        // must win over a placed block.
        crackTile.AssignmentTileObject(BoardTemplates.ObjectTemplate(TileObject.TileObjectType.WallCrack).Instantiate().GetComponent<Wall>()!);
        Assert.True(Board.GetNodes()[1, 1].isWall);

        // Clearing takes away the stage's own objects, and GenerateObjects makes them again from
        // the same data. The tiles stay, which is why the references to tile and crackTile can
        // still be used below.
        Board.ClearObjects(s);
        Assert.Empty(Board.stageTileObjects);
        Assert.True(exit.IsDestroyed);
        Board.GenerateObjects(s);
        host.Step();

        // The very same block, not a copy: clearing must skip it, and generating must not
        // overwrite its cell.
        Assert.Same(placed, tile.GetTileObject);
        Assert.False(placed.IsDestroyed);
        var newExit = Board.GetTile(0, 2)!.GetTileObject!;
        Assert.NotSame(exit, newExit);
        Assert.Equal(TileObject.TileObjectType.Exit, newExit.type);
        // The crack wall built on the crack goes; the crack comes back.
        Assert.Equal(TileObject.TileObjectType.Crack, crackTile.GetTileObject!.type);
        // Placed blocks do not appear in this list, so WallCreate is missing though it still
        // stands on the board. Both sides are sorted because a dictionary promises no order of its
        // keys.
        Assert.Equal(new[] { TileObject.TileObjectType.Exit, TileObject.TileObjectType.Crack, TileObject.TileObjectType.Meat, TileObject.TileObjectType.WallAUpDown, TileObject.TileObjectType.Entrance }.OrderBy(t => t),
            Board.stageTileObjects.Keys.OrderBy(t => t));
        // Shows after a frame that the old exit is really gone and was not left beside the new
        // one.
        Assert.Single(Objects.FindAll<GimmickExit>());
    }

    [Fact]
    public void Only_the_first_entrance_is_hidden_and_counts()
    {
        Build(StageText.Build(new[] { "S..S" }));
        var list = Board.stageTileObjects[TileObject.TileObjectType.Entrance];
        Assert.Equal(2, list.Count);
        // Only the picture is switched off. The first entrance stays in the list and is the one
        // GetEntranceIndex answers with.
        Assert.False(list[0].GetComponentInChildren<SpriteRenderer>(true)!.enabled);
        Assert.True(list[1].GetComponentInChildren<SpriteRenderer>(true)!.enabled);
        Assert.Equal((0, 0), Board.GetEntranceIndex());
    }

    [Fact]
    public void Disposing_a_tile_object_empties_the_cell()
    {
        Build(StageText.Build(new[] { "St#" }));
        var tile = Board.GetTile(2, 0)!;
        // Kept before disposing, because the tile no longer leads to the wall afterwards.
        var wall = tile.GetTileObject!;
        tile.DisposeTileObject();
        Assert.False(tile.HasObject);
        Assert.True(wall.IsDestroyed);
        // Index [0, 2] is the cell at x = 2, y = 0; the way must be free at once, without a step
        // in between.
        Assert.False(Board.GetNodes()[0, 2].isWall);
        // An object destroyed some other way (eaten meat) no longer counts either.
        Board.GetTile(1, 0)!.GetTileObject!.gameObject.Destroy();
        // The tile was not told about this one, so HasObject has to notice by itself that its
        // object is destroyed.
        Assert.False(Board.GetTile(1, 0)!.HasObject);
    }

    [Fact]
    public void Routes_come_back_as_world_positions()
    {
        Build(StageText.Build(new[] { "X.", "#.", "S." }));
        var finder = _rig.pathFinder;
        // The search leaves its route in FinalNodeList, so it has to run before the conversion.
        // The wall at (0, 1) forces the way round through x = 1: five nodes with both ends
        // included, without a diagonal step.
        finder.PathFinding(Board.GetEntranceIndex(), (0, 2), Board.GetNodes());
        var positions = Board.IndexToPositions(finder.FinalNodeList);
        Assert.Equal(new[] { new Vector2(-0.5f, -1), new Vector2(0.5f, -1), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(-0.5f, 1) }, positions);
    }

    /// <summary>
    /// Each case spoils one thing in an otherwise good stage and names a part of the message
    /// expected for it. Clearing the object layer, for example, also removes the S, so the stage
    /// fails for lack of an entrance.
    /// </summary>
    public static IEnumerable<object[]> BadStages()
    {
        yield return new object[] { (Action<StageData>)(s => s.width = 0), "not positive" };
        yield return new object[] { (Action<StageData>)(s => s.objectTiles = new byte[3]), "object layer holds 3 cells" };
        yield return new object[] { (Action<StageData>)(s => Array.Clear(s.objectTiles!)), "no entrance" };
        yield return new object[] { (Action<StageData>)(s => s.objectTiles![1] = 99), "object code 99" };
        yield return new object[] { (Action<StageData>)(s => s.groundTiles = null), "ground layer" };
    }

    [Theory]
    [MemberData(nameof(BadStages))]
    public void A_stage_that_cannot_be_built_changes_nothing(Action<StageData> breakIt, string fragment)
    {
        // A good board comes first, so there is something that the refused stage could damage.
        Build(StageText.Build(new[] { "S.X" }));
        var before = Board.tiles;
        var objectsBefore = Objects.FindAll<TileObject>().Length;
        var bad = StageText.Build(new[] { "S.X.", "...." }, key: "broken-one");
        breakIt(bad);
        Assert.False(Board.TryGenerateMap(bad, out var error));
        Assert.Contains("broken-one", error);
        Assert.Contains(fragment, error);
        // The same array, not just an equal one: a stage has to be checked completely before the
        // old board is touched.
        Assert.Same(before, Board.tiles);
        Assert.Equal((3, 1), Board.size);
        host.Step();
        Assert.Equal(objectsBefore, Objects.FindAll<TileObject>().Length);

        // GenerateMap returns no result to test; the refusal shows only as an error in the log,
        // with the key of the stage.
        Board.GenerateMap(bad);
        Assert.True(log.Contains(LogLevel.Error, "broken-one"));
    }

    [Fact]
    public void A_code_without_a_template_is_logged_by_name_and_the_cell_stays_empty()
    {
        var container = _rig.root.GetComponent<TileObjectContainer>()!;
        // Taking out one template makes the code l, which stands for Oil, impossible to build.
        // Build still succeeds, because a missing template costs only that cell.
        container.objectContainer.Remove(TileObject.TileObjectType.Oil);
        Build(StageText.Build(new[] { "Sl" }));
        Assert.True(log.Contains(LogLevel.Error, "Oil"));
        Assert.False(Board.GetTile(1, 0)!.HasObject);
    }

    [Fact]
    public void A_second_board_replaces_the_first()
    {
        Build(StageText.Build(new[] { "S.X" }));
        var first = Board.GetTile(0, 0)!;
        Build(StageText.Build(new[] { "S", "X" }));
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, Board.tiles!.Length);
        // The search must find just one tile at (0, 0), the new one, so a leftover of the first
        // board would fail here.
        Assert.Single(Objects.FindAll<Tile>(), t => t.Index == (0, 0));
    }
}

/// <summary>
/// Tests which goal ExitFinder picks from the entrance: the nearest one that can be reached, with
/// an exit going before meat at the same distance.
/// </summary>
public class BoardGoalTests : GameTestBase
{
    private readonly BoardRig _rig = BoardTemplates.CreateBoard();

    private (bool ok, (int x, int y) goal) Choose(params string[] rows)
    {
        Assert.True(_rig.tileGenerator.TryGenerateMap(StageText.Build(rows), out var error), error);
        host.Step();
        (int x, int y) shot = (9, 9);
        // The goal comes back through the ref argument, which starts at (9, 9), a cell none of
        // these boards has. A result of (0, 0) was therefore written by the call, even when it
        // answers false.
        var ok = ExitFinder.FindShotExit(_rig.tileGenerator, _rig.pathFinder, _rig.tileGenerator.GetEntranceIndex(), ref shot);
        return (ok, shot);
    }

    [Fact]
    public void Meat_five_nodes_away_beats_an_exit_seven_away()
    {
        // The only gap in the wall row is at (4, 1). The meat is six steps from the start, and the
        // exit four more along the back row.
        Assert.Equal((true, (4, 2)), Choose(
            "X...m",
            "####.",
            "S...."));
    }

    [Fact]
    public void A_tied_exit_beats_meat_and_security_doors_count_as_exits()
    {
        // Both goals are four steps from the S. The mirrored second board shows that the kind of
        // goal decides and not the side on which it is found first.
        Assert.Equal((true, (8, 0)), Choose("m...S...D"));
        Assert.Equal((true, (0, 0)), Choose("D...S...m"));
    }

    [Fact]
    public void The_meat_of_a_foothold_meat_is_a_goal_on_its_cell()
    {
        Assert.Equal((true, (2, 0)), Choose("S.M...X"));
    }

    [Fact]
    public void An_eaten_rod_meat_and_removed_objects_are_not_goals()
    {
        Assert.True(_rig.tileGenerator.TryGenerateMap(StageText.Build(new[] { "S.p...X" }, grounds: new[] { "..o...." }), out _));
        host.Step();
        (int x, int y) shot = default;
        Assert.True(ExitFinder.FindShotExit(_rig.tileGenerator, _rig.pathFinder, (0, 0), ref shot));
        Assert.Equal((2, 0), shot);
        // Switching the component off is how an eaten rod meat looks to the search: the object
        // still stands on its tile but is no longer a goal, so the exit at (6, 0) is next.
        _rig.tileGenerator.GetTile(2, 0)!.GetTileObject!.enabled = false;
        Assert.True(ExitFinder.FindShotExit(_rig.tileGenerator, _rig.pathFinder, (0, 0), ref shot));
        Assert.Equal((6, 0), shot);
        _rig.tileGenerator.GetTile(6, 0)!.DisposeTileObject();
        Assert.False(ExitFinder.FindShotExit(_rig.tileGenerator, _rig.pathFinder, (0, 0), ref shot));
        // The variable still held (6, 0) from the call before; a search without any goal
        // overwrites it with (0, 0).
        Assert.Equal((0, 0), shot);
    }

    [Fact]
    public void A_raised_switching_wall_cuts_the_only_way()
    {
        // A starts raised and closes the single row, so the exit cannot be reached. B starts
        // lowered and lets the route through.
        Assert.Equal((false, (0, 0)), Choose("SA.X"));
        Assert.Equal((true, (3, 0)), Choose("SB.X"));
    }
}
