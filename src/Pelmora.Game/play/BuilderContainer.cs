using Pelmora.Engine;

namespace Korvane;

/// <summary>The builder templates, one per block kind, keyed by each template's own kind.</summary>
public class BuilderContainer : Component
{
    public List<Template> builderTemplates = new();
    public readonly Dictionary<BuildItem.ItemType, Template> builderContainer = new();
    public bool isInitilized;

    private readonly TemplateRegistry<BuildItem.ItemType, Builder> _registry;

    public BuilderContainer() => _registry = new(builderContainer, b => b.itemType, "builder", "block kind");

    public void Init()
    {
        if (isInitilized) return;
        _registry.Fill(builderTemplates);
        isInitilized = true;
    }

    /// <summary>A new builder copied from the kind's template, under the parent; null (logged) when there is none.</summary>
    public Builder? CreateBuilder(BuildItem.ItemType itemType, Transform? parent = null)
    {
        Init();
        return _registry.Create(itemType, parent);
    }
}
