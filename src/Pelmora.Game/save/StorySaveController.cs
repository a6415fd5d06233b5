/*
 * Keeps the story record in memory, tracks which chapter, level and stage are current, and applies
 * what a stage clear earns. Load fills the record and SelectRecent turns its two recent indexes
 * into the static selection; Save goes the other way and copies the selection's indexes back
 * before writing. Because the selection refers to objects inside the record, code that replaces
 * saveData must call SelectRecent before the next Save, or the old record's indexes are written.
 * Room layouts are read from the content folder, and a stage's index links them to the progress
 * lists.
 */
using Korvane.Mission;
using Pelmora.Engine;

namespace Korvane.Save;

/// <summary>What a story clear earned.</summary>
public readonly record struct StoryClearResult(
    bool FirstClear,
    bool GotPuzzlePiece,
    int PuzzlePiece,
    bool LevelCompleted,
    bool ChapterCompleted,
    bool PictureCompleted,
    bool Saved);

/// <summary>"story.dat", the room layouts and the current story selection.</summary>
public class StorySaveController : SaveController<StoryProgressData>
{
    public const string FILE_NAME = "story.dat";
    public const string ROOM_LAYOUT_NAME = "level";

    // The current selection, shared by the menus and the play scene; references into saveData.
    public static ChapterProgressData? activeChapterProgressData = SharedState.Start(() => activeChapterProgressData, null);
    public static ChapterLevelProgressData? activeChapterLevelProgressData = SharedState.Start(() => activeChapterLevelProgressData, null);
    /// <summary>
    /// Unlike the two above, this comes from a room layout loaded from content, not from saveData,
    /// so changes made to it are not saved.
    /// </summary>
    public static RoomObjectData? activeRoomObjectData = SharedState.Start(() => activeRoomObjectData, null);

    protected override string GetSavePath() => PlayerData.PathOf(FILE_NAME);

    protected override IReadOnlyList<string> RequiredMembers { get; } = new[] { "chapterProgressDatas" };

    public override void Load()
    {
        var read = ReadFile();
        if (read == null)
        {
            saveData = StoryProgressData.CreateBasicStoryProgressData();
        }
        else
        {
            var mended = read.Repair();
            if (mended != "") Log.Warning($"Story save '{SavePath}' was incomplete and has been mended: {mended}.");
            saveData = read;
        }
        // Runs after saveData is set on both paths, since it reads the recent indexes from the new
        // record.
        SelectRecent();
    }

    /// <summary>Makes the chapter and level of the record's recent indexes current, and entry 0 of that room.</summary>
    internal void SelectRecent()
    {
        // All three are cleared before any early return, so a failed lookup cannot leave a
        // reference into a replaced record.
        activeChapterProgressData = null;
        activeChapterLevelProgressData = null;
        activeRoomObjectData = null;
        if (saveData == null) return;

        var chapter = saveData.GetChapter(saveData.recentChapterIndex);
        if (chapter == null)
        {
            Log.Warning($"Story save names chapter {saveData.recentChapterIndex}, which it does not hold; no chapter is selected.");
            return;
        }
        activeChapterProgressData = chapter;
        // A level index out of range leaves the chapter selected with no level or stage, and
        // clearing a stage then records nothing.
        if (saveData.recentLevelIndex < 0 || saveData.recentLevelIndex >= chapter.chapterLevelProgressDatas.Count) return;
        activeChapterLevelProgressData = chapter.chapterLevelProgressDatas[saveData.recentLevelIndex];
        // The folder is built from the index fields of the records, not from their list positions.
        var room = LoadRoomData(chapter.index, activeChapterLevelProgressData.index);
        activeRoomObjectData = room?.GetRoomObjectData(0);
        if (room != null && activeRoomObjectData == null)
            Log.Warning($"Room '{GetFolderPath(chapter.index, activeChapterLevelProgressData.index)}' has no stage 0; no stage is selected.");
    }

