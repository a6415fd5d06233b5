/*
 * Gives the route tests a reference search and the boards to run it on. HasPath works breadth
 * first: it takes the oldest entry of OpenList, lets OpenListAdd append the neighbours, and at the
 * target follows ParentNode back to fill FinalNodeList. Results stay in the public lists until the
 * next search and in the nodes themselves. FindShotExit runs one such search per candidate. Grids
 * makes the node arrays, indexed [y, x] with y = 0 at the bottom.
 */
using Korvane;

namespace Pelmora.Game.Tests.Stage;

/// <summary>
/// The route search written the slow, obvious way: plain lists, linear membership tests, a new grid
/// for every goal. The fast search must agree with it on every board.
/// </summary>
internal sealed class PlainRouteSearch
{
    /// <summary>
    /// Up, right, left, down. This order decides between routes of equal length, and prevDirIndex
    /// is an index into it, so it must stay within 0 to 3.
    /// </summary>
    private static readonly (int x, int y)[] CHECK_DIR = { (0, 1), (1, 0), (-1, 0), (0, -1) };

    public List<Node> FinalNodeList = new();
    public List<Node> OpenList = new();
    public List<Node> ClosedList = new();
    private Node[,] _nodes = new Node[0, 0];
    private Node? _start, _target, _cur;
    private int _sizeX, _sizeY;

    /// <summary>
    /// Both cells must lie on the grid, or the array access throws.
    /// </summary>
    public bool HasPath((int x, int y) start, (int x, int y) end, Node[,] nodes)
    {
        _nodes = nodes;
        _sizeY = nodes.GetLength(0);
        _sizeX = nodes.GetLength(1);
        _start = nodes[start.y, start.x];
        _target = nodes[end.y, end.x];
        OpenList = new List<Node> { _start };
        ClosedList = new List<Node>();
        FinalNodeList = new List<Node>();
        // The lists are reset before this check, so a blocked start or target leaves OpenList with
        // just the start and the other two empty.
        if (_start.isWall || _target.isWall) return false;
        while (OpenList.Count > 0)
        {
            _cur = OpenList[0];
            OpenList.RemoveAt(0);
            ClosedList.Add(_cur);
            if (_cur == _target)
            {
                var t = _target;
                while (t != _start)
                {
                    FinalNodeList.Add(t);
                    t = t.ParentNode!;
                }
                FinalNodeList.Add(_start);
                FinalNodeList.Reverse();
                return true;
            }
            // The start's direction is read as it stands, including one left by an earlier search
            // on the same grid; its G is likewise the base for all costs.
            var straight = _cur.prevDirIndex;
            OpenListAdd(_cur.x + CHECK_DIR[straight].x, _cur.y + CHECK_DIR[straight].y, straight);
            for (var i = 0; i < 4; i++)
                if (i != straight) OpenListAdd(_cur.x + CHECK_DIR[i].x, _cur.y + CHECK_DIR[i].y, i);
        }
        return false;
    }

    private void OpenListAdd(int checkX, int checkY, int dirIndex)
    {
        if (checkX < 0 || checkX >= _sizeX || checkY < 0 || checkY >= _sizeY) return;
        var node = _nodes[checkY, checkX];
        if (node.isWall || ClosedList.Contains(node)) return;
        var cost = _cur!.G + (_cur.x == checkX || _cur.y == checkY ? 10 : 14);
        // An old G counts only for a node that is in OpenList now. Other nodes are simply
        // overwritten, so a grid can be searched again without clearing it.
        if (OpenList.Contains(node) && cost >= node.G) return;
        node.G = cost;
        // H is recorded but does not steer this search, which goes by the order of OpenList alone.
        node.H = (Math.Abs(node.x - _target!.x) + Math.Abs(node.y - _target.y)) * 10;
        node.prevDirIndex = dirIndex;
        node.ParentNode = _cur;
        OpenList.Add(node);
    }

    /// <summary>The goal choice done literally: one fresh grid and one search per candidate.</summary>
    public static bool FindShotExit(Func<Node[,]> freshGrid, (int x, int y) start, IReadOnlyList<GoalCandidate> candidates, out (int x, int y) shot)
    {
        var search = new PlainRouteSearch();
        var best = -1;
        // On equal length a bait gives way to whatever candidate comes later, while an exit stays.
        var bestIsBait = false;
        (int x, int y)? choice = null;
        foreach (var c in candidates)
        {
            if (!search.HasPath(start, (c.x, c.y), freshGrid())) continue;
            var n = search.FinalNodeList.Count;
            if (choice == null || n < best)
            {
                choice = (c.x, c.y);
                best = n;
                bestIsBait = c.isBait;
            }
            else if (n == best && bestIsBait)
            {
                choice = (c.x, c.y);
                bestIsBait = c.isBait;
            }
        }
        shot = choice ?? (0, 0);
        return choice != null;
    }
}

/// <summary>Node grids from little drawings: '#' blocks, anything else is free; the top line is the top row.</summary>
internal static class Grids
{
    public static Node[,] Parse(params string[] rows)
    {
        var h = rows.Length;
        var w = rows[0].Length;
        var nodes = new Node[h, w];
        for (var r = 0; r < h; r++)
        {
            // Turns the drawing over: in "...", ".#." the wall ends up at (1, 0).
            var y = h - 1 - r;
            for (var x = 0; x < w; x++) nodes[y, x] = new Node(rows[r][x] == '#', x, y);
        }
        return nodes;
    }

    public static Node[,] Open(int w, int h)
    {
        var nodes = new Node[h, w];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            nodes[y, x] = new Node(false, x, y);
        return nodes;
    }

    /// <summary>
    /// Draws once per cell, row by row from the bottom, so a seeded rng gives the same board again.
    /// </summary>
    public static Node[,] Random(Random rng, int w, int h, double wallChance)
    {
        var nodes = new Node[h, w];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            nodes[y, x] = new Node(rng.NextDouble() < wallChance, x, y);
        return nodes;
    }

    /// <summary>
    /// Takes over walls only: costs, directions and parents start fresh, and x and y come from the
    /// cell, not from the old node.
    /// </summary>
    public static Node[,] CopyWalls(Node[,] grid)
    {
        var h = grid.GetLength(0);
        var w = grid.GetLength(1);
        var nodes = new Node[h, w];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            nodes[y, x] = new Node(grid[y, x].isWall, x, y);
        return nodes;
    }

    public static (int x, int y)[] Cells(IEnumerable<Node> nodes) => nodes.Select(n => (n.x, n.y)).ToArray();
}
