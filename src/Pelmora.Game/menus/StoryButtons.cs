/*
 * Fills the chapter and level buttons from the saved story progress and turns a click into the
 * current selection. Each controller hands its own OnButtonClick to its buttons, and a button
 * gives back the record it was last set up with. The selection lives in static fields of
 * StorySaveController, which the level list and the room read later. A chapter must therefore be
 * chosen before StoryLevelButtonController.SetUp runs, or that method returns without touching its
 * buttons.
 */
using System.Numerics;
using Ferrowind;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>A chapter's button: its nine-piece picture with covers over the pieces not yet won, a grid while it is unfinished, a lock.</summary>
public sealed class StoryChapterButton : Component
{
    /// <summary>Covers over the picture, position = piece number 0 to 8 (rows from the top, left to right).</summary>
    public SceneObject[] puzzlePieces = Array.Empty<SceneObject>();
    public SceneObject? puzzleGrid;
    public CanvasGroup? canvasGroup;
    public SceneObject? lockMark;
    public ChapterProgressData? chapterProgressData;
    public Action<ChapterProgressData>? onClick;

    public void SetUp(ChapterProgressData chapter, bool isLocked, Action<ChapterProgressData> action)
    {
        // All covers go back on first, so a button set up again shows no holes from an earlier
        // record. With pieces 0 and 4 obtained, covers 0 and 4 go off and the rest stay; a number
        // outside the array is skipped.
        foreach (var p in puzzlePieces) p.SetActive(true);
        foreach (var n in chapter.obtainedPuzzleIndex)
            if (n >= 0 && n < puzzlePieces.Length) puzzlePieces[n].SetActive(false);
        if (canvasGroup != null)
        {
            canvasGroup.interactable = !isLocked;
            canvasGroup.blocksRaycasts = !isLocked;
        }
        lockMark?.SetActive(isLocked);
        // Compares the number of obtained entries with the full piece count, independent of how
        // many covers the loop above found.
        puzzleGrid?.SetActive(chapter.obtainedPuzzleIndex.Count < ChapterProgressData.PUZZLE_PIECE_COUNT);
        chapterProgressData = chapter;
        onClick = action;
    }

    /// <summary>The tutorial chapter: record and action only; never locked, its look unchanged.</summary>
    public void TutorialSetUp(ChapterProgressData chapter, bool isLocked, Action<ChapterProgressData> action)
    {
        chapterProgressData = chapter;
        onClick = action;
    }

    public void OnClick()
    {
        // Does nothing until a SetUp has stored a record.
        if (chapterProgressData != null) onClick?.Invoke(chapterProgressData);
    }
}

public sealed class StoryChapterButtonController : Component
{
    public StoryChapterButton[] storyChapterButtons = Array.Empty<StoryChapterButton>();
    public StoryChapterButton? tutorialChapterButton;
    /// <summary>Run after a chapter was chosen.</summary>
    public event Action? onButtonClick;

    public void SetUp()
    {
        // With no game manager or no story save there is nothing to show, and the buttons keep the
        // state they had.
        var story = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.storySaveController.saveData : null;
        if (story == null) return;
        // Stops at the shorter of the two lists, so a button without a record is left as it was.
        for (var i = 0; i < storyChapterButtons.Length && i < story.chapterProgressDatas.Count; i++)
        {
            // Chapter 0 is open from the start; each later one needs the one before it completed.
            // Button 2, for example, looks at record 1.
            var locked = i >= 1 && !story.chapterProgressDatas[i - 1].IsCompleted();
            storyChapterButtons[i].SetUp(story.chapterProgressDatas[i], locked, OnButtonClick);
        }
        if (tutorialChapterButton != null && story.tutorialChapterProgressData != null)
            tutorialChapterButton.TutorialSetUp(story.tutorialChapterProgressData, false, OnButtonClick);
    }

