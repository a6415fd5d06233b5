using Korvane;
using Korvane.Save;

namespace Pelmora.Game.Authoring.Story;

/// <summary>What a stage must show besides being a fair puzzle; checked on its solution run.</summary>
public enum StageRole
{
    None,
    /// <summary>The solution clears after 35, 45, 55 or 65 seconds.</summary>
    Time35, Time45, Time55, Time65,
    /// <summary>The solution burns the zombie down.</summary>
    FireKill,
    /// <summary>The solution drops the armoured zombie into a hole.</summary>
    ArmorFall,
    /// <summary>Two green potions on the natural route: with no block the zombie turns hulk.</summary>
    Hulk,
}

/// <summary>One stage to make: board size and look, the objects it shows, the blocks, the wanted grade.</summary>
public sealed record StagePlan(
    string key,
    int width,
    int height,
    RoomObjectData.ObjectType type,
    string layout,
    string[] objects,
    (BuildItem.ItemType item, int count)[] blocks,
    double minDifficulty,
    double maxDifficulty,
    int exits = 1,
    CharacterModel.ZombieType zombie = CharacterModel.ZombieType.BasicZombie,
    StageRole role = StageRole.None,
    bool piece = false);

/// <summary>One room: its map, its stages (by map node) and the story marks its entries carry.</summary>
public sealed record RoomPlan(int chapter, int level, string theme, string map, StagePlan[] stages,
    Dictionary<int, (int inCartoon, int outCartoon, string episode)> marks);

/// <summary>
/// The story chapters as authored: which objects each room teaches or mixes, how big and how hard its
/// stages are, which stage carries a piece, a mission or a cartoon. Chapter 0 is the practice chapter.
/// </summary>
public static class StoryPlan
{
    /// <summary>What each room is about: the first object named is the one taught or featured.</summary>
    public static readonly string[][] Themes =
    {
        // practice: one thing per room
        new[] { "walls", "time", "exits", "meat", "water", "fire", "oil", "elec", "hole", "crack" },
        new[] { "walls", "walls", "water", "fire", "water fire", "meat", "meat", "water fire meat", "fire meat", "water fire meat" },
        new[] { "oil", "oil fire", "elec", "elec water", "hole", "hole oil", "crack", "crack oil hole", "elec water hole", "oil fire elec crack" },
        new[] { "potion", "green", "potion water", "armour", "armour oil hole", "teleport", "teleport fire", "potion armour crack", "teleport oil hole", "armour teleport elec" },
        new[] { "door", "door meat", "switch", "switch water", "rod", "rod fire", "door switch", "rod oil hole", "switch teleport crack", "door rod elec" },
        new[] { "thunder", "thunder water", "fat", "fat fire", "thunder fat", "door switch thunder", "rod armour oil hole", "teleport potion crack", "thunder fat elec water", "door switch rod thunder" },
    };

    /// <summary>Map of each room: small diamonds in practice, extra stages from chapter 2 on.</summary>
    private static string MapOf(int chapter, int level) => chapter switch
    {
        0 => level % 2 == 0 ? "T4" : "T5",
        1 => new[] { "T4", "T5", "T6", "T5", "T7", "T4", "T6", "T5", "T7", "T6" }[level - 1],
        _ => new[] { "T5x", "T6x", "T7x", "T5x", "T6x", "T7x", "T6x", "T5x", "T7x", "T7x" }[(level - 1 + chapter) % 10],
    };

    /// <summary>Cartoons and episodes by chapter, level and map node: (in-cartoon, out-cartoon, episode).</summary>
    private static Dictionary<int, (int, int, string)> Marks(int chapter, int level, MapNode[] map)
    {
        var marks = new Dictionary<int, (int, int, string)>();
        var exit = Array.FindIndex(map, n => n.exit);
        var early = map.Length > 2 ? Array.FindIndex(map, n => !n.entry && !n.ex) : 0;
        switch (chapter, level)
        {
            case (0, 10):
                // the kids' first chats arrive as the practice ends
                var main = Enumerable.Range(0, map.Length).Where(i => !map[i].ex).ToList();
                var picks = new[] { main[0], main[1], main[^2], exit };
                for (var i = 0; i < 4; i++) marks[picks[i]] = (-1, -1, $"ep_{i + 1}");
                break;
            case (1, 4): marks[exit] = (-1, 1, ""); break;
            case (1, 10): marks[exit] = (-1, 2, ""); break;
            case (2, 3): marks[exit] = (-1, 3, ""); break;
            case (2, 8): marks[exit] = (-1, 4, ""); break;
            case (3, 1): marks[0] = (5, -1, ""); break;
            case (3, 7): marks[exit] = (-1, 6, ""); break;
            case (4, 1): marks[early] = (-1, -1, "ep_12"); break;
            case (4, 6): marks[exit] = (-1, 7, ""); break;
            case (5, 2): marks[exit] = (-1, 8, ""); break;
            case (5, 6): marks[exit] = (-1, 9, ""); break;
            case (5, 10):
                var before = Array.FindLastIndex(map, n => !n.ex && n.next.Contains(exit));
                marks[before] = (-1, 10, "");
                marks[exit] = (-1, 11, "ep_17");
                break;
        }
        return marks;
    }

