using System.Numerics;

namespace Pelmora.Engine;

/// <summary>An axis-aligned rectangle in logical screen pixels (origin top left, y down).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public Rect Intersect(Rect o)
    {
        var nx = Math.Max(x, o.x);
        var ny = Math.Max(y, o.y);
        var nx2 = Math.Min(xMax, o.xMax);
        var ny2 = Math.Min(yMax, o.yMax);
        return new Rect(nx, ny, Math.Max(0, nx2 - nx), Math.Max(0, ny2 - ny));
    }
}

/// <summary>
/// What the window backend can draw, all in logical screen pixels of the 576 x 1024 reference screen.
/// Headless runs draw into a backend that does nothing (or records, in tests).
/// </summary>
public interface IGraphics
{
    /// <summary>
    /// Draws part of an image (source in normalised 0..1 coordinates of the image) into a destination
    /// rectangle rotated by <paramref name="rotation"/> degrees (clockwise on screen) about <paramref name="origin"/>
    /// (a point inside the destination, relative to its top left).
    /// </summary>
    void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0f, Vector2 origin = default);

    /// <summary>
    /// As <see cref="DrawImage"/>, but every pixel in one flat colour with the image's own alpha times the
    /// colour's (a light wash over a hovered face). Backends without it draw nothing.
    /// </summary>
    void DrawImageFlat(ImageAsset image, Rect source, Rect dest, Color color, bool flipX = false, bool flipY = false, float rotation = 0f, Vector2 origin = default)
    {
    }

    /// <summary>
    /// The pictures drawn from now on are shown at 1 / <paramref name="factor"/> of their size at rest (a
    /// panel growing in); 1 when nothing animates their scale. A backend that makes pictures at the size
    /// they are drawn at may make them at the resting size once instead of again at every step.
    /// </summary>
    void SetRasterScale(float factor)
    {
    }

    void FillRect(Rect dest, Color color, float rotation = 0f, Vector2 origin = default);
    void FillRoundedRect(Rect dest, float radius, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 a, Vector2 b, float width, Color color);

    /// <summary>One line of text; <paramref name="position"/> is the top left of its line box.</summary>
    void DrawText(string text, Vector2 position, float size, bool bold, Color color);

    /// <summary>Limits drawing to a rectangle until the matching pop (nested clips intersect).</summary>
    void PushClip(Rect area);
    void PopClip();
}

/// <summary>Something drawn in the world (behind all UI), sorted by order then creation.</summary>
public interface IWorldDrawable
{
    int sortingOrder { get; }
    long creationOrder { get; }
    bool visible { get; }
    void Draw(IGraphics g, Camera camera);
}

/// <summary>Something drawn over the world in screen space (UI canvases, faders, toasts), by layer.</summary>
public interface IScreenDrawable
{
    int screenLayer { get; }
    long creationOrder { get; }
    bool visible { get; }
    void Draw(IGraphics g);
}

/// <summary>Draws one frame: camera background, world drawables in order, then screen drawables.</summary>
public static class Renderer
{
    public const float ReferenceWidth = 576f;
    public const float ReferenceHeight = 1024f;

    private static readonly List<IWorldDrawable> WorldItems = new(512);
    private static readonly List<IScreenDrawable> ScreenItems = new(64);
    private static readonly Comparison<IWorldDrawable> WorldOrder = (x, y) =>
    {
        var c = x.sortingOrder.CompareTo(y.sortingOrder);
        return c != 0 ? c : x.creationOrder.CompareTo(y.creationOrder);
    };
    private static readonly Comparison<IScreenDrawable> ScreenOrder = (x, y) =>
    {
        var c = x.screenLayer.CompareTo(y.screenLayer);
        return c != 0 ? c : x.creationOrder.CompareTo(y.creationOrder);
    };

    /// <summary>Colour of the whole screen where no camera draws (letterbox bars are the backend's).</summary>
    public static Color ClearColor { get; set; } = Color.Hex("#23343F");

    public static void DrawFrame(IGraphics g)
    {
        var cam = Camera.main;
        g.FillRect(new Rect(0, 0, ReferenceWidth, ReferenceHeight), cam?.backgroundColor ?? ClearColor);
        if (cam != null)
        {
            WorldItems.Clear();
            foreach (var c in World.Components)
                if (c is IWorldDrawable d && c.enabledState && !c.IsDestroyed && d.visible) WorldItems.Add(d);
            WorldItems.Sort(WorldOrder);
            foreach (var d in WorldItems)
            {
                try { d.Draw(g, cam); }
                catch (Exception ex) { Log.Exception(ex, $"Drawing {d}"); }
            }
        }
        ScreenItems.Clear();
        foreach (var c in World.Components)
            if (c is IScreenDrawable d && c.enabledState && !c.IsDestroyed && d.visible) ScreenItems.Add(d);
        ScreenItems.Sort(ScreenOrder);
        foreach (var d in ScreenItems)
        {
            try { d.Draw(g); }
            catch (Exception ex) { Log.Exception(ex, $"Drawing {d}"); }
        }
    }
}

/// <summary>A backend that draws nothing: headless runs.</summary>
public sealed class NullGraphics : IGraphics
{
    public static readonly NullGraphics Instance = new();
    public void DrawImage(ImageAsset image, Rect source, Rect dest, Color tint, bool flipX = false, bool flipY = false, float rotation = 0, Vector2 origin = default) { }
    public void FillRect(Rect dest, Color color, float rotation = 0, Vector2 origin = default) { }
    public void FillRoundedRect(Rect dest, float radius, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { }
    public void DrawText(string text, Vector2 position, float size, bool bold, Color color) { }
    public void PushClip(Rect area) { }
    public void PopClip() { }
}
