namespace Korvane.Save;

/// <summary>The record of "story.dat".</summary>
public class StoryProgressData
{
    public const int CHAPTER_COUNT = 5;

    /// <summary>The five story chapters; position = chapter index.</summary>
    public List<ChapterProgressData> chapterProgressDatas = new();
    /// <summary>The tutorial chapter (index -1).</summary>
    public ChapterProgressData? tutorialChapterProgressData;
    /// <summary>Chapter selected at the last write (-1 = the tutorial chapter).</summary>
    public int recentChapterIndex;
    public int recentLevelIndex;

    public static StoryProgressData CreateBasicStoryProgressData()
    {
        var data = new StoryProgressData
        {
            tutorialChapterProgressData = ChapterProgressData.CreateBasicChapterProgressData(-1),
            recentChapterIndex = 0,
            recentLevelIndex = 0,
        };
        for (var i = 0; i < CHAPTER_COUNT; i++)
            data.chapterProgressDatas.Add(ChapterProgressData.CreateBasicChapterProgressData(i));
        return data;
    }

    /// <summary>The chapter of an index: -1 is the tutorial chapter; null when there is none.</summary>
    public ChapterProgressData? GetChapter(int chapterIndex)
    {
        if (chapterIndex == -1) return tutorialChapterProgressData;
        return chapterIndex >= 0 && chapterIndex < chapterProgressDatas.Count ? chapterProgressDatas[chapterIndex] : null;
    }

    /// <summary>
    /// Makes a damaged but readable record usable: null lists become empty, missing chapters and
    /// levels are added as new ones. Returns what was mended ("" when nothing).
    /// </summary>
    internal string Repair()
    {
        var notes = new List<string>();
        chapterProgressDatas ??= new List<ChapterProgressData>();
        if (chapterProgressDatas.RemoveAll(c => c == null) > 0) notes.Add("empty chapter entries dropped");
        var had = chapterProgressDatas.Count;
        for (var i = had; i < CHAPTER_COUNT; i++)
            chapterProgressDatas.Add(ChapterProgressData.CreateBasicChapterProgressData(i));
        if (had < CHAPTER_COUNT) notes.Add($"{CHAPTER_COUNT - had} missing chapters added");
        foreach (var chapter in chapterProgressDatas)
        {
            var note = chapter.Repair();
            if (note != "") notes.Add($"chapter {chapter.index}: {note}");
        }
        if (tutorialChapterProgressData != null)
        {
            var note = tutorialChapterProgressData.Repair();
            if (note != "") notes.Add($"tutorial chapter: {note}");
        }
        return string.Join("; ", notes);
    }
}

public class ChapterProgressData
{
    public const int LEVEL_COUNT = 10;
    public const int PUZZLE_PIECE_COUNT = 9;

    /// <summary>0 to 4, or -1 for the tutorial chapter.</summary>
    public int index;
    /// <summary>Picture pieces won (0 to 8), in the order won.</summary>
    public List<int> obtainedPuzzleIndex = new();
    /// <summary>The ten levels; position = level index.</summary>
    public List<ChapterLevelProgressData> chapterLevelProgressDatas = new();

    public static ChapterProgressData CreateBasicChapterProgressData(int index)
    {
        var chapter = new ChapterProgressData { index = index };
        for (var i = 0; i < LEVEL_COUNT; i++)
            chapter.chapterLevelProgressDatas.Add(new ChapterLevelProgressData { index = i });
        return chapter;
    }

    /// <summary>Whether every level is completed; <paramref name="unlockLevel"/> = the first that is not, or the level count.</summary>
    public bool IsCompleted(out int unlockLevel)
    {
        for (var i = 0; i < chapterLevelProgressDatas.Count; i++)
        {
            if (!chapterLevelProgressDatas[i].isCompleted)
            {
                unlockLevel = i;
                return false;
            }
        }
        unlockLevel = chapterLevelProgressDatas.Count;
        return true;
    }

    public bool IsCompleted() => IsCompleted(out _);

    public ChapterLevelProgressData? GetLevel(int levelIndex) =>
        levelIndex >= 0 && levelIndex < chapterLevelProgressDatas.Count ? chapterLevelProgressDatas[levelIndex] : null;

    internal string Repair()
    {
        var notes = new List<string>();
        obtainedPuzzleIndex ??= new List<int>();
        chapterLevelProgressDatas ??= new List<ChapterLevelProgressData>();
        if (chapterLevelProgressDatas.RemoveAll(l => l == null) > 0) notes.Add("empty level entries dropped");
        var had = chapterLevelProgressDatas.Count;
        for (var i = had; i < LEVEL_COUNT; i++)
            chapterLevelProgressDatas.Add(new ChapterLevelProgressData { index = i });
        if (had < LEVEL_COUNT) notes.Add($"{LEVEL_COUNT - had} missing levels added");
        foreach (var level in chapterLevelProgressDatas) level.Repair();
        return string.Join(", ", notes);
    }
}

public class ChapterLevelProgressData
{
    public int index;
    /// <summary>The room's exit stage has been cleared.</summary>
    public bool isCompleted;
    /// <summary>Room-object indexes unlocked by clears.</summary>
    public List<int> unlockStages = new();
    /// <summary>Room-object indexes cleared at least once.</summary>
    public List<int> completedStages = new();
    /// <summary>Room-object indexes whose puzzle piece has been awarded.</summary>
    public List<int> getPuzzlePieceStages = new();

    internal void Repair()
    {
        unlockStages ??= new List<int>();
        completedStages ??= new List<int>();
        getPuzzlePieceStages ??= new List<int>();
    }
}
