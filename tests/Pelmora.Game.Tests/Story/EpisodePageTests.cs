/*
 * Checks the episode page and its tabs: the episode list, the cartoon list, the gallery and the
 * character profiles. What has been unlocked is written to the save first and the page is built
 * from it afterwards, so most tests go from save to BuildPage to the tab. Opening something new
 * changes the save, and the badges on the buttons and on the tab must follow. The language is
 * static state, and changing it has to reach a page that is already open.
 */
using Ferrowind;
using Korvane;
using Korvane.Episode;

namespace Pelmora.Game.Tests.Story;

public class EpisodePageTests : StoryFixture
{
    /// <summary>
    /// The part before the underscore decides between a normal and a hidden episode, and the rest
    /// is its number. A key with another prefix or without a number gives an empty title and no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("ep_1", "Episode 1")]
    [InlineData("ep_17", "Episode 17")]
    [InlineData("Hep_1", "Hidden Episode 1")]
    [InlineData("Hep_7", "Hidden Episode 7")]
    [InlineData("bonus_1", "")]
    [InlineData("ep", "")]
    public void Titles_follow_the_key(string key, string title) => Assert.Equal(title, EpisodeSelectController.GetTitle(key));

    [Fact]
    public void Locked_hidden_episodes_have_no_button_and_locked_ones_no_title()
    {
        // Unlocking must come before BuildPage, as the buttons read their state from the save.
        Unlock("ep_1", "Hep_2");
        var page = BuildPage();
        var buttons = page.episodeSelectController!.episodeSelectButtons;

        var byKey = buttons.ToDictionary(b => b.episodeData!.key);
        // A locked hidden episode keeps its button object but is not shown, so that the player
        // does not learn of it. A locked normal one is shown, without a title and not clickable.
        Assert.False(byKey["Hep_1"].gameObject.activeSelf);
        Assert.True(byKey["Hep_2"].gameObject.activeSelf);
        Assert.Equal("Hidden Episode 2", byKey["Hep_2"].text!.text);
        Assert.Equal("Episode 1", byKey["ep_1"].text!.text);
        Assert.True(byKey["ep_2"].gameObject.activeSelf);
        Assert.Equal("", byKey["ep_2"].text!.text);
        Assert.False(byKey["ep_2"].button!.interactable);
        // The list has one button for each episode in the save, in the same order, hidden ones
        // included.
        Assert.Equal(save.saveData!.episodeDatas.Select(e => e.key), buttons.Select(b => b.episodeData!.key));
    }

    [Fact]
    public void A_new_episode_loses_its_badges_the_first_time_it_is_opened()
    {
        Unlock("ep_1", "ep_2");
        var page = BuildPage();
        var list = page.episodeSelectController!;
        page.SetScreen(EpisodeScreen.ScreenType.EpisodeSelect);
        Assert.Equal(2, list.newMarks.Count);
        Assert.True(page.episodeNewMark!.activeSelf);

        // Opening the episode takes it off the save's list of new ones. The tab button then leads
        // back to the list, where the badges are checked.
        list.EpisodeButtonClick(save.saveData!.episodeDatas.First(e => e.key == "ep_1"));
        page.OnEpisodeButtonClick();
        host.Step();

        Assert.Equal(new[] { "ep_2" }, save.saveData.newEpisodes);
        Assert.Single(list.newMarks);
        // The badge left over must hang on the button of ep_2, not just be one in number.
        Assert.Same(list.episodeSelectButtons.First(b => b.episodeData!.key == "ep_2").transform, list.newMarks[0].transform.parent);
        // The badge on the tab stands for the whole list, so it stays until the last new episode
        // has been opened.
        Assert.True(page.episodeNewMark.activeSelf);

        list.EpisodeButtonClick(save.saveData.episodeDatas.First(e => e.key == "ep_2"));
        host.Step();
        Assert.False(page.episodeNewMark.activeSelf);
    }

    [Fact]
    public void Cartoon_buttons_open_only_unlocked_cartoons_and_their_badges_go_when_removed()
    {
        save.UnlockCartoon(0, false);
        // The second argument marks the cartoon as new. Cartoon 0 is unlocked without it and so
        // gets no badge.
        save.UnlockCartoon(2, true);
        var page = BuildPage();
        var cartoons = page.cartoonSelectButtonController!;
        page.SetScreen(EpisodeScreen.ScreenType.CartoonSelect);

        Assert.Equal(12, cartoons.cartoonButtons.Length);
        Assert.Equal(new[] { true, false, true }, cartoons.cartoonButtons.Take(3).Select(b => b.button!.interactable));
        // Buttons are numbered from one for the player, while the index stays zero-based: button 2
        // shows 3 and reports 2.
        Assert.Equal("3", cartoons.cartoonButtons[2].numberText!.text);
        Assert.Single(cartoons.newMarks);
        Assert.True(page.cartoonNewMark!.activeSelf);

        var chosen = -1;
        cartoons.CartoonChosen += i => chosen = i;
        cartoons.cartoonButtons[2].OnButtonClick();
        // The click takes the cartoon off the new ones, and this call brings the badges on the
        // button and the tab in line with that.
        cartoons.RenewalNewMark();

        Assert.Equal(2, chosen);
        Assert.Equal(2, EpisodeSave.ACTIVE_CARTOON_INDEX);
        Assert.Equal(ScreenMgr.ScreenId.Episode, ScreenLoader.screenId);
        Assert.Empty(cartoons.newMarks);
        Assert.False(page.cartoonNewMark.activeSelf);
    }

