using System.Globalization;
using Korvane;
using Korvane.Pack;
using Korvane.Save;
using Pelmora.Game.Authoring.Story;

namespace Pelmora.Game.Authoring.Packs;

/// <summary>A set of stages made together: a pack of 5 levels of 4, or the random pool.</summary>
public sealed record StageSet(string name, StagePlan[] stages, string[] files);

/// <summary>
/// The packs and the random pool as authored. Each coin pack remixes its chapter's objects and sits above
/// the chapter's grade; the special pack shows a bit of every chapter; the pool is of middling grade with
/// objects from all over. The object words are the board designer's.
/// </summary>
public static class PackPlan
{
    public const string PoolName = "Save";
    public const int PoolSize = 32;

    /// <summary>The wanted median grade of a story chapter's stages (the middle of its rooms' windows).</summary>
    public static double ChapterMedian(int chapter)
    {
        var mids = Enumerable.Range(1, 10).Select(l => StoryPlan.Window(chapter, l)).Select(w => (w.min + w.max) / 2).Order().ToList();
        return (mids[4] + mids[5]) / 2;
    }

    /// <summary>Twenty themes per pack, level by level; the first word is the object the stage is built round.</summary>
    private static string[] Themes(string set) => set switch
    {
        "special_1" => new[]
        {
            "walls", "water fire", "meat", "oil fire",
            "elec water", "hole oil", "crack", "potion water",
            "teleport", "armour oil hole", "door", "switch",
            "rod", "thunder", "fat", "teleport fire",
            "door switch", "crack oil hole", "thunder water", "switch teleport crack",
        },
        "01" => new[]
        {
            "walls", "water", "fire", "meat",
            "water fire", "fire meat", "walls", "water meat",
            "meat water", "fire water", "water fire meat", "walls",
            "fire meat", "meat fire water", "water", "walls",
            "water fire meat", "fire", "meat water fire", "walls",
        },
        "02" => new[]
        {
            "oil fire", "elec water", "hole oil", "crack",
            "oil", "elec", "hole", "crack oil",
            "crack oil hole", "elec water hole", "oil fire elec", "crack elec water",
            "hole oil fire", "crack", "elec water oil", "oil fire hole",
            "oil fire elec crack", "crack oil hole", "elec water hole", "crack elec water",
        },
        "03" => new[]
        {
            "potion", "green", "armour", "teleport",
            "potion water", "armour oil hole", "teleport fire", "green fire",
            "potion armour crack", "teleport oil hole", "armour teleport elec", "potion elec water",
            "teleport", "armour fire", "green water", "teleport crack",
            "armour teleport elec", "potion armour crack", "teleport oil hole", "green armour",
        },
        "04" => new[]
        {
            "door", "switch", "rod", "door meat",
            "switch water", "rod fire", "door switch", "rod oil hole",
            "switch teleport crack", "door rod elec", "switch fire", "door water",
            "rod water", "switch", "door", "rod oil hole",
            "rod fire", "switch teleport crack", "door rod elec", "switch water",
        },
        "05" => new[]
        {
            "thunder", "fat", "thunder water", "fat fire",
            "thunder fat", "fat oil hole", "thunder elec water", "fat teleport",
            "switch thunder water", "fat crack", "thunder fire", "fat water fire",
            "thunder fat elec water", "fat armour oil hole", "teleport potion crack", "thunder",
            "door switch rod thunder", "fat switch", "thunder fat", "fat teleport crack",
        },
        PoolName => new[]
        {
            "water fire", "oil fire", "elec water", "hole oil", "crack", "meat water", "potion water", "teleport",
            "armour fire", "switch", "door", "fire meat", "crack oil hole", "teleport fire", "switch water", "water fire meat",
            "elec water hole", "door meat", "green water", "armour oil hole", "walls", "switch fire", "oil fire elec", "teleport crack",
            "meat fire water", "crack elec water", "potion armour crack", "door water", "hole oil fire", "walls", "water", "fire",
        },
        _ => throw new ArgumentException($"no stage set is named '{set}'"),
    };

