/*
 * Rests the pointer on cells of an open board and checks that boardHover lights a cell just when a
 * click there would act, and that the press target agrees with it. Rest moves the pointer and
 * steps a frame, since the light is read after the screen has updated. The tests cover the
 * placement rules, the situations in which a click does not reach the board, and changes to the
 * board under a pointer that stays still.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>The pointer's cell while building: lit where a click would place or take back a block, and nowhere else.</summary>
public class BoardHoverTests : PlayScreenFixture
{
    private void Rest(Vector2 p)
    {
        host.PointerMove(p);
        host.Step();
    }

    /// <summary>
    /// Columns are the label, board rows, block kind, its count, cells tapped beforehand, the cell
    /// pointed at and whether it lights. Cells count from the lower left, so the c in X..c is (3,
    /// 2). With the last wall already on (2, 1), that cell still lights because a click takes the
    /// block back.
    /// </summary>
    public static TheoryData<string, string[], BuildItem.ItemType, int, (int x, int y)[], (int x, int y), bool> Cells => new()
    {
        { "empty floor", new[] { "X...", "....", "S..." }, BuildItem.ItemType.Wall, 2, Array.Empty<(int, int)>(), (2, 1), true },
        { "its own block, the last one", new[] { "X...", "....", "S..." }, BuildItem.ItemType.Wall, 1, new[] { (2, 1) }, (2, 1), true },
        { "no blocks left", new[] { "X...", "....", "S..." }, BuildItem.ItemType.Wall, 1, new[] { (3, 0) }, (2, 1), false },
        { "a wall there", new[] { "X...", ".#..", "S..." }, BuildItem.ItemType.Wall, 2, Array.Empty<(int, int)>(), (1, 1), false },
        { "the only way out", new[] { "X#", ".#", "S#" }, BuildItem.ItemType.Wall, 2, Array.Empty<(int, int)>(), (0, 1), false },
        { "a crack wall off a crack", new[] { "X..c", "....", "S..." }, BuildItem.ItemType.CrackWall, 1, Array.Empty<(int, int)>(), (2, 1), false },
        { "a crack wall on a crack", new[] { "X..c", "....", "S..." }, BuildItem.ItemType.CrackWall, 1, Array.Empty<(int, int)>(), (3, 2), true },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_is_lit_and_takes_the_hand_exactly_where_a_click_would_act(string what, string[] rows, BuildItem.ItemType item, int count,
        (int x, int y)[] taps, (int x, int y) cell, bool lit)
    {
        var hints = rows.Select(r => new string('.', r.Length)).ToArray();
        Open(Stage(rows, hints, successTime: 60f, items: new[] { (item, count) }));
        foreach (var (x, y) in taps) TapCell(x, y);
        // Read after the preparing taps, so the later comparison covers only what resting the
        // pointer did.
        var left = Build.SelectedBuilder!.NumberOfBuildable;
        var at = CellOnScreen(cell.x, cell.y);
        Rest(at);
        Assert.True(lit == (screen.boardHover!.cell == cell), $"{what}: lit {screen.boardHover.cell}");
        Assert.True(lit == screen.boardHover.visible, what);
        Assert.True(lit == (EventSystem.PressableAt(at) != null), $"{what}: the hand pointer");
        // Asking changed nothing on the board.
        Assert.Equal(left, Build.SelectedBuilder.NumberOfBuildable);
        // Pointing at a forbidden cell has to ask the placement rules silently; only a click may
        // show a refusal.
        Assert.Null(screen.refusal!.Shown);
        // A position with y = -50 lies outside the screen, so no cell may stay lit.
        Rest(new Vector2(at.X, -50));
        Assert.Null(screen.boardHover.cell);
    }

    [Theory]
    [InlineData("walking")]
    [InlineData("the block kinds open")]
    [InlineData("a press held")]
    public void No_cell_is_lit_when_a_click_would_not_reach_the_board(string situation)
    {
        Open(Stage(new[] { "X....", ".....", "S...." }, new[] { ".....", ".....", "....." }, successTime: 60f,
            items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.ThunderWall, 1) }));
        var at = CellOnScreen(2, 1);
        Rest(at);
        // The cell has to be lit first, otherwise its being dark at the end would not show that
        // the situation turned it off.
        Assert.Equal((2, 1), screen.boardHover!.cell);
        switch (situation)
        {
            case "walking": TapButton(screen.startButton); break;
            case "the block kinds open": TapButton(screen.blockButton); break;
            case "a press held":
                // The press starts on another cell and is not released, so the pointer arrives at
                // the watched cell with the button still down.
                host.PointerDown(CellOnScreen(0, 0));
                host.Step();
                host.PointerMove(at);
                break;
        }
        Rest(at);
        Assert.Null(screen.boardHover.cell);
    }

    // Two ways from the entrance (lower left) to the exit (upper left): straight up, or round by the right
    // column. A block on the right middle cell is allowed only while the straight way is open.
    private static readonly string[] TwoWays = { "X.", "..", "S." };
    /// <summary>
    /// B is a switching wall that starts lowered, so the straight way is open until its first
    /// switch raises it.
    /// </summary>
    private static readonly string[] SwitchingWay = { "X.", "B.", "S." };

    [Theory]
    [InlineData("a placement")]
    [InlineData("a take-back")]
    [InlineData("an undo")]
    [InlineData("a redo")]
    [InlineData("a switching wall's switch")]
    public void The_light_and_the_route_follow_the_board_on_the_frame_after_it_changes(string change)
    {
        Prefs.SetInt(Assists.ROUTE_PREVIEW_KEY, 1);
        Open(Stage(change == "a switching wall's switch" ? SwitchingWay : TwoWays, new[] { "..", "..", ".." }, successTime: 60f,
            items: new[] { (BuildItem.ItemType.Wall, 2) }));
        var blockedFirst = change is "a take-back" or "an undo";
        if (blockedFirst) Build.TapCell((0, 1));
        // Placing and undoing leaves the board open with a block waiting to be put back by Redo.
        if (change == "a redo")
        {
            Build.TapCell((0, 1));
            Build.Undo();
        }
        var watched = (x: 1, y: 1);
        Rest(CellOnScreen(watched.x, watched.y));
        Rest(CellOnScreen(watched.x, watched.y));
        var litBefore = screen.boardHover!.cell == watched;
        var routeBefore = screen.route!.Cells.Count;
        // Open, the route is (0, 0), (0, 1), (0, 2): 3 cells, and (1, 1) lights. With (0, 1)
        // blocked it goes round through (1, 0), (1, 1) and (1, 2): 5 cells, and a block on (1, 1)
        // would close the last way, so it stays dark.
        Assert.Equal(blockedFirst ? (false, 5) : (true, 3), (litBefore, routeBefore));

        switch (change)
        {
            case "a placement": Build.TapCell((0, 1)); break;
            // The same tap as for a placement: on the player's own block it takes the block back.
            case "a take-back": Build.TapCell((0, 1)); break;
            case "an undo": Assert.True(Build.Undo()); break;
            case "a redo": Assert.True(Build.Redo()); break;
            case "a switching wall's switch":
                var wall = Objects.FindAll<WallUpDown>().Single();
                Wait(wall.SecondsToSwitch!.Value + 0.05f);
                Assert.True(wall.isUp);
                break;
        }
        // A single frame is allowed for the change to show. The pointer does not move, so the
        // light cannot rely on pointer events to be worked out again.
        host.Step();
        Assert.Equal(!litBefore, screen.boardHover.cell == watched);
        Assert.Equal(!litBefore, EventSystem.PressableUnderPointer() != null);
        Assert.Equal(blockedFirst ? 3 : 5, screen.route.Cells.Count);
    }
}

