/*
 * Shows the stages of a level as entries in a room and starts the one that is tapped.
 * StoryRoom.SetUp clears the last visit, draws the links, then makes an entry per stage with its
 * lock, clear and piece state taken from the active level record. A tap runs from the icon's
 * button through StoryRoomObject.OnClick to StoryRoom.OpenStage, which writes the static selection
 * the play scene needs before it asks for the scene change. The active chapter and level must be
 * set before either step.
 */
using System.Numerics;
using Ferrowind;
using Korvane.Episode;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// A level's room: its picture with one entry per stage, placed at the layout's (posX, posY) in UI
/// units from the room's centre (y up). Entries are made afresh from the layout on every visit.
/// </summary>
public sealed class StoryRoom : Component
{
    /// <summary>Makes one entry under the room view.</summary>
    public Func<Transform, StoryRoomObject>? roomObjectTemplate;
    /// <summary>
    /// The entries made by the last SetUp; DeleteRoomObjects destroys them and empties the list.
    /// </summary>
    public readonly List<StoryRoomObject> storyRoomObjects = new();
    /// <summary>Where entries go (the room picture); the room's own object when not set.</summary>
    public Transform? content;
    /// <summary>Shown instead of the entries when the room cannot be read.</summary>
    public SceneObject? missingMessage;

    public static string GetFolderPath(int chapterIndex, int levelIndex) => StorySaveController.GetFolderPath(chapterIndex, levelIndex);

    /// <summary>
    /// Null room data leaves an empty room with the missing message showing.
    /// </summary>
    public void SetUp(RoomData? roomData)
    {
        // Runs before the null check, so entries of the previous room disappear even when the new
        // one cannot be read.
        DeleteRoomObjects();
        missingMessage?.SetActive(roomData == null);
        if (roomData == null || roomObjectTemplate == null) return;
        var level = StorySaveController.activeChapterLevelProgressData;
        var parent = content ?? transform;
        // Paths first, so they lie under the icons.
        _links = RoomLinks.Draw(parent, roomData, level);
        foreach (var e in roomData.roomObjectDatas)
        {
            // A stage is open when it is an entry stage or its index is in the level's unlocked
            // stages. With no active level, only the entry stages are open.
            var locked = !(e.isEntry || (level?.unlockStages.Contains(e.index) ?? false));
            var cleared = level?.completedStages.Contains(e.index) ?? false;
            var piece = level?.getPuzzlePieceStages.Contains(e.index) ?? false;
            var entry = roomObjectTemplate(parent);
            entry.SetUp(e, locked, piece, cleared, RoomObjectClick);
            storyRoomObjects.Add(entry);
        }
    }

    /// <summary>
    /// The object RoomLinks.Draw returned, kept because it is not in storyRoomObjects and has to be
    /// removed separately.
    /// </summary>
    private SceneObject? _links;

    public void DeleteRoomObjects()
    {
        // The link object or an entry may already have been destroyed elsewhere, so each is
        // checked before it is destroyed here.
        if (_links != null && !_links.IsDestroyed) _links.DestroyNow();
        _links = null;
        foreach (var o in storyRoomObjects)
            if (!o.IsDestroyed) o.gameObject.DestroyNow();
        storyRoomObjects.Clear();
    }

    /// <summary>Opens the stage: selection, stage file, mode, episode, and the play scene (through its cartoon first when due).</summary>
    public void RoomObjectClick(RoomObjectData entry) => OpenStage(entry);

