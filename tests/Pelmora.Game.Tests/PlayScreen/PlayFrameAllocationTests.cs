/*
 * Measures the bytes allocated by single frames of the play screen in five situations, so that
 * steady garbage per frame is caught. The test puts the scene into the named situation, runs a few
 * frames to settle, checks that the situation really holds, and then judges a run of twenty
 * frames.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>
/// Frames of the play screen allocate nothing while the player looks on or the zombie walks, but for
/// the odd frame that changes something (the clock's new second).
/// </summary>
public class PlayFrameAllocationTests : PlayScreenFixture
{
    private long FrameBytes() => FrameAllocations.OneFrame(host);

    [Theory]
    [InlineData("building, the pointer off the board")]
    [InlineData("building, the pointer resting on a cell")]
    [InlineData("building with the route preview on")]
    [InlineData("building, the key cursor on a cell")]
    [InlineData("walking")]
    public void Frames_allocate_nothing_but_for_the_odd_change(string situation)
    {
        // Set before the scene opens, so the preference is already in place when the screen is
        // built.
        if (situation == "building with the route preview on") Prefs.SetInt(Korvane.Assists.ROUTE_PREVIEW_KEY, 1);
        Open(Stage(new[] { "X.........", "..........", "..........", "S........." }, new[] { "..........", "..........", "..........", ".........." }, successTime: 60f));
        // A y of -50 lies outside the screen, so no cell is under the pointer.
        host.PointerMove(situation == "building, the pointer resting on a cell" ? CellOnScreen(2, 1) : new Vector2(CellOnScreen(2, 1).X, -50));
        if (situation == "walking") TapButton(screen.startButton);
        if (situation == "building, the key cursor on a cell") host.Key("Right");
        // These five readings are thrown away, which keeps work done once on entering the
        // situation out of the measured run.
        for (var i = 0; i < 5; i++) FrameBytes();
        if (situation == "building, the pointer resting on a cell") Assert.Equal((2, 1), screen.boardHover!.cell);
        if (situation == "building with the route preview on") Assert.True(screen.route!.visible);
        if (situation == "building, the key cursor on a cell") Assert.True(screen.cursor!.visible);
        FrameAllocations.AssertCleanRun(() => Enumerable.Range(0, 20).Select(_ => FrameBytes()).ToList(), frames =>
        {
            // Up to two of the twenty frames may allocate, each under 512 bytes: one frame of 200
            // bytes passes, while one of 600, or three of 10, fails.
            var allocating = frames.Where(b => b > 0).ToList();
            return allocating.Count <= 2 && allocating.All(b => b < 512);
        }, situation);
    }
}
