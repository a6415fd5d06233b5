namespace Pelmora.Engine;

/// <summary>
/// A template built in code. Its settings can be read from a dormant prototype without making a
/// live copy; <see cref="Instantiate"/> makes a fresh copy under a parent.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;
    private SceneObject? _prototype;

    public Template(string name, Action<SceneObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    /// <summary>A copy that never lives: no callbacks, not found by queries. Read settings from it.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (_prototype == null)
            {
                _prototype = SceneObject.CreateDormant(name);
                _build(_prototype);
            }
            return _prototype;
        }
    }

    public T? Get<T>() where T : class => Prototype.GetComponent<T>();

    /// <summary>A copy of the template under a parent (null: a root of the active scene).</summary>
    public SceneObject Instantiate(Transform? parent = null) => Build(parent, null);

    public SceneObject Instantiate(Transform? parent, System.Numerics.Vector2 localPosition) => Build(parent, localPosition);

    private SceneObject Build(Transform? parent, System.Numerics.Vector2? localPosition)
    {
        SceneObject obj;
        using (World.Defer())
        {
            obj = new SceneObject(name, parent);
            if (localPosition is { } p) obj.transform.localPosition = p;
            try
            {
                _build(obj);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Building a copy of template '{name}'");
            }
        }
        return obj;
    }

    public override string ToString() => name;
}

/// <summary>Queries over the loaded scenes.</summary>
public static class Objects
{
    /// <summary>The first active and enabled component of the type, in creation order.</summary>
    public static T? FindActive<T>() where T : class
    {
        foreach (var c in World.Components)
            if (c is T t && c.enabledState && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every live component of the type, in creation order.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => FindAll(new List<T>(), includeInactive).ToArray();

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list the caller keeps (for a query made every frame).</summary>
    public static List<T> FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in World.Components)
        {
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.enabledState) continue;
            into.Add(t);
        }
        return into;
    }

    /// <summary>Creates an object, runs the builder with callbacks held back, then lets it live.</summary>
    public static SceneObject Build(string name, Transform? parent, Action<SceneObject> build)
    {
        SceneObject obj;
        using (World.Defer())
        {
            obj = new SceneObject(name, parent);
            build(obj);
        }
        return obj;
    }

    public static int LiveComponentCount => World.Components.Count;
}
