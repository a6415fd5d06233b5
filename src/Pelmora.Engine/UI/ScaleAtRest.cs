using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// A component on an object whose scale is animated (a panel growing in): how much larger the object
/// is at rest than now. Its pictures and those of its children are then made once at the size they
/// rest at, not again at every step.
/// </summary>
public interface IGrowing
{
    /// <summary>At rest or larger: 1.</summary>
    float Growth { get; }
}

/// <summary>Marks an object whose scale is animated towards <see cref="scale"/>.</summary>
public sealed class ScaleAtRest : Component, IGrowing
{
    public Vector2 scale = Vector2.One;

    public float Growth => GrowthOf(transform, scale);

    /// <summary>How much larger than now an object is at a resting scale (1 when it is at rest or larger).</summary>
    public static float GrowthOf(Transform t, Vector2 rest)
    {
        var now = MathF.Min(MathF.Abs(t.localScale.X), MathF.Abs(t.localScale.Y));
        var atRest = MathF.Max(MathF.Abs(rest.X), MathF.Abs(rest.Y));
        // Nothing of it shows at a scale of nothing; no need to ask for anything then.
        return now <= 1e-4f ? 1f : MathF.Max(1f, atRest / now);
    }
}
