namespace Pelmora.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool isLoaded => World.Active == this || World.Kept == this;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
        o.SetScene(this);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        o.SetScene(null);
    }

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void Clear() => _roots.Clear();

    public override string ToString() => name;
}

/// <summary>A background scene load whose activation can be held back.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }
    /// <summary>Rises to 0.9 and stays there until activation is allowed; 1 when done.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public event Action<SceneLoad>? completed;
    internal int framesWaited;
    internal int allowedAtFrame = -1;

    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Named scenes, each built by code.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<SceneLoad> Loads = new();

    /// <summary>Raised after a scene was built and became active.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => World.ActiveSceneForNewObjects();

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    /// <summary>Loads a scene now, replacing every object that does not survive scene changes.</summary>
    public static bool LoadScene(string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered; nothing was loaded.");
            return false;
        }
        var old = World.Active;
        if (old != null) World.UnloadScene(old);
        var scene = new Scene(name);
        World.Active = scene;
        using (World.Defer())
        {
            try
            {
                build(scene);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Building scene '{name}'");
            }
        }
        SceneLoaded?.Invoke(scene);
        return true;
    }

    /// <summary>Starts a background load; it completes on a later frame, held at 0.9 until activation is allowed.</summary>
    public static SceneLoad? LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; nothing was loaded.");
            return null;
        }
        var op = new SceneLoad(name);
        Loads.Add(op);
        return op;
    }

    public static void ReloadActiveScene() => LoadScene(ActiveScene.name);

    /// <summary>Advances background loads; runs once a frame after the after-frame callbacks.</summary>
    internal static void StepLoads()
    {
        if (Loads.Count == 0) return;
        foreach (var op in Loads.ToArray())
        {
            op.framesWaited++;
            if (op.progress < 0.9f)
            {
                op.progress = 0.9f;
                continue;
            }
            if (!op.allowSceneActivation) continue;
            if (op.allowedAtFrame < 0)
            {
                // Activation was allowed this frame: the scene arrives on the next one.
                op.allowedAtFrame = Time.frameCount;
                continue;
            }
            Loads.Remove(op);
            LoadScene(op.sceneName);
            op.progress = 1f;
            op.isDone = true;
            op.RaiseCompleted();
        }
    }

    internal static void Reset()
    {
        Loads.Clear();
        SceneLoaded = null;
    }

    internal static void ClearRegistry() => Builders.Clear();
}
