/*
 * Tracks components in registration order and drives their lifecycle callbacks. Refresh leads to
 * Apply, at once or when the outermost defer scope ends, and Apply compares the object's state
 * with flags on the component to decide on create, enable or disable. Enabling a component that
 * has an OnStart queues it for RunPendingStarts. Destruction either waits in a queue for
 * FlushDestroyed or runs at once through DestroyNow; both share the same teardown. The lists are
 * static and unlocked, so calls must not overlap across threads.
 */
namespace Pelmora.Engine;

/// <summary>
/// Everything alive: components in creation order, the loaded scenes, the destroy queue and the
/// lifecycle bookkeeping. One world per process; the host resets it.
/// </summary>
internal static class World
{
    /// <summary>
    /// Reset leaves this counter alone, so order numbers keep rising across resets.
    /// </summary>
    private static long _order;
    internal static readonly List<Component> Components = new(1024);
    private static readonly List<SceneObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    /// <summary>
    /// Can hold a component twice if it is disabled and enabled again before its start; the started
    /// flag keeps OnStart to one call.
    /// </summary>
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> Deferred = new();
    private static int _deferDepth;
    private static bool _needsCompaction;

    internal static Scene? Active;
    internal static readonly Scene Kept = new("KeepAcrossScenes");
    private static Scene? _untitled;

    /// <summary>
    /// The untitled scene also becomes the active one. If Active is set to null later, the same
    /// untitled scene is reused until Reset drops it.
    /// </summary>
    internal static Scene ActiveSceneForNewObjects() => Active ??= _untitled ??= new Scene("Untitled");

    public static void Reset()
    {
        foreach (var c in Components.ToArray())
        {
            // Components are marked here without going through TeardownComponent.
            c.MarkDestroyed();
            c.sequences?.Clear();
        }
        Components.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        PendingStart.Clear();
        Deferred.Clear();
        _deferDepth = 0;
        _needsCompaction = false;
        Active = null;
        _untitled = null;
        Kept.Clear();
        Physics.Reset();
        Sequences.Reset();
    }

    public static void Register(Component c)
    {
        c.order = ++_order;
        Components.Add(c);
    }

    /// <summary>Holds OnCreate/OnEnable back until the scope ends, so builders can set fields first.</summary>
    public static DeferScope Defer()
    {
        _deferDepth++;
        return new DeferScope();
    }

    /// <summary>
    /// Dispose each scope once: every call lowers the shared depth by one.
    /// </summary>
    internal readonly struct DeferScope : IDisposable
    {
        public void Dispose()
        {
            // With two nested scopes, the inner one lowers the depth to 1 and returns; the outer
            // one reaches 0 and runs the work.
            if (--_deferDepth > 0) return;
            // Take the held-back work off the shared list first: a callback that builds objects
            // opens its own scope, which must run only its own work, not the rest of this one.
            while (Deferred.Count > 0)
            {
                // A nested flush needs its own list while this one is being enumerated, so a list
                // returns to the pool only after its loop.
                var batch = BatchPool.Count > 0 ? BatchPool.Pop() : new List<Component>(Deferred.Count);
                batch.AddRange(Deferred);
                Deferred.Clear();
                foreach (var c in batch) Apply(c);
                batch.Clear();
                BatchPool.Push(batch);
            }
        }
    }

    private static readonly Stack<List<Component>> BatchPool = new();

    /// <summary>Brings a component's callbacks in line with its object's state.</summary>
    public static void Refresh(Component c)
    {
        if (_deferDepth > 0)
        {
            // Duplicates are acceptable: Apply reads the state when it runs, so a repeated entry
            // normally finds nothing left to change.
            Deferred.Add(c);
            return;
        }
        Apply(c);
    }