    public override void Save()
    {
        if (saveData == null) return;
        // The old indexes are kept so that a failed write puts them back. Other progress made in
        // memory stays, and goes out with the next successful write.
        var (chapterBefore, levelBefore) = (saveData.recentChapterIndex, saveData.recentLevelIndex);
        // With nothing selected the stored index is left as it was, so an empty selection does not
        // overwrite the last known place.
        if (activeChapterProgressData != null) saveData.recentChapterIndex = activeChapterProgressData.index;
        if (activeChapterLevelProgressData != null) saveData.recentLevelIndex = activeChapterLevelProgressData.index;
        if (!WriteFile()) (saveData.recentChapterIndex, saveData.recentLevelIndex) = (chapterBefore, levelBefore);
    }

    /// <summary>Content folder of a room: "StoryLevel/C{chapter + 1}/L{level + 1}" (C0 is the tutorial chapter).</summary>
    public static string GetFolderPath(int chapterIndex, int levelIndex) =>
        $"StoryLevel/C{chapterIndex + 1}/L{levelIndex + 1}";

    /// <summary>The layout of a room; null (with a warning) when it is missing or unreadable.</summary>
    public static RoomData? LoadRoomData(int chapterIndex, int levelIndex)
    {
        var path = GetFolderPath(chapterIndex, levelIndex) + "/" + ROOM_LAYOUT_NAME;
        var asset = Resources.LoadText(path);
        if (asset == null) return null;
        if (!SaveJson.TryDeserialize<RoomData>(asset.text, out var room, out var error))
        {
            Log.Warning($"Room layout '{path}' could not be read: {error}");
            return null;
        }
        room.Repair();
        return room;
    }

    /// <summary>The layout of the current chapter and level; null when none is selected or it is missing.</summary>
    public static RoomData? LoadRoomData()
    {
        if (activeChapterProgressData == null || activeChapterLevelProgressData == null)
        {
            Log.Warning("No story chapter and level are selected; there is no room to load.");
            return null;
        }
        return LoadRoomData(activeChapterProgressData.index, activeChapterLevelProgressData.index);
    }

    /// <summary>The stage file of a room entry; null (with a warning) when it is missing.</summary>
    public static TextAsset? LoadStageTextAsset(int chapterIndex, int levelIndex, RoomObjectData entry)
    {
        var folder = GetFolderPath(chapterIndex, levelIndex);
        if (string.IsNullOrWhiteSpace(entry.mapKey))
        {
            Log.Warning($"Stage {entry.index} of room '{folder}' names no stage file.");
            return null;
        }
        // For chapter 0, level 2 and the map key "a", this loads "StoryLevel/C1/L3/a".
        return Resources.LoadText(folder + "/" + entry.mapKey);
    }

    /// <summary>Whether every stage of the room has been cleared (true for a room without stages).</summary>
    public bool IsAllClearRoom(int chapterIndex, int levelIndex)
    {
        // An unknown chapter or level gives false, as does a layout that cannot be loaded; only a
        // loaded room can count as cleared.
        var level = saveData?.GetChapter(chapterIndex)?.GetLevel(levelIndex);
        if (level == null) return false;
        var room = LoadRoomData(chapterIndex, levelIndex);
        if (room == null) return false;
        foreach (var entry in room.roomObjectDatas)
            if (!level.completedStages.Contains(entry.index)) return false;
        return true;
    }

    /// <summary>
    /// Records the clear of the current story stage. Null (with a warning) when no stage is selected.
    /// </summary>
    public StoryClearResult? OnStoryStageClear(int remainBuildCount, MissionSave? missionSave, Random? random = null)
    {
        if (activeRoomObjectData == null || activeChapterLevelProgressData == null || activeChapterProgressData == null)
        {
            Log.Warning("A story stage was cleared with no stage selected; nothing was recorded.");
            return null;
        }
        return OnStoryStageClear(activeRoomObjectData, activeChapterLevelProgressData, activeChapterProgressData,
            remainBuildCount, missionSave, random);
    }

