/*
 * Drives a FrameAnimator and checks which clip is current and which image the SpriteRenderer on
 * the same object shows. Make builds the scene with its three clips, starts Idle and hands back
 * the list that the frame callbacks write to. Time moves through Advance or, in the looping test,
 * through the host's steps, which also bring Time.timeScale into play.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Stage;

public class FrameAnimatorTests : GameTestBase
{
    private static ImageAsset Img(string n) => ImageAsset.StandIn(n);

    private (FrameAnimator a, SpriteRenderer r, List<string> calls) Make()
    {
        var o = new SceneObject("Animated");
        var r = o.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<FrameAnimator>();
        var calls = new List<string>();
        a.AddClip(new FrameClip("Idle", new[] { Img("idle") }, 1f));
        a.AddClip(new FrameClip("Go", new[] { Img("g1"), Img("g2"), Img("g3") }, 0.1f, next: "Idle").On(2, () => calls.Add("g3")));
        a.AddClip(new FrameClip("Spin", new[] { Img("s1"), Img("s2") }, 0.1f, loop: true).On(0, () => calls.Add("s1")));
        a.AddTransition("Idle", "go", "Go");
        a.AddTransition(null, "spin", "Spin");
        a.Play("Idle");
        return (a, r, calls);
    }

    [Fact]
    public void A_trigger_waits_for_the_next_update_and_a_clip_hands_over_to_the_next()
    {
        var (a, r, calls) = Make();
        a.SetTrigger("go");
        Assert.Equal("Idle", a.state);
        a.Advance(0.01f);
        Assert.Equal("Go", a.state);
        Assert.Equal("g1", r.sprite!.Path);
        a.Advance(0.2f);
        Assert.Equal("g3", r.sprite!.Path);
        Assert.Equal(new[] { "g3" }, calls);
        // Go lasts three frames of 0.1 s; once they are over, its next clip, Idle, takes over.
        a.Advance(0.1f);
        Assert.Equal("Idle", a.state);
        Assert.Equal(0.3f, a.GetClipLength("Go"), 4);
    }

    [Fact]
    public void A_trigger_with_no_way_out_of_the_current_clip_stays_latched()
    {
        var (a, _, _) = Make();
        a.Play("Go");
        a.SetTrigger("go");
        a.Advance(0.05f);
        Assert.Equal("Go", a.state);
        // 0.05 + 0.3 runs past Go's 0.3 s, so this one call ends Go, enters Idle and starts Go
        // again.
        a.Advance(0.3f); // back to Idle, where the latched trigger is taken
        Assert.Equal("Go", a.state);
    }

    [Fact]
    public void Looping_clips_call_their_frames_each_round_and_follow_game_time()
    {
        var (a, r, calls) = Make();
        a.SetTrigger("spin");
        host.Step(1, 0.02f);
        Assert.Equal("Spin", a.state);
        host.StepSeconds(0.45f);
        // A round of Spin takes 0.2 s, so within about 0.45 s frame 0 comes up at 0, 0.2 and 0.4:
        // three calls.
        Assert.Equal(3, calls.Count);
        Time.timeScale = 0f;
        var before = r.sprite;
        host.Step(10);
        Assert.Same(before, r.sprite);
    }

    [Fact]
    public void A_clip_without_frames_shows_nothing()
    {
        var (a, r, _) = Make();
        a.AddClip(new FrameClip("Off", Array.Empty<ImageAsset>(), 1f));
        a.Play("Off");
        Assert.Null(r.sprite);
        // An unknown name is logged and otherwise ignored: the clip that was playing stays
        // current.
        a.Play("Missing");
        Assert.True(log.Contains(LogLevel.Warning, "Missing"));
        Assert.Equal("Off", a.state);
    }
}
