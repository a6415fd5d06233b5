using Korvane.Episode;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane.Mission;

/// <summary>"mission.dat" and every game event that completes a mission.</summary>
public class MissionSave : SaveController<MissionSaveData>
{
    public const string FILE_NAME = "mission.dat";

    public const int EX_MAP_MISSION = 0;
    public const int C_TYPE_MAP_MISSION = 1;
    public const int FIRE_KILL_MISSION = 6;
    public const int FAT_ZOMBIE_MISSION = 7;
    public const int ARMOR_FALL_MISSION = 8;
    public const int HULK_MISSION = 9;
    public const int PICTURE_PUZZLE_MISSION = 10;
    public const int CHAPTER_MISSION = 15;

    private static readonly (float Seconds, int Key)[] ClearTimeMissions = { (35f, 2), (45f, 3), (55f, 4), (65f, 5) };
    private static readonly (int Skins, int Key)[] BlockSkinMissions = { (1, 20), (3, 21), (6, 22) };
    private static readonly (int Hints, int Key)[] HintMissions = { (5, 23), (20, 24), (50, 25), (100, 26) };

    /// <summary>Hidden episodes unlocked by a chapter's finished picture, by chapter index.</summary>
    private static readonly string[][] PICTURE_EPISODES =
    {
        new[] { "Hep_1" },
        new[] { "Hep_2", "Hep_3" },
        new[] { "Hep_4" },
        new[] { "Hep_5", "Hep_6" },
        new[] { "Hep_7" },
    };

    /// <summary>
    /// Raised with each mission just completed, before its file is written: the mission popup
    /// shows it.
    /// </summary>
    public static Action<MissionData>? OnMissionCleared = SharedState.Start(() => OnMissionCleared, null);

    private readonly BasicSaveController? _basicSave;
    private readonly EpisodeSave? _episodeSave;

    public MissionSave()
    {
    }

    /// <summary>A mission file that pays rewards into <paramref name="basicSave"/> and unlocks episodes in <paramref name="episodeSave"/>.</summary>
    public MissionSave(BasicSaveController? basicSave, EpisodeSave? episodeSave)
    {
        _basicSave = basicSave;
        _episodeSave = episodeSave;
    }

    protected override string GetSavePath() => PlayerData.PathOf(FILE_NAME);

    protected override IReadOnlyList<string> RequiredMembers { get; } = new[] { "missionDatas" };

    // A state outside the three cannot be placed on the way from completed to collected.
    protected override string? RecordProblem(MissionSaveData record)
    {
        if (record.missionDatas == null) return null;
        foreach (var (key, mission) in record.missionDatas)
            if (mission != null && !Enum.IsDefined(mission.missionState))
                return $"mission {key} has the state {(int)mission.missionState}, which is not a mission state";
        return null;
    }

    public override void Load()
    {
        var read = ReadFile();
        if (read == null)
        {
            saveData = new MissionSaveData();
            return;
        }
        var mended = read.Repair();
        if (mended > 0) Log.Warning($"Mission save '{SavePath}' had {mended} broken entries; they were put back as in a new save.");
        saveData = read;
        SettlePaidRewards();
    }

    /// <summary>
    /// A reward whose coins reached the coin file while this file was not written after them (the game
    /// was stopped in between, or this file was replaced) counts as collected.
    /// </summary>
    private void SettlePaidRewards()
    {
        var paid = _basicSave?.saveData?.paidMissionRewards;
        if (saveData == null || paid == null) return;
        foreach (var key in paid)
        {
            if (!saveData.missionDatas.TryGetValue(key, out var mission) || mission.missionState == RewardState.CompletedAndGetRewarded) continue;
            mission.missionState = RewardState.CompletedAndGetRewarded;
            Log.Info($"The reward of mission {key} was paid before the mission file was written; it counts as collected.");
        }
    }

    public override void Save()
    {
        // The coins must be on disk before the file that says they were paid.
        if (_basicSave is { HasUnsavedReward: true })
        {
            _basicSave.Save();
            if (_basicSave.HasUnsavedReward)
            {
                Log.Warning($"Mission save '{SavePath}' was not written: the coins of a collected reward could not be written first.");
                return;
            }
        }
        WriteFile();
    }

