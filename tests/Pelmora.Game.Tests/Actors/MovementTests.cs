/*
 * Checks how the zombie walks its route in fixed steps and how stuns, jumps, speed changes, death
 * and renewal affect that walk. On each step it may travel its speed times the step time, called
 * the allowance here, and it snaps onto each route point. An allowance is taken at the end of one
 * step and spent in the next, so changes show up one step late. Whatever the last step did not
 * need is given back to the shared GameController.elapsedTime. Tests that skip Play must set
 * Moveable themselves before the zombie can move.
 */
using System.Numerics;
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Tests.Play;

namespace Pelmora.Game.Tests.Actors;

public class MovementTests : PlayFixture
{
    private const float Dt = Time.fixedDeltaTime;

    /// <summary>
    /// The start position goes in first, so entry i is where the zombie stood after i steps.
    /// Recording stops at the outcome or after maxSteps, whichever comes first.
    /// </summary>
    private List<Vector2> WalkRecordingSteps(int maxSteps)
    {
        var seen = new List<Vector2> { Movement.transform.position };
        for (var i = 0; i < maxSteps && controller.Outcome == null; i++)
        {
            Step();
            seen.Add(Movement.transform.position);
        }
        return seen;
    }

    [Theory]
    [InlineData(2, CharacterModel.ZombieType.BasicZombie)]
    [InlineData(4, CharacterModel.ZombieType.BasicZombie)]
    [InlineData(7, CharacterModel.ZombieType.BasicZombie)]
    [InlineData(3, CharacterModel.ZombieType.FatZombie)]
    [InlineData(6, CharacterModel.ZombieType.FatZombie)]
    public void The_walk_spends_one_allowance_a_step_and_stands_on_every_centre(int cells, CharacterModel.ZombieType kind)
    {
        // The row is exactly as long as cells, start and exit included; with 2 cells it is just
        // "SX".
        Load(new[] { "S" + new string('.', cells - 2) + "X" }, successTime: 0.01f, zombie: kind);
        var v = Movement.CurrentMoveSpeed;
        controller.Play();
        var seen = WalkRecordingSteps(5000);
        // The exit may act a step before the snap (within one allowance); the walk still ends on it.
        for (var i = 0; i < 3; i++)
        {
            Step();
            seen.Add(Movement.transform.position);
        }

        var outcome = Assert.IsType<StageOutcome>(controller.Outcome);
        Assert.Equal(GameController.ClearType.Clear, outcome.clearType);
        for (var i = 1; i < seen.Count; i++)
            Assert.True(Vector2.Distance(seen[i - 1], seen[i]) <= v * Dt + 1e-5f, $"step {i} went too far");
        // Contains compares positions exactly, so passing close to a centre is not enough. A fat
        // zombie moves 0.016 a step, which does not divide one unit evenly, so it needs the snap
        // to land there.
        for (var x = 0; x < cells; x++)
            Assert.Contains(Pos(x, 0), seen);
        // Each route point costs one step, and the clock gets back what the last step did not need.
        var walking = (cells - 1) / v;
        // For 4 cells at speed 1 the walk takes 3 s, and the upper bound allows 5 more steps, or
        // 3.1 s in all.
        Assert.InRange(outcome.elapsedTime, walking, walking + (cells + 1) * Dt + 1e-4f);
    }

    [Fact]
    public void A_route_of_one_point_gives_the_whole_allowance_back_to_the_clock()
    {
        Load(new[] { "S.X" });
        GameController.elapsedTime = 1f;
        Movement.Moveable = true;
        // Start and goal are the same point, so there is no distance to cover. The zombie is put
        // on (1, 0) in one step, and the clock drops from 1 s to 0.98 s.
        Movement.StartMove((1, 0), (1, 0));
        Step();
        Assert.Equal(CharacterMovement.AnimationState.Idle, Movement.CurrentState);
        Assert.Equal(Pos(1, 0), Movement.transform.position);
        Assert.Equal(1f - Dt, GameController.elapsedTime, 5);
    }

