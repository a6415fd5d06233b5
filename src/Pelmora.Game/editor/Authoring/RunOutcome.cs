using Korvane;

namespace Pelmora.Game.Authoring;

/// <summary>How one placement played: the simulator's result, and how well it cleared.</summary>
public sealed record RunOutcome(string result, string? type, float elapsed, int hp, int refusals)
{
    public bool Clears => result == "Clear" && refusals == 0;

    /// <summary>A kill or an armour fall ends the run whatever the clock says: the safest clear there is.</summary>
    public bool ClearsOutright => Clears && type is "Die" or "ArmorFall";

    /// <summary>Seconds the arrival came after the limit (infinite for a kill or armour fall, negative for a fail).</summary>
    public double Slack(float limit) => ClearsOutright ? double.PositiveInfinity : (double)elapsed - limit;

    public static RunOutcome From(SimulationResult r) => new(r.result, r.type, r.elapsed, r.hp, r.refused.Count);
}

/// <summary>Headless runs of one stage with given blocks, one at a time (the engine's world is shared).</summary>
public static class StageRuns
{
    /// <summary>Plays the stage with the blocks placed in cell order; null with a reason when it does not build.</summary>
    public static SimulationResult? Play(StageData stage, Placement placement, bool traceCells, out string error,
        float maxSeconds = StageSimulator.DEFAULT_MAX_SECONDS)
    {
        lock (SimulationGate.Lock)
        {
            var sim = new StageSimulator { traceCells = traceCells };
            if (!sim.Load(stage, out error)) return null;
            foreach (var b in placement.Blocks) sim.Place(b.item, b.x, b.y);
            return sim.Run(maxSeconds);
        }
    }

    public static RunOutcome? Outcome(StageData stage, Placement placement) =>
        Play(stage, placement, traceCells: false, out _) is { } r ? RunOutcome.From(r) : null;
}
