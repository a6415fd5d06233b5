/*
 * Pairs the ids of menu screens and popups with the methods that create them. RegisterPages hands
 * these methods over uncalled, so MenuPages and PersistentPopups decide when a page or popup is
 * built.
 */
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
        MenuPages.Register(ScreenMgr.ScreenId.PuzzlePack, PackPages.CreatePackScreen);
        MenuPages.Register(ScreenMgr.ScreenId.PackLevel, PackPages.CreateLevelScreen);
        MenuPages.Register(ScreenMgr.ScreenId.PackStage, PackPages.CreateStageScreen);
        MenuPages.Register(ScreenMgr.ScreenId.Shop, SkinPages.CreateShopScreen);
        MenuPages.Register(ScreenMgr.ScreenId.Inventory, SkinPages.CreateInventoryScreen);
        MenuPages.Register(ScreenMgr.ScreenId.Mission, MissionScreen.Create);
        // The popup factories name their PopupId a second time when they build, and popups hide
        // themselves by id, so the id here and the one in Create must stay the same.
        PersistentPopups.Register(PopupMgr.PopupId.ChapterNotClear, ChapterNotClearPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.BuyPack, BuyPackPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.BuyBlock, BuyBlockPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.BuyBlockQuestion, BuyBlockQuestion.Create);
    }
}
