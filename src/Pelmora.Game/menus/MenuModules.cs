namespace Korvane;

/// <summary>The pages and popups of the story, pack, skin and mission menus, registered with the shell.</summary>
public static class MenuModules
{
    public static void RegisterPages()
    {
        MenuPages.Register(ScreenMgr.ScreenId.StoryChapter, StoryPages.CreateChapterScreen);
        MenuPages.Register(ScreenMgr.ScreenId.StoryLevel, StoryPages.CreateLevelScreen);
        MenuPages.Register(ScreenMgr.ScreenId.StoryStage, StoryPages.CreateStageScreen);
        MenuPages.Register(ScreenMgr.ScreenId.Episode, Ferrowind.EpisodeScreen.Create);
    }
}
