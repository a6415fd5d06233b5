using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// While the zombie walks, rings ripple out of every teleport in step, so the pair stays easy to see
/// and reads as a pair even with the zombie standing on one. Under the standing pieces: a wall in
/// front still covers them. With reduced motion the ring holds still.
/// </summary>
public sealed class TeleportRipple : Component, IWorldDrawable
{
    public const int SORTING_ORDER = BoardLayers.FLOOR_OBJECT + 50;
    /// <summary>Ripples a second; two are under way at once.</summary>
    public const float RIPPLE_PER_SECOND = 0.8f;
    /// <summary>Radius in cells as a ripple starts and as it fades out.</summary>
    public const float START_RADIUS = 0.34f, END_RADIUS = 0.7f;

    private static readonly Color Violet = Color.Hex("#9B6BFF");
    private const int Segments = 28;

    public int sortingOrder => SORTING_ORDER;
    public long creationOrder => 0;
    public bool visible => GameController.Find()?.CurrentState == GameController.State.Play;

    /// <summary>
    /// The rings now, written into <paramref name="into"/> (room for two): radius in cells and alpha,
    /// from the game clock, so both teleports agree. Returns how many there are.
    /// </summary>
    public static int Rings(float time, bool still, Span<(float radius, float alpha)> into)
    {
        if (still)
        {
            into[0] = ((START_RADIUS + END_RADIUS) / 2f, 0.8f);
            return 1;
        }
        for (var i = 0; i < 2; i++)
        {
            var phase = (time * RIPPLE_PER_SECOND + i * 0.5f) % 1f;
            into[i] = (START_RADIUS + (END_RADIUS - START_RADIUS) * phase, MathF.Sqrt(1f - phase));
        }
        return 2;
    }

    public void Draw(IGraphics g, Camera camera)
    {
        var centre = camera.WorldToScreen(transform.position);
        var cell = camera.PixelsPerUnit;
        Span<(float radius, float alpha)> rings = stackalloc (float, float)[2];
        var count = Rings(Time.time, Assists.ReduceMotion, rings);
        for (var n = 0; n < count; n++)
        {
            var (radius, alpha) = rings[n];
            var r = radius * cell;
            var colour = Violet.WithAlpha(alpha);
            for (var i = 0; i < Segments; i++)
            {
                float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
                // Flattened like the floor it lies on.
                g.DrawLine(centre + new Vector2(MathF.Cos(a0) * r, MathF.Sin(a0) * r * 0.8f),
                           centre + new Vector2(MathF.Cos(a1) * r, MathF.Sin(a1) * r * 0.8f), MathF.Max(3f, 0.07f * cell), colour);
            }
        }
    }
}
