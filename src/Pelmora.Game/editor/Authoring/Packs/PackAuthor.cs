using System.Globalization;
using System.Text;
using Korvane;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Authoring.Packs;

/// <summary>
/// Makes the stages of a pack or of the random pool with the story's board designer and limit tuner.
/// A stage whose board is in the set's record is remade from that board and limit (a board edited by
/// hand stays); any other is drawn from seeds until one tunes into its grade window. The record is the
/// same notation as the room records, one file per set; a recorded board with limit=0 gets its limit from the tuner.
/// </summary>
public sealed class PackAuthor
{
    public int attempts = 40;
    public double maxSecondsPerLayout = 20;
    /// <summary>Keep a recorded stage whose file is there as it is, without searching it again.</summary>
    public bool keepMade;
    /// <summary>Grade points the window is widened by on either side (for a stage no seed tunes into its window).</summary>
    public double widen;
    public Action<string>? log;

    public static string RecordFile(string recordRoot, string set) => Path.Combine(recordRoot, set + ".txt");

    public List<string> Build(StageSet set, string contentRoot, string recordRoot, Func<int, bool>? only = null)
    {
        var problems = new List<string>();
        var recordPath = RecordFile(recordRoot, set.name);
        var old = File.Exists(recordPath) ? RoomAuthor.Read(File.ReadAllLines(recordPath)) : new Dictionary<int, StageRecord>();
        var records = new SortedDictionary<int, StageRecord>();
        foreach (var (i, r) in old) records[i] = r;
        for (var i = 0; i < set.stages.Length; i++)
        {
            if (only != null && !only(i)) continue;
            var plan = set.stages[i];
            var file = Path.Combine(contentRoot, set.files[i]);
            if (keepMade && old.TryGetValue(i, out var kept) && kept.map.Length > 0 && File.Exists(file)) continue;
            var made = old.TryGetValue(i, out var rec) && rec.map.Length > 0 ? Remake(plan, rec, i) : Make(plan, i);
            if (made == null)
            {
                problems.Add($"{plan.key}: no board tuned into {plan.minDifficulty:0.0}-{plan.maxDifficulty:0.0}");
                continue;
            }
            var (stage, record) = made.Value;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            StageLoader.SaveFile(file, stage);
            records[i] = record;
            // written after every stage: a long run that stops keeps what it made
            Directory.CreateDirectory(recordRoot);
            File.WriteAllText(recordPath, Write(set, records.Values));
            log?.Invoke($"{plan.key}: {stage.width}x{stage.height} limit {stage.successTime:0.##} s, grade {record.difficulty:0.00}, {record.outcome}");
        }
        return problems;
    }

    private (StageData, StageRecord)? Make(StagePlan plan, int index)
    {
        var baseSeed = RoomAuthor.StableHash(plan.key);
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            var seed = baseSeed + attempt;
            var stage = BoardDesigner.Design(plan, new Random(seed));
            if (stage == null) continue;
            // the last third of the seeds may land a little outside the window
            var widen = this.widen + (attempt > attempts * 2 / 3 ? 0.8 : 0);
            var tuned = LimitTuner.Tune(stage, plan.minDifficulty - widen, plan.maxDifficulty + widen, maxSecondsPerLayout);
            if (tuned == null) continue;
            var record = Accept(plan, index, tuned.Value.stage, tuned.Value.grade);
            if (record == null) continue;
            record.seed = seed;
            return (tuned.Value.stage, record);
        }
        return null;
    }

    private (StageData, StageRecord)? Remake(StagePlan plan, StageRecord rec, int index)
    {
        var stage = BoardDesigner.ToStage(rec.map, rec.ground, plan);
        if (rec.limit <= 0)
        {
            // a board drawn or edited by hand, limit left to the tuner
            var tuned = LimitTuner.Tune(stage, plan.minDifficulty - widen, plan.maxDifficulty + widen, maxSecondsPerLayout * 3);
            if (tuned == null) return null;
            var made = Accept(plan, index, tuned.Value.stage, tuned.Value.grade);
            if (made == null) return null;
            made.seed = rec.seed;
            return (tuned.Value.stage, made);
        }
        stage.successTime = rec.limit;
        var best = StageSolver.Solve(stage, new SolveOptions { all = true, best = true, maxSeconds = maxSecondsPerLayout * 3 }, out _);
        if (best?.best == null) return null;
        stage.hintTiles = best.best.ToHintLayer(stage.width, stage.height);
        if (StageVerifier.Verify(stage).Count > 0) return null;
        var record = Accept(plan, index, stage, StageGrader.Grade(stage, maxSecondsPerLayout * 3));
        if (record == null) return null;
        record.seed = rec.seed;
        return (stage, record);
    }

    /// <summary>The solution clears with a second to spare (or outright) and the stage is a puzzle at all.</summary>
    private static StageRecord? Accept(StagePlan plan, int index, StageData stage, StageGrade grade)
    {
        if (grade.difficulty is not { } difficulty) return null;
        var run = StageRuns.Outcome(stage, Placement.FromHintLayer(stage.hintTiles, stage.width)!);
        if (run == null || !run.Clears) return null;
        if (!run.ClearsOutright && run.elapsed - stage.successTime < 1.0) return null;
        if (!ClearsMirrored(stage)) return null;
        return new StageRecord
        {
            node = index,
            key = plan.key,
            limit = stage.successTime,
            difficulty = difficulty,
            outcome = $"{run.type} at {run.elapsed.ToString("0.00", CultureInfo.InvariantCulture)} s",
            map = BoardText.ObjectRows(stage.objectTiles!, stage.width, stage.height),
            ground = BoardText.GroundRows(stage.groundTiles!, stage.width, stage.height),
        };
    }

    /// <summary>
    /// The board and its solution mirrored left to right still clear. Where two routes are equally short the
    /// route search's order picks one, and a player cannot see that order: a solution that needs it fails here.
    /// </summary>
    public static bool ClearsMirrored(StageData stage)
    {
        var m = stage.Copy();
        byte[] Flip(byte[] a)
        {
            var b = new byte[a.Length];
            for (var y = 0; y < stage.height; y++)
            for (var x = 0; x < stage.width; x++)
                b[stage.width - 1 - x + y * stage.width] = a[x + y * stage.width];
            return b;
        }
        m.objectTiles = Flip(stage.objectTiles!);
        m.groundTiles = Flip(stage.groundTiles!);
        m.hintTiles = Flip(stage.hintTiles!);
        var run = StageRuns.Outcome(m, Placement.FromHintLayer(m.hintTiles, m.width)!);
        return run is { Clears: true };
    }

    private static string Write(StageSet set, IEnumerable<StageRecord> records) =>
        RoomAuthor.WriteRecords($"Stage set {set.name}", "packs", records);
}
