/*
 * Lets the user paint a stage with pointer and keys, and shows the result. On each update, input
 * becomes calls on the MapEditor, which owns the record, the layers and the history; the view
 * keeps only the tool, brush and gesture state. Draw reads the model afresh, so a change needs no
 * copying to reach the screen. Drawing and hit testing share CellRect, CellAt and PaletteRect, so
 * a picture and its clickable area agree. A drag is one undo step because BeginStroke comes before
 * its first cell and EndStroke after its last; every new gesture must keep that pairing.
 */
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Draws the painted layers with the board's own pictures, the palette and the route read-out, and
/// turns the pointer into painting: click and drag paints, the right button (or the eraser) erases,
/// the rectangle tool fills from press to release. Ctrl+Z / Ctrl+Y undo and redo, Ctrl+S saves.
/// </summary>
public sealed class MapEditorView : Component, IScreenDrawable
{
    public enum Tool
    {
        Paint,
        Rectangle,
        Erase,
    }

    /// <summary>
    /// The board is scaled to fit this fixed screen area and centred in it, whatever its size in
    /// cells.
    /// </summary>
    public static readonly Rect BOARD_AREA = new(16, 226, 544, 470);
    public static readonly Rect PALETTE_AREA = new(16, 800, 544, 150);
    private const float PaletteCell = 48f;

    /// <summary>
    /// Must be assigned before the first update or draw, since both use it without a null check.
    /// </summary>
    public MapEditor editor = null!;
    public MapEditor.Layer layer = MapEditor.Layer.Objects;
    public Tool tool = Tool.Paint;
    /// <summary>
    /// A tile type's name, as the layers store it. Null would erase, because Paint takes a null
    /// name as an empty cell.
    /// </summary>
    public string? brush = nameof(TileObject.TileObjectType.WallBasic);
    public string? message;
    /// <summary>Off while a job's bar takes the message line.</summary>
    public bool messageShown = true;
    /// <summary>
    /// While set, keys pressed without Ctrl edit the stage key. Enter, Back or a press on a board
    /// cell clears it.
    /// </summary>
    public bool keyFocused;

    /// <summary>Cells the last check named, marked on the board.</summary>
    public readonly List<(int x, int y)> problemCells = new();

    /// <summary>The solver's best placement (a hint layer) shown over the board until it is applied.</summary>
    public byte[]? solvedHints;

    /// <summary>Asks before unsaved changes are lost; the board takes no input while it asks.</summary>
    public UnsavedChanges? unsaved;

    /// <summary>
    /// Each flag marks a stroke this view has opened: _stroking by a press, _erasing by the right
    /// button. If one were dropped without EndStroke, later single paints would add no undo step.
    /// </summary>
    private bool _stroking, _erasing;
    /// <summary>
    /// _rectStart is the pressed corner of a rectangle, null when none is under way; _hover is null
    /// when the pointer is off the board.
    /// </summary>
    private (int x, int y)? _rectStart, _hover;

    public int screenLayer => 10;
    public long creationOrder => 0;
    public bool visible => true;

    /// <summary>The names the palette offers for the current layer.</summary>
    public IReadOnlyList<string> PaletteNames() => layer switch
    {
        MapEditor.Layer.Ground => BoardTemplates.GroundTypes.Select(t => t.ToString()).ToArray(),
        MapEditor.Layer.Objects => BoardTemplates.ObjectTypes.Select(t => t.ToString()).ToArray(),
        _ => MapEditor.HintBlocks.Select(t => t.ToString()).ToArray(),
    };

    public void SelectLayer(MapEditor.Layer l)
    {
        // Set before PaletteNames is called, because that method reads the current layer.
        layer = l;
        var names = PaletteNames();
        // A brush the new layer also offers is kept. Going from objects to hints, WallCrack stays,
        // while WallBasic is not a hint block and becomes WallCreate, the first name.
        if (brush == null || !names.Contains(brush)) brush = names[0];
    }

    // --- geometry ----------------------------------------------------------------------------

