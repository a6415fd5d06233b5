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
    private const int DIAGONAL_COST = 14;

    // Breadth-first with equal step costs never finds a cheaper way to a node already waiting, so
    // each cell enters the queue once. The queue holds every reached cell in arrival order:
    // [0, _head) expanded, [_head, _tail) waiting. Cells are those of the grid's NodeGrid.
    private NodeGrid? _store;
    private long[] _queue = Array.Empty<long>();
    private byte[] _seen = Array.Empty<byte>();
    private int _head;
    private int _tail;

    // A grid that cannot be kept by cells, or a step asked for by hand, goes the literal way on lists.
    private List<Node>? _open;
    private List<Node>? _closed;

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
        if (NodeArray == null || CurNode == null || TargetNode == null) return;
        if (_open == null)
        {
            // From here on the lists are what a step by hand changes; they start as the queue stood.
            _open = new List<Node>(OpenList);
            _closed = new List<Node>(ClosedList);
            _store = null;
        }
        Add(checkX, checkY, dirIndex);
    }

    private void Add(int checkX, int checkY, int dirIndex)
    {
        if ((uint)checkX >= (uint)sizeX || (uint)checkY >= (uint)sizeY) return;
        var node = NodeArray![checkY, checkX];
        var cur = CurNode!;
        if (node.isWall || _closed!.Contains(node)) return;
        var cost = cur.G + (cur.x == checkX || cur.y == checkY ? STRAIGHT_COST : DIAGONAL_COST);
        if (cost >= node.G && _open!.Contains(node)) return;
        node.G = cost;
        node.H = (Math.Abs(node.x - TargetNode!.x) + Math.Abs(node.y - TargetNode.y)) * STRAIGHT_COST;
        node.prevDirIndex = dirIndex;
        node.ParentNode = cur;
        _open!.Add(node);
    }

    private bool Search((int x, int y) start, (int x, int y) end, Node[,]? nodes)
    {
        _store = null;
        _open = _closed = null;
        _head = _tail = 0;
        CurNode = StartNode = TargetNode = null;
        NodeArray = nodes;
        FinalNodeList = Run(start, end, nodes) ?? new List<Node>();
        return FinalNodeList.Count > 0;
    }

    private List<Node>? Run((int x, int y) start, (int x, int y) end, Node[,]? nodes)
    {
        if (nodes == null || nodes.GetLowerBound(0) != 0 || nodes.GetLowerBound(1) != 0)
        {
            NodeArray = null;
            sizeX = sizeY = 0;
            Log.Warning("A route was asked for without a usable node grid.");
            return null;
        }
        var h = nodes.GetLength(0);
        var w = nodes.GetLength(1);
        sizeY = h;
        sizeX = w;
        if ((uint)start.x >= (uint)w || (uint)start.y >= (uint)h || (uint)end.x >= (uint)w || (uint)end.y >= (uint)h)
        {
            Log.Warning($"A route from {start} to {end} was asked for outside the {w} x {h} board.");
            return null;
        }
        var store = NodeGrid.Of(nodes);
        return store != null ? Run(store, start, end) : RunLiterally(nodes, start, end);
    }

    private List<Node>? Run(NodeGrid store, (int x, int y) start, (int x, int y) end)
    {
        _store = store;
        var cells = store.blocked.Length;
        if (_queue.Length < cells)
        {
            _queue = new long[cells];
            _seen = new byte[cells];
        }
        // Walls and the border count as seen from the outset.
        store.blocked.AsSpan().CopyTo(_seen);
        var sc = store.Cell(start.x, start.y);
        var tc = store.Cell(end.x, end.y);
        var startNode = store.byCell[sc]!;
        StartNode = startNode;
        TargetNode = store.byCell[tc];
        _queue[0] = (long)store.GOf(sc) << 32 | (uint)(sc << 2);
        _tail = 1;
        if (_seen[sc] != 0 || _seen[tc] != 0) return null;

        ref var queue = ref MemoryMarshal.GetArrayDataReference(_queue);
        ref var seen = ref MemoryMarshal.GetArrayDataReference(_seen);
        ref var state = ref MemoryMarshal.GetArrayDataReference(store.state);
        ref var target = ref MemoryMarshal.GetArrayDataReference(store.target);
        var offsets = store.offsets;
        _seen[sc] = 1;
        int head = 1, tail = 1;
        var found = sc == tc;
        var c = sc;
        if (!found)
        {
            // The start has no parent to leave out; its straight-on direction is whatever its node holds.
            var straight = store.DirOf(sc);
            if ((uint)straight >= 4) straight = 0;
            var hs = (long)(store.GOf(sc) + STRAIGHT_COST) << 32 | (uint)(sc << 2);
            for (var k = -1; k < 4; k++)
            {
                var d = k < 0 ? straight : k;
                if (k == straight) continue;
                var n = sc + offsets[d];
                if (_seen[n] != 0) continue;
                _seen[n] = 1;
                store.state[n] = hs | (uint)d;
                store.target[n] = tc;
                _queue[tail++] = hs & ~0xFFFF_FFFFL | (uint)(n << 2) | (uint)d;
            }
            var ends = Sweep(ref queue, ref seen, ref state, ref target, store.width, tail, tc);
            head = (int)ends;
            tail = (int)(ends >> 32);
            c = (int)Unsafe.Add(ref queue, head - 1) >> 2;
            found = c == tc;
        }
        _head = head;
        _tail = tail;
        CurNode = store.byCell[c];
        if (!found) return null;

        // Every step costs the same, so the costs give the length without a first walk.
        var count = (store.GOf(tc) - store.GOf(sc)) / STRAIGHT_COST + 1;
        var list = new List<Node>(count);
        CollectionsMarshal.SetCount(list, count);
        ref var route = ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(list));
        ref var byCell = ref MemoryMarshal.GetArrayDataReference(store.byCell);
        var at = tc;
        for (var i = count - 1; i > 0; i--)
        {
            Unsafe.Add(ref route, i) = Unsafe.Add(ref byCell, at)!;
            at = (int)Unsafe.Add(ref state, at) >> 2;
        }
        route = startNode;
        return list;
    }

    /// <summary>
    /// Expands the queue from its second entry until the target comes out or nothing is left;
    /// gives the head and the tail (high half) where it stopped. An entry carries the cell's G in
    /// its high half and cell &lt;&lt; 2 | direction in the low half, so that taking it out waits on
    /// nothing else.
    /// </summary>
    private static long Sweep(ref long queue, ref byte seen, ref long state, ref int target, int up, int tail, int tc)
    {
        var head = 1;
        while (head < tail)
        {
            var e = Unsafe.Add(ref queue, head++);
            var c = (int)e >> 2;
            if (c == tc) break;
            var g = ((e >> 32) + STRAIGHT_COST) << 32;
            // Straight on first, then up, right, left, down, leaving out the way back.
            switch ((int)e & 3)
            {
                case 0:
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c + up, 0, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c + 1, 1, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c - 1, 2, g, tc);
                    break;
                case 1:
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c + 1, 1, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c + up, 0, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c - up, 3, g, tc);
                    break;
                case 2:
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c - 1, 2, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c + up, 0, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c - up, 3, g, tc);
                    break;
                default:
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c - up, 3, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c + 1, 1, g, tc);
                    Try(ref seen, ref state, ref target, ref queue, ref tail, c, c - 1, 2, g, tc);
                    break;
            }
        }
        return (uint)head | (long)tail << 32;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Try(ref byte seen, ref long state, ref int target, ref long queue, ref int tail,
        int c, int n, uint d, long g, int tc)
    {
        ref var s = ref Unsafe.Add(ref seen, n);
        if (s != 0) return; // reached already (the first parent stays), a wall, or the border
        s = 1;
        Unsafe.Add(ref state, n) = g | (uint)(c << 2) | d;
        Unsafe.Add(ref target, n) = tc;
        Unsafe.Add(ref queue, tail++) = g | (uint)(n << 2) | d;
    }

    /// <summary>The search done on lists, step by step, for grids the cell arrays cannot hold.</summary>
    private List<Node>? RunLiterally(Node[,] nodes, (int x, int y) start, (int x, int y) end)
    {
        var startNode = nodes[start.y, start.x];
        var target = nodes[end.y, end.x];
        StartNode = startNode;
        TargetNode = target;
        _open = new List<Node> { startNode };
        _closed = new List<Node>();
        if (startNode.isWall || target.isWall) return null;
        while (_open.Count > 0)
        {
            var cur = _open[0];
            CurNode = cur;
            _open.RemoveAt(0);
            _closed.Add(cur);
            if (cur == target)
            {
                var route = new List<Node>();
                for (var t = target; t != startNode; t = t.ParentNode!) route.Add(t);
                route.Add(startNode);
                route.Reverse();
                return route;
            }
            var straight = (uint)cur.prevDirIndex < 4 ? cur.prevDirIndex : 0;
            Add(cur.x + CHECK_DIR[straight].x, cur.y + CHECK_DIR[straight].y, straight);
            for (var d = 0; d < 4; d++)
                if (d != straight) Add(cur.x + CHECK_DIR[d].x, cur.y + CHECK_DIR[d].y, d);
        }
        return null;
    }

    private Node NodeAt(int cell) => _store!.byCell[cell]!;

    // --- distances for the goal choice ---------------------------------------------------------

    private int _floodColumns = -1;
    private int _floodRows = -1;
    private int _floodWidth;
    private byte[] _floodSeen = Array.Empty<byte>();
    private int[] _floodCells = Array.Empty<int>();
    private int[] _floodSteps = Array.Empty<int>();

    private const byte FLOODED = 2;

    /// <summary>
    /// Steps from the start to every reachable cell, without touching the nodes or the fields of the
    /// last search; read with <see cref="StepsTo"/>. Distances do not depend on the neighbour order,
    /// so one sweep answers what a search per goal would.
    /// </summary>
    internal void Flood((int x, int y) start, Node[,] nodes)
    {
        _floodColumns = _floodRows = -1;
        if (nodes.GetLowerBound(0) != 0 || nodes.GetLowerBound(1) != 0) return;
        var h = nodes.GetLength(0);
        var w = nodes.GetLength(1);
        if ((uint)start.x >= (uint)w || (uint)start.y >= (uint)h) return;
        var width = w + 2;
        var cells = width * (h + 2);
        if (_floodSeen.Length < cells)
        {
            _floodSeen = new byte[cells];
            _floodCells = new int[cells];
            _floodSteps = new int[cells];
        }
        var seen = _floodSeen.AsSpan(0, cells);
        if (NodeGrid.Of(nodes) is { } store) store.blocked.AsSpan().CopyTo(seen);
        else
        {
            seen.Fill(1);
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                seen[(y + 1) * width + x + 1] = nodes[y, x] is { isWall: false } ? (byte)0 : (byte)1;
        }
        _floodColumns = w;
        _floodRows = h;
        _floodWidth = width;
        var s = (start.y + 1) * width + start.x + 1;
        if (seen[s] != 0) return;
        var queue = _floodCells;
        var steps = _floodSteps;
        int head = 0, tail = 0;
        seen[s] = FLOODED;
        steps[s] = 0;
        queue[tail++] = s;
        Span<int> offsets = stackalloc int[] { width, 1, -1, -width };
        while (head < tail)
        {
            var c = queue[head++];
            var next = steps[c] + 1;
            foreach (var offset in offsets)
            {
                var n = c + offset;
                if (seen[n] != 0) continue;
                seen[n] = FLOODED;
                steps[n] = next;
                queue[tail++] = n;
            }
        }
    }

    /// <summary>Steps of the shortest route from the last flood's start to the cell, -1 when none.</summary>
    internal int StepsTo(int x, int y)
    {
        if ((uint)x >= (uint)_floodColumns || (uint)y >= (uint)_floodRows) return -1;
        var c = (y + 1) * _floodWidth + x + 1;
        return _floodSeen[c] == FLOODED ? _floodSteps[c] : -1;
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

        private List<Node>? Literal => _closed ? _owner._closed : _owner._open;
        private int Start => _closed ? 0 : _owner._head;

        public int Count => Literal is { } list ? list.Count
            : _owner._store == null ? 0 : _closed ? _owner._head : _owner._tail - _owner._head;

        public Node this[int index]
        {
            get
            {
                if (Literal is { } list) return list[index];
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _owner.NodeAt((int)_owner._queue[Start + index] >> 2);
            }
        }

        public IEnumerator<Node> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
