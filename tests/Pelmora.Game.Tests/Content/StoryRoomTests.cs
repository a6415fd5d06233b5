/*
 * Holds the shipped story content to its design rules by reading the real files of six chapters, 0
 * to 5, with ten rooms each. Room loads a room's layout and Stage the board behind one of its
 * entries; both fail the test at once if a file is missing or unreadable. On top of them the tests
 * check map soundness, board sizes, block budgets, reachable missions and unique keys. The cartoon
 * test also parses the story outline in the repository and compares its chapters with the marks
 * found in the rooms.
 */
using System.Text.RegularExpressions;
using Korvane;
using Korvane.Save;
using Pelmora.Engine;
using Pelmora.Game.Authoring;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Tests.Content;

/// <summary>The shipped story rooms: sound maps, the chapter rules, the mission stages and the story marks in order.</summary>
public class StoryRoomTests : GameTestBase
{
    private static string Folder(int c, int l) => Path.Combine(Resources.ContentRoot, "StoryLevel", $"C{c}", $"L{l}");

    private static RoomData Room(int c, int l)
    {
        var file = Path.Combine(Folder(c, l), "level.json");
        Assert.True(File.Exists(file), $"room C{c}/L{l} has no layout");
        Assert.True(SaveJson.TryDeserialize<RoomData>(File.ReadAllText(file), out var room, out var error), error);
        return room;
    }

    /// <summary>
    /// Yields rooms in play order, which the cartoon and episode checks rely on. The query is lazy:
    /// a room is read when the loop reaches it, and again on each new enumeration.
    /// </summary>
    private static IEnumerable<(int c, int l, RoomData room)> AllRooms() =>
        from c in Enumerable.Range(0, 6) from l in Enumerable.Range(1, 10) select (c, l, Room(c, l));

    private static StageData Stage(int c, int l, RoomObjectData e)
    {
        Assert.True(StageLoader.TryReadFile(Path.Combine(Folder(c, l), e.mapKey + ".json"), out var s, out var error), error);
        return s;
    }

