/*
 * Lays out the editor's buttons and labels, refreshes them each frame from the stage data, and
 * runs the authoring tool's jobs for the board. Build creates the controls and wires them to the
 * view and its MapEditor; OnUpdate then polls the current job and hands a finished one to Finish.
 * A solve that succeeds stores its placement and starts a grade job on the solved board, so one
 * press can lead to two runs. The stored placement and a text key of the board it was searched on
 * tie Solve, Finish and BoardChanged together: the placement may be applied as long as that key
 * still matches.
 */
using System.Globalization;
using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The editor's controls, from the game's kit: file, fields, layers, tools, history and play.</summary>
public sealed class EditorPanel : Component
{
    public MapEditorView view = null!;
    public Text? fileLabel, keyLabel, timeLabel, sizeLabel, zombieLabel;
    public readonly Dictionary<BuildItem.ItemType, Text> itemLabels = new();
    public readonly Dictionary<MapEditor.Layer, Button> layerButtons = new();
    public readonly Dictionary<MapEditorView.Tool, Button> toolButtons = new();
    public Button? saveButton, loadButton, newButton, undoButton, redoButton, playButton, keyButton, zombieButton;
    /// <summary>
    /// Assigned near the end of Build, after the buttons that use it, so their handlers must read
    /// it through the panel when clicked.
    /// </summary>
    public UnsavedChanges unsaved = null!;
    public Button? checkButton, solveButton;
    /// <summary>
    /// The one job in progress, or null when idle. Check refuses to start while it is set, Solve
    /// cancels it, and Finish clears it before a follow-up job may be stored here.
    /// </summary>
    public AuthoringJob? job;
    /// <summary>The running job's bar in the message line: its track, the filled share and what it says.</summary>
    public SceneObject? progressRow;
    public Image? progressTrack, progressFill;
    public Text? progressLabel;
    /// <summary>
    /// Hint bytes of the last solution found, row by row, waiting to be applied. While this is set
    /// and no job runs, the next press of Solve writes it to the board instead of searching.
    /// </summary>
    private byte[]? _solvedHints;
    /// <summary>The board (all but its hint layer) that the running or shown solution was searched on.</summary>
    private string? _solvedFor;

    private MapEditor editor => view.editor;