    private static void Apply(Component c)
    {
        var go = c.gameObject;
        // Dormant objects get no callbacks at all here, not even OnDisable.
        if (go.IsDormant) return;
        var live = !c.IsDestroyed && go.activeInHierarchy;
        if (live && !c.created)
        {
            // Set before the call, so a Refresh from inside OnCreate does not run it again.
            c.created = true;
            Invoke(c, static x => x.CallOnCreate(), "OnCreate");
            // OnCreate may have destroyed the component or deactivated its object, and then
            // OnEnable must not follow.
            if (c.IsDestroyed || !go.activeInHierarchy) live = false;
        }
        var wantEnabled = live && c.enabled;
        if (wantEnabled && !c.enabledState)
        {
            c.enabledState = true;
            Invoke(c, static x => x.CallOnEnable(), "OnEnable");
            // Components without an OnStart count as started at once and skip the queue.
            if (!c.started && (c.callbacks & CallbackMask.Start) != 0) PendingStart.Add(c);
            else if (!c.started) c.started = true;
            if (c is BoxArea area) Physics.AreaEnabled(area);
        }
        else if (!wantEnabled && c.enabledState)
        {
            // The area leaves physics before OnDisable runs, the reverse of enabling.
            if (c is BoxArea area) Physics.AreaDisabled(area);
            c.enabledState = false;
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    /// <summary>Before an object's components are disabled: stop its sequences for good.</summary>
    public static void OnObjectDeactivating(SceneObject o)
    {
        // Only this object's components are covered; children are not visited.
        foreach (var c in o.Components) c.StopAllSequences();
    }

    public static void RunPendingStarts()
    {
        if (PendingStart.Count == 0) return;
        // Starts may create objects that need starting too; those wait for the next pass.
        var count = PendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = PendingStart[i];
            if (c.started) continue;
            if (!c.enabledState || c.IsDestroyed) continue; // starts later, when enabled again
            c.started = true;
            Invoke(c, static x => x.CallOnStart(), "OnStart");
        }
        // Entries added during the loop lie beyond count and survive: with 3 queued and one added,
        // index 3 remains.
        PendingStart.RemoveRange(0, count);
        // A component re-enabled during the pass can be queued again and then started by its
        // earlier entry; that leftover goes here. Walking backwards keeps the unvisited indices
        // valid.
        for (var i = PendingStart.Count - 1; i >= 0; i--)
            if (PendingStart[i].started) PendingStart.RemoveAt(i);
        // Components still waiting (disabled before their start) are picked up when re-enabled.
    }

    public static void QueueDestroy(SceneObject o)
    {
        // Physics and sequences stop now, while OnDisable and OnDestroy wait for FlushDestroyed.
        DestroyQueue.Add(o);
        Physics.ObjectDestroyed(o);
        StopSequencesDeep(o);
    }

    public static void QueueDestroyComponent(Component c)
    {
        ComponentDestroyQueue.Add(c);
        c.StopAllSequences();
        if (c is BoxArea a) Physics.AreaDisabled(a);
    }

    private static void StopSequencesDeep(SceneObject o)
    {
        foreach (var c in o.Components) c.StopAllSequences();
        foreach (var child in o.transform.children) StopSequencesDeep(child.gameObject);
    }

    public static void DestroyNow(SceneObject o)
    {
        Physics.ObjectDestroyed(o);
        StopSequencesDeep(o);
        Teardown(o);
        o.ReleaseAfterDestroy();
        // The component list is not shortened here, because a ForEachLive pass may be indexing it.
        _needsCompaction = true;
    }

    private static void Teardown(SceneObject o)
    {
        // Children first, like unwinding what was built.
        foreach (var child in o.transform.children.ToArray()) Teardown(child.gameObject);
        foreach (var c in o.Components) TeardownComponent(c);
    }

    private static void TeardownComponent(Component c)
    {
        // An object can be reached both from the queue and through its parent; this keeps its
        // callbacks to one run.
        if (c.destroyCalled) return;
        c.destroyCalled = true;
        if (c.enabledState)
        {
            if (c is BoxArea area) Physics.AreaDisabled(area);
            c.enabledState = false;
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
        // OnDestroy pairs with OnCreate, so a component that was never active gets neither.
        if (c.created) Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
    }

    public static void FlushDestroyed()
    {
        if (DestroyQueue.Count > 0)
        {
            // Destruction can queue more; take what is there now, then loop.
            while (DestroyQueue.Count > 0)
            {
                var batch = DestroyQueue.ToArray();
                DestroyQueue.Clear();
                foreach (var o in batch)
                {
                    Teardown(o);
                    o.ReleaseAfterDestroy();
                }
            }
            _needsCompaction = true;
        }
        if (ComponentDestroyQueue.Count > 0)
        {
            foreach (var c in ComponentDestroyQueue.ToArray())
            {
                // If its object was torn down above, this does nothing and only the removal
                // remains.
                TeardownComponent(c);
                c.gameObject.RemoveComponent(c);
            }
            ComponentDestroyQueue.Clear();
            _needsCompaction = true;
        }
        if (_needsCompaction)
        {
            // RemoveAll keeps the order of the survivors, so passes still run in creation order.
            Components.RemoveAll(static c => c.IsDestroyed);
            _needsCompaction = false;
        }
    }

    public static void MoveToKeptScene(SceneObject o)
    {
        o.scene?.RemoveRoot(o);
        Kept.AddRoot(o);
    }

    /// <summary>Unloads every object that does not survive scene changes.</summary>
    public static void UnloadScene(Scene s)
    {
        // Copied because destroying a root can change the scene's list.
        foreach (var root in s.Roots.ToArray())
        {
            // A root already marked destroyed may still be waiting in the queue, so it is torn
            // down directly.
            if (!root.IsDestroyed) root.DestroyNow();
            else DestroyNow(root);
        }
        s.Clear();
    }

    public static SceneObject? FindObject(string name)
    {
        foreach (var s in LoadedScenes())
        {
            var found = FindIn(s.Roots, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(IEnumerable<SceneObject> objs, string name)
    {
        foreach (var o in objs)
        {
            // An inactive object hides its whole subtree from the search.
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            if (o.name == name) return o;
            // Depth first: a match below the first root wins over a second root of that name.
            var f = FindIn(o.transform.children.Select(t => t.gameObject), name);
            if (f != null) return f;
        }
        return null;
    }

    public static IEnumerable<Scene> LoadedScenes()
    {
        if (Active != null) yield return Active;
        yield return Kept;
    }

    public static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            // One failing callback does not stop the others, and flags set beforehand stay set, so
            // it is not retried.
            Log.Exception(ex, $"{what} of {c.GetType().Name} on '{c.name}'");
        }
    }

    public static void ForEachLive(CallbackMask mask, Action<Component> call, string what)
    {
        var list = Components;
        var n = list.Count; // components created during this pass wait for the next one
        // Indexed on purpose: foreach would throw once a callback registers a component.
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if ((c.callbacks & mask) == 0 || !c.enabledState || c.IsDestroyed) continue;
            // A component with an OnStart gets no other callbacks from here until that has run.
            if (!c.started && (c.callbacks & CallbackMask.Start) != 0) continue;
            try
            {
                call(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{what} of {c.GetType().Name} on '{c.name}'");
            }
        }
    }
}
