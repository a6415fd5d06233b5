/*
 * Checks the pieces the stage controller is built from: StageClock counts fixed steps,
 * StageOutcomeRules judges an arrival and holds the first ending, and OutcomePopupResults turns a
 * popup's answer into a choice. These are driven directly, without a stage. The delayed popups and
 * the editor's handlers need a loaded board, which Load or LoadEditor supplies. The clock's time
 * is static, so clock tests call Restart before they count.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Play;

/// <summary>The stage controller's parts on their own: clock, outcome rules, popup answers, the editor's handlers.</summary>
public class StageControllerPartsTests : PlayFixture
{
    /// <summary>
    /// Keeps each elapsed text in order instead of only the latest, so a clock that sent the same
    /// second twice would be caught.
    /// </summary>
    private sealed class ClockHud : IPlayUI
    {
        public readonly List<string> shown = new();
        public string dest = "";
        public void SetDestTimeText(string text) => dest = text;
        public void SetElapsedTimeTimeText(string text) => shown.Add(text);
        public void SetBuildUI() { }
        public void SetTimeScale(int timeScale) { }
        public void RewindPuzzleMark() { }
    }

    // limit -> fixed steps until the clock reports it reached (whole steps land on the limit exactly)
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(1f, 50)]
    [InlineData(30f, 1500)]
    [InlineData(45f, 2250)]
    [InlineData(100f, 5000)]
    public void The_limit_is_reached_on_the_step_that_lands_on_it(float limit, int steps)
    {
        // The clock asks for its HUD and its limit through functions; a null HUD is accepted, so
        // time can be counted with no screen.
        var clock = new StageClock(() => null, () => limit);
        clock.Restart();
        for (var i = 1; i < steps; i++) Assert.False(clock.Tick(), $"reached after {i} of {steps} steps");
        Assert.True(clock.Tick());
        // The comparison is exact. Summing 0.02 as a float over 5000 steps would drift away from
        // 100, so the clock has to land on the limit without such an error.
        Assert.Equal(limit, StageClock.Elapsed);
        Assert.Equal(StageOutcomeRules.Arrival.ChaseAfter, StageOutcomeRules.AtExit(StageClock.Elapsed, limit));
        // Landing on the limit still counts as too early. One more step, for example from 30 to
        // 30.02, turns the same arrival into a clear.
        clock.Tick();
        Assert.Equal(StageOutcomeRules.Arrival.Clear, StageOutcomeRules.AtExit(StageClock.Elapsed, limit));
    }

    [Fact]
    public void The_end_of_route_correction_takes_time_back_and_the_clock_goes_on_from_there()
    {
        var clock = new StageClock(() => null, () => 1f);
        clock.Restart();
        for (var i = 0; i < 50; i++) clock.Tick();
        Assert.Equal(1f, StageClock.Elapsed);
        // 50 steps make 1 s, and giving back 0.015 leaves 0.985. The next step of 0.02 ends at
        // 1.005, past the limit of 1, so Tick reports it reached again.
        StageClock.GiveBackUnusedStep(0.015f);
        Assert.Equal(0.985f, StageClock.Elapsed, 6);
        Assert.True(clock.Tick());
        Assert.Equal(1.005f, StageClock.Elapsed, 5);
        Assert.Equal(StageClock.Elapsed, GameController.elapsedTime); // what the missions read
        clock.Restart();
        Assert.Equal(0f, GameController.elapsedTime);
    }

    [Fact]
    public void The_hud_is_told_the_limit_at_a_restart_and_the_clock_once_a_whole_second()
    {
        var hud = new ClockHud();
        var clock = new StageClock(() => hud, () => 125f);
        clock.Restart();
        Assert.Equal("2:05", hud.dest);
        Assert.Equal(new[] { "0:00" }, hud.shown);
        // The time stands at 2.5 s afterwards, and the last text is still 0:02 because the seconds
        // are cut off, not rounded.
        for (var i = 0; i < 125; i++) clock.Tick(); // 2.5 s
        Assert.Equal(new[] { "0:00", "0:01", "0:02" }, hud.shown);
    }

    // elapsed, limit, door switched -> what the arrival decides
    [Theory]
    [InlineData(30f, 30f, true, StageOutcomeRules.Arrival.ChaseAfter)]
    [InlineData(29.98f, 30f, true, StageOutcomeRules.Arrival.ChaseAfter)]
    [InlineData(30.02f, 30f, true, StageOutcomeRules.Arrival.Clear)]
    [InlineData(0f, 0f, true, StageOutcomeRules.Arrival.ChaseAfter)]
    [InlineData(31f, 30f, false, StageOutcomeRules.Arrival.OpenDoor)]
    [InlineData(1f, 30f, false, StageOutcomeRules.Arrival.OpenDoor)]
    public void An_arrival_clears_only_strictly_after_the_limit_and_never_at_an_open_door(float elapsed, float limit, bool switched, StageOutcomeRules.Arrival expected) =>
        Assert.Equal(expected, StageOutcomeRules.AtExit(elapsed, limit, switched));

    [Fact]
    public void A_run_ends_once_until_the_rules_are_reset()
    {
        var rules = new StageOutcomeRules();
        var clear = new StageOutcome(GameController.State.Clear, GameController.ClearType.Clear, default, 31f, 0f, 3);
        // Differs from the first ending in type, time and the values after it, so comparing
        // Outcome with the first shows that nothing of the refused one was taken over.
        var late = new StageOutcome(GameController.State.Clear, GameController.ClearType.Die, default, 32f, 1f, 0);
        Assert.True(rules.TryDecide(clear));
        Assert.False(rules.TryDecide(late));
        Assert.Equal(clear, rules.Outcome);
        Assert.True(log.Has(LogLevel.Info, "The run has already ended (Clear); a later ending was ignored."));
        rules.Reset();
        Assert.Null(rules.Outcome);
        Assert.True(rules.TryDecide(late));
    }

    /// <summary>
    /// A missing, empty or non-text answer gives None, and parameters after the first are ignored.
    /// Letter case counts: selectMap is a choice, SelectMap is not.
    /// </summary>
    public static TheoryData<object[]?, OutcomePopupResults.Choice> Answers => new()
    {
        { null, OutcomePopupResults.Choice.None },
        { Array.Empty<object>(), OutcomePopupResults.Choice.None },
        { new object[] { "retry" }, OutcomePopupResults.Choice.Retry },
        { new object[] { "selectMap", "extra" }, OutcomePopupResults.Choice.SelectMap },
        { new object[] { "SelectMap" }, OutcomePopupResults.Choice.None },
        { new object[] { 3 }, OutcomePopupResults.Choice.None },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_popup_answer_is_read_from_its_first_parameter(object[]? param, OutcomePopupResults.Choice expected) =>
        Assert.Equal(expected, OutcomePopupResults.Read(param));

    [Fact]
    public void Only_the_last_popup_asked_for_is_due_and_a_cancelled_one_never_is()
    {
        Load(new[] { "S.X" });
        var due = new List<string>();
        // The first request has the longer delay, so it would still be waiting when the second
        // comes due if the second did not replace it.
        controller.Popups.ShowAfter(0.2f, PopupMgr.PopupId.StageFail, _ => { }, 0, () => due.Add("first"));
        controller.Popups.ShowAfter(0.1f, PopupMgr.PopupId.StageFail, _ => { }, 0, () => due.Add("second"));
        // 12 frames of 1/30 s are 0.4 s, longer than both delays, so a request that was still
        // alive would have shown itself by now.
        host.Step(12, 1f / 30f);
        Assert.Equal(new[] { "second" }, due);
        controller.Popups.ShowAfter(0.1f, PopupMgr.PopupId.StageFail, _ => { }, 0, () => due.Add("third"));
        controller.Popups.Cancel();
        host.Step(12, 1f / 30f);
        Assert.Equal(new[] { "second" }, due);
    }

    /// <summary>
    /// Builds an editor controller over a text board. It gets a reloadStage that does nothing
    /// before SetUp runs, and it also becomes the fixture's controller, so code that goes through
    /// that field meets the editor.
    /// </summary>
    private GameControllerForEditor LoadEditor(string[] rows, float successTime = 30f)
    {
        var editor = PlayStage.Build<GameControllerForEditor>();
        editor.reloadStage = () => { };
        Assert.True(editor.SetUp(StageText.Build(rows, successTime)));
        controller = editor;
        return editor;
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("selectMap")]
    public void The_editors_fail_answer_goes_back_to_building_however_it_is_reached(string choice)
    {
        GameController editor = LoadEditor(new[] { "S...X" });
        // Collects requests to leave the stage. Even selectMap must add none here, because the
        // editor answers both choices by returning to building.
        var leaves = new List<MapChoice>();
        editor.OnLeaveRequested += leaves.Add;
        editor.Play();
        editor.OnFail(GameController.FailType.ChaseAfter, 5f);
        editor.OnFailPopupClosed(new object[] { choice }); // through the base class, as a popup holds it
        Assert.Equal(GameController.State.Build, editor.CurrentState);
        Assert.Empty(leaves);
    }

    [Fact]
    public void An_editor_retry_before_its_popup_is_due_keeps_the_next_run_going()
    {
        // The exit is ten cells from the entrance, far enough that the second run is still walking
        // when its state is checked after 60 steps.
        var editor = LoadEditor(new[] { "S.........X" });
        editor.Play();
        editor.OnFail(GameController.FailType.ChaseAfter, 0.5f);
        // Has to drop the popup still waiting from the first run; otherwise its late arrival would
        // throw the second run back to building.
        editor.ResetStage();
        editor.Play();
        Step(60); // past the old popup's delay, which without a popup manager would reset the stage
        Assert.Equal(GameController.State.Play, editor.CurrentState);
    }
}
