using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// What actors need from an animation controller: integer parameters and triggers that pick clips,
/// a playback speed, clip lengths by name and a notice when a clip that does not loop ends.
/// </summary>
public interface IAnimatorController
{
    /// <summary>Playback speed; 1 plays clips at their natural length.</summary>
    float speed { get; set; }

    void SetInteger(string name, int value);
    int GetInteger(string name);
    void SetTrigger(string name);

    /// <summary>Natural length in seconds of the clip of that name; 0 when there is none.</summary>
    float GetClipLength(string clipName);

    IEnumerable<string> ClipNames { get; }

    /// <summary>The clip playing now, or null.</summary>
    string? CurrentClip { get; }

    /// <summary>Natural length of the clip playing now; 0 when none plays.</summary>
    float GetCurrentStateLength();

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    event Action<string>? ClipEnded;
}

/// <summary>One clip: a length, optional frames shown evenly over it, looping or followed by another clip.</summary>
public sealed class AnimClip
{
    public AnimClip(string name, float length, bool loop = false, IReadOnlyList<ImageAsset>? frames = null, string? next = null)
    {
        this.name = name;
        this.length = length > 0f ? length : 0f;
        this.loop = loop;
        this.frames = frames?.ToArray() ?? Array.Empty<ImageAsset>();
        this.next = next;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public ImageAsset[] frames { get; }
    /// <summary>Played when this clip ends (null: hold the last frame).</summary>
    public string? next { get; }
}

/// <summary>
/// A small animation controller. Clips are picked by integer parameters ("State" = 3 plays the clip
/// bound to that value) and by triggers; time follows game time times <see cref="speed"/>.
/// Timing does not depend on frames being present, so headless runs keep the same clip lengths.
/// </summary>
public sealed class ClipAnimator : Component, IAnimatorController
{
    private readonly Dictionary<string, AnimClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<(string param, int value), string> _intBindings = new();
    private readonly List<(string? from, string trigger, string to)> _triggers = new();
    private AnimClip? _clip;
    private int _frame = -1;

    /// <summary>The sprite the frames are shown in (the one on this object when not set).</summary>
    public SpriteRenderer? target;
    /// <summary>Played when the animator is created.</summary>
    public string? defaultClip;
    public float speed { get; set; } = 1f;
    public float stateTime { get; private set; }
    public string? CurrentClip => _clip?.name;
    public IEnumerable<string> ClipNames => _clips.Keys;

    public event Action<string>? ClipEnded;

    protected override void OnCreate()
    {
        target ??= GetComponent<SpriteRenderer>();
        if (_clip == null && defaultClip != null) Play(defaultClip);
        else ShowFrame(Math.Max(0, _frame), force: true);
    }

    public ClipAnimator AddClip(AnimClip clip)
    {
        _clips[clip.name] = clip;
        return this;
    }

    /// <summary>Setting the parameter to the value plays the clip (when the value changes).</summary>
    public ClipAnimator BindInteger(string parameter, int value, string clip)
    {
        _intBindings[(parameter, value)] = clip;
        return this;
    }

    /// <summary>The trigger plays <paramref name="to"/> from <paramref name="from"/> (null: from any clip), from its start.</summary>
    public ClipAnimator BindTrigger(string trigger, string to, string? from = null)
    {
        _triggers.Add((from, trigger, to));
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public float GetClipLength(string clipName) => _clips.TryGetValue(clipName, out var c) ? c.length : 0f;

    public float GetCurrentStateLength() => _clip?.length ?? 0f;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        var had = _ints.TryGetValue(name, out var old);
        _ints[name] = value;
        if (had && old == value) return;
        if (_intBindings.TryGetValue((name, value), out var clip)) Play(clip);
    }

    public void SetTrigger(string name)
    {
        foreach (var (from, trigger, to) in _triggers)
        {
            if (trigger != name) continue;
            if (from != null && from != _clip?.name) continue;
            Play(to);
            return;
        }
    }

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
        ShowFrame(0, force: false);
    }

    protected override void OnUpdate() => Advance(Time.deltaTime * speed);

    /// <summary>Moves the clip on by some seconds of clip time.</summary>
    public void Advance(float seconds)
    {
        var clip = _clip;
        if (clip == null || seconds <= 0f) return;
        stateTime += seconds;
        if (clip.length <= 0f || stateTime >= clip.length)
        {
            if (clip.loop && clip.length > 0f)
            {
                stateTime %= clip.length;
            }
            else
            {
                stateTime = clip.length;
                ShowFrame(clip.frames.Length - 1, force: false);
                ClipEnded?.Invoke(clip.name);
                if (clip.next != null && ReferenceEquals(_clip, clip)) Play(clip.next);
                return;
            }
        }
        if (clip.frames.Length > 0)
            ShowFrame(Math.Min(clip.frames.Length - 1, (int)(stateTime / clip.length * clip.frames.Length)), force: false);
    }

    private void ShowFrame(int f, bool force)
    {
        var clip = _clip;
        if (clip == null || clip.frames.Length == 0 || f < 0) return;
        if (f == _frame && !force) return;
        _frame = f;
        if (target != null) target.sprite = clip.frames[Math.Min(f, clip.frames.Length - 1)];
    }
}