    /// <summary>
    /// Returns true once the scene change has been requested. Both false results come before any
    /// static field is written, so a failed try leaves the earlier selection in place.
    /// </summary>
    public static bool OpenStage(RoomObjectData entry)
    {
        var chapter = StorySaveController.activeChapterProgressData;
        var level = StorySaveController.activeChapterLevelProgressData;
        if (chapter == null || level == null)
        {
            Log.Warning("No story chapter and level are selected; the stage cannot be opened.");
            return false;
        }
        // Loaded ahead of all the changes below, so a missing stage costs only a message to the
        // player.
        var stage = StorySaveController.LoadStageTextAsset(chapter.index, level.index, entry);
        if (stage == null)
        {
            Toast.Show(UiLocalization.GetString("ui_menu_stage_missing"));
            return false;
        }
        // The entry, its stage text and the story mode are stored before the fade is requested, so
        // they are in place when the next scene reads them.
        StorySaveController.activeRoomObjectData = entry;
        GameController.activeStageTextAsset = stage;
        GameMgr.CurrentMode = GameController.Mode.Story;
        var episodes = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.episodeSave : null;
        // The episode is unlocked by opening the stage, not by clearing it. An entry with no key
        // unlocks nothing.
        if (!string.IsNullOrEmpty(entry.unlockEpisodeKey)) episodes?.UnlockEpisode(entry.unlockEpisodeKey);
        var scene = SceneNames.Play;
        object? passData = null;
        // An index of -1 means the entry has no cartoon. One that is already unlocked is skipped,
        // so the stage then opens directly, as it also does when there is no save manager.
        if (entry.inCartoon != -1 && episodes != null && !episodes.IsCartoonUnlocked(entry.inCartoon))
        {
            EpisodeSave.ACTIVE_CARTOON_INDEX = entry.inCartoon;
            // Unlocked before the check for the scene, so the cartoon counts as unlocked whether
            // or not it can be shown.
            episodes.UnlockCartoon(entry.inCartoon, false);
            if (SceneManager.IsRegistered(SceneNames.Cartoon))
            {
                scene = SceneNames.Cartoon;
                // The play scene's name goes along as data, while the cartoon scene becomes the
                // one to change to.
                passData = SceneNames.Play;
            }
            else
            {
                Log.Warning($"There is no {SceneNames.Cartoon} scene for cartoon {entry.inCartoon}; the stage starts without it.");
            }
        }
        SceneChanger.FadeChangeScene(scene, passData);
        GameScreen.PlayButtonSound();
        return true;
    }
}

/// <summary>One stage entry of a room: its icon by kind and lock, the entry, exit, extra, lock and clear marks and the piece icon.</summary>
public sealed class StoryRoomObject : Component
{
    /// <summary>Kinds A, B, C open, then A, B, C locked.</summary>
    public ImageAsset[] sprites = Array.Empty<ImageAsset>();
    public Image? roomImage;
    public Button? button;
    public ImageSwap? puzzlePieceImageSwap;
    public SceneObject? entryMark;
    public SceneObject? exitMark;
    public SceneObject? exMark;
    public SceneObject? lockMark;
    public SceneObject? clearMark;
    public Text? numberText;
    public Action<RoomObjectData>? onClick;
    public RoomObjectData? roomObjectData;

    /// <summary>
    /// Kept from the last SetUp so that OnClick can refuse a locked entry by itself.
    /// </summary>
    public bool IsLocked { get; private set; }

