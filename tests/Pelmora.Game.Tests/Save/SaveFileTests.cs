/*
 * Checks the save files as they lie on disk: how they are enciphered, what JSON they hold, and
 * what a controller does with one it cannot read. Each test opens a SaveScope first, which
 * supplies an empty data folder, a fixed clock and a known key, and resets the shared static state
 * on dispose. Files are often written or read with the scope's own AES helpers, so a mistake made
 * alike in the game's encrypting and decrypting still shows. The damage tests run one body over
 * many file and damage pairs, with helpers that map a file name to its controller and records.
 */
using System.Text;
using Ferrowind;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Korvane.Shop;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Save;

public class SaveFileTests
{
    /// <summary>
    /// The clock stands still between the two writes, so both hold the same record and a freshly
    /// drawn IV is what makes the texts differ.
    /// </summary>
    [Fact]
    public void File_is_base64_of_iv_then_cbc_ciphertext_and_every_write_draws_a_new_iv()
    {
        using var scope = new SaveScope();
        var basic = new BasicSaveController();
        basic.Load();
        // SetCoin saves by itself, which is why there is a file to read before Save is called.
        basic.SetCoin(42);
        var first = File.ReadAllText(scope.PathOf("save.dat"));
        basic.Save();
        var second = File.ReadAllText(scope.PathOf("save.dat"));

        Assert.NotEqual(first, second);
        foreach (var text in new[] { first, second })
        {
            Assert.DoesNotContain('\n', text);
            var bytes = Convert.FromBase64String(text);
            // After the 16 bytes of IV the ciphertext comes in whole 16-byte blocks. Padding adds
            // at least one byte, so the ciphertext fills at least one block and the file at least
            // 16 + 16 = 32 bytes.
            Assert.Equal(0, (bytes.Length - 16) % 16);
            Assert.True(bytes.Length >= 32);
            Assert.Contains("\"coin\":42", SaveScope.DecipherIndependently(text));
        }
        // Compares just the leading 16 bytes, because a difference somewhere in the text would not
        // show that the IV itself had changed.
        Assert.NotEqual(Convert.FromBase64String(first)[..16], Convert.FromBase64String(second)[..16]);
    }

    [Fact]
    public void A_file_enciphered_with_plain_aes_is_read_by_the_controller_and_the_other_way_round()
    {
        using var scope = new SaveScope();
        scope.WriteRawSave("save.dat", "{\"version\":1020,\"coin\":9,\"visitCount\":3,\"haveBlockSkins\":[0,3,5]}");
        var basic = new BasicSaveController();
        basic.Load();
        Assert.Equal(SaveFileState.Loaded, basic.FileState);
        Assert.Equal(9, basic.GetCoin());
        // Load counts the visit, so the 3 in the file is 4 in memory.
        Assert.Equal(4, basic.saveData!.visitCount);
        // New records hold 0 and 3 for Basic and Gold, so this answer has to come from the 5 in
        // the file.
        Assert.True(basic.HasBlockSkin(BlockSkin.BlockSkinType.Lego));

        // Adding a coin writes the file at once: 9 + 1 = 10, read back below with .NET's AES
        // instead of the game's cipher.
        basic.AddCoin(1);
        var json = scope.ReadSaveJson("save.dat");
        Assert.StartsWith("{\"version\":1020,\"coin\":10,", json);
    }

    [Fact]
    public void Record_json_keeps_declaration_order_integer_enumerations_and_compact_text()
    {
        // CreateNew takes its time stamps from SaveTime.UtcNow, so the exact text below can be
        // compared only while the scope holds the clock fixed.
        using var scope = new SaveScope();
        var data = BasicSaveData.CreateNew();
        data.activeBlockSkin = BlockSkin.BlockSkinType.Wood;
        var now = SaveTime.ToStamp(SaveScope.Now);
        // A new record dates the caution 167 hours back, one hour short of seven days (7 * 24 =
        // 168).
        var caution = SaveTime.ToStamp(SaveScope.Now.AddHours(-167));
        Assert.Equal(
            "{\"version\":1020,\"coin\":0,\"showedPlayTutorial\":false,\"showedMainTutorial\":false," +
            $"\"lastSaveTime\":{now},\"lastShowedDataCapution\":{caution},\"visitCount\":1,\"activeBlockSkin\":6,\"haveBlockSkins\":[0,3]}}",
            SaveJson.Serialize(data));

        var missions = SaveJson.Serialize(new MissionSaveData());
        // Pins the defaults of a table entry: -1 stands where there is no next or previous
        // mission, and states are written as numbers.
        Assert.StartsWith("{\"useHintCount\":0,\"missionDatas\":{\"0\":{\"missionKey\":0,\"nextMissionKey\":-1,\"prevMissionKey\":-1,\"progressMaxValue\":1,\"rewardCoinAmount\":5,\"missionState\":0},\"1\":", missions);
        // Key 26 is the last one, so the three closing braces end the mission, the dictionary and
        // the record. An entry added after it breaks this line.
        Assert.Contains("\"26\":{\"missionKey\":26,\"nextMissionKey\":-1,\"prevMissionKey\":25,\"progressMaxValue\":100,\"rewardCoinAmount\":20,\"missionState\":0}}}", missions);

        // The second argument is the number of levels: 1 gives a single progress entry with index
        // 0.
        var pack = SaveJson.Serialize(PackData.CreatePack(PackDatabase.PACK_TYPE_DATAS["02"], 1));
        Assert.Equal("{\"packTypeData\":{\"key\":\"02\",\"purchaseType\":1,\"price\":20},\"packLevelProgressDatas\":[{\"index\":0,\"completedStages\":[]}]}", pack);
    }

