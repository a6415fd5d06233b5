namespace Pelmora.Engine;

/// <summary>
/// Base of every behaviour on a scene object. Callbacks, in order: OnCreate (once, the first time
/// its object is active), OnEnable, OnStart (before its first OnUpdate), OnFixedStep / OnUpdate /
/// OnLateUpdate, OnDisable, OnDestroy; plus the application's OnPause and OnQuit and the area events.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _gameObject;

    internal bool created;
    internal bool enabledState;
    internal bool started;
    internal bool destroyCalled;
    internal long order;
    internal CallbackMask callbacks;
    internal List<SequenceHandle>? sequences;

    public SceneObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string name => _gameObject?.name ?? GetType().Name;

    /// <summary>True from the moment its object (or the component itself) was destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) World.Refresh(this);
        }
    }

    public bool isActiveAndEnabled => enabledState;

    internal void Attach(SceneObject owner)
    {
        _gameObject = owner;
        callbacks = CallbackMaskCache.Get(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Removes only this component, at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        World.QueueDestroyComponent(this);
    }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnQuit() { }
    protected virtual void OnAreaEnter(BoxArea other) { }
    protected virtual void OnAreaStay(BoxArea other) { }
    protected virtual void OnAreaLeave(BoxArea other) { }


    // The engine calls through these so subclasses in any assembly override with plain 'protected'.
    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnStart() => OnStart();
    internal void CallOnUpdate() => OnUpdate();
    internal void CallOnFixedStep() => OnFixedStep();
    internal void CallOnLateUpdate() => OnLateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnQuit() => OnQuit();
    internal void CallOnPause(bool paused) => OnPause(paused);
    internal void CallOnAreaEnter(BoxArea other) => OnAreaEnter(other);
    internal void CallOnAreaStay(BoxArea other) => OnAreaStay(other);
    internal void CallOnAreaLeave(BoxArea other) => OnAreaLeave(other);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed sequence on this component. It runs to its first wait at once, and stops for
    /// good when the object is deactivated or destroyed.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> sequence) => Sequences.Start(this, sequence);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences()
    {
        if (sequences == null) return;
        foreach (var s in sequences.ToArray()) s.Stop();
        sequences.Clear();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Which callbacks a component type overrides, so the frame loop skips the rest.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedStep = 2,
    LateUpdate = 4,
    Area = 8,
    Start = 16,
}


internal static class CallbackMaskCache
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask Get(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, "OnUpdate")) m |= CallbackMask.Update;
            if (Overrides(t, "OnFixedStep")) m |= CallbackMask.FixedStep;
            if (Overrides(t, "OnLateUpdate")) m |= CallbackMask.LateUpdate;
            if (Overrides(t, "OnStart")) m |= CallbackMask.Start;
            if (Overrides(t, "OnAreaEnter") || Overrides(t, "OnAreaStay") || Overrides(t, "OnAreaLeave"))
                m |= CallbackMask.Area;
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var mi = t.GetMethods(flags).FirstOrDefault(m => m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component));
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
