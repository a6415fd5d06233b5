using Pelmora.Engine;

/// <summary>On an effect object: removes it after a delay and, by default, once its clip has played.</summary>
public class AnimationAutoDestroy : Component
{
    public bool animationEnd = true;
    public float delay;

    protected override void OnStart()
    {
        var wait = delay;
        if (animationEnd)
        {
            var animator = GetComponentInChildren<Animator>(includeInactive: true);
            if (animator != null) wait += animator.GetCurrentStateLength();
        }
        StartSequence(DestroyAfter(wait));
    }

    private IEnumerator<Wait> DestroyAfter(float seconds)
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        gameObject.Destroy();
    }
}
