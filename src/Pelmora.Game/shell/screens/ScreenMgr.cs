using Ferrowind;
using Pelmora.Engine;

/// <summary>
/// The menu pages and the top bar, kept for the whole run and shown only in the main-menu scene.
/// Pages are states of a stack; in the steady state the stack holds one page.
/// </summary>
public partial class ScreenMgr : MonoSingleton<ScreenMgr>, IMenuScreens
{
    /// <summary>Every page (set when the manager is built); the stack is made from them.</summary>
    public GameScreen[] screens = Array.Empty<GameScreen>();
    public TopUIController? topUI;

    /// <summary>Raised whenever a page is pushed (the top bar shows its title).</summary>
    public event Action<ScreenId>? OnScreenPushed;

    public MonoStateMachine<GameScreen>? ScreenMachine { get; private set; }

    private bool _initialized;

    public float GetWidth => gameObject.GetComponent<UIRect>()?.size.X ?? Renderer.ReferenceWidth;
    public float GetHeight => gameObject.GetComponent<UIRect>()?.size.Y ?? Renderer.ReferenceHeight;

    protected override void OnCreate() => Init();

    protected override void OnDestroy() => SceneChanger.OnSceneChanged -= OnSceneChanged;

    /// <summary>Builds the page stack once; a second manager destroys itself.</summary>
    public void Init()
    {
        if (_initialized || IsDestroyed) return;
        if (!SetInstance()) return;
        _initialized = true;
        var unique = new List<GameScreen>();
        var names = new HashSet<string>();
        foreach (var s in screens)
        {
            if (s == null || s.IsDestroyed) continue;
            if (!names.Add(s.GetName()))
            {
                Log.Error($"Two pages are registered as {s.GetName()}; '{s.name}' was left out.");
                s.gameObject.SetActive(false);
                continue;
            }
            unique.Add(s);
        }
        screens = unique.ToArray();
        ScreenMachine = new MonoStateMachine<GameScreen>(screens);
        SceneChanger.OnSceneChanged -= OnSceneChanged;
        SceneChanger.OnSceneChanged += OnSceneChanged;
        gameObject.SetActive(SceneManager.ActiveScene.name == SceneNames.MainMenu);
    }

    /// <summary>The manager shows itself exactly in the main-menu scene; pages and stack stay as they are.</summary>
    public void OnSceneChanged(string prev, string cur, object? data) => gameObject.SetActive(cur == SceneNames.MainMenu);

    private bool Ready(string what)
    {
        if (ScreenMachine != null) return true;
        Log.Warning($"ScreenMgr.{what}: the screen manager is not set up.");
        return false;
    }

    /// <summary>Whether a page is registered for the id (the episode page may come from another module).</summary>
    public bool HasScreen(ScreenId id) => ScreenMachine != null && ScreenMachine.TryGetStateByNameInDict(id.ToString(), out _);

    public void PushScreen(ScreenId screenId, object[]? enterParams)
    {
        if (!Ready(nameof(PushScreen))) return;
        ScreenMachine!.PushState(screenId.ToString(), enterParams);
        RaisePushed(screenId);
    }

    public void SwitchScreen(ScreenId screenId, object[]? exitParams, object[]? enterParams)
    {
        if (!Ready(nameof(SwitchScreen))) return;
        if (ScreenMachine!.TryGetTopState(out _)) ScreenMachine.PopState(exitParams);
        ScreenMachine.PushState(screenId.ToString(), enterParams);
        RaisePushed(screenId);
    }

    internal void RaisePushed(ScreenId screenId) => OnScreenPushed?.Invoke(screenId);

    public void ClearStackStates()
    {
        if (ScreenMachine == null) return;
        while (ScreenMachine.TryGetTopState(out _)) ScreenMachine.PopState(Array.Empty<object>());
    }

    public void RestartScreen(object[]? exitParams, object[]? enterParams)
    {
        if (ScreenMachine != null && ScreenMachine.TryGetTopState(out var top)) SwitchScreen(top.ID, exitParams, enterParams);
    }

    public GameScreen? GetScreenById(ScreenId id) =>
        ScreenMachine != null && ScreenMachine.TryGetStateByNameInDict(id.ToString(), out var s) ? s : null;

    /// <summary>The page on top of the stack, or null.</summary>
    public GameScreen? TopScreen => ScreenMachine != null && ScreenMachine.TryGetTopState(out var s) ? s : null;

    public void ResetTopScreenPos()
    {
        var top = TopScreen;
        if (top != null) top.rect.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void SetActiveTopUI(bool active) => topUI?.gameObject.SetActive(active);

    /// <summary>
    /// The back key for the top page. Outside the main menu the pages are hidden, and a key the player
    /// cannot see act must not move them, so it is left to the scene on screen.
    /// </summary>
    public bool EscapeTopScreen()
    {
        if (IsDestroyed || !gameObject.activeInHierarchy) return false;
        var top = TopScreen;
        if (top == null) return false;
        top.Escape();
        return true;
    }
}

/// <summary>
/// The pages built under the screen manager when the persistent managers are made. Modules add theirs
/// at start-up; a page id nobody registered is simply not on offer (asking for it is logged).
/// </summary>
public static class MenuPages
{
    private static readonly List<(ScreenMgr.ScreenId id, Func<Transform, GameScreen> build)> Builders = new();

    /// <summary>Adds a page builder, or replaces the one registered for the same id (keeping its place).</summary>
    public static void Register(ScreenMgr.ScreenId id, Func<Transform, GameScreen> build)
    {
        lock (Builders)
        {
            var at = Builders.FindIndex(b => b.id == id);
            if (at >= 0) Builders[at] = (id, build);
            else Builders.Add((id, build));
        }
    }

    public static bool Unregister(ScreenMgr.ScreenId id)
    {
        lock (Builders) return Builders.RemoveAll(b => b.id == id) > 0;
    }

    public static IReadOnlyList<ScreenMgr.ScreenId> Ids
    {
        get
        {
            lock (Builders) return Builders.Select(b => b.id).ToArray();
        }
    }

    /// <summary>Builds every registered page under the parent; a builder that fails is logged and left out.</summary>
    public static GameScreen[] BuildAll(Transform parent)
    {
        (ScreenMgr.ScreenId id, Func<Transform, GameScreen> build)[] all;
        lock (Builders) all = Builders.ToArray();
        var made = new List<GameScreen>(all.Length);
        foreach (var (id, build) in all)
        {
            try
            {
                var page = build(parent);
                if (page.id != id) Log.Warning($"The page built for {id} says it is {page.id}.");
                made.Add(page);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Building the {id} page");
            }
        }
        return made.ToArray();
    }
}
