/*
 * Registers the program's scenes and turns command-line options into the name of the scene to
 * start in. RegisterAll hands each module its settings, with the menu and story ones first
 * gathered by private helpers, and adds some scenes only when their option is present. StartScene
 * reads the same options again, so a test changed in one method must be changed in the other.
 */
using Korvane;

namespace Pelmora.Desktop;

/// <summary>Every scene the executable knows, and which one a command line asks to start in.</summary>
internal static class GameScenes
{
    public static void RegisterAll(LaunchOptions options)
    {
        PlayPopups.Register();
        SettingPopups.Register();
        Korvane.Tutorial.TutorialScenes.Register();
        MenuScene.Register(MenuPreviewOf(options));
        TitleScene.Register();
        DemoScene.Register();
        DemoBenchScene.Register();
        Gallery.GalleryScene.Register(options);
        if (options.Extra.TryGetValue("--view-stage", out var stage)) Korvane.StageViewerScene.Register(stage);
        PlayScene.Register();
        StoryModule.Register(StoryPreview(options));
        // An empty value counts as no stage file, the same test StartScene makes before it returns
        // the stage file's scene name.
        if (options.Extra.TryGetValue("--stage", out var stageFile) && stageFile.Length > 0) PlayScene.RegisterStageFile(stageFile);
        if (options.Extra.TryGetValue("--play-script", out var script)) PlayScene.DebugScript = script;
        // Without --edit this leaves null, and the editor is registered either way.
        options.Extra.TryGetValue("--edit", out var edited);
        EditorScene.Register(edited);
        if (options.Extra.TryGetValue("--edit-room", out var room)) RoomEditorScene.Register(room);
    }

    private static StoryModule.Preview StoryPreview(LaunchOptions o)
    {
        // Missing and unparsable values both give null: "--taps abc" ends as 0 through the
        // fallback below, while "--cartoon abc" stays null.
        int? Int(string key) => o.Extra.TryGetValue(key, out var v) && int.TryParse(v, out var n) ? n : null;
        o.Extra.TryGetValue("--story-lang", out var lang);
        o.Extra.TryGetValue("--tab", out var tab);
        o.Extra.TryGetValue("--episode", out var episode);
        return new StoryModule.Preview(lang, Int("--cartoon"), Int("--taps") ?? 0, o.Extra.ContainsKey("--unlock-all"), tab, episode, Int("--chapters") ?? 0);
    }

    /// <summary>The menu look asked for on the command line (--menu-page, --menu-popup, --menu-lang, --menu-coins), or none.</summary>
    private static MenuPreview? MenuPreviewOf(LaunchOptions options)
    {
        string? Get(string name) => options.Extra.TryGetValue(name, out var v) ? v : null;
        // -1 stands for no coin count, so text that isn't a number acts like a missing option.
        var coins = int.TryParse(Get("--menu-coins"), out var c) ? c : -1;
        var p = new MenuPreview(Get("--menu-page"), Get("--menu-popup"), Get("--menu-lang"), coins, options.Extra.ContainsKey("--menu-slides"));
        return p == new MenuPreview(null, null, null, -1) ? null : p;
    }

    /// <summary>A scene asked for through a module's own option (e.g. a stage to view), or null.</summary>
    public static string? StartScene(LaunchOptions options)
    {
        // The first match wins: with both --stage and --edit given, a non-empty stage file is
        // chosen over the editor.
        if (options.Extra.TryGetValue("--stage", out var stageFile) && stageFile.Length > 0) return PlayScene.STAGE_FILE_NAME;
        if (options.Extra.ContainsKey("--edit")) return EditorScene.NAME;
        if (options.Extra.ContainsKey("--edit-room")) return RoomEditorScene.NAME;
        if (options.Extra.ContainsKey("--view-stage")) return Korvane.StageViewerScene.SCENE_NAME;
        return ShellPreview.StartScene(options);
    }
}