    public float CellSize => MathF.Floor(MathF.Min(BOARD_AREA.width / editor.stageData.width, BOARD_AREA.height / editor.stageData.height));

    /// <summary>
    /// A 6 by 8 board has cells of min(544/6, 470/8) = 58.75, floored to 58. It covers 348 by 464,
    /// so its top left corner is at (16 + 98, 226 + 3) = (114, 229).
    /// </summary>
    public Vector2 BoardOrigin
    {
        get
        {
            var c = CellSize;
            return new Vector2(BOARD_AREA.x + (BOARD_AREA.width - c * editor.stageData.width) / 2f,
                               BOARD_AREA.y + (BOARD_AREA.height - c * editor.stageData.height) / 2f);
        }
    }

    /// <summary>The screen rectangle of a cell; row 0 is at the bottom, as on the board.</summary>
    public Rect CellRect(int x, int y)
    {
        var c = CellSize;
        var o = BoardOrigin;
        // Screen y grows downwards and rows grow upwards, hence the flip: on that 6 by 8 board row
        // 7 starts at y 229 and row 0 at 229 + 7 * 58 = 635.
        return new Rect(o.X + x * c, o.Y + (editor.stageData.height - 1 - y) * c, c, c);
    }

    /// <summary>
    /// The inverse of CellRect, null off the board. With the origin at (114, 229) and cells of 58,
    /// point (200, 640) gives x 1 and screen row 7, which is board row 0.
    /// </summary>
    public (int x, int y)? CellAt(Vector2 p)
    {
        var c = CellSize;
        var o = BoardOrigin;
        var x = (int)MathF.Floor((p.X - o.X) / c);
        var row = (int)MathF.Floor((p.Y - o.Y) / c);
        var y = editor.stageData.height - 1 - row;
        return p.X >= o.X && p.Y >= o.Y && editor.Inside(x, y) ? (x, y) : null;
    }

    public Rect PaletteRect(int i)
    {
        // 544 / 52 gives 10 tiles a row, so tile 12 sits in column 2 of the second row, at (120,
        // 852).
        var perRow = (int)(PALETTE_AREA.width / (PaletteCell + 4));
        return new Rect(PALETTE_AREA.x + i % perRow * (PaletteCell + 4), PALETTE_AREA.y + i / perRow * (PaletteCell + 4), PaletteCell, PaletteCell);
    }

