/*
 * Tests placing and taking back blocks before a stage is played. Stages are drawn as text with a
 * budget for each block kind, Tap then tries a kind on a cell, and the result, the board tile and
 * the remaining counts are compared. The Load here also records refusals; tests that must attach
 * views or a skin build the controller themselves, because those have to be in place before SetUp.
 * The last tests cover touch positions, the timed modifier and skins.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;
using R = Korvane.Builder.BuildResult;
using I = Korvane.BuildItem.ItemType;

namespace Pelmora.Game.Tests.Play;

public class BuildTests : PlayFixture
{
    private readonly List<(Builder builder, (int, int) cell, R result)> _refusals = new();

    /// <summary>
    /// Hides the base Load to add the refusal recorder. It subscribes after the base call, since
    /// the build controller belongs to the controller which that call sets up.
    /// </summary>
    private new GameController Load(StageData stage)
    {
        base.Load(stage);
        Build.BuildRefused += (b, c, _, r) => _refusals.Add((b, c, r));
        return controller;
    }

    /// <summary>
    /// The last row is y = 0. In { "...", "S.X" }, cell (1, 0) lies between S and X, and (1, 1) is
    /// above it.
    /// </summary>
    private static StageData Stage(string[] rows, (I, int)[] items, string[]? grounds = null) =>
        StageText.Build(rows, items: items, grounds: grounds);

    [Fact]
    public void A_block_beyond_the_budget_is_refused_until_one_is_taken_back()
    {
        Load(Stage(new[] { ".....", "S...X", "....." }, new[] { (I.Wall, 3) }));
        // The walls go in the top row, away from the straight way from S to X, so the fourth can
        // only fail on the budget.
        Assert.True(Tap(I.Wall, 0, 2).Placed);
        Assert.True(Tap(I.Wall, 1, 2).Placed);
        Assert.True(Tap(I.Wall, 2, 2).Placed);
        Assert.Equal(R.Lack, Tap(I.Wall, 3, 2).result);
        var refusal = Assert.Single(_refusals);
        Assert.Equal(((3, 2), R.Lack), (refusal.cell, refusal.result));
        // Tapping a placed block removes it and gives it back to the budget, which is why the
        // refused cell works afterwards.
        Assert.True(Tap(I.Wall, 1, 2).tookBack);
        Assert.Equal(1, Build.GetRemainBuildCount());
        Assert.True(Tap(I.Wall, 3, 2).Placed);
        Assert.Equal(0, Build.GetRemainBuildCount());
    }

    // rows, cell -> result
    [Theory]
    [InlineData(new[] { "S.X" }, 1, 0, R.BlockRoad)] // the only corridor
    [InlineData(new[] { "...", "S.X" }, 1, 0, R.Create)] // a second corridor above
    [InlineData(new[] { "X..", "#..", "S.X" }, 1, 2, R.BlockRoad)] // cuts off one of two exits
    [InlineData(new[] { "D..", "#..", "S.X" }, 1, 2, R.BlockRoad)] // a security door counts as an exit
    [InlineData(new[] { "m..", "#..", "S.X" }, 1, 2, R.Create)] // a bait may be cut off
    [InlineData(new[] { "S#X" }, 1, 0, R.AlreadyBlockOrNoLand)] // a wall stands there
    [InlineData(new[] { "Sl.X" }, 1, 0, R.AlreadyBlockOrNoLand)] // any object stands there
    [InlineData(new[] { "S.X" }, 2, 0, R.AlreadyBlockOrNoLand)]
    public void Walls_keep_every_exit_reachable(string[] rows, int x, int y, R expected)
    {
        // Three walls for a single tap keep Lack out of the results.
        Load(Stage(rows, new[] { (I.Wall, 3) }));
        Assert.Equal(expected, Tap(I.Wall, x, y).result);
        // A refused tap must leave the tile as it was. In "S#X" there is still a wall in the cell,
        // but not a built one.
        Assert.Equal(expected == R.Create, Board.GetTile(x, y)!.GetTileObject?.type == TileObject.TileObjectType.WallCreate);
        // A refusal costs nothing: 3 stay 3, and only a placed wall brings the count down to 2.
        Assert.Equal(expected == R.Create ? 2 : 3, Build.GetRemainBuildCount());
    }

    [Fact]
    public void The_route_test_sees_switching_walls_in_their_current_phase()
    {
        // The straight way runs through a raised switching wall, so the upper row is the only corridor.
        Load(Stage(new[] { "...", "SAX" }, new[] { (I.Wall, 1) }));
        // Cell (1, 1) is in the middle of the upper row, the only way round while the switching
        // wall is up.
        Assert.Equal(R.BlockRoad, Tap(I.Wall, 1, 1).result);
        // After the switch the lower row is open, so the very same tap succeeds. It also shows
        // that the earlier refusal did not use up the single wall.
        foreach (var w in Objects.FindAll<WallUpDown>()) w.Switch();
        Assert.Equal(R.Create, Tap(I.Wall, 1, 1).result);
    }

    // ground rows, item, cell -> result
    [Theory]
    [InlineData(I.Wall, 1, R.AlreadyBlockOrNoLand)] // walls need plain floor
    [InlineData(I.ThunderWall, 1, R.AlreadyBlockOrNoLand)]
    [InlineData(I.FishingRodMeat, 1, R.Create)] // even in the only corridor: a bait never blocks
    [InlineData(I.FishingRodMeat, 2, R.AlreadyBlockOrNoLand)] // plain floor
    [InlineData(I.FishingRodMeat, 3, R.AlreadyBlockOrNoLand)] // no ground at all
    public void Each_block_kind_has_its_own_ground(I item, int x, R expected)
    {
        // In the ground row, x = 1 is the special ground, 2 is plain floor and 3 has no ground.
        // One block of each kind is in stock, so the ground alone decides.
        Load(Stage(new[] { "S...X" }, new[] { (I.Wall, 1), (I.FishingRodMeat, 1), (I.ThunderWall, 1) }, new[] { ".o._." }));
        Assert.Equal(expected, Tap(item, x, 0).result);
    }

    [Fact]
    public void A_fishing_rod_beyond_the_budget_is_refused_with_its_log_line()
    {
        // Two suitable cells but one rod: the second tap fails on the count and not on the ground.
        Load(Stage(new[] { "S...X" }, new[] { (I.FishingRodMeat, 1) }, new[] { ".oo.." }));
        Assert.True(Tap(I.FishingRodMeat, 1, 0).Placed);
        Assert.Equal(R.Lack, Tap(I.FishingRodMeat, 2, 0).result);
        Assert.True(log.Has(LogLevel.Info, "더 이상 지을 수 없습니다."));
    }

    [Fact]
    public void Crack_walls_go_only_on_cracks_and_taking_one_back_leaves_a_crack()
    {
        Load(Stage(new[] { ".c.", "S.X", "..." }, new[] { (I.CrackWall, 1) }));
        // Cell (0, 0) is plain floor, where an ordinary wall would be allowed.
        Assert.Equal(R.AlreadyBlockOrNoLand, Tap(I.CrackWall, 0, 0).result);
        Assert.Equal(R.Create, Tap(I.CrackWall, 1, 2).result);
        Assert.Equal(TileObject.TileObjectType.WallCrack, Board.GetTile(1, 2)!.GetTileObject!.type);
        // The crack is replaced by a blocking wall object. Taking it back must restore the crack
        // and not leave an empty cell, or the wall could not be built there again.
        Assert.True(Board.GetTile(1, 2)!.IsBlocking());
        Assert.True(Tap(I.CrackWall, 1, 2).tookBack);
        Assert.Equal(TileObject.TileObjectType.Crack, Board.GetTile(1, 2)!.GetTileObject!.type);
        Assert.False(Board.GetTile(1, 2)!.IsBlocking());
        Assert.Equal(1, Build.GetRemainBuildCount());
    }

    [Fact]
    public void A_crack_in_the_only_corridor_cannot_take_a_crack_wall()
    {
        Load(Stage(new[] { "ScX" }, new[] { (I.CrackWall, 1) }));
        // An open crack can be walked through, so this one carries the only route, and closing it
        // cuts off the exit.
        Assert.Equal(R.BlockRoad, Tap(I.CrackWall, 1, 0).result);
    }

    [Fact]
    public void A_tap_on_any_placed_block_takes_it_back_to_its_own_builder()
    {
        Load(Stage(new[] { "....", "S..X", "...." }, new[] { (I.Wall, 2), (I.ThunderWall, 1) }));
        Assert.True(Tap(I.ThunderWall, 1, 2).Placed);
        // Another builder is selected first, so the block can only find its way home through its
        // own kind.
        Build.BuilderChange(TileObject.TileObjectType.WallCreate.ToString());
        var tap = Build.TapCell((1, 2));
        Assert.True(tap.tookBack);
        Assert.Equal(I.ThunderWall, tap.builder!.itemType);
        // The thunder wall's count goes from 0 back to 1, while the selected wall builder keeps
        // its 2.
        Assert.Equal(1, Build.GetBuilder(I.ThunderWall)!.NumberOfBuildable);
        Assert.Equal(2, Build.GetBuilder(I.Wall)!.NumberOfBuildable);
        Assert.False(Board.GetTile(1, 2)!.HasObject);
    }

    [Fact]
    public void Taking_every_block_back_restores_the_counts_and_refreshes_the_button()
    {
        var stage = Stage(new[] { ".c..", "S..X", "...." }, new[] { (I.Wall, 2), (I.CrackWall, 1), (I.ThunderWall, 1) });
        // The base Load is enough, since this test does not look at refusals.
        base.Load(stage);
        var counter = new TextView();
        Build.numberOfToBuildableText = counter;
        // The four blocks use up the whole budget of 2 + 1 + 1, all of them outside the middle row
        // that holds the route.
        Tap(I.Wall, 0, 2);
        Tap(I.Wall, 3, 0);
        Tap(I.CrackWall, 1, 2);
        Tap(I.ThunderWall, 2, 0);
        Assert.Equal(0, Build.GetRemainBuildCount());
        Build.BuilderChange(TileObject.TileObjectType.WallCreate.ToString());
        // A marker text: the "2" expected below can then only come from DestroyAllWalls writing
        // the label anew.
        counter.text = "?";
        Build.DestroyAllWalls();
        Assert.Equal(4, Build.GetRemainBuildCount());
        // The label shows the selected kind alone, here 2 walls, whereas GetRemainBuildCount adds
        // up all kinds to 4.
        Assert.Equal("2", counter.text);
        Assert.Equal(TileObject.TileObjectType.Crack, Board.GetTile(1, 2)!.GetTileObject!.type);
        Assert.False(Board.GetTile(0, 2)!.HasObject);
        Assert.False(Board.GetTile(2, 0)!.HasObject);
    }

    [Fact]
    public void Builders_follow_the_stage_order_and_switching_shows_the_new_kind()
    {
        var stage = Stage(new[] { "S..X" }, new[] { (I.ThunderWall, 1), (I.Wall, 4) });
        var image = new SpriteView();
        var counter = new TextView();
        controller = PlayStage.Build();
        // The views are attached before SetUp, because SetUp selects the first builder and writes
        // its count straight away.
        controller.BuildController!.buttonImage = image;
        controller.BuildController.numberOfToBuildableText = counter;
        Assert.True(controller.SetUp(stage));
        // The thunder wall comes first in the stage's item list, so it is the one selected at the
        // start.
        Assert.Equal(I.ThunderWall, Build.SelectedBuilder!.itemType);
        Assert.Equal("1", counter.text);
        Assert.True(Build.SelectedBuilder.gameObject.activeSelf);
        Assert.False(Build.GetBuilder(I.Wall)!.gameObject.activeSelf);
        Build.BuilderChange("WallCreate");
        Assert.Equal(I.Wall, Build.SelectedBuilder!.itemType);
        Assert.Equal("4", counter.text);
        Assert.False(Build.GetBuilder(I.ThunderWall)!.gameObject.activeSelf);
        // An unknown name is ignored and the current builder stays selected.
        Build.BuilderChange("NoSuchBuilder");
        Assert.Equal(I.Wall, Build.SelectedBuilder!.itemType);
    }

    [Fact]
    public void Taps_turn_into_cells_and_count_only_while_building()
    {
        Load(Stage(new[] { "....", "S..X", "...." }, new[] { (I.Wall, 3) }));
        var origin = Build.transform.position;
        Assert.Equal(Pos(0, 0), origin);
        // A position goes to the nearest cell centre. Halves round up inside the board, so 0.5
        // gives 1, but on the outer edge they stay on the last cell: 3.5 gives 3 and 2.5 gives 2.
        Assert.Equal((3, 2), Build.TouchPosToIndex(origin + new Vector2(3.5f, 2.5f))); // the right and top edges
        Assert.Equal((0, 0), Build.TouchPosToIndex(origin + new Vector2(-0.5f, -0.5f)));
        Assert.Equal((1, 0), Build.TouchPosToIndex(origin + new Vector2(0.5f, 0.2f)));
        Assert.True(Build.OverlapPoint(origin + new Vector2(3.5f, 2.5f)));
        // The board ends half a cell beyond its last centre, so 3.5 is still on it and 3.6 is not.
        Assert.False(Build.OverlapPoint(origin + new Vector2(3.6f, 0f)));

        var cam = Objects.Build("Camera", null, o => o.AddComponent<Camera>()).GetComponent<Camera>()!;
        cam.orthographicSize = 4f;
        // OnClick takes screen coordinates, so the cell's world position is first sent through the
        // camera.
        Build.OnClick(cam.WorldToScreen(Pos(1, 2)));
        Assert.Equal(TileObject.TileObjectType.WallCreate, Board.GetTile(1, 2)!.GetTileObject?.type);
        Build.isPopupOpen = () => true;
        // Cell (2, 2) is free, off the route and within the budget, so only the open popup can
        // stop this tap. The tap after Play uses the same cell, where only the running phase can
        // stop it.
        Build.OnClick(cam.WorldToScreen(Pos(2, 2)));
        Assert.False(Board.GetTile(2, 2)!.HasObject);
        Build.isPopupOpen = null;
        controller.Play();
        Build.OnClick(cam.WorldToScreen(Pos(2, 2)));
        Assert.False(Board.GetTile(2, 2)!.HasObject);
    }

    [Fact]
    public void A_stage_without_blocks_builds_nothing_and_says_so()
    {
        Load(Stage(new[] { "S..X" }, Array.Empty<(I, int)>()));
        Assert.True(log.Has(LogLevel.Warning, "빌드 아이템을 하나이상 추가하세요"));
        Assert.Null(Build.SelectedBuilder);
        // With no builder selected a tap answers Lack and does not throw.
        Assert.Equal(R.Lack, Build.TapCell((1, 0)).result);
        Assert.Equal(0, Build.GetRemainBuildCount());
    }

    [Fact]
    public void The_timed_modifier_takes_a_block_away_each_time_the_player_hesitates()
    {
        Load(Stage(new[] { "....", "S..X" }, new[] { (I.Wall, 2) }));
        var bar = new Bar();
        var timed = new AcadeModeBuilderModifier { timeBar = bar };
        var wall = Build.GetBuilder(I.Wall)!;
        // Ties the modifier to one builder and shows its bar.
        timed.OnStart(wall);
        Assert.True(bar.visible);
        timed.Update(4f);
        // The bar shows the time left of a 5 second span: after 4 seconds, 1 - 4/5 = 0.2.
        Assert.Equal(0.2f, bar.progress, 4);
        timed.OnWallCreate(); // placing restarts the count
        timed.Update(4f);
        // Eight seconds have passed in all, but only four since the restart, so no block is lost.
        Assert.Equal(2, wall.NumberOfBuildable);
        timed.Update(1.5f);
        Assert.Equal(1, wall.NumberOfBuildable);
        // 4 + 1.5 = 5.5 seconds: one block goes and the extra 0.5 is carried into the next span.
        Assert.Equal(0.5f / 5f, timed.elapsedTime / 5f, 4);
        timed.Update(5f);
        // 0.5 + 5 passes the limit again and takes the last block. With nothing left to take, the
        // bar is hidden.
        Assert.Equal(0, wall.NumberOfBuildable);
        Assert.False(bar.visible);
        timed.Update(100f);
        // However much time passes, the count stops at 0 and does not go negative.
        Assert.Equal(0, wall.NumberOfBuildable);
    }

    [Fact]
    public void Placed_walls_wear_the_chosen_skin_and_a_placed_block_plays_its_sound()
    {
        var stage = Stage(new[] { "....", "S..X" }, new[] { (I.Wall, 2) });
        controller = PlayStage.Build();
        // The skin is set before SetUp, since the wall builder gets its template from it there.
        controller.BuildController!.blockSkin = Korvane.Shop.BlockSkin.BlockSkinType.Gold;
        Assert.True(controller.SetUp(stage));
        // Assert.Same compares references, so loading the path again has to return the very object
        // the builder holds.
        Assert.Same(Resources.LoadTemplate(CreateWallBuilder.TEMPLATE_PATH_PREFIX + "Gold"), Build.GetBuilder(I.Wall)!.tileObjectTemplate);
        Assert.True(Tap(I.Wall, 1, 1).Placed);
        Assert.Contains(sounds, s => s.sound == "blockCreate");
    }

    private sealed class TextView : ITextView
    {
        public string text { get; set; } = "";
    }

    private sealed class SpriteView : ISpriteView
    {
        public ImageAsset? sprite { get; set; }
    }

    private sealed class Bar : IProgressBar
    {
        /// <summary>
        /// Starts outside the range 0 to 1, so a bar that was never given a value can be told from
        /// an empty one.
        /// </summary>
        public float progress = -1f;
        public bool visible;
        public void SetProgress(float p) => progress = p;
        public void SetVisible(bool v) => visible = v;
    }
}
