/*
 * Checks how the zombie's buffs, states, status icons and effects behave on a tiny one-row board,
 * with no hazard involved. Each test loads "S..X" through the fixture, calls the controllers
 * directly, advances time with Step, and reads back the move speed, the icon row, the recorded
 * sounds and the outcomes. The three controllers share one zombie, so a buff can show up as a
 * speed, an icon or the end of the stage. A step lasts 0.02 s, which is how step counts turn into
 * seconds here.
 */
using Korvane;
using Pelmora.Game.Tests.Play;
using Icon = Korvane.CharacterStateIconController.IconType;

namespace Pelmora.Game.Tests.Actors;

/// <summary>Buffs, states, status icons and effects on one zombie.</summary>
public class ConditionTests : PlayFixture
{
    private CharacterBuffController Buffs => Zombie.characterBuffController!;
    private CharacterStateController States => Zombie.characterStateController!;
    private CharacterStateIconController Icons => Zombie.characterStateIconController!;

    /// <summary>
    /// Adds one buff for each letter, in order and with no step between them, so a finished buff is
    /// still listed when the next one is added. Any letter other than r, g or b falls through to
    /// Electricity; the shock test relies on this with "e", and a mistyped potion letter would
    /// shock the zombie too.
    /// </summary>
    private void Drink(string potions)
    {
        foreach (var p in potions)
            Buffs.AddBuff(p switch { 'r' => Buff.Type.RedPotion, 'g' => Buff.Type.GreenPotion, 'b' => Buff.Type.BluePotion, _ => Buff.Type.Electricity });
    }

    /// <summary>
    /// The last potion decides the speed: "rg" ends at 0.5 and "gr" at 1.5, while blue brings it
    /// back to 1.0 and leaves no icon. Two greens end in a hulk only when the first is still
    /// active, so "grg" survives because red replaced the first green. The "gg" row passes null
    /// because the speed is not checked once the stage has failed.
    /// </summary>
    [Theory]
    [InlineData("r", 1.5f, new[] { Icon.RedPotion }, false)]
    [InlineData("g", 0.5f, new[] { Icon.GreenPotion }, false)]
    [InlineData("rr", 1.5f, new[] { Icon.RedPotion }, false)]
    [InlineData("rg", 0.5f, new[] { Icon.GreenPotion }, false)]
    [InlineData("gr", 1.5f, new[] { Icon.RedPotion }, false)]
    [InlineData("grg", 0.5f, new[] { Icon.GreenPotion }, false)]
    [InlineData("b", 1.0f, new Icon[0], false)]
    [InlineData("rb", 1.0f, new Icon[0], false)]
    [InlineData("gb", 1.0f, new Icon[0], false)]
    [InlineData("gg", null, new Icon[0], true)]
    public void Potions_never_stack(string potions, float? speed, Icon[] icons, bool hulk)
    {
        Load(new[] { "S..X" });
        controller.Play();
        Drink(potions);
        if (speed != null) Assert.Equal(speed.Value, Movement.CurrentMoveSpeed, 5);
        Assert.Equal(icons, Icons.icons.Keys);
        Assert.Equal(hulk, Zombie.HasEnded);
        if (hulk)
        {
            var outcome = Assert.Single(outcomes);
            Assert.Equal(GameController.FailType.Hulk, outcome.failType);
            Assert.Equal(1.5f, outcome.popupDelay, 4);
            Assert.Equal(CharacterMovement.AnimationState.Hulk, Movement.CurrentState);
            Assert.Contains(sounds, s => s.sound == "hulk");
        }
        else
        {
            Assert.Empty(outcomes);
        }
    }

    [Fact]
    public void Finished_buffs_leave_the_list_on_the_next_frame_and_armour_lasts_until_renewal()
    {
        Load(new[] { "S..X" });
        Drink("rb");
        Buffs.AddBuff(Buff.Type.Armor);
        Assert.True(Buffs.HasBuff(Buff.Type.BluePotion)); // finished, still listed until the sweep
        Step();
        // One step sweeps out both the red potion that blue ended and blue itself, leaving armour
        // alone in the list.
        Assert.Equal(new[] { Buff.Type.Armor }, Buffs.appliedBuffs.Select(b => b.buffType));
        // Two seconds pass here, so armour that ran on a timer of that length or less would fail
        // the next check.
        Step(100);
        Assert.True(Buffs.HasBuff(Buff.Type.Armor));
        Zombie.Renewal();
        Assert.False(Buffs.HasBuff(Buff.Type.Armor));
        Assert.Empty(Icons.icons);
        Assert.Equal(1f, Movement.CurrentMoveSpeed);
    }

    [Fact]
    public void A_second_shock_within_a_second_restarts_the_burst_instead_of_adding_to_it()
    {
        Load(new[] { "S..X" });
        Drink("e");
        Step(25); // 0.5 s
        Drink("e");
        Assert.Equal(3f, Movement.CurrentMoveSpeed, 5);
        // At this point 1.4 s have passed since the first shock. A speed still at 3 shows that the
        // second shock restarted the time, and the earlier check for 3 rather than a higher value
        // shows that the two did not add up.
        Step(45); // 0.9 s after the second
        Assert.Equal(3f, Movement.CurrentMoveSpeed, 5);
        Step(10);
        Assert.Equal(1f, Movement.CurrentMoveSpeed, 5);
        // Finished buffs may stay listed until the next sweep, so the check looks for unfinished
        // ones instead of an empty list.
        Assert.DoesNotContain(Buffs.appliedBuffs, b => !b.isFinished);
    }

