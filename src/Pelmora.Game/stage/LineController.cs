using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The grid lines drawn between the cells while the player builds.</summary>
public class LineController : Component
{
    public Template? lineTemplate;
    public readonly List<SceneObject> lines = new();

    public void SetUp((int x, int y) size)
    {
        DestroyLines();
        var origin = new Vector2(-size.x * 0.5f, -size.y * 0.5f);
        for (var i = 1; i < size.x; i++) Line(origin + new Vector2(i, 0), origin + new Vector2(i, size.y));
        for (var i = 1; i < size.y; i++) Line(origin + new Vector2(0, i), origin + new Vector2(size.x, i));
    }

    private void Line(Vector2 from, Vector2 to)
    {
        if (lineTemplate == null) return;
        var obj = lineTemplate.Instantiate(transform);
        var line = obj.GetComponent<LineRenderer>() ?? obj.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions(new[] { from, to });
        lines.Add(obj);
    }

    public void DestroyLines()
    {
        foreach (var l in lines)
            if (!l.IsDestroyed) l.Destroy();
        lines.Clear();
    }
}
