using Ferrowind;
using Korvane;
using Korvane.Episode;
using Pelmora.Engine;

/// <summary>
/// The story's scenes and popup: the "Cartoon" scene, the file viewer, and an "Episode" scene that opens
/// the episode page on its own (for a look without the menus). Options for a look:
/// <c>--story-lang ko|en</c>, <c>--cartoon n</c> (cartoon number, 1-based) with <c>--taps k</c>, and for the
/// episode page <c>--unlock-all</c>, <c>--tab profiles|episodes|cartoons|history</c>, <c>--episode key</c> with <c>--taps k</c>.
/// </summary>
public static class StoryModule
{
    public const string EpisodeSceneName = "Episode";

    public sealed record Preview(string? Language, int? Cartoon, int Taps, bool UnlockAll, string? Tab, string? Episode, int Chapters);

    public static void Register(Preview? preview = null)
    {
        PersistentPopups.Register(EpisodeViewPopup.ID, EpisodeViewPopup.Create);
        SceneManager.Register(CartoonScene.Name, _ => BuildCartoon(preview));
        SceneManager.Register(EpisodeSceneName, _ => BuildEpisodePage(preview));
    }

    private static void ApplyLanguage(Preview? p)
    {
        if (p?.Language == "en") LocalizationSettings.CurrentLanguage = Language.English;
        else if (p?.Language == "ko") LocalizationSettings.CurrentLanguage = Language.Korean;
    }

    private static void BuildCartoon(Preview? p)
    {
        if (p?.Cartoon is int n)
        {
            EpisodeSave.ACTIVE_CARTOON_INDEX = n - 1;
            if (!SceneChanger.HasInstance) TitleScene.CreatePersistentManagers();
        }
        ApplyLanguage(p);
        var controller = CartoonScene.Build();
        if (p is { Taps: > 0 }) controller.gameObject.AddComponent<StoryPreviewTaps>().Set(p.Taps, controller.OnScreenClick);
    }

    /// <summary>
    /// The episode page on its own canvas, entered as the menu would enter it once the game manager is up:
    /// the scene is built with callbacks held back, so the record is read on the page's first frame.
    /// </summary>
    public static EpisodeScreen BuildEpisodePage(Preview? p)
    {
        if (!GameMgr.HasInstance) TitleScene.CreatePersistentManagers();
        ApplyLanguage(p);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Palette.NightDeep;
        var canvas = UIFactory.CreateCanvas("Episode Page", CanvasOrder.Scene);
        // No save of its own: the page reads the running game's record, loaded when the manager wakes.
        var page = EpisodeScreen.Build(canvas.transform, null);
        if (p is { Chapters: > 0 } && page.historyController != null) page.historyController.completedChapters = () => p.Chapters;
        page.gameObject.AddComponent<EpisodePreviewRunner>().Set(page, p);
        return page;
    }

    /// <summary>Unlocks what the preview asks for, then enters the page on the tab and episode asked for.</summary>
    internal static void ShowEpisodePage(EpisodeScreen page, Preview? p)
    {
        var save = GameMgr.HasInstance ? GameMgr.Instance!.SaveMgr.episodeSave : null;
        if (p is { UnlockAll: true } && save?.saveData != null)
        {
            for (var i = 0; i <= EpisodeDataContainer.MAX_CARTOON_INDEX; i++)
                if (!save.saveData.unlockCartoons.Contains(i)) save.saveData.unlockCartoons.Add(i);
            foreach (var e in save.saveData.episodeDatas) e.isUnlock = true;
        }
        page.Init(null);
        page.Enter(null, Array.Empty<object>());
        switch (p?.Tab)
        {
            case "episodes": page.SetScreen(EpisodeScreen.ScreenType.EpisodeSelect); break;
            case "cartoons": page.SetScreen(EpisodeScreen.ScreenType.CartoonSelect); break;
            case "history": page.SetScreen(EpisodeScreen.ScreenType.History); break;
        }
        if (p?.Episode is { } key && page.episodeSelectController != null)
        {
            var data = save?.saveData?.episodeDatas.Find(e => e.key == key) ?? new EpisodeData(key, false, true);
            page.episodeSelectController.EpisodeButtonClick(data);
            if (p.Taps > 0 && page.chatController != null) page.gameObject.AddComponent<StoryPreviewTaps>().Set(p.Taps, page.chatController.OnClick);
        }
    }
}

/// <summary>Shows the previewed episode page on its first frame, after the managers have woken.</summary>
public sealed class EpisodePreviewRunner : Component
{
    private EpisodeScreen? _page;
    private StoryModule.Preview? _preview;

    public void Set(EpisodeScreen page, StoryModule.Preview? preview)
    {
        _page = page;
        _preview = preview;
    }

    protected override void OnStart()
    {
        if (_page != null) StoryModule.ShowEpisodePage(_page, _preview);
    }
}

/// <summary>Taps a viewer a number of times after its first frame (for screenshots).</summary>
public sealed class StoryPreviewTaps : Component
{
    private int _left;
    private Action? _tap;

    public void Set(int taps, Action tap)
    {
        _left = taps;
        _tap = tap;
    }

    protected override void OnUpdate()
    {
        // All at once: what is being looked at is the state after them.
        while (_left > 0)
        {
            _left--;
            _tap?.Invoke();
        }
    }
}
