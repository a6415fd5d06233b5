using System.Collections;
using System.Runtime.CompilerServices;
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

    private static readonly int[] DirX = { 0, 1, -1, 0 };
    private static readonly int[] DirY = { 1, 0, 0, -1 };

    private const int STRAIGHT_COST = 10;

    // Every reached node in arrival order: [0, _head) expanded, [_head, _tail) waiting.
    // Breadth-first with equal step costs never finds a cheaper way to a waiting node, so a node
    // enters the queue at most once and a stamp per cell tells whether it has been reached.
    private Node[] _queue = Array.Empty<Node>();
    private int[] _stamp = Array.Empty<int>();
    private int _generation;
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

    /// <summary>One neighbour step of the running search.</summary>
    public void OpenListAdd(int checkX, int checkY, int dirIndex)
    {
        if (CurNode == null || NodeArray == null) return;
        TryStep(NodeArray, CurNode, checkX, checkY, dirIndex);
    }

    private bool Search((int x, int y) start, (int x, int y) end, Node[,]? nodes)
    {
        FinalNodeList = new List<Node>();
        _head = _tail = 0;
        CurNode = null;
        NodeArray = nodes;
        StartNode = TargetNode = null;
        if (nodes == null)
        {
            sizeX = sizeY = 0;
            Log.Warning("A route was asked for without a node grid.");
            return false;
        }
        var h = nodes.GetLength(0);
        var w = nodes.GetLength(1);
        sizeY = h;
        sizeX = w;
        if (!Inside(start, w, h) || !Inside(end, w, h))
        {
            Log.Warning($"A route from {start} to {end} was asked for outside the {w} x {h} board.");
            return false;
        }
        NewGeneration(w * h);
        var startNode = nodes[start.y, start.x];
        var target = nodes[end.y, end.x];
        StartNode = startNode;
        TargetNode = target;
        Enqueue(startNode, start.x + start.y * w);
        if (startNode.isWall || target.isWall) return false;

        var queue = _queue;
        while (_head < _tail)
        {
            var cur = queue[_head++];
            CurNode = cur;
            if (ReferenceEquals(cur, target))
            {
                FinalNodeList = Trace(startNode, target);
                return true;
            }
            var straight = (uint)cur.prevDirIndex < 4 ? cur.prevDirIndex : 0;
            TryStep(nodes, cur, cur.x + DirX[straight], cur.y + DirY[straight], straight);
            for (var d = 0; d < 4; d++)
                if (d != straight) TryStep(nodes, cur, cur.x + DirX[d], cur.y + DirY[d], d);
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TryStep(Node[,] nodes, Node cur, int cx, int cy, int dir)
    {
        if ((uint)cx >= (uint)sizeX || (uint)cy >= (uint)sizeY) return;
        var cell = cx + cy * sizeX;
        if (_stamp[cell] == _generation) return; // waiting or expanded: the first parent stays
        var node = nodes[cy, cx];
        if (node.isWall) return;
        var target = TargetNode!;
        node.G = cur.G + STRAIGHT_COST;
        node.H = (Math.Abs(node.x - target.x) + Math.Abs(node.y - target.y)) * STRAIGHT_COST;
        node.prevDirIndex = dir;
        node.ParentNode = cur;
        Enqueue(node, cell);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Enqueue(Node node, int cell)
    {
        _stamp[cell] = _generation;
        _queue[_tail++] = node;
    }

    private static List<Node> Trace(Node start, Node target)
    {
        var count = 1;
        for (var n = target; !ReferenceEquals(n, start); n = n.ParentNode!) count++;
        var list = new List<Node>(count);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, count);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var i = count - 1;
        for (var n = target; !ReferenceEquals(n, start); n = n.ParentNode!) span[i--] = n;
        span[0] = start;
        return list;
    }

    private static bool Inside((int x, int y) c, int w, int h) => (uint)c.x < (uint)w && (uint)c.y < (uint)h;

    private void NewGeneration(int cells)
    {
        if (_stamp.Length < cells)
        {
            var cap = Math.Max(cells, 64);
            _stamp = new int[cap];
            _queue = new Node[cap];
            _generation = 0;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
    }

    // The flood has its own buffers so it leaves the last search as it was.
    private int[] _floodStamp = Array.Empty<int>();
    private int[] _floodSteps = Array.Empty<int>();
    private int[] _floodCells = Array.Empty<int>();
    private int _floodGeneration;
    private int _floodW;
    private int _floodH;

    /// <summary>
    /// Steps from the start to every reachable cell, without touching the nodes or the fields of the
    /// last search; read with <see cref="StepsTo"/>. Distances do not depend on the neighbour order,
    /// so one sweep answers what a search per goal would.
    /// </summary>
    internal void Flood((int x, int y) start, Node[,] nodes)
    {
        var h = nodes.GetLength(0);
        var w = nodes.GetLength(1);
        _floodW = w;
        _floodH = h;
        if (_floodStamp.Length < w * h)
        {
            var cap = Math.Max(w * h, 64);
            _floodStamp = new int[cap];
            _floodSteps = new int[cap];
            _floodCells = new int[cap];
            _floodGeneration = 0;
        }
        if (++_floodGeneration == int.MaxValue)
        {
            Array.Clear(_floodStamp);
            _floodGeneration = 1;
        }
        if (!Inside(start, w, h) || nodes[start.y, start.x].isWall) return;
        var stamp = _floodStamp;
        var steps = _floodSteps;
        var cells = _floodCells;
        var gen = _floodGeneration;
        int head = 0, tail = 0;
        var s = start.x + start.y * w;
        stamp[s] = gen;
        steps[s] = 0;
        cells[tail++] = s;
        while (head < tail)
        {
            var c = cells[head++];
            int cx = c % w, cy = c / w, next = steps[c] + 1;
            for (var d = 0; d < 4; d++)
            {
                int nx = cx + DirX[d], ny = cy + DirY[d];
                if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                var n = nx + ny * w;
                if (stamp[n] == gen || nodes[ny, nx].isWall) continue;
                stamp[n] = gen;
                steps[n] = next;
                cells[tail++] = n;
            }
        }
    }

    /// <summary>Steps of the shortest route from the last flood's start to the cell, -1 when none.</summary>
    internal int StepsTo(int x, int y)
    {
        if ((uint)x >= (uint)_floodW || (uint)y >= (uint)_floodH) return -1;
        var c = x + y * _floodW;
        return _floodStamp[c] == _floodGeneration ? _floodSteps[c] : -1;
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
        public int Count => _closed ? _owner._head : _owner._tail - _owner._head;

        public Node this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _owner._queue[Start + index];
            }
        }

        public IEnumerator<Node> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
