using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The moment a teleport pair is used: a violet burst on both cells, one ring that opens wide and
/// fades, so the zombie's jump from one end to the other is seen as the teleport's doing (the pair
/// itself is gone at once). Over the standing pieces, since it is brief. With reduced motion the ring
/// holds still while it fades.
/// </summary>
public sealed class TeleportFlash : Component, IWorldDrawable
{
    /// <summary>Game seconds the burst lasts.</summary>
    public const float TIME = 0.45f;
    public const float START_RADIUS = 0.3f, END_RADIUS = 0.9f;
    public const int SORTING_ORDER = ActorPrefabs.ICON_SORTING_ORDER - 10;

    private static readonly Color Violet = Color.Hex("#9B6BFF");
    private const int Segments = 28;
    private float _elapsed;

    public int sortingOrder => SORTING_ORDER;
    public long creationOrder => 0;
    public bool visible => _elapsed < TIME;

    public float Progress => Math.Clamp(_elapsed / TIME, 0f, 1f);

    /// <summary>A burst on the cell at <paramref name="position"/>, under <paramref name="parent"/> (which outlives the teleport).</summary>
    public static TeleportFlash? Spawn(Transform? parent, Vector2 position)
    {
        if (!StageArt.Enabled || parent == null) return null;
        var o = new SceneObject("TeleportFlash", parent);
        o.transform.position = position;
        return o.AddComponent<TeleportFlash>();
    }

    /// <summary>Radius in cells and alpha at a share of the burst.</summary>
    public static (float radius, float alpha) Ring(float progress, bool still)
    {
        var t = Math.Clamp(progress, 0f, 1f);
        var open = 1f - (1f - t) * (1f - t);
        var radius = still ? (START_RADIUS + END_RADIUS) / 2f : START_RADIUS + (END_RADIUS - START_RADIUS) * open;
        return (radius, 1f - t);
    }

    protected override void OnUpdate()
    {
        _elapsed += Time.deltaTime;
        if (_elapsed >= TIME) gameObject.Destroy();
    }

    public void Draw(IGraphics g, Camera camera)
    {
        var centre = camera.WorldToScreen(transform.position);
        var cell = camera.PixelsPerUnit;
        var (radius, alpha) = Ring(Progress, Assists.ReduceMotion);
        var r = radius * cell;
        var colour = Violet.WithAlpha(alpha);
        for (var i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            // Flattened like the floor, as the teleport's own rings.
            g.DrawLine(centre + new Vector2(MathF.Cos(a0) * r, MathF.Sin(a0) * r * 0.8f),
                       centre + new Vector2(MathF.Cos(a1) * r, MathF.Sin(a1) * r * 0.8f), MathF.Max(4f, 0.1f * cell), colour);
        }
    }
}
