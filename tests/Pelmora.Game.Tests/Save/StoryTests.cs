/*
 * Checks story progress: how room layouts are read, how the current chapter, level and stage are
 * chosen, and what clearing a stage changes. Most tests build a Fixture, which writes small
 * layouts, starts a SaveMgr and collects the keys of cleared missions. Its Clear method selects a
 * stage and sends the clear through the manager, after which the tests look at the result, the
 * records in memory and story.dat. The current selection lives in static fields of
 * StorySaveController, so it is shared by all controllers and replaced by each load.
 */
using Korvane.Episode;
using Korvane.Mission;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Save;

public class StoryTests
{
    /// <summary>
    /// Four stages made to cover the clear rules. Stage 0 is the entry and opens 1 and 2; stage 1
    /// can give a puzzle piece and opens 3 and 2, overlapping with stage 0; stage 3 is an exit that
    /// can also give a piece. Fields are left out on purpose so that their defaults can be checked.
    /// Changing an index or a link here shifts the expected lists in many tests.
    /// </summary>
    private const string Room =
        "{\"roomObjectDatas\":[" +
        "{\"objectType\":0,\"index\":0,\"mapKey\":\"1\",\"isEntry\":true,\"nextMaps\":[1,2]}," +
        "{\"objectType\":2,\"index\":1,\"mapKey\":\"2\",\"hasPuzzlePiece\":true,\"isExMap\":true,\"nextMaps\":[3,2],\"posX\":1.5}," +
        "{\"objectType\":1,\"index\":2,\"mapKey\":\"3\",\"nextMaps\":[3]}," +
        "{\"index\":3,\"mapKey\":\"4\",\"isExit\":true,\"hasPuzzlePiece\":true,\"outCartoon\":2}]}";

    /// <summary>Always picks the given position among the pieces still missing.</summary>
    private sealed class PickRandom(int position) : Random
    {
        /// <summary>
        /// Capped to the last valid position, so a pick beyond the remaining pieces still gives a
        /// valid one: position 1 with a single piece missing returns 0.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(position, maxValue - 1);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly SaveScope Scope = new();
        public readonly SaveMgr Mgr = new();
        public readonly List<int> Cleared = new();

        public Fixture()
        {
            // The layouts are written before Init because loading the story looks up the current
            // stage in its level's layout.
            Scope.WriteContent("StoryLevel/C1/L1/level.json", Room);
            Scope.WriteContent("StoryLevel/C1/L1/1.json", "{\"stage\":1}");
            Scope.WriteContent("StoryLevel/C0/L1/level.json", "{\"roomObjectDatas\":[{\"index\":0,\"isEntry\":true},{\"index\":4}]}");
            Mgr.Init();
            // A static callback, replaced by each new Fixture. It is set after Init, so Cleared
            // holds only missions cleared by the test itself.
            MissionSave.OnMissionCleared = m => Cleared.Add(m.missionKey);
        }

        public StorySaveController Story => Mgr.storySaveController;
        public ChapterProgressData Chapter => Story.saveData!.chapterProgressDatas[0];
        public ChapterLevelProgressData Level => Chapter.chapterLevelProgressDatas[0];
        public RoomObjectData Entry(int index) => StorySaveController.LoadRoomData(0, 0)!.GetRoomObjectData(index)!;

        /// <summary>
        /// Sets the static selection first, since OnStoryStageClear takes its stage from there. The
        /// remain argument is the number of blocks left unplaced, and pick is the position among
        /// the missing puzzle pieces. Reading Value throws if the manager recorded nothing, so this
        /// helper suits only clears that are expected to count.
        /// </summary>
        public StoryClearResult Clear(int index, int remain = 0, int pick = 0)
        {
            StorySaveController.activeRoomObjectData = Entry(index);
            return Mgr.OnStoryStageClear(remain, new PickRandom(pick))!.Value;
        }

