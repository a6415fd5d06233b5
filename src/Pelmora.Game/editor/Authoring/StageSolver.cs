using System.Diagnostics;
using Korvane;

namespace Pelmora.Game.Authoring;

public sealed class SolveOptions
{
    /// <summary>Count every clearing placement instead of stopping at the first.</summary>
    public bool all;
    /// <summary>Search on until the best placement is known (needs the whole search).</summary>
    public bool best;
    /// <summary>Wall-clock limit; the search stops there and says it is incomplete.</summary>
    public double maxSeconds = double.PositiveInfinity;
    /// <summary>
    /// Called now and then with the share of the search done (0 to 1, never going back), or NaN while
    /// the share cannot be told (boards played in full, until every legal placement is known).
    /// </summary>
    public Action<double>? progress;
    /// <summary>Keep what every legal placement did (route lengths, or each run's outcome), for choosing a limit.</summary>
    public bool collect;
}

public sealed class SolveResult
{
    /// <summary>The search covered every placement (counts are exact).</summary>
    public bool complete;
    /// <summary>"route" when the route-length evaluator decided, "simulator" when every placement was played.</summary>
    public string evaluator = "route";
    public long legalPlacements;
    public long clearingPlacements;
    /// <summary>Placements looked at, including those the builder refuses (the search's nodes).</summary>
    public long nodes;
    /// <summary>Headless runs of the full game made.</summary>
    public long simulatorRuns;
    public double seconds;
    public double secondsToFirst = double.NaN;
    public Placement? first;
    public RunOutcome? firstOutcome;
    public Placement? best;
    public RunOutcome? bestOutcome;
    /// <summary>How the stage ends with no block placed.</summary>
    public RunOutcome? noBlocks;
    /// <summary>Placements where the simulator disagreed with the cheap evaluator (should stay 0).</summary>
    public long disagreements;
    /// <summary>With collect on a route-only board: legal placements per route length, with one of them.</summary>
    public SortedDictionary<int, (long count, Placement sample)> lengths = new();
    /// <summary>With collect elsewhere: every legal placement's run.</summary>
    public List<(Placement placement, RunOutcome outcome)> outcomes = new();
}

/// <summary>
/// Finds placements of a stage's blocks that clear it on the game's rules. Every set of cells and
/// kinds within the budgets is visited once (sets, not orders); a set whose blocks cut an exit off is
/// refused by the builder whatever the order, and so is every larger set, so that branch is dropped.
/// Where the run depends on the route's length alone, a flood gives the length and one simulated run
/// per undecided length gives the outcome (a longer route arrives later); elsewhere every placement is
/// played in full. Answers reported as first or best are always played in full.
/// </summary>
public sealed class StageSolver
{
    private readonly StageBoard _board;
    private readonly RouteEvaluator _eval;
    private readonly (int cell, BuildItem.ItemType[] kinds)[] _slots;
    private readonly Dictionary<BuildItem.ItemType, int> _left;
    private readonly List<Block> _chosen = new();

    // route-length evaluator: shortest length known to clear, longest known to fail
    private int _clearFrom = int.MaxValue;
    private int _failUpTo = int.MinValue;

    private SolveOptions _options = new();
    private SolveResult _result = new();
    private Stopwatch _clock = new();
    private bool _stop;
    private bool _timedOut;
    private int _bestLength = -1;
    private Placement? _bestByLength;
    private readonly List<(Placement placement, int length)> _pending = new();

    // The share done: sets visited or dropped with a refused branch, of every set within the budgets.
    // Counted only when someone asks for the share.
    private readonly BuildItem.ItemType[] _kinds;
    private readonly int[] _stride;
    private readonly int _states;
    private double[]? _sets;
    private double _total;
    private double _done;
    private const int MAX_COUNT_TABLE = 1 << 20;

