/*
 * Turns the template lists a board is given into lookups by code and makes new objects from them.
 * Both containers work alike: templates go into the public list, Init passes that list to a
 * registry built over the container's dictionary, and requests go through the registry. Init runs
 * from OnCreate or the first request, whichever comes first, and does nothing once isInitilized is
 * set, so templates added to the list after that are not registered.
 */
using Pelmora.Engine;

namespace Korvane;

/// <summary>The standing-object templates, one per code, keyed by each template's own code.</summary>
public class TileObjectContainer : Component
{
    public List<Template> tileObjectTemplates = new();
    public readonly Dictionary<TileObject.TileObjectType, Template> objectContainer = new();
    public bool isInitilized;

    private readonly TemplateRegistry<TileObject.TileObjectType, TileObject> _registry;

    /// <summary>
    /// Field initialisers run before this body, so the dictionary already exists when the registry
    /// receives it.
    /// </summary>
    public TileObjectContainer() => _registry = new(objectContainer, o => o.type, "object", "object code");

    protected override void OnCreate()
    {
        if (!isInitilized) Init();
    }

    public void Init()
    {
        if (isInitilized) return;
        _registry.Fill(tileObjectTemplates);
        isInitilized = true;
    }

    /// <summary>A new object copied from the code's template, or null (logged) when there is none.</summary>
    public TileObject? CreateTileObject(TileObject.TileObjectType objectType, Transform? parent = null)
    {
        // Lets a request that comes before OnCreate find the registry filled.
        Init();
        return _registry.Create(objectType, parent);
    }

    public bool HasTemplate(TileObject.TileObjectType objectType)
    {
        Init();
        return _registry.Has(objectType);
    }
}

/// <summary>The ground templates, keyed by each template's ground code.</summary>
public class GroundContainer : Component
{
    public List<Template> groundTemplates = new();
    public readonly Dictionary<Ground.GroundType, Template> groundContainer = new();
    public bool isInitilized;

    private readonly TemplateRegistry<Ground.GroundType, Ground> _registry;

    public GroundContainer() => _registry = new(groundContainer, g => g.groundType, "ground", "ground");

    protected override void OnCreate()
    {
        if (!isInitilized) Init();
    }

    public void Init()
    {
        if (isInitilized) return;
        _registry.Fill(groundTemplates);
        isInitilized = true;
    }

    public Ground? CreateGround(Ground.GroundType groundType, Transform? parent = null)
    {
        Init();
        return _registry.Create(groundType, parent);
    }
}
