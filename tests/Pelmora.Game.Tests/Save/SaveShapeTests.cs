/*
 * Plants hand-written save files in a SaveScope folder, loads them through SaveMgr or a single
 * controller, and checks what the load makes of them. A file whose JSON has the wrong shape is
 * copied to a ".damaged-" file and replaced by a fresh record, while one that only lacks members
 * is loaded and completed with defaults. The scope has to be filled before Init or Load runs,
 * because that is when the files are read. The last test puts pipes where files belong and checks
 * that start-up still finishes.
 */
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Save;
using Korvane.Shop;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Save;

/// <summary>Records of the wrong shape are kept aside; records that only lack later members gain defaults.</summary>
public class SaveShapeTests
{
    /// <summary>
    /// A well-formed record for mission.dat. Planted in save.dat or episode.dat, it parses as JSON
    /// but shares no member with the record expected there. EpisodeRecord plays the same part for
    /// mission.dat and pack.dat.
    /// </summary>
    private const string MissionRecord = "{\"useHintCount\":3,\"missionDatas\":{\"0\":{\"missionKey\":0,\"missionState\":1}}}";
    private const string EpisodeRecord = "{\"episodeDatas\":[{\"key\":\"ep_1\",\"isHidden\":false,\"isUnlock\":true}]}";

    /// <summary>
    /// The rows separate four causes by their log text: a root that is no object, an object with no
    /// known member, one with a known member but without the collection the record depends on, and
    /// a value out of range. So story.dat with only "recentChapterIndex" is reported for its
    /// missing "chapterProgressDatas", whereas "{}" gets the general message.
    /// </summary>
    [Theory]
    [InlineData("save.dat", "{}", "none of the record's members")]
    [InlineData("save.dat", MissionRecord, "none of the record's members")]
    [InlineData("save.dat", "[1,2]", "not a JSON object")]
    [InlineData("save.dat", "\"coin\"", "not a JSON object")]
    [InlineData("story.dat", "{}", "none of the record's members")]
    [InlineData("story.dat", "{\"recentChapterIndex\":2}", "no \"chapterProgressDatas\"")]
    [InlineData("episode.dat", "{}", "none of the record's members")]
    [InlineData("episode.dat", MissionRecord, "none of the record's members")]
    [InlineData("episode.dat", "{\"unlockCartoons\":[1]}", "no \"episodeDatas\"")]
    [InlineData("mission.dat", EpisodeRecord, "none of the record's members")]
    [InlineData("mission.dat", "{\"useHintCount\":4}", "no \"missionDatas\"")]
    [InlineData("mission.dat", "{\"missionDatas\":{\"3\":{\"missionKey\":3,\"missionState\":7}}}", "mission 3 has the state 7")]
    [InlineData("pack.dat", "{}", "none of the record's members")]
    [InlineData("pack.dat", EpisodeRecord, "none of the record's members")]
    public void A_record_of_the_wrong_shape_is_kept_aside_and_a_new_one_is_written(string file, string json, string reason)
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        scope.WriteRawSave(file, json);
        // Read back from disk rather than taken from json, so that the copy is compared with the
        // file as WriteRawSave stored it.
        var original = File.ReadAllText(scope.PathOf(file));
        using var log = Log.Capture();
        var mgr = new SaveMgr();
        mgr.Init();

