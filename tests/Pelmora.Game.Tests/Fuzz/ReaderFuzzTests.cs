/*
 * Feeds kept and random texts to the stage reader, the save records and the full save start-up,
 * and checks that each is either refused with a reason or gives something usable. Each test
 * replays its kept inputs first, chosen by file name prefix, then samples FuzzInputs generators
 * seeded with good texts and member names. The check methods take the input alone, so kept and
 * generated texts go through the same assertions. An exception anywhere in them fails the test.
 * Sampling uses one thread.
 */
using CsCheck;
using Korvane;
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Tests.Save;

namespace Pelmora.Game.Tests.Fuzz;

/// <summary>
/// A few thousand random inputs through the stage reader and the save reader: none may throw, and
/// what they accept must be usable. Damaged inputs kept in Fuzz/kept run first.
/// </summary>
public class ReaderFuzzTests
{
    /// <summary>
    /// One environment variable sets both this count and RecordCases; when it is missing or not a
    /// number, each falls back to its own default. FileCases does not follow it.
    /// </summary>
    private static readonly int StageCases = int.TryParse(Environment.GetEnvironmentVariable("PELMORA_FUZZ_CASES"), out var n) ? n : 4000;
    private static readonly int RecordCases = int.TryParse(Environment.GetEnvironmentVariable("PELMORA_FUZZ_CASES"), out var n) ? n : 3000;
    private const int FileCases = 300;

    private static readonly string[] StageMembers =
        { "key", "successTime", "width", "height", "buildItems", "zombieType", "objectTiles", "groundTiles", "hintTiles", "itemType", "numberOfBuildable" };

