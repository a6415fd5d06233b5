using Korvane;

namespace Pelmora.Game.Authoring.Story;

/// <summary>
/// Sets a story stage's limit from the arrival times of all its legal placements: the limit sits in the
/// lower part of a gap between two arrival times, so the placements that clear do so with time to
/// spare, and it is the highest such gap whose grade falls in the wanted window. The solution is the
/// best placement, written as the hint layer.
/// </summary>
public static class LimitTuner
{
    public static (StageData stage, StageGrade grade)? Tune(StageData stage, double minDifficulty, double maxDifficulty, double maxSeconds)
    {
        var probe = StageSolver.Solve(stage, new SolveOptions { all = true, collect = true, maxSeconds = maxSeconds }, out _);
        if (probe == null || !probe.complete || probe.noBlocks == null || probe.noBlocks.Clears || probe.legalPlacements == 0) return null;
        var arrivals = new SortedDictionary<float, long>();
        long outright = 0;
        if (probe.evaluator == "route")
        {
            foreach (var (_, (count, sample)) in probe.lengths)
            {
                var r = StageRuns.Outcome(stage, sample);
                if (r == null || r.refusals > 0) return null;
                if (r.ClearsOutright) outright += count;
                else if (r.result == "Clear" || r.type == "ChaseAfter") arrivals[r.elapsed] = arrivals.GetValueOrDefault(r.elapsed) + count;
            }
        }
        else
        {
            foreach (var (_, r) in probe.outcomes)
            {
                if (r.ClearsOutright) outright++;
                else if (r.result == "Clear" || r.type == "ChaseAfter") arrivals[r.elapsed] = arrivals.GetValueOrDefault(r.elapsed) + 1;
            }
        }
        var times = arrivals.Keys.ToList();
        var noBlock = probe.noBlocks.elapsed;
        for (var j = times.Count - 1; j >= 1; j--)
        {
            var (lo, hi) = (times[j - 1], times[j]);
            if (lo < noBlock) break;
            if (hi - lo < 0.6f) continue; // too close to tell apart by play
            var clearing = outright + times.Skip(j).Sum(t => arrivals[t]);
            var difficulty = Math.Log2((double)probe.legalPlacements / clearing);
            if (difficulty > maxDifficulty) continue;
            if (difficulty < minDifficulty) break;
            var tuned = stage.Copy();
            tuned.successTime = Limit(lo, hi);
            var best = StageSolver.Solve(tuned, new SolveOptions { all = true, best = true, maxSeconds = maxSeconds }, out _);
            if (best?.best == null) continue;
            tuned.hintTiles = best.best.ToHintLayer(tuned.width, tuned.height);
            if (StageVerifier.Verify(tuned).Count > 0) continue;
            // arrivals at a door no switch has armed fail at any limit, so the count above can be high: the grade decides
            var grade = StageGrader.Grade(tuned, maxSeconds);
            if (grade.difficulty is not { } d || d < minDifficulty || d > maxDifficulty) continue;
            return (tuned, grade);
        }
        return null;
    }

    /// <summary>A half or whole second about a third of the way from the last failing arrival to the first clearing one.</summary>
    public static float Limit(float lo, float hi)
    {
        var want = lo + (hi - lo) * 0.35f;
        foreach (var step in new[] { 1f, 0.5f, 0.1f })
        {
            var v = MathF.Round(want / step) * step;
            if (v > lo + 0.15f && v < hi - 0.3f) return v;
        }
        return lo + (hi - lo) / 2;
    }
}