    public static IEnumerable<string> Keys => PackDatabase.PACK_TYPE_DATAS.Keys;

    public static IEnumerable<StageSet> All() => Keys.Select(Pack).Append(Pool());

    public static StageSet? Find(string name) => All().FirstOrDefault(s => s.name == name);

    /// <summary>The grade window of a pack level (0-based).</summary>
    public static (double min, double max) Window(string key, int level)
    {
        if (PackDatabase.GetPackNumber(key) is not { } n || key == PackDatabase.SPECIAL_PACK_KEY)
        {
            var low = 2.2 + 0.4 * level;
            return (low, low + 1.4);
        }
        // above the chapter from the first level on, and rising
        var from = ChapterMedian(n) + 0.3 + 0.25 * level;
        return (from, from + 1.4);
    }

    public static StageSet Pack(string key)
    {
        var themes = Themes(key);
        var number = PackDatabase.GetPackNumber(key) ?? 0;
        var plans = new StagePlan[20];
        var files = new string[20];
        for (var i = 0; i < 20; i++)
        {
            int level = i / 4, stage = i % 4;
            var (lo, hi) = Window(key, level);
            var id = $"pack-{key}-l{level + 1}-s{stage + 1}";
            plans[i] = Planned(id, themes[i], level + (number >= 4 ? 1 : 0), i, lo, hi);
            files[i] = $"PackLevel/{key}/L{level + 1}/{stage + 1}.json";
        }
        return new StageSet(key, plans, files);
    }

    public static StageSet Pool()
    {
        var themes = Themes(PoolName);
        var plans = new StagePlan[PoolSize];
        var files = new string[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var id = "pool-" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
            plans[i] = Planned(id, themes[i], i % 3, i, 2.8, 4.6);
            files[i] = $"{PoolName}/{id}.json";
        }
        return new StageSet(PoolName, plans, files);
    }

    /// <summary>One stage: boards grow with the level; gimmick boards keep to two blocks so the search stays short.</summary>
    private static StagePlan Planned(string key, string theme, int level, int index, double lo, double hi)
    {
        var objects = theme.Split(' ');
        var sizes = new (int w, int h)[] { (6, 7), (6, 8), (7, 8), (7, 9), (7, 9), (7, 10) };
        var (w, h) = sizes[Math.Clamp(level, 0, sizes.Length - 1)];
        var zombie = objects.Contains("fat") ? CharacterModel.ZombieType.FatZombie : CharacterModel.ZombieType.BasicZombie;
        var gimmicky = objects.Any(o => o is not ("walls" or "crack" or "fat"));
        var blocks = new List<(BuildItem.ItemType, int)> { (BuildItem.ItemType.Wall, gimmicky ? 2 : 4) };
        if (objects.Contains("crack")) blocks.Add((BuildItem.ItemType.CrackWall, 1));
        if (objects.Contains("rod")) blocks = new() { (BuildItem.ItemType.FishingRodMeat, 1), (BuildItem.ItemType.Wall, 2) };
        if (objects.Contains("thunder")) blocks = new() { (BuildItem.ItemType.ThunderWall, 1), (BuildItem.ItemType.Wall, 1) };
        // walls-only mazes are judged by the route alone: they can be large
        if (!gimmicky && index % 4 == 3) (w, h) = (7, 11);
        var layout = (index % 3) switch { 0 => "rooms", 1 => "ring", _ => "hall" };
        if (!gimmicky) layout = index % 2 == 0 ? "rooms" : "ring";
        var exits = objects[0] == "walls" && index % 3 == 0 ? 2 : 1;
        var type = w * h >= 77 ? RoomObjectData.ObjectType.C : w * h <= 42 ? RoomObjectData.ObjectType.A : RoomObjectData.ObjectType.B;
        return new StagePlan(key, w, h, type, layout, objects, blocks.ToArray(), lo, hi, exits, zombie);
    }
}
