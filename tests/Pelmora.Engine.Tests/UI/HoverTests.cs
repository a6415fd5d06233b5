/*
 * Checks which object has the hover, when it is gained and lost, and how it is drawn. Pointer
 * moves, presses and releases are given to the host and followed by a Step, after which Hovered
 * compares the buttons' own flags with EventSystem.hovered. The hover is worked out again as
 * frames pass, also for a resting pointer, so a change in the scene counts without a move. Two
 * small filter components play handlers that refuse a point or throw.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.UI;

/// <summary>The hover look: only what a click would press has it, and it is drawn raised and lightened.</summary>
public class HoverTests : UITest
{
    private readonly RecordingGraphics g = new();

    private Button ButtonAt(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = Box(name, x, y, w, h, parent);
        // Mid grey, 128 of 255, leaves room for the hover to lighten the face and for a press to
        // darken it.
        img.color = Color.Hex("#808080");
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>Takes presses only on its left half.</summary>
    private sealed class LeftHalfOnly : Component, IPointerDownHandler, IPressFilter
    {
        public void OnPointerDown(PointerEvent e)
        {
        }

        /// <summary>
        /// The limit is x = 100, which is half only for a box 200 wide at the left edge; on the 300
        /// wide slider track below it is the first third.
        /// </summary>
        public bool WouldPress(Vector2 p) => p.X < 100;
    }

    /// <summary>A press test that fails, as one asking a board being torn down might.</summary>
    private sealed class BrokenFilter : Component, IPointerDownHandler, IPressFilter
    {
        public void OnPointerDown(PointerEvent e)
        {
        }

        public bool WouldPress(Vector2 p) => throw new InvalidOperationException("no board");
    }

    /// <summary>
    /// Returns the names of the hovered buttons, joined by commas, or an empty string for none. It
    /// also fails when the event system disagrees: with none of the given buttons hovered,
    /// EventSystem.hovered must be null, so a hover on some other object is caught too.
    /// </summary>
    private string Hovered(params Button[] buttons)
    {
        var on = buttons.Where(b => b.isHovered).Select(b => b.gameObject.name).ToArray();
        Assert.Equal(on.Length == 0 ? null : on[0], EventSystem.hovered?.name);
        return string.Join(",", on);
    }

    /// <summary>
    /// Steps after the move, since the hover is worked out in the frame.
    /// </summary>
    private string MoveTo(float x, float y, params Button[] buttons)
    {
        host.PointerMove(new Vector2(x, y));
        host.Step();
        return Hovered(buttons);
    }

    [Theory]
    [InlineData(150, 150, "over")]  // where both lie, the later sibling
    [InlineData(50, 50, "under")]
    [InlineData(250, 250, "over")]
    [InlineData(450, 450, "")]      // nothing there
    public void Only_the_topmost_pressable_under_the_pointer_is_hovered(float x, float y, string expected)
    {
        // The first button covers 0 to 200 and the second 100 to 300, so they share only the
        // square from 100 to 200.
        var under = ButtonAt("under", 0, 0, 200, 200);
        var over = ButtonAt("over", 100, 100, 200, 200);
        Assert.Equal(expected, MoveTo(x, y, under, over));
    }

    [Fact]
    public void The_pointer_leaving_the_window_clears_the_hover_until_it_moves_again()
    {
        var a = ButtonAt("a", 0, 0, 100, 100);
        Assert.Equal("a", MoveTo(50, 50, a));
        EventSystem.PointerLeft();
        // Two frames, as the last known position is still over the button and must not bring the
        // hover back.
        host.Step(2);
        Assert.Equal("", Hovered(a));
        Assert.Equal("a", MoveTo(60, 50, a));
    }

    [Fact]
    public void Leaving_a_button_and_hiding_it_clear_the_hover()
    {
        var a = ButtonAt("a", 0, 0, 100, 100);
        var b = ButtonAt("b", 200, 0, 100, 100);
        Assert.Equal("a", MoveTo(50, 50, a, b));
        Assert.Equal("b", MoveTo(250, 50, a, b));
        Assert.Equal("", MoveTo(150, 50, a, b));
        Assert.Equal(0f, a.rect.visualLift);
        Assert.Equal(0f, b.rect.visualLift);
        Assert.Equal("b", MoveTo(250, 50, a, b));
        // Hidden while it has the hover: the lift must go back to 0 though the pointer has not
        // left the place.
        b.gameObject.SetActive(false);
        host.Step();
        Assert.Equal("", Hovered(a, b));
        Assert.Equal(0f, b.rect.visualLift);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    public void A_disabled_button_gets_no_hover_and_hides_what_lies_under_it(string how)
    {
        var below = ButtonAt("below", 0, 0, 300, 300);
        var panel = UIFactory.CreateStretched("panel", root);
        var off = ButtonAt("off", 0, 0, 200, 200, panel.transform);
        // In both cases the button still takes the point, so nothing is hovered there; (250, 250)
        // lies outside it and reaches the button below.
        if (how == "button off") off.interactable = false;
        else panel.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Assert.Equal("", MoveTo(50, 50, below, off));
        Assert.Equal("below", MoveTo(250, 250, below, off));
        // Enabled again under a resting pointer: the hover comes without a move.
        MoveTo(50, 50, below, off);
        // This changes nothing in the group case, where only the group was off; the next line is
        // skipped in the button case, where the panel has no group.
        off.interactable = true;
        if (panel.gameObject.GetComponent<CanvasGroup>() is { } group) group.interactable = true;
        host.Step();
        Assert.Equal("off", Hovered(below, off));
    }

    [Fact]
    public void A_popup_with_its_dimming_blocks_the_page_below_even_under_a_resting_pointer()
    {
        var page = ButtonAt("page", 0, 0, 576, 1024);
        Assert.Equal("page", MoveTo(300, 500, page));
        var popups = UIFactory.CreateCanvas("Popups", sortingOrder: 100);
        var popup = UIFactory.CreateStretched("Popup", popups.transform);
        var dim = UIFactory.CreateImage("Background", popup.transform, null, new Color(0, 0, 0, 0.35f));
        dim.rect.Stretch();
        var ok = ButtonAt("ok", 200, 600, 176, 88, popup.transform);
        // There is no move here: the new canvas lies over the resting pointer, and its dimming
        // image, which has no handler, is enough to end the page's hover.
        host.Step();
        Assert.Equal("", Hovered(page, ok));
        Assert.Equal("ok", MoveTo(250, 640, page, ok));
        popup.gameObject.SetActive(false);
        Assert.Equal("page", MoveTo(300, 500, page, ok));
    }

    [Fact]
    public void No_hover_while_a_press_or_drag_is_under_way_and_it_returns_after_the_release()
    {
        var a = ButtonAt("a", 0, 0, 100, 100);
        var b = ButtonAt("b", 200, 0, 100, 100);
        Assert.Equal("a", MoveTo(50, 50, a, b));
        host.PointerDown(new Vector2(50, 50));
        host.Step();
        Assert.Equal("", Hovered(a, b));
        Assert.True(a.isPressed);
        // With the press from a still held, b is not hovered either; the release alone, without
        // another move, brings the hover to b.
        Assert.Equal("", MoveTo(250, 50, a, b));
        host.PointerUp(new Vector2(250, 50));
        host.Step();
        Assert.Equal("b", Hovered(a, b));
    }

    [Fact]
    public void A_handler_that_would_not_act_at_a_point_is_not_hovered_there()
    {
        var board = Box("board", 0, 0, 200, 200);
        board.gameObject.AddComponent<LeftHalfOnly>();
        host.PointerMove(new Vector2(50, 50));
        host.Step();
        Assert.Same(board.gameObject, EventSystem.hovered);
        Assert.Same(board.gameObject, EventSystem.PressableAt(new Vector2(50, 50)));
        host.PointerMove(new Vector2(150, 50));
        host.Step();
        Assert.Null(EventSystem.hovered);
    }

    [Fact]
    public void A_press_test_that_throws_gives_no_hover_and_no_hand_and_is_logged()
    {
        var board = Box("board", 0, 0, 200, 200);
        board.gameObject.AddComponent<BrokenFilter>();
        // Taken before the move, so that the error logged while stepping lands in these entries.
        // Inside this test the name hides the fixture's own log.
        using var log = Log.Capture();
        host.PointerMove(new Vector2(50, 50));
        host.Step();
        Assert.Null(EventSystem.hovered);
        Assert.Null(EventSystem.PressableUnderPointer()); // the window asks this outside the frame
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no board", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("resting on a", "a")]
    [InlineData("resting on nothing", "")]
    [InlineData("a press held, moved onto b", "b")] // no hover then, but the hand follows what a press would reach
    [InlineData("the button disabled since the hover looked", "")]
    public void The_hand_pointer_answers_as_a_fresh_look_would(string situation, string expected)
    {
        var a = ButtonAt("a", 0, 0, 100, 100);
        var b = ButtonAt("b", 200, 0, 100, 100);
        switch (situation)
        {
            case "resting on a": MoveTo(50, 50, a, b); break;
            case "resting on nothing": MoveTo(150, 50, a, b); break;
            case "a press held, moved onto b":
                MoveTo(50, 50, a, b);
                host.PointerDown(new Vector2(50, 50));
                host.Step();
                MoveTo(250, 50, a, b);
                break;
            case "the button disabled since the hover looked":
                MoveTo(50, 50, a, b);
                host.PointerMove(new Vector2(60, 50));
                host.Step();
                a.interactable = false;
                host.Step();
                break;
        }
        Assert.Equal(expected, EventSystem.PressableUnderPointer()?.name ?? "");
        // Assert.Same also accepts null on both sides, as in the two cases that expect an empty
        // name.
        Assert.Same(EventSystem.PressableAt(Input.pointerPosition), EventSystem.PressableUnderPointer());
    }

    [Fact]
    public void A_hover_look_shows_on_its_target_while_its_own_object_has_the_hover()
    {
        // A slider: the track takes the presses, the knob shows the look.
        var track = Box("track", 0, 0, 300, 40);
        track.gameObject.AddComponent<LeftHalfOnly>();
        var knob = Box("knob", 0, 0, 40, 40, track.transform);
        // Keeps the knob out of the hit test, so the track beneath it is the object hit at (20,
        // 20).
        knob.raycastTarget = false;
        var look = track.gameObject.AddComponent<HoverLook>();
        // The look follows the hover of the object it sits on, the track, and lifts its target by
        // 2.
        look.target = knob;
        host.PointerMove(new Vector2(20, 20));
        host.Step();
        Assert.True(look.isShown);
        Assert.Equal(2f, knob.rect.visualLift);
        host.PointerMove(new Vector2(200, 20)); // the track would not act there
        host.Step();
        Assert.False(look.isShown);
        Assert.Equal(0f, knob.rect.visualLift);
    }

    [Fact]
    public void Without_a_pointer_ever_seen_nothing_is_hovered()
    {
        // A touch screen or a run without a mouse: the pointer's resting place (0, 0) means nothing.
        var corner = ButtonAt("corner", 0, 0, 100, 100);
        // The button covers (0, 0), so taking the resting place for a real position would hover
        // it.
        host.Step();
        Assert.Equal("", Hovered(corner));
    }

    /// <summary>
    /// Returns a copy, so the frames drawn at rest, hovered and pressed can be compared although
    /// the recorder is cleared for each.
    /// </summary>
    private List<RecordingGraphics.Call> Draw()
    {
        g.calls.Clear();
        Renderer.DrawFrame(g);
        return g.calls.Skip(1).ToList(); // the first call clears the screen
    }

    [Fact]
    public void A_hovered_button_is_drawn_raised_over_its_shadow_lighter_with_its_label_and_hits_stay()
    {
        var b = ButtonAt("b", 100, 100, 200, 80);
        var label = UIFactory.CreateText("Label", b.transform, "Go", 20, Color.Black);
        label.rect.Stretch();
        var rest = Draw();
        MoveTo(150, 140, b);
        var hover = Draw();

        Assert.Equal(new[] { "rect", "text" }, rest.Select(c => c.kind));
        Assert.Equal(new[] { "rect", "rect", "text" }, hover.Select(c => c.kind));
        var (shadow, face, text) = (hover[0], hover[1], hover[2]);
        // The shadow stays where the button rests, black and faint, while the face and the label
        // are drawn 2 pixels higher.
        AssertRect(rest[0].rect, shadow.rect);
        Assert.Equal(0f, shadow.color.r);
        Assert.InRange(shadow.color.a, 0.15f, 0.4f);
        AssertRect(rest[0].rect with { y = rest[0].rect.y - 2 }, face.rect);
        Assert.True(face.color.r > rest[0].color.r && face.color.r < 0.8f, $"face {face.color.r} against {rest[0].color.r}");
        Assert.Equal(rest[1].rect.y - 2, text.rect.y, 3);
        Assert.Equal(rest[1].color, text.color);
        // Drawing only: the button still takes presses where it rests.
        Assert.Same(b.gameObject, EventSystem.PressableAt(new Vector2(150, 179)));

        host.PointerDown(new Vector2(150, 140));
        host.Step();
        var pressed = Draw();
        // The press ends the hover, so the shadow call is gone.
        Assert.Equal(new[] { "rect", "text" }, pressed.Select(c => c.kind));
        Assert.True(pressed[0].color.r < rest[0].color.r, "the pressed look is darker, not the hover");
    }

    [Fact]
    public void A_hovered_picture_gets_a_wash_in_its_own_shape()
    {
        var b = ButtonAt("b", 0, 0, 120, 88);
        ((Image)b.targetGraphic!).sprite = ImageAsset.StandIn("Art/UI/Face", 120, 88);
        MoveTo(60, 40, b);
        var calls = Draw();
        // From back to front: shadow, picture, and a white wash as a call of its own, laid on the
        // picture's rectangle with an alpha of 0.1 to 0.35.
        Assert.Equal(new[] { "image", "image", "flat" }, calls.Select(c => c.kind));
        Assert.Equal(0f, calls[0].color.r); // the shadow: the picture darkened
        AssertRect(calls[1].rect, calls[2].rect);
        Assert.Equal(1f, calls[2].color.r);
        Assert.InRange(calls[2].color.a, 0.1f, 0.35f);

        // The pointer still rests on the button; turning the look off removes shadow and wash and
        // leaves the picture alone.
        b.hoverLook = false;
        host.Step();
        Assert.Equal(new[] { "image" }, Draw().Select(c => c.kind));
    }
}
