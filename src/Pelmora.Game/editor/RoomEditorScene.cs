using System.Globalization;
using System.Numerics;
using Ferrowind;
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
        folder = null;
        error = null;
        var parts = room.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var path = parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var c)
                   && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var l)
            ? Path.Combine(Resources.ContentRoot, "StoryLevel", $"C{c}", $"L{l}")
            : room;
        var full = Path.GetFullPath(path);
        // Typed by the author: only a folder that holds a layout file is edited.
        if (!Directory.Exists(full) || !File.Exists(Path.Combine(full, LAYOUT_NAME))) error = UiLocalization.Format("ui_editor_no_room", full);
        else folder = full;
        SceneManager.Register(NAME, _ => Build());
    }

    public static RoomEditorView Build()
    {
        PlayScene.EnsureManagers(withSaves: false);
        var canvas = UIFactory.CreateCanvas("Room editor", CanvasOrder.Screens);
        var back = GameUI.Shape("Backdrop", canvas.transform, Palette.NightTeal);
        back.rect.Stretch();
        var picture = UIFactory.CreateImage("Room", canvas.transform, Resources.LoadImage(MenuArt.RoomView(0)));
        picture.rect.Place(GameUI.Center, RoomEditorView.ROOM_OFFSET, new Vector2(StoryPages.ROOM_WIDTH, StoryPages.ROOM_HEIGHT));
        picture.raycastTarget = false;
        var view = picture.gameObject.AddComponent<StoryRoomForEdit>();
        var maker = picture.gameObject.AddComponent<RoomMaker>();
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
    public static readonly Vector2 ROOM_OFFSET = new(0, 20);
    private const float EntrySize = 104f;

    public RoomMaker maker = null!;
    public StoryRoomForEdit room = null!;
    public bool linking;
    public RoomObjectData? selected;
    public string? message;

    private RoomObject? _dragged;
    private Vector2 _grab;
    private Vector2? _linkEnd;

    public string? LayoutPath => RoomEditorScene.folder == null ? null : Path.Combine(RoomEditorScene.folder, RoomEditorScene.LAYOUT_NAME);

    public int screenLayer => 60;
    public long creationOrder => 0;
    public bool visible => true;

    /// <summary>Where the room's centre is on screen (entry positions are relative to it, y up).</summary>
    public static Vector2 Centre => new(Renderer.ReferenceWidth / 2 + ROOM_OFFSET.X, Renderer.ReferenceHeight / 2 - ROOM_OFFSET.Y);

    public static Vector2 ToScreen(Vector2 local) => Centre + new Vector2(local.X, -local.Y);

    public IEnumerable<RoomObject> Entries => room.storyRoomObjects.Where(e => !e.IsDestroyed).Select(e => e.gameObject.GetComponent<RoomObject>()!);

    public RoomObject? EntryAt(Vector2 p) =>
        Entries.LastOrDefault(e => Vector2.Distance(ToScreen(Local(e)), p) <= EntrySize / 2);

    private static Vector2 Local(RoomObject e) => e.gameObject.GetComponent<UIRect>()!.anchoredPosition;

    protected override void OnUpdate()
    {
        foreach (var k in Input.keysPressed)
            if (k.ctrl && k.key == "S") Save();
        foreach (var e in Input.pointerEvents) Pointer(e.action, e.position);
    }

    public void Save()
    {
        if (LayoutPath == null) return;
        message = maker.Save(LayoutPath) ? UiLocalization.Format("ui_editor_saved", LayoutPath) : UiLocalization.GetString("ui_editor_save_failed");
    }

    public void Pointer(PointerAction action, Vector2 p)
    {
        switch (action)
        {
            case PointerAction.Down:
                _dragged = EntryAt(p);
                if (_dragged == null) return;
                selected = _dragged.roomObjectData;
                _grab = p - ToScreen(Local(_dragged));
                break;
            case PointerAction.Move when _dragged != null:
                if (linking) _linkEnd = p;
                else
                {
                    var s = p - _grab - Centre;
                    _dragged.gameObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(MathF.Round(s.X), MathF.Round(-s.Y));
                }
                break;
            case PointerAction.Up:
                if (linking && _dragged != null && EntryAt(p) is { } target && target != _dragged) ToggleLink(_dragged.roomObjectData, target.roomObjectData.index);
                _dragged = null;
                _linkEnd = null;
                break;
        }
    }

    public static void ToggleLink(RoomObjectData from, int to)
    {
        if (!from.nextMaps.Remove(to)) from.nextMaps.Add(to);
    }

    /// <summary>Shows the entry's record again after a field changed.</summary>
    public void Refresh(RoomObjectData record)
    {
        var entry = room.storyRoomObjects.FirstOrDefault(e => e.roomObjectData == record);
        if (entry == null) return;
        var at = entry.gameObject.GetComponent<UIRect>()!.anchoredPosition;
        record.posX = at.X;
        record.posY = at.Y;
        entry.SetUp(record, false, false, false, _ => { });
    }

    public void Draw(IGraphics g)
    {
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
        if (d.Length() < EntrySize) return;
        var dir = Vector2.Normalize(d);
        var start = a + dir * (EntrySize / 2);
        var tip = b - dir * (EntrySize / 2);
        g.DrawLine(start, tip, 4f, color);
        var side = new Vector2(-dir.Y, dir.X);
        g.DrawLine(tip, tip - dir * 16 + side * 9, 4f, color);
        g.DrawLine(tip, tip - dir * 16 - side * 9, 4f, color);
    }
}

