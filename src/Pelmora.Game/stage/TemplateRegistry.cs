using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Templates keyed by a code that each template's own part carries (an object's code, a ground's code,
/// a builder's block kind): filled once from a list, then asked for new copies. The board's and the
/// building's containers keep their public lists and maps and hand both to one of these.
/// </summary>
public sealed class TemplateRegistry<TKey, TPart>
    where TKey : struct, Enum
    where TPart : class
{
    private readonly Dictionary<TKey, Template> _map;
    private readonly Func<TPart, TKey> _keyOf;
    private readonly string _kind;
    private readonly string _keyName;

    /// <param name="map">The map to fill and read (the container's public one).</param>
    /// <param name="keyOf">The code a template's part carries.</param>
    /// <param name="kind">What a template is called in the log ("object", "ground", "builder").</param>
    /// <param name="keyName">What its code is called in the log ("object code", "ground", "block kind").</param>
    public TemplateRegistry(Dictionary<TKey, Template> map, Func<TPart, TKey> keyOf, string kind, string keyName)
    {
        _map = map;
        _keyOf = keyOf;
        _kind = kind;
        _keyName = keyName;
    }

    /// <summary>Builds the map afresh from the list; a template without the part is left out, a repeated code keeps the first.</summary>
    public void Fill(IEnumerable<Template> templates)
    {
        _map.Clear();
        foreach (var t in templates)
        {
            var proto = t.Get<TPart>();
            if (proto == null)
            {
                Log.Error($"{Capitalized} template '{t.name}' has no {typeof(TPart).Name} and was left out.");
                continue;
            }
            var key = _keyOf(proto);
            if (!_map.TryAdd(key, t))
                Log.Warning($"{Capitalized} template '{t.name}' repeats the {_keyName} {key}; the first one is used.");
        }
    }

    public bool Has(TKey key) => _map.ContainsKey(key);

    /// <summary>A new copy of the code's template under the parent; null (logged) when there is none.</summary>
    public TPart? Create(TKey key, Transform? parent)
    {
        if (!_map.TryGetValue(key, out var t))
        {
            Log.Error($"There is no {_kind} template for the {_keyName} {key} ({Convert.ToInt64(key)}).");
            return null;
        }
        var obj = t.Instantiate(parent);
        var part = obj.GetComponent<TPart>();
        if (part == null) obj.DestroyNow();
        return part;
    }

    private string Capitalized => char.ToUpperInvariant(_kind[0]) + _kind[1..];
}
