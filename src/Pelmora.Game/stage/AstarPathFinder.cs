using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// Shortest up/down/left/right routes on a node grid [row, column]. The search is breadth-first
/// with a fixed neighbour order: straight on first, then up, right, left, down; a node keeps the
/// first parent that reached it. That order decides which of several equally short routes is taken.
/// The fields describe the last search and stay readable after it.
/// </summary>
public sealed class AstarPathFinder : Component
{
    /// <summary>Step directions: 0 up, 1 right, 2 left, 3 down.</summary>
    public static readonly IReadOnlyList<(int x, int y)> CHECK_DIR = new[] { (0, 1), (1, 0), (-1, 0), (0, -1) };

    private const int STRAIGHT_COST = 10;

    // Breadth-first with equal step costs never finds a cheaper way to a node already waiting, so
    // each node enters the queue once; a per-cell stamp says "reached (or a wall) in this search".
    // Cells are numbered on a grid with a one-cell border whose stamps never expire, which spares
    // the bounds tests. The queue holds every reached cell in arrival order:
    // [0, _head) expanded, [_head, _tail) waiting.
    private readonly PaddedGrid _grid = new();
    private int[] _queue = Array.Empty<int>();
    private int _head;
    private int _tail;

    public AstarPathFinder()
    {
        OpenList = new QueueView(this, closed: false);
        ClosedList = new QueueView(this, closed: true);
    }

    /// <summary>The route of the last search, start to target inclusive; empty when none was found.</summary>
    public List<Node> FinalNodeList { get; private set; } = new();
    public int sizeX { get; private set; }
    public int sizeY { get; private set; }
    public Node[,]? NodeArray { get; private set; }
    public Node? StartNode { get; private set; }
    public Node? TargetNode { get; private set; }
    public Node? CurNode { get; private set; }
    /// <summary>Nodes waiting to be expanded, oldest first.</summary>
    public IReadOnlyList<Node> OpenList { get; }
    /// <summary>Nodes already expanded, in expansion order.</summary>
    public IReadOnlyList<Node> ClosedList { get; }

    /// <summary>Searches a route and leaves it in <see cref="FinalNodeList"/>; logs when there is none.</summary>
    public void PathFinding((int x, int y) startIndex, (int x, int y) endIndex, Node[,] nodes)
    {
        if (!Search(startIndex, endIndex, nodes)) Log.Warning("길이 없다");
    }

    /// <summary>The same search without the log line; true when a route was found.</summary>
    public bool HasPath((int x, int y) startIndex, (int x, int y) endIndex, Node[,] nodes) => Search(startIndex, endIndex, nodes);

    /// <summary>Whether the last search found a route.</summary>
    public bool HasPath() => FinalNodeList.Count > 0;

    /// <summary>One neighbour step from <see cref="CurNode"/> of the last search.</summary>
    public void OpenListAdd(int checkX, int checkY, int dirIndex)
    {
        var nodes = NodeArray;
        var cur = CurNode;
        var target = TargetNode;
        if (nodes == null || cur == null || target == null) return;
        if ((uint)checkX >= (uint)sizeX || (uint)checkY >= (uint)sizeY) return;
        ref var stamp = ref _grid.state[_grid.Cell(checkX, checkY)];
        if (stamp >= _grid.generation) return;
        var node = nodes[checkY, checkX];
        if (node.isWall) return;
        stamp = _grid.generation;
        Reach(node, cur, dirIndex, target.x, target.y);
        _queue[_tail++] = _grid.Cell(checkX, checkY);
    }

    private bool Search((int x, int y) start, (int x, int y) end, Node[,]? nodes)
    {
        var found = Run(start, end, nodes);
        FinalNodeList = found ? Trace(StartNode!, TargetNode!) : new List<Node>();
        return found;
    }

