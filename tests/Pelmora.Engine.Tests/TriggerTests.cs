/*
 * Checks the enter, stay and leave callbacks of overlapping box areas, and the query for the area
 * at a point. Make builds an object with a square area and an Events component that lists what it
 * receives. Tests move, disable or destroy objects and step the host, then compare those lists.
 * The harder cases change the world from inside a callback, where a leave could be lost or given
 * twice.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class TriggerTests : EngineTest
{
    private sealed class Events : Component
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Run inside the delivery itself, so a test can destroy or disable things while the engine
        /// is still working through its pairs.
        /// </summary>
        public Action? onEnter, onLeave;

        protected override void OnAreaEnter(BoxArea other)
        {
            seen.Add("enter " + other.name);
            onEnter?.Invoke();
        }

        protected override void OnAreaStay(BoxArea other) => seen.Add("stay " + other.name);

        protected override void OnAreaLeave(BoxArea other)
        {
            seen.Add("leave " + other.name);
            onLeave?.Invoke();
        }
    }

    private static (SceneObject obj, Events ev, BoxArea area) Make(string name, Vector2 at, float size)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var a = o.AddComponent<BoxArea>();
        a.size = new Vector2(size, size);
        return (o, o.AddComponent<Events>(), a);
    }

    [Fact]
    public void Enter_stay_leave_reach_both_objects_once_per_step()
    {
        var zombie = Make("zombie", new Vector2(0, 0), 0.4f);
        var fire = Make("fire", new Vector2(0, 0), 0.9f);
        host.Step(1, 0.06f); // three steps
        Assert.Equal(new[] { "enter fire", "stay fire", "stay fire" }, zombie.ev.seen);
        Assert.Equal(new[] { "enter zombie", "stay zombie", "stay zombie" }, fire.ev.seen);
        // Half sizes 0.2 and 0.45 add up to 0.65, so a distance of 2 separates the areas.
        zombie.obj.transform.position = new Vector2(2, 0);
        host.Step(1, 0.02f);
        Assert.Equal("leave fire", zombie.ev.seen[^1]);
        Assert.Equal("leave zombie", fire.ev.seen[^1]);
    }

    [Theory]
    [InlineData("disable area")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void An_area_that_stops_counting_delivers_leave(string how)
    {
        var zombie = Make("zombie", Vector2.Zero, 0.4f);
        var water = Make("water", Vector2.Zero, 0.9f);
        host.Step(1, 0.02f);
        switch (how)
        {
            case "disable area": zombie.area.enabled = false; break;
            case "deactivate object": zombie.obj.SetActive(false); break;
            case "destroy object": zombie.obj.Destroy(); break;
        }
        // The leave has arrived before any further step: the change itself delivers it. The five
        // fixed steps that follow must not repeat it.
        Assert.Equal(new[] { "enter zombie", "leave zombie" }, water.ev.seen);
        host.Step(1, 0.1f);
        Assert.Equal(new[] { "enter zombie", "leave zombie" }, water.ev.seen);
    }

    [Fact]
    public void An_area_gone_during_the_step_does_not_repeat_a_leave_already_given()
    {
        var zombie = Make("zombie", Vector2.Zero, 0.4f);
        var oldCell = Make("old", Vector2.Zero, 0.9f);
        var hole = Make("hole", new Vector2(3, 0), 0.9f);
        host.Step(1, 0.02f);
        // In one step the zombie leaves its cell and drops into the hole, which takes it away.
        hole.ev.onEnter = () => zombie.obj.Destroy();
        zombie.obj.transform.position = new Vector2(3, 0);
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "enter zombie", "leave zombie" }, oldCell.ev.seen);
        Assert.Equal(new[] { "enter zombie", "leave zombie" }, hole.ev.seen);
    }

    [Fact]
    public void An_area_gone_during_the_leaves_does_not_cost_another_pair_its_leave()
    {
        // The lamp and moth pair is made first, so it may stand ahead of the zombie's pairs.
        // Removing it while leaves are being given could make a loop by position skip the next
        // pair.
        var lamp = Make("lamp", new Vector2(-5, 0), 0.9f);
        var moth = Make("moth", new Vector2(-5, 0), 0.4f);
        var zombie = Make("zombie", Vector2.Zero, 0.4f);
        // The zombie overlaps both neighbours, since 0.5 is less than 0.2 + 0.45, and so leaves
        // two areas in one step.
        var left = Make("left", new Vector2(-0.5f, 0), 0.9f);
        var right = Make("right", new Vector2(0.5f, 0), 0.9f);
        host.Step(1, 0.02f);
        left.ev.onLeave = () => lamp.area.enabled = false;
        zombie.obj.transform.position = new Vector2(8, 0);
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "enter zombie", "leave zombie" }, left.ev.seen);
        Assert.Equal(new[] { "enter zombie", "leave zombie" }, right.ev.seen);
        // No stay is listed, so leaves must be given before stays within a step.
        Assert.Equal(new[] { "enter lamp", "leave lamp" }, moth.ev.seen);
    }

    [Fact]
    public void Point_query_finds_the_area_under_a_point()
    {
        var a = Make("a", new Vector2(1, 1), 0.9f);
        Make("b", new Vector2(3, 1), 0.9f);
        // Area a reaches 0.45 from its centre, up to 1.45, and b begins at 2.55, so x = 2 falls in
        // the gap.
        Assert.Same(a.area, Physics.AreaAt(new Vector2(1.3f, 0.7f)));
        Assert.Null(Physics.AreaAt(new Vector2(2, 1)));
    }
}
