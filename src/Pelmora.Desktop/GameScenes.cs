namespace Pelmora.Desktop;

/// <summary>Every scene the executable knows, and which one a command line asks to start in.</summary>
internal static class GameScenes
{
    public static void RegisterAll(LaunchOptions options)
    {
        DemoScene.Register();
        Gallery.GalleryScene.Register(options);
    }

    /// <summary>A scene asked for through a module's own option (e.g. a stage to view), or null.</summary>
    public static string? StartScene(LaunchOptions options) => null;
}
