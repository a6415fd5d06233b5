using Pelmora.Engine;

/// <summary>The names the game loads its scenes by.</summary>
public static class SceneNames
{
    public const string Title = "Title";
    public const string MainMenu = "MainMenu";
    public const string Play = "Play";
    public const string Cartoon = "Cartoon";
    public const string TutorialRoom = "TutorialRoom";
    public const string TutorialPlay = "TutorialPlay";
}

/// <summary>
/// Changes scenes, plainly or behind the full-screen fader, hands a value to the next scene and tells
/// the persistent managers which scene is now on.
/// </summary>
public sealed class SceneChanger : MonoSingleton<SceneChanger>
{
    public const float DEFAULT_FADE_TIME = 0.5f;

    /// <summary>Raised on every scene change made through this class: (previous scene, new scene, pass data).</summary>
    public static event Action<string, string, object?>? OnSceneChanged = SharedState.Start(() => OnSceneChanged, null);

    /// <summary>The value handed to the next scene; its components read it when they start.</summary>
    public static object? PassData { get; set; } = SharedState.Start(() => PassData, null);

    /// <summary>Each half of a faded change, in seconds.</summary>
    public float fadeTime = DEFAULT_FADE_TIME;

    /// <summary>The full-screen image driven from clear to opaque and back; inactive except during a faded change.</summary>
    public Graphic? fader;

    /// <summary>A faded change is under way (the fader covers the screen and takes every tap).</summary>
    public static bool IsFading => HasInstance && Instance!.fader is { } f && !f.IsDestroyed && f.gameObject.activeInHierarchy;

    protected override void OnCreate()
    {
        if (!SetInstance()) return;
        if (fader != null) fader.gameObject.SetActive(false);
    }

    /// <summary>Loads a scene now; the event follows in the same call.</summary>
    public static void ChangeScene(string sceneName, object? passData)
    {
        var prev = SceneManager.ActiveScene.name;
        PassData = passData;
        // A name the engine refused changed nothing, so nothing is announced.
        if (!SceneManager.LoadScene(sceneName)) return;
        Raise(prev, sceneName, passData);
    }

    /// <summary>Loads the active scene again.</summary>
    public static void RestartScene(object? passData)
    {
        PassData = passData;
        var name = SceneManager.ActiveScene.name;
        if (!SceneManager.LoadScene(name)) return;
        Raise(name, name, passData);
    }

    /// <summary>
    /// Fades to opaque, swaps the scene while nothing shows, announces it, and fades back. Runs on the
    /// shared sequence runner so it outlives the scene that asked for it.
    /// </summary>
    public static void FadeChangeScene(string sceneName, object? passData)
    {
        PassData = passData;
        var changer = HasInstance ? Instance : null;
        SequenceHandler.StartStaticSequence(FadeChange(changer, sceneName, passData));
    }

    /// <summary>
    /// A faded change to a scene this build may not have yet: when it has none of that name, to
    /// <paramref name="fallback"/> instead, with a warning, so the player is never left where they were.
    /// </summary>
    public static void FadeChangeSceneOr(string sceneName, string fallback, object? passData)
    {
        if (!SceneManager.IsRegistered(sceneName) && SceneManager.IsRegistered(fallback))
        {
            Log.Warning($"There is no scene '{sceneName}' in this build; going to '{fallback}' instead.");
            sceneName = fallback;
        }
        FadeChangeScene(sceneName, passData);
    }

    private static IEnumerator<Wait> FadeChange(SceneChanger? changer, string sceneName, object? passData)
    {
        var prev = SceneManager.ActiveScene.name;
        var load = SceneManager.LoadSceneAsync(sceneName);
        // An unknown scene (the engine has said so): stay where we are, without a black screen.
        if (load == null) yield break;
        load.allowSceneActivation = false;
        var fadeTime = changer != null ? changer.fadeTime : DEFAULT_FADE_TIME;
        var fader = changer?.fader;
        SetFader(fader, 0f, true);
        var elapsed = 0f;

        while (elapsed < fadeTime)
        {
            elapsed += Time.deltaTime;
            SetFader(fader, elapsed / fadeTime, true);
            yield return Wait.Frame;
        }
        SetFader(fader, 1f, true);

        while (!load.isDone)
        {
            if (load.progress >= 0.9f) load.allowSceneActivation = true;
            yield return Wait.Frame;
        }

        elapsed = 0f;
        Raise(prev, sceneName, passData);

        while (elapsed < fadeTime)
        {
            elapsed += Time.deltaTime;
            SetFader(fader, 1f - elapsed / fadeTime, true);
            yield return Wait.Frame;
        }
        SetFader(fader, 0f, false);
    }

    private static void SetFader(Graphic? fader, float alpha, bool shown)
    {
        if (fader == null || fader.IsDestroyed) return;
        if (fader.gameObject.activeSelf != shown) fader.gameObject.SetActive(shown);
        fader.SetAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>The fader's alpha now, 0 while it is hidden.</summary>
    public float FaderAlpha => fader != null && fader.gameObject.activeInHierarchy ? fader.color.a : 0f;

    internal static void Raise(string prev, string cur, object? data)
    {
        var handlers = OnSceneChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string, object?>)d)(prev, cur, data);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A scene change listener failed");
            }
        }
    }
}

/// <summary>
/// A faded loader that acts by itself in a scene that contains it: fades in, loads
/// <see cref="loadSceneName"/> with activation held, fades out, announces the change, then lets the
/// new scene in.
/// </summary>
public sealed class FadeSceneChanger : Component
{
    public static string unloadSceneName = SharedState.Start(() => unloadSceneName, "");
    public static string loadSceneName = SharedState.Start(() => loadSceneName, "");

    public Graphic? rawImage;
    public float fadeTime = SceneChanger.DEFAULT_FADE_TIME;

    protected override void OnCreate() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        var elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.deltaTime;
            rawImage?.SetAlpha(Math.Clamp(elapsed / fadeTime, 0f, 1f));
            yield return Wait.Frame;
        }
        rawImage?.SetAlpha(1f);

        var load = SceneManager.LoadSceneAsync(loadSceneName);
        if (load != null)
        {
            load.allowSceneActivation = false;
            while (!load.isDone && load.progress < 0.9f) yield return Wait.Frame;
        }

        elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.deltaTime;
            rawImage?.SetAlpha(Math.Clamp(1f - elapsed / fadeTime, 0f, 1f));
            yield return Wait.Frame;
        }
        rawImage?.SetAlpha(0f);
        if (load == null) yield break;
        SceneChanger.Raise(unloadSceneName, loadSceneName, SceneChanger.PassData);
        load.allowSceneActivation = true;
    }
}
