/*
 * Drives the stage editor as a user would, with queued pointer and key input, and compares the
 * resulting StageData, the saved files and the scenes it leads to. OpenEditor has to come first in
 * a test, since it registers the scenes and sets the view that the other helpers work on. Choose
 * then sets layer, brush and tool, and Drag applies them to cells. Tests that play the board hand
 * the editor to EditorScene.Play and go on with the fixture's Controller, Popups and screen.
 * Boards are compared as JSON, so a difference in any serialized field shows up.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Editor;

/// <summary>The stage editor: painting the three layers, the fields, history, files and playing in place.</summary>
public class MapEditorTests : PlayScreenFixture
{
    /// <summary>
    /// The first string is the top row, y = 3. The entrance is at (0, 1), the exit at (0, 3), and
    /// the fixed walls between them leave only (9, 2) open.
    /// </summary>
    private static readonly string[] Corridor = { "X.........", "#########.", "S.........", ".........." };

    private MapEditorView view = null!;
    /// <summary>
    /// Read through view on each use, so it follows to the new editor when a test opens the scene
    /// again.
    /// </summary>
    private MapEditor Editor => view.editor;

    private string PathOf(string name) => System.IO.Path.Combine(dataDir, name);

    /// <summary>
    /// May be called again within a test to reload a file; view then points to the new scene's
    /// editor. With a path that does not exist the editor starts on a new board, 6 wide and 8 high.
    /// </summary>
    private MapEditorView OpenEditor(string? file)
    {
        EditorScene.Register(file);
        SceneManager.Register(EditorScene.PLAY_NAME, _ => screen = EditorScene.BuildPlay());
        host.Start(EditorScene.NAME);
        host.Step(2);
        return view = Objects.FindActive<MapEditorView>()!;
    }

    /// <summary>
    /// The zombie needs 20 s for the corridor, so a limit of 600 makes a run fail and one of 0.5
    /// makes it clear.
    /// </summary>
    private string WriteCorridor(float successTime, bool hints)
    {
        var stage = StageText.Build(Corridor, successTime, new[] { (BuildItem.ItemType.Wall, 2) });
        // Replaces the hint layer with zeros, one byte for each cell, which is what the editor
        // takes for no hints.
        if (!hints) stage.hintTiles = new byte[stage.width * stage.height];
        var path = PathOf("corridor.json");
        Assert.True(StageLoader.TrySaveFile(path, stage, out var error), error);
        return path;
    }

    private Vector2 Centre(int x, int y)
    {
        var r = view.CellRect(x, y);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>
    /// Queues one whole stroke, from press to release, and handles it in a single frame. One cell
    /// gives a press and a release in the same place; the rectangle tool needs just two opposite
    /// corners. At least one cell has to be given.
    /// </summary>
    private void Drag(params (int x, int y)[] cells)
    {
        Input.QueuePointer(PointerAction.Down, Centre(cells[0].x, cells[0].y));
        foreach (var c in cells.Skip(1)) Input.QueuePointer(PointerAction.Move, Centre(c.x, c.y));
        Input.QueuePointer(PointerAction.Up, Centre(cells[^1].x, cells[^1].y));
        host.Step();
    }

    /// <summary>
    /// The layer is selected first and the brush set after it, so the brush named here is the one
    /// in force when the drag starts.
    /// </summary>
    private void Choose(MapEditor.Layer layer, string brush, MapEditorView.Tool tool = MapEditorView.Tool.Paint)
    {
        view.SelectLayer(layer);
        view.brush = brush;
        view.tool = tool;
    }

    [Fact]
    public void Painting_the_three_layers_and_saving_gives_a_file_that_loads_back_to_the_same_tiles_and_fields()
    {
        var path = PathOf("new-stage.json");
        OpenEditor(path);
        Assert.False(File.Exists(path));
        Choose(MapEditor.Layer.Ground, "ObjectBuildableGround");
        Drag((1, 1), (2, 1), (3, 1));
        Choose(MapEditor.Layer.Ground, "ObjectBuildableGround", MapEditorView.Tool.Erase);
        Drag((5, 7));
        Choose(MapEditor.Layer.Objects, "WallBasic", MapEditorView.Tool.Rectangle);
        // Opposite corners (0, 3) and (2, 4) span 3 columns and 2 rows, the 6 walls counted in the
        // saved file below.
        Drag((0, 3), (2, 4));
        Choose(MapEditor.Layer.Hints, "WallCreate");
        Drag((4, 2));
        Editor.SetKey("editor-1");
        Editor.SetTimeLimit(7.5f);
        Editor.SetBuildCount(BuildItem.ItemType.Wall, 3);
        Editor.SetBuildCount(BuildItem.ItemType.FishingRodMeat, 1);
        Editor.SetZombieType(CharacterModel.ZombieType.FatZombie);
        // Taken before saving, so the reloaded board is compared with what was in memory and not
        // with the file.
        var painted = Editor.Current();
        // The key is only queued here; the save happens in the step that follows.
        host.Key("S", ctrl: true);
        host.Step();
        Assert.True(log.Has(LogLevel.Info, $"Save the file to: {path}"));
        Assert.False(Editor.dirty);

        var saved = StageLoader.ReadFile(path)!;
        Assert.Equal((byte)Ground.GroundType.ObjectBuildableGround, saved.groundTiles![saved.IndexOf(2, 1)]);
        // Erased ground is stored as 0, unlike a new cell, which gets plain ground.
        Assert.Equal(0, saved.groundTiles[saved.IndexOf(5, 7)]);
        Assert.Equal(6, Enumerable.Range(0, 3).SelectMany(x => new[] { 3, 4 }.Select(y => saved.GetObject(x, y))).Count(o => o == TileObject.TileObjectType.WallBasic));
        Assert.Equal((byte)TileObject.TileObjectType.WallCreate, saved.hintTiles![saved.IndexOf(4, 2)]);

        // Opens the scene afresh, so what follows comes from the file and not from the editor that
        // painted it.
        OpenEditor(path);
        Assert.True(log.Has(LogLevel.Info, $"Load the file to: {path}"));
        var loaded = Editor.Current();
        Assert.Equal(painted.groundTiles, loaded.groundTiles);
        Assert.Equal(painted.objectTiles, loaded.objectTiles);
        Assert.Equal(painted.hintTiles, loaded.hintTiles);
        Assert.Equal(("editor-1", 7.5f, 6, 8, CharacterModel.ZombieType.FatZombie), (loaded.key, loaded.successTime, loaded.width, loaded.height, loaded.zombieType));
        // The build items have to keep their order as well as their counts.
        Assert.Equal(new[] { (BuildItem.ItemType.Wall, 3), (BuildItem.ItemType.FishingRodMeat, 1) },
            loaded.buildItems.Select(b => (b.itemType, b.numberOfBuildable)));
    }

    public static TheoryData<string> Changes => new() { "drag", "rectangle", "erase", "resize", "time", "items", "zombie" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_is_one_step_of_undo_and_redo_restores_it(string change)
    {
        OpenEditor(PathOf("history.json"));
        var before = Editor.Current();
        switch (change)
        {
            case "drag": Choose(MapEditor.Layer.Objects, "Water"); Drag((1, 1), (1, 2), (1, 3)); break;
            case "rectangle": Choose(MapEditor.Layer.Ground, "ObjectBuildableGround", MapEditorView.Tool.Rectangle); Drag((0, 0), (3, 3)); break;
            // Relies on the new board having an object at (0, 0); with nothing to erase the board
            // would not change and the check below would fail.
            case "erase": Choose(MapEditor.Layer.Objects, "Water", MapEditorView.Tool.Erase); Drag((0, 0)); break;
            case "resize": Editor.Resize(4, 5); break;
            case "time": Editor.SetTimeLimit(3f); break;
            case "items": Editor.SetBuildCount(BuildItem.ItemType.ThunderWall, 2); break;
            case "zombie": Editor.SetZombieType(CharacterModel.ZombieType.FatZombie); break;
        }
        var after = Editor.Current();
        // Guards the test itself: a case that changed nothing would pass the undo comparison
        // without proving anything.
        Assert.NotEqual(Json(before), Json(after));
        host.Key("Z", ctrl: true);
        host.Step();
        Assert.Equal(Json(before), Json(Editor.Current()));
        // One undo has to empty the history, so a drag over three cells or a whole rectangle
        // counts as a single step.
        Assert.False(Editor.CanUndo);
        host.Key("Y", ctrl: true);
        host.Step();
        Assert.Equal(Json(after), Json(Editor.Current()));
    }

    private static string Json(StageData s) => StageLoader.ToJson(s);

    [Fact]
    public void Growing_the_board_gives_new_cells_plain_ground_and_shrinking_drops_what_lies_beyond()
    {
        OpenEditor(PathOf("resize.json"));
        // One column wider than the new board, so x = 6 is the added column looked at below.
        Editor.Resize(7, 8);
        Assert.Equal("GroundBasic", Editor.tilemapController.GetTileName(Editor.tilemapController.groundTilemap, 6, 3));
        Editor.Resize(3, 3);
        var s = Editor.Current();
        Assert.Equal(9, s.groundTiles!.Length);
        Assert.DoesNotContain((byte)TileObject.TileObjectType.Exit, s.objectTiles!);
        // The tilemap is checked as well as the data: a tile left beyond the 3 x 3 board would
        // still be there in the scene.
        Assert.Null(Editor.tilemapController.objectTilemap.GetTile(5, 7));
    }

    [Fact]
    public void A_file_that_does_not_load_leaves_the_board_as_it_was()
    {
        // Paints first, so that the failed load has unsaved work to lose; both the tiles and the
        // dirty mark have to survive it.
        OpenEditor(PathOf("keep.json"));
        Choose(MapEditor.Layer.Objects, "Fire");
        Drag((2, 2));
        var painted = Json(Editor.Current());
        var broken = PathOf("broken.json");
        File.WriteAllText(broken, "{ not a stage");
        Assert.False(Editor.LoadFile(broken));
        Assert.Equal(painted, Json(Editor.Current()));
        Assert.True(Editor.dirty);
    }

    [Fact]
    public void A_folder_given_as_the_stage_file_is_refused_and_nothing_is_saved()
    {
        // The data folder itself is given as the file. The editor then has no path, so Save must
        // leave the folder's entries as they were.
        OpenEditor(dataDir);
        var before = Directory.GetFileSystemEntries(dataDir);
        Assert.Null(Editor.path);
        Assert.NotNull(view.message);
        view.Save();
        Assert.Equal(before, Directory.GetFileSystemEntries(dataDir));
    }

    [Fact]
    public void Starting_with_no_hint_tile_writes_the_hint_warning_and_still_plays()
    {
        OpenEditor(WriteCorridor(600f, hints: false));
        EditorScene.Play(Editor);
        host.Step(2);
        Assert.True(log.Has(LogLevel.Warning, "힌트 블록을 추가하세요"));
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // The warning does not block building: the wall still goes down on the free cell (5, 0).
        TapCell(5, 0);
        Assert.True(Controller.tileGenerator!.GetTile(5, 0)!.HasObject);
    }

    [Fact]
    public void A_clear_plays_the_painted_board_again_and_back_returns_to_the_editor_with_the_board_unsaved()
    {
        var path = WriteCorridor(0.5f, hints: true);
        OpenEditor(path);
        Choose(MapEditor.Layer.Objects, "WallBasic");
        // The corner (0, 0) lies off the corridor's route, so the run still clears, while the
        // board now differs from its file.
        Drag((0, 0));
        var painted = Json(Editor.Current());
        EditorScene.Play(Editor);
        host.Step(2);
        var first = Assert.IsType<GameControllerForEditor>(Controller);
        TapButton(screen.startButton);
        // The limit of 0.5 s runs out long before the zombie can arrive, which is what clears the
        // stage.
        Assert.True(host.StepUntil(() => IsShowing(PopupMgr.PopupId.StageClear), 60f));
        Wait(0.4f);
        var popup = (StageClearPopup)Popups.GetPopupById(PopupMgr.PopupId.StageClear)!;
        TapButton(popup.selectMapButton);
        Wait(0.5f);
        Assert.True(log.Has(LogLevel.Info, "Editor clear close"));
        // The popup's button starts the board over with a new controller instead of leaving for a
        // map selection.
        Assert.NotSame(first, Controller);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // Clearing a stage from the editor must not leave a .dat file in the data folder.
        Assert.Empty(Directory.GetFiles(dataDir, "*.dat"));

        TapButton(screen.backButton);
        host.Step(2);
        view = Objects.FindActive<MapEditorView>()!;
        // The run must hand back the painted board, still unsaved and still tied to its path, not
        // a reload of the file.
        Assert.Equal(painted, Json(Editor.Current()));
        Assert.True(Editor.dirty);
        Assert.Equal(path, Editor.path);
    }

    [Fact]
    public void A_fail_returns_to_building_with_the_blocks_placed()
    {
        OpenEditor(WriteCorridor(600f, hints: true));
        EditorScene.Play(Editor);
        host.Step(2);
        // This wall is on the bottom row, beside the route along y = 1, so the zombie still
        // arrives well within 600 s and the stage fails.
        TapCell(5, 0);
        TapButton(screen.startButton);
        Assert.True(host.StepUntil(() => IsShowing(PopupMgr.PopupId.StageFail), 60f));
        Wait(0.4f);
        TapButton(((StageFailPopup)Popups.GetPopupById(PopupMgr.PopupId.StageFail)!).retryButton);
        Wait(0.5f);
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        Assert.True(Controller.tileGenerator!.GetTile(5, 0)!.HasObject);
    }

    [Fact]
    public void The_editor_buttons_show_only_in_their_states()
    {
        OpenEditor(WriteCorridor(600f, hints: true));
        EditorScene.Play(Editor);
        host.Step(2);
        var buttons = Objects.FindActive<EditorButton>()!;
        // The order is play, restart, skip. While building, restart and skip show; once the run is
        // on, only restart is left.
        Assert.Equal((false, true, true), (buttons.playButton!.activeSelf, buttons.restartButton!.activeSelf, buttons.skipButton!.activeSelf));
        buttons.OnSkipButtonClick();
        host.Step(2);
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.Equal((false, true, false), (buttons.playButton.activeSelf, buttons.restartButton.activeSelf, buttons.skipButton.activeSelf));
    }

    [Theory]
    [InlineData(600f, false)]
    [InlineData(0.5f, true)]
    public void The_route_read_out_compares_the_arrival_with_the_limit(float limit, bool clears)
    {
        OpenEditor(WriteCorridor(limit, hints: false));
        var route = Editor.EstimateRoute(withHints: false)!;
        // Ten cells along y = 1, one through the gap at (9, 2) and ten back along y = 3 make 21
        // cells. That is 20 steps at one second each.
        Assert.Equal(21, route.cells.Count);
        Assert.Equal(20f, route.seconds, 3);
        // A stage clears when the zombie arrives after the limit: 20 s is too early for 600 but
        // late enough for 0.5.
        Assert.Equal(clears, route.Clears);
        Choose(MapEditor.Layer.Objects, "WallBasic", MapEditorView.Tool.Rectangle);
        // Walls the whole last column, including the only gap at (9, 2). With no way to the exit
        // the estimate is null.
        Drag((9, 0), (9, 3));
        Assert.Null(Editor.EstimateRoute(withHints: false));
    }

    [Fact]
    public void A_solved_placement_becomes_the_hint_layer_as_one_change()
    {
        OpenEditor(PathOf("solved.json"));
        Choose(MapEditor.Layer.Hints, "WallCreate");
        // A hint that the solved placement does not contain, so replacing the layer can be told
        // apart from adding to it.
        Drag((0, 5));
        var panel = Objects.FindActive<EditorPanel>()!;
        // One byte for each cell of the new 6 x 8 board, row by row: (2, 3) is index 20 and (4, 1)
        // is index 10.
        var hints = new byte[6 * 8];
        hints[2 + 3 * 6] = (byte)TileObject.TileObjectType.WallCreate;
        hints[4 + 1 * 6] = (byte)TileObject.TileObjectType.ThunderWall;
        panel.ApplyHints(hints);
        Assert.Equal(hints, Editor.Current().hintTiles);
        // A single undo has to take back both solved hints and return the earlier one at (0, 5),
        // index 30.
        Editor.Undo();
        Assert.Equal((byte)TileObject.TileObjectType.WallCreate, Editor.Current().hintTiles![0 + 5 * 6]);
        Assert.Equal(0, Editor.Current().hintTiles![2 + 3 * 6]);
    }
}
