using Pelmora.Engine;

namespace Korvane;

/// <summary>The builder templates, one per block kind, keyed by each template's own kind.</summary>
public class BuilderContainer : Component
{
    public List<Template> builderTemplates = new();
    public readonly Dictionary<BuildItem.ItemType, Template> builderContainer = new();
    public bool isInitilized;

    public void Init()
    {
        if (isInitilized) return;
        builderContainer.Clear();
        foreach (var t in builderTemplates)
        {
            var proto = t.Get<Builder>();
            if (proto == null)
            {
                Log.Error($"Builder template '{t.name}' has no builder and was left out.");
                continue;
            }
            if (!builderContainer.TryAdd(proto.itemType, t))
                Log.Warning($"Builder template '{t.name}' repeats the kind {proto.itemType}; the first one is used.");
        }
        isInitilized = true;
    }

    /// <summary>A new builder copied from the kind's template, under the parent; null (logged) when there is none.</summary>
    public Builder? CreateBuilder(BuildItem.ItemType itemType, Transform? parent = null)
    {
        if (!isInitilized) Init();
        if (!builderContainer.TryGetValue(itemType, out var t))
        {
            Log.Error($"There is no builder for the block kind {itemType} ({(byte)itemType}).");
            return null;
        }
        var obj = t.Instantiate(parent);
        var b = obj.GetComponent<Builder>();
        if (b == null) obj.DestroyNow();
        return b;
    }
}
