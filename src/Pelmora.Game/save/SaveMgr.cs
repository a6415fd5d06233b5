using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>Owns the five save files: loads them at start, writes them on pause and quit.</summary>
public class SaveMgr
{
    /// <summary>The save format version of this build.</summary>
    public const int VERSION = 1020;

    public const string VIBRATION_PREF = "UseVibration";

    // In file order: basic, story, episode, mission, pack.
    public BasicSaveController basicSaveController = new();
    public StorySaveController storySaveController = new();
    public EpisodeSave episodeSave = new();
    public MissionSave missionSave = new();
    public PackSaveController packSaveController = new();

    /// <summary>The vibration switch, kept in the preferences (absent = on).</summary>
    public static bool UseVibration
    {
        get => Prefs.GetInt(VIBRATION_PREF, 1) == 1;
        set => Prefs.SetInt(VIBRATION_PREF, value ? 1 : 0);
    }

    /// <summary>Creates and loads the five controllers, then upgrades an older save. Writes nothing.</summary>
    public void Init()
    {
        // A kill in the middle of a write leaves its temporary file behind; the file itself is intact.
        AtomicFile.RemoveStaleTemporaries(PlayerData.Folder);
        basicSaveController = new BasicSaveController();
        basicSaveController.Load();
        storySaveController = new StorySaveController();
        storySaveController.Load();
        episodeSave = new EpisodeSave();
        episodeSave.Load();
        missionSave = new MissionSave(basicSaveController, episodeSave);
        missionSave.Load();
        packSaveController = new PackSaveController();
        packSaveController.Load();

        var basic = basicSaveController.saveData!;
        if (basic.version == VERSION) return;
        var story = storySaveController.saveData!;
        story.tutorialChapterProgressData ??= ChapterProgressData.CreateBasicChapterProgressData(-1);
        Log.Info($"Save upgraded from version {basic.version} to {VERSION}.");
        basic.version = VERSION;
    }

    /// <summary>Each file's name, what its last load found and where an unreadable one was kept.</summary>
    public IEnumerable<(string file, SaveFileState state, string? keptAside)> FileStates()
    {
        yield return (BasicSaveController.FILE_NAME, basicSaveController.FileState, basicSaveController.KeptAsidePath);
        yield return (StorySaveController.FILE_NAME, storySaveController.FileState, storySaveController.KeptAsidePath);
        yield return (EpisodeSave.FILE_NAME, episodeSave.FileState, episodeSave.KeptAsidePath);
        yield return (MissionSave.FILE_NAME, missionSave.FileState, missionSave.KeptAsidePath);
        yield return (PackSaveController.FILE_NAME, packSaveController.FileState, packSaveController.KeptAsidePath);
    }

    /// <summary>Writes the five files. False when any of them could not be written (each failure is logged).</summary>
    public bool SaveAll()
    {
        var ok = true;
        basicSaveController.Save();
        ok &= basicSaveController.saveData == null || basicSaveController.LastSaveSucceeded;
        storySaveController.Save();
        ok &= storySaveController.saveData == null || storySaveController.LastSaveSucceeded;
        episodeSave.Save();
        ok &= episodeSave.saveData == null || episodeSave.LastSaveSucceeded;
        missionSave.Save();
        ok &= missionSave.saveData == null || missionSave.LastSaveSucceeded;
        packSaveController.Save();
        ok &= packSaveController.saveData == null || packSaveController.LastSaveSucceeded;
        return ok;
    }

    /// <summary>
    /// Replaces the five records with a bundle (the cloud copy), opens the story on chapter 0
    /// level 0 and writes all five files. A bundle lacking a record changes nothing and gives false.
    /// </summary>
    public bool Load(TotalSaveData totalSaveData)
    {
        var missing = totalSaveData.MissingRecords();
        if (missing.Count > 0)
        {
            Log.Warning($"Saved progress bundle lacks {string.Join(", ", missing)}; nothing was replaced.");
            return false;
        }
        totalSaveData.basicSaveData!.Repair();
        var mended = totalSaveData.storyProgressData!.Repair();
        if (mended != "") Log.Warning($"Story record of the bundle was incomplete and has been mended: {mended}.");
        totalSaveData.episodeDataContainer!.Repair();
        totalSaveData.missionSaveData!.Repair();
        totalSaveData.packSaveData!.Repair();

        basicSaveController.saveData = totalSaveData.basicSaveData;
        storySaveController.saveData = totalSaveData.storyProgressData;
        episodeSave.saveData = totalSaveData.episodeDataContainer;
        missionSave.saveData = totalSaveData.missionSaveData;
        packSaveController.saveData = totalSaveData.packSaveData;

        var story = storySaveController.saveData!;
        story.recentChapterIndex = 0;
        story.recentLevelIndex = 0;
        // The selection still points into the replaced record; move it to the new one so the
        // story file keeps chapter 0 level 0.
        storySaveController.SelectRecent();
        PackSaveController.activePacaData = null;
        PackSaveController.activeLevelProgressData = null;
        return SaveAll();
    }

    /// <summary>The progress of a cleared story stage, for the current selection (see <see cref="StorySaveController.OnStoryStageClear(int, MissionSave?, Random?)"/>).</summary>
    public StoryClearResult? OnStoryStageClear(int remainBuildCount, Random? random = null) =>
        storySaveController.OnStoryStageClear(remainBuildCount, missionSave, random);
}
