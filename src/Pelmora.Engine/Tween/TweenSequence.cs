namespace Pelmora.Engine;

/// <summary>
/// Tweens on one timeline: appended ones run one after another, joined ones together with the last
/// appended, inserted ones at a given time; callbacks fire when the timeline passes them going forwards.
/// The sequence's easing (linear unless set) shapes the whole timeline; each tween keeps its own as well.
/// A tween that joins a sequence is controlled through it from then on. Sequences are filled before
/// they first run.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly struct Item
    {
        public Item(float start, Tween? tween, Action? callback)
        {
            this.start = start;
            this.tween = tween;
            this.callback = callback;
        }

        public readonly float start;
        public readonly Tween? tween;
        public readonly Action? callback;
        public float end => tween == null ? start : start + tween.totalDuration;
    }

    private readonly List<Item> _items = new();
    private float _lastAppendStart;
    private float _lastTime = -1f;

    internal TweenSequence() : base(0)
    {
        ease = Ease.Linear;
    }

    public int count => _items.Count;

    public TweenSequence Append(Tween t)
    {
        if (!Adopt(t)) return this;
        _lastAppendStart = duration;
        Add(duration, t);
        return this;
    }

    /// <summary>Runs together with the last appended (or inserted) tween.</summary>
    public TweenSequence Join(Tween t)
    {
        if (!Adopt(t)) return this;
        Add(_lastAppendStart, t);
        return this;
    }

    public TweenSequence Insert(float atTime, Tween t)
    {
        if (!Adopt(t)) return this;
        _lastAppendStart = MathF.Max(0, atTime);
        Add(_lastAppendStart, t);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        if (!CanAdd()) return this;
        duration += MathF.Max(0, seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        if (!CanAdd()) return this;
        _items.Add(new Item(duration, null, callback));
        return this;
    }

    public TweenSequence InsertCallback(float atTime, Action callback)
    {
        if (!CanAdd()) return this;
        var at = MathF.Max(0, atTime);
        _items.Add(new Item(at, null, callback));
        duration = MathF.Max(duration, at);
        return this;
    }

    private bool CanAdd()
    {
        if (isKilled)
        {
            Log.Warning("A killed sequence takes no more tweens.");
            return false;
        }
        if (started)
        {
            Log.Warning("A sequence that has started takes no more tweens.");
            return false;
        }
        return true;
    }

    private bool Adopt(Tween t)
    {
        if (!CanAdd()) return false;
        if (t == null || t == this || t.isKilled || t.parent != null || t.started)
        {
            Log.Warning("Only a fresh tween that is in no other sequence can join a sequence.");
            return false;
        }
        for (var p = parent; p != null; p = p.parent)
        {
            if (p != t) continue;
            Log.Warning("A sequence cannot hold one of its own parents.");
            return false;
        }
        t.Unregister();
        t.parent = this;
        return true;
    }

    private void Add(float at, Tween t)
    {
        if (t.loops < 0)
        {
            Log.Warning("A tween that loops forever plays one cycle inside a sequence.");
            t.loops = 1;
        }
        _items.Add(new Item(at, t, null));
        duration = MathF.Max(duration, at + t.totalDuration);
    }

    protected override void Startup()
    {
    }

    protected override void Render(float cycleTime, bool forward)
    {
        var t = duration <= 0 ? (forward ? 0 : -1) : EasedFraction(cycleTime) * duration;
        if (t >= _lastTime)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.tween == null)
                {
                    if (item.start > _lastTime && item.start <= t) Invoke(item.callback, "callback");
                    continue;
                }
                if (item.start <= t && item.end >= _lastTime)
                    item.tween.RenderAsChild(Math.Clamp(t - item.start, 0, item.tween.totalDuration), true);
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.tween == null) continue;
                if (item.start <= _lastTime && item.end >= t)
                    item.tween.RenderAsChild(Math.Clamp(t - item.start, 0, item.tween.totalDuration), false);
            }
        }
        // Back at the start: callbacks at time 0 fire again on the next forward run.
        _lastTime = t <= 0 && t < _lastTime ? -1f : t;
    }
}
