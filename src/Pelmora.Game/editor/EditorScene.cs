using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The "Editor" scene: the board being painted, the palette, the record's fields and the file
/// controls; "EditorPlay" plays the painted board with the editor's controller and comes back.
/// Reached only through the executable's --edit option or --scene Editor.
/// </summary>
public static class EditorScene
{
    public const string NAME = "Editor";
    public const string PLAY_NAME = "EditorPlay";

    /// <summary>What survives a trip to the play scene and back: the board, the file, the history.</summary>
    public sealed class Session
    {
        public StageData? record;
        public string? path;
        public string? error;
        public bool dirty;
        /// <summary>The window was closed during a run: the editor comes back asking about the unsaved board.</summary>
        public bool closing;
        /// <summary>Opened from the room editor: Esc goes back there.</summary>
        public bool backToRoom;
    }

    public static Session current = SharedState.Start(() => current, new Session());

    /// <summary>Registers both scenes for a stage file (which need not exist yet: then a new stage starts).</summary>
    public static void Register(string? stageFile, bool fromRoom = false)
    {
        current = new Session { backToRoom = fromRoom };
        if (!string.IsNullOrEmpty(stageFile))
        {
            var full = Path.GetFullPath(stageFile);
            // The path is typed by the author: only a regular file (or none yet) is edited.
            if (Directory.Exists(full) || (File.Exists(full) && File.GetAttributes(full).HasFlag(FileAttributes.Device)))
                current.error = UiLocalization.Format("ui_editor_not_a_file", full);
            else current.path = full;
        }
        SceneManager.Register(NAME, _ => Build());
        SceneManager.Register(PLAY_NAME, _ => BuildPlay());
    }

    public static MapEditorView Build()
    {
        PlayScene.EnsureManagers(withSaves: false);
        var root = new SceneObject("Map editor");
        root.AddComponent<TilemapController>();
        var editor = root.AddComponent<MapEditor>();
        var s = current;
        if (s.record != null)
        {
            editor.tilemapController.LoadStageData(s.record);
            editor.stageData = s.record.Copy();
            editor.stageData.objectTiles = editor.stageData.groundTiles = editor.stageData.hintTiles = null;
            editor.path = s.path;
            if (s.dirty) editor.MarkDirty();
        }
        else if (s.path != null && File.Exists(s.path)) editor.LoadFile(s.path);
        else
        {
            editor.NewStage(6, 8);
            editor.path = s.path;
            if (s.path != null) editor.stageData.key = Path.GetFileNameWithoutExtension(s.path);
        }
        var view = root.AddComponent<MapEditorView>();
        view.editor = editor;
        view.message = s.error;
        var panel = EditorPanel.Build(view);
        if (s.closing)
        {
            s.closing = false;
            panel.unsaved.AllowQuit();
        }
        return view;
    }

    /// <summary>Leaves the editor for a run of the painted board (the editor's start step).</summary>
    public static void Play(MapEditor editor)
    {
        current.record = editor.Current();
        current.path = editor.path;
        current.dirty = editor.dirty;
        SceneManager.LoadScene(PLAY_NAME);
    }

    public static PlayScreen BuildPlay()
    {
        var record = current.record ?? MapEditor.NewRecord(6, 8);
        var stage = record.Copy();
        // Converting the painted layers again says when the hint layer is empty.
        var check = new TilemapController();
        check.Init();
        check.LoadStageData(record);
        check.SetStageData(ref stage);
        var screen = PlayScene.BuildStage(stage, () => SceneManager.LoadScene(NAME));
        var buttons = new SceneObject("Editor buttons", screen.transform).AddComponent<EditorButton>();
        buttons.gameController = screen.controller;
        EditorButton.BuildButtons(buttons, screen.transform);
        return screen;
    }
}

/// <summary>The three buttons of a run in the editor: start building, release the zombie, start over.</summary>
public sealed class EditorButton : Component, IQuitGuard
{
    public GameController? gameController;
    public SceneObject? playButton, restartButton, skipButton;
    public Transform? character;

    internal static void BuildButtons(EditorButton b, Transform parent)
    {
        // Its own full-screen canvas, just under the HUD's top band, right side.
        var canvas = UIFactory.CreateCanvas("Editor buttons canvas", CanvasOrder.Popups - 1);
        Button Make(string name, string key, Action click, float x)
        {
            var button = GameUI.TextButton(name, canvas.transform, GameUI.ButtonStyle.Secondary, "", new Vector2(120, 48));
            button.rect.At(GameUI.TopLeft, new Vector2(x, -146), new Vector2(120, 48));
            if (button.GetComponentInChildren<Text>() is { } label) label.fontSize = Palette.CaptionSize;
            button.Localized(key);
            button.onClick.AddListener(click);
            return button;
        }
        b.playButton = Make("Play", "ui_editor_play", b.OnPlayButtonClick, 440).gameObject;
        b.skipButton = Make("Skip", "ui_editor_skip", b.OnSkipButtonClick, 310).gameObject;
        b.restartButton = Make("Restart", "ui_editor_restart", b.OnRestartButtonClick, 440).gameObject;
    }

    protected override void OnUpdate()
    {
        var state = gameController?.CurrentState ?? GameController.State.Ready;
        playButton?.SetActive(state == GameController.State.Ready);
        restartButton?.SetActive(state != GameController.State.Ready);
        skipButton?.SetActive(state == GameController.State.Build);
    }

    public void OnPlayButtonClick() => gameController?.SetState(GameController.State.Build);

    public void OnSkipButtonClick()
    {
        if (gameController?.CurrentState == GameController.State.Build) gameController.Play();
    }

    /// <summary>Closing the window during a run with an unsaved board goes back to the editor to ask.</summary>
    public bool AllowQuit()
    {
        if (!EditorScene.current.dirty) return true;
        EditorScene.current.closing = true;
        SceneManager.LoadScene(EditorScene.NAME);
        return false;
    }

    /// <summary>Starts the run over from the painted board (a button that did nothing would only mislead).</summary>
    public void OnRestartButtonClick() => SceneManager.ReloadActiveScene();
}
