using System.Numerics;
using Korvane;
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Play;

/// <summary>
/// Stages drawn as text, rows from the top: '.' floor, '#' wall, 'w' player wall, 'A'/'B' switching
/// walls, 'k' crack wall, '~' water, 'e' electricity, 'f' fire, 'o' hole, 'l' oil, 'r'/'g'/'b' potions,
/// 'a' armour, 't' teleport, 'h' foothold, 'X' exit, 'D' security door, 'S' entrance, 'c' crack,
/// 'm' meat, 'M' foothold with meat, 'p' fishing-rod meat, 'T' thunder wall. Grounds: '.' plain,
/// 'o' bait ground, '_' none.
/// </summary>
public static class StageText
{
    public static readonly IReadOnlyDictionary<char, TileObject.TileObjectType> Objects = new Dictionary<char, TileObject.TileObjectType>
    {
        ['.'] = TileObject.TileObjectType.None, ['#'] = TileObject.TileObjectType.WallBasic, ['w'] = TileObject.TileObjectType.WallCreate,
        ['A'] = TileObject.TileObjectType.WallAUpDown, ['B'] = TileObject.TileObjectType.WallBUpDown, ['k'] = TileObject.TileObjectType.WallCrack,
        ['~'] = TileObject.TileObjectType.Water, ['e'] = TileObject.TileObjectType.Electricity, ['f'] = TileObject.TileObjectType.Fire,
        ['o'] = TileObject.TileObjectType.Hole, ['l'] = TileObject.TileObjectType.Oil, ['r'] = TileObject.TileObjectType.RedPotion,
        ['g'] = TileObject.TileObjectType.GreenPotion, ['b'] = TileObject.TileObjectType.BluePotion, ['a'] = TileObject.TileObjectType.Armor,
        ['t'] = TileObject.TileObjectType.Teleport, ['h'] = TileObject.TileObjectType.Foothold, ['X'] = TileObject.TileObjectType.Exit,
        ['D'] = TileObject.TileObjectType.SecurityDoor, ['S'] = TileObject.TileObjectType.Entrance, ['c'] = TileObject.TileObjectType.Crack,
        ['m'] = TileObject.TileObjectType.Meat, ['M'] = TileObject.TileObjectType.FootholdMeat, ['p'] = TileObject.TileObjectType.FishingRodMeat,
        ['T'] = TileObject.TileObjectType.ThunderWall,
    };

    public static StageData Build(string[] rows, float successTime = 30f, (BuildItem.ItemType item, int count)[]? items = null,
        string[]? grounds = null, CharacterModel.ZombieType zombie = CharacterModel.ZombieType.BasicZombie, string[]? hints = null)
    {
        var h = rows.Length;
        var w = rows[0].Length;
        var objects = new byte[w * h];
        var ground = Enumerable.Repeat((byte)Ground.GroundType.GroundBasic, w * h).ToArray();
        var hint = new byte[w * h];
        for (var r = 0; r < h; r++)
        {
            var y = h - 1 - r;
            for (var x = 0; x < w; x++)
            {
                objects[x + y * w] = (byte)Objects[rows[r][x]];
                if (grounds != null)
                    ground[x + y * w] = grounds[r][x] switch { '_' => 0, 'o' => 2, _ => 1 };
                if (hints != null && hints[r][x] != '.') hint[x + y * w] = (byte)Objects[hints[r][x]];
            }
        }
        return new StageData
        {
            key = "test",
            successTime = successTime,
            width = w,
            height = h,
            buildItems = (items ?? new[] { (BuildItem.ItemType.Wall, 3) }).Select(i => new BuildItem { itemType = i.item, numberOfBuildable = i.count }).ToList(),
            zombieType = zombie,
            objectTiles = objects,
            groundTiles = ground,
            hintTiles = hint,
        };
    }
}

/// <summary>A stage world per test, headless, stepped one fixed step per frame.</summary>
public abstract class PlayFixture : GameTestBase
{
    protected GameController controller = null!;
    protected readonly List<(string sound, bool auto)> sounds = new();
    protected readonly List<StageOutcome> outcomes = new();

    protected PlayFixture()
    {
        StageArt.Enabled = false;
        // The steps of these tests are counted at game speed 1.
        GameController.TIME_SCALE = 1;
        Sfx.Played += OnSound;
    }

    private void OnSound(string s, bool auto) => sounds.Add((s, auto));

    protected Character Zombie => controller.zombie!;
    protected CharacterMovement Movement => Zombie.characterMovement!;
    protected BuildController Build => controller.BuildController!;
    protected TileGenerator Board => controller.tileGenerator!;

    protected GameController Load(StageData stage)
    {
        controller = PlayStage.Build();
        controller.OnOutcome += outcomes.Add;
        Assert.True(controller.SetUp(stage), "the stage should set up");
        return controller;
    }

    protected GameController Load(string[] rows, float successTime = 30f, (BuildItem.ItemType, int)[]? items = null,
        string[]? grounds = null, CharacterModel.ZombieType zombie = CharacterModel.ZombieType.BasicZombie) =>
        Load(StageText.Build(rows, successTime, items, grounds, zombie));

    /// <summary>One frame holding exactly one fixed step at the current game speed.</summary>
    protected void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) host.Frame(Time.fixedDeltaTime / Math.Max(1e-6f, Time.timeScale));
    }

    /// <summary>Steps until an outcome (or the limit of game seconds); answers it.</summary>
    protected StageOutcome? RunToOutcome(float maxSeconds = 120f)
    {
        var steps = (int)(maxSeconds / Time.fixedDeltaTime);
        for (var i = 0; i < steps && controller.Outcome == null; i++) Step();
        return controller.Outcome;
    }

    protected (int x, int y) CellOf(Vector2 world)
    {
        var p = world - Board.GetPosition(0, 0);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    protected Vector2 Pos(int x, int y) => Board.GetPosition(x, y);

    protected T ObjectAt<T>(int x, int y) where T : class =>
        Board.GetTile(x, y)!.gameObject.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} at ({x}, {y})");

    protected BuildTap Tap(BuildItem.ItemType item, int x, int y)
    {
        var builder = Build.GetBuilder(item) ?? throw new InvalidOperationException($"no {item} builder");
        Build.BuilderChange(builder.GetName());
        return Build.TapCell((x, y));
    }
}