        Assert.True(log.Contains(LogLevel.Warning, reason), string.Join(" | ", log.Entries.Select(e => e.Message)));
        var aside = Assert.Single(Directory.GetFiles(scope.DataDir, file + ".damaged-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Equal(aside, Controllers(mgr).Single(c => c.file == file).keptAside);

        // The record is a new one and is what the next write puts in the file.
        Assert.True(mgr.SaveAll());
        var written = scope.ReadSaveJson(file);
        Assert.NotEqual(json, written);
        // A second manager reads what SaveAll just wrote. A null path for all five controllers
        // shows that the replacement passes the same shape check, and the 24 episodes show that it
        // was filled with defaults.
        var again = new SaveMgr();
        again.Init();
        Assert.All(Controllers(again), c => Assert.Null(c.keptAside));
        Assert.Equal(24, again.episodeSave.saveData!.episodeDatas.Count);
        Assert.Contains(again.basicSaveController.saveData!.activeBlockSkin, again.basicSaveController.saveData.haveBlockSkins);
    }

    /// <summary>
    /// Pairs each file name with its controller's kept-aside path, so a test row can pick its
    /// controller by file name.
    /// </summary>
    private static (string file, string? keptAside)[] Controllers(SaveMgr m) => new[]
    {
        (BasicSaveController.FILE_NAME, m.basicSaveController.KeptAsidePath),
        (StorySaveController.FILE_NAME, m.storySaveController.KeptAsidePath),
        (EpisodeSave.FILE_NAME, m.episodeSave.KeptAsidePath),
        (MissionSave.FILE_NAME, m.missionSave.KeptAsidePath),
        (Korvane.Pack.PackSaveController.FILE_NAME, m.packSaveController.KeptAsidePath),
    };

    [Fact]
    public void An_episode_record_lacking_episodes_gets_them_back_by_key_in_their_places()
    {
        using var scope = new SaveScope();
        scope.WriteRawSave("episode.dat", "{\"episodeDatas\":[{\"key\":\"ep_3\",\"isHidden\":false,\"isUnlock\":true},{\"key\":\"extra\",\"isUnlock\":true}],\"newEpisodes\":[\"ep_3\"]}");
        var save = new EpisodeSave();
        save.Load();
        var keys = save.saveData!.episodeDatas.Select(e => e.key).ToList();
        var defaults = EpisodeDataContainer.CreateDefault().episodeDatas.Select(e => e.key).ToList();
        // With the unknown key left out, the order must equal the default order, so the missing
        // episodes are put in around ep_3 and not appended. The total of 25 is the 24 defaults
        // plus "extra", which is kept.
        Assert.Equal(defaults, keys.Where(k => k != "extra"));
        Assert.Equal(25, keys.Count);
        Assert.Equal(new[] { "ep_3" }, save.saveData.episodeDatas.Where(e => e.isUnlock && e.key != "extra").Select(e => e.key));
        Assert.True(save.saveData.episodeDatas.Single(e => e.key == "Hep_1").isHidden);
        Assert.Equal(new[] { "ep_3" }, save.saveData.newEpisodes);
        Assert.Equal(SaveFileState.Loaded, save.FileState);
    }

    /// <summary>
    /// Skin 3 is added to the owned list wherever it is missing, and a chosen skin that is not
    /// owned is replaced by an owned one. In the first row 5 is chosen but only 0 is owned, so the
    /// list becomes 0, 3 and the choice falls to Basic. In the last row 5 is owned and stays
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":9,\"activeBlockSkin\":5,\"haveBlockSkins\":[0]}", new[] { 0, 3 }, BlockSkin.BlockSkinType.Basic)]
    [InlineData("{\"coin\":9,\"activeBlockSkin\":5}", new[] { 3 }, BlockSkin.BlockSkinType.Gold)]
    [InlineData("{\"coin\":9,\"activeBlockSkin\":5,\"haveBlockSkins\":[5]}", new[] { 5, 3 }, BlockSkin.BlockSkinType.Lego)]
    public void The_chosen_skin_is_always_one_the_player_owns(string json, int[] owned, BlockSkin.BlockSkinType chosen)
    {
        using var scope = new SaveScope();
        scope.WriteRawSave("save.dat", json);
        var basic = new BasicSaveController();
        basic.Load();
        Assert.Equal(9, basic.GetCoin());
        Assert.Equal(owned, basic.saveData!.haveBlockSkins.Select(s => (int)s));
        Assert.Equal(chosen, basic.saveData.activeBlockSkin);
        Assert.Equal(SaveFileState.Loaded, basic.FileState);
    }

    [LinuxFact]
    public async Task A_pipe_in_the_place_of_a_save_or_the_preferences_does_not_hang_the_start()
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        foreach (var name in new[] { "save.dat", Prefs.FileName })
            await System.Diagnostics.Process.Start("mkfifo", scope.PathOf(name))!.WaitForExitAsync();
        // Opening a pipe for reading blocks until something writes to it, so the start runs on
        // another thread and WaitAsync turns a hang into a failure after 20 seconds.
        var start = Task.Run(() =>
        {
            var mgr = new SaveMgr();
            mgr.Init();
            return (mgr, volume: Prefs.GetInt("MusicPreference", 7));
        });
        var (started, music) = await start.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(SaveFileState.Untouchable, started.basicSaveController.FileState);
        Assert.Contains("a pipe", started.basicSaveController.WriteBlockedReason);
        // The preferences pipe yields no value, so GetInt returns the default of 7 passed to it.
        Assert.Equal(7, music);
    }
}
