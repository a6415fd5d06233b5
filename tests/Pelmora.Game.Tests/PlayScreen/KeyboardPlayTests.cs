/*
 * Plays building, starting, retrying and leaving a stage through key presses, mixed with taps
 * where a button and a key should do the same thing. Each test opens a stage through the fixture,
 * sends input to the host, then reads the result back from the board, the controller state, the
 * popups or the list of leave requests. Blocks go on the open top row, y = 2, so placing them
 * cannot be refused for cutting off the exit.
 */
using Ferrowind;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>The play screen by keyboard, and undo and redo of building.</summary>
public class KeyboardPlayTests : PlayScreenFixture
{
    // Open floor above a corridor to the exit: blocks on the top row never cut the route off.
    private static readonly string[] Field = { "......", "X.....", "S....." };
    /// <summary>
    /// An empty hint layer with the same three rows of six cells as the field.
    /// </summary>
    private static readonly string[] NoHints = { "......", "......", "......" };

    /// <summary>The cells holding a placed block of any kind.</summary>
    private HashSet<(int x, int y)> Walls()
    {
        var set = new HashSet<(int, int)>();
        var stage = Controller.stageData!;
        // Walks the real tiles rather than the history, so an undo that changed the history but
        // not the board would show up here.
        for (var y = 0; y < stage.height; y++)
        for (var x = 0; x < stage.width; x++)
            if (Controller.tileGenerator!.GetTile(x, y) is { } tile && Build.builders.Any(b => b.IsTileHasSameTypeWall(tile))) set.Add((x, y));
        return set;
    }

    private int Left => Build.builders[0].NumberOfBuildable;

    /// <summary>
    /// Each row ends with the x of the walls expected at y = 2 and the number of blocks expected to
    /// be left. The stage starts with three blocks, as the row that places none shows, so one wall
    /// standing means 2 left. In "p0 p1 u p3 r y" the undo removes wall 1, then placing wall 3
    /// drops the undone step; r and y find nothing to redo, leaving walls 0 and 3 and a count of 1.
    /// </summary>
    public static TheoryData<string, string, int[], int> Histories => new()
    {
        // Steps: p<x> places a wall at (x, 2), t<x> taps it again (takes back), u / z undo (button / key),
        // r / y redo (button / Ctrl+Y), a take all back.
        { "undo the last of two", "p0 p1 u", new[] { 0 }, 2 },
        { "undo both, redo one", "p0 p1 z z y", new[] { 0 }, 2 },
        { "undo a take-back puts the block back", "p0 t0 u", new[] { 0 }, 2 },
        { "take all back is one step", "p0 p1 p2 a u", new[] { 0, 1, 2 }, 0 },
        { "a new block forgets what was undone", "p0 p1 u p3 r y", new[] { 0, 3 }, 1 },
        { "undo with nothing to undo", "u z", Array.Empty<int>(), 3 },
        { "redo after redoing everything", "p0 u r r", new[] { 0 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Undo_and_redo_replay_the_blocks_placed_and_taken_back(string what, string steps, int[] walls, int left)
    {
        Open(Stage(Field, NoHints, successTime: 60f));
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case 'p' or 't': TapCell(step[1] - '0', 2); break;
                // TapButton asks only that the button is active and enabled, not that it is
                // interactable, so the rows that undo or redo with nothing to replay can still tap
                // it.
                case 'u': TapButton(screen.undoButton); break;
                case 'z': host.Key("Z"); break;
                case 'r': TapButton(screen.redoButton); break;
                case 'y': host.Key("Y", ctrl: true); break;
                case 'a': TapButton(screen.takeBackButton); break;
            }
        }
        Assert.True(walls.Select(x => (x, 2)).ToHashSet().SetEquals(Walls()), $"{what}: {string.Join(" ", Walls())}");
        Assert.Equal(left, Left);
        // The buttons must agree with the history after the last step, including the rows where
        // one side is empty.
        Assert.Equal(Build.history.CanUndo, screen.undoButton!.interactable);
        Assert.Equal(Build.history.CanRedo, screen.redoButton!.interactable);
    }

    [Fact]
    public void A_retry_keeps_the_history()
    {
        Open(Stage(Field, NoHints, successTime: 60f));
        TapCell(0, 2);
        TapCell(1, 2);
        TapButton(screen.startButton);
        // During play, R stops the run and returns to building; while building it would take every
        // block back, so the order here matters.
        host.Key("R");
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        host.Key("Z");
        // Only the second wall is gone: the undo found the step recorded before the run started.
        Assert.Equal(new HashSet<(int, int)> { (0, 2) }, Walls());
    }

    [Fact]
    public void Building_and_starting_by_keys_alone()
    {
        Open(Stage(Field, NoHints, successTime: 60f, items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.ThunderWall, 1) }));
        // The first arrow shows the cursor in the board's middle, (3, 1); two Ups and a Left: (2, 2).
        foreach (var k in new[] { "Up", "Up", "Up", "Left" }) host.Key(k);
        // The board is three rows high, so y = 2 is the top. The first Up only shows the cursor,
        // the second moves it to (3, 2), the third is held at the edge, and Left gives (2, 2).
        Assert.Equal((2, 2), screen.cursor!.cell);
        host.Key("Space");
        Assert.Equal(new HashSet<(int, int)> { (2, 2) }, Walls());
        host.Key("Up"); // stays on the top row
        host.Key("Right");
        host.Key("Two");
        Assert.Equal(BuildItem.ItemType.ThunderWall, Build.SelectedBuilder!.itemType);
        // With two kinds of block, Tab from the second comes back to the first.
        host.Key("Tab");
        Assert.Equal(BuildItem.ItemType.Wall, Build.SelectedBuilder!.itemType);
        host.Key("Space");
        Assert.Equal(new HashSet<(int, int)> { (2, 2), (3, 2) }, Walls());
        host.Key("Space"); // at the cursor again: taken back
        Assert.Equal(new HashSet<(int, int)> { (2, 2) }, Walls());