    [Fact]
    public void A_speed_change_takes_effect_with_the_next_allowance()
    {
        Load(new[] { "S.....X" });
        controller.Play();
        Step(10);
        var before = Movement.transform.position;
        Movement.AddSpeed(1f); // as a gimmick would, between two steps
        Step();
        var first = Movement.transform.position;
        Step();
        var second = Movement.transform.position;
        // This step spends the allowance taken before the change, so it still covers 0.02; the
        // next one covers 0.04.
        Assert.Equal(1f * Dt, Vector2.Distance(before, first), 5);
        Assert.Equal(2f * Dt, Vector2.Distance(first, second), 5);
    }

    [Fact]
    public void Sent_off_while_held_the_zombie_waits_in_Move_on_the_start_tile()
    {
        Load(new[] { "S...X" });
        Movement.StartMove((0, 0), (4, 0));
        Step(10);
        Assert.Equal(CharacterMovement.AnimationState.Move, Movement.CurrentState);
        Assert.Equal(Pos(0, 0), Movement.transform.position);
        Movement.Moveable = true;
        Step(2); // the allowance is taken, then it snaps onto the start point with all of it left
        Assert.Equal(Pos(0, 0), Movement.transform.position);
        Step();
        Assert.Equal(Dt, Vector2.Distance(Pos(0, 0), Movement.transform.position), 5);
    }

    [Fact]
    public void At_speed_zero_the_zombie_waits_and_the_clock_is_not_divided_by_zero()
    {
        Load(new[] { "S...X" });
        controller.Play();
        Step(5);
        // A negative speed is held at 0, so the zombie cannot walk backwards.
        Movement.SetSpeed(-3f);
        Assert.Equal(0f, Movement.CurrentMoveSpeed);
        Step(); // the allowance already taken is spent
        var at = Movement.transform.position;
        Step(200);
        Assert.Equal(at, Movement.transform.position);
        // Standing still at speed 0 is not the end of the walk, so raising the speed later lets it
        // go on without a new StartMove.
        Assert.True(Movement.IsWalking);
        Movement.SetSpeed(1f);
        Step(3);
        Assert.NotEqual(at, Movement.transform.position);

        // The last point reached with an allowance left while the speed has dropped to 0.
        GameController.elapsedTime = 2f;
        // The one-point route ends at once with distance left over. Turning that distance back
        // into time divides by the speed, which is 0 here, and would leave infinity on the clock.
        Movement.StartMove((2, 0), (2, 0));
        Movement.SetSpeed(0f);
        Step();
        Assert.True(float.IsFinite(GameController.elapsedTime));
        Assert.Equal(CharacterMovement.AnimationState.Idle, Movement.CurrentState);
    }

    [Fact]
    public void A_stun_counts_down_frame_time_and_the_first_of_two_to_end_frees_the_zombie()
    {
        Load(new[] { "S.......X" });
        controller.Play();
        // An eighth of a second is exact in binary, so 16 frames add up to exactly 2 s and the
        // last frame of the stun can be pinned down.
        const float frame = 0.125f;
        host.Frame(frame);
        Movement.Shock(2f); // the first frame time counted is the last frame's
        for (var i = 0; i < 5; i++) host.Frame(frame);
        // This stun starts five frames after the first and would end later. The zombie going free
        // on the first one's schedule shows that the two count down separately.
        Movement.Shock(2f);
        var held = Movement.transform.position;
        for (var i = 0; i < 10; i++) host.Frame(frame);
        Assert.Equal(CharacterMovement.AnimationState.Shock, Movement.CurrentState);
        Assert.Equal(held, Movement.transform.position);
        host.Frame(frame); // 2 s counted after 15 frames; the countdown ends at the frame after
        Assert.Equal(CharacterMovement.AnimationState.Move, Movement.CurrentState);
        host.Frame(frame);
        Assert.NotEqual(held, Movement.transform.position);
    }

