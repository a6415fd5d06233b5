using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The zombie's look in and out of a hole. The fall pictures shrink the zombie into the hole; the worn
/// armour, a picture of its own, shrinks with them frame by frame instead of hanging at head height over
/// the hole. When the fall ends the zombie climbs out through the same pictures backwards, rather than
/// standing up at once. The status icons and hit points above the head go down and up with it.
/// </summary>
public sealed class FallPose : Component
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

    /// <summary>Game seconds the climb out takes; the walk goes on meanwhile.</summary>
    public const float CLIMB_TIME = 0.3f;

    private const float FEET_Y = 125f;
    /// <summary>The cell centre in the 100 x 150 pictures (<see cref="ActorPrefabs.STANDING_PIVOT"/>).</summary>
    private const float PIVOT_Y = 100f;

    public Animator? bodyAnimator;
    public CharacterMovement? movement;
    public SpriteRenderer? bodySprite;
    /// <summary>The fall pictures, the same the body's fall clip shows.</summary>
    public IReadOnlyList<ImageAsset> fallFrames = Array.Empty<ImageAsset>();
    public SceneObject? armorLook;
    /// <summary>The status icon row and the hit-point row above it, which go down with the head.</summary>
    public Transform? iconRow, heartsRow;

    /// <summary>How low the rows go: just over the hole's rim, so they never cover the zombie in it.</summary>
    public const float LOWEST_ICON_ROW = 0.45f;

    private CharacterMovement.AnimationState _last;
    private float _climb;

    /// <summary>The fall frame shown now, sinking or climbing out; null while standing.</summary>
    public int? FallFrame { get; private set; }

    public bool IsClimbing => _climb > 0f;

    protected override void OnLateUpdate()
    {
        var state = movement?.CurrentState ?? CharacterMovement.AnimationState.Idle;
        var walking = state is CharacterMovement.AnimationState.Move or CharacterMovement.AnimationState.Jump;
        if (_last == CharacterMovement.AnimationState.Fall && walking) _climb = CLIMB_TIME;
        else if (!walking) _climb = 0f;
        _last = state;

        FallFrame = state == CharacterMovement.AnimationState.Fall ? SinkingFrame() : ClimbingFrame();
        if (_climb > 0f && FallFrame is { } f && bodySprite != null && f < fallFrames.Count) bodySprite.sprite = fallFrames[f];
        PlaceArmor();
        PlaceRows();
    }

    private void PlaceRows()
    {
        var (scale, offsetY, _) = Pose(FallFrame);
        var icons = MathF.Max(LOWEST_ICON_ROW, offsetY + scale * ActorPrefabs.ICON_ROW_HEIGHT);
        if (FallFrame == null) icons = ActorPrefabs.ICON_ROW_HEIGHT;
        if (iconRow != null) iconRow.localPosition = new Vector2(iconRow.localPosition.X, icons);
        if (heartsRow != null) heartsRow.localPosition = new Vector2(heartsRow.localPosition.X, icons + HitPointsRow.ROW_HEIGHT - ActorPrefabs.ICON_ROW_HEIGHT);
    }

    /// <summary>The frame of the body's fall clip.</summary>
    private int? SinkingFrame()
    {
        var clip = bodyAnimator?.currentClip;
        if (clip == null || clip.length <= 0f || !clip.name.EndsWith(nameof(CharacterMovement.AnimationState.Fall), StringComparison.Ordinal)) return null;
        var frames = FallPoses.Count;
        return Math.Clamp((int)MathF.Floor(bodyAnimator!.currentTime / clip.length * frames), 0, frames - 1);
    }

    /// <summary>The deepest frame first, then up to the first, while the climb lasts.</summary>
    private int? ClimbingFrame()
    {
        if (_climb <= 0f) return null;
        _climb -= Time.deltaTime;
        if (_climb <= 0f) return null;
        var frames = FallPoses.Count;
        var done = 1f - _climb / CLIMB_TIME;
        return Math.Clamp(frames - 1 - (int)MathF.Floor(done * frames), 0, frames - 1);
    }

    private void PlaceArmor()
    {
        if (armorLook == null || armorLook.IsDestroyed) return;
        var (scale, offsetY, opacity) = Pose(FallFrame);
        armorLook.transform.localScale = new Vector2(scale, scale);
        armorLook.transform.localPosition = new Vector2(0f, offsetY);
        var sprite = armorLook.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.color = Color.White.WithAlpha(opacity);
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
