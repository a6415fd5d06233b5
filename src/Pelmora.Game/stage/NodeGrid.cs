using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane;

/// <summary>
/// The values of the nodes of one grid [row, column], in flat arrays by cell of the grid with a
/// one-cell border of blocked cells, so that a search walks plain arrays and needs no bounds tests.
/// A node reached by a search holds its G and a link (its direction and its parent's cell), and the
/// search's target; its H follows from that when read. A value set by hand loosens the node: its direction, parent
/// and H are then kept as given.
/// </summary>
internal sealed class NodeGrid
{
    /// <summary>Link of a loosened node: read <see cref="dir"/>, <see cref="parent"/> and <see cref="h"/>.</summary>
    public const int LOOSE = -1;
    public const long LOOSE_BITS = 0xFFFF_FFFFL;

    public readonly Node[,] array;
    public readonly int columns;
    public readonly int rows;
    /// <summary>Cells per bordered row: the cell above is <c>width</c> further on.</summary>
    public readonly int width;
    /// <summary>Cell steps for the directions 0 up, 1 right, 2 left, 3 down.</summary>
    public readonly int[] offsets;
    /// <summary>The array's nodes in its own order, to tell whether a cell was given another node.</summary>
    private readonly Node[] _byIndex;
    /// <summary>The node of each cell; null on the border.</summary>
    public readonly Node?[] byCell;
    /// <summary>1 for a wall and for the border.</summary>
    public readonly byte[] blocked;
    /// <summary>
    /// Per cell: G in the high half; in the low half the link, set by a search to direction |
    /// parent cell &lt;&lt; 2, or <see cref="LOOSE"/>.
    /// </summary>
    public readonly long[] state;
    /// <summary>The target cell of the search that set the link.</summary>
    public readonly int[] target;
    public readonly int[] dir;
    public readonly int[] h;
    public readonly Node?[] parent;
    /// <summary>False once one of the nodes has left for another grid.</summary>
    public bool valid = true;

    private NodeGrid(Node[,] nodes)
    {
        array = nodes;
        rows = nodes.GetLength(0);
        columns = nodes.GetLength(1);
        width = columns + 2;
        offsets = new[] { width, 1, -1, -width };
        var cells = width * (rows + 2);
        _byIndex = new Node[rows * columns];
        byCell = new Node?[cells];
        blocked = new byte[cells];
        state = new long[cells];
        target = new int[cells];
        dir = new int[cells];
        h = new int[cells];
        parent = new Node?[cells];
        blocked.AsSpan().Fill(1);
    }

    public int Cell(int x, int y) => (y + 1) * width + x + 1;

    /// <summary>
    /// The store of the grid, taking its nodes in when it has none yet; null for a grid that cannot be
    /// kept this way (an empty cell, a node in two cells, a node whose coordinates are not its cell).
    /// </summary>
    public static NodeGrid? Of(Node[,] nodes)
    {
        if (nodes.Length == 0) return null;
        var first = nodes[0, 0];
        if (first?.grid is { } known && known.array == nodes && known.valid && known.Holds(nodes)) return known;
        return Take(nodes);
    }

    /// <summary>Whether every cell still holds the node it held when the store took the grid in.</summary>
    private bool Holds(Node[,] nodes)
    {
        ref var cells = ref Unsafe.As<byte, Node>(ref MemoryMarshal.GetArrayDataReference(nodes));
        var own = _byIndex;
        for (var i = 0; i < own.Length; i++)
            if (!ReferenceEquals(Unsafe.Add(ref cells, i), own[i])) return false;
        return true;
    }

    private static NodeGrid? Take(Node[,] nodes)
    {
        var rows = nodes.GetLength(0);
        var columns = nodes.GetLength(1);
        for (var y = 0; y < rows; y++)
        for (var x = 0; x < columns; x++)
        {
            var n = nodes[y, x];
            if (n == null || n.x != x || n.y != y) return null;
        }
        for (var y = 0; y < rows; y++)
        for (var x = 0; x < columns; x++)
            nodes[y, x].Unbind();
        var store = new NodeGrid(nodes);
        for (var y = 0; y < rows; y++)
        for (var x = 0; x < columns; x++)
        {
            var n = nodes[y, x];
            // A node met twice is already bound here: the grid cannot be kept by cells.
            if (n.grid != null)
            {
                for (var yy = 0; yy < rows; yy++)
                for (var xx = 0; xx < columns; xx++)
                    nodes[yy, xx].Unbind();
                return null;
            }
            var c = store.Cell(x, y);
            n.Bind(store, c);
            store.byCell[c] = n;
            store._byIndex[x + y * columns] = n;
        }
        return store;
    }

    public int GOf(int c) => (int)(state[c] >> 32);

    public void SetG(int c, int value) => state[c] = (long)value << 32 | (uint)(int)state[c];

    private int LinkOf(int c) => (int)state[c];

    public int DirOf(int c) => LinkOf(c) is var l and >= 0 ? l & 3 : dir[c];

    public Node? ParentOf(int c) => LinkOf(c) is var l and >= 0 ? byCell[l >> 2] : parent[c];

    public int HOf(int c)
    {
        if (LinkOf(c) < 0) return h[c];
        var node = byCell[c]!;
        var goal = byCell[target[c]]!;
        return (Math.Abs(node.x - goal.x) + Math.Abs(node.y - goal.y)) * 10;
    }

    /// <summary>Turns a reached node's link into plain values, so that one of them can be set alone.</summary>
    public NodeGrid Loosen(int c)
    {
        if (LinkOf(c) >= 0)
        {
            dir[c] = DirOf(c);
            parent[c] = ParentOf(c);
            h[c] = HOf(c);
            state[c] = (long)GOf(c) << 32 | LOOSE_BITS;
        }
        return this;
    }
}
