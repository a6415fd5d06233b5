/*
 * Walks a zombie over one or more hazards, pickups or walls and checks what each does to its hit
 * points, state, buffs, speed and outcome. Boards are drawn as text, with S as the start, X as the
 * exit and one letter for each gimmick. Most tests load a board, call Play and step the world
 * until something has happened; the table-driven ones go through WalkOnto, then UntilActed. Cells
 * are one unit apart and a basic zombie walks one unit per second, so 50 steps cover one cell.
 */
using Korvane;
using Pelmora.Game.Tests.Play;
using S = Korvane.CharacterState.State;

namespace Pelmora.Game.Tests.Actors;

/// <summary>The zombie walks over one hazard or pickup in a given condition.</summary>
public class HazardTests : PlayFixture
{
    private CharacterStateController States => Zombie.characterStateController!;
    private CharacterBuffController Buffs => Zombie.characterBuffController!;

    /// <summary>Loads "S.?....X" with the gimmick at (2, 0), gives the zombie its condition and releases it.</summary>
    private void WalkOnto(char gimmick, S state, bool armoured)
    {
        Load(new[] { "S." + gimmick + "......X" });
        // Armour goes on before the state because picking up armour cleans oil off the zombie, as
        // a later test shows; the reverse order could lose the state under test.
        if (armoured) Buffs.AddBuff(Buff.Type.Armor);
        States.SetState(state);
        controller.Play();
        // Setting the state and adding armour play sounds of their own. Clearing them here means
        // that later checks hear only what happens during the walk.
        sounds.Clear();
    }

    /// <summary>Steps until the gimmick at (2, 0) has acted: the zombie is past the centre or held there.</summary>
    private void UntilActed()
    {
        // The centre is two units from the start, about 100 steps at speed 1, so 400 steps leave
        // ample room. The margin of 0.05 is more than two steps of 0.02, which gives the gimmick
        // time to act before the method returns. A stun, a fall or an outcome can stop the zombie
        // short of that margin, so each of them ends the wait too.
        var centre = Pos(2, 0).X;
        for (var i = 0; i < 400; i++)
        {
            Step();
            if (Movement.transform.position.X > centre + 0.05f) return;
            if (Movement.CurrentState is CharacterMovement.AnimationState.Shock or CharacterMovement.AnimationState.Fall) return;
            if (controller.Outcome != null) return;
        }
        // Throwing keeps a test from going on to check a hazard that was never reached, which
        // could pass for the cases where nothing is meant to happen.
        throw new InvalidOperationException("the zombie never reached the gimmick");
    }

    /// <summary>
    /// A finished burst can stay listed until the next sweep, so being in the list is not enough.
    /// </summary>
    private bool Burst => Buffs.appliedBuffs.Any(b => b is ElectricityBuff { isFinished: false });

