using System.Numerics;
using Ferrowind;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Menus;

/// <summary>
/// The main menu headless, as the game builds it, over a small content folder of its own: the real
/// text tables, two rooms of chapter 1, one tutorial room, two packs and a few random stages.
/// </summary>
public abstract class MenuFixture : GameTestBase
{
    protected readonly string contentDir;
    private readonly string _originalContent;

    /// <summary>A stage file the fixture rooms use (its board does not matter to the menus).</summary>
    public const string StageJson =
        """{"key":"Menus/Fixture","successTime":20.0,"width":7,"height":5,"buildItems":[{"itemType":1,"numberOfBuildable":2},{"itemType":2,"numberOfBuildable":1}],"zombieType":0,"objectTiles":"EwAXAAAAAAABAQEBARQAAAAAAAAAFAEBBQEBABEAAAAAABU=","groundTiles":"AQECAQIBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQE=","hintTiles":"AAAAABcAAAAAAAAAAAUAAAAAAAAABQAAAAAAAAAAAAAAAAA="}""";

    protected static string RealContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("no content folder above the tests");
        }
    }

    // The popup and page lists are process-wide: what a test adds is taken out again afterwards.
    private readonly HashSet<PopupMgr.PopupId> _popupsBefore = PersistentPopups.Ids.ToHashSet();
    private readonly HashSet<ScreenMgr.ScreenId> _pagesBefore = MenuPages.Ids.ToHashSet();

    protected MenuFixture()
    {
        _originalContent = Resources.ContentRoot;
        contentDir = Path.Combine(dataDir, "content");
        foreach (var folder in new[] { "Text", "Config" }) CopyFolder(Path.Combine(RealContent, folder), Path.Combine(contentDir, folder));
        // Chapter 1, level 1: an entry leading to a puzzle stage leading to the exit; level 2: one exit stage.
        WriteRoom("StoryLevel/C1/L1",
            Entry(0, "s0", kind: 0, isEntry: true, next: new[] { 1 }, x: -120, y: 160),
            Entry(1, "s1", kind: 1, piece: true, next: new[] { 2 }, x: 80, y: 0),
            Entry(2, "s2", kind: 2, isExit: true, ex: true, x: -60, y: -180));
        WriteRoom("StoryLevel/C1/L2", Entry(0, "s0", isEntry: true, isExit: true));
        WriteRoom("StoryLevel/C0/L1", Entry(0, "s0", isEntry: true, isExit: true));
        foreach (var pack in new[] { "special_1", "01" })
            for (var s = 1; s <= 4; s++) Write($"PackLevel/{pack}/L1/{s}.json", StageJson);
        Write("Save/random_a.json", StageJson);
        Write("Save/random_b.json", StageJson);
        Resources.ContentRoot = contentDir;
        LocalizationSettings.CurrentLanguage = Language.English;
        Screen.Reset();
        MenuScene.Register();
        PlayScene.Register();
        TitleScene.Register();
    }

    public override void Dispose()
    {
        Resources.ContentRoot = _originalContent;
        Time.timeScale = 1f;
        foreach (var id in PersistentPopups.Ids.Where(i => !_popupsBefore.Contains(i)).ToArray()) PersistentPopups.Unregister(id);
        foreach (var id in MenuPages.Ids.Where(i => !_pagesBefore.Contains(i)).ToArray()) MenuPages.Unregister(id);
        base.Dispose();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    protected void Write(string relative, string text)
    {
        var full = Path.Combine(contentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    protected void WriteRoom(string folder, params RoomObjectData[] entries)
    {
        Write(folder + "/level.json", SaveJson.Serialize(new RoomData { roomObjectDatas = entries.ToList() }));
        foreach (var e in entries) Write(folder + "/" + e.mapKey + ".json", StageJson);
    }

    protected static RoomObjectData Entry(int index, string mapKey, int kind = 0, bool isEntry = false, bool isExit = false,
        bool piece = false, bool ex = false, int[]? next = null, float x = 0, float y = 0, int inCartoon = -1, string episode = "") =>
        new()
        {
            index = index, mapKey = mapKey, objectType = (RoomObjectData.ObjectType)kind, isEntry = isEntry, isExit = isExit,
            hasPuzzlePiece = piece, isExMap = ex, nextMaps = (next ?? Array.Empty<int>()).ToList(), posX = x, posY = y,
            inCartoon = inCartoon, unlockEpisodeKey = episode,
        };

    /// <summary>Starts the game on the main-menu scene opening the page asked for, and lets it settle.</summary>
    protected void OpenMenu(ScreenMgr.ScreenId page = ScreenMgr.ScreenId.MainMenu)
    {
        ScreenLoader.screenId = page;
        Assert.True(host.Start(SceneNames.MainMenu));
        host.Step(2);
    }

    protected static ScreenMgr Screens => ScreenMgr.Instance!;
    protected static SaveMgr Saves => GameMgr.Instance!.SaveMgr;
    protected static PopupMgr Popups => PopupMgr.Instance!;

    protected static T Page<T>() where T : GameScreen => Screens.screens.OfType<T>().Single();

    protected static ScreenMgr.ScreenId? Top => Screens.TopScreen?.ID;

    protected static string Title => Screens.topUI!.titleText!.text;

    /// <summary>Real seconds of frames.</summary>
    protected void Wait(float seconds) => host.Step(Math.Max(1, (int)MathF.Ceiling(seconds * 30f)));

    /// <summary>Lets a running slide end.</summary>
    protected void FinishSlide() => Wait(0.5f);

    protected void TapButton(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.isActiveAndEnabled, $"button '{button.name}' should be on screen");
        host.Tap(button.rect.screenRect.center);
    }

    protected static Button ButtonNamed(Component under, string name)
    {
        var t = under.transform.FindChildBFS(name);
        Assert.True(t != null, $"no '{name}' under {under.name}");
        return t!.gameObject.GetComponent<Button>()!;
    }

    /// <summary>Taps a button and lets the slide it starts end.</summary>
    protected void TapAndSlide(Button button)
    {
        TapButton(button);
        FinishSlide();
    }
}
