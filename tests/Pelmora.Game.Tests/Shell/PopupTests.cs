/*
 * Pins down how the popup manager opens, stacks and closes popups, using simple test popups in
 * place of the game's own. Each test starts from a manager with two animated popups and one
 * without animation, calls Show, Hide or CloseTopPopup, and steps the host to let animations run.
 * A popup stays in the open stack until its closing animation ends, and only then does its handler
 * get the exit array. Refused calls are recognised by their log lines, together with the unchanged
 * state of what was open.
 */
using System.Numerics;
using Pelmora.Engine;
using static PopupMgr.PopupId;

namespace Pelmora.Game.Tests.Shell;

public class PopupTests : ShellTest
{
    /// <summary>
    /// Seconds an opening or closing animation takes; tests stop at a fraction of it to look at a
    /// popup halfway.
    /// </summary>
    private const float Anim = 0.35f;

    private readonly PopupMgr mgr;
    private readonly TestPopup clear;
    private readonly TestPopup fail;

    public PopupTests()
    {
        // The flag says whether the popup gets an animation sequence. Setting has none.
        mgr = CreatePopupMgr((StageClear, true), (StageFail, true), (Setting, false));
        clear = Registered(mgr, StageClear);
        fail = Registered(mgr, StageFail);
    }

    /// <summary>
    /// Adds two frames of slack, so an animation that ends a frame late is still over when the test
    /// looks.
    /// </summary>
    private void StepPast(float seconds) => host.StepSeconds(seconds + 2 * host.DefaultDelta);

