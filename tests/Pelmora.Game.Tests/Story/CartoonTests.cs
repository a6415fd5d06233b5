/*
 * Plays cartoons through CartoonController by tapping and checks what is revealed, which captions
 * are shown and when the showing ends. Start puts the language, the cartoon index and the next
 * scene into static state and then builds the scene, and the first host step brings up the first
 * page. From there a tap reveals a panel, turns the page or, after the last panel, raises Ended
 * with the next scene's name. The caption test replaces the graphics with Texts, which records
 * drawn text so that it can be measured against the bubbles. Damaged page files are tested on the
 * parser alone.
 */
using Ferrowind;
using Korvane;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Story;

public class CartoonTests : GameTestBase
{
    /// <summary>
    /// The scene takes these values from static state, so they must be set before it is built and
    /// stepped. Handlers for Ended can still be added after this returns, because a cartoon without
    /// pages ends in the first step and not in Build.
    /// </summary>
    private CartoonController Start(int index, string? next = "MainMenu")
    {
        LocalizationSettings.CurrentLanguage = Language.Korean;
        EpisodeSave.ACTIVE_CARTOON_INDEX = index;
        SceneChanger.PassData = next;
        var controller = CartoonScene.Build();
        return controller;
    }

    private static int Panels(CartoonController c) => c.pageObjects.Sum(p => p.transform.childCount);

    /// <summary>
    /// Cartoon and page come in as indexes from zero and are raised by one, while the caption
    /// number already counts from one. So (9, 2, 1) becomes Cartoon_10_3_1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "Cartoon_1_2_1")]
    [InlineData(0, 1, 2, "Cartoon_1_2_2")]
    [InlineData(9, 2, 1, "Cartoon_10_3_1")]
    public void Caption_keys_count_cartoon_page_and_caption_from_one(int cartoon, int page, int caption, string key) =>
        Assert.Equal(key, CartoonController.CaptionKey(cartoon, page, caption));

    [Fact]
    public void A_line_under_the_page_says_a_tap_goes_on_in_the_language_and_clear_of_the_skip_button()
    {
        var c = Start(0);
        host.Step();
        var hint = c.tapHint!;
        Assert.True(hint.gameObject.activeInHierarchy);
        Assert.Equal(UiLocalization.GetString("ui_chat_tap_hint", Language.Korean), hint.text);
        LocalizationSettings.CurrentLanguage = Language.English;
        // The hint picks up a changed language in the next step.
        host.Step();
        Assert.Equal(UiLocalization.GetString("ui_chat_tap_hint", Language.English), hint.text);
        var skip = c.transform.FindChildBFS("Skip")!.gameObject.GetComponent<UIRect>()!.screenRect;
        var line = hint.rect.screenRect;
        // Two rectangles are clear of each other if one ends where the other starts, or before, on
        // either axis. Touching edges are allowed.
        Assert.True(line.xMax <= skip.x || skip.xMax <= line.x || line.yMax <= skip.y || skip.yMax <= line.y, "the line lies under the skip button");
    }

