using Pelmora.Engine;

namespace Korvane;

/// <summary>
/// How a run ends: what an arrival at an exit or a security door means against the limit, and that a
/// run ends once (a later ending, such as a death after the exit, is refused).
/// </summary>
public sealed class StageOutcomeRules
{
    /// <summary>What the zombie's arrival at an exit or a door decides.</summary>
    public enum Arrival
    {
        /// <summary>Strictly after the limit: the exits were already shut.</summary>
        Clear,
        /// <summary>At or before the limit: the zombie got out.</summary>
        ChaseAfter,
        /// <summary>A security door no foothold switched: it never closes.</summary>
        OpenDoor,
    }

    /// <summary>The outcome of the current run, once decided.</summary>
    public StageOutcome? Outcome { get; private set; }

    /// <summary>An arrival at <paramref name="elapsed"/> seconds; a door counts only once switched.</summary>
    public static Arrival AtExit(float elapsed, float limit, bool switched = true)
    {
        if (!switched) return Arrival.OpenDoor;
        return elapsed > limit ? Arrival.Clear : Arrival.ChaseAfter;
    }

    /// <summary>Takes the outcome if the run has not ended yet; false (logged) when it already has.</summary>
    public bool TryDecide(StageOutcome outcome)
    {
        if (Outcome != null)
        {
            Log.Info($"The run has already ended ({Outcome.Value.TypeName}); a later ending was ignored.");
            return false;
        }
        Outcome = outcome;
        return true;
    }

    /// <summary>A new run: nothing decided.</summary>
    public void Reset() => Outcome = null;
}
