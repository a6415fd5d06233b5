using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The play screen by keyboard: Enter (or Space without the cell cursor) starts the walk and, once the
/// exits have closed, skips the rest of it; R retries
/// during the walk and takes every block back while building, Z / Ctrl+Z undoes and Ctrl+Y (or
/// Ctrl+Shift+Z) redoes a block, Tab and 1–4 choose the block kind, the arrows move a cell cursor and
/// Space places or takes back there, H opens the hints, S cycles the speed, F1 or "?" shows the keys,
/// Esc does what the back button does (the game manager hands it here when no popup takes it).
/// Keys are left alone while a popup is open, but for R on a run's outcome (its retry).
/// </summary>
public sealed class PlayKeys : Component
{
    public PlayScreen? screen;
    public CellCursor? cursor;
    /// <summary>The keys overlay.</summary>
    public SceneObject? keysPanel;

    private static readonly string[] KindKeys = { "One", "Two", "Three", "Four" };
    private static readonly string[] PadKindKeys = { "Kp1", "Kp2", "Kp3", "Kp4" };

    public bool KeysShown => keysPanel != null && keysPanel.activeSelf;

    protected override void OnEnable() => GameMgr.backWithoutPages += OnBack;

    protected override void OnDisable() => GameMgr.backWithoutPages -= OnBack;

    private bool PopupOpen => PopupMgr.HasInstance && PopupMgr.Instance!.GetOpenPopupCount() > 0;

    /// <summary>Esc with no popup to close: the keys overlay first, then the back button.</summary>
    private void OnBack()
    {
        if (KeysShown)
        {
            ShowKeys(false);
            return;
        }
        // Exactly what the on-screen back button does (a stage file's starts the file afresh).
        if (screen?.backButton is { } back && back.isActiveAndEnabled) back.onClick.Invoke();
        else if (screen?.messageBackButton is { } message && message.isActiveAndEnabled) message.onClick.Invoke();
    }

    public void ShowKeys(bool show) => keysPanel?.SetActive(show);

    protected override void OnUpdate()
    {
        var s = screen;
        var c = s?.controller;
        if (s == null || c == null || Input.keysPressed.Count == 0) return;
        // A dialogue or spotlight over the board takes Enter and Space as taps; the board waits under it.
        // A key pressed again right after the last page turn is one turn too many, not a start.
        var covered = KeyTaps.TappedThisFrame || KeyTaps.TappedWithin(0.35f) || KeyTaps.Top() != null;
        foreach (var k in Input.keysPressed)
        {
            if (k.key is "F1" or "?")
            {
                ShowKeys(!KeysShown);
                continue;
            }
            if (PopupOpen || covered)
            {
                // R on a run's outcome is its retry button, as R retries a run on the board.
                if (k.key == "R" && !covered && TopOutcome() is { retryButton: { } retry } && retry.isActiveAndEnabled && retry.IsInteractable())
                    retry.onClick.Invoke();
                continue;
            }
            var building = c.CurrentState == GameController.State.Build;
            var walking = c.CurrentState == GameController.State.Play;
            switch (k.key)
            {
                case "Enter" or "KpEnter" when building && s.startButton is { } start && start.isActiveAndEnabled:
                    s.RequestStart();
                    break;
                case "Space" when building && cursor is { shown: true }:
                    if (cursor.cell is { } cell) s.build?.TapCell(cell);
                    break;
                case "Space" when building && s.startButton is { } start2 && start2.isActiveAndEnabled:
                    s.RequestStart();
                    break;
                case "Enter" or "KpEnter" or "Space" when walking && s.SkipOffered:
                    s.Skip();
                    break;
                case "R" when walking:
                    s.hud?.ResetButtonClick();
                    break;
                case "R" when building:
                    s.hud?.WallResetButtonClick();
                    break;
                case "Z" when building && (!k.ctrl || !k.shift):
                    s.build?.Undo();
                    break;
                case "Z" when building:
                case "Y" when building && k.ctrl:
                    s.build?.Redo();
                    break;
                case "Tab" when building:
                    NextKind(s.build, k.shift ? -1 : 1);
                    break;
                case "H" when building && s.hintButton is { interactable: true } hint && hint.isActiveAndEnabled:
                    // What the button does on this screen (the tutorial's hints are free).
                    hint.onClick.Invoke();
                    break;
                case "S":
                    s.hud?.DoubleSpeedButtonClick();
                    break;
                case "Up" or "Down" or "Left" or "Right" when building:
                    MoveCursor(k.key);
                    break;
                default:
                    var kind = Array.IndexOf(KindKeys, k.key);
                    if (kind < 0) kind = Array.IndexOf(PadKindKeys, k.key);
                    if (kind >= 0 && building && s.build != null && kind < s.build.builders.Count)
                        s.build.BuilderChange(s.build.builders[kind].GetName());
                    break;
            }
        }
    }

