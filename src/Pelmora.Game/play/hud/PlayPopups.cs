using Korvane;

/// <summary>The popups of this part of the game that live under the popup manager for the whole run.</summary>
public static class PlayPopups
{
    /// <summary>
    /// Adds the clear and fail popups to the popup manager's set, and the application's own popups,
    /// which a stage started on its own (a stage file) needs as much as the menus do (safe to repeat).
    /// </summary>
    public static void Register()
    {
        EndingAnimations.EnsureRegistered();
        PersistentPopups.Register(PopupMgr.PopupId.StageClear, StageClearPopup.Create);
        PersistentPopups.Register(PopupMgr.PopupId.StageFail, StageFailPopup.Create);
        AppPopups.Register();
    }
}
