using System.Numerics;
using Pelmora.Engine;

/// <summary>
/// A popup's show-and-hide animation: the dimming background fades in while the content panel grows
/// from nothing to full size; closing plays the same backwards.
/// </summary>
public sealed class PopupSequence : Component
{
    public float backgroundAlpha = 0.35f;
    public float animationDuration = 0.35f;
    public Graphic? background;
    public Transform? uiContainer;
    public TweenSequence? sequence;

    protected override void OnCreate() => Prepare();

    /// <summary>Sets the starting look and builds the paused sequence (once).</summary>
    private bool Prepare()
    {
        if (sequence != null && !sequence.isKilled) return true;
        if (background == null || uiContainer == null)
        {
            Log.Warning($"The popup animation on '{name}' has no background or content panel; it plays as nothing.");
            return false;
        }
        var bg = background;
        var color = bg.color;
        bg.color = color.WithAlpha(0f);
        var target = color.WithAlpha(backgroundAlpha);
        var panel = uiContainer;
        panel.localScale = Vector2.Zero;

        // The whole timeline eases in-out; the parts themselves run straight.
        sequence = Tween.Sequence()
            .Append(Tween.To(() => bg.color, c => bg.color = c, target, animationDuration).ChangeStartValue(color.WithAlpha(0f)).SetEase(Ease.Linear).SetLink(bg))
            .Join(Tween.To(() => panel.localScale, s => panel.localScale = s, Vector2.One, animationDuration).ChangeStartValue(Vector2.Zero).SetEase(Ease.Linear).SetLink(panel.gameObject))
            .SetEase(Ease.InOutQuart)
            .SetAutoKill(false)
            .SetLink(this)
            .Paused();
        return true;
    }

    /// <summary>Plays forwards from where it stands; <paramref name="callback"/> runs on arriving at the end.</summary>
    public void PlayForward(Action? callback)
    {
        if (!Prepare())
        {
            callback?.Invoke();
            return;
        }
        sequence!.OnComplete(callback).PlayForward();
    }

    /// <summary>Plays backwards from where it stands; <paramref name="callback"/> runs on arriving back at the start.</summary>
    public void PlayBackward(Action? callback)
    {
        if (!Prepare())
        {
            callback?.Invoke();
            return;
        }
        sequence!.OnRewind(callback).PlayBackwards();
    }

    protected override void OnDestroy() => sequence?.Kill();
}
