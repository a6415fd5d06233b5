/*
 * Provides the three story pages, chapter, level and room, and builds their contents in code. The
 * chapter and level screens connect their controller's click event to PuzzleClick in Init and
 * refill their buttons through SetUpList. They pass no arguments to each other: each page reads
 * the chapter and level that the previous page's click stored in StorySaveController. The
 * StoryPages methods create the widgets and fill in the screens' fields, which has to happen
 * before Init for the clicks to be connected.
 */
using System.Numerics;
using Ferrowind;
using Korvane.Save;
using Pelmora.Engine;
using X = Ferrowind.GameScreenTransitionController.XMoveDir;
using Y = Ferrowind.GameScreenTransitionController.YMoveDir;

namespace Korvane;

/// <summary>The five story chapters and the tutorial chapter.</summary>
public sealed class StoryChapterScreen() : ListScreen(ScreenMgr.ScreenId.StoryLevel, (ScreenMgr.ScreenId.MainMenu, X.Left, Y.None))
{
    public StoryChapterButtonController? storyChapterButtonController;

    public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
    {
        base.Init(monoStateMachine);
        // Added to an event, so each call of Init adds one more call of PuzzleClick per click;
        // Init should run once per screen.
        if (storyChapterButtonController != null) storyChapterButtonController.onButtonClick += PuzzleClick;
    }

    protected override void SetUpList() => storyChapterButtonController?.SetUp();
}

/// <summary>The ten levels of the chosen chapter.</summary>
public sealed class StoryLevelScreen() : ListScreen(ScreenMgr.ScreenId.StoryStage, (ScreenMgr.ScreenId.StoryChapter, X.Left, Y.None))
{
    public StoryLevelButtonController? storyLevelButtonController;

    public override void Init(MonoStateMachine<MonoState>? monoStateMachine)
    {
        base.Init(monoStateMachine);
        // Assigned rather than added, so running Init again still leaves a single handler.
        if (storyLevelButtonController != null) storyLevelButtonController.onButtonClick = PuzzleClick;
    }

    protected override void SetUpList() => storyLevelButtonController?.SetUp();
}

/// <summary>The room of the chosen level; a tap on an open entry starts its stage.</summary>
public sealed class StoryStageScreen : GameScreen
{
    public StoryRoom? storyRoom;
    public Image? roomPicture;

    /// <summary>
    /// The room is rebuilt on every entry, so stages unlocked or cleared since the last visit show
    /// their new state.
    /// </summary>
    public override void Enter(MonoState? from, object[]? param)
    {
        base.Enter(from, param);
        Rebuild();
    }

    /// <summary>Lays the room out from its file for the current chapter and level.</summary>
    public void Rebuild()
    {
        // Without a room the picture is not changed either.
        if (storyRoom == null) return;
        var chapter = StorySaveController.activeChapterProgressData;
        var level = StorySaveController.activeChapterLevelProgressData;
        // No chapter counts as index 0, and anything below -1 is raised to -1: an index of -3 asks
        // for RoomView(-1).
        if (roomPicture != null) roomPicture.sprite = Resources.LoadImage(MenuArt.RoomView(Math.Max(-1, chapter?.index ?? 0)));
        // A missing chapter or level is passed on as null room data, which makes the room show its
        // missing message instead of entries.
        storyRoom.SetUp(chapter == null || level == null ? null : StorySaveController.LoadRoomData(chapter.index, level.index));
    }

    protected override (ScreenMgr.ScreenId, X, Y)? BackTo => (ScreenMgr.ScreenId.StoryLevel, X.Left, Y.None);
}

/// <summary>Builds the story pages in the menu's look.</summary>
public static class StoryPages
{
    /// <summary>
    /// Size of the room picture in UI units. Entries are placed from its centre, so an entry's
    /// centre lies on the picture while posX is within -264 to 264 and posY within -340 to 340.
    /// Changing the size shifts nothing in the layouts but can leave entries outside the picture.
    /// </summary>
    public const float ROOM_WIDTH = 528f;
    public const float ROOM_HEIGHT = 680f;

    /// <summary>
    /// Gives the three pages the same backdrop; the fill callback receives the new screen and the
    /// root its widgets go under.
    /// </summary>
    private static T Page<T>(string name, Transform parent, ScreenMgr.ScreenId id, Action<T, Transform> fill) where T : GameScreen, new() =>
        MenuWidgets.Page(name, parent, id, MenuArt.StoryBackdrop, fill);

