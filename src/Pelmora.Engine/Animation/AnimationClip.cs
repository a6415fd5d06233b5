using System.Numerics;

namespace Pelmora.Engine;

/// <summary>Keyframes of one value over a clip's time; sampled between keys (or held, for sprites).</summary>
public sealed class AnimationTrack<T>
{
    private readonly List<(float time, T value)> _keys = new();
    private readonly Func<T, T, float, T>? _lerp;

    internal AnimationTrack(Func<T, T, float, T>? lerp) => _lerp = lerp;

    public int count => _keys.Count;
    public IReadOnlyList<(float time, T value)> keys => _keys;

    /// <summary>Adds a key; keys may come in any order.</summary>
    public AnimationTrack<T> Key(float time, T value)
    {
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > time) i--;
        _keys.Insert(i, (MathF.Max(0, time), value));
        return this;
    }

    public float lastTime => _keys.Count == 0 ? 0 : _keys[^1].time;

    /// <summary>The value at a time: the key before it held (no interpolation) or blended towards the next.</summary>
    public T Sample(float time)
    {
        if (_keys.Count == 0) return default!;
        if (time <= _keys[0].time) return _keys[0].value;
        // Last key at or before the time.
        var lo = 0;
        var hi = _keys.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_keys[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        if (_lerp == null || lo == _keys.Count - 1) return _keys[lo].value;
        var a = _keys[lo];
        var b = _keys[lo + 1];
        var span = b.time - a.time;
        return span <= 0 ? b.value : _lerp(a.value, b.value, (time - a.time) / span);
    }
}

/// <summary>A call made when a clip's playback passes a time: a method name sent to the object, or a callback.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string? functionName, Action<Animator>? callback)
    {
        this.time = time;
        this.functionName = functionName;
        this.callback = callback;
    }

    public float time { get; }
    /// <summary>A parameterless method of that name is called on every component of the animator's object.</summary>
    public string? functionName { get; }
    public Action<Animator>? callback { get; }
    /// <summary>Set when the event sits at the clip's end (it fires when the clip ends or loops).</summary>
    public bool atEnd { get; internal set; }
}

/// <summary>
/// A named animation: a length, looping or not, and keyframed tracks of sprite frames, colour and
/// offsets of the local position, scale and rotation (added to the object's own placement).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        _length = MathF.Max(0, length);
        this.loop = loop;
    }

    public string name { get; }
    public bool loop { get; set; }

    /// <summary>Seconds; at least as long as its last key.</summary>
    public float length
    {
        get
        {
            var l = _length;
            if (sprites != null) l = MathF.Max(l, sprites.lastTime);
            if (position != null) l = MathF.Max(l, position.lastTime);
            if (scale != null) l = MathF.Max(l, scale.lastTime);
            if (rotation != null) l = MathF.Max(l, rotation.lastTime);
            if (color != null) l = MathF.Max(l, color.lastTime);
            return l;
        }
        set => _length = MathF.Max(0, value);
    }

    /// <summary>Sprite shown from each key's time until the next key.</summary>
    public AnimationTrack<ImageAsset?>? sprites { get; private set; }
    /// <summary>Added to the local position the object had when the animator took it over.</summary>
    public AnimationTrack<Vector2>? position { get; private set; }
    /// <summary>Multiplies the local scale the object had.</summary>
    public AnimationTrack<Vector2>? scale { get; private set; }
    /// <summary>Degrees added to the local rotation the object had.</summary>
    public AnimationTrack<float>? rotation { get; private set; }
    /// <summary>Multiplies the sprite's colour.</summary>
    public AnimationTrack<Color>? color { get; private set; }

    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationTrack<ImageAsset?> SpriteTrack() => sprites ??= new AnimationTrack<ImageAsset?>(null);
    public AnimationTrack<Vector2> PositionTrack() => position ??= new AnimationTrack<Vector2>(static (a, b, t) => a + (b - a) * t);
    public AnimationTrack<Vector2> ScaleTrack() => scale ??= new AnimationTrack<Vector2>(static (a, b, t) => a + (b - a) * t);
    public AnimationTrack<float> RotationTrack() => rotation ??= new AnimationTrack<float>(static (a, b, t) => a + (b - a) * t);
    public AnimationTrack<Color> ColorTrack() => color ??= new AnimationTrack<Color>(static (a, b, t) => Color.Lerp(a, b, t));

    /// <summary>A flip-book clip: the frames in order at a frame rate; its length is frames / rate.</summary>
    public static AnimationClip Frames(string name, IReadOnlyList<ImageAsset> frames, float framesPerSecond, bool loop)
    {
        var fps = framesPerSecond > 0 ? framesPerSecond : 12f;
        var clip = new AnimationClip(name, frames.Count / fps, loop);
        var track = clip.SpriteTrack();
        for (var i = 0; i < frames.Count; i++) track.Key(i / fps, frames[i]);
        return clip;
    }

    /// <summary>Sends a method name to the animator's object when playback passes the time.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        _events.Add(new AnimationEvent(MathF.Max(0, time), functionName, null));
        return this;
    }

    public AnimationClip AddEvent(float time, Action<Animator> callback)
    {
        _events.Add(new AnimationEvent(MathF.Max(0, time), null, callback));
        return this;
    }

    /// <summary>Sends a method name to the animator's object when the clip ends (every cycle of a looping clip).</summary>
    public AnimationClip AddEndEvent(string functionName)
    {
        _events.Add(new AnimationEvent(0, functionName, null) { atEnd = true });
        return this;
    }

    public AnimationClip AddEndEvent(Action<Animator> callback)
    {
        _events.Add(new AnimationEvent(0, null, callback) { atEnd = true });
        return this;
    }

    internal float EventTime(AnimationEvent e) => e.atEnd ? length : MathF.Min(e.time, length);

    public override string ToString() => $"{name} ({length:0.###} s{(loop ? ", loop" : "")})";
}
