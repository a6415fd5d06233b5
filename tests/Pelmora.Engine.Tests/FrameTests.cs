/*
 * Pins down the order of work within a frame and how frame time turns into fixed steps. Clock
 * counts fixed steps and moves its object, while Watcher and the AfterFixed sequence write into
 * the same journal, so the list shows who ran when. The other tests compare the tick count with
 * scaled time, with the cap on long frames and with a second identical run. A fixed step is 0.02 s
 * of scaled time.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class FrameTests : EngineTest
{
    private sealed class Clock : Component
    {
        public int ticks;
        public List<string> journal = new();
        protected override void OnFixedStep()
        {
            ticks++;
            // One unit per step, so the object jumps from cell to cell and the area test can
            // foresee where it overlaps.
            transform.position = new Vector2(ticks, 0);
            journal.Add("clock " + ticks);
        }
    }

    private sealed class Watcher : Component
    {
        public Clock? clock;
        protected override void OnAreaEnter(BoxArea other) => clock!.journal.Add("enter seen clock " + clock.ticks);
        protected override void OnAreaStay(BoxArea other) => clock!.journal.Add("stay seen clock " + clock.ticks);
        protected override void OnAreaLeave(BoxArea other) => clock!.journal.Add("leave seen clock " + clock.ticks);
    }

    /// <summary>
    /// Endless on purpose: it resumes once per fixed step, and the engine, not the loop, decides
    /// when it goes on.
    /// </summary>
    private static IEnumerator<Wait> AfterFixed(Clock clock)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            clock.journal.Add("sequence after clock " + clock.ticks);
        }
    }

    [Fact]
    public void Fixed_step_then_triggers_then_fixed_sequences_see_each_other_in_that_order()
    {
        var mover = new SceneObject("mover");
        var clock = mover.AddComponent<Clock>();
        var area = mover.AddComponent<BoxArea>();
        // The mover spans 0.8 to 1.2 at tick 1, inside the cell's 0.55 to 1.45, and 1.8 to 2.2 at
        // tick 2, clear of it. The overlap lasts a single step, so enter is followed by leave with
        // no stay.
        area.size = new Vector2(0.4f, 0.4f);
        var cell = new SceneObject("cell");
        cell.transform.position = new Vector2(1, 0);
        cell.AddComponent<BoxArea>().size = new Vector2(0.9f, 0.9f);
        cell.AddComponent<Watcher>().clock = clock;
        clock.StartSequence(AfterFixed(clock));

        host.Step(1, 0.04f); // two fixed steps
        Assert.Equal(new[]
        {
            "clock 1", "enter seen clock 1", "sequence after clock 1",
            "clock 2", "leave seen clock 2", "sequence after clock 2",
        }, clock.journal);
    }

    /// <summary>
    /// A frame of 1/30 s holds 1.67 steps at normal speed, so the remainder must carry over between
    /// frames for the counts to come out exact.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 50)]   // 1 s at 30 fps: 50 fixed steps
    [InlineData(2f, 30, 100)]  // double speed: twice the steps per real second
    [InlineData(4f, 30, 200)]
    [InlineData(0f, 30, 0)]    // paused: none
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int expectedSteps)
    {
        var clock = new SceneObject("c").AddComponent<Clock>();
        Time.timeScale = scale;
        host.Step(frames, 1f / 30f);
        Assert.Equal(expectedSteps, clock.ticks);
        Assert.Equal(scale * frames / 30f, Time.time, 3);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second()
    {
        var clock = new SceneObject("c").AddComponent<Clock>();
        Time.timeScale = 2f;
        host.Step(1, 5f);
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Assert.Equal(2f / 3f, Time.deltaTime, 5);
        // The cap applies before the scale: 5 s become 1/3 s, doubled to 2/3 s, which holds 33
        // whole steps of 0.02 s.
        Assert.Equal(33, clock.ticks);
    }

    [Fact]
    public void Same_steps_give_same_results()
    {
        string Run()
        {
            // A new host for each run, so that no time or objects carry over from the first to the
            // second.
            EngineHost.Create();
            var h = EngineHost.Current!;
            var clock = new SceneObject("c").AddComponent<Clock>();
            Time.timeScale = 2;
            h.Step(17, 1 / 30f);
            Time.timeScale = 1;
            h.StepSeconds(1.3f);
            // The R format writes a float so that it reads back exactly, and so even a tiny drift
            // in time would show.
            return $"{clock.ticks} {Time.time:R} {clock.transform.position}";
        }
        Assert.Equal(Run(), Run());
    }
}