        /// <summary>
        /// Null means that story.dat has not been written yet, which lets a test compare the file
        /// before and after a clear.
        /// </summary>
        public string? StoryFile => File.Exists(Scope.PathOf("story.dat")) ? File.ReadAllText(Scope.PathOf("story.dat")) : null;

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void Room_layouts_read_every_field_and_live_in_one_folder_per_chapter_and_level()
    {
        using var f = new Fixture();
        // Folder numbers are the index plus one, so the tutorial, chapter -1, lands in C0 and
        // level 9 in L10.
        Assert.Equal("StoryLevel/C1/L1", StorySaveController.GetFolderPath(0, 0));
        Assert.Equal("StoryLevel/C0/L3", StorySaveController.GetFolderPath(-1, 2));
        Assert.Equal("StoryLevel/C5/L10", StorySaveController.GetFolderPath(4, 9));

        var room = StorySaveController.LoadRoomData(0, 0)!;
        Assert.Equal(new[] { 0, 1, 2, 3 }, room.roomObjectDatas.Select(e => e.index));
        var one = room.GetRoomObjectData(1)!;
        Assert.Equal((RoomObjectData.ObjectType.C, "2", true, true, false, 1.5f), (one.objectType, one.mapKey, one.hasPuzzlePiece, one.isExMap, one.isEntry, one.posX));
        Assert.Equal(new[] { 3, 2 }, one.nextMaps);
        var zero = room.GetRoomObjectData(0)!;
        // Absent cartoon numbers read as -1 and not 0, so that 0 remains usable as a cartoon
        // index.
        Assert.Equal((-1, -1, ""), (zero.inCartoon, zero.outCartoon, zero.unlockEpisodeKey));
        Assert.Equal(2, room.GetRoomObjectData(3)!.outCartoon);
        Assert.Null(room.GetRoomObjectData(7));

        Assert.Equal("{\"stage\":1}", StorySaveController.LoadStageTextAsset(0, 0, zero)!.text);
    }

    [Fact]
    public void Missing_or_broken_room_content_leaves_the_entry_unset_with_a_warning()
    {
        using var scope = new SaveScope();
        // Level 1 gets JSON that breaks off in the middle, while level 0 gets a valid layout that
        // has only stage 3. This separates an unreadable layout from one that lacks the wanted
        // stage.
        scope.WriteContent("StoryLevel/C1/L2/level.json", "{\"roomObjectDatas\":[{\"index\":");
        scope.WriteContent("StoryLevel/C1/L1/level.json", "{\"roomObjectDatas\":[{\"index\":3}]}");
        using var log = Log.Capture();

        var story = new StorySaveController();
        story.Load();
        // The level is still selected when its stage 0 cannot be found; only the stage entry stays
        // null. Code that uses the selection has to check the two separately.
        Assert.NotNull(StorySaveController.activeChapterLevelProgressData);
        Assert.Null(StorySaveController.activeRoomObjectData);
        Assert.True(log.Contains(LogLevel.Warning, "has no stage 0"));

        Assert.Null(StorySaveController.LoadRoomData(0, 1));
        Assert.True(log.Contains(LogLevel.Warning, "Room layout 'StoryLevel/C1/L2/level' could not be read"));
        Assert.Null(StorySaveController.LoadRoomData(3, 3));
        Assert.True(log.Contains(LogLevel.Warning, "StoryLevel/C4/L4/level"));
        // Both calls return null for different reasons: key "9" points to a file that does not
        // exist, while the second entry has no mapKey to build a path from. Each has its own
        // warning.
        Assert.Null(StorySaveController.LoadStageTextAsset(0, 0, new RoomObjectData { index = 3, mapKey = "9" }));
        Assert.Null(StorySaveController.LoadStageTextAsset(0, 0, new RoomObjectData { index = 3 }));
        Assert.True(log.Contains(LogLevel.Warning, "StoryLevel/C1/L1/9"));
        Assert.True(log.Contains(LogLevel.Warning, "names no stage file"));
        // A level without a layout counts as not cleared, unlike a layout that exists but lists no
        // stages.
        Assert.False(story.IsAllClearRoom(3, 3));
    }

