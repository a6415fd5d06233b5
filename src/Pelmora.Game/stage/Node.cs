namespace Korvane;

/// <summary>
/// One cell of the passability grid handed to route finding. Until a search has seen its grid the
/// node keeps its values itself; from then on they live in the grid's <see cref="NodeGrid"/>, where
/// the search reads and writes them without touching the node, and the properties read through.
/// </summary>
public sealed class Node
{
    private bool _isWall;
    private Node? _parentNode;
    private int _prevDirIndex;
    private int _g;
    private int _h;

    /// <summary>The store holding this node's values, and the node's cell in it; null while unbound.</summary>
    internal NodeGrid? grid;
    internal int cell;

    public readonly int x;
    public readonly int y;

    public Node(bool isWall, int x, int y)
    {
        _isWall = isWall;
        this.x = x;
        this.y = y;
    }

    public bool isWall
    {
        get => grid is { } g ? g.blocked[cell] != 0 : _isWall;
        set
        {
            if (grid is { } g) g.blocked[cell] = value ? (byte)1 : (byte)0;
            else _isWall = value;
        }
    }

    public Node? ParentNode
    {
        get => grid is { } g ? g.ParentOf(cell) : _parentNode;
        set
        {
            if (grid is { } g) g.Loosen(cell).parent[cell] = value;
            else _parentNode = value;
        }
    }

    public int prevDirIndex
    {
        get => grid is { } g ? g.DirOf(cell) : _prevDirIndex;
        set
        {
            if (grid is { } g) g.Loosen(cell).dir[cell] = value;
            else _prevDirIndex = value;
        }
    }

    public int G
    {
        get => grid is { } g ? g.GOf(cell) : _g;
        set
        {
            if (grid is { } g) g.SetG(cell, value);
            else _g = value;
        }
    }

    public int H
    {
        get => grid is { } g ? g.HOf(cell) : _h;
        set
        {
            if (grid is { } g) g.Loosen(cell).h[cell] = value;
            else _h = value;
        }
    }

    public int F => G + H;

    /// <summary>Takes the values back from the store into the node itself.</summary>
    internal void Unbind()
    {
        if (grid is not { } g) return;
        _isWall = isWall;
        _parentNode = ParentNode;
        _prevDirIndex = prevDirIndex;
        _g = G;
        _h = H;
        grid = null;
        g.valid = false;
    }

    /// <summary>Hands the node's own values to a store that takes it in at <paramref name="at"/>.</summary>
    internal void Bind(NodeGrid g, int at)
    {
        g.blocked[at] = _isWall ? (byte)1 : (byte)0;
        g.parent[at] = _parentNode;
        g.dir[at] = _prevDirIndex;
        g.h[at] = _h;
        g.state[at] = (long)_g << 32 | NodeGrid.LOOSE_BITS;
        grid = g;
        cell = at;
    }

    public override string ToString() => $"({x}, {y}){(isWall ? " wall" : "")}";
}
