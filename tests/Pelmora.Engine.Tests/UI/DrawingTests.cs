/*
 * Checks what the renderer paints, by drawing frames into a recording graphics object and
 * comparing the calls it noted: kind, rectangle, source part, colour, size and order. A test
 * builds a scene or boxes under the fixture's root, calls Draw and reads the returned list, in
 * which earlier calls lie beneath later ones. Draw steps no time and gives no input, so the tests
 * of a press and of a toast step the host first. Expected positions are pixels with y growing
 * downwards.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.UI;

public class DrawingTests : UITest
{
    private readonly RecordingGraphics g = new();

    /// <summary>
    /// Draws one frame and returns what it painted. The list is a copy, so a result kept from an
    /// earlier Draw stays intact when the next one clears the recorder; a frame that paints nothing
    /// gives an empty list.
    /// </summary>
    private List<RecordingGraphics.Call> Draw()
    {
        g.calls.Clear();
        Renderer.DrawFrame(g);
        return g.calls.Skip(1).ToList(); // the first call clears the screen
    }

    // A sprite 1 x 1.5 units on a camera of 102.4 screen pixels per unit, its foot a third up.
    [Theory]
    [InlineData(1f / 3f, 0.4f, false, 0f, 2)]
    [InlineData(1f / 3f, 1f, false, 0f, 1)]
    [InlineData(0f, 0.4f, false, 0f, 1)]
    [InlineData(1f / 3f, 0.4f, true, 0f, 1)]
    [InlineData(1f / 3f, 0.4f, false, 30f, 1)]
    [InlineData(1f, 0.4f, false, 0f, 1)]
    public void A_sprite_draws_its_see_through_top_apart_and_the_rest_as_before(float share, float alpha, bool flipY, float rotation, int parts)
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var o = new SceneObject("Wall");
        o.transform.rotation = rotation;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = ImageAsset.StandIn("wall", 100, 150);
        r.pivot = new Vector2(0.5f, 1f / 3f);
        r.color = new Color(1, 1, 1, 0.8f);
        r.flipY = flipY;
        r.seeThroughShare = share;
        r.seeThroughAlpha = alpha;
        var calls = Draw().Where(c => c.kind == "image").ToList();

        // Two parts are expected only for a share strictly between 0 and 1 with an alpha under 1,
        // no flip and no rotation; each other case changes one of these and falls back to a single
        // call.
        Assert.Equal(parts, calls.Count);
        Assert.Equal(102.4f, calls.Max(c => c.rect.xMax) - calls.Min(c => c.rect.x), 2);
        Assert.Equal(153.6f, calls.Max(c => c.rect.yMax) - calls.Min(c => c.rect.y), 2);
        // The foot on the camera's centre: a third of the height below it, two thirds above.
        Assert.Equal(512f + 153.6f / 3f, calls.Max(c => c.rect.yMax), 2);
        if (parts == 1)
        {
            // A share of 1 makes the whole sprite see-through in one call, 0.8 x 0.4 = 0.32; the
            // other single calls keep the sprite's own 0.8, even where seeThroughAlpha is 0.4.
            Assert.Equal(0.8f * (share >= 1f ? alpha : 1f), calls[0].color.a, 3);
            return;
        }
        var (top, rest) = (calls[0], calls[1]);
        // Source parts are fractions of the picture counted from its top. With a share of 1/3 the
        // top part runs from y 409.6 to 460.8, and the rest must begin there, or a seam would
        // show.
        Assert.Equal(new Rect(0, 0, 1, share), top.source);
        Assert.Equal(new Rect(0, share, 1, 1 - share), rest.source);
        Assert.Equal(153.6f * share, top.rect.height, 2);
        Assert.Equal(top.rect.yMax, rest.rect.y, 3);
        Assert.Equal(0.8f * alpha, top.color.a, 3);
        Assert.Equal(0.8f, rest.color.a, 3);
    }

    [Fact]
    public void Siblings_draw_in_order_children_after_parents_and_canvases_by_sorting_order()
    {
        // Each box has its own blue value, read back below as the painting order. This canvas is
        // made first yet must be painted last, because its sorting order is higher.
        var top = UIFactory.CreateCanvas("Top", 10);
        Box("top", 0, 0, 10, 10, top.transform).color = Color.Hex("#000001");
        var a = Box("a", 0, 0, 10, 10);
        a.color = Color.Hex("#000002");
        Box("a child", 0, 0, 10, 10, a.transform).color = Color.Hex("#000003");
        var b = Box("b", 0, 0, 10, 10);
        b.color = Color.Hex("#000004");
        var calls = Draw();
        Assert.Equal(new[] { 2, 3, 4, 1 }, calls.Select(c => (int)Math.Round(c.color.b * 255)).ToArray());

        b.transform.SetAsFirstSibling();
        calls = Draw();
        Assert.Equal(new[] { 4, 2, 3, 1 }, calls.Select(c => (int)Math.Round(c.color.b * 255)).ToArray());
    }

    [Fact]
    public void Groups_multiply_alpha_and_a_mask_clips_its_children()
    {
        var panel = Box("panel", 10, 20, 100, 50);
        panel.color = new Color(1, 0, 0, 0.5f);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<RectMask>();
        Box("inner", 0, 0, 300, 300, panel.transform);
        var calls = Draw();
        // The panel paints before its own clip begins, so the mask limits the children alone;
        // unclip must follow them, or whatever is drawn later would be cut as well.
        Assert.Equal(new[] { "rect", "clip", "rect", "unclip" }, calls.Select(c => c.kind));
        // The group's alpha reaches the object it sits on and the one below: the panel has 0.5 x
        // 0.5 = 0.25, the opaque child 1 x 0.5.
        Assert.Equal(0.25f, calls[0].color.a, 4);
        Assert.Equal(0.5f, calls[2].color.a, 4);
        AssertRect(new Rect(10, 20, 100, 50), calls[1].rect);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var img = Box("panel", 0, 0, 300, 200);
        img.sprite = ImageAsset.StandIn("Art/UI/Panel", 120, 120);
        img.type = ImageType.Sliced;
        // A border of 30 on a picture of 120 is a quarter at each side, hence 0.25 in the source
        // parts. On screen the corners stay 30 pixels and the centre gets 300 - 60 = 240 by 200 -
        // 60 = 140.
        img.sliceBorder = UIBorder.All(30);
        var calls = Draw();
        Assert.Equal(9, calls.Count);
        AssertRect(new Rect(0, 0, 30, 30), calls[0].rect);            // top left
        AssertRect(new Rect(0, 0, 0.25f, 0.25f), calls[0].source);
        AssertRect(new Rect(30, 30, 240, 140), calls[4].rect);        // centre
        AssertRect(new Rect(0.25f, 0.25f, 0.5f, 0.5f), calls[4].source);
        AssertRect(new Rect(270, 170, 30, 30), calls[8].rect);        // bottom right
    }

    [Theory]
    [InlineData(0.25f, 4f)]   // growing in: its pictures rest four times as large as drawn
    [InlineData(0.8f, 1.25f)]
    [InlineData(1f, 1f)]      // at rest
    [InlineData(1.1f, 1f)]    // an overshoot is drawn at the size it shows
    [InlineData(0f, 1f)]      // nothing of it shows
    public void A_panel_growing_in_tells_how_much_larger_its_pictures_rest_and_nothing_else_is_told(float scale, float growth)
    {
        var before = Box("before", 0, 0, 50, 50);
        var panel = Box("panel", 100, 100, 200, 200);
        panel.gameObject.AddComponent<ScaleAtRest>();
        // Between 0 and 1 the expected growth is 1 / scale, so 0.25 gives 4 and 0.8 gives 1.25;
        // the child inherits it from the panel.
        panel.transform.localScale = new Vector2(scale, scale);
        var inner = Box("inner", 10, 10, 50, 50, panel.transform);
        var after = Box("after", 400, 0, 50, 50);
        foreach (var img in new[] { before, panel, inner, after }) img.sprite = ImageAsset.StandIn(img.name, 50, 50);
        // Keyed by picture name, which is the box's name here, so each picture may be drawn only
        // once: a second call with the same name would make ToDictionary throw.
        var told = Draw().Where(c => c.kind == "image").ToDictionary(c => c.text, c => c.rasterScale);
        Assert.Equal(1f, told["before"]);
        Assert.Equal(1f, told["after"]);
        if (scale > 0f)
        {
            Assert.Equal(growth, told["panel"], 3);
            Assert.Equal(growth, told["inner"], 3);
        }
        Assert.Equal(1f, g.rasterScale); // the world and other canvases draw after it
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter
    /// from the right of a 200 wide bar starts at 200 - 50 = 150, and its source at 0.75, so the
    /// picture is cut and not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150, 0, 50, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 50, 200, 50, 0, 0.5f, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 0, 200, 50, 0, 0, 1, 0.5f)]
    public void A_filled_image_shows_its_part(FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var img = Box("bar", 0, 0, 200, 100);
        img.sprite = ImageAsset.StandIn("Art/UI/Bar", 200, 100);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var call = Assert.Single(Draw());
        AssertRect(new Rect(x, y, w, h), call.rect);
        AssertRect(new Rect(sx, sy, sw, sh), call.source);
    }

    [Fact]
    public void A_shape_draws_outline_lip_and_face_inside_each_other()
    {
        var b = Box("button", 0, 0, 200, 80);
        b.color = Color.Hex("#FFC83D");
        b.cornerRadius = 20;
        b.outlineColor = Color.Hex("#5A4632");
        b.outlineWidth = 4;
        b.edgeColor = Color.Hex("#CC942C");
        b.edgeHeight = 6;
        var calls = Draw();
        // Painted from back to front. Inside the outline 192 x 72 pixels remain, down to y 76; the
        // face takes 72 - 6 = 66 of the height, which leaves the lower 6 of the lip visible. The
        // lip is 6 + 2 x 16 = 38 high, where 16 is the radius 20 less the outline's 4.
        Assert.Equal(new[] { "round", "round", "round" }, calls.Select(c => c.kind));
        AssertRect(new Rect(0, 0, 200, 80), calls[0].rect);
        AssertRect(new Rect(4, 38, 192, 38), calls[1].rect); // the lip, only as tall as it shows plus the corners
        AssertRect(new Rect(4, 4, 192, 66), calls[2].rect);
        Assert.Equal(16, calls[2].size); // radius inside the outline
    }

    [Fact]
    public void A_large_opaque_shape_paints_its_outline_and_lip_as_bands_around_the_face()
    {
        var p = Box("panel", 0, 0, 400, 300);
        p.color = Color.Hex("#FFF6E3");
        p.cornerRadius = 20;
        p.outlineColor = Color.Hex("#5A4632");
        p.outlineWidth = 4;
        p.edgeColor = Color.Hex("#EAD8B4");
        p.edgeHeight = 7;
        var calls = Draw();
        Assert.Equal(6, calls.Count);
        // The bands are twice the corner radius high, 40, and the sides start one radius in, at
        // 20, and run 300 - 40 = 260. The middle is thus painted by the face alone, which is 292 -
        // 7 = 285 high.
        AssertRect(new Rect(0, 0, 400, 40), calls[0].rect);      // top band of the outline
        AssertRect(new Rect(0, 260, 400, 40), calls[1].rect);    // bottom band
        AssertRect(new Rect(0, 20, 4, 260), calls[2].rect);      // left side
        AssertRect(new Rect(396, 20, 4, 260), calls[3].rect);    // right side
        AssertRect(new Rect(4, 296 - 39, 392, 39), calls[4].rect); // the lip: its height and the inner corners
        AssertRect(new Rect(4, 4, 392, 285), calls[5].rect);     // the face, above the lip
        Assert.Equal(p.color, calls[5].color);
        // Translucent faces keep the stacked boxes, so what shows through is the same everywhere.
        p.color = p.color.WithAlpha(0.5f);
        Assert.Equal(3, Draw().Count);
    }

    [Fact]
    public void A_clear_shape_with_an_outline_draws_only_a_ring_inside_its_rectangle()
    {
        var ring = Box("ring", 10, 20, 200, 100);
        ring.color = Color.Clear;
        ring.cornerRadius = 20;
        ring.outlineColor = Color.Hex("#FFC83D");
        ring.outlineWidth = 6;
        var calls = Draw();
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal(ring.outlineColor, c.color));
        // Nothing is painted over the middle, and the ring stays within the rectangle.
        var middle = new Rect(10 + 20, 20 + 20, 200 - 40, 100 - 40);
        // The comparisons are strict, so a piece that just touches the middle, x from 30 to 190
        // and y from 40 to 100, does not count as covering it.
        foreach (var c in calls.Where(c => c.kind == "rect"))
            Assert.False(c.rect.x < middle.xMax && c.rect.xMax > middle.x && c.rect.y < middle.yMax && c.rect.yMax > middle.y, $"{c.rect} covers the middle");
        var xs = calls.SelectMany(c => new[] { c.rect.x, c.rect.x + c.rect.width }).ToList();
        var ys = calls.SelectMany(c => new[] { c.rect.y, c.rect.y + c.rect.height }).ToList();
        Assert.InRange(xs.Min(), 10 - 0.01f, 10 + 6);
        Assert.InRange(xs.Max(), 210 - 6, 210 + 0.01f);
        Assert.InRange(ys.Min(), 20 - 0.01f, 20 + 6);
        Assert.InRange(ys.Max(), 120 - 6, 120 + 0.01f);

        ring.outlineWidth = 0; // a clear shape without an outline draws nothing
        Assert.Empty(Draw());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 70, 25)]  // (200 - 60) / 2, (100 - 50) / 2
    [InlineData(TextAnchor.LowerRight, 140, 50)]
    public void Text_lines_are_aligned_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        var t = UIFactory.CreateText("t", root, "abcdef\nabcdef", 20, Color.Black, false, anchor);
        t.rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 100));
        var calls = Draw();
        // Six letters at size 20 are 60 wide and a line is 25 high; the two lines are aligned
        // together, as one block of 60 x 50.
        Assert.Equal(2, calls.Count);
        Assert.Equal(x, calls[0].rect.x, 3);
        Assert.Equal(y, calls[0].rect.y, 3);
        Assert.Equal(y + 25, calls[1].rect.y, 3);
        Assert.Equal(20, calls[0].size);
    }

    [Theory]
    [InlineData(100f, 10f, false, 20f)]  // fits: its own size
    [InlineData(30f, 5f, false, 10f)]    // twice too wide: half the size, filling the box
    [InlineData(30f, 15f, false, 15f)]   // no smaller than its floor (then it runs over, as without)
    [InlineData(30f, 0f, false, 20f)]    // not asked to fit
    [InlineData(30f, 5f, true, 20f)]     // a wrapping text breaks its lines instead
    public void A_one_line_text_asked_to_fit_shrinks_to_its_width_and_stays_centred(float width, float floor, bool wrap, float size)
    {
        var t = UIFactory.CreateText("t", root, "abcdef", 20, Color.Black, false, TextAnchor.MiddleCenter);
        t.wrap = wrap;
        t.minFitSize = floor;
        t.rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 40));
        var first = Draw()[0];
        Assert.Equal(size, first.size, 3);
        Assert.Equal(size, t.shownFontSize, 3);
        // Letters are half as wide as the size. Held at size 15 by its floor, the text takes 45 in
        // a box of 30, so it starts at -7.5 and runs over evenly on both sides.
        if (!wrap) Assert.Equal((width - 6 * size * 0.5f) / 2, first.rect.x, 3);
        Assert.Equal(60f, t.preferredWidth, 3); // layout still sees the full width
    }

    [Theory]
    [InlineData(1f, 28f, 28f)]
    [InlineData(0.95f, 28f, 28f)]   // a pressed button: the same glyph size
    [InlineData(0.6f, 0f, 16.8f)]   // growing: hidden until the scale holds, then its exact size
    [InlineData(0.1f, 0f, 0f)]      // too small to read
    public void Scaled_text_keeps_to_sizes_that_last(float scale, float whileChanging, float once)
    {
        var panel = UIFactory.CreateRect("panel", root);
        UIFactory.CreateText("t", panel.transform, "Hello", 28, Color.Black);
        // Settles the text at scale 1, so that the next draw is the first to see the new scale.
        Draw();
        panel.transform.localScale = new Vector2(scale, scale);
        float Size(List<RecordingGraphics.Call> calls) => calls.Count == 0 ? 0 : Assert.Single(calls).size;
        Assert.Equal(whileChanging, Size(Draw()), 3);
        // Another frame at the unchanged scale lets it count as settled; the draw after it shows
        // 28 x 0.6 = 16.8.
        Draw();
        Assert.Equal(once, Size(Draw()), 3);
    }

    [Fact]
    public void A_pressed_button_draws_a_little_smaller_about_its_centre()
    {
        var b = UIFactory.CreateButton("b", root, new Vector2(200, 100));
        host.PointerDown(new Vector2(288, 512));
        host.Step();
        var call = Assert.Single(Draw());
        // The drawn box is 0.96 of 200 x 100 about the screen's centre. The point tested next lies
        // inside the full box, which starts at (188, 462), but outside the drawn one, which starts
        // at (192, 464).
        AssertRect(new Rect(288 - 96, 512 - 48, 192, 96), call.rect);
        Assert.True(b.rect.ContainsScreenPoint(new Vector2(189, 463))); // hits keep the full size
    }

    [Fact]
    public void A_toast_shows_over_everything_for_about_two_seconds()
    {
        UIFactory.CreateCanvas("Front", 30000);
        Box("cover", 0, 0, 576, 1024).color = Color.Hex("#000010");
        Toast.Show("저장했습니다. Saved.");
        host.StepSeconds(1f);
        Assert.Equal("저장했습니다. Saved.", Toast.current);
        var calls = Draw();
        Assert.Equal("round", calls[^2].kind); // its pill, then its text, after everything else
        Assert.Equal("저장했습니다. Saved.", calls[^1].text);
        Assert.True(calls[^2].rect.yMax < 1024 - 100);
        Assert.True(log.Contains(LogLevel.Info, "Toast: 저장했습니다. Saved."));

        Time.timeScale = 0f; // real time: a paused game does not hold it
        // 40 steps of 1/30 second add about 1.33 to the second already passed, about 2.33 in all,
        // which is beyond the toast's time.
        host.Step(40, 1 / 30f);
        Assert.Null(Toast.current);
        Assert.DoesNotContain(Draw(), c => c.kind == "text");

        Toast.Show("one");
        Toast.Show("two");
        Assert.Equal("two", Toast.current);
    }
}