    [Theory]
    [InlineData(-1, 0, -1, 0)]
    [InlineData(2, 9, 2, 9)]
    public void The_recent_indexes_choose_the_current_chapter_and_level(int chapter, int level, int expectChapter, int expectLevel)
    {
        using var f = new Fixture();
        var data = StoryProgressData.CreateBasicStoryProgressData();
        (data.recentChapterIndex, data.recentLevelIndex) = (chapter, level);
        f.Scope.WriteRawSave("story.dat", SaveJson.Serialize(data));
        var story = new StorySaveController();
        story.Load();
        Assert.Equal(expectChapter, StorySaveController.activeChapterProgressData!.index);
        Assert.Equal(expectLevel, StorySaveController.activeChapterLevelProgressData!.index);
        // Checks identity and not just equality: the selection must be the object inside the saved
        // record, otherwise progress made on it would be lost at the next save.
        if (chapter == -1) Assert.Same(story.saveData!.tutorialChapterProgressData, StorySaveController.activeChapterProgressData);
    }

    /// <summary>
    /// A chapter has ten levels, so 10 is one past the end and -1 one before the start. Only the
    /// chapter index gives -1 a meaning, the tutorial. Chapter 7 lies outside the record.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(0, -1)]
    [InlineData(7, 0)]
    public void Recent_indexes_outside_the_record_leave_the_selection_unset(int chapter, int level)
    {
        using var f = new Fixture();
        var data = StoryProgressData.CreateBasicStoryProgressData();
        (data.recentChapterIndex, data.recentLevelIndex) = (chapter, level);
        f.Scope.WriteRawSave("story.dat", SaveJson.Serialize(data));
        new StorySaveController().Load();
        Assert.Null(StorySaveController.activeChapterLevelProgressData);
        Assert.Null(StorySaveController.activeRoomObjectData);
        // Without arguments LoadRoomData uses the current selection, so it has nothing to load
        // here.
        Assert.Null(StorySaveController.LoadRoomData());
    }

    [Fact]
    public void Saving_records_the_current_chapter_and_level()
    {
        using var f = new Fixture();
        var data = f.Story.saveData!;
        // Only the static selection is changed, not the recent indexes in the record. Save has to
        // derive 3 and 6 from the selected objects.
        StorySaveController.activeChapterProgressData = data.chapterProgressDatas[3];
        StorySaveController.activeChapterLevelProgressData = data.chapterProgressDatas[3].chapterLevelProgressDatas[6];
        f.Story.Save();
        Assert.Contains("\"recentChapterIndex\":3,\"recentLevelIndex\":6", f.Scope.ReadSaveJson("story.dat"));
    }

    [Fact]
    public void A_first_clear_records_the_stage_and_unlocks_its_next_stages_once_and_saves()
    {
        using var f = new Fixture();
        var result = f.Clear(0);
        Assert.True(result.FirstClear);
        Assert.True(result.Saved);
        Assert.False(result.GotPuzzlePiece);
        Assert.Equal(new[] { 0 }, f.Level.completedStages);
        Assert.Equal(new[] { 1, 2 }, f.Level.unlockStages);

        f.Clear(1);
        // Stage 1 leads to 3 and 2, but 2 was already unlocked by stage 0, so only 3 is appended.
        Assert.Equal(new[] { 1, 2, 3 }, f.Level.unlockStages);
        Assert.Contains("\"completedStages\":[0,1]", f.Scope.ReadSaveJson("story.dat"));
        Assert.Equal(new[] { 0, 1 }, f.Cleared); // extra stage, then C-type stage
    }

    [Fact]
    public void A_repeated_clear_changes_nothing_and_writes_nothing()
    {
        using var f = new Fixture();
        f.Clear(0);
        var file = f.StoryFile;
        var json = SaveJson.Serialize(f.Story.saveData);

        // Stage 0 holds no puzzle piece, so even three leftover blocks give a repeated clear
        // nothing to record. Both the record and the file are compared, which would catch a
        // needless write as well as a changed value.
        var again = f.Clear(0, remain: 3);

        Assert.False(again.FirstClear);
        Assert.False(again.Saved);
        Assert.Equal(json, SaveJson.Serialize(f.Story.saveData));
        Assert.Equal(file, f.StoryFile);
    }

