/*
 * Checks that the sound names used on the board exist both as records of the sound manager and as
 * clips in the sound bank, and that playing effects with no manager present does nothing. It needs
 * no stage or fixture.
 */
using Korvane;

namespace Pelmora.Game.Tests.Actors;

public class SoundNameTests
{
    [Theory]
    [InlineData("fire")]
    [InlineData("fireOil")]
    [InlineData("electronic")]
    [InlineData("electronicStun")]
    [InlineData("jump")]
    [InlineData("telpo")]
    [InlineData("foothold")]
    [InlineData("door")]
    [InlineData("meatEat")]
    [InlineData("holeDrop")]
    [InlineData("stepOnTheOil")]
    [InlineData("stepOnTheWater")]
    [InlineData("armor")]
    [InlineData("armorDefend")]
    [InlineData("hulk")]
    [InlineData("potion")]
    [InlineData("blockCreate")]
    public void Every_board_sound_is_one_of_the_sound_managers_records(string name)
    {
        var mgr = new SoundMgr(); // not placed in a scene: only its records are read
        // Both lookups go by the same string, so renaming a sound on only one side fails here.
        Assert.NotNull(Sfx.RecordOf(mgr, name));
        Assert.True(SoundBank.Has(name));
    }

    [Fact]
    public void Without_a_sound_manager_effects_are_silent_and_quiet()
    {
        // The capture must open before the calls, or a warning they logged would be missed.
        using var cap = Pelmora.Engine.Log.Capture();
        Sfx.PlayOneShot("fire");
        Sfx.PlayAutoVolume("door");
        Assert.Empty(cap.Entries);
    }
}
