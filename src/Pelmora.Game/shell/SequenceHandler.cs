using Pelmora.Engine;

/// <summary>Runs timed sequences that must outlive the scene that started them.</summary>
public sealed class SequenceHandler : MonoSingletonWidthCreate<SequenceHandler>
{
    public static SequenceHandle? StartStaticSequence(IEnumerator<Wait> sequence) => Instance?.StartSequence(sequence);

    /// <summary>A sequence (not yet running) that waits that long in game time, then runs the action.</summary>
    public static IEnumerator<Wait> RunAfterDelay(float delayTime, Action? action)
    {
        yield return Wait.Seconds(delayTime);
        action?.Invoke();
    }
}
