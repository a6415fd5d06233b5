using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// A scroll view: its content moves under a clipping viewport when dragged, glides on after a flick
/// and springs back when pulled past an end. Vertical by default. The content is usually anchored
/// to the viewport's top (pivot at its top edge) with a layout group and a fitter that give its height.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IUIDrawAfterChildren
{
    private UIRect? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    /// <summary>The moving rectangle.</summary>
    public UIRect? content { get; set; }

    /// <summary>The clipping window (default: this object's own rectangle).</summary>
    public UIRect? viewport
    {
        get => _viewport ?? UIRect.FindRect(gameObject);
        set => _viewport = value;
    }

    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }
    /// <summary>Pulled past an end, the content springs back; false: it stops at the ends.</summary>
    public bool elastic { get; set; } = true;
    /// <summary>Seconds the spring takes, roughly.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Part of the glide speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Draws a thin scroll bar along the viewport's right edge while the content is taller.</summary>
    public bool showScrollbar { get; set; } = true;
    public Color scrollbarColor { get; set; } = new(0, 0, 0, 0.25f);

    public Vector2 velocity => _velocity;
    public bool isDragging => _dragging;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>0 at the bottom, 1 at the top; 1 when everything fits.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var vp, out var c)) return 1f;
            var hidden = (c.max.Y - c.min.Y) - (vp.max.Y - vp.min.Y);
            if (hidden <= 0.001f) return 1f;
            return (vp.min.Y - c.min.Y) / hidden;
        }
        set
        {
            if (!Bounds(out var vp, out var c)) return;
            var hidden = (c.max.Y - c.min.Y) - (vp.max.Y - vp.min.Y);
            if (hidden <= 0) return;
            var wantMin = vp.min.Y - Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(0, wantMin - c.min.Y));
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var vp, out var c)) return 0f;
            var hidden = (c.max.X - c.min.X) - (vp.max.X - vp.min.X);
            if (hidden <= 0.001f) return 0f;
            return (vp.min.X - c.min.X) / hidden;
        }
        set
        {
            if (!Bounds(out var vp, out var c)) return;
            var hidden = (c.max.X - c.min.X) - (vp.max.X - vp.min.X);
            if (hidden <= 0) return;
            var wantMin = vp.min.X - Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(wantMin - c.min.X, 0));
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Lays the content out now and shows its end.</summary>
    public void ScrollToBottom()
    {
        if (content == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        verticalNormalizedPosition = 0f;
    }

    public void ScrollToTop()
    {
        if (content == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        verticalNormalizedPosition = 1f;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private readonly struct Box
    {
        public Box(Vector2 min, Vector2 max)
        {
            this.min = min;
            this.max = max;
        }

        public readonly Vector2 min, max;
    }

    /// <summary>Viewport and content rectangles, both in the viewport's local space.</summary>
    private bool Bounds(out Box vp, out Box c)
    {
        vp = default;
        c = default;
        var v = viewport;
        if (content == null || v == null || content.IsDestroyed) return false;
        vp = new Box(v.rectMin, v.rectMax);
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        if (!Matrix3x2.Invert(v.transform.WorldMatrix, out var inv)) return false;
        var a = Vector2.Transform(corners[0], inv);
        var b = Vector2.Transform(corners[2], inv);
        c = new Box(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    /// <summary>How far the content must move (viewport units) to sit inside its limits.</summary>
    private Vector2 Overshoot(Box vp, Box c)
    {
        var d = Vector2.Zero;
        if (vertical)
        {
            var hidden = (c.max.Y - c.min.Y) - (vp.max.Y - vp.min.Y);
            if (hidden <= 0) d.Y = vp.max.Y - c.max.Y; // short content stays at the top
            else if (c.max.Y < vp.max.Y) d.Y = vp.max.Y - c.max.Y;
            else if (c.min.Y > vp.min.Y) d.Y = vp.min.Y - c.min.Y;
        }
        if (horizontal)
        {
            var hidden = (c.max.X - c.min.X) - (vp.max.X - vp.min.X);
            if (hidden <= 0) d.X = vp.min.X - c.min.X;
            else if (c.min.X > vp.min.X) d.X = vp.min.X - c.min.X;
            else if (c.max.X < vp.max.X) d.X = vp.max.X - c.max.X;
        }
        return d;
    }

    /// <summary>Moves the content by a distance in viewport units.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (content == null || delta == Vector2.Zero) return;
        var v = viewport;
        var scale = Vector2.One;
        if (v != null && content.transform.parent != null)
        {
            var vs = v.transform.lossyScale;
            var ps = content.transform.parent.lossyScale;
            scale = new Vector2(ps.X == 0 ? 1 : vs.X / ps.X, ps.Y == 0 ? 1 : vs.Y / ps.Y);
        }
        content.anchoredPosition += delta * scale;
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    /// <summary>The wheel scrolls the view under the pointer, never past its ends.</summary>
    private void Wheel()
    {
        var v = viewport;
        if (v == null || !v.ContainsScreenPoint(Input.pointerPosition)) return;
        _velocity = Vector2.Zero;
        MoveContent(new Vector2(0, -Input.wheel * wheelStep));
        if (Bounds(out var vp, out var c))
        {
            var over = Overshoot(vp, c);
            if (over.Y != 0) MoveContent(new Vector2(0, over.Y));
        }
    }

    /// <summary>A touch on a gliding list stops it.</summary>
    public void OnPotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = content.anchoredPosition;
        _dragStartPointer = PointerLocal(e.pressPosition);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || content == null) return;
        var now = PointerLocal(e.position);
        var move = now - _dragStartPointer;
        if (!vertical) move.Y = 0;
        if (!horizontal) move.X = 0;
        var before = content.anchoredPosition;
        content.anchoredPosition = _dragStartContent + move;
        if (Bounds(out var vp, out var c))
        {
            var over = Overshoot(vp, c);
            if (over != Vector2.Zero)
            {
                // Past an end: resist (elastic) or stop.
                var size = vp.max - vp.min;
                var adjusted = elastic
                    ? new Vector2(over.X - RubberDelta(over.X, size.X), over.Y - RubberDelta(over.Y, size.Y))
                    : over;
                content.anchoredPosition += adjusted;
            }
        }
        var dt = Time.unscaledDeltaTime;
        if (dt > 0)
        {
            var v = (content.anchoredPosition - before) / dt;
            _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        }
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    private Vector2 PointerLocal(Vector2 screen)
    {
        var parent = content?.parentRect;
        if (parent != null && parent.ScreenPointToLocal(screen, out var local)) return local;
        var v = viewport;
        if (v != null && v.ScreenPointToLocal(screen, out local)) return local;
        return new Vector2(screen.X, -screen.Y);
    }

    /// <summary>How far one wheel notch moves the content, in viewport units.</summary>
    public float wheelStep { get; set; } = 72f;

    protected override void OnLateUpdate()
    {
        if (_dragging || content == null) return;
        if (Input.wheel != 0 && vertical) Wheel();
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0 || !Bounds(out var vp, out var c)) return;
        var over = Overshoot(vp, c);
        var moved = false;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            var o = over.Get(axis);
            var vel = _velocity.Get(axis);
            float step;
            if (o != 0 && elastic)
            {
                // Spring back towards the limit.
                var k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, elasticity) * 2.5f);
                step = o * k;
                if (MathF.Abs(o - step) < 0.5f) step = o;
                vel = 0;
            }
            else if (o != 0)
            {
                step = o;
                vel = 0;
            }
            else if (inertia && MathF.Abs(vel) > 1f)
            {
                vel *= MathF.Pow(decelerationRate, dt);
                step = vel * dt;
                if (MathF.Abs(vel) < 1f) vel = 0;
            }
            else
            {
                vel = 0;
                step = 0;
            }
            _velocity = _velocity.With(axis, vel);
            if (step != 0)
            {
                var d = axis == 0 ? new Vector2(step, 0) : new Vector2(0, step);
                MoveContent(d);
                moved = true;
            }
        }
        if (moved && !elastic && Bounds(out vp, out c))
        {
            var clamp = Overshoot(vp, c);
            if (clamp != Vector2.Zero) MoveContent(clamp);
        }
    }

    void IUIDrawAfterChildren.DrawAfterChildren(UIDrawContext ctx, in UIFrame frame)
    {
        if (!showScrollbar || !vertical || !Bounds(out var vp, out var c)) return;
        var viewH = vp.max.Y - vp.min.Y;
        var contentH = c.max.Y - c.min.Y;
        if (contentH <= viewH + 0.5f || viewH <= 0) return;
        var v = viewport;
        if (v == null) return;
        var vFrame = v == UIRect.FindRect(gameObject) ? frame : new UIFrame(v.transform.WorldMatrix * ScreenMatrixOf(frame), v.size, v.pivot);
        var thumbH = MathF.Max(24f, viewH * viewH / contentH);
        var t = Math.Clamp(verticalNormalizedPosition, 0f, 1f);
        var bottom = vp.min.Y + (viewH - thumbH) * t;
        var min = new Vector2(vp.max.X - 8f, bottom + 2f);
        var max = new Vector2(vp.max.X - 3f, bottom + thumbH - 2f);
        var r = vFrame.ScreenRect(min, max);
        var col = scrollbarColor;
        ctx.graphics.FillRoundedRect(r, r.width / 2, col.WithAlpha(col.a * ctx.alpha));
    }

    private Matrix3x2 ScreenMatrixOf(in UIFrame frame)
    {
        // World-to-screen of the frame: its matrix after undoing this object's world matrix.
        if (!Matrix3x2.Invert(transform.WorldMatrix, out var inv)) return frame.matrix;
        return inv * frame.matrix;
    }
}
