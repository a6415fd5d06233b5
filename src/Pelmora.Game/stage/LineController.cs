using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>The grid lines drawn between the cells while the player builds.</summary>
public class LineController : Component
{
    public Template? lineTemplate;
    public readonly List<SceneObject> lines = new();

    /// <summary>
    /// Lines between neighbouring cells; with <paramref name="hasGround"/>, only where both cells have
    /// ground, so no line crosses a gap in the floor.
    /// </summary>
    public void SetUp((int x, int y) size, Func<int, int, bool>? hasGround = null)
    {
        DestroyLines();
        var origin = new Vector2(-size.x * 0.5f, -size.y * 0.5f);
        bool Both(int ax, int ay, int bx, int by) => hasGround == null || (hasGround(ax, ay) && hasGround(bx, by));
        // Runs of edges become one line each.
        for (var i = 1; i < size.x; i++)
            Runs(size.y, j => Both(i - 1, j, i, j), (from, to) => Line(origin + new Vector2(i, from), origin + new Vector2(i, to)));
        for (var j = 1; j < size.y; j++)
            Runs(size.x, i => Both(i, j - 1, i, j), (from, to) => Line(origin + new Vector2(from, j), origin + new Vector2(to, j)));
    }

    private static void Runs(int count, Func<int, bool> edge, Action<int, int> line)
    {
        var start = -1;
        for (var k = 0; k <= count; k++)
        {
            var on = k < count && edge(k);
            if (on && start < 0) start = k;
            else if (!on && start >= 0)
            {
                line(start, k);
                start = -1;
            }
        }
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