    // gimmick, state, armoured -> hp, state after, effect sound (or ""), speed burst, stunned
    [Theory]
    [InlineData('f', S.None, false, 2, S.None, "fire", false, false)]
    [InlineData('f', S.None, true, 3, S.None, "armorDefend", false, false)]
    [InlineData('f', S.Oil, false, 1, S.None, "fireOil", false, false)]
    [InlineData('f', S.Oil, true, 3, S.None, "armorDefend", false, false)]
    [InlineData('f', S.Water, false, 3, S.None, "", false, false)]
    [InlineData('f', S.Water, true, 3, S.None, "", false, false)]
    [InlineData('f', S.Shock, false, 2, S.None, "fire", false, false)]
    [InlineData('f', S.Shock, true, 3, S.None, "armorDefend", false, false)]
    [InlineData('e', S.None, false, 3, S.None, "electronic", true, false)]
    [InlineData('e', S.None, true, 3, S.None, "armorDefend", false, false)]
    [InlineData('e', S.Oil, false, 3, S.None, "", false, false)]
    [InlineData('e', S.Oil, true, 3, S.None, "", false, false)]
    [InlineData('e', S.Water, false, 3, S.Shock, "electronicStun", false, true)]
    [InlineData('e', S.Water, true, 3, S.None, "armorDefend", false, false)]
    [InlineData('e', S.Shock, false, 3, S.None, "electronic", true, false)]
    [InlineData('e', S.Shock, true, 3, S.None, "armorDefend", false, false)]
    [InlineData('l', S.None, false, 3, S.Oil, "stepOnTheOil", false, false)]
    [InlineData('l', S.Water, true, 3, S.Oil, "stepOnTheOil", false, false)]
    [InlineData('l', S.Shock, false, 3, S.Oil, "stepOnTheOil", false, false)]
    [InlineData('~', S.None, false, 3, S.Water, "stepOnTheWater", false, false)]
    [InlineData('~', S.Oil, true, 3, S.Water, "stepOnTheWater", false, false)]
    [InlineData('~', S.Water, false, 3, S.Water, "stepOnTheWater", false, false)]
    public void Floor_hazards_react_to_the_zombies_condition(char gimmick, S state, bool armoured,
        int hp, S after, string sound, bool burst, bool stunned)
    {
        // A basic zombie starts with 3 hit points. Fire takes one, or two when the zombie is oily,
        // and armour blocks both; water puts the fire out with no loss and no sound, armoured or
        // not. Electricity gives a dry zombie a burst, stuns a wet one and does nothing to an oily
        // one. Fire and electricity use up the earlier state, and only a stun leaves Shock behind.
        WalkOnto(gimmick, state, armoured);
        UntilActed();
        Assert.Equal(hp, Zombie.CurrentHp);
        Assert.Equal(after, States.CurrentState);
        if (sound != "") Assert.Contains(sounds, s => s.sound == sound);
        // Each of these four sounds marks a different reaction, so hearing one that was not
        // expected means the wrong branch ran. For rows with an empty sound, all four must be
        // missing.
        foreach (var other in new[] { "fire", "fireOil", "electronic", "armorDefend" })
            if (other != sound) Assert.DoesNotContain(sounds, s => s.sound == other);
        Assert.Equal(burst, Burst);
        Assert.Equal(burst ? 3f : 1f, Movement.CurrentMoveSpeed, 5);
        // UntilActed returns as soon as the stun begins, so the zombie is still held at this
        // point.
        Assert.Equal(stunned, Movement.CurrentState == CharacterMovement.AnimationState.Shock);
        // Armour blocks a hazard without being used up, and no hazard adds it.
        Assert.Equal(armoured, Buffs.HasBuff(Buff.Type.Armor));
        // Hazards stay for later passes.
        Assert.True(Board.GetTile(2, 0)!.HasObject);
    }

