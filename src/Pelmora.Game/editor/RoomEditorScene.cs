/*
 * Lets an author rearrange a room's entries, link them and edit their records, then write the
 * layout back to its folder. Register settles the folder or an error text in static fields, and
 * Build later reads them when it assembles the scene. RoomEditorView holds the shared editing
 * state (selected, typing, dirty) and turns keys and pointer events into changes. RoomEditorPanel
 * changes the same selected record through its buttons and reads the state back every frame for
 * its labels. Entry positions live in the UIRects while editing and reach the records in Refresh
 * or when RoomMaker collects them for saving.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ferrowind;
using Korvane.Episode;
using Korvane.Save;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The "RoomEditor" scene: a room's entries on the room picture; drag to move, the link tool draws
/// an arrow from one entry to another (toggling it in the first one's next stages), the panel edits
/// the chosen entry and opens its stage in the stage editor. Reached only by --edit-room.
/// </summary>
public static class RoomEditorScene
{
    public const string NAME = "RoomEditor";
    public const string LAYOUT_NAME = "level.json";

    public static string? folder = SharedState.Start(() => folder, null);
    public static string? error = SharedState.Start(() => error, null);

    /// <summary>"chapter level" (the folder numbers, as in StoryLevel/C1/L1) or a room folder.</summary>
    public static void Register(string room)
    {
        // Both are cleared first, so after a call exactly one of folder and error is set, whatever
        // an earlier call left.
        folder = null;
        error = null;
        var parts = room.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // "1 2" becomes StoryLevel/C1/L2 under the content root. NumberStyles.None refuses signs,
        // so "-1 2" is taken as a path, as is a folder name that merely contains spaces.
        var path = parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var c)
                   && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var l)
            ? Path.Combine(Resources.ContentRoot, "StoryLevel", $"C{c}", $"L{l}")
            : room;
        var full = Path.GetFullPath(path);
        // Typed by the author: only a folder that holds a layout file is edited.
        if (!Directory.Exists(full) || !File.Exists(Path.Combine(full, LAYOUT_NAME))) error = UiLocalization.Format("ui_editor_no_room", full);
        else folder = full;
        // Registered even when the room was refused: the scene then opens without entries and
        // shows the error.
        SceneManager.Register(NAME, _ => Build());
    }

    /// <summary>
    /// Assembles the scene and wires its parts. The order matters: the maker needs its room view
    /// before it loads, and the panel needs the finished editor because it sets the editor's
    /// unsaved question.
    /// </summary>
    public static RoomEditorView Build()
    {
        PlayScene.EnsureManagers(withSaves: false);
        var canvas = UIFactory.CreateCanvas("Room editor", CanvasOrder.Screens);
        var back = GameUI.Shape("Backdrop", canvas.transform, Palette.NightTeal);
        back.rect.Stretch();
        var picture = UIFactory.CreateImage("Room", canvas.transform, Resources.LoadImage(MenuArt.RoomView(0)));
        picture.rect.Place(GameUI.Center, RoomEditorView.ROOM_OFFSET, new Vector2(StoryPages.ROOM_WIDTH, StoryPages.ROOM_HEIGHT));
        picture.raycastTarget = false;
        // The view and the maker share the picture's object, because the view hands its own
        // transform to the entry template and the maker's Collect searches for entries below
        // itself.
        var view = picture.gameObject.AddComponent<StoryRoomForEdit>();
        var maker = picture.gameObject.AddComponent<RoomMaker>();
        // Set before Load, which skips showing the room without complaint when this is null.
        maker.storyRoomForEdit = view;
        var editor = canvas.gameObject.AddComponent<RoomEditorView>();
        editor.maker = maker;
        editor.room = view;
        editor.message = error;
        if (folder != null) maker.Load(editor.LayoutPath!);
        RoomEditorPanel.Build(editor, canvas.transform);
        return editor;
    }
}

/// <summary>Dragging and linking the entries, and the arrows of the next stages.</summary>
public sealed class RoomEditorView : Component, IScreenDrawable
{
    /// <summary>
    /// Given with y up, like the entry positions, so 20 here puts the room's centre 20 units higher
    /// on screen.
    /// </summary>
    public static readonly Vector2 ROOM_OFFSET = new(0, 20);
    /// <summary>
    /// Diameter of an entry's round hit area; arrows also stop half of this, 52, from an entry's
    /// centre.
    /// </summary>
    private const float EntrySize = 104f;

    public RoomMaker maker = null!;
    public StoryRoomForEdit room = null!;
    public bool linking;
    /// <summary>
    /// The very record object held by an entry, not a copy. Entries are matched to it by comparing
    /// with it, so it must be dropped when a load replaces the records.
    /// </summary>
    public RoomObjectData? selected;
    public string? message;
    /// <summary>
    /// Raised by each edit and lowered only by a save or load that succeeded; the unsaved question
    /// relies on it.
    /// </summary>
    public bool dirty;

    /// <summary>The field being typed into, and its text so far (committed on Enter, dropped on Esc).</summary>
    public enum Field { None, MapKey, Episode }
    /// <summary>
    /// While this is not None, keys without Ctrl go to the text, and Esc drops the text instead of
    /// leaving.
    /// </summary>
    public Field typing;
    public string typed = "";

    /// <summary>Asks before unsaved changes are lost (the window's close too); set by the panel.</summary>
    public UnsavedChanges? unsaved;
    /// <summary>What Esc does once nothing is lost: the editor is its own run of the game.</summary>
    public Action leave = Application.Quit;

    /// <summary>
    /// The entry pressed by the pointer, held from Down until Up; null when the press hit none.
    /// </summary>
    private RoomObject? _dragged;
    /// <summary>
    /// Pointer position minus the entry's centre at the press, in screen units, so the entry does
    /// not jump to the pointer when a drag starts.
    /// </summary>
    private Vector2 _grab;
    /// <summary>
    /// Free end of the arrow being drawn; null until the pointer moves with the link tool on.
    /// </summary>
    private Vector2? _linkEnd;

    /// <summary>
    /// Null when Register refused the room; Save and Load then do nothing.
    /// </summary>
    public string? LayoutPath => RoomEditorScene.folder == null ? null : Path.Combine(RoomEditorScene.folder, RoomEditorScene.LAYOUT_NAME);

    public int screenLayer => 60;
    public long creationOrder => 0;
    public bool visible => true;

    /// <summary>Where the room's centre is on screen (entry positions are relative to it, y up).</summary>
    public static Vector2 Centre => new(Renderer.ReferenceWidth / 2 + ROOM_OFFSET.X, Renderer.ReferenceHeight / 2 - ROOM_OFFSET.Y);

    /// <summary>
    /// Flips y, since entries count it upwards and the screen downwards: local (10, 30) lies 10
    /// right of Centre and 30 above it.
    /// </summary>
    public static Vector2 ToScreen(Vector2 local) => Centre + new Vector2(local.X, -local.Y);

    public IEnumerable<RoomObject> Entries => room.storyRoomObjects.Where(e => !e.IsDestroyed).Select(e => e.gameObject.GetComponent<RoomObject>()!);

    /// <summary>
    /// Where hit circles overlap, the entry later in the list wins. A point exactly 52 from the
    /// centre still counts.
    /// </summary>
    public RoomObject? EntryAt(Vector2 p) =>
        Entries.LastOrDefault(e => Vector2.Distance(ToScreen(Local(e)), p) <= EntrySize / 2);

    private static Vector2 Local(RoomObject e) => e.gameObject.GetComponent<UIRect>()!.anchoredPosition;

    protected override void OnUpdate()
    {
        // Busy also covers the frame of the answer, so the Esc or click that answered is not
        // handled a second time here.
        if (unsaved is { busy: true }) return;
        foreach (var k in Input.keysPressed)
        {
            // Ctrl+S works during typing too, but writes the record as it stands, without the
            // uncommitted text.
            if (typing != Field.None && !k.ctrl) Type(k.key, k.shift);
            else if (k.ctrl && k.key == "S") Save();
        }
        if (Input.backPressed)
        {
            if (typing != Field.None)
            {
                typing = Field.None;
                message = null; // a refusal of the dropped text no longer applies
            }
            else Guard(leave);
        }
        foreach (var e in Input.pointerEvents) Pointer(e.action, e.position);
    }

    /// <summary>
    /// Leaves dirty raised on failure, which is how the unsaved question learns that the save did
    /// not succeed.
    /// </summary>
    public void Save()
    {
        if (LayoutPath == null) return;
        var saved = maker.Save(LayoutPath);
        if (saved) dirty = false;
        message = saved ? UiLocalization.Format("ui_editor_saved", LayoutPath) : UiLocalization.GetString("ui_editor_save_failed");
    }

    /// <summary>The layout as on disk again, dropping what was changed here.</summary>
    public void Load()
    {
        if (LayoutPath == null) return;
        Guard(() =>
        {
            // A successful load builds new records, so the old selection would belong to no entry.
            // If the read fails, the entries on screen stay and dirty keeps its value.
            selected = null;
            typing = Field.None;
            if (maker.Load(LayoutPath)) dirty = false;
            else message = UiLocalization.GetString("ui_editor_load_failed");
        });
    }

    /// <summary>Runs <paramref name="action"/> at once, or after the answer when there are unsaved changes.</summary>
    public void Guard(Action action)
    {
        // Without a panel there is nobody to ask, so the action simply runs.
        if (unsaved == null) action();
        else unsaved.Guard(action);
    }

    private static readonly Regex MapKeyShape = new("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant);

    /// <summary>A stage file's name in the room folder: no dots or separators, so it cannot climb out.</summary>
    public static bool IsValidMapKey(string key) => MapKeyShape.IsMatch(key);

    /// <summary>Empty (unlocks nothing) or one of the episode list's keys.</summary>
    public static bool IsValidEpisodeKey(string key) =>
        key.Length == 0 || EpisodeDataContainer.CreateDefault().episodeDatas.Any(e => e.key == key);

    /// <summary>
    /// Choosing the same field again stops typing and drops the text; choosing the other one
    /// switches to it, starting from that field's stored value.
    /// </summary>
    public void StartTyping(Field field)
    {
        if (selected == null) return;
        typing = typing == field ? Field.None : field;
        typed = field == Field.MapKey ? selected.mapKey ?? "" : selected.unlockEpisodeKey;
    }

    /// <summary>
    /// Takes key names, not characters: "A" gives "a", or "A" with shift, and "Minus" gives "-" or
    /// "_". Keys that match no branch are ignored.
    /// </summary>
    public void Type(string key, bool shift)
    {
        if (key is "Enter" or "KpEnter") Commit();
        else if (key == "Backspace" && typed.Length > 0) typed = typed[..^1];
        else if (key.Length == 1 && char.IsAsciiLetter(key[0])) typed += shift ? char.ToUpperInvariant(key[0]) : char.ToLowerInvariant(key[0]);
        else if (MapEditorView.Digit(key) is { } d) typed += d;
        else if (key == "Minus") typed += shift ? '_' : '-';
    }

    /// <summary>Puts the typed text in the chosen entry's field, or says why it is refused and keeps typing.</summary>
    public bool Commit()
    {
        if (selected == null || typing == Field.None) return false;
        // The empty text shows the difference: it is refused as a map key but accepted as an
        // episode key.
        var ok = typing == Field.MapKey ? IsValidMapKey(typed) : IsValidEpisodeKey(typed);
        if (!ok)
        {
            message = UiLocalization.GetString(typing == Field.MapKey ? "ui_editor_room_bad_map" : "ui_editor_room_bad_episode");
            return false;
        }
        if (typing == Field.MapKey) selected.mapKey = typed;
        else selected.unlockEpisodeKey = typed;
        typing = Field.None;
        dirty = true;
        message = null;
        Refresh(selected);
        return true;
    }

    /// <summary>
    /// Down selects and grabs, Move drags the entry or the loose arrow, Up finishes the link. A
    /// press on empty space keeps the selection.
    /// </summary>
    public void Pointer(PointerAction action, Vector2 p)
    {
        switch (action)
        {
            case PointerAction.Down:
                _dragged = EntryAt(p);
                if (_dragged == null) return;
                // Typed text belongs to the entry it was started on, so choosing another drops it;
                // pressing the same entry keeps it.
                if (selected != _dragged.roomObjectData) typing = Field.None;
                selected = _dragged.roomObjectData;
                _grab = p - ToScreen(Local(_dragged));
                break;
            case PointerAction.Move when _dragged != null:
                if (linking) _linkEnd = p;
                else
                {
                    // Undoes ToScreen after taking off the grab offset, then rounds to whole
                    // units: s = (12.4, -7.6) gives the position (12, 8).
                    var s = p - _grab - Centre;
                    _dragged.gameObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(MathF.Round(s.X), MathF.Round(-s.Y));
                    dirty = true;
                }
                break;
            case PointerAction.Up:
                // Releasing over empty space or over the starting entry changes nothing.
                if (linking && _dragged != null && EntryAt(p) is { } target && target != _dragged)
                {
                    ToggleLink(_dragged.roomObjectData, target.roomObjectData.index);
                    dirty = true;
                }
                _dragged = null;
                _linkEnd = null;
                break;
        }
    }

    /// <summary>
    /// Remove answers whether the number was there, so one call both tests and unlinks: with 2 and
    /// 3 stored, toggling 3 leaves 2, and toggling it again puts 3 back. The link runs one way; the
    /// target's record is untouched.
    /// </summary>
    public static void ToggleLink(RoomObjectData from, int to)
    {
        if (!from.nextMaps.Remove(to)) from.nextMaps.Add(to);
    }

    /// <summary>Shows the entry's record again after a field changed.</summary>
    public void Refresh(RoomObjectData record)
    {
        var entry = room.storyRoomObjects.FirstOrDefault(e => e.roomObjectData == record);
        if (entry == null) return;
        // A drag moves only the UIRect, so the record may hold an older position; it is brought up
        // to date before SetUp reads the record again.
        var at = entry.gameObject.GetComponent<UIRect>()!.anchoredPosition;
        record.posX = at.X;
        record.posY = at.Y;
        entry.SetUp(record, false, false, false, _ => { });
    }

    public void Draw(IGraphics g)
    {
        // Links name indexes, not entries. A number no entry has draws nothing, and if several
        // share it the arrow goes to the first in the list.
        var all = Entries.ToList();
        foreach (var from in all)
        foreach (var next in from.roomObjectData.nextMaps)
            if (all.FirstOrDefault(e => e.roomObjectData.index == next) is { } to)
                Arrow(g, ToScreen(Local(from)), ToScreen(Local(to)), Palette.Gold);
        if (_dragged != null && _linkEnd is { } end) Arrow(g, ToScreen(Local(_dragged)), end, Color.White);
        if (selected != null && all.FirstOrDefault(e => e.roomObjectData == selected) is { } sel)
        {
            var c = ToScreen(Local(sel));
            g.DrawLine(c + new Vector2(-56, 58), c + new Vector2(56, 58), 4f, Palette.Gold);
        }
        if (message != null) g.DrawText(message, new Vector2(16, 1000), 16, false, Palette.InkOnDark);
    }

    private static void Arrow(IGraphics g, Vector2 a, Vector2 b, Color color)
    {
        var d = b - a;
        // Both ends are trimmed by 52, so centres closer than 104 would turn the arrow round. This
        // also keeps a zero length, as from an entry linked to itself, away from Normalize.
        if (d.Length() < EntrySize) return;
        var dir = Vector2.Normalize(d);
        var start = a + dir * (EntrySize / 2);
        var tip = b - dir * (EntrySize / 2);
        g.DrawLine(start, tip, 4f, color);
        // Perpendicular to the arrow, for the two barbs. From (0, 0) to (200, 0) the line runs
        // from x 52 to 148, and the barbs end at (132, 9) and (132, -9).
        var side = new Vector2(-dir.Y, dir.X);
        g.DrawLine(tip, tip - dir * 16 + side * 9, 4f, color);
        g.DrawLine(tip, tip - dir * 16 - side * 9, 4f, color);
    }
}

/// <summary>The chosen entry's fields, the tools and saving, from the game's kit.</summary>
public sealed class RoomEditorPanel : Component
{
    public RoomEditorView view = null!;
    public Text? summary, mapLabel, episodeLabel;
    public Button? linkButton;

    public static RoomEditorPanel Build(RoomEditorView view, Transform t)
    {
        var p = t.gameObject.AddComponent<RoomEditorPanel>();
        p.view = view;
        // A button that edits the record selected at the time of the click, then marks the layout
        // dirty and shows the entry again. With nothing selected it does nothing.
        Button B(string name, string label, float x, float y, float w, Action<RoomObjectData> change)
        {
            var b = GameUI.TextButton(name, t, GameUI.ButtonStyle.Secondary, label, new Vector2(w, 44));
            // Callers give y as a distance down from the top, hence the minus.
            b.rect.At(GameUI.TopLeft, new Vector2(x, -y), new Vector2(w, 44));
            if (b.GetComponentInChildren<Text>() is { } text) text.fontSize = Palette.CaptionSize;
            b.onClick.AddListener(() =>
            {
                if (view.selected == null) return;
                change(view.selected);
                view.dirty = true;
                view.Refresh(view.selected);
            });
            return b;
        }
        string S(string key) => UiLocalization.GetString(key);
        p.summary = GameUI.Label("Entry", t, "", Palette.CaptionSize, Palette.InkOnDark, bold: true, alignment: TextAnchor.MiddleLeft);
        p.summary.rect.At(GameUI.TopLeft, new Vector2(16, -8), new Vector2(544, 44));
        p.summary.wrap = false;
        // Cycles through the values 0, 1 and 2: from 2, (2 + 1) % 3 returns to 0.
        B("Kind", S("ui_editor_room_kind"), 16, 56, 100, r => r.objectType = (RoomObjectData.ObjectType)(((int)r.objectType + 1) % 3));
        B("Piece", S("ui_editor_room_piece"), 122, 56, 100, r => r.hasPuzzlePiece = !r.hasPuzzlePiece);
        B("Extra", S("ui_editor_room_extra"), 228, 56, 100, r => r.isExMap = !r.isExMap);
        B("Entry", S("ui_editor_room_entry"), 334, 56, 110, r => r.isEntry = !r.isEntry);
        B("Exit", S("ui_editor_room_exit"), 450, 56, 110, r => r.isExit = !r.isExit);
        // Stops at 0. Links in other entries store the number itself and are not renumbered along
        // with it.
        B("Index -", "#-", 16, 106, 60, r => r.index = Math.Max(0, r.index - 1));
        B("Index +", "#+", 80, 106, 60, r => r.index++);
        // Here the lowest value is -1, not 0 as for the index.
        B("In -", S("ui_editor_room_in") + "-", 150, 106, 96, r => r.inCartoon = Math.Max(-1, r.inCartoon - 1));
        B("In +", S("ui_editor_room_in") + "+", 250, 106, 96, r => r.inCartoon++);
        B("Out -", S("ui_editor_room_out") + "-", 356, 106, 100, r => r.outCartoon = Math.Max(-1, r.outCartoon - 1));
        B("Out +", S("ui_editor_room_out") + "+", 460, 106, 100, r => r.outCartoon++);
        Text L(string name, float x, float y, float w)
        {
            var l = GameUI.Label(name, t, "", Palette.CaptionSize, Palette.InkOnDark, bold: true, alignment: TextAnchor.MiddleLeft);
            l.rect.At(GameUI.TopLeft, new Vector2(x, -y), new Vector2(w, 44));
            l.wrap = false;
            return l;
        }
        // Unlike B, this runs its action without a selection and leaves dirty alone, so the
        // actions do their own checks.
        Button Plain(string name, string label, GameUI.ButtonStyle style, float x, float y, float w, Action click)
        {
            var b = GameUI.TextButton(name, t, style, label, new Vector2(w, 44));
            b.rect.At(GameUI.TopLeft, new Vector2(x, -y), new Vector2(w, 44));
            if (b.GetComponentInChildren<Text>() is { } text) text.fontSize = Palette.CaptionSize;
            b.onClick.AddListener(click);
            return b;
        }
        Plain("Map key", S("ui_editor_room_map"), GameUI.ButtonStyle.Secondary, 16, 900, 90, () => view.StartTyping(RoomEditorView.Field.MapKey));
        p.mapLabel = L("Map key value", 112, 900, 170);
        Plain("Episode", S("ui_editor_room_episode"), GameUI.ButtonStyle.Secondary, 290, 900, 110, () => view.StartTyping(RoomEditorView.Field.Episode));
        p.episodeLabel = L("Episode value", 406, 900, 154);
        p.linkButton = Plain("Link", S("ui_editor_room_link"), GameUI.ButtonStyle.Secondary, 16, 956, 140, () => view.linking = !view.linking);
        Plain("Open stage", S("ui_editor_room_open"), GameUI.ButtonStyle.Secondary, 162, 956, 150, p.OpenStage);
        Plain("Load", S("ui_editor_load"), GameUI.ButtonStyle.Secondary, 318, 956, 110, view.Load);
        Plain("Save", S("ui_editor_save"), GameUI.ButtonStyle.Primary, 434, 956, 126, view.Save);
        // Save returns nothing, so success is read from dirty: still raised means not written, and
        // the pending action is then not run.
        view.unsaved = UnsavedChanges.Build(t, () => view.dirty, () =>
        {
            view.Save();
            return !view.dirty;
        });
        return p;
    }

    /// <summary>The chosen entry's stage file in the stage editor (a new stage when the file is missing).</summary>
    private void OpenStage()
    {
        if (view.selected?.mapKey is not { Length: > 0 } key || RoomEditorScene.folder == null) return;
        // The key names a file in the room's folder; anything that climbs out of it is refused.
        var file = Path.GetFullPath(Path.Combine(RoomEditorScene.folder, key + ".json"));
        // Keys read from a layout do not pass through Commit, so the shape is tested here too.
        if (!RoomEditorView.IsValidMapKey(key) || Path.GetDirectoryName(file) != RoomEditorScene.folder) return;
        // Saved on the way; asked only when that save failed and the changes would go.
        if (view.dirty) view.Save();
        // After a successful save dirty is down and this runs at once.
        view.Guard(() =>
        {
            // Registered first, because LoadScene is given only the scene's name, not the file.
            EditorScene.Register(file, fromRoom: true);
            SceneManager.LoadScene(EditorScene.NAME);
        });
    }

    /// <summary>
    /// The labels are rebuilt from the view each frame, so code that changes a record need not
    /// notify the panel.
    /// </summary>
    protected override void OnUpdate()
    {
        if (linkButton != null) linkButton.interactable = true;
        var r = view.selected;
        // Indexes are stored from 0 but shown from 1, for the entry and its links alike: links 1
        // and 2 read "2,3".
        summary!.text = r == null
            ? UiLocalization.GetString("ui_editor_room_choose")
            : UiLocalization.Format("ui_editor_room_summary", r.index + 1, r.mapKey ?? "", r.objectType, r.hasPuzzlePiece ? "P" : "-", r.isExMap ? "X" : "-",
                r.isEntry ? "E" : "-", r.isExit ? "G" : "-", r.inCartoon, r.outCartoon, string.Join(",", r.nextMaps.Select(n => n + 1)));
        // The field being typed into shows its pending text with a trailing underscore as cursor;
        // otherwise the stored value appears.
        string Shown(RoomEditorView.Field f, string value) => view.typing == f ? view.typed + "_" : value;
        mapLabel!.text = r == null ? "" : Shown(RoomEditorView.Field.MapKey, r.mapKey ?? "");
        episodeLabel!.text = r == null ? "" : Shown(RoomEditorView.Field.Episode, r.unlockEpisodeKey);
        if (linkButton?.GetComponentInChildren<Text>() is { } t)
            t.text = UiLocalization.GetString(view.linking ? "ui_editor_room_linking" : "ui_editor_room_link");
    }
}
