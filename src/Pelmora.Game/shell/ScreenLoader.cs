using Pelmora.Engine;

/// <summary>The menu pages' manager; its pages are named by these ids.</summary>
public partial class ScreenMgr
{
    public enum ScreenId
    {
        /// <summary>No page: arriving in the main menu leaves the page stack as it was.</summary>
        Empty = 0,
        MainMenu = 1,
        StoryChapter = 2,
        StoryStage = 3,
        StoryLevel = 4,
        PuzzlePack = 5,
        Inventory = 6,
        Gallery = 7,
        Episode = 8,
        Shop = 9,
        Mission = 10,
        PackLevel = 11,
        PackStage = 12,
    }
}

/// <summary>What the game manager needs of the menu pages: setting them up, and the back key for the top page.</summary>
public interface IMenuScreens
{
    /// <summary>Builds the page stack; called once by the game manager when it is created.</summary>
    void Init();

    /// <summary>Sends the back key to the top page; false when no page is on the stack.</summary>
    bool EscapeTopScreen();
}

/// <summary>
/// The main-menu scene's request: which page to open when it starts. Set just before loading
/// "MainMenu"; the values stay until someone sets them again.
/// </summary>
public class ScreenLoader : Component
{
    public static ScreenMgr.ScreenId screenId = SharedState.Start(() => screenId, ScreenMgr.ScreenId.MainMenu);
    public static bool resetPosition = SharedState.Start(() => resetPosition, true);

    /// <summary>Shows the top bar and, unless asked to keep the stack (then its top page is shown afresh), opens the requested page on a fresh stack.</summary>
    protected override void OnStart()
    {
        if (!ScreenMgr.HasInstance)
        {
            Log.Warning("The main menu has no screen manager.");
            return;
        }
        var mgr = ScreenMgr.Instance!;
        // Started directly (no scene change announced it), the manager shows itself here.
        mgr.gameObject.SetActive(true);
        mgr.SetActiveTopUI(true);
        if (screenId == ScreenMgr.ScreenId.Empty && mgr.TopScreen != null)
        {
            // The page stays, but what it shows may have changed meanwhile (a stage cleared, then left by
            // its back button): it is entered afresh, the pages under it wait for their own turn.
            mgr.RestartScreen(null, null);
            return;
        }
        // Asked to keep a stack that is empty (the first arrival in a run): the main page, not a blank menu.
        var id = screenId == ScreenMgr.ScreenId.Empty ? ScreenMgr.ScreenId.MainMenu : screenId;
        mgr.ClearStackStates();
        mgr.PushScreen(id, null);
        if (resetPosition) mgr.ResetTopScreenPos();
    }
}