    public static TheoryData<int> Chapters => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_room_of_the_chapter_has_a_sound_map(int chapter)
    {
        // Problems of all ten rooms are gathered before the assertion, so that one failure lists
        // them together.
        var problems = Enumerable.Range(1, 10)
            .SelectMany(l => RoomMap.Check(Room(chapter, l)).Select(p => $"C{chapter}/L{l}: {p}")).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Story_chapters_hold_pieces_extra_stages_and_large_mazes(int chapter)
    {
        var rooms = Enumerable.Range(1, 10).Select(l => (l, room: Room(chapter, l))).ToList();
        Assert.True(rooms.Count(r => r.room.roomObjectDatas.Any(e => e.hasPuzzlePiece)) >= 9, "fewer than nine rooms carry a piece");
        // Chapter 1 is exempt: only from chapter 2 on must some room have an extra stage.
        if (chapter >= 2) Assert.Contains(rooms, r => r.room.roomObjectDatas.Any(e => e.isExMap));
        var large = 0;
        foreach (var (l, room) in rooms)
        foreach (var e in room.roomObjectDatas)
        {
            var s = Stage(chapter, l, e);
            // The type follows the cell count, with both bounds included: 7 x 11 = 77 is C, 6 x 7
            // = 42 is A, and 6 x 8 = 48 is B.
            var expected = s.width * s.height >= 77 ? RoomObjectData.ObjectType.C
                : s.width * s.height <= 42 ? RoomObjectData.ObjectType.A : RoomObjectData.ObjectType.B;
            Assert.True(e.objectType == expected, $"C{chapter}/L{l} stage {e.index} ({s.width}x{s.height}) is type {e.objectType}, not {expected}");
            if (e.objectType == RoomObjectData.ObjectType.C) large++;
        }
        Assert.InRange(large, 2, 5); // a few large mazes a chapter
    }

    [Fact]
    public void The_practice_chapter_keeps_to_small_boards_and_few_blocks()
    {
        foreach (var l in Enumerable.Range(1, 10))
        foreach (var e in Room(0, l).roomObjectDatas)
        {
            var s = Stage(0, l, e);
            Assert.True(s.width * s.height <= 35, $"C0/L{l} stage {e.index} is {s.width}x{s.height}");
            // The limit is on the sum over all block kinds, so one wall and one crack wall already
            // use it up.
            Assert.True(s.buildItems.Sum(b => b.numberOfBuildable) <= 2, $"C0/L{l} stage {e.index} offers more than two blocks");
        }
    }

    /// <summary>Each mission that play must be able to reach, and what shows a stage reaches it.</summary>
    public static TheoryData<string> Missions => new() { "clear after 35 s", "clear after 45 s", "clear after 55 s", "clear after 65 s", "fire kill", "armour fall", "hulk", "fat zombie" };

    [Theory]
    [MemberData(nameof(Missions))]
    public void Some_story_stage_reaches_the_mission(string mission)
    {
        // Decides whether one stage proves a mission. The fat zombie is read from the stage data
        // alone, the hulk from a run with no blocks placed, and the rest from playing the hint
        // layer, which must clear the stage.
        bool Reaches(StageData s)
        {
            if (mission == "fat zombie") return s.zombieType == CharacterModel.ZombieType.FatZombie;
            // The potion count comes first, so that only stages with two or more green potions are
            // played.
            if (mission == "hulk")
                return s.objectTiles!.Count(o => o == (byte)TileObject.TileObjectType.GreenPotion) >= 2
                       && StageRuns.Outcome(s, Placement.Empty)?.type == "Hulk";
            var run = StageRuns.Outcome(s, Placement.FromHintLayer(s.hintTiles, s.width)!);
            if (run?.Clears != true) return false;
            // The timed missions take their seconds from the third word of the name: "clear after
            // 35 s" needs a run of at least 35 seconds.
            return mission switch
            {
                "fire kill" => run.type == "Die",
                "armour fall" => run.type == "ArmorFall",
                _ => run.elapsed >= float.Parse(mission.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture),
            };
        }
        // Practice chapter 0 does not count, and the search stops at the first stage that reaches
        // the mission.
        var found = AllRooms().Where(r => r.c >= 1).Any(r => r.room.roomObjectDatas.Any(e => Reaches(Stage(r.c, r.l, e))));
        Assert.True(found, $"no story stage's solution reaches the mission '{mission}'");
    }

    private static string StoryDoc()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return File.ReadAllText(Path.Combine(dir.FullName, "docs", "story.md"));
        throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void Cartoons_and_episodes_arrive_where_the_story_outline_puts_them()
    {
        // the outline's arc table: "| <chapter> <title> | beat | cartoon n (idx i) ... |"
        var expectedChapter = new Dictionary<int, int>();
        // Group 1 is the chapter digit and group 2 the table's third column. A row for chapter 3
        // whose third column holds "idx 5, 6" maps cartoons 5 and 6 to chapter 3; the second
        // number is optional.
        foreach (Match row in Regex.Matches(StoryDoc(), @"^\| (\d) [^|]+\|[^|]+\|([^|]+)\|", RegexOptions.Multiline))
        {
            var chapter = int.Parse(row.Groups[1].Value);
            foreach (Match idx in Regex.Matches(row.Groups[2].Value, @"idx (\d+)(?:, (\d+))?"))
                foreach (var g in new[] { idx.Groups[1], idx.Groups[2] }.Where(g => g.Success))
                    expectedChapter[int.Parse(g.Value)] = chapter;
        }
        // Checked first, so that an outline the patterns no longer match fails here and not as a
        // missing key in the lookup below.
        Assert.Equal(Enumerable.Range(1, 11), expectedChapter.Keys.Order());

        // in play order: chapter by chapter, room by room, each room's stages by index
        var cartoons = new List<(int index, int chapter)>();
        var episodes = new List<(string key, int chapter, int level, RoomObjectData entry)>();
        foreach (var (c, l, room) in AllRooms())
        foreach (var e in room.roomObjectDatas.OrderBy(e => e.index))
        {
            // A negative index means no cartoon. The opening one is added before the closing one,
            // as both may sit on the same stage and the order is compared below.
            if (e.inCartoon >= 0) cartoons.Add((e.inCartoon, c));
            if (e.outCartoon >= 0) cartoons.Add((e.outCartoon, c));
            if (e.unlockEpisodeKey.Length > 0) episodes.Add((e.unlockEpisodeKey, c, l, e));
        }
        // Comparing the whole sequence proves three things at once: no cartoon is missing, none
        // appears twice, and they come in ascending order.
        Assert.Equal(Enumerable.Range(1, 11), cartoons.Select(x => x.index));
        foreach (var (index, chapter) in cartoons) Assert.True(expectedChapter[index] == chapter, $"cartoon {index} is in chapter {chapter}, not {expectedChapter[index]}");

        Assert.Equal(new[] { "ep_1", "ep_2", "ep_3", "ep_4", "ep_12", "ep_17" }, episodes.Select(e => e.key));
        Assert.All(episodes.Take(4), e => Assert.Equal(0, e.chapter));
        var ep12 = episodes[4];
        Assert.True(ep12.chapter == 4 && ep12.level <= 2 && !ep12.entry.isExMap, "ep_12 is not named by an early stage of chapter 4");
        var ep17 = episodes[5];
        Assert.True(ep17.chapter == 5 && ep17.level == 10 && ep17.entry.isExit && ep17.entry.outCartoon == 11,
            "ep_17 and the last cartoon are not on the exit stage of chapter 5's last room");
        var last = Room(5, 10);
        // Cartoon 10 must close a stage that directly unlocks the one carrying cartoon 11.
        Assert.Contains(last.roomObjectDatas, e => e.outCartoon == 10 && e.nextMaps.Contains(ep17.entry.index));
    }

    [Fact]
    public void Story_stage_keys_are_the_rooms_own()
    {
        // One set spans all rooms, so a key may not recur even in another chapter.
        var keys = new HashSet<string>();
        foreach (var (c, l, room) in AllRooms())
        foreach (var e in room.roomObjectDatas)
        {
            var key = Stage(c, l, e).key;
            Assert.False(string.IsNullOrEmpty(key));
            Assert.True(keys.Add(key!), $"key '{key}' is used twice");
        }
    }
}
