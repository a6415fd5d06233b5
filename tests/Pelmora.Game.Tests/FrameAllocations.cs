namespace Pelmora.Game.Tests;

/// <summary>
/// Runs a measured stretch of frames up to three times and passes when one run is clean. The runtime
/// itself now and then allocates on the test's thread while it recompiles hot code in the background
/// (not seen with tiered compilation off); a leak of the game's own shows in every run.
/// </summary>
public static class FrameAllocations
{
    /// <summary>The bytes one frame allocates on this thread: its update, its drawing, the hand pointer's question.</summary>
    public static long OneFrame(Pelmora.Engine.EngineHost host)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(1f / 30f);
        Pelmora.Engine.Renderer.DrawFrame(Pelmora.Engine.NullGraphics.Instance);
        Pelmora.Engine.EventSystem.PressableUnderPointer(); // the window's hand pointer asks this every frame
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static void AssertCleanRun(Func<List<long>> measure, Func<List<long>, bool> clean, string what, int tries = 3)
    {
        var runs = new List<string>();
        for (var i = 0; i < tries; i++)
        {
            var frames = measure();
            if (clean(frames)) return;
            runs.Add(string.Join(", ", frames));
        }
        Assert.Fail($"{what}: bytes allocated by the frames, in {tries} runs:\n" + string.Join("\n", runs));
    }
}
