/*
 * Plays runs to their end and checks what they leave in the story save, the pack progress and the
 * list of reported missions. The constructor points GameController at a save manager held in a
 * scoped folder; a test then selects a room, plays through ClearOnce or Load, and compares the
 * live progress objects and the files on disk. The selections are static references into the
 * manager's own data, so what the controller records shows up directly in Chapter and Level.
 */
using Korvane;
using Korvane.Mission;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Game.Tests.Save;
using I = Korvane.BuildItem.ItemType;

namespace Pelmora.Game.Tests.Play;

/// <summary>What a clear or a fail records in the story, the packs and the missions.</summary>
public class ProgressTests : PlayFixture
{
    private readonly SaveScope _scope;
    private readonly SaveMgr _mgr = new();
    private readonly List<int> _missions = new();
    private readonly List<StageClearPopup.PopupOption?> _options = new();
    private int _puzzleMarks;

    public ProgressTests()
    {
        _scope = new SaveScope(inside: true); // after the base set-up, so the saves go to its folder
        _mgr.Init();
        // Assigned rather than added, so this list takes over from whatever handler an earlier
        // test left in the static.
        MissionSave.OnMissionCleared = m => _missions.Add(m.missionKey);
        GameController.SaveMgrProvider = () => _mgr;
    }

    public override void Dispose()
    {
        // The save scope was opened after the base set-up, so it is closed before the base is
        // taken down.
        _scope.Dispose();
        base.Dispose();
    }

    private ChapterProgressData Chapter => _mgr.storySaveController.saveData!.chapterProgressDatas[0];
    private ChapterLevelProgressData Level => Chapter.chapterLevelProgressDatas[0];
    private string StoryFile => _scope.PathOf(StorySaveController.FILE_NAME);

    /// <summary>
    /// Passes puzzle marks on to the test instead of counting them itself, because ClearOnce makes
    /// a new HUD for each run and the total has to span several runs.
    /// </summary>
    private sealed class Hud : IPlayUI
    {
        private readonly Action _mark;
        public Hud(Action mark) => _mark = mark;
        public void SetDestTimeText(string text) { }
        public void SetElapsedTimeTimeText(string text) { }
        public void SetBuildUI() { }
        public void SetTimeScale(int timeScale) => Pelmora.Engine.Time.timeScale = timeScale;
        public void RewindPuzzleMark() => _mark();
    }

    /// <summary>
    /// Hands over the same instances that Chapter and Level return. With copies, the controller's
    /// changes would never reach the assertions.
    /// </summary>
    private void SelectStory(RoomObjectData room)
    {
        StorySaveController.activeChapterProgressData = Chapter;
        StorySaveController.activeChapterLevelProgressData = Level;
        StorySaveController.activeRoomObjectData = room;
    }

    /// <summary>Plays "S...X" to a clear after the limit, with one wall of which <paramref name="wallsUsed"/> are placed.</summary>
    private StageClearPopup.PopupOption? ClearOnce(int wallsUsed = 0, GameController.Mode mode = GameController.Mode.Story)
    {
        EngineReset();
        controller = PlayStage.Build();
        controller.playUIController = new Hud(() => _puzzleMarks++);
        controller.CurrentMode = mode;
        controller.OnOutcome += outcomes.Add;
        controller.OnOutcomePopup += (_, o) => _options.Add(o);
        Assert.True(controller.SetUp(StageText.Build(new[] { "....", "S..X" }, successTime: 0.01f, items: new[] { (I.Wall, 1) })));
        // The wall goes on (1, 1), above the straight route along y = 0, so it uses up the only
        // block without changing the walk or the outcome.
        if (wallsUsed > 0) Assert.True(Tap(I.Wall, 1, 1).Placed);
        controller.Play();
        Assert.Equal(GameController.ClearType.Clear, RunToOutcome()!.Value.clearType);
        // The popup option arrives through OnOutcomePopup and not with the outcome, so a few steps
        // must pass before the last entry can be read.
        Step(2);
        return _options[^1];
    }

    private void EngineReset()
    {
        Pelmora.Engine.EngineHost.Create();
        outcomes.Clear();
    }

    [Fact]
    public void A_first_story_clear_records_the_stage_unlocks_the_next_ones_and_saves()
    {
        Level.unlockStages.Clear();
        Level.unlockStages.Add(3);
        // Stage 3 is unlocked already and is also among the next maps, so the expected 3, 2, 4
        // shows that the known one is kept once and the new ones are appended in order.
        SelectStory(new RoomObjectData { index = 1, nextMaps = { 3, 2, 4 } });
        Assert.False(File.Exists(StoryFile));

        var option = ClearOnce();
        Assert.False(option!.getPuzzle);
        Assert.Equal(new[] { 1 }, Level.completedStages);
        Assert.Equal(new[] { 3, 2, 4 }, Level.unlockStages);
        Assert.True(File.Exists(StoryFile));
        var written = File.ReadAllText(StoryFile);

        // A repeated clear changes nothing and saves nothing.
        Level.unlockStages.Remove(4);
        ClearOnce();
        Assert.Equal(new[] { 1 }, Level.completedStages);
        Assert.Equal(new[] { 3, 2 }, Level.unlockStages);
        Assert.Equal(written, File.ReadAllText(StoryFile));
        Assert.Equal(0, _puzzleMarks);
    }