    public MissionData? GetMission(int missionKey) =>
        saveData != null && saveData.missionDatas.TryGetValue(missionKey, out var mission) ? mission : null;

    /// <summary>Completes a mission that is not completed yet: popup hook, then the file is written.</summary>
    public void MissionClearCheckAndSet(MissionData missionData)
    {
        if (missionData.missionState != RewardState.unCompleted) return;
        missionData.missionState = RewardState.CompletedAndNotGetRewarded;
        var hook = OnMissionCleared;
        if (hook != null)
        {
            try
            {
                hook(missionData);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Showing mission {missionData.missionKey} failed");
            }
        }
        Save();
    }

    /// <summary>
    /// Collects the reward of a completed mission: the coins and a paid mark go to the basic save in one
    /// write, then this file. Stopped between the two, the next start finds the mark and does not pay again.
    /// </summary>
    public void GetMissionReward(MissionData missionData)
    {
        if (missionData.missionState != RewardState.CompletedAndNotGetRewarded) return;
        missionData.missionState = RewardState.CompletedAndGetRewarded;
        if (_basicSave != null) _basicSave.PayMissionReward(missionData.missionKey, missionData.rewardCoinAmount);
        else Log.Warning($"Mission {missionData.missionKey} was collected with no coin save to pay into.");
        Save();
    }

    public bool HaveNewMission()
    {
        if (saveData == null) return false;
        foreach (var mission in saveData.missionDatas.Values)
            if (mission.missionState == RewardState.CompletedAndNotGetRewarded) return true;
        return false;
    }

    public void OnExMapClear() => Complete(EX_MAP_MISSION);

    public void OnCTypeMapClear() => Complete(C_TYPE_MAP_MISSION);

    /// <summary>Every clear reports its elapsed play time; each threshold is tested on its own.</summary>
    public void ClearTimeMissionCheck(float clearTime)
    {
        foreach (var (seconds, key) in ClearTimeMissions)
            if (clearTime >= seconds) Complete(key);
    }

    public void OnZombieFireKill() => Complete(FIRE_KILL_MISSION);

    public void OnFindFatZombie() => Complete(FAT_ZOMBIE_MISSION);

    public void OnZombieFallEnding() => Complete(ARMOR_FALL_MISSION);

    public void OnHulkZombieEnding() => Complete(HULK_MISSION);

    /// <summary>A chapter's nine-piece picture is complete: its mission, then its hidden episodes.</summary>
    public void OnCompletePicturePuzzle(int chapterIndex)
    {
        if (chapterIndex < 0 || chapterIndex >= PICTURE_EPISODES.Length) return;
        Complete(PICTURE_PUZZLE_MISSION + chapterIndex);
        if (_episodeSave == null)
        {
            Log.Warning($"The picture of chapter {chapterIndex} was completed with no episode save to unlock its episodes in.");
            return;
        }
        foreach (var key in PICTURE_EPISODES[chapterIndex]) _episodeSave.UnlockEpisode(key);
    }

    public void OnCompleteChapter(int chapterIndex)
    {
        if (chapterIndex < 0 || chapterIndex >= PICTURE_EPISODES.Length) return;
        Complete(CHAPTER_MISSION + chapterIndex);
    }

    /// <summary>A skin was bought; <paramref name="skinCount"/> = skins owned besides the basic one.</summary>
    public void OnBuyBlockSkin(int skinCount)
    {
        foreach (var (skins, key) in BlockSkinMissions)
        {
            if (skinCount < skins) return;
            Complete(key);
        }
    }

    /// <summary>A hint was used (after useHintCount was raised); each threshold is tested on its own.</summary>
    public void OnUseHint()
    {
        if (saveData == null) return;
        foreach (var (hints, key) in HintMissions)
            if (saveData.useHintCount >= hints) Complete(key);
    }

    private void Complete(int missionKey)
    {
        var mission = GetMission(missionKey);
        if (mission != null) MissionClearCheckAndSet(mission);
    }
}
