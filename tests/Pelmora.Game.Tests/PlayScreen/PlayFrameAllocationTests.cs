using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.PlayScreen;

/// <summary>
/// Frames of the play screen allocate nothing while the player looks on or the zombie walks, but for
/// the odd frame that changes something (the clock's new second).
/// </summary>
public class PlayFrameAllocationTests : PlayScreenFixture
{
    private long FrameBytes()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(1f / 30f);
        Renderer.DrawFrame(NullGraphics.Instance);
        EventSystem.PressableAt(Input.pointerPosition); // the window's hand pointer asks this every frame
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("building, the pointer off the board")]
    [InlineData("walking")]
    public void Frames_allocate_nothing_but_for_the_odd_change(string situation)
    {
        Open(Stage(new[] { "X.........", "..........", "..........", "S........." }, new[] { "..........", "..........", "..........", ".........." }, successTime: 60f));
        host.PointerMove(new Vector2(CellOnScreen(2, 1).X, -50));
        if (situation == "walking") TapButton(screen.startButton);
        for (var i = 0; i < 5; i++) FrameBytes();
        FrameAllocations.AssertCleanRun(() => Enumerable.Range(0, 20).Select(_ => FrameBytes()).ToList(), frames =>
        {
            var allocating = frames.Where(b => b > 0).ToList();
            return allocating.Count <= 2 && allocating.All(b => b < 512);
        }, situation);
    }
}
