/*
 * Checks SaveMgr, which runs the five save controllers as one, and the rules each controller
 * applies to its record on loading and changing it. A typical test puts files into a SaveScope
 * folder, calls Init or Load, and looks at the records in memory and the files on disk. A second
 * SaveMgr on the same folder plays the next start of the game and proves what was really written.
 * The active chapter, level and room are static, so a later story load moves them for all
 * managers; SaveScope resets them between tests.
 */
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Korvane.Shop;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Save;

public class SaveMgrTests
{
    /// <summary>
    /// Two linked rooms: the entry, with map key "1", leads to the exit. The map key is what shows
    /// below that the active room came from this content.
    /// </summary>
    private const string Room = "{\"roomObjectDatas\":[{\"index\":0,\"isEntry\":true,\"mapKey\":\"1\",\"nextMaps\":[1]},{\"index\":1,\"isExit\":true}]}";

    [Fact]
    public void First_start_loads_new_records_of_every_file_and_writes_nothing()
    {
        using var scope = new SaveScope();
        scope.WriteContent("StoryLevel/C1/L1/level.json", Room);
        var mgr = new SaveMgr();
        mgr.Init();

        // Checked right after Init, because a first start must leave the folder empty until
        // something is saved.
        Assert.Empty(scope.Files());

        var basic = mgr.basicSaveController.saveData!;
        Assert.Equal(1020, basic.version);
        Assert.Equal(0, basic.coin);
        Assert.Equal(1, basic.visitCount);
        Assert.False(basic.showedPlayTutorial);
        Assert.False(basic.showedMainTutorial);
        Assert.Equal(BlockSkin.BlockSkinType.Basic, basic.activeBlockSkin);
        Assert.Equal(new[] { BlockSkin.BlockSkinType.Basic, BlockSkin.BlockSkinType.Gold }, basic.haveBlockSkins);
        Assert.Equal(SaveTime.ToStamp(SaveScope.Now), basic.lastSaveTime);
        // Measured from the caution stamp and not from lastSaveTime, which equals the present
        // moment here and would give zero. A new record dates the caution 167 hours back.
        Assert.Equal(TimeSpan.FromHours(167), mgr.basicSaveController.TimeElapsedFromLastConnection());

        var story = mgr.storySaveController.saveData!;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, story.chapterProgressDatas.Select(c => c.index));
        // The tutorial chapter lives outside the list under index -1, so it does not shift the
        // indexes 0 to 4 of the normal chapters. The loop below holds it to the same ten empty
        // levels.
        Assert.Equal(-1, story.tutorialChapterProgressData!.index);
        foreach (var chapter in story.chapterProgressDatas.Append(story.tutorialChapterProgressData))
        {
            Assert.Empty(chapter.obtainedPuzzleIndex);
            Assert.Equal(Enumerable.Range(0, 10), chapter.chapterLevelProgressDatas.Select(l => l.index));
            Assert.All(chapter.chapterLevelProgressDatas, l =>
                Assert.True(!l.isCompleted && l.unlockStages.Count == 0 && l.completedStages.Count == 0 && l.getPuzzlePieceStages.Count == 0));
        }
        Assert.Equal((0, 0), (story.recentChapterIndex, story.recentLevelIndex));
        // Same object, not an equal one: progress made through the static selection has to land in
        // the record that gets saved.
        Assert.Same(story.chapterProgressDatas[0], StorySaveController.activeChapterProgressData);
        Assert.Same(story.chapterProgressDatas[0].chapterLevelProgressDatas[0], StorySaveController.activeChapterLevelProgressData);
        Assert.Equal("1", StorySaveController.activeRoomObjectData!.mapKey);

        var episodes = mgr.episodeSave.saveData!;
        // 17 keys with "ep_" and 7 with "Hep_" make 24. Their mixed order is part of the record
        // and is compared as it stands.
        Assert.Equal(24, episodes.episodeDatas.Count);
        Assert.Equal(new[] { "Hep_1", "ep_1", "ep_2", "ep_3", "ep_4", "ep_5", "ep_6", "ep_7", "ep_8", "ep_9", "Hep_2", "Hep_3",
            "ep_10", "ep_11", "Hep_4", "ep_12", "ep_13", "Hep_5", "Hep_6", "ep_14", "ep_15", "ep_16", "ep_17", "Hep_7" },
            episodes.episodeDatas.Select(e => e.key));
        // Checks both directions: the "Hep_" episodes are hidden and the others are not.
        Assert.All(episodes.episodeDatas, e => Assert.Equal(e.key.StartsWith("Hep_"), e.isHidden));
        Assert.All(episodes.episodeDatas, e => Assert.False(e.isUnlock));
        Assert.False(mgr.episodeSave.HaveNewEpisode() || mgr.episodeSave.HaveNewCartoon());
        Assert.Empty(episodes.unlockCartoons);