    [Fact]
    public void Time_stamps_are_utc_ticks_with_the_utc_marker_in_the_top_bits()
    {
        // The 7 extra ticks are far below a millisecond, so a stamp that rounded the time would
        // fail the comparisons.
        var moment = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(7);
        var stamp = SaveTime.ToStamp(moment);
        Assert.Equal(moment.ToBinary(), stamp);
        // The top two bits carry the DateTimeKind, and 01 means UTC. The mask 3L << 62 picks out
        // those two bits, and its complement leaves the plain ticks.
        Assert.Equal(1L << 62, stamp & (3L << 62));
        Assert.Equal(moment.Ticks, stamp & ~(3L << 62));
        Assert.Equal(moment, SaveTime.FromStamp(stamp));
        Assert.Equal(DateTimeKind.Utc, SaveTime.FromStamp(stamp).Kind);
        // Only the low 62 bits count when reading.
        Assert.Equal(moment, SaveTime.FromStamp(moment.Ticks));
        // Without its top two bits long.MaxValue is 2^62 - 1, about 4.6e18, which is more than the
        // 3.2e18 ticks a DateTime can hold. Reading must clamp here, since the DateTime
        // constructor would throw.
        Assert.Equal(DateTime.MaxValue.Ticks, SaveTime.FromStamp(long.MaxValue).Ticks);
    }

