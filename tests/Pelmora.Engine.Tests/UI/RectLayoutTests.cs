/*
 * Checks where the UI engine puts and sizes rectangles, from anchors and canvas scaling to layout
 * groups, text and scrolling. Each test builds a small tree under the base class's canvas,
 * triggers layout where groups are involved, and compares the result with numbers worked out by
 * hand. Screen rectangles have y down while anchored positions and world corners have y up, so
 * signs flip between them.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.UI;

public class RectLayoutTests : UITest
{
    // A 400 x 300 panel whose top-left corner is at screen (88, 362).
    private Image Panel() => Box("Panel", 88, 362, 400, 300);

    /// <summary>
    /// The pivot is the point of the child that lands on anchor plus position. In the second row
    /// the panel's lower left is at screen (88, 662), so 10 right and 20 up gives (98, 642), and a
    /// height of 40 puts the top at 602. Where the anchors are apart, the size delta is added to
    /// the span between them: 400 - 20 = 380.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> screen rectangle (x, y down)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 238, 487, 100, 50)]   // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 50, 40, 98, 602, 50, 40)]                     // from the lower left, y up
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 98, 382, 380, 260)]             // stretched, inset
    [InlineData(1, 1, 1, 1, 1, 1, -5, -5, 30, 30, 453, 367, 30, 30)]                     // upper-right corner
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -10, 0, 60, 88, 372, 400, 60)]                   // a bar across the top
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 0, 0, 100, 100, 188, 412, 100, 100)]       // pivot at lower right
    public void Anchors_pivot_and_position_place_the_rectangle_on_screen(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var panel = Panel();
        var child = UIFactory.CreateRect("child", panel.transform);
        child.Set(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY), new Vector2(pivX, pivY), new Vector2(posX, posY), new Vector2(sdX, sdY));
        AssertRect(new Rect(x, y, w, h), child.screenRect);
        Assert.Equal(new Vector2(posX, posY), child.anchoredPosition);
    }

    [Fact]
    public void A_corner_anchored_child_follows_its_parent_being_resized()
    {
        var panel = Panel();
        var child = UIFactory.CreateRect("child", panel.transform);
        child.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(30, 30));
        var stretched = UIFactory.CreateStretched("fill", panel.transform, 10, 10, 10, 10);

        // The panel's pivot is its top-left corner, so (88, 362) stays put and only the right and
        // bottom edges move. No rebuild is called: both children must follow from their anchors
        // alone.
        panel.rect.size = new Vector2(200, 100);

        AssertRect(new Rect(88 + 200 - 5 - 30, 367, 30, 30), child.screenRect);
        AssertRect(new Rect(98, 372, 180, 80), stretched.screenRect);
        Assert.Equal(new Vector2(-5, -5), child.anchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_or_reparenting_is_read_back_as_an_anchored_position()
    {
        var panel = Panel();
        var other = Box("Other", 10, 10, 100, 100);
        var child = UIFactory.CreateRect("child", panel.transform);
        child.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 30), new Vector2(40, 40));

        child.transform.localPosition += new Vector2(10, 0);
        Assert.Equal(new Vector2(30, 30), child.anchoredPosition);

        var before = child.screenRect;
        // With keepWorld the rectangle stays where it was on screen, so the anchored position has
        // to change to suit the new parent.
        child.transform.SetParent(other.transform, keepWorld: true);
        AssertRect(before, child.screenRect);
        // Centre of 'other' is at screen (60, 60); the child's centre is at (88 + 230, 362 + 120).
        var a = child.anchoredPosition;
        Assert.Equal(318 - 60, a.X, 3);
        Assert.Equal(60 - 482, a.Y, 3);
    }

    [Theory]
    // screen w, h, match -> scale factor, canvas width, height in canvas units
    [InlineData(576, 1024, 0, 1, 576, 1024)]
    [InlineData(1080, 1920, 0, 1.875, 576, 1024)]
    [InlineData(1080, 2340, 0, 1.875, 576, 1248)]   // taller than 9:16, matched by width
    [InlineData(1200, 1920, 1, 1.875, 640, 1024)]   // wider, matched by height
    [InlineData(1200, 1920, 0, 2.0833333, 576, 921.6)]
    [InlineData(1200, 1920, 0.5, 1.9764235, 607.1572, 971.4515)]
    public void The_scaler_gives_the_scale_factor_and_the_canvas_size(float w, float h, float match, float scale, float cw, float ch)
    {
        // 0 takes the width ratio, 1 the height ratio, and values between blend them
        // geometrically. For 1200 x 1920 the ratios are 2.0833 and 1.875, and 0.5 gives the root
        // of their product, 1.9764.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        canvas.screenSize = new Vector2(w, h);
        Assert.Equal(scale, canvas.scaleFactor, 3);
        Assert.Equal(cw, canvas.rect.width, 2);
        Assert.Equal(ch, canvas.rect.height, 2);
        // Whatever its shape, the canvas screen is letterboxed into the logical screen.
        var k = MathF.Min(576f / w, 1024f / h);
        // For 1080 x 2340, k is 1024 / 2340 = 0.4376, which makes the canvas about 472.6 wide with
        // 51.7 free on each side.
        AssertRect(new Rect((576 - w * k) / 2, (1024 - h * k) / 2, w * k, h * k), canvas.rect.screenRect, 0.05f);
    }

    [Fact]
    public void The_canvas_follows_the_device_screen_unless_told_another()
    {
        Screen.SetSize(1080, 1920);
        Assert.Equal(1.875f, canvas.scaleFactor, 3);
        // An explicit size wins over the device's until UseDeviceScreen gives it up. The device is
        // still 1080 x 1920, hence 1.875 again at the end.
        canvas.screenSize = new Vector2(576, 1024);
        Assert.Equal(1f, canvas.scaleFactor, 3);
        canvas.UseDeviceScreen();
        Assert.Equal(1.875f, canvas.scaleFactor, 3);
    }

    [Fact]
    public void World_corners_run_from_the_lower_left_and_screen_points_convert_to_local_ones()
    {
        var panel = Panel();
        // The order is lower left, upper left, upper right, lower right.
        var c = panel.rect.GetWorldCorners();
        // UI world space is y up from the screen's lower left.
        Assert.Equal(new Vector2(88, 1024 - 662), c[0]);
        Assert.Equal(new Vector2(88, 1024 - 362), c[1]);
        Assert.Equal(new Vector2(488, 1024 - 362), c[2]);
        Assert.Equal(new Vector2(488, 1024 - 662), c[3]);

        Assert.True(panel.rect.ScreenPointToLocal(new Vector2(98, 652), out var local));
        // Pivot at the top left: 10 right of it, 290 below it.
        Assert.Equal(new Vector2(10, -290), local);
        // The far corner counts as inside, so the right and bottom edges are inclusive; one pixel
        // further right is outside.
        Assert.True(panel.rect.ContainsScreenPoint(new Vector2(488, 662)));
        Assert.False(panel.rect.ContainsScreenPoint(new Vector2(489, 500)));
    }

    [Fact]
    public void A_vertical_group_stacks_with_padding_and_spacing_and_the_fitter_takes_the_sum()
    {
        var list = Box("List", 0, 0, 300, 10);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // The second value is the top and the fourth the bottom; the two 10s leave 300 - 20 = 280
        // for the children's width.
        group.padding = new Padding(10, 20, 10, 5);
        group.spacing = 8;
        group.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        var label = UIFactory.CreateText("label", list.transform, "abcd", 20, Color.Black);
        var tall = UIFactory.CreateRect("tall", list.transform);
        tall.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        var hidden = UIFactory.CreateRect("hidden", list.transform);
        hidden.gameObject.AddComponent<LayoutElement>().preferredHeight = 500;
        // An inactive child must add neither its 500 nor a gap, so the three others have two
        // spacings between them.
        hidden.gameObject.SetActive(false);
        var low = UIFactory.CreateImage("low", list.transform);
        // Only a minimum is given, yet it counts as 30 in the preferred sum, because the minimum
        // is a floor under the preferred height.
        low.gameObject.AddComponent<LayoutElement>().minHeight = 30;

        LayoutRebuilder.ForceRebuildLayoutImmediate(list.rect);

        Assert.Equal(20 + 25 + 8 + 50 + 8 + 30 + 5, list.rect.height, 3);
        AssertRect(new Rect(10, 20, 280, 25), label.rect.screenRect);
        // Each top is the running sum so far: 20 + 25 + 8 = 53, then 53 + 50 + 8 = 111.
        AssertRect(new Rect(10, 53, 280, 50), tall.screenRect);
        AssertRect(new Rect(10, 111, 280, 30), low.rect.screenRect);
    }

    [Fact]
    public void A_horizontal_group_aligns_children_it_does_not_size()
    {
        var row = Box("Row", 0, 0, 200, 100);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 10;
        var a = UIFactory.CreateRect("a", row.transform);
        a.size = new Vector2(50, 50);
        var b = UIFactory.CreateRect("b", row.transform);
        b.size = new Vector2(30, 20);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row.rect);

        // The children take 50 + 10 + 30 = 90 of 200, so half of the remaining 110 goes before the
        // first. Each is centred in height by itself: (100 - 50) / 2 = 25 and (100 - 20) / 2 = 40.
        AssertRect(new Rect(55, 25, 50, 50), a.screenRect);
        AssertRect(new Rect(115, 40, 30, 20), b.screenRect);
    }

    /// <summary>
    /// Two cells of minimum 20 and preferred 50 need 40 at least and 100 at best. At 300 the spare
    /// 200 adds 50 and 150 to them. At 60 there are 20 beyond the minimum out of a possible 60, so
    /// each cell gets a third of its range: 20 + 10 = 30.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 3, 100, 200)]  // 200 spare shared 1 : 3
    [InlineData(100, 1, 3, 50, 50)]    // no spare room: preferred sizes
    [InlineData(60, 0, 0, 30, 30)]     // below preferred: down towards the minimum (20 each)
    public void A_horizontal_group_shares_spare_room_by_flexibility(float width, float flexA, float flexB, float wa, float wb)
    {
        var row = Box("Row", 0, 0, width, 40);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        UIRect Cell(string name, float flex)
        {
            var r = UIFactory.CreateRect(name, row.transform);
            var le = r.gameObject.AddComponent<LayoutElement>();
            le.minWidth = 20;
            le.preferredWidth = 50;
            le.flexibleWidth = flex;
            return r;
        }
        var a = Cell("a", flexA);
        var b = Cell("b", flexB);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row.rect);

        Assert.Equal(wa, a.width, 3);
        Assert.Equal(wb, b.width, 3);
        Assert.Equal(wa, b.screenRect.x, 3);
    }

    [Fact]
    public void A_child_whose_minimum_exceeds_the_room_gets_its_minimum()
    {
        var row = Box("Row", 0, 0, 100, 40);
        var group = row.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandWidth = false;
        var wide = UIFactory.CreateRect("wide", row.transform);
        var le = wide.gameObject.AddComponent<LayoutElement>();
        // The minimum is above both the preferred width and the 100 available; neither may cut it,
        // so the child is wider than its row.
        le.minWidth = 300;
        le.preferredWidth = 250;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row.rect);
        Assert.Equal(300, wide.width, 3);
    }

    [Fact]
    public void The_screen_in_canvas_units_is_the_screen_over_the_scale_factor()
    {
        // 2340 / 1.875 = 1248 holds only while the default scaler matches by width; matched by
        // height, the canvas would be about 473 wide.
        canvas.screenSize = new Vector2(1080, 2340);
        Assert.Equal(576, canvas.screenSizeInUnits.X, 2);
        Assert.Equal(1248, canvas.screenSizeInUnits.Y, 2);
        var nested = UIFactory.CreateRect("nested", root).gameObject.AddComponent<Canvas>();
        Assert.Equal(canvas.screenSizeInUnits, nested.screenSizeInUnits);
    }

    [Theory]
    [InlineData("aaaa bbbb cccc", 0, 1f, 140, 25)]        // no wrapping
    [InlineData("aaaa bbbb cccc", 100, 1f, 140, 50)]      // two lines at 100
    [InlineData("aaaa bbbb cccc", 100, 1.5f, 140, 62.5)]  // line spacing
    [InlineData("한국어로된긴문장", 35, 1f, 80, 75)]        // no spaces: broken between characters
    [InlineData("ab\ncdef", 0, 1f, 40, 50)]                // explicit line break
    public void Text_prefers_its_unwrapped_width_and_its_wrapped_height(string s, float width, float spacing, float prefW, float prefH)
    {
        var t = UIFactory.CreateText("t", root, s, 20, Color.Black);
        t.lineSpacing = spacing;
        // A width of 0 in the data turns wrapping off; the 500 then has no say in the result.
        t.wrap = width > 0;
        t.rect.size = new Vector2(width > 0 ? width : 500, 10);
        Assert.Equal(prefW, t.preferredWidth, 3);
        Assert.Equal(prefH, t.preferredHeight, 3);
    }

    [Fact]
    public void Images_prefer_their_sprite_size_and_set_native_size_takes_it()
    {
        var img = UIFactory.CreateImage("i", root);
        img.sprite = ImageAsset.StandIn("Art/Test/Wide", 64, 32);
        Assert.Equal(64, img.preferredWidth);
        Assert.Equal(32, img.preferredHeight);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.rect.size);
    }

    /// <summary>A chat: bubbles sized from their text, stacked in a scrolling list.</summary>
    [Fact]
    public void Chat_bubbles_size_themselves_from_text_and_the_list_scrolls_to_its_end()
    {
        var view = Box("View", 0, 0, 400, 100);
        view.color = Color.Clear;
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIFactory.CreateRect("Content", view.transform);
        // Stretched along the view's top edge with its pivot there too, so the content grows
        // downward and its anchored y is the distance scrolled.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.childControlWidth = false;
        list.childForceExpandHeight = false;
        list.spacing = 10;
        list.childAlignment = TextAnchor.UpperRight;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;

        Image Bubble(string s)
        {
            var bubble = UIFactory.CreateImage("bubble", content.transform);
            var pad = bubble.gameObject.AddComponent<VerticalLayoutGroup>();
            pad.padding = Padding.All(20);
            var text = UIFactory.CreateText("text", bubble.transform, s, 22, Color.Black);
            // 40 is the padding on both sides. The width must be set before layout, because the
            // wrapped text height depends on it; layout then replaces the height of 0.
            bubble.rect.size = new Vector2(MathF.Min(text.preferredWidth + 40, 350), 0);
            return bubble;
        }
        var shortOne = Bubble("hi there");
        var longOne = Bubble(new string('x', 60));

        // No rebuild is called here, so this has to bring the layout up to date itself, or the
        // offset would come from stale heights.
        scroll.ScrollToBottom();

        Assert.Equal(88 + 40, shortOne.rect.width, 3);
        Assert.Equal(27.5f + 40, shortOne.rect.height, 3);
        Assert.Equal(350, longOne.rect.width, 3);
        // 310 wide at 11 per character: 28 + 28 + 4 characters.
        Assert.Equal(3 * 27.5f + 40, longOne.rect.height, 3);
        // This makes 200. The view shows 100 of it, so the end is reached at an offset of 100,
        // where the normalized position is 0.
        var contentHeight = 67.5f + 10 + 122.5f;
        Assert.Equal(contentHeight, content.height, 3);
        Assert.Equal(contentHeight - 100, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // Right-aligned: the short bubble's right edge is the list's.
        Assert.Equal(400, shortOne.rect.screenRect.xMax, 3);
    }

    [Fact]
    public void The_frame_lays_out_canvases_by_itself()
    {
        var list = Box("List", 0, 0, 300, 10);
        list.gameObject.AddComponent<VerticalLayoutGroup>();
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var item = UIFactory.CreateRect("item", list.transform);
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;

        host.Step();
        Assert.Equal(40, list.rect.height, 3);

        // A child added after a finished layout must make the next frame lay out again: 40 + 60 =
        // 100.
        UIFactory.CreateRect("item2", list.transform).gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        host.Step();
        Assert.Equal(100, list.rect.height, 3);
    }
}
