/*
 * Checks the Animator by building controllers and clips in code, stepping time by hand and reading
 * back state, sprite, transform and events. Most tests share the Zombie controller, put on an
 * object by Make; the others build small controllers of their own for events, tracks and error
 * reports. The inherited host moves the time and the inherited log collects the warnings.
 * Parameters set by a test act at the next step, while Play and Rebind are expected to take effect
 * at once.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>Receives the jump clip's end event by method name, as the zombie's animated child does.</summary>
    private sealed class JumpEndRelay : Component
    {
        public int calls;
        /// <summary>
        /// Called by the name given to AddEndEvent in Zombie, so the two have to be renamed
        /// together.
        /// </summary>
        private void OnJumpEnd() => calls++;
    }

    /// <summary>
    /// The index is the value of "State" that selects the entry, so the order matters: 0 is Idle, 4
    /// Jump, 6 Hulk.
    /// </summary>
    private static readonly string[] States = { "Idle", "Move", "Shock", "Fall", "Jump", "Die", "Hulk" };

    /// <summary>
    /// Clip lengths in seconds, index for index with States.
    /// </summary>
    private static readonly float[] Lengths = { 1.0f, 0.6f, 0.5f, 2.0f, 0.8f, 1.5f, 1.2f };

    /// <summary>A zombie-like controller: "State" picks the clip, the "Jump" trigger jumps, the jump returns to walking.</summary>
    private static AnimatorController Zombie(string prefix = "")
    {
        var c = new AnimatorController("zombie");
        c.AddInt("State").AddTrigger("Jump");
        for (var i = 0; i < States.Length; i++)
        {
            var loop = States[i] is "Idle" or "Move" or "Shock";
            var frames = new[] { ImageAsset.StandIn($"{States[i]}_0"), ImageAsset.StandIn($"{States[i]}_1") };
            // Two frames at 2 / length frames per second last exactly the wanted length: Jump gets
            // 2 / 0.8 = 2.5 frames per second and so 0.8 s. The prefix goes on the clip's name
            // only; the state keeps the plain one.
            var clip = AnimationClip.Frames(prefix + States[i], frames, 2f / Lengths[i], loop);
            if (States[i] == "Jump") clip.AddEndEvent("OnJumpEnd");
            c.AddState(States[i], clip);
        }
        // Jump gets no rule on "State". Otherwise a "State" left at 4 would start the jump again
        // as soon as it had ended.
        for (var i = 0; i < States.Length; i++)
            if (States[i] != "Jump") c.AddAnyStateTransition(States[i]).WhenInt("State", i);
        c.AddAnyStateTransition("Jump").WhenTrigger("Jump");
        // Exit time counts in clip lengths, so 1 means after one full pass.
        c.AddTransition("Jump", "Move").AfterExitTime(1f);
        return c;
    }

    private (Animator anim, SpriteRenderer sprite, JumpEndRelay relay) Make(AnimatorController c)
    {
        var o = new SceneObject("body");
        var sprite = o.AddComponent<SpriteRenderer>();
        var relay = o.AddComponent<JumpEndRelay>();
        var anim = o.AddComponent<Animator>();
        // Setting the controller is enough to enter the default state: the first test reads Idle
        // and its first frame before any step.
        anim.controller = c;
        return (anim, sprite, relay);
    }

    [Fact]
    public void The_default_state_plays_its_frames_on_the_sprite_in_time()
    {
        var (anim, sprite, _) = Make(Zombie());
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal("Idle_0", sprite.sprite!.Path);
        host.Step(6, 0.1f); // 0.6 s of a 1 s loop of two frames
        Assert.Equal("Idle_1", sprite.sprite!.Path);
        host.Step(5, 0.1f); // 1.1 s: round again
        Assert.Equal("Idle_0", sprite.sprite!.Path);
    }

    [Theory]
    [InlineData(1, "Move")]
    [InlineData(2, "Shock")]
    [InlineData(3, "Fall")]
    [InlineData(5, "Die")]
    [InlineData(6, "Hulk")]
    [InlineData(0, "Idle")]
    public void The_State_parameter_chooses_the_clip_named_after_the_state(int code, string state)
    {
        var (anim, sprite, _) = Make(Zombie());
        // Leaves Idle first, so that the case with code 0 tests a real change back and not just
        // the default state.
        anim.SetInteger("State", 1);
        host.Step();
        anim.SetInteger("State", code);
        host.Step();
        Assert.Equal(state, anim.currentStateName);
        Assert.Equal(state, anim.currentClip!.name);
        Assert.StartsWith(state + "_", sprite.sprite!.Path);
    }

    [Fact]
    public void The_jump_trigger_jumps_once_and_the_clip_end_event_and_exit_bring_back_the_walk()
    {
        var (anim, _, relay) = Make(Zombie());
        anim.SetInteger("State", 1);
        host.Step();
        // Code 4 has no rule of its own, so only the trigger set next can start the jump.
        anim.SetInteger("State", 4);
        anim.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Jump", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("Jump")); // used up
        // The jump lasts 0.8 s: after this 0.6 s it is still going, and the 0.3 s further down
        // carries it past its end.
        host.StepSeconds(0.6f);
        Assert.Equal(0, relay.calls);
        host.StepSeconds(0.3f);
        Assert.Equal(1, relay.calls);
        // "State" still holds the jump code; the exit rule walks on and the jump does not repeat.
        Assert.Equal("Move", anim.currentStateName);
        Assert.Equal(4, anim.GetInteger("State"));
        // Long enough for two more jumps, if the used trigger or the remaining code 4 could start
        // one.
        host.StepSeconds(2f);
        Assert.Equal(1, relay.calls);
        Assert.Equal("Move", anim.currentStateName);
    }

    [Theory]
    [InlineData("", "Die", 1.5f)]
    [InlineData("", "Jump", 0.8f)]
    [InlineData("FatZombie_", "FatZombie_Hulk", 1.2f)]
    [InlineData("FatZombie_", "Hulk", 0f)]          // the fat zombie's clips are prefixed
    [InlineData("", "Nothing", 0f)]
    public void Clip_lengths_are_found_by_clip_name(string prefix, string clip, float length)
    {
        var (anim, _, _) = Make(Zombie(prefix));
        // The lookup goes by clip name, not state name, and an unknown name gives 0. That is why
        // "Hulk" finds nothing once the clips are prefixed.
        Assert.Equal(length, anim.GetClipLength(clip), 4);
    }

    [Fact]
    public void The_current_length_and_the_playback_speed()
    {
        var (anim, sprite, _) = Make(Zombie());
        anim.SetInteger("State", 3);
        // The step that enters Fall already counts towards its time, hence the extra 0.01 in the
        // sum below.
        host.Step(1, 0.01f);
        Assert.Equal(2.0f, anim.GetCurrentClipLength(), 4);
        Assert.Equal(2.0f, anim.GetCurrentStateLength(), 4);
        anim.speed = 2f;
        host.Step(6, 0.1f); // 1.2 s of clip time: the second frame of the fall
        Assert.Equal(1.2f + 0.01f, anim.currentTime, 3);
        Assert.Equal("Fall_1", sprite.sprite!.Path);
        // 2 s at double speed would lead to 5.21 s; the time stops at the clip's length of 2 s.
        host.StepSeconds(2f); // not looping: held on the last frame
        Assert.Equal(2.0f, anim.currentTime, 4);
        Assert.Equal(1f, anim.normalizedTime, 4);
    }

    [Fact]
    public void A_looping_clip_raises_its_end_every_cycle_and_a_one_shot_once()
    {
        var c = new AnimatorController();
        var loop = new AnimationClip("spin", 0.5f, loop: true);
        var ends = new List<string>();
        loop.AddEndEvent(a => ends.Add("spin"));
        var once = new AnimationClip("pop", 0.3f);
        // An event at time 0 is raised when the clip starts, so it comes before the end event in
        // the list.
        once.AddEvent(0f, a => ends.Add("pop start"));
        once.AddEndEvent(a => ends.Add("pop"));
        c.AddState("spin", loop);
        c.AddState("pop", once);
        var (anim, _, _) = Make(c);
        var ended = new List<string>();
        // The animator's own event tells of clip ends only, so "pop start" must not turn up in
        // this list.
        anim.clipEnded += clip => ended.Add(clip.name);

        // 1.6 s of a 0.5 s loop is three full cycles and 0.1 s of a fourth, which has not ended
        // yet.
        host.StepSeconds(1.6f);
        Assert.Equal(new[] { "spin", "spin", "spin" }, ends);
        anim.Play("pop");
        host.StepSeconds(1f);
        Assert.Equal(new[] { "spin", "spin", "spin", "pop start", "pop" }, ends);
        Assert.Equal(new[] { "spin", "spin", "spin", "pop" }, ended);
        // Plays the finished clip from its start again, which brings the second "pop".
        anim.Restart();
        host.StepSeconds(0.5f);
        Assert.Equal(2, ends.Count(e => e == "pop"));
    }

    [Fact]
    public void Offsets_of_position_scale_rotation_and_colour_add_to_the_object_own_placement()
    {
        var c = new AnimatorController();
        var bob = new AnimationClip("bob", 1f, loop: true);
        bob.PositionTrack().Key(0, Vector2.Zero).Key(0.5f, new Vector2(0, 0.2f)).Key(1f, Vector2.Zero);
        bob.ScaleTrack().Key(0, Vector2.One).Key(1f, new Vector2(2, 2));
        bob.RotationTrack().Key(0, 0).Key(1f, 90);
        bob.ColorTrack().Key(0, Color.White).Key(1f, new Color(0, 0, 0, 1));
        c.AddState("bob", bob);
        c.AddState("still", new AnimationClip("still", 1f));
        var o = new SceneObject("o");
        o.transform.localPosition = new Vector2(3, 4);
        var sprite = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        anim.controller = c;

        // A quarter of the clip with values running evenly between keys: half of the 0.2 rise on
        // top of y = 4 is 4.1, scale 1 to 2 gives 1.25, 90 degrees give 22.5 and white to black
        // gives 0.75.
        host.Step(5, 0.05f); // 0.25 s
        Assert.Equal(3f, o.transform.localPosition.X, 4);
        Assert.Equal(4.1f, o.transform.localPosition.Y, 4);
        Assert.Equal(1.25f, o.transform.localScale.X, 4);
        Assert.Equal(22.5f, o.transform.localRotation, 3);
        Assert.Equal(0.75f, sprite.color.r, 3);

        anim.Play("still"); // a clip without those tracks puts the object back
        Assert.Equal(new Vector2(3, 4), o.transform.localPosition);
        Assert.Equal(Vector2.One, o.transform.localScale);
        Assert.Equal(Color.White, sprite.color);
    }

    [Fact]
    public void Disabled_it_holds_its_pose_and_enabled_again_it_carries_on()
    {
        var (anim, _, _) = Make(Zombie());
        host.Step(3, 0.1f);
        anim.enabled = false;
        // This whole second must not count: the time stays at 0.3 s and goes on to 0.5 s after the
        // last two steps.
        host.Step(10, 0.1f);
        Assert.Equal(0.3f, anim.currentTime, 3);
        anim.enabled = true;
        host.Step(2, 0.1f);
        Assert.Equal(0.5f, anim.currentTime, 3);
    }

    [Fact]
    public void Unknown_parameters_and_states_and_events_without_receiver_are_reported_not_thrown()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("a", 0.2f);
        // None of the components Make adds has a method of this name.
        clip.AddEndEvent("NoSuchMethod");
        c.AddState("a", clip);
        var (anim, _, _) = Make(c);
        anim.SetInteger("Nope", 3);
        // Set twice on purpose: the same unknown parameter is to be reported only once.
        anim.SetInteger("Nope", 4);
        anim.Play("Missing");
        // Runs past the 0.2 s clip's end, without which its end event would not be raised.
        host.StepSeconds(0.5f);
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("no parameter 'Nope'")));
        Assert.True(log.Contains(LogLevel.Warning, "no state 'Missing'"));
        Assert.True(log.Contains(LogLevel.Warning, "'NoSuchMethod' of clip 'a' has no receiver"));
        Assert.Equal("a", anim.currentStateName);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_the_parameters_defaults()
    {
        var (anim, _, _) = Make(Zombie());
        anim.SetInteger("State", 5);
        host.Step();
        Assert.Equal("Die", anim.currentStateName);
        anim.Rebind();
        Assert.Equal("Idle", anim.currentStateName);
        // The parameter has to be reset as well, or the rule for code 5 would lead back to Die.
        Assert.Equal(0, anim.GetInteger("State"));
    }
}