/// <summary>The chosen entry's fields, the tools and saving, from the game's kit.</summary>
public sealed class RoomEditorPanel : Component
{
    public RoomEditorView view = null!;
    public Text? summary;
    public Button? linkButton;

    public static RoomEditorPanel Build(RoomEditorView view, Transform t)
    {
        var p = t.gameObject.AddComponent<RoomEditorPanel>();
        p.view = view;
        Button B(string name, string label, float x, float y, float w, Action<RoomObjectData> change)
        {
            var b = GameUI.TextButton(name, t, GameUI.ButtonStyle.Secondary, label, new Vector2(w, 44));
            b.rect.At(GameUI.TopLeft, new Vector2(x, -y), new Vector2(w, 44));
            if (b.GetComponentInChildren<Text>() is { } text) text.fontSize = Palette.CaptionSize;
            b.onClick.AddListener(() =>
            {
                if (view.selected == null) return;
                change(view.selected);
                view.Refresh(view.selected);
            });
            return b;
        }
        string S(string key) => UiLocalization.GetString(key);
        p.summary = GameUI.Label("Entry", t, "", Palette.CaptionSize, Palette.InkOnDark, bold: true, alignment: TextAnchor.MiddleLeft);
        p.summary.rect.At(GameUI.TopLeft, new Vector2(16, -8), new Vector2(544, 44));
        p.summary.wrap = false;
        B("Kind", S("ui_editor_room_kind"), 16, 56, 100, r => r.objectType = (RoomObjectData.ObjectType)(((int)r.objectType + 1) % 3));
        B("Piece", S("ui_editor_room_piece"), 122, 56, 100, r => r.hasPuzzlePiece = !r.hasPuzzlePiece);
        B("Extra", S("ui_editor_room_extra"), 228, 56, 100, r => r.isExMap = !r.isExMap);
        B("Entry", S("ui_editor_room_entry"), 334, 56, 110, r => r.isEntry = !r.isEntry);
        B("Exit", S("ui_editor_room_exit"), 450, 56, 110, r => r.isExit = !r.isExit);
        B("Index -", "#-", 16, 106, 60, r => r.index = Math.Max(0, r.index - 1));
        B("Index +", "#+", 80, 106, 60, r => r.index++);
        B("In -", S("ui_editor_room_in") + "-", 150, 106, 96, r => r.inCartoon = Math.Max(-1, r.inCartoon - 1));
        B("In +", S("ui_editor_room_in") + "+", 250, 106, 96, r => r.inCartoon++);
        B("Out -", S("ui_editor_room_out") + "-", 356, 106, 100, r => r.outCartoon = Math.Max(-1, r.outCartoon - 1));
        B("Out +", S("ui_editor_room_out") + "+", 460, 106, 100, r => r.outCartoon++);
        p.linkButton = GameUI.TextButton("Link", t, GameUI.ButtonStyle.Secondary, S("ui_editor_room_link"), new Vector2(160, 44));
        p.linkButton.rect.At(GameUI.TopLeft, new Vector2(16, -956), new Vector2(160, 44));
        p.linkButton.onClick.AddListener(() => view.linking = !view.linking);
        var open = GameUI.TextButton("Open stage", t, GameUI.ButtonStyle.Secondary, S("ui_editor_room_open"), new Vector2(180, 44));
        open.rect.At(GameUI.TopLeft, new Vector2(186, -956), new Vector2(180, 44));
        open.onClick.AddListener(p.OpenStage);
        var save = GameUI.TextButton("Save", t, GameUI.ButtonStyle.Primary, S("ui_editor_save"), new Vector2(180, 44));
        save.rect.At(GameUI.TopLeft, new Vector2(380, -956), new Vector2(180, 44));
        save.onClick.AddListener(view.Save);
        return p;
    }

    /// <summary>The chosen entry's stage file in the stage editor (a new stage when the file is missing).</summary>
    private void OpenStage()
    {
        if (view.selected?.mapKey is not { Length: > 0 } key || RoomEditorScene.folder == null) return;
        // The key names a file in the room's folder; anything that climbs out of it is refused.
        var file = Path.GetFullPath(Path.Combine(RoomEditorScene.folder, key + ".json"));
        if (Path.GetDirectoryName(file) != RoomEditorScene.folder) return;
        view.Save();
        EditorScene.Register(file);
        SceneManager.LoadScene(EditorScene.NAME);
    }

    protected override void OnUpdate()
    {
        if (linkButton != null) linkButton.interactable = true;
        var r = view.selected;
        summary!.text = r == null
            ? UiLocalization.GetString("ui_editor_room_choose")
            : UiLocalization.Format("ui_editor_room_summary", r.index + 1, r.mapKey ?? "", r.objectType, r.hasPuzzlePiece ? "P" : "-", r.isExMap ? "X" : "-",
                r.isEntry ? "E" : "-", r.isExit ? "G" : "-", r.inCartoon, r.outCartoon, string.Join(",", r.nextMaps.Select(n => n + 1)));
        if (linkButton?.GetComponentInChildren<Text>() is { } t)
            t.text = UiLocalization.GetString(view.linking ? "ui_editor_room_linking" : "ui_editor_room_link");
    }
}