    /// <summary>
    /// The number is the count of errors logged. "AA==" decodes to one byte, too short to hold an
    /// IV, and passes quietly. The 24 letters decode to 18 bytes: a full IV and then 2 bytes that
    /// are no whole cipher block, which does log an error.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("AA==", 0)]
    [InlineData("this is not base64 !", 1)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAA", 1)]
    public void Decrypt_of_empty_short_or_non_base64_text_is_empty(string text, int errors)
    {
        using var scope = new SaveScope();
        using var log = Log.Capture();
        Assert.Equal("", EncryptUtils.Decrypt(text));
        Assert.Equal(errors, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Hangul letters take three bytes each in UTF-8, so a cipher that counted characters instead
    /// of bytes would cut this text short.
    /// </summary>
    [Fact]
    public void Encrypt_and_decrypt_round_trip_korean_text()
    {
        using var scope = new SaveScope();
        const string text = "{\"key\":\"좀비 ep_1\"}";
        var a = EncryptUtils.Encrypt(text);
        var b = EncryptUtils.Encrypt(text);
        Assert.NotEqual(a, b);
        Assert.Equal(text, EncryptUtils.Decrypt(a));
        Assert.Equal(text, EncryptUtils.Decrypt(b));
        // Reading it with plain AES shows that the two game methods agree with the file format and
        // not merely with each other.
        Assert.Equal(text, SaveScope.DecipherIndependently(a));
    }

    [Fact]
    public void The_shipped_settings_hold_the_key_every_existing_save_was_written_with_and_the_environment_overrides_it()
    {
        using var scope = new SaveScope();
        // The variable belongs to the whole process and SaveScope does not restore it, so its
        // value is kept here for the finally block.
        var saved = Environment.GetEnvironmentVariable(SaveSettings.KeyEnvironmentVariable);
        try
        {
            // Setting null removes the variable, which leaves the shipped settings as the source
            // of the key. ReloadKey has to follow each change for it to take effect.
            Environment.SetEnvironmentVariable(SaveSettings.KeyEnvironmentVariable, null);
            EncryptUtils.ReloadKey();
            Assert.Equal(SaveScope.DefaultKey, EncryptUtils.EncryptionKey);

            // Sixteen ASCII characters are sixteen bytes, a length AES accepts.
            Environment.SetEnvironmentVariable(SaveSettings.KeyEnvironmentVariable, "0123456789abcdef");
            EncryptUtils.ReloadKey();
            Assert.Equal("0123456789abcdef", EncryptUtils.EncryptionKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable(SaveSettings.KeyEnvironmentVariable, saved);
            EncryptUtils.ReloadKey();
        }
    }

    [Fact]
    public void Without_usable_key_files_are_left_untouched_and_never_written_and_the_key_is_never_logged()
    {
        using var scope = new SaveScope();
        // Written while the scope's key is still in force, so the file itself is sound and just
        // the key set below is unusable.
        scope.WriteRawSave("save.dat", "{\"version\":1020,\"coin\":30}");
        var original = File.ReadAllBytes(scope.PathOf("save.dat"));
        // This part has 16 characters and would be a valid AES key by itself. The "!" added below
        // makes it 17 bytes, and AES takes 16, 24 or 32.
        const string badKey = "secret-too-short";
        EncryptUtils.EncryptionKey = badKey + "!";
        using var log = Log.Capture();

        var basic = new BasicSaveController();
        basic.Load();
        Assert.Equal(SaveFileState.Untouchable, basic.FileState);
        Assert.Equal(0, basic.GetCoin());
        // A coin change normally saves, so this would overwrite the player's 30 coins if an
        // unusable key did not block writing.
        basic.AddCoin(5);

        Assert.Equal(original, File.ReadAllBytes(scope.PathOf("save.dat")));
        // The list must hold the one file: no copy set aside, as happens with a damaged file.
        Assert.Equal(new[] { "save.dat" }, scope.Files());
        Assert.True(log.Count(LogLevel.Warning) >= 1);
        // Searches for the key without its last character, so a message that quotes it whole or
        // lacks just the "!" is caught. The log may tell the length, as the next line requires.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(badKey, StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.Contains("17 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_record_as_it_was()
    {
        using var scope = new SaveScope();
        var basic = new BasicSaveController();
        basic.Load();
        var stampBefore = basic.saveData!.lastSaveTime;
        // A file where the folder should be: nothing can be written below it.
        var blocker = Path.Combine(scope.DataDir, "blocker");
        File.WriteAllText(blocker, "");
        // The folder path now runs through an ordinary file, so creating it fails on any system,
        // without a need for special permissions.
        PlayerData.SetFolder(Path.Combine(blocker, "data"));
        // With the clock five minutes on, a stamp set in spite of the failure would differ from
        // stampBefore. On a standing clock the two would be equal either way.
        SaveTime.UtcNow = () => SaveScope.Now.AddMinutes(5);
        using var log = Log.Capture();

        basic.Save();

        Assert.False(basic.LastSaveSucceeded);
        Assert.Equal(stampBefore, basic.saveData.lastSaveTime);
        Assert.True(log.Count(LogLevel.Error) == 1);
        Assert.Contains(log.Entries, e => e.Message.Contains("save.dat", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs each of the 5 files with each of the 10 kinds of damage, 50 cases in all. A new name
    /// here needs an arm in the switches below, which throw on names they don't know.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "save.dat", "story.dat", "episode.dat", "mission.dat", "pack.dat" })
            foreach (var damage in new[] { "empty", "truncated", "iv byte flipped", "cipher byte flipped", "last byte flipped", "not base64", "wrong key", "not json", "json null", "json array" })
                data.Add(file, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_controller_starts_from_a_new_save(string file, string damage)
    {
        using var scope = new SaveScope();
        // Supplies chapter 1, level 1, the resource from which loading the story takes its active
        // room.
        scope.WriteContent("StoryLevel/C1/L1/level.json", "{\"roomObjectDatas\":[{\"index\":0,\"isEntry\":true}]}");
        var good = SaveScope.EncipherIndependently(ProgressJson(file));
        var bytes = Convert.FromBase64String(good);
        // The cases fail at different stages. Cutting 5 bytes leaves a broken last block. Flipping
        // IV byte 0 still deciphers, but turns the leading "{" (0x7B) into 0x84, so the JSON
        // fails. Byte 20 lies in the first cipher block, after the 16 bytes of IV, and scrambles
        // the start of the text. The last three decipher cleanly and yield text that is no record.
        string damaged = damage switch
        {
            "empty" => "",
            "truncated" => Convert.ToBase64String(bytes[..(bytes.Length - 5)]),
            "iv byte flipped" => Flip(bytes, 0),
            "cipher byte flipped" => Flip(bytes, 20),
            "last byte flipped" => Flip(bytes, bytes.Length - 1),
            "not base64" => "%%% not a save file %%%",
            "wrong key" => SaveScope.EncipherIndependently(ProgressJson(file), "another-key-0123"),
            "not json" => SaveScope.EncipherIndependently("hello, world"),
            "json null" => SaveScope.EncipherIndependently("null"),
            "json array" => SaveScope.EncipherIndependently("[1,2,3]"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var path = scope.PathOf(file);
        File.WriteAllText(path, damaged);
        using var log = Log.Capture();

        var (state, json, save) = LoadController(file);

        Assert.Equal(SaveFileState.KeptAside, state);
        // The comparison works because the clock is fixed and a new record keeps its visitCount of
        // 1, without one more being counted on load.
        Assert.Equal(NewRecordJson(file), json);
        // The damaged file is moved and not copied, so its old name is free for the next save.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(scope.DataDir, file + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // One warning has to name both paths, so that a player can find the kept file.
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning.Message);
        Assert.Contains(aside, warning.Message);
        // EncryptUtils.Decrypt logs an error for text that is not base64, yet here even that case
        // must end with the warning alone.
        Assert.Equal(0, log.Count(LogLevel.Error));

        // The next save writes a fresh file and leaves the kept copy alone.
        save();
        Assert.True(File.Exists(path));
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay good. XOR with 0xFF inverts all eight bits, so
    /// the byte is sure to change.
    /// </summary>
    private static string Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0xFF;
        return Convert.ToBase64String(copy);
    }

    /// <summary>A record with progress, so a new save is easy to tell from it.</summary>
    private static string ProgressJson(string file) => file switch
    {
        "save.dat" => "{\"version\":1020,\"coin\":77,\"visitCount\":9,\"haveBlockSkins\":[0,3,1]}",
        "story.dat" => SaveJson.Serialize(WithProgress(StoryProgressData.CreateBasicStoryProgressData())),
        "episode.dat" => "{\"episodeDatas\":[{\"key\":\"ep_1\",\"isHidden\":false,\"isUnlock\":true}],\"unlockCartoons\":[1],\"newEpisodes\":[],\"newCartoons\":[]}",
        "mission.dat" => "{\"useHintCount\":12,\"missionDatas\":{\"23\":{\"missionKey\":23,\"missionState\":2}}}",
        "pack.dat" => SaveJson.Serialize(new PackSaveData { havePacks = { PackData.CreatePack(PackDatabase.PACK_TYPE_DATAS["01"], 5) } }),
        _ => throw new ArgumentOutOfRangeException(nameof(file)),
    };

    /// <summary>
    /// Changes the record it is given and hands it back, so that the call fits into a switch arm. A
    /// new story has no completed stages and level index 0, so both changes tell the two apart.
    /// </summary>
    private static StoryProgressData WithProgress(StoryProgressData story)
    {
        story.chapterProgressDatas[0].chapterLevelProgressDatas[0].completedStages.Add(0);
        story.recentLevelIndex = 12;
        return story;
    }

    /// <summary>
    /// Call it within the same SaveScope as the load, because the save.dat record contains time
    /// stamps from the fixed clock. A new pack record is not empty: it already holds the special
    /// pack with 5 levels.
    /// </summary>
    private static string NewRecordJson(string file) => file switch
    {
        "save.dat" => SaveJson.Serialize(BasicSaveData.CreateNew()),
        "story.dat" => SaveJson.Serialize(StoryProgressData.CreateBasicStoryProgressData()),
        "episode.dat" => SaveJson.Serialize(EpisodeDataContainer.CreateDefault()),
        "mission.dat" => SaveJson.Serialize(new MissionSaveData()),
        "pack.dat" => SaveJson.Serialize(new PackSaveData { havePacks = { PackData.CreatePack(PackDatabase.SpecialPack, 5) } }),
        _ => throw new ArgumentOutOfRangeException(nameof(file)),
    };

    /// <summary>
    /// Gives the five controller classes one common shape. The JSON is taken right after Load, so a
    /// later save cannot alter it, and the returned delegate is bound to the loaded controller, so
    /// calling it writes that same record. An unknown file name throws.
    /// </summary>
    internal static (SaveFileState State, string Json, Action Save) LoadController(string file)
    {
        switch (file)
        {
            case "save.dat":
                var basic = new BasicSaveController();
                basic.Load();
                return (basic.FileState, SaveJson.Serialize(basic.saveData), basic.Save);
            case "story.dat":
                var story = new StorySaveController();
                story.Load();
                return (story.FileState, SaveJson.Serialize(story.saveData), story.Save);
            case "episode.dat":
                var episode = new EpisodeSave();
                episode.Load();
                return (episode.FileState, SaveJson.Serialize(episode.saveData), episode.Save);
            case "mission.dat":
                var mission = new MissionSave();
                mission.Load();
                return (mission.FileState, SaveJson.Serialize(mission.saveData), mission.Save);
            case "pack.dat":
                var pack = new PackSaveController();
                pack.Load();
                return (pack.FileState, SaveJson.Serialize(pack.saveData), pack.Save);
            default:
                throw new ArgumentOutOfRangeException(nameof(file));
        }
    }
}
