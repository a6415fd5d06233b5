/*
 * Keeps an object's place in the scene tree, its components and its activity in step with each
 * other. Construction links the object to a parent or to a scene's root list, and AttachComponent
 * hands each component on to World. A change of activity, from SetActive or from a move in the
 * tree, goes through RecomputeActive, which updates the cached state and walks down the children.
 * BeforeReparent and AfterReparent belong on either side of a change of parent. Destruction marks
 * the subtree first and then passes the object to World.
 */
namespace Pelmora.Engine;

/// <summary>
/// A scene object: a name, an active flag, a transform, ordered children and components.
/// Created in the active scene (or under a parent); templates' prototypes are dormant and never live.
/// </summary>
public sealed class SceneObject
{
    private static long _nextId;

    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of RecomputeActive, the one place that writes it; a dormant object keeps it
    /// false.
    /// </summary>
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>
    /// The parent decides dormancy: an object created under a prototype's transform is dormant too.
    /// </summary>
    public SceneObject(string name, Transform? parent = null) : this(name, parent, dormant: parent?.gameObject.IsDormant ?? false)
    {
    }

    public SceneObject(string name, SceneObject? parent) : this(name, parent?.transform)
    {
    }

    private SceneObject(string name, Transform? parent, bool dormant)
    {
        id = Interlocked.Increment(ref _nextId);
        this.name = name;
        transform = new Transform(this);
        IsDormant = dormant;
        if (parent != null)
        {
            if (parent.gameObject.IsDestroyed)
                Log.Warning($"'{name}' was created under '{parent.gameObject.name}', which is destroyed.");
            transform.SetParent(parent, keepWorld: false);
        }
        else if (!dormant)
        {
            World.ActiveSceneForNewObjects().AddRoot(this);
        }
        RecomputeActive(notify: false);
    }

    /// <summary>A detached object that never becomes live: the prototype of a template.</summary>
    internal static SceneObject CreateDormant(string name) => new(name, null, dormant: true);

    /// <summary>Unique, increasing with creation.</summary>
    public long id { get; }
    public string name { get; set; }
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    /// <summary>True from the moment <see cref="Destroy"/> is called.</summary>
    public bool IsDestroyed { get; private set; }
    internal bool IsDormant { get; }
    internal bool KeptAcrossScenes { get; private set; }
    internal IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Asks up the chain, so a child reports the scene of its root; _scene is the fallback that
    /// roots use.
    /// </summary>
    public Scene? scene => transform.parent?.gameObject.scene ?? _scene;
    public SceneObject? parent => transform.parent?.gameObject;

    public void SetActive(bool value)
    {
        if (IsDestroyed)
        {
            Log.Warning($"SetActive({value}) on destroyed object '{name}' was ignored.");
            return;
        }
        if (_activeSelf == value) return;
        _activeSelf = value;
        RecomputeActive(notify: true);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Needs a type derived from Component with a public parameterless constructor; otherwise
        // this line throws before anything is attached.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) Log.Warning($"A {c.GetType().Name} was added to destroyed object '{name}'.");
        // The component receives its object before World gets to see it, and registration is
        // skipped for a dormant object.
        c.Attach(this);
        _components.Add(c);
        if (!IsDormant) World.Register(c);
        World.Refresh(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Dormant objects pass because their _activeInHierarchy is false even when their own flag
        // is on. Below this object the search is depth-first, and activeSelf is enough for a child
        // since its ancestors have already passed.
        if (!includeInactive && !_activeInHierarchy && !IsDormant) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (child.gameObject.IsDestroyed) continue;
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed) return;
        // Tests only the object's own flag, so it works inside a dormant prototype as well; an
        // inactive object cuts off its whole subtree.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame; from now on it counts as gone.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Marking comes before queueing, so component lookups skip the subtree for the rest of the
        // frame.
        MarkDestroyed();
        World.QueueDestroy(this);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyNow()
    {
        // An object already queued by Destroy was marked then and is only handed over here.
        if (!IsDestroyed) MarkDestroyed();
        World.DestroyNow(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.MarkDestroyed();
        foreach (var child in transform.children) child.gameObject.MarkDestroyed();
    }

    /// <summary>Keeps a root object alive across scene loads (a child is moved to the root first).</summary>
    public void KeepAcrossScenes()
    {
        if (IsDestroyed || IsDormant) return;
        if (transform.parent != null) transform.SetParent(null);
        KeptAcrossScenes = true;
        World.MoveToKeptScene(this);
    }

    /// <summary>The first active object of that name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => World.FindObject(name);

    public override string ToString() => name;

    internal void SetScene(Scene? s) => _scene = s;

    internal int RootIndex() => _scene?.IndexOfRoot(this) ?? 0;

    internal void SetRootIndex(int index) => _scene?.SetRootIndex(this, index);

    internal void BeforeReparent()
    {
        // Must run while the transform still has its old parent: a root leaves its scene's list,
        // and RemoveRoot sets _scene to null; a child is in no such list.
        if (transform.parent == null) _scene?.RemoveRoot(this);
    }

    internal void AfterReparent()
    {
        // A new root without a scene goes to the one World picks for new objects; children and
        // dormant objects hold none.
        if (transform.parent == null && !IsDormant)
        {
            var target = _scene ?? World.ActiveSceneForNewObjects();
            target.AddRoot(this);
        }
        else
        {
            _scene = null;
        }
        // Being kept belongs to roots, so placing the object under a parent ends it.
        if (KeptAcrossScenes && transform.parent != null) KeptAcrossScenes = false;
        RecomputeActive(notify: true);
    }

    internal void RecomputeActive(bool notify)
    {
        // A child reads its parent's cached flag, so a parent must be recomputed before its
        // children; a live root counts as having an active parent.
        var parentActive = transform.parent == null ? !IsDormant : transform.parent.gameObject._activeInHierarchy;
        var now = _activeSelf && parentActive && !IsDormant;
        // An unchanged result changes nothing further down, so the walk stops. For example,
        // SetActive(false) on a child of an inactive parent changes _activeSelf, but
        // _activeInHierarchy stays false and no component is refreshed.
        if (now == _activeInHierarchy && notify)
        {
            return;
        }
        var was = _activeInHierarchy;
        _activeInHierarchy = now;
        if (!notify) return;
        // The flag is already false here, and World hears of the object before its components are
        // refreshed and its children follow.
        if (was && !now) World.OnObjectDeactivating(this);
        foreach (var c in _components) World.Refresh(c);
        foreach (var child in transform.children) child.gameObject.RecomputeActive(notify: true);
    }

    internal void ReleaseAfterDestroy()
    {
        if (transform.parent != null) transform.parent.DetachChild(transform);
        else _scene?.RemoveRoot(this);
    }
}
