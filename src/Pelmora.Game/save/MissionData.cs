namespace Korvane.Mission;

/// <summary>A mission only moves forward through these states.</summary>
public enum RewardState
{
    unCompleted = 0,
    CompletedAndNotGetRewarded = 1,
    CompletedAndGetRewarded = 2,
}

/// <summary>One mission of the table.</summary>
public class MissionData
{
    public int missionKey;
    /// <summary>Listed after this one's reward is collected, -1 = none.</summary>
    public int nextMissionKey = -1;
    /// <summary>Must be collected before this one is listed, -1 = none.</summary>
    public int prevMissionKey = -1;
    /// <summary>Shown as a progress count when above 1.</summary>
    public int progressMaxValue = 1;
    public int rewardCoinAmount = 5;
    public RewardState missionState = RewardState.unCompleted;

    public MissionData()
    {
    }

    public MissionData(int missionKey, int rewardCoinAmount, int nextMissionKey, int prevMissionKey, int progressMaxValue)
    {
        this.missionKey = missionKey;
        this.rewardCoinAmount = rewardCoinAmount;
        this.nextMissionKey = nextMissionKey;
        this.prevMissionKey = prevMissionKey;
        this.progressMaxValue = progressMaxValue;
    }

    public string GetTitleKey() => "mission_title_" + missionKey;

    public string GetInfoKey() => "mission_info_" + missionKey;
}

/// <summary>The record of "mission.dat": the hint count and the whole mission table.</summary>
public class MissionSaveData
{
    public const string ICON_FOLDER = "Textures/MissionIcons/";

    /// <summary>Hints used in total; raised before the hint missions are checked.</summary>
    public int useHintCount;
    public Dictionary<int, MissionData> missionDatas;

    public MissionSaveData()
    {
        missionDatas = CreateTable();
    }

    /// <summary>The mission table in key order, every mission not yet completed.</summary>
    public static Dictionary<int, MissionData> CreateTable()
    {
        var table = new Dictionary<int, MissionData>();
        void Add(int key, int reward, int next, int prev, int max) => table.Add(key, new MissionData(key, reward, next, prev, max));
        for (var key = 0; key <= 14; key++) Add(key, 5, -1, -1, 1);
        Add(15, 5, 16, -1, 1);
        Add(16, 5, 17, 15, 1);
        Add(17, 5, 18, 16, 1);
        Add(18, 5, 19, 17, 1);
        Add(19, 5, -1, 18, 1);
        Add(20, 5, -1, -1, 1);
        Add(21, 5, -1, -1, 1);
        Add(22, 5, -1, -1, 1);
        Add(23, 2, 24, -1, 5);
        Add(24, 5, 25, 23, 20);
        Add(25, 10, 26, 24, 50);
        Add(26, 20, -1, 25, 100);
        return table;
    }

    /// <summary>The icon picture's resource path of a mission (the folder alone for an unknown key).</summary>
    public static string GetIconPath(int missionKey)
    {
        var name = missionKey switch
        {
            0 => "ex",
            1 => "maze",
            >= 2 and <= 5 => "time",
            >= 6 and <= 9 => "zombie",
            >= 10 and <= 14 => "puzzle",
            >= 15 and <= 19 => "chapter",
            >= 20 and <= 22 => "block",
            >= 23 and <= 26 => "hint",
            _ => "",
        };
        return ICON_FOLDER + name;
    }

    /// <summary>Puts back table entries that a damaged file emptied. Returns how many.</summary>
    internal int Repair()
    {
        var mended = 0;
        missionDatas ??= new Dictionary<int, MissionData>();
        foreach (var (key, fresh) in CreateTable())
        {
            if (missionDatas.TryGetValue(key, out var entry) && entry != null) continue;
            missionDatas[key] = fresh;
            mended++;
        }
        foreach (var key in missionDatas.Where(p => p.Value == null).Select(p => p.Key).ToList())
        {
            missionDatas.Remove(key);
            mended++;
        }
        foreach (var (key, entry) in missionDatas)
        {
            if (entry.missionKey == key) continue;
            entry.missionKey = key;
            mended++;
        }
        return mended;
    }
}