    [Fact]
    public void Registered_popups_start_hidden_without_handlers()
    {
        Assert.Equal(new[] { StageClear, StageFail, Setting }, mgr.popups.Select(p => p.id));
        Assert.All(mgr.popups, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(mgr.popups, p => Assert.Null(p.closedCallback));
        Assert.Equal(0, mgr.GetOpenPopupCount());
        Assert.Null(mgr.GetPopupById(Hint));
    }

    [Fact]
    public void Showing_an_open_popup_again_warns_keeps_the_first_handler_and_does_not_enter_again()
    {
        var calls = new List<string>();
        mgr.Show(StageClear, true, _ => calls.Add("first"), new object[] { 1 });
        mgr.Show(StageClear, true, _ => calls.Add("second"), new object[] { 2 });

        Assert.Equal(1, clear.enterCount);
        Assert.Equal(new object[] { 1 }, clear.lastEnterParams);
        Assert.True(log.Has(LogLevel.Warning, "이미 보여지고있는 팝업 StageClear"));
        // Hidden without animation, so the handler runs within this call and no step is needed
        // before the check.
        mgr.Hide(StageClear, false, null);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void The_animation_grows_the_panel_and_dims_the_background_in_the_set_time()
    {
        mgr.Show(StageClear, true, null, Array.Empty<object>());
        Assert.Equal(Vector2.Zero, clear.container.transform.localScale);
        Assert.Equal(0f, clear.background.color.a);

        host.StepSeconds(Anim / 2);
        var midScale = clear.container.transform.localScale.X;
        Assert.InRange(midScale, 0.05f, 0.95f);
        // Full dimming is 0.35, a strength that merely shares its number with the animation time;
        // the ceiling of 0.34 therefore means not yet fully dimmed.
        Assert.InRange(clear.background.color.a, 0.01f, 0.34f);

        StepPast(Anim / 2);
        Assert.Equal(Vector2.One, clear.container.transform.localScale);
        Assert.Equal(0.35f, clear.background.color.a, 3);
    }

    [Fact]
    public void Shown_without_animation_a_popup_with_a_sequence_keeps_its_starting_look()
    {
        mgr.Show(StageClear, false, null, Array.Empty<object>());
        StepPast(Anim);
        // Only the opening animation grows the container from zero. Skipping it leaves the popup
        // open in the manager's eyes but with its panel at no size.
        Assert.Equal(Vector2.Zero, clear.container.transform.localScale);
        Assert.True(mgr.IsShowing(StageClear));
    }

    [Fact]
    public void While_it_closes_a_popup_is_still_open_and_cannot_be_shown_again_until_it_has_gone()
    {
        mgr.Show(StageClear, true, null, Array.Empty<object>());
        StepPast(Anim);
        mgr.Hide(StageClear, true, null);
        host.StepSeconds(Anim / 2);
        Assert.True(mgr.IsShowing(StageClear));
        Assert.Equal(1, mgr.GetOpenPopupCount());
        Assert.True(clear.gameObject.activeSelf);

        // Asked halfway through closing, so it is refused like a second Show of an open popup: the
        // enter count stays 1 and reaches 2 only with the Show after the closing has ended.
        mgr.Show(StageClear, true, null, Array.Empty<object>());
        Assert.True(log.Has(LogLevel.Warning, "이미 보여지고있는 팝업 StageClear"));
        Assert.Equal(1, clear.enterCount);

        StepPast(Anim / 2);
        Assert.False(mgr.IsShowing(StageClear));
        Assert.False(clear.gameObject.activeSelf);
        mgr.Show(StageClear, true, null, Array.Empty<object>());
        Assert.Equal(2, clear.enterCount);
    }

    /// <summary>
    /// Covers an empty array, one word, a word with a value, and null, because the manager must
    /// pass the array on without copying it or replacing null.
    /// </summary>
    public static IEnumerable<object?[]> ExitArrays() => new[]
    {
        new object?[] { Array.Empty<object>() },
        new object?[] { new object[] { "retry" } },
        new object?[] { new object[] { "selectMap", 3 } },
        new object?[] { null },
    };

    [Theory]
    [MemberData(nameof(ExitArrays))]
    public void The_handler_receives_exactly_the_array_given_to_Hide_once(object[]? exit)
    {
        var got = new List<object[]?>();
        mgr.Show(StageFail, true, d => got.Add(d), Array.Empty<object>());
        StepPast(Anim);
        mgr.Hide(StageFail, true, exit);
        // Hide only starts the closing animation here; the handler must wait for its end.
        Assert.Empty(got);
        StepPast(Anim);
        Assert.Single(got);
        Assert.Same(exit, got[0]);
        // The handler is dropped after its one call, so a later showing cannot reach it.
        Assert.Null(fail.closedCallback);
    }

    [Fact]
    public void Closing_through_the_base_Close_hands_null_and_a_popup_shown_without_a_handler_closes_silently()
    {
        // Starts as a real array, so that null afterwards proves the handler ran and was given
        // null.
        object[]? got = new object[] { "untouched" };
        mgr.Show(StageFail, false, d => got = d, Array.Empty<object>());
        mgr.CloseTopPopup();
        StepPast(Anim);
        Assert.Null(got);

        mgr.Show(StageFail, false, null, Array.Empty<object>());
        mgr.Hide(StageFail, false, new object[] { "close" });
        Assert.False(mgr.IsShowing(StageFail));
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Hiding_a_popup_that_is_not_open_warns_and_calls_no_handler()
    {
        var called = false;
        mgr.Show(StageClear, false, _ => called = true, Array.Empty<object>());
        // StageFail is registered but not open. The request must not fall through to StageClear,
        // which is, nor call its handler.
        mgr.Hide(StageFail, true, new object[] { "close" });
        Assert.True(log.Has(LogLevel.Warning, "보여지고 있지 않은 팝업 StageFail"));
        Assert.False(called);
        Assert.True(mgr.IsShowing(StageClear));
    }

    [Fact]
    public void Opening_an_unregistered_id_logs_and_leaves_the_open_popup_and_its_handler_alone()
    {
        var calls = new List<object[]?>();
        mgr.Show(StageClear, true, d => calls.Add(d), Array.Empty<object>());
        StepPast(Anim);
        // Hint has no popup in this manager, so the lookup fails before the stack is touched; the
        // handler passed here would add a second entry and break the Single check below.
        mgr.Show(Hint, true, _ => calls.Add(new object[] { "wrong" }), Array.Empty<object>());

        Assert.True(log.Has(LogLevel.Error, "Can't find the state named Hint"));
        Assert.Equal(1, mgr.GetOpenPopupCount());
        Assert.Equal(Vector2.One, clear.container.transform.localScale);
        mgr.Hide(StageClear, false, new object[] { "retry" });
        Assert.Equal("retry", Popup.ResultOf(Assert.Single(calls)));
    }

    [Fact]
    public void The_top_popup_closes_on_CloseTopPopup_and_a_second_ask_during_its_animation_asks_it_again()
    {
        mgr.Show(StageClear, false, null, Array.Empty<object>());
        mgr.Show(StageFail, true, null, Array.Empty<object>());
        StepPast(Anim);

        Assert.True(mgr.CloseTopPopup());
        host.StepSeconds(Anim / 3);
        // A closing popup remains on top, so the second ask goes to it again and does not pass on
        // to StageClear beneath. That is why the count is still 2 and StageClear survives.
        Assert.True(mgr.CloseTopPopup()); // the same popup, still closing
        Assert.Equal(2, mgr.GetOpenPopupCount());
        StepPast(Anim);
        Assert.False(mgr.IsShowing(StageFail));
        Assert.True(mgr.IsShowing(StageClear));

        Assert.True(mgr.CloseTopPopup());
        StepPast(Anim);
        Assert.Equal(0, mgr.GetOpenPopupCount());
        // With nothing open there is nothing to ask, and the result is false.
        Assert.False(mgr.CloseTopPopup());
    }

    [Fact]
    public void A_handler_that_opens_another_popup_leaves_the_new_one_open()
    {
        // The handler opens StageFail while StageClear is on its way out. The manager must remove
        // StageClear itself and not whatever is on top, or the new popup would be closed instead.
        mgr.Show(StageClear, true, _ => mgr.Show(StageFail, true, null, Array.Empty<object>()), Array.Empty<object>());
        StepPast(Anim);
        mgr.Hide(StageClear, true, new object[] { "retry" });
        StepPast(Anim);
        Assert.False(mgr.IsShowing(StageClear));
        Assert.True(mgr.IsShowing(StageFail));
        Assert.Same(fail, mgr.popupMachine!.Owner);
    }

    [Fact]
    public void A_button_in_the_popup_closes_it_with_its_result_word()
    {
        object[]? got = null;
        mgr.Show(StageClear, true, d => got = d, Array.Empty<object>());
        StepPast(Anim);
        TapOn(clear.yesButton);
        StepPast(Anim);
        Assert.Equal("yes", Popup.ResultOf(got));
    }

    [Fact]
    public void A_tap_beside_an_open_popup_lands_on_its_dimming_background_not_underneath()
    {
        var under = UIFactory.CreateCanvas("Scene");
        var tapped = false;
        var b = UIFactory.CreateButton("Under", under.transform, new Vector2(576, 1024));
        b.onClick.AddListener(() => tapped = true);
        mgr.Show(StageClear, false, null, Array.Empty<object>());
        // The point lies on the big button but beside the popup's panel, so only the background
        // can stop the tap. The same tap after hiding proves that the button could be reached
        // there.
        host.Tap(new Vector2(20, 20));
        Assert.False(tapped);
        mgr.Hide(StageClear, false, null);
        host.Tap(new Vector2(20, 20));
        Assert.True(tapped);
    }

    [Fact]
    public void ShowNewPopup_takes_a_lent_popup_under_the_manager_above_every_registered_one()
    {
        var elsewhere = UIFactory.CreateCanvas("Play UI");
        var lent = TestPopup.Create(elsewhere.transform, Hint, animated: false);
        lent.gameObject.SetActive(false);
        // Another popup is opened first, so that the lent one has something to be placed above.
        mgr.Show(StageFail, false, null, Array.Empty<object>());

        object[]? got = null;
        mgr.ShowNewPopup(lent, false, d => got = d, new object[] { "x" });

        Assert.Same(mgr.transform, lent.transform.parent);
        Assert.Equal(mgr.transform.childCount - 1, lent.transform.GetSiblingIndex());
        Assert.Equal(new object[] { "x" }, lent.lastEnterParams);
        Assert.Equal(2, mgr.GetOpenPopupCount());
        // Drawn and hit above the registered popup that was open first.
        Assert.Same(lent.yesButton.gameObject, EventSystem.RaycastUI(CenterOf(lent.yesButton)));

        // A refused second showing must not replace the handler: the first one still gets "yes"
        // from the tap below.
        mgr.ShowNewPopup(lent, false, null, Array.Empty<object>());
        Assert.True(log.Has(LogLevel.Warning, "이미 보여지고있는 팝업 Hint"));
        TapOn(lent.yesButton);
        Assert.Equal("yes", Popup.ResultOf(got));
        // The lent popup has no animation, so the tap closes it at once. It was never registered,
        // so its id finds nothing once it has closed.
        Assert.False(mgr.IsShowing(Hint));
        Assert.Null(mgr.GetPopupById(Hint));
    }

    [Fact]
    public void Two_popups_under_one_id_keep_the_first_and_a_second_manager_destroys_itself()
    {
        var again = CreatePopupMgr((StageClear, false));
        Assert.True(again.IsDestroyed);
        Assert.Same(mgr, PopupMgr.Instance);

        // The first manager has to be gone at once, or the next one would destroy itself as the
        // one above did.
        mgr.gameObject.DestroyNow();
        var doubled = CreatePopupMgr((StageClear, false), (StageClear, false));
        Assert.True(log.Has(LogLevel.Error, "Two popups are registered as StageClear; 'StageClear' was left out."));
        Assert.Single(doubled.popups);
        doubled.Show(StageClear, false, null, Array.Empty<object>());
        Assert.Equal(1, doubled.GetOpenPopupCount());
    }
}
