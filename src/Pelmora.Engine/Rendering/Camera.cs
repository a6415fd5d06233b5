using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// The orthographic camera: shows <see cref="orthographicSize"/> world units above and below its
/// position over the reference screen height. One board cell is one world unit.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.Hex("#23343F");

    /// <summary>The first enabled camera, in creation order.</summary>
    public static Camera? main => Objects.FindActive<Camera>();

    /// <summary>Logical screen pixels per world unit.</summary>
    public float PixelsPerUnit => Renderer.ReferenceHeight / (2f * orthographicSize);

    /// <summary>World units visible across the reference width.</summary>
    public float WorldWidth => Renderer.ReferenceWidth / PixelsPerUnit;

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector2(
            Renderer.ReferenceWidth / 2f + (world.X - c.X) * ppu,
            Renderer.ReferenceHeight / 2f - (world.Y - c.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector2(
            c.X + (screen.X - Renderer.ReferenceWidth / 2f) / ppu,
            c.Y - (screen.Y - Renderer.ReferenceHeight / 2f) / ppu);
    }
}

/// <summary>Draws an image at its object's place; 100 image pixels make one world unit.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    public const float DefaultPixelsPerUnit = 100f;

    public ImageAsset? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public int sortingOrder { get; set; }
    /// <summary>The image point placed on the object's position, normalised from the bottom left (0.5, 0.5 = centre).</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public float pixelsPerUnit { get; set; } = DefaultPixelsPerUnit;
    /// <summary>Draw size in world units instead of the image's natural size.</summary>
    public Vector2? drawSize { get; set; }

    /// <summary>
    /// Share of the picture's height, from its top, drawn with <see cref="seeThroughAlpha"/> times the
    /// colour's alpha, so what stands behind shows through that part (unrotated, unflipped pictures only).
    /// </summary>
    public float seeThroughShare { get; set; }
    public float seeThroughAlpha { get; set; } = 1f;

    public long creationOrder => order;
    public bool visible => sprite != null && color.a > 0f;

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 Size => drawSize ?? (sprite == null ? Vector2.Zero : new Vector2(sprite.Width, sprite.Height) / pixelsPerUnit);

    public void Draw(IGraphics g, Camera camera)
    {
        if (sprite == null) return;
        var ppu = camera.PixelsPerUnit;
        var scale = transform.lossyScale;
        var w = Size.X * MathF.Abs(scale.X) * ppu;
        var h = Size.Y * MathF.Abs(scale.Y) * ppu;
        var at = camera.WorldToScreen(transform.position);
        // Pivot from the bottom left in image space is (px, 1 - py) from the top left on screen.
        var origin = new Vector2(pivot.X * w, (1f - pivot.Y) * h);
        var dest = new Rect(at.X - origin.X, at.Y - origin.Y, w, h);
        var fx = flipX ^ (scale.X < 0);
        var fy = flipY ^ (scale.Y < 0);
        var share = Math.Clamp(seeThroughShare, 0f, 1f);
        if (share > 0f && seeThroughAlpha < 1f && !fy && transform.rotation == 0f)
        {
            var top = h * share;
            g.DrawImage(sprite, new Rect(0, 0, 1, share), new Rect(dest.x, dest.y, w, top),
                color.WithAlpha(color.a * Math.Clamp(seeThroughAlpha, 0f, 1f)), fx);
            if (share < 1f) g.DrawImage(sprite, new Rect(0, share, 1, 1 - share), new Rect(dest.x, dest.y + top, w, h - top), color, fx);
            return;
        }
        g.DrawImage(sprite, new Rect(0, 0, 1, 1), dest, color, fx, fy, -transform.rotation, origin);
    }
}

/// <summary>Draws a polyline through points (world space, or local to its object).</summary>
public sealed class LineRenderer : Component, IWorldDrawable
{
    public List<Vector2> points { get; } = new();
    public float width { get; set; } = 0.05f;
    public Color color { get; set; } = Color.White;
    public int sortingOrder { get; set; }
    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }

    public long creationOrder => order;
    public bool visible => points.Count > 1 && color.a > 0f;

    public void SetPositions(IEnumerable<Vector2> pts)
    {
        points.Clear();
        points.AddRange(pts);
    }

    public void Draw(IGraphics g, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        var n = points.Count;
        var segments = loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            if (!useWorldSpace)
            {
                a = transform.TransformPoint(a);
                b = transform.TransformPoint(b);
            }
            g.DrawLine(camera.WorldToScreen(a), camera.WorldToScreen(b), width * ppu, color);
        }
    }
}
