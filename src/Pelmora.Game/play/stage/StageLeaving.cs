using Korvane.Episode;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The way back from a stage to the menus: which scene and menu page the player's "back to the map"
/// leads to (through a cartoon first when the story room unlocks one), and the scene change itself.
/// </summary>
public sealed class StageLeaving
{
    private readonly Func<SaveMgr?> _saves;

    /// <param name="saves">The save manager whose episodes a cartoon unlock changes, asked each time.</param>
    public StageLeaving(Func<SaveMgr?> saves) => _saves = saves;

    /// <summary>Leaving for the main menu's first page.</summary>
    public static MapChoice MainMenu => new("MainMenu", "Empty", false, -1, null);

    /// <summary>
    /// Where "back to the map" goes in the mode played. Unlocking the room's cartoon is part of choosing
    /// it: a cartoon is shown once.
    /// </summary>
    public MapChoice ChooseMap(GameController.Mode mode)
    {
        if (mode == GameController.Mode.Pack)
        {
            var level = PackSaveController.activeLevelProgressData;
            var screen = PackSaveController.activeRoom == 3 && level != null && level.IsComplete() ? "PackLevel" : "PackStage";
            return new MapChoice("MainMenu", screen, false, -1, null);
        }
        var room = StorySaveController.activeRoomObjectData;
        var episodes = _saves()?.episodeSave;
        if (room != null && room.outCartoon != -1 && episodes != null && !episodes.IsCartoonUnlocked(room.outCartoon))
        {
            episodes.UnlockCartoon(room.outCartoon, false);
            EpisodeSave.ACTIVE_CARTOON_INDEX = room.outCartoon;
            return new MapChoice("Cartoon", "StoryLevel", false, room.outCartoon, "MainMenu");
        }
        if (room != null && room.isExit) return new MapChoice("MainMenu", "StoryLevel", true, -1, null);
        return new MapChoice("MainMenu", "StoryStage", false, -1, null);
    }

    /// <summary>The menu page to open is handed over, then the scene changes behind the fader.</summary>
    public static void Go(MapChoice choice)
    {
        if (!Enum.TryParse<ScreenMgr.ScreenId>(choice.screenId, out var screen)) screen = ScreenMgr.ScreenId.Empty;
        ScreenLoader.screenId = screen;
        if (choice.resetPosition) ScreenLoader.resetPosition = true;
        SceneChanger.FadeChangeScene(choice.sceneName, choice.nextSceneName);
    }
}