    [Fact]
    public void An_exit_stage_completes_the_level_even_with_other_stages_left()
    {
        using var f = new Fixture();
        var result = f.Clear(3);
        Assert.True(result.LevelCompleted);
        Assert.False(result.ChapterCompleted);
        Assert.True(f.Level.isCompleted);
        Assert.False(f.Story.IsAllClearRoom(0, 0));
        Assert.False(f.Chapter.IsCompleted(out var unlock));
        // Level 0 is complete, so the first level still open is 1.
        Assert.Equal(1, unlock);
    }

    [Fact]
    public void The_chapter_completion_is_reported_once_on_the_clear_that_completes_the_tenth_level()
    {
        using var f = new Fixture();
        var chapter = f.Chapter;
        // Levels 1 to 9 are marked complete directly, leaving level 0 as the tenth. Clearing its
        // exit therefore completes the chapter, which clears mission 15.
        for (var l = 1; l < 10; l++) chapter.chapterLevelProgressDatas[l].isCompleted = true;

        var result = f.Clear(3);
        Assert.True(result.ChapterCompleted);
        Assert.Equal(new[] { 15 }, f.Cleared);
        Assert.True(chapter.IsCompleted(out var unlock));
        Assert.Equal(10, unlock);

        // A later first clear of another exit in a completed chapter reports nothing.
        var otherExit = new RoomObjectData { index = 9, isExit = true };
        var later = f.Story.OnStoryStageClear(otherExit, f.Level, chapter, 0, f.Mgr.missionSave);
        Assert.False(later.ChapterCompleted);
        Assert.Equal(new[] { 15 }, f.Cleared);
    }

    [Fact]
    public void A_puzzle_stage_gives_a_missing_piece_only_when_a_block_was_left_unplaced()
    {
        using var f = new Fixture();
        f.Chapter.obtainedPuzzleIndex.AddRange(new[] { 0, 2 });

        // The first clear leaves no block over, so no piece is given and the stage is not listed
        // as having given one. That keeps the piece available for a later clear.
        var allUsed = f.Clear(1, remain: 0);
        Assert.False(allUsed.GotPuzzlePiece);
        Assert.Empty(f.Level.getPuzzlePieceStages);
        var file = f.StoryFile;

        var later = f.Clear(1, remain: 1, pick: 1);
        Assert.False(later.FirstClear);
        Assert.True(later.GotPuzzlePiece);
        Assert.Equal(3, later.PuzzlePiece); // missing pieces are 1,3,4,...: position 1 is piece 3
        Assert.True(later.Saved);
        Assert.NotEqual(file, f.StoryFile);
        Assert.Equal(new[] { 0, 2, 3 }, f.Chapter.obtainedPuzzleIndex);
        Assert.Equal(new[] { 1 }, f.Level.getPuzzlePieceStages);

        // Stage 1 is now in getPuzzlePieceStages, and a stage gives its piece once, however many
        // blocks remain.
        var third = f.Clear(1, remain: 5);
        Assert.False(third.GotPuzzlePiece);
        Assert.Equal(new[] { 0, 2, 3 }, f.Chapter.obtainedPuzzleIndex);
    }