    [Fact]
    public void Fire_burns_off_oil_first_so_a_second_fire_costs_one()
    {
        // A fat zombie has 5 hit points: the oily fire at cell 2 takes two and the dry one at cell
        // 4 takes one, leaving 2. At speed 0.8 the 400 steps cover at most 6.4 cells, short of the
        // exit at cell 7, so no outcome is expected.
        Load(new[] { "Slf.f..X" }, zombie: CharacterModel.ZombieType.FatZombie);
        controller.Play();
        Step(400);
        Assert.Equal(5 - 2 - 1, Zombie.CurrentHp);
        Assert.Equal(S.None, States.CurrentState);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void Burning_to_death_clears_the_stage_with_Die()
    {
        // Three fires in a row take exactly the 3 hit points of a basic zombie. Death counts as
        // clearing the stage here, not as failing it.
        Load(new[] { "Sfff...X" });
        controller.Play();
        var outcome = RunToOutcome();
        Assert.NotNull(outcome);
        Assert.Equal(GameController.State.Clear, outcome!.Value.result);
        Assert.Equal(GameController.ClearType.Die, outcome.Value.clearType);
        Assert.Equal(0, Zombie.CurrentHp);
        Assert.Equal(CharacterMovement.AnimationState.Die, Movement.CurrentState);
        var at = Movement.transform.position;
        Step(100);
        Assert.Equal(at, Movement.transform.position); // the walk was stopped for good
        Assert.Single(outcomes);
    }

    // state, armoured -> jumped, fell, sank for good
    [Theory]
    [InlineData(S.None, false, true, false, false)]
    [InlineData(S.Water, false, true, false, false)]
    [InlineData(S.None, true, true, false, false)]
    [InlineData(S.Oil, false, false, true, false)]
    [InlineData(S.Shock, false, false, true, false)]
    [InlineData(S.Shock, true, false, true, false)]
    [InlineData(S.Oil, true, false, false, true)]
    public void Holes_are_jumped_fallen_into_or_sunk_in(S state, bool armoured, bool jumped, bool fell, bool sank)
    {
        // A dry or wet zombie jumps, armoured or not in the dry case. An oily or shocked one falls
        // in and later walks on, but oil together with armour makes it sink and ends the stage.
        // Armour with shock is still an ordinary fall.
        WalkOnto('o', state, armoured);
        UntilActed();
        if (jumped)
        {
            // The jump starts at the edge of the hole's area; the zombie keeps walking.
            Assert.Contains(sounds, s => s.sound == "jump");
            Step(60);
            Assert.True(Movement.transform.position.X > Pos(2, 0).X + 0.5f);
        }
        Assert.Equal(fell, sounds.Any(s => s.sound == "holeDrop"));
        if (fell)
        {
            var held = Movement.transform.position;
            Assert.Equal(CharacterMovement.AnimationState.Fall, Movement.CurrentState);
            // Still held after 1.9 s and moving again by 2.3 s, so the hold lasts about 2 s.
            Step(95); // 1.9 s
            Assert.Equal(held, Movement.transform.position);
            Step(20);
            Assert.NotEqual(held, Movement.transform.position); // on along the same route
        }
        if (sank)
        {
            var outcome = Assert.Single(outcomes);
            Assert.Equal(GameController.ClearType.ArmorFall, outcome.clearType);
            // The popup waits as long as the Fall clip, which the movement tests measure at 1.0 s.
            Assert.Equal(1.0f, outcome.popupDelay, 4);
            Assert.Equal(CharacterMovement.AnimationState.Fall, Movement.CurrentState);
        }
        else
        {
            Assert.Empty(outcomes);
        }
        // Every case ends with a clean state, even the wet zombie that only jumped across.
        Assert.Equal(S.None, States.CurrentState);
    }

    [Fact]
    public void Armour_then_oil_then_a_hole_sinks_the_zombie_and_clears_the_stage()
    {
        Load(new[] { "Sal.o...X" });
        controller.Play();
        var outcome = RunToOutcome();
        Assert.Equal(GameController.ClearType.ArmorFall, outcome!.Value.clearType);
        Assert.False(Board.GetTile(1, 0)!.HasObject); // the armour was picked up
    }

    [Fact]
    public void Armour_picked_up_after_oil_cleans_the_zombie_so_the_hole_is_jumped()
    {
        Load(new[] { "Sla.o...X" });
        controller.Play();
        // Five seconds carry the zombie to about cell 5, past the hole at 4 and well short of the
        // exit at 8.
        Step(250);
        Assert.True(Buffs.HasBuff(Buff.Type.Armor));
        Assert.Contains(sounds, s => s.sound == "jump");
        Assert.Empty(outcomes);
        Assert.Equal(2, sounds.Count(s => s.sound == "armor")); // the effect's and the pickup's own
    }

    [Fact]
    public void A_second_armour_stays_on_the_board_while_the_zombie_wears_one()
    {
        Load(new[] { "Sa.a...X" });
        controller.Play();
        Step(250);
        Assert.False(Board.GetTile(1, 0)!.HasObject);
        Assert.True(Board.GetTile(3, 0)!.HasObject);
    }

    [Theory]
    [InlineData('r', 1.5f)]
    [InlineData('g', 0.5f)]
    [InlineData('b', 1.0f)]
    public void A_potion_is_drunk_once_and_leaves_an_empty_walkable_cell(char potion, float speed)
    {
        Load(new[] { "S." + potion + "......X" });
        controller.Play();
        // In 3.2 s even the green potion, which halves the speed after cell 2, leaves the zombie
        // beyond the potion's cell and before the exit.
        Step(160);
        Assert.Equal(speed, Movement.CurrentMoveSpeed, 5);
        Assert.False(Board.GetTile(2, 0)!.HasObject);
        Assert.False(Board.GetTile(2, 0)!.IsBlocking());
        Assert.Contains(sounds, s => s.sound == "potion");
    }

    [Fact]
    public void Two_green_potions_fail_the_stage_with_a_hulk()
    {
        Load(new[] { "Sg.g...X" });
        controller.Play();
        var outcome = RunToOutcome();
        Assert.Equal(GameController.State.Fail, outcome!.Value.result);
        Assert.Equal(GameController.FailType.Hulk, outcome.Value.failType);
        Assert.False(Board.GetTile(3, 0)!.HasObject); // drunk and gone even so
        Assert.DoesNotContain(CharacterStateIconController.IconType.GreenPotion, Zombie.characterStateIconController!.icons.Keys);
    }

    [Fact]
    public void A_thunder_wall_shocks_a_passing_zombie_once_up_to_three_allowances_early()
    {
        // The first string is the upper row: the wall stands at (2, 1), and the zombie walks below
        // it along y = 0.
        Load(new[] { "..T.....", "S.......X" }.Select(r => r.PadRight(9, '.')).ToArray());
        var wall = ObjectAt<ThunderWall>(2, 1);
        Assert.All(wall.thunderGimmicks, g => Assert.False(g.activeSelf)); // off while building
        controller.Play();
        Assert.True(wall.GimmicksActive);
        var centre = Pos(2, 0);
        float? shockedAt = null;
        for (var i = 0; i < 400 && shockedAt == null; i++)
        {
            Step();
            if (Movement.CurrentState == CharacterMovement.AnimationState.Shock) shockedAt = System.Numerics.Vector2.Distance(Movement.transform.position, centre);
        }
        Assert.NotNull(shockedAt);
        // At speed 1 an allowance is 0.02, so the shock must come between 0.021 and about 0.06
        // from the centre: more than one step early, but no more than three.
        Assert.InRange(shockedAt!.Value, 0.021f, 3 * Movement.CurrentMoveSpeed * Pelmora.Engine.Time.fixedDeltaTime + 1e-4f);
        // The zombie arrives dry and still ends up in Shock, unlike on the floor hazard, which
        // stuns only a wet one.
        Assert.Equal(S.Shock, States.CurrentState);
        // Eight more seconds outlast the stun, so a second shock from the same wall would be
        // counted and a zombie that stayed stuck would fail the distance check.
        Step(400);
        Assert.Equal(1, sounds.Count(s => s.sound == "electronicStun"));
        Assert.True(Movement.transform.position.X > centre.X + 1f);
    }

    [Fact]
    public void An_armoured_zombie_passes_a_thunder_wall_with_only_a_flash()
    {
        Load(new[] { "..T......", "S........X" }.Select(r => r.PadRight(10, '.')).ToArray());
        Buffs.AddBuff(Buff.Type.Armor);
        controller.Play();
        Step(200);
        Assert.Contains(sounds, s => s.sound == "armorDefend");
        Assert.DoesNotContain(sounds, s => s.sound == "electronicStun");
        Assert.Equal(S.None, States.CurrentState);
    }
}