    public void OnButtonClick(ChapterProgressData chapter)
    {
        // Both fields are set before the event runs, so a handler that opens the level page finds
        // the new chapter. The chapter's first level stands as the selection until a level button
        // replaces it.
        StorySaveController.activeChapterProgressData = chapter;
        StorySaveController.activeChapterLevelProgressData = chapter.GetLevel(0);
        onButtonClick?.Invoke();
    }
}

/// <summary>A level's button: lock, clear mark (every stage of its room cleared) and one icon per puzzle stage of the room.</summary>
public sealed class StoryLevelButton : Component
{
    public CanvasGroup? canvasGroup;
    public SceneObject? lockMark;
    public ImageSwap[] puzzleImageSwaps = Array.Empty<ImageSwap>();
    public SceneObject? clearMark;
    public Image? door;
    public ChapterLevelProgressData? chapterLevelProgressData;
    public Action<ChapterLevelProgressData>? onButtonClick;

    public void SetUp(ChapterLevelProgressData level, bool isLocked, Action<ChapterLevelProgressData> action)
    {
        if (canvasGroup != null)
        {
            canvasGroup.interactable = !isLocked;
            canvasGroup.blocksRaycasts = !isLocked;
        }
        lockMark?.SetActive(isLocked);
        if (door != null) door.sprite = Resources.LoadImage(isLocked ? MenuArt.LevelDoorLocked : MenuArt.LevelDoor);
        // The level record is looked up under the active chapter, so that selection has to be the
        // chapter this level belongs to; index 0 is used when none is selected.
        var chapter = StorySaveController.activeChapterProgressData;
        var story = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.storySaveController : null;
        var chapterIndex = chapter?.index ?? 0;
        clearMark?.SetActive(story != null && story.IsAllClearRoom(chapterIndex, level.index));
        var room = StorySaveController.LoadRoomData(chapterIndex, level.index);
        // A room that cannot be loaded counts as having no pieces, which hides all the icons
        // below.
        var pieces = room?.roomObjectDatas.Count(e => e.hasPuzzlePiece) ?? 0;
        var won = level.getPuzzlePieceStages.Count;
        // Icons show counts, not which stage gave a piece. With 3 pieces in the room and 1 won,
        // icon 0 is lit while 1 and 2 are shown unlit. Pieces beyond the array's length get no
        // icon.
        for (var j = 0; j < puzzleImageSwaps.Length; j++)
        {
            puzzleImageSwaps[j].gameObject.SetActive(j < pieces);
            puzzleImageSwaps[j].SetSprite(j < won, false);
        }
        chapterLevelProgressData = level;
        onButtonClick = action;
    }

    public void OnButtonClick()
    {
        if (chapterLevelProgressData != null) onButtonClick?.Invoke(chapterLevelProgressData);
    }
}

public sealed class StoryLevelButtonController : Component
{
    public StoryLevelButton[] storyLevelButtons = Array.Empty<StoryLevelButton>();
    /// <summary>
    /// A plain delegate, so assigning it replaces the earlier handler.
    /// </summary>
    public Action? onButtonClick;

    public void SetUp()
    {
        var chapter = StorySaveController.activeChapterProgressData;
        if (chapter == null) return;
        // Goes by buttons, not levels: a button whose level does not exist is hidden, and it is
        // shown again when a later chapter has that level.
        for (var i = 0; i < storyLevelButtons.Length; i++)
        {
            var level = chapter.GetLevel(i);
            if (level == null)
            {
                storyLevelButtons[i].gameObject.SetActive(false);
                continue;
            }
            storyLevelButtons[i].gameObject.SetActive(true);
            // Level 0 is open; a later level needs the previous one completed, and a missing
            // previous record counts as not completed.
            var locked = i >= 1 && !(chapter.GetLevel(i - 1)?.isCompleted ?? false);
            storyLevelButtons[i].SetUp(level, locked, OnButtonClick);
        }
    }

    public void OnButtonClick(ChapterLevelProgressData level)
    {
        StorySaveController.activeChapterLevelProgressData = level;
        onButtonClick?.Invoke();
    }
}