    private static OutcomePopup? TopOutcome() =>
        PopupMgr.HasInstance && PopupMgr.Instance!.popupMachine is { } popups && popups.TryGetTopState(out var top) ? top as OutcomePopup : null;

    private static void NextKind(BuildController? build, int step)
    {
        if (build == null || build.builders.Count < 2) return;
        var i = build.SelectedBuilder == null ? -1 : build.builders.IndexOf(build.SelectedBuilder);
        var next = ((i + step) % build.builders.Count + build.builders.Count) % build.builders.Count;
        build.BuilderChange(build.builders[next].GetName());
    }

    /// <summary>The first arrow shows the cursor where it was (the board's middle at first); the next ones move it.</summary>
    private void MoveCursor(string key)
    {
        var stage = screen?.controller?.stageData;
        if (cursor == null || stage == null) return;
        var (x, y) = cursor.cell ?? (stage.width / 2, stage.height / 2);
        if (cursor.shown)
        {
            // Row 0 is the board's bottom row.
            switch (key)
            {
                case "Up": y++; break;
                case "Down": y--; break;
                case "Left": x--; break;
                case "Right": x++; break;
            }
        }
        cursor.cell = (Math.Clamp(x, 0, stage.width - 1), Math.Clamp(y, 0, stage.height - 1));
        cursor.shown = true;
    }

    /// <summary>The keys overlay, hidden, on the HUD.</summary>
    public static SceneObject BuildKeysPanel(Transform root)
    {
        var size = new Vector2(552f, 330f);
        var panel = GameUI.Panel("KeysOverlay", root, size);
        panel.rect.Place(GameUI.Center, new Vector2(0, 60f), size);
        var title = GameUI.Label("Title", panel.transform, "", Palette.HeadingSize, Palette.Ink, bold: true);
        title.wrap = false;
        title.rect.Place(GameUI.TopCenter, new Vector2(0, -24f), new Vector2(500f, 40f));
        title.Localized("ui_keys_title");
        var list = GameUI.Label("List", panel.transform, "", 20f, Palette.Ink, alignment: TextAnchor.UpperLeft);
        list.rect.Place(GameUI.TopCenter, new Vector2(0, -72f), new Vector2(512f, 236f));
        list.Localized("ui_keys_list");
        // A click on the overlay closes it as well.
        var close = panel.gameObject.AddComponent<Button>();
        close.targetGraphic = panel;
        close.hoverLook = false;
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

/// <summary>The keyboard's cell cursor on the board: a gold frame around one cell while building.</summary>
public sealed class CellCursor : Component, IWorldDrawable
{
    public const int SORTING_ORDER = 2600;

    public GameController? controller;
    public (int x, int y)? cell;
    /// <summary>Shown once an arrow key is used; a press of the pointer hides it again.</summary>
    public bool shown;

    private const float FrameWidth = 5f;
    // A dark edge under the gold so the frame reads on light and dark ground alike; made once, as it is drawn every frame.
    private static readonly (Color colour, float width)[] Frames = { (Palette.NightInk, FrameWidth + 4f), (Palette.Gold, FrameWidth) };

    public int sortingOrder => SORTING_ORDER;
    public long creationOrder => 0;
    public bool visible => shown && cell != null && controller?.CurrentState == GameController.State.Build;

    protected override void OnUpdate()
    {
        if (Input.pointerDown) shown = false;
    }

    public void Draw(IGraphics g, Camera camera)
    {
        var board = controller?.tileGenerator;
        if (board == null || cell is not { } c) return;
        var r = board.ScreenRectOf(c, camera);
        foreach (var (colour, width) in Frames)
        {
            g.DrawLine(new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), width, colour);
            g.DrawLine(new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), width, colour);
            g.DrawLine(new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax), width, colour);
            g.DrawLine(new Vector2(r.x, r.yMax), new Vector2(r.x, r.y), width, colour);
        }
    }
}
