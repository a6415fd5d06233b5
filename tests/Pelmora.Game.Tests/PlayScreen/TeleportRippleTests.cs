/*
 * Checks the rings that mark teleports: when they show in a running stage, where they are drawn in
 * the layer order, and how their size and alpha follow time.
 */
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

public class TeleportRippleTests : PlayScreenFixture
{
    private static readonly string[] Rows =
    {
        "X..t.",
        ".....",
        "t...S",
    };

    /// <summary>
    /// Searches the scene on each use, so the checks after the start look at the ripples present
    /// then.
    /// </summary>
    private TeleportRipple[] Ripples => Objects.FindAll<TeleportRipple>();

    /// <summary>
    /// The ring function fills the caller's buffer and returns how many rings it wrote; the slice
    /// drops unused slots, so reduced motion gives an array of one and not two.
    /// </summary>
    private static (float radius, float alpha)[] Rings(float time, bool still)
    {
        var into = new (float, float)[2];
        return into[..TeleportRipple.Rings(time, still, into)];
    }

    [Fact]
    public void Both_teleports_ripple_while_the_zombie_walks_and_only_then()
    {
        Open(Stage(Rows, Rows.Select(r => new string('.', r.Length)).ToArray()));
        Assert.Equal(2, Ripples.Length);
        // The ripples already exist while building but stay hidden until the start.
        Assert.All(Ripples, r => Assert.False(r.visible));

        TapButton(screen.startButton);
        Wait(0.2f);
        Assert.Equal(GameController.State.Play, Controller.CurrentState);
        Assert.All(Ripples, r => Assert.True(r.visible));
        Assert.Equal(TeleportRipple.SORTING_ORDER, Ripples[0].sortingOrder);
        // Over the flat floor pieces, under everything that stands.
        Assert.InRange(TeleportRipple.SORTING_ORDER, BoardLayers.FLOOR_OBJECT + 1, HintMarkers.SORTING_ORDER - 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.61f)]
    [InlineData(1.24f)]
    [InlineData(37.9f)]
    public void Rings_grow_and_fade_within_the_cell_around_and_hold_still_with_reduced_motion(float time)
    {
        // The sample times run from 0 to 37.9 s, so the limits must hold long after the start as
        // well.
        var rings = Rings(time, still: false);
        Assert.Equal(2, rings.Length);
        Assert.All(rings, r => Assert.InRange(r.radius, TeleportRipple.START_RADIUS, TeleportRipple.END_RADIUS));
        Assert.All(rings, r => Assert.InRange(r.alpha, 0f, 1f));
        // A bigger ring is a fainter one: it fades as it spreads.
        var (small, big) = rings[0].radius < rings[1].radius ? (rings[0], rings[1]) : (rings[1], rings[0]);
        Assert.True(big.alpha < small.alpha);
        // With reduced motion the ring at any sampled time equals the ring at time 0.
        Assert.Equal(Rings(0f, still: true), Rings(time, still: true));
        Assert.Single(Rings(time, still: true));
    }
}
