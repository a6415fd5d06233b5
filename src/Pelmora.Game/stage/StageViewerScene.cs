using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Shows one stage file the way the play screen frames it: the board with its grid lines, the
/// camera fitted to the board plus one row over the play screen's view area. A stage that cannot
/// be shown leaves a message on screen instead.
/// </summary>
public static class StageViewerScene
{
    public const string SCENE_NAME = "StageViewer";

    /// <summary>
    /// Where the play screen shows the board: full width, 720 high, placed so that the camera's lift
    /// of 0.75 / fit units centres the board in it (the extra row leaves half a row above and below).
    /// </summary>
    public static readonly Rect PLAY_VIEW_AREA = new(0, Renderer.ReferenceHeight / 2 - 75 - 360, Renderer.ReferenceWidth, 720);

    /// <summary>Registers the viewer scene for a stage (a file path, or a resource path such as "Stages/demo-5x6").</summary>
    public static string Register(string stageFile)
    {
        SceneManager.Register(SCENE_NAME, _ => Build(stageFile));
        return SCENE_NAME;
    }

    /// <summary>Builds the viewer in the active scene.</summary>
    public static StageViewer Build(string stageFile)
    {
        var camObj = new SceneObject("Main Camera");
        var camera = camObj.AddComponent<Camera>();
        var background = new SceneObject("Background", camObj.transform).AddComponent<SpriteRenderer>();
        background.sprite = BoardTemplates.Art("background");
        background.sortingOrder = -10000;

        var rig = BoardTemplates.CreateBoard();
        var view = new SceneObject("View area").AddComponent<ViewAreaSetter>();
        view.viewArea = PLAY_VIEW_AREA;
        view.mainCam = camera;
        var caption = new SceneObject("Caption").AddComponent<ViewerCaption>();
        var viewer = new StageViewer(camera, rig, view, caption);

        if (!TryRead(stageFile, out var stage, out var error) || !rig.tileGenerator.TryGenerateMap(stage, out error))
        {
            Log.Error(error);
            caption.title = "Stage viewer";
            caption.error = error;
            view.SetUp((6, 9));
            FitBackground(camera, background);
            return viewer;
        }
        rig.tileGenerator.InitContainer();
        view.SetUp((stage!.width, stage.height + 1));
        rig.lineController.SetUp((stage.width, stage.height), (x, y) => stage.GetGround(x, y) != Ground.GroundType.None);
        FitBackground(camera, background);
        caption.title = $"{Path.GetFileNameWithoutExtension(stageFile)}  ·  {stage.width} x {stage.height}  ·  {stage.successTime:0.#} s";
        caption.detail = string.Join("   ", stage.buildItems.Select(b => $"{b.itemType} x{b.numberOfBuildable}")) + $"   {stage.zombieType}";
        viewer.stage = stage;
        return viewer;
    }

    private static bool TryRead(string stageFile, out StageData? stage, out string error)
    {
        // A folder or a special file is a file name too; the reader says what is wrong with it.
        if (File.Exists(stageFile) || Directory.Exists(stageFile)) return StageLoader.TryReadFile(stageFile, out stage, out error);
        return StageLoader.TryReadFileFromResoureceFolder(stageFile, out stage, out error);
    }

    /// <summary>The backdrop covers what the camera sees, however far it is zoomed.</summary>
    private static void FitBackground(Camera camera, SpriteRenderer background)
    {
        var h = camera.orthographicSize * 2f;
        background.drawSize = new Vector2(camera.WorldWidth + 2f * 2f, h);
    }
}

/// <summary>What the viewer made, for tests and tools.</summary>
public sealed class StageViewer
{
    internal StageViewer(Camera camera, BoardRig board, ViewAreaSetter view, ViewerCaption caption)
    {
        this.camera = camera;
        this.board = board;
        this.view = view;
        this.caption = caption;
    }

    public Camera camera { get; }
    public BoardRig board { get; }
    public ViewAreaSetter view { get; }
    public ViewerCaption caption { get; }
    public StageData? stage { get; internal set; }
}

/// <summary>The viewer's title line at the top of the screen, and the problem when a stage cannot be shown.</summary>
public sealed class ViewerCaption : Component, IScreenDrawable
{
    public string title = "";
    public string detail = "";
    public string? error;

    public int screenLayer => 100;
    public long creationOrder => 0;
    public bool visible => true;

    public void Draw(IGraphics g)
    {
        var white = Color.White;
        g.DrawText(title, new Vector2(24, 12), 20, bold: true, white);
        if (detail.Length > 0) g.DrawText(detail, new Vector2(24, 42), 14, bold: false, white.WithAlpha(0.75f));
        if (error == null) return;
        var lines = TextMetrics.Wrap(error, 16, false, Renderer.ReferenceWidth - 96);
        var h = 48 + lines.Count * 24;
        var box = new Rect(24, 400, Renderer.ReferenceWidth - 48, h);
        g.FillRoundedRect(box, 20, Color.Hex("#5A4632"));
        g.FillRoundedRect(new Rect(box.x + 4, box.y + 4, box.width - 8, box.height - 8), 16, Color.Hex("#FFF6E3"));
        for (var i = 0; i < lines.Count; i++)
            g.DrawText(lines[i], new Vector2(box.x + 24, box.y + 24 + i * 24), 16, bold: false, Color.Hex("#3B2F23"));
    }
}