    /// <summary>
    /// Positions are given from the top left with y growing downwards; the local helpers negate y
    /// for the layout.
    /// </summary>
    public static EditorPanel Build(MapEditorView view)
    {
        var canvas = UIFactory.CreateCanvas("Editor panel", CanvasOrder.Screens, view.transform);
        var p = canvas.gameObject.AddComponent<EditorPanel>();
        p.view = view;
        var editor = view.editor;
        var t = canvas.transform;
        Button B(string name, string key, float x, float y, float w, Action click, GameUI.ButtonStyle style = GameUI.ButtonStyle.Secondary)
        {
            // A key starting with "ui_" is looked up as a translation; anything else, such as "-"
            // or "+", is shown as it stands.
            var b = GameUI.TextButton(name, t, style, key.StartsWith("ui_", StringComparison.Ordinal) ? UiLocalization.GetString(key) : key, new Vector2(w, 44));
            b.rect.At(GameUI.TopLeft, new Vector2(x, -y), new Vector2(w, 44));
            if (b.GetComponentInChildren<Text>() is { } label) label.fontSize = Palette.CaptionSize;
            b.onClick.AddListener(click);
            return b;
        }
        Text L(string name, float x, float y, float w, TextAnchor align = TextAnchor.MiddleLeft)
        {
            var l = GameUI.Label(name, t, "", Palette.CaptionSize, Palette.InkOnDark, bold: true, alignment: align);
            l.rect.At(GameUI.TopLeft, new Vector2(x, -y), new Vector2(w, 44));
            l.wrap = false;
            return l;
        }
        // file row
        p.fileLabel = L("File", 16, 8, 250);
        p.newButton = B("New", "ui_editor_new", 270, 8, 90, () => p.unsaved.Guard(() => editor.NewStage(6, 8)));
        p.loadButton = B("Load", "ui_editor_load", 366, 8, 90, p.Load);
        p.saveButton = B("Save", "ui_editor_save", 462, 8, 98, view.Save, GameUI.ButtonStyle.Primary);
        // fields
        p.keyButton = B("Key", "ui_editor_key", 16, 60, 80, () => view.keyFocused = !view.keyFocused);
        p.keyLabel = L("Key value", 104, 60, 150);
        // The current limit is read at click time, so repeated presses add up in steps of 0.5. No
        // range is checked here: the raw result goes to SetTimeLimit.
        B("Time -", "-", 262, 60, 44, () => editor.SetTimeLimit(editor.stageData.successTime - 0.5f));
        p.timeLabel = L("Time value", 310, 60, 110, TextAnchor.MiddleCenter);
        B("Time +", "+", 424, 60, 44, () => editor.SetTimeLimit(editor.stageData.successTime + 0.5f));
        p.zombieButton = B("Zombie", "ui_editor_zombie", 476, 60, 84, () =>
            editor.SetZombieType(editor.stageData.zombieType == CharacterModel.ZombieType.BasicZombie ? CharacterModel.ZombieType.FatZombie : CharacterModel.ZombieType.BasicZombie));
        B("Width -", "-", 16, 112, 44, () => editor.Resize(editor.stageData.width - 1, editor.stageData.height));
        B("Width +", "+", 64, 112, 44, () => editor.Resize(editor.stageData.width + 1, editor.stageData.height));
        p.sizeLabel = L("Size value", 112, 112, 120, TextAnchor.MiddleCenter);
        B("Height -", "-", 236, 112, 44, () => editor.Resize(editor.stageData.width, editor.stageData.height - 1));
        B("Height +", "+", 284, 112, 44, () => editor.Resize(editor.stageData.width, editor.stageData.height + 1));
        p.zombieLabel = L("Zombie value", 336, 112, 224);
        var items = Enum.GetValues<BuildItem.ItemType>();
        for (var i = 0; i < items.Length; i++)
        {
            // A local of the loop body, so the handlers below keep their own item; capturing i
            // instead would leave them all with its final value.
            var item = items[i];
            // A group takes 32 + 66 + 32 = 130 units and the step is 136, leaving a gap of 6. The
            // second item thus has its minus at 152, its count at 184 and its plus at 250.
            var x = 16 + i * 136;
            B($"{item} -", "-", x, 164, 32, () => editor.SetBuildCount(item, editor.BuildCount(item) - 1));
            p.itemLabels[item] = L($"{item} value", x + 32, 164, 66, TextAnchor.MiddleCenter);
            B($"{item} +", "+", x + 98, 164, 32, () => editor.SetBuildCount(item, editor.BuildCount(item) + 1));
        }
        // layers and tools
        var layers = new[] { (MapEditor.Layer.Ground, "ui_editor_layer_ground"), (MapEditor.Layer.Objects, "ui_editor_layer_objects"), (MapEditor.Layer.Hints, "ui_editor_layer_hints") };
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i].Item1;
            p.layerButtons[l] = B($"Layer {l}", layers[i].Item2, 16 + i * 92, 740, 88, () => view.SelectLayer(l));
        }
        var tools = new[] { (MapEditorView.Tool.Paint, "ui_editor_tool_paint"), (MapEditorView.Tool.Rectangle, "ui_editor_tool_rect"), (MapEditorView.Tool.Erase, "ui_editor_tool_erase") };
        for (var i = 0; i < tools.Length; i++)
        {
            var tool = tools[i].Item1;
            p.toolButtons[tool] = B($"Tool {tool}", tools[i].Item2, 296 + i * 88, 740, 84, () => view.tool = tool);
        }
        // history and play
        p.undoButton = B("Undo", "ui_editor_undo", 16, 956, 92, () => editor.Undo());
        p.redoButton = B("Redo", "ui_editor_redo", 112, 956, 92, () => editor.Redo());
        p.checkButton = B("Check", "ui_editor_check", 208, 956, 96, p.Check);
        p.solveButton = B("Solve", "ui_editor_solve", 308, 956, 108, p.Solve);
        p.playButton = B("Play", "ui_editor_play", 420, 956, 140, () => EditorScene.Play(editor), GameUI.ButtonStyle.Primary);
        p.BuildProgress(t);
        // The last callback saves and reports whether the board is clean afterwards, so a save
        // that leaves it dirty counts as not saved.
        p.unsaved = view.unsaved = UnsavedChanges.Build(t, () => editor.dirty, () =>
        {
            view.Save();
            return !editor.dirty;
        });
        // Paired with the removal in OnDestroy; without that the editor would go on calling a
        // destroyed panel.
        editor.Changed += p.BoardChanged;
        return p;
    }

    public const float PROGRESS_WIDTH = 320f;
    private const float ProgressHeight = 16f;
    /// <summary>The share of the track the moving piece of a bar without a share covers, and the seconds of one sweep.</summary>
    public const float SWEEP_PIECE = 0.25f;
    private const double SweepSeconds = 1.6;

    /// <summary>Under the buttons, where the messages go: the track, its fill and the label beside it, hidden until a job runs.</summary>
    private void BuildProgress(Transform t)
    {
        var row = UIFactory.CreateRect("Progress", t);
        row.At(GameUI.TopLeft, new Vector2(16, -1002), new Vector2(544, 20));
        progressTrack = GameUI.Shape("Track", row.transform, Palette.CreamShade, ProgressHeight / 2f, Palette.PanelOutline, 2f);
        progressTrack.rect.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(PROGRESS_WIDTH, ProgressHeight));
        progressFill = GameUI.Shape("Fill", progressTrack.transform, Palette.Success, ProgressHeight / 2f);
        progressFill.raycastTarget = false;
        progressLabel = GameUI.Label("Label", row.transform, "", Palette.SmallPrintSize, Palette.InkOnDark, bold: true, alignment: TextAnchor.MiddleLeft);
        // The label takes what the 544 wide row has left after the track and a gap of 10, which is
        // 214.
        progressLabel.rect.At(new Vector2(0f, 0.5f), new Vector2(PROGRESS_WIDTH + 10, 0), new Vector2(544 - PROGRESS_WIDTH - 10, 28));
        progressLabel.wrap = false;
        progressRow = row.gameObject;
        progressRow.SetActive(false);
    }

    /// <summary>
    /// Where the fill lies on the track for the job's reported share: from the left up to the share, or,
    /// while the tool cannot tell, a piece sweeping to and fro with the seconds. Returns (left, width) in track widths.
    /// </summary>
    public static (float left, float width) FillOf(double share, double seconds)
    {
        // A known share fills from the left edge: 0.4 gives (0, 0.4).
        if (!double.IsNaN(share)) return (0f, (float)Math.Clamp(share, 0, 1));
        // The cosine eases the piece at both ends. At 0 s sweep is 0 and left is 0; at 0.8 s sweep
        // is 1 and left is 0.75, so the piece touches the right end; at 1.6 s it is back.
        var sweep = 0.5 - 0.5 * Math.Cos(seconds / SweepSeconds * 2 * Math.PI);
        return ((float)((1 - SWEEP_PIECE) * sweep), SWEEP_PIECE);
    }

    private void ShowProgress(AuthoringJob running)
    {
        var (left, width) = FillOf(running.Share, running.Seconds);
        // A fill never narrower than it is tall, so that its round ends stay round.
        var w = MathF.Max(ProgressHeight, width * PROGRESS_WIDTH);
        // A share of 0.01 would be 3.2 wide and is raised to 16. The left edge is capped at the
        // track width less the fill, so a widened piece cannot stick out on the right.
        progressFill!.rect.Place(new Vector2(0f, 0.5f), new Vector2(MathF.Min(left * PROGRESS_WIDTH, PROGRESS_WIDTH - w), 0f), new Vector2(w, ProgressHeight));
        var what = UiLocalization.GetString(running.command switch
        {
            "verify" => "ui_editor_job_verify",
            "grade" => "ui_editor_job_grade",
            _ => "ui_editor_job_solve",
        });
        var seconds = running.Seconds.ToString("0", CultureInfo.InvariantCulture);
        // Rounded down, so 100 appears only once the tool reports a full share. Without a share
        // there is no percentage to show, just the seconds.
        progressLabel!.text = double.IsNaN(running.Share)
            ? UiLocalization.Format("ui_editor_progress_unknown", what, seconds)
            : UiLocalization.Format("ui_editor_progress", what, Math.Floor(running.Share * 100).ToString("0", CultureInfo.InvariantCulture), seconds);
    }

    private void Load()
    {
        if (editor.path == null || !File.Exists(editor.path))
        {
            view.message = UiLocalization.GetString("ui_editor_nothing_to_load");
            return;
        }
        // Reloading discards the painted board, so it goes through the unsaved changes guard
        // first.
        unsaved.Guard(() => view.message = editor.LoadFile(editor.path!) ? null : UiLocalization.GetString("ui_editor_load_failed"));
    }

    /// <summary>Verifies the painted board in the tool; each problem that names a cell is marked there.</summary>
    public void Check()
    {
        if (job != null) return;
        // Marks of the previous check go first, so that cells since repaired do not stay marked
        // beside the new result.
        view.problemCells.Clear();
        StartJob("verify");
    }

    /// <summary>
    /// Without a stage the painted board is converted; the grade run passes the solved copy
    /// instead.
    /// </summary>
    private void StartJob(string command, StageData? stage = null, params string[] options)
    {
        job = AuthoringJob.Start(command, stage ?? editor.Convert(), options);
        // A null job covers a missing tool, a failed start and a copy that could not be written;
        // all three show the same message.
        view.message = job == null ? UiLocalization.GetString("ui_editor_no_tool") : null;
    }

    /// <summary>Solve, press again to cancel; once a best placement is shown, press to write it to the hint layer.</summary>
    public void Solve()
    {
        // The order of the tests matters: a running job of whatever kind is cancelled before a
        // waiting placement is considered. Cancelling the grade run therefore keeps the placement,
        // and the next press applies it.
        if (job != null)
        {
            job.Cancel();
            // Dropped without waiting, so OnUpdate never hands the cancelled run to Finish; the
            // job removes its own copy of the board.
            job = null;
            view.message = UiLocalization.GetString("ui_editor_solve_cancelled");
            return;
        }
        if (_solvedHints != null)
        {
            // Painting hints does not alter the board key, so a change event raised on the way
            // does not discard the placement being written.
            ApplyHints(_solvedHints);
            _solvedHints = null;
            view.solvedHints = null;
            return;
        }
        // Taken before the search starts, so that Finish can tell whether the board was edited
        // while it ran.
        _solvedFor = BoardKey();
        StartJob("solve", null, "--write-hints", "--max-seconds", "120", "--progress");
    }

    private string BoardKey()
    {
        var board = editor.Current();
        // Hints are left out because they are the solver's result, not its input; painting them
        // must not make a solution stale.
        board.hintTiles = null;
        return StageLoader.ToJson(board);
    }

    /// <summary>A placement found for another board would land on the wrong cells: it goes once the board changes.</summary>
    private void BoardChanged()
    {
        // The null test comes first and spares serialising the board on each change when no
        // placement waits. Edits during the search pass through here unnoticed and are caught by
        // Finish.
        if (_solvedHints == null || BoardKey() == _solvedFor) return;
        _solvedHints = null;
        view.solvedHints = null;
        view.message = UiLocalization.GetString("ui_editor_board_changed");
    }

    /// <summary>The placement becomes the hint layer, as one change.</summary>
    public void ApplyHints(byte[] hints)
    {
        var w = editor.stageData.width;
        editor.BeginStroke();
        // Index i maps to column i % w and row i / w: with a width of 6, index 8 is cell (2, 1).
        // The loop stops at the shorter of the array and the board, and a 0 byte paints null,
        // meaning no tile name.
        for (var i = 0; i < hints.Length && i < w * editor.stageData.height; i++)
            editor.Paint(MapEditor.Layer.Hints, i % w, i / w, hints[i] == 0 ? null : ((TileObject.TileObjectType)hints[i]).ToString());
        editor.EndStroke();
    }

    private void Finish(AuthoringJob done)
    {
        var output = done.Output;
        // The solution comes back in the stage file, not in the output, so it must be read before
        // Forget deletes that file.
        var copy = StageLoader.TryReadFile(done.stageFile, out var answered, out _) ? answered : null;
        done.Forget();
        // Cleared before the switch because the solve case stores a new grade job here; clearing
        // it afterwards would lose that job.
        job = null;
        // A failed grade run ends here with the placement still stored, so it can be applied
        // without a difficulty.
        if (done.Failure is { } failure)
        {
            view.message = UiLocalization.Format("ui_editor_tool_failed", failure);
            return;
        }
        switch (done.command)
        {
            case "verify":
                var problems = AuthoringJob.Problems(output);
                // Problems that name no cell still appear in the joined message below.
                foreach (var (_, cell) in problems)
                    if (cell is { } c) view.problemCells.Add(c);
                view.message = problems.Count == 0 ? UiLocalization.GetString("ui_editor_check_ok") : string.Join("; ", problems.Select(p => p.text));
                break;
            case "solve":
                // Compares contents, not edits: a wall painted and then undone during the search
                // gives the same key, and the solution is accepted.
                if (BoardKey() != _solvedFor)
                {
                    view.message = UiLocalization.GetString("ui_editor_board_changed");
                    break;
                }
                // Both are needed: the output says whether the board was solved, the file holds
                // the placement.
                if (!AuthoringJob.Solved(output) || copy is not { } solved)
                {
                    view.message = UiLocalization.GetString("ui_editor_unsolved");
                    break;
                }
                _solvedHints = solved.hintTiles;
                view.solvedHints = solved.hintTiles;
                // Grades the solved copy, hints included, rather than the painted board, whose
                // hint layer has not been touched yet.
                StartJob("grade", solved, "--json", "--progress");
                break;
            case "grade":
                if (_solvedHints == null) break; // the board changed meanwhile
                var d = AuthoringJob.Difficulty(output);
                // An answer without a numeric difficulty shows "?".
                view.message = UiLocalization.Format("ui_editor_grade", d?.ToString("0.00") ?? "?");
                break;
        }
    }

    // A search left running would go on for minutes and leave the board's copy behind.
    protected override void OnDestroy()
    {
        editor.Changed -= BoardChanged;
        job?.Cancel();
    }

    /// <summary>
    /// Blocks for up to two seconds so the tool can be killed and its copy removed before the
    /// game's process ends.
    /// </summary>
    protected override void OnQuit() => job?.Cancel().Wait(TimeSpan.FromSeconds(2));

    protected override void OnUpdate()
    {
        // Runs before the controls are refreshed, so this same frame already shows the result or
        // the follow-up grade job.
        if (job is { Done: true } finished) Finish(finished);
        checkButton!.interactable = job == null;
        // The label follows the same order as the tests in Solve, so it names what a press will
        // do.
        if (solveButton!.GetComponentInChildren<Text>() is { } solveLabel)
            solveLabel.text = UiLocalization.GetString(job != null ? "ui_editor_cancel" : _solvedHints != null ? "ui_editor_apply" : "ui_editor_solve");
        progressRow!.SetActive(job != null);
        // The bar and the message share one place, so the message is hidden while a job runs.
        view.messageShown = job == null;
        if (job != null) ShowProgress(job);
        var s = editor.stageData;
        fileLabel!.text = (editor.path == null ? UiLocalization.GetString("ui_editor_untitled") : Path.GetFileName(editor.path)) + (editor.dirty ? " *" : "");
        // The underscore stands in for a caret while the key field takes typing.
        keyLabel!.text = (s.key ?? "") + (view.keyFocused ? "_" : "");
        timeLabel!.text = UiLocalization.Format("ui_editor_time", s.successTime.ToString("0.0"));
        sizeLabel!.text = $"{s.width} x {s.height}";
        zombieLabel!.text = UiLocalization.GetString(s.zombieType == CharacterModel.ZombieType.FatZombie ? "ui_editor_zombie_fat" : "ui_editor_zombie_basic");
        foreach (var (item, label) in itemLabels) label.text = $"{ItemShort(item)} {editor.BuildCount(item)}";
        undoButton!.interactable = editor.CanUndo;
        redoButton!.interactable = editor.CanRedo;
        // The selected layer's button is disabled, which marks the current choice; the tools below
        // work the same way.
        foreach (var (l, b) in layerButtons) b.interactable = l != view.layer;
        foreach (var (tool, b) in toolButtons) b.interactable = tool != view.tool;
    }

    /// <summary>
    /// Item types without a case of their own get the thunder label, so a new type needs an entry
    /// here.
    /// </summary>
    private static string ItemShort(BuildItem.ItemType item) => UiLocalization.GetString(item switch
    {
        BuildItem.ItemType.Wall => "ui_editor_item_wall",
        BuildItem.ItemType.CrackWall => "ui_editor_item_crack",
        BuildItem.ItemType.FishingRodMeat => "ui_editor_item_rod",
        _ => "ui_editor_item_thunder",
    });
}
