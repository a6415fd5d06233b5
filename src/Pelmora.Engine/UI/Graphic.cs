using System.Numerics;

namespace Pelmora.Engine;

/// <summary>Where one element is drawn: its local-to-screen matrix, size and pivot.</summary>
public readonly struct UIFrame
{
    public UIFrame(Matrix3x2 matrix, Vector2 size, Vector2 pivot)
    {
        this.matrix = matrix;
        this.size = size;
        this.pivot = pivot;
    }

    /// <summary>Local (y up, relative to the pivot) to logical screen (y down).</summary>
    public readonly Matrix3x2 matrix;
    public readonly Vector2 size;
    public readonly Vector2 pivot;

    public Vector2 min => -pivot * size;
    public Vector2 max => (Vector2.One - pivot) * size;

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, matrix);

    /// <summary>Screen pixels per local unit along x and y.</summary>
    public float scaleX => MathF.Sqrt(matrix.M11 * matrix.M11 + matrix.M12 * matrix.M12);
    public float scaleY => MathF.Sqrt(matrix.M21 * matrix.M21 + matrix.M22 * matrix.M22);

    public bool rotated => MathF.Abs(matrix.M12) > 1e-4f || MathF.Abs(matrix.M21) > 1e-4f;

    /// <summary>Clockwise screen rotation in degrees.</summary>
    public float rotation => MathF.Atan2(matrix.M12, matrix.M11) * 180f / MathF.PI;

    public bool flipX => !rotated && matrix.M11 < 0;
    public bool flipY => !rotated && matrix.M22 > 0;

    /// <summary>
    /// The screen rectangle of a local box. Unrotated: its exact bounds. Rotated: the box before rotation,
    /// centred where the rotated box's centre lands (draw it with <see cref="rotation"/> about its centre).
    /// </summary>
    public Rect ScreenRect(Vector2 localMin, Vector2 localMax)
    {
        if (!rotated)
        {
            var a = ToScreen(localMin);
            var b = ToScreen(localMax);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        var c = ToScreen((localMin + localMax) * 0.5f);
        var w = (localMax.X - localMin.X) * scaleX;
        var h = (localMax.Y - localMin.Y) * scaleY;
        return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
    }

    public Rect ScreenRect() => ScreenRect(min, max);
}

/// <summary>Passed down while a canvas draws: the backend and the alpha of the enclosing groups.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(IGraphics graphics) => this.graphics = graphics;

    public IGraphics graphics { get; internal set; }
    /// <summary>Product of the enclosing groups' alpha.</summary>
    public float alpha { get; internal set; } = 1f;

    /// <summary>Laid over what the element being drawn shows, in its shape (a hover wash); clear for none.</summary>
    public Color wash { get; internal set; } = Color.Clear;

    private float _rasterScale = 1f;

    /// <summary>Tells the graphics how much larger than drawn the pictures rest (only when it changes).</summary>
    internal void UseRasterScale(float factor)
    {
        if (factor == _rasterScale) return;
        _rasterScale = factor;
        graphics.SetRasterScale(factor);
    }
}

/// <summary>Slice borders of an image in its own pixels.</summary>
public readonly record struct UIBorder(float left, float top, float right, float bottom)
{
    public static UIBorder All(float v) => new(v, v, v, v);
    public bool isZero => left <= 0 && top <= 0 && right <= 0 && bottom <= 0;
}

/// <summary>Base of everything a canvas draws: a colour, and whether it takes pointer hits.</summary>
public abstract class Graphic : Component, ILayoutElement
{
    private UIRect? _rect;

    public Color color { get; set; } = Color.White;

    /// <summary>Takes pointer hits (and so blocks what lies under it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by a button's pressed or disabled look.</summary>
    internal Color stateTint = Color.White;

    /// <summary>A flat colour laid over the element in its own shape by a button's hover look (alpha: how much).</summary>
    internal Color stateWash = Color.Clear;

    /// <summary>The element's rectangle (added when missing).</summary>
    public UIRect rect
    {
        get
        {
            if (_rect != null && !_rect.IsDestroyed) return _rect;
            _rect = UIRect.FindRect(gameObject) ?? gameObject.AddComponent<UIRect>();
            return _rect;
        }
    }

    public void SetAlpha(float a) => color = color.WithAlpha(a);

    /// <summary>Resizes the rectangle to the natural size of what it shows.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>The colour drawn now: own colour, button look and group alpha.</summary>
    protected Color DrawColor(UIDrawContext ctx)
    {
        var c = color * stateTint;
        return c.WithAlpha(c.a * ctx.alpha);
    }

    /// <summary>Draws the element; <paramref name="frame"/> maps its local rectangle to the screen.</summary>
    protected internal abstract void OnDraw(UIDrawContext ctx, in UIFrame frame);

    /// <summary>Whether a local point (already inside the rectangle) counts as a hit.</summary>
    protected internal virtual bool IsHit(Vector2 local) => true;

    public virtual float minWidth => 0;
    public virtual float preferredWidth => 0;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    public virtual float preferredHeight => 0;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>Draws part of an image into a local box, rotated and mirrored with the element.</summary>
    protected static void DrawImagePart(UIDrawContext ctx, in UIFrame frame, ImageAsset image, Rect source, Vector2 localMin, Vector2 localMax, Color tint)
    {
        var r = frame.ScreenRect(localMin, localMax);
        if (r.width <= 0 || r.height <= 0) return;
        var wash = ctx.wash;
        if (frame.rotated)
        {
            var o = new Vector2(r.width / 2, r.height / 2);
            ctx.graphics.DrawImage(image, source, r, tint, false, false, frame.rotation, o);
            if (wash.a > 0f) ctx.graphics.DrawImageFlat(image, source, r, wash.WithAlpha(wash.a * tint.a), false, false, frame.rotation, o);
        }
        else
        {
            ctx.graphics.DrawImage(image, source, r, tint, frame.flipX, frame.flipY);
            if (wash.a > 0f) ctx.graphics.DrawImageFlat(image, source, r, wash.WithAlpha(wash.a * tint.a), frame.flipX, frame.flipY);
        }
    }
}
