namespace Pelmora.Desktop;

/// <summary>Every scene the executable knows, and which one a command line asks to start in.</summary>
internal static class GameScenes
{
    public static void RegisterAll(LaunchOptions options)
    {
        TitleScene.Register();
        DemoScene.Register();
        DemoBenchScene.Register();
        Gallery.GalleryScene.Register(options);
        if (options.Extra.TryGetValue("--view-stage", out var stage)) Korvane.StageViewerScene.Register(stage);
    }

    /// <summary>A scene asked for through a module's own option (e.g. a stage to view), or null.</summary>
    public static string? StartScene(LaunchOptions options) =>
        options.Extra.ContainsKey("--view-stage") ? Korvane.StageViewerScene.SCENE_NAME : ShellPreview.StartScene(options);
}
