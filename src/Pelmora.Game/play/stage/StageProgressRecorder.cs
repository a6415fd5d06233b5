using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// What a run earns: the story or pack progress of a clear and what the missions count (clear time,
/// the kind of ending, a fat zombie met). The stage controller calls it once per decided run.
/// </summary>
public sealed class StageProgressRecorder
{
    private readonly Func<SaveMgr?> _saves;

    /// <param name="saves">The save manager whose records change, asked each time (none: nothing is recorded).</param>
    public StageProgressRecorder(Func<SaveMgr?> saves) => _saves = saves;

    /// <summary>A fat zombie was put on the board.</summary>
    public void FoundFatZombie() => _saves()?.missionSave.OnFindFatZombie();

    /// <summary>
    /// Records a clear in the mode it was played in; answers whether it won the stage's puzzle piece.
    /// </summary>
    /// <param name="remainingBlocks">Blocks of any kind left unplaced (a piece needs at least one).</param>
    public bool RecordClear(GameController.Mode mode, GameController.ClearType clearType, float elapsed, int remainingBlocks)
    {
        var saves = _saves();
        ClaerMissionCheck(saves?.missionSave, clearType, elapsed);
        if (mode == GameController.Mode.Pack)
        {
            PackSaveController.OnPackStageClear();
            return false;
        }
        if (saves == null)
        {
            Log.Info("No save manager: the story clear is not recorded.");
            return false;
        }
        return saves.OnStoryStageClear(remainingBlocks)?.GotPuzzlePiece == true;
    }

    /// <summary>Records what the missions count of a fail.</summary>
    public void RecordFail(GameController.FailType failType) => FailMissionCheck(failType);

    private static void ClaerMissionCheck(MissionSave? missions, GameController.ClearType clearType, float elapsed)
    {
        if (missions == null) return;
        missions.ClearTimeMissionCheck(elapsed);
        if (clearType == GameController.ClearType.ArmorFall) missions.OnZombieFallEnding();
        else if (clearType == GameController.ClearType.Die) missions.OnZombieFireKill();
    }

    private void FailMissionCheck(GameController.FailType failType)
    {
        if (failType == GameController.FailType.Hulk) _saves()?.missionSave.OnHulkZombieEnding();
    }
}