    [Fact]
    public void A_jump_keeps_the_zombie_walking_and_its_clip_end_returns_it_to_Move()
    {
        Load(new[] { "S.......X" });
        controller.Play();
        Step(20);
        Movement.Jump(1f);
        var animator = Movement.animator!;
        Assert.Equal(CharacterMovement.AnimationState.Jump, Movement.CurrentState);
        var at = Movement.transform.position;
        Step(24); // 0.48 s of a 0.5 s clip
        Assert.Equal(CharacterMovement.AnimationState.Jump, Movement.CurrentState);
        Assert.NotEqual(at, Movement.transform.position);
        // Now 0.52 s have passed, just beyond the end of the clip.
        Step(2);
        Assert.Equal(CharacterMovement.AnimationState.Move, Movement.CurrentState);
        // The return to Move changes only the zombie's own state; the animator's parameter keeps
        // its Jump value.
        Assert.Equal((int)CharacterMovement.AnimationState.Jump, animator.GetInteger(CharacterMovement.STATE_PARAMETER));
    }

    [Theory]
    [InlineData(CharacterModel.ZombieType.BasicZombie, "Die")]
    [InlineData(CharacterModel.ZombieType.FatZombie, "FatZombie_Die")]
    public void Outcome_delays_come_from_the_kinds_own_clips(CharacterModel.ZombieType kind, string dieClip)
    {
        Load(new[] { "S.X" }, zombie: kind);
        Assert.Equal(dieClip, Movement.ClipName(CharacterMovement.AnimationState.Die));
        Assert.Equal(1.2f, Movement.GetAnimationLength(CharacterMovement.AnimationState.Die), 4);
        Assert.Equal(1.5f, Movement.GetAnimationLength(CharacterMovement.AnimationState.Hulk), 4);
        Assert.Equal(1.0f, Movement.GetAnimationLength(CharacterMovement.AnimationState.Fall), 4);
        // Each kind has its own animator controller, so the other kind's clip must be missing from
        // it.
        Assert.Null(Movement.animator!.controller!.FindClip(kind == CharacterModel.ZombieType.FatZombie ? "Die" : "FatZombie_Die"));

        // Taking away exactly the current hit points kills either kind, and the popup delay must
        // match the length of its Die clip.
        Zombie.AddHp(-Zombie.CurrentHp);
        Assert.Equal(1.2f, outcomes.Single().popupDelay, 4);
    }

    [Theory]
    [InlineData(CharacterModel.ZombieType.BasicZombie, 3, 1.0f)]
    [InlineData(CharacterModel.ZombieType.FatZombie, 5, 0.8f)]
    public void Each_kind_starts_with_its_own_hit_points_and_speed(CharacterModel.ZombieType kind, int hp, float speed)
    {
        Load(new[] { "S.X" }, zombie: kind);
        Assert.Equal(hp, Zombie.CurrentHp);
        Assert.Equal(speed, Movement.CurrentMoveSpeed);
        Assert.Equal(Pos(0, 0), Movement.transform.position);
    }

    [Fact]
    public void Death_is_raised_once_and_a_renewal_restores_everything()
    {
        Load(new[] { "S.X" });
        var deaths = 0;
        Zombie.OnDeadEvent += _ => deaths++;
        Zombie.AddHp(-2);
        Assert.Equal(0, deaths);
        Zombie.AddHp(-1); // exactly 0
        Assert.Equal(1, deaths);
        Assert.Equal(CharacterMovement.AnimationState.Die, Movement.CurrentState);
        Zombie.AddHp(-1); // a dead zombie raises no second ending
        Assert.Equal(1, deaths);
        Assert.Single(outcomes);

        // The dead zombie is given a buff, a state and an item so that Renewal has something to
        // clear in each controller.
        Zombie.characterBuffController!.AddBuff(Buff.Type.Armor);
        Zombie.characterStateController!.SetState(CharacterState.State.Oil);
        Zombie.characterItemController!.AddItem(Item.Type.IDCard);
        Zombie.Renewal();
        Assert.Equal(3, Zombie.CurrentHp);
        Assert.False(Zombie.HasEnded);
        Assert.Empty(Zombie.characterBuffController.appliedBuffs);
        Assert.Equal(CharacterState.State.None, Zombie.characterStateController.CurrentState);
        Assert.Empty(Zombie.characterItemController.items);
        Assert.Empty(Zombie.characterStateIconController!.icons);
        // If handlers piled up over renewals, one death would be reported several times.
        Assert.Equal(1, Zombie.DeadEventSubscriberCount);
        Assert.Equal(CharacterMovement.AnimationState.Idle, Movement.CurrentState);
    }
}
