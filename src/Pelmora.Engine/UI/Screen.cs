using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// Size of the device screen in pixels. The window always shows the logical 576 x 1024 screen, so
/// that is the default; tests and tools set other shapes to check the screen-shape rules.
/// </summary>
public static class Screen
{
    private static Vector2 _size = new(Renderer.ReferenceWidth, Renderer.ReferenceHeight);

    public static float width => _size.X;
    public static float height => _size.Y;
    public static Vector2 size => _size;

    public static void SetSize(float w, float h)
    {
        if (!(w > 0) || !(h > 0))
        {
            Log.Warning($"Screen size {w} x {h} was refused; it stays {_size.X} x {_size.Y}.");
            return;
        }
        _size = new Vector2(w, h);
    }

    /// <summary>Back to the logical reference screen.</summary>
    public static void Reset() => _size = new Vector2(Renderer.ReferenceWidth, Renderer.ReferenceHeight);
}
