using System.Numerics;

namespace Pelmora.Engine;

/// <summary>A 2D box area on its object's position; trigger areas report enter, stay and leave.</summary>
public sealed class BoxArea : Component
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set => _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
    }

    public Vector2 offset { get; set; }
    public bool isTrigger { get; set; } = true;

    internal int slot = -1;
    internal float minX, minY, maxX, maxY;

    /// <summary>World-space centre (scale applies to size and offset, rotation is ignored).</summary>
    public Vector2 center => transform.TransformPoint(offset);

    public Vector2 worldSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y));
        }
    }

    internal void UpdateBounds()
    {
        var c = center;
        var h = worldSize * 0.5f;
        minX = c.X - h.X;
        maxX = c.X + h.X;
        minY = c.Y - h.Y;
        maxY = c.Y + h.Y;
    }

    public bool OverlapPoint(Vector2 p)
    {
        UpdateBounds();
        return p.X >= minX && p.X <= maxX && p.Y >= minY && p.Y <= maxY;
    }
}

/// <summary>
/// Trigger physics: once per fixed step, overlaps of enabled areas are found from the positions of
/// that moment and turned into enter / stay / leave events, each pair once, in creation order.
/// </summary>
public static class Physics
{
    private readonly struct Pair : IEquatable<Pair>
    {
        public readonly BoxArea a, b; // a was created before b

        public Pair(BoxArea x, BoxArea y)
        {
            if (x.order <= y.order) { a = x; b = y; }
            else { a = y; b = x; }
        }

        public bool Equals(Pair o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b);
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(a.order, b.order);
    }

    private sealed class PairOrder : IComparer<Pair>
    {
        public static readonly PairOrder Instance = new();
        public int Compare(Pair x, Pair y)
        {
            var c = x.a.order.CompareTo(y.a.order);
            return c != 0 ? c : x.b.order.CompareTo(y.b.order);
        }
    }

