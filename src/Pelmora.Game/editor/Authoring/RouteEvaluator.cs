using System.Numerics;

namespace Pelmora.Game.Authoring;

/// <summary>
/// The cheap half of the search: with blocks added to the board, whether every exit stays reachable
/// from the entrance (the builders' route test) and how many cells the route to the nearest exit has.
/// On boards where the run depends on nothing else, the route's length decides the arrival time.
/// Boards of up to 128 cells are flooded as bit masks, larger ones cell by cell.
/// </summary>
public sealed class RouteEvaluator
{
    /// <summary>A block would cut an exit off; the builder refuses it.</summary>
    public const int REFUSED = 0;
    /// <summary>Every exit stays as reachable as before, but none is reachable (a stage fault).</summary>
    public const int NO_EXIT = -1;

    private readonly int _w, _h, _cells;
    private readonly bool _small;
    // small boards: one bit per cell, cell i at bit i
    private readonly UInt128 _free, _notLeft, _notRight, _start, _exits;
    private UInt128 _extra;
    // large boards
    private readonly bool[] _blocked;
    private readonly int[] _exitCells;
    private readonly int[] _queue, _dist;
    private readonly int _entrance;

    public RouteEvaluator(StageBoard board)
    {
        _w = board.Width;
        _h = board.Height;
        _cells = board.Cells;
        _entrance = board.Entrance;
        _exitCells = board.Exits;
        _blocked = (bool[])board.Blocked.Clone();
        _queue = new int[_cells];
        _dist = new int[_cells];
        _small = _cells <= 128;
        if (!_small) return;
        for (var i = 0; i < _cells; i++)
        {
            var bit = UInt128.One << i;
            if (!board.Blocked[i]) _free |= bit;
            if (i % _w != 0) _notLeft |= bit;
            if (i % _w != _w - 1) _notRight |= bit;
        }
        if (_entrance >= 0) _start = UInt128.One << _entrance;
        foreach (var e in _exitCells) _exits |= UInt128.One << e;
    }

    public bool UsesMasks => _small;

    /// <summary>Puts a blocking block on the cell (undo with <see cref="Remove"/>).</summary>
    public void Add(int cell)
    {
        if (_small) _extra |= UInt128.One << cell;
        else _blocked[cell] = true;
    }

    public void Remove(int cell)
    {
        if (_small) _extra &= ~(UInt128.One << cell);
        else _blocked[cell] = false;
    }

    /// <summary>Cells of the route to the nearest exit (steps + 1), or <see cref="REFUSED"/>, or <see cref="NO_EXIT"/>.</summary>
    public int Evaluate() => _small ? EvaluateMasks() : EvaluateCells();

    private int EvaluateMasks()
    {
        var free = _free & ~_extra;
        if ((_start & free) == 0) return _exits == 0 ? NO_EXIT : REFUSED;
        var reached = _start;
        var frontier = _start;
        var exits = _exits;
        var nearest = NO_EXIT;
        var steps = 0;
        int w = _w;
        UInt128 notLeft = _notLeft, notRight = _notRight;
        while (true)
        {
            if (nearest < 0 && (frontier & exits) != 0) nearest = steps + 1;
            var next = ((frontier & notRight) << 1) | ((frontier & notLeft) >> 1) | (frontier << w) | (frontier >> w);
            next &= free & ~reached;
            if (next == 0) break;
            reached |= next;
            frontier = next;
            steps++;
        }
        if ((exits & ~reached) != 0) return REFUSED;
        return nearest;
    }

    private int EvaluateCells()
    {
        if (_entrance < 0 || _blocked[_entrance]) return _exitCells.Length == 0 ? NO_EXIT : REFUSED;
        Array.Fill(_dist, -1);
        int head = 0, tail = 0;
        _queue[tail++] = _entrance;
        _dist[_entrance] = 0;
        while (head < tail)
        {
            var c = _queue[head++];
            int x = c % _w, y = c / _w, d = _dist[c] + 1;
            if (x > 0) Visit(c - 1, d, ref tail);
            if (x < _w - 1) Visit(c + 1, d, ref tail);
            if (y > 0) Visit(c - _w, d, ref tail);
            if (y < _h - 1) Visit(c + _w, d, ref tail);
        }
        var nearest = int.MaxValue;
        foreach (var e in _exitCells)
        {
            if (_dist[e] < 0) return REFUSED;
            nearest = Math.Min(nearest, _dist[e] + 1);
        }
        return nearest == int.MaxValue ? NO_EXIT : nearest;
    }

    private void Visit(int c, int d, ref int tail)
    {
        if (_blocked[c] || _dist[c] >= 0) return;
        _dist[c] = d;
        _queue[tail++] = c;
    }
}
