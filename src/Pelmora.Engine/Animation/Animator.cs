/*
 * Advances a state machine over an object's clips and writes the result to its transform and its
 * sprite renderer or image. Each step runs through Evaluate: transitions are tried, time moves,
 * FireEvents sends what the step crossed, ApplyPose writes the pose, and exit-time transitions are
 * tried again. State changes go through Enter, which poses the object before telling listeners.
 * Bind records the object's own placement and colour as a base that poses are built on, so
 * RestorePose has to run before a second Bind or an animated pose would become the base. Events
 * and listeners run outside code that may switch the state in the middle of a step.
 */
using System.Numerics;
using System.Reflection;

namespace Pelmora.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters and triggers choose the state,
/// the state's clip drives the sprite renderer (or UI image) of the object and offsets of its
/// placement, and the clip's events are sent to the object's components by method name. Time-based,
/// so it runs the same headless. Disabled, it holds its pose; enabled again, it carries on.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Shared by all animators and used under a lock on itself. A null value records that the type
    /// has no such method, so a miss is not searched for again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    private AnimatorController? _controller;
    /// <summary>
    /// Every parameter type is kept as a float: bools and triggers as 0 or 1, and integers exactly
    /// only up to 16,777,216 in size.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds three kinds of key: a plain parameter name, a name with "#type", and "event:" with a
    /// function name. It is not cleared on a rebind or a controller change, so each problem is
    /// logged once per animator.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    /// <summary>
    /// Not wrapped for looping clips: it keeps growing, and ApplyPose takes the remainder.
    /// </summary>
    private float _time;
    /// <summary>
    /// Exclusive lower bound of the next event range. Below zero it means that events at time 0 are
    /// still to be sent.
    /// </summary>
    private float _eventsFrom;
    private bool _endReported;
    private bool _bound;
    private Vector2 _basePosition, _baseScale = Vector2.One;
    private float _baseRotation;
    private Color _baseColor = Color.White;
    private bool _animatesPosition, _animatesScale, _animatesRotation, _animatesColor;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            // Must come before the controller is replaced and bound: it needs the old base values
            // and flags, and the next Bind reads the transform as it stands.
            if (_bound) RestorePose();
            _controller = value;
            _bound = false;
            _state = null;
            ResetParameters();
            if (value != null) Bind();
        }
    }

    /// <summary>Playback speed of every state (1 = as authored).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Runs on real time, unaffected by the game's time scale.</summary>
    public bool unscaledTime { get; set; }

    /// <summary>What shows the frames (default: the sprite renderer on this object).</summary>
    public SpriteRenderer? spriteRenderer { get; set; }

    /// <summary>A UI image to show the frames instead, when there is no sprite renderer.</summary>
    public Image? image { get; set; }

    /// <summary>Raised when a state is entered (its name).</summary>
    public event Action<string>? stateEntered;

    /// <summary>Raised when the playing clip reaches its end (every cycle of a looping clip).</summary>
    public event Action<AnimationClip>? clipEnded;

    public AnimatorState? currentState => _state;
    public string? currentStateName => _state?.name;
    public AnimationClip? currentClip => _state?.clip;
    /// <summary>Seconds into the current state's clip (held at the end of a clip that does not loop).</summary>
    public float currentTime => _time;

    /// <summary>Played share of the current clip; counts past 1 for loops (2.5 = middle of the third cycle).</summary>
    public float normalizedTime
    {
        get
        {
            var len = _state?.clip.length ?? 0;
            // With no state or an empty clip this is 1, so an exit time of up to 1 counts as
            // reached at once.
            return len > 0 ? _time / len : 1f;
        }
    }

    /// <summary>Length in seconds of the clip now playing.</summary>
    public float GetCurrentClipLength() => _state?.clip.length ?? 0;

    /// <summary>How long the current state takes at its own speed (before the animator's speed).</summary>
    public float GetCurrentStateLength()
    {
        if (_state == null) return 0;
        // The sign is dropped. A 2 s clip at speed 0.5 takes 4 s; speed 0 gives 0 rather than a
        // division by zero.
        var s = MathF.Abs(_state.speed);
        return s > 0 ? _state.clip.length / s : 0;
    }

    /// <summary>Length of the controller's clip of that name; 0 when it has none.</summary>
    public float GetClipLength(string clipName) => _controller?.FindClip(clipName)?.length ?? 0;

    public bool HasClip(string clipName) => _controller?.FindClip(clipName) != null;

    // ---- parameters ----

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);
    public bool GetBool(string name) => Get(name) != 0;
    public bool IsTriggerSet(string name) => Get(name) != 0;

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (_controller == null || !_controller.parameters.TryGetValue(name, out var p))
        {
            if (_warned.Add(name)) Log.Warning($"Animator on '{this.name}' has no parameter '{name}'.");
            return;
        }
        // A bool may be set through SetTrigger without a warning, but it then stays set, because
        // Take clears only parameters declared as triggers. Other mismatches are logged and the
        // value is still stored.
        if (p.type != type && !(p.type == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger))
        {
            if (_warned.Add(name + "#type")) Log.Warning($"Animator parameter '{name}' on '{this.name}' is {p.type}, not {type}.");
        }
        _values[name] = value;
    }

    private float Get(string name) => _values.TryGetValue(name, out var v) ? v : 0f;

    private void ResetParameters()
    {
        _values.Clear();
        if (_controller == null) return;
        // Triggers start unset, whatever default they were declared with.
        foreach (var (k, p) in _controller.parameters) _values[k] = p.type == AnimatorParameterType.Trigger ? 0 : p.value;
    }

    // ---- playback ----

    /// <summary>Switches to a state now, at a point of its clip (normalised).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        // Binding may enter the default state first, so stateEntered can be raised for that state
        // and then for the requested one.
        if (!_bound) Bind();
        var s = _controller?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator on '{name}' has no state '{stateName}'.");
            return;
        }
        // Turns the share into seconds: 0.5 of a 2 s clip is 1 s. Negative values start at 0, and
        // Enter caps the time for clips that do not loop.
        Enter(s, MathF.Max(0, normalizedTime) * s.clip.length);
    }

    /// <summary>The current state from the start of its clip.</summary>
    public void Restart()
    {
        // Goes through Enter, so stateEntered is raised again and events at time 0 are due again.
        // Parameters keep their values.
        if (_state != null) Enter(_state, 0);
    }

    /// <summary>Back to the default state with the parameters' defaults and the object's own placement.</summary>
    public void Rebind()
    {
        if (_bound) RestorePose();
        _bound = false;
        _state = null;
        ResetParameters();
        Bind();
    }

    private void Bind()
    {
        if (_controller == null) return;
        // Set before the default state is entered, since a stateEntered listener may call Play,
        // which would otherwise bind again and take the pose just applied as the base.
        _bound = true;
        var t = transform;
        _basePosition = t.localPosition;
        _baseScale = t.localScale;
        _baseRotation = t.localRotation;
        _animatesPosition = _animatesScale = _animatesRotation = _animatesColor = false;
        // The flags cover all clips together. If one clip moves the object, every state writes the
        // position, so a state without a position track returns it to the base instead of leaving
        // the last offset.
        foreach (var c in _controller.clips)
        {
            _animatesPosition |= c.position != null;
            _animatesScale |= c.scale != null;
            _animatesRotation |= c.rotation != null;
            _animatesColor |= c.color != null;
        }
        var sr = Renderer();
        // Renderer() has to run first, as it may also find the image read here.
        _baseColor = sr != null ? sr.color : image?.color ?? Color.White;
        if (_state == null && _controller.defaultState != null) Enter(_controller.defaultState, 0);
    }

    private SpriteRenderer? Renderer()
    {
        // A destroyed renderer is looked up again. Null tells the callers to use the image, which
        // is searched for only when no renderer was found and none was assigned.
        if (spriteRenderer != null && !spriteRenderer.IsDestroyed) return spriteRenderer;
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null && image == null) image = GetComponent<Image>();
        return spriteRenderer;
    }

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = MathF.Min(time, s.clip.loop ? float.MaxValue : s.clip.length);
        // Events at the very start fire on the first step.
        _eventsFrom = _time > 0 ? _time : -1f;
        _endReported = false;
        ApplyPose();
        // State, time and pose are complete by now, so a listener can read them or call Play from
        // here. Its exceptions are logged and do not break the step.
        var h = stateEntered;
        if (h != null)
        {
            try
            {
                h(s.name);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Animator state listener");
            }
        }
    }

    protected override void OnEnable()
    {
        // Enabling again does not take a new base, so a placement changed meanwhile is overwritten
        // on the channels the clips animate. Binding comes before the warm-up because it shows the
        // first frame, whose sprite WarmFrames uses as its reference.
        if (!_bound) Bind();
        WarmFrames();
    }

    /// <summary>Asks the window to rasterize every sprite frame of the clips at the size of the one shown.</summary>
    private void WarmFrames()
    {
        if (!ImageWarmup.Enabled || _controller == null) return;
        var shown = (spriteRenderer ?? GetComponent<SpriteRenderer>())?.sprite ?? image?.sprite;
        if (shown == null) return;
        foreach (var c in _controller.clips)
        {
            if (c.sprites == null) continue;
            foreach (var (_, frame) in c.sprites.keys) ImageWarmup.Request(shown, frame);
        }
    }

    protected override void OnUpdate() => Evaluate(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One step: transitions, time, events, pose. The frame loop calls it; tools may too.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller == null) return;
        if (!_bound) Bind();
        // Happens when the controller had no default state when it was bound.
        if (_state == null) return;
        // Tried before time moves, so parameters set since the last step act now and the new state
        // gets the whole step. Each pass takes at most one transition.
        TryTransitions(afterStep: false);
        var s = _state!;
        var clip = s.clip;
        var len = clip.length;
        // With a delta of 0.02, speed 2 and state speed 1.5 the clip advances 0.06 s. A product of
        // zero or less leaves the time where it is.
        var step = MathF.Max(0, deltaTime) * speed * s.speed;
        if (step > 0)
        {
            var from = _eventsFrom;
            var to = _time + step;
            if (!clip.loop && to > len) to = len;
            _time = to;
            // Moved up before the events are sent, so that a handler calling Play or Restart has
            // the last word on time and event mark.
            _eventsFrom = to;
            FireEvents(clip, from, to);
            // Enter has already posed the new state. An event that restarts the same state passes
            // this check and is posed at its new time.
            if (_state != s) return; // an event switched the state
        }
        else if (_eventsFrom < 0 && _time <= 0)
        {
            FireEvents(clip, -1f, 0f);
            _eventsFrom = 0;
            if (_state != s) return;
        }
        ApplyPose();
        // Only transitions with an exit time are tried here, so a clip that finished in this step
        // gives way at once. The others wait for the next step.
        TryTransitions(afterStep: true);
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var len = clip.length;
        var ended = false;
        // The range excludes from and includes to, so neighbouring steps neither repeat nor miss
        // an event: one at 0.5 is sent by the step 0.4 to 0.5, not by 0.5 to 0.6. A looping clip
        // of zero length is handled here too, since cycles cannot be divided out of it.
        if (!clip.loop || len <= 0)
        {
            foreach (var e in clip.events)
            {
                var t = clip.EventTime(e);
                if (t > from && t <= to) Send(e, clip);
            }
            // A state entered exactly at its clip's end starts with from equal to len, so no end
            // is reported for it, unless the clip is empty.
            if (!_endReported && to >= len && from < len)
            {
                _endReported = true;
                ended = true;
            }
        }
        else
        {
            // Every pass of each event's time in every cycle crossed, at most a few hundred.
            var firstCycle = (int)MathF.Floor(MathF.Max(0, from) / len);
            // With a 2 s clip and a step from 1.5 to 4.5, cycles 0 to 2 are visited. An event at 1
            // s falls at 1, 3 and 5, so it is sent once, at 3.
            var lastCycle = (int)MathF.Floor(to / len);
            // The newest cycles are kept: a jump from cycle 0 to 1000 starts at 800.
            if (lastCycle - firstCycle > 200) firstCycle = lastCycle - 200;
            for (var c = firstCycle; c <= lastCycle; c++)
            {
                foreach (var e in clip.events)
                {
                    var t = clip.EventTime(e) + c * len;
                    if (t > from && t <= to) Send(e, clip);
                }
                var end = (c + 1) * len;
                if (end > from && end <= to) ended = true;
            }
        }
        // Raised once per call even when several cycle ends were crossed. The clip passed is the
        // one that ended, though an event may have switched the state already.
        if (ended)
        {
            var h = clipEnded;
            if (h != null)
            {
                try
                {
                    h(clip);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Animator clip listener");
                }
            }
        }
    }

    private void Send(AnimationEvent e, AnimationClip clip)
    {
        if (e.callback != null)
        {
            try
            {
                e.callback(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Animation event of clip '{clip.name}'");
            }
        }
        if (e.functionName == null) return;
        var received = false;
        // Iterates over a copy, because a receiver may add or remove components; those destroyed
        // by an earlier receiver are skipped.
        foreach (var c in gameObject.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = FindMethod(c.GetType(), e.functionName);
            if (m == null) continue;
            received = true;
            try
            {
                m.Invoke(c, null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"Animation event '{e.functionName}' of clip '{clip.name}'");
            }
        }
        if (!received && _warned.Add("event:" + e.functionName))
            Log.Warning($"Animation event '{e.functionName}' of clip '{clip.name}' has no receiver on '{name}'.");
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            m = null;
            // Walks up the base types one by one because reflection on a derived type does not
            // return private methods of its bases. The most derived match wins, and only methods
            // without parameters count.
            for (var type = t; type != null && m == null; type = type.BaseType)
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            Methods[(t, name)] = m;
            return m;
        }
    }

    private void TryTransitions(bool afterStep)
    {
        var c = _controller;
        var s = _state;
        if (c == null || s == null) return;
        foreach (var t in c.anyState)
        {
            // Without this, a transition whose condition stays true would restart its own target
            // on every step.
            if (t.to == s.name && !t.canTransitionToSelf) continue;
            if (afterStep && !t.hasExitTime) continue;
            if (Take(t)) return;
        }
        foreach (var t in s.transitions)
        {
            if (afterStep && !t.hasExitTime) continue;
            if (Take(t)) return;
        }
    }

    private bool Take(AnimatorTransition t)
    {
        // The small tolerance absorbs rounding in the summed time. Since the share counts past 1
        // for loops, an exit time of 0.75 stays reached after the first cycle's 0.75.
        if (t.hasExitTime && normalizedTime < t.exitTime - 1e-5f) return false;
        foreach (var cond in t.conditions)
            if (!Holds(cond)) return false;
        // Triggers are cleared only once all conditions hold, so one that is set waits until a
        // transition can use it. This precedes Enter, so a listener may set the trigger again.
        foreach (var cond in t.conditions)
        {
            if (_controller!.parameters.TryGetValue(cond.parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                _values[cond.parameter] = 0;
        }
        var to = _controller!.FindState(t.to);
        if (to == null) return false;
        Enter(to, 0);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // A parameter that does not exist reads as 0. Equals and NotEqual are exact opposites
        // around a tolerance of 0.0001, while Greater and Less are strict: 3 against 3 satisfies
        // neither.
        var v = Get(c.parameter);
        return c.mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Equals => MathF.Abs(v - c.threshold) < 1e-4f,
            ConditionMode.NotEqual => MathF.Abs(v - c.threshold) >= 1e-4f,
            ConditionMode.Greater => v > c.threshold,
            ConditionMode.Less => v < c.threshold,
            _ => false,
        };
    }

    private void ApplyPose()
    {
        var s = _state;
        if (s == null) return;
        var clip = s.clip;
        var t = _time;
        var len = clip.length;
        // A 1 s loop at 2.5 s samples 0.5, and an exact multiple samples the first frame. A clip
        // that does not loop stays at its end.
        if (clip.loop && len > 0) t %= len;
        var sr = Renderer();
        // A clip without frames leaves the sprite of the previous state showing.
        if (clip.sprites != null && clip.sprites.count > 0)
        {
            var frame = clip.sprites.Sample(t);
            if (sr != null) sr.sprite = frame;
            else if (image != null) image.sprite = frame;
        }
        if (_animatesColor)
        {
            var col = _baseColor * (clip.color != null && clip.color.count > 0 ? clip.color.Sample(t) : Color.White);
            if (sr != null) sr.color = col;
            else if (image != null) image.color = col;
        }
        // Built from the base, not from the current transform, so repeated calls do not add up.
        // Offsets are added and scale is multiplied: base scale 2 with a sample of 1.5 gives 3.
        var tr = transform;
        if (_animatesPosition)
            tr.localPosition = _basePosition + (clip.position != null && clip.position.count > 0 ? clip.position.Sample(t) : Vector2.Zero);
        if (_animatesScale)
            tr.localScale = _baseScale * (clip.scale != null && clip.scale.count > 0 ? clip.scale.Sample(t) : Vector2.One);
        if (_animatesRotation)
            tr.localRotation = _baseRotation + (clip.rotation != null && clip.rotation.count > 0 ? clip.rotation.Sample(t) : 0f);
    }

    private void RestorePose()
    {
        // Writes back only the channels the bound clips animate, leaving other placement alone.
        // The last sprite shown stays.
        var tr = transform;
        if (_animatesPosition) tr.localPosition = _basePosition;
        if (_animatesScale) tr.localScale = _baseScale;
        if (_animatesRotation) tr.localRotation = _baseRotation;
        if (_animatesColor)
        {
            var sr = Renderer();
            if (sr != null) sr.color = _baseColor;
            else if (image != null) image.color = _baseColor;
        }
    }
}