    [Fact]
    public void The_ninth_piece_completes_the_picture_and_a_full_picture_still_marks_the_stage()
    {
        using var f = new Fixture();
        // Eight of the nine pieces, out of order, with only 2 missing. The next draw has to be 2,
        // whatever the random source picks.
        f.Chapter.obtainedPuzzleIndex.AddRange(new[] { 8, 7, 6, 5, 4, 3, 1, 0 });

        var ninth = f.Clear(1, remain: 1);
        Assert.Equal(2, ninth.PuzzlePiece);
        Assert.True(ninth.PictureCompleted);
        Assert.Contains(10, f.Cleared);
        Assert.True(f.Mgr.episodeSave.saveData!.episodeDatas.Single(e => e.key == "Hep_1").isUnlock);

        var full = f.Clear(3, remain: 2);
        // With no piece left to draw, the stage still counts as having given one and is listed,
        // but PuzzlePiece is -1. Callers must check for -1 before using it as a picture index.
        // Mission 10 is not cleared a second time.
        Assert.True(full.GotPuzzlePiece);
        Assert.Equal(-1, full.PuzzlePiece);
        Assert.False(full.PictureCompleted);
        Assert.Equal(Enumerable.Range(0, 9), f.Chapter.obtainedPuzzleIndex.Order());
        Assert.Equal(new[] { 1, 3 }, f.Level.getPuzzlePieceStages);
        Assert.Single(f.Cleared, 10);
    }

    [Fact]
    public void Pieces_are_drawn_from_the_missing_ones_only()
    {
        using var f = new Fixture();
        var random = new Random(1234);
        var chapter = f.Chapter;
        // Each round uses a new stage index, because a stage gives only one piece. Nine draws must
        // then yield 0 to 8 once each; a draw from all nine positions could repeat a piece and
        // leave another out. The fixed seed keeps the run repeatable.
        for (var i = 0; i < 9; i++)
        {
            var stage = new RoomObjectData { index = 100 + i, hasPuzzlePiece = true };
            f.Story.OnStoryStageClear(stage, f.Level, chapter, 1, f.Mgr.missionSave, random);
        }
        Assert.Equal(Enumerable.Range(0, 9), chapter.obtainedPuzzleIndex.Order());
    }

    [Fact]
    public void A_clear_with_no_stage_selected_records_nothing()
    {
        using var f = new Fixture();
        StorySaveController.activeRoomObjectData = null;
        using var log = Log.Capture();
        // The result is null rather than an empty result, so callers can tell that no clear was
        // recorded.
        Assert.Null(f.Mgr.OnStoryStageClear(1));
        Assert.True(log.Contains(LogLevel.Warning, "no stage selected"));
    }

    [Fact]
    public void All_clear_reads_the_chapter_record_of_its_index()
    {
        using var f = new Fixture();
        // The layout of chapter 0, level 0 has exactly these four stages. The tutorial's has 0 and
        // 4, and completing them as 4, 0 shows that order does not matter.
        foreach (var i in new[] { 0, 1, 2, 3 }) f.Level.completedStages.Add(i);
        Assert.True(f.Story.IsAllClearRoom(0, 0));
        Assert.False(f.Story.IsAllClearRoom(-1, 0));
        var tutorialLevel = f.Story.saveData!.tutorialChapterProgressData!.chapterLevelProgressDatas[0];
        tutorialLevel.completedStages.AddRange(new[] { 4, 0 });
        Assert.True(f.Story.IsAllClearRoom(-1, 0));
        f.Scope.WriteContent("StoryLevel/C2/L1/level.json", "{\"roomObjectDatas\":[]}");
        // A layout with no stages has nothing left to clear, so it counts as all clear.
        Assert.True(f.Story.IsAllClearRoom(1, 0));
    }

    /// <summary>
    /// The out value is the index of the first incomplete level. When all ten are complete it is
    /// 10, one past the last level, so it must not be used as an index without checking the
    /// returned flag.
    /// </summary>
    [Theory]
    [InlineData(4, false, 4)]
    [InlineData(0, false, 0)]
    [InlineData(10, true, 10)]
    public void IsCompleted_reports_the_first_level_still_open(int completedLevels, bool completed, int unlockLevel)
    {
        var chapter = ChapterProgressData.CreateBasicChapterProgressData(2);
        for (var i = 0; i < completedLevels; i++) chapter.chapterLevelProgressDatas[i].isCompleted = true;
        Assert.Equal(completed, chapter.IsCompleted(out var unlock));
        Assert.Equal(unlockLevel, unlock);
    }
}