    /// <summary>
    /// Eight of the nine pieces are held, so the only one left to give is 8 and the result does not
    /// depend on how a piece is picked. The first clear uses the single wall and earns nothing; the
    /// second leaves it unused and earns the piece, although stage 5 was cleared before.
    /// </summary>
    [Fact]
    public void A_puzzle_piece_needs_a_block_left_and_is_never_one_the_chapter_holds()
    {
        Chapter.obtainedPuzzleIndex.Clear();
        Chapter.obtainedPuzzleIndex.AddRange(new[] { 0, 1, 2, 3, 4, 5, 6, 7 });
        SelectStory(new RoomObjectData { index = 5, hasPuzzlePiece = true });

        var allUsed = ClearOnce(wallsUsed: 1);
        Assert.False(allUsed!.getPuzzle);
        Assert.Empty(Level.getPuzzlePieceStages);

        var oneLeft = ClearOnce(wallsUsed: 0);
        Assert.True(oneLeft!.getPuzzle);
        Assert.Equal(Enumerable.Range(0, 9), Chapter.obtainedPuzzleIndex.Order());
        Assert.Equal(new[] { 5 }, Level.getPuzzlePieceStages);
        Assert.Equal(1, _puzzleMarks);
        Assert.Contains(MissionSave.PICTURE_PUZZLE_MISSION, _missions);

        // With all nine held another puzzle stage adds none but still counts as having given its piece.
        SelectStory(new RoomObjectData { index = 6, hasPuzzlePiece = true });
        var full = ClearOnce();
        Assert.True(full!.getPuzzle);
        Assert.Equal(Enumerable.Range(0, 9), Chapter.obtainedPuzzleIndex.Order());
        Assert.Equal(new[] { 5, 6 }, Level.getPuzzlePieceStages);
    }

    /// <summary>
    /// Two clears of room 2 must leave a single entry. The progress changes in memory only, so
    /// neither the pack file nor the story file may appear.
    /// </summary>
    [Fact]
    public void A_pack_clear_joins_the_level_without_writing_the_pack_file()
    {
        PackSaveController.activeLevelProgressData = new PackLevelProgressData();
        PackSaveController.activeRoom = 2;
        ClearOnce(mode: GameController.Mode.Pack);
        ClearOnce(mode: GameController.Mode.Pack);
        Assert.Equal(new[] { 2 }, PackSaveController.activeLevelProgressData.completedStages);
        Assert.False(File.Exists(_scope.PathOf(PackSaveController.FILE_NAME)));
        Assert.False(File.Exists(StoryFile));
    }

    // stage, kind -> outcome, missions reported
    [Theory]
    [InlineData(new[] { "Sfff..X" }, CharacterModel.ZombieType.BasicZombie, "Die", new[] { MissionSave.FIRE_KILL_MISSION })]
    [InlineData(new[] { "Salo..X" }, CharacterModel.ZombieType.BasicZombie, "ArmorFall", new[] { MissionSave.ARMOR_FALL_MISSION })]
    [InlineData(new[] { "Sg.g..X" }, CharacterModel.ZombieType.BasicZombie, "Hulk", new[] { MissionSave.HULK_MISSION })]
    [InlineData(new[] { "S.....X" }, CharacterModel.ZombieType.FatZombie, "ChaseAfter", new[] { MissionSave.FAT_ZOMBIE_MISSION })]
    public void Endings_report_their_missions(string[] rows, CharacterModel.ZombieType kind, string ending, int[] missions)
    {
        // The 100 s limit is far longer than these short walks, so the row that reaches the exit
        // ends as ChaseAfter. The whole mission list is compared, so an extra report fails as well
        // as a missing one.
        Load(StageText.Build(rows, successTime: 100f, zombie: kind));
        controller.Play();
        Assert.Equal(ending, RunToOutcome()!.Value.TypeName);
        Assert.Equal(missions, _missions);
    }

    // a late ending after the run was cleared at the exit -> the mission it would have reported
    [Theory]
    [InlineData("Die", MissionSave.FIRE_KILL_MISSION)]
    [InlineData("ArmorFall", MissionSave.ARMOR_FALL_MISSION)]
    [InlineData("Hulk", MissionSave.HULK_MISSION)]
    public void A_decided_run_records_its_progress_once_and_a_late_ending_records_nothing(string late, int mission)
    {
        SelectStory(new RoomObjectData { index = 1, nextMaps = { 2 } });
        ClearOnce();
        // With the file gone, its mere presence afterwards proves another save, even one with
        // identical content.
        File.Delete(StoryFile);
        if (late == "Hulk") controller.OnFail(GameController.FailType.Hulk, 0f);
        else controller.OnClear(Enum.Parse<GameController.ClearType>(late), 0f);
        Step(2);
        Assert.DoesNotContain(mission, _missions);
        Assert.False(File.Exists(StoryFile), "the story progress was saved again");
        Assert.Single(outcomes);
        Assert.Equal(new[] { 1 }, Level.completedStages);
    }

    /// <summary>
    /// The limit of 36 s makes a clear possible only later than that, which is past the 35 s
    /// mission 2 asks for. The 41-cell walk is there to take that long.
    /// </summary>
    [Fact]
    public void A_long_clear_reports_its_clear_time()
    {
        Load(StageText.Build(new[] { "S" + new string('.', 40) + "X" }, successTime: 36f));
        controller.Play();
        Assert.Equal("Clear", RunToOutcome()!.Value.TypeName);
        Assert.Contains(2, _missions); // cleared after 35 seconds
        Assert.DoesNotContain(3, _missions);
    }
}
