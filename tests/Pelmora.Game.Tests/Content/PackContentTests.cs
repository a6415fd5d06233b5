using Korvane;
using Korvane.Pack;
using Pelmora.Engine;
using Pelmora.Game.Authoring;
using Pelmora.Game.Authoring.Packs;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Tests.Content;

/// <summary>The shipped packs and the random pool: complete folders, each pack's chapter objects, grades above the chapter.</summary>
public class PackContentTests : GameTestBase
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found");
    }

    private static StageData Load(string file)
    {
        Assert.True(StageLoader.TryReadFile(file, out var s, out var error), $"{file}: {error}");
        return s;
    }

    private static List<(string file, StageData stage)> PackStages(string key) =>
        (from l in Enumerable.Range(1, 5)
         from n in Enumerable.Range(1, 4)
         let f = Path.Combine(Resources.ContentRoot, "PackLevel", key, $"L{l}", $"{n}.json")
         select (f, Load(f))).ToList();

    public static TheoryData<string> PackKeys => new(PackDatabase.PACK_TYPE_DATAS.Keys);

    [Theory]
    [MemberData(nameof(PackKeys))]
    public void Every_pack_has_five_levels_of_four_stages_and_nothing_else(string key)
    {
        var folder = Path.Combine(Resources.ContentRoot, "PackLevel", key);
        foreach (var l in Enumerable.Range(1, 5))
        foreach (var n in Enumerable.Range(1, 4))
            Assert.True(File.Exists(Path.Combine(folder, $"L{l}", $"{n}.json")), $"{key} L{l} lacks stage {n}");
        // the pack menu reads exactly these: a stray file is a stage no one can reach
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(20, files.Count);
        Assert.Equal(Directory.GetDirectories(folder).Select(Path.GetFileName).Order(), new[] { "L1", "L2", "L3", "L4", "L5" });
        // the game loads them by resource path
        Assert.NotNull(Resources.LoadText(PackDatabase.GetFolderPath(key, 4) + "/4"));
    }

    [Fact]
    public void The_random_pool_holds_thirty_stages_of_middling_grade_and_mixed_objects()
    {
        var files = Directory.GetFiles(Path.Combine(Resources.ContentRoot, PackPlan.PoolName), "*.json");
        Assert.True(files.Length >= 30, $"the pool holds {files.Length} stages");
        var stages = files.Select(Load).ToList();
        var kinds = stages.SelectMany(ObjectKinds).Distinct().ToList();
        Assert.True(kinds.Count >= 10, "the pool uses only " + string.Join(", ", kinds));
        Assert.True(stages.Count(s => ObjectKinds(s).Count() >= 2) >= files.Length / 3, "fewer than a third of the pool mixes two objects");
        var median = Median(Grades(PackPlan.PoolName));
        Assert.InRange(median, 2.5, 5.0);
    }

    /// <summary>Object kinds a stage shows, its zombie and its offered blocks beyond plain walls included.</summary>
    private static IEnumerable<string> ObjectKinds(StageData s)
    {
        foreach (var o in s.objectTiles!.Select(c => (TileObject.TileObjectType)c).Distinct())
            if (o is not (TileObject.TileObjectType.None or TileObject.TileObjectType.WallBasic or TileObject.TileObjectType.Entrance or TileObject.TileObjectType.Exit))
                yield return o.ToString();
        foreach (var b in s.buildItems.Where(b => b.itemType != BuildItem.ItemType.Wall)) yield return b.itemType.ToString();
        if (s.zombieType == CharacterModel.ZombieType.FatZombie) yield return "FatZombie";
    }

    /// <summary>What each chapter brings in, by the names <see cref="ObjectKinds"/> gives.</summary>
    private static readonly string[][] ChapterKinds =
    {
        new[] { "Water", "Fire", "Meat" },
        new[] { "Oil", "Electricity", "Hole", "Crack" },
        new[] { "RedPotion|GreenPotion|BluePotion", "Armor", "Teleport" },
        new[] { "SecurityDoor", "WallAUpDown|WallBUpDown", "FishingRodMeat" },
        new[] { "ThunderWall", "FatZombie" },
    };

    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    public void A_coin_pack_remixes_its_chapter_and_nothing_from_later_chapters(string key)
    {
        var n = PackDatabase.GetPackNumber(key)!.Value;
        var used = PackStages(key).SelectMany(s => ObjectKinds(s.stage)).ToHashSet();
        foreach (var kind in ChapterKinds[n - 1])
            Assert.True(kind.Split('|').Any(used.Contains), $"pack {key} never shows {kind}");
        foreach (var later in ChapterKinds.Skip(n).SelectMany(k => k).SelectMany(k => k.Split('|')))
            Assert.False(used.Contains(later), $"pack {key} shows {later}, which a later chapter brings in");
    }

    [Fact]
    public void The_special_pack_shows_something_of_every_chapter()
    {
        var used = PackStages(PackDatabase.SPECIAL_PACK_KEY).SelectMany(s => ObjectKinds(s.stage)).ToHashSet();
        for (var c = 0; c < ChapterKinds.Length; c++)
            Assert.True(ChapterKinds[c].SelectMany(k => k.Split('|')).Any(used.Contains), $"the special pack shows nothing of chapter {c + 1}");
    }

    private static double Median(IReadOnlyList<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>The recorded grades of a set (packs and the pool) or of a story chapter (its room records).</summary>
    private static List<double> Grades(string set) =>
        RoomAuthor.Read(File.ReadAllLines(PackAuthor.RecordFile(Path.Combine(RepoRoot(), "tools", "Pelmora.Tool", "Packs"), set)))
            .Values.Select(r => r.difficulty).ToList();

    private static List<double> ChapterGrades(int chapter)
    {
        var folder = Path.Combine(RepoRoot(), "tools", "Pelmora.Tool", "Rooms", $"C{chapter}");
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.txt").SelectMany(f => RoomAuthor.Read(File.ReadAllLines(f)).Values).Select(r => r.difficulty).ToList()
            : new List<double>();
    }

    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    public void A_coin_pack_grades_above_its_chapters_median(string key)
    {
        var n = PackDatabase.GetPackNumber(key)!.Value;
        var story = ChapterGrades(n);
        // a chapter not made yet is held to its planned median
        var chapterMedian = story.Count >= 20 ? Median(story) : PackPlan.ChapterMedian(n);
        var pack = Grades(key);
        Assert.Equal(20, pack.Count);
        Assert.True(Median(pack) > chapterMedian, $"pack {key} median {Median(pack):0.00} is not above chapter {n}'s {chapterMedian:0.00}");
        // its first level as well: buying a pack is never a step back
        Assert.True(Median(pack.Take(4).ToList()) > chapterMedian - 0.3, $"pack {key}'s first level is well below chapter {n}");
    }

    /// <summary>A solution that clears only because the route search broke a tie its way is not one a player can see.</summary>
    [Fact]
    public void Every_pack_and_pool_solution_also_clears_on_the_mirrored_board()
    {
        var files = PackDatabase.PACK_TYPE_DATAS.Keys.SelectMany(k => PackStages(k).Select(s => s.file))
            .Concat(Directory.GetFiles(Path.Combine(Resources.ContentRoot, PackPlan.PoolName), "*.json"));
        var unfair = files.Where(f => !PackAuthor.ClearsMirrored(Load(f))).Select(f => Path.GetRelativePath(Resources.ContentRoot, f)).ToList();
        Assert.True(unfair.Count == 0, "solutions that lean on a tie:\n" + string.Join("\n", unfair));
    }

    /// <summary>The records are what the files are: a sample of stages graded afresh gives the recorded grade.</summary>
    [Theory]
    [MemberData(nameof(PackKeys))]
    public void Recorded_grades_and_boards_are_those_of_the_shipped_stages(string key)
    {
        var records = RoomAuthor.Read(File.ReadAllLines(PackAuthor.RecordFile(Path.Combine(RepoRoot(), "tools", "Pelmora.Tool", "Packs"), key)));
        var stages = PackStages(key);
        for (var i = 0; i < 20; i++)
        {
            var r = records[i];
            var s = stages[i].stage;
            Assert.Equal(r.key, s.key);
            Assert.Equal(r.limit, s.successTime);
            Assert.Equal(r.map, BoardText.ObjectRows(s.objectTiles!, s.width, s.height));
            Assert.Equal(r.ground, BoardText.GroundRows(s.groundTiles!, s.width, s.height));
        }
        // one stage per pack is searched again (the first, the smallest board): the grades above are measured, not wished
        var grade = StageGrader.Grade(stages[0].stage, 60);
        Assert.True(grade.complete, $"{key}: the first stage's search did not finish");
        Assert.Equal(records[0].difficulty, grade.difficulty!.Value, 2);
    }
}