    public static GameScreen CreateChapterScreen(Transform parent) =>
        Page<StoryChapterScreen>("StoryChapterScreen", parent, ScreenMgr.ScreenId.StoryChapter, (page, root) =>
        {
            var controller = root.gameObject.AddComponent<StoryChapterButtonController>();
            page.storyChapterButtonController = controller;
            var size = new Vector2(244f, 244f);
            // Two columns, filled left to right and then down; the integer division i / 2 gives
            // the row. Cell 0 is at x -132 in the first row, and cell 3 is at x 132 one row, or
            // 258 units, lower.
            Vector2 Cell(int i) => new((i % 2 == 0 ? -1 : 1) * 132f, -MenuScene.TOP_BAR_HEIGHT - 146f - (i / 2) * 258f);
            // The tutorial takes cell 0, which is why chapter i goes to cell i + 1. Index -1 tells
            // ChapterButton to leave out the puzzle and the lock.
            controller.tutorialChapterButton = ChapterButton("Tutorial Chapter", root, -1, size, Cell(0), () => UiLocalization.GetString("ui_menu_tutorial_chapter"));
            var buttons = new StoryChapterButton[StoryProgressData.CHAPTER_COUNT];
            for (var i = 0; i < buttons.Length; i++)
            {
                // A copy made in each round for the title function. The loop variable is shared by
                // all rounds, so a title read after the loop would otherwise show the same final
                // number on each button.
                var n = i + 1;
                buttons[i] = ChapterButton("Chapter " + n, root, i, size, Cell(i + 1), () => LocalLocalization.GetString("StoryChapter") + " " + n);
            }
            controller.storyChapterButtons = buttons;
        });

