namespace Pelmora.Engine;

public enum AnimatorParameterType
{
    Int,
    Float,
    Bool,
    /// <summary>A bool that a transition resets when it uses it.</summary>
    Trigger,
}

public enum ConditionMode
{
    /// <summary>Bool true or trigger set.</summary>
    If,
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f);

/// <summary>A state of the controller: the clip it plays and a speed factor.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float speed { get; set; }
    public IReadOnlyList<AnimatorTransition> outgoing => transitions;
}

/// <summary>
/// A rule that moves the controller to another state: all conditions must hold, and with an exit time
/// the current clip must have played that far (normalised, 1 = its end).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(string? from, string to)
    {
        this.from = from;
        this.to = to;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public string? from { get; }
    public string to { get; }
    public bool hasExitTime { get; private set; }
    public float exitTime { get; private set; } = 1f;
    /// <summary>For a transition from any state: may it restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> conditionList => conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenInt(string parameter, int value) => When(parameter, ConditionMode.Equals, value);
    public AnimatorTransition WhenIntNot(string parameter, int value) => When(parameter, ConditionMode.NotEqual, value);
    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, ConditionMode.If);
    public AnimatorTransition WhenBool(string parameter, bool value) => When(parameter, value ? ConditionMode.If : ConditionMode.IfNot);

    /// <summary>Waits until the clip has played this far (normalised; 1 = its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = MathF.Max(0, normalizedTime);
        return this;
    }
}

/// <summary>
/// The states, parameters and transitions of an animator, built in code. The first state added is
/// the default one. Transitions from any state are tried first, then those of the current state,
/// each group in the order added.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, (AnimatorParameterType type, float value)> _parameters = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyState = new();

    public AnimatorController(string name = "controller") => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorState> states => _states;
    public AnimatorState? defaultState { get; private set; }

    /// <summary>Every distinct clip of the states.</summary>
    public IReadOnlyList<AnimationClip> clips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in _states)
                if (!list.Contains(s.clip)) list.Add(s.clip);
            return list;
        }
    }

    public IReadOnlyDictionary<string, (AnimatorParameterType type, float value)> parameters => _parameters;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (FindState(name) != null) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var s = new AnimatorState(name, clip, speed);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public void SetDefaultState(string name)
    {
        var s = FindState(name);
        if (s == null) Log.Warning($"Animator controller '{this.name}' has no state '{name}'.");
        else defaultState = s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }

    public AnimationClip? FindClip(string clipName)
    {
        foreach (var s in _states)
            if (s.clip.name == clipName) return s.clip;
        return null;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var s = FindState(from) ?? throw new ArgumentException($"no state '{from}'", nameof(from));
        if (FindState(to) == null) throw new ArgumentException($"no state '{to}'", nameof(to));
        var t = new AnimatorTransition(from, to);
        s.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        if (FindState(to) == null) throw new ArgumentException($"no state '{to}'", nameof(to));
        var t = new AnimatorTransition(null, to);
        anyState.Add(t);
        return t;
    }
}
