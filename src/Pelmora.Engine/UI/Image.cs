using System.Numerics;

namespace Pelmora.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part shown, by <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A UI image: a sprite (simple, nine-slice or filled), or, without a sprite, a flat shape in its
/// colour with optional rounded corners, outline and a darker lower edge.
/// </summary>
public sealed class Image : Graphic
{
    public ImageAsset? sprite { get; set; }

    /// <summary>Shown instead of <see cref="sprite"/> when set (a button's pressed or disabled sprite).</summary>
    internal ImageAsset? overrideSprite;

    public ImageAsset? activeSprite => overrideSprite ?? sprite;

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Simple images keep the sprite's shape inside the rectangle.</summary>
    public bool preserveAspect { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0: fill from the left (horizontal) or bottom (vertical); 1: from the right or top.</summary>
    public int fillOrigin { get; set; }

    private float _fillAmount = 1f;

    /// <summary>Shown part for <see cref="ImageType.Filled"/>, 0 (nothing) to 1 (all).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Nine-slice borders in the sprite's own pixels.</summary>
    public UIBorder sliceBorder { get; set; }

    /// <summary>Canvas units per sprite pixel of the borders.</summary>
    public float borderScale { get; set; } = 1f;

    // Shape drawing, used when there is no sprite.
    public float cornerRadius { get; set; }
    public Color outlineColor { get; set; } = Color.Clear;
    public float outlineWidth { get; set; }
    /// <summary>A lower lip in this colour, <see cref="edgeHeight"/> units high (the pressable look).</summary>
    public Color edgeColor { get; set; } = Color.Clear;
    public float edgeHeight { get; set; }

    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        rect.size = new Vector2(s.Width, s.Height);
    }

    public override float preferredWidth => activeSprite?.Width ?? 0;
    public override float preferredHeight => activeSprite?.Height ?? 0;

