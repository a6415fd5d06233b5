using System.Numerics;

namespace Pelmora.Engine;

public enum LoopType
{
    /// <summary>Every cycle runs from the start again.</summary>
    Restart,
    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change of values: a single tweener or a sequence of them. A tween plays by itself from the
/// frame after it is made (unless paused first), forwards, in game time (scaled; see
/// <see cref="TweenSettings.SetUpdate"/>). It can be paused, played forwards or backwards from where it
/// stands, rewound and completed. Arriving at its end calls the completion handler, arriving back at the
/// start while playing backwards calls the rewind handler; a play request towards the end it already
/// stands at still reports arriving there. Auto-killed tweens are gone after completing; with auto-kill
/// off they stay to be played again. A tween linked to a component or object stops for good when that
/// is destroyed.
/// </summary>
public abstract class Tween
{
    /// <summary>The easing of new tweens.</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed once they complete.</summary>
    public static bool defaultAutoKill { get; set; } = true;

    private float _elapsed;
    private float _delayLeft;
    /// <summary>Rendered at the end of its timeline (a zero-length tween shows its end value).</summary>
    private bool _atEnd;
    internal bool started;
    internal TweenSequence? parent;
    internal bool inManager;

    protected Tween(float duration)
    {
        this.duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        ease = defaultEase;
        autoKill = defaultAutoKill;
        isPlaying = true;
    }

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration { get; protected set; }

    public Ease ease { get; set; }
    public bool autoKill { get; set; }
    /// <summary>Runs on unscaled (real) time instead of game time.</summary>
    public bool unscaledTime { get; set; }
    public float delay { get; internal set; }
    /// <summary>Number of cycles; -1 repeats forever.</summary>
    public int loops { get; internal set; } = 1;
    public LoopType loopType { get; internal set; }
    /// <summary>The component or object whose destruction stops this tween.</summary>
    public object? link { get; internal set; }

    public bool isPlaying { get; private set; }
    public bool isBackwards { get; private set; }
    public bool isKilled { get; private set; }
    /// <summary>True once it stands at its end (false again when it moves back).</summary>
    public bool isComplete => loops >= 0 && _elapsed >= totalDuration;
    /// <summary>Seconds from the start of the first cycle, loops included.</summary>
    public float elapsed => _elapsed;
    public float totalDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    internal Action? onComplete, onRewind, onUpdate, onKill;

    internal void Register()
    {
        TweenManager.Add(this);
        inManager = true;
        _delayLeft = delay;
    }

    internal void Unregister()
    {
        if (!inManager) return;
        inManager = false;
        TweenManager.Remove(this);
    }

    internal void SetDelay(float d)
    {
        delay = MathF.Max(0, d);
        if (!started) _delayLeft = delay;
    }

    internal bool LinkDestroyed => link switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    // ---- control ----

    /// <summary>Resumes in the direction it last had.</summary>
    public void Play()
    {
        if (!CanControl()) return;
        isPlaying = true;
    }

    public void Pause()
    {
        if (!CanControl()) return;
        isPlaying = false;
    }

    public void TogglePause()
    {
        if (isPlaying) Pause();
        else Play();
    }

    /// <summary>Plays forwards from where it stands.</summary>
    public void PlayForward()
    {
        if (!CanControl()) return;
        isBackwards = false;
        isPlaying = true;
    }

    /// <summary>Plays backwards from where it stands, towards its start.</summary>
    public void PlayBackwards()
    {
        if (!CanControl()) return;
        isBackwards = true;
        isPlaying = true;
    }

    /// <summary>Back to the start (delay included) and plays forwards.</summary>
    public void Restart()
    {
        if (!CanControl()) return;
        _delayLeft = delay;
        isBackwards = false;
        GotoInternal(0, forward: false);
        isPlaying = true;
    }

    /// <summary>Back to the start, paused; calls the rewind handler.</summary>
    public void Rewind()
    {
        if (!CanControl()) return;
        _delayLeft = delay;
        GotoInternal(0, forward: false);
        isPlaying = false;
        Invoke(onRewind, "rewind");
    }

    /// <summary>Jumps to the end and calls the completion handler (infinite loops: the end of this cycle).</summary>
    public void Complete()
    {
        if (!CanControl()) return;
        var end = loops < 0 ? (MathF.Floor(_elapsed / MathF.Max(duration, 1e-6f)) + 1) * duration : totalDuration;
        GotoInternal(end, forward: true);
        isPlaying = false;
        Invoke(onComplete, "completion");
        if (autoKill) Kill();
    }

    /// <summary>Jumps to a time (seconds from the start), without calling handlers.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!CanControl()) return;
        GotoInternal(Math.Clamp(time, 0, totalDuration), time >= _elapsed);
        isPlaying = andPlay;
    }

