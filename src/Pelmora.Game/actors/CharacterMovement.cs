using System.Numerics;
using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// The zombie's walk along its route, tile centre by tile centre, in fixed steps; its speed, the
/// pauses for stun and fall, the jump over a hole and the animation state.
/// </summary>
public class CharacterMovement : Component
{
    public enum AnimationState
    {
        Idle = 0,
        Move = 1,
        Shock = 2,
        Fall = 3,
        Jump = 4,
        Die = 5,
        Hulk = 6,
    }

    public const string STATE_PARAMETER = "State";
    public const string JUMP_TRIGGER = "Jump";
    public const string FAT_CLIP_PREFIX = "FatZombie_";

    public Character? character;
    public Animator? animator;
    public TileGenerator? tileGenerator;
    public AstarPathFinder? pathFinder;
    public float CurrentMoveSpeed { get; private set; } = 1f;
    public AnimationState CurrentState { get; private set; }
    public int _pathIndex;
    public List<Vector2>? _path;
    public SequenceHandle? moveSequence;
    public float moveAmount;
    public SpriteRenderer? spriteRenderer;
    /// <summary>While false the walk holds still; the stage controller sets it.</summary>
    public bool Moveable = true;

    /// <summary>Raised whenever the zombie's position is set or moved (the simulation traces cells with it).</summary>
    public event Action<CharacterMovement>? Moved;

    public bool IsWalking => moveSequence is { IsRunning: true };

    private float ModelSpeed => character?.characterModel?.moveSpeed ?? 1f;

    protected override void OnCreate()
    {
        character ??= GetComponent<Character>();
        animator ??= FindInChildren<Animator>();
        spriteRenderer ??= FindInChildren<SpriteRenderer>();
    }