    /// <summary>
    /// The progress a story clear earns: mission reports, first-clear unlocks, level and chapter
    /// completion, and a picture piece when a block was left unplaced.
    /// </summary>
    public StoryClearResult OnStoryStageClear(RoomObjectData stage, ChapterLevelProgressData level, ChapterProgressData chapter,
        int remainBuildCount, MissionSave? missionSave, Random? random = null)
    {
        // Both mission reports come before the first-clear test, so replays of a stage count for
        // them too.
        if (stage.isExMap) missionSave?.OnExMapClear();
        if (stage.objectType == RoomObjectData.ObjectType.C) missionSave?.OnCTypeMapClear();

        // Must be read before the stage is added to completedStages below, or no clear would count
        // as the first.
        var firstClear = !level.completedStages.Contains(stage.index);
        var levelCompleted = false;
        var chapterCompleted = false;
        if (firstClear)
        {
            level.completedStages.Add(stage.index);
            // Several stages may lead to the same next one; the check keeps each index in the list
            // once.
            foreach (var next in stage.nextMaps)
                if (!level.unlockStages.Contains(next)) level.unlockStages.Add(next);
            if (stage.isExit)
            {
                // Taken before the level is marked, so the chapter is reported only when this
                // clear completes it. With nine of ten levels done, clearing the tenth's exit
                // turns false into true; clearing a second exit in a finished chapter reports
                // nothing, though levelCompleted is still true.
                var wasCompleted = chapter.IsCompleted(out _);
                level.isCompleted = true;
                levelCompleted = true;
                if (!wasCompleted && chapter.IsCompleted(out _))
                {
                    chapterCompleted = true;
                    missionSave?.OnCompleteChapter(chapter.index);
                }
            }
        }

        var saved = false;
        // Does not depend on firstClear: a stage first cleared with no blocks left can still give
        // its piece on a later replay, but only once.
        if (stage.hasPuzzlePiece && remainBuildCount >= 1 && !level.getPuzzlePieceStages.Contains(stage.index))
        {
            var piece = -1;
            var pictureCompleted = false;
            var missing = new List<int>();
            // Collects the numbers not yet won, so a draw cannot repeat a piece. With 0, 3 and 8
            // won, the list is 1, 2, 4, 5, 6, 7, and a draw of 2 gives piece 4.
            for (var p = 0; p < ChapterProgressData.PUZZLE_PIECE_COUNT; p++)
                if (!chapter.obtainedPuzzleIndex.Contains(p)) missing.Add(p);
            if (missing.Count > 0)
            {
                piece = missing[(random ?? Random.Shared).Next(missing.Count)];
                chapter.obtainedPuzzleIndex.Add(piece);
                // Comparing the count is enough as long as the list holds no duplicates, which the
                // draw above keeps true.
                if (chapter.obtainedPuzzleIndex.Count == ChapterProgressData.PUZZLE_PIECE_COUNT)
                {
                    pictureCompleted = true;
                    missionSave?.OnCompletePicturePuzzle(chapter.index);
                }
            }
            // The stage is marked even when the picture was already full; the result then has
            // GotPuzzlePiece true with PuzzlePiece -1.
            level.getPuzzlePieceStages.Add(stage.index);
            // One write covers both the first-clear changes and the piece.
            saved = SaveAndReport();
            return new StoryClearResult(firstClear, true, piece, levelCompleted, chapterCompleted, pictureCompleted, saved);
        }
        // A replay that earns no piece changes nothing in this record, so no write is made and
        // Saved is false without any failure.
        if (firstClear) saved = SaveAndReport();
        return new StoryClearResult(firstClear, false, -1, levelCompleted, chapterCompleted, false, saved);
    }

    private bool SaveAndReport()
    {
        Save();
        return LastSaveSucceeded;
    }
}