    public StageSolver(StageBoard board)
    {
        _board = board;
        _eval = new RouteEvaluator(board);
        var byCell = new SortedDictionary<int, List<BuildItem.ItemType>>();
        foreach (var (kind, cells) in board.CandidateCells)
        {
            if (board.Budget[kind] <= 0) continue;
            foreach (var c in cells)
            {
                if (!byCell.TryGetValue(c, out var list)) byCell[c] = list = new List<BuildItem.ItemType>();
                list.Add(kind);
            }
        }
        _slots = byCell.Select(p => (p.Key, p.Value.OrderBy(k => k).ToArray())).ToArray();
        _left = board.Budget.ToDictionary(p => p.Key, p => p.Value);
        _kinds = _slots.SelectMany(s => s.kinds).Distinct().OrderBy(k => k).ToArray();
        _stride = new int[_kinds.Length];
        var states = 1L;
        for (var k = 0; k < _kinds.Length; k++)
        {
            _stride[k] = (int)Math.Min(states, int.MaxValue);
            states *= _left[_kinds[k]] + 1L;
            if (states > MAX_COUNT_TABLE) break;
        }
        if (states * (_slots.Length + 1L) <= MAX_COUNT_TABLE) _states = (int)states;
    }

    /// <summary>
    /// For each slot and each budget left (one index over the kinds), how many sets the slots from
    /// there on can still form: the size of every branch of the search, so that a dropped branch
    /// counts as done.
    /// </summary>
    private double[] CountSets()
    {
        var n = _slots.Length;
        var states = _states;
        var sets = new double[(n + 1) * states];
        Array.Fill(sets, 1.0, n * states, states);
        var kindIndex = _slots.Select(s => s.kinds.Select(k => Array.IndexOf(_kinds, k)).ToArray()).ToArray();
        var radix = _kinds.Select(k => _left[k] + 1).ToArray();
        for (var slot = n - 1; slot >= 0; slot--)
        for (var state = 0; state < states; state++)
        {
            var next = (slot + 1) * states;
            var count = sets[next + state];
            foreach (var k in kindIndex[slot])
                if (state / _stride[k] % radix[k] > 0) count += sets[next + state - _stride[k]];
            sets[slot * states + state] = count;
        }
        return sets;
    }

    private int StateOfLeft()
    {
        var state = 0;
        for (var k = 0; k < _kinds.Length; k++) state += _left[_kinds[k]] * _stride[k];
        return state;
    }

    /// <summary>The share of the sets looked at, NaN when there were too many budgets to count them.</summary>
    private double Share() => _sets == null ? double.NaN : Math.Min(1.0, _done / _total);

    public StageBoard Board => _board;

    public static SolveResult? Solve(StageData stage, SolveOptions options, out string error)
    {
        var board = StageBoard.Create(stage, out error);
        return board == null ? null : new StageSolver(board).Solve(options);
    }

    public SolveResult Solve(SolveOptions options)
    {
        _options = options;
        _result = new SolveResult { evaluator = _board.RouteOnly ? "route" : "simulator" };
        _clock = Stopwatch.StartNew();
        _stop = _timedOut = false;
        _bestLength = -1;
        _bestByLength = null;
        _pending.Clear();
        _done = 0;
        if (options.progress != null && _sets == null && _states > 0)
        {
            _sets = CountSets();
            _total = _sets[StateOfLeft()];
        }
        _result.noBlocks = Play(Placement.Empty);
        Visit(0);
        if (!_board.RouteOnly) PlayPending();
        // A first-solution search that found one covered only part of the placements.
        _result.complete = !_timedOut && (options.all || options.best || _result.first == null);
        if (_board.RouteOnly && _bestByLength != null)
        {
            _result.best = _bestByLength;
            _result.bestOutcome = Play(_bestByLength);
            if (_result.bestOutcome?.Clears != true) _result.disagreements++;
        }
        _result.seconds = _clock.Elapsed.TotalSeconds;
        options.progress?.Invoke(1);
        return _result;
    }

    private bool TimeUp() => _clock.Elapsed.TotalSeconds > _options.maxSeconds;

    private void Visit(int slot)
    {
        if (_stop) return;
        if (slot == _slots.Length)
        {
            Leaf();
            return;
        }
        Visit(slot + 1); // this cell stays empty
        var (cell, kinds) = _slots[slot];
        foreach (var kind in kinds)
        {
            if (_stop || _left[kind] == 0) continue;
            var blocks = StageBoard.Blocks(kind);
            if (blocks)
            {
                _eval.Add(cell);
                if (_eval.Evaluate() == RouteEvaluator.REFUSED)
                {
                    _result.nodes++;
                    _eval.Remove(cell);
                    if (_sets != null)
                    {
                        _left[kind]--;
                        _done += _sets[(slot + 1) * _states + StateOfLeft()];
                        _left[kind]++;
                    }
                    continue; // this set and every larger one is refused
                }
            }
            var (x, y) = _board.XY(cell);
            _chosen.Add(new Block(kind, x, y));
            _left[kind]--;
            Visit(slot + 1);
            _left[kind]++;
            _chosen.RemoveAt(_chosen.Count - 1);
            if (blocks) _eval.Remove(cell);
        }
    }