    /// <summary>Writes down the texts a frame draws.</summary>
    private sealed class Texts : IGraphics
    {
        /// <summary>
        /// Kept in drawing order, with the position and size each text was drawn at. The other
        /// drawing calls are dropped.
        /// </summary>
        public readonly List<(string text, System.Numerics.Vector2 at, float size)> drawn = new();
        public void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0, System.Numerics.Vector2 origin = default) { }
        public void FillRect(Rect dest, Color color, float rotation = 0, System.Numerics.Vector2 origin = default) { }
        public void FillRoundedRect(Rect dest, float radius, Color color) { }
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
        public void DrawLine(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float width, Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, bool bold, Color color) => drawn.Add((text, position, size));
        public void PushClip(Rect area) { }
        public void PopClip() { }
    }

    [Theory]
    [InlineData(Language.Korean)]
    [InlineData(Language.English)]
    public void Every_caption_of_the_opening_cartoon_is_drawn_inside_its_bubble(Language language)
    {
        var c = Start(0);
        LocalizationSettings.CurrentLanguage = language;
        host.Step();
        // Collected over the pages, so one failing run lists each caption that is too wide and not
        // just the first.
        var problems = new List<string>();
        // Each page whole in turn, with its captions, drawn once the panels have faded in.
        for (var page = 0; page < c.pageObjects.Length; page++)
        {
            c.ShowPage(page);
            // ShowPage alone does not reveal the panels, and taps would bring them up one at a
            // time, so they are switched on here.
            foreach (var panel in c.pageObjects[page].transform.children) panel.gameObject.SetActive(true);
            var count = 0;
            foreach (var caption in c.pageObjects[page].GetComponentsInChildren<CartoonCaption>())
                caption.SetText(CartoonLocalization.GetString(CartoonController.CaptionKey(0, page, ++count)));
            host.StepSeconds(0.4f);
            var g = new Texts();
            Renderer.DrawFrame(g);
            foreach (var caption in c.pageObjects[page].GetComponentsInChildren<CartoonCaption>())
            {
                var box = caption.box!.rect.screenRect;
                // A wrapped caption is drawn line by line, so each line is looked up by its text
                // among the drawn ones.
                foreach (var line in caption.text!.GetLines())
                foreach (var (text, at, size) in g.drawn.Where(d => d.text == line))
                {
                    // The position is the left edge of the text, and the width is measured as
                    // bold. A line drawn at 100 that is 80 wide ends at 180, which would be
                    // reported for a bubble from 90 to 170.
                    var right = at.X + TextMetrics.Width(text, size, true);
                    if (at.X < box.x || right > box.xMax) problems.Add($"page {page + 1}: \"{text}\" runs from {at.X:0} to {right:0}, its bubble from {box.x:0} to {box.xMax:0}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_second_captioned_panel_of_page_two_shows_its_caption()
    {
        var c = Start(0);
        var ended = 0;
        c.Ended += _ => ended++;
        host.Step();
        // Page 1 has no captions; step to page 2 and reveal its panels up to the second caption.
        while (c.page == 0) c.OnScreenClick();
        var shown = new List<string>();
        // The page is part of the condition so that the loop also ends if the page turns before a
        // second caption has come.
        while (c.page == 1 && c.textCount < 2)
        {
            c.OnScreenClick();
            // After a tap pageObjectChildIndex points at the panel just revealed. Panels without a
            // caption are passed over.
            var panel = c.pageObjects[1].transform.GetChild(c.pageObjectChildIndex).gameObject;
            var caption = panel.GetComponentInChildren<CartoonCaption>(true);
            if (caption != null) shown.Add(caption.text!.text);
        }

        Assert.Equal(new[] { CartoonLocalization.GetString("Cartoon_1_2_1"), CartoonLocalization.GetString("Cartoon_1_2_2") }, shown);
        Assert.Equal("얘들아! 펠모라에 온 걸 환영해!", shown[1]);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void Tapping_past_the_last_panel_ends_the_showing_once()
    {
        var c = Start(1);
        var ends = new List<string?>();
        c.Ended += ends.Add;
        host.Step();
        // One tap for each panel and one for each page is enough to reach the end. The ten taps
        // more and the skip button must not raise Ended again.
        var taps = Panels(c) + c.pageObjects.Length;
        for (var i = 0; i < taps + 10; i++) c.OnScreenClick();
        c.OnSkipButtonClick();

        Assert.Equal(new[] { "MainMenu" }, ends);
        // At the end the page index stands one past the last page, so it can no longer be used to
        // index pageObjects.
        Assert.Equal(c.pageObjects.Length, c.page);
    }

    [Fact]
    public void Each_tap_reveals_one_panel_and_a_new_page_starts_empty()
    {
        var c = Start(2);
        host.Step();
        var first = c.pageObjects[0].transform;
        Assert.Equal(1, first.children.Count(p => p.gameObject.activeSelf));
        // The first panel is already up after the first step, so a page of n panels needs n - 1
        // taps.
        for (var i = 1; i < first.childCount; i++) c.OnScreenClick();
        Assert.All(first.children, p => Assert.True(p.gameObject.activeSelf));

        // With the page full, this tap only turns it. The new page shows no panel until the next
        // tap, and its caption count starts again from zero.
        c.OnScreenClick();

        Assert.Equal(1, c.page);
        Assert.False(c.pageObjects[0].activeSelf);
        Assert.True(c.pageObjects[1].activeSelf);
        Assert.All(c.pageObjects[1].transform.children, p => Assert.False(p.gameObject.activeSelf));
        Assert.Equal(0, c.textCount);
    }

    [Fact]
    public void A_cartoon_without_pages_ends_at_once()
    {
        // Cartoon 40 has no pages. Ended must still come, with the next scene's name, or the
        // player would be stuck on an empty screen.
        var c = Start(40, "TutorialRoom");
        var ends = new List<string?>();
        c.Ended += ends.Add;
        host.Step();

        Assert.Equal(new[] { "TutorialRoom" }, ends);
        Assert.Empty(c.pageObjects);
        c.OnScreenClick();
        Assert.Single(ends);
    }

    [Fact]
    public void The_scene_reads_where_to_go_on_from_the_scene_change()
    {
        EpisodeSave.ACTIVE_CARTOON_INDEX = 0;
        SceneChanger.PassData = "TutorialRoom";
        var c = CartoonScene.Build();
        host.Step();
        Assert.Equal("TutorialRoom", c.nextSceneName);
        Assert.Equal(0, c.pageObjectChildIndex);
        // PassData can hold any object. One that is not a string leaves no next scene instead of
        // throwing.
        SceneChanger.PassData = 12;
        var other = CartoonScene.Build();
        host.Step();
        Assert.Null(other.nextSceneName);
    }

    /// <summary>
    /// Each row has a single fault and a part of the message it must give. Panels are counted from
    /// zero in these messages. The panel in the fifth row starts at 500 and is 100 wide, so it
    /// reaches 600, beyond the page.
    /// </summary>
    public static TheoryData<string, string> BadPages => new()
    {
        { "{", "not valid JSON" },
        { "[]", "no \"panels\" array" },
        { "{\"panels\":[{\"x\":0,\"y\":0,\"w\":10,\"h\":10}]}", "panel 0 names no picture" },
        { "{\"panels\":[{\"picture\":\"a\",\"x\":0,\"y\":0,\"w\":10}]}", "panel 0 has no rectangle" },
        { "{\"panels\":[{\"picture\":\"a\",\"x\":500,\"y\":0,\"w\":100,\"h\":10}]}", "panel 0 does not lie on the page" },
        { "{\"panels\":[{\"picture\":\"a\",\"x\":0,\"y\":0,\"w\":10,\"h\":10,\"caption\":{\"x\":1}}]}", "caption box without a place" },
        { "{\"panels\":[{\"picture\":\"a\",\"x\":0,\"y\":0,\"w\":10,\"h\":10,\"caption\":true}]}", "caption that is not a box" },
    };

    [Theory]
    [MemberData(nameof(BadPages))]
    public void A_damaged_page_file_is_refused_with_the_reason(string json, string reason)
    {
        // TryParse returns the reason as text and leaves the page null, so a caller never gets a
        // half-read page.
        var error = CartoonPageData.TryParse(json, out var page);
        Assert.Null(page);
        Assert.Contains(reason, error);
    }
}
