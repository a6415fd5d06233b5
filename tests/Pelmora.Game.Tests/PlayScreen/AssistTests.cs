/*
 * Drives the play screen through taps, keys and frames to check its aids: the route preview, the
 * confirmation before a start, the skip button and the countdown on switching walls. Tests set
 * their preferences, open a text board with Open(Stage(...)), then act and step the host so the
 * screen can catch up. Expected routes come from the game's own search on the same board, and a
 * recording IGraphics captures what a frame draws.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>The route preview and the start confirmation on the play screen.</summary>
public class AssistTests : PlayScreenFixture
{
    // Open floor: the zombie walks straight up to the exit until blocks send it round.
    private static readonly string[] Field = { "X....", ".....", ".....", "S...." };
    /// <summary>
    /// The hint layer must have the board's size; dots mean no hint.
    /// </summary>
    private static readonly string[] NoHints = { ".....", ".....", ".....", "....." };

    /// <summary>The route the zombie takes when sent off now, through the game's goal choice and route search.</summary>
    private List<(int x, int y)> RouteFinderCells()
    {
        // Picks the goal with ExitFinder, then searches from the entrance to it. The result is
        // copied out of FinalNodeList, so the straight route can still be compared after a later
        // search.
        var board = Controller.tileGenerator!;
        var start = board.GetEntranceIndex();
        (int x, int y) goal = (0, 0);
        Assert.True(ExitFinder.FindShotExit(board, Controller.pathFinder!, start, ref goal));
        Controller.pathFinder!.PathFinding(start, goal, board.GetNodes());
        return Controller.pathFinder.FinalNodeList.Select(n => (n.x, n.y)).ToList();
    }

    [Fact]
    public void The_route_preview_follows_the_route_finder_after_every_placement_and_hides_for_the_walk()
    {
        Prefs.SetInt(Assists.ROUTE_PREVIEW_KEY, 1);
        Open(Stage(Field, NoHints, successTime: 60f));
        var route = screen.route!;
        Assert.True(route.visible);
        var straight = RouteFinderCells();
        Assert.Equal(straight, route.Cells);
        // The route includes the entrance: (0, 0) to (0, 3) is four cells but three steps, hence
        // the arrival at 0:03 below.
        Assert.Equal(4, straight.Count);
        Assert.Equal("Arrives 0:03 / limit 1:00", route.Label); // three steps at a cell a second

        // The block lands on the straight route, so the preview has to lengthen and go round it.
        // The frame that follows lets it refresh.
        TapCell(0, 1);
        host.Step();
        var round = RouteFinderCells();
        Assert.Equal(round, route.Cells);
        Assert.True(round.Count > straight.Count);
        Assert.DoesNotContain((0, 1), route.Cells);

        TapButton(screen.startButton);
        Assert.False(route.visible);
    }

    /// <summary>Writes down the dark plates and texts a frame draws.</summary>
    private sealed class Plates : IGraphics
    {
        /// <summary>
        /// Only rounded plates and texts are kept, in drawing order, which lets a test find the
        /// plate drawn last under a given note.
        /// </summary>
        public readonly List<Rect> plates = new();
        public readonly List<(string text, Vector2 at)> texts = new();
        public void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default) { }
        public void FillRect(Rect dest, Color color, float rotation = 0, Vector2 origin = default) { }
        public void FillRoundedRect(Rect dest, float radius, Color color) => plates.Add(dest);
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { }
        public void DrawText(string text, Vector2 position, float size, bool bold, Color color) => texts.Add((text, position));
        public void PushClip(Rect area) { }
        public void PopClip() { }
    }

    [Theory]
    [InlineData("X......", "S......")]
    [InlineData("......X", "......S")]
    public void The_arrival_note_and_its_plate_stay_on_the_screen_beside_an_exit_at_the_edge(string top, string bottom)
    {
        Prefs.SetInt(Assists.ROUTE_PREVIEW_KEY, 1);
        // The two cases put the exit in the first and the last column, where a note beside it
        // could run over the left or the right side.
        Open(Stage(new[] { top, ".......", bottom }, new[] { ".......", ".......", "......." }, successTime: 60f));
        var route = screen.route!;
        Assert.True(route.visible);
        var g = new Plates();
        Renderer.DrawFrame(g);
        var (_, at) = Assert.Single(g.texts, t => t.text == route.Label);
        // the plate drawn just before the note is its own
        var plate = g.plates.Last(p => p.Contains(at + new Vector2(1f, 1f)));
        // Only the two sides are checked, against the reference width that the plate's coordinates
        // use.
        Assert.True(plate.x >= 0f && plate.xMax <= Renderer.ReferenceWidth, $"the plate {plate} leaves the screen");
    }

    [Fact]
    public void The_route_preview_is_off_by_default()
    {
        Open(Stage(Field, NoHints, successTime: 60f));
        Assert.False(screen.route!.visible);
        // The three settings are joined with or, so a single one that is on by default fails the
        // test.
        Assert.False(Assists.RoutePreview || Assists.ConfirmStart || Assists.ReduceMotion);
    }

    [Theory]
    [InlineData(false, new[] { "tap" }, true)]
    [InlineData(true, new[] { "tap" }, false)]
    [InlineData(true, new[] { "tap", "tap" }, true)]
    [InlineData(true, new[] { "Enter", "Enter" }, true)]
    [InlineData(true, new[] { "tap", "wait", "tap" }, false)] // the question lapsed: the second press asks again
    public void Confirm_before_start_asks_for_a_second_press(bool confirm, string[] steps, bool started)
    {
        Prefs.SetInt(Assists.CONFIRM_START_KEY, confirm ? 1 : 0);
        // The label is compared with its English text below, so the language must not depend on
        // what ran before.
        LocalizationSettings.CurrentLanguage = Language.English;
        Open(Stage(Field, NoHints, successTime: 60f));
        foreach (var step in steps)
        {
            if (step == "tap") TapButton(screen.startButton);
            else if (step == "wait") Wait(Korvane.PlayScreen.CONFIRM_SECONDS + 0.2f);
            else host.Key(step);
        }
        Assert.Equal(started, Controller.CurrentState == GameController.State.Play);
        // Reached when the question is still open: after a single tap, and after tap, wait, tap,
        // where the second press asked afresh.
        if (!started && confirm)
            Assert.Equal("Press again to start", Ferrowind.GameUI.FindChild(screen.startButton!.transform, "Label")?.gameObject.GetComponent<Pelmora.Engine.Text>()?.text);
    }
}

/// <summary>Skipping the end of a walk whose exits have closed.</summary>
public class SkipTests : PlayScreenFixture
{
    // A long way round: the exits close long before the zombie gets there.
    private static readonly string[] Corridor = { "X.........", "#########.", "S........." };
    private static readonly string[] NoHints = { "..........", "..........", ".........." };

    /// <summary>
    /// Plays the corridor once and measures only the part after the exits have closed. The way is 9
    /// cells right, 2 up and 9 left, 20 steps against a limit of 8 s, so much of the walk is left
    /// to skip.
    /// </summary>
    private (StageOutcome outcome, float gameSeconds, int frames) Run(bool skip)
    {
        Open(Stage(Corridor, NoHints, successTime: 8f));
        TapButton(screen.startButton);
        var start = Time.time;
        var frames = 0;
        Assert.False(screen.skipButton!.gameObject.activeSelf);
        while (Controller.isExitOpend && frames++ < 2000) host.Step();
        // One more frame lets the button appear after the exits have closed.
        host.Step();
        Assert.True(screen.skipButton.gameObject.activeSelf, "skip is offered once the exits have closed");
        if (skip) TapButton(screen.skipButton);
        // Restarts the count, so the frames returned cover the stretch from the closing to the
        // outcome. The cap of 5000 ends the loop if no outcome comes, and the assertion after it
        // then fails.
        frames = 0;
        while (Controller.Outcome == null && frames++ < 5000) host.Step();
        Assert.NotNull(Controller.Outcome);
        Assert.False(screen.skipButton.gameObject.activeSelf);
        return (Controller.Outcome!.Value, Time.time - start, frames);
    }

    [Fact]
    public void A_skipped_walk_ends_as_the_walk_would_have_ended_only_sooner()
    {
        var played = Run(skip: false);
        // Lets the first run's clear popup come up and then hides it, so that it does not cover
        // the second run's screen.
        Wait(1.5f);
        Popups.Hide(PopupMgr.PopupId.StageClear, false, null);
        host.Step();
        var skipped = Run(skip: true);
        Assert.Equal(played.outcome.TypeName, skipped.outcome.TypeName);
        Assert.True(played.outcome.IsClear);
        // Compared to two decimals, because the skipped walk may reach the same end with a tiny
        // difference in time.
        Assert.Equal(played.outcome.elapsedTime, skipped.outcome.elapsedTime, 2);
        // The skipped stretch must take less than an eighth of the frames: if the played one took
        // 800, the skipped one has to stay under 100.
        Assert.True(skipped.frames * 8 < played.frames, $"{skipped.frames} frames from the exits' closing, skipped, against {played.frames} played");
    }
}

/// <summary>The switching walls show the time to their next switch while building.</summary>
public class SwitchTimerTests : PlayScreenFixture
{
    [Fact]
    public void A_switching_wall_counts_down_to_its_switch_and_stops_showing_it_for_the_walk()
    {
        Open(Stage(new[] { "X.A..", ".....", "S...." }, new[] { ".....", ".....", "....." }, successTime: 60f));
        var wall = Objects.FindAll<WallUpDown>().Single();
        IWorldDrawable timer = wall;
        Assert.True(timer.visible);
        var first = wall.SecondsToSwitch!.Value;
        Wait(1f);
        // A second of waiting is made of whole frames, so the countdown may differ from 1 by a
        // tenth.
        Assert.InRange(first - wall.SecondsToSwitch!.Value, 0.9f, 1.1f);
        var raised = wall.isUp;
        // Runs 0.1 s past the switch. The wall has then changed sides and its countdown has
        // started again, so it reads slightly less than a full interval.
        Wait(wall.SecondsToSwitch.Value + 0.1f);
        Assert.NotEqual(raised, wall.isUp);
        Assert.InRange(wall.SecondsToSwitch!.Value, WallUpDown.SWITCH_INTERVAL - 0.3f, WallUpDown.SWITCH_INTERVAL);
        TapButton(screen.startButton);
        Assert.Null(wall.SecondsToSwitch);
        Assert.False(timer.visible);
    }
}