    private void Leaf()
    {
        _result.nodes++;
        _done++;
        if ((_result.nodes & 0xFFFF) == 0)
        {
            if (TimeUp()) { _stop = _timedOut = true; return; }
            // Boards played in full spend their time in the runs after this walk: their share is told then.
            _options.progress?.Invoke(_board.RouteOnly ? Math.Min(0.99, Share()) : double.NaN);
        }
        var length = _eval.Evaluate();
        if (length == RouteEvaluator.REFUSED) return;
        _result.legalPlacements++;
        if (!_board.RouteOnly)
        {
            _pending.Add((new Placement(_chosen), length));
            return;
        }
        if (_options.collect)
        {
            _result.lengths[length] = _result.lengths.TryGetValue(length, out var seen)
                ? (seen.count + 1, seen.sample)
                : (1, new Placement(_chosen));
        }
        if (!ClearsAt(length)) return;
        _result.clearingPlacements++;
        var placement = (Placement?)null;
        if (length > _bestLength || (length == _bestLength && _chosen.Count < _bestByLength!.Count))
        {
            placement = new Placement(_chosen);
            _bestLength = length;
            _bestByLength = placement;
        }
        if (_result.first == null) Found(placement ?? new Placement(_chosen), null);
    }

    /// <summary>Whether a route of this many cells clears, playing one such placement when not yet known.</summary>
    private bool ClearsAt(int length)
    {
        if (length < 0) return false;
        if (length >= _clearFrom) return true;
        if (length <= _failUpTo) return false;
        var outcome = Play(new Placement(_chosen));
        var clears = outcome?.Clears == true;
        if (clears) _clearFrom = Math.Min(_clearFrom, length);
        else _failUpTo = Math.Max(_failUpTo, length);
        if (_clearFrom <= _failUpTo) _result.disagreements++; // a longer route must never arrive earlier
        return clears;
    }

    private void Found(Placement placement, RunOutcome? outcome)
    {
        outcome ??= Play(placement);
        if (outcome?.Clears != true)
        {
            _result.disagreements++; // never reported as an answer
            return;
        }
        _result.first = placement;
        _result.firstOutcome = outcome;
        _result.secondsToFirst = _clock.Elapsed.TotalSeconds;
        if (!_options.all && !_options.best) _stop = true;
    }

    /// <summary>Boards with gimmicks: every legal placement is played, the longest routes first.</summary>
    private void PlayPending()
    {
        if (_timedOut) return;
        _stop = false;
        var order = _pending.OrderByDescending(p => p.length).ThenBy(p => p.placement.Count).ToList();
        for (var i = 0; i < order.Count; i++)
        {
            if (TimeUp()) { _stop = _timedOut = true; break; }
            if ((i & 63) == 0) _options.progress?.Invoke((double)i / order.Count);
            var placement = order[i].placement;
            var outcome = Play(placement);
            if (outcome == null) continue;
            if (outcome.refusals > 0)
            {
                _result.disagreements++;
                continue;
            }
            if (_options.collect) _result.outcomes.Add((placement, outcome));
            if (!outcome.Clears) continue;
            _result.clearingPlacements++;
            if (_result.bestOutcome == null || Better(placement, outcome, _result.best!, _result.bestOutcome))
            {
                _result.best = placement;
                _result.bestOutcome = outcome;
            }
            if (_result.first == null)
            {
                Found(placement, outcome);
                if (_stop) break;
            }
        }
    }

    private bool Better(Placement p, RunOutcome o, Placement bestP, RunOutcome bestO)
    {
        var limit = _board.Stage.successTime;
        var a = o.Slack(limit);
        var b = bestO.Slack(limit);
        if (a != b) return a > b;
        return p.Count < bestP.Count;
    }

    private RunOutcome? Play(Placement placement)
    {
        _result.simulatorRuns++;
        return StageRuns.Outcome(_board.Stage, placement);
    }
}
