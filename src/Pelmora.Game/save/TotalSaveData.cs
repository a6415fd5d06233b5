using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;

namespace Korvane.Save;

/// <summary>All five records in one bundle: the cloud copy of the player's progress.</summary>
public class TotalSaveData
{
    public BasicSaveData? basicSaveData;
    public StoryProgressData? storyProgressData;
    public EpisodeDataContainer? episodeDataContainer;
    public MissionSaveData? missionSaveData;
    public PackSaveData? packSaveData;

    public TotalSaveData()
    {
    }

    /// <summary>References to the five current records (not copies).</summary>
    public TotalSaveData(SaveMgr saveMgr)
    {
        basicSaveData = saveMgr.basicSaveController.saveData;
        storyProgressData = saveMgr.storySaveController.saveData;
        episodeDataContainer = saveMgr.episodeSave.saveData;
        missionSaveData = saveMgr.missionSave.saveData;
        packSaveData = saveMgr.packSaveController.saveData;
    }

    /// <summary>The bundle's JSON text (compact, not enciphered).</summary>
    public string ToJson() => SaveJson.Serialize(this);

    /// <summary>A bundle read from JSON text; null (with <paramref name="error"/>) when the text holds none or lacks a record.</summary>
    public static TotalSaveData? FromJson(string json, out string error)
    {
        if (!SaveJson.TryDeserialize<TotalSaveData>(json, out var bundle, out error)) return null;
        var missing = bundle.MissingRecords();
        if (missing.Count == 0) return bundle;
        error = "the bundle lacks " + string.Join(", ", missing);
        return null;
    }

    internal List<string> MissingRecords()
    {
        var missing = new List<string>();
        if (basicSaveData == null) missing.Add(nameof(basicSaveData));
        if (storyProgressData == null) missing.Add(nameof(storyProgressData));
        if (episodeDataContainer == null) missing.Add(nameof(episodeDataContainer));
        if (missionSaveData == null) missing.Add(nameof(missionSaveData));
        if (packSaveData == null) missing.Add(nameof(packSaveData));
        return missing;
    }
}
