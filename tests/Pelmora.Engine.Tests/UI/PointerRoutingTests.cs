/*
 * Checks which object gets a press, release, click, drag or wheel turn, for UI boxes and for areas
 * in the world. Most tests let small components or click listeners write into one shared journal
 * and compare it with the expected calls in order. Input is given to the host and delivered as it
 * steps; Tap does a whole press and release by itself, while tests of holding, dragging and
 * several events in one frame give the parts separately. Others follow scroll positions, the
 * button's pressed look, a throwing listener and a button destroyed during a press.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.UI;

public class PointerRoutingTests : UITest
{
    /// <summary>Notes every pointer call it gets as "tag:kind".</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// AddComponent makes the probe without arguments, so journal and tag are set afterwards;
        /// while journal is null, calls go unnoted.
        /// </summary>
        public List<string>? journal;
        public string tag = "";
        public void OnPointerDown(PointerEvent e) => journal?.Add(tag + ":down");
        public void OnPointerUp(PointerEvent e) => journal?.Add(tag + ":up");
        public void OnPointerClick(PointerEvent e) => journal?.Add(tag + ":click");
    }

    /// <summary>
    /// Notes calls of the area interface, which arrive whether or not UI lies over the area, unlike
    /// those a Probe on the same object gets.
    /// </summary>
    private sealed class AreaProbe : Component, IAreaPointerHandler
    {
        public List<string>? journal;
        public void OnAreaPointerDown(PointerEvent e) => journal?.Add("area:down");
        public void OnAreaPointerUp(PointerEvent e) => journal?.Add("area:up");
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty; a test
    /// with several stages can clear it between them.
    /// </summary>
    private readonly List<string> journal = new();

    private Button ButtonAt(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = Box(name, x, y, w, h, parent);
        var b = img.gameObject.AddComponent<Button>();
        // Notes the click alone, so a press that ends without one leaves no trace in the journal.
        b.onClick.AddListener(() => journal.Add(name + ":click"));
        return b;
    }

    private Probe ProbeOn(Component c, string tag)
    {
        var p = c.gameObject.AddComponent<Probe>();
        p.journal = journal;
        p.tag = tag;
        return p;
    }

    [Fact]
    public void Of_overlapping_siblings_the_later_one_takes_the_tap()
    {
        ButtonAt("under", 0, 0, 200, 200);
        ButtonAt("over", 100, 100, 200, 200);
        host.Tap(new Vector2(150, 150));
        host.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "over:click", "under:click" }, journal);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_its_creation_order()
    {
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 5);
        var low = UIFactory.CreateCanvas("Low", sortingOrder: -1);
        // The three buttons all cover the tapped point, and the last one made would win if
        // creation order decided.
        ButtonAt("low", 0, 0, 300, 300, low.transform);
        ButtonAt("top", 0, 0, 300, 300, top.transform);
        ButtonAt("middle", 0, 0, 300, 300);
        host.Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "top:click" }, journal);
    }

    [Theory]
    [InlineData("blocksRaycasts off", "under:click")] // the group's elements are passed over
    [InlineData("interactable off", "")]              // its button takes the press but does nothing
    [InlineData("alpha 0", "over:click")]             // invisible, still there
    [InlineData("raycast target off", "under:click")]
    [InlineData("inactive", "under:click")]
    public void Groups_and_flags_decide_who_takes_the_tap(string setting, string expected)
    {
        ButtonAt("under", 0, 0, 300, 300);
        var panel = UIFactory.CreateStretched("panel", root);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // This button covers the other one fully, so a tap reaches the lower one only when the
        // setting takes the upper one out of the hit test.
        var over = ButtonAt("over", 0, 0, 300, 300, panel.transform);
        switch (setting)
        {
            case "blocksRaycasts off": group.blocksRaycasts = false; break;
            case "interactable off": group.interactable = false; break;
            case "alpha 0": group.alpha = 0; break;
            case "raycast target off": over.targetGraphic!.raycastTarget = false; break;
            case "inactive": panel.gameObject.SetActive(false); break;
        }
        host.Tap(new Vector2(100, 100));
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, journal);
    }

    [Fact]
    public void A_full_screen_blocker_stops_taps_to_everything_below()
    {
        ButtonAt("button", 0, 0, 300, 300);
        // Made last, so it lies over the button. It has no handler, but being hit is enough to
        // keep the tap from what lies beneath.
        var dim = UIFactory.CreateImage("dim", root, null, new Color(0, 0, 0, 0.35f));
        dim.rect.Stretch();
        host.Tap(new Vector2(100, 100));
        Assert.Empty(journal);
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(5, 1000)));
    }

    [Fact]
    public void A_mask_hides_its_children_from_taps_outside_it()
    {
        ButtonAt("under", 0, 0, 500, 500);
        var view = Box("view", 0, 0, 200, 200);
        view.raycastTarget = false;
        view.gameObject.AddComponent<RectMask>();
        ButtonAt("inner", 0, 0, 400, 400, view.transform);
        host.Tap(new Vector2(300, 300)); // inside the button, outside the mask
        host.Tap(new Vector2(100, 100));
        // At (300, 300) the inner button is cut away by the 200 x 200 mask, so the button beneath
        // gets that tap.
        Assert.Equal(new[] { "under:click", "inner:click" }, journal);
    }

    [Fact]
    public void Events_go_up_to_the_first_object_with_a_handler_and_a_click_needs_the_release_over_it()
    {
        var card = Box("card", 0, 0, 300, 300);
        ProbeOn(card, "card");
        var icon = Box("icon", 10, 10, 50, 50, card.transform); // no handler of its own

        host.Tap(new Vector2(20, 20));
        // The icon is hit but has no handler, so its parent, the card, gets the calls: down, up
        // and click, once each and in that order.
        Assert.Equal(new[] { "card:down", "card:up", "card:click" }, journal);

        journal.Clear();
        host.PointerDown(new Vector2(20, 20));
        host.Step();
        host.PointerMove(new Vector2(400, 400));
        host.Step();
        host.PointerUp(new Vector2(400, 400));
        host.Step();
        // The up goes to the object that took the press, though the pointer is now outside it;
        // only the click is withheld.
        Assert.Equal(new[] { "card:down", "card:up" }, journal);
        Assert.NotNull(icon);
    }

    /// <summary>Notes every drag call with the pointer's position.</summary>
    private sealed class DragProbe : Component, IDragHandler
    {
        public readonly List<string> calls = new();
        public void OnBeginDrag(PointerEvent e) => calls.Add($"begin {e.position.X}");
        /// <summary>
        /// The delta is the step since the previous pointer position, not the distance from the
        /// press.
        /// </summary>
        public void OnDrag(PointerEvent e) => calls.Add($"drag {e.position.X} by {e.delta.X}");
        public void OnEndDrag(PointerEvent e) => calls.Add($"end {e.position.X}");
    }

    /// <summary>
    /// Each row queues its events without a Step between them, so they fall in one frame. In the
    /// last row the second press adds no call, since the pointer is already down, and the one
    /// release ends the one press.
    /// </summary>
    public static TheoryData<string, Action<EngineHost>, string[]> EventsWithinOneFrame => new()
    {
        { "press and release", h => { h.PointerDown(new(50, 50)); h.PointerUp(new(50, 50)); }, new[] { "a:down", "a:up", "a:click" } },
        { "two clicks", h => { h.PointerDown(new(50, 50)); h.PointerUp(new(50, 50)); h.PointerDown(new(50, 50)); h.PointerUp(new(50, 50)); },
            new[] { "a:down", "a:up", "a:click", "a:down", "a:up", "a:click" } },
        { "a click on each button", h => { h.PointerDown(new(50, 50)); h.PointerUp(new(50, 50)); h.PointerDown(new(250, 50)); h.PointerUp(new(250, 50)); },
            new[] { "a:down", "a:up", "a:click", "b:down", "b:up", "b:click" } },
        { "pressed on one, released on the other", h => { h.PointerDown(new(50, 50)); h.PointerMove(new(250, 50)); h.PointerUp(new(250, 50)); },
            new[] { "a:down", "a:up" } },
        { "a second press without a release between", h => { h.PointerDown(new(50, 50)); h.PointerDown(new(50, 50)); h.PointerUp(new(50, 50)); },
            new[] { "a:down", "a:up", "a:click" } },
    };

    [Theory]
    [MemberData(nameof(EventsWithinOneFrame))]
    public void Presses_and_releases_within_one_frame_each_count_in_order(string what, Action<EngineHost> events, string[] expected)
    {
        ProbeOn(Box("a", 0, 0, 100, 100), "a");
        ProbeOn(Box("b", 200, 0, 100, 100), "b");
        events(host);
        host.Step();
        Assert.True(expected.SequenceEqual(journal), $"{what}: {string.Join(", ", journal)}");
        Assert.False(Input.pointerHeld);
        host.Step(2);
        Assert.Equal(expected.Length, journal.Count); // nothing is delivered twice
    }

    [Fact]
    public void A_drag_within_one_frame_keeps_its_path()
    {
        var drag = Box("pad", 0, 0, 500, 100).gameObject.AddComponent<DragProbe>();
        host.PointerDown(new Vector2(10, 50));
        foreach (var x in new[] { 30f, 60f, 40f }) host.PointerMove(new Vector2(x, 50));
        host.PointerUp(new Vector2(40, 50));
        host.Step();
        // The press at 10 starts no drag; the first move begins it at 30 and then reports the step
        // of 20 from 10. The three moves stay separate: the pointer reaches 60 before it returns
        // to 40, a step of -20, and keeping only the frame's last position would lose that.
        Assert.Equal(new[] { "begin 30", "drag 30 by 20", "drag 60 by 30", "drag 40 by -20", "end 40" }, drag.calls);
    }

    [Fact]
    public void A_drag_in_a_scroll_view_moves_the_list_and_takes_the_press_from_the_button()
    {
        var view = Box("view", 0, 0, 300, 200);
        view.color = Color.Clear;
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Without inertia the list stays where the drag leaves it, so the offset of 50 can be
        // checked after the release.
        scroll.inertia = false;
        var content = UIFactory.CreateRect("content", view.transform);
        // Stretched over the view's width, pinned at its top and 600 high. The vertical position
        // is then how far the list is scrolled, from 0 at the top to 600 - 200 = 400 at the
        // bottom.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        scroll.content = content;
        var b = ButtonAt("row", 0, 0, 300, 100, content.transform);

        host.PointerDown(new Vector2(150, 80));
        host.Step();
        Assert.True(b.isPressed);
        host.PointerMove(new Vector2(150, 60));
        host.Step();
        host.PointerMove(new Vector2(150, 30));
        host.Step();
        // Once the drag has begun the scroll view owns the press: the button lets go, and the
        // release, though still over the row, clicks nothing.
        Assert.False(b.isPressed);
        host.PointerUp(new Vector2(150, 30));
        host.Step();

        Assert.Empty(journal);
        Assert.Equal(50, content.anchoredPosition.Y, 3); // dragged up by 50
        // A tap on the row (now 50 higher) still clicks.
        host.Tap(new Vector2(150, 20));
        Assert.Equal(new[] { "row:click" }, journal);
    }

    /// <summary>
    /// A notch is worth 72 pixels: -3 scrolls to 216 and 1 takes it back to 144. Past an end the
    /// excess is dropped, so -2 and then 5 goes to 144 and stops at 0 instead of reaching -216.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -1 }, 72f)]             // one notch towards the player: later content
    [InlineData(new float[] { -3, 1 }, 144f)]
    [InlineData(new float[] { -20 }, 400f)]           // never past the bottom (600 - 200)
    [InlineData(new float[] { -2, 5 }, 0f)]           // nor past the top
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_ends(float[] turns, float expected)
    {
        var view = Box("view", 0, 0, 300, 200);
        view.color = Color.Clear;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFactory.CreateRect("content", view.transform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        scroll.content = content;
        var other = Box("other", 0, 300, 300, 200);
        var otherScroll = other.gameObject.AddComponent<ScrollRect>();
        var otherContent = UIFactory.CreateRect("content", other.transform);
        otherContent.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        otherScroll.content = otherContent;

        host.PointerMove(new Vector2(150, 100));
        foreach (var t in turns)
        {
            Input.TurnWheel(t);
            host.Step();
        }

        Assert.Equal(expected, content.anchoredPosition.Y, 2);
        Assert.Equal(0, otherContent.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_scroll_view_dragged_past_its_end_springs_back()
    {
        var view = Box("view", 0, 0, 300, 200);
        view.color = Color.Clear;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFactory.CreateRect("content", view.transform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        scroll.content = content;

        host.PointerDown(new Vector2(150, 20));
        host.Step();
        host.PointerMove(new Vector2(150, 180)); // pulls the top down, past its limit
        host.Step();
        Assert.True(content.anchoredPosition.Y < 0);
        // The pointer moved 160 down, so a list that simply followed it would stand at -160; past
        // its end it must lag behind.
        Assert.True(content.anchoredPosition.Y > -160); // resisted
        host.PointerUp(new Vector2(150, 180));
        host.StepSeconds(1f);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void World_areas_get_the_press_only_where_no_UI_is_hit_but_area_handlers_always()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5.12f; // 100 px per unit, origin at the screen centre
        var tile = new SceneObject("tile");
        // At 100 pixels a unit the tile covers (238, 462) to (338, 562). The HUD ends at y 500, so
        // it overlaps the tile's upper part but not the tapped point at 512.
        tile.AddComponent<BoxArea>().size = new Vector2(1, 1);
        var probe = tile.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "tile";
        tile.AddComponent<AreaProbe>().journal = journal;
        var hud = Box("hud", 0, 0, 576, 500);

        host.Tap(new Vector2(288, 512)); // the tile, below the HUD panel
        // The tile has both kinds of handler; for the press and for the release, the ordinary
        // calls, click included, come before the area call.
        Assert.Equal(new[] { "tile:down", "area:down", "tile:up", "tile:click", "area:up" }, journal);

        journal.Clear();
        hud.rect.size = new Vector2(576, 600); // now over the tile
        host.Tap(new Vector2(288, 512));
        // With the HUD over the point the ordinary handlers get nothing, while the area handler is
        // still told.
        Assert.Equal(new[] { "area:down", "area:up" }, journal);
    }

    [Fact]
    public void A_world_press_carries_the_world_point()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5.12f;
        var tile = new SceneObject("tile");
        tile.transform.position = new Vector2(2, 1);
        tile.AddComponent<BoxArea>().size = new Vector2(1, 1);
        PointerEvent? seen = null;
        tile.AddComponent<Catcher>().onDown = e => seen = e;
        EventSystem.Install();

        // Screen y grows downwards and world y upwards: 210 pixels right of the centre and 95
        // above it is (2.1, 0.95) in the world, inside the tile around (2, 1).
        host.Tap(new Vector2(288 + 210, 512 - 95));
        Assert.NotNull(seen);
        Assert.False(seen!.isOverUI);
        Assert.Equal(2.1f, seen.worldPosition.X, 3);
        Assert.Equal(0.95f, seen.worldPosition.Y, 3);
        Assert.Equal(tile, seen.hitObject);
    }

    private sealed class Catcher : Component, IPointerDownHandler
    {
        public Action<PointerEvent>? onDown;
        public void OnPointerDown(PointerEvent e) => onDown?.Invoke(e);
    }

    [Fact]
    public void A_button_shows_its_pressed_look_while_held_over_it_and_recovers()
    {
        var b = ButtonAt("b", 0, 0, 200, 100);
        var img = (Image)b.targetGraphic!;
        var pressed = ImageAsset.StandIn("pressed");
        b.pressedSprite = pressed;

        host.PointerDown(new Vector2(50, 50));
        host.Step();
        Assert.True(b.isPressed);
        // Tint and scale are checked under the default transition; the sprite's turn comes after
        // the switch to SpriteSwap below.
        Assert.Equal(b.pressedColor, img.stateTint);
        Assert.Equal(b.pressScale, b.rect.visualScale);

        host.PointerMove(new Vector2(400, 400)); // slid off: not pressed, not clicked
        host.Step();
        Assert.False(b.isPressed);
        Assert.Equal(Color.White, img.stateTint);
        Assert.Equal(1f, b.rect.visualScale);
        host.PointerUp(new Vector2(400, 400));
        host.Step();
        Assert.Empty(journal);

        b.transition = SelectionTransition.SpriteSwap;
        host.PointerDown(new Vector2(50, 50));
        host.Step();
        Assert.Same(pressed, img.activeSprite);
        host.PointerUp(new Vector2(50, 50));
        host.Step();
        Assert.Null(img.overrideSprite);
        Assert.Equal(new[] { "b:click" }, journal);

        b.interactable = false;
        host.Step();
        Assert.Equal(1f, b.rect.visualScale);
        host.Tap(new Vector2(50, 50));
        // The one entry is the click made earlier; the disabled button adds none.
        Assert.Single(journal);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var b = ButtonAt("b", 0, 0, 200, 100);
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => journal.Add("after"));
        host.Tap(new Vector2(50, 50));
        // A failure in one listener must not stop the rest: the third runs after the second has
        // thrown, and the exception ends in the log instead of failing the tap.
        Assert.Equal(new[] { "b:click", "after" }, journal);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_button_destroyed_while_held_gets_no_more_calls()
    {
        var b = ButtonAt("b", 0, 0, 200, 100);
        host.PointerDown(new Vector2(50, 50));
        host.Step();
        b.gameObject.Destroy();
        // Lets the destruction take effect before the release, which then brings no click although
        // the pointer has not moved.
        host.Step();
        host.PointerUp(new Vector2(50, 50));
        host.Step();
        Assert.Empty(journal);
    }
}
