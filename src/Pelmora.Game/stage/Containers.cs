using Pelmora.Engine;

namespace Korvane;

/// <summary>The standing-object templates, one per code, keyed by each template's own code.</summary>
public class TileObjectContainer : Component
{
    public List<Template> tileObjectTemplates = new();
    public readonly Dictionary<TileObject.TileObjectType, Template> objectContainer = new();
    public bool isInitilized;

    protected override void OnCreate()
    {
        if (!isInitilized) Init();
    }

    public void Init()
    {
        if (isInitilized) return;
        objectContainer.Clear();
        foreach (var t in tileObjectTemplates)
        {
            var proto = t.Get<TileObject>();
            if (proto == null)
            {
                Log.Error($"Object template '{t.name}' has no TileObject and was left out.");
                continue;
            }
            if (!objectContainer.TryAdd(proto.type, t))
                Log.Warning($"Object template '{t.name}' repeats the code {proto.type}; the first one is used.");
        }
        isInitilized = true;
    }

    /// <summary>A new object copied from the code's template, or null (logged) when there is none.</summary>
    public TileObject? CreateTileObject(TileObject.TileObjectType objectType, Transform? parent = null)
    {
        if (!isInitilized) Init();
        if (!objectContainer.TryGetValue(objectType, out var t))
        {
            Log.Error($"There is no template for the object code {objectType} ({(byte)objectType}).");
            return null;
        }
        var obj = t.Instantiate(parent);
        var c = obj.GetComponent<TileObject>();
        if (c == null) obj.DestroyNow();
        return c;
    }

    public bool HasTemplate(TileObject.TileObjectType objectType)
    {
        if (!isInitilized) Init();
        return objectContainer.ContainsKey(objectType);
    }
}

/// <summary>The ground templates, keyed by each template's ground code.</summary>
public class GroundContainer : Component
{
    public List<Template> groundTemplates = new();
    public readonly Dictionary<Ground.GroundType, Template> groundContainer = new();
    public bool isInitilized;

    protected override void OnCreate()
    {
        if (!isInitilized) Init();
    }

    public void Init()
    {
        if (isInitilized) return;
        groundContainer.Clear();
        foreach (var t in groundTemplates)
        {
            var proto = t.Get<Ground>();
            if (proto == null)
            {
                Log.Error($"Ground template '{t.name}' has no Ground and was left out.");
                continue;
            }
            if (!groundContainer.TryAdd(proto.groundType, t))
                Log.Warning($"Ground template '{t.name}' repeats the ground {proto.groundType}; the first one is used.");
        }
        isInitilized = true;
    }

    public Ground? CreateGround(Ground.GroundType groundType, Transform? parent = null)
    {
        if (!isInitilized) Init();
        if (!groundContainer.TryGetValue(groundType, out var t))
        {
            Log.Error($"There is no template for the ground {groundType} ({(byte)groundType}).");
            return null;
        }
        var obj = t.Instantiate(parent);
        var g = obj.GetComponent<Ground>();
        if (g == null) obj.DestroyNow();
        return g;
    }
}
