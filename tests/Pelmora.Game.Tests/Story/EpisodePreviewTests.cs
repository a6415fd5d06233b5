using Ferrowind;
using Korvane;
using Korvane.Episode;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Story;

/// <summary>The "Episode" scene that opens the episode page on its own, as the command line asks for it.</summary>
public class EpisodePreviewTests : GameTestBase
{
    private readonly bool _viewerBefore = PersistentPopups.Ids.Contains(PopupMgr.PopupId.EpisodeViewPopup);

    public override void Dispose()
    {
        // The scenes go back to their plain builders; the file viewer stays only if it was there before.
        StoryModule.Register();
        if (!_viewerBefore) PersistentPopups.Unregister(PopupMgr.PopupId.EpisodeViewPopup);
        base.Dispose();
    }

    private EpisodeScreen Open(StoryModule.Preview preview)
    {
        StoryModule.Register(preview);
        Assert.True(host.Start(StoryModule.EpisodeSceneName));
        host.Step(2);
        return Objects.FindActive<EpisodeScreen>()!;
    }

    [Theory]
    [InlineData("episodes", EpisodeScreen.ScreenType.EpisodeSelect)]
    [InlineData("cartoons", EpisodeScreen.ScreenType.CartoonSelect)]
    [InlineData("history", EpisodeScreen.ScreenType.History)]
    [InlineData(null, EpisodeScreen.ScreenType.Character)]
    public void Unlock_all_opens_every_episode_and_cartoon_on_the_tab_asked_for(string? tab, EpisodeScreen.ScreenType shown)
    {
        // The scene is built before the game manager wakes and loads the record: the page must still read it.
        var page = Open(new StoryModule.Preview(null, null, 0, UnlockAll: true, tab, null, 0));

        Assert.Equal(shown, page.activeScreenType);
        var episodes = page.episodeSelectController!.episodeSelectButtons;
        Assert.Equal(GameMgr.Instance!.SaveMgr.episodeSave.saveData!.episodeDatas.Count, episodes.Count(b => b.gameObject.activeSelf));
        Assert.All(episodes, b => Assert.True(b.button!.interactable, b.episodeData?.key));
        Assert.All(page.cartoonSelectButtonController!.cartoonButtons, b => Assert.True(b.button!.interactable, $"cartoon {b.cartoonIndex + 1}"));
    }

    [Fact]
    public void Without_unlock_all_the_record_is_shown_as_it_is()
    {
        var page = Open(new StoryModule.Preview(null, null, 0, UnlockAll: false, "episodes", null, 0));

        var episodes = page.episodeSelectController!.episodeSelectButtons.Where(b => b.gameObject.activeSelf).ToArray();
        Assert.NotEmpty(episodes);
        Assert.All(episodes, b => Assert.False(b.button!.interactable, b.episodeData?.key));
    }
}
