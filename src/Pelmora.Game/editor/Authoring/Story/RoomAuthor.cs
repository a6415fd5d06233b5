using System.Globalization;
using System.Text;
using Korvane;
using Korvane.Save;

namespace Pelmora.Game.Authoring.Story;

/// <summary>A stage as made: its board (rows in the board notation), the seed that drew it, its grade.</summary>
public sealed class StageRecord
{
    public int node;
    public string key = "";
    public int seed;
    public float limit;
    public double difficulty;
    public string outcome = "";
    public StageRole role;
    public string[] map = Array.Empty<string>();
    public string[] ground = Array.Empty<string>();
}

/// <summary>
/// Makes the stages and the layout of one room. A stage whose board is in the room's record is remade
/// from that board and limit (so a board edited by hand stays); any other is drawn from seeds until
/// one tunes into the room's grade window and shows what its role asks. The record is rewritten.
/// </summary>
public sealed class RoomAuthor
{
    public int attempts = 60;
    public double maxSecondsPerLayout = 20;
    public Action<string>? log;
    /// <summary>Keep a recorded stage whose file is there as it is, without searching it again.</summary>
    public bool keepMade;

    public static string FolderOf(int chapter, int level) => $"StoryLevel/C{chapter}/L{level}";

    public static string RecordFile(string recordRoot, int chapter, int level) => Path.Combine(recordRoot, $"C{chapter}", $"L{level}.txt");

    /// <summary>Builds the room into the content folder; returns the problems of stages that could not be made.</summary>
    public List<string> Build(RoomPlan room, string contentRoot, string recordRoot)
    {
        var problems = new List<string>();
        var recordPath = RecordFile(recordRoot, room.chapter, room.level);
        var old = File.Exists(recordPath) ? Read(File.ReadAllLines(recordPath)) : new Dictionary<int, StageRecord>();
        var folder = Path.Combine(contentRoot, FolderOf(room.chapter, room.level));
        Directory.CreateDirectory(folder);
        var records = new List<StageRecord>();
        for (var i = 0; i < room.stages.Length; i++)
        {
            var plan = room.stages[i];
            var file = Path.Combine(folder, $"{i + 1}.json");
            if (keepMade && old.TryGetValue(i, out var kept) && kept.map.Length > 0 && File.Exists(file))
            {
                records.Add(kept);
                continue;
            }
            var made = old.TryGetValue(i, out var rec) && rec.map.Length > 0 ? Remake(plan, rec) : Make(plan, i);
            if (made == null)
            {
                problems.Add($"{plan.key}: no board tuned into {plan.minDifficulty:0.0}-{plan.maxDifficulty:0.0} with role {plan.role}");
                continue;
            }
            var (stage, record) = made.Value;
            StageLoader.SaveFile(file, stage);
            records.Add(record);
            log?.Invoke($"{plan.key}: {stage.width}x{stage.height} limit {stage.successTime:0.##} s, grade {record.difficulty:0.00}, {record.outcome}");
        }
        File.WriteAllText(Path.Combine(folder, "level.json"), SaveJson.Serialize(Layout(room)));
        Directory.CreateDirectory(Path.GetDirectoryName(recordPath)!);
        File.WriteAllText(recordPath, Write(room, records));
        return problems;
    }

    /// <summary>The room layout: entries from the map, marks from the plan, icons nudged a little per room.</summary>
    public static RoomData Layout(RoomPlan room)
    {
        var map = RoomMap.Templates[room.map];
        var rng = new Random(room.chapter * 100 + room.level);
        RoomData Make(float nudge)
        {
            var data = new RoomData();
            for (var i = 0; i < map.Length; i++)
            {
                var n = map[i];
                var s = room.stages[i];
                room.marks.TryGetValue(i, out var m);
                data.roomObjectDatas.Add(new RoomObjectData
                {
                    objectType = s.type,
                    index = i,
                    mapKey = (i + 1).ToString(CultureInfo.InvariantCulture),
                    hasPuzzlePiece = s.piece,
                    isExMap = n.ex,
                    isEntry = n.entry,
                    isExit = n.exit,
                    inCartoon = room.marks.ContainsKey(i) ? m.inCartoon : -1,
                    outCartoon = room.marks.ContainsKey(i) ? m.outCartoon : -1,
                    unlockEpisodeKey = m.episode ?? "",
                    posX = MathF.Round(n.x + nudge * (float)(rng.NextDouble() * 2 - 1)),
                    posY = MathF.Round(n.y + nudge * (float)(rng.NextDouble() * 2 - 1)),
                    nextMaps = n.next.ToList(),
                });
            }
            return data;
        }
        var nudged = Make(8f);
        return RoomMap.Check(nudged).Count == 0 ? nudged : Make(0f);
    }

