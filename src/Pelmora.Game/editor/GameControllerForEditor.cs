using Korvane.Save;
using Korvane.Shop;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The stage controller of stage editing and of playing a stage file: the same board, zombie and
/// rules, but no progress, missions or saves. A clear plays the stage again from the start; a fail
/// goes back to building with the blocks placed so far.
/// </summary>
public class GameControllerForEditor : GameController
{
    /// <summary>The HUD's object, shown when the controller is created.</summary>
    public SceneObject? hudObject;

    /// <summary>Starts the stage again after a clear (default: reload the active scene).</summary>
    public Action? reloadStage;

    protected override void OnCreate()
    {
        hudObject?.SetActive(true);
        // The zombie is free to move as set up; only a pause (an open settings popup) holds it.
        OnStateChanged += HoldWhilePaused;
    }

    private void HoldWhilePaused(State state)
    {
        if (zombie?.characterMovement != null) zombie.characterMovement.Moveable = state != State.Pause;
    }

    /// <summary>The scene start sets nothing up: whoever owns the stage (the editor, the stage file player) does.</summary>
    protected override void StartScene()
    {
    }

    private bool Ended(string what)
    {
        if (CurrentState is not (State.Clear or State.Fail)) return false;
        Log.Info($"The run has already ended ({CurrentState}); a later {what} was ignored.");
        return true;
    }

    public override void OnClear(ClearType clearType, float popupDelay)
    {
        if (Ended("clear")) return;
        Log.Info("editor clear");
        SetState(State.Clear);
        SetGameSpeed(1f);
        var option = new StageClearPopup.PopupOption { clearType = clearType, getPuzzle = false };
        Popups.ShowAfter(popupDelay, PopupMgr.PopupId.StageClear, OnClearPopupClosed, option, noPopup: () => OnClearPopupClosed(null));
    }

    public override void OnFail(FailType failType, float popupDelay)
    {
        if (Ended("fail")) return;
        SetGameSpeed(1f);
        SetState(State.Fail);
        Popups.ShowAfter(popupDelay, PopupMgr.PopupId.StageFail, OnFailPopupClosed, failType, noPopup: () => OnFailPopupClosed(null), detail: FailDetail);
    }

    private void SetGameSpeed(float speed)
    {
        if (playUIController is PlayUIController hud) hud.SetTimeScale(speed);
        else StageClock.SetGameSpeed(speed);
    }

    /// <summary>Whatever was chosen, the stage starts again from the beginning.</summary>
    public override void OnClearPopupClosed(object[]? param)
    {
        Log.Info("Editor clear close");
        if (reloadStage != null) reloadStage();
        else SceneManager.ReloadActiveScene();
    }

    /// <summary>Whatever was chosen, back to building with the blocks placed so far.</summary>
    public override void OnFailPopupClosed(object[]? param) => ResetStage();
}

/// <summary>
/// Save data that lives only in memory: playing a stage file spends practice coins on hints and
/// never writes the player's files.
/// </summary>
public static class PracticeSaves
{
    public const int STARTING_COINS = 10;

    private static SaveMgr? _saves = SharedState.Start(() => _saves, null);

    /// <summary>The practice saves of this run of the game (the coins carry over between attempts).</summary>
    public static SaveMgr Get() => _saves ??= Create(STARTING_COINS);

    public static SaveMgr Create(int coins)
    {
        var basic = new PracticeBasicSave();
        basic.saveData = BasicSaveData.CreateNew();
        basic.saveData.coin = coins;
        return new SaveMgr { basicSaveController = basic };
    }

    private sealed class PracticeBasicSave : BasicSaveController
    {
        public override void Load()
        {
        }

        public override void Save()
        {
        }
    }
}