    public static IEnumerable<RoomPlan> Rooms()
    {
        for (var c = 0; c <= 5; c++)
        for (var l = 1; l <= 10; l++)
            yield return Room(c, l);
    }

    public static RoomPlan Room(int chapter, int level)
    {
        var mapName = MapOf(chapter, level);
        var map = RoomMap.Templates[mapName];
        var theme = Themes[chapter][level - 1];
        var stages = new StagePlan[map.Length];
        var mainOrder = 0;
        for (var i = 0; i < map.Length; i++)
        {
            var step = map[i].ex ? map.Length : mainOrder++;
            stages[i] = Stage(chapter, level, i, step, map, theme);
        }
        // one piece per room in chapters 1 to 5, but for the last room
        if (chapter >= 1 && level <= 9)
        {
            var at = Array.FindIndex(map, n => !n.entry && !n.ex && !n.exit);
            stages[at] = stages[at] with { piece = true };
        }
        return new RoomPlan(chapter, level, theme, mapName, stages, Marks(chapter, level, map));
    }

    /// <summary>The wanted grade of a room: rises along the chapter and from chapter to chapter.</summary>
    public static (double min, double max) Window(int chapter, int level)
    {
        // practice: easy throughout, a little harder room by room
        if (chapter == 0) return (0.6 + 0.13 * (level - 1), 1.8 + 0.13 * (level - 1));
        var low = 1.0 + 0.8 * (chapter - 1) + 0.32 * (level - 1);
        return (low, low + 0.9);
    }