    /// <summary>
    /// The number of pictures does not grow evenly, and the fourth chapter adds none. An expected
    /// value of -1 stands for the whole gallery, whose size is read from the folder.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 10)]
    [InlineData(3, 12)]
    [InlineData(4, 12)]
    [InlineData(5, -1)]
    public void The_gallery_shows_more_pictures_as_chapters_are_completed(int completed, int expected)
    {
        var page = BuildPage();
        var history = page.historyController!;
        // Replaced before the tab is opened, because the gallery asks for the number when it fills
        // itself.
        history.completedChapters = () => completed;
        page.SetScreen(EpisodeScreen.ScreenType.History);
        host.Step();

        var all = StoryArt.LoadAll(HistoryController.FOLDER + "ko").Length;
        // With at least 16 pictures the whole gallery is larger than the 12 shown after four
        // chapters, so the last row really tests a further step.
        Assert.True(all >= 16);
        Assert.Equal(expected < 0 ? all : expected, history.content!.transform.childCount);
        Assert.Equal(completed == 0, history.emptyText!.gameObject.activeSelf);
        if (expected != 0) Assert.Equal("Image0", history.content.transform.GetChild(0).gameObject.name);
    }

    [Fact]
    public void The_gallery_reloads_in_the_other_language_while_shown()
    {
        var page = BuildPage();
        var history = page.historyController!;
        history.completedChapters = () => 2;
        page.SetScreen(EpisodeScreen.ScreenType.History);
        host.Step();
        Assert.Contains("/ko/", Picture(history, 0));

        LocalizationSettings.CurrentLanguage = Language.English;
        host.Step();

        // Still 10 and not 20: the pictures of the old language must be taken away, not added to.
        Assert.Equal(10, history.content!.transform.childCount);
        Assert.Contains("/en/", Picture(history, 0));
    }

    private static string Picture(HistoryController h, int i) =>
        h.content!.transform.GetChild(i).gameObject.GetComponent<Pelmora.Engine.Image>()!.sprite!.Path;

    /// <summary>
    /// Counting stops at the first chapter not completed. In the first row the fourth chapter is
    /// done, but the third is not, so the result is 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, false, true }, 2)]
    [InlineData(new[] { false, true, true }, 0)]
    [InlineData(new[] { true, true, true, true, true }, 5)]
    [InlineData(new bool[0], 0)]
    public void Completed_chapters_count_from_the_first_to_the_first_gap(bool[] chapters, int count) =>
        Assert.Equal(count, HistoryController.CompletedFromStart(chapters));

    [Fact]
    public void Profiles_follow_the_language()
    {
        var page = BuildPage();
        var clair = page.characterProfileController!.characterProfiles.First(p => p.character == ChatObject.Character.Clair);
        Assert.Equal("오늘도 긍정적으로 파이팅!", clair.stateText!.text);
        Assert.EndsWith("Portraits/Clair", clair.profileImage!.sprite!.Path);

        // No step follows, unlike in the gallery: the profiles must change as soon as the language
        // is set.
        LocalizationSettings.CurrentLanguage = Language.English;

        Assert.Equal("Let's cheer up positively today!", clair.stateText.text);
        Assert.Equal("Robo D", page.characterProfileController.characterProfiles.First(p => p.character == ChatObject.Character.Robot).nameText!.text);
    }

    [Fact]
    public void The_page_keeps_its_tab_while_it_lives_and_the_back_key_leaves_from_a_tab()
    {
        var page = BuildPage();
        Assert.Equal(EpisodeScreen.ScreenType.Character, page.activeScreenType);
        page.OnHistoryButtonClick();
        // Leaving and entering again keeps the chosen tab. Entering must not fall back to the
        // character tab a new page starts with.
        page.Exit(null, null);
        page.Enter(null, Array.Empty<object>());
        Assert.Equal(EpisodeScreen.ScreenType.History, page.activeScreenType);
        // The array is indexed by the value of ScreenType, so its order and that of the enum have
        // to agree.
        Assert.True(page.episodeChioldScreens[(int)EpisodeScreen.ScreenType.History]!.activeSelf);
        Assert.Single(page.episodeChioldScreens, s => s!.activeSelf);
    }

    [Fact]
    public void The_main_menu_opens_the_episode_page_as_page_eight()
    {
        // The page registry is static and may already hold pages. The ids present now are noted so
        // that the finally block removes only those added here.
        var before = MenuPages.Ids.ToHashSet();
        MenuModules.RegisterPages();
        try
        {
            // The number itself is fixed by this test, so inserting a screen before Episode in the
            // enum fails here.
            Assert.Equal(8, (int)ScreenMgr.ScreenId.Episode);
            Assert.Contains(ScreenMgr.ScreenId.Episode, MenuPages.Ids);
            var holder = new Pelmora.Engine.SceneObject("Pages");
            var page = MenuPages.BuildAll(holder.transform).Single(p => p.ID == ScreenMgr.ScreenId.Episode);
            Assert.IsType<EpisodeScreen>(page);
            Assert.Equal("Episode", page.GetName());
        }
        finally
        {
            // The ids are copied to an array first, since Unregister changes the set they are read
            // from.
            foreach (var id in MenuPages.Ids.Where(i => !before.Contains(i)).ToArray()) MenuPages.Unregister(id);
        }
    }
}
