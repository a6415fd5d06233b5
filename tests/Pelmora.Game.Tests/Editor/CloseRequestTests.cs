/*
 * Checks what Application.RequestQuit answers in the stage editor, the room editor, a test run and
 * the player's game. With unsaved changes it returns false and the view's UnsavedChanges question
 * opens; the button tapped then decides whether the application quits and whether the file on disk
 * changes. Without changes it returns true at once. The Esc tests take the same question through
 * host.Back, where leaving can also lead to another scene. Scenes have to be registered before
 * host.Start, and the views are looked up only after a few steps.
 */
using System.Numerics;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Tests.PlayScreen;

namespace Pelmora.Game.Tests.Editor;

/// <summary>Closing the window while an editor holds unsaved work: asked first, then kept, dropped or saved.</summary>
public class CloseRequestTests : PlayScreenFixture
{
    private string PathOf(string name) => Path.Combine(dataDir, name);

    /// <summary>
    /// A null file opens an editor that has no path to save to. A path that does not exist yet is
    /// fine, and saving creates the file.
    /// </summary>
    private MapEditorView OpenStage(string? file)
    {
        EditorScene.Register(file);
        // The play scene's builder also sets the inherited screen field, which the fixture's
        // helpers work on once a run has started.
        SceneManager.Register(EditorScene.PLAY_NAME, _ => screen = EditorScene.BuildPlay());
        host.Start(EditorScene.NAME);
        host.Step(2);
        return Objects.FindActive<MapEditorView>()!;
    }

