/*
 * Checks scene changes and the application-wide events: pause, quit and a close request that a
 * guard may refuse. Two scenes, A and B, are registered before each test, and each builds one
 * object with a Marker whose value tells which scene made it. LoadScene swaps scenes within the
 * call, while LoadSceneAsync needs host.Step to move on. The quit tests go through RequestQuit,
 * which asks the live guards first, or through Quit, which does not ask.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class SceneTests : EngineTest
{
    private sealed class Marker : Component
    {
        public int value;
    }

    /// <summary>
    /// Registering only stores the builders, and nothing is built until a scene is started or
    /// loaded. The base constructor has run by this point.
    /// </summary>
    public SceneTests()
    {
        SceneManager.Register("A", s => new SceneObject("inA").AddComponent<Marker>().value = 1);
        SceneManager.Register("B", s => new SceneObject("inB").AddComponent<Marker>().value = 2);
    }

    [Fact]
    public void Loading_replaces_objects_except_those_kept_across_scenes()
    {
        host.Start("A");
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Marker>().value = 99;
        keeper.KeepAcrossScenes();
        Assert.Equal("A", SceneManager.ActiveScene.name);

        SceneManager.LoadScene("B");
        Assert.Equal("B", SceneManager.ActiveScene.name);
        Assert.Null(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.NotNull(SceneObject.Find("keeper"));
        // 99 is the kept object and 2 comes from scene B. The missing 1 shows that the object of
        // scene A is gone. Sorting makes the check independent of creation order.
        Assert.Equal(new[] { 99, 2 }, Objects.FindAll<Marker>().Select(m => m.value).OrderByDescending(v => v));
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        host.Start("A");
        var op = SceneManager.LoadSceneAsync("B")!;
        // Must be cleared before the first step, or the load could go through to activation.
        op.allowSceneActivation = false;
        var completed = 0;
        op.completed += _ => completed++;
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("A", SceneManager.ActiveScene.name);

        op.allowSceneActivation = true;
        host.Step();
        Assert.Equal("A", SceneManager.ActiveScene.name); // completes on a later frame
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.ActiveScene.name);
        // The completed event fires once, although the operation was stepped several times while
        // it waited.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_anew()
    {
        host.Start("A");
        var first = SceneObject.Find("inA");
        SceneManager.ReloadActiveScene();
        var second = SceneObject.Find("inA");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The name is the same in both builds, so identity and the destroyed flag are what tell a
        // rebuilt scene from one left alone.
        Assert.True(first!.IsDestroyed);
    }

    /// <summary>
    /// The direct load answers false and the background load null, so a caller must check the
    /// result before it uses the operation.
    /// </summary>
    [Fact]
    public void A_missing_scene_is_a_logged_no_op()
    {
        host.Start("A");
        Assert.False(SceneManager.LoadScene("Nowhere"));
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Equal("A", SceneManager.ActiveScene.name);
        Assert.True(log.Contains(LogLevel.Error, "'Nowhere'"));
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_component()
    {
        var journal = new List<string>();
        Objects.Build("r", null, o => o.AddComponent<Recorder>().journal = journal);
        Application.Pause(true);
        Application.Pause(false);
        Application.Quit();
        // No frame has run, so there is no :start: these events also reach components that have
        // not started. Quit itself adds no :disable or :destroy.
        Assert.Equal(new[] { ":create", ":enable", ":pause True", ":pause False", ":quit" }, journal);
    }

    /// <summary>Refuses the window's close while it holds work; counts the requests.</summary>
    private sealed class Guard : Component, IQuitGuard
    {
        public bool holding;
        public bool broken;
        public int asked;

        public bool AllowQuit()
        {
            // Counted before the throw, so a broken guard's request is counted too.
            asked++;
            if (broken) throw new InvalidOperationException("guard broke");
            return !holding;
        }
    }

    /// <summary>
    /// Only a live guard that answers no keeps the window open. A destroyed guard has no say, and
    /// one that throws is logged and counts as consent, so a fault in it cannot block closing.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("allowing", true)]
    [InlineData("holding", false)]
    [InlineData("holding, destroyed", true)]
    [InlineData("holding, broken", true)]
    public void A_close_request_quits_unless_a_live_guard_keeps_the_window_open(string guards, bool quits)
    {
        var journal = new List<string>();
        Objects.Build("r", null, o => o.AddComponent<Recorder>().journal = journal);
        if (guards != "none")
        {
            var g = new SceneObject("guard").AddComponent<Guard>();
            // The row text is read by its start and end, so "holding, broken" sets both flags.
            g.holding = guards.StartsWith("holding", StringComparison.Ordinal);
            g.broken = guards.EndsWith("broken", StringComparison.Ordinal);
            if (guards.EndsWith("destroyed", StringComparison.Ordinal)) g.gameObject.DestroyNow();
        }
        host.Step();

        Assert.Equal(quits, Application.RequestQuit());
        Assert.Equal(quits, Application.isQuitting);
        // A refused request must leave no trace: no quitting flag and no :quit callback.
        Assert.Equal(quits, journal.Contains(":quit"));
        Assert.Equal(guards.EndsWith("broken", StringComparison.Ordinal), log.Contains(LogLevel.Error, "guard broke"));
    }

    [Fact]
    public void A_refused_close_can_be_asked_again_and_a_quit_already_under_way_is_not_asked()
    {
        var g = new SceneObject("guard").AddComponent<Guard>();
        g.holding = true;
        host.Step();
        Assert.False(Application.RequestQuit());
        Assert.False(Application.RequestQuit());
        Assert.Equal(2, g.asked);
        Application.Quit();
        // The guard still holds, yet the answer is true and its count stays at 2, because a quit
        // under way is not put to the guards again.
        Assert.True(Application.RequestQuit());
        Assert.Equal(2, g.asked);
    }
}
