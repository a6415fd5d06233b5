using Pelmora.Engine;

/// <summary>
/// The popups built under the popup manager when the title scene starts, in drawing order (later ones
/// draw above earlier ones). Modules add theirs at start-up with <see cref="Register"/>.
/// </summary>
public static class PersistentPopups
{
    private static readonly List<(PopupMgr.PopupId id, Func<Transform, Popup> build)> Builders = new()
    {
        (PopupMgr.PopupId.Mission, MissionPopup.Create),
    };

    /// <summary>Adds a popup builder, or replaces the one registered for the same id (keeping its place).</summary>
    public static void Register(PopupMgr.PopupId id, Func<Transform, Popup> build)
    {
        lock (Builders)
        {
            var at = Builders.FindIndex(b => b.id == id);
            if (at >= 0) Builders[at] = (id, build);
            else Builders.Add((id, build));
        }
    }

    public static IReadOnlyList<PopupMgr.PopupId> Ids
    {
        get
        {
            lock (Builders) return Builders.Select(b => b.id).ToArray();
        }
    }

    /// <summary>Builds every registered popup under the manager's object; a builder that fails is logged and left out.</summary>
    public static Popup[] BuildAll(Transform parent)
    {
        (PopupMgr.PopupId id, Func<Transform, Popup> build)[] all;
        lock (Builders) all = Builders.ToArray();
        var made = new List<Popup>(all.Length);
        foreach (var (id, build) in all)
        {
            try
            {
                var p = build(parent);
                if (p.id != id) Log.Warning($"The popup built for {id} says it is {p.id}; it is registered as {p.id}.");
                made.Add(p);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Building the {id} popup");
            }
        }
        return made.ToArray();
    }
}