        var missions = mgr.missionSave.saveData!;
        Assert.Equal(0, missions.useHintCount);
        // Compared without sorting, so a new record must list its missions in the order 0 to 26.
        Assert.Equal(Enumerable.Range(0, 27), missions.missionDatas.Keys);
        Assert.All(missions.missionDatas.Values, m => Assert.Equal(RewardState.unCompleted, m.missionState));
        Assert.False(mgr.missionSave.HaveNewMission());

        // A new player owns just the special pack; the five numbered packs must be reported as not
        // owned.
        var pack = Assert.Single(mgr.packSaveController.saveData!.havePacks);
        Assert.Equal("special_1", pack.packTypeData!.key);
        Assert.Equal(PackData.PurchaseType.Special, pack.packTypeData.purchaseType);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, pack.packLevelProgressDatas.Select(l => l.index));
        foreach (var key in new[] { "01", "02", "03", "04", "05" }) Assert.False(mgr.packSaveController.HavePack(key));
    }

    [Fact]
    public void SaveAll_writes_the_five_files_that_the_next_start_reads_back()
    {
        using var scope = new SaveScope();
        scope.WriteContent("StoryLevel/C1/L1/level.json", Room);
        var mgr = new SaveMgr();
        mgr.Init();
        // The fields are set directly because SetCoin would save by itself, and then the files
        // would not prove that SaveAll wrote them.
        mgr.basicSaveController.saveData!.coin = 12;
        mgr.missionSave.saveData!.useHintCount = 3;
        Assert.True(mgr.SaveAll());
        Assert.Equal(new[] { "episode.dat", "mission.dat", "pack.dat", "save.dat", "story.dat" }, scope.Files());

        var again = new SaveMgr();
        again.Init();
        Assert.Equal(12, again.basicSaveController.GetCoin());
        // The first start left the count at 1, and reading the file back counts one more visit.
        Assert.Equal(2, again.basicSaveController.saveData!.visitCount);
        Assert.Equal(3, again.missionSave.saveData!.useHintCount);
        Assert.All(new[] { again.basicSaveController.FileState, again.storySaveController.FileState, again.episodeSave.FileState,
            again.missionSave.FileState, again.packSaveController.FileState }, s => Assert.Equal(SaveFileState.Loaded, s));
    }

    /// <summary>
    /// The version in save.dat decides what happens to the record in story.dat: 1000 is below the
    /// current 1020, so the missing tutorial chapter is added.
    /// </summary>
    [Fact]
    public void An_older_save_gets_the_tutorial_chapter_and_the_current_version_without_a_write()
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        scope.WriteRawSave("save.dat", "{\"version\":1000,\"coin\":4}");
        var story = StoryProgressData.CreateBasicStoryProgressData();
        story.tutorialChapterProgressData = null;
        scope.WriteRawSave("story.dat", SaveJson.Serialize(story));
        // Each write draws a new IV, so even saving an unchanged record would alter the file text.
        // Comparing the raw text therefore catches any write, and comparing the names catches
        // added files.
        var before = scope.Files().ToDictionary(f => f, f => File.ReadAllText(scope.PathOf(f)));

        var mgr = new SaveMgr();
        mgr.Init();

        Assert.Equal(1020, mgr.basicSaveController.saveData!.version);
        var tutorial = mgr.storySaveController.saveData!.tutorialChapterProgressData!;
        Assert.Equal(-1, tutorial.index);
        Assert.Equal(Enumerable.Range(0, 10), tutorial.chapterLevelProgressDatas.Select(l => l.index));
        Assert.Equal(before, scope.Files().ToDictionary(f => f, f => File.ReadAllText(scope.PathOf(f))));
    }

    /// <summary>
    /// Counterpart of the older save: the story lacks its tutorial chapter here too, but with
    /// version 1020 the upgrade is skipped and the null stays.
    /// </summary>
    [Fact]
    public void A_save_of_the_current_version_keeps_its_story_record_as_it_is()
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        scope.WriteRawSave("save.dat", "{\"version\":1020}");
        var story = StoryProgressData.CreateBasicStoryProgressData();
        story.tutorialChapterProgressData = null;
        scope.WriteRawSave("story.dat", SaveJson.Serialize(story));

        var mgr = new SaveMgr();
        mgr.Init();

        Assert.Null(mgr.storySaveController.saveData!.tutorialChapterProgressData);
    }

    /// <summary>
    /// A stored count of 4 becomes 5, and a missing one starts from 1 and becomes 2. Gold, number
    /// 3, is appended when absent, so [0,1] becomes [0,1,3], while [3,0] keeps its order and gets
    /// no second 3. A missing or null list ends as [3], without the Basic skin that a new record
    /// has.
    /// </summary>
    [Theory]
    [InlineData("{\"visitCount\":4,\"haveBlockSkins\":[0,1]}", 5, new[] { 0, 1, 3 })]
    [InlineData("{\"haveBlockSkins\":[3,0]}", 2, new[] { 3, 0 })]
    [InlineData("{\"coin\":1}", 2, new[] { 3 })]
    [InlineData("{\"haveBlockSkins\":null}", 2, new[] { 3 })]
    public void Each_start_counts_a_visit_and_every_player_owns_the_gold_skin(string json, int visits, int[] skins)
    {
        using var scope = new SaveScope();
        scope.WriteRawSave("save.dat", json);
        var basic = new BasicSaveController();
        basic.Load();
        Assert.Equal(visits, basic.saveData!.visitCount);
        Assert.Equal(skins, basic.saveData.haveBlockSkins.Select(s => (int)s));
        // Loading the controller alone leaves the version at 0; the older save above has it raised
        // after SaveMgr.Init.
        Assert.Equal(0, basic.saveData.version); // a file without a version is older than any
    }

    [Fact]
    public void Reading_keeps_the_table_state_of_missions_missing_from_the_file_and_ignores_unknown_members()
    {
        using var scope = new SaveScope();
        // Covers four cases at once: mission 3 with part of its members, mission 24 complete,
        // mission 5 as null, and the rest absent. The member "future" is unknown and must not make
        // the load fail.
        scope.WriteRawSave("mission.dat",
            "{\"useHintCount\":7,\"future\":{\"a\":1},\"missionDatas\":{\"3\":{\"missionKey\":3,\"missionState\":2},\"24\":{\"missionKey\":24,\"nextMissionKey\":25,\"prevMissionKey\":23,\"progressMaxValue\":20,\"rewardCoinAmount\":5,\"missionState\":1},\"5\":null}}");
        var missions = new MissionSave();
        missions.Load();
        var data = missions.saveData!;

        Assert.Equal(SaveFileState.Loaded, missions.FileState);
        Assert.Equal(7, data.useHintCount);
        // Sorted before comparing, so this asks that all 27 missions are present, not in which
        // order they stand after reading.
        Assert.Equal(Enumerable.Range(0, 27), data.missionDatas.Keys.Order());
        Assert.Equal(RewardState.CompletedAndGetRewarded, data.missionDatas[3].missionState);
        Assert.Equal(RewardState.CompletedAndNotGetRewarded, data.missionDatas[24].missionState);
        // A null entry must not replace the one from the table, or code that reads mission 5 would
        // meet a null.
        Assert.Equal(RewardState.unCompleted, data.missionDatas[5].missionState);
        // Mission 23 is not in the file, so its values have to come from the built-in table.
        var hint = data.missionDatas[23];
        Assert.Equal((2, 24, -1, 5, RewardState.unCompleted), (hint.rewardCoinAmount, hint.nextMissionKey, hint.prevMissionKey, hint.progressMaxValue, hint.missionState));
        // Mission 24 arrives completed with its reward not yet collected. On a first start, where
        // all missions are unCompleted, the same call answers false.
        Assert.True(missions.HaveNewMission());
    }

    /// <summary>
    /// The file has one chapter with one level. Loading must add chapters 1 to 4 and levels 1 to 9
    /// around them and keep the puzzle piece and stages already earned.
    /// </summary>
    [Fact]
    public void Reading_a_story_file_short_of_chapters_or_levels_adds_new_ones_and_warns()
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        scope.WriteRawSave("story.dat",
            "{\"chapterProgressDatas\":[{\"index\":0,\"obtainedPuzzleIndex\":[4],\"chapterLevelProgressDatas\":[{\"index\":0,\"isCompleted\":true,\"completedStages\":[0,2]}]}],\"recentChapterIndex\":0,\"recentLevelIndex\":0}");
        // Capturing starts before Load, since that is when the warning is logged.
        using var log = Log.Capture();
        var story = new StorySaveController();
        story.Load();

        var data = story.saveData!;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, data.chapterProgressDatas.Select(c => c.index));
        Assert.Equal(Enumerable.Range(0, 10), data.chapterProgressDatas[0].chapterLevelProgressDatas.Select(l => l.index));
        Assert.Equal(new[] { 4 }, data.chapterProgressDatas[0].obtainedPuzzleIndex);
        Assert.Equal(new[] { 0, 2 }, data.chapterProgressDatas[0].chapterLevelProgressDatas[0].completedStages);
        // The file leaves out unlockStages, which must be read as an empty list and not as null.
        Assert.Empty(data.chapterProgressDatas[0].chapterLevelProgressDatas[0].unlockStages);
        Assert.True(log.Contains(LogLevel.Warning, "mended"));
    }

    [Fact]
    public void Loading_a_bundle_replaces_every_record_and_writes_the_story_on_chapter_0_level_0()
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        var mgr = new SaveMgr();
        mgr.Init();
        var story = mgr.storySaveController.saveData!;
        StorySaveController.activeChapterProgressData = story.chapterProgressDatas[2];
        StorySaveController.activeChapterLevelProgressData = story.chapterProgressDatas[2].chapterLevelProgressDatas[3];

        // Plays the save from elsewhere. It shares the data folder, but Init writes nothing on a
        // first start and the fields are set directly, so no file exists until the bundle is
        // loaded.
        var source = new SaveMgr();
        source.Init();
        source.basicSaveController.saveData!.coin = 77;
        var cloudStory = source.storySaveController.saveData!;
        // Chapter 3, level 4 differs from the 0 and 0 expected in the file later, so the reset can
        // be seen.
        cloudStory.recentChapterIndex = 3;
        cloudStory.recentLevelIndex = 4;
        cloudStory.chapterProgressDatas[1].obtainedPuzzleIndex.Add(6);
        source.episodeSave.saveData!.unlockCartoons.Add(2);
        source.missionSave.saveData!.missionDatas[9].missionState = RewardState.CompletedAndGetRewarded;
        source.packSaveController.saveData!.havePacks.Add(PackData.CreatePack(PackDatabase.PACK_TYPE_DATAS["04"], 5));
        var json = new TotalSaveData(source).ToJson();
        Assert.StartsWith("{\"basicSaveData\":{\"version\":1020,\"coin\":77,", json);

        var bundle = TotalSaveData.FromJson(json, out var error);
        Assert.NotNull(bundle);
        Assert.Equal("", error);
        Assert.True(mgr.Load(bundle!));

        // The manager takes over the bundle's own objects without copying them, so a later change
        // to either is a change to both.
        Assert.Same(bundle!.basicSaveData, mgr.basicSaveController.saveData);
        // Load has written the five files itself; SaveAll was not called.
        Assert.Equal(new[] { "episode.dat", "mission.dat", "pack.dat", "save.dat", "story.dat" }, scope.Files());
        // Just the position goes back to the start. The puzzle piece added to chapter 1 must
        // survive, as the next start confirms.
        Assert.Contains("\"recentChapterIndex\":0,\"recentLevelIndex\":0", scope.ReadSaveJson("story.dat"));

        // Reads from disk, so the checks below cover what was stored and not just what the first
        // manager holds in memory.
        var next = new SaveMgr();
        next.Init();
        Assert.Equal(77, next.basicSaveController.GetCoin());
        Assert.Equal(new[] { 6 }, next.storySaveController.saveData!.chapterProgressDatas[1].obtainedPuzzleIndex);
        Assert.Equal(new[] { 2 }, next.episodeSave.saveData!.unlockCartoons);
        Assert.Equal(RewardState.CompletedAndGetRewarded, next.missionSave.saveData!.missionDatas[9].missionState);
        Assert.True(next.packSaveController.HavePack("04"));
        Assert.Same(next.storySaveController.saveData.chapterProgressDatas[0], StorySaveController.activeChapterProgressData);
    }

    /// <summary>
    /// One bundle has just the first of its records, one is the JSON null, and one is cut off in
    /// the middle.
    /// </summary>
    [Theory]
    [InlineData("{\"basicSaveData\":{\"coin\":5}}")]
    [InlineData("null")]
    [InlineData("{\"basicSaveData\":")]
    public void A_bundle_that_lacks_records_or_is_not_json_replaces_nothing(string json)
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        var mgr = new SaveMgr();
        mgr.Init();
        var before = mgr.basicSaveController.saveData;

        Assert.Null(TotalSaveData.FromJson(json, out var error));
        Assert.NotEqual("", error);
        // FromJson has already refused the text. This takes the other way in, deserializing
        // directly, and asks that Load refuses an incomplete bundle as well. Text that cannot be
        // parsed skips the check.
        if (SaveJson.TryDeserialize<TotalSaveData>(json, out var partial, out _)) Assert.False(mgr.Load(partial));

        // The same object must still be there, so the 5 coins of the partial bundle were not taken
        // over before the refusal.
        Assert.Same(before, mgr.basicSaveController.saveData);
        Assert.Empty(scope.Files());
    }

    [Fact]
    public void Vibration_is_on_unless_the_preference_says_0()
    {
        using var scope = new SaveScope();
        // Nothing is stored yet, so this is the default.
        Assert.True(SaveMgr.UseVibration);
        SaveMgr.UseVibration = false;
        // The fallback 9 is neither of the stored values, so a 0 here proves that the preference
        // was written and is not just missing.
        Assert.Equal(0, Prefs.GetInt("UseVibration", 9));
        // Reads the preferences anew, so the next answer comes from what was stored and not from
        // memory.
        Prefs.Reload();
        Assert.False(SaveMgr.UseVibration);
        SaveMgr.UseVibration = true;
        Assert.Equal(1, Prefs.GetInt("UseVibration", 9));
    }

    [Fact]
    public void Coins_change_notify_listeners_and_save_and_spending_is_not_clamped()
    {
        using var scope = new SaveScope();
        var basic = new BasicSaveController();
        // Before Load there is no record, and asking for coins gives 0 instead of throwing.
        Assert.Equal(0, basic.GetCoin());
        basic.AddCoin(5); // nothing loaded: nothing happens
        Assert.Empty(scope.Files());

        basic.Load();
        var seen = new List<int>();
        basic.onCoinChanged += seen.Add;
        // Fails on each change. The coin must still be set, the other listener told and the file
        // written, so the fault is caught and logged.
        basic.onCoinChanged += _ => throw new InvalidOperationException("listener fault");
        using var log = Log.Capture();
        basic.SetCoin(3);
        basic.AddCoin(-5);
        // 3 - 5 = -2 is passed on and saved as it is; a caller that must not go below zero has to
        // check the balance first.
        Assert.Equal(new[] { 3, -2 }, seen);
        Assert.Contains("\"coin\":-2", scope.ReadSaveJson("save.dat"));
        // Two changes, each with one failing listener, make two logged errors.
        Assert.Equal(2, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Adding_an_owned_skin_keeps_one_entry_and_still_writes()
    {
        using var scope = new SaveScope();
        var basic = new BasicSaveController();
        basic.Load();
        // A new record already owns Gold, so the list stays the same. Load wrote no file, so the
        // one found below comes from this call.
        basic.AddBlockSkin(BlockSkin.BlockSkinType.Gold);
        Assert.Single(basic.saveData!.haveBlockSkins, BlockSkin.BlockSkinType.Gold);
        Assert.True(File.Exists(scope.PathOf("save.dat")));
        basic.AddBlockSkin(BlockSkin.BlockSkinType.Poison);
        Assert.True(basic.HasBlockSkin(BlockSkin.BlockSkinType.Poison));
        // New skins go to the end of the list, here 8 after 0 and 3. Matching the end of the text
        // works because haveBlockSkins is the last member of the record.
        Assert.EndsWith("\"haveBlockSkins\":[0,3,8]}", scope.ReadSaveJson("save.dat"));
    }

    [Fact]
    public void The_caution_reminder_stamp_moves_to_now()
    {
        using var scope = new SaveScope();
        var basic = new BasicSaveController();
        basic.Load();
        // Moves the clock after loading, so the stamp in the record stays 167 hours before the old
        // time: 167 + 1 = 168 hours.
        SaveTime.UtcNow = () => SaveScope.Now.AddHours(1);
        Assert.Equal(TimeSpan.FromHours(168), basic.TimeElapsedFromLastConnection());
        // Sets the stamp and saves at once, so the elapsed time drops to zero and the file already
        // holds the new value.
        basic.SetLastShowedDataCapution();
        Assert.Equal(TimeSpan.Zero, basic.TimeElapsedFromLastConnection());
        Assert.Contains($"\"lastShowedDataCapution\":{SaveTime.ToStamp(SaveScope.Now.AddHours(1))}", scope.ReadSaveJson("save.dat"));
    }
}