    private static StagePlan Stage(int chapter, int level, int node, int step, MapNode[] map, string theme)
    {
        var key = $"c{chapter}-l{level}-s{node + 1}";
        var words = theme.Split(' ');
        var (lo, hi) = Window(chapter, level);
        // the first stages of a room show its first object alone, later ones mix the rest in
        var objects = step <= 1 && chapter > 0 ? new[] { words[0] } : words;
        if (map[node].ex) objects = words; // extra stages mix everything of the room
        var role = StageRole.None;
        var zombie = CharacterModel.ZombieType.BasicZombie;
        var exits = 1;
        var large = false;

        if (chapter == 0) return Practice(key, level, step, node, map, lo, hi);

        // the missions that need a long clear time live in large mazes
        role = (chapter, level) switch
        {
            (1, 9) when map[node].exit => StageRole.Time35,
            (2, 9) when map[node].ex => StageRole.Time45,
            (3, 10) when map[node].ex => StageRole.Time55,
            (4, 10) when map[node].ex => StageRole.Time65,
            (1, 4) when step == 1 => StageRole.FireKill,
            (3, 5) when step == 1 => StageRole.ArmorFall,
            (3, 2) when step == 1 => StageRole.Hulk,
            _ => StageRole.None,
        };
        // a few large mazes a chapter: the exits of rooms 5 and 9 of chapter 1, from chapter 2 on the extra
        // stages of rooms 3, 6 and 9 and the long walks
        large = role is StageRole.Time35 or StageRole.Time45 or StageRole.Time55 or StageRole.Time65
                || (map[node].ex && level % 3 == 0) || (chapter == 1 && (level is 5 or 9) && map[node].exit);
        if (role == StageRole.FireKill) objects = new[] { "firekill" };
        if (role == StageRole.ArmorFall) objects = new[] { "armourfall" };
        if (role == StageRole.Hulk) objects = new[] { "hulk" };
        if (words.Contains("fat") && (step >= 1 || words[0] == "fat")) zombie = CharacterModel.ZombieType.FatZombie;
        if (role == StageRole.Time65) zombie = CharacterModel.ZombieType.FatZombie;
        if (large)
        {
            // mazes keep to walls and cracks: every placement is judged by the route alone
            objects = objects.Where(o => o is "walls" or "crack").ToArray();
            var wallsL = 3 + (chapter >= 3 ? 1 : 0);
            var blocksL = objects.Contains("crack")
                ? new[] { (BuildItem.ItemType.Wall, wallsL - 1), (BuildItem.ItemType.CrackWall, 1) }
                : new[] { (BuildItem.ItemType.Wall, wallsL) };
            var (mlo, mhi) = role == StageRole.None ? (lo + 0.5, hi + 1.5) : (0.5, hi + 2.5);
            if (role != StageRole.None)
            {
                // the long walks: a serpent with short cuts to close; the slow zombie for the longest two
                var fat = role is StageRole.Time55 or StageRole.Time65;
                var cuts = role is StageRole.Time45 or StageRole.Time65 ? 4 : 3;
                return new StagePlan(key, role == StageRole.Time65 ? 9 : 7, 11, RoomObjectData.ObjectType.C, "serpent", new[] { "walls" },
                    new[] { (BuildItem.ItemType.Wall, cuts) }, mlo, mhi, 1,
                    fat ? CharacterModel.ZombieType.FatZombie : CharacterModel.ZombieType.BasicZombie, role);
            }
            return new StagePlan(key, 7, 11, RoomObjectData.ObjectType.C, "rooms", objects, blocksL, mlo, mhi, 1, zombie, role);
        }

        // boards grow along the story: A up to 42 cells, B above
        var sizes = new (int w, int h)[] { (5, 7), (6, 7), (6, 8), (7, 8) };
        var sizeAt = Math.Clamp((chapter - 1) / 2 + (step >= 2 ? 1 : 0) + (level >= 6 ? 1 : 0), 0, sizes.Length - 1);
        var (w, h) = sizes[sizeAt];
        var gimmicky = objects.Any(o => o is not ("walls" or "crack"));
        var walls = gimmicky ? 2 : 3;
        var blocks = new List<(BuildItem.ItemType, int)> { (BuildItem.ItemType.Wall, walls) };
        if (objects.Contains("crack")) blocks.Add((BuildItem.ItemType.CrackWall, 1));
        if (objects.Contains("rod")) blocks = new List<(BuildItem.ItemType, int)> { (BuildItem.ItemType.Wall, 1), (BuildItem.ItemType.FishingRodMeat, 1) };
        if (objects.Contains("thunder")) blocks = new List<(BuildItem.ItemType, int)> { (BuildItem.ItemType.ThunderWall, 1), (BuildItem.ItemType.Wall, 1) };
        if (role is StageRole.FireKill or StageRole.ArmorFall or StageRole.Hulk) (lo, hi) = (0.5, hi + 1);
        var layout = ((level + node) % 3) switch { 0 => "rooms", 1 => "hall", _ => "ring" };
        return new StagePlan(key, w, h, w * h <= 42 ? RoomObjectData.ObjectType.A : RoomObjectData.ObjectType.B, layout, objects,
            blocks.ToArray(), lo, hi, exits, zombie, role);
    }

    /// <summary>Practice rooms: small boards, one or two blocks, generous limits.</summary>
    private static StagePlan Practice(string key, int level, int step, int node, MapNode[] map, double lo, double hi)
    {
        var theme = Themes[0][level - 1];
        var objects = theme switch
        {
            "walls" or "time" or "exits" => new[] { "walls" },
            _ => new[] { theme },
        };
        var exits = theme == "exits" ? 2 : 1;
        var (w, h) = step switch { 0 => (5, 5), 1 => (5, 6), _ => (5, 7) };
        var walls = step <= 1 ? 1 : 2;
        var blocks = new List<(BuildItem.ItemType, int)> { (BuildItem.ItemType.Wall, walls) };
        if (theme == "crack") blocks = new List<(BuildItem.ItemType, int)> { (BuildItem.ItemType.CrackWall, 1), (BuildItem.ItemType.Wall, 1) };
        var layout = "rooms";
        return new StagePlan(key, w, h, RoomObjectData.ObjectType.A, layout, objects, blocks.ToArray(), lo, hi, exits);
    }
}
