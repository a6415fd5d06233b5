using System.Numerics;
using Ferrowind;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// One tappable quarter of the board while the player picks which part of the solution to reveal.
/// Its frame and its box take the area's size; the box starts at the area's position.
/// </summary>
public class HintArea : Component, IAreaPointerHandler
{
    public int index;
    public Action<int>? onClick;

    /// <summary>The area's touch box (offset = half the size, so the box starts at the position).</summary>
    public BoxArea? boxCollider;
    /// <summary>The area's frame (takes the area's size).</summary>
    public HintAreaView? view;

    public void SetUp(int index, Action<int>? onClick)
    {
        this.index = index;
        this.onClick = onClick;
        if (view != null) view.label = (index + 1).ToString();
    }

    /// <summary>The area's size in board units.</summary>
    public Vector2 size => boxCollider?.size ?? Vector2.Zero;

    /// <summary>False for an area of a board one cell wide or high that got no cell.</summary>
    public bool HasCells => size.X >= 1f && size.Y >= 1f;

    /// <summary>Whether a world point lies inside the area's box.</summary>
    public bool Contains(Vector2 worldPoint) => boxCollider != null && boxCollider.OverlapPoint(worldPoint);

    public void OnAreaPointerDown(PointerEvent e)
    {
        // A press on a HUD control that happens to lie over the board is the control's, not the area's.
        if (e.isOverUI && e.hitObject?.GetComponentInParent<PlayPointerChecker>() == null) return;
        onClick?.Invoke(index);
    }
}

/// <summary>
/// Draws a hint area on the board: a soft fill with the nine-slice frame of "Art/UI/HintArea" and
/// its number, gently pulsing so the player sees the areas are waiting for a tap.
/// </summary>
public sealed class HintAreaView : Component, IWorldDrawable
{
    public const int SORTING_ORDER = 3000;
    private const float Border = 26f;

    private static readonly Color Fill = Palette.Gold.WithAlpha(0.26f);
    private static readonly Color Shade = Palette.NightTeal.WithAlpha(0.22f);
    private static readonly Color Ink = Palette.Ink;

    public ImageAsset? frame;
    public Vector2 size = Vector2.One;
    public string label = "";
    private float _phase;

    public int sortingOrder => SORTING_ORDER;
    private static long s_created;
    private readonly long _created = Interlocked.Increment(ref s_created);

    public long creationOrder => _created;
    public bool visible => true;

    protected override void OnEnable() => _phase = 0f;

    protected override void OnUpdate() => _phase += Time.unscaledDeltaTime;

    public void Draw(IGraphics g, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        var a = camera.WorldToScreen(transform.position);
        var b = camera.WorldToScreen(transform.position + size);
        var r = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        // Inset a little so neighbouring areas keep a gap between their frames.
        var inset = 0.05f * ppu;
        r = new Rect(r.x + inset, r.y + inset, r.width - 2 * inset, r.height - 2 * inset);
        if (r.width <= 0 || r.height <= 0) return;
        var pulse = 0.8f + 0.2f * MathF.Sin(_phase * 4f);
        g.FillRoundedRect(r, 0.18f * ppu, Shade);
        g.FillRoundedRect(r, 0.18f * ppu, Fill.WithAlpha(Fill.a * pulse));
        // The frame keeps its own thickness on small boards so it stays easy to see.
        if (frame != null) DrawSliced(g, frame, r, Border * MathF.Max(0.8f, ppu / 100f), Color.White.WithAlpha(pulse));
        if (label.Length == 0) return;
        var fontSize = MathF.Max(14f, 0.5f * ppu);
        var w = TextMetrics.Width(label, fontSize, true);
        var h = TextMetrics.LineHeight(fontSize, true);
        var c = r.center;
        var disc = MathF.Max(w, h) * 0.75f;
        g.FillCircle(c, disc, Palette.Cream.WithAlpha(0.92f));
        g.DrawText(label, new Vector2(c.X - w / 2, c.Y - h / 2), fontSize, true, Ink);
    }

    /// <summary>Nine-slice drawing of a picture whose four borders are all <see cref="Border"/> pixels.</summary>
    private static void DrawSliced(IGraphics g, ImageAsset image, Rect r, float border, Color tint)
    {
        border = MathF.Min(border, MathF.Min(r.width, r.height) / 2);
        var u = Border / MathF.Max(1f, image.Width);
        var v = Border / MathF.Max(1f, image.Height);
        Span<float> xs = stackalloc float[] { r.x, r.x + border, r.xMax - border, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + border, r.yMax - border, r.yMax };
        Span<float> us = stackalloc float[] { 0, u, 1 - u, 1 };
        Span<float> vs = stackalloc float[] { 0, v, 1 - v, 1 };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var w = xs[col + 1] - xs[col];
            var h = ys[row + 1] - ys[row];
            if (w <= 0.01f || h <= 0.01f) continue;
            g.DrawImage(image, new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]),
                new Rect(xs[col], ys[row], w, h), tint);
        }
    }
}