    private (StageData, StageRecord)? Make(StagePlan plan, int node)
    {
        var baseSeed = StableHash(plan.key);
        // past the planned seeds, any fair grade will do: a stage off the curve beats a hole in the room
        for (var attempt = 1; attempt <= attempts + 20; attempt++)
        {
            var seed = baseSeed + attempt;
            if (attempt > attempts) plan = plan with { minDifficulty = 1.2, maxDifficulty = 12 };
            var stage = BoardDesigner.Design(plan, new Random(seed));
            if (stage == null) continue;
            // the last seeds may land a little outside the window (the last sixth a full point)
            var widen = attempt > attempts ? 0 : attempt > attempts * 5 / 6 ? 1.0 : attempt > attempts * 2 / 3 ? 0.5 : 0;
            var tuned = LimitTuner.Tune(stage, plan.minDifficulty - widen, plan.maxDifficulty + widen, maxSecondsPerLayout);
            if (tuned == null) continue;
            var record = Accept(plan, node, tuned.Value.stage, tuned.Value.grade);
            if (record == null) continue;
            record.seed = seed;
            return (tuned.Value.stage, record);
        }
        return null;
    }

    /// <summary>A recorded board with its recorded limit: the solution is searched again and written as hints.</summary>
    private (StageData, StageRecord)? Remake(StagePlan plan, StageRecord rec)
    {
        var stage = BoardDesigner.ToStage(rec.map, rec.ground, plan);
        stage.successTime = rec.limit;
        var best = StageSolver.Solve(stage, new SolveOptions { all = true, best = true, maxSeconds = maxSecondsPerLayout * 3 }, out _);
        if (best?.best == null) return null;
        stage.hintTiles = best.best.ToHintLayer(stage.width, stage.height);
        if (StageVerifier.Verify(stage).Count > 0) return null;
        var grade = StageGrader.Grade(stage, maxSecondsPerLayout * 3);
        var record = Accept(plan, rec.node, stage, grade);
        if (record == null) return null;
        record.seed = rec.seed;
        return (stage, record);
    }

    /// <summary>The checks beyond the grade: some slack for the best placement, the role, a piece that can be won.</summary>
    private static StageRecord? Accept(StagePlan plan, int node, StageData stage, StageGrade grade)
    {
        if (grade.difficulty is not { } difficulty) return null;
        var hints = Placement.FromHintLayer(stage.hintTiles, stage.width)!;
        var run = StageRuns.Outcome(stage, hints);
        if (run == null || !run.Clears) return null;
        if (!run.ClearsOutright && run.elapsed - stage.successTime < 1.0) return null;
        var none = StageRuns.Outcome(stage, Placement.Empty);
        var roleOk = plan.role switch
        {
            StageRole.Time35 => run.elapsed >= 35,
            StageRole.Time45 => run.elapsed >= 45,
            StageRole.Time55 => run.elapsed >= 55,
            StageRole.Time65 => run.elapsed >= 65,
            StageRole.FireKill => run.type == "Die",
            StageRole.ArmorFall => run.type == "ArmorFall",
            StageRole.Hulk => none?.type == "Hulk",
            _ => true,
        };
        if (!roleOk) return null;
        if (plan.piece && !ClearsWithOneLess(stage)) return null;
        return new StageRecord
        {
            node = node,
            key = plan.key,
            limit = stage.successTime,
            difficulty = difficulty,
            outcome = $"{run.type} at {run.elapsed.ToString("0.00", CultureInfo.InvariantCulture)} s",
            role = plan.role,
            map = BoardText.ObjectRows(stage.objectTiles!, stage.width, stage.height),
            ground = BoardText.GroundRows(stage.groundTiles!, stage.width, stage.height),
        };
    }