    private static void SortByMinX(List<BoxArea> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].minX > item.minX)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static void SortPairs(List<Pair> list)
    {
        var cmp = PairOrder.Instance;
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && cmp.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static readonly List<BoxArea> Areas = new(128);
    private static readonly List<BoxArea> Sweep = new(128);
    private static List<Pair> _current = new(64);
    private static List<Pair> _previous = new(64);
    private static HashSet<Pair> _currentSet = new();
    private static HashSet<Pair> _previousSet = new();
    private static readonly List<Pair> Scratch = new(16);
    private static int _deliverIndex;
    private static bool _stepping;
    private static int _areasVersion, _sweepVersion = -1;

    internal static void Reset()
    {
        Areas.Clear();
        Sweep.Clear();
        _areasVersion = 0;
        _sweepVersion = -1;
        _current.Clear();
        _previous.Clear();
        _currentSet.Clear();
        _previousSet.Clear();
    }

    internal static void AreaEnabled(BoxArea area)
    {
        if (area.slot >= 0) return;
        area.slot = Areas.Count;
        Areas.Add(area);
        _areasVersion++;
    }

    /// <summary>An area that stops counting delivers leave to every pair it stands in, at once.</summary>
    internal static void AreaDisabled(BoxArea area)
    {
        if (area.slot < 0) return;
        var i = area.slot;
        var last = Areas.Count - 1;
        Areas[i] = Areas[last];
        Areas[i].slot = i;
        Areas.RemoveAt(last);
        area.slot = -1;
        _areasVersion++;

        Scratch.Clear();
        foreach (var p in _previous)
        {
            if (!ReferenceEquals(p.a, area) && !ReferenceEquals(p.b, area)) continue;
            if (!_previousSet.Contains(p)) continue; // told already, earlier in this step
            // During a step, pairs that ended get their leave from the step itself.
            if (_stepping && !_currentSet.Contains(p)) continue;
            Scratch.Add(p);
        }
        // Pairs that began or stayed earlier in the step now running have been told too.
        for (var k = 0; k < _deliverIndex && k < _current.Count; k++)
        {
            var p = _current[k];
            if (!ReferenceEquals(p.a, area) && !ReferenceEquals(p.b, area)) continue;
            if ((ReferenceEquals(p.a, area) ? p.b : p.a).slot < 0) continue; // its other area left first and told it
            if (!Scratch.Contains(p)) Scratch.Add(p);
        }
        if (Scratch.Count == 0) return;
        foreach (var p in Scratch)
        {
            // The step may be walking the list; it drops gone pairs itself at its end.
            if (!_stepping) _previous.Remove(p);
            _previousSet.Remove(p);
        }
        foreach (var p in Scratch.ToArray()) Deliver(p, EventKind.Leave);
    }

    internal static void ObjectDestroyed(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is BoxArea a) AreaDisabled(a);
        foreach (var child in o.transform.children) ObjectDestroyed(child.gameObject);
    }

    private enum EventKind { Enter, Stay, Leave }

    /// <summary>One trigger pass; the frame loop calls it after the fixed-step callbacks.</summary>
    internal static void Step()
    {
        var n = Areas.Count;
        _current.Clear();
        _currentSet.Clear();
        if (n > 1)
        {
            if (_sweepVersion != _areasVersion)
            {
                Sweep.Clear();
                Sweep.AddRange(Areas);
                _sweepVersion = _areasVersion;
            }
            for (var i = 0; i < n; i++) Sweep[i].UpdateBounds();
            SortByMinX(Sweep); // nearly sorted from the last step: insertion sort, no allocation
            for (var i = 0; i < n; i++)
            {
                var a = Sweep[i];
                for (var j = i + 1; j < n; j++)
                {
                    var b = Sweep[j];
                    if (b.minX > a.maxX) break;
                    if (b.minY > a.maxY || b.maxY < a.minY) continue;
                    if (ReferenceEquals(a.gameObject, b.gameObject)) continue;
                    if (!a.isTrigger && !b.isTrigger) continue;
                    var p = new Pair(a, b);
                    if (_currentSet.Add(p)) _current.Add(p);
                }
            }
            if (_current.Count > 1) SortPairs(_current);
        }

        // Leaves first (pairs of the last step that ended), then enters and stays in pair order.
        _stepping = true;
        try
        {
            DeliverStep();
        }
        finally
        {
            _stepping = false;
            _deliverIndex = 0;
        }

        (_previous, _current) = (_current, _previous);
        (_previousSet, _currentSet) = (_currentSet, _previousSet);
        // A pair whose area went away during delivery already got its leave.
        for (var i = _previous.Count - 1; i >= 0; i--)
        {
            var p = _previous[i];
            if (p.a.slot < 0 || p.b.slot < 0)
            {
                _previousSet.Remove(p);
                _previous.RemoveAt(i);
            }
        }
    }

    private static void DeliverStep()
    {
        for (var i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!_currentSet.Contains(p)) Deliver(p, EventKind.Leave);
        }
        for (var i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            _deliverIndex = i + 1;
            if (p.a.slot < 0 || p.b.slot < 0) continue; // gone through an earlier handler
            Deliver(p, _previousSet.Contains(p) ? EventKind.Stay : EventKind.Enter);
        }
    }

    private static void Deliver(Pair p, EventKind kind)
    {
        Send(p.a.gameObject, p.b, kind);
        Send(p.b.gameObject, p.a, kind);
    }

    private static void Send(SceneObject target, BoxArea other, EventKind kind)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.callbacks & CallbackMask.Area) == 0 || !c.enabledState || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: c.CallOnAreaEnter(other); break;
                    case EventKind.Stay: c.CallOnAreaStay(other); break;
                    default: c.CallOnAreaLeave(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Area {kind} of {c.GetType().Name} on '{c.name}'");
            }
        }
    }

    /// <summary>The area under a world point: the latest created of those that contain it.</summary>
    public static BoxArea? AreaAt(Vector2 point)
    {
        BoxArea? best = null;
        foreach (var a in Areas)
            if (a.OverlapPoint(point) && (best == null || a.order > best.order)) best = a;
        return best;
    }

    public static BoxArea[] AreasAt(Vector2 point) => AreasAt(point, new List<BoxArea>()).ToArray();

    private static readonly Comparison<BoxArea> ByOrder = static (x, y) => x.order.CompareTo(y.order);

    /// <summary>The areas under a world point, earliest created first, into a list the caller keeps (the pointer asks every frame).</summary>
    public static List<BoxArea> AreasAt(Vector2 point, List<BoxArea> into)
    {
        into.Clear();
        foreach (var a in Areas)
            if (a.OverlapPoint(point)) into.Add(a);
        into.Sort(ByOrder);
        return into;
    }

    public static int AreaCount => Areas.Count;
}
