using Pelmora.Engine;

namespace Korvane;

/// <summary>One animation: pictures shown one after another, with calls at chosen frames.</summary>
public sealed class FrameClip
{
    public FrameClip(string name, IReadOnlyList<ImageAsset> frames, float frameTime, bool loop = false, string? next = null)
    {
        this.name = name;
        this.frames = frames.ToArray();
        this.frameTime = frameTime > 0 ? frameTime : 0.1f;
        this.loop = loop;
        this.next = next;
    }

    public string name { get; }
    public ImageAsset[] frames { get; }
    public float frameTime { get; }
    public bool loop { get; }
    /// <summary>The clip that follows when this one ends (none: hold the last frame).</summary>
    public string? next { get; }
    public float length => frames.Length * frameTime;

    internal readonly List<(int frame, Action action)> events = new();

    /// <summary>Calls <paramref name="action"/> when the clip shows the frame (0 = as it starts).</summary>
    public FrameClip On(int frame, Action action)
    {
        events.Add((Math.Clamp(frame, 0, Math.Max(0, frames.Length - 1)), action));
        return this;
    }
}

/// <summary>
/// A small animation controller for sprites: named clips, triggers that move between them, and
/// calls at frames. Follows game time.
/// </summary>
public sealed class FrameAnimator : Component
{
    private readonly Dictionary<string, FrameClip> _clips = new(StringComparer.Ordinal);
    private readonly List<(string? from, string trigger, string to)> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private FrameClip? _clip;
    private int _frame = -1;
    private bool _ended;

    /// <summary>The sprite the clips draw into (the one on this object when not set).</summary>
    public SpriteRenderer? target;
    public float speed = 1f;
    public float stateTime { get; private set; }
    public string? state => _clip?.name;
    /// <summary>The frame on show in the current clip (-1 before the first).</summary>
    public int frame => _frame;

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string>? ClipEnded;

    protected override void OnCreate() => target ??= GetComponent<SpriteRenderer>();

    public FrameAnimator AddClip(FrameClip clip)
    {
        _clips[clip.name] = clip;
        return this;
    }

    /// <summary>A trigger moves from <paramref name="from"/> (null: from any clip) to <paramref name="to"/>.</summary>
    public FrameAnimator AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add((from, trigger, to));
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public float GetClipLength(string name) => _clips.TryGetValue(name, out var c) ? c.length : 0f;

    public void Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"Animation '{name}' does not exist on '{this.name}'.");
            return;
        }
        _clip = clip;
        stateTime = 0f;
        _frame = -1;
        _ended = false;
        if (clip.frames.Length == 0 && target != null) target.sprite = null; // a clip of no frames shows nothing
        ShowFrame(0);
        ConsumeTrigger();
    }

    /// <summary>
    /// Latches the trigger; the animator's next update takes it into the first transition that leaves
    /// the current clip with it (so what the caller changes right after is seen by the new clip).
    /// </summary>
    public void SetTrigger(string trigger) => _triggers.Add(trigger);

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    private void ConsumeTrigger()
    {
        if (_triggers.Count == 0) return;
        foreach (var (from, trigger, to) in _transitions)
        {
            if (!_triggers.Contains(trigger)) continue;
            if (from != null && from != _clip?.name) continue;
            _triggers.Remove(trigger);
            Play(to);
            return;
        }
    }

    protected override void OnUpdate() => Advance(Time.deltaTime * speed);

    /// <summary>Moves the clip on by some seconds (the frame loop does this every frame).</summary>
    public void Advance(float seconds)
    {
        ConsumeTrigger();
        var clip = _clip;
        if (clip == null || _ended || seconds <= 0f) return;
        if (clip.frames.Length == 0)
        {
            End(clip);
            return;
        }
        stateTime += seconds;
        while (true)
        {
            var index = (int)(stateTime / clip.frameTime);
            if (index < clip.frames.Length)
            {
                for (var f = _frame + 1; f <= index; f++) ShowFrame(f);
                return;
            }
            for (var f = _frame + 1; f < clip.frames.Length; f++) ShowFrame(f);
            if (clip.loop)
            {
                stateTime -= clip.length;
                _frame = -1;
                continue;
            }
            stateTime = clip.length;
            End(clip);
            return;
        }
    }

    private void End(FrameClip clip)
    {
        _ended = true;
        ClipEnded?.Invoke(clip.name);
        if (clip.next != null && ReferenceEquals(_clip, clip)) Play(clip.next);
    }

    private void ShowFrame(int f)
    {
        var clip = _clip!;
        if (f >= clip.frames.Length || f == _frame) return;
        _frame = f;
        if (target != null) target.sprite = clip.frames[f];
        foreach (var (frame, action) in clip.events)
        {
            if (frame != f) continue;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Animation '{clip.name}' on '{name}'");
            }
        }
    }
}
