namespace Pelmora.Game.Tests;

/// <summary>
/// Runs a measured stretch of frames up to three times and passes when one run is clean. The runtime
/// itself now and then allocates on the test's thread while it recompiles hot code in the background
/// (not seen with tiered compilation off); a leak of the game's own shows in every run.
/// </summary>
public static class FrameAllocations
{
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
