using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The worn armour is a picture of its own over the zombie's. The fall pictures shrink the zombie into
/// the hole; the armour shrinks with them frame by frame, so it does not hang at head height over an
/// empty hole (during a fall, and after the armour has sunk the zombie for good).
/// </summary>
public sealed class ArmorLook : Component
{
    /// <summary>
    /// Each fall frame's pose as its picture draws it: the standing zombie scaled by <c>scale</c> about
    /// its feet (50, 125), which are then put at (50, <c>feetY</c>), drawn at <c>opacity</c>; picture pixels.
    /// </summary>
    public static readonly IReadOnlyList<(float scale, float feetY, float opacity)> FallPoses = new[]
    {
        (0.82f, 127f, 1f),
        (0.52f, 131f, 0.9f),
        (0.22f, 133f, 0.7f),
    };

    private const float FEET_Y = 125f;
    /// <summary>The cell centre in the 100 x 150 pictures (<see cref="ActorPrefabs.STANDING_PIVOT"/>).</summary>
    private const float PIVOT_Y = 100f;

    public Animator? bodyAnimator;
    public CharacterMovement? movement;
    private SpriteRenderer? _sprite;

    protected override void OnCreate() => _sprite = GetComponent<SpriteRenderer>();

    protected override void OnLateUpdate()
    {
        var (scale, offsetY, opacity) = Pose(FallFrame());
        transform.localScale = new Vector2(scale, scale);
        transform.localPosition = new Vector2(0f, offsetY);
        if (_sprite != null) _sprite.color = Color.White.WithAlpha(opacity);
    }

    /// <summary>The fall frame the body shows, or null when it is not falling.</summary>
    private int? FallFrame()
    {
        if (movement == null || movement.CurrentState != CharacterMovement.AnimationState.Fall) return null;
        var clip = bodyAnimator?.currentClip;
        if (clip == null || clip.length <= 0f || !clip.name.EndsWith(nameof(CharacterMovement.AnimationState.Fall), StringComparison.Ordinal)) return null;
        var frames = FallPoses.Count;
        return Math.Clamp((int)MathF.Floor(bodyAnimator!.currentTime / clip.length * frames), 0, frames - 1);
    }

    /// <summary>Scale, local height (world units) and opacity of the armour for a fall frame; standing without one.</summary>
    public static (float scale, float offsetY, float opacity) Pose(int? fallFrame)
    {
        if (fallFrame is not { } i || i < 0 || i >= FallPoses.Count) return (1f, 0f, 1f);
        var (scale, feetY, opacity) = FallPoses[i];
        // Where the picture's cell centre lands under the frame's transform, below where it stands.
        var drop = feetY + scale * (PIVOT_Y - FEET_Y) - PIVOT_Y;
        return (scale, -drop / SpriteRenderer.DefaultPixelsPerUnit, opacity);
    }
}
