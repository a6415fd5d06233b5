using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// A switching wall: every 5 seconds of game time it rises or sinks. Raised it blocks and stands in
/// the drawing order of its row, like every standing object (in front of the rows behind it, behind
/// the row in front); lowered it can be walked over.
/// </summary>
public class WallUpDown : Wall, IWorldDrawable
{
    /// <summary>Above the board's objects, under the HUD: the time to the next switch.</summary>
    public const int TIMER_SORTING_ORDER = 2400;
    /// <summary>The order a raised wall starts with, before it knows its row.</summary>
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
    private float _next = float.NaN;

    /// <summary>Game seconds to the next switch while it switches, else null (stopped for the walk).</summary>
    public float? SecondsToSwitch => IsSwitching && float.IsFinite(_next) ? MathF.Max(0f, _next - Time.time) : null;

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
        _next = Time.time + SWITCH_INTERVAL;
        while (true)
        {
            yield return Wait.Until(() => Time.time >= _next - 1e-4f);
            _next += SWITCH_INTERVAL;
            Switch();
        }
    }

    /// <summary>Flips the phase; the switch animation sets the drawing order when it gets there.</summary>
    public void Switch()
    {
        animator?.SetTrigger(SWITCH_TRIGGER);
        isUp = !isUp;
        GetTile?.board?.MarkChanged();
    }

    /// <summary>Stops the switching; the wall keeps its phase.</summary>
    public void CancelSwitchingInvoke()
    {
        _cancelled = true;
        _switching?.Stop();
        _switching = null;
    }

    /// <summary>Raised, the order of a standing object in its row (lower rows are drawn in front).</summary>
    public int RaisedSortingOrder => BoardLayers.STANDING + (int)(-5f * (spriteRenderer?.transform.position.Y ?? transform.position.Y));

    public void ChangeSortingOrder()
    {
        if (spriteRenderer != null) spriteRenderer.sortingOrder = isUp ? RaisedSortingOrder : DOWN_SORTING_ODRER;
    }

    public override bool IsMoveable() => !isUp;

    int IWorldDrawable.sortingOrder => TIMER_SORTING_ORDER;
    long IWorldDrawable.creationOrder => 0;
    bool IWorldDrawable.visible => SecondsToSwitch != null && gameObject.activeInHierarchy;

    /// <summary>
    /// A small ring in the cell's upper right corner that empties towards the next switch, so the
    /// player can time the start (the walls stop switching when the walk starts).
    /// </summary>
    void IWorldDrawable.Draw(IGraphics g, Camera camera)
    {
        if (SecondsToSwitch is not { } left) return;
        var centre = camera.WorldToScreen(transform.position + new System.Numerics.Vector2(0.32f, 0.32f));
        var radius = MathF.Abs(camera.WorldToScreen(transform.position + System.Numerics.Vector2.UnitX).X - camera.WorldToScreen(transform.position).X) * 0.18f;
        g.FillCircle(centre, radius + 3f, Ferrowind.Palette.NightInk.WithAlpha(0.85f));
        var share = Math.Clamp(left / SWITCH_INTERVAL, 0f, 1f);
        const int segments = 24;
        var lit = (int)MathF.Ceiling(segments * share);
        // Clockwise from twelve o'clock, the part still to wait.
        for (var i = 0; i < lit; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.Tau / segments, a1 = -MathF.PI / 2 + (i + 1) * MathF.Tau / segments;
            var p0 = centre + new System.Numerics.Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var p1 = centre + new System.Numerics.Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            g.DrawLine(p0, p1, 4.5f, Ferrowind.Palette.Gold);
        }
    }
}