    /// <summary>
    /// Builds the card from back to front: picture, covers, grid, lock. What is made later lies on
    /// top, so the order of these steps matters.
    /// </summary>
    private static StoryChapterButton ChapterButton(string name, Transform parent, int chapterIndex, Vector2 size, Vector2 at, Func<string> title)
    {
        var chapter = MenuWidgets.CardButton<StoryChapterButton>(name, parent, size, at, 0.95f, c => c.OnClick, out var card, out _);
        chapter.canvasGroup = card.gameObject.AddComponent<CanvasGroup>();
        const float pic = 196f;
        var picture = UIFactory.CreateRect("Picture", card.transform);
        picture.Place(GameUI.TopCenter, new Vector2(0, -12f), new Vector2(pic, pic));
        var whole = UIFactory.CreateImage("Image", picture.transform, Resources.LoadImage(chapterIndex < 0 ? MenuArt.TutorialChapterPicture : MenuArt.ChapterPicture(chapterIndex)));
        whole.rect.Stretch();
        // The picture and the layers over it take no touches, leaving them to the card's button.
        whole.raycastTarget = false;
        // The tutorial button keeps an empty cover array and null grid and lock, which suits
        // TutorialSetUp because it touches none of them.
        if (chapterIndex >= 0)
        {
            var covers = new SceneObject[ChapterProgressData.PUZZLE_PIECE_COUNT];
            for (var p = 0; p < covers.Length; p++)
            {
                var cover = UIFactory.CreateImage("Piece " + p, picture.transform, Resources.LoadImage(MenuArt.PieceCover(p)));
                cover.raycastTarget = false;
                var third = pic / 3f;
                // Places cover p by column p % 3 and row p / 3 from the top left corner. Each side
                // is 196 / 3, about 65.3 units, so cover 5 sits at x 130.7 and y -65.3. The array
                // position must stay equal to the piece number, because SetUp hides covers by it.
                cover.rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2((p % 3) * third, -(p / 3) * third), new Vector2(third, third));
                covers[p] = cover.gameObject;
            }
            chapter.puzzlePieces = covers;
            var grid = UIFactory.CreateImage("Grid", picture.transform, Resources.LoadImage(MenuArt.PuzzleGrid));
            grid.rect.Stretch();
            grid.raycastTarget = false;
            chapter.puzzleGrid = grid.gameObject;
            // Half-transparent over the whole picture, so the pieces already won stay visible
            // under the lock.
            var lockBg = GameUI.Shape("Lock", picture.transform, Palette.NightDeep.WithAlpha(0.55f), 12f);
            lockBg.rect.Stretch();
            lockBg.raycastTarget = false;
            MenuWidgets.Picture("Icon", lockBg.transform, MenuArt.LockMark, GameUI.Center, Vector2.Zero, new Vector2(72f, 72f));
            chapter.lockMark = lockBg.gameObject;
        }
        var label = GameUI.Label("Title", card.transform, "", Palette.BodySize, Palette.Ink, bold: true);
        label.wrap = false;
        // Anchored along the card's bottom edge, so the title follows the card's width less 16
        // units and stays 32 high.
        label.rect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6f), new Vector2(-16f, 32f));
        TableLabel.On(label, title);
        return chapter;
    }

    public static GameScreen CreateLevelScreen(Transform parent) =>
        Page<StoryLevelScreen>("StoryLevelScreen", parent, ScreenMgr.ScreenId.StoryLevel, (page, root) =>
        {
            var controller = root.gameObject.AddComponent<StoryLevelButtonController>();
            page.storyLevelButtonController = controller;
            // The array position is the level's index in the chapter: the controller asks
            // GetLevel(i) for button i, so the order here must be kept.
            var buttons = new StoryLevelButton[ChapterProgressData.LEVEL_COUNT];
            var size = new Vector2(248f, 138f);
            for (var i = 0; i < buttons.Length; i++)
            {
                // Two columns with rows 150 units apart: level index 9 lands in the right column,
                // four rows or 600 units below the first.
                var at = new Vector2((i % 2 == 0 ? -1 : 1) * 134f, -MenuScene.TOP_BAR_HEIGHT - 94f - (i / 2) * 150f);
                buttons[i] = LevelButton(root, i, size, at);
            }
            controller.storyLevelButtons = buttons;
        });

    private static StoryLevelButton LevelButton(Transform parent, int index, Vector2 size, Vector2 at)
    {
        var level = MenuWidgets.CardButton<StoryLevelButton>("Level " + (index + 1), parent, size, at, 0.95f, l => l.OnButtonClick, out var card, out _);
        level.canvasGroup = card.gameObject.AddComponent<CanvasGroup>();
        level.door = MenuWidgets.Picture("Door", card.transform, MenuArt.LevelDoor, new Vector2(0, 0.5f), new Vector2(14f, 2f), new Vector2(92f, 112f));
        // Written once here, since a button keeps its number whichever chapter is shown.
        var number = GameUI.Label("Number", card.transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.TitleSize, Palette.Ink, bold: true);
        number.wrap = false;
        number.rect.Place(new Vector2(0, 0.5f), new Vector2(112f, 18f), new Vector2(120f, 56f));
        // Room for three icons, which is the most a level button can show however many pieces its
        // room holds.
        var pieces = new ImageSwap[3];
        for (var j = 0; j < pieces.Length; j++)
        {
            // The icons stand 40 units apart, at x 114, 154 and 194, and start as not won until
            // SetUp sets them.
            var img = MenuWidgets.Picture("Piece " + j, card.transform, MenuArt.PieceNotWon, new Vector2(0, 0.5f), new Vector2(114f + j * 40f, -30f), new Vector2(36f, 36f));
            var swap = img.gameObject.AddComponent<ImageSwap>();
            swap.image = img;
            swap.activatedSprite = Resources.LoadImage(MenuArt.PieceWon);
            swap.deadtivatedSprite = Resources.LoadImage(MenuArt.PieceNotWon);
            pieces[j] = swap;
        }
        level.puzzleImageSwaps = pieces;
        level.clearMark = MenuWidgets.Picture("Clear Mark", card.transform, MenuArt.ClearMark, new Vector2(1, 1), new Vector2(10f, 12f), new Vector2(72f, 45f)).gameObject;
        // Made last so that it covers the door, number and icons of a locked level.
        var lockBg = GameUI.Shape("Lock", card.transform, Palette.NightDeep.WithAlpha(0.5f), 18f);
        lockBg.rect.Stretch(4, 4, 4, 8);
        lockBg.raycastTarget = false;
        MenuWidgets.Picture("Icon", lockBg.transform, MenuArt.LockMark, GameUI.Center, Vector2.Zero, new Vector2(60f, 60f));
        level.lockMark = lockBg.gameObject;
        return level;
    }

    public static GameScreen CreateStageScreen(Transform parent) =>
        Page<StoryStageScreen>("StoryStageScreen", parent, ScreenMgr.ScreenId.StoryStage, (page, root) =>
        {
            // The frame is 24 units larger than the room each way, which leaves a border of about
            // 12 around the picture.
            var frame = MenuWidgets.Card("Room Frame", root, new Vector2(ROOM_WIDTH + 24f, ROOM_HEIGHT + 24f));
            frame.rect.Place(GameUI.TopCenter, new Vector2(0, -MenuScene.TOP_BAR_HEIGHT - 20f), new Vector2(ROOM_WIDTH + 24f, ROOM_HEIGHT + 24f));
            frame.raycastTarget = false;
            // Only a first picture; Rebuild puts in the one for the chosen chapter each time the
            // screen is entered.
            var picture = UIFactory.CreateImage("Room", frame.transform, Resources.LoadImage(MenuArt.RoomView(0)));
            picture.rect.Place(GameUI.Center, new Vector2(0, 2f), new Vector2(ROOM_WIDTH, ROOM_HEIGHT));
            picture.raycastTarget = false;
            page.roomPicture = picture;
            // The room component sits on the picture itself and its content is left unset, so
            // entries and links become children of the picture and are placed from its centre.
            var room = picture.gameObject.AddComponent<StoryRoom>();
            room.roomObjectTemplate = StoryRoomObject.Create;
            // Also a child of the picture, but not in the room's entry list, so clearing the
            // entries leaves it in place for StoryRoom.SetUp to show or hide.
            var missing = GameUI.Label("Missing", picture.transform, "", Palette.BodySize, Palette.InkOnDark, bold: true);
            missing.rect.Stretch(40, 200, 40, 200);
            missing.Localized("ui_menu_room_missing");
            room.missingMessage = missing.gameObject;
            page.storyRoom = room;
        });
}
