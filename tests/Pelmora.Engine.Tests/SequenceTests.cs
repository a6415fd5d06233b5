/*
 * Checks how sequences, iterators that yield Wait values, are advanced by the engine's frame loop.
 * A test attaches a small component to a scene object, hands an iterator to StartSequence, then
 * drives time by hand with host.Step and compares what the iterator recorded. Waiting, game-time
 * scaling, stopping and the refusal on an inactive object are covered. The returned handle tells
 * whether the sequence still runs.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class SequenceTests : EngineTest
{
    private sealed class Host : Component { }

    /// <summary>
    /// The expected times fit a default step of 1/30 s: frame 2 falls at 0.067 s, and half a second
    /// more gives 0.567, logged as 0.57.
    /// </summary>
    private static IEnumerator<Wait> Script(List<string> log)
    {
        log.Add("start " + Time.frameCount);
        yield return Wait.Frame;
        log.Add("frame " + Time.frameCount);
        yield return Wait.Seconds(0.5f);
        log.Add($"half second {Time.time:0.00}");
        yield return Wait.For(Nested(log));
        var flag = false;
        log.Add("nested done");
        // The assignment yields the new value, so the first check flips false to true and ends the
        // wait.
        yield return Wait.Until(() => flag = !flag);
        log.Add("until");
    }

    private static IEnumerator<Wait> Nested(List<string> log)
    {
        log.Add("nested");
        yield return Wait.Frame;
    }

    [Fact]
    public void Waits_for_frames_seconds_nested_and_conditions()
    {
        var journal = new List<string>();
        var c = new SceneObject("h").AddComponent<Host>();
        host.Step();
        var handle = c.StartSequence(Script(journal));
        // StartSequence itself runs the iterator up to its first yield, before another step.
        Assert.Equal(new[] { "start 1" }, journal);
        host.Step(30);
        Assert.Equal(new[] { "start 1", "frame 2", "half second 0.57", "nested", "nested done", "until" }, journal);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Seconds_follow_game_time_and_scale_zero_holds_them()
    {
        var ran = false;
        var c = new SceneObject("h").AddComponent<Host>();
        c.StartSequence(SequenceHandler_RunAfterDelay(1f, () => ran = true));
        Time.timeScale = 0f;
        host.Step(100);
        Assert.False(ran);
        Time.timeScale = 2f;
        // At double scale 14 steps stay short of 1 s of game time and 16 pass it.
        host.Step(14);
        Assert.False(ran);
        host.Step(2);
        Assert.True(ran);
    }

    private static IEnumerator<Wait> SequenceHandler_RunAfterDelay(float d, Action a)
    {
        yield return Wait.Seconds(d);
        a();
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate parent")]
    [InlineData("stop handle")]
    [InlineData("stop all")]
    public void A_sequence_stops_for_good(string how)
    {
        var count = 0;
        IEnumerator<Wait> Counter()
        {
            while (true)
            {
                count++;
                yield return Wait.Frame;
            }
        }
        var parent = new SceneObject("p");
        var c = new SceneObject("h", parent).AddComponent<Host>();
        var handle = c.StartSequence(Counter());
        host.Step(2);
        // One count comes from the start itself and one from each of the two steps.
        Assert.Equal(3, count);
        switch (how)
        {
            case "deactivate": c.gameObject.SetActive(false); break;
            case "destroy": c.gameObject.Destroy(); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop handle": handle.Stop(); break;
            case "stop all": c.StopAllSequences(); break;
        }
        // Switching the objects back on shows that a stopped sequence does not resume.
        if (!c.IsDestroyed) c.gameObject.SetActive(true);
        parent.SetActive(true);
        host.Step(5);
        Assert.Equal(3, count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_is_not_started()
    {
        var c = new SceneObject("sleepy").AddComponent<Host>();
        c.gameObject.SetActive(false);
        var ran = false;
        // An iterator body runs when first advanced, so ran staying false proves it was not.
        IEnumerator<Wait> S() { ran = true; yield break; }
        var h = c.StartSequence(S());
        Assert.False(ran);
        Assert.False(h.IsRunning);
        Assert.True(log.Contains(LogLevel.Warning, "'sleepy' is inactive"));
    }
}