    /// <summary>
    /// Works on a copy of a shipped layout inside the test's data folder, so that saving does not
    /// write to the game's content.
    /// </summary>
    private RoomEditorView OpenRoom()
    {
        var folder = PathOf("room");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(Resources.ContentRoot, "StoryLevel", "C1", "L1", RoomEditorScene.LAYOUT_NAME), Path.Combine(folder, RoomEditorScene.LAYOUT_NAME));
        RoomEditorScene.Register(folder);
        host.Start(RoomEditorScene.NAME);
        host.Step(2);
        return Objects.FindActive<RoomEditorView>()!;
    }

    private static Button ButtonFor(UnsavedChanges u, UnsavedChanges.Choice choice) => choice switch
    {
        UnsavedChanges.Choice.Keep => u.keepButton,
        UnsavedChanges.Choice.Discard => u.discardButton,
        _ => u.saveButton,
    };

    public static TheoryData<UnsavedChanges.Choice, bool, bool> Answers => new()
    {
        // answer, quits, the change is in the file
        { UnsavedChanges.Choice.Keep, false, false },
        { UnsavedChanges.Choice.Discard, true, false },
        { UnsavedChanges.Choice.Save, true, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Closing_the_stage_editor_with_changes_asks_and_the_answer_keeps_drops_or_saves_them(UnsavedChanges.Choice answer, bool quits, bool saved)
    {
        var file = PathOf("stage.json");
        var view = OpenStage(file);
        // Saved before painting, so there is a file to compare with and the wall painted next is
        // the only unsaved change.
        Assert.True(view.editor.SaveFile(file));
        var before = File.ReadAllText(file);
        view.editor.Paint(MapEditor.Layer.Objects, 2, 3, "WallBasic");
        var painted = view.editor.Current();

        // The refusal and the question come in the same call; the step below shows that no quit
        // follows a frame later.
        Assert.False(Application.RequestQuit());
        var unsaved = view.unsaved!;
        Assert.True(unsaved.asking);
        Assert.Equal(UiLocalization.GetString("ui_editor_confirm_close"), unsaved.question.text);
        host.Step();
        Assert.False(Application.isQuitting);

        // The editor's own buttons wait under the question: New must not take the close's place.
        TapAt(Objects.FindActive<EditorPanel>()!.newButton!.rect.screenRect.center);
        Assert.True(unsaved.asking);
        // The answers lie over the board: tapping one must not paint the cell under it.
        TapButton(ButtonFor(unsaved, answer));
        Assert.False(unsaved.asking);
        Assert.Equal(quits, Application.isQuitting);
        // Whatever the answer, the board in memory keeps exactly the painted tiles, which also
        // shows that the tap on the answer painted nothing.
        Assert.Equal(painted.objectTiles, view.editor.Current().objectTiles);
        // Only Save may alter the file: for Keep and Discard its text still equals the one read
        // before painting.
        Assert.Equal(!saved, File.ReadAllText(file) == before);
        if (saved) Assert.Equal(painted.objectTiles, StageLoader.ReadFile(file)!.objectTiles);
    }

    [Fact]
    public void A_stage_editor_save_that_fails_keeps_the_window_open_and_says_why()
    {
        var view = OpenStage(null); // no file to save to
        view.editor.Paint(MapEditor.Layer.Objects, 2, 3, "WallBasic");
        Assert.False(Application.RequestQuit());
        TapButton(view.unsaved!.saveButton);
        Assert.False(Application.isQuitting);
        Assert.Equal(UiLocalization.GetString("ui_editor_no_path"), view.message);
        // The failed save closed the question but left the board unsaved, so a second request has
        // to ask again.
        Assert.False(Application.RequestQuit());
        Assert.True(view.unsaved.asking);
    }

    [Fact]
    public void Without_unsaved_work_the_window_closes_at_once()
    {
        var file = PathOf("stage.json");
        var view = OpenStage(file);
        view.editor.Paint(MapEditor.Layer.Objects, 2, 3, "WallBasic");
        // Painting made the board dirty; the save clears that, so the request below finds nothing
        // to ask about.
        view.Save();
        Assert.True(Application.RequestQuit());
        Assert.False(view.unsaved!.asking);
    }

    [Fact]
    public void The_players_game_closes_at_once()
    {
        host.Start(TitleScene.Name);
        host.Step(3);
        Assert.True(Application.RequestQuit());
    }

    [Fact]
    public void Closing_during_a_run_of_an_unsaved_board_goes_back_to_the_editor_to_ask()
    {
        var file = PathOf("stage.json");
        var view = OpenStage(file);
        view.editor.Paint(MapEditor.Layer.Objects, 2, 3, "WallBasic");
        // Plays the board straight from the editor's memory; stage.json has not been written at
        // this point.
        EditorScene.Play(view.editor);
        host.Step(2);
        Assert.NotNull(Objects.FindActive<EditorButton>());

        Assert.False(Application.RequestQuit());
        // The question belongs to the editor scene, so a frame has to pass before the view that
        // asks it can be found.
        host.Step();
        var back = Objects.FindActive<MapEditorView>()!;
        Assert.True(back.unsaved!.asking);
        // The board came back from the run still marked unsaved, otherwise the save below would
        // have nothing to prove.
        Assert.True(back.editor.dirty);
        TapButton(back.unsaved.saveButton);
        Assert.True(Application.isQuitting);
        // Tiles are stored row by row, so x + y * width finds a cell: on the new board, 6 wide,
        // cell (2, 3) is index 2 + 3 * 6 = 20.
        Assert.Equal((byte)TileObject.TileObjectType.WallBasic, StageLoader.ReadFile(file)!.objectTiles![2 + 3 * 6]);
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void Closing_the_room_editor_with_changes_asks_and_the_answer_keeps_drops_or_saves_them(UnsavedChanges.Choice answer, bool quits, bool saved)
    {
        var view = OpenRoom();
        var layout = view.LayoutPath!;
        var before = File.ReadAllText(layout);
        var entry = view.Entries.First();
        // Pointer takes screen positions, so the entry's anchored position is converted before it
        // is grabbed and dragged 30 to the right.
        var at = RoomEditorView.ToScreen(entry.gameObject.GetComponent<UIRect>()!.anchoredPosition);
        view.Pointer(PointerAction.Down, at);
        view.Pointer(PointerAction.Move, at + new Vector2(30, 0));
        view.Pointer(PointerAction.Up, at + new Vector2(30, 0));

        Assert.False(Application.RequestQuit());
        Assert.True(view.unsaved!.asking);
        TapButton(ButtonFor(view.unsaved, answer));
        Assert.Equal(quits, Application.isQuitting);
        Assert.Equal(!saved, File.ReadAllText(layout) == before);
        if (saved)
        {
            Assert.True(SaveJson.TryDeserialize<RoomData>(File.ReadAllText(layout), out var room, out var error), error);
            // The moved object is looked up by its index field and not by its place in the list,
            // then compared with the position the editor holds.
            Assert.Equal(entry.roomObjectData.posX, room.roomObjectDatas.First(r => r.index == entry.roomObjectData.index).posX);
        }
    }

    [Fact]
    public void An_unchanged_room_closes_at_once()
    {
        var view = OpenRoom();
        Assert.True(Application.RequestQuit());
        Assert.False(view.unsaved!.asking);
    }

    [Fact]
    public void Esc_in_the_stage_editor_ends_typing_then_asks_and_a_second_esc_keeps_editing()
    {
        var view = OpenStage(PathOf("stage.json"));
        view.editor.Paint(MapEditor.Layer.Objects, 2, 3, "WallBasic");
        // Puts the editor in the state of typing the stage key, where the first Esc only ends the
        // typing and must not raise the question.
        view.keyFocused = true;
        host.Back();
        Assert.False(view.keyFocused);
        Assert.False(view.unsaved!.asking);

        host.Back();
        Assert.True(view.unsaved.asking);
        Assert.Equal(UiLocalization.GetString("ui_editor_confirm_loss"), view.unsaved.question.text);
        // The Esc that answers "keep editing" is not also the editor's next Esc.
        host.Back();
        // An extra frame gives a leftover Esc the chance to open the question again, which the
        // next line rules out.
        host.Step();
        Assert.False(view.unsaved.asking);
        Assert.False(Application.isQuitting);
        Assert.True(view.editor.dirty);
    }

    public static TheoryData<bool, string?> EscWithoutChanges => new()
    {
        // opened from the room editor, the scene Esc leads to (null: the editor ends)
        { false, null },
        { true, RoomEditorScene.NAME },
    };

    [Theory]
    [MemberData(nameof(EscWithoutChanges))]
    public void Esc_in_an_unchanged_stage_editor_leaves_at_once_for_where_it_was_opened_from(bool fromRoom, string? scene)
    {
        // Its view is not used: starting the stage editor replaces the scene, but the room
        // editor's registration stays for Esc to return to.
        OpenRoom(); // registers the room editor's scene and folder
        EditorScene.Register(PathOf("stage.json"), fromRoom);
        host.Start(EditorScene.NAME);
        host.Step(2);
        host.Back();
        host.Step(2);
        // With no scene to go back to, Esc ends the application; with one, the application keeps
        // running and that scene becomes active.
        Assert.Equal(scene == null, Application.isQuitting);
        if (scene != null) Assert.Equal(scene, SceneManager.ActiveScene.name);
    }
}
