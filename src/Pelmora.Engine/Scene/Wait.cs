namespace Pelmora.Engine;

/// <summary>What a timed sequence waits for before its next step.</summary>
public sealed class Wait
{
    internal enum Kind { Frame, Seconds, SecondsRealtime, FixedStep, Until, While, Nested, Handle }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;
    internal readonly IEnumerator<Wait>? nested;
    internal readonly SequenceHandle? handle;

    private Wait(Kind kind, float seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? nested = null, SequenceHandle? handle = null)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
        this.nested = nested;
        this.handle = handle;
    }

    /// <summary>The next frame.</summary>
    public static readonly Wait Frame = new(Kind.Frame);
    /// <summary>After the next fixed step's physics.</summary>
    public static readonly Wait FixedStep = new(Kind.FixedStep);

    /// <summary>N seconds of scaled game time (time scale 0 holds it).</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);
    public static Wait SecondsRealtime(float seconds) => new(Kind.SecondsRealtime, seconds);
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(Kind.While, condition: condition);
    /// <summary>Runs a nested sequence to its end, then goes on.</summary>
    public static Wait For(IEnumerator<Wait> sequence) => new(Kind.Nested, nested: sequence);
    /// <summary>Waits until another running sequence ends.</summary>
    public static Wait For(SequenceHandle running) => new(Kind.Handle, handle: running);
}

/// <summary>A running timed sequence; stop it through here.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Component owner, IEnumerator<Wait> root)
    {
        this.owner = owner;
        stack.Push(root);
    }

    internal readonly Component owner;
    internal readonly Stack<IEnumerator<Wait>> stack = new(2);
    internal Wait? waiting;
    internal double resumeAt;
    internal int yieldedFrame;
    internal int ticket;

    public bool IsRunning { get; private set; } = true;
    public Component Owner => owner;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        owner.sequences?.Remove(this);
    }

    internal void Finish() => Stop();

    internal static SequenceHandle Stopped(Component owner)
    {
        var h = new SequenceHandle(owner, Enumerable.Empty<Wait>().GetEnumerator());
        h.IsRunning = false;
        return h;
    }
}