        host.Key("S");
        Assert.Equal(4, GameController.TIME_SCALE);
        host.Key("Enter");
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.False(screen.cursor.visible);
        host.Key("R");
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // The same key that ended the run a moment ago now clears the board, because the state is
        // Build again.
        host.Key("R"); // while building: every block back
        Assert.Empty(Walls());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void R_on_the_outcome_popup_retries_as_its_button_does_and_other_popups_ignore_it(bool clear)
    {
        // A clear needs the zombie to stay in for longer than the success time: 0.5 s is passed on
        // any walk here, while 600 s cannot be reached, so the same route gives either outcome.
        Open(Stage(Field, NoHints, successTime: clear ? 0.5f : 600f));
        TapCell(0, 2);
        host.Key("Enter");
        Assert.True(host.StepUntil(() => Controller.CurrentState is GameController.State.Clear or GameController.State.Fail, 60f));
        var id = clear ? PopupMgr.PopupId.StageClear : PopupMgr.PopupId.StageFail;
        Assert.True(host.StepUntil(() => Popups.IsShowing(id), 5f));
        // The popup animation takes 0.35 s, so the key is sent only after the popup has finished
        // opening.
        Wait(0.4f);
        host.Key("R");
        Wait(0.5f);
        Assert.False(Popups.IsShowing(id));
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        // Retry closes the popup without asking to leave the stage.
        Assert.Empty(leaves);
        // the retry keeps what was built; R over another popup does nothing
        Assert.Equal(new HashSet<(int, int)> { (0, 2) }, Walls());
        TapButton(screen.blockButton);
        Assert.True(Popups.GetOpenPopupCount() > 0);
        host.Key("R");
        Assert.Equal(new HashSet<(int, int)> { (0, 2) }, Walls());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Enter_on_the_outcome_popup_with_nothing_ringed_presses_the_yellow_map_button(bool clear)
    {
        Open(Stage(Field, NoHints, successTime: clear ? 0.5f : 600f));
        KeyFocus.Use(KeyFocus.PopupOr());
        host.Key("Enter");
        var id = clear ? PopupMgr.PopupId.StageClear : PopupMgr.PopupId.StageFail;
        Assert.True(host.StepUntil(() => Popups.IsShowing(id), 60f));
        Wait(0.4f);
        // Nothing has asked to leave yet, so the request found below must come from the second
        // Enter.
        Assert.Empty(leaves);
        // No arrow key has been pressed on the popup, so no button is ringed when Enter arrives.
        host.Key("Enter");
        Wait(0.5f);
        Assert.NotEmpty(leaves); // the map button leaves the stage
    }

    [Fact]
    public void Esc_does_what_the_back_button_does_once_the_keys_overlay_and_popups_are_closed()
    {
        Open(Stage(Field, NoHints, successTime: 60f, items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.ThunderWall, 1) }));
        host.Key("F1");
        Assert.True(screen.keys!.KeysShown);
        // Each Back closes one layer: first the keys overlay, then the popup, and only with both
        // gone does it ask to leave. The empty list of leaves after the first two shows that
        // neither press fell through to the stage.
        host.Back();
        Assert.False(screen.keys.KeysShown);
        Assert.Empty(leaves);
        TapButton(screen.blockButton);
        Assert.True(Popups.GetOpenPopupCount() > 0);
        host.Key("Enter"); // a popup is open: the keys leave the board alone
        Assert.Equal(GameController.State.Build, Controller.CurrentState);
        host.Back();
        Wait(0.5f);
        Assert.Equal(0, Popups.GetOpenPopupCount());
        Assert.Empty(leaves);
        host.Back();
        Assert.Single(leaves);
    }
}