    /// <summary>Stops for good; optionally jumps to the end first (then the completion handler runs).</summary>
    public void Kill(bool complete = false)
    {
        if (isKilled) return;
        if (complete && parent == null)
        {
            GotoInternal(loops < 0 ? _elapsed : totalDuration, forward: true);
            Invoke(onComplete, "completion");
        }
        isKilled = true;
        isPlaying = false;
        Unregister();
        Invoke(onKill, "kill");
    }

    private bool CanControl()
    {
        if (isKilled) return false;
        if (parent != null)
        {
            Log.Warning("A tween inside a sequence is controlled through its sequence.");
            return false;
        }
        return true;
    }

    // ---- time ----

    /// <summary>Advances a root tween by a frame.</summary>
    internal void Advance(float dt)
    {
        if (LinkDestroyed)
        {
            Kill();
            return;
        }
        if (!isPlaying) return;
        if (!isBackwards && _delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        var total = totalDuration;
        var target = _elapsed + (isBackwards ? -dt : dt);
        if (target < 0) target = 0;
        if (target > total) target = total;
        GotoInternal(target, !isBackwards);
        if (isKilled) return;
        Invoke(onUpdate, "update");
        if (!isBackwards && _elapsed >= total)
        {
            isPlaying = false;
            Invoke(onComplete, "completion");
            if (autoKill && !isKilled) Kill();
        }
        else if (isBackwards && _elapsed <= 0)
        {
            isPlaying = false;
            Invoke(onRewind, "rewind");
        }
    }

    /// <summary>Puts the tween at a time of its whole timeline and renders that moment.</summary>
    internal void GotoInternal(float time, bool forward)
    {
        if (!started)
        {
            started = true;
            Startup();
        }
        _elapsed = time;
        _atEnd = forward && time >= totalDuration;
        Render(CycleTime(time), forward);
    }

    /// <summary>Time inside the current cycle (yoyo cycles mirrored), before easing.</summary>
    private float CycleTime(float time)
    {
        if (duration <= 0) return 0;
        var cycle = (int)MathF.Floor(time / duration);
        var local = time - cycle * duration;
        if (loops >= 0 && time >= totalDuration)
        {
            // At the very end: the last cycle's end.
            cycle = loops - 1;
            local = duration;
        }
        if (loopType == LoopType.Yoyo && cycle % 2 == 1) local = duration - local;
        return local;
    }

    /// <summary>Eased progress 0..1 of a cycle time.</summary>
    protected float EasedFraction(float cycleTime) => duration <= 0 ? (_atEnd ? 1f : 0f) : Easing.Evaluate(ease, cycleTime / duration);

    /// <summary>Renders this tween as part of a sequence, calling its own handlers on arrival.</summary>
    internal void RenderAsChild(float time, bool forward)
    {
        var before = _elapsed;
        var wasStarted = started;
        GotoInternal(time, forward);
        Invoke(onUpdate, "update");
        var total = totalDuration;
        if (forward && time >= total && (before < total || !wasStarted)) Invoke(onComplete, "completion");
        else if (!forward && time <= 0 && before > 0) Invoke(onRewind, "rewind");
    }

    /// <summary>Captures start values, the first time the tween runs.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at a time inside its cycle (not yet eased).</summary>
    protected abstract void Render(float cycleTime, bool forward);

    internal static void Invoke(Action? a, string what)
    {
        if (a == null) return;
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Tween {what} handler");
        }
    }

    // ---- making tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Tweener<float>.Create(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Tweener<Vector2>.Create(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Tweener<Color>.Create(getter, setter, endValue, duration, LerpColor);

    /// <summary>A new empty sequence (plays by itself once filled, unless paused).</summary>
    public static TweenSequence Sequence()
    {
        var s = new TweenSequence();
        s.Register();
        return s;
    }

    /// <summary>Kills every tween linked to a component or object; answers how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenManager.KillLinked(target, complete);

    /// <summary>Unclamped, so back and elastic easings can overshoot colours' channels harmlessly.</summary>
    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

/// <summary>Tweens one value from where it stands (when it starts) to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _fixedStart;

    private Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        this.endValue = endValue;
    }

    internal static Tweener<T> Create(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        var t = new Tweener<T>(getter, setter, endValue, duration, lerp);
        t.Register();
        return t;
    }

    public T startValue { get; private set; }
    public T endValue { get; private set; }

    /// <summary>Starts from this value instead of the one it finds.</summary>
    public Tweener<T> ChangeStartValue(T value)
    {
        startValue = value;
        _fixedStart = true;
        return this;
    }

    public Tweener<T> ChangeEndValue(T value)
    {
        endValue = value;
        return this;
    }

    protected override void Startup()
    {
        if (_fixedStart) return;
        try
        {
            startValue = _getter();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tween start value");
        }
    }

    protected override void Render(float cycleTime, bool forward)
    {
        if (LinkDestroyed) return;
        try
        {
            _setter(_lerp(startValue, endValue, EasedFraction(cycleTime)));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tween value");
        }
    }
}
