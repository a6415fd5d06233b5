/*
 * Plays small text-drawn stages through GameController without a display and checks the outcome,
 * clock, sounds and stage objects that result. A typical test calls Load (or PlayStage.Build and
 * then SetUp, when a HUD or handler must be attached first), then Play, then advances with Step or
 * RunToOutcome and reads the lists that event handlers filled. In the stage rows the last string
 * is y = 0, so an S that opens the last row stands on cell (0, 0). A fixed step is 0.02 s, so 25
 * steps reach a 0.5 s limit. Game speed, elapsed time and the active save selections are static
 * and outlive a single controller.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Play;

public class GameControllerTests : PlayFixture
{
    /// <summary>
    /// Keeps the last texts and counts the calls, so a test can read both what the controller told
    /// the HUD and how often it did so.
    /// </summary>
    private sealed class FakeHud : IPlayUI
    {
        public string dest = "", elapsed = "";
        public int buildUi, puzzleMarks, timeScale;
        public void SetDestTimeText(string text) => dest = text;
        public void SetElapsedTimeTimeText(string text) => elapsed = text;
        public void SetBuildUI() => buildUi++;
        /// <summary>
        /// Writes the engine's Time.timeScale as well as recording the value, so a run with this
        /// HUD really changes speed and Step, which divides by that scale, sees the new speed.
        /// </summary>
        public void SetTimeScale(int t) { timeScale = t; Time.timeScale = t; }
        public void RewindPuzzleMark() => puzzleMarks++;
    }

    /// <summary>
    /// The cases sit on the borders of three shapes: bare seconds below 60, minutes and seconds
    /// below 100 minutes, then hours and minutes. 5999.9 s is cut to 99 min 59 s, while 6000 s is
    /// 100 min and so reads 1h40. From 360000 s (100 hours) the text stays at 99h+, even for values
    /// no int can hold. Negative and NaN input gives 00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00")]
    [InlineData(7f, "07")]
    [InlineData(45.9f, "45")]
    [InlineData(59f, "59")]
    [InlineData(60f, "1:00")]
    [InlineData(65f, "1:05")]
    [InlineData(125f, "2:05")]
    [InlineData(600f, "10:00")]
    [InlineData(5999.9f, "99:59")]
    [InlineData(6000f, "1h40")]
    [InlineData(359999f, "99h59")]
    [InlineData(360000f, "99h+")]
    [InlineData(3.4e38f, "99h+")]
    [InlineData(float.PositiveInfinity, "99h+")]
    [InlineData(-5f, "00")]
    [InlineData(float.NaN, "00")]
    public void Time_texts_drop_fractions_and_show_minutes_from_sixty_seconds(float seconds, string text) =>
        Assert.Equal(text, GameController.FormatTime(seconds));

    /// <summary>
    /// The limit picks the shape and the seconds only fill it: 6 s reads 06 beside a 45 s limit,
    /// 0:06 beside 100 s and 0h00 beside 6000 s. 3700 s is 61 min 40 s, which the hour shape cuts
    /// to 1h01. NaN counts as zero within the chosen shape.
    /// </summary>
    [Theory]
    [InlineData(6f, 45f, "06")]
    [InlineData(6f, 100f, "0:06")]
    [InlineData(75f, 100f, "1:15")]
    [InlineData(0f, 100f, "0:00")]
    [InlineData(6f, 6000f, "0h00")]
    [InlineData(3700f, 7200f, "1h01")]
    [InlineData(float.NaN, 100f, "0:00")]
    public void The_running_clock_reads_in_the_shape_of_the_limit_beside_it(float seconds, float limit, string text) =>
        Assert.Equal(text, StageClock.FormatLike(seconds, limit));

    [Fact]
    public void Set_up_enters_building_with_the_zombie_on_the_entrance_and_the_hud_showing_the_limit()
    {
        var hud = new FakeHud();
        var states = new List<GameController.State>();
        controller = PlayStage.Build();
        // The HUD and the handler go in before SetUp, because SetUp itself enters Build and writes
        // the time texts; attached afterwards they would miss both.
        controller.playUIController = hud;
        controller.OnStateChanged += states.Add;
        Assert.True(controller.SetUp(StageText.Build(new[] { "...X", "S..." }, successTime: 60f)));
        Assert.Equal(new[] { GameController.State.Build }, states);
        Assert.Equal(("1:00", "0:00"), (hud.dest, hud.elapsed));
        Assert.Equal(Pos(0, 0), Movement.transform.position);
        Assert.False(Movement.Moveable);
        Assert.Equal(1, Zombie.DeadEventSubscriberCount - 1); // its own handler, then the stage's
    }

    /// <summary>
    /// A refused stage must leave the controller as it was: SetUp returns false, OnStageUnavailable
    /// gives one reason, the state stays Ready and no zombie exists. A caller can therefore go by
    /// the return value without tidying up a half-built stage.
    /// </summary>
    [Fact]
    public void A_stage_that_cannot_be_built_is_reported_and_changes_nothing()
    {
        controller = PlayStage.Build();
        var reasons = new List<string>();
        controller.OnStageUnavailable += reasons.Add;
        var broken = StageText.Build(new[] { "...X" }); // no entrance
        Assert.False(controller.SetUp(broken));
        Assert.Contains("no entrance", Assert.Single(reasons));
        Assert.Equal(GameController.State.Ready, controller.CurrentState);
        Assert.Null(controller.zombie);
    }

    /// <summary>
    /// The 0.5 s limit falls on step 25 after Play, so the test looks once after 24 steps and once
    /// after the next. The step taken before Play does not count, since the clock stands still
    /// while building.
    /// </summary>
    [Fact]
    public void The_clock_closes_every_exit_once_at_the_limit_and_leaves_an_unswitched_door_open()
    {
        Load(new[] { "X.........", "S.........", "D........h" }, successTime: 0.5f);
        var exit = ObjectAt<GimmickExit>(0, 2);
        var door = ObjectAt<GimmickSecurityDoor>(0, 0);
        Step(); // the doors start (with their sound)
        controller.Play();
        sounds.Clear();
        Step(24);
        Assert.True(exit.IsOpened);
        Assert.True(controller.isExitOpend);
        Step();
        Assert.Equal(0.5f, GameController.elapsedTime);
        Assert.False(exit.IsOpened);
        Assert.True(door.IsOpened);
        Assert.False(controller.isExitOpend);
        Step(10);
        // The list was emptied after the start-up sounds, so the single door sound left is the
        // exit closing. A closing that ran again in the ten extra steps would raise the count, and
        // so would the unswitched door if it closed too.
        Assert.Equal(1, sounds.Count(s => s == ("door", true)));
    }

    /// <summary>
    /// Thirty frames before Play must leave the clock at zero. The 225 frames after it last 7.5
    /// real seconds, which at speed 4 make 30 game seconds. The frames come from host.Step with a
    /// fixed real length, because the fixture's own Step shortens a frame as the speed rises and
    /// would hide the effect.
    /// </summary>
    [Fact]
    public void The_clock_runs_only_while_the_zombie_walks_and_follows_the_game_speed()
    {
        GameController.TIME_SCALE = 4;
        Load(new[] { "S" + new string('.', 40) + "X" }, successTime: 100f);
        host.Step(30, 1f / 30f);
        Assert.Equal(0f, GameController.elapsedTime);
        controller.Play();
        Assert.Equal(4f, Time.timeScale);
        host.Step(225, 1f / 30f); // 7.5 real seconds
        Assert.Equal(30f, GameController.elapsedTime, 3);
    }

    [Fact]
    public void A_pause_holds_the_clock_and_the_zombie_and_resuming_goes_on()
    {
        GameController.TIME_SCALE = 2;
        Load(new[] { "S.....X" }, successTime: 100f);
        controller.Play();
        Step(20);
        var (t, at) = (GameController.elapsedTime, Movement.transform.position);
        controller.SetState(GameController.State.Pause);
        // Pausing sets the scale to 1, not 0, so engine time goes on and the standstill has to
        // come from the Pause state itself. Resuming must then bring back TIME_SCALE, which is 2
        // here.
        Assert.Equal(1f, Time.timeScale);
        Step(50);
        Assert.Equal((t, at), (GameController.elapsedTime, Movement.transform.position));
        controller.SetState(GameController.State.Play);
        Assert.Equal(2f, Time.timeScale);
        Step(10);
        Assert.True(GameController.elapsedTime > t);
        Assert.NotEqual(at, Movement.transform.position);
    }

    /// <summary>
    /// Measures how long the walk to the exit takes. The 1000 s limit is out of reach, so the run
    /// ends on arrival and its elapsed time is the arrival time.
    /// </summary>
    private float ArrivalTime(string[] rows)
    {
        Load(rows, successTime: 1000f);
        controller.Play();
        return RunToOutcome()!.Value.elapsedTime;
    }

    /// <summary>
    /// The first run measures the arrival and the second uses that same float, shifted, as its
    /// limit, so a shift of 0 tests exact equality. This works only because the walk is repeatable,
    /// which the check on the second elapsed time confirms. The engine and the outcome list are
    /// renewed in between, since the measuring run leaves an outcome behind.
    /// </summary>
    [Theory]
    [InlineData(0f, "ChaseAfter")] // arriving exactly at the limit fails
    [InlineData(-0.01f, "Clear")] // just after it clears
    [InlineData(0.02f, "ChaseAfter")]
    public void An_exit_clears_only_strictly_after_the_limit(float limitShift, string expected)
    {
        var rows = new[] { "S.....X" };
        var arrival = ArrivalTime(rows);
        EngineHost.Create();
        outcomes.Clear();
        Load(rows, successTime: arrival + limitShift);
        var exit = ObjectAt<GimmickExit>(6, 0);
        controller.Play();
        var outcome = RunToOutcome()!.Value;
        Assert.Equal(arrival, outcome.elapsedTime);
        Assert.Equal(expected, outcome.TypeName);
        Assert.Equal(0f, outcome.popupDelay);
        // With a shift of 0 the exit is already closed and the run still fails, so the outcome
        // hangs on the strict time comparison and not on the look of the exit.
        if (limitShift <= 0f) Assert.False(exit.IsOpened); // closed in that same step or earlier
    }

    [Fact]
    public void Arrivals_after_the_outcome_and_outside_play_are_ignored()
    {
        Load(new[] { "S..X" });
        controller.OnArrivedExit(Zombie); // building: ignored
        Assert.Empty(outcomes);
        controller.Play();
        // Minus three uses up the zombie's full health of 3, so dying becomes the outcome. The
        // four calls that follow each try to end the run in another way and must change neither
        // the outcome nor the state.
        Zombie.AddHp(-3);
        Zombie.ArmorFall();
        Zombie.TransformHulk();
        controller.OnFail(GameController.FailType.Hulk, 0f);
        controller.OnArrivedExit(Zombie);
        var outcome = Assert.Single(outcomes);
        Assert.Equal(GameController.ClearType.Die, outcome.clearType);
        Assert.Equal(GameController.State.Clear, controller.CurrentState);
        Assert.True(Movement.Moveable); // its last animation may finish
    }

    [Fact]
    public void The_outcome_popup_follows_its_delay_in_game_time()
    {
        Load(new[] { "S#X" });
        var due = new List<(float at, StageOutcome o)>();
        controller.OnOutcomePopup += (o, _) => due.Add((Time.time, o));
        var start = Time.time;
        controller.Play(); // no goal: the run fails at once
        Assert.Equal(GameController.State.Fail, controller.CurrentState);
        Assert.Equal(GameController.FailType.NoPath, Assert.Single(outcomes).failType);
        Assert.Equal(1f, Time.timeScale);
        // Eight frames of 1/30 s make 0.267 s, short of the 0.3 s delay that a NoPath failure
        // carries; two more make 0.333 s. The popup has to fall in between, and the lower bound
        // leaves a little room for float rounding.
        host.Step(8, 1f / 30f);
        Assert.Empty(due);
        host.Step(2, 1f / 30f);
        Assert.InRange(Assert.Single(due).at - start, 0.3f - 1e-4f, 0.34f);
        Assert.Equal(0f, GameController.elapsedTime); // the clock never ran
    }

    /// <summary>
    /// The die ending puts its popup 1.2 s ahead. The 200 steps after the reset last 4 s, long
    /// enough for a popup left pending to appear. The second run ends and waits 70 steps, or 1.4 s,
    /// so its own popup gets through: the reset drops the old popup without silencing later ones.
    /// </summary>
    [Fact]
    public void A_retry_before_the_popup_is_due_cancels_it()
    {
        Load(new[] { "Sfff...X" });
        var popups = 0;
        controller.OnOutcomePopup += (_, _) => popups++;
        controller.Play();
        Assert.Equal(GameController.ClearType.Die, RunToOutcome()!.Value.clearType);
        controller.ResetStage();
        Step(200); // the 1.2 s of the die clip pass while building
        Assert.Equal(0, popups);
        controller.Play();
        RunToOutcome();
        Step(70);
        Assert.Equal(1, popups);
    }

    /// <summary>
    /// The meat is one cell from the start and the exit five, so the zombie goes up to (0, 1)
    /// first. It then plans from that cell, which is why the path runs on along the upper row
    /// instead of returning to (0, 0). It arrives well inside the default 30 s limit, hence
    /// ChaseAfter.
    /// </summary>
    [Fact]
    public void A_nearer_bait_is_eaten_first_and_the_zombie_chooses_again_from_its_cell()
    {
        Load(new[] { "m.....", "S....X" });
        var meat = ObjectAt<GimmickMeat>(0, 1);
        controller.Play();
        var visited = new List<(int, int)>();
        // Records a cell only when the zombie stands exactly on its centre and the cell differs
        // from the last one recorded. Positions between cells drop out and a halt adds no repeats,
        // so the list reads as a path.
        Movement.Moved += m => { var c = CellOf(m.transform.position); if (m.transform.position == Pos(c.x, c.y) && (visited.Count == 0 || visited[^1] != c)) visited.Add(c); };
        var outcome = RunToOutcome()!.Value;
        Assert.Equal(GameController.FailType.ChaseAfter, outcome.failType);
        Assert.True(meat.IsDestroyed);
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 1) }, visited.Take(3));
        Assert.Equal((5, 1), visited[^1]); // the exit below acts within one allowance of its centre
        Assert.Contains(sounds, s => s.sound == "meatEat");
    }

    /// <summary>
    /// The near meat at (1, 2) is two cells from the start and the exit six. Seen from (1, 2), the
    /// exit at (6, 1) and the far meat at (6, 3) each lie five columns and one row away, so
    /// shifting either of them by one cell changes what this layout tests.
    /// </summary>
    [Fact]
    public void After_a_bait_the_nearest_remaining_bait_wins_and_a_bait_off_every_route_is_never_eaten()
    {
        Load(new[] { "......m", ".m.....", "S.....X", "......." }, successTime: 1000f);
        var near = ObjectAt<GimmickMeat>(1, 2);
        var far = ObjectAt<GimmickMeat>(6, 3);
        controller.Play();
        var outcome = RunToOutcome()!.Value;
        Assert.Equal(GameController.ClearType.Clear, outcome.clearType);
        Assert.True(near.IsDestroyed);
        Assert.False(far.IsDestroyed); // from (1, 2) the exit is nearer than the far meat
    }

    /// <summary>
    /// The exit is one cell above the start and the meat one cell below, so distance cannot decide
    /// and only the tie rule does.
    /// </summary>
    [Fact]
    public void An_exit_as_near_as_a_bait_wins()
    {
        Load(new[] { "X.", "S.", "m." });
        var meat = ObjectAt<GimmickMeat>(0, 0);
        controller.Play();
        RunToOutcome();
        Assert.False(meat.IsDestroyed);
    }

    /// <summary>
    /// A full row of walls parts the two strips, so the upper cells can be reached only by
    /// teleport. The jump shows in the list as (1, 0) followed by (0, 2). The 0.01 s limit has long
    /// passed on arrival, so the exit gives a clear.
    /// </summary>
    [Fact]
    public void A_teleport_pair_sends_the_zombie_across_and_both_ends_vanish()
    {
        Load(new[] { "t.....X", "#######", "S.t...X" }, successTime: 0.01f);
        var visited = new List<(int, int)>();
        Movement.Moved += m => { var c = CellOf(m.transform.position); if (m.transform.position == Pos(c.x, c.y) && (visited.Count == 0 || visited[^1] != c)) visited.Add(c); };
        controller.Play();
        var outcome = RunToOutcome()!.Value;
        // The Moved handler goes on recording during these steps, so a last cell centre reached
        // just after the outcome still gets into the list.
        Step(5);
        Assert.Equal(GameController.ClearType.Clear, outcome.clearType);
        Assert.Contains(sounds, s => s.sound == "telpo");
        // The teleport acts within one allowance of its centre, so the zombie leaves from just before it.
        Assert.Equal(new[] { (0, 0), (1, 0), (0, 2), (1, 2), (2, 2), (3, 2), (4, 2), (5, 2), (6, 2) }, visited);
        foreach (var (x, y) in new[] { (2, 0), (0, 2) })
        {
            Assert.False(Board.GetTile(x, y)!.HasObject);
            Assert.False(Board.GetTile(x, y)!.IsBlocking());
        }
    }

    [Fact]
    public void A_lone_teleport_vanishes_without_moving_the_zombie()
    {
        Load(new[] { "S.t...X" });
        controller.Play();
        // 130 steps are 2.6 s, enough to walk past x = 2. An unchanged Y with a larger X shows
        // that the zombie carried on along its row.
        Step(130);
        Assert.False(Board.GetTile(2, 0)!.HasObject);
        Assert.True(Movement.transform.position.X > Pos(2, 0).X);
        Assert.True(Movement.transform.position.Y == Pos(2, 0).Y);
    }

    /// <summary>
    /// The far end at (0, 2) is shut in by walls at (1, 2) and (0, 1) and by the board's edges. A
    /// route existed when Play was called, so the failure comes from planning again after the jump,
    /// with the same 0.3 s popup delay as a run that never had a path.
    /// </summary>
    [Fact]
    public void A_teleport_into_a_closed_pocket_fails_with_no_path()
    {
        Load(new[] { "t#....", "##....", "S.t..X" });
        controller.Play();
        var outcome = RunToOutcome()!.Value;
        Assert.Equal(GameController.FailType.NoPath, outcome.failType);
        Assert.Equal(0.3f, outcome.popupDelay, 5);
        Assert.Equal(CharacterMovement.AnimationState.Idle, Movement.CurrentState);
        Assert.False(Board.GetTile(0, 2)!.HasObject);
    }

    // stage, limit -> outcome type, door switched
    [Theory]
    [InlineData(new[] { "S.h..D" }, 0.5f, "Clear", true)] // switched, then reached after the limit
    [InlineData(new[] { "S.h..D" }, 100f, "ChaseAfter", true)] // switched, reached before the limit
    [InlineData(new[] { "S...Dh" }, 0.5f, "ChaseAfter", false)] // never switched: passing it fails
    [InlineData(new[] { "S.M..D" }, 0.5f, "Clear", true)] // a foothold carried with a meat switches it too
    public void Security_doors_need_a_foothold_before_they_can_close(string[] rows, float limit, string expected, bool switched)
    {
        // A 0.5 s limit passes at step 25, before the zombie reaches the foothold at x = 2, so the
        // door is not yet switched then. The ending depends on two things at arrival: a switched
        // door and a time past the limit. The first row has both, the second comes too early, and
        // in the third the foothold lies behind the door.
        Load(rows, successTime: limit);
        var door = Objects.FindAll<GimmickSecurityDoor>().Single();
        controller.Play();
        var outcome = RunToOutcome()!.Value;
        Assert.Equal(expected, outcome.TypeName);
        Assert.Equal(switched, door.IsOnTrigger);
        // At the limit the door was not switched yet, so it stayed open, and it never closes later.
        Assert.True(door.IsOpened);
    }

    /// <summary>
    /// The 3 s limit falls on step 150, and by then the zombie has passed the foothold two cells
    /// along, so the door may close. Looking after 149 steps and again after one more pins the
    /// closing to that step.
    /// </summary>
    [Fact]
    public void A_switched_door_closes_with_the_exits_at_the_limit()
    {
        Load(new[] { "S.h......D" }, successTime: 3f);
        var door = ObjectAt<GimmickSecurityDoor>(9, 0);
        controller.Play();
        Step(149);
        Assert.True(door.IsOnTrigger);
        Assert.True(door.IsOpened);
        Step();
        Assert.False(door.IsOpened);
        Assert.Equal(GameController.ClearType.Clear, RunToOutcome()!.Value.clearType);
    }

    [Fact]
    public void A_foothold_works_once_per_attempt_and_a_second_one_only_changes_its_own_look()
    {
        Load(new[] { "S.h.h..D" }, successTime: 100f);
        var first = ObjectAt<GimmickFoothold>(2, 0);
        var second = ObjectAt<GimmickFoothold>(4, 0);
        var door = ObjectAt<GimmickSecurityDoor>(7, 0);
        controller.Play();
        Step(150);
        Assert.True(first.IsUsed);
        Assert.False(first.GetComponent<BoxArea>()!.enabled);
        Assert.True(door.IsOnTrigger);
        Step(100);
        Assert.True(second.IsUsed);
        Assert.Equal(2, sounds.Count(s => s.sound == "foothold"));
        controller.ResetStage();
        // A reset puts new objects into the cells, so references taken before it go stale and have
        // to be looked up again through ObjectAt.
        var renewed = ObjectAt<GimmickFoothold>(2, 0);
        Assert.NotSame(first, renewed);
        Assert.False(renewed.IsUsed);
        Assert.False(ObjectAt<GimmickSecurityDoor>(7, 0).IsOnTrigger);
    }

    /// <summary>
    /// Two kinds of content are told apart here. What belongs to the stage, such as the potion and
    /// the zombie's health and position, starts afresh, while blocks the player placed stay as the
    /// same instances with their effects switched off until the next Play.
    /// </summary>
    [Fact]
    public void A_retry_renews_the_stage_objects_and_the_zombie_but_keeps_every_placed_block()
    {
        var stage = StageText.Build(new[] { "...r..", ".c....", "S....X" }, successTime: 0.1f,
            items: new[] { (BuildItem.ItemType.Wall, 2), (BuildItem.ItemType.CrackWall, 1), (BuildItem.ItemType.ThunderWall, 1), (BuildItem.ItemType.FishingRodMeat, 1) },
            grounds: new[] { "......", "......", ".....o" }.Select(r => r).ToArray());
        var hud = new FakeHud();
        controller = PlayStage.Build();
        controller.playUIController = hud;
        controller.OnOutcome += outcomes.Add;
        Assert.True(controller.SetUp(stage));
        Assert.True(Tap(BuildItem.ItemType.Wall, 4, 2).Placed);
        Assert.True(Tap(BuildItem.ItemType.CrackWall, 1, 1).Placed);
        Assert.True(Tap(BuildItem.ItemType.ThunderWall, 5, 2).Placed);
        var potion = ObjectAt<GimmickRedPotion>(3, 2);
        var thunder = ObjectAt<ThunderWall>(5, 2);
        // Counted after the three placements, so equal numbers after the retry show that kept
        // blocks are not also handed back to the builders.
        var counts = Build.builders.Select(b => b.NumberOfBuildable).ToArray();
        controller.Play();
        Assert.True(thunder.GimmicksActive);
        RunToOutcome();
        Assert.Single(outcomes);

        controller.OnFailPopupClosed(new object[] { "retry" });
        Assert.Equal(GameController.State.Build, controller.CurrentState);
        Assert.Equal(0f, GameController.elapsedTime);
        Assert.True(controller.isExitOpend);
        Assert.Null(controller.Outcome);
        // This is the total since the HUD was attached, so entering Build through SetUp must not
        // add a call to the one from the retry.
        Assert.Equal(1, hud.buildUi);
        Assert.Equal(counts, Build.builders.Select(b => b.NumberOfBuildable).ToArray());
        Assert.Equal(TileObject.TileObjectType.WallCreate, Board.GetTile(4, 2)!.GetTileObject!.type);
        Assert.Equal(TileObject.TileObjectType.WallCrack, Board.GetTile(1, 1)!.GetTileObject!.type);
        Assert.Same(thunder, ObjectAt<ThunderWall>(5, 2));
        Assert.False(thunder.GimmicksActive);
        // A potion that was used up passes at once; otherwise the cell must hold another instance.
        // ObjectAt throws when it finds none, so the destroyed case has to be tested first.
        Assert.True(potion.IsDestroyed || !ReferenceEquals(potion, ObjectAt<GimmickRedPotion>(3, 2)));
        Assert.Equal(Pos(0, 0), Movement.transform.position);
        Assert.Equal(3, Zombie.CurrentHp);
        Assert.False(Movement.Moveable);

        // The kept crack wall can still be taken back, which leaves a crack and gives the block back.
        Assert.True(Tap(BuildItem.ItemType.CrackWall, 1, 1).tookBack);
        Assert.Equal(TileObject.TileObjectType.Crack, Board.GetTile(1, 1)!.GetTileObject!.type);
        Assert.Equal(1, Build.GetBuilder(BuildItem.ItemType.CrackWall)!.NumberOfBuildable);

        // And the run plays the same again.
        controller.Play();
        Assert.Equal(outcomes[0].TypeName, RunToOutcome()!.Value.TypeName);
    }

    /// <summary>
    /// Eating swaps the rod's full look for its empty one, and the reset must undo the flag and the
    /// look together. The meat is one cell from the start, so 60 steps (1.2 s) are enough to see it
    /// eaten again without waiting for a second outcome.
    /// </summary>
    [Fact]
    public void An_eaten_fishing_rod_meat_baits_again_after_a_retry()
    {
        var stage = StageText.Build(new[] { "p.....", "S....X" }, items: new[] { (BuildItem.ItemType.FishingRodMeat, 1) },
            grounds: new[] { "o.....", "......" });
        Load(stage);
        var rod = ObjectAt<GimmickFishingRodMeat>(0, 1);
        controller.Play();
        RunToOutcome();
        Assert.True(rod.IsEaten);
        Assert.False(rod.meatLook!.activeSelf);
        Assert.True(rod.emptyLook!.activeSelf);
        controller.ResetStage();
        rod = ObjectAt<GimmickFishingRodMeat>(0, 1);
        Assert.False(rod.IsEaten);
        Assert.True(rod.meatLook!.activeSelf);
        controller.Play();
        Step(60);
        Assert.True(rod.IsEaten);
    }

    /// <summary>
    /// Five requests are collected in order and compared at the end. In pack mode the active room
    /// decides between level and stage page, in story mode the isExit flag does, and
    /// LoadSceneMainMenu asks for the page named Empty whatever was selected before.
    /// </summary>
    [Fact]
    public void Choosing_the_map_names_the_right_page()
    {
        Load(new[] { "S.X" });
        var choices = new List<MapChoice>();
        controller.OnLeaveRequested += choices.Add;
        controller.CurrentMode = GameController.Mode.Pack;
        Korvane.Pack.PackSaveController.activeRoom = 3;
        Korvane.Pack.PackSaveController.activeLevelProgressData = new Korvane.Pack.PackLevelProgressData { completedStages = { 0, 1, 2, 3 } };
        controller.ChoiceSelectMap();
        Korvane.Pack.PackSaveController.activeRoom = 2;
        controller.ChoiceSelectMap();
        controller.CurrentMode = GameController.Mode.Story;
        Korvane.Save.StorySaveController.activeRoomObjectData = new Korvane.Save.RoomObjectData { isExit = true };
        controller.ChoiceSelectMap();
        Korvane.Save.StorySaveController.activeRoomObjectData = new Korvane.Save.RoomObjectData();
        controller.ChoiceSelectMap();
        controller.LoadSceneMainMenu();
        Assert.Equal(new[] { "PackLevel", "PackStage", "StoryLevel", "StoryStage", "Empty" }, choices.Select(c => c.screenId));
        Assert.True(choices[2].resetPosition);
        Assert.All(choices, c => Assert.Equal("MainMenu", c.sceneName));
        // The selections live in statics, so they are cleared here to keep them from reaching
        // tests that run later in the same process.
        Korvane.Pack.PackSaveController.activeRoom = 0;
        Korvane.Pack.PackSaveController.activeLevelProgressData = null;
        Korvane.Save.StorySaveController.activeRoomObjectData = null;
    }
}