    /// <summary>A piece is won only when a block is left over: some clear must leave one unplaced.</summary>
    public static bool ClearsWithOneLess(StageData stage)
    {
        foreach (var item in stage.buildItems.Where(b => b.numberOfBuildable > 0))
        {
            var fewer = stage.Copy();
            fewer.buildItems = stage.buildItems.Select(b => new BuildItem
            {
                itemType = b.itemType,
                numberOfBuildable = b.itemType == item.itemType ? b.numberOfBuildable - 1 : b.numberOfBuildable,
            }).ToList();
            if (fewer.buildItems.All(b => b.numberOfBuildable == 0)) continue;
            var r = StageSolver.Solve(fewer, new SolveOptions { maxSeconds = 20 }, out _);
            if (r?.first != null) return true;
        }
        return false;
    }

    /// <summary>A seed from a text that is the same in every process.</summary>
    public static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return (h & 0xffff) * 1000;
    }

    // --- the record --------------------------------------------------------------------------

    private static string Write(RoomPlan room, List<StageRecord> records) =>
        WriteRecords($"Room C{room.chapter}/L{room.level}: {room.theme} (map {room.map})", "rooms", records);

    /// <summary>A record file: a title line, how to remake, then each stage with its board (rooms and packs share it).</summary>
    public static string WriteRecords(string title, string command, IEnumerable<StageRecord> records)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"# {title}");
        sb.AppendLine($"# Made by `pelmora-tool {command} build`. A stage listed here is remade from its board and limit;");
        sb.AppendLine("# edit a board (board notation) and rebuild, or delete a stage's block to draw a new one from seeds.");
        foreach (var r in records)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {r.node + 1} key={r.key} seed={r.seed} limit={r.limit} grade={r.difficulty:0.00} role={r.role} solution=\"{r.outcome}\""));
            for (var i = 0; i < r.map.Length; i++) sb.AppendLine($"  {r.map[i]}  {r.ground[i]}");
        }
        return sb.ToString();
    }

    public static Dictionary<int, StageRecord> Read(string[] lines)
    {
        var result = new Dictionary<int, StageRecord>();
        StageRecord? cur = null;
        var map = new List<string>();
        var ground = new List<string>();
        void Flush()
        {
            if (cur == null) return;
            cur.map = map.ToArray();
            cur.ground = ground.ToArray();
            result[cur.node] = cur;
            map.Clear();
            ground.Clear();
        }
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd();
            if (line.StartsWith("stage ", StringComparison.Ordinal))
            {
                Flush();
                var quoted = line.IndexOf("solution=\"", StringComparison.Ordinal);
                var parts = (quoted >= 0 ? line[..quoted] : line).Split(' ');
                cur = new StageRecord { node = int.Parse(parts[1], CultureInfo.InvariantCulture) - 1 };
                if (quoted >= 0) cur.outcome = line[(quoted + 10)..].TrimEnd('"');
                foreach (var p in parts.Skip(2))
                {
                    var kv = p.Split('=', 2);
                    if (kv.Length != 2) continue;
                    switch (kv[0])
                    {
                        case "key": cur.key = kv[1]; break;
                        case "seed": cur.seed = int.Parse(kv[1], CultureInfo.InvariantCulture); break;
                        case "limit": cur.limit = float.Parse(kv[1], CultureInfo.InvariantCulture); break;
                        case "role": cur.role = Enum.Parse<StageRole>(kv[1]); break;
                        case "grade": cur.difficulty = double.Parse(kv[1], CultureInfo.InvariantCulture); break;
                    }
                }
            }
            else if (cur != null && line.StartsWith("  ", StringComparison.Ordinal))
            {
                var cells = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                map.Add(cells[0]);
                ground.Add(cells.Length > 1 ? cells[1] : new string('.', cells[0].Length));
            }
        }
        Flush();
        return result;
    }
}
