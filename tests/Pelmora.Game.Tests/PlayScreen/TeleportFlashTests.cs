/*
 * Checks the burst shown when the zombie uses a teleport, first in a running stage and then as a
 * plain function of progress from 0 to 1.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

public class TeleportFlashTests : PlayScreenFixture
{
    // The zombie walks right into the teleport at (2, 2) and comes out at (0, 0).
    private static readonly string[] Rows = { "S.t.......", "#######.##", "t......X.." };

    [Fact]
    public void Using_a_teleport_bursts_on_both_ends_and_the_bursts_fade_away()
    {
        Open(Stage(Rows, Rows.Select(r => new string('.', r.Length)).ToArray(), successTime: 600f));
        // Positions are taken before the start, from the tiles themselves, as the points to
        // compare the bursts with.
        var ends = new[] { (2, 2), (0, 0) }.Select(c => Controller.tileGenerator!.GetTile(c.Item1, c.Item2)!.transform.position).ToArray();
        TapButton(screen.startButton);
        // Stops at the first frame with a burst, before its time can run out.
        Assert.True(host.StepUntil(() => Objects.FindAll<TeleportFlash>().Length > 0, 30f));
        var flashes = Objects.FindAll<TeleportFlash>();
        Assert.Empty(Objects.FindAll<GimmickTeleport>());
        Assert.Equal(2, flashes.Length);
        // Two bursts and two separate ends, each end with a burst within 0.01, means exactly one
        // burst per end.
        Assert.All(ends, e => Assert.Contains(flashes, f => System.Numerics.Vector2.Distance(f.transform.position, e) < 0.01f));
        Assert.All(flashes, f => Assert.True(f.visible));
        Wait(TeleportFlash.TIME);
        // The bursts must be removed, not merely hidden.
        Assert.Empty(Objects.FindAll<TeleportFlash>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_burst_opens_and_fades_and_holds_its_size_with_reduced_motion(bool still)
    {
        // Eleven samples, 0, 0.1 and so on to 1, cover both ends of the burst.
        var steps = Enumerable.Range(0, 11).Select(i => TeleportFlash.Ring(i / 10f, still)).ToArray();
        Assert.Equal(1f, steps[0].alpha);
        Assert.Equal(0f, steps[^1].alpha);
        // Sorting leaves the sequence unchanged only if alpha never rises from one sample to the
        // next.
        Assert.Equal(steps.OrderByDescending(s => s.alpha), steps);
        Assert.All(steps, s => Assert.InRange(s.radius, TeleportFlash.START_RADIUS, TeleportFlash.END_RADIUS));
        if (still) Assert.Single(steps.Select(s => s.radius).Distinct());
        else Assert.Equal(steps.OrderBy(s => s.radius), steps);
    }
}