    public void SetUp(RoomObjectData data, bool isLocked, bool getPuzzlePiece, bool isCompleted, Action<RoomObjectData> action)
    {
        // Clamped so that a kind outside 0 to 2 still finds a picture. The locked pictures follow
        // 3 places later: kind 1 uses sprite 1 when open and sprite 4 when locked.
        var kind = Math.Clamp((int)data.objectType, 0, 2);
        IsLocked = isLocked;
        // With fewer than six sprites the index could run past the end, so the picture is left
        // alone.
        if (roomImage != null && sprites.Length >= 6)
        {
            roomImage.sprite = sprites[isLocked ? kind + 3 : kind];
            roomImage.SetNativeSize();
        }
        if (puzzlePieceImageSwap != null)
        {
            // The icon appears only where the stage holds a piece; its lit or unlit picture tells
            // whether that piece was won.
            puzzlePieceImageSwap.gameObject.SetActive(data.hasPuzzlePiece);
            puzzlePieceImageSwap.SetSprite(getPuzzlePiece, false);
        }
        entryMark?.SetActive(data.isEntry);
        exitMark?.SetActive(data.isExit);
        exMark?.SetActive(data.isExMap);
        lockMark?.SetActive(isLocked);
        // A locked entry is switched off twice, at the button and at the picture that receives the
        // touch.
        if (button != null) button.interactable = !isLocked;
        if (roomImage != null) roomImage.raycastTarget = !isLocked;
        clearMark?.SetActive(isCompleted);
        if (numberText != null)
        {
            // Stage indexes start at 0 and players see them from 1, so index 4 reads "5". The
            // number is hidden on a locked entry, where the lock mark takes its place.
            numberText.text = (data.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            numberText.gameObject.SetActive(!isLocked);
        }
        var rect = gameObject.GetComponent<UIRect>();
        // Moves only the position; Create anchored the entry to its parent's centre, so the
        // layout's numbers count from there.
        if (rect != null) rect.anchoredPosition = new Vector2(data.posX, data.posY);
        roomObjectData = data;
        onClick = action;
    }

    public void OnClick()
    {
        // Checked here as well as on the button, because this method is public and can be called
        // directly.
        if (IsLocked || roomObjectData == null) return;
        onClick?.Invoke(roomObjectData);
    }

    /// <summary>An entry: icon (its own size), number plate, marks around it.</summary>
    public static StoryRoomObject Create(Transform parent)
    {
        // Assigned inside the build callback, so the return below relies on Objects.Build running
        // that callback before it returns.
        StoryRoomObject entry = null!;
        Objects.Build("Room Object", parent, o =>
        {
            var rect = o.AddComponent<UIRect>();
            rect.Set(GameUI.Center, GameUI.Center, GameUI.Center, Vector2.Zero, new Vector2(104f, 104f));
            entry = o.AddComponent<StoryRoomObject>();
            // The order must match SetUp's lookup: three open icons, then the same three kinds
            // locked. The first also serves as the picture until SetUp chooses one.
            entry.sprites = MenuArt.StageIcons.Select(Resources.LoadImage).ToArray();
            var icon = UIFactory.CreateImage("Icon", o.transform, entry.sprites[0]);
            icon.rect.Place(GameUI.Center, Vector2.Zero, new Vector2(96f, 96f));
            var b = icon.gameObject.AddComponent<Button>();
            b.targetGraphic = icon;
            b.pressScale = 0.92f;
            // The button sits on the icon but calls the entry, which must already exist at this
            // point.
            b.onClick.AddListener(entry.OnClick);
            entry.roomImage = icon;
            entry.button = b;
            var number = GameUI.Label("Number", o.transform, "", Palette.HeadingSize, Palette.InkOnDark, bold: true);
            number.wrap = false;
            number.rect.Place(GameUI.Center, new Vector2(0, -4f), new Vector2(80f, 40f));
            entry.numberText = number;
            entry.entryMark = MenuWidgets.Picture("Entry Mark", o.transform, MenuArt.EntryMark, new Vector2(0, 1), new Vector2(-14f, 14f), new Vector2(44f, 44f)).gameObject;
            entry.exitMark = MenuWidgets.Picture("Exit Mark", o.transform, MenuArt.ExitMark, new Vector2(1, 1), new Vector2(14f, 14f), new Vector2(44f, 44f)).gameObject;
            entry.exMark = MenuWidgets.Picture("Ex Mark", o.transform, MenuArt.ExMark, new Vector2(0, 0), new Vector2(-14f, -10f), new Vector2(52f, 32f)).gameObject;
            // Starts as not won. The ImageSwap needs its image and both pictures set here before
            // SetUp calls SetSprite on it.
            var piece = MenuWidgets.Picture("Piece", o.transform, MenuArt.PieceNotWon, new Vector2(1, 0), new Vector2(12f, -10f), new Vector2(40f, 40f));
            var swap = piece.gameObject.AddComponent<ImageSwap>();
            swap.image = piece;
            swap.activatedSprite = Resources.LoadImage(MenuArt.PieceWon);
            swap.deadtivatedSprite = Resources.LoadImage(MenuArt.PieceNotWon);
            entry.puzzlePieceImageSwap = swap;
            // Made after the icon and number so that it lies over them; SetUp decides which marks
            // are visible.
            entry.lockMark = MenuWidgets.Picture("Lock Mark", o.transform, MenuArt.LockMark, GameUI.Center, new Vector2(0, -2f), new Vector2(48f, 48f)).gameObject;
            entry.clearMark = MenuWidgets.Picture("Clear Mark", o.transform, MenuArt.ClearMark, GameUI.Center, new Vector2(0, 36f), new Vector2(64f, 40f)).gameObject;
        });
        return entry;
    }
}
