using Pelmora.Engine;

/// <summary>
/// The popups built under the popup manager when the title scene starts. They draw by their layer
/// (higher above lower), then in the order they were registered. Modules add theirs at start-up with
/// <see cref="Register"/>.
/// </summary>
public static class PersistentPopups
{
    /// <summary>The layer of announcements that must show over any dialog (the mission popup).</summary>
    public const int ANNOUNCEMENT_LAYER = 100;

    private static readonly List<(PopupMgr.PopupId id, Func<Transform, Popup> build, int layer)> Builders = new()
    {
        (PopupMgr.PopupId.Mission, MissionPopup.Create, ANNOUNCEMENT_LAYER),
    };

    /// <summary>Adds a popup builder, or replaces the one registered for the same id (keeping its place).</summary>
    public static void Register(PopupMgr.PopupId id, Func<Transform, Popup> build, int layer = 0)
    {
        lock (Builders)
        {
            var at = Builders.FindIndex(b => b.id == id);
            if (at >= 0) Builders[at] = (id, build, layer);
            else Builders.Add((id, build, layer));
        }
    }

    /// <summary>Takes a popup out of the list; false when none was registered for the id.</summary>
    public static bool Unregister(PopupMgr.PopupId id)
    {
        lock (Builders) return Builders.RemoveAll(b => b.id == id) > 0;
    }

    /// <summary>The registered ids in drawing order.</summary>
    public static IReadOnlyList<PopupMgr.PopupId> Ids
    {
        get
        {
            lock (Builders) return Ordered().Select(b => b.id).ToArray();
        }
    }

    /// <summary>Builds every registered popup under the manager's object; a builder that fails is logged and left out.</summary>
    public static Popup[] BuildAll(Transform parent)
    {
        (PopupMgr.PopupId id, Func<Transform, Popup> build, int layer)[] all;
        lock (Builders) all = Ordered();
        var made = new List<Popup>(all.Length);
        foreach (var (id, build, _) in all)
        {
            var p = Build(id, build, parent);
            if (p != null) made.Add(p);
        }
        return made.ToArray();
    }

    /// <summary>
    /// Builds the registered popup of one id again (one that failed while the manager was built);
    /// null when none is registered or it fails again.
    /// </summary>
    public static Popup? TryBuild(PopupMgr.PopupId id, Transform parent)
    {
        Func<Transform, Popup>? build;
        lock (Builders) build = Builders.Find(b => b.id == id).build;
        return build == null ? null : Build(id, build, parent);
    }

    private static Popup? Build(PopupMgr.PopupId id, Func<Transform, Popup> build, Transform parent)
    {
        var before = parent.children.Count;
        try
        {
            var p = build(parent);
            if (p.id != id) Log.Warning($"The popup built for {id} says it is {p.id}; it is registered as {p.id}.");
            return p;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Building the {id} popup");
            // Half a popup must not stay on screen; it is built again when it is first asked for.
            for (var i = parent.children.Count - 1; i >= before; i--) parent.children[i].gameObject.Destroy();
            return null;
        }
    }

    private static (PopupMgr.PopupId id, Func<Transform, Popup> build, int layer)[] Ordered() =>
        Builders.OrderBy(b => b.layer).ToArray(); // stable: registration order within a layer
}