    [Fact]
    public void Setting_the_current_state_again_recreates_its_icon_and_replays_its_sound()
    {
        Load(new[] { "S..X" });
        States.SetState(CharacterState.State.Water);
        var first = Icons.icons[Icon.Water];
        States.SetState(CharacterState.State.Water);
        // The icon must be a new object under the same key, and the old one must be destroyed, or
        // a stale icon would stay on the zombie.
        Assert.NotSame(first, Icons.icons[Icon.Water]);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, sounds.Count(s => s.sound == "stepOnTheWater"));
        States.SetState(CharacterState.State.Shock);
        Assert.Equal(new[] { Icon.Shock }, Icons.icons.Keys);
        States.Renewal(); // directly clean: the icon is cleared separately
        Assert.Equal(CharacterState.State.None, States.CurrentState);
        Assert.Equal(new[] { Icon.Shock }, Icons.icons.Keys);
    }

    /// <summary>
    /// Icons stand 0.28 apart and the row is centred on 0, so icon i of n sits at (i - (n - 1) / 2)
    /// * 0.28. With four icons the first is at -1.5 * 0.28 = -0.42.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -0.14f, 0.14f })]
    [InlineData(3, new[] { -0.28f, 0f, 0.28f })]
    [InlineData(4, new[] { -0.42f, -0.14f, 0.14f, 0.42f })]
    public void The_icon_row_is_centred_on_the_holder(int count, float[] xs)
    {
        Load(new[] { "S..X" });
        for (var i = 0; i < count; i++) Icons.AddIcon((Icon)i);
        Assert.Equal(xs, Icons.icons.Values.Select(o => o.transform.localPosition.X).ToArray(), new NearFloat());
    }

    [Fact]
    public void Removing_the_middle_icon_closes_the_row_and_a_repeated_icon_is_refused()
    {
        Load(new[] { "S..X" });
        Icons.AddIcon(Icon.Armor);
        Icons.AddIcon(Icon.Oil);
        Icons.AddIcon(Icon.RedPotion);
        var oil = Icons.icons[Icon.Oil];
        Icons.AddIcon(Icon.Oil);
        Assert.True(log.Has(Pelmora.Engine.LogLevel.Warning, "already contains icon"));
        // The refused call must leave the first icon object in place, not swap in a new one.
        Assert.Same(oil, Icons.icons[Icon.Oil]);
        Icons.RemoveIcon(Icon.Oil);
        Assert.Equal(new[] { Icon.Armor, Icon.RedPotion }, Icons.icons.Keys);
        Assert.Equal(new[] { -0.14f, 0.14f }, Icons.icons.Values.Select(o => o.transform.localPosition.X).ToArray(), new NearFloat());
        Icons.AddIcon(Icon.Water); // joins at the end of the row
        // The order matters as well as the content: a plain Dictionary reuses the slot freed by a
        // removal and could list Water between the other two.
        Assert.Equal(new[] { Icon.Armor, Icon.RedPotion, Icon.Water }, Icons.icons.Keys);
    }

    [Theory]
    [InlineData(CharacterEffecter.EffectType.Armor, "armor")]
    [InlineData(CharacterEffecter.EffectType.Elec, "electronic")]
    [InlineData(CharacterEffecter.EffectType.Fire, "fire")]
    [InlineData(CharacterEffecter.EffectType.OilFire, "fireOil")]
    [InlineData(CharacterEffecter.EffectType.BluePotion, "potion")]
    [InlineData(CharacterEffecter.EffectType.RedPotion, "potion")]
    [InlineData(CharacterEffecter.EffectType.GreenPotion, "potion")]
    [InlineData(CharacterEffecter.EffectType.ArmorFlash, "armorDefend")]
    public void Every_effect_plays_its_sound_and_removes_itself_after_its_clip(CharacterEffecter.EffectType type, string sound)
    {
        Load(new[] { "S..X" });
        var effect = Zombie.characterEffecter!.AddEffect(type);
        Assert.NotNull(effect);
        // Single also fails if anything else was recorded, so loading the stage must leave no
        // sound behind.
        Assert.Equal(sound, sounds.Single().sound);
        var length = effect!.GetComponent<Pelmora.Engine.Animator>()!.GetCurrentStateLength();
        Assert.True(length > 0f);
        // The cast rounds down, so the checks leave two steps of slack on each side. A clip of 1 s
        // gives about 50 steps: the effect must still exist after 48 and be gone after 52.
        var steps = (int)(length / Pelmora.Engine.Time.fixedDeltaTime);
        Step(steps - 2);
        Assert.False(effect.IsDestroyed);
        Step(4);
        Assert.True(effect.IsDestroyed);
    }

    private sealed class NearFloat : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Two floats within the tolerance may have different bits, so one constant hash keeps the
        /// rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