    private static string[] StageSeeds()
    {
        var dir = Path.Combine(Resources.ContentRoot, "Stages");
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).Take(6).Select(File.ReadAllText) : Enumerable.Empty<string>();
        // The built-in stage keeps the seed list from being empty when no Stages folder exists,
        // since the editing generator has to pick a seed.
        return files.Append("{\"key\":\"k\",\"successTime\":30.0,\"width\":2,\"height\":1,\"buildItems\":[{\"itemType\":0,\"numberOfBuildable\":1}],\"zombieType\":0,\"objectTiles\":\"ExE=\",\"groundTiles\":\"AQE=\",\"hintTiles\":null}").ToArray();
    }

    /// <summary>The stage reader's promise for one text: no exception; an accepted playable stage writes and reads back the same.</summary>
    private static void ReadStage(string text)
    {
        if (!StageLoader.TryReadText(text, "fuzz", out var stage, out var error))
        {
            // A refusal without a reason counts as a failure too.
            Assert.False(string.IsNullOrEmpty(error));
            return;
        }
        // Called before the value check so that it also meets stages with bad values; its answer
        // is ignored, as it only must not throw.
        StageCheck.FindBoardProblem(stage);
        if (StageCheck.ValueProblem(stage) != null) return;
        // Text that reads well and has no value problem must also be accepted by the file reader.
        Assert.True(StageLoader.TryReadFile(new TextAsset("fuzz", text), out _, out error), error);
        Assert.True(StageLoader.TryReadText(StageLoader.ToJson(stage), "again", out var again, out error), error);
        // Written forms are compared, not the input, because an edited text may differ in spacing
        // or carry extra members and still be valid.
        Assert.Equal(StageLoader.ToJson(stage), StageLoader.ToJson(again));
    }

    [Fact]
    public void The_stage_reader_takes_any_text_without_throwing()
    {
        Assert.NotEmpty(FuzzInputs.Kept("stage-"));
        foreach (var kept in FuzzInputs.Kept("stage-")) ReadStage(kept);
        FuzzInputs.For(StageSeeds(), StageMembers).Sample(ReadStage, iter: StageCases, threads: 1);
    }

    /// <summary>
    /// The order matters: the start-up test pairs these rows by position with the file names in
    /// LoadFiles. Nested types add their member names, so that built objects can reach the inner
    /// records too.
    /// </summary>
    private static readonly (Type type, string[] members, string seed)[] Records =
    {
        (typeof(BasicSaveData), Members<BasicSaveData>(), SaveJson.Serialize(BasicSaveData.CreateNew())),
        (typeof(StoryProgressData), Members<StoryProgressData>().Concat(Members<ChapterProgressData>()).Concat(Members<ChapterLevelProgressData>()).ToArray(),
            SaveJson.Serialize(StoryProgressData.CreateBasicStoryProgressData())),
        (typeof(EpisodeDataContainer), Members<EpisodeDataContainer>().Concat(Members<EpisodeData>()).ToArray(), SaveJson.Serialize(EpisodeDataContainer.CreateDefault())),
        (typeof(MissionSaveData), Members<MissionSaveData>().Concat(Members<MissionData>()).Append("3").ToArray(), SaveJson.Serialize(new MissionSaveData())),
        (typeof(PackSaveData), Members<PackSaveData>().Concat(Members<PackData>()).Concat(Members<PackLevelProgressData>()).ToArray(), SaveJson.Serialize(new PackSaveData())),
    };

    /// <summary>
    /// Names come from the public instance fields by reflection, so a new field joins the fuzzing
    /// without a change here.
    /// </summary>
    private static string[] Members<T>() => typeof(T).GetFields().Where(f => !f.IsStatic).Select(f => f.Name).ToArray();

    /// <summary>Every record type parses the text or says why not; a parsed record can be mended and written.</summary>
    private static void ParseRecords(string text)
    {
        Parse<BasicSaveData>(text, r => r.Repair());
        Parse<StoryProgressData>(text, r => r.Repair());
        Parse<EpisodeDataContainer>(text, r => r.Repair());
        Parse<MissionSaveData>(text, r => r.Repair());
        Parse<PackSaveData>(text, r => r.Repair());
    }

    private static void Parse<T>(string text, Action<T> repair) where T : class
    {
        if (!SaveJson.TryDeserialize<T>(text, out var record, out var error))
        {
            Assert.False(string.IsNullOrEmpty(error));
            return;
        }
        // Repair runs on whatever was parsed, then the record must survive being written and read
        // again, so a mend that leaves an unwritable value fails.
        repair(record);
        Assert.True(SaveJson.TryDeserialize<T>(SaveJson.Serialize(record), out _, out error), error);
    }

    [Fact]
    public void The_save_records_take_any_text_without_throwing()
    {
        Assert.NotEmpty(FuzzInputs.Kept("record-"));
        foreach (var kept in FuzzInputs.Kept("record-")) ParseRecords(kept);
        var seeds = Records.Select(r => r.seed).ToArray();
        // The names of the five types are pooled and each text is tried as each type, so a record
        // also meets members that belong to another.
        var names = Records.SelectMany(r => r.members).Distinct().ToArray();
        FuzzInputs.For(seeds, names).Sample(ParseRecords, iter: RecordCases, threads: 1);
    }

    /// <summary>The whole start: five files of random content load into usable records, and the saves can be written.</summary>
    private static void LoadFiles(string[] texts)
    {
        using var scope = new SaveScope();
        scope.UseEmptyContent();
        var files = new[] { "save.dat", "story.dat", "episode.dat", "mission.dat", "pack.dat" };
        // Text i goes into file i, so an input needs at least five texts. The files must be in
        // place before Init reads them.
        for (var i = 0; i < files.Length; i++) scope.WriteRawSave(files[i], texts[i]);
        var mgr = new SaveMgr();
        mgr.Init();
        Assert.NotNull(mgr.basicSaveController.saveData);
        Assert.NotNull(mgr.storySaveController.saveData);
        Assert.NotNull(mgr.episodeSave.saveData);
        Assert.NotNull(mgr.missionSave.saveData);
        Assert.NotNull(mgr.packSaveController.saveData);
        // The skin in use must be one the player has, even after a damaged save.
        Assert.Contains(mgr.basicSaveController.saveData!.activeBlockSkin, mgr.basicSaveController.saveData.haveBlockSkins);
        Assert.True(mgr.SaveAll());
        // Only has to run without throwing on the loaded state.
        SaveNotice.Find(mgr);
    }

    [Fact]
    public void Five_save_files_of_any_content_start_the_game_with_usable_records()
    {
        Assert.NotEmpty(FuzzInputs.Kept("files-"));
        // A kept input holds one file per line, in the order of the names in LoadFiles.
        foreach (var kept in FuzzInputs.Kept("files-")) LoadFiles(kept.Split('\n'));
        var gens = Records.Select(r => FuzzInputs.For(new[] { r.seed }, r.members)).ToArray();
        // A failing case is printed joined by newlines, the form that kept files are split by.
        Gen.Select(gens[0], gens[1], gens[2], gens[3], gens[4], (a, b, c, d, e) => new[] { a, b, c, d, e })
            .Sample(LoadFiles, iter: FileCases, threads: 1, print: t => string.Join("\n", t));
    }
}