    protected internal override void OnDraw(UIDrawContext ctx, in UIFrame frame)
    {
        var tint = DrawColor(ctx);
        var s = activeSprite;
        var min = frame.min;
        var max = frame.max;
        if (tint.a <= 0f)
        {
            // A clear face with an outline is a ring (a focus frame, a spinner): only the outline shows.
            if (s == null && type != ImageType.Filled) DrawRing(ctx, frame, min, max);
            return;
        }
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            CropForFill(ref min, ref max, out var src);
            if (s == null) DrawShape(ctx, frame, min, max, tint);
            else DrawImagePart(ctx, frame, s, src, min, max, tint);
            return;
        }
        if (s == null)
        {
            DrawShape(ctx, frame, min, max, tint);
            return;
        }
        if (type == ImageType.Sliced && !sliceBorder.isZero)
        {
            DrawSliced(ctx, frame, s, min, max, tint);
            return;
        }
        if (preserveAspect && s.Width > 0 && s.Height > 0)
        {
            var size = max - min;
            var k = MathF.Min(size.X / s.Width, size.Y / s.Height);
            var fit = new Vector2(s.Width * k, s.Height * k);
            var c = (min + max) * 0.5f;
            min = c - fit / 2;
            max = c + fit / 2;
        }
        DrawImagePart(ctx, frame, s, new Rect(0, 0, 1, 1), min, max, tint);
    }

    private void CropForFill(ref Vector2 min, ref Vector2 max, out Rect src)
    {
        var f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            var w = (max.X - min.X) * f;
            if (fillOrigin == 0)
            {
                max.X = min.X + w;
                src = new Rect(0, 0, f, 1);
            }
            else
            {
                min.X = max.X - w;
                src = new Rect(1 - f, 0, f, 1);
            }
        }
        else
        {
            var h = (max.Y - min.Y) * f;
            // Image source rows run top down, local y runs up.
            if (fillOrigin == 0)
            {
                max.Y = min.Y + h;
                src = new Rect(0, 1 - f, 1, f);
            }
            else
            {
                min.Y = max.Y - h;
                src = new Rect(0, 0, 1, f);
            }
        }
    }

    private void DrawShape(UIDrawContext ctx, in UIFrame frame, Vector2 min, Vector2 max, Color tint)
    {
        var g = ctx.graphics;
        var r = frame.ScreenRect(min, max);
        if (r.width <= 0 || r.height <= 0) return;
        var k = frame.scaleY;
        // Outline and lip fade with the element's own alpha too.
        var alpha = ctx.alpha * stateTint.a * color.a;
        if (frame.rotated && cornerRadius <= 0)
        {
            g.FillRect(r, tint, frame.rotation, new Vector2(r.width / 2, r.height / 2));
            return;
        }
        var radius = cornerRadius * k;
        var ow = outlineWidth * k;
        var eh = edgeHeight * k;
        var hasOutline = ow > 0 && outlineColor.a > 0;
        var hasEdge = eh > 0 && edgeColor.a > 0;
        var oc = Washed(ctx, (outlineColor * stateTint).WithAlpha(outlineColor.a * alpha));
        var ec = Washed(ctx, (edgeColor * stateTint).WithAlpha(edgeColor.a * alpha));
        tint = Washed(ctx, tint);
        // An opaque face covers what lies under it, so the outline and the lip are painted as bands
        // around it rather than as whole boxes below it: a panel is filled about once, not three times.
        var opaque = tint.a >= 0.999f;
        var bands = opaque && r.height > 4 * radius + 2 * ow + eh + 2 && r.width > 2 * radius + 2 * ow;
        if (hasOutline)
        {
            if (bands)
            {
                var sh = MathF.Max(2 * radius, ow + 1);
                FillBox(g, new Rect(r.x, r.y, r.width, sh), radius, oc);
                FillBox(g, new Rect(r.x, r.yMax - sh, r.width, sh), radius, oc);
                var side = new Rect(r.x, r.y + radius, ow, r.height - 2 * radius);
                FillBox(g, side, 0, oc);
                FillBox(g, side with { x = r.xMax - ow }, 0, oc);
            }
            else FillBox(g, r, radius, oc);
            r = new Rect(r.x + ow, r.y + ow, r.width - 2 * ow, r.height - 2 * ow);
            radius = MathF.Max(0, radius - ow);
            if (r.width <= 0 || r.height <= 0) return;
        }
        if (hasEdge)
        {
            if (opaque && r.height > eh + 2 * radius + 1)
            {
                var lh = MathF.Min(r.height, eh + 2 * radius);
                FillBox(g, new Rect(r.x, r.yMax - lh, r.width, lh), radius, ec);
            }
            else FillBox(g, r, radius, ec);
            r = r with { height = MathF.Max(0, r.height - eh) };
            if (r.height <= 0) return;
        }
        FillBox(g, r, radius, tint);
    }

    private void DrawRing(UIDrawContext ctx, in UIFrame frame, Vector2 min, Vector2 max)
    {
        if (outlineWidth <= 0 || outlineColor.a <= 0) return;
        var r = frame.ScreenRect(min, max);
        if (r.width <= 0 || r.height <= 0) return;
        var c = (outlineColor * stateTint).WithAlpha(outlineColor.a * ctx.alpha * stateTint.a);
        if (c.a <= 0f) return;
        var g = ctx.graphics;
        var k = frame.scaleY;
        var half = MathF.Min(r.width, r.height) / 2;
        var ow = MathF.Min(outlineWidth * k, half);
        var radius = MathF.Min(MathF.Max(cornerRadius * k, ow), half);
        // The four straight parts between the corners, then each corner as short strokes along its arc.
        FillBox(g, new Rect(r.x + radius, r.y, r.width - 2 * radius, ow), 0, c);
        FillBox(g, new Rect(r.x + radius, r.yMax - ow, r.width - 2 * radius, ow), 0, c);
        FillBox(g, new Rect(r.x, r.y + radius, ow, r.height - 2 * radius), 0, c);
        FillBox(g, new Rect(r.xMax - ow, r.y + radius, ow, r.height - 2 * radius), 0, c);
        var mid = radius - ow / 2;
        const int steps = 6;
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.x + radius, r.y + radius), new(r.xMax - radius, r.y + radius),
            new(r.xMax - radius, r.yMax - radius), new(r.x + radius, r.yMax - radius),
        };
        for (var corner = 0; corner < 4; corner++)
        {
            // Screen y runs down: the top left corner's arc goes from pointing left to pointing up.
            var from = MathF.PI * (1f + corner * 0.5f);
            var prev = centres[corner] + mid * new Vector2(MathF.Cos(from), MathF.Sin(from));
            for (var i = 1; i <= steps; i++)
            {
                var a = from + MathF.PI / 2 * i / steps;
                var next = centres[corner] + mid * new Vector2(MathF.Cos(a), MathF.Sin(a));
                g.DrawLine(prev, next, ow, c);
                if (i < steps) g.FillCircle(next, ow / 2, c); // fills the notch between two strokes
                prev = next;
            }
        }
    }

    /// <summary>A flat shape takes a hover wash by blending towards it (its own alpha kept).</summary>
    private static Color Washed(UIDrawContext ctx, Color c)
    {
        var w = ctx.wash;
        return w.a <= 0f ? c : Color.Lerp(c, w.WithAlpha(c.a), w.a);
    }

    private static void FillBox(IGraphics g, Rect r, float radius, Color c)
    {
        if (c.a <= 0f || r.width <= 0 || r.height <= 0) return;
        if (radius > 0.5f) g.FillRoundedRect(r, radius, c);
        else g.FillRect(r, c);
    }

    private void DrawSliced(UIDrawContext ctx, in UIFrame frame, ImageAsset s, Vector2 min, Vector2 max, Color tint)
    {
        var b = sliceBorder;
        var iw = Math.Max(1f, s.Width);
        var ih = Math.Max(1f, s.Height);
        // Borders in local units; shrink them together when the rectangle is smaller than both.
        float l = b.left * borderScale, r = b.right * borderScale, t = b.top * borderScale, bo = b.bottom * borderScale;
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        if (l + r > w && l + r > 0)
        {
            var k = w / (l + r);
            l *= k;
            r *= k;
        }
        if (t + bo > h && t + bo > 0)
        {
            var k = h / (t + bo);
            t *= k;
            bo *= k;
        }
        // Local columns (x) and rows (y up) and the matching source fractions (rows top down).
        Span<float> xs = stackalloc float[] { min.X, min.X + l, max.X - r, max.X };
        Span<float> ys = stackalloc float[] { max.Y, max.Y - t, min.Y + bo, min.Y };
        Span<float> us = stackalloc float[] { 0, b.left / iw, 1 - b.right / iw, 1 };
        Span<float> vs = stackalloc float[] { 0, b.top / ih, 1 - b.bottom / ih, 1 };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var x0 = xs[col];
            var x1 = xs[col + 1];
            var yTop = ys[row];
            var yBottom = ys[row + 1];
            if (x1 - x0 <= 0.01f || yTop - yBottom <= 0.01f) continue;
            var src = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
            if (src.width <= 0 || src.height <= 0) continue;
            DrawImagePart(ctx, frame, s, src, new Vector2(x0, yBottom), new Vector2(x1, yTop), tint);
        }
    }
}

/// <summary>A texture shown as it is, by default at its natural size.</summary>
public sealed class RawImage : Graphic
{
    public ImageAsset? texture { get; set; }

    /// <summary>The part of the texture shown, normalised, origin top left.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (texture == null) return;
        rect.size = new Vector2(texture.Width * uvRect.width, texture.Height * uvRect.height);
    }

    public override float preferredWidth => texture == null ? 0 : texture.Width * uvRect.width;
    public override float preferredHeight => texture == null ? 0 : texture.Height * uvRect.height;

    protected internal override void OnDraw(UIDrawContext ctx, in UIFrame frame)
    {
        if (texture == null) return;
        var tint = DrawColor(ctx);
        if (tint.a <= 0f) return;
        DrawImagePart(ctx, frame, texture, uvRect, frame.min, frame.max, tint);
    }
}
