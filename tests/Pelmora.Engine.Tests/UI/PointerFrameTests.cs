using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.UI;

/// <summary>
/// What the pointer rests on is asked every frame (the hover look, the window's hand pointer): the
/// answer is the topmost world area with a handler, and asking allocates nothing.
/// </summary>
public class PointerFrameTests : UITest
{
    private sealed class Clickable : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e) { }
    }

    private SceneObject Tile(string name, Vector2 at, bool clickable)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<BoxArea>().size = new Vector2(1, 1);
        if (clickable) o.AddComponent<Clickable>();
        return o;
    }

    [Fact]
    public void The_latest_area_with_a_handler_under_the_pointer_is_pressable_and_asking_allocates_nothing()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5.12f; // 100 px per unit, origin at the screen centre
        var floor = Tile("floor", Vector2.Zero, clickable: true);
        var cell = Tile("cell", new Vector2(0.2f, 0), clickable: true);
        Tile("decal", new Vector2(0.1f, 0), clickable: false); // latest, but takes no press
        var centre = new Vector2(288, 512);
        host.Step();

        Assert.Same(cell, EventSystem.PressableAt(centre));
        Assert.Same(floor, EventSystem.PressableAt(centre + new Vector2(-40, 0))); // left of the cell
        Assert.Null(EventSystem.PressableAt(new Vector2(10, 10)));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            EventSystem.PressableAt(centre);
            EventSystem.PressableAt(new Vector2(10, 10));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("abc", 30f)]
    [InlineData("ab\ncdef", 40f)]
    [InlineData("abcd\n", 40f)]
    [InlineData("\nab\n\nabc", 30f)]
    public void A_text_is_as_wide_as_its_widest_line(string text, float width)
    {
        Assert.Equal(width, TextMetrics.Width(text, 20f), 3);
        TextMetrics.Width(text, 20f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        TextMetrics.Width(text, 20f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