    private bool Run((int x, int y) start, (int x, int y) end, Node[,]? nodes)
    {
        _head = _tail = 0;
        CurNode = StartNode = TargetNode = null;
        NodeArray = nodes;
        if (nodes == null || nodes.GetLowerBound(0) != 0 || nodes.GetLowerBound(1) != 0)
        {
            NodeArray = null;
            sizeX = sizeY = 0;
            Log.Warning("A route was asked for without a usable node grid.");
            return false;
        }
        var h = nodes.GetLength(0);
        var w = nodes.GetLength(1);
        sizeY = h;
        sizeX = w;
        if ((uint)start.x >= (uint)w || (uint)start.y >= (uint)h || (uint)end.x >= (uint)w || (uint)end.y >= (uint)h)
        {
            Log.Warning($"A route from {start} to {end} was asked for outside the {w} x {h} board.");
            return false;
        }
        var grid = _grid;
        grid.Prepare(w, h);
        if (_queue.Length < w * h) _queue = new int[grid.state.Length];

        var startNode = nodes[start.y, start.x];
        var target = nodes[end.y, end.x];
        StartNode = startNode;
        TargetNode = target;
        var gen = grid.generation;
        var startCell = grid.Cell(start.x, start.y);
        var targetCell = grid.Cell(end.x, end.y);
        grid.state[startCell] = gen;
        _queue[0] = startCell;
        _tail = 1;
        if (startNode.isWall || target.isWall) return false;

        // Indices below are safe by construction: a cell's four neighbours lie inside the bordered
        // grid, and a border cell's stamp is never below the generation, so it is never looked up.
        ref var stamp = ref MemoryMarshal.GetArrayDataReference(grid.state);
        ref var cellToIndex = ref MemoryMarshal.GetArrayDataReference(grid.cellToIndex);
        ref var queue = ref MemoryMarshal.GetArrayDataReference(_queue);
        ref var flat = ref Unsafe.As<byte, Node>(ref MemoryMarshal.GetArrayDataReference(nodes));
        int up = grid.width, tx = target.x, ty = target.y;
        int head = 0, tail = 1;
        var found = false;
        Node cur = startNode;
        while (head < tail)
        {
            var cell = Unsafe.Add(ref queue, head++);
            cur = Unsafe.Add(ref flat, Unsafe.Add(ref cellToIndex, cell));
            if (cell == targetCell)
            {
                found = true;
                break;
            }
            var g = cur.G + STRAIGHT_COST;
            // Straight on first, then up, right, left, down. Every node but the start was reached
            // by a step in its own direction, so the way back leads to its parent, already reached:
            // that try is left out.
            switch (head == 1 ? -1 : cur.prevDirIndex)
            {
                case 0:
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + up, 0, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + 1, 1, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell - 1, 2, tx, ty);
                    break;
                case 1:
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + 1, 1, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + up, 0, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell - up, 3, tx, ty);
                    break;
                case 2:
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell - 1, 2, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + up, 0, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell - up, 3, tx, ty);
                    break;
                case 3:
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell - up, 3, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + 1, 1, tx, ty);
                    Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell - 1, 2, tx, ty);
                    break;
                default:
                    ExpandStart(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell, up, tx, ty);
                    break;
            }
        }
        _head = head;
        _tail = tail;
        CurNode = cur;
        return found;
    }

    /// <summary>The start has no parent; its straight-on direction is whatever its node holds (0 in a fresh grid).</summary>
    private static void ExpandStart(ref int stamp, ref int cellToIndex, ref Node flat, ref int queue, ref int tail,
        int gen, Node cur, int g, int cell, int up, int tx, int ty)
    {
        var straight = (uint)cur.prevDirIndex < 4 ? cur.prevDirIndex : 0;
        Span<int> offsets = stackalloc int[] { up, 1, -1, -up };
        for (var k = -1; k < 4; k++)
        {
            var d = k < 0 ? straight : k;
            if (k == straight) continue;
            Step(ref stamp, ref cellToIndex, ref flat, ref queue, ref tail, gen, cur, g, cell + offsets[d], d, tx, ty);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(ref int stamp, ref int cellToIndex, ref Node flat, ref int queue, ref int tail,
        int gen, Node cur, int g, int cell, int dir, int tx, int ty)
    {
        ref var s = ref Unsafe.Add(ref stamp, cell);
        if (s >= gen) return; // reached already (the first parent stays), a wall, or the border
        s = gen; // a wall is looked at once, then skipped like a reached cell
        var node = Unsafe.Add(ref flat, Unsafe.Add(ref cellToIndex, cell));
        if (node.isWall) return;
        node.G = g;
        node.H = (Math.Abs(node.x - tx) + Math.Abs(node.y - ty)) * STRAIGHT_COST;
        node.prevDirIndex = dir;
        node.ParentNode = cur;
        Unsafe.Add(ref queue, tail++) = cell;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Reach(Node node, Node cur, int dir, int tx, int ty)
    {
        node.G = cur.G + STRAIGHT_COST;
        node.H = (Math.Abs(node.x - tx) + Math.Abs(node.y - ty)) * STRAIGHT_COST;
        node.prevDirIndex = dir;
        node.ParentNode = cur;
    }

    private Node NodeAt(int cell)
    {
        var (x, y) = _grid.Coordinates(cell);
        return NodeArray![y, x];
    }

    private static List<Node> Trace(Node start, Node target)
    {
        // Every step costs the same, so the costs give the length without a first walk.
        var count = (target.G - start.G) / STRAIGHT_COST + 1;
        var list = new List<Node>(count);
        CollectionsMarshal.SetCount(list, count);
        var span = CollectionsMarshal.AsSpan(list);
        var n = target;
        for (var i = count - 1; i > 0; i--)
        {
            span[i] = n;
            n = n.ParentNode!;
        }
        span[0] = start;
        return list;
    }

    // --- distances for the goal choice ---------------------------------------------------------

    private readonly PaddedGrid _floodGrid = new();
    private int[] _floodCells = Array.Empty<int>();
    private int[] _floodSteps = Array.Empty<int>();

    /// <summary>
    /// Steps from the start to every reachable cell, without touching the nodes or the fields of the
    /// last search; read with <see cref="StepsTo"/>. Distances do not depend on the neighbour order,
    /// so one sweep answers what a search per goal would.
    /// </summary>
    internal void Flood((int x, int y) start, Node[,] nodes)
    {
        var h = nodes.GetLength(0);
        var w = nodes.GetLength(1);
        var grid = _floodGrid;
        grid.Prepare(w, h);
        if (_floodCells.Length < grid.state.Length)
        {
            _floodCells = new int[grid.state.Length];
            _floodSteps = new int[grid.state.Length];
        }
        if (nodes.GetLowerBound(0) != 0 || nodes.GetLowerBound(1) != 0) return;
        if ((uint)start.x >= (uint)w || (uint)start.y >= (uint)h || nodes[start.y, start.x].isWall) return;
        var gen = grid.generation;
        var state = grid.state;
        var map = grid.cellToIndex;
        var cells = _floodCells;
        var steps = _floodSteps;
        ref var flat = ref Unsafe.As<byte, Node>(ref MemoryMarshal.GetArrayDataReference(nodes));
        int up = grid.width, head = 0, tail = 0;
        var s = grid.Cell(start.x, start.y);
        state[s] = gen;
        steps[s] = 0;
        cells[tail++] = s;
        Span<int> offsets = stackalloc int[] { up, 1, -1, -up };
        while (head < tail)
        {
            var c = cells[head++];
            var next = steps[c] + 1;
            foreach (var offset in offsets)
            {
                var n = c + offset;
                if (state[n] >= gen) continue;
                state[n] = gen;
                if (Unsafe.Add(ref flat, map[n]).isWall)
                {
                    steps[n] = -1;
                    continue;
                }
                steps[n] = next;
                cells[tail++] = n;
            }
        }
    }

    /// <summary>Steps of the shortest route from the last flood's start to the cell, -1 when none.</summary>
    internal int StepsTo(int x, int y)
    {
        var g = _floodGrid;
        if ((uint)x >= (uint)g.columns || (uint)y >= (uint)g.rows) return -1;
        var c = g.Cell(x, y);
        return g.state[c] == g.generation ? _floodSteps[c] : -1;
    }

    /// <summary>Stamps and index map of a grid with a one-cell border.</summary>
    private sealed class PaddedGrid
    {
        public int columns = -1;
        public int rows = -1;
        public int width;
        public int generation;
        public int[] state = Array.Empty<int>();
        public int[] cellToIndex = Array.Empty<int>();
        /// <summary>Cell number steps for the four directions: up, right, left, down.</summary>
        public readonly int[] offsets = new int[4];

        /// <summary>Starts a new search on a grid of that size: every stamp from before expires.</summary>
        public void Prepare(int w, int h)
        {
            if (w != columns || h != rows)
            {
                columns = w;
                rows = h;
                width = w + 2;
                offsets[0] = width;
                offsets[1] = 1;
                offsets[2] = -1;
                offsets[3] = -width;
                var cells = width * (h + 2);
                if (state.Length < cells)
                {
                    state = new int[cells];
                    cellToIndex = new int[cells];
                }
                Array.Fill(state, int.MaxValue);
                for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var c = Cell(x, y);
                    state[c] = 0;
                    cellToIndex[c] = x + y * w;
                }
                generation = 0;
            }
            if (++generation == int.MaxValue)
            {
                for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    state[Cell(x, y)] = 0;
                generation = 1;
            }
        }

        public int Cell(int x, int y) => (y + 1) * width + x + 1;
        public (int x, int y) Coordinates(int cell) => (cell % width - 1, cell / width - 1);
    }

    private sealed class QueueView : IReadOnlyList<Node>
    {
        private readonly AstarPathFinder _owner;
        private readonly bool _closed;

        public QueueView(AstarPathFinder owner, bool closed)
        {
            _owner = owner;
            _closed = closed;
        }

        private int Start => _closed ? 0 : _owner._head;
        public int Count => _owner.NodeArray == null ? 0 : _closed ? _owner._head : _owner._tail - _owner._head;

        public Node this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _owner.NodeAt(_owner._queue[Start + index]);
            }
        }

        public IEnumerator<Node> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
