using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// A switching wall: every 5 seconds of game time it rises or sinks. Raised it blocks and is drawn
/// over everything on the board; lowered it can be walked over.
/// </summary>
public class WallUpDown : Wall
{
    public const int UP_SORTING_ORDER = 1000;
    public const int DOWN_SORTING_ODRER = 1;
    public const float SWITCH_INTERVAL = 5f;
    public const string SWITCH_TRIGGER = "switch";

    /// <summary>Raised when true; the initial value is a template setting.</summary>
    public bool isUp;
    public SpriteRenderer? spriteRenderer;
    public FrameAnimator? animator;

    private SequenceHandle? _switching;
    private bool _cancelled;

    public bool IsSwitching => _switching is { IsRunning: true };

    protected override void OnStart()
    {
        animator = FirstAnimatorInChildren();
        if (!_cancelled) _switching = StartSequence(SwitchRepeating());
        ChangeSortingOrder();
    }

    private FrameAnimator? FirstAnimatorInChildren()
    {
        foreach (var child in transform.children)
        {
            var a = child.gameObject.GetComponentInChildren<FrameAnimator>();
            if (a != null) return a;
        }
        return null;
    }

    private IEnumerator<Wait> SwitchRepeating()
    {
        // Deadlines from the start, so frame lengths do not add up into drift.
        var next = Time.time + SWITCH_INTERVAL;
        while (true)
        {
            yield return Wait.Until(() => Time.time >= next - 1e-4f);
            next += SWITCH_INTERVAL;
            Switch();
        }
    }

    /// <summary>Flips the phase; the switch animation sets the drawing order when it gets there.</summary>
    public void Switch()
    {
        animator?.SetTrigger(SWITCH_TRIGGER);
        isUp = !isUp;
    }

    /// <summary>Stops the switching; the wall keeps its phase.</summary>
    public void CancelSwitchingInvoke()
    {
        _cancelled = true;
        _switching?.Stop();
        _switching = null;
    }

    public void ChangeSortingOrder()
    {
        if (spriteRenderer != null) spriteRenderer.sortingOrder = isUp ? UP_SORTING_ORDER : DOWN_SORTING_ODRER;
    }

    public override bool IsMoveable() => !isUp;
}