    // --- input -------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        // The question's buttons lie over the board: a click on them must not paint.
        if (unsaved is { busy: true }) return;
        HandleKeys();
        if (Input.backPressed) Back();
        // Events are handled one by one in order, so a press and release within the same update
        // both count.
        foreach (var e in Input.pointerEvents) Pointer(e.action, e.position);
        _hover = CellAt(Input.pointerPosition);
        // The right button erases wherever it is held.
        if (Input.GetKey("MouseRight") && _hover is { } cell)
        {
            // Only the first update of a hold opens the stroke, so the whole drag is undone at
            // once.
            if (!_erasing) editor.BeginStroke();
            _erasing = true;
            editor.Erase(layer, cell.x, cell.y);
        }
        else if (_erasing)
        {
            // Reached on release and also when the pointer leaves the board with the button held;
            // coming back then starts a second undo step.
            _erasing = false;
            editor.EndStroke();
        }
    }

    /// <summary>Esc: ends typing the key, else leaves (to the room the stage was opened from, else the editor ends), asking first.</summary>
    public void Back()
    {
        if (keyFocused)
        {
            keyFocused = false;
            return;
        }
        var leave = EditorScene.current.backToRoom ? () => SceneManager.LoadScene(RoomEditorScene.NAME) : (Action)Application.Quit;
        if (unsaved != null) unsaved.Guard(leave);
        else leave();
    }

    private void HandleKeys()
    {
        foreach (var k in Input.keysPressed)
        {
            // Ctrl combinations pass through even while typing, so Ctrl+S still saves.
            if (keyFocused && !k.ctrl)
            {
                TypeKey(k.key);
                continue;
            }
            if (!k.ctrl) continue;
            switch (k.key)
            {
                case "Z": editor.Undo(); break;
                case "Y": editor.Redo(); break;
                case "S": Save(); break;
            }
        }
    }

    /// <summary>
    /// Each accepted character goes through SetKey, which records history, so typing "a1" makes two
    /// undo steps. Letters are lowered, and unmatched keys, or Backspace on an empty key, change
    /// nothing.
    /// </summary>
    private void TypeKey(string key)
    {
        var text = editor.stageData.key ?? "";
        if (key is "Enter" or "KpEnter") keyFocused = false;
        else if (key == "Backspace" && text.Length > 0) editor.SetKey(text[..^1]);
        else if (key.Length == 1 && char.IsLetter(key[0])) editor.SetKey(text + char.ToLowerInvariant(key[0]));
        else if (Digit(key) is { } d) editor.SetKey(text + d);
        else if (key == "Minus") editor.SetKey(text + "-");
    }

    internal static char? Digit(string key)
    {
        // The position in the list is the digit: "Seven" is found at 7 and gives '7'; an unknown
        // name gives -1 and so null.
        var names = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var i = Array.IndexOf(names, key);
        return i < 0 ? null : (char)('0' + i);
    }

    public void Save()
    {
        // Without a path nothing is written, and the user is only told so.
        if (editor.path == null)
        {
            message = UiLocalization.GetString("ui_editor_no_path");
            return;
        }
        message = editor.SaveFile(editor.path) ? UiLocalization.Format("ui_editor_saved", editor.path) : UiLocalization.GetString("ui_editor_save_failed");
    }

    public void Pointer(PointerAction action, Vector2 p)
    {
        if (action == PointerAction.Down)
        {
            // The palette is tested first, and a hit returns, so choosing a tile starts no stroke.
            for (var i = 0; i < PaletteNames().Count; i++)
                if (PaletteRect(i).Contains(p))
                {
                    brush = PaletteNames()[i];
                    // Picking a tile ends erasing, but the rectangle tool stays selected.
                    if (tool == Tool.Erase) tool = Tool.Paint;
                    return;
                }
            if (CellAt(p) is not { } cell) return;
            keyFocused = false;
            if (tool == Tool.Rectangle)
            {
                // Nothing is painted yet; the fill waits for the release, so the preview can
                // follow the pointer.
                _rectStart = cell;
                return;
            }
            // Opened before the first cell is painted, so that Paint adds no undo step of its own
            // for any cell.
            editor.BeginStroke();
            _stroking = true;
            PaintAt(cell);
            return;
        }
        if (action == PointerAction.Move && _stroking && CellAt(p) is { } moved) PaintAt(moved);
        if (action != PointerAction.Up) return;
        // FillRect accepts the corners in either order. A release off the board paints nothing,
        // and the rectangle is dropped below.
        if (_rectStart is { } start && CellAt(p) is { } end) editor.FillRect(layer, start.x, start.y, end.x, end.y, brush);
        _rectStart = null;
        // Closes only a stroke opened by a press, so a release after a palette click does not cut
        // short a right-button erase.
        if (_stroking) editor.EndStroke();
        _stroking = false;
    }

    private void PaintAt((int x, int y) cell) => editor.Paint(layer, cell.x, cell.y, tool == Tool.Erase ? null : brush);

    // --- drawing -----------------------------------------------------------------------------

    /// <summary>The board picture standing for a tile name.</summary>
    public static string ArtOf(string name) => name switch
    {
        nameof(Ground.GroundType.GroundBasic) => "Ground/ground-basic",
        nameof(Ground.GroundType.ObjectBuildableGround) => "Ground/ground-object",
        "WallBasic" => "Objects/wall-basic",
        "WallCreate" => "Objects/wall-player-basic",
        "WallCrack" => "Objects/wall-crack",
        "WallAUpDown" => "Objects/wall-updown-up",
        "WallBUpDown" => "Objects/wall-updown-down",
        "ThunderWall" => "Objects/thunder-wall",
        "Water" => "Objects/water",
        "Electricity" => "Objects/electricity-1",
        "Fire" => "Objects/fire-1",
        "Hole" => "Objects/hole",
        "Oil" => "Objects/oil",
        "RedPotion" => "Objects/potion-red",
        "GreenPotion" => "Objects/potion-green",
        "BluePotion" => "Objects/potion-blue",
        "Armor" => "Objects/armor",
        "Teleport" => "Objects/teleport-1",
        "Foothold" => "Objects/foothold-ready",
        "Exit" => "Objects/exit-open",
        "SecurityDoor" => "Objects/security-door-closed",
        "Entrance" => "Objects/entrance",
        "Crack" => "Objects/crack",
        "Meat" => "Objects/meat",
        "FootholdMeat" => "Objects/foothold-meat",
        "FishingRodMeat" => "Objects/fishing-rod-meat-baited",
        _ => "Objects/wall-basic",
    };

    private static void DrawArt(IGraphics g, string name, Rect dest, float alpha = 1f)
    {
        var art = BoardTemplates.Art(ArtOf(name));
        // Standing pictures are taller than a cell: fit the whole picture, bottom on the cell's bottom.
        var scale = MathF.Min(dest.width / art.Width, dest.height / art.Height);
        // For example, a 100 by 150 picture in a 60 by 60 cell gets scale 0.4 and is drawn 40 by
        // 60, with 10 free on each side.
        var w = art.Width * scale;
        var h = art.Height * scale;
        g.DrawImage(art, new Rect(0, 0, 1, 1), new Rect(dest.x + (dest.width - w) / 2, dest.y + dest.height - h, w, h), Color.White.WithAlpha(alpha));
    }

    private static void Outline(IGraphics g, Rect r, float width, Color color)
    {
        var (a, b, c, d) = (new Vector2(r.x, r.y), new Vector2(r.x + r.width, r.y), new Vector2(r.x + r.width, r.y + r.height), new Vector2(r.x, r.y + r.height));
        g.DrawLine(a, b, width, color);
        g.DrawLine(b, c, width, color);
        g.DrawLine(c, d, width, color);
        g.DrawLine(d, a, width, color);
    }

    /// <summary>
    /// Later drawing covers earlier: the route lies over the ground but under objects and hints,
    /// and the problem marks, solver's blocks and selection come on top.
    /// </summary>
    public void Draw(IGraphics g)
    {
        g.FillRect(new Rect(0, 0, Renderer.ReferenceWidth, Renderer.ReferenceHeight), Palette.NightTeal);
        var tc = editor.tilemapController;
        var s = editor.stageData;
        g.FillRect(new Rect(BoardOrigin.X - 2, BoardOrigin.Y - 2, CellSize * s.width + 4, CellSize * s.height + 4), Palette.NightTealLight);
        for (var y = 0; y < s.height; y++)
        for (var x = 0; x < s.width; x++)
        {
            var r = CellRect(x, y);
            // A cell without ground, or with the ground layer hidden, gets a dark inset square so
            // the grid stays readable.
            if (tc.groundTilemap.rendererEnabled && tc.groundTilemap.GetTile(x, y) is { } gname) DrawArt(g, gname, r);
            else g.FillRect(new Rect(r.x + 1, r.y + 1, r.width - 2, r.height - 2), Color.Black.WithAlpha(0.25f));
        }
        // Worked out again on every draw from a fresh snapshot, so it follows each edit at the
        // cost of a search over the board.
        var route = editor.EstimateRoute(withHints: true);
        if (route != null)
            for (var i = 1; i < route.cells.Count; i++)
            {
                var a = CellRect(route.cells[i - 1].x, route.cells[i - 1].y);
                var b = CellRect(route.cells[i].x, route.cells[i].y);
                g.DrawLine(new Vector2(a.x + a.width / 2, a.y + a.height / 2), new Vector2(b.x + b.width / 2, b.y + b.height / 2), 4f,
                    (route.Clears ? Palette.Success : Palette.Danger).WithAlpha(0.8f));
            }
        for (var y = s.height - 1; y >= 0; y--)
        for (var x = 0; x < s.width; x++)
        {
            var r = CellRect(x, y);
            // Objects are dimmed while another layer is edited, as hints are below, so the active
            // layer stands out.
            if (tc.objectTilemap.rendererEnabled && tc.objectTilemap.GetTile(x, y) is { } oname) DrawArt(g, oname, r, layer == MapEditor.Layer.Objects ? 1f : 0.7f);
            if (tc.hintTilemap.rendererEnabled && tc.hintTilemap.GetTile(x, y) is { } hname)
            {
                // Drawn at 60% of the cell and centred, so an object in the same cell can still be
                // seen around it.
                DrawArt(g, hname, new Rect(r.x + r.width * 0.2f, r.y + r.height * 0.2f, r.width * 0.6f, r.height * 0.6f), layer == MapEditor.Layer.Hints ? 0.95f : 0.55f);
                Outline(g, new Rect(r.x + 3, r.y + 3, r.width - 6, r.height - 6), 2f, Palette.Gold);
            }
        }
        foreach (var (px, py) in problemCells)
            if (editor.Inside(px, py)) Outline(g, CellRect(px, py), 4f, Palette.Danger);
        // Cells are stored row by row from the bottom, 0 meaning no block: on a board 6 wide,
        // index 13 is cell (1, 2). The double bound keeps an array of another size within both
        // limits.
        if (solvedHints != null)
            for (var i = 0; i < solvedHints.Length && i < s.width * s.height; i++)
                if (solvedHints[i] != 0)
                {
                    var r = CellRect(i % s.width, i / s.width);
                    DrawArt(g, ((TileObject.TileObjectType)solvedHints[i]).ToString(), new Rect(r.x + 4, r.y + 4, r.width - 8, r.height - 8), 0.8f);
                    Outline(g, new Rect(r.x + 2, r.y + 2, r.width - 4, r.height - 4), 3f, Palette.Success);
                }
        if (_rectStart is { } st && _hover is { } hv)
        {
            // The larger y is the upper row on screen, so a is the top left cell and b the bottom
            // right. From (1, 2) to (4, 5), a is (1, 5) and b is (4, 2).
            var a = CellRect(Math.Min(st.x, hv.x), Math.Max(st.y, hv.y));
            var b = CellRect(Math.Max(st.x, hv.x), Math.Min(st.y, hv.y));
            Outline(g, new Rect(a.x, a.y, b.x + b.width - a.x, b.y + b.height - a.y), 3f, Palette.Gold);
        }
        else if (_hover is { } h) Outline(g, CellRect(h.x, h.y), 2f, Color.White.WithAlpha(0.8f));

        var names = PaletteNames();
        for (var i = 0; i < names.Count; i++)
        {
            var r = PaletteRect(i);
            // With the eraser active no tile is highlighted, since the brush is not what a press
            // would paint.
            g.FillRoundedRect(r, 8, names[i] == brush && tool != Tool.Erase ? Palette.Gold : Palette.Cream.WithAlpha(0.9f));
            DrawArt(g, names[i], new Rect(r.x + 4, r.y + 4, r.width - 8, r.height - 8));
        }
        // The route includes the starting cell, so the steps walked are one fewer than its cells.
        var readout = route == null
            ? UiLocalization.GetString("ui_editor_no_route")
            : UiLocalization.Format("ui_editor_route", route.cells.Count - 1, route.seconds.ToString("0.0"), route.limit.ToString("0.0"),
                UiLocalization.GetString(route.Clears ? "ui_editor_route_clears" : "ui_editor_route_fails"));
        // The comparison with true also covers a missing route, which gets the same gold as one
        // that fails.
        g.DrawText(readout, new Vector2(20, 702), Palette.CaptionSize, true, route?.Clears == true ? Palette.InkOnDark : Palette.Gold);
        if (message != null && messageShown) g.DrawText(message, new Vector2(20, 1000), 16, false, Palette.InkOnDark);
    }
}