    private T? FindInChildren<T>() where T : class
    {
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    public void SetUp(TileGenerator tileGenerator, AstarPathFinder pathFinder)
    {
        this.tileGenerator = tileGenerator;
        this.pathFinder = pathFinder;
        CurrentMoveSpeed = ModelSpeed;
    }

    public void Renewal()
    {
        StopAllSequences();
        moveSequence = null;
        moveAmount = 0f;
        CurrentMoveSpeed = ModelSpeed;
        SetAnimationState(AnimationState.Idle);
        // A new attempt stands as the first one did, not facing where the last walk ended.
        if (spriteRenderer != null) spriteRenderer.flipX = false;
    }

    /// <summary>Places the zombie on the start tile and walks to the destination tile (both column, row).</summary>
    public void StartMove((int x, int y) startIndex, (int x, int y) destIndex)
    {
        SetPositionUsingTileIndex(startIndex);
        if (tileGenerator == null || pathFinder == null)
        {
            Log.Warning("The zombie was sent off before its board was set up.");
            return;
        }
        pathFinder.PathFinding(startIndex, destIndex, tileGenerator.GetNodes());
        if (!pathFinder.HasPath()) return;
        _path = tileGenerator.IndexToPositions(pathFinder.FinalNodeList);
        if (moveSequence != null) StopSequence(moveSequence);
        moveSequence = StartSequence(Walk());
    }

    public void SetPositionUsingTileIndex((int x, int y) index)
    {
        transform.position = tileGenerator?.GetPosition(index.x, index.y) ?? Vector2.Zero;
        Moved?.Invoke(this);
    }

    public void Move(Vector2 direction, float amount)
    {
        transform.position += direction * amount;
        if (direction.X != 0f && spriteRenderer != null) spriteRenderer.flipX = direction.X > 0f;
        Moved?.Invoke(this);
    }

    private IEnumerator<Wait> Walk()
    {
        var path = _path;
        if (path == null || path.Count == 0) yield break;
        _pathIndex = 0;
        SetAnimationState(AnimationState.Move);
        var dt = Time.fixedDeltaTime;
        while (_pathIndex < path.Count)
        {
            if (CurrentState == AnimationState.Idle) yield break;
            while (!Moveable) yield return Wait.FixedStep;
            while (CurrentState != AnimationState.Move && CurrentState != AnimationState.Jump) yield return Wait.FixedStep;
            moveAmount = CurrentMoveSpeed * dt;
            if (moveAmount <= 0f)
            {
                // A stopped zombie tries again next step rather than spinning in place.
                yield return Wait.FixedStep;
                continue;
            }
            while (_pathIndex < path.Count && moveAmount > 0f)
            {
                yield return Wait.FixedStep;
                while (!Moveable) yield return Wait.FixedStep;
                var target = path[_pathIndex];
                var position = transform.position;
                var d = Vector2.Distance(position, target);
                if (moveAmount > d)
                {
                    moveAmount -= d;
                    transform.position = target;
                    _pathIndex++;
                    Moved?.Invoke(this);
                }
                else
                {
                    var dir = target - position;
                    Move(dir / d, moveAmount);
                    moveAmount = 0f;
                }
            }
        }
        // The route ends inside the last step: the clock takes back the time of the part not needed.
        if (CurrentMoveSpeed > 0f) StageClock.GiveBackUnusedStep(dt * moveAmount / (CurrentMoveSpeed * dt));
        SetAnimationState(AnimationState.Idle);
    }

    public void AddSpeed(float amount) => SetSpeed(CurrentMoveSpeed + amount);

    public void SetSpeed(float value)
    {
        CurrentMoveSpeed = Math.Max(0f, value);
        SetAnimationSpeed();
        Log.Info("Speed : " + CurrentMoveSpeed);
    }

    public void SetAnimationSpeed()
    {
        if (animator == null) return;
        var model = ModelSpeed;
        animator.speed = model > 0f ? CurrentMoveSpeed / model : 1f;
    }

    public void SetAnimationState(AnimationState state)
    {
        CurrentState = state;
        animator?.SetInteger(STATE_PARAMETER, (int)state);
        if (state is AnimationState.Move or AnimationState.Jump) SetAnimationSpeed();
        else if (animator != null) animator.speed = 1f;
    }

    /// <summary>Length of the state's clip ("FatZombie_" first for the fat zombie); 0 when there is none.</summary>
    public float GetAnimationLength(AnimationState state)
    {
        // Searched among all clips of the controller; a missing clip gives no delay.
        return animator?.controller?.FindClip(ClipName(state))?.length ?? 0f;
    }

    public string ClipName(AnimationState state) =>
        character?.characterModel?.type == CharacterModel.ZombieType.FatZombie ? FAT_CLIP_PREFIX + state : state.ToString();

    /// <summary>Stunned for <paramref name="time"/> seconds of frame time.</summary>
    public void Shock(float time)
    {
        SetAnimationState(AnimationState.Shock);
        StartSequence(Countdown(time));
    }

    /// <summary>Lies in a hole for <paramref name="time"/> seconds, then walks on along the same route.</summary>
    public void Fall(float time)
    {
        SetAnimationState(AnimationState.Fall);
        StartSequence(Countdown(time));
        Sfx.PlayOneShot("holeDrop");
    }

    private IEnumerator<Wait> Countdown(float time)
    {
        while (time > 0f)
        {
            time -= Time.deltaTime;
            yield return Wait.Frame;
        }
        SetAnimationState(AnimationState.Move);
    }

    /// <summary>Jumps over a hole; the walk goes on and the jump lasts as long as its clip.</summary>
    public void Jump(float time)
    {
        Sfx.PlayOneShot("jump");
        SetAnimationState(AnimationState.Jump);
        animator?.SetTrigger(JUMP_TRIGGER);
    }

    /// <summary>The jump clip has ended: walking again (the "State" parameter is left as it is).</summary>
    public void OnJumpEnd() => CurrentState = AnimationState.Move;

    public void Turn(Vector2 dest)
    {
        var d = dest - transform.position;
        if (d == Vector2.Zero) return;
        transform.rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    public float GetCurrentAnimationLength() => animator?.GetCurrentStateLength() ?? 0f;
}
