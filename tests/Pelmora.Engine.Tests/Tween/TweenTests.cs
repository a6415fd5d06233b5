/*
 * Checks tweens, values moved over time along an easing curve, alone and joined into sequences.
 * Tests create UI objects under root, start a tween on them, advance the host in fixed steps and
 * compare the position, colour or scale with a value worked out by hand. Handlers append to lists,
 * which shows both how often and in what order they fire. Nothing moves between steps except
 * through calls such as Rewind and Complete, which take effect at once. Most tests set linear
 * easing, because the default out-quad would bend the expected numbers.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tests.UI;

namespace Pelmora.Engine.Tests.Tweening;

public class TweenTests : UITest
{
    /// <summary>
    /// Seconds per step; durations in the tests are multiples of it, so 0.4 s takes 8 steps.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// For example, in-out quartic at 0.25 is 8 × 0.25⁴ = 0.03125, and at 0.75 it is 1 − 8 × 0.25⁴
    /// = 0.96875. Out-quad at 0.5 is 1 − 0.5² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    public void Easings_map_progress(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// The ends need checking because a plain exponential curve misses them: half of 2⁻¹⁰ is about
    /// 0.0005, not 0. Progress outside 0 to 1 must not run past the ends either.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutExpo)]
    public void Every_easing_starts_at_0_and_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -1f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 2f), 5);
    }

    [Fact]
    public void An_anchored_position_tween_runs_its_duration_with_the_default_easing_then_completes_once()
    {
        var r = UIFactory.CreateRect("page", root);
        var completed = 0;
        var t = r.TweenAnchorPos(new Vector2(576, 0), 0.4f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutQuad, t.ease);
        Assert.Equal(Vector2.Zero, r.anchoredPosition); // starts on the next frame

        host.Step(4, Frame); // 0.2 s: half the time, three quarters of the way (out-quad)
        Assert.Equal(576 * 0.75f, r.anchoredPosition.X, 2);
        Assert.Equal(0, completed);

        host.Step(4, Frame);
        Assert.Equal(576, r.anchoredPosition.X, 3);
        Assert.Equal(1, completed);
        Assert.True(t.isKilled); // auto-killed
        // More steps after the end show that completion is not reported again.
        host.Step(4, Frame);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tweens_follow_game_time_unless_told_to_run_on_real_time()
    {
        var a = UIFactory.CreateRect("a", root);
        var b = UIFactory.CreateRect("b", root);
        a.TweenAnchorPosX(100, 1f).SetEase(Ease.Linear);
        b.TweenAnchorPosX(100, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 2f;
        // At double scale a has run 0.5 s and stands at 50, while b has run 0.25 s and stands at
        // 25. With the scale at 0, a holds and b goes on to 50.
        host.Step(5, Frame); // 0.25 s real
        Assert.Equal(50, a.anchoredPosition.X, 2);
        Assert.Equal(25, b.anchoredPosition.X, 2);
        Time.timeScale = 0f;
        host.Step(5, Frame);
        Assert.Equal(50, a.anchoredPosition.X, 2);
        Assert.Equal(50, b.anchoredPosition.X, 2);
    }

    /// <summary>The popup's show-and-hide: a colour and a scale joined, in-out quartic, kept, paused.</summary>
    private (TweenSequence seq, Image dim, UIRect panel) PopupLike()
    {
        var dim = UIFactory.CreateImage("dim", root, null, Color.Black);
        var panel = UIFactory.CreateRect("panel", root);
        var target = dim.color.WithAlpha(0.35f);
        // The hidden state is set before anything plays, because a tween begins from where its
        // target stands when it starts.
        dim.color = dim.color.WithAlpha(0);
        panel.transform.localScale = Vector2.Zero;
        var seq = Tween.Sequence();
        seq.Append(dim.TweenColor(target, 0.35f));
        // Join starts together with the tween appended before it, so the sequence lasts 0.35 s and
        // not 0.7 s.
        seq.Join(panel.transform.TweenScale(1f, 0.35f));
        // Without switching auto-kill off, the sequence would be gone after its first run and
        // could not be played backwards.
        seq.SetEase(Ease.InOutQuart).SetAutoKill(false).Pause();
        return (seq, dim, panel);
    }

    [Fact]
    public void A_kept_sequence_plays_forwards_and_backwards_from_where_it_stands_with_its_handlers()
    {
        var (seq, dim, panel) = PopupLike();
        // This local list hides the inherited log capture of the same name.
        var log = new List<string>();
        // The sequence is paused, so three frames must change nothing.
        host.Step(3, Frame);
        Assert.Equal(0f, dim.color.a);
        Assert.Equal(Vector2.Zero, panel.transform.localScale);
        Assert.Equal(0.35f, seq.duration, 4);

        seq.OnComplete(() => log.Add("shown"));
        seq.PlayForward();
        host.Step(7, Frame); // 0.35 s
        Assert.Equal(0.35f, dim.color.a, 3);
        Assert.Equal(Vector2.One, panel.transform.localScale);
        Assert.Equal(new[] { "shown" }, log);
        Assert.False(seq.isKilled);

        // Halfway back, then forwards again from there.
        seq.OnRewind(() => log.Add("hidden"));
        seq.PlayBackwards();
        host.Step(2, Frame); // 0.1 s back: at 0.25 s of 0.35
        var scaleThere = panel.transform.localScale.X;
        // At 0.25 of 0.35 s the timeline's easing gives about 0.947, and the scale tween's own
        // out-quad lifts that to about 0.997, still below 1.
        Assert.InRange(scaleThere, 0.5f, 0.999f);
        seq.PlayForward();
        host.Step(2, Frame);
        Assert.Equal(1f, panel.transform.localScale.X, 3);
        // Arriving at the end a second time reports completion again. The turn halfway never
        // reached the start, so no "hidden" appears yet.
        Assert.Equal(new[] { "shown", "shown" }, log);

        seq.PlayBackwards();
        host.Step(7, Frame);
        Assert.Equal(0f, dim.color.a, 4);
        Assert.Equal(Vector2.Zero, panel.transform.localScale);
        Assert.Equal(new[] { "shown", "shown", "hidden" }, log);
    }

    [Fact]
    public void The_whole_sequence_is_eased_in_out_quartic()
    {
        var (seq, _, panel) = PopupLike();
        seq.PlayForward();
        // One step of a quarter of the duration: the timeline eases to 0.03125, and out-quad turns
        // that into about 0.0615.
        host.Step(1, 0.35f * 0.25f);
        // Timeline eased in-out quartic, the scale tween's own out-quad on top of it.
        var timeline = Easing.Evaluate(Ease.InOutQuart, 0.25f);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, timeline), panel.transform.localScale.X, 4);
    }

    /// <summary>
    /// Code that waits for the rewind handler to finish hiding something would otherwise wait
    /// forever when there is nothing left to play.
    /// </summary>
    [Fact]
    public void Playing_towards_the_end_it_already_stands_at_still_reports_arriving()
    {
        var (seq, _, _) = PopupLike();
        var rewound = 0;
        seq.OnRewind(() => rewound++);
        seq.PlayBackwards(); // never shown: already at its start
        host.Step();
        Assert.Equal(1, rewound);
    }

    [Fact]
    public void Appended_tweens_run_one_after_another_and_each_starts_from_where_the_last_left()
    {
        var r = UIFactory.CreateRect("r", root);
        var seq = Tween.Sequence();
        var calls = new List<string>();
        seq.Append(r.TweenAnchorPosX(100, 0.2f).SetEase(Ease.Linear).OnComplete(() => calls.Add("first")));
        seq.AppendInterval(0.1f);
        seq.AppendCallback(() => calls.Add("callback"));
        seq.Append(r.TweenAnchorPosX(50, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => calls.Add("done"));
        // 0.2 + 0.1 + 0.2; the callback takes no time.
        Assert.Equal(0.5f, seq.duration, 4);

        host.Step(2, Frame);
        Assert.Equal(50, r.anchoredPosition.X, 2);
        // The callback sits at the end of the interval, exactly at 0.3 s, so it has already run
        // here.
        host.Step(4, Frame); // 0.3 s: first done, in the interval
        Assert.Equal(100, r.anchoredPosition.X, 2);
        Assert.Equal(new[] { "first", "callback" }, calls);
        host.Step(2, Frame); // halfway back to 50
        // Halfway from 100 to 50. Had the second tween taken its start when it was created, at 0,
        // this would be 25.
        Assert.Equal(75, r.anchoredPosition.X, 2);
        host.Step(2, Frame);
        Assert.Equal(50, r.anchoredPosition.X, 2);
        Assert.Equal(new[] { "first", "callback", "done" }, calls);
    }

    [Fact]
    public void A_tween_linked_to_a_destroyed_object_stops_without_completing()
    {
        var r = UIFactory.CreateRect("r", root);
        var done = false;
        var t = r.TweenAnchorPosX(100, 0.5f).OnComplete(() => done = true);
        host.Step(2, Frame);
        // Read before the object goes, so the last assertion can prove that the tween was really
        // under way.
        var x = r.anchoredPosition.X;
        r.gameObject.Destroy();
        host.Step(20, Frame);
        Assert.False(done);
        Assert.True(t.isKilled);
        Assert.Equal(0, TweenManager.activeCount);
        Assert.True(x > 0);
    }

    [Fact]
    public void Pause_play_rewind_complete_and_kill_do_what_they_say()
    {
        var r = UIFactory.CreateRect("r", root);
        var log = new List<string>();
        var t = r.TweenAnchorPosX(100, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => log.Add("complete")).OnRewind(() => log.Add("rewind")).OnKill(() => log.Add("kill"));
        host.Step(4, Frame);
        t.Pause();
        host.Step(4, Frame);
        // Four steps ran and four were paused, so 0.2 s of 1 s has passed.
        Assert.Equal(20, r.anchoredPosition.X, 2);
        t.Play();
        host.Step(2, Frame);
        Assert.Equal(30, r.anchoredPosition.X, 2);
        // Rewind jumps to the start at once and leaves the tween paused.
        t.Rewind();
        Assert.Equal(0, r.anchoredPosition.X, 3);
        Assert.False(t.isPlaying);
        t.Complete();
        Assert.Equal(100, r.anchoredPosition.X, 3);
        t.Restart();
        host.Step(2, Frame);
        Assert.Equal(10, r.anchoredPosition.X, 2);
        t.Kill();
        host.Step(2, Frame);
        Assert.Equal(10, r.anchoredPosition.X, 2);
        // Restart also goes back to the start, but it adds no second "rewind".
        Assert.Equal(new[] { "rewind", "complete", "kill" }, log);
    }

    /// <summary>
    /// With cycles of 0.2 s, 0.35 s is 1.75 cycles: Restart stands at 75 in its second run, while
    /// Yoyo has come three quarters of the way back, to 25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.3f, 50f)]   // second cycle, halfway
    [InlineData(LoopType.Yoyo, 0.3f, 50f)]      // coming back, halfway
    [InlineData(LoopType.Yoyo, 0.35f, 25f)]
    [InlineData(LoopType.Restart, 0.35f, 75f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, float at, float expected)
    {
        var r = UIFactory.CreateRect("r", root);
        var t = r.TweenAnchorPosX(100, 0.2f).SetEase(Ease.Linear).SetLoops(3, type);
        Assert.Equal(0.6f, t.totalDuration, 4);
        // Rounded because the float division can fall just under a whole number, and a bare cast
        // would then lose a step.
        host.Step((int)MathF.Round(at / Frame), Frame);
        Assert.Equal(expected, r.anchoredPosition.X, 2);
    }

    [Fact]
    public void A_delay_holds_the_start()
    {
        var r = UIFactory.CreateRect("r", root);
        r.TweenAnchorPosX(100, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f);
        host.Step(2, Frame);
        Assert.Equal(0, r.anchoredPosition.X, 3);
        // Two steps used up the delay of 0.1 s; these two cover half of the 0.2 s run.
        host.Step(2, Frame);
        Assert.Equal(50, r.anchoredPosition.X, 2);
    }

    [Fact]
    public void Colour_alpha_and_group_tweens_change_what_they_say()
    {
        var img = UIFactory.CreateImage("i", root, null, Color.White);
        var group = img.gameObject.AddComponent<CanvasGroup>();
        img.TweenColor(Color.Black, 0.1f).SetEase(Ease.Linear);
        group.TweenAlpha(0.5f, 0.1f).SetEase(Ease.Linear);
        host.Step(1, Frame);
        Assert.Equal(0.5f, img.color.r, 3);
        Assert.Equal(0.75f, group.alpha, 3);
        // Finishes the colour tween first, so it cannot overwrite the alpha changed next.
        host.Step(1, Frame);
        img.TweenAlpha(0, 0.1f).SetEase(Ease.Linear);
        host.Step(2, Frame);
        // An alpha tween leaves red, green and blue as they were.
        Assert.Equal(Color.Black.WithAlpha(0), img.color);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_controlled_through_it()
    {
        var r = UIFactory.CreateRect("r", root);
        var inner = r.TweenAnchorPosX(100, 0.2f);
        var seq = Tween.Sequence().Append(inner).SetAutoKill(false);
        // The pause is refused with a warning, and the position still reaches 100 below.
        inner.Pause();
        Assert.True(log.Contains(LogLevel.Warning, "controlled through its sequence"));
        seq.Append(inner); // twice: refused
        // A second entry of the same tween would have two places on the timeline driving it, so
        // the count stays at 1.
        Assert.Equal(1, seq.count);
        host.Step(6, Frame);
        Assert.Equal(100, r.anchoredPosition.X, 3);
        // Started: no more additions.
        seq.Append(r.TweenAnchorPosX(0, 0.1f));
        Assert.True(log.Contains(LogLevel.Warning, "has started"));
    }
}
