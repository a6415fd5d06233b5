namespace Korvane;

/// <summary>Where the menu pictures live (content/Art/Menu).</summary>
public static class MenuArt
{
    public const string Folder = "Art/Menu/";
    public const string MainBackdrop = Folder + "Backdrop_Main";
    public const string StoryBackdrop = Folder + "Backdrop_Story";
    public const string PackBackdrop = Folder + "Backdrop_Pack";
    public const string ShopBackdrop = Folder + "Backdrop_Shop";

    /// <summary>The picture of story chapter <paramref name="chapterIndex"/> (0 to 4), whole.</summary>
    public static string ChapterPicture(int chapterIndex) => Folder + "Chapter" + (chapterIndex + 1);

    /// <summary>The picture of the tutorial chapter's button.</summary>
    public const string TutorialChapterPicture = Folder + "Chapter0";

    /// <summary>The cover over piece <paramref name="piece"/> (0 to 8) of a chapter picture.</summary>
    public static string PieceCover(int piece) => Folder + "PieceCover_" + piece;

    public const string PuzzleGrid = Folder + "PuzzleGrid";

    /// <summary>The room view of a story level, by chapter (the tutorial chapter is 0).</summary>
    public static string RoomView(int chapterIndex) => Folder + "Room_C" + (chapterIndex + 1);

    /// <summary>The six stage icons: kinds A, B, C open, then A, B, C locked.</summary>
    public static readonly string[] StageIcons =
    {
        Folder + "Stage_A", Folder + "Stage_B", Folder + "Stage_C",
        Folder + "Stage_A_Locked", Folder + "Stage_B_Locked", Folder + "Stage_C_Locked",
    };

    public const string LevelDoor = Folder + "LevelDoor";
    public const string LevelDoorLocked = Folder + "LevelDoor_Locked";
    public const string ClearMark = Folder + "ClearMark";
    public const string EntryMark = Folder + "EntryMark";
    public const string ExitMark = Folder + "ExitMark";
    public const string ExMark = Folder + "ExMark";
    public const string LockMark = "Art/UI/Lock";
    public const string PieceWon = "Art/UI/PuzzlePiece";
    public const string PieceNotWon = "Art/UI/PuzzlePiece_Empty";

    /// <summary>The cover of a pack in the list, by key.</summary>
    public static string PackCover(string key) => Folder + "Pack_" + key;

    public const string PackStage = Folder + "PackStage";

    /// <summary>A child's figure in the child choice, by name.</summary>
    public static string ChildFigure(string childName) => "Art/Portraits/" + childName;
}
