/*
 * Compares the room records kept in the repository with the stage files the game loads, and checks
 * the record parser on a small sample. For each of a chapter's ten levels, the record file is read
 * with RoomAuthor.Read and the matching stage is loaded for each entry. Key, time limit, object
 * rows and ground rows must all agree.
 */
using Korvane;
using Pelmora.Engine;
using Pelmora.Game.Authoring;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Tests.Content;

/// <summary>The room records remake the shipped stages: each recorded board and limit is its stage file's.</summary>
public class RoomRecordTests : GameTestBase
{
    /// <summary>
    /// Climbs from the test binaries' folder to the one holding the solution file, since the
    /// records are read from the source tree. Past the drive's root the parent is null, which ends
    /// the loop and leads to the exception.
    /// </summary>
    private static string Records()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return Path.Combine(dir.FullName, "tools", "Pelmora.Tool", "Rooms");
        throw new InvalidOperationException("the repository root was not found");
    }

    public static TheoryData<int> Chapters => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_stage_of_the_chapter_is_its_recorded_board(int chapter)
    {
        for (var level = 1; level <= 10; level++)
        {
            var file = RoomAuthor.RecordFile(Records(), chapter, level);
            Assert.True(File.Exists(file), $"room C{chapter}/L{level} has no record");
            var records = RoomAuthor.Read(File.ReadAllLines(file));
            var folder = Path.Combine(Resources.ContentRoot, RoomAuthor.FolderOf(chapter, level));
            var stages = Directory.GetFiles(folder, "*.json").Where(f => Path.GetFileName(f) != "level.json").ToList();
            // Equal counts catch a stage file with no record, which the loop over the records
            // below would not notice.
            Assert.Equal(stages.Count, records.Count);
            foreach (var (node, r) in records)
            {
                // Record nodes count from 0 and stage files from 1, so node 0 is checked against
                // 1.json.
                Assert.True(StageLoader.TryReadFile(Path.Combine(folder, $"{node + 1}.json"), out var s, out var error), error);
                Assert.Equal(r.key, s.key);
                Assert.Equal(r.limit, s.successTime);
                Assert.Equal(r.map, BoardText.ObjectRows(s.objectTiles!, s.width, s.height));
                Assert.Equal(r.ground, BoardText.GroundRows(s.groundTiles!, s.width, s.height));
            }
        }
    }

    [Fact]
    public void A_record_reads_back_what_was_written()
    {
        var lines = new[]
        {
            "# Room C9/L9: test",
            "",
            "stage 2 key=c9-l9-s2 seed=42 limit=12.5 grade=3.10 role=FireKill solution=\"Die at 4.10 s\"",
            "  X.f  ._.",
            "  .#.  ...",
            "  S..  ..o",
        };
        var r = Assert.Single(RoomAuthor.Read(lines));
        // The text says "stage 2", but the parsed key is the zero-based node, 1.
        Assert.Equal(1, r.Key);
        Assert.Equal(("c9-l9-s2", 42, 12.5f, 3.10, StageRole.FireKill, "Die at 4.10 s"), (r.Value.key, r.Value.seed, r.Value.limit, r.Value.difficulty, r.Value.role, r.Value.outcome));
        Assert.Equal(new[] { "X.f", ".#.", "S.." }, r.Value.map);
        Assert.Equal(new[] { "._.", "...", "..o" }, r.Value.ground);
    }
}
