/*
 * Checks that missions are completed, announced and paid exactly once, and that the save files
 * stay consistent with each other. A Fixture loads the coin and episode saves, hands them to
 * MissionSave and records each popup through the static OnMissionCleared hook. Tests then call the
 * game's entry points or collect rewards, and read the results back from mission.dat, save.dat and
 * episode.dat. The order of the coin and mission writes matters most, as a collection changes both
 * files.
 */
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Save;

namespace Pelmora.Game.Tests.Save;

public class MissionTests
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the scope is there before the saves
    /// are created. The constructor loads the coin and episode saves before MissionSave receives
    /// them.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly SaveScope Scope = new();
        public readonly BasicSaveController Basic = new();
        public readonly EpisodeSave Episodes = new();
        public readonly MissionSave Missions;
        public readonly List<int> Cleared = new();
        /// <summary>What the mission file held when each mission's popup was asked for.</summary>
        public readonly List<string?> FileAtPopup = new();

        public Fixture()
        {
            Basic.Load();
            Episodes.Load();
            Missions = new MissionSave(Basic, Episodes);
            Missions.Load();
            // Assigned rather than added, so a hook left by an earlier fixture is replaced and
            // each mission is recorded once.
            MissionSave.OnMissionCleared = m =>
            {
                Cleared.Add(m.missionKey);
                // Null is recorded when a popup is asked for before mission.dat exists.
                FileAtPopup.Add(File.Exists(Scope.PathOf("mission.dat")) ? Scope.ReadSaveJson("mission.dat") : null);
            };
        }

        /// <summary>
        /// Parses the file instead of asking Missions, so a state that changed only in memory is
        /// not mistaken for a saved one. A file that cannot be parsed fails the test here.
        /// </summary>
        public RewardState StateOnDisk(int key)
        {
            var data = SaveJson.TryDeserialize<MissionSaveData>(Scope.ReadSaveJson("mission.dat"), out var d, out _) ? d : null;
            return data!.missionDatas[key].missionState;
        }

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>
    /// Each row holds an entry name for Call, its argument and the mission keys expected in order.
    /// Limits add up: 49 hints pass 5 and 20 but not 50, so missions 23 and 24 complete. Picture n
    /// gives 10 + n and chapter n gives 15 + n, for n from 0 to 4; values outside that give
    /// nothing.
    /// </summary>
    public static TheoryData<string, int, int[]> EntryPoints() => new()
    {
        { "clear time", 70, new[] { 2, 3, 4, 5 } },
        { "clear time", 65, new[] { 2, 3, 4, 5 } },
        { "clear time", 45, new[] { 2, 3 } },
        { "clear time", 34, new int[0] },
        { "ex map", 0, new[] { 0 } },
        { "c type map", 0, new[] { 1 } },
        { "fire kill", 0, new[] { 6 } },
        { "fat zombie", 0, new[] { 7 } },
        { "armor fall", 0, new[] { 8 } },
        { "hulk", 0, new[] { 9 } },
        { "picture", 0, new[] { 10 } },
        { "picture", 4, new[] { 14 } },
        { "picture", 5, new int[0] },
        { "picture", -1, new int[0] },
        { "chapter", 0, new[] { 15 } },
        { "chapter", 4, new[] { 19 } },
        { "chapter", 5, new int[0] },
        { "block skin", 0, new int[0] },
        { "block skin", 2, new[] { 20 } },
        { "block skin", 5, new[] { 20, 21 } },
        { "block skin", 6, new[] { 20, 21, 22 } },
        { "hint", 4, new int[0] },
        { "hint", 5, new[] { 23 } },
        { "hint", 49, new[] { 23, 24 } },
        { "hint", 100, new[] { 23, 24, 25, 26 } },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void Each_entry_point_completes_its_missions_in_order_each_with_its_own_popup_and_write(string entry, int value, int[] expected)
    {
        using var f = new Fixture();
        Call(f.Missions, entry, value);

        Assert.Equal(expected, f.Cleared);
        // When nothing is completed, nothing is written, so the file must not even exist.
        if (expected.Length == 0)
        {
            Assert.False(File.Exists(f.Scope.PathOf("mission.dat")));
            return;
        }
        foreach (var key in expected) Assert.Equal(RewardState.CompletedAndNotGetRewarded, f.StateOnDisk(key));
        // Each completion was written before the next one was announced.
        for (var i = 1; i < expected.Length; i++)
            Assert.Contains($"\"{expected[i - 1]}\":{{\"missionKey\":{expected[i - 1]},", f.FileAtPopup[i]);
        // A completed mission whose reward has not been collected counts as new.
        Assert.True(f.Missions.HaveNewMission());
    }

    [Fact]
    public void A_completed_mission_is_not_announced_or_written_again()
    {
        using var f = new Fixture();
        // A time of 40 completes mission 2 only. The repeats go through the time check and through
        // the mission itself, as both ways must notice that it is already done.
        f.Missions.ClearTimeMissionCheck(40);
        var file = File.ReadAllText(f.Scope.PathOf("mission.dat"));
        f.Missions.ClearTimeMissionCheck(40);
        f.Missions.MissionClearCheckAndSet(f.Missions.GetMission(2)!);
        Assert.Equal(new[] { 2 }, f.Cleared);
        Assert.Equal(file, File.ReadAllText(f.Scope.PathOf("mission.dat")));
    }

    [Theory]
    [InlineData(23, 2)]
    [InlineData(26, 20)]
    [InlineData(0, 5)]
    public void Collecting_a_reward_pays_its_coins_once_and_writes_both_files(int key, int coins)
    {
        using var f = new Fixture();
        var mission = f.Missions.GetMission(key)!;
        f.Missions.GetMissionReward(mission); // not completed yet: nothing
        Assert.Equal(0, f.Basic.GetCoin());
        Assert.Empty(f.Scope.Files());

        f.Missions.MissionClearCheckAndSet(mission);
        f.Missions.GetMissionReward(mission);
        // The second call finds the reward already collected and must pay nothing.
        f.Missions.GetMissionReward(mission);

        Assert.Equal(coins, f.Basic.GetCoin());
        Assert.Equal(RewardState.CompletedAndGetRewarded, f.StateOnDisk(key));
        // The comma closes the number, so an expected 2 cannot match a 20 in the file.
        Assert.Contains($"\"coin\":{coins},", f.Scope.ReadSaveJson("save.dat"));
        Assert.False(f.Missions.HaveNewMission());
    }

    /// <summary>
    /// The files as a kill at each moment of a collection leaves them: the coin file and the mission
    /// file each hold their state before or after it. The coin file is written first, so a new mission
    /// file with an old coin file cannot happen.
    /// </summary>
    [Theory]
    [InlineData("before both writes", false, false)]
    [InlineData("between the two writes", true, false)]
    [InlineData("after both writes", true, true)]
    public void A_kill_during_a_collection_neither_pays_twice_nor_loses_the_reward(string moment, bool coinsWritten, bool missionWritten)
    {
        // Starting from 7 tells the outcomes apart: 27 is right, 7 means the reward was lost and
        // 47 that it was paid twice.
        const int key = 26, reward = 20, start = 7;
        string[] before, after;
        using (var f = new Fixture())
        {
            f.Basic.SetCoin(start);
            f.Missions.MissionClearCheckAndSet(f.Missions.GetMission(key)!);
            // Both files exist by now and hold the state just before the collection. Index 0 is
            // the coin file and index 1 the mission file, here and in the copy taken afterwards.
            before = new[] { "save.dat", "mission.dat" }.Select(n => File.ReadAllText(f.Scope.PathOf(n))).ToArray();
            f.Missions.GetMissionReward(f.Missions.GetMission(key)!);
            after = new[] { "save.dat", "mission.dat" }.Select(n => File.ReadAllText(f.Scope.PathOf(n))).ToArray();

            // Puts back the mix of old and new files that a kill at this moment would leave.
            File.WriteAllText(f.Scope.PathOf("save.dat"), coinsWritten ? after[0] : before[0]);
            File.WriteAllText(f.Scope.PathOf("mission.dat"), missionWritten ? after[1] : before[1]);

            // The next start, and the player collecting whatever is still offered.
            var basic = new BasicSaveController();
            // The coin save must be loaded before the missions, which use it to settle a
            // collection cut off halfway.
            basic.Load();
            var missions = new MissionSave(basic, new EpisodeSave());
            missions.Load();
            var mission = missions.GetMission(key)!;
            // Between the writes, mission.dat still says uncollected, yet the loaded mission is
            // collected, so that knowledge comes from the coin file. The call below then pays
            // nothing and the total stays 27; before both writes it pays 20 on top of 7.
            Assert.Equal(coinsWritten ? RewardState.CompletedAndGetRewarded : RewardState.CompletedAndNotGetRewarded, mission.missionState);
            missions.GetMissionReward(mission);
            Assert.True(start + reward == basic.GetCoin(), moment);
            Assert.Equal(RewardState.CompletedAndGetRewarded, mission.missionState);
        }
    }

    [Fact]
    public void The_mission_file_waits_while_the_coins_of_a_reward_cannot_be_written()
    {
        using var f = new Fixture();
        var mission = f.Missions.GetMission(0)!;
        f.Missions.MissionClearCheckAndSet(mission);
        // The coin file's place is taken by a folder: its write fails.
        Directory.CreateDirectory(f.Scope.PathOf("save.dat"));
        f.Missions.GetMissionReward(mission);
        // The coins are paid in memory although their file could not be written, and the save
        // remembers that it still owes the write.
        Assert.Equal(5, f.Basic.GetCoin());
        Assert.True(f.Basic.HasUnsavedReward);
        Assert.Equal(RewardState.CompletedAndNotGetRewarded, f.StateOnDisk(0));
        // An explicit save must hold back too. A mission file saying "collected" beside a coin
        // file without the coins would lose the reward at the next start.
        f.Missions.Save();
        Assert.Equal(RewardState.CompletedAndNotGetRewarded, f.StateOnDisk(0));

        // Once the coins can be written, both files follow, coins first.
        Directory.Delete(f.Scope.PathOf("save.dat"));
        f.Missions.Save();
        Assert.False(f.Basic.HasUnsavedReward);
        Assert.Contains("\"coin\":5,", f.Scope.ReadSaveJson("save.dat"));
        Assert.Equal(RewardState.CompletedAndGetRewarded, f.StateOnDisk(0));
    }

    [Fact]
    public void Completing_a_chapter_picture_unlocks_its_hidden_episodes_in_order()
    {
        using var f = new Fixture();
        f.Missions.OnCompletePicturePuzzle(1);
        // Chapter 1 completes mission 11, which is 10 plus the chapter index. The hidden episodes
        // are unlocked in the same EpisodeSave that was handed to MissionSave.
        Assert.Equal(new[] { 11 }, f.Cleared);
        Assert.Equal(new[] { "Hep_2", "Hep_3" }, f.Episodes.saveData!.newEpisodes);
        Assert.Equal(new[] { "Hep_2", "Hep_3" }, f.Episodes.saveData.episodeDatas.Where(e => e.isUnlock).Select(e => e.key));
        Assert.Contains("\"newEpisodes\":[\"Hep_2\",\"Hep_3\"]", f.Scope.ReadSaveJson("episode.dat"));
    }

    /// <summary>
    /// Chapter 1 is covered by the test above; together they account for Hep_1 to Hep_7.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Hep_1" })]
    [InlineData(2, new[] { "Hep_4" })]
    [InlineData(3, new[] { "Hep_5", "Hep_6" })]
    [InlineData(4, new[] { "Hep_7" })]
    public void Every_chapter_picture_has_its_hidden_episodes(int chapter, string[] episodes)
    {
        using var f = new Fixture();
        f.Missions.OnCompletePicturePuzzle(chapter);
        Assert.Equal(episodes, f.Episodes.saveData!.newEpisodes);
    }

    [Fact]
    public void A_failing_popup_hook_still_records_the_mission()
    {
        using var f = new Fixture();
        // Replaces the fixture's recording hook. The exception must not escape from the call
        // below, nor keep the mission from reaching the file.
        MissionSave.OnMissionCleared = _ => throw new InvalidOperationException("popup broke");
        f.Missions.OnHulkZombieEnding();
        Assert.Equal(RewardState.CompletedAndNotGetRewarded, f.StateOnDisk(9));
    }

    [Fact]
    public void Mission_texts_and_icons_follow_the_key()
    {
        // The arguments are key, coins, next key, previous key and maximum progress; note that
        // next comes before previous.
        var mission = new MissionData(17, 5, 18, 16, 1);
        Assert.Equal("mission_title_17", mission.GetTitleKey());
        Assert.Equal("mission_info_17", mission.GetInfoKey());
        Assert.Equal((17, 5, 18, 16, 1), (mission.missionKey, mission.rewardCoinAmount, mission.nextMissionKey, mission.prevMissionKey, mission.progressMaxValue));
        Assert.Equal("Textures/MissionIcons/chapter", MissionSaveData.GetIconPath(17));
        Assert.Equal("Textures/MissionIcons/ex", MissionSaveData.GetIconPath(0));
        Assert.Equal("Textures/MissionIcons/hint", MissionSaveData.GetIconPath(26));
        // Key 27 lies just past the last mission, 26. It gives the bare folder path and no
        // exception.
        Assert.Equal("Textures/MissionIcons/", MissionSaveData.GetIconPath(27));
    }

    [Fact]
    public void The_table_chains_chapters_and_hints()
    {
        // A newly created save data object already holds the full default table.
        var table = new MissionSaveData().missionDatas;
        // Follows the next keys until -1, which marks the end of a chain.
        int[] Chain(int first)
        {
            var keys = new List<int>();
            for (var k = first; k != -1; k = table[k].nextMissionKey) keys.Add(k);
            return keys.ToArray();
        }
        Assert.Equal(new[] { 15, 16, 17, 18, 19 }, Chain(15));
        Assert.Equal(new[] { 23, 24, 25, 26 }, Chain(23));
        // Each forward link must be matched by a backward one: 15 names 16 as next, so 16 must
        // name 15 as previous.
        foreach (var (key, m) in table)
            if (m.nextMissionKey != -1) Assert.Equal(key, table[m.nextMissionKey].prevMissionKey);
        Assert.Equal(new[] { 2, 5, 10, 20 }, new[] { 23, 24, 25, 26 }.Select(k => table[k].rewardCoinAmount));
        Assert.Equal(new[] { 5, 20, 50, 100 }, new[] { 23, 24, 25, 26 }.Select(k => table[k].progressMaxValue));
        // Missions with no link on either side: 0 to 14 and 20 to 22. With the chains of five and
        // four they make up the 27 keys.
        var standalone = table.Values.Where(m => m.nextMissionKey == -1 && m.prevMissionKey == -1).ToList();
        Assert.Equal(Enumerable.Range(0, 15).Concat(new[] { 20, 21, 22 }), standalone.Select(m => m.missionKey));
        Assert.All(standalone, m => Assert.Equal((5, 1), (m.rewardCoinAmount, m.progressMaxValue)));
    }

    /// <summary>
    /// Turns the entry names of the table into real calls; the value is ignored by entries that
    /// take no argument.
    /// </summary>
    private static void Call(MissionSave missions, string entry, int value)
    {
        switch (entry)
        {
            case "clear time": missions.ClearTimeMissionCheck(value); break;
            case "ex map": missions.OnExMapClear(); break;
            case "c type map": missions.OnCTypeMapClear(); break;
            case "fire kill": missions.OnZombieFireKill(); break;
            case "fat zombie": missions.OnFindFatZombie(); break;
            case "armor fall": missions.OnZombieFallEnding(); break;
            case "hulk": missions.OnHulkZombieEnding(); break;
            case "picture": missions.OnCompletePicturePuzzle(value); break;
            case "chapter": missions.OnCompleteChapter(value); break;
            case "block skin": missions.OnBuyBlockSkin(value); break;
            case "hint":
                // The count is set first because OnUseHint judges it as it stands: with 4 stored,
                // mission 23, which needs 5, stays open.
                missions.saveData!.useHintCount = value;
                missions.OnUseHint();
                break;
            // A mistyped entry name fails loudly instead of passing as a row that completes
            // nothing.
            default: throw new ArgumentOutOfRangeException(nameof(entry));
        }
    }
}
